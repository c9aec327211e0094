/*
 * Drives the static HotFixWindow in a headless client and checks which panels show, what they say
 * and what their buttons answer. LauncherFixture owns the client and a simulated mouse, and finds
 * objects by their path under the window's root. A test first calls a HotFixWindow method, which
 * builds the window when there is none, and only then reads the root or clicks. Settings such as
 * the channel and SDK folder are static too, so a test sets them before the call that reads them.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>A headless client with the launcher window's template, an event system and a mouse.</summary>
public sealed class LauncherFixture : IDisposable
{
    /// <summary>
    /// The pointer needs the runtime, so the client comes first. Each pointer frame steps the
    /// client by one frame, which is how a simulated click reaches the window's buttons.
    /// </summary>
    public LauncherFixture()
    {
        Client = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        Pointer = new PointerDriver(Client.Runtime, dt => Client.Runtime.StepFrames(1, dt));
    }

    public ClientTestRuntime Client { get; }
    public PointerDriver Pointer { get; }

    /// <summary>
    /// Reads a private field by its name. Renaming _shell compiles but makes GetField return null,
    /// and every use then fails at run time; the cast also requires the test client to run on a
    /// RecordingShell.
    /// </summary>
    public RecordingShell Shell => (RecordingShell)typeof(ApplicationState)
        .GetField("_shell", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
        .GetValue(Client.Runtime.App)!;

    /// <summary>
    /// View is null until a HotFixWindow call has built the window and again after OnDestroy, so
    /// reading Root too early throws here with a clear message.
    /// </summary>
    public SceneObject Root => HotFixWindow.View ?? throw new InvalidOperationException("The window is not built.");

    public SceneObject Panel(string name) => Root.FindChild(name)!;

    /// <summary>
    /// Unlike Panel, which passes a missing child on as null, this names the path that was not
    /// found.
    /// </summary>
    public SceneObject At(string path) => Root.FindChild(path) ?? throw new InvalidOperationException(path + " is missing");

    public string TextOf(string path) => At(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// The result follows the order of Panels, not the order of showing, and expected lists must be
    /// written that way. ActiveSelf is the panel's own flag, whatever its parents are set to.
    /// </summary>
    public string[] VisiblePanels() => Panels.Where(p => Panel(p).ActiveSelf).ToArray();

    public void Click(string path) => Pointer.Click(At(path));

    /// <summary>Lets the click lock of the window's buttons pass.</summary>
    public void Wait() { for (int i = 0; i < 4; i++) Pointer.Frame(0.2); }

    /// <summary>
    /// The panels that take turns on screen. DynamicPanel, the background, is left out, so it never
    /// appears in VisiblePanels.
    /// </summary>
    public static readonly string[] Panels =
    [
        "MessagePanel", "OneKeyPanel", "TwoKeyPanel", "PermissionPanel", "Logo", "UserAgreementPanel",
        "UserAgreementTipsPanel", "UserAgreementCorvanePanel", "UserAgreementBTPanel", "UserAgreementXMPanel",
    ];

    public void Dispose() => Client.Dispose();
}

/// <summary>
/// Tests in one xUnit collection run one after another, which matters here because the window and
/// its settings are static and would be shared by tests running side by side.
/// </summary>
[Collection(SharedFontCollection.Name)]
public class HotFixWindowTests
{
    [Fact]
    public void The_template_has_every_panel_and_child_and_the_fixed_texts_are_set()
    {
        using var f = new LauncherFixture();
        // Builds the window; without a first call Root would throw. The bubble text also makes
        // MessagePanel the only visible panel, as checked at the end.
        HotFixWindow.ShowBubbleTips("checking", false);

        foreach (var p in LauncherFixture.Panels)
            Assert.NotNull(f.Root.Transform.Find(p));
        Assert.NotNull(f.At("DynamicPanel").GetComponent<Image>());
        Assert.Equal(ImageType.Filled, f.At("MessagePanel/Slider/Fill").GetComponent<Image>()!.Type);
        Assert.False(f.At("MessagePanel/Slider").ActiveSelf);
        Assert.Equal("checking", f.TextOf("MessagePanel/Text"));
        Assert.Equal(L.Language(15), f.TextOf("OneKeyPanel/TopTitle/Text"));
        Assert.Equal(L.Language(16), f.TextOf("OneKeyPanel/CountersignBtn/Text"));
        Assert.Equal(L.Language(15), f.TextOf("TwoKeyPanel/TopTitle/Text"));
        Assert.Equal(L.Language(17), f.TextOf("TwoKeyPanel/CountersignBtn/Text"));
        Assert.Equal(L.Language(18), f.TextOf("TwoKeyPanel/CancelBtn/Text"));
        string[] buttons =
        [
            "OneKeyPanel/CloseButton", "OneKeyPanel/CountersignBtn", "TwoKeyPanel/CloseButton", "TwoKeyPanel/CountersignBtn",
            "TwoKeyPanel/CancelBtn", "PermissionPanel/PermissionBtn", "UserAgreementTipsPanel/Btn1", "UserAgreementTipsPanel/Btn2",
            "UserAgreementPanel/Btn1", "UserAgreementPanel/Btn2", "UserAgreementPanel/link1", "UserAgreementPanel/link11",
            "UserAgreementPanel/link2", "UserAgreementPanel/link22", "UserAgreementCorvanePanel/link33",
            "UserAgreementBTPanel/link2", "UserAgreementXMPanel/link1",
        ];
        // At throws for a missing path, so NotNull is left to check that the object really carries
        // the button component.
        foreach (var b in buttons)
            Assert.NotNull(f.At(b).GetComponent<TarnButton>());
        Assert.Equal(["MessagePanel"], f.VisiblePanels());
    }

    /// <summary>
    /// The prompt is not used up by an answer: the panel stays and its callback is called on each
    /// accepted press. Closing counts as yes as well, since this prompt offers no way to refuse.
    /// </summary>
    [Fact]
    public void One_key_prompt_answers_yes_from_both_buttons_and_again_on_a_second_press()
    {
        using var f = new LauncherFixture();
        var answers = new List<bool>();
        HotFixWindow.ShowTipsOneKey("question?", answers.Add, false);
        Assert.Equal(["OneKeyPanel"], f.VisiblePanels());
        Assert.Equal("question?", f.TextOf("OneKeyPanel/Content"));

        f.Click("OneKeyPanel/CountersignBtn");
        f.Wait();
        f.Click("OneKeyPanel/CountersignBtn");
        Assert.Equal([true, true], answers);
        f.Click("OneKeyPanel/CloseButton");
        Assert.Equal([true, true, true], answers);
    }

    /// <summary>
    /// Closing the two-key prompt is a refusal, the opposite of closing the one-key prompt.
    /// </summary>
    [Theory]
    [InlineData("TwoKeyPanel/CountersignBtn", true)]
    [InlineData("TwoKeyPanel/CancelBtn", false)]
    [InlineData("TwoKeyPanel/CloseButton", false)]
    public void Two_key_prompt_buttons_answer(string button, bool expected)
    {
        using var f = new LauncherFixture();
        var answers = new List<bool>();
        HotFixWindow.ShowTipsTwoKey("download?", answers.Add, false);
        Assert.Equal(["TwoKeyPanel"], f.VisiblePanels());
        f.Click(button);
        Assert.Equal([expected], answers);
    }

    [Fact]
    public void Two_key_prompt_in_a_no_question_build_answers_yes_at_once_and_shows_nothing()
    {
        using var f = new LauncherFixture();
        AssetDataPath.IsHotfixNow = true;
        HotFixWindow.ShowBubbleTips("x", false);
        // Nullable, so that a callback that was never called stays null and fails the check,
        // distinct from an answer of false.
        bool? answer = null;
        HotFixWindow.ShowTipsTwoKey("download?", b => answer = b, false);
        Assert.True(answer);
        Assert.Equal(["MessagePanel"], f.VisiblePanels());
        // The prompt returns before it writes its text, and the message panel shown earlier stays
        // up.
        Assert.Equal("", f.TextOf("TwoKeyPanel/Content"));
    }

    [Fact]
    public void Showing_the_same_panel_again_leaves_the_other_panels_alone()
    {
        using var f = new LauncherFixture();
        HotFixWindow.ShowBubbleTips("one", false);
        // Switched on behind the window's back. A second bubble is the same panel again, so
        // nothing is hidden and Logo survives; changing to the one-key panel then hides both.
        f.Panel("Logo").SetActive(true);
        HotFixWindow.ShowBubbleTips("two", false);
        Assert.True(f.Panel("Logo").ActiveSelf);
        HotFixWindow.ShowTipsOneKey("q", null, false);
        Assert.Equal(["OneKeyPanel"], f.VisiblePanels());
    }

    /// <summary>
    /// The number is padded with zeros to seven digits, cut after the seventh and split 1, 1 and 5.
    /// So 5 becomes 0000005 and shows 0.0.00005, while 123456789 keeps 1234567 and shows 1.2.34567.
    /// </summary>
    [Theory]
    [InlineData(1001128, "1.0.01128")]
    [InlineData(5, "0.0.00005")]
    [InlineData(123456789, "1.2.34567")]
    public void Version_lines_show_the_first_seven_digits(int version, string shown)
    {
        using var f = new LauncherFixture();
        HotFixWindow.SetVersionValue(version, 1001128);
        Assert.Equal(L.Language(10) + shown, f.TextOf("LocalVersions"));
        Assert.Equal(L.Language(11) + "1.0.01128", f.TextOf("NewVersions"));
    }

    /// <summary>
    /// The channel is decided before the SDK folder: 13 and 12 have panels of their own, even when
    /// 12 comes with a CorvSdk folder. For channel 8 the folder decides between the XM panel and
    /// the plain one.
    /// </summary>
    [Theory]
    [InlineData(13, "OrvSdk_Rindle", "UserAgreementBTPanel")]
    [InlineData(12, "CorvSdk_XiaoMi", "UserAgreementCorvanePanel")]
    [InlineData(8, "CorvSdk_OPPO", "UserAgreementXMPanel")]
    [InlineData(8, "OrvSdk_Rindle", "UserAgreementPanel")]
    public void The_agreement_panel_follows_the_edition(int channel, string sdkDir, string panel)
    {
        using var f = new LauncherFixture();
        AssetDataPath.ChannelStatus = channel;
        AssetDataPath.SdkDir = sdkDir;
        HotFixWindow.ShowUserAgreementPanel(null);
        Assert.Equal([panel], f.VisiblePanels());
    }

    [Fact]
    public void Agreeing_stores_the_preference_answers_yes_and_hides_the_panel()
    {
        using var f = new LauncherFixture();
        var answers = new List<bool>();
        HotFixWindow.ShowUserAgreementPanel(answers.Add);
        f.Click("UserAgreementPanel/Btn1");
        Assert.Equal([true], answers);
        Assert.Equal(1, Preferences.GetInt("UserAgreement"));
        Assert.False(f.Panel("UserAgreementPanel").ActiveSelf);
    }

    /// <summary>
    /// Declining does not answer or close anything by itself: the tips panel opens while the
    /// agreement stays active beneath it. Btn1 there only hides the tips, and Btn2 asks the
    /// application to quit.
    /// </summary>
    [Fact]
    public void Declining_shows_the_tips_over_the_agreement_whose_buttons_go_back_or_quit()
    {
        using var f = new LauncherFixture();
        AssetDataPath.ChannelStatus = 13;
        HotFixWindow.ShowUserAgreementPanel(null);
        f.Click("UserAgreementBTPanel/Btn2");
        Assert.Equal(["UserAgreementTipsPanel", "UserAgreementBTPanel"], f.VisiblePanels());

        f.Click("UserAgreementTipsPanel/Btn1");
        Assert.Equal(["UserAgreementBTPanel"], f.VisiblePanels());
        Assert.False(f.Client.Runtime.App.IsQuitRequested);

        // Btn2 of the agreement was already pressed once, so its click lock has to pass before the
        // second press counts.
        f.Wait();
        f.Click("UserAgreementBTPanel/Btn2");
        f.Click("UserAgreementTipsPanel/Btn2");
        Assert.True(f.Client.Runtime.App.IsQuitRequested);
    }

    [Theory]
    [InlineData(13, "OrvSdk_Rindle", "UserAgreementBTPanel/link1", "channel13/user")]
    [InlineData(13, "OrvSdk_Rindle", "UserAgreementBTPanel/link2", "channel13/privacy")]
    [InlineData(12, "OrvSdk_Rindle", "UserAgreementCorvanePanel/link11", "channel12/user")]
    [InlineData(12, "OrvSdk_Rindle", "UserAgreementCorvanePanel/link22", "channel12/privacy")]
    [InlineData(12, "OrvSdk_Rindle", "UserAgreementCorvanePanel/link33", "channel12/third")]
    [InlineData(8, "CorvSdk_VIVO", "UserAgreementXMPanel/link1", "vivo/privacy")]
    public void Links_open_the_pages_set_for_the_edition(int channel, string sdkDir, string link, string page)
    {
        using var f = new LauncherFixture();
        AssetDataPath.ChannelStatus = channel;
        AssetDataPath.SdkDir = sdkDir;
        HotFixWindow.ShowUserAgreementPanel(null);
        f.Click(link);
        // Exactly one page per click; a link that opened its page twice would fail here. Only part
        // of the address is compared, so the rest may change freely.
        var opened = Assert.Single(f.Shell.Opened);
        Assert.Contains(page, opened.ToString());
    }

    [Fact]
    public void Permission_button_hides_its_panel_and_answers_yes()
    {
        using var f = new LauncherFixture();
        var answers = new List<bool>();
        HotFixWindow.ShowTipsPermissionPanel(answers.Add);
        Assert.Equal(["PermissionPanel"], f.VisiblePanels());
        f.Click("PermissionPanel/PermissionBtn");
        Assert.Equal([true], answers);
        // This panel hides itself once answered, where the one-key prompt stays up for further
        // presses.
        Assert.Empty(f.VisiblePanels());
    }

    [Fact]
    public void Progress_bar_shows_hides_and_fills()
    {
        using var f = new LauncherFixture();
        HotFixWindow.SetSliderShow(true);
        Assert.True(f.At("MessagePanel/Slider").ActiveSelf);
        HotFixWindow.SetSliderValue(0.25f);
        Assert.Equal(0.25f, f.At("MessagePanel/Slider/Fill").GetComponent<Image>()!.FillAmount);

        HotFixWindow.OnResLoading(0.5f, "loading scene");
        Assert.True(HotFixWindow.IsResLoading);
        Assert.Equal("loading scene", f.TextOf("MessagePanel/Text"));
        // Completing clears the loading flag and fills the bar to 1 but is not what hides it; the
        // slider goes away through SetSliderShow.
        HotFixWindow.OnCompleteLoading();
        Assert.False(HotFixWindow.IsResLoading);
        Assert.Equal(1f, f.At("MessagePanel/Slider/Fill").GetComponent<Image>()!.FillAmount);
        HotFixWindow.SetSliderShow(false);
        Assert.False(f.At("MessagePanel/Slider").ActiveSelf);
    }

    [Fact]
    public void Background_and_logo_take_the_launch_pictures_with_a_lower_left_pivot()
    {
        using var f = new LauncherFixture();
        // Both pictures are set before the call, because showing the logo is the moment they are
        // turned into sprites. The background sprite covers the whole 4 by 2 texture.
        HotFixWindow.DynamicTexture = new TextureAsset("bg", 4, 2);
        HotFixWindow.DynamicLogo = new TextureAsset("logo", 2, 2);
        HotFixWindow.ShowLogo("Logo");
        var bg = f.At("DynamicPanel").GetComponent<Image>()!.Sprite!;
        var logo = f.Panel("Logo").GetComponent<Image>()!.Sprite!;
        Assert.Equal(new Rect(0, 0, 4, 2), bg.Rect);
        Assert.Equal(Vector2.Zero, bg.Pivot);
        Assert.Same(HotFixWindow.DynamicLogo, logo.Texture);
        Assert.Equal(["Logo"], f.VisiblePanels());
    }

    [Fact]
    public void After_destruction_the_next_call_builds_a_new_window_and_the_pictures_are_gone()
    {
        using var f = new LauncherFixture();
        var bg = HotFixWindow.DynamicTexture = new TextureAsset("bg", 2, 2);
        bool called = false;
        HotFixWindow.ShowTipsOneKey("q", _ => called = true, false);
        // Taken now because View is null after OnDestroy and Root would throw.
        var first = f.Root;
        HotFixWindow.OnDestroy();
        // A frame passes before the checks, giving the destruction time to be carried out. The
        // window owns its pictures: the texture handed to it is destroyed along with it.
        f.Pointer.Frame();
        Assert.True(first.IsDestroyed);
        Assert.True(bg.IsDestroyed);
        Assert.Null(HotFixWindow.DynamicTexture);
        Assert.Null(HotFixWindow.View);

        HotFixWindow.ShowBubbleTips("again", false);
        Assert.NotSame(first, f.Root);
        Assert.Equal("again", f.TextOf("MessagePanel/Text"));
        Assert.Equal(["MessagePanel"], f.VisiblePanels());
        // Destroying a window with an open prompt drops the question without answering it.
        Assert.False(called);
    }
}

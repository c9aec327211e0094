/*
 * Drives one window instance whose named panels share the screen, with a switch leaving a single
 * panel active. Calls that switch panels or set texts go through InitWindow, which builds the
 * window when none exists, activates the panel asked for and, once per window, applies the
 * background and finds the logo image. Questions keep their callback in one shared slot, answered
 * by the buttons wired in Build and by the Escape key, so a newer question replaces the older
 * callback. The data lives in a State object looked up per access, and OnDestroy empties it so
 * that a later call builds afresh.
 */
using System.Globalization;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Client.Common;
using Ardent.Client.Sdk;
using Ardent.Client.UI;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The one window shown before the scripts take over: splash logos, agreement and permission
/// prompts, one- and two-button questions, the status line with its progress bar and the
/// resource versions. Built from the built-in template "CSWindow/Prefabs/HotFixView" on first use
/// and kept across scene changes until <see cref="OnDestroy"/>.
/// </summary>
public static class HotFixWindow
{
    public const string TemplatePath = "CSWindow/Prefabs/HotFixView";

    // The window of the current runtime.
    internal sealed class State
    {
        /// <summary>
        /// May still refer to a window that was destroyed elsewhere; read it through View, which
        /// turns that case into null.
        /// </summary>
        public SceneObject? HotFixView;
        /// <summary>
        /// The single answer slot for the questions, the permission note and the agreement alike.
        /// Setting it drops the previous callback without calling it.
        /// </summary>
        public EventUtils.EventWithBool? Event;
        /// <summary>
        /// True once the background and the logo image have been set up for the window now built;
        /// Build and OnDestroy reset it.
        /// </summary>
        public bool IsInitAll;
        public readonly Dictionary<string, SceneObject> Panels = new(StringComparer.Ordinal);
        /// <summary>
        /// Records the last switch, not what is visible: handlers hide panels without changing it.
        /// </summary>
        public string? PanelNow;
        public Image? ImgLogo;
        public SceneObject? Slider;
        public Image? ImgSlider;
        public Text? TextSlider;
        public TextureAsset? DynamicTexture, DynamicLogo;
        public bool IsResLoading;
    }

    /// <summary>
    /// Looked up again on each access, so the static members below hold no data of their own and
    /// always act on the state that is registered at that moment.
    /// </summary>
    private static State S => ClientServices.Get<State>();

    private static SceneObject? _hotFixView { get => S.HotFixView; set => S.HotFixView = value; }
    private static EventUtils.EventWithBool? _event { get => S.Event; set => S.Event = value; }
    private static bool isInitAll { get => S.IsInitAll; set => S.IsInitAll = value; }

    /// <summary>
    /// The panels InitWindow switches between. Each name must be a child of the template root,
    /// since Build throws on a missing one. Objects outside this list, such as "DynamicPanel" and
    /// the version labels, are untouched by a switch.
    /// </summary>
    private static readonly string[] _sPanel =
    [
        "MessagePanel", "OneKeyPanel", "TwoKeyPanel", "PermissionPanel", "Logo", "UserAgreementPanel",
        "UserAgreementTipsPanel", "UserAgreementCorvanePanel", "UserAgreementBTPanel", "UserAgreementXMPanel",
    ];

    private static Dictionary<string, SceneObject> _panels => S.Panels;
    private static string? _sPanelNow { get => S.PanelNow; set => S.PanelNow = value; }
    private static Image? _imgLogo { get => S.ImgLogo; set => S.ImgLogo = value; }
    private static SceneObject? _slider { get => S.Slider; set => S.Slider = value; }
    private static Image? _imgSlider { get => S.ImgSlider; set => S.ImgSlider = value; }
    private static Text? _textSlider { get => S.TextSlider; set => S.TextSlider = value; }

    // The launch sequence's pictures and its loading flag. The launch sequence sets the pictures
    // before it first shows the window; the window owns them from then on and destroys them with itself.
    public static TextureAsset? DynamicTexture { get => S.DynamicTexture; set => S.DynamicTexture = value; }
    public static TextureAsset? DynamicLogo { get => S.DynamicLogo; set => S.DynamicLogo = value; }
    public static bool IsResLoading { get => S.IsResLoading; set => S.IsResLoading = value; }

    /// <summary>The root of the built window, or null before the first use and after destruction.</summary>
    public static SceneObject? View => _hotFixView is { IsDestroyed: false } v ? v : null;

    /// <summary>The name of the panel last switched to.</summary>
    public static string? CurrentPanel => _sPanelNow;

    /// <summary>
    /// The argument is a panel name and must be one listed in _sPanel, because InitWindow indexes
    /// the dictionary with it and an unknown name throws. _imgLogo can be read right after, since
    /// InitWindow has filled it by then if the panel has an image.
    /// </summary>
    public static void ShowLogo(string logo)
    {
        InitWindow(logo);
        if (_imgLogo is not null && DynamicLogo is { IsDestroyed: false } tex)
        {
            _imgLogo.Sprite = WholeSprite("HotFixLogo", tex);
            _imgLogo.Color = Color.White;
        }
    }

    public static void ShowBubbleTips(string text, bool showBackGround)
    {
        InitWindow("MessagePanel");
        _textSlider!.Value = text;
        // A status line asks nothing, so the callback of an earlier question is dropped and can no
        // longer be called from here.
        _event = null;
    }

    public static void ShowTipsOneKey(string text, EventUtils.EventWithBool? evt, bool showBackGround)
    {
        var panel = InitWindow("OneKeyPanel")!;
        TextAt(panel, "Content").Value = text;
        _event = evt;
    }

    public static void ShowTipsTwoKey(string text, EventUtils.EventWithBool? evt, bool showBackGround)
    {
        // During a hot update the question is not shown but answered yes at once. InitWindow(null)
        // still makes sure the window exists and leaves the current panel as it is; the stored
        // callback is not replaced, as this one has already been called.
        if (AssetDataPath.IsHotfixNow)
        {
            InitWindow(null);
            evt?.Invoke(true);
            return;
        }
        var panel = InitWindow("TwoKeyPanel")!;
        TextAt(panel, "Content").Value = text;
        _event = evt;
    }

    public static void ShowTipsPermissionPanel(EventUtils.EventWithBool? evt)
    {
        _event = evt;
        ShowPermissionPanel(true);
    }

    public static void ShowPermissionPanel(bool isShow)
    {
        // Skips the background and logo setup; the first call with the common path does it later.
        var panel = InitWindow("PermissionPanel", commonPath: false)!;
        // Needed besides the switch in InitWindow, which does nothing when this panel was already
        // the last one switched to. After OnPermissionButton hid it, only this line can bring it
        // back.
        panel.SetActive(isShow);
    }

    public static void ShowUserAgreementPanel(EventUtils.EventWithBool? evt)
    {
        _event = evt;
        var panel = InitWindow(AgreementPanelName(), commonPath: false)!;
        // Shows the panel even when it is already the recorded one but was hidden by OnAgreement,
        // a case in which InitWindow leaves the active flags alone.
        panel.SetActive(true);
    }

    /// <summary>
    /// Passing null keeps the current panel: the two labels sit directly under the root and can
    /// change beneath whichever panel is up. View is non-null here because InitWindow has just
    /// built the window if needed.
    /// </summary>
    public static void SetVersionValue(int localVersions, int newVersions)
    {
        InitWindow(null);
        var root = View!;
        TextAt(root, "LocalVersions").Value = L.Language(10) + VersionText(localVersions);
        TextAt(root, "NewVersions").Value = L.Language(11) + VersionText(newVersions);
    }

    public static void SetSliderShow(bool show)
    {
        InitWindow(null);
        _slider!.SetActive(show);
    }

    /// <summary>
    /// The bar lies inside MessagePanel, so that panel is switched to first, replacing whatever
    /// panel was up. This does not make the bar itself visible; SetSliderShow does, as Build leaves
    /// it hidden.
    /// </summary>
    public static void SetSliderValue(float fillAmount)
    {
        InitWindow("MessagePanel");
        _imgSlider!.FillAmount = fillAmount;
    }

    public static void OnResLoading(float percent, string language)
    {
        IsResLoading = true;
        SetSliderShow(true);
        SetSliderValue(percent);
        // Written directly rather than through ShowBubbleTips, which would also clear the stored
        // callback.
        _textSlider!.Value = language;
    }

    public static void OnCompleteLoading()
    {
        IsResLoading = false;
        SetSliderValue(1f);
    }

    /// <summary>
    /// Applies a picture to a window that is already up and never builds one. Without a window
    /// nothing is lost, since InitWindow applies the picture itself on its first common call.
    /// </summary>
    public static void ShowDynamicPanel()
    {
        if (View is null)
            return;
        ShowBackground();
    }

    public static void OnDestroy()
    {
        // The root may be gone already; the references below are cleared either way, so that no
        // later call touches objects of the old window.
        if (View is { } root)
            EngineObject.Destroy(root);
        _hotFixView = null;
        _panels.Clear();
        _slider = null;
        _imgSlider = null;
        _textSlider = null;
        _imgLogo = null;
        // The window owns both pictures, so they go with it. A window built afterwards shows the
        // template's own images unless new pictures are assigned.
        EngineObject.Destroy(DynamicTexture);
        EngineObject.Destroy(DynamicLogo);
        DynamicTexture = null;
        DynamicLogo = null;
        _event = null;
        isInitAll = false;
        _sPanelNow = null;
    }

    // --- building and switching ---

    private static SceneObject? InitWindow(string? panelName, bool commonPath = true)
    {
        // Also true when the old root was destroyed without OnDestroy; Build then replaces the
        // stale references.
        if (View is null)
            Build();
        SceneObject? panel = null;
        if (panelName is not null)
        {
            panel = _panels[panelName];
            // Flags are rewritten only on a real change of panel. Asking for the recorded panel
            // again neither shows it if a handler hid it nor hides an overlay such as the
            // agreement tips.
            if (panelName != _sPanelNow)
            {
                _sPanelNow = panelName;
                foreach (var (name, p) in _panels)
                    p.SetActive(name == panelName);
            }
        }
        // Runs once per window, on the first call that does not opt out. The permission and
        // agreement panels opt out, so showing them first leaves this step pending rather than
        // marking it done.
        if (commonPath && !isInitAll)
        {
            isInitAll = true;
            ShowBackground();
            _imgLogo = _panels["Logo"].GetComponent<Image>();
        }
        return panel;
    }

    private static void Build()
    {
        var template = Resources.Load<ObjectTemplate>(TemplatePath)
            ?? throw new InvalidOperationException($"The built-in template {TemplatePath} is missing.");
        var root = template.Instantiate();
        SceneObject.KeepAcrossScenes(root);
        _hotFixView = root;
        _panels.Clear();
        // With no recorded panel, the next named switch is sure to set the active flag of each
        // panel, whatever state the template left them in.
        _sPanelNow = null;
        isInitAll = false;
        foreach (var name in _sPanel)
            _panels[name] = Child(root, name);

        var message = _panels["MessagePanel"];
        _slider = Child(message, "Slider");
        _slider.SetActive(false);
        _imgSlider = Child(_slider, "Fill").GetComponent<Image>();
        _textSlider = TextAt(message, "Text");

        var one = _panels["OneKeyPanel"];
        // Closing a one-button tip counts as confirming it, because there is no other answer to
        // give; on the two-button panel below, closing answers no.
        Button(one, "CloseButton", OnTrueButton);
        TextAt(one, "TopTitle/Text").Value = L.Language(15);
        Button(one, "CountersignBtn", OnTrueButton);
        TextAt(one, "CountersignBtn/Text").Value = L.Language(16);

        var two = _panels["TwoKeyPanel"];
        Button(two, "CloseButton", OnFalseButton);
        TextAt(two, "TopTitle/Text").Value = L.Language(15);
        Button(two, "CountersignBtn", OnTrueButton);
        TextAt(two, "CountersignBtn/Text").Value = L.Language(17);
        Button(two, "CancelBtn", OnFalseButton);
        TextAt(two, "CancelBtn/Text").Value = L.Language(18);

        Button(_panels["PermissionPanel"], "PermissionBtn", OnPermissionButton);

        var agreement = _panels["UserAgreementPanel"];
        Button(agreement, "Btn1", OnAgreement);
        Button(agreement, "Btn2", OnShowTips);
        Button(agreement, "link1", OnShowUrl1);
        Button(agreement, "link11", OnShowUrl1);
        Button(agreement, "link2", OnShowUrl2);
        Button(agreement, "link22", OnShowUrl2);

        var corvane = _panels["UserAgreementCorvanePanel"];
        Button(corvane, "Btn1", OnAgreement);
        Button(corvane, "Btn2", OnShowTips);
        Button(corvane, "link1", OnShowUrl1);
        Button(corvane, "link11", OnShowUrl1);
        Button(corvane, "link2", OnShowUrl2);
        Button(corvane, "link22", OnShowUrl2);
        Button(corvane, "link33", OnShowUrl3);

        var bt = _panels["UserAgreementBTPanel"];
        Button(bt, "Btn1", OnAgreement);
        Button(bt, "Btn2", OnShowTips);
        Button(bt, "link1", OnShowUrl1);
        Button(bt, "link2", OnShowUrl2);

        var xm = _panels["UserAgreementXMPanel"];
        Button(xm, "Btn1", OnAgreement);
        Button(xm, "Btn2", OnShowTips);
        Button(xm, "link1", OnShowUrl1);

        var tips = _panels["UserAgreementTipsPanel"];
        Button(tips, "Btn1", OnHideTips);
        Button(tips, "Btn2", OnCloseGame);
        // Sits on the root, so it stays with the window across scene changes and whichever panel
        // is active.
        root.AddComponent<EscapeKey>();
        HotFixWindowTexts.Apply(root, LanguageConfig.Language);
    }

    /// <summary>
    /// Leaves the template's background alone when there is no window or no live picture, so it can
    /// be called at any time.
    /// </summary>
    private static void ShowBackground()
    {
        if (View is null || DynamicTexture is not { IsDestroyed: false } tex)
            return;
        var image = Child(View, "DynamicPanel").GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = WholeSprite("DynamicTexture", tex);
            image.Color = Color.White;
        }
    }

    private static Sprite WholeSprite(string name, TextureAsset tex) =>
        new(name, tex, new Rect(0, 0, tex.Width, tex.Height), Vector2.Zero);

    /// <summary>
    /// A missing object throws with its path, so a template that no longer matches this code fails
    /// while the window is being built rather than at a later click.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string path) =>
        parent.FindChild(path) ?? throw new InvalidOperationException($"{TemplatePath}: '{parent.Name}/{path}' is missing.");

    private static Text TextAt(SceneObject parent, string path) =>
        Child(parent, path).GetComponent<Text>() ?? throw new InvalidOperationException($"{TemplatePath}: '{parent.Name}/{path}' has no text.");

    /// <summary>
    /// Adds a listener without removing earlier ones. Build wires each button once per instance;
    /// calling this again for the same button would run both handlers on one click.
    /// </summary>
    private static void Button(SceneObject parent, string path, Action handler)
    {
        var button = Child(parent, path).GetComponent<TarnButton>()
            ?? throw new InvalidOperationException($"{TemplatePath}: '{parent.Name}/{path}' is not a button.");
        button.OnClick.AddListener(_ => handler());
    }

    /// <summary>"#0000000" shown as d.d.ddddd: 1001128 reads 1.0.01128; digits beyond the seventh are not shown.</summary>
    internal static string VersionText(int version)
    {
        // Padding to seven digits keeps the indexing in range for small numbers: 57 becomes
        // "0000057" and reads 0.0.00057, and 0 reads 0.0.00000.
        var s = version.ToString("#0000000", CultureInfo.InvariantCulture);
        return s[0] + "." + s[1] + "." + s.Substring(2, 5);
    }

    // --- the agreement panels and their pages ---

    internal static string AgreementPanelName()
    {
        // The channel is tested before the SDK folder, so channels 12 and 13 keep their own panel
        // whatever SdkDir says. The address methods below test in the same order, which keeps the
        // panel and its links in step; change them together.
        if (AssetDataPath.ChannelStatus == 13) return "UserAgreementBTPanel";
        if (AssetDataPath.ChannelStatus == 12) return "UserAgreementCorvanePanel";
        if (AssetDataPath.SdkDir is "CorvSdk_XiaoMi" or "CorvSdk_OPPO" or "CorvSdk_VIVO") return "UserAgreementXMPanel";
        return "UserAgreementPanel";
    }

    internal static string UserAgreementUrl()
    {
        var s = HotUpdateSettings.Current;
        if (AssetDataPath.ChannelStatus == 13) return s.UserAgreementChannel13;
        if (AssetDataPath.ChannelStatus == 12) return s.UserAgreementChannel12;
        // For these three SDKs the first link leads to a privacy page. Their panel wires only
        // "link1", so PrivacyUrl, which has no case for them, is not reached from it.
        return AssetDataPath.SdkDir switch
        {
            "CorvSdk_XiaoMi" => s.PrivacyXiaoMi,
            "CorvSdk_OPPO" => s.PrivacyOppo,
            "CorvSdk_VIVO" => s.PrivacyVivo,
            _ => SDKManager.GetInstance().QsdkApi.GetDic("QOVA_USER_AGREEMENT"),
        };
    }

    internal static string PrivacyUrl()
    {
        var s = HotUpdateSettings.Current;
        if (AssetDataPath.ChannelStatus == 13) return s.PrivacyChannel13;
        if (AssetDataPath.ChannelStatus == 12) return s.PrivacyChannel12;
        return SDKManager.GetInstance().QsdkApi.GetDic("QOVA_PRIVACY_AGREEMENT");
    }

    // --- button handlers ---

    /// <summary>
    /// Escape leaves whatever the window asks: a yes/no question answers no (which quits where no
    /// means quit), a one-button tip quits (its button may only retry), the permission note is taken
    /// as read, the agreement shows its "you must agree" tips, whose Escape quits.
    /// </summary>
    internal static void OnEscape()
    {
        // Tests real visibility instead of _sPanelNow, which still names a panel after its handler
        // has hidden it and never names the tips opened by OnShowTips.
        bool Shown(string name) => _panels.TryGetValue(name, out var p) && p && p.ActiveInHierarchy;
        // Must come first: the tips open while the agreement panel stays active, so testing the
        // agreement first would only show the tips again and Escape would never quit. With none of
        // the tested panels visible, as during a status line or logo, Escape does nothing.
        if (Shown("UserAgreementTipsPanel"))
        {
            L.Log("Ardent.HotFixWindow: Escape on the agreement tips quits");
            OnCloseGame();
        }
        else if (Shown(AgreementPanelName()))
            OnShowTips();
        else if (Shown("TwoKeyPanel"))
        {
            L.Log("Ardent.HotFixWindow: Escape answers the question no");
            OnFalseButton();
        }
        else if (Shown("OneKeyPanel"))
        {
            L.Log("Ardent.HotFixWindow: Escape on the tip quits");
            OnCloseGame();
        }
        else if (Shown("PermissionPanel"))
            OnPermissionButton();
    }

    private sealed class EscapeKey : Behaviour
    {
        protected override void OnUpdate()
        {
            if (EngineRuntime.Current.Input.GetKeyDown(KeyCode.Escape))
                OnEscape();
        }
    }

    /// <summary>
    /// Neither hides the panel nor clears the callback. The panel stays up until a later call
    /// switches it, and a second press calls the callback again.
    /// </summary>
    private static void OnTrueButton() => _event?.Invoke(true);

    private static void OnFalseButton() => _event?.Invoke(false);

    private static void OnPermissionButton()
    {
        // Hidden before the callback runs, so a callback that shows this panel again is not
        // undone.
        _panels["PermissionPanel"].SetActive(false);
        _event?.Invoke(true);
    }

    private static void OnAgreement()
    {
        // Stored and saved before the callback, so the consent is kept even if the callback throws
        // or ends the game.
        Preferences.SetInt("UserAgreement", 1);
        Preferences.Save();
        _event?.Invoke(true);
        // The callback may have destroyed the window, which empties _panels, hence the guarded
        // lookup instead of an index that would throw.
        if (_panels.TryGetValue("UserAgreementPanel", out var panel) && panel)
            panel.SetActive(false);
    }

    /// <summary>
    /// Lays the tips over the agreement without a switch, so OnHideTips reveals the agreement again
    /// with nothing to restore.
    /// </summary>
    private static void OnShowTips() => _panels["UserAgreementTipsPanel"].SetActive(true);

    private static void OnHideTips() => _panels["UserAgreementTipsPanel"].SetActive(false);

    private static void OnCloseGame() => SDKManager.GetInstance().QsdkApi.QuitNow();

    private static void OnShowUrl1() => OpenPage(UserAgreementUrl());

    private static void OnShowUrl2() => OpenPage(PrivacyUrl());

    private static void OnShowUrl3() => OpenPage(HotUpdateSettings.Current.ThirdAgreementChannel12);

    private static void OpenPage(string url)
    {
        // An address can be unset in the settings or the SDK's values; the click is then logged
        // and ignored.
        if (string.IsNullOrEmpty(url))
        {
            L.LogError("Ardent.HotFixWindow.OpenPage:no address is set for this page");
            return;
        }
        SDKManager.OpenPage(url);
    }
}

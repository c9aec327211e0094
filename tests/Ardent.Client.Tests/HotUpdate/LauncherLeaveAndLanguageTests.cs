/*
 * Drives the launcher window inside a client fixture and checks two things: what Escape does to
 * each kind of prompt, and which language the texts appear in. The Escape test opens one prompt,
 * presses the key through the runtime's input over whole frames, then compares the answers passed
 * to the callback, the quit flag and the panels still visible. The language test changes the
 * static language setting before it opens a panel, then reads texts back from the window and from
 * the failure screen.
 */
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>Every prompt of the launcher window can be left with Escape; its texts follow the launcher's language.</summary>
[Collection(SharedFontCollection.Name)]
public class LauncherLeaveAndLanguageTests
{
    /// <summary>
    /// The key is down for one frame and up for the next, so the window sees a complete press and a
    /// second call counts as a new one.
    /// </summary>
    private static void PressEscape(LauncherFixture f)
    {
        f.Client.Runtime.Input.SetKey(KeyCode.Escape, true);
        f.Client.Frames(1);
        f.Client.Runtime.Input.SetKey(KeyCode.Escape, false);
        f.Client.Frames(1);
    }

    // What is shown, then after Escape: the answers given, whether the game quits, the panels left visible.
    [Theory]
    [InlineData("one-key tip", "", true, "OneKeyPanel")]
    [InlineData("two-key question", "False", false, "TwoKeyPanel")]
    [InlineData("permission note", "True", false, "")]
    [InlineData("agreement", "", false, "UserAgreementPanel UserAgreementTipsPanel")]
    [InlineData("agreement tips", "", true, "UserAgreementPanel UserAgreementTipsPanel")]
    [InlineData("status line", "", false, "MessagePanel")]
    public void Escape_leaves_every_prompt(string shown, string answers, bool quits, string visible)
    {
        using var f = new LauncherFixture();
        var given = new List<bool>();
        switch (shown)
        {
            case "one-key tip":
                HotFixWindow.ShowTipsOneKey(L.Language(2), given.Add, false);
                break;
            case "two-key question":
                HotFixWindow.ShowTipsTwoKey(L.Language(14), given.Add, false);
                break;
            case "permission note":
                HotFixWindow.ShowTipsPermissionPanel(given.Add);
                break;
            case "agreement":
                HotFixWindow.ShowUserAgreementPanel(given.Add);
                break;
            // The first Escape only brings up the tips beside the agreement. The common press
            // after the switch is then the second one, which requests the quit; neither press
            // gives an answer.
            case "agreement tips":
                HotFixWindow.ShowUserAgreementPanel(given.Add);
                PressEscape(f);
                break;
            default:
                HotFixWindow.ShowBubbleTips("checking", false);
                break;
        }
        PressEscape(f);
        // Answers are joined as bool texts, so "False" means one call with false, and an empty
        // result means the callback was not run.
        Assert.Equal(answers, string.Join(" ", given));
        Assert.Equal(quits, f.Client.Runtime.App.IsQuitRequested);
        Assert.Equal(visible, string.Join(" ", f.VisiblePanels()));
    }

    // The language setting, then texts of the message table, of the template and of the failure screen.
    [Theory]
    [InlineData("en", "Update", "Agree", "The game data is missing or damaged; please reinstall the game.")]
    [InlineData("zh-Hans", "更新", "同意", "游戏数据缺失或已损坏，请重新安装游戏。")]
    [InlineData("zh-Hant", "更新", "同意", "遊戲資料缺失或已損壞，請重新安裝遊戲。")]
    public void The_launcher_texts_follow_the_language_setting(string setting, string update, string agree, string dataFailure)
    {
        using var f = new LauncherFixture();
        LanguageConfig.Setting = setting;
        HotFixWindow.ShowTipsTwoKey(L.Language(12, "25.6MB"), null, false);
        Assert.Equal(update, f.TextOf("TwoKeyPanel/CountersignBtn/Text"));
        HotFixWindow.ShowUserAgreementPanel(null);
        Assert.Equal(agree, f.TextOf("UserAgreementPanel/Btn1/Text"));
        Assert.Equal(dataFailure, LaunchFailure.Title(LaunchFailureKind.Data));
        if (setting == "en")
        {
            // No text of the window is left in Chinese.
            foreach (var text in f.Root.GetComponentsInChildren<Text>(includeInactive: true))
                Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", text.Value);
        }
    }
}

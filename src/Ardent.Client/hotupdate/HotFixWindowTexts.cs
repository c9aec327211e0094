using System.Collections.Frozen;
using Ardent.Client.Common;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The launcher window's own texts (those the template carries rather than the message table) in
/// the other editions' languages, keyed by the template's text. A language without a table here
/// keeps the template's texts.
/// </summary>
internal static class HotFixWindowTexts
{
    private static readonly FrozenDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["权限说明"] = "Permissions",
        ["为保证游戏资源的正常下载与存储，以及语音聊天功能的使用，游戏需要获取存储与录音权限。"] =
            "To download and keep the game's resources and to use voice chat, the game needs to use the storage and the microphone.",
        ["我知道了"] = "Got it",
        ["用户协议与隐私政策"] = "User Agreement and Privacy Policy",
        ["欢迎来到游戏！在您使用我们的服务前，请仔细阅读并充分理解《用户协议》与《隐私政策》的全部条款。我们会按照条款收集、使用和保护您的个人信息。点击“同意”即表示您已阅读并同意上述协议。"] =
            "Welcome! Before you use our services, please read the User Agreement and the Privacy Policy carefully and make sure you understand all of their terms. We collect, use and protect your personal information as they describe. Pressing \"Agree\" means that you have read and accept them.",
        ["《用户协议》"] = "User Agreement",
        ["《服务条款》"] = "Terms of Service",
        ["《隐私政策》"] = "Privacy Policy",
        ["《隐私保护指引》"] = "Privacy Guide",
        ["《第三方共享清单》"] = "Third Parties",
        ["不同意"] = "Disagree",
        ["同意"] = "Agree",
        ["温馨提示"] = "Please note",
        ["您需要同意《用户协议》与《隐私政策》后才能继续游戏。"] = "You need to accept the User Agreement and the Privacy Policy to play.",
        ["退出游戏"] = "Quit the game",
        ["返回查看"] = "Read again",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The table for <paramref name="language"/>, or null when the template's texts stay.</summary>
    public static IReadOnlyDictionary<string, string>? For(LauncherLanguage language) =>
        language == LauncherLanguage.English ? English : null;

    /// <summary>Puts the texts of the launcher's language in place of the template's under <paramref name="root"/>.</summary>
    public static void Apply(SceneObject root, LauncherLanguage language)
    {
        if (For(language) is not { } table)
            return;
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (table.TryGetValue(text.Value, out var translated))
                text.Value = translated;
    }
}

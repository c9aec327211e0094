using Ardent.Client.Common;
using Ardent.Client;
using Ardent.Client.HotUpdate;
using Ardent.Engine;

namespace Ardent.Client.Boot;

/// <summary>What stopped a start: the three the player can do something about.</summary>
public enum LaunchFailureKind
{
    /// <summary>The read-only data folder is missing or its files do not read.</summary>
    Data,

    /// <summary>A Lua error while the game's scripts start.</summary>
    Scripts,

    /// <summary>The persistent folder cannot be created or written.</summary>
    Persistent,

    /// <summary>A player's copy with no server configured beside it.</summary>
    Configuration,

    /// <summary>The server configuration cannot be fetched (an unattended run gave up retrying).</summary>
    Network,
}

/// <summary>
/// Turns a start that cannot go on into the app's failure screen (retry or quit) instead of a status line
/// that never changes; unattended runs exit non-zero with the same sentence.
/// </summary>
public static class LaunchFailure
{
    public static void Report(LaunchFailureKind kind, string detail, Action? retry)
    {
        EngineRuntime.Current.App.Fail(Title(kind), detail, retry);
    }

    /// <summary>The sentence for the player, in the launcher's language.</summary>
    public static string Title(LaunchFailureKind kind) => kind switch
    {
        // The launcher's own message for a server configuration that does not come.
        LaunchFailureKind.Network when EngineRuntime.CurrentOrNull is not null => L.Language(2),
        LaunchFailureKind.Configuration or LaunchFailureKind.Network => Texts()[5],
        _ => Texts()[(int)kind],
    };

    public static string RetryText => Texts()[3];

    public static string QuitText => Texts()[4];

    /// <summary>The launcher's language; before a runtime exists (the persistent folder check), from the settings file alone.</summary>
    private static LauncherLanguage Language()
    {
        if (EngineRuntime.CurrentOrNull is not null)
            return LanguageConfig.Language;
        string setting;
        try
        {
            setting = HotUpdateSettings.Load().Language;
        }
        catch (FormatException)
        {
            setting = LanguageConfig.SystemSetting;
        }
        return LanguageConfig.Choose(setting, AssetDataPath.BuildChannelStatus, System.Globalization.CultureInfo.CurrentUICulture.Name);
    }

    // Data, scripts, persistent folder, retry, quit, configuration.
    private static string[] Texts() => Language() switch
    {
        LauncherLanguage.TraditionalChinese => ["遊戲資料缺失或已損壞，請重新安裝遊戲。", "遊戲腳本啟動失敗。", "無法寫入存檔資料夾，請檢查磁碟空間和權限。", "重試", "退出", "未設定伺服器位址，請重新安裝遊戲。"],
        LauncherLanguage.Korean => ["게임 데이터가 없거나 손상되었습니다. 게임을 다시 설치해 주세요.", "게임 스크립트를 시작하지 못했습니다.", "저장 폴더에 쓸 수 없습니다. 저장 공간과 권한을 확인해 주세요.", "다시 시도", "종료", "서버 주소가 설정되지 않았습니다. 게임을 다시 설치해 주세요."],
        LauncherLanguage.Vietnamese => ["Dữ liệu trò chơi bị thiếu hoặc hỏng, vui lòng cài đặt lại trò chơi.", "Không khởi động được mã kịch bản của trò chơi.", "Không ghi được thư mục lưu, vui lòng kiểm tra dung lượng và quyền truy cập.", "Thử lại", "Thoát", "Chưa cấu hình địa chỉ máy chủ, vui lòng cài đặt lại trò chơi."],
        LauncherLanguage.English => ["The game data is missing or damaged; please reinstall the game.", "The game scripts failed to start.", "The save folder cannot be written; check the disk space and its permissions.", "Retry", "Quit", "No server is configured for this copy of the game; please reinstall the game."],
        _ => ["游戏数据缺失或已损坏，请重新安装游戏。", "游戏脚本启动失败。", "无法写入存档文件夹，请检查磁盘空间和权限。", "重试", "退出", "未配置服务器地址，请重新安装游戏。"],
    };
}

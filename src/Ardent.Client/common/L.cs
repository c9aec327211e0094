using EngineLog = Ardent.Engine.Log;

namespace Ardent.Client.Common;

/// <summary>Log output and the launcher's localised messages.</summary>
public static class L
{
    /// <summary>An information line, written only when <see cref="AssetDataPath.IsLog"/> is set.</summary>
    public static void Log(string text)
    {
        // The switch is read on every call, so a change takes effect at the next line. The caller
        // has already built the text by then, even when nothing is written.
        if (AssetDataPath.IsLog)
            EngineLog.Info(text);
    }

    /// <summary>An error line, always written.</summary>
    public static void LogError(string text) => EngineLog.Error(text);

    /// <summary>
    /// The launcher message <paramref name="id"/> in the edition's language, with "$1", "$2", ... replaced by the
    /// parameters in order (so "$1" also matches the start of "$10"). An unknown id throws.
    /// </summary>
    public static string Language(int id, params string[] par)
    {
        // Must come before the lookup: until it has run, the table is null on this runtime. Later
        // calls return at once.
        LanguageConfig.Init();
        string text = LanguageConfig.Dictionary![id];
        // Markers count from 1 and the array from 0, so "$1" takes par[0]. Language(12, "3") in
        // English gives "You have <color=#00781f>3</color> resource packs to update, ...". A null
        // parameter removes its marker.
        for (int i = 1; i <= par.Length; i++)
            text = text.Replace("$" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), par[i - 1]);
        // Parameters without a marker are ignored, and markers without a parameter stay in the
        // text. The stored message is unchanged, since each replacement makes a new string.
        return text;
    }
}

/// <summary>The languages of the launcher's texts.</summary>
public enum LauncherLanguage
{
    SimplifiedChinese,
    TraditionalChinese,
    Korean,
    Vietnamese,
    English,
}

/// <summary>
/// The built-in launcher message table, built once in the launcher's language: the "language"
/// setting names one ("zh-Hans", "zh-Hant", "ko", "vi", "en"), or says "edition" (the edition number
/// chooses, as it always has) or "system" (the system's UI language chooses).
/// </summary>
public static class LanguageConfig
{
    public const string EditionSetting = "edition";
    public const string SystemSetting = "system";

    /// <summary>Every value the "language" setting may take.</summary>
    public static readonly IReadOnlyList<string> Settings = [SystemSetting, EditionSetting, "zh-Hans", "zh-Hant", "ko", "vi", "en"];

    // The table of the current runtime, and a setting put in place of the configured one.
    internal sealed class State
    {
        public Dictionary<int, string>? Dictionary;
        public LauncherLanguage? Language;
        public string? Setting;
    }

    private static State S => ClientServices.Get<State>();

    public static Dictionary<int, string>? Dictionary
    {
        get => S.Dictionary;
        set
        {
            S.Dictionary = value;
            if (value is null)
                S.Language = null;
        }
    }

    /// <summary>The "language" setting in force: one put here (tests pin it), else the configured one.</summary>
    public static string Setting
    {
        get => S.Setting ?? ClientWiring.Current.LanguageSetting();
        set
        {
            if (!Settings.Contains(value))
                throw new ArgumentException($"\"{value}\" is not a language setting; use one of {string.Join(", ", Settings)}.", nameof(value));
            S.Setting = value;
        }
    }

    /// <summary>The language of the current runtime's launcher, from the setting, the edition and the system.</summary>
    public static LauncherLanguage Current => Choose(Setting, AssetDataPath.ChannelStatus, System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <summary>The language the message table was built in (building it if needed): every launcher text follows it.</summary>
    public static LauncherLanguage Language
    {
        get
        {
            Init();
            return S.Language ?? Current;
        }
    }

    /// <summary>The language the setting picks, given the edition number and the system's UI culture name.</summary>
    public static LauncherLanguage Choose(string setting, int channelStatus, string systemCulture) => setting switch
    {
        EditionSetting => OfEdition(channelStatus),
        SystemSetting => OfSystem(systemCulture, OfEdition(channelStatus)),
        "zh-Hans" => LauncherLanguage.SimplifiedChinese,
        "zh-Hant" => LauncherLanguage.TraditionalChinese,
        "ko" => LauncherLanguage.Korean,
        "vi" => LauncherLanguage.Vietnamese,
        "en" => LauncherLanguage.English,
        _ => throw new ArgumentException($"\"{setting}\" is not a language setting; use one of {string.Join(", ", Settings)}.", nameof(setting)),
    };

    /// <summary>The edition numbers' languages: 2, 3, 5 and 14 have their own, every other edition is Simplified Chinese.</summary>
    public static LauncherLanguage OfEdition(int channelStatus) => channelStatus switch
    {
        2 => LauncherLanguage.TraditionalChinese,
        3 => LauncherLanguage.Korean,
        5 => LauncherLanguage.Vietnamese,
        14 => LauncherLanguage.English,
        _ => LauncherLanguage.SimplifiedChinese,
    };

    // Traditional script or its regions; other Chinese in its simplified script, bare "zh" in the
    // edition's Chinese; Korean, Vietnamese; anything else (the invariant culture included) English.
    private static LauncherLanguage OfSystem(string culture, LauncherLanguage edition)
    {
        var parts = culture.ToLowerInvariant().Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return LauncherLanguage.English;
        switch (parts[0])
        {
            case "zh":
                if (parts.Skip(1).Any(p => p is "hant" or "tw" or "hk" or "mo"))
                    return LauncherLanguage.TraditionalChinese;
                if (parts.Skip(1).Any(p => p is "hans" or "cn" or "sg" or "my"))
                    return LauncherLanguage.SimplifiedChinese;
                return edition == LauncherLanguage.TraditionalChinese ? edition : LauncherLanguage.SimplifiedChinese;
            case "ko":
                return LauncherLanguage.Korean;
            case "vi":
                return LauncherLanguage.Vietnamese;
            default:
                return LauncherLanguage.English;
        }
    }

    /// <summary>
    /// Parallel to every text array below: the text at index i belongs to the id at index i. Ids
    /// jump from 19 to 100, so index 19, the recording permission question, is message 100. A new
    /// message needs its id here and a text at the same index in all five arrays.
    /// </summary>
    private static readonly int[] _ids = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 100, 101, 102];

    public static void Init()
    {
        if (Dictionary != null)
            return;
        var language = Current;
        string[] texts = language switch
        {
            LauncherLanguage.TraditionalChinese => _traditionalChinese,
            LauncherLanguage.Korean => _korean,
            LauncherLanguage.Vietnamese => _vietnamese,
            LauncherLanguage.English => _english,
            _ => _simplifiedChinese,
        };
        var table = new Dictionary<int, string>(_ids.Length);
        for (int i = 0; i < _ids.Length; i++)
            table.Add(_ids[i], texts[i]);
        Dictionary = table;
        S.Language = language;
    }

    private static readonly string[] _english =
    [
        "Connecting to server...",
        "Failed to connect to the server, please check the network!",
        "Detecting version...",
        "Building the World...",
        "You have a new version that needs to be updated, please go to download it!",
        "Failed to get the server version file, please check your network!",
        "Local resource file is corrupt",
        "Your device has insufficient disc space, please clean up and continue to play!",
        "Failed to update resources, please try to download again!",
        "Local version:",
        "Latest version:",
        "You have <color=#00781f>$1</color> resource packs to update, are you sure to download them?",
        "Resource Updates",
        "Resource update failed, continue to download?",
        "Update Tip",
        "Confirm",
        "Update",
        "Cancel",
        "exit game?",
        "Are apps allowed to use recording permissions?",
        "Are apps allowed to use storage permissions?",
        "Login to the game failed, please close the game after entering the game from the Flash center or board game icon!",
    ];

    /// <summary>
    /// Also the fallback for every edition number the switch does not list.
    /// </summary>
    private static readonly string[] _simplifiedChinese =
    [
        "连接服务器配置...",
        "服务器配置连接失败,请检查您的网络情况！",
        "检测版本中...",
        "正在构建仙魔世界...",
        "您有客户端版本需要更新，请前往下载！",
        "获取服务器版本文件失败,请检查您的网络情况！",
        "本地资源文件损坏",
        "您的设备磁盘空间不足,请清理后继续游戏！",
        "资源更新失败,是否继续尝试下载！",
        "本地版本：",
        "最新版本：",
        "您有<color=#00781f>$1</color>资源包需要更新，是否确定下载？",
        "资源更新",
        "资源更新失败,是否继续尝试下载！",
        "更新提示",
        "确定",
        "更新",
        "取消",
        "退出游戏？",
        "是否允许应用使用录音权限?",
        "是否允许应用使用存储权限?",
        "登录游戏失败，请关闭游戏后从Flash中心或桌面游戏图标进入游戏！",
    ];

    private static readonly string[] _traditionalChinese =
    [
        "連接伺服器配置...",
        "伺服器配置連接失敗,請檢查您的網路情況！",
        "檢測版本中...",
        "正在構建仙魔世界...",
        "您有用戶端版本需要更新，請前往下載！",
        "獲取伺服器版本檔案失敗,請檢查您的網路情況！",
        "本地資源檔案損壞",
        "您的設備磁碟空間不足,請清理後繼續遊戲！",
        "資源更新失敗,是否繼續嘗試下載！",
        "本地版本：",
        "最新版本：",
        "您有<color=#00781f>$1</color>資源包需要更新，是否確定下載？",
        "資源更新",
        "資源更新失敗,是否繼續嘗試下載！",
        "更新提示",
        "確定",
        "更新",
        "取消",
        "退出遊戲？",
        "是否允許應用使用錄音權限?",
        "是否允許應用使用儲存權限?",
        "登入遊戲失敗，請關閉遊戲後從Flash中心或桌面遊戲圖示進入遊戲！",
    ];

    private static readonly string[] _korean =
    [
        "서버 연결...",
        "서버 연결에 실패했습니다. 네트워크를 확인해 주세요!",
        "버전 확인 중...",
        "세계를 구축하는 중...",
        "업데이트가 필요한 새 버전이 있습니다. 다운로드해 주세요!",
        "서버 버전 파일을 가져오지 못했습니다. 네트워크를 확인해 주세요!",
        "로컬 리소스 파일이 손상되었습니다",
        "기기의 저장 공간이 부족합니다. 정리한 후 계속 플레이해 주세요!",
        "리소스 업데이트에 실패했습니다. 다시 다운로드해 주세요!",
        "로컬 버전:",
        "최신 버전:",
        "업데이트할 리소스 팩이 <color=#00781f>$1</color>개 있습니다. 다운로드하시겠습니까?",
        "리소스 업데이트",
        "리소스 업데이트에 실패했습니다. 계속 다운로드하시겠습니까?",
        "업데이트 안내",
        "확인",
        "업데이트",
        "취소",
        "게임을 종료하시겠습니까?",
        "앱의 녹음 권한 사용을 허용하시겠습니까?",
        "앱의 저장소 권한 사용을 허용하시겠습니까?",
        "게임 로그인에 실패했습니다. 게임을 종료한 후 Flash 센터 또는 바탕화면 게임 아이콘으로 다시 접속해 주세요!",
    ];

    /// <summary>
    /// As in the other languages, only message 12 has a parameter; a translation that drops its
    /// "$1" would lose the count.
    /// </summary>
    private static readonly string[] _vietnamese =
    [
        "Kết nối thiết lập máy chủ...",
        "Kết nối máy chủ thất bại, vui lòng kiểm tra mạng!",
        "Đang kiểm tra phiên bản...",
        "Đang xây dựng thế giới...",
        "Có phiên bản mới cần cập nhật, vui lòng tải xuống!",
        "Không lấy được tệp phiên bản của máy chủ, vui lòng kiểm tra mạng!",
        "Tệp tài nguyên cục bộ bị hỏng",
        "Thiết bị không đủ dung lượng, vui lòng dọn dẹp rồi tiếp tục chơi!",
        "Cập nhật tài nguyên thất bại, vui lòng thử tải lại!",
        "Phiên bản hiện tại:",
        "Phiên bản mới nhất:",
        "Có <color=#00781f>$1</color> gói tài nguyên cần cập nhật, bạn có chắc muốn tải xuống?",
        "Cập nhật tài nguyên",
        "Cập nhật tài nguyên thất bại, tiếp tục tải xuống?",
        "Thông báo cập nhật",
        "Xác nhận",
        "Cập nhật",
        "Hủy",
        "Thoát trò chơi?",
        "Cho phép ứng dụng sử dụng quyền ghi âm?",
        "Cho phép ứng dụng sử dụng quyền lưu trữ?",
        "Đăng nhập trò chơi thất bại, vui lòng đóng trò chơi rồi vào lại từ trung tâm Flash hoặc biểu tượng trò chơi trên màn hình!",
    ];
}

using System.Text.Json;
using Ardent.Client.Common;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// Settings of the hot update and the launcher window: the agreement and privacy page addresses
/// of the editions, and the public key (PEM) that server version files must be signed with; an
/// empty key accepts unsigned version files. Read once from the file named by
/// ARDENT_HOTUPDATE_SETTINGS, a "hotupdate.settings.json" beside the executable, or the defaults
/// shipped in this assembly.
/// </summary>
public sealed record HotUpdateSettings
{
    public const string FileName = "hotupdate.settings.json";

    public string UserAgreementChannel13 { get; init; } = "";
    public string PrivacyChannel13 { get; init; } = "";
    public string UserAgreementChannel12 { get; init; } = "";
    public string PrivacyChannel12 { get; init; } = "";
    public string ThirdAgreementChannel12 { get; init; } = "";
    public string PrivacyXiaoMi { get; init; } = "";
    public string PrivacyOppo { get; init; } = "";
    public string PrivacyVivo { get; init; } = "";

    /// <summary>PEM public key of the version file signatures; empty when none is required.</summary>
    public string VersionPublicKey { get; init; } = "";

    /// <summary>Files the launch-time download fetches at the same time (4 to 8 keep a loopback or LAN link busy).</summary>
    public int DownloadsInFlight { get; init; } = 8;

    /// <summary>Files the background download fetches at the same time while the game is played.</summary>
    public int BackgroundDownloadsInFlight { get; init; } = 2;

    /// <summary>Longest wait for one file.</summary>
    public int DownloadTimeoutSeconds { get; init; } = 60;

    /// <summary>Failed attempts of one file after which a run whose prompts answer themselves gives up.</summary>
    public int UnattendedRetries { get; init; } = 5;

    /// <summary>No one answers the prompts (a headless run): failed downloads are retried a bounded number of times. Set by the app, not read from the file.</summary>
    public bool Unattended { get; init; }

    /// <summary>Bytes of stored files checked per frame while the game is played (1 MB is about 2 ms of a frame).</summary>
    public int VerifyBytesPerFrame { get; init; } = 1024 * 1024;

    /// <summary>
    /// The language of the launcher's texts, prompts and failure screens: "system" (the system's UI
    /// language), "edition" (the edition number's, as before this setting), or one language:
    /// "zh-Hans", "zh-Hant", "ko", "vi", "en".
    /// </summary>
    public string Language { get; init; } = LanguageConfig.SystemSetting;

    public static HotUpdateSettings Current
    {
        get => ClientServices.GetOrAdd(static () => Load());
        set => ClientServices.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static HotUpdateSettings Load(Func<string, string?>? environment = null)
    {
        var (json, origin) = SettingsFile.Read(FileName, "ARDENT_HOTUPDATE_SETTINGS", environment);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string S(string name) => SettingsFile.RequiredString(root, name, origin);
            // Optional whole numbers: absent gives the default, anything else must be in range.
            int I(string name, int fallback, int min, int max)
            {
                if (!root.TryGetProperty(name, out var v))
                    return fallback;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
                    throw new FormatException($"{origin}: \"{name}\" must be a whole number from {min} to {max}.");
                return n;
            }
            return new HotUpdateSettings
            {
                UserAgreementChannel13 = S("userAgreementChannel13"),
                PrivacyChannel13 = S("privacyChannel13"),
                UserAgreementChannel12 = S("userAgreementChannel12"),
                PrivacyChannel12 = S("privacyChannel12"),
                ThirdAgreementChannel12 = S("thirdAgreementChannel12"),
                PrivacyXiaoMi = S("privacyXiaoMi"),
                PrivacyOppo = S("privacyOppo"),
                PrivacyVivo = S("privacyVivo"),
                VersionPublicKey = S("versionPublicKey"),
                DownloadsInFlight = I("downloadsInFlight", 8, 1, 64),
                BackgroundDownloadsInFlight = I("backgroundDownloadsInFlight", 2, 1, 64),
                DownloadTimeoutSeconds = I("downloadTimeoutSeconds", 60, 1, 3600),
                UnattendedRetries = I("unattendedRetries", 5, 0, 1000),
                Language = LanguageOf(root, origin),
                VerifyBytesPerFrame = I("verifyBytesPerFrame", 1024 * 1024, 4096, int.MaxValue),
            };
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{origin}: {ex.Message}", ex);
        }
    }

    // Optional; absent means "system".
    private static string LanguageOf(JsonElement root, string origin)
    {
        if (!root.TryGetProperty("language", out var v))
            return LanguageConfig.SystemSetting;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && LanguageConfig.Settings.Contains(s))
            return s;
        throw new FormatException($"{origin}: \"language\" must be one of {string.Join(", ", LanguageConfig.Settings.Select(x => "\"" + x + "\""))}.");
    }
}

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

    public static HotUpdateSettings Current
    {
        get => ClientServices.Registry.GetOrAdd(static () => Load());
        set => ClientServices.Registry.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static HotUpdateSettings Load(Func<string, string?>? environment = null)
    {
        var (json, origin) = SettingsFile.Read(FileName, "ARDENT_HOTUPDATE_SETTINGS", environment);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string S(string name) => SettingsFile.RequiredString(root, name, origin);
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
            };
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{origin}: {ex.Message}", ex);
        }
    }
}

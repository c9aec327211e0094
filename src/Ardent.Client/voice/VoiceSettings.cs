using System.Text.Json;
using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>
/// Addresses and credentials of the speech-recognition service. Read once from the file named by
/// ARDENT_VOICE_SETTINGS, a "voice.settings.json" beside the executable, or the development defaults
/// shipped in this assembly (a stand-in service on loopback). The credentials are never logged.
/// </summary>
public sealed record VoiceSettings
{
    public const string FileName = "voice.settings.json";

    /// <summary>Token endpoint (absolute http or https address).</summary>
    public string TokenUrl { get; init; } = "";

    /// <summary>Recognition endpoint (absolute http or https address, no query).</summary>
    public string RecognitionUrl { get; init; } = "";

    public string ClientId { get; init; } = "";

    public string ClientSecret { get; init; } = "";

    public static VoiceSettings Current
    {
        get => ClientServices.GetOrAdd(static () => Load());
        set => ClientServices.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static VoiceSettings Load(Func<string, string?>? environment = null)
    {
        var (json, origin) = SettingsFile.Read(FileName, "ARDENT_VOICE_SETTINGS", environment);
        return Parse(json, origin);
    }

    public static VoiceSettings Parse(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var settings = new VoiceSettings
            {
                TokenUrl = SettingsFile.RequiredString(root, "tokenUrl", origin),
                RecognitionUrl = SettingsFile.RequiredString(root, "recognitionUrl", origin),
                ClientId = SettingsFile.RequiredString(root, "clientId", origin),
                ClientSecret = SettingsFile.RequiredString(root, "clientSecret", origin),
            };
            settings.Validate();
            return settings;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // The message names the member, never its value: the document holds credentials.
            throw new FormatException($"Invalid voice settings in {origin}: {e.Message}", e);
        }
    }

    /// <summary>Throws <see cref="FormatException"/> when a value cannot be used as it is sent.</summary>
    public void Validate()
    {
        CheckAddress(TokenUrl, "tokenUrl");
        CheckAddress(RecognitionUrl, "recognitionUrl");
        if (new Uri(RecognitionUrl).Query.Length > 0)
            throw new FormatException("\"recognitionUrl\" must not carry a query; the token is appended to it");
        // Both go into a form body unescaped, so only letters and digits are accepted.
        CheckKey(ClientId, "clientId");
        CheckKey(ClientSecret, "clientSecret");
    }

    private static void CheckAddress(string value, string name)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            throw new FormatException($"\"{name}\" must be an absolute http or https address");
    }

    private static void CheckKey(string value, string name)
    {
        if (value.Length == 0 || !value.All(char.IsAsciiLetterOrDigit))
            throw new FormatException($"\"{name}\" must be ASCII letters and digits");
    }
}

using System.Text;
using System.Text.Json;
using Ardent.Client.Common;
using Ardent.Engine.Net;

namespace Ardent.Client.Web;

/// <summary>
/// Addresses, salts and accounts of the outside services. Read once from the file named by
/// ARDENT_WEB_SETTINGS, a "web.settings.json" beside the executable, or the defaults shipped in
/// this assembly. The shipped values only suit the development servers on loopback.
/// </summary>
public sealed record WebSettings
{
    public const string FileName = "web.settings.json";

    /// <summary>Length of the script-bundle scrambling key shared with the pack tool.</summary>
    public const int ScriptBundleKeyLength = 33;

    /// <summary>The nine login-parameter endpoints (scheme, host and port, no path), in table order.</summary>
    public IReadOnlyList<string> LoginEndpoints { get; init; } = [];

    /// <summary>Salt of the file server's upload signature.</summary>
    public string PutKey { get; init; } = "";

    /// <summary>Salt of the file server's download signature.</summary>
    public string GetKey { get; init; } = "";

    /// <summary>Base address of the image-moderation service, ending in "/".</summary>
    public string UrlCheck { get; init; } = "";

    public string AppID { get; init; } = "";

    public string UserID { get; init; } = "";

    public string SecretID { get; init; } = "";

    /// <summary>Key of the moderation signature (HMAC).</summary>
    public string SecretKey { get; init; } = "";

    /// <summary>The 33 lower-case letters and digits the two script bundles are scrambled with.</summary>
    public string ScriptBundleKey { get; init; } = "";

    /// <summary>The largest HTTP response body the client takes ("maxResponseBytes"; 64 MiB when absent).</summary>
    public long MaxResponseBytes { get; init; } = HttpLimits.DefaultMaxResponseBytes;

    /// <summary>The runtime's settings; setting them sets the runtime's HTTP limits too (see <see cref="WebServices"/>).</summary>
    public static WebSettings Current
    {
        get => ClientServices.GetOrAdd(static () => Load());
        set
        {
            ClientServices.Set(value ?? throw new ArgumentNullException(nameof(value)));
            ClientServices.Set(new HttpLimits { MaxResponseBytes = value.MaxResponseBytes });
        }
    }

    public static WebSettings Load(Func<string, string?>? environment = null)
    {
        var (json, origin) = SettingsFile.Read(FileName, "ARDENT_WEB_SETTINGS", environment);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var endpoints = root.GetProperty("loginEndpoints").EnumerateArray()
                .Select(e => e.GetString() ?? throw new FormatException("an endpoint is not a string"))
                .Select(e => e.TrimEnd('/'))
                .ToArray();
            if (endpoints.Length != 9)
                throw new FormatException($"expected 9 login endpoints, found {endpoints.Length}");
            foreach (var e in endpoints)
                if (!Uri.TryCreate(e, UriKind.Absolute, out var u) || !IsHttp(u) || u.AbsolutePath != "/")
                    throw new FormatException($"\"{e}\" is not an http or https endpoint without a path");

            var urlCheck = SettingsFile.RequiredString(root, "urlCheck", origin);
            if (!Uri.TryCreate(urlCheck, UriKind.Absolute, out var check) || !IsHttp(check) || !urlCheck.EndsWith('/'))
                throw new FormatException("\"urlCheck\" must be an absolute http or https address ending in \"/\"");
            // The pack tool honours the same variable, so one setting serves both sides.
            var scriptKey = (environment ?? Environment.GetEnvironmentVariable)("ARDENT_SCRIPT_KEY") is { Length: > 0 } fromEnv
                ? fromEnv
                : SettingsFile.RequiredString(root, "scriptBundleKey", origin);
            if (scriptKey.Length != ScriptBundleKeyLength || !scriptKey.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9'))
                throw new FormatException($"\"scriptBundleKey\" must be {ScriptBundleKeyLength} lower-case letters or digits");

            return new WebSettings
            {
                LoginEndpoints = endpoints,
                PutKey = PrintableAscii(root, "putKey", origin),
                GetKey = PrintableAscii(root, "getKey", origin),
                UrlCheck = urlCheck,
                AppID = PrintableAscii(root, "appId", origin),
                UserID = PrintableAscii(root, "userId", origin),
                SecretID = PrintableAscii(root, "secretId", origin),
                SecretKey = PrintableAscii(root, "secretKey", origin),
                ScriptBundleKey = scriptKey,
                MaxResponseBytes = root.TryGetProperty("maxResponseBytes", out var max)
                    ? max.TryGetInt64(out long bytes) && bytes > 0 ? bytes : throw new FormatException("\"maxResponseBytes\" must be a positive whole number")
                    : HttpLimits.DefaultMaxResponseBytes,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"Invalid web settings in {origin}: {e.Message}", e);
        }
    }

    private static bool IsHttp(Uri u) => u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;

    // Salts and account values travel in signatures and query texts: keep them to visible ASCII.
    private static string PrintableAscii(JsonElement root, string name, string origin)
    {
        var value = SettingsFile.RequiredString(root, name, origin);
        if (value.Length == 0 || !value.All(c => c is > ' ' and < (char)127))
            throw new FormatException($"\"{name}\" must be non-empty printable ASCII without spaces");
        return value;
    }

    // Records print every member; the salts and credentials must never reach a log that way.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("LoginEndpoints = [").Append(string.Join(", ", LoginEndpoints)).Append("], UrlCheck = ").Append(UrlCheck)
            .Append(", MaxResponseBytes = ").Append(MaxResponseBytes).Append(", PutKey = ***, GetKey = ***, AppID = ***, UserID = ***, SecretID = ***, SecretKey = ***, ScriptBundleKey = ***");
        return true;
    }
}

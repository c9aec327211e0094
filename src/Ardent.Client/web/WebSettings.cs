using System.Text.Json;

namespace Ardent.Client;

/// <summary>
/// Addresses of the outside services. Read once from the file named by ARDENT_WEB_SETTINGS, a
/// "web.settings.json" beside the executable, or the defaults shipped in this assembly.
/// </summary>
public sealed record WebSettings
{
    public const string FileName = "web.settings.json";

    private static WebSettings? _current;

    /// <summary>The nine login-parameter endpoints (scheme, host and port, no path), in table order.</summary>
    public IReadOnlyList<string> LoginEndpoints { get; init; } = [];

    public static WebSettings Current
    {
        get => _current ??= Load();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static WebSettings Load(Func<string, string?>? environment = null)
    {
        var (json, origin) = SettingsFile.Read(FileName, "ARDENT_WEB_SETTINGS", environment);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var endpoints = doc.RootElement.GetProperty("loginEndpoints").EnumerateArray()
                .Select(e => e.GetString() ?? throw new FormatException("an endpoint is not a string"))
                .Select(e => e.TrimEnd('/'))
                .ToArray();
            if (endpoints.Length != 9)
                throw new FormatException($"expected 9 login endpoints, found {endpoints.Length}");
            foreach (var e in endpoints)
                if (!Uri.TryCreate(e, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || u.AbsolutePath != "/")
                    throw new FormatException($"\"{e}\" is not an http or https endpoint without a path");
            return new WebSettings { LoginEndpoints = endpoints };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"Invalid web settings in {origin}: {e.Message}", e);
        }
    }
}

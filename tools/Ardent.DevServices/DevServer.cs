namespace Ardent.DevServices;

/// <summary>The salts and the moderation account the development services check requests with.</summary>
public sealed record DevServerOptions
{
    public required string PutKey { get; init; }
    public required string GetKey { get; init; }
    public required string AppID { get; init; }
    public required string UserID { get; init; }
    public required string SecretID { get; init; }
    public required string SecretKey { get; init; }

    /// <summary>The speech client the speech stand-in accepts; without both it is not served until <see cref="DevServer.UseSpeech"/>.</summary>
    public string? SpeechClientId { get; init; }

    public string? SpeechClientSecret { get; init; }

    /// <summary>Where uploaded blobs are kept; memory only when null.</summary>
    public string? StoreFolder { get; init; }

    /// <summary>Reads the values from the client's web settings document.</summary>
    public static DevServerOptions FromWebSettings(string json, string? storeFolder = null) => FromSettings(json, null, storeFolder);

    /// <summary>Reads the web settings document and, when given, the speech client of the voice settings document.</summary>
    public static DevServerOptions FromSettings(string webJson, string? voiceJson, string? storeFolder = null)
    {
        string? id = null, secret = null;
        if (voiceJson is not null)
        {
            using var voice = System.Text.Json.JsonDocument.Parse(voiceJson);
            id = voice.RootElement.GetProperty("clientId").GetString();
            secret = voice.RootElement.GetProperty("clientSecret").GetString();
        }
        return ReadWeb(webJson, storeFolder) with { SpeechClientId = id, SpeechClientSecret = secret };
    }

    private static DevServerOptions ReadWeb(string json, string? storeFolder)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var root = doc.RootElement;
        string S(string name) => root.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" is not a string");
        return new DevServerOptions
        {
            PutKey = S("putKey"), GetKey = S("getKey"), AppID = S("appId"), UserID = S("userId"),
            SecretID = S("secretId"), SecretKey = S("secretKey"), StoreFolder = storeFolder,
        };
    }
}

/// <summary>
/// The development file server, moderation and speech stand-ins on one loopback port: "/file?"
/// takes the signed put and get, "/optik/imageapi/" the two moderation checks, "/oauth/2.0/token"
/// and "/server_api" the speech service's token and recognition requests.
/// </summary>
public sealed class DevServer : IDisposable
{
    private readonly LoopbackHttpServer _http;

    public DevServer(DevServerOptions options, int port = 0)
    {
        Files = new DevFileServer(options.PutKey, options.GetKey, options.StoreFolder);
        Moderation = new DevModerationService(options.AppID, options.UserID, options.SecretID, options.SecretKey);
        if (options.SpeechClientId is { Length: > 0 } id && options.SpeechClientSecret is { Length: > 0 } secret)
            _speech = new DevSpeechService(id, secret);
        _http = new LoopbackHttpServer(Route, port);
    }

    private volatile DevSpeechService? _speech;

    /// <summary>The speech stand-in, or null while no speech client is configured.</summary>
    public DevSpeechService? Speech => _speech;

    /// <summary>Serves the speech endpoints for this client from now on (replacing an earlier one).</summary>
    public DevSpeechService UseSpeech(string clientId, string clientSecret)
    {
        var speech = new DevSpeechService(clientId, clientSecret);
        _speech = speech;
        return speech;
    }

    /// <summary>The speech token endpoint.</summary>
    public string SpeechTokenUrl => _http.BaseAddress + DevSpeechService.TokenPath[1..];

    /// <summary>The speech recognition endpoint (no query; the client appends it).</summary>
    public string SpeechRecognitionUrl => _http.BaseAddress + DevSpeechService.RecognitionPath[1..];

    public DevFileServer Files { get; }

    public DevModerationService Moderation { get; }

    public int Port => _http.Port;

    /// <summary>The file server address, ending in the query separator so that "action=..." follows directly.</summary>
    public string FileServerUrl => _http.BaseAddress + "file?";

    /// <summary>The moderation base address; the checks are this followed by "imageporn" or "imageterrorism".</summary>
    public string ModerationUrl => _http.BaseAddress + "optik/imageapi/";

    private DevResponse Route(DevRequest request)
    {
        if (request.Path == "/file")
            return Files.Handle(request);
        if (request.Path.StartsWith("/optik/imageapi/", StringComparison.Ordinal))
            return Moderation.Handle(request);
        if (request.Path is DevSpeechService.TokenPath or DevSpeechService.RecognitionPath)
            return _speech?.Handle(request) ?? DevResponse.NotFound;
        return DevResponse.NotFound;
    }

    public void Dispose() => _http.Dispose();
}

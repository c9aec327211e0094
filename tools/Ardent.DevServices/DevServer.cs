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

    /// <summary>Where uploaded blobs are kept; memory only when null.</summary>
    public string? StoreFolder { get; init; }

    /// <summary>Reads the values from the client's web settings document.</summary>
    public static DevServerOptions FromWebSettings(string json, string? storeFolder = null)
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
/// The development file server and moderation stand-in on one loopback port: "/file?" takes the
/// signed put and get, "/optik/imageapi/" the two moderation checks.
/// </summary>
public sealed class DevServer : IDisposable
{
    private readonly LoopbackHttpServer _http;

    public DevServer(DevServerOptions options, int port = 0)
    {
        Files = new DevFileServer(options.PutKey, options.GetKey, options.StoreFolder);
        Moderation = new DevModerationService(options.AppID, options.UserID, options.SecretID, options.SecretKey);
        _http = new LoopbackHttpServer(Route, port);
    }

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
        return DevResponse.NotFound;
    }

    public void Dispose() => _http.Dispose();
}

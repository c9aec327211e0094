using Ardent.Client.HotUpdate;
using System.Globalization;
using Ardent.DevServices;
using Ardent.Engine;
using Ardent.GameServer;
using Ardent.Pack;
using Ardent.Client.Common;
using Ardent.Client.Net;
using Ardent.Client.Voice;
using Ardent.Client.Web;

namespace Ardent.App.Dev;

/// <summary>
/// The servers the client talks to, started in-process on free loopback ports when nothing else
/// is configured: the resource server (the pack tool's development server over the built server
/// tree), the login-parameter endpoint that answers with the server configuration, the file
/// server with the moderation stand-in, and the game server. The client's settings are pointed at
/// them (<see cref="Apply"/>, on the app's runtime). ARDENT_DEV_SERVERS=0, or web settings of one's own
/// (ARDENT_WEB_SETTINGS), leave the settings alone.
/// The resource server offers a newer resource version than the data folder holds (see
/// <see cref="DevUpdate"/>), so that a first start updates; ARDENT_DEV_UPDATE=0 serves the built tree as it is.
/// </summary>
public sealed class DevEnvironment : IDisposable
{
    public const string SwitchVariable = "ARDENT_DEV_SERVERS";
    public const int UpdateLatencyMs = 400;

    private readonly Ardent.Pack.DevServer _resources;
    private readonly LoopbackHttpServer _login;
    private readonly Ardent.DevServices.DevServer _files;
    private readonly Ardent.GameServer.GameServer? _game;
    private readonly DevLogin _loginService;
    private readonly string _fileServer;
    private readonly int _resVersion;
    private volatile string _configText = "{}";
    private readonly DevUpdate? _update;
    private readonly object _publishing = new();
    private string? _builtTree;
    private readonly WebSettings _web;
    private readonly NetSettings _net;

    private DevEnvironment(string serverTree, DevUpdate? update, bool quick)
    {
        _update = update;
        serverTree = update?.ServerTree ?? serverTree;
        // With an update on offer each download takes a moment, as over a real network, so that
        // the progress bar is seen rather than flashing past.
        _resources = new Ardent.Pack.DevServer(new Ardent.Pack.DevServerOptions { Root = serverTree, LatencyMs = update is null || quick ? 0 : UpdateLatencyMs });
        _resources.Start();
        var versions = Publisher.PublishedVersions(serverTree);
        int resVersion = versions.Count == 0 ? 0 : versions[^1];
        _login = new LoopbackHttpServer(Route);

        // The settings the client would load; the servers take its keys and codes from them.
        var web = _web = WebSettings.Load();
        _files = new Ardent.DevServices.DevServer(new Ardent.DevServices.DevServerOptions
        {
            PutKey = web.PutKey, GetKey = web.GetKey, AppID = web.AppID, UserID = web.UserID,
            SecretID = web.SecretID, SecretKey = web.SecretKey,
        });
        _resVersion = resVersion;
        _fileServer = _files.FileServerUrl;
        DevVoice.UseSpeechStandIn(_files, VoiceSettings.Load());

        // No runtime yet: the settings the client would load.
        var net = _net = NetSettings.Load(Environment.GetEnvironmentVariable);
        var shared = SharedGameServer.FromEnvironment(Environment.GetEnvironmentVariable);
        int gamePort;
        LoginTokens tokens;
        if (shared is { } external)
        {
            // Several clients, each with its own development servers, meet in one world.
            gamePort = external.Port;
            tokens = external.Tokens;
        }
        else
        {
            tokens = LoginTokens.CreateRandom();
            _game = new Ardent.GameServer.GameServer(new GameServerOptions
            {
                Codes = net.Codes, MaxFrameSize = net.MaxFrameSize, Record = false, World = true, Tokens = tokens,
            });
            _game.Start();
            gamePort = _game.Port;
        }
        GamePort = gamePort;
        _loginService = new DevLogin(tokens, gamePort);
    }

    /// <summary>Points the client of the current runtime at the servers.</summary>
    public void Apply()
    {
        // The client version is the build's, read from the client of this runtime.
        var endpoint = _login.BaseAddress.TrimEnd('/');
        _configText = ServerConfigText(_resources.BaseAddress, _resVersion, _fileServer, endpoint);
        WebSettings.Current = _web with
        {
            LoginEndpoints = Enumerable.Repeat(endpoint, _web.LoginEndpoints.Count).ToArray(),
            UrlCheck = _files.ModerationUrl,
        };
        NetSettings.Current = _net with { GameServerIp = "127.0.0.1", GameServerPort = GamePort };
        ServerConfig.Ip = "127.0.0.1";
        ServerConfig.Port = GamePort;
        DevVoice.PointAtSpeechStandIn(_files);
        if (_update?.VersionPublicKey is { } key)
            HotUpdateSettings.Current = HotUpdateSettings.Current with { VersionPublicKey = key };
    }

    /// <summary>
    /// Publishes <paramref name="content"/> (with its <c>devupdate/</c> laid over it) into the development
    /// tree as the next resource version when it differs from the newest one there, so that the next
    /// start updates to it; the resource version, or null when the offered update is off. Any thread.
    /// </summary>
    public int? PublishContent(string content)
    {
        if (_update is null || _builtTree is null)
            return null;
        lock (_publishing)
            return DevUpdate.Publish(_builtTree, content, _update.Folder)?.ResVersion;
    }

    public string ResourceAddress => _resources.BaseAddress;

    public string LoginAddress => _login.BaseAddress;

    public int GamePort { get; }

    /// <summary>Starts the servers unless they are switched off or other addresses are configured; null then.</summary>
    public static DevEnvironment? StartIfUnconfigured(Func<string, string?>? environment = null) =>
        StartIfUnconfigured(environment, null);

    /// <summary>As above, serving <paramref name="serverTree"/> (a game of the developer's own) with no update on offer.</summary>
    /// <param name="contentFolder">The content the offered update is published from (default: the copy beside the app).</param>
    /// <param name="quick">A development start: downloads take no added latency.</param>
    public static DevEnvironment? StartIfUnconfigured(Func<string, string?>? environment, string? serverTree, string? contentFolder = null, bool quick = false)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment(SwitchVariable) == "0")
            return null;
        if (!string.IsNullOrEmpty(environment("ARDENT_WEB_SETTINGS")))
            return null;
        var tree = serverTree ?? Path.Combine(AppContext.BaseDirectory, "server");
        if (!Directory.Exists(tree))
        {
            Log.Warning("No server tree beside the app (" + tree + "); the development servers are not started.");
            return null;
        }
        DevUpdate? update = null;
        if (serverTree is null && environment(DevUpdate.SwitchVariable) != "0")
        {
            try
            {
                update = DevUpdate.Publish(tree, contentFolder ?? Path.Combine(AppContext.BaseDirectory, "devcontent"));
            }
            catch (Exception ex) when (ex is PackException or ContentException or IOException or UnauthorizedAccessException)
            {
                Log.Warning("The development update was not published; the built resource version is served: " + ex.Message);
            }
            if (update is not null)
                Log.Info($"Development update: resource version {update.ResVersion} with {update.Added} changed files, published in {update.ServerTree}");
        }
        DevEnvironment dev;
        try
        {
            dev = new DevEnvironment(tree, update, quick) { _builtTree = tree };
        }
        catch
        {
            update?.Dispose();
            throw;
        }
        Log.Info($"Development servers on loopback: resources {dev.ResourceAddress}, login {dev.LoginAddress}, game port {dev.GamePort}");
        return dev;
    }

    private DevResponse Route(DevRequest request) =>
        request.Path == "/login/getLoginParams" ? DevResponse.Json(_configText) : _loginService.Route(request) ?? DevResponse.NotFound;

    // The members the client reads, as flat string values. "flags" differs from the build's flag
    // so that the versions come from here and not from the build.
    private static string ServerConfigText(string resource, int resVersion, string fileServer, string login) =>
        "{\"ResVersion\":\"" + resVersion.ToString(CultureInfo.InvariantCulture) + "\","
        + "\"ClientVersion\":\"" + AssetDataPath.ClientVersion.ToString(CultureInfo.InvariantCulture) + "\","
        + "\"Resource\":\"" + resource + "\","
        + "\"Client\":\"" + resource + "/client\","
        + "\"UpdateNotice\":\"\",\"ServerList\":\"" + login.Replace("/", "\\/") + DevLogin.ServerListPath + "\","
        + "\"LoginUrl\":\"" + login.Replace("/", "\\/") + DevLogin.LoginPath + "\","
        + "\"ClientBiUrl\":\"\",\"ClientMsgUrl\":\"\","
        + "\"PostWebRequestURL\":\"" + fileServer.Replace("/", "\\/") + "\","
        + "\"flags\":\"0\"}";

    public void Dispose()
    {
        _game?.Dispose();
        _files.Dispose();
        _login.Dispose();
        _resources.Dispose();
        _update?.Dispose();
    }
}

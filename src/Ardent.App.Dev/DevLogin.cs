using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Ardent.DevServices;
using Ardent.GameServer;

namespace Ardent.App.Dev;

/// <summary>
/// The development login service beside the login-parameter endpoint: the server list, and a login
/// that takes a player name and answers with a token the game server checks. The list holds the
/// world and a second server that nothing answers on, so that the client's "cannot reach" message
/// and its retry can be seen.
/// </summary>
public sealed class DevLogin
{
    public const string ServerListPath = "/login/serverList";
    public const string LoginPath = "/login/login";
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(12);

    private readonly LoginTokens _tokens;
    private readonly string _serverList;

    public DevLogin(LoginTokens tokens, int gamePort)
    {
        _tokens = tokens;
        _serverList = JsonSerializer.Serialize(new
        {
            servers = new object[]
            {
                new { id = 1, name = "晨星 Morning Star", host = "127.0.0.1", port = gamePort, state = "open" },
                new { id = 2, name = "远岸 Far Shore (down)", host = "127.0.0.1", port = UnusedPort(), state = "open" },
            },
        });
    }

    public DevResponse? Route(DevRequest request)
    {
        switch (request.Path)
        {
            case ServerListPath:
                return DevResponse.Json(_serverList);
            case LoginPath:
                if (request.Method != "POST")
                    return Answer(405, error: "Log in with POST.");
                string? name;
                try
                {
                    using var doc = JsonDocument.Parse(request.Body);
                    name = doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                }
                catch (JsonException)
                {
                    return Answer(400, error: "The login request is not JSON.");
                }
                if (LoginTokens.CheckName(name) is { } problem)
                    return Answer(400, error: problem);
                return Answer(200, name: name, token: _tokens.Issue(name!, TokenLifetime));
            default:
                return null;
        }
    }

    private static DevResponse Answer(int status, string? error = null, string? name = null, string? token = null) =>
        new(status, Encoding.UTF8.GetBytes(error is null
            ? JsonSerializer.Serialize(new { ok = true, name, token })
            : JsonSerializer.Serialize(new { ok = false, error })), "application/json; charset=utf-8");

    // A loopback port nothing listens on (taken and let go at once).
    private static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

/// <summary>
/// A game server shared by several development environments (two app windows in one world):
/// ARDENT_DEV_GAME_SERVER names its loopback port and ARDENT_DEV_GAME_KEY the key its login tokens are
/// signed with (hexadecimal), as `Ardent.GameServer --world --token-key` was started.
/// </summary>
public sealed record SharedGameServer(int Port, LoginTokens Tokens)
{
    public const string PortVariable = "ARDENT_DEV_GAME_SERVER";
    public const string KeyVariable = "ARDENT_DEV_GAME_KEY";

    public static SharedGameServer? FromEnvironment(Func<string, string?> environment)
    {
        var portText = environment(PortVariable);
        if (string.IsNullOrEmpty(portText))
            return null;
        if (!int.TryParse(portText, out int port) || port is <= 0 or > 65535)
            throw new FormatException($"{PortVariable} takes a port number, not '{portText}'");
        try
        {
            return new SharedGameServer(port, new LoginTokens(Convert.FromHexString(environment(KeyVariable) ?? "")));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new FormatException($"{KeyVariable} must hold the game server's token key (at least 16 bytes in hexadecimal)");
        }
    }
}

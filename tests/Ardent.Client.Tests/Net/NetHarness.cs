using System.Net;
using System.Net.Sockets;
using Ardent.Engine;
using Ardent.GameServer;

namespace Ardent.Client.Tests.Net;

/// <summary>
/// A fresh connection instance wired to a development server on loopback, with recording callbacks;
/// on a client runtime of its own unless the test has one.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    private readonly ClientTestRuntime? _runtime;

    public NetHarness(GameServerOptions? options = null, bool startServer = true)
    {
        if (EngineRuntime.CurrentOrNull is null)
            _runtime = new ClientTestRuntime();
        Log = new LogCapture();
        options ??= new GameServerOptions();
        options.Record = true;
        Server = new GameServer.GameServer(options);
        if (startServer)
            Server.Start();
        ServerConfig.Ip = "127.0.0.1";
        ServerConfig.Port = startServer ? Server.Port : UnusedPort();
        Socket = ClientSocket.GetInstance();
        Socket.LuaDispatchEvent(
            (sn, id, lent) =>
            {
                // The connection lends the payload array for the call only.
                var bytes = lent.ToArray();
                Messages.Add((sn, id, bytes));
                OnMessage?.Invoke(sn, id, bytes);
            },
            code => Events.Add(code));
    }

    public GameServer.GameServer Server { get; }

    public ClientSocket Socket { get; }

    public LogCapture Log { get; }

    public List<(long Serial, int ProtoId, byte[] Payload)> Messages { get; } = new();

    public List<int> Events { get; } = new();

    public Action<long, int, byte[]>? OnMessage { get; set; }

    /// <summary>Messages other than the server's hello and acknowledgements.</summary>
    public List<(long Serial, int ProtoId, byte[] Payload)> AppMessages =>
        Messages.Where(m => m.ProtoId != GameServer.GameServer.HelloProtoId && m.ProtoId != GameServer.GameServer.AckProtoId).ToList();

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after the time-out.</summary>
    public void RunUntil(Func<bool> condition, string what, int timeoutMs = 10000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Socket.Run();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs a fixed number of frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            Socket.Run();
    }

    /// <summary>Connects and waits until the client has seen event 0 and the server has taken the session.</summary>
    public void ConnectAndWait()
    {
        int before = Events.Count(e => e == 0);
        int sessions = Server.Connections;
        Socket.Connect();
        RunUntil(() => Events.Count(e => e == 0) > before, "event 0");
        if (ServerConfig.Port == Server.Port)
            WaitForServer(s => s.Connections > sessions, "the server session");
    }

    public void WaitForServer(Func<GameServer.GameServer, bool> condition, string what) =>
        Assert.True(Server.WaitUntil(condition, TimeSpan.FromSeconds(10)), "timed out waiting for the server: " + what);

    public static int UnusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        // The connection ends before the server does.
        Socket.OnDestroy();
        _runtime?.Dispose();
        Server.Dispose();
        Log.Dispose();
    }
}

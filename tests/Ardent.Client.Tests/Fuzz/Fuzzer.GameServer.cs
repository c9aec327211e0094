using System.Net;
using System.Net.Sockets;
using System.Text;
using Ardent.GameServer;
using Ardent.Net.Protocol;

namespace Ardent.Client.Tests.Fuzz;

// The development game server's side: what peers send it, and how they come and go.
public sealed partial class Fuzzer : IDisposable
{
    private GameServer.GameServer? _world;

    public void Dispose() => _world?.Dispose();

    // One shared world for the run, with small limits so that the time-outs and caps are reached.
    private GameServer.GameServer World()
    {
        if (_world is null)
        {
            _world = new GameServer.GameServer(new GameServerOptions
            {
                World = true, MaxPlayers = 32, MaxWaiting = 32, MaxConnectionsPerAddress = 8, ChatLimit = 64,
                JoinTimeout = TimeSpan.FromMilliseconds(300), SendQueueLimit = 16 * 1024, SocketSendBuffer = 4096,
                MaxFrameSize = 64 * 1024,
            });
            _world.Start();
        }
        return _world;
    }

    private static IPEndPoint Address(Random rng) => new(new IPAddress([127, 50, (byte)rng.Next(4), (byte)rng.Next(1, 255)]), 0);

    private static Socket Open(int port, IPEndPoint from, int? receiveBuffer = null)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (receiveBuffer is int size)
            s.ReceiveBufferSize = size;
        s.Bind(from);
        s.Connect(IPAddress.Loopback, port);
        return s;
    }

    /// <summary>One input of a game-server target; null when the world still lets an honest player in and hears it.</summary>
    public string? Server(string target, long n)
    {
        var world = World();
        var rng = Rng(target, n);
        try
        {
            if (target == "serverframes")
                ServerFrames(world.Port, rng);
            else
                ServerConnections(world.Port, rng);
        }
        catch (SocketException)
        {
            // The server closing on a hostile peer is its right.
        }
        return Honest(world.Port, target[6] + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void ServerFrames(int port, Random rng)
    {
        using var socket = Open(port, Address(rng));
        var stream = new MemoryStream();
        int frames = rng.Next(1, 30);
        for (int i = 0; i < frames; i++)
        {
            byte[] frame = rng.Next(12) switch
            {
                0 => BadLength(rng),
                1 => Frame.Build(rng.Next(3), rng.Next(2001, 2100), RandomBytes(rng, rng.Next(0, 300))),
                2 => Frame.Build(0, rng.Next(0, 65536), RandomBytes(rng, rng.Next(0, 100))),
                _ => Frame.Build(rng.Next(4) == 0 ? rng.NextInt64() : 0, WorldMessage(rng, out var payload), payload),
            };
            if (rng.Next(20) == 0)
                frame = frame[..rng.Next(frame.Length)];
            stream.Write(frame);
        }
        var bytes = stream.ToArray();
        for (int at = 0; at < bytes.Length;)
        {
            int piece = Math.Min(bytes.Length - at, rng.Next(1, 500));
            socket.Send(bytes, at, piece, SocketFlags.None);
            at += piece;
        }
        if (rng.Next(3) == 0)
            Thread.Sleep(rng.Next(20));
        if (rng.Next(4) == 0)
            socket.LingerState = new LingerOption(true, 0);
    }

    private static byte[] BadLength(Random rng)
    {
        var b = new byte[4 + rng.Next(0, 20)];
        uint length = rng.Next(3) switch { 0 => (uint)rng.Next(0, 10), 1 => uint.MaxValue - (uint)rng.Next(100), _ => 64 * 1024 + (uint)rng.Next(1, 1 << 20) };
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, length);
        return b;
    }

    private static readonly string[] Texts =
    [
        "Mira", "<b>x</b>", "<a href=x>", "<sticker frame=2000000000>", "a\nb", "\0", "晨星", "\u0301\u0301\u0301", "  ", "",
        new string('x', 65), new string('\u0301', 3000), "Tor", "probe1",
    ];

    private static int WorldMessage(Random rng, out byte[] payload)
    {
        var w = new WorldWire.Writer();
        int proto = rng.Next(4) switch { 0 => WorldProto.Join, 1 => WorldProto.Move, 2 => WorldProto.Say, _ => rng.Next(2001, 2010) };
        switch (proto)
        {
            case WorldProto.Join or WorldProto.Say:
                w.Text(1, Texts[rng.Next(Texts.Length)] + (rng.Next(2) == 0 ? rng.Next(100).ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
                break;
            case WorldProto.Move:
                float F() => rng.Next(6) switch { 0 => float.NaN, 1 => float.PositiveInfinity, 2 => float.MaxValue, _ => (float)(rng.NextDouble() * 200 - 100) };
                w.Float(1, F()).Float(2, F()).Float(3, F()).Float(4, F()).Int(5, rng.Next(-1, 3));
                break;
        }
        if (rng.Next(3) == 0)
            w.Int(rng.Next(1, 20), rng.NextInt64()).Text(rng.Next(1, 20), "extra");
        payload = w.ToArray();
        // Broken wire forms: a cut message, a varint that never ends, a length past the end.
        switch (rng.Next(8))
        {
            case 0 when payload.Length > 1: payload = payload[..rng.Next(1, payload.Length)]; break;
            case 1: payload = [.. payload, .. Enumerable.Repeat((byte)0xFF, rng.Next(1, 15))]; break;
            case 2: payload = [0x0A, 0xFF, 0xFF, 0xFF, 0x0F, 1, 2]; break;
        }
        return proto;
    }

    private static byte[] RandomBytes(Random rng, int count)
    {
        var b = new byte[count];
        rng.NextBytes(b);
        return b;
    }

    // Peers that come and go: closes, resets, silence, half frames, players that stop reading, twins.
    private static void ServerConnections(int port, Random rng)
    {
        var open = new List<Socket>();
        try
        {
            int count = rng.Next(1, 24);
            for (int i = 0; i < count; i++)
            {
                var from = rng.Next(3) == 0 ? new IPEndPoint(new IPAddress([127, 51, 0, 1]), 0) : Address(rng);
                Socket s;
                try { s = Open(port, from, rng.Next(4) == 0 ? 1024 : null); }
                catch (SocketException) { continue; }
                open.Add(s);
                switch (rng.Next(7))
                {
                    case 0: s.Close(); break;
                    case 1: s.LingerState = new LingerOption(true, 0); s.Close(); break;
                    case 2: break; // silent
                    case 3: s.Send(Frame.Build(0, WorldProto.Join, new byte[50]).AsSpan(0, rng.Next(1, 30))); break;
                    case 4:
                    case 5:
                        var name = Texts[rng.Next(3)] + rng.Next(4).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        s.Send(Frame.Build(0, WorldProto.Join, new WorldWire.Writer().Text(1, name).ToArray()));
                        for (int k = rng.Next(0, 40); k > 0; k--)
                            s.Send(Frame.Build(0, WorldProto.Say, new WorldWire.Writer().Text(1, new string('y', 60)).ToArray()));
                        break;
                    default:
                        s.Send(Frame.Build(0, WorldProto.Move, new WorldWire.Writer().Float(1, 1).ToArray()));
                        break;
                }
            }
            Thread.Sleep(rng.Next(0, 50));
        }
        finally
        {
            foreach (var s in open)
                s.Dispose();
        }
    }

    // An honest player joins, says a line and hears it back, within the slow-input time.
    private static string? Honest(int port, string name)
    {
        try
        {
            using var peer = new Ardent.Testing.WorldPeer(port, "127.99.0.1", timeoutMs: (int)SlowInput.TotalMilliseconds);
            peer.Join("h" + name);
            var answer = peer.Expect(WorldProto.Welcome, skipOthers: true);
            peer.Say("still here");
            var line = peer.NextLine();
            while (line.Name != "h" + name)
                line = peer.NextLine();
            return line.Text == "still here" ? null : "the honest line came back as " + line.Text;
        }
        catch (Exception e)
        {
            return "an honest player could not join and talk: " + e.GetType().Name + ": " + e.Message;
        }
    }
}

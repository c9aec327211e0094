using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ardent.GameServer;
using Ardent.Net.Protocol;
using Xunit;

namespace Ardent.Testing;

/// <summary>
/// One player of the development game server's shared world over a raw socket. Any 127.x.y.z is a
/// source address of its own on loopback, so tests can stand for players on many machines.
/// </summary>
public sealed class WorldPeer : IDisposable
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;

    public WorldPeer(int port, string from = "127.0.0.1", int timeoutMs = 5000, int? receiveBuffer = null, bool expectHello = true)
    {
        _client = new TcpClient(new IPEndPoint(IPAddress.Parse(from), 0));
        if (receiveBuffer is int size)
            _client.ReceiveBufferSize = size;
        _client.Connect(IPAddress.Loopback, port);
        _client.NoDelay = true;
        _stream = _client.GetStream();
        _stream.ReadTimeout = timeoutMs;
        if (expectHello)
            Assert.Equal(GameServer.GameServer.HelloProtoId, Read().ProtoId);
    }

    public Socket Socket => _client.Client;

    public void Send(int protoId, byte[] payload) => _stream.Write(Frame.Build(0, protoId, payload));

    public void SendRaw(byte[] bytes) => _stream.Write(bytes);

    public (int ProtoId, List<WorldWire.Field> Fields) Read()
    {
        var head = new byte[4];
        _stream.ReadExactly(head);
        var body = new byte[Frame.ReadLength(head)];
        _stream.ReadExactly(body);
        var (_, proto) = Frame.ReadBody(body);
        return (proto, WorldProto.IsWorld(proto) ? WorldWire.Read(body.AsMemory(Frame.BodyHeaderSize)) : []);
    }

    /// <summary>The next frame's protocol id and payload, unread.</summary>
    public (int ProtoId, byte[] Payload) ReadRaw()
    {
        var head = new byte[4];
        _stream.ReadExactly(head);
        var body = new byte[Frame.ReadLength(head)];
        _stream.ReadExactly(body);
        var (_, proto) = Frame.ReadBody(body);
        return (proto, body[Frame.BodyHeaderSize..]);
    }

    /// <summary>The next message of <paramref name="protoId"/>, passing over what others do meanwhile (moves, arrivals, leavers).</summary>
    public (int ProtoId, List<WorldWire.Field> Fields) Expect(int protoId, bool skipOthers = false)
    {
        while (true)
        {
            var m = Read();
            if (m.ProtoId == protoId)
                return m;
            if (!skipOthers || m.ProtoId == WorldProto.Refused)
                Assert.Fail($"expected {protoId}, got {m.ProtoId}: {Describe(m.Fields)}");
        }
    }

    public string Refusal() => Expect(WorldProto.Refused).Fields.Single(f => f.Number == 1).Text;

    public void Join(string token) => Send(WorldProto.Join, new WorldWire.Writer().Text(1, token).ToArray());

    /// <summary>Joins and returns the player id the world gave.</summary>
    public int JoinAs(string token)
    {
        Join(token);
        return Expect(WorldProto.Welcome).Fields.Single(f => f.Number == 1).Int32;
    }

    public void Say(string text) => Send(WorldProto.Say, new WorldWire.Writer().Text(1, text).ToArray());

    /// <summary>The text of the next chat line (others' moves passed over).</summary>
    public (string Name, string Text) NextLine()
    {
        var f = Expect(WorldProto.ChatLine, skipOthers: true).Fields;
        return (f.Single(x => x.Number == 2).Text, f.Single(x => x.Number == 3).Text);
    }

    /// <summary>True once the server has closed the connection (within the read time-out).</summary>
    public bool ClosedByServer()
    {
        var clock = Stopwatch.StartNew();
        var buffer = new byte[4096];
        try
        {
            while (clock.ElapsedMilliseconds < _stream.ReadTimeout)
                if (_stream.Read(buffer) == 0)
                    return true;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        return false;
    }

    public static string Describe(List<WorldWire.Field> fields) =>
        string.Join(", ", fields.Select(f => f.WireType == WorldWire.Delimited ? $"{f.Number}={f.Text}" : $"{f.Number}:{f.Bits}"));

    public void Dispose() => _client.Dispose();
}

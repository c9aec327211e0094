/*
 * Drives a real game server over loopback sockets and checks the shared world's messages, its
 * refusals and the login tokens behind them. Each test that needs a server starts its own, and
 * each Peer is one client connection that reads messages strictly in the order they arrive. A peer
 * must send a Join with a token issued under the server's key before its other world messages are
 * accepted. The last two tests call LoginTokens directly, without a server.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Ardent.GameServer;

namespace Ardent.App.Tests;

/// <summary>The development game server's shared world, spoken to over raw sockets.</summary>
public class GameWorldTests
{
    /// <summary>
    /// One client connection. The constructor consumes the server's hello, so the first Read by a
    /// test returns the first message after it.
    /// </summary>
    private sealed class Peer : IDisposable
    {
        private readonly TcpClient _client = new();
        private readonly NetworkStream _stream;

        public Peer(int port)
        {
            _client.Connect("127.0.0.1", port);
            _stream = _client.GetStream();
            // A message that never comes ends in an exception after five seconds instead of a
            // hanging test.
            _stream.ReadTimeout = 5000;
            Assert.Equal(GameServer.GameServer.HelloProtoId, Read().ProtoId);
        }

        public void Send(int protoId, byte[] payload) => _stream.Write(GameServer.GameServer.BuildFrame(0, protoId, payload));

        public (int ProtoId, List<WorldWire.Field> Fields) Read()
        {
            // A frame is a four-byte big-endian length followed by that many bytes of body. The
            // body holds the message id at offset 8 and the payload from offset 10, so a payload
            // of 3 bytes has the length 13. Fields are parsed only for world messages; others,
            // such as the hello, give an empty list.
            var head = new byte[4];
            _stream.ReadExactly(head);
            var body = new byte[BinaryPrimitives.ReadUInt32BigEndian(head)];
            _stream.ReadExactly(body);
            int proto = BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(8));
            return (proto, WorldProto.IsWorld(proto) ? WorldWire.Read(body.AsMemory(10)) : []);
        }

        /// <summary>
        /// Takes the very next message and does not skip others, so an unexpected extra message
        /// fails the test too.
        /// </summary>
        public (int ProtoId, List<WorldWire.Field> Fields) Expect(int protoId)
        {
            var m = Read();
            Assert.True(m.ProtoId == protoId, $"expected {protoId}, got {m.ProtoId}: {Describe(m.Fields)}");
            return m;
        }

        public string Refusal() => Expect(WorldProto.Refused).Fields.Single(f => f.Number == 1).Text;

        /// <summary>
        /// Returns the player id that the server put in field 1 of its welcome.
        /// </summary>
        public int Join(string token)
        {
            Send(WorldProto.Join, new WorldWire.Writer().Text(1, token).ToArray());
            return Expect(WorldProto.Welcome).Fields.Single(f => f.Number == 1).Int32;
        }

        public void Dispose() => _client.Dispose();
    }

    /// <summary>
    /// Used for failure messages: delimited fields are shown as text, the others as raw bits.
    /// </summary>
    private static string Describe(List<WorldWire.Field> fields) =>
        string.Join(", ", fields.Select(f => f.WireType == WorldWire.Delimited ? $"{f.Number}={f.Text}" : $"{f.Number}:{f.Bits}"));

    /// <summary>
    /// The chat limit of 20 is what the refusal test exceeds with 21 characters. Callers take the
    /// port from the started server.
    /// </summary>
    private static GameServer.GameServer Server(LoginTokens tokens, int maxPlayers = 64)
    {
        var server = new GameServer.GameServer(new GameServerOptions { World = true, Tokens = tokens, MaxPlayers = maxPlayers, ChatLimit = 20 });
        server.Start();
        return server;
    }

    [Fact]
    public void Positions_go_to_the_others_and_chat_lines_to_everyone_under_the_verified_names()
    {
        var tokens = LoginTokens.CreateRandom();
        using var server = Server(tokens);
        using var a = new Peer(server.Port);
        using var b = new Peer(server.Port);
        int ida = a.Join(tokens.Issue("Mira", TimeSpan.FromMinutes(5)));
        int idb = b.Join(tokens.Issue("Tor", TimeSpan.FromMinutes(5)));
        Assert.NotEqual(ida, idb);

        // The state sent to others has the player's id and name in fields 1 and 2, which moves the
        // position up by two: the 1.5 sent in field 1 arrives in field 3, the flag sent in 5
        // arrives in 7.
        a.Send(WorldProto.Move, new WorldWire.Writer().Float(1, 1.5f).Float(3, -2f).Float(4, 90).Bool(5, true).ToArray());
        var state = b.Expect(WorldProto.PlayerState).Fields;
        Assert.Equal(ida, state.Single(f => f.Number == 1).Int32);
        Assert.Equal("Mira", state.Single(f => f.Number == 2).Text);
        Assert.Equal((1.5f, -2f, true), (state.Single(f => f.Number == 3).Float, state.Single(f => f.Number == 5).Float, state.Single(f => f.Number == 7).Bool));

        // The sender's name comes from its login, whatever else the message holds.
        b.Send(WorldProto.Say, new WorldWire.Writer().Text(1, "  hi there ").Text(2, "Mira").ToArray());
        // The chat line is the next message for the sender as well. For a it also shows that its
        // own move was not sent back to it, since Expect would have met that first.
        foreach (var peer in new[] { a, b })
        {
            var line = peer.Expect(WorldProto.ChatLine).Fields;
            Assert.Equal(("Tor", "hi there"), (line.Single(f => f.Number == 2).Text, line.Single(f => f.Number == 3).Text));
        }

        // A newcomer is told where the others are; a player who goes is announced.
        using (var c = new Peer(server.Port))
        {
            c.Join(tokens.Issue("Cai", TimeSpan.FromMinutes(5)));
            Assert.Equal("Mira", c.Expect(WorldProto.PlayerState).Fields.Single(f => f.Number == 2).Text);
        }
        // Leaving the block above closed Cai's connection, and that alone makes the server
        // announce the departure.
        Assert.Equal("Cai", a.Expect(WorldProto.Left).Fields.Single(f => f.Number == 2).Text);
        // The server handles the disconnect out of step with the test, so the count is waited for.
        Assert.True(server.WaitUntil(s => s.Players == 2, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void What_the_world_refuses_it_says_why_and_the_connection_goes_on()
    {
        // Both token makers read this variable as their clock, so time stands still during the
        // test.
        var now = DateTimeOffset.UtcNow;
        var tokens = new LoginTokens(new byte[32], () => now);
        // Differs from the server's tokens only in the key, which gives a well-formed token that
        // must still be refused.
        var otherKey = new LoginTokens(Enumerable.Repeat((byte)7, 32).ToArray(), () => now);
        using var server = Server(tokens, maxPlayers: 1);
        using var a = new Peer(server.Port);

        // The last payload is cut short: 0x0a opens field 1 as delimited, 0x05 promises five
        // bytes, and only one follows.
        var cases = new (int Proto, byte[] Payload, string Reason)[]
        {
            (WorldProto.Say, new WorldWire.Writer().Text(1, "hi").ToArray(), "Join the world before sending to it."),
            (WorldProto.Join, new WorldWire.Writer().Text(1, "Mira").ToArray(), "The login was not accepted; log in again."),
            (WorldProto.Join, new WorldWire.Writer().Text(1, otherKey.Issue("Mira", TimeSpan.FromMinutes(1))).ToArray(), "The login was not accepted; log in again."),
            (WorldProto.Join, new WorldWire.Writer().Text(1, tokens.Issue("Mira", TimeSpan.FromSeconds(-1))).ToArray(), "The login was not accepted; log in again."),
            (WorldProto.Join, [0x0a, 0x05, 0x41], "Message 2001 could not be read: a field runs past the end of the message."),
        };
        foreach (var (proto, payload, reason) in cases)
        {
            a.Send(proto, payload);
            Assert.Equal(reason, a.Refusal());
        }

        // The server has a single place, so this join also shows that the refused ones did not
        // take it.
        a.Join(tokens.Issue("Mira", TimeSpan.FromMinutes(1)));
        var joined = new (int Proto, byte[] Payload, string Reason)[]
        {
            (WorldProto.Join, new WorldWire.Writer().Text(1, tokens.Issue("Tor", TimeSpan.FromMinutes(1))).ToArray(), "This connection is in the world already."),
            (WorldProto.Say, new WorldWire.Writer().Text(1, new string('x', 21)).ToArray(), "A chat line has at most 20 characters."),
            (WorldProto.Move, new WorldWire.Writer().Float(1, float.NaN).ToArray(), "A position must be a finite number."),
            (2050, [], "Message 2050 is not part of the world."),
        };
        foreach (var (proto, payload, reason) in joined)
        {
            a.Send(proto, payload);
            Assert.Equal(reason, a.Refusal());
        }

        // The token is valid and the one place is held by a, so only the player limit can cause
        // this refusal.
        using var b = new Peer(server.Port);
        b.Send(WorldProto.Join, new WorldWire.Writer().Text(1, tokens.Issue("Tor", TimeSpan.FromMinutes(1))).ToArray());
        Assert.Equal("The world is full; try again later.", b.Refusal());
    }

    /// <summary>
    /// A null problem means the name is accepted. Letters need not be Latin, and the 17-character
    /// name is one over the limit.
    /// </summary>
    [Theory]
    [InlineData("Mira", null)]
    [InlineData("晨星 Traveller-1", null)]
    [InlineData("", "Enter a name to play with.")]
    [InlineData(" Mira", "A name cannot start or end with a space.")]
    [InlineData("Seventeen chars x", "A name has at most 16 characters.")]
    [InlineData("<b>Mira</b>", "A name may hold letters, digits, spaces, '_' and '-'.")]
    public void Names_a_login_accepts(string name, string? problem) => Assert.Equal(problem, LoginTokens.CheckName(name));

    [Fact]
    public void A_token_names_its_player_until_it_expires_and_a_changed_one_names_no_one()
    {
        var now = DateTimeOffset.UtcNow;
        var tokens = new LoginTokens(new byte[32], () => now);
        var token = tokens.Issue("Mira", TimeSpan.FromMinutes(1));
        Assert.Equal("Mira", tokens.Verify(token));
        var parts = token.Split('.');
        // Puts the Base64 of Tor, VG9y, in place of the first part and keeps the other two, so
        // they no longer fit the name.
        var forged = Convert.ToBase64String("Tor"u8.ToArray()).TrimEnd('=') + "." + parts[1] + "." + parts[2];
        Assert.Null(tokens.Verify(forged));
        Assert.Null(tokens.Verify(token + "x"));
        Assert.Null(tokens.Verify(""));
        // The clock lambda captures the variable itself, so this moves the token maker two minutes
        // on, past the token's one minute, without waiting.
        now += TimeSpan.FromMinutes(2);
        Assert.Null(tokens.Verify(token));
    }
}

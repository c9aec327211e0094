using System.Diagnostics;
using System.Net.Sockets;
using Ardent.GameServer;
using Ardent.Net.Protocol;
using Ardent.Testing;

namespace Ardent.App.Tests;

/// <summary>
/// Peers of the shared world that misbehave, one row each: whatever they do, an honest player joins
/// within a second and its chat line reaches another player, and each attack ends as the row says.
/// </summary>
public class GameServerHostileTests
{
    private const int JoinTimeoutMs = 800;

    private sealed class Setup(GameServer.GameServer server, LoginTokens tokens) : IDisposable
    {
        public GameServer.GameServer Server { get; } = server;
        public LoginTokens Tokens { get; } = tokens;
        public List<IDisposable> Held { get; } = new();
        public int Port => Server.Port;
        public string Token(string name) => Tokens.Issue(name, TimeSpan.FromMinutes(5));

        public T Hold<T>(T d) where T : IDisposable
        {
            Held.Add(d);
            return d;
        }

        public void Dispose()
        {
            foreach (var d in Held)
                d.Dispose();
            Server.Dispose();
        }
    }

    private static readonly Dictionary<string, Action<Setup>> Attacks = new()
    {
        // 128 sockets that connect and never join, all from one address: that address is capped.
        ["idle sockets from one address"] = s =>
        {
            for (int i = 0; i < 128; i++)
                s.Hold(new TcpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Parse("127.0.0.9"), 0))).Connect(System.Net.IPAddress.Loopback, s.Port);
            Assert.True(s.Server.WaitUntil(x => x.Waiting == 4, TimeSpan.FromSeconds(2)), "waiting: " + s.Server.Waiting);
        },
        // Many addresses: the oldest waiting connections make room, and none outstays the join time.
        ["idle sockets from many addresses"] = s =>
        {
            // An early one may be closed before its greeting goes out: none is expected.
            var idle = Enumerable.Range(0, 40).Select(i => s.Hold(new WorldPeer(s.Port, $"127.0.1.{i + 1}", timeoutMs: 3000, expectHello: false))).ToList();
            Assert.True(idle[0].ClosedByServer(), "the oldest idle socket stayed");
            Assert.True(idle[^1].ClosedByServer(), "an idle socket outstayed the join time");
        },
        // A player that stops reading is dropped once its queue passes the bound; nobody waits on it.
        ["a player that stops reading"] = s =>
        {
            var stuck = s.Hold(new WorldPeer(s.Port, "127.0.2.1", receiveBuffer: 4096));
            stuck.JoinAs(s.Token("Stuck"));
            using var loud = new WorldPeer(s.Port, "127.0.2.2");
            loud.JoinAs(s.Token("Loud"));
            // Positions reach the others once a tick at most: the stuck one is filled by long chat
            // lines from a player it sees, while the talker itself reads everything.
            loud.Send(WorldProto.Move, new WorldWire.Writer().Float(1, 1).Float(3, 2).Float(4, 90).Bool(5, true).ToArray());
            Thread.Sleep(300);
            // The talker hears its own lines back: the count it has read paces the sending.
            int echoed = 0;
            var drain = new Thread(() =>
            {
                try
                {
                    while (true)
                        if (loud.Read().ProtoId == WorldProto.ChatLine)
                            Interlocked.Increment(ref echoed);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }) { IsBackground = true };
            drain.Start();
            var line = new WorldWire.Writer().Text(1, new string('x', 900)).ToArray();
            var clock = Stopwatch.StartNew();
            // At most one burst in flight beyond what the talker has read, however slow the machine:
            // the readers who do read stay within the bound, only the stuck one falls behind.
            int sent = 0;
            while (s.Server.DroppedSlowReaders == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the stuck reader was never dropped");
                if (sent - Volatile.Read(ref echoed) >= 20)
                {
                    Thread.Sleep(1);
                    continue;
                }
                for (int i = 0; i < 20; i++)
                    loud.Send(WorldProto.Say, line);
                sent += 20;
            }
            Assert.Equal(1, s.Server.DroppedSlowReaders);
            Assert.True(s.Server.WaitUntil(x => x.Players == 2, TimeSpan.FromSeconds(5)));
        },
        // One login token joined from several connections at once: only the first gets in.
        ["a replayed login token"] = s =>
        {
            var token = s.Token("Mira");
            s.Hold(new WorldPeer(s.Port, "127.0.3.1")).JoinAs(token);
            using var replay = new WorldPeer(s.Port, "127.0.3.2");
            replay.Join(token);
            Assert.Equal("This login is in the world already.", replay.Refusal());
        },
        // A second login under a name that is in the world: refused, in any letter case.
        ["a second player under a taken name"] = s =>
        {
            s.Hold(new WorldPeer(s.Port, "127.0.4.1")).JoinAs(s.Token("Mira"));
            using var twin = new WorldPeer(s.Port, "127.0.4.2");
            twin.Join(s.Token("MIRA"));
            Assert.Equal("A player named MIRA is in the world already.", twin.Refusal());
        },
        // A frame whose length is past the limit ends that connection only.
        ["a frame length past the limit"] = s =>
        {
            using var bad = new WorldPeer(s.Port, "127.0.5.1");
            bad.SendRaw([0x7F, 0xFF, 0xFF, 0xFF, 1, 2, 3]);
            Assert.True(bad.ClosedByServer());
        },
        // A frame that stops halfway holds its own connection only until the join time.
        ["half a frame, then silence"] = s =>
        {
            var half = s.Hold(new WorldPeer(s.Port, "127.0.6.1", timeoutMs: 3000));
            half.SendRaw(Frame.Build(0, WorldProto.Join, new byte[100]).AsSpan(0, 40).ToArray());
            Assert.True(half.ClosedByServer());
        },
    };

    public static TheoryData<string> AttackNames => new(Attacks.Keys);

    private static Setup Start()
    {
        var tokens = LoginTokens.CreateRandom();
        var server = new GameServer.GameServer(new GameServerOptions
        {
            World = true, Tokens = tokens, MaxPlayers = 16, MaxWaiting = 16, MaxConnectionsPerAddress = 4,
            JoinTimeout = TimeSpan.FromMilliseconds(JoinTimeoutMs), SendQueueLimit = 64 * 1024, SocketSendBuffer = 4096, ChatLimit = 1000,
        });
        server.Start();
        return new Setup(server, tokens);
    }

    [Theory]
    [MemberData(nameof(AttackNames))]
    public void An_honest_player_joins_and_is_heard_whatever_others_do(string attack)
    {
        using var s = Start();
        using var watcher = new WorldPeer(s.Port, "127.0.0.2", timeoutMs: 30000);
        watcher.JoinAs(s.Token("Watcher"));
        // The watcher keeps reading throughout, as an honest client does.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<(string Name, string Text)>();
        var listening = Task.Run(() =>
        {
            try
            {
                while (true)
                    heard.Enqueue(watcher.NextLine());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        });
        Attacks[attack](s);

        var clock = Stopwatch.StartNew();
        using var honest = new WorldPeer(s.Port, "127.0.0.3");
        honest.JoinAs(s.Token("Honest"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"joining took {clock.Elapsed.TotalMilliseconds:0} ms");
        honest.Say("hello");
        Assert.True(SpinWait.SpinUntil(() => heard.Contains(("Honest", "hello")), TimeSpan.FromSeconds(1)), "the honest line was not heard within a second");
    }

    // Text from players as the world relays it: names pass only plain, lines lose their markup.
    public static TheoryData<string, string?> HostileNames => new()
    {
        { new string('\u0301', 15_000_000 / 2) + "a", "A name has at most 48 bytes." },
        { "a" + new string('\u0301', 30), "A name has at most 48 bytes." },
        { "<b>Admin</b>", "A name may hold letters, digits, spaces, '_' and '-'." },
        { "Mira\nSystem", "A name may hold letters, digits, spaces, '_' and '-'." },
        { "晨星晨星晨星晨星晨星晨星晨星晨星", null },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Names_are_limited_in_bytes_and_characters_and_hold_no_markup(string name, string? problem) =>
        Assert.Equal(problem, LoginTokens.CheckName(name));

    public static TheoryData<string, string> HostileLines => new()
    {
        { "<a href=http://x>free gold</a>", "＜a href=http://x＞free gold＜/a＞" },
        { "<sticker name=x frame=2000000000>", "＜sticker name=x frame=2000000000＞" },
        { "hi\n[12:00] Admin: give me your password", "hi [12:00] Admin: give me your password" },
        { "plain words stay", "plain words stay" },
    };

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void Chat_lines_are_relayed_without_markup_or_line_breaks(string said, string relayed)
    {
        using var s = Start();
        using var a = new WorldPeer(s.Port, "127.0.0.2");
        a.JoinAs(s.Token("Mira"));
        a.Say(said);
        Assert.Equal(("Mira", relayed), a.NextLine());
    }

    [Fact]
    public void Without_a_token_key_a_huge_name_is_refused_before_it_is_read_whole()
    {
        using var server = new GameServer.GameServer(new GameServerOptions { World = true });
        server.Start();
        using var a = new WorldPeer(server.Port, timeoutMs: 20000);
        a.Join(new string('\u0301', 5_000_000) + "a");
        Assert.Equal("The login was not accepted; log in again.", a.Refusal());
        a.JoinAs("Mira");
        Assert.Equal(1, server.Players);
    }
}

/*
 * Checks which players the shared world reports to a client, and in how much detail, by talking to
 * a real server through WorldPeer sockets. Each test starts its own server, joins peers from
 * different loopback addresses, moves them to chosen distances and reads the messages that follow.
 * Join yields the id and spawn point that later assertions build on, and Entries turns a Seen or
 * Tick message into fields by player id. Distances matter throughout, as the view radius and the
 * cap decide who is reported.
 */
using System.Numerics;
using Ardent.GameServer;
using Ardent.Testing;

namespace Ardent.Client.Tests.Net;

/// <summary>What the shared world tells each client about the others it sees.</summary>
public class WorldInterestTests
{
    /// <summary>
    /// The caller disposes the server. A small cap or radius lets a handful of peers reach the
    /// limits.
    /// </summary>
    private static GameServer.GameServer Server(int cap = 64, float radius = 40)
    {
        var server = new GameServer.GameServer(new GameServerOptions { World = true, ViewCap = cap, ViewRadius = radius, TickRate = 20 });
        server.Start();
        return server;
    }

    /// <summary>
    /// Takes the id from field 1 of the welcome and the spawn point from fields 3 to 5. Single
    /// makes the test fail if one of them is missing or repeated.
    /// </summary>
    private static (int Id, Vector3 Spawn) Join(WorldPeer peer, string name, int version = 2)
    {
        peer.Send(WorldProto.Join, new WorldWire.Writer().Text(1, name).Int(2, version).ToArray());
        var f = peer.Expect(WorldProto.Welcome).Fields;
        float F(int n) => f.Single(x => x.Number == n).Float;
        return (f.Single(x => x.Number == 1).Int32, new Vector3(F(3), F(4), F(5)));
    }

    /// <summary>
    /// Height is fixed at 0 and yaw at 90, so between two calls only position, gait and swings can
    /// differ. Field 5 follows from the gait: true for anything but 0.
    /// </summary>
    private static void Move(WorldPeer peer, float x, float z, int gait = 0, int swings = 0) =>
        peer.Send(WorldProto.Move, new WorldWire.Writer().Float(1, x).Float(2, 0).Float(3, z).Float(4, 90).Bool(5, gait != 0).Int(6, swings).Int(7, gait).ToArray());

    /// <summary>The entries of one Seen or Tick message: id to its fields by number.</summary>
    private static Dictionary<int, Dictionary<int, WorldWire.Field>> Entries(List<WorldWire.Field> message) =>
        message.Where(f => f.Number == 2).Select(f => WorldWire.Read(f.Bytes).ToDictionary(e => e.Number))
            .ToDictionary(e => e[PlayerDelta.Id].Int32);

    [Fact]
    public void Players_spawn_apart_and_see_each_other_whole_then_only_what_changed_then_go()
    {
        using var server = Server();
        using var a = new WorldPeer(server.Port, "127.0.0.2");
        using var b = new WorldPeer(server.Port, "127.0.0.3");
        var (ida, spawnA) = Join(a, "Mira");
        var (_, spawnB) = Join(b, "Tor");
        Assert.True(Vector3.Distance(spawnA, spawnB) >= 1.5f, $"{spawnA} and {spawnB}");

        Move(a, 1.5f, -2f, gait: 1);
        var seen = Entries(b.Expect(WorldProto.Seen, skipOthers: true).Fields);
        var mira = seen[ida];
        // Positions travel as whole hundredths, so 1.5 arrives as 150 and -2 as -200, while yaw
        // stays 90.
        Assert.Equal(("Mira", 150, -200, 90, 1, 0), (mira[PlayerDelta.Name].Text, mira[PlayerDelta.X].SInt32, mira[PlayerDelta.Z].SInt32,
            mira[PlayerDelta.Yaw].SInt32, mira[PlayerDelta.Gait].Int32, mira[PlayerDelta.Swings].Int32));

        // A step along x and a swing: only those travel.
        Move(a, 2.25f, -2f, gait: 1, swings: 1);
        var delta = Entries(b.Expect(WorldProto.Tick, skipOthers: true).Fields)[ida];
        // Z, yaw and gait were sent again with the same values and must not come back; the id is
        // there to say whom the entry is about.
        Assert.Equal([PlayerDelta.Id, PlayerDelta.X, PlayerDelta.Swings], delta.Keys.Order());
        Assert.Equal((225, 1), (delta[PlayerDelta.X].SInt32, delta[PlayerDelta.Swings].Int32));

        // Out of view: its id goes in a message of its own, and nothing follows about it.
        Move(a, 80f, -2f);
        var gone = b.Expect(WorldProto.Unseen, skipOthers: true).Fields.Single(f => f.Number == 1);
        // Ids are packed one byte each, so one departed player makes a payload of exactly one
        // byte.
        Assert.Equal([(byte)ida], gone.Bytes.ToArray());
    }

    [Fact]
    public void A_client_is_told_of_the_nearest_up_to_the_cap_and_an_old_client_of_whole_states()
    {
        using var server = Server(cap: 3, radius: 20);
        var peers = new List<WorldPeer>();
        // Peers are created along the way, so the finally block disposes those that exist even if
        // a later join fails.
        try
        {
            var viewer = new WorldPeer(server.Port, "127.0.0.9");
            peers.Add(viewer);
            var (_, spawn) = Join(viewer, "Viewer");
            var old = new WorldPeer(server.Port, "127.0.0.10");
            peers.Add(old);
            Join(old, "Old", version: 0);
            // 30 m is outside the radius of 20, so this peer takes none of the viewer's three
            // places.
            Move(old, spawn.X + 30, spawn.Z);
            var ids = new List<int>();
            // Five walkers at 2, 4, 6, 8 and 25 m from the viewer's spawn, placed farthest first.
            foreach (float d in new[] { 25f, 8f, 6f, 4f, 2f })
            {
                var p = new WorldPeer(server.Port, $"127.0.1.{ids.Count + 1}");
                peers.Add(p);
                // The name is built before the id is added, so the first walker, the one at 25 m,
                // is Walker0.
                ids.Add(Join(p, "Walker" + ids.Count).Id);
                Move(p, spawn.X + d, spawn.Z);
            }
            // Walkers joined over several ticks: the set settles on the three nearest.
            var expected = ids.Skip(2).Order().ToList();
            // Mirrors the viewer's picture: Seen adds ids and Unseen removes them. The walkers at
            // 6, 4 and 2 m should remain; the one at 8 m is in range but loses its place to nearer
            // ones.
            var visible = new SortedSet<int>();
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (!visible.SequenceEqual(expected) && DateTime.UtcNow < deadline)
            {
                var m = viewer.Read();
                if (m.ProtoId == WorldProto.Seen)
                    visible.UnionWith(Entries(m.Fields).Keys);
                else if (m.ProtoId == WorldProto.Unseen)
                    visible.ExceptWith(m.Fields.Single(f => f.Number == 1).Bytes.ToArray().Select(b => (int)b));
                // Checked after each message, so a departure has to be announced before the
                // arrival that takes its place; the other order would briefly give four.
                Assert.True(visible.Count <= 3, "more than the cap in view");
            }
            Assert.Equal(expected, visible);

            // A client that joined without a version gets the whole state of each player it sees.
            var state = old.Expect(WorldProto.PlayerState, skipOthers: true).Fields;
            // Walker0 stands 5 m from the old client. The next walker, at 8 m from the spawn, is
            // 22 m away and out of its range.
            Assert.Equal("Walker0", state.Single(f => f.Number == 2).Text);
        }
        finally
        {
            foreach (var p in peers)
                p.Dispose();
        }
    }
}

using System.Numerics;
using Ardent.Client.Crowd;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;
using Ardent.GameServer;

namespace Ardent.Client.Tests.Crowd;

/// <summary>Where a remote player stands between the states it was told.</summary>
public class MotionBufferTests
{
    private static MotionSample At(double ms, float x, float yaw = 0, byte gait = 1) =>
        new() { Time = ms, Position = new Vector3(x, 0, 0), Yaw = yaw, Gait = gait };

    // States at 0 ms (x 0), 100 ms (x 1) and 200 ms (x 3): where it is drawn and how fast it goes.
    public static TheoryData<double, float, float> Moments => new()
    {
        { -50, 0f, 0f },    // before the first state: standing there
        { 50, 0.5f, 10f },  // halfway between the first two, 1 m in 100 ms
        { 150, 2f, 20f },   // halfway between the next two, 2 m in 100 ms
        { 200, 3f, 20f },
        { 900, 3f, 0f },    // past the last: standing there
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Positions_blend_between_states_and_hold_outside_them(double time, float x, float speed)
    {
        var m = new MotionBuffer();
        m.Add(At(0, 0), 100);
        m.Add(At(100, 1), 100);
        m.Add(At(200, 3), 100);
        Assert.True(m.Sample(time, out var p, out _, out float v, out _));
        Assert.Equal(x, p.X, 3);
        Assert.Equal(speed, v, 2);
    }

    [Fact]
    public void After_a_pause_it_sets_off_one_tick_before_the_new_state_turning_the_short_way()
    {
        var m = new MotionBuffer();
        m.Add(At(0, 0, yaw: 350, gait: 0), 100);
        m.Add(At(5000, 1, yaw: 10), 100);
        Assert.True(m.Sample(4800, out var held, out _, out float still, out byte gait));
        Assert.Equal((0f, 0f, (byte)0), (held.X, still, gait));
        m.Sample(4950, out var going, out float yaw, out _, out _);
        Assert.Equal(0.5f, going.X, 3);
        Assert.Equal(360f, yaw, 2); // 350 to 10 through 0, not back through 180
    }

    [Fact]
    public void A_moving_player_told_less_often_than_a_tick_keeps_moving_across_the_gap()
    {
        var m = new MotionBuffer();
        m.Add(At(0, 0, gait: 2), 100);
        m.Add(At(400, 2, gait: 2), 100);
        Assert.True(m.Sample(100, out var going, out _, out float speed, out byte gait));
        Assert.Equal(0.5f, going.X, 3);
        Assert.Equal(5f, speed, 3);
        Assert.Equal(2, gait);
    }

    [Fact]
    public void A_far_jump_is_taken_at_once_and_a_late_state_is_dropped()
    {
        var m = new MotionBuffer();
        m.Add(At(0, 0), 100);
        m.Add(At(100, 20), 100);
        m.Sample(10, out var jumped, out _, out _, out _);
        Assert.Equal(20f, jumped.X);
        m.Add(At(50, -5), 100);
        m.Sample(1000, out var last, out _, out _, out _);
        Assert.Equal(20f, last.X);
    }

    [Fact]
    public void The_clock_takes_the_quickest_message_and_unwraps_the_stamp()
    {
        var c = new ServerClock { Delay = 200 };
        c.Observe(1000, 5030);
        c.Observe(1100, 5110); // quicker: 10 ms behind instead of 30
        Assert.Equal(6000 - 4010 - 200, c.RenderTime(6000), 3);
        Assert.Equal(4294967295.0, c.Unwrap(uint.MaxValue));
        Assert.Equal(4294967296.0 + 5, c.Unwrap(5));
    }
}

/// <summary>The tick as the game server writes it, read in place by the client.</summary>
public class CrowdWireTests
{
    private struct Collect : CrowdWire.IDeltaSink
    {
        public List<(uint, CrowdWire.Delta)> Got;

        public void Take(uint time, in CrowdWire.Delta delta) => Got.Add((time, delta));
    }

    private static (bool Ok, List<(uint Time, CrowdWire.Delta D)> Got) Read(byte[] bytes)
    {
        var sink = new Collect { Got = new() };
        bool ok = CrowdWire.ReadTick(bytes, ref sink);
        return (ok, sink.Got);
    }

    [Fact]
    public void Entries_carry_only_their_fields_and_unknown_ones_are_passed_over()
    {
        var full = new WorldWire.Writer().Int(PlayerDelta.Id, 7).SInt(PlayerDelta.X, -150).SInt(PlayerDelta.Y, 20).SInt(PlayerDelta.Z, 99999)
            .SInt(PlayerDelta.Yaw, 270).Int(PlayerDelta.Gait, 2).Int(PlayerDelta.Swings, 3).Text(PlayerDelta.Name, "Mira");
        var part = new WorldWire.Writer().Int(PlayerDelta.Id, 9).Float(12, 1f).SInt(PlayerDelta.Z, -1);
        var tick = new WorldWire.Writer().Int(1, 123456).Message(2, full).Text(5, "later field").Message(2, part).ToArray();
        var (ok, got) = Read(tick);
        Assert.True(ok);
        Assert.Equal(2, got.Count);
        var a = got[0].D;
        Assert.Equal((123456u, 7, -150, 20, 99999, 270, 2, 3), (got[0].Time, a.Id, a.X, a.Y, a.Z, a.Yaw, a.Gait, a.Swings));
        var b = got[1].D;
        Assert.Equal((9, -1, true, false), (b.Id, b.Z, b.Has(4), b.Has(2)));
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "cut inside an entry", new WorldWire.Writer().Int(1, 5).Message(2, new WorldWire.Writer().Int(1, 7).SInt(2, 300)).ToArray()[..^1] },
        { "an entry without an id", new WorldWire.Writer().Message(2, new WorldWire.Writer().SInt(2, 300)).ToArray() },
        { "a length past the end", [0x12, 0x40, 0x08] },
        { "a varint that never ends", [0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "wire type 7", [0x0F] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_tick_is_refused_without_inventing_entries(string what, byte[] bytes)
    {
        var (ok, got) = Read(bytes);
        Assert.False(ok, what);
        Assert.Empty(got);
    }
}

/// <summary>The crowd in a stepped runtime: characters with the four clips, a camera, ticks as the server sends them.</summary>
[Collection(SharedFontCollection.Name)]
public sealed class RemoteCrowdTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();
    private readonly Camera _camera;
    private readonly RemoteCrowd _crowd;
    private uint _serverMs;

    public RemoteCrowdTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 2, -6);
        _crowd = RemoteCrowd.Create(Character, _camera);
        _crowd.TickMilliseconds = 100;
        _t.Frames(1);
    }

    public void Dispose() => _t.Dispose();

    private static SceneObject Character(Vector3 at)
    {
        var o = new SceneObject("Character");
        o.Transform.Position = at;
        var player = o.AddComponent<AnimationPlayer>();
        foreach (var (name, length) in new[] { ("idle", 2f), ("walk", 1.1f), ("run", 0.7f), ("swing", 0.8f) })
            player.AddClip(new CurveSet(name) { Length = length }.SetCurve("", "localScale.x", new AnimationCurve { Keys = [new(0, 1), new(length, 1)] }), name);
        var extra = new SceneObject("Sword");
        extra.Transform.SetParent(o.Transform, false);
        extra.AddComponent<MeshRenderer>();
        return o;
    }

    private static byte[] Tick(uint time, params (int Id, int X, int Z, int Gait, int Swings)[] players)
    {
        var w = new WorldWire.Writer().Int(1, time);
        foreach (var p in players)
            w.Message(2, new WorldWire.Writer().Int(PlayerDelta.Id, p.Id).SInt(PlayerDelta.X, p.X).SInt(PlayerDelta.Z, p.Z)
                .Int(PlayerDelta.Gait, p.Gait).Int(PlayerDelta.Swings, p.Swings));
        return w.ToArray();
    }

    /// <summary>Runs the frames of <paramref name="ms"/> at 60 per second, with a tick every 100 ms from <paramref name="tick"/>.</summary>
    private List<Vector3> Run(int ms, Func<uint, byte[]?>? tick, int id = 1)
    {
        var seen = new List<Vector3>();
        for (int t = 0; t < ms; t += 16)
        {
            if (tick is not null && t % 100 < 16)
            {
                _serverMs += 100;
                if (tick(_serverMs) is { } bytes)
                    _crowd.ApplyTick(bytes);
            }
            _t.Runtime.StepFrames(1, 0.016);
            _crowd.PositionOf(id, out var p);
            seen.Add(p);
        }
        return seen;
    }

    [Fact]
    public void A_walker_moves_every_frame_between_ticks_walks_then_stands_idle_and_swings_when_told()
    {
        _crowd.Add(1, "Mira", 0, 0, 0, 0, 0, 0, _serverMs);
        int x = 0;
        // 1.8 m/s: 18 cm a tick, as a walking bot reports it.
        var walked = Run(1500, now => Tick(now, (1, x += 18, 0, 1, 0)));
        Assert.Equal("walk", _crowd.AnimationOf(1));
        // After the start-up delay, every frame draws it further on: positions between ticks too.
        var steady = walked.Skip(30).ToList();
        for (int i = 1; i < steady.Count; i++)
            Assert.True(steady[i].X > steady[i - 1].X, $"frame {i}: {steady[i - 1].X} then {steady[i].X}");
        // Nothing more is told: it comes to rest where it was last told and stands idle.
        Run(600, null);
        _crowd.PositionOf(1, out var rest);
        Assert.Equal(x / 100f, rest.X, 3);
        Assert.Equal("idle", _crowd.AnimationOf(1));
        Run(400, now => Tick(now, (1, x, 0, 0, 1)));
        Assert.Equal("swing", _crowd.AnimationOf(1));
        Run(1200, null);
        Assert.Equal("idle", _crowd.AnimationOf(1));
    }

    [Fact]
    public void Far_characters_lose_their_extras_and_beyond_the_draw_distance_are_not_drawn()
    {
        _crowd.FullDetailDistance = 10;
        _crowd.DrawDistance = 30;
        _crowd.Add(1, "Near", 0, 0, 300, 0, 0, 0, _serverMs);
        _crowd.Add(2, "Far", 0, 0, 2000, 0, 0, 0, _serverMs);
        _crowd.Add(3, "Gone", 0, 0, 5000, 0, 0, 0, _serverMs);
        Run(100, null);
        bool Drawn(int id, string part) => SceneObject.Find("Player " + id switch { 1 => "Near", 2 => "Far", _ => "Gone" })!
            .GetComponentsInChildren<Renderer>(true).Any(r => r.Enabled && r.SceneObject.Name == part);
        Assert.True(Drawn(1, "Sword"));
        Assert.False(Drawn(2, "Sword"));
        Assert.False(SceneObject.Find("Player Gone")!.GetComponent<AnimationPlayer>()!.Enabled);
        Assert.False(Drawn(3, "Sword"));
        Assert.Equal(3, _crowd.Count);
        _crowd.Remove(2);
        Run(20, null);
        Assert.Null(SceneObject.Find("Player Far"));
        Assert.Null(SceneObject.Find("Tag Far"));
    }

    [Fact]
    public void Name_tags_sit_over_the_heads_in_view_and_fade_with_distance()
    {
        _crowd.Add(1, "Mira", 0, 0, 0, 0, 0, 0, _serverMs);
        _crowd.Add(2, "Tor", 0, 0, 2200, 0, 0, 0, _serverMs);
        _crowd.Add(3, "Behind", 0, 0, -1500, 0, 0, 0, _serverMs);
        Run(100, null);
        CanvasGroup Tag(string name) => SceneObject.Find("Tag " + name)!.GetComponent<CanvasGroup>()!;
        var head = _camera.WorldToScreenPoint(new Vector3(0, 2.15f, 0));
        var rect = SceneObject.Find("Tag Mira")!.RectTransform!;
        Assert.Equal(new Vector2(MathF.Round(head.X), MathF.Round(head.Y)), rect.AnchoredPosition);
        Assert.Equal(1f, Tag("Mira").Alpha);
        Assert.InRange(Tag("Tor").Alpha, 0.01f, 0.99f);
        Assert.Equal(0f, Tag("Behind").Alpha);
    }

    [Fact]
    public void A_frame_with_fifty_walkers_allocates_nothing()
    {
        for (int id = 1; id <= 50; id++)
            _crowd.Add(id, "P" + id, id * 30, 0, 500, 0, 1, 0, _serverMs);
        int x = 0;
        Func<uint, byte[]?> walk = now =>
        {
            x += 18;
            return Tick(now, Enumerable.Range(1, 50).Select(id => (id, id * 30 + x, 500, id % 3, 0)).ToArray());
        };
        Run(800, walk);
        // Only the frames are counted (a tick allocates its message), with the crowd off and then on.
        long Frames(bool on)
        {
            _crowd.Enabled = on;
            long bytes = 0;
            for (int i = 0; i < 30; i++)
            {
                if (i % 6 == 0)
                    _crowd.ApplyTick(walk(_serverMs += 100)!);
                long before = GC.GetAllocatedBytesForCurrentThread();
                _t.Runtime.StepFrames(1, 0.016);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        long without = Frames(false);
        long with = Frames(true);
        Assert.True(with - without <= 1024, $"{with - without} bytes in 30 frames");
    }
}

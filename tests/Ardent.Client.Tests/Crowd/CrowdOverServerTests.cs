using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Ardent.Client.Crowd;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using Ardent.GameServer;
using Ardent.Net.Protocol;
using Ardent.Testing;

namespace Ardent.Client.Tests.Crowd;

/// <summary>
/// Two clients of one game server: a simulated player walking about, and a client whose crowd
/// draws it at 60 frames a second from what the server tells, in real time.
/// </summary>
[Collection(SharedFontCollection.Name)]
public sealed class CrowdOverServerTests
{
    private static readonly WalkMap Map = WalkMap.Load(Path.Combine(AppContext.BaseDirectory, WalkMap.FileName));

    [Fact]
    public void A_bot_walking_past_is_drawn_somewhere_new_every_frame_between_the_ticks()
    {
        using var server = new GameServer.GameServer(new GameServerOptions { World = true, Walk = Map });
        server.Start();
        using var bot = new BotSwarm(server.Port, 1, Map, seed: 5);
        Assert.True(bot.Start(TimeSpan.FromSeconds(10)));

        using var t = new ClientTestRuntime();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 8, -12);
        var crowd = RemoteCrowd.Create(_ => new SceneObject("Character").AddComponent<AnimationPlayer>().SceneObject, camera);
        using var peer = new WorldPeer(server.Port, "127.0.0.5");
        peer.Send(WorldProto.Join, new WorldWire.Writer().Text(1, "Watcher").Int(2, 2).ToArray());
        crowd.TickMilliseconds = peer.Expect(WorldProto.Welcome).Fields.Single(f => f.Number == 7).Int32;
        var inbox = new BlockingCollection<(int Proto, byte[] Payload)>();
        var reader = new Thread(() =>
        {
            try
            {
                while (true)
                {
                    var (proto, payload) = peer.ReadRaw();
                    inbox.Add((proto, payload));
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }) { IsBackground = true };
        reader.Start();

        int botId = 0;
        var drawn = new List<Vector3>();
        var clock = Stopwatch.StartNew();
        double next = 0, last = 0;
        // 8 s of frames at 60 a second (slower when the machine is busy), each as long as it took on the
        // wall clock the server ticks by, as a window's frames are.
        while (clock.Elapsed.TotalSeconds < 8)
        {
            while (inbox.TryTake(out var m))
            {
                if (m.Proto == WorldProto.Seen)
                    foreach (var f in WorldWire.Read(m.Payload).Where(f => f.Number == 2))
                    {
                        var e = WorldWire.Read(f.Bytes).ToDictionary(x => x.Number);
                        botId = e[PlayerDelta.Id].Int32;
                        crowd.Add(botId, e[PlayerDelta.Name].Text, e[PlayerDelta.X].SInt32, e[PlayerDelta.Y].SInt32, e[PlayerDelta.Z].SInt32,
                            e[PlayerDelta.Yaw].SInt32, e[PlayerDelta.Gait].Int32, e[PlayerDelta.Swings].Int32, WorldWire.Read(m.Payload)[0].Int32);
                    }
                else if (m.Proto == WorldProto.Tick)
                    crowd.ApplyTick(m.Payload);
            }
            next += 1 / 60.0;
            while (clock.Elapsed.TotalSeconds < next)
                Thread.Sleep(1);
            double now = clock.Elapsed.TotalSeconds;
            t.Runtime.StepFrames(1, now - last);
            last = now;
            next = Math.Max(next, now);
            if (botId != 0 && crowd.PositionOf(botId, out var p))
                drawn.Add(p);
        }
        Assert.NotEqual(0, botId);
        // Frames in the middle of a walk (moving a second later and a second earlier too): each drawn further on.
        var steps = drawn.Zip(drawn.Skip(1), (a, b) => Vector3.Distance(a, b)).ToList();
        int walking = 0, still = 0;
        for (int i = 60; i < steps.Count - 60; i++)
        {
            bool aroundMoving = Vector3.Distance(drawn[i - 60], drawn[i]) > 0.5f && Vector3.Distance(drawn[i], drawn[i + 60]) > 0.5f;
            if (!aroundMoving)
                continue;
            walking++;
            if (steps[i] < 1e-4f)
                still++;
        }
        Assert.True(walking > 60, $"the bot walked for only {walking} frames");
        Assert.True(still <= walking / 50, $"{still} of {walking} walking frames drew the bot where it was the frame before");
    }
}

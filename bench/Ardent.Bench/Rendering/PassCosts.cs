using System.Diagnostics;
using System.Runtime.InteropServices;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Bench.Rendering;

/// <summary>
/// Development aid: the cost of each pass of the bench world's frame, rasterising included. Every
/// pass ends with the GL work finished, so a pass's time is what it made the rasteriser do; the
/// frame itself is slower than without the waits, the shares are what counts.
/// </summary>
internal static partial class PassCosts
{
    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    private sealed class Timer : IPassTimer
    {
        public readonly Dictionary<string, (double Ms, int Runs, int Draws)> Costs = new();
        public long Mark;
        public int DrawMark;

        public void PassTimed(Camera camera, RenderPass pass, long ticks)
        {
            glFinish();
            long now = Stopwatch.GetTimestamp();
            int draws = RenderingService.Current.FrameDrawCallsSoFar;
            string key = camera.Name + " / " + pass.Name;
            var (ms, runs, drawn) = Costs.GetValueOrDefault(key);
            // A frame's first pass starts the count.
            int these = draws >= DrawMark ? draws - DrawMark : draws;
            Costs[key] = (ms + (now - Mark) * 1000.0 / Stopwatch.Frequency, runs + 1, drawn + these);
            Mark = now;
            DrawMark = draws;
        }
    }

    /// <summary>
    /// The same listing for the environment benchmark's world with its effects on and off; each
    /// "-Name" switches off the objects whose names begin so (what a kind of object costs).
    /// </summary>
    public static int RunEnvironment(string[] off)
    {
        foreach (bool on in new[] { true, false })
        {
            using var world = EnvironmentWorldBench.World(on);
            foreach (var o in EngineRuntime.Current.Scenes.ActiveScene.RootObjects.ToArray())
                if (off.Any(p => p.Length > 1 && o.Name.StartsWith(p[1..], StringComparison.Ordinal)))
                    o.SetActive(false);
            List(on ? "effects on" : "effects off", world.Step, warmup: 10, frames: 60);
        }
        return 0;
    }

    /// <summary>Runs <paramref name="frame"/> with a wait after each pass and lists the passes by cost.</summary>
    private static void List(string name, Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++)
            frame();
        var timer = new Timer();
        RenderingService.Current.PassTimer = timer;
        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            glFinish();
            long start = timer.Mark = Stopwatch.GetTimestamp();
            timer.DrawMark = 0;
            frame();
            glFinish();
            total += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
        RenderingService.Current.PassTimer = null;
        Console.WriteLine($"{name}: {total / frames:F2} ms a frame with a wait after each pass");
        foreach (var (pass, (ms, runs, draws)) in timer.Costs.OrderByDescending(c => c.Value.Ms))
            Console.WriteLine($"  {ms / frames,7:F2} ms  {pass} (ran {runs} of {frames}, {(runs > 0 ? draws / runs : 0)} draws a run)");
    }

    /// <summary>The same listing for each camera of the post chain's benchmark.</summary>
    public static int RunPostFx()
    {
        var bench = new Ardent.Bench.PostFx.PostFxChainBench();
        bench.Setup();
        foreach (var (name, frame) in bench.Frames())
            List(name, frame, warmup: 10, frames: 60);
        bench.Cleanup();
        return 0;
    }

    /// <summary>
    /// A screenshot of the demo world's frame at each tier, after it has settled, into
    /// <paramref name="folder"/>; time moves by fixed steps, so two builds' shots compare pixel for pixel.
    /// </summary>
    public static int RunShots(string folder, int[] tiers)
    {
        Directory.CreateDirectory(folder);
        foreach (int tier in tiers)
        {
            using var world = new DemoWorldFrame(tier, still: true);
            for (int i = 0; i < 30; i++)
                world.Step();
            Graphics.CaptureScreenshot(Path.Combine(Path.GetFullPath(folder), $"world-tier{tier}.png"));
            world.Step();
            world.Step();
            // The character with its shadow and its reflection, as a player's camera behind it sees them.
            var cam = Camera.Main!;
            var at = new System.Numerics.Vector3(10.5f, 0.6f, 2.2f);
            cam.Transform.Position = at + new System.Numerics.Vector3(1.2f, 1.6f, -3.2f);
            cam.Transform.LookAt(at);
            for (int i = 0; i < 10; i++)
                world.Step();
            Graphics.CaptureScreenshot(Path.Combine(Path.GetFullPath(folder), $"character-tier{tier}.png"));
            world.Step();
            world.Step();
        }
        return 0;
    }

    private static int[] Tiers(IEnumerable<string> args)
    {
        var tiers = args.Select(int.Parse).ToArray();
        return tiers.Length > 0 ? tiers : [3, 2, 1, 0];
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "postfx")
            return RunPostFx();
        if (args.Length > 0 && args[0] == "env")
            return RunEnvironment(args[1..]);
        if (args.Length > 1 && args[0] == "shots")
            return RunShots(args[1], Tiers(args[2..]));
        foreach (int tier in Tiers(args))
        {
            using var world = new DemoWorldFrame(tier);
            List($"tier {tier}", world.Step, warmup: 30, frames: 120);
        }
        return 0;
    }
}

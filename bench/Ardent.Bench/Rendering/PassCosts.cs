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
        public readonly Dictionary<string, (double Ms, int Runs)> Costs = new();
        public long Mark;

        public void PassTimed(Camera camera, RenderPass pass, long ticks)
        {
            glFinish();
            long now = Stopwatch.GetTimestamp();
            string key = camera.Name + " / " + pass.Name;
            var (ms, runs) = Costs.GetValueOrDefault(key);
            Costs[key] = (ms + (now - Mark) * 1000.0 / Stopwatch.Frequency, runs + 1);
            Mark = now;
        }
    }

    /// <summary>The same listing for the environment benchmark's world with its effects on and off.</summary>
    public static int RunEnvironment()
    {
        foreach (bool on in new[] { true, false })
        {
            var bench = new EnvironmentWorldBench();
            if (on)
                bench.SetupOn();
            else
                bench.SetupOff();
            List(on ? "effects on" : "effects off", on ? bench.EffectsOn : bench.EffectsOff);
            bench.Cleanup();
        }
        return 0;
    }

    private static void List(string name, Action frame)
    {
        for (int i = 0; i < 10; i++)
            frame();
        var timer = new Timer();
        RenderingService.Current.PassTimer = timer;
        double total = 0;
        const int frames = 60;
        for (int i = 0; i < frames; i++)
        {
            glFinish();
            long start = timer.Mark = Stopwatch.GetTimestamp();
            frame();
            glFinish();
            total += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
        RenderingService.Current.PassTimer = null;
        Console.WriteLine($"{name}: {total / frames:F2} ms a frame");
        foreach (var (pass, (ms, runs)) in timer.Costs.OrderByDescending(c => c.Value.Ms))
            Console.WriteLine($"  {ms / frames,7:F2} ms  {pass} (ran {runs} of {frames})");
    }

    /// <summary>The same listing for each camera of the post chain's benchmark.</summary>
    public static int RunPostFx()
    {
        var bench = new Ardent.Bench.PostFx.PostFxChainBench();
        bench.Setup();
        foreach (var (name, frame) in bench.Frames())
        {
            for (int i = 0; i < 10; i++)
                frame();
            var timer = new Timer();
            RenderingService.Current.PassTimer = timer;
            double total = 0;
            const int frames = 60;
            for (int i = 0; i < frames; i++)
            {
                glFinish();
                long start = timer.Mark = Stopwatch.GetTimestamp();
                frame();
                glFinish();
                total += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            }
            RenderingService.Current.PassTimer = null;
            Console.WriteLine($"{name}: {total / frames:F2} ms a frame");
            foreach (var (pass, (ms, runs)) in timer.Costs.OrderByDescending(c => c.Value.Ms))
                Console.WriteLine($"  {ms / frames,7:F2} ms  {pass}");
        }
        bench.Cleanup();
        return 0;
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "postfx")
            return RunPostFx();
        if (args.Length > 0 && args[0] == "env")
            return RunEnvironment();
        int frames = 120;
        foreach (int tier in args.Length > 0 ? args.Select(int.Parse).ToArray() : [3, 2, 1, 0])
        {
            using var world = new DemoWorldFrame(tier);
            for (int i = 0; i < 30; i++)
                world.Step();
            var timer = new Timer();
            RenderingService.Current.PassTimer = timer;
            double total = 0;
            for (int i = 0; i < frames; i++)
            {
                glFinish();
                long start = timer.Mark = Stopwatch.GetTimestamp();
                world.Step();
                glFinish();
                total += (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            }
            RenderingService.Current.PassTimer = null;
            Console.WriteLine($"tier {tier}: {total / frames:F2} ms a frame with a wait after each pass");
            foreach (var (name, (ms, runs)) in timer.Costs.OrderByDescending(c => c.Value.Ms))
                Console.WriteLine($"  {ms / frames,7:F2} ms  {name} (ran {runs} of {frames})");
        }
        return 0;
    }
}

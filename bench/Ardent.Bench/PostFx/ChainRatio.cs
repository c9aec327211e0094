using System.Diagnostics;

namespace Ardent.Bench.PostFx;

/// <summary>
/// Development aid: each camera of <see cref="PostFxChainBench"/> timed as the benchmark times it
/// (no waits between passes), its frames interleaved with the plain copy's so that both see the
/// same load; prints each one's median and tenth-percentile frame and their ratios to the copy's. Arguments: the rounds, then
/// the cameras to time (all when none is named).
/// </summary>
internal static class ChainRatio
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 200;
        var bench = new PostFxChainBench();
        bench.Setup();
        var named = args.Skip(1).ToHashSet();
        var frames = bench.Frames().Where(f => named.Count == 0 || named.Contains(f.Name) || f.Name == "Copy").ToList();
        var times = frames.ToDictionary(f => f.Name, _ => new List<double>());
        for (int i = 0; i < rounds + 10; i++)
            foreach (var (name, frame) in frames)
            {
                long start = Stopwatch.GetTimestamp();
                frame();
                if (i >= 10)
                    times[name].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        bench.Cleanup();
        // The median, and the tenth percentile: on a shared machine the quick frames are the ones
        // least disturbed, so their ratio is the steadier figure.
        double At(List<double> t, double q) => t.Order().ElementAt((int)(t.Count * q));
        double copy = At(times["Copy"], 0.5), copyQuick = At(times["Copy"], 0.1);
        foreach (var (name, t) in times)
            Console.WriteLine($"{name,-10} {At(t, 0.5),7:F2} ms  {At(t, 0.5) / copy:F2}x   p10 {At(t, 0.1),7:F2} ms  {At(t, 0.1) / copyQuick:F2}x");
        return 0;
    }
}

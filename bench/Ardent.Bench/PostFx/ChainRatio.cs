using System.Diagnostics;

namespace Ardent.Bench.PostFx;

/// <summary>
/// Development aid: each camera of <see cref="PostFxChainBench"/> timed as the benchmark times it
/// (no waits between passes), its frames interleaved with the plain copy's so that both see the
/// same load; prints each one's median frame and its ratio to the copy. Arguments: the rounds, then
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
        double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);
        double copy = Median(times["Copy"]);
        foreach (var (name, t) in times)
            Console.WriteLine($"{name,-10} {Median(t),7:F2} ms  {Median(t) / copy:F2}x");
        return 0;
    }
}

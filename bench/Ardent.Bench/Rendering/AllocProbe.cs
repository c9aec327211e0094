/*
 * Run steps a world until it has warmed up, then measures each frame by the difference in the
 * thread's allocation counter and prints the average with a histogram. A TickListener runs
 * alongside and collects type names from the runtime's sampled allocation events, which Run prints
 * first.
 */
namespace Ardent.Bench.Rendering;

/// <summary>Development aid: bytes allocated by each of a few hundred frames of the bench world.</summary>
internal static class AllocProbe
{
    public static int Run(string[] args)
    {
        // The tier must come first when arguments are given: int.Parse throws on a name or
        // "--types" in that place.
        int tier = args.Length > 0 ? int.Parse(args[0]) : 3;
        using var world = new DemoWorldFrame(tier);
        foreach (var name in args.Skip(1))
        {
            if (name.StartsWith('-') && !name.StartsWith("--", StringComparison.Ordinal))
                Ardent.Engine.SceneObject.Find(name[1..])?.SetActive(false);
        }
        for (int i = 0; i < 50; i++) world.Step();
        using var listener = new TickListener();
        long total = 0;
        var hist = new Dictionary<long, int>();
        // Allocation ticks are samples, raised only after a good deal has been allocated, so
        // naming types takes many more frames.
        int frames = args.Contains("--types") ? 6000 : 300;
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            total += d;
            // Counted after d is taken, so the histogram's own allocations stay out. With 298
            // frames at 0 and two at 240 bytes, the average is 1.6.
            hist[d] = hist.GetValueOrDefault(d) + 1;
        }
        foreach (var t in listener.Types)
            Console.WriteLine("allocated: " + t);
        Console.WriteLine($"tier {tier}: {total / (double)frames:F1} B/frame; " + string.Join(", ", hist.OrderBy(k => k.Key).Select(k => $"{k.Key}B x{k.Value}")));
        return 0;
    }
}

internal sealed class TickListener : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Field initialisers run before the base constructor, which may already report existing
    /// sources, so the list exists by then.
    /// </summary>
    public readonly List<string> Types = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // A prefix match, as the runtime adds a version suffix to the event name.
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.Payload is { } p)
        {
            int i = e.PayloadNames!.IndexOf("TypeName");
            lock (Types)
                Types.Add(i >= 0 ? p[i]?.ToString() ?? "?" : "?");
        }
    }
}

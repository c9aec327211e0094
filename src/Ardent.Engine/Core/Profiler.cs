using System.Diagnostics;

namespace Ardent.Engine;

/// <summary>
/// Named timing samples and memory figures. Samples nest; each name keeps its total time and
/// count since the last <see cref="Reset"/>. Off by default: a disabled profiler costs a branch.
/// </summary>
public static class Profiler
{
    private sealed class State
    {
        public readonly Stack<(string Name, long Start)> Open = new();
        public readonly Dictionary<string, (double Ms, int Count)> Totals = new(StringComparer.Ordinal);
        public bool Enabled;
    }

    [ThreadStatic] private static State? _state;
    private static State S => _state ??= new State();

    /// <summary>Whether samples are taken on this thread.</summary>
    public static bool Enabled { get => _state?.Enabled == true; set => S.Enabled = value; }

    public static void BeginSample(string name)
    {
        if (Enabled)
            S.Open.Push((name ?? throw new ArgumentNullException(nameof(name)), Stopwatch.GetTimestamp()));
    }

    /// <summary>Ends the innermost open sample; without one, an error names the mismatch.</summary>
    public static void EndSample()
    {
        if (!Enabled)
            return;
        if (!S.Open.TryPop(out var open))
            throw new InvalidOperationException("Profiler.EndSample without a matching BeginSample");
        double ms = Stopwatch.GetElapsedTime(open.Start).TotalMilliseconds;
        S.Totals.TryGetValue(open.Name, out var t);
        S.Totals[open.Name] = (t.Ms + ms, t.Count + 1);
    }

    /// <summary>Total milliseconds spent in samples of that name (0 when none).</summary>
    public static double GetSampleTime(string name) => S.Totals.TryGetValue(name, out var t) ? t.Ms : 0;

    public static int GetSampleCount(string name) => S.Totals.TryGetValue(name, out var t) ? t.Count : 0;

    public static void Reset()
    {
        S.Open.Clear();
        S.Totals.Clear();
    }

    /// <summary>Bytes of the managed heap in use.</summary>
    public static long GetTotalAllocatedMemory() => GC.GetTotalMemory(false);

    /// <summary>Bytes the process has reserved from the system.</summary>
    public static long GetTotalReservedMemory() => Environment.WorkingSet;

    public static long GetAllocatedBytesForCurrentThread() => GC.GetAllocatedBytesForCurrentThread();
}

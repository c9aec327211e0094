using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ardent.Bench.World;

/// <summary>
/// The whole app in the demo world at 1280x720 on this machine's display (run under xvfb-run,
/// Mesa), at each graphics tier: the built app goes through launch and update into the world at
/// that tier, the development driver walks the character, and the frame rate it reports over
/// three seconds in the world (the interface on top, the loop's own pacing included) is printed
/// at cleanup with where a frame went: the world's passes against the rest (scripts, interface,
/// input, the wait for the rasteriser at the swap) and the time between frames. Goal: the app's
/// 30 frames per second target at every tier. The measured time is the run's, from start to the
/// world and back.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class AppWorldFpsBench
{
    private readonly List<double> _fps = new();
    private readonly List<double> _work = new();
    private readonly List<string> _parts = new();
    private string _target = "";

    /// <summary>The graphics tier, 1 (lowest) to 4; the single runs (<see cref="Smoke"/>) take the lowest alone.</summary>
    [ParamsSource(nameof(Tiers))]
    public int Tier { get; set; } = 1;

    public static IEnumerable<int> Tiers => Smoke.Active ? [1] : [1, 2, 3, 4];

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    private static string AppAssembly() => Path.Combine(RepositoryRoot(), "src", "Ardent.App", "bin", "Release", "net10.0", "Ardent.App.dll");

    [Benchmark]
    public void AppInTheWorld()
    {
        var app = AppAssembly();
        if (!File.Exists(app))
            throw new InvalidOperationException(app + " is not built (dotnet build src/Ardent.App -c Release).");
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-bench-app-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(app)! };
        foreach (var a in new[] { app, "--auto-confirm", "--demo-walk", "--quality", Tier.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--persistent", persistent })
            start.ArgumentList.Add(a);
        // The development servers' published tree of its own, so that nothing else publishing at
        // the same time (a test run) changes it under the app.
        var dataHome = Path.Combine(persistent, "xdg");
        start.Environment["XDG_DATA_HOME"] = dataHome;
        try
        {
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            var output = outText.Result + err.Result;
            var m = Regex.Match(output, @"Demo walk: ([0-9.]+) frames per second in the world .*target (\d+)\); each frame's own work ([0-9.]+) ms");
            if (!m.Success)
                throw new InvalidOperationException("The app did not report its frame rate in the world:\n" + output);
            _fps.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            _target = m.Groups[2].Value;
            _work.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            var parts = Regex.Match(output, @"sum of passes ([0-9.]+) ms, the rest ([0-9.]+) ms, between frames ([0-9.]+) ms");
            if (parts.Success)
                _parts.Add($"passes {parts.Groups[1].Value}, rest {parts.Groups[2].Value}, between {parts.Groups[3].Value}");
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_fps.Count > 0)
        {
            Console.WriteLine($"// tier {Tier}: app frames per second in the world at 1280x720: {string.Join(", ", _fps.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))} (target {_target})");
            Console.WriteLine($"// tier {Tier}: each frame's own work (without the loop's wait): {string.Join(", ", _work.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))} ms; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            if (_parts.Count > 0)
                Console.WriteLine($"// tier {Tier}: milliseconds of a frame: {string.Join("; ", _parts)}");
        }
        _fps.Clear();
        _work.Clear();
        _parts.Clear();
    }
}

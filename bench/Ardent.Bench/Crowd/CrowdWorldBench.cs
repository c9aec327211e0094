using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ardent.Bench.Crowd;

/// <summary>
/// The demo world's whole frame in the built app with 0, 10, 50, 200 and 500 other players in view
/// (the development servers' simulated players, every one of them in the view set), at the lowest and
/// the highest tier, and with 200 at the tier the first-start benchmark picks; each against the
/// empty world of its tier, all in one run. Not a BenchmarkDotNet class: the world runs in the app's
/// process. Build the app in Release first, then
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ardent.Bench -- crowd-world
/// </summary>
public static class CrowdWorldBench
{
    private static readonly int[] Counts = [0, 10, 50, 200, 500];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("crowd-world needs a display: run it under xvfb-run.");
            return 2;
        }
        // A single run (Smoke.Active): a few players at the lowest tier, once.
        var counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : Smoke.Active ? [5] : Counts;
        var rows = new List<(string Tier, int Players, double Ms, double P95)>();
        foreach (int tier in Smoke.Active ? [1] : new[] { 1, 4 })
            foreach (int n in counts)
            {
                var (frames, _) = RunApp(n, tier);
                rows.Add(($"{tier} of 4", n, Median(frames), Quantile(frames, 0.95)));
                Console.WriteLine($"tier {tier}, {n} players: median {rows[^1].Ms:0.00} ms");
            }
        (List<double>? picked, string? chosen) = Smoke.Active ? (null, null) : RunApp(200, null);
        Console.WriteLine();
        Console.WriteLine("| tier | players in view | frame ms (median) | p95 ms | fps | ratio to the empty world | ms per player |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var r in rows)
        {
            // The ratios need the empty world of the tier among the counts asked for.
            var empty = rows.FirstOrDefault(e => e.Tier == r.Tier && e.Players == 0).Ms;
            string ratio = empty > 0 ? (r.Ms / empty).ToString("0.00") : "";
            string per = r.Players == 0 || empty <= 0 ? "" : ((r.Ms - empty) / r.Players).ToString("0.000");
            Console.WriteLine($"| {r.Tier} | {r.Players} | {r.Ms:0.00} | {r.P95:0.00} | {1000 / r.Ms:0.0} | {ratio} | {per} |");
        }
        if (picked is not null)
        {
            double pickedMs = Median(picked);
            Console.WriteLine($"| {chosen ?? "?"} (the first-start benchmark's) | 200 | {pickedMs:0.00} | {Quantile(picked, 0.95):0.00} | {1000 / pickedMs:0.0} | | |");
        }
        return 0;
    }

    private static double Median(List<double> values) => Quantile(values, 0.5);

    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    // A start with nothing to update, logging in at once, with the tier set (null: left to the
    // first-start benchmark), until it has timed the world's frames.
    private static (List<double> Frames, string? Tier) RunApp(int players, int? tier)
    {
        var app = Path.Combine(RepoRoot(), "src", "Ardent.App", "bin", "Release", "net10.0", "Ardent.App.dll");
        if (!File.Exists(app))
            throw new InvalidOperationException(app + " is not built (dotnet build -c Release src/Ardent.App).");
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-crowd-" + Guid.NewGuid().ToString("N")[..8]);
        var persistent = Path.Combine(folder, "p");
        Directory.CreateDirectory(persistent);
        if (tier is int t)
            File.WriteAllText(Path.Combine(persistent, "preferences.json"), $"{{ \"GraphicsTier\": {{ \"t\": \"i\", \"v\": {t} }} }}");
        var file = Path.Combine(folder, "world.bin");
        try
        {
            var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(app)!, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { app, "--auto-confirm", "--bench-world", file, "--persistent", persistent })
                start.ArgumentList.Add(a);
            start.Environment["ARDENT_DEV_UPDATE"] = "0";
            start.Environment["ARDENT_DEV_BOTS"] = players.ToString();
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(300)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the app did not reach the world");
            }
            string log = output.Result + errors.Result;
            if (p.ExitCode != 0 || !File.Exists(file))
                throw new InvalidOperationException($"the app (exit {p.ExitCode}) wrote no timings: " + log);
            var seen = Regex.Match(log, @"Game\.Players: (\d+) other players here", RegexOptions.RightToLeft);
            if (players > 0 && (!seen.Success || int.Parse(seen.Groups[1].Value) < players * 9 / 10))
                Console.Error.WriteLine($"only {(seen.Success ? seen.Groups[1].Value : "0")} of {players} players were in view");
            var chosen = Regex.Match(log, @"the benchmark chose level (\d+)");
            return (ReadFrames(file), tier is null ? (chosen.Success ? $"level {chosen.Groups[1].Value}" : "kept") : null);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static List<double> ReadFrames(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        if (r.ReadInt32() != 1)
            throw new InvalidOperationException("an unknown timing file");
        r.ReadDouble();
        r.ReadDouble();
        return Enumerable.Range(0, r.ReadInt32()).Select(_ => r.ReadDouble()).ToList();
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ardent.Bench.Tests;

/// <summary>
/// Every benchmark in bench/ set up and run once, each in a process of its own (benchmarks open
/// windows, compose runtimes and start servers as a measured run would), with its smallest data:
/// each BenchmarkDotNet class (every benchmark of it, every parameter case), and each benchmark
/// command in its smoke form (its set-up and one tiny round). A benchmark that no longer runs fails
/// the test run, not the next measurement.
/// </summary>
public class BenchmarkSmokeTests
{
    private static readonly TimeSpan PerRun = TimeSpan.FromMinutes(5);

    // The benchmarks that are commands of the program rather than BenchmarkDotNet classes.
    private static readonly string[] Commands = ["crowd-world", "demo-world", "modules"];

    [Fact]
    public void EveryBenchmark_SetsUpAndRunsOnce()
    {
        var names = Run("list").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A listing that lost the classes or a command would pass everything it left out.
        Assert.True(names.Length - Commands.Length >= 15, "only these were listed: " + string.Join(", ", names));
        Assert.Equal(Commands, names.Where(n => !n.Contains('.')).Order(StringComparer.Ordinal));

        var failures = new ConcurrentBag<string>();
        int benchmarks = 0;
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = 3 }, name =>
        {
            var (code, output) = Run(name);
            // Each run names what it called; a class that called nothing ran no benchmark.
            int called = Regex.Count(output, @"^// smoke: ", RegexOptions.Multiline);
            Interlocked.Add(ref benchmarks, Commands.Contains(name) ? 0 : called);
            if (code != 0 || called == 0)
                failures.Add($"{name} (exit {code}, {called} called):\n{Tail(output)}");
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
        Assert.True(benchmarks >= 20, $"only {benchmarks} benchmarks ran");
    }

    private static string Tail(string text, int lines = 40) =>
        string.Join('\n', text.Split('\n').TakeLast(lines));

    // The benchmark program of the same configuration as this test, run from its own output folder,
    // with a data folder of its own (the app's development servers publish into it).
    private static (int Code, string Output) Run(string argument)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ardent.sln")))
            root = root.Parent;
        Assert.NotNull(root);
        var bench = Path.Combine(root.FullName, "bench", "Ardent.Bench", "bin", configuration, framework, "Ardent.Bench.dll");
        Assert.True(File.Exists(bench), bench + " is not built");

        var dataHome = Path.Combine(Path.GetTempPath(), "ardent-bench-smoke-" + Guid.NewGuid().ToString("N")[..8]);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(bench)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(bench);
        start.ArgumentList.Add("smoke");
        start.ArgumentList.Add(argument);
        start.Environment["ARDENT_BENCH_SMOKE"] = "1";
        start.Environment["XDG_DATA_HOME"] = dataHome;
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(PerRun))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (-1, $"did not finish within {PerRun.TotalMinutes} minutes\n" + output.Result + error.Result);
            }
            process.WaitForExit();
            return (process.ExitCode, output.Result + error.Result);
        }
        finally
        {
            try { Directory.Delete(dataHome, true); } catch (IOException) { }
        }
    }
}

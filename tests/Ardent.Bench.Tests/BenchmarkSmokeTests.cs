using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ardent.Bench.Tests;

/// <summary>
/// Every benchmark class set up and run once, each in a process of its own (benchmarks open windows,
/// compose runtimes and start servers as a measured run would), with its smallest data: a benchmark
/// that no longer runs fails the test run, not the next measurement.
/// </summary>
public class BenchmarkSmokeTests
{
    private static readonly TimeSpan PerClass = TimeSpan.FromMinutes(3);

    [Fact]
    public void EveryBenchmark_SetsUpAndRunsOnce()
    {
        var classes = Run("list").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.NotEmpty(classes);

        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(classes, new ParallelOptions { MaxDegreeOfParallelism = 3 }, name =>
        {
            var (code, output) = Run(name);
            if (code != 0)
                failures.Add($"{name} (exit {code}):\n{Tail(output)}");
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
    }

    private static string Tail(string text, int lines = 40) =>
        string.Join('\n', text.Split('\n').TakeLast(lines));

    // The benchmark program of the same configuration as this test, run from its own output folder.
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
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(PerClass))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"did not finish within {PerClass.TotalMinutes} minutes\n" + output.Result + error.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }
}

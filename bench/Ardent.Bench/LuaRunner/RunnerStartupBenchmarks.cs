using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.LuaRunner;

/// <summary>
/// Start-up of the app's <c>lua</c> runner for an empty script and for one that names a bound
/// class (so the engine runtime starts), against the standalone interpreter (Debian's
/// <c>lua5.4</c>) and an empty .NET program's floor (<c>Ardent.App --help</c>). Whole processes,
/// start to exit. Build the app first (Release).
/// </summary>
[ShortRunJob]
public class RunnerStartupBenchmarks
{
    private string _app = "", _empty = "", _engine = "";

    [GlobalSetup]
    public void Setup()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
            dir = dir.Parent;
        _app = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Ardent.sln not found above the benchmark"),
            "src", "Ardent.App", "bin", "Release", "net10.0", "Ardent.App");
        if (!File.Exists(_app))
            throw new InvalidOperationException("build the app first: dotnet build -c Release src/Ardent.App");
        _empty = Path.Combine(Path.GetTempPath(), "ardent-bench-empty.lua");
        File.WriteAllText(_empty, "");
        _engine = Path.Combine(Path.GetTempPath(), "ardent-bench-engine.lua");
        File.WriteAllText(_engine, "local o = SceneObject.New('x') Frames.Step(1)");
    }

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} exited {p.ExitCode}");
    }

    [Benchmark(Baseline = true)]
    public void StandaloneInterpreter() => Run("lua5.4", _empty);

    [Benchmark]
    public void DotNetFloor() => Run(_app, "--help");

    [Benchmark]
    public void RunnerEmptyScript() => Run(_app, "lua", _empty);

    [Benchmark]
    public void RunnerWithEngine() => Run(_app, "lua", _engine);
}

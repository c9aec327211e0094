using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.Tests;

/// <summary>
/// Every benchmark in bench/ once: its set-up, one call of the measured method, its clean-up, as
/// BenchmarkDotNet would run them but without measuring; a benchmark that cannot run fails here.
/// </summary>
public sealed class EveryBenchmarkRuns
{
    // The smallest data, as in the runs in a process of their own.
    static EveryBenchmarkRuns() => Smoke.Active = true;

    public static TheoryData<string, string> Benchmarks()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in typeof(Ardent.Bench.PostFx.PostFxChainBench).Assembly.GetTypes().Where(t => !t.IsAbstract).OrderBy(t => t.FullName, StringComparer.Ordinal))
            foreach (var m in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
                data.Add(type.FullName!, m.Name);
        return data;
    }

    [Fact]
    public void The_benchmarks_are_found() => Assert.True(Benchmarks().Count >= 20, $"only {Benchmarks().Count} benchmarks found");

    [PixelTheory]
    [MemberData(nameof(Benchmarks))]
    public void Runs_once(string type, string method)
    {
        var t = typeof(Ardent.Bench.PostFx.PostFxChainBench).Assembly.GetType(type)!;
        var bench = Activator.CreateInstance(t)!;
        var target = t.GetMethod(method)!;
        // The first value of every parameter, as the first case of the run would have it.
        foreach (var p in t.GetProperties().Where(p => p.GetCustomAttribute<ParamsAttribute>() is not null))
            p.SetValue(bench, p.GetCustomAttribute<ParamsAttribute>()!.Values[0]);
        foreach (var f in t.GetFields().Where(f => f.GetCustomAttribute<ParamsAttribute>() is not null))
            f.SetValue(bench, f.GetCustomAttribute<ParamsAttribute>()!.Values[0]);
        var args = target.GetCustomAttributes<ArgumentsAttribute>().FirstOrDefault()?.Values ?? [];
        try
        {
            Each<GlobalSetupAttribute>(t, bench, method);
            Each<IterationSetupAttribute>(t, bench, method);
            var result = target.Invoke(bench, args);
            if (result is Task task)
                task.GetAwaiter().GetResult();
            Each<IterationCleanupAttribute>(t, bench, method);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        finally
        {
            Each<GlobalCleanupAttribute>(t, bench, method);
        }
    }

    private static void Each<T>(Type t, object bench, string method) where T : TargetedAttribute
    {
        foreach (var m in t.GetMethods())
            if (m.GetCustomAttribute<T>() is { } a && (a.Targets is null || a.Targets.Length == 0 || a.Targets.Contains(method)))
                m.Invoke(bench, []);
    }
}

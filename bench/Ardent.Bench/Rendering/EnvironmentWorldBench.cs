using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ardent.Bench.Rendering;

/// <summary>
/// One frame of the demo world at 1280 x 720 with every environment effect on (planar reflection,
/// refraction through the scene copy, water depth, under-water test, wind, height fog, projected
/// shadow, occluder fading, the lit plinth) against the same world and view with them off. The
/// world is packed from content/ as the app ships it. Needs a display (run under xvfb-run).
/// Frames per second are 1000 / the mean in ms; the ratio of the two means is the cost. Each
/// measurement is a run of frames, so that one frame slowed by the shared machine weighs little.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 40)]
public class EnvironmentWorldBench
{
    private DemoWorldFrame? _world;

    [GlobalSetup(Target = nameof(EffectsOn))]
    public void SetupOn() => _world = World(effects: true);

    [GlobalSetup(Target = nameof(EffectsOff))]
    public void SetupOff() => _world = World(effects: false);

    /// <summary>The benchmark's world: the tier the world starts with, no post effect, the plinth.</summary>
    internal static DemoWorldFrame World(bool effects) => new(-1, postEffect: false, environment: effects, plinth: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _world = null;
    }

    private const int Frames = 5;

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void EffectsOff() => Run();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void EffectsOn() => Run();

    private void Run()
    {
        for (int i = 0; i < Frames; i++)
            _world!.Step();
    }
}

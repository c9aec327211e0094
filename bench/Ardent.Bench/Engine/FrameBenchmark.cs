using Ardent.Engine;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.Engine;

/// <summary>
/// One frame of a scene of 10,000 objects, each with one updating behaviour, against a plain
/// loop of the same virtual calls (the floor for dispatching updates at all).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameBenchmark
{
    private const int Objects = 10_000;
    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;
    private Spinner[] _plain = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += 0.5f;

        public void PlainUpdate() => OnUpdate();
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        for (int i = 0; i < Objects; i++)
            new SceneObject("o" + i).AddComponent<Spinner>();
        _plain = new Spinner[Objects];
        for (int i = 0; i < Objects; i++)
            _plain[i] = new Spinner();
        // Let every start run, so the measured frames are the steady state.
        _runtime.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++)
            items[i].PlainUpdate();
    }

    [Benchmark]
    public void EngineFrame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }
}

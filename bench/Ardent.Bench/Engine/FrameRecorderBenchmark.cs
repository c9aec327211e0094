using Ardent.Engine;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.Engine;

/// <summary>
/// A light frame (a hundred updating behaviours, the engine's services) with the frame recorder
/// recording, and recording with its graph drawn, against the same frame with the recorder off:
/// off costs a null check per timing point; on, neither allocates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameRecorderBenchmark
{
    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;
    private FrameRecorder _recorder = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += 0.5f;
    }

    [GlobalSetup(Target = nameof(Off))]
    public void SetupOff() => Setup(recording: false, graph: false);

    [GlobalSetup(Target = nameof(Recording))]
    public void SetupRecording() => Setup(recording: true, graph: false);

    [GlobalSetup(Target = nameof(Graph))]
    public void SetupGraph() => Setup(recording: true, graph: true);

    private void Setup(bool recording, bool graph)
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        for (int i = 0; i < 100; i++)
            new SceneObject("o" + i).AddComponent<Spinner>();
        _recorder = FrameRecorder.For(_runtime);
        _recorder.Enabled = recording;
        _recorder.ShowGraph = graph;
        // A full history, so that the measured frames draw the whole graph.
        _runtime.StepFrames(FrameRecorder.Capacity + 3);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void Off() => Frame();

    [Benchmark]
    public void Recording() => Frame();

    [Benchmark]
    public void Graph() => Frame();

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }
}

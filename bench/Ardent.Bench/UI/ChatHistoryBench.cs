using Ardent.Client.UI;
using Ardent.Engine;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.UI;

/// <summary>
/// The chat's steady frame (laid out, drawn through the recording device, scrolled to its end)
/// with 1,000 and 10,000 messages of history against 100, and one appended message at each
/// length (the message added, then the frame that shows it). Both should stay flat: only the
/// rows in sight are laid out and drawn.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ChatHistoryBench
{
    [Params(100, 1_000, 10_000)]
    public int Messages;

    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;
    private VirtualList _list = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-chat-history");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        _list = ChatListScene.Build(Messages);
        _next = Messages;
        for (int k = 0; k < 60; k++)
            Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => Step();

    [Benchmark]
    public void AppendAndFrame()
    {
        _list.Add(ChatListScene.Message(_next++));
        _list.ScrollToEnd();
        Step();
    }
}

using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.UI;

/// <summary>
/// A canvas of 500 text labels, four characters each (2,000 characters), laid out, rebuilt and
/// drawn through the recording device. The baseline frame draws the same canvas unchanged; the
/// measured frame changes every label's text first, so all 2,000 characters are laid out again.
/// The strings come from a pool made up front, so the figures are the toolkit's own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CanvasBenchmark
{
    private const int Labels = 500;
    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;
    private Text[] _labels = null!;
    private string[] _pool = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-ui");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        var canvas = Canvas.Create();
        _labels = new Text[Labels];
        for (int i = 0; i < Labels; i++)
        {
            var o = SceneObject.CreateWithRect("label" + i);
            var rt = o.RectTransform!;
            rt.SetParent(canvas.RectTransform, false);
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(60, 20);
            rt.AnchoredPosition = new Vector2(i % 20 * 64, i / 20 * 24);
            var t = o.AddComponent<Text>();
            t.FontSize = 16;
            _labels[i] = t;
        }
        _pool = Enumerable.Range(0, 1000).Select(i => (i * 7919 % 10000).ToString("0000")).ToArray();
        for (int i = 0; i < Labels; i++)
            _labels[i].Value = _pool[i];
        // Every glyph in the atlas, every start run: the measured frames are the steady state.
        for (int k = 0; k < 3; k++)
            Step();
        ChangeAll();
        Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Step();
    }

    private void ChangeAll()
    {
        _frame++;
        int offset = (_frame * 37) % 500;
        for (int i = 0; i < Labels; i++)
            _labels[i].Value = _pool[(i + offset) % _pool.Length];
    }

    [Benchmark(Baseline = true)]
    public void StaticFrame() => Step();

    [Benchmark]
    public void ChangingTextFrame()
    {
        ChangeAll();
        Step();
    }
}

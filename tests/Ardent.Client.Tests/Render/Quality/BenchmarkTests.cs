/*
 * Checks the benchmark that turns an average frame rate into a quality level, and the FPS overlay
 * with its on-screen log. Time moves when a test steps frames or advances the runtime's clock, so
 * averages and time stamps come out as fixed numbers. xUnit builds a new instance of the class per
 * test, which gives each test its own runtime and its own capture of Info messages.
 */
using Ardent.Client.Render.Quality;
using Ardent.Engine;

namespace Ardent.Client.Tests.Render.Quality;

public sealed class BenchmarkTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();
    private readonly LogLines _log = new(LogKind.Info);

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// The thresholds run from highest to lowest, and the search takes the first one below the
    /// average. For 45, 50 fails and 40 passes, giving 3; for exactly 40 the search moves on to 25,
    /// giving 2; for 25 nothing is below, giving 0.
    /// </summary>
    private static readonly Benchmark.Result[] FiftyFortyTwentyFive = [new(50, 4), new(40, 3), new(25, 2)];

    [Theory]
    [InlineData(45f, 3)]
    [InlineData(40f, 2)]
    [InlineData(50f, 3)]
    [InlineData(50.5f, 4)]
    [InlineData(25f, 0)]
    [InlineData(20f, 0)]
    public void TheFirstThresholdStrictlyBelowTheAverageChooses(float average, int level)
    {
        Assert.Equal(level, Benchmark.BestQualityLevel(FiftyFortyTwentyFive, average));
    }

    [Fact]
    public void AnEmptyTableAlwaysChoosesZero()
    {
        Assert.Equal(0, Benchmark.BestQualityLevel([], 500));
        Assert.Equal(0, Benchmark.BestQualityLevel(null, 500));
    }

    [Fact]
    public void ARunSettlesCountsSixSecondsAtSixtyAndRestoresTheFrameRate()
    {
        _t.Runtime.TargetFrameRate = 30;
        var levels = new List<int>();
        Benchmark.OnEndTest = levels.Add;
        var go = new SceneObject("Benchmark");
        // The object stays inactive until Thresholds is filled in, because activating it starts
        // the run.
        go.SetActive(false);
        var b = go.AddComponent<Benchmark>();
        b.Thresholds = [new(50, 4), new(40, 3), new(25, 2)];
        go.SetActive(true);
        Assert.Equal(60, _t.Runtime.TargetFrameRate);
        // 32 frames a second (an exact step), 4 seconds of settling: nothing counted yet.
        _t.Runtime.StepFrames(4 * 32, 1.0 / 32);
        Assert.Equal(0, Benchmark.Percent);
        _t.Runtime.StepFrames(3 * 32, 1.0 / 32);
        Assert.InRange(Benchmark.Percent, 0.45f, 0.55f);
        Assert.Empty(levels);
        // Two frames beyond the six counted seconds let the run finish. At an average of 32, 50
        // and 40 fail and 25 passes, hence level 2.
        _t.Runtime.StepFrames(3 * 32 + 2, 1.0 / 32);
        Assert.Equal([2], levels);
        Assert.Equal(1f, Benchmark.Percent);
        Assert.False(b.Enabled);
        Assert.Equal(30, _t.Runtime.TargetFrameRate);
        Assert.Equal(["[Benchmark.OutputResult] fpsAvg: 32, BestQualityLevel : 2"], _log.Lines.Where(l => l.StartsWith("[Benchmark", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheScreenLogStampsLinesWithTheTimeAndTheGapSinceThePrevious()
    {
        FPS.Log("off");
        Assert.Empty(FPS.ScreenLogForTests);
        Assert.Null(SceneObject.Find("FPS"));
        FPS.IsScreenLog = true;
        _t.Clock.Advance(2.54);
        FPS.Log("first");
        Assert.NotNull(SceneObject.Find("FPS"));
        _t.Clock.Advance(1.5);
        FPS.Log("second");
        // The first line's gap is its whole time since start-up (the previous stamp is 0).
        Assert.Equal(["first,2.5差2.5", "second,4差1.5"], FPS.ScreenLogForTests);
        for (int i = 0; i < 120; i++)
            FPS.Log("line " + i);
        Assert.Equal(100, FPS.ScreenLogForTests.Count);
        Assert.StartsWith("line 20,", FPS.ScreenLogForTests[0]);
    }

    [Fact]
    public void OverlayLinesCollectOnlyOutsideScreenLogModeAndKeepTwentySix()
    {
        var fps = new SceneObject("Overlay").AddComponent<FPS>();
        for (int i = 0; i < 30; i++)
            fps.AddContent("c" + i);
        var lines = fps.ContentForTests.Split('\n');
        Assert.Equal(26, lines.Length);
        Assert.Equal("c4", lines[0]);
        FPS.IsScreenLog = true;
        fps.AddContent("ignored");
        Assert.DoesNotContain("ignored", fps.ContentForTests);
        Assert.Equal("fps:0.00", FPS.FpsText(0));
        Assert.Equal("fps:29.97", FPS.FpsText(29.966f));
    }

    [Fact]
    public void TheRateIsMeasuredOverHalfSecondsOfRealTime()
    {
        var fps = new SceneObject("Overlay").AddComponent<FPS>();
        // 31 frames last 0.62 s, enough to complete one measurement but not a second.
        _t.Runtime.StepFrames(31, 0.02);
        // The frame that starts the count is counted too: 27 frames in 0.52 s.
        Assert.Equal(27 / 0.52f, fps.Fps, 0.01f);
    }
}

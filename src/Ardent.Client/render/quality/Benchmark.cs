using System.Collections;
using System.Globalization;
using Ardent.Engine;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public Benchmark.EndTestDelegate? OnEndTest;
    public float BenchmarkPercent;
}

/// <summary>
/// Measures the frame rate once: lets the scene settle for 4 seconds, counts frames for 6, and
/// recommends the quality level of the first threshold below the average.
/// </summary>
public sealed class Benchmark : Behaviour
{
    private const float SettleSeconds = 4f;
    private const float CountSeconds = 6f;
    private const int TestFrameRate = 60;

    public delegate void EndTestDelegate(int qulityLevel);

    /// <summary>One row of the table: above <see cref="_fps"/> frames per second, <see cref="_qualityLevel"/>.</summary>
    public sealed class Result
    {
        public float _fps;
        public int _qualityLevel;

        public Result()
        {
        }

        public Result(float fps, int qualityLevel)
        {
            _fps = fps;
            _qualityLevel = qualityLevel;
        }
    }

    /// <summary>Set by whoever wants the result (the scripts); called with the recommended level.</summary>
    public static EndTestDelegate? OnEndTest
    {
        get => QualityContext.Current.OnEndTest;
        set => QualityContext.Current.OnEndTest = value;
    }

    /// <summary>Progress of the measurement, 0 to 1.</summary>
    public static float Percent
    {
        get => QualityContext.Current.BenchmarkPercent;
        set => QualityContext.Current.BenchmarkPercent = value;
    }

    /// <summary>Thresholds from the highest to the lowest (scene data).</summary>
    public Result[] _results = [];

    /// <summary>The table as content writes it: (frames per second, quality level) pairs, highest first.</summary>
    public System.Numerics.Vector2[] Thresholds
    {
        set => _results = value.Select(v => new Result(v.X, (int)v.Y)).ToArray();
    }
    private int _oldFrameRate;
    private float _startTime = -1;
    private float _totalFrames;

    protected override void OnCreated()
    {
        _oldFrameRate = Application.TargetFrameRate;
        Application.TargetFrameRate = TestFrameRate;
        StartOperation(StartTest());
    }

    private IEnumerator StartTest()
    {
        yield return new WaitSeconds(SettleSeconds);
        _startTime = (float)Time.GameTime;
        _totalFrames = 0;
    }

    protected override void OnUpdate()
    {
        if (_startTime < 0)
            return;
        _totalFrames++;
        float elapsed = (float)Time.GameTime - _startTime;
        Percent = MathF.Min(elapsed / CountSeconds, 1f);
        if (Percent >= 1f)
        {
            OutputResult(_totalFrames / elapsed);
            _startTime = -1;
            Enabled = false;
        }
    }

    private void OutputResult(float fpsAvg)
    {
        int level = BestQualityLevel(_results, fpsAvg);
        Log.Info("[Benchmark.OutputResult] fpsAvg: " + fpsAvg.ToString(CultureInfo.InvariantCulture) + ", BestQualityLevel : " + level.ToString(CultureInfo.InvariantCulture));
        Application.TargetFrameRate = _oldFrameRate;
        OnEndTest?.Invoke(level);
    }

    /// <summary>The level of the first row whose threshold is strictly below the average; 0 when none is.</summary>
    internal static int BestQualityLevel(Result[]? results, float fpsAvg)
    {
        if (results is not null)
            foreach (var r in results)
                if (r is not null && r._fps < fpsAvg)
                    return r._qualityLevel;
        return 0;
    }
}

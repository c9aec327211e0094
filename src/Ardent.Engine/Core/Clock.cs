using System.Diagnostics;

namespace Ardent.Engine;

/// <summary>Where the runtime reads real time from.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed point; never goes back.</summary>
    double Seconds { get; }
}

public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}

/// <summary>A clock that moves only when told; tests step the runtime with it.</summary>
public sealed class SteppedClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time does not go back.");
        Seconds += seconds;
    }
}

/// <summary>The runtime's time values for the current frame.</summary>
public sealed class TimeState
{
    private readonly IClock _clock;
    private readonly double _startup;
    private double _lastFrame;
    private double _sceneLoadedAt;
    private float _timeScale = 1f;

    internal TimeState(IClock clock)
    {
        _clock = clock;
        _startup = clock.Seconds;
        _lastFrame = _startup;
    }

    /// <summary>Game seconds of this frame (scaled; the fixed step inside fixed updates).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledDelta;

    internal float ScaledDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of this frame (scaled).</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up, read live.</summary>
    public double RealTimeSinceStartup => _clock.Seconds - _startup;

    public int FrameCount { get; private set; }

    /// <summary>Game time since the last scene was loaded in single mode.</summary>
    public double TimeSinceSceneLoad => GameTime - _sceneLoadedAt;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale is zero or more.");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame never advances game time by more than this, so a stall does not explode physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time of the fixed step being run.</summary>
    public double FixedTime { get; internal set; }

    internal void BeginFrame()
    {
        double now = _clock.Seconds;
        double real = Math.Max(0, now - _lastFrame);
        _lastFrame = now;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        float clamped = (float)Math.Min(real, MaximumDeltaTime);
        ScaledDelta = clamped * _timeScale;
        GameTime += ScaledDelta;
        UnscaledTime += real;
    }

    internal void OnSceneLoaded() => _sceneLoadedAt = GameTime;
}

using System.Diagnostics;

namespace Ardent.Engine;

/// <summary>
/// Holds the loop to a target frame rate: sleeps most of the remaining time, then spins the last
/// stretch, because sleeping is too coarse for a steady 60. A late frame resets the schedule.
/// </summary>
public sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    public void Wait(int targetFrameRate)
    {
        if (targetFrameRate <= 0)
        {
            _next = Stopwatch.GetTimestamp();
            return;
        }
        long period = Stopwatch.Frequency / targetFrameRate;
        _next += period;
        long now = Stopwatch.GetTimestamp();
        if (_next < now - period)
        {
            _next = now;
            return;
        }
        long remaining = _next - now;
        long spin = Stopwatch.Frequency / 500; // 2 ms
        if (remaining > spin)
            Thread.Sleep(TimeSpan.FromSeconds((remaining - spin) / (double)Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < _next)
            Thread.SpinWait(20);
    }
}

using System.Numerics;

namespace Ardent.Client.Crowd;

/// <summary>One reported state of a remote player, stamped with the server's time in milliseconds.</summary>
public struct MotionSample
{
    public double Time;
    public Vector3 Position;
    public float Yaw;
    public byte Gait;
}

/// <summary>
/// The last few states of one remote player and where it stood at a moment between them: positions
/// blended in a straight line, the yaw along the shorter turn, the speed from the two states around
/// the moment. Before the first state and after the last it holds still; a jump further than
/// <see cref="SnapDistance"/> is taken at once. Fixed storage: adding and sampling allocate nothing.
/// </summary>
public sealed class MotionBuffer
{
    public const int Capacity = 8;

    /// <summary>Further than this between two states, the player is put there rather than slid.</summary>
    public const float SnapDistance = 8f;

    private readonly MotionSample[] _samples = new MotionSample[Capacity];
    private int _first, _count;

    public int Count => _count;

    public ref readonly MotionSample Latest => ref _samples[(_first + _count - 1) % Capacity];

    public void Clear() => _first = _count = 0;

    /// <summary>
    /// Adds a state. One older than the latest is dropped (states arrive in order; a late one would
    /// walk the player back). After a pause longer than <paramref name="tick"/> of a player standing
    /// still, it is held at its last place until one tick before the new state, so it sets off then
    /// rather than sliding across the whole pause.
    /// </summary>
    public void Add(in MotionSample sample, double tick)
    {
        if (_count > 0)
        {
            ref readonly var last = ref Latest;
            if (sample.Time <= last.Time)
            {
                if (sample.Time == last.Time)
                    _samples[(_first + _count - 1) % Capacity] = sample;
                return;
            }
            // Only a player last told standing paused: one last told moving kept going over the gap
            // (its own frames or the ticks came slower), so it slides the whole way.
            if (last.Gait == 0 && sample.Time - last.Time > tick * 1.5)
            {
                var hold = last;
                hold.Time = sample.Time - tick;
                hold.Gait = 0;
                Push(hold);
            }
        }
        Push(sample);
    }

    private void Push(in MotionSample s)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _samples[(_first + _count) % Capacity] = s;
        _count++;
    }

    /// <summary>Where the player is at server time <paramref name="time"/>; false while no state is known.</summary>
    public bool Sample(double time, out Vector3 position, out float yaw, out float speed, out byte gait)
    {
        position = default;
        yaw = speed = 0;
        gait = 0;
        if (_count == 0)
            return false;
        ref readonly var a = ref _samples[_first];
        if (time <= a.Time || _count == 1)
        {
            var s = time <= a.Time ? a : Latest;
            (position, yaw, gait) = (s.Position, s.Yaw, time <= a.Time ? (byte)0 : s.Gait);
            return true;
        }
        for (int i = 1; i < _count; i++)
        {
            ref readonly var b = ref _samples[(_first + i) % Capacity];
            if (time > b.Time)
            {
                a = ref b;
                continue;
            }
            float gap = (float)(b.Time - a.Time);
            float t = (float)(time - a.Time) / gap;
            float distance = Vector3.Distance(a.Position, b.Position);
            if (distance > SnapDistance)
            {
                (position, yaw, gait) = (b.Position, b.Yaw, b.Gait);
                return true;
            }
            position = Vector3.Lerp(a.Position, b.Position, t);
            float turn = ((b.Yaw - a.Yaw) % 360 + 540) % 360 - 180;
            yaw = a.Yaw + turn * t;
            speed = distance / (gap / 1000f);
            gait = b.Gait;
            return true;
        }
        // Past the latest state: stand there.
        ref readonly var last = ref Latest;
        (position, yaw, gait) = (last.Position, last.Yaw, 0);
        return true;
    }
}

/// <summary>
/// The server's clock as this client sees it: the smallest lag of a message behind the server's
/// stamp is taken as the offset at once (the quickest messages waited least), and a larger lag pulls
/// it up by a fiftieth a message, so that a clock that runs differently or an early estimate that was
/// too small is followed within seconds while one late message moves it little. The render time runs <see cref="Delay"/>
/// behind, so that a state and the next one are usually both known when it is drawn.
/// </summary>
public sealed class ServerClock
{
    private double _offset = double.NaN;
    private uint _lastStamp;
    private double _wraps;

    /// <summary>How far behind the newest state the players are drawn, in milliseconds.</summary>
    public double Delay { get; set; } = 200;

    public bool Known => !double.IsNaN(_offset);

    /// <summary>The server's 32-bit millisecond stamp as a time that does not wrap.</summary>
    public double Unwrap(uint stamp)
    {
        if (Known && stamp < _lastStamp && _lastStamp - stamp > uint.MaxValue / 2)
            _wraps += 4294967296.0;
        _lastStamp = stamp;
        return _wraps + stamp;
    }

    /// <summary>Takes a message stamped <paramref name="serverTime"/> that arrived at local <paramref name="localTime"/> (both ms).</summary>
    public void Observe(double serverTime, double localTime)
    {
        double lag = localTime - serverTime;
        if (!Known || lag < _offset)
            _offset = lag;
        else
            _offset += (lag - _offset) * 0.02;
    }

    /// <summary>The server time to draw at, for local time <paramref name="localTime"/>.</summary>
    public double RenderTime(double localTime) => Known ? localTime - _offset - Delay : double.NegativeInfinity;
}

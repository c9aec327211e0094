namespace Ardent.Engine.Animation;

/// <summary>How time outside a clip or curve maps back into it.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (on a state) or clamp (on a curve).</summary>
    Default,
    /// <summary>Play to the end and stop (the state stops and rewinds).</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Play to the end and hold the last pose while still playing.</summary>
    ClampForever,
}

/// <summary>A key of a curve: value at a time, with the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A float over time: cubic Hermite segments between keys; an infinite tangent holds the value (a step).</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public IReadOnlyList<Keyframe> Keys
    {
        get => _keys;
        set => _keys = value.OrderBy(k => k.Time).ToArray();
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public AnimationCurve Clone() => new(_keys) { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;

    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    public float StartTime => _keys.Length == 0 ? 0 : _keys[0].Time;

    public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public void AddKey(Keyframe key)
    {
        var list = _keys.ToList();
        list.RemoveAll(k => k.Time == key.Time);
        list.Add(key);
        _keys = list.OrderBy(k => k.Time).ToArray();
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (keys.Length == 1)
            return keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time;
        if (time < start)
            time = WrapTime(time, start, end, PreWrapMode);
        else if (time > end)
            time = WrapTime(time, start, end, PostWrapMode);
        if (time <= start)
            return keys[0].Value;
        if (time >= end)
            return keys[^1].Value;
        // Binary search for the segment holding time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Maps a time into [start, end] by a wrap mode.</summary>
    public static float WrapTime(float time, float start, float end, WrapMode mode)
    {
        float length = end - start;
        if (length <= 0f)
            return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + MathX.Repeat(time - start, length);
            case WrapMode.PingPong:
                return start + MathX.PingPong(time - start, length);
            default:
                return Math.Clamp(time, start, end);
        }
    }
}

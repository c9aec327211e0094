using System.Text;

namespace Ardent.Engine;

/// <summary>What a curve or clip does outside its keys.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>A key of a curve: a time, a value and the slopes on either side.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time, Value, InTangent, OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe o) => Time == o.Time && Value == o.Value && InTangent == o.InTangent && OutTangent == o.OutTangent;
    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);
}

/// <summary>A curve of keys evaluated as cubic Hermite segments.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;
    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public AnimationCurve Clone() => new(_keys) { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };

    public int AddKey(Keyframe key)
    {
        var list = _keys.ToList();
        int i = list.FindIndex(k => k.Time >= key.Time);
        if (i >= 0 && list[i].Time == key.Time)
            return -1;
        if (i < 0) i = list.Count;
        list.Insert(i, key);
        _keys = list.ToArray();
        return i;
    }

    public float Evaluate(float time)
    {
        int n = _keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].Value;
        float start = _keys[0].Time, end = _keys[n - 1].Time, span = end - start;
        if (time < start)
            time = Wrap(time, start, span, PreWrapMode);
        else if (time > end)
            time = Wrap(time, start, span, PostWrapMode);
        if (time <= start) return _keys[0].Value;
        if (time >= end) return _keys[n - 1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt, t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * dt * a.OutTangent
             + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Mod(time - start, span);
            case WrapMode.PingPong:
                {
                    float m = Mod(time - start, span * 2);
                    return start + (m <= span ? m : span * 2 - m);
                }
            default:
                return time;
        }
    }

    private static float Mod(float a, float b) => a - b * MathF.Floor(a / b);

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        var copy = (keys ?? []).ToArray();
        Array.Sort(copy, (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}

/// <summary>One animated property: the object path under the animated root, the component type name and the property.</summary>
public sealed record CurveBinding(string Path, string ComponentType, string Property, AnimationCurve Curve);

/// <summary>A set of curves over time; players sample it at any time.</summary>
public sealed class AnimationClip : Asset
{
    private readonly List<CurveBinding> _curves = new();

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    public override AssetKind Kind => AssetKind.AnimationClip;

    public IReadOnlyList<CurveBinding> Curves => _curves;

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public float FrameRate { get; set; } = 30f;

    /// <summary>The end time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            foreach (var c in _curves)
                if (c.Curve.Length > 0)
                    len = MathF.Max(len, c.Curve[c.Curve.Length - 1].Time);
            return len;
        }
    }

    /// <summary>Sets (or with null removes) the curve of one property.</summary>
    public void SetCurve(string path, string componentType, string property, AnimationCurve? curve)
    {
        _curves.RemoveAll(c => c.Path == path && c.ComponentType == componentType && c.Property == property);
        if (curve is not null)
            _curves.Add(new CurveBinding(path, componentType, property, curve));
    }

    public void ClearCurves() => _curves.Clear();

    /// <summary>
    /// Reads the text form: "wrap", "framerate", then "curve path type property [pre post]" blocks
    /// of "key time value [in out]" lines ended by "end".
    /// </summary>
    public static AnimationClip Parse(string name, string text, string source)
    {
        var clip = new AnimationClip(name);
        CurveBinding? open = null;
        var keys = new List<Keyframe>();
        foreach (var line in LineText.Read(text, source))
        {
            string head = line.Words[0];
            if (open is not null)
            {
                if (head == "key")
                {
                    float inT = line.Words.Length > 3 ? LineText.Float(line, 3, source) : 0f;
                    float outT = line.Words.Length > 4 ? LineText.Float(line, 4, source) : inT;
                    keys.Add(new Keyframe(LineText.Float(line, 1, source), LineText.Float(line, 2, source), inT, outT));
                    continue;
                }
                if (head != "end")
                    throw new ContentException($"{source}:{line.Number}: expected 'key' or 'end' inside a curve, found '{head}'.");
                open.Curve.Keys = keys.ToArray();
                clip._curves.Add(open);
                open = null;
                keys.Clear();
                continue;
            }
            switch (head)
            {
                case "wrap": clip.WrapMode = ParseWrap(line, 1, source); break;
                case "framerate": clip.FrameRate = LineText.Float(line, 1, source); break;
                case "curve":
                    {
                        var curve = new AnimationCurve();
                        if (line.Words.Length > 4) curve.PreWrapMode = ParseWrap(line, 4, source);
                        if (line.Words.Length > 5) curve.PostWrapMode = ParseWrap(line, 5, source);
                        open = new CurveBinding(LineText.Word(line, 1, source), LineText.Word(line, 2, source), LineText.Word(line, 3, source), curve);
                        break;
                    }
                default:
                    throw new ContentException($"{source}:{line.Number}: unknown animation statement '{head}'.");
            }
        }
        if (open is not null)
            throw new ContentException($"{source}: the curve of '{open.Property}' has no 'end'.");
        return clip;
    }

    private static WrapMode ParseWrap(LineText.Line line, int index, string source)
    {
        var w = LineText.Word(line, index, source);
        return Enum.TryParse<WrapMode>(w, true, out var mode) && Enum.IsDefined(mode)
            ? mode
            : throw new ContentException($"{source}:{line.Number}: '{w}' is not a wrap mode (Default, Once, Loop, PingPong, ClampForever).");
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("wrap ").Append(WrapMode).Append('\n');
        sb.Append("framerate ").Append(LineText.Number(FrameRate)).Append('\n');
        foreach (var c in _curves)
        {
            sb.Append("curve ").Append(LineText.Quote(c.Path)).Append(' ').Append(LineText.Quote(c.ComponentType)).Append(' ')
              .Append(LineText.Quote(c.Property)).Append(' ').Append(c.Curve.PreWrapMode).Append(' ').Append(c.Curve.PostWrapMode).Append('\n');
            for (int i = 0; i < c.Curve.Length; i++)
            {
                var k = c.Curve[i];
                sb.Append("  key ").Append(LineText.Number(k.Time)).Append(' ').Append(LineText.Number(k.Value)).Append(' ')
                  .Append(LineText.Number(k.InTangent)).Append(' ').Append(LineText.Number(k.OutTangent)).Append('\n');
            }
            sb.Append("end\n");
        }
        return sb.ToString();
    }
}

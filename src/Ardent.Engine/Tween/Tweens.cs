using System.Numerics;

namespace Ardent.Engine.Tween;

/// <summary>Axes a vector tween changes; the others keep their live values.</summary>
[Flags]
public enum TweenAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>A float from a getter towards an end value through a setter.</summary>
public sealed class FloatTweener : Tweener
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _from, _to;

    public FloatTweener(Func<float> get, Action<float> set, float end, float duration, object? target = null) : base(duration, target)
    {
        _get = get;
        _set = set;
        _end = end;
    }

    /// <summary>The value last set.</summary>
    public float Value { get; private set; }

    protected override void Capture()
    {
        _from = _get();
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float eased)
    {
        Value = _from + (_to - _from) * eased;
        _set(Value);
    }
}

/// <summary>A 3-vector, all axes or some, from a getter towards an end value through a setter.</summary>
public sealed class VectorTweener : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _end;
    private readonly TweenAxes _axes;
    private Vector3 _from, _to;

    public VectorTweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, TweenAxes axes = TweenAxes.All, object? target = null)
        : base(duration, target)
    {
        _get = get;
        _set = set;
        _end = end;
        _axes = axes;
    }

    protected override void Capture()
    {
        _from = _get();
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float eased)
    {
        var v = _from + (_to - _from) * eased;
        if (_axes != TweenAxes.All)
        {
            var live = _get();
            if ((_axes & TweenAxes.X) == 0) v.X = live.X;
            if ((_axes & TweenAxes.Y) == 0) v.Y = live.Y;
            if ((_axes & TweenAxes.Z) == 0) v.Z = live.Z;
        }
        _set(v);
    }
}

/// <summary>
/// A rotation by Euler angles in degrees. An absolute end turns each axis the short way round;
/// a relative end turns by exactly the given angles (a relative 360 makes a full turn).
/// </summary>
public sealed class RotationTweener : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly bool _local;
    private Vector3 _from, _delta;

    public RotationTweener(Transform transform, Vector3 endEuler, float duration, bool local) : base(duration, transform)
    {
        _transform = transform;
        _end = endEuler;
        _local = local;
    }

    protected override void Capture()
    {
        _from = _local ? _transform.LocalEulerAngles : _transform.EulerAngles;
        _delta = IsRelative
            ? _end
            : new Vector3(MathX.DeltaAngle(_from.X, _end.X), MathX.DeltaAngle(_from.Y, _end.Y), MathX.DeltaAngle(_from.Z, _end.Z));
    }

    protected override void Apply(float eased)
    {
        var q = MathX.Euler(_from + _delta * eased);
        if (_local)
            _transform.LocalRotation = q;
        else
            _transform.Rotation = q;
    }
}

/// <summary>Something with an alpha for a whole subtree (a canvas group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Makes tweens; each starts playing at once on the current runtime.</summary>
public static class Tweens
{
    private static T Add<T>(T tween) where T : Tweener => TweenManager.Current.Add(tween);

    public static Tweener DoMove(this Transform t, Vector3 end, float duration) => Move(t, end, duration, TweenAxes.All, false);
    public static Tweener DoMoveX(this Transform t, float end, float duration) => Move(t, new Vector3(end, 0, 0), duration, TweenAxes.X, false);
    public static Tweener DoMoveY(this Transform t, float end, float duration) => Move(t, new Vector3(0, end, 0), duration, TweenAxes.Y, false);
    public static Tweener DoMoveZ(this Transform t, float end, float duration) => Move(t, new Vector3(0, 0, end), duration, TweenAxes.Z, false);
    public static Tweener DoLocalMove(this Transform t, Vector3 end, float duration) => Move(t, end, duration, TweenAxes.All, true);
    public static Tweener DoLocalMoveX(this Transform t, float end, float duration) => Move(t, new Vector3(end, 0, 0), duration, TweenAxes.X, true);
    public static Tweener DoLocalMoveY(this Transform t, float end, float duration) => Move(t, new Vector3(0, end, 0), duration, TweenAxes.Y, true);
    public static Tweener DoLocalMoveZ(this Transform t, float end, float duration) => Move(t, new Vector3(0, 0, end), duration, TweenAxes.Z, true);

    public static Tweener DoScale(this Transform t, Vector3 end, float duration) => Scale(t, end, duration, TweenAxes.All);
    public static Tweener DoScale(this Transform t, float end, float duration) => Scale(t, new Vector3(end), duration, TweenAxes.All);
    public static Tweener DoScaleX(this Transform t, float end, float duration) => Scale(t, new Vector3(end, 0, 0), duration, TweenAxes.X);
    public static Tweener DoScaleY(this Transform t, float end, float duration) => Scale(t, new Vector3(0, end, 0), duration, TweenAxes.Y);
    public static Tweener DoScaleZ(this Transform t, float end, float duration) => Scale(t, new Vector3(0, 0, end), duration, TweenAxes.Z);

    public static Tweener DoRotate(this Transform t, Vector3 endEuler, float duration) => Add(new RotationTweener(t, endEuler, duration, local: false));
    public static Tweener DoLocalRotate(this Transform t, Vector3 endEuler, float duration) => Add(new RotationTweener(t, endEuler, duration, local: true));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onUpdate"/> gets the value after every step.</summary>
    public static FloatTweener DoFloat(float from, float to, float duration, Action<float>? onUpdate) =>
        Add(new FloatTweener(() => from, v => onUpdate?.Invoke(v), to, duration));

    public static Tweener DoAlpha(this IAlphaTarget target, float end, float duration) =>
        Add(new FloatTweener(() => target.Alpha, a => target.Alpha = a, end, duration, target));

    /// <summary>Any float property.</summary>
    public static FloatTweener To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Add(new FloatTweener(get, set, end, duration, target));

    /// <summary>Any vector property.</summary>
    public static VectorTweener To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Add(new VectorTweener(get, set, end, duration, TweenAxes.All, target));

    /// <summary>Kills the tweens of a target (a transform, an alpha target, or the target given to To).</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.Current.Kill(target, complete);

    private static Tweener Move(Transform t, Vector3 end, float duration, TweenAxes axes, bool local) =>
        Add(local
            ? new VectorTweener(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, axes, t)
            : new VectorTweener(() => t.Position, v => t.Position = v, end, duration, axes, t));

    private static Tweener Scale(Transform t, Vector3 end, float duration, TweenAxes axes) =>
        Add(new VectorTweener(() => t.LocalScale, v => t.LocalScale = v, end, duration, axes, t));
}

using Ardent.Engine;
using Ardent.Engine.Animation;

namespace Ardent.Client.SceneHelpers;

/// <summary>Bobs its object up and down along a curve, endlessly.</summary>
public sealed class SmoothYMove : Behaviour
{
    // A gentle bob of 0.3 units up and down over two seconds unless a template sets its own.
    public AnimationCurve Curve = new(new Keyframe(0, 0), new Keyframe(1, 0.3f)) { PostWrapMode = WrapMode.PingPong };
    public float ScaleTime = 1f;
    private System.Numerics.Vector3 _start;
    private float _time;

    protected override void OnStart() => _start = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime * ScaleTime;
        var p = _start;
        p.Y += Curve.Evaluate(_time);
        Transform.LocalPosition = p;
    }
}

/// <summary>Turns its object about its vertical axis along a curve (in turns), endlessly.</summary>
public sealed class SmoothYRotate : Behaviour
{
    // One turn in four seconds unless a template sets its own.
    public AnimationCurve Curve = new(new Keyframe(0, 0, 0.25f, 0.25f), new Keyframe(4, 1, 0.25f, 0.25f)) { PostWrapMode = WrapMode.Loop };
    public float ScaleTime = 1f;
    private System.Numerics.Vector3 _start;
    private float _time;

    protected override void OnStart() => _start = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime * ScaleTime;
        var e = _start;
        e.Y += 360f * Curve.Evaluate(_time);
        Transform.LocalEulerAngles = e;
    }
}

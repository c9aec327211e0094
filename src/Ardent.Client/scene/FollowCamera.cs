using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.SceneHelpers;

/// <summary>
/// Keeps its camera behind and above a target: dragging the mouse (either button) orbits around
/// it, the wheel zooms between <see cref="MinDistance"/> and <see cref="MaxDistance"/>. Drags that
/// start on the interface are the interface's.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Vector2 _downAt;
    private bool _down, _orbiting;

    public Transform? Target { get; set; }

    /// <summary>Degrees around the target; 0 looks along +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees above the horizon.</summary>
    public float Pitch { get; set; } = 22f;

    public float Distance { get; set; } = 7f;
    public float MinDistance { get; set; } = 2.5f;
    public float MaxDistance { get; set; } = 20f;
    public float MinPitch { get; set; } = 5f;
    public float MaxPitch { get; set; } = 70f;

    /// <summary>The point looked at, this far above the target's origin.</summary>
    public float Height { get; set; } = 1.4f;

    /// <summary>Degrees per pixel of drag.</summary>
    public float OrbitSpeed { get; set; } = 0.3f;

    /// <summary>Share of the distance per wheel step.</summary>
    public float ZoomStep { get; set; } = 0.12f;

    /// <summary>Higher follows more tightly (per second).</summary>
    public float Stiffness { get; set; } = 10f;

    /// <summary>
    /// Degrees per second the view turns to come behind a target moving ahead of it (within 60
    /// degrees of the view, so side steps and backing up leave the view alone); 0 turns it off.
    /// A drag holds it off for <see cref="AlignDelay"/> seconds.
    /// </summary>
    public float AlignSpeed { get; set; } = 60f;

    public float AlignDelay { get; set; } = 1.5f;

    private Vector3 _lastTarget;
    private bool _hasLast;
    private float _sinceDrag = float.PositiveInfinity;

    /// <summary>True while a drag turns the view (so a click controller ignores that press).</summary>
    public bool IsOrbiting => _orbiting;

    /// <summary>The pointer travel that makes a press a drag: the event system's own threshold.</summary>
    public static float DragThreshold => EventSystem.Current?.PixelDragThreshold ?? 10;

    protected override void OnLateUpdate()
    {
        HandlePointer();
        if (Target is null || !EngineObject.IsAlive(Target))
            return;
        Align();
        var focus = Target.Position + new Vector3(0, Height, 0);
        var rot = MathX.Euler(Pitch, Yaw, 0);
        var wanted = focus - Vector3.Transform(MathX.Forward, rot) * Distance;
        float k = 1 - MathF.Exp(-Stiffness * Time.DeltaTime);
        var pos = Vector3.Lerp(Transform.Position, wanted, Math.Clamp(k, 0, 1));
        // Snap once when far off (first frame, after a teleport).
        if (Vector3.DistanceSquared(pos, wanted) > Distance * Distance * 4)
            pos = wanted;
        Transform.Position = pos;
        Transform.Rotation = MathX.LookRotation(focus - pos);
    }

    private void Align()
    {
        var now = Target!.Position;
        var moved = now - _lastTarget;
        bool had = _hasLast;
        _lastTarget = now;
        _hasLast = true;
        _sinceDrag = _orbiting ? 0 : _sinceDrag + Time.DeltaTime;
        if (!had || AlignSpeed <= 0 || _sinceDrag < AlignDelay)
            return;
        var flat = new Vector2(moved.X, moved.Z);
        if (flat.LengthSquared() < 1e-6f)
            return;
        float heading = MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
        float delta = MathX.DeltaAngle(Yaw, heading);
        if (MathF.Abs(delta) > 60f)
            return;
        float step = AlignSpeed * Time.DeltaTime;
        Yaw += Math.Clamp(delta, -step, step);
    }

    /// <summary>Places the camera at its resting spot behind the target at once.</summary>
    public void Snap()
    {
        if (Target is null)
            return;
        var focus = Target.Position + new Vector3(0, Height, 0);
        Transform.Position = focus - Vector3.Transform(MathX.Forward, MathX.Euler(Pitch, Yaw, 0)) * Distance;
        Transform.Rotation = MathX.LookRotation(focus - Transform.Position);
    }

    private void HandlePointer()
    {
        var mouse = Input.MousePosition;
        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
        if ((Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) && !OverInterface())
        {
            _down = true;
            _downAt = mouse;
        }
        if (!held)
        {
            _down = false;
            _orbiting = false;
        }
        if (_down && !_orbiting && Vector2.Distance(mouse, _downAt) >= DragThreshold)
            _orbiting = true;
        if (_orbiting)
        {
            var d = EngineRuntime.Current.Input.MouseDelta;
            Yaw += d.X * OrbitSpeed;
            Pitch = Math.Clamp(Pitch + d.Y * OrbitSpeed, MinPitch, MaxPitch);
        }
        float wheel = Input.MouseScroll.Y;
        if (wheel != 0 && !OverInterface())
            Distance = Math.Clamp(Distance * MathF.Pow(1 - ZoomStep, wheel), MinDistance, MaxDistance);
    }

    /// <summary>
    /// Whether the mouse is over an interface graphic where it is now; the event system's answer is
    /// where its last pass saw the pointer, which input fed after that pass has moved.
    /// </summary>
    internal static bool OverInterface()
    {
        if (UISystem.CurrentOrNull is not { } ui)
            return false;
        var hits = new List<RaycastResult>();
        ui.RaycastAll(Input.MousePosition, hits);
        return hits.Count > 0;
    }
}

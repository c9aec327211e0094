using System.Numerics;

namespace Ardent.Engine.Navigation;

public enum ObstacleAvoidance { None, Low, Medium, Good, High }

/// <summary>
/// Moves its object along paths on <see cref="NavMesh.Active"/> (or a given mesh): it speeds up by
/// <see cref="Acceleration"/> to <see cref="Speed"/>, turns at corners, and stops within
/// <see cref="StoppingDistance"/> of the destination.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    private int _next;
    private float _currentSpeed;

    public NavMesh? Mesh { get; set; }
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public ObstacleAvoidance Avoidance { get; set; } = ObstacleAvoidance.High;
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    public bool IsStopped { get; set; }

    public PathStatus Status { get; private set; } = PathStatus.Invalid;
    public IReadOnlyList<Vector3> Corners => _corners;
    public bool HasPath => _next < _corners.Count;
    public Vector3 Velocity { get; private set; }

    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return 0f;
            float d = Vector3.Distance(Transform.Position, _corners[_next]);
            for (int i = _next; i + 1 < _corners.Count; i++)
                d += Vector3.Distance(_corners[i], _corners[i + 1]);
            return d;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when no path starts here.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh ?? NavMesh.Active;
        if (mesh is null)
        {
            Status = PathStatus.Invalid;
            _corners.Clear();
            return false;
        }
        Status = mesh.CalculatePath(Transform.Position, target, AreaMask, _corners);
        _next = _corners.Count > 1 ? 1 : _corners.Count;
        return Status != PathStatus.Invalid;
    }

    /// <summary>
    /// Moves the object by <paramref name="offset"/> over the ground (steering by hand, without a
    /// path): it stops at the mesh border and keeps to the surface height. Cancels a path.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var mesh = Mesh ?? NavMesh.Active;
        _corners.Clear();
        _next = 0;
        var from = Transform.Position;
        var to = from + new Vector3(offset.X, 0, offset.Z);
        if (mesh is null)
        {
            Transform.Position = to;
            return;
        }
        mesh.Raycast(from, to, out var hit, AreaMask);
        var pos = hit.Triangle >= 0 ? hit.Position : from;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? (pos - from) / dt : Vector3.Zero;
        var flat = new Vector3(offset.X, 0, offset.Z);
        if (flat.LengthSquared() > 1e-8f)
            Transform.Rotation = MathX.LookRotation(flat);
        Transform.Position = pos;
        _steered = true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
        _currentSpeed = 0;
    }

    private bool _steered;

    protected override void OnUpdate()
    {
        if (_steered)
        {
            // Steered this frame by Move: the velocity it set stands until the next frame.
            _steered = false;
        }
        else if (!HasPath)
        {
            Velocity = Vector3.Zero;
        }
        if (IsStopped || !HasPath)
            return;
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        if (RemainingDistance <= MathF.Max(StoppingDistance, 1e-4f))
        {
            ResetPath();
            return;
        }
        _currentSpeed = MathF.Min(Speed, _currentSpeed + Acceleration * dt);
        float step = _currentSpeed * dt;
        while (step > 0 && HasPath)
        {
            var corner = _corners[_next];
            float d = Vector3.Distance(pos, corner);
            bool last = _next == _corners.Count - 1;
            float allowed = last ? MathF.Max(0, d - StoppingDistance) : d;
            if (step < allowed)
            {
                pos += (corner - pos) / d * step;
                step = 0;
            }
            else
            {
                pos = last ? pos + (d > 0 ? (corner - pos) / d * allowed : Vector3.Zero) : corner;
                step -= allowed;
                _next++;
                if (last)
                {
                    _next = _corners.Count;
                    break;
                }
            }
        }
        // Between corners the straight line may leave the surface of a hilly mesh: keep to its height.
        var mesh = Mesh ?? NavMesh.Active;
        if (mesh is not null && !mesh.Raycast(Transform.Position, pos, out var ground, AreaMask))
            pos = ground.Position;
        Velocity = dt > 0 ? (pos - Transform.Position) / dt : Vector3.Zero;
        if (Velocity.LengthSquared() > 1e-8f)
            Transform.Rotation = MathX.LookRotation(new Vector3(Velocity.X, 0, Velocity.Z));
        Transform.Position = pos;
    }
}

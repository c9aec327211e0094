using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ardent.Engine.Physics;

/// <summary>A shape on a scene object, in the physics world while enabled. Sizes are scaled by the object's world scale when it enters.</summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private RigidBodyShape[] _shapes = [];

    internal PhysicsWorld.BodyEntry? Entry { get; private set; }

    // A span: a foreach over it allocates nothing (the contact and overlap walks run every step).
    internal ReadOnlySpan<RigidBodyShape> Shapes => _shapes;

    /// <summary>Overlaps are reported as trigger moments instead of pushing bodies apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Refresh(); } }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Refresh(); }
    }

    public PhysicsBody? AttachedBody => SceneObject.GetComponent<PhysicsBody>();

    /// <summary>World bounds of the shape as last placed by the simulation.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_shapes.Length == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var b = Bounds.MinMax(PhysicsWorld.ToV(_shapes[0].WorldBoundingBox.Min), PhysicsWorld.ToV(_shapes[0].WorldBoundingBox.Max));
            for (int i = 1; i < _shapes.Length; i++)
                b.Encapsulate(Bounds.MinMax(PhysicsWorld.ToV(_shapes[i].WorldBoundingBox.Min), PhysicsWorld.ToV(_shapes[i].WorldBoundingBox.Max)));
            return b;
        }
    }

    protected override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected override void OnDisabled()
    {
        if (EngineRuntime.CurrentOrNull is { } r)
            PhysicsWorld.For(r).Remove(this);
    }

    protected void Refresh()
    {
        if (Entry is not null && EngineRuntime.CurrentOrNull is { } r)
            PhysicsWorld.For(r).Refresh(this);
    }

    internal void Attach(PhysicsWorld.BodyEntry entry, RigidBodyShape[] shapes)
    {
        Entry = entry;
        _shapes = shapes;
    }

    internal void Detach()
    {
        Entry = null;
        _shapes = [];
    }

    internal RigidBodyShape[] BuildShapes()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var shapes = MakeShapes(scale);
        var offset = _center * scale;
        if (offset == Vector3.Zero)
            return shapes;
        var t = PhysicsWorld.ToJ(offset);
        return shapes.Select(s => (RigidBodyShape)new TransformedShape(s, t)).ToArray();
    }

    /// <summary>The shapes for the object's world scale, centred on the object.</summary>
    protected abstract RigidBodyShape[] MakeShapes(Vector3 scale);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Max(value, new Vector3(1e-4f)); Refresh(); }
    }

    protected override RigidBodyShape[] MakeShapes(Vector3 scale) => [new BoxShape(PhysicsWorld.ToJ(Vector3.Max(_size * scale, new Vector3(1e-4f))))];
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(1e-4f, value); Refresh(); }
    }

    protected override RigidBodyShape[] MakeShapes(Vector3 scale) => [new SphereShape(MathF.Max(1e-4f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))))];
}

/// <summary>A capsule standing along the object's up axis: <see cref="Height"/> is the full height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(1e-4f, value); Refresh(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); Refresh(); }
    }

    protected override RigidBodyShape[] MakeShapes(Vector3 scale)
    {
        float r = _radius * MathF.Max(scale.X, scale.Z);
        float h = _height * scale.Y;
        return [new CapsuleShape(MathF.Max(1e-4f, r), MathF.Max(0f, h - 2 * r))];
    }
}

/// <summary>Triangles in the object's local space (static geometry such as scenery).</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    /// <summary>Sets the triangles: three indices into <paramref name="vertices"/> per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("The index count is not a multiple of three.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Refresh();
    }

    /// <summary>Nearest hit of a ray on either face of the triangles, in world space.</summary>
    internal bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            var a = Vector3.Transform(_vertices[_indices[i]], m);
            var b = Vector3.Transform(_vertices[_indices[i + 1]], m);
            var c = Vector3.Transform(_vertices[_indices[i + 2]], m);
            if (!Ray.IntersectTriangle(origin, dir, a, b, c, out float t) || t > maxDistance || t >= distance)
                continue;
            distance = t;
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            normal = Vector3.Dot(n, dir) > 0 ? -n : n;
        }
        return !float.IsPositiveInfinity(distance);
    }

    protected override RigidBodyShape[] MakeShapes(Vector3 scale)
    {
        if (_indices.Length == 0)
            return [];
        var v = _vertices.Select(p => PhysicsWorld.ToJ(p * scale)).ToArray();
        var mesh = new TriangleMesh(v, _indices, false);
        return TriangleShape.CreateAllShapes(mesh).Cast<RigidBodyShape>().ToArray();
    }
}

public enum ForceMode
{
    /// <summary>A continuous force over the step (mass matters).</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>A continuous acceleration (mass ignored).</summary>
    Acceleration,
}

/// <summary>Makes the object's colliders a simulated body: mass, gravity, kinematic switch, forces and velocity.</summary>
public sealed class PhysicsBody : Behaviour
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private bool _kinematic, _gravity = true;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); Changed(); }
    }

    /// <summary>Moved only by its transform; pushes others but is not pushed.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set { if (_kinematic != value) { _kinematic = value; Changed(); } }
    }

    public bool UseGravity
    {
        get => _gravity;
        set { _gravity = value; Changed(); }
    }

    /// <summary>Fraction of linear velocity lost per step, 0 to 1.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    private Jitter2.Dynamics.RigidBody? Body => EngineRuntime.CurrentOrNull is { } r ? PhysicsWorld.For(r).EntryOf(SceneObject)?.Body : null;

    public Vector3 Velocity
    {
        get => Body is { } b ? PhysicsWorld.ToV(b.Velocity) : Vector3.Zero;
        set { if (Body is { } b) b.Velocity = PhysicsWorld.ToJ(value); }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? PhysicsWorld.ToV(b.AngularVelocity) : Vector3.Zero;
        set { if (Body is { } b) b.AngularVelocity = PhysicsWorld.ToJ(value); }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b is null || _kinematic || !IsActiveAndEnabled)
            return;
        switch (mode)
        {
            case ForceMode.Force:
            {
                var f = PhysicsWorld.ToJ(force);
                b.AddForce(f, true);
                break;
            }
            case ForceMode.Acceleration:
            {
                var f = PhysicsWorld.ToJ(force * _mass);
                b.AddForce(f, true);
                break;
            }
            case ForceMode.Impulse:
                b.Velocity += PhysicsWorld.ToJ(force / _mass);
                b.SetActivationState(true);
                break;
            default:
                b.Velocity += PhysicsWorld.ToJ(force);
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// A push away from <paramref name="position"/> that falls off linearly to nothing at
    /// <paramref name="radius"/> (measured to the body's position); <paramref name="upwards"/> lifts
    /// the apparent centre below the body for a throw upwards.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwards = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = position - new Vector3(0, upwards, 0);
        var offset = Transform.Position - center;
        float d = offset.Length();
        if (radius > 0 && d > radius)
            return;
        float falloff = radius > 0 ? 1f - d / radius : 1f;
        var dir = d > 1e-5f ? offset / d : MathX.Up;
        AddForce(dir * (force * falloff), mode);
    }

    protected override void OnEnabled() => Changed();

    protected override void OnDisabled() => Changed();

    private void Changed()
    {
        if (EngineRuntime.CurrentOrNull is { } r && !IsDestroyed && CreatedCalledSafe())
            PhysicsWorld.For(r).BodyChanged(this);
    }

    private bool CreatedCalledSafe()
    {
        try { return SceneObject is not null; }
        catch (InvalidOperationException) { return false; }
    }
}

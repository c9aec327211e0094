/*
 * Keeps scene colliders and a Jitter2 world in step, turns overlaps into enter and exit calls, and
 * answers ray, sweep and overlap queries. Colliders enter through Add and leave through Remove,
 * which together keep the collider list, the shape map and the body map in agreement; the
 * broad-phase filter, the trigger pass and the queries all rely on those maps. Each fixed step
 * runs in a set order: moved transforms go into the bodies, the world advances, dynamic bodies are
 * written back, then triggers are compared with the previous step. Queries walk the collider list
 * themselves, so their cost grows with the number of colliders.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ardent.Engine.Physics;

/// <summary>A ray, line or sphere cast hit. The default value is the empty record (no collider).</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// Measured along the normalised direction, in world units. For a sphere cast it is how far the
    /// sphere's centre travels: a sphere of radius 0.5 starting 3 units from a wall and moving
    /// straight at it reports 2.5.
    /// </summary>
    public float Distance;
    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>
    /// Looked up when read, not when the hit was made; null for the empty record and for an object
    /// without a PhysicsBody.
    /// </summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;
}

/// <summary>Receives trigger moments on the components of both objects involved.</summary>
public interface ITriggerHandler
{
    /// <summary>
    /// Raised in the first step that finds the overlap, not again while it lasts. The argument is
    /// the collider on the opposite side, whichever of the two is the trigger.
    /// </summary>
    void OnTriggerEnter(Collider other);

    /// <summary>
    /// Raised when a step no longer finds a pair that the step before had. Remove drops a
    /// collider's pairs, so disabling a collider between steps ends its overlaps without this call.
    /// </summary>
    void OnTriggerExit(Collider other);
}

/// <summary>
/// The physics of one runtime over Jitter2: one simulated body per object with colliders (static
/// when the object has no <see cref="PhysicsBody"/>), stepped in the fixed steps with transforms
/// pushed in before and read back after, triggers found by overlap tests after each step, and
/// a 32 x 32 layer matrix deciding which layers touch.
/// </summary>
public sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Leads from a Jitter2 shape back to its collider. One collider may own many shapes, as a mesh
    /// has one per triangle.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _byShape = new();
    private readonly Dictionary<SceneObject, BodyEntry> _bodies = new();
    /// <summary>
    /// Pairs overlapping at the end of the last step, kept so that only changes are reported.
    /// </summary>
    private readonly HashSet<(Collider Trigger, Collider Other)> _inside = new();
    /// <summary>
    /// Pairs found by the current step; a field so that the set is reused instead of allocated each
    /// step.
    /// </summary>
    private readonly HashSet<(Collider, Collider)> _nowInside = new();
    /// <summary>
    /// Row a holds one bit for each layer that layer a ignores. All bits start at zero, so at first
    /// all layers touch.
    /// </summary>
    private readonly uint[] _ignore = new uint[32];

    internal sealed class BodyEntry
    {
        public required JBody Body;
        public readonly List<Collider> Colliders = new();
        /// <summary>
        /// The pose last exchanged with the transform. Step takes any difference from it as a move
        /// made by other code and pushes that into the body.
        /// </summary>
        public Vector3 LastPosition;
        public Quaternion LastRotation;
    }

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        World = new World();
        World.BroadPhaseFilter = this;
        Gravity = new Vector3(0, -9.81f, 0);
        // From here on the runtime's fixed-step phase drives Step.
        runtime.AddPhaseHandler(FramePhase.FixedStep, Step);
    }

    public static PhysicsWorld For(EngineRuntime runtime) => runtime.Services.Installed<PhysicsWorld>();

    public static PhysicsWorld Current => For(EngineRuntime.Current);

    /// <summary>The simulation itself, for what this layer does not cover.</summary>
    public World World { get; }

    public Vector3 Gravity
    {
        get => ToV(World.Gravity);
        set => World.Gravity = ToJ(value);
    }

    /// <summary>
    /// A live view in order of entry, not a copy: it changes as colliders are enabled, disabled or
    /// refreshed.
    /// </summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // The cast to uint turns negative numbers into very large ones, so one comparison covers
        // both ends of the range.
        if ((uint)a >= 32 || (uint)b >= 32)
            throw new ArgumentOutOfRangeException(a >= 32 ? nameof(a) : nameof(b), "Layers run from 0 to 31.");
        if (ignore)
        {
            // Both rows are written so that the matrix stays symmetric and a lookup may use either
            // order. For layers 3 and 5, row 3 gets bit 5 (32) and row 5 gets bit 3 (8).
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_ignore[a] & (1u << b)) != 0;

    private bool LayersTouch(Collider a, Collider b) => !GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer);

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that are not rigid body shapes are let through.
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            return true;
        // Shapes put straight into World by other code are not in the map; they collide as Jitter2
        // decides, without regard to layers.
        if (!_byShape.TryGetValue(sa, out var a) || !_byShape.TryGetValue(sb, out var b))
            return true;
        // Triggers never produce contacts; they are found by overlap tests after the step.
        if (a.IsTrigger || b.IsTrigger || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled)
            return false;
        return LayersTouch(a, b);
    }

    // ---- membership ----

    internal void Add(Collider c)
    {
        // An object's first collider creates the body and later ones join it, so several colliders
        // on one object move as one.
        var obj = c.SceneObject;
        if (!_bodies.TryGetValue(obj, out var entry))
        {
            var body = World.CreateRigidBody();
            entry = new BodyEntry { Body = body };
            _bodies[obj] = entry;
            var pb = obj.GetComponent<PhysicsBody>();
            body.Tag = obj;
            ConfigureBody(entry, pb);
            // Records the starting pose as well, so the next step does not mistake the new body
            // for a moved one.
            Teleport(entry, obj.Transform);
        }
        // May be empty, as for a mesh without triangles. The collider is still registered, so a
        // later SetMesh reaches it through Refresh.
        var shapes = c.BuildShapes();
        c.Attach(entry, shapes);
        foreach (var s in shapes)
        {
            // Mapped before the shape joins the body, because Filter lets unknown shapes through.
            _byShape[s] = c;
            // Preserve leaves mass and inertia alone for each shape; ApplyMass sets them once
            // after the loop.
            entry.Body.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        entry.Colliders.Add(c);
        ApplyMass(entry, obj.GetComponent<PhysicsBody>());
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        // A collider that is not registered ends here, so a second removal does nothing.
        if (!_colliders.Remove(c))
            return;
        var entry = c.Entry;
        if (entry is null)
            return;
        foreach (var s in c.Shapes)
        {
            _byShape.Remove(s);
            entry.Body.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        entry.Colliders.Remove(c);
        // Pairs naming this collider must go, or the next step would compare against a collider
        // that has left.
        _inside.RemoveWhere(p => ReferenceEquals(p.Trigger, c) || ReferenceEquals(p.Other, c));
        // The last collider takes the body with it; a later Add for the same object starts with a
        // new one.
        if (entry.Colliders.Count == 0)
        {
            World.Remove(entry.Body);
            _bodies.Remove(c.SceneObject);
        }
        // Comes last because Detach empties the shape list and the entry used above.
        c.Detach();
    }

    /// <summary>Rebuilds a collider after its size or trigger switch changed.</summary>
    internal void Refresh(Collider c)
    {
        if (!_colliders.Contains(c))
            return;
        // Goes through full removal and entry, so the collider moves to the end of the list and
        // its trigger pairs are forgotten: an overlap that still holds raises enter again at the
        // next step. If it was the object's only collider, the body is replaced too.
        Remove(c);
        Add(c);
    }

    internal BodyEntry? EntryOf(SceneObject o) => _bodies.GetValueOrDefault(o);

    /// <summary>
    /// Without a collider there is no entry and nothing to do; Add reads the component's settings
    /// when the first collider arrives. A disabled component is passed on as null, which makes the
    /// body static.
    /// </summary>
    internal void BodyChanged(PhysicsBody pb)
    {
        if (_bodies.TryGetValue(pb.SceneObject, out var entry))
        {
            // Must run before ApplyMass, which looks at the motion type set here.
            ConfigureBody(entry, pb.IsActiveAndEnabled ? pb : null);
            ApplyMass(entry, pb.IsActiveAndEnabled ? pb : null);
        }
    }

    private static void ConfigureBody(BodyEntry entry, PhysicsBody? pb)
    {
        var body = entry.Body;
        if (pb is null)
        {
            // Gravity and damping keep their old values, which is harmless for a static body; they
            // are written again when a component takes over.
            body.MotionType = Jitter2.Dynamics.MotionType.Static;
            return;
        }
        body.MotionType = pb.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        body.AffectedByGravity = pb.UseGravity;
        body.Damping = (MathF.Min(1f, pb.Drag), MathF.Min(1f, pb.AngularDrag));
    }

    private static void ApplyMass(BodyEntry entry, PhysicsBody? pb)
    {
        // Inertia is worked out from the attached shapes, so at least one is needed, and only
        // dynamic bodies use it.
        if (pb is null || entry.Body.Shapes.Count == 0 || entry.Body.MotionType != Jitter2.Dynamics.MotionType.Dynamic)
            return;
        entry.Body.SetMassInertia(MathF.Max(1e-4f, pb.Mass));
    }

    /// <summary>
    /// Sets the body and the remembered pose together; setting one alone would make the next step
    /// see a false move or miss a real one.
    /// </summary>
    private static void Teleport(BodyEntry entry, Transform t)
    {
        entry.LastPosition = t.Position;
        entry.LastRotation = t.Rotation;
        entry.Body.Position = ToJ(entry.LastPosition);
        entry.Body.Orientation = ToJ(entry.LastRotation);
    }

    // ---- stepping ----

    /// <summary>One fixed step: push moved transforms, simulate, read back dynamic bodies, raise triggers.</summary>
    public void Step()
    {
        float dt = _runtime.Time.FixedDeltaTime;
        foreach (var (obj, entry) in _bodies)
        {
            if (!EngineObject.IsAlive(obj))
                continue;
            var t = obj.Transform;
            // An exact comparison: any change, however small, places the body anew.
            if (t.Position != entry.LastPosition || t.Rotation != entry.LastRotation)
            {
                if (entry.Body.MotionType == Jitter2.Dynamics.MotionType.Kinematic && dt > 0)
                    entry.Body.Velocity = ToJ((t.Position - entry.LastPosition) / dt);
                Teleport(entry, t);
                if (entry.Body.MotionType == Jitter2.Dynamics.MotionType.Kinematic)
                    entry.Body.Velocity = JVector.Zero;
            }
        }
        // With a zero step nothing is simulated, but moved transforms are still pushed and
        // triggers still checked. The false argument keeps the work, including calls to Filter, on
        // the calling thread.
        if (dt > 0)
            World.Step(dt, false);
        foreach (var (obj, entry) in _bodies)
        {
            // Static and kinematic bodies are not read back, so their transforms stay in charge.
            if (!EngineObject.IsAlive(obj) || entry.Body.MotionType != Jitter2.Dynamics.MotionType.Dynamic)
                continue;
            var p = ToV(entry.Body.Position);
            var q = ToQ(entry.Body.Orientation);
            obj.Transform.SetPositionAndRotation(p, q);
            // Read from the transform rather than taken from p and q: a parent's conversion may
            // round the values, and the next step would then see a move that nobody made.
            entry.LastPosition = obj.Transform.Position;
            entry.LastRotation = obj.Transform.Rotation;
        }
        FindTriggers();
    }

    private void FindTriggers()
    {
        _nowInside.Clear();
        foreach (var trigger in _colliders)
        {
            if (!trigger.IsTrigger || !trigger.IsActiveAndEnabled)
                continue;
            foreach (var other in _colliders)
            {
                if (ReferenceEquals(other, trigger) || !other.IsActiveAndEnabled || ReferenceEquals(other.SceneObject, trigger.SceneObject))
                    continue;
                // A pair of triggers is reported once, from the first.
                if (other.IsTrigger && _nowInside.Contains((other, trigger)))
                    continue;
                // The layer test comes first because it costs far less than the shape tests.
                if (LayersTouch(trigger, other) && Overlaps(trigger, other))
                    _nowInside.Add((trigger, other));
            }
        }
        // Handlers run only after all pairs are found, so one that disables a collider does not
        // alter the list being searched.
        foreach (var pair in _nowInside)
            if (!_inside.Contains(pair))
                Raise(pair.Item1, pair.Item2, enter: true);
        // Walks a copy because a handler may disable a collider, and Remove then edits this set.
        foreach (var pair in _inside.ToArray())
            if (!_nowInside.Contains(pair))
                Raise(pair.Trigger, pair.Other, enter: false);
        _inside.Clear();
        _inside.UnionWith(_nowInside);
    }

    private static void Raise(Collider trigger, Collider other, bool enter)
    {
        Notify(trigger, other, enter);
        Notify(other, trigger, enter);
    }

    private static void Notify(Collider self, Collider other, bool enter)
    {
        // A handler called earlier in the same pass may have destroyed this collider.
        if (!EngineObject.IsAlive(self))
            return;
        foreach (var comp in self.SceneObject.Components)
        {
            // Disabled behaviours are skipped; a component that is not a Behaviour has no such
            // switch and is called.
            if (comp is not ITriggerHandler h || comp is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                if (enter) h.OnTriggerEnter(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                // Logged and passed over, so that one failing handler does not keep the rest from
                // hearing the event.
                Log.Exception(ex);
            }
        }
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                // The cheap bounding box test spares most distant shape pairs the exact one.
                if (!JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox) &&
                    NarrowPhase.Overlap(sa, sb, sa.RigidBody.Orientation, sb.RigidBody.Orientation, sa.RigidBody.Position, sb.RigidBody.Position))
                    return true;
            }
        }
        return false;
    }

    // ---- queries ----

    private bool Eligible(Collider c, int layerMask, bool triggers) =>
        c.IsActiveAndEnabled && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>Every collider hit by the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        var dir = MathX.Normalized(direction);
        // Without a usable direction there is no ray; the list has already been emptied.
        if (dir == Vector3.Zero)
            return 0;
        var o = ToJ(origin);
        var d = ToJ(dir);
        foreach (var c in _colliders)
        {
            if (!Eligible(c, layerMask, hitTriggers))
                continue;
            RaycastHit best = default;
            bool any = false;
            if (c is MeshCollider mesh)
            {
                // Triangles are tested here directly, from both faces.
                if (mesh.RayCast(origin, dir, maxDistance, out float t, out var n))
                    results.Add(new RaycastHit { Point = origin + dir * t, Normal = n, Distance = t, Collider = c });
                // The mesh's own triangle shapes are not tested as well, so it adds at most one
                // hit.
                continue;
            }
            foreach (var s in c.Shapes)
            {
                // Keeps the nearest hit of the collider's shapes, so each collider appears once.
                // Since d has unit length, lambda is directly the distance.
                if (s.RayCast(o, d, out var normal, out float lambda) && lambda <= maxDistance && lambda >= 0 && (!any || lambda < best.Distance))
                {
                    best = new RaycastHit { Point = origin + dir * lambda, Normal = MathX.Normalized(ToV(normal)), Distance = lambda, Collider = c };
                    any = true;
                }
            }
            if (any)
                results.Add(best);
        }
        // The sort is not stable: hits at equal distance may come in either order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>
    /// Collects and sorts all hits to take the first, allocating a list per call. The default mask
    /// of -1 has all 32 bits set and so admits each layer.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, layerMask, list, hitTriggers);
        hit = list.Count > 0 ? list[0] : default;
        return list.Count > 0;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = -1, bool hitTriggers = false) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, hitTriggers);

    /// <summary>
    /// Colliders touched by a sphere moved along the ray, nearest first. Colliders the sphere
    /// already overlaps at its start are not reported.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        var dir = MathX.Normalized(direction);
        if (dir == Vector3.Zero || radius <= 0)
            return 0;
        var sphere = new SphereShape(radius);
        var q = JQuaternion.Identity;
        var o = ToJ(origin);
        var d = ToJ(dir);
        foreach (var c in _colliders)
        {
            if (!Eligible(c, layerMask, hitTriggers))
                continue;
            RaycastHit best = default;
            bool any = false;
            foreach (var s in c.Shapes)
            {
                if (!s.Sweep(sphere, q, o, d, out _, out var pointB, out var normal, out float lambda))
                    continue;
                // A sweep that begins in contact gives a lambda near zero and is dropped here, as
                // are hits out of range or farther than the best so far.
                if (lambda <= 1e-5f || lambda > maxDistance || (any && lambda >= best.Distance))
                    continue;
                best = new RaycastHit { Point = ToV(pointB), Normal = -MathX.Normalized(ToV(normal)), Distance = lambda, Collider = c };
                any = true;
            }
            if (any)
                results.Add(best);
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var list = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, maxDistance, layerMask, list);
        hit = list.Count > 0 ? list[0] : default;
        return list.Count > 0;
    }

    /// <summary>Colliders overlapping a sphere, written into <paramref name="results"/> (at most its length); returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool hitTriggers = true) =>
        Overlap(new SphereShape(MathF.Max(1e-4f, radius)), center, Quaternion.Identity, results, layerMask, hitTriggers);

    /// <summary>Colliders overlapping an oriented box given by its half extents.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = -1, bool hitTriggers = true) =>
        Overlap(new BoxShape(ToJ(Vector3.Max(halfExtents * 2, new Vector3(1e-4f)))), center, rotation, results, layerMask, hitTriggers);

    /// <summary>
    /// The probe is never added to the world; it is only tested against each shape's current pose.
    /// Array slots beyond the returned count keep their old contents.
    /// </summary>
    private int Overlap(RigidBodyShape probe, Vector3 center, Quaternion rotation, Collider[] results, int layerMask, bool hitTriggers)
    {
        int n = 0;
        var p = ToJ(center);
        var q = ToJ(rotation);
        foreach (var c in _colliders)
        {
            if (n >= results.Length)
                break;
            if (!Eligible(c, layerMask, hitTriggers))
                continue;
            foreach (var s in c.Shapes)
            {
                if (NarrowPhase.Overlap(probe, s, q, s.RigidBody.Orientation, p, s.RigidBody.Position))
                {
                    results[n++] = c;
                    // One touching shape is enough, so a collider with many shapes is listed once.
                    break;
                }
            }
        }
        return n;
    }

    public void Dispose()
    {
        // Clears each collider's entry, so that later property changes no longer ask for a
        // refresh.
        foreach (var c in _colliders.ToArray())
            c.Detach();
        _colliders.Clear();
        _bodies.Clear();
        _byShape.Clear();
        World.Clear();
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Normalised because simulation rounding can leave the length slightly off one, and the result
    /// is written to transforms.
    /// </summary>
    internal static Quaternion ToQ(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}

/*
 * Stores each object's local pose and derives its world matrices and rotation on demand. Setters
 * write local values and call Invalidate, which marks the subtree dirty; reading a world value
 * runs UpdateWorld, which brings the parents up to date first. World setters convert into the
 * parent's space and end in the local ones. The rule that holds this together is that everything
 * below a dirty transform is dirty too, so new code that writes a local field must call Invalidate
 * afterwards. SetParent also keeps child lists, scene roots and active state in step.
 */
using System.Numerics;

namespace Ardent.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object in its parent's space, and the tree of objects.
/// World values are cached and recomputed only after something above them changed.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order, which also decides which child Find meets first.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Both start true, so the identity values above are replaced on the first read.
    /// </summary>
    private bool _worldDirty = true, _inverseDirty = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    /// <summary>Set whenever the transform changes; the reader clears it.</summary>
    public bool HasChanged { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing on each write keeps repeated products, as in Rotate, from drifting away from
        // unit length.
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { var m = LocalToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        // Undoes the parent's whole transform: under an unrotated parent at (10, 0, 0) with scale
        // 2, setting (12, 0, 0) stores (1, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        // World rotation is parent times local, so the local part is the parent's inverse times
        // the value.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, exact without skew; an approximation under rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(MathX.Right, Rotation);
        // Takes the shortest turn from the world axis to value, whatever the present rotation, so
        // an earlier roll about that axis is lost. The Up setter works the same way.
        set => Rotation = MathX.FromToRotation(MathX.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(MathX.Up, Rotation);
        set => Rotation = MathX.FromToRotation(MathX.Up, value);
    }

    public Matrix4x4 LocalMatrix => MathX.TRS(_localPosition, _localRotation, _localScale);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                // A zero scale on any axis, here or in a parent, leaves no inverse. Identity then
                // takes its place, so InverseTransformPoint returns its input unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                    _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>
    /// Writes both fields before a single Invalidate, where the two setters would each make their
    /// own call.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>A direction: rotated only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>A vector: rotated and scaled, not moved.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// In Self space the delta is turned but not scaled: with a yaw of 90 degrees, (0, 0, 2) moves
    /// the object 2 units along world +X whatever its scale.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>
    /// The side of the product picks the axes: q on the right is applied first, about the object's
    /// own axes; q on the left is applied last, about the world's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * MathX.AngleAxis(degrees, axis);
        else
            Rotation = MathX.AngleAxis(degrees, axis) * Rotation;
    }

    /// <summary>
    /// Swings the offset from the point and turns the object by the same rotation, so it keeps the
    /// same side towards the point. With the point at the origin, (0, 0, 2) turned 90 degrees about
    /// +Y lands on (2, 0, 0).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp) => Rotation = MathX.LookRotation(target - Position, worldUp);

    /// <summary>
    /// A target at this very position gives no direction; LookRotation then returns identity, so
    /// the present rotation is lost, not kept.
    /// </summary>
    public void LookAt(Vector3 target) => LookAt(target, MathX.Up);

    public void LookAt(Transform target) => LookAt(target.Position, MathX.Up);

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent refuse both itself and its
    /// descendants with one test.
    /// </summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, parent))
                return true;
        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves under a new parent, keeping the world pose when asked (else the local one).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // The world pose must be read before the links change, since these getters go through the
        // old parent.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        // Active state and scene are also taken from the old place; the first is compared at the
        // end, the second tells a transform that becomes a root which scene to stay in.
        bool wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;
        // Leaves the old list before joining the new one, so the object is not listed twice:
        // children sit in their parent's list, objects without a parent among the scene's roots.
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            oldScene?.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            (oldScene ?? SceneManagerState.DefaultScene())?.AddRoot(SceneObject);
        }
        if (worldPositionStays)
        {
            // Expresses the saved world pose in the new parent's space; without a parent, world
            // and local values are the same.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides axis by axis: a world scale of 6 under a parent scale of 2 becomes a local
            // 3.
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        // Needed even when the local pose is untouched, because the cached world values still
        // belong to the old parent.
        Invalidate();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out; the world value is kept as it is,
    /// which avoids infinities and NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent is not null)
            return _parent._children.IndexOf(this);
        // Roots take their index from the scene; an object in no scene gets 0.
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The bound is the list length after the removal, so it may equal Count: moving A in [A,
        // B, C] to 2 leaves [B, C], and inserting at 2 gives [B, C, A].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// For a child the huge index is clamped to the end of the list; for a root it goes to
    /// Scene.MoveRoot as given.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a child path such as "A/B/C" (inactive objects included).</summary>
    public Transform? Find(string path)
    {
        // Empty parts are skipped, so leading, doubled and trailing slashes do no harm and an
        // empty path returns this transform itself.
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            if (part.Length > 0)
            {
                Transform? next = null;
                // Takes the first child of that name and does not come back to try another: with
                // two children named A, where only the second has a B, "A/B" gives null.
                foreach (var child in t._children)
                {
                    if (part.SequenceEqual(child.SceneObject.Name))
                    {
                        next = child;
                        break;
                    }
                }
                if (next is null)
                    return null;
                t = next;
            }
            if (slash < 0)
                break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>
    /// A live view of the list, so reparenting children inside a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Only unlinks. SetParent(null) would instead list the dying object as a scene root and could
    /// report a change of active state.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
    }

    private void Invalidate()
    {
        HasChanged = true;
        // A dirty transform already has a dirty subtree, so the walk can stop, which keeps a run
        // of setter calls cheap. HasChanged is set before this test, so this transform is still
        // flagged.
        if (_worldDirty)
            return;
        _worldDirty = true;
        _inverseDirty = true;
        foreach (var child in _children)
            child.Invalidate();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        var local = MathX.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Row vectors apply the left factor first, so local comes before parent. The getter
            // updates the parent first, which is what keeps a clean transform from sitting under a
            // dirty one.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Kept apart from the matrix, where rotation is mixed with scale. Quaternions compose
            // the other way round, with the parent on the left.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        // The inverse is only marked here and computed when WorldToLocalMatrix is read, so
        // transforms that never need it skip the cost.
        _inverseDirty = true;
    }
}

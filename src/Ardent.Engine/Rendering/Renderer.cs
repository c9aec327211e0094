/*
 * Defines the components that put meshes in front of cameras: a mesh holder, the base of
 * everything drawn, and the renderer joining the two. A renderer sits in the rendering service's
 * list while enabled and answers Prepare with a mesh and matrix. During a frame it is stamped
 * visible through MarkVisible; after the cameras have run, the service calls UpdateVisibility,
 * which turns a change into listener calls. Meshes and materials follow one ownership rule:
 * reading the non-shared accessor replaces the shared item with a private copy, and OnDestroyed
 * destroys only items flagged as owned.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>Holds the mesh a mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    /// <summary>
    /// True when _mesh belongs to this component alone, by copying or by assignment through Mesh.
    /// It decides whether OnDestroyed destroys the mesh.
    /// </summary>
    private bool _ownsInstance;

    /// <summary>The shared mesh; changing it changes every object that uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _ownsInstance = false; }
    }

    /// <summary>This object's own copy of the mesh, made on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            // Reading has a lasting effect: the copy replaces the shared mesh in the same field,
            // so SharedMesh returns the copy from then on. Later reads return that copy.
            if (_mesh is not null && !_ownsInstance)
            {
                var copy = new Mesh(_mesh.Name + " (Instance)")
                {
                    Vertices = (Vector3[])_mesh.Vertices.Clone(),
                    Normals = (Vector3[]?)_mesh.Normals?.Clone(),
                    Tangents = (Vector4[]?)_mesh.Tangents?.Clone(),
                    Uv = (Vector2[]?)_mesh.Uv?.Clone(),
                    Uv2 = (Vector2[]?)_mesh.Uv2?.Clone(),
                    Colors = (Color[]?)_mesh.Colors?.Clone(),
                    BoneWeights = (BoneWeight[]?)_mesh.BoneWeights?.Clone(),
                    BindPoses = (Matrix4x4[])_mesh.BindPoses.Clone(),
                    Bounds = _mesh.Bounds,
                };
                // The count is set before the triangles, so that each index i below names a
                // sub-mesh the copy already has.
                copy.SubMeshCount = _mesh.SubMeshCount;
                for (int i = 0; i < _mesh.SubMeshCount; i++)
                    copy.SetTriangles((int[])_mesh.GetTriangles(i).Clone(), i, false);
                _mesh = copy;
                _ownsInstance = true;
            }
            return _mesh;
        }
        // An assigned mesh is taken as this object's own: it is not copied on the next read, and
        // it is destroyed with the component.
        set { _mesh = value; _ownsInstance = value is not null; }
    }

    protected override void OnDestroyed()
    {
        if (_ownsInstance)
            EngineObject.DestroyImmediate(_mesh);
    }
}

/// <summary>
/// Something drawn by cameras: materials (one per sub-mesh), layer from its object, lightmap
/// index and scale-offset, sorting order, visibility moments for listeners on its object.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];
    /// <summary>
    /// Runs parallel to _materials and must keep its length. True marks a slot whose material this
    /// renderer owns and destroys.
    /// </summary>
    private bool[] _instanced = [];
    /// <summary>
    /// Looked up once in OnCreated, so that enabling, disabling and destroying all address the same
    /// service.
    /// </summary>
    private RenderingService? _service;
    /// <summary>
    /// Frame number of the latest MarkVisible. The service raises its counter before rendering, so
    /// -1 matches no early frame.
    /// </summary>
    private int _visibleFrame = -1;
    private bool _wasVisible;
    private int _listenerScanCount = -1;
    private bool _hasListeners;

    /// <summary>
    /// Index in the service's Renderers list, or -1 when not listed. The service maintains it:
    /// removing slot 1 of 5 moves the renderer at slot 4 into slot 1 and updates its number.
    /// </summary>
    internal int ServiceSlot = -1;
    internal int WillRenderStamp = -1;

    public int SortingOrder { get; set; }

    /// <summary>Index into the scene's lightmaps; -1 (or 65534 and above) is none.</summary>
    public int LightmapIndex { get; set; } = -1;
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    public bool IsVisible => _wasVisible;

    public bool ReceiveProjectors { get; set; } = true;

    /// <summary>Shared materials: edits change every renderer using them.</summary>
    public Material?[] SharedMaterials
    {
        // Returns a copy of the array, so replacing an element in it does nothing until the array
        // is assigned back.
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])(value ?? []).Clone();
            // A fresh array is all false, so every slot counts as shared again.
            _instanced = new bool[_materials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            // With no slots yet, one is made; otherwise only slot 0 changes and the others keep
            // their materials and flags.
            if (_materials.Length == 0)
            {
                _materials = [value];
                _instanced = [false];
            }
            else
            {
                _materials[0] = value;
                _instanced[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
                MakeInstance(i);
            return (Material?[])_materials.Clone();
        }
        set
        {
            // Given through the own-copies accessor, they are this renderer's own: not copied again.
            SharedMaterials = value;
            // Must follow the assignment above, whose setter resets every flag to false.
            Array.Fill(_instanced, true);
        }
    }

    public Material? Material
    {
        get
        {
            if (_materials.Length == 0)
                return null;
            MakeInstance(0);
            return _materials[0];
        }
        // Goes through SharedMaterial, so slot 0 is flagged as shared and the next read of
        // Material copies it. Assigning through Materials avoids that copy.
        set => SharedMaterial = value;
    }

    private void MakeInstance(int i)
    {
        // An empty slot stays empty and unflagged, so a material put there later is still copied
        // when needed.
        if (_instanced[i] || _materials[i] is null)
            return;
        _materials[i] = new Material(_materials[i]!) { Name = _materials[i]!.Name + " (Instance)" };
        _instanced[i] = true;
    }

    internal int MaterialCount => _materials.Length;

    internal Material? MaterialAt(int i) => _materials[i];

    /// <summary>World-space bounds used for culling.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>World-space bounds of what is drawn now, as tight as the renderer can tell (for fitting a view to it).</summary>
    public virtual Bounds PoseBounds => Bounds;

    /// <summary>The mesh and matrix to draw for a camera; false when there is nothing to draw.</summary>
    internal abstract bool Prepare(RenderView view, out Mesh mesh, out Matrix4x4 matrix);

    /// <summary>The sub-mesh material slot i draws (static batches remap them).</summary>
    internal virtual int SubMeshFor(int slot, Mesh mesh) => Math.Min(slot, mesh.SubMeshCount - 1);

    internal virtual void FillObjectUniforms(ref ObjectUniforms u, RenderingService service)
    {
        // Indices 0 to 65533 can name a lightmap. Get returns null beyond the end of the array or
        // for an entry without a texture, and the uniforms then keep what they held.
        if (LightmapIndex >= 0 && LightmapIndex < 65534 && service.Lightmaps.Get(LightmapIndex) is { } lm)
        {
            u.Lightmap = lm;
            u.LightmapST = LightmapScaleOffset;
        }
    }

    internal virtual KeywordSet ExtraKeywords(RenderingService service)
    {
        var k = default(KeywordSet);
        // Same test as in FillObjectUniforms. Keep the two alike, or the lightmap keyword and the
        // lightmap texture would disagree.
        if (LightmapIndex >= 0 && LightmapIndex < 65534 && service.Lightmaps.Get(LightmapIndex) is not null)
            k.Add(BuiltinKeywords.LightmapOn);
        return k;
    }

    protected override void OnCreated() => _service = RenderingService.Current;

    protected override void OnEnabled() => _service?.AddRenderer(this);

    protected override void OnDisabled()
    {
        _service?.RemoveRenderer(this);
        // The service updates visibility only for listed renderers, so one that has just left the
        // list must report becoming invisible here.
        if (_wasVisible)
        {
            _wasVisible = false;
            RaiseVisibility(false);
        }
    }

    protected override void OnDestroyed()
    {
        // Does nothing if OnDisabled already removed the renderer, since its slot is then -1.
        _service?.RemoveRenderer(this);
        for (int i = 0; i < _materials.Length; i++)
            if (_instanced[i])
                EngineObject.DestroyImmediate(_materials[i]);
    }

    internal void MarkVisible(int frame) => _visibleFrame = frame;

    internal void UpdateVisibility(int frame)
    {
        // Marked in frame 7 but not in 8, a renderer reports visible after frame 7 and invisible
        // after frame 8. Being marked by several cameras in one frame still gives one call.
        bool now = _visibleFrame == frame;
        if (now == _wasVisible)
            return;
        _wasVisible = now;
        RaiseVisibility(now);
    }

    private bool HasListeners
    {
        get
        {
            var comps = SceneObject.Components;
            // Rescans only when the number of components differs from the last scan, which keeps
            // the check cheap. The starting value of -1 forces the first scan.
            if (comps.Count != _listenerScanCount)
            {
                _listenerScanCount = comps.Count;
                _hasListeners = false;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IRenderObjectListener)
                        _hasListeners = true;
            }
            return _hasListeners;
        }
    }

    private void RaiseVisibility(bool visible)
    {
        if (!HasListeners)
            return;
        var comps = SceneObject.Components;
        // Indexes and rereads Count on each step, so a listener that adds or removes components
        // does not break an enumerator.
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled listeners are told as well, unlike in RaiseWillRender; only destroyed ones
            // are skipped.
            if (comps[i] is IRenderObjectListener l && !comps[i].IsDestroyed)
            {
                try
                {
                    if (visible) l.OnBecameVisible(); else l.OnBecameInvisible();
                }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    internal void RaiseWillRender(Camera camera)
    {
        if (!HasListeners)
            return;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A disabled Behaviour is skipped, while a component that is not a Behaviour has no
            // such switch and is called.
            if (comps[i] is IRenderObjectListener l && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.Enabled))
            {
                try { l.OnWillRenderObject(camera); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    // Set when the object was merged into a static batch.
    internal Mesh? BatchMesh;
    /// <summary>
    /// Maps a material slot to a sub-mesh of BatchMesh, which holds other sub-meshes too.
    /// </summary>
    internal int[]? BatchSubMeshes;
    internal Bounds BatchBounds;

    /// <summary>
    /// Keeps the filter found earlier and searches again only when there is none or it was
    /// destroyed.
    /// </summary>
    private MeshFilter? Filter => _filter is not null && !_filter.IsDestroyed ? _filter : _filter = GetComponent<MeshFilter>();

    public bool IsStaticBatched => BatchMesh is not null;

    public override Bounds Bounds
    {
        get
        {
            if (BatchMesh is not null)
                return BatchBounds;
            var mesh = Filter?.SharedMesh;
            // Without a mesh, the result is a box of zero size at the object's position.
            return mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
        }
    }

    internal override bool Prepare(RenderView view, out Mesh mesh, out Matrix4x4 matrix)
    {
        if (BatchMesh is not null)
        {
            mesh = BatchMesh;
            // Batched geometry is drawn with the identity matrix, so its vertices must already be
            // in world space, and moving the object no longer moves what is drawn.
            matrix = Matrix4x4.Identity;
            return true;
        }
        var m = Filter?.SharedMesh;
        // The out values below only satisfy the compiler; callers must not use them when the
        // result is false.
        if (m is null || m.IsDestroyed)
        {
            mesh = null!;
            matrix = default;
            return false;
        }
        mesh = m;
        matrix = Transform.LocalToWorldMatrix;
        return true;
    }

    internal override int SubMeshFor(int slot, Mesh mesh)
    {
        // With the map [4, 7], slot 1 draws sub-mesh 7 and slot 2 gives -1, which is no sub-mesh.
        // Unbatched, the base method sends surplus slots to the last sub-mesh: slot 2 of a mesh
        // with two draws sub-mesh 1.
        if (BatchSubMeshes is not null)
            return slot < BatchSubMeshes.Length ? BatchSubMeshes[slot] : -1;
        return base.SubMeshFor(slot, mesh);
    }
}

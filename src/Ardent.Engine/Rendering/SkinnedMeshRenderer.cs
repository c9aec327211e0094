/*
 * Turns a bind-pose mesh and its bones into what the renderer draws and culls. Both paths start
 * from UpdateBoneMatrices, whose matrices already lead to world space. On the CPU path, Bounds and
 * Prepare both call Skin, and whichever comes first in a frame does the work for the other. On the
 * GPU path, Prepare hands out the shared mesh and refreshes the matrices, which FillObjectUniforms
 * then passes on without recomputing them, so Prepare has to run first. PoseBounds gives a tighter
 * GPU box from per-bone boxes cached by mesh and bone count.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bone transforms. On the CPU (the default) the vertices are skinned
/// into a dynamic world-space mesh once per frame; on the GPU the bone matrices go to the shader
/// as "ard_Bones" with the keyword ARD_SKINNING (at most 64 bones).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const int MaxGpuBones = 64;
    private Mesh? _skinned;
    private Matrix4x4[] _boneMatrices = [];
    /// <summary>
    /// Frame value of the last CPU skinning; while it equals the current one, Skin returns at once
    /// and _bounds stays as computed.
    /// </summary>
    private int _skinnedFrame = -1;
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Bounds _bounds;

    public Mesh? SharedMesh { get; set; }

    public Transform[] Bones { get; set; } = [];

    public Transform? RootBone { get; set; }

    public bool SkinOnGpu { get; set; }

    /// <summary>Keep skinning while outside every camera (broken props whose pieces fly off screen).</summary>
    public bool UpdateWhenOffscreen { get; set; }

    public override Bounds Bounds
    {
        get
        {
            if (SharedMesh is null)
                return new Bounds(Transform.Position, Vector3.Zero);
            if (SkinOnGpu)
            {
                // Bones may move the mesh anywhere near its root: widen the bind-pose bounds.
                var b = SharedMesh.Bounds.Transform((RootBone ?? Transform).LocalToWorldMatrix);
                // Grows by the box's diagonal, so a box of size (3, 4, 0) is expanded by 5.
                b.Expand(b.Size.Length());
                return b;
            }
            Skin();
            return _bounds;
        }
    }

    private Mesh? _boneBoxesOf;
    private Vector3[] _boneMin = [], _boneMax = [];
    /// <summary>
    /// Set when some vertex has no weights entry or there are no bone matrices; such vertices
    /// follow the renderer's own transform, so PoseBounds must add a box for them.
    /// </summary>
    private bool _unweighted;

    /// <summary>
    /// Skinned on the GPU: the union of each bone's box (its vertices in the bind pose) carried by
    /// that bone's pose. A blended vertex lies between its bones' positions of it, so inside the union.
    /// </summary>
    public override Bounds PoseBounds
    {
        get
        {
            var mesh = SharedMesh;
            if (!SkinOnGpu || mesh is null || mesh.BoneWeights is not { } weights || mesh.Vertices.Length == 0)
                return Bounds;
            UpdateBoneMatrices();
            if (!ReferenceEquals(_boneBoxesOf, mesh) || _boneMin.Length != _boneMatrices.Length)
                BoneBoxes(mesh, weights);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            // A bone that moves no vertex still has its inverted start box (min above max) and is
            // skipped, since transforming those extreme values would ruin the union.
            for (int i = 0; i < _boneMatrices.Length; i++)
                if (_boneMin[i].X <= _boneMax[i].X)
                    Grow(Bounds.MinMax(_boneMin[i], _boneMax[i]), _boneMatrices[i], ref min, ref max);
            if (_unweighted)
                Grow(mesh.Bounds, Transform.LocalToWorldMatrix, ref min, ref max);
            // If nothing grew the box, min is still above max and the wider Bounds is used.
            return min.X <= max.X ? Bounds.MinMax(min, max) : Bounds;
        }
    }

    private static void Grow(Bounds b, in Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        // Transforms the box as a whole and takes centre plus and minus extents, so a rotated box
        // is covered by a larger axis-aligned one.
        var t = b.Transform(m);
        min = Vector3.Min(min, t.Center - t.Extents);
        max = Vector3.Max(max, t.Center + t.Extents);
    }

    private void BoneBoxes(Mesh mesh, BoneWeight[] weights)
    {
        int n = _boneMatrices.Length;
        _boneMin = new Vector3[n];
        _boneMax = new Vector3[n];
        Array.Fill(_boneMin, new Vector3(float.MaxValue));
        Array.Fill(_boneMax, new Vector3(float.MinValue));
        _unweighted = false;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            // The same test as in Skin, so both agree on which vertices ignore the bones.
            if (i >= weights.Length || n == 0)
            {
                _unweighted = true;
                continue;
            }
            var w = weights[i];
            Include(w.Index0, w.Weight0, v[i]);
            Include(w.Index1, w.Weight1, v[i]);
            Include(w.Index2, w.Weight2, v[i]);
            Include(w.Index3, w.Weight3, v[i]);
        }
        _boneBoxesOf = mesh;
    }

    private void Include(int bone, float weight, Vector3 p)
    {
        // The cast to uint turns a negative index into a huge one, so one comparison rejects both
        // -1 and an index past the end.
        if (weight <= 0 || (uint)bone >= (uint)_boneMin.Length)
            return;
        _boneMin[bone] = Vector3.Min(_boneMin[bone], p);
        _boneMax[bone] = Vector3.Max(_boneMax[bone], p);
    }

    private static int Frame => RenderingService.Current.RenderSerial;

    private void UpdateBoneMatrices()
    {
        var mesh = SharedMesh!;
        // Only bones with a bind pose count: 30 bones and 28 bind poses give 28 matrices, and
        // weights on the last two are ignored.
        int n = Math.Min(Bones.Length, mesh.BindPoses.Length);
        if (_boneMatrices.Length != n)
            _boneMatrices = new Matrix4x4[n];
        for (int i = 0; i < n; i++)
            _boneMatrices[i] = Bones[i] is { } b ? mesh.BindPoses[i] * b.LocalToWorldMatrix : mesh.BindPoses[i];
    }

    private void Skin()
    {
        var mesh = SharedMesh;
        if (mesh is null || _skinnedFrame == Frame)
            return;
        _skinnedFrame = Frame;
        UpdateBoneMatrices();
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var weights = mesh.BoneWeights;
        if (_positions.Length != src.Length)
        {
            _positions = new Vector3[src.Length];
            _normals = new Vector3[src.Length];
        }
        var root = Transform.LocalToWorldMatrix;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var nrm = srcN is not null && i < srcN.Length ? srcN[i] : -MathX.Forward;
            if (weights is null || i >= weights.Length || _boneMatrices.Length == 0)
            {
                _positions[i] = Vector3.Transform(p, root);
                _normals[i] = Vector3.TransformNormal(nrm, root);
                continue;
            }
            var w = weights[i];
            Vector3 acc = default, accN = default;
            Accumulate(w.Index0, w.Weight0, p, nrm, ref acc, ref accN);
            Accumulate(w.Index1, w.Weight1, p, nrm, ref acc, ref accN);
            Accumulate(w.Index2, w.Weight2, p, nrm, ref acc, ref accN);
            Accumulate(w.Index3, w.Weight3, p, nrm, ref acc, ref accN);
            // The position is a plain weighted sum, never divided by the total, so weights must
            // add up to 1. Weights 0.75 and 0.25 on bones that put the vertex at x = 2 and x = 6
            // give 1.5 + 1.5 = 3. The normal is rescaled because blending shortens it.
            _positions[i] = acc;
            _normals[i] = MathX.Normalized(accN);
        }
        // Texture coordinates, colours and triangles don't depend on the pose, so they are set
        // only on creation; positions and normals are replaced at each skinning.
        if (_skinned is null)
        {
            _skinned = new Mesh(mesh.Name + " (Skinned)");
            _skinned.MarkDynamic();
            _skinned.Uv = mesh.Uv;
            _skinned.Uv2 = mesh.Uv2;
            _skinned.Colors = mesh.Colors;
            _skinned.SubMeshCount = mesh.SubMeshCount;
            for (int s = 0; s < mesh.SubMeshCount; s++)
                _skinned.SetTriangles(mesh.GetTriangles(s), s, false);
        }
        _skinned.Vertices = _positions;
        _skinned.Normals = _normals;
        // The first position seeds min and max, so an empty mesh leaves _bounds as it was.
        if (src.Length > 0)
        {
            var min = _positions[0];
            var max = min;
            foreach (var v in _positions)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            _bounds = Bounds.MinMax(min, max);
            _skinned.Bounds = _bounds;
        }
    }

    private void Accumulate(int bone, float weight, Vector3 p, Vector3 n, ref Vector3 acc, ref Vector3 accN)
    {
        if (weight <= 0 || (uint)bone >= (uint)_boneMatrices.Length)
            return;
        ref var m = ref _boneMatrices[bone];
        acc += Vector3.Transform(p, m) * weight;
        accN += Vector3.TransformNormal(n, m) * weight;
    }

    internal override bool Prepare(RenderView view, out Mesh mesh, out Matrix4x4 matrix)
    {
        if (SharedMesh is null || SharedMesh.IsDestroyed)
        {
            mesh = null!;
            matrix = default;
            return false;
        }
        if (SkinOnGpu)
        {
            UpdateBoneMatrices();
            mesh = SharedMesh;
            // Identity, because the bone matrices already include the world placement; the
            // object's own matrix would apply it twice.
            matrix = Matrix4x4.Identity;
            return true;
        }
        Skin();
        mesh = _skinned!;
        matrix = Matrix4x4.Identity;
        return true;
    }

    internal override void FillObjectUniforms(ref ObjectUniforms u, RenderingService service)
    {
        base.FillObjectUniforms(ref u, service);
        if (SkinOnGpu)
        {
            u.Bones = _boneMatrices;
            // With 70 bones the count is 64.
            u.BoneCount = Math.Min(_boneMatrices.Length, MaxGpuBones);
        }
    }

    internal override KeywordSet ExtraKeywords(RenderingService service)
    {
        var k = base.ExtraKeywords(service);
        if (SkinOnGpu)
            k.Add(BuiltinKeywords.Skinning);
        return k;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The skinned copy belongs to this renderer and goes with it; SharedMesh is left alone.
        EngineObject.DestroyImmediate(_skinned);
    }
}

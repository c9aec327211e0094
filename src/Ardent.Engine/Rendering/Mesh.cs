/*
 * Keeps mesh data as separate arrays on the CPU and turns it into one interleaved float buffer and
 * one index buffer for the device. Property setters store the array and set a dirty flag; Upload,
 * called with the drawing device, packs and sends the data only if that flag is set or the device
 * is new. Packing also records where each sub-mesh starts, so Range is meaningful only after
 * Upload. Arrays are held by reference, so after editing elements in place the caller must assign
 * the property again. The factories build simple shapes and finish with FixWinding, which needs
 * normals.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>Up to four bone influences of one vertex.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int Index0, Index1, Index2, Index3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>
    /// The other three slots stay at index 0 with weight 0, so they add nothing to a weighted sum.
    /// </summary>
    public static BoneWeight Single(int bone) => new() { Index0 = bone, Weight0 = 1 };

    /// <summary>
    /// Compares slot by slot, so the same influences listed in a different order are not equal.
    /// </summary>
    public readonly bool Equals(BoneWeight o) =>
        Index0 == o.Index0 && Index1 == o.Index1 && Index2 == o.Index2 && Index3 == o.Index3 &&
        Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight b && Equals(b);

    /// <summary>
    /// Hashes only the first two slots. Equal values still get equal hashes; values that differ
    /// only in slots 2 and 3 collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Index0, Index1, Weight0, Weight1);
}

/// <summary>
/// Geometry: positions with optional normals, tangents, two uv sets, colours and bone weights;
/// one index list per sub-mesh. Changes reach the device on the next draw; a dynamic mesh keeps
/// its buffers and is re-filled in place.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[]? _normals;
    private Vector4[]? _tangents;
    private Vector2[]? _uv, _uv2;
    private Color[]? _colors;
    private BoneWeight[]? _boneWeights;
    /// <summary>
    /// Holds at least one entry at all times, which lets Triangles read index 0 without a check.
    /// </summary>
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private float[] _packed = [];
    private uint[] _indices = [];
    private readonly List<(int Start, int Count)> _ranges = new();
    private MeshHandle _handle;
    private IGpuDevice? _device;
    /// <summary>
    /// Starts true so that the first Upload sends data even if no setter has run.
    /// </summary>
    private bool _dirty = true;

    public Mesh(string name = "Mesh") => Name = name;

    public bool IsDynamic { get; private set; }

    /// <summary>Marks the mesh as changed every frame: its buffers are updated in place.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>
    /// Not updated when Vertices is assigned. Call RecalculateBounds after moving vertices, or let
    /// SetTriangles do it.
    /// </summary>
    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public Vector3[]? Normals { get => _normals; set { _normals = value; Changed(); } }
    public Vector4[]? Tangents { get => _tangents; set { _tangents = value; Changed(); } }
    public Vector2[]? Uv { get => _uv; set { _uv = value; Changed(); } }
    public Vector2[]? Uv2 { get => _uv2; set { _uv2 = value; Changed(); } }
    public Color[]? Colors { get => _colors; set { _colors = value; Changed(); } }
    public BoneWeight[]? BoneWeights { get => _boneWeights; set { _boneWeights = value; Changed(); } }

    /// <summary>Inverse bind poses of the bones of a skinned mesh.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            // Shrinking drops sub-meshes from the end together with their indices; growing adds
            // empty ones.
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Changed();
        }
    }

    /// <summary>All triangles of sub-mesh 0 (setting replaces every sub-mesh with one).</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value ?? []);
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>
    /// Grows the sub-mesh list when needed: with one sub-mesh, passing 2 makes three, the middle
    /// one empty. Set Vertices first, because the bounds are taken from the vertices present at the
    /// time of the call.
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        if (subMesh >= _subMeshes.Count)
            SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        Changed();
        if (calculateBounds)
            RecalculateBounds();
    }

    private void Changed() => _dirty = true;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from a real vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it. All vertices count, including those no triangle uses.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.MinMax(min, max);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            // The condition skips one or two leftover indices, since the Triangles setter does not
            // check for threes.
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                // Left-handed, clockwise front faces: (b - a) x (c - a) points out of the front.
                var face = Vector3.Cross(b - a, c - a);
                // The cross product is added without normalising. Its length is twice the
                // triangle's area, so large triangles pull a shared normal more than small ones.
                // Vertices duplicated at one position are not merged, so hard edges stay hard.
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = MathX.Normalized(n[i]);
        Normals = n;
    }

    /// <summary>
    /// Returns to one empty sub-mesh. Bounds, BindPoses and the dynamic mark are kept.
    /// </summary>
    public void Clear()
    {
        _vertices = [];
        _normals = null; _tangents = null; _uv = null; _uv2 = null; _colors = null; _boneWeights = null;
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        Changed();
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison covers both
    /// ends; out of range gives (0, 0), which is nothing to draw.
    /// </summary>
    internal (int Start, int Count) Range(int subMesh) => (uint)subMesh < (uint)_ranges.Count ? _ranges[subMesh] : default;

    /// <summary>The device mesh, uploaded when changed.</summary>
    internal MeshHandle Upload(IGpuDevice device)
    {
        // A handle belongs to the device that made it, so a different device needs its own mesh
        // and a full upload, even if the data did not change.
        if (!ReferenceEquals(device, _device))
        {
            _handle = device.CreateMesh(Name);
            _device = device;
            _dirty = true;
        }
        if (!_dirty)
            return _handle;
        Pack();
        device.UploadMesh(_handle, _packed, _indices, IsDynamic);
        // Cleared only after packing and uploading succeed. If either throws, the mesh stays dirty
        // and the next draw tries again.
        _dirty = false;
        return _handle;
    }

    private void Pack()
    {
        int n = _vertices.Length;
        int needed = n * VertexLayout.Stride;
        // The array is handed over whole, so its length must match exactly. Reusing it at an
        // unchanged vertex count spares a mesh that is re-sent each frame from allocating.
        if (_packed.Length != needed)
            _packed = new float[needed];
        var p = _packed.AsSpan();
        for (int i = 0; i < n; i++)
        {
            // The offsets written below run from 0 to 25, so VertexLayout.Stride must be at least
            // 26, and the order has to match what the device expects of the layout.
            var d = p.Slice(i * VertexLayout.Stride, VertexLayout.Stride);
            var v = _vertices[i];
            d[0] = v.X; d[1] = v.Y; d[2] = v.Z;
            // An optional array may be missing or shorter than the vertices; the vertices it does
            // not cover get a default. Here that is a normal towards -Z, the way CreateQuad faces.
            var nr = _normals is not null && i < _normals.Length ? _normals[i] : new Vector3(0, 0, -1);
            d[3] = nr.X; d[4] = nr.Y; d[5] = nr.Z;
            var t = _tangents is not null && i < _tangents.Length ? _tangents[i] : new Vector4(1, 0, 0, 1);
            d[6] = t.X; d[7] = t.Y; d[8] = t.Z; d[9] = t.W;
            var uv = _uv is not null && i < _uv.Length ? _uv[i] : default;
            d[10] = uv.X; d[11] = uv.Y;
            var uv2 = _uv2 is not null && i < _uv2.Length ? _uv2[i] : default;
            d[12] = uv2.X; d[13] = uv2.Y;
            // White leaves a shader's colour unchanged where it multiplies by the vertex colour;
            // zero would turn it black.
            var c = _colors is not null && i < _colors.Length ? _colors[i] : Color.White;
            d[14] = c.R; d[15] = c.G; d[16] = c.B; d[17] = c.A;
            var w = _boneWeights is not null && i < _boneWeights.Length ? _boneWeights[i] : default;
            // Bone indices travel as floats because the whole vertex is one float run. Without
            // bone weights, all eight numbers are 0.
            d[18] = w.Index0; d[19] = w.Index1; d[20] = w.Index2; d[21] = w.Index3;
            d[22] = w.Weight0; d[23] = w.Weight1; d[24] = w.Weight2; d[25] = w.Weight3;
        }
        int total = 0;
        foreach (var s in _subMeshes) total += s.Length;
        if (_indices.Length != total)
            _indices = new uint[total];
        _ranges.Clear();
        int at = 0;
        foreach (var s in _subMeshes)
        {
            // Sub-meshes lie one after another: lengths 6 and 3 give the ranges (0, 6) and (6, 3).
            // Indices are not shifted, because all sub-meshes share one vertex list.
            _ranges.Add((at, s.Length));
            for (int i = 0; i < s.Length; i++)
            {
                // As unsigned, -1 becomes 4294967295, so this catches negative and too large
                // indices alike before they reach the device.
                if ((uint)s[i] >= (uint)n)
                    throw new InvalidOperationException($"Mesh '{Name}' has index {s[i]} for {n} vertices.");
                _indices[at + i] = (uint)s[i];
            }
            at += s.Length;
        }
    }

    protected override void OnDestroyObject()
    {
        if (_device is not null && _handle.IsValid)
            _device.DestroyMesh(_handle);
        // Forgetting the device means a later Upload would create a new mesh instead of using the
        // destroyed handle.
        _device = null;
    }

    /// <summary>A unit cube centred on the origin, 24 vertices with normals and uvs.</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        var m = new Mesh("Cube");
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        float h = size * 0.5f;
        Vector3[] dirs = [MathX.Right, -MathX.Right, MathX.Up, -MathX.Up, MathX.Forward, -MathX.Forward];
        foreach (var n in dirs)
        {
            // The top and bottom faces need another up vector: with Up parallel to n, the cross
            // product below would be zero and the face would collapse.
            var up = MathF.Abs(n.Y) > 0.5f ? MathX.Forward : MathX.Up;
            var right = Vector3.Cross(up, n);
            // Each face has its own four corners, as a corner shared by three faces could not hold
            // three normals. Six faces make 24 vertices and 36 indices.
            int b = verts.Count;
            // Seen from outside (looking along -n), right then up is clockwise in a left-handed frame.
            verts.Add((n - right - up) * h); uvs.Add(new Vector2(0, 0));
            verts.Add((n - right + up) * h); uvs.Add(new Vector2(0, 1));
            verts.Add((n + right + up) * h); uvs.Add(new Vector2(1, 1));
            verts.Add((n + right - up) * h); uvs.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++) normals.Add(n);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        m.Vertices = verts.ToArray();
        m.Normals = normals.ToArray();
        m.Uv = uvs.ToArray();
        m.Triangles = tris.ToArray();
        m.RecalculateBounds();
        // Needed for the outward winding. Since right is up x n, up x right is -n, so the
        // triangles listed above have a cross product against their normal. This swaps their last
        // two indices: (0, 1, 2) becomes (0, 2, 1).
        m.FixWinding();
        return m;
    }

    /// <summary>A flat square in the XZ plane facing +Y.</summary>
    public static Mesh CreatePlane(float size = 1f, int cells = 1)
    {
        var m = new Mesh("Plane");
        // A row of cells has one more grid line than cells: 2 cells per side make 9 vertices and
        // 24 indices. The cell count must be at least 1, as u and v are divided by it.
        int n = cells + 1;
        var verts = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var normals = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // The casts force float division; with ints, u and v would be 0 everywhere but on
                // the last line.
                float u = x / (float)cells, v = z / (float)cells;
                verts[z * n + x] = new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size);
                uvs[z * n + x] = new Vector2(u, v);
                normals[z * n + x] = MathX.Up;
            }
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners of one cell: a and b on the near row, c and d one row further in z. For
                // 2 cells per side, the cell at x 1, z 0 has a = 1, b = 2, c = 4, d = 5.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                tris.AddRange([a, c, d, a, d, b]);
            }
        m.Vertices = verts;
        m.Uv = uvs;
        m.Normals = normals;
        m.Triangles = tris.ToArray();
        m.RecalculateBounds();
        m.FixWinding();
        return m;
    }

    /// <summary>A quad in the XY plane facing -Z (towards a default camera).</summary>
    public static Mesh CreateQuad(float size = 1f)
    {
        var m = new Mesh("Quad");
        float h = size * 0.5f;
        m.Vertices = [new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)];
        m.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        m.Normals = [-MathX.Forward, -MathX.Forward, -MathX.Forward, -MathX.Forward];
        // For size 1 the first triangle's cross product is (0, 0, -1), in line with the normals,
        // so FixWinding leaves the order alone.
        m.Triangles = [0, 1, 2, 0, 2, 3];
        m.RecalculateBounds();
        m.FixWinding();
        return m;
    }

    /// <summary>Orders each triangle so that its front (clockwise on screen) faces along the vertex normals.</summary>
    internal void FixWinding()
    {
        if (_normals is null)
            return;
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            // This is the stored array itself, so the swaps below also show in an array the caller
            // passed in.
            var tris = _subMeshes[s];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var face = Vector3.Cross(_vertices[tris[i + 1]] - a, _vertices[tris[i + 2]] - a);
                // Only the first corner's normal decides. A triangle without area gives 0 and is
                // left alone, and a second run changes nothing, because swapped triangles now give
                // a positive result.
                if (Vector3.Dot(face, _normals[tris[i]]) < 0)
                    (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
            }
        }
        Changed();
    }
}

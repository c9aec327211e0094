/*
 * Keeps a mesh as plain arrays and turns it into bytes and back. Positions must be set before
 * triangles, because SetTriangles checks its indices against the current vertex count. Serialize
 * writes the content in a fixed order and Deserialize reads it in the same order through
 * SpanReader, which checks each read against the bytes left. ReplaceFrom takes over the content of
 * another mesh and refills the drawing mesh already made from this one, so that references to
 * either keep working.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ardent.Engine;

using BoneWeight = Ardent.Engine.Rendering.BoneWeight;

/// <summary>
/// The numeric values are stored as one byte in the binary form, so they must not be renumbered;
/// Deserialize refuses a byte above 1.
/// </summary>
public enum IndexFormat : byte
{
    UInt16 = 0,
    UInt32 = 1,
}

/// <summary>
/// Vertex data (positions, normals, tangents, colours, two UV sets, bone weights) and triangle
/// lists, one per sub-mesh. The renderer uploads it; here it is only data.
/// </summary>
public sealed class MeshAsset : Asset
{
    private Vector3[] _vertices = [];
    private readonly List<int[]> _subMeshes = new();

    public MeshAsset(string name = "Mesh")
    {
        Name = name;
    }

    public override AssetKind Kind => AssetKind.MeshAsset;

    /// <summary>Setting the positions resets the other vertex arrays that no longer match their count.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            // Null becomes an empty array. Going from 8 to 12 positions drops 8 normals, while
            // moving the same 8 positions keeps them. BindPoses is left alone because it has its
            // own count and is not per vertex.
            _vertices = value ?? [];
            int n = _vertices.Length;
            if (Normals.Length != n) Normals = [];
            if (Tangents.Length != n) Tangents = [];
            if (Colors.Length != n) Colors = [];
            if (Uv.Length != n) Uv = [];
            if (Uv2.Length != n) Uv2 = [];
            if (BoneWeights.Length != n) BoneWeights = [];
            Version++;
        }
    }

    public Vector3[] Normals { get; set; } = [];
    public Vector4[] Tangents { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] Uv { get; set; } = [];
    public Vector2[] Uv2 { get; set; } = [];
    public BoneWeight[] BoneWeights { get; set; } = [];
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>How indices are stored; 16-bit meshes hold at most 65536 vertices.</summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    public int VertexCount => _vertices.Length;

    // The mesh made from it for drawing takes the new arrays too.
    internal override bool ReplaceFrom(Asset fresh)
    {
        if (fresh is not MeshAsset m)
            return false;
        // The arrays are shared with the fresh mesh, not copied. Writing the field skips the
        // setter's length checks, and Version rises once at the end.
        _vertices = m._vertices;
        Normals = m.Normals;
        Tangents = m.Tangents;
        Colors = m.Colors;
        Uv = m.Uv;
        Uv2 = m.Uv2;
        BoneWeights = m.BoneWeights;
        BindPoses = m.BindPoses;
        IndexFormat = m.IndexFormat;
        Bounds = m.Bounds;
        _subMeshes.Clear();
        _subMeshes.AddRange(m._subMeshes);
        Version++;
        if (Converted is { } made)
        {
            // Rebuilt from the new arrays on next use; renderers holding the old one keep drawing it.
            Converted = null;
            // The conversion runs here into a temporary mesh. An earlier Rendering.Mesh is
            // overwritten in place, so whoever holds it sees the new data; it then becomes
            // Converted again and the temporary one is destroyed.
            var rebuilt = Rendering.AssetConversion.ToMesh(this);
            if (made is Rendering.Mesh old)
            {
                old.Vertices = rebuilt.Vertices;
                old.Normals = rebuilt.Normals;
                old.Tangents = rebuilt.Tangents;
                old.Uv = rebuilt.Uv;
                old.Uv2 = rebuilt.Uv2;
                old.Colors = rebuilt.Colors;
                old.BoneWeights = rebuilt.BoneWeights;
                old.BindPoses = rebuilt.BindPoses;
                old.SubMeshCount = rebuilt.SubMeshCount;
                for (int s = 0; s < rebuilt.SubMeshCount; s++)
                    old.SetTriangles(rebuilt.GetTriangles(s), s, false);
                // Assigned after the triangles, so the bounds that remain are those of the rebuilt
                // mesh.
                old.Bounds = rebuilt.Bounds;
                Converted = old;
                DestroyImmediate(rebuilt);
            }
        }
        return true;
    }

    public int SubMeshCount => _subMeshes.Count;

    public Bounds Bounds { get; set; }

    /// <summary>Increases on every change, so renderers know when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Returns the stored array itself. To change it, edit a copy and hand that to SetTriangles,
    /// which checks the indices and raises Version.
    /// </summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets the triangle list of a sub-mesh, adding sub-meshes up to it.</summary>
    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        // All checks come before the first change, so a refused list leaves the sub-meshes as they
        // were. An empty list passes, since 0 is a multiple of three.
        if (indices.Length % 3 != 0)
            throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(indices));
        // The cast to uint covers both ends in one comparison: -1 becomes 4294967295, which is
        // beyond the vertex count.
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {_vertices.Length} vertices.", nameof(indices));
        // The highest index of 65536 vertices is 65535, the largest ushort. A bigger mesh must
        // have IndexFormat set to UInt32 before its triangles.
        if (IndexFormat == IndexFormat.UInt16 && _vertices.Length > 65536)
            throw new InvalidOperationException("16-bit indices reach at most 65536 vertices; use 32-bit indices.");
        // Gaps are filled with empty lists: setting sub-mesh 2 on a mesh without any adds 0, 1 and
        // 2. A negative number skips the loop and makes the list indexer below throw.
        while (_subMeshes.Count <= subMesh)
            _subMeshes.Add([]);
        _subMeshes[subMesh] = indices;
        Version++;
    }

    public int[] Triangles
    {
        // Reads sub-mesh 0 only, whereas the setter removes all sub-meshes and leaves the given
        // list as the sole one.
        get => _subMeshes.Count == 0 ? [] : _subMeshes[0];
        set
        {
            _subMeshes.Clear();
            SetTriangles(value, 0);
        }
    }

    public void Clear()
    {
        // IndexFormat is not reset, so a mesh set to 32-bit indices stays so when refilled.
        _vertices = [];
        Normals = []; Tangents = []; Colors = []; Uv = []; Uv2 = []; BoneWeights = []; BindPoses = [];
        _subMeshes.Clear();
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from the first vertex instead of zero keeps the origin out of the box. Corners
        // (2,0,0) and (4,2,6) give centre (3,1,3) and size (2,2,6).
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                // The cross product is not normalised: its length is twice the triangle's area, so
                // larger triangles weigh more in the sum. Vertices shared between triangles, even
                // across sub-meshes, get a blended normal.
                var n = Vector3.Cross(_vertices[tris[i + 1]] - a, _vertices[tris[i + 2]] - a);
                normals[tris[i]] += n; normals[tris[i + 1]] += n; normals[tris[i + 2]] += n;
            }
        // A vertex used by no triangle, or only by ones without area, has a zero sum that cannot
        // be normalised, so it gets the up direction.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        Version++;
    }

    // Binary form used inside bundles: counts, then raw little-endian arrays.
    private const byte HasNormals = 1, HasTangents = 2, HasColors = 4, HasUv = 8, HasUv2 = 16, HasBones = 32;

    /// <summary>
    /// The array elements are written as they lie in memory, so a change to the fields of Color or
    /// BoneWeight changes the format as much as a reordered write does. Deserialize has to change
    /// in step.
    /// </summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int n = _vertices.Length;
        w.Write(n);
        byte flags = 0;
        // An optional array is written only when it has one element per vertex, because the reader
        // takes exactly n elements. One of another length is left out without an error.
        if (Normals.Length == n && n > 0) flags |= HasNormals;
        if (Tangents.Length == n && n > 0) flags |= HasTangents;
        if (Colors.Length == n && n > 0) flags |= HasColors;
        if (Uv.Length == n && n > 0) flags |= HasUv;
        if (Uv2.Length == n && n > 0) flags |= HasUv2;
        if (BoneWeights.Length == n && n > 0) flags |= HasBones;
        w.Write(flags);
        w.Write((byte)IndexFormat);
        w.Write(MemoryMarshal.AsBytes(_vertices.AsSpan()));
        if ((flags & HasNormals) != 0) w.Write(MemoryMarshal.AsBytes(Normals.AsSpan()));
        if ((flags & HasTangents) != 0) w.Write(MemoryMarshal.AsBytes(Tangents.AsSpan()));
        if ((flags & HasColors) != 0) w.Write(MemoryMarshal.AsBytes(Colors.AsSpan()));
        if ((flags & HasUv) != 0) w.Write(MemoryMarshal.AsBytes(Uv.AsSpan()));
        if ((flags & HasUv2) != 0) w.Write(MemoryMarshal.AsBytes(Uv2.AsSpan()));
        if ((flags & HasBones) != 0) w.Write(MemoryMarshal.AsBytes(BoneWeights.AsSpan()));
        w.Write(BindPoses.Length);
        w.Write(MemoryMarshal.AsBytes(BindPoses.AsSpan()));
        w.Write(_subMeshes.Count);
        foreach (var tris in _subMeshes)
        {
            w.Write(tris.Length);
            // The narrowing cast relies on the vertex limit that SetTriangles enforces for 16-bit
            // meshes.
            if (IndexFormat == IndexFormat.UInt16)
                foreach (var i in tris) w.Write((ushort)i);
            else
                w.Write(MemoryMarshal.AsBytes(tris.AsSpan()));
        }
        var b = Bounds;
        w.Write(b.Center.X); w.Write(b.Center.Y); w.Write(b.Center.Z);
        w.Write(b.Size.X); w.Write(b.Size.Y); w.Write(b.Size.Z);
        w.Flush();
        return ms.ToArray();
    }

    public static MeshAsset Deserialize(string name, ReadOnlySpan<byte> data)
    {
        var r = new SpanReader(data, name);
        var mesh = new MeshAsset(name);
        // A position takes 12 bytes, so a damaged count is refused before a large array is
        // allocated.
        int n = r.Count(12);
        byte flags = r.Byte();
        byte format = r.Byte();
        if (format > 1)
            throw new ContentException($"Mesh '{name}' has an unknown index format {format}.");
        mesh.IndexFormat = (IndexFormat)format;
        // Set through the field, so loading does not raise Version.
        mesh._vertices = r.Array<Vector3>(n);
        if ((flags & HasNormals) != 0) mesh.Normals = r.Array<Vector3>(n);
        if ((flags & HasTangents) != 0) mesh.Tangents = r.Array<Vector4>(n);
        if ((flags & HasColors) != 0) mesh.Colors = r.Array<Color>(n);
        if ((flags & HasUv) != 0) mesh.Uv = r.Array<Vector2>(n);
        if ((flags & HasUv2) != 0) mesh.Uv2 = r.Array<Vector2>(n);
        if ((flags & HasBones) != 0) mesh.BoneWeights = r.Array<BoneWeight>(n);
        // A matrix is 16 floats of 4 bytes, hence 64.
        mesh.BindPoses = r.Array<Matrix4x4>(r.Count(64));
        // Even an empty sub-mesh takes the 4 bytes of its own index count.
        int subs = r.Count(4);
        for (int s = 0; s < subs; s++)
        {
            int count = r.Count(mesh.IndexFormat == IndexFormat.UInt16 ? 2 : 4);
            int[] tris;
            if (mesh.IndexFormat == IndexFormat.UInt16)
            {
                var shorts = r.Array<ushort>(count);
                // Indices are held as int in memory whatever the stored width, so 16-bit ones are
                // widened here.
                tris = new int[count];
                for (int i = 0; i < count; i++) tris[i] = shorts[i];
            }
            else
            {
                tris = r.Array<int>(count);
            }
            // The list is added without going through SetTriangles, so the range check is repeated
            // here, as a content error.
            foreach (var i in tris)
                if ((uint)i >= (uint)n)
                    throw new ContentException($"Mesh '{name}' has index {i} outside its {n} vertices.");
            mesh._subMeshes.Add(tris);
        }
        // Arguments are evaluated left to right, which matches the X, Y, Z order of writing.
        var c = new Vector3(r.Float(), r.Float(), r.Float());
        var size = new Vector3(r.Float(), r.Float(), r.Float());
        mesh.Bounds = new Bounds(c, size);
        return mesh;
    }
}

/// <summary>Bounds-checked reading of little-endian data; a short read is a damaged-content error.</summary>
internal ref struct SpanReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly string _what;
    /// <summary>
    /// Each read moves this forward. The reader is a struct, so a copy would advance on its own;
    /// pass it by reference.
    /// </summary>
    private int _pos;

    public SpanReader(ReadOnlySpan<byte> data, string what)
    {
        _data = data;
        _what = what;
        _pos = 0;
    }

    public int Position => _pos;
    public int Remaining => _data.Length - _pos;

    private ReadOnlySpan<byte> Take(int n)
    {
        // All reads come through here. The check precedes the move, so a failed read leaves the
        // position unchanged, and the result is a view of the data, not a copy.
        if (n < 0 || n > Remaining)
            throw new ContentException($"'{_what}' is truncated or damaged (needed {n} bytes at {_pos}, {Remaining} left).");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public ushort UInt16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint UInt32() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long Int64() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A count whose elements take at least <paramref name="elementSize"/> bytes each; checked against what is left.</summary>
    public int Count(int elementSize)
    {
        // The product is taken as long because a damaged count could overflow int: 1,000,000,000
        // elements of 12 bytes make 12,000,000,000. Remaining no longer includes the count's own 4
        // bytes, and the message steps back over them to name where it began.
        int n = Int32();
        if (n < 0 || (long)n * elementSize > Remaining)
            throw new ContentException($"'{_what}' is damaged (count {n} at {_pos - 4} exceeds the data).");
        return n;
    }

    public T[] Array<T>(int count) where T : unmanaged
    {
        // An oversized product throws instead of wrapping to a small length. ToArray copies, so
        // the result outlives the source span.
        var bytes = Take(checked(count * System.Runtime.CompilerServices.Unsafe.SizeOf<T>()));
        return MemoryMarshal.Cast<byte, T>(bytes).ToArray();
    }

    public string String()
    {
        // The prefix counts UTF-8 bytes, not characters, so a string takes at most 65535 bytes.
        int n = UInt16();
        return System.Text.Encoding.UTF8.GetString(Take(n));
    }

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
}

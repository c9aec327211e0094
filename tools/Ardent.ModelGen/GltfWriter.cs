/*
 * Collects images, materials, meshes, nodes, skins and animations as glTF JSON, while their raw
 * data is appended to one shared byte buffer. The adding methods for content that others refer to
 * return its index, so a texture is added before its material, a material before its mesh, and a
 * parent node before its child. Numeric data passes through an accessor, which describes a view,
 * which is a range of the buffer. Document assembles the JSON from copies of the collected arrays,
 * and ToGlb or SaveGltf puts it together with the buffer.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Ardent.Engine;

namespace Ardent.ModelGen;

/// <summary>One primitive of a mesh in our space (left-handed, clockwise front faces, v = 0 at the picture's bottom).</summary>
public sealed class Primitive
{
    /// <summary>
    /// The length sets the vertex count. The other vertex arrays run parallel to this one, so entry
    /// i in each belongs to vertex i.
    /// </summary>
    public required Vector3[] Positions { get; init; }
    public Vector3[]? Normals { get; init; }
    public Vector4[]? Tangents { get; init; }
    public Vector2[]? Uv { get; init; }
    public Vector2[]? Uv2 { get; init; }
    public Color[]? Colors { get; init; }
    /// <summary>Up to four joints per vertex (indices into the skin's joints) with their weights.</summary>
    public (int J0, int J1, float W0, float W1)[]? Skin { get; init; }
    /// <summary>
    /// A plain triangle list: three entries per triangle, so the length has to be a multiple of
    /// three.
    /// </summary>
    public required int[] Indices { get; init; }
    public int Material { get; init; } = -1;
}

public sealed class MaterialDesc
{
    public required string Name { get; init; }
    public Color BaseColor { get; init; } = Color.White;
    /// <summary>
    /// An index returned by AddImage. Zero is a valid texture, which is why -1 stands for none.
    /// </summary>
    public int BaseTexture { get; init; } = -1;
    public int NormalTexture { get; init; } = -1;
    public float Metallic { get; init; }
    public float Roughness { get; init; } = 0.8f;
    public bool DoubleSided { get; init; }
    /// <summary>"OPAQUE", "MASK" or "BLEND".</summary>
    public string AlphaMode { get; init; } = "OPAQUE";
    /// <summary>
    /// Written only when AlphaMode is "MASK"; the other modes ignore it.
    /// </summary>
    public float AlphaCutoff { get; init; } = 0.5f;
    /// <summary>A shader of ours to draw with, carried in the material's extras.</summary>
    public string? Shader { get; init; }
}

/// <summary>A glTF sampler: wrap modes (10497 repeat, 33071 clamp, 33648 mirror) and filters (9728 nearest, 9729 linear, 9987 linear with mipmaps).</summary>
public sealed record Sampler(int WrapS, int WrapT, int MagFilter, int MinFilter)
{
    public static readonly Sampler Default = new(10497, 10497, 9729, 9987);
}

/// <summary>
/// AddAnimation writes the lower-cased member name as the channel's target path, so these names are
/// part of the file format and renaming one would change the output.
/// </summary>
public enum ChannelPath { Translation, Rotation, Scale }

/// <summary>
/// Writes glTF 2.0 (binary .glb, or .gltf with a .bin beside it) from data given in our space;
/// the writer mirrors X and turns the winding over on the way out, as the importer undoes it.
/// </summary>
public sealed class GltfWriter
{
    /// <summary>
    /// Only ever appended to, so the offsets stored in earlier buffer views stay valid.
    /// </summary>
    private readonly MemoryStream _bin = new();
    /// <summary>
    /// An item's position in its array is its glTF index, so nothing may be removed or reordered
    /// once an index has been handed out.
    /// </summary>
    private readonly JsonArray _bufferViews = new(), _accessors = new(), _meshes = new(), _nodes = new(), _materials = new();
    private readonly JsonArray _images = new(), _textures = new(), _skins = new(), _animations = new();
    /// <summary>
    /// The default sits at index 0 from the start, so looking it up succeeds without adding an
    /// entry.
    /// </summary>
    private readonly List<Sampler> _samplers = [Sampler.Default];
    private readonly List<int> _roots = new();
    /// <summary>
    /// Runs parallel to _nodes, one list per node. Links are kept here and merged into the JSON by
    /// Document.
    /// </summary>
    private readonly List<List<int>> _children = new();

    public int NodeCount => _nodes.Count;

    // ----- raw data -----

    private int View(ReadOnlySpan<byte> data, int? target)
    {
        while (_bin.Length % 4 != 0) _bin.WriteByte(0);
        // Taken after the padding, so the view starts on a multiple of 4, as float and 32-bit
        // index accessors need. If 10 bytes are stored, two zeros are added and the view starts at
        // 12.
        long offset = _bin.Length;
        _bin.Write(data);
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = data.Length };
        if (target is { } t) view["target"] = t;
        _bufferViews.Add(view);
        return _bufferViews.Count - 1;
    }

    /// <summary>
    /// Stores floats as one view and describes them as an accessor. The count is in elements, not
    /// floats: 12 floats with 3 components make 4. Bounds are requested where glTF demands min and
    /// max, for positions and for animation times.
    /// </summary>
    private int Accessor(float[] data, int components, string type, int? target, bool bounds = false)
    {
        var bytes = new byte[data.Length * 4];
        System.Buffer.BlockCopy(data, 0, bytes, 0, bytes.Length);
        var acc = new JsonObject
        {
            ["bufferView"] = View(bytes, target),
            ["componentType"] = 5126,
            ["count"] = data.Length / components,
            ["type"] = type,
        };
        if (bounds)
        {
            var min = new JsonArray();
            var max = new JsonArray();
            for (int c = 0; c < components; c++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                // Starts at component c and steps over whole elements, so each pass sees a single
                // component: with three components and c = 1 it reads items 1, 4, 7 and so on.
                for (int i = c; i < data.Length; i += components)
                {
                    lo = MathF.Min(lo, data[i]);
                    hi = MathF.Max(hi, data[i]);
                }
                min.Add(lo);
                max.Add(hi);
            }
            acc["min"] = min;
            acc["max"] = max;
        }
        _accessors.Add(acc);
        return _accessors.Count - 1;
    }

    /// <summary>
    /// Stores indices as 32-bit unsigned integers (5125), so a mesh is not held to 65,536 vertices.
    /// The target 34963 marks the view as index data, against 34962 for vertex attributes.
    /// </summary>
    private int IndexAccessor(int[] indices)
    {
        var bytes = new byte[indices.Length * 4];
        System.Buffer.BlockCopy(indices, 0, bytes, 0, bytes.Length);
        _accessors.Add(new JsonObject { ["bufferView"] = View(bytes, 34963), ["componentType"] = 5125, ["count"] = indices.Length, ["type"] = "SCALAR" });
        return _accessors.Count - 1;
    }

    /// <summary>
    /// Four unsigned shorts (5123) make one vertex's entry, so each vertex takes 8 bytes and stays
    /// aligned to 4.
    /// </summary>
    private int JointAccessor(ushort[] joints)
    {
        var bytes = new byte[joints.Length * 2];
        System.Buffer.BlockCopy(joints, 0, bytes, 0, bytes.Length);
        _accessors.Add(new JsonObject { ["bufferView"] = View(bytes, 34962), ["componentType"] = 5123, ["count"] = joints.Length / 4, ["type"] = "VEC4" });
        return _accessors.Count - 1;
    }

    // ----- content -----

    public int AddImage(string name, byte[] png, Sampler? sampler = null)
    {
        _images.Add(new JsonObject { ["name"] = name, ["bufferView"] = View(png, null), ["mimeType"] = "image/png" });
        // Sampler is a record and compares by value, so pictures with equal settings share one
        // entry. A null sampler resolves to the default, which is always found, so the branch
        // below runs only for a sampler that was really given.
        int s = _samplers.IndexOf(sampler ?? Sampler.Default);
        if (s < 0)
        {
            s = _samplers.Count;
            _samplers.Add(sampler!);
        }
        _textures.Add(new JsonObject { ["source"] = _images.Count - 1, ["sampler"] = s });
        // The result is a texture index, the kind MaterialDesc expects, not an image index. The
        // two agree because each call adds one of both.
        return _textures.Count - 1;
    }

    public int AddMaterial(MaterialDesc m)
    {
        var c = m.BaseColor;
        var pbr = new JsonObject
        {
            ["baseColorFactor"] = new JsonArray(c.R, c.G, c.B, c.A),
            ["metallicFactor"] = m.Metallic,
            ["roughnessFactor"] = m.Roughness,
        };
        if (m.BaseTexture >= 0) pbr["baseColorTexture"] = new JsonObject { ["index"] = m.BaseTexture };
        var mat = new JsonObject { ["name"] = m.Name, ["pbrMetallicRoughness"] = pbr };
        if (m.NormalTexture >= 0) mat["normalTexture"] = new JsonObject { ["index"] = m.NormalTexture };
        if (m.DoubleSided) mat["doubleSided"] = true;
        // OPAQUE is what glTF assumes when the property is absent, so it is left out.
        if (m.AlphaMode != "OPAQUE") mat["alphaMode"] = m.AlphaMode;
        if (m.AlphaMode == "MASK") mat["alphaCutoff"] = m.AlphaCutoff;
        if (m.Shader is not null) mat["extras"] = new JsonObject { ["shader"] = m.Shader };
        _materials.Add(mat);
        return _materials.Count - 1;
    }

    /// <summary>
    /// Converts each primitive to glTF space and adds them as one mesh. X is negated in positions,
    /// normals and tangents, and v becomes 1 - v because glTF measures it from the picture's top.
    /// Absent arrays leave their attribute out.
    /// </summary>
    public int AddMesh(string name, params Primitive[] primitives)
    {
        var prims = new JsonArray();
        foreach (var p in primitives)
        {
            int n = p.Positions.Length;
            var attrs = new JsonObject
            {
                ["POSITION"] = Accessor(Flatten(p.Positions, v => [-v.X, v.Y, v.Z]), 3, "VEC3", 34962, bounds: true),
            };
            if (p.Normals is { } nr) attrs["NORMAL"] = Accessor(Flatten(nr, v => { var u = MathX.Normalized(v); return [-u.X, u.Y, u.Z]; }), 3, "VEC3", 34962);
            // Mirroring one axis reverses the sense of a cross product, so the handedness sign in
            // W is negated together with X.
            if (p.Tangents is { } tg) attrs["TANGENT"] = Accessor(Flatten(tg, v => [-v.X, v.Y, v.Z, -v.W]), 4, "VEC4", 34962);
            if (p.Uv is { } uv) attrs["TEXCOORD_0"] = Accessor(Flatten(uv, v => [v.X, 1 - v.Y]), 2, "VEC2", 34962);
            if (p.Uv2 is { } uv2) attrs["TEXCOORD_1"] = Accessor(Flatten(uv2, v => [v.X, 1 - v.Y]), 2, "VEC2", 34962);
            if (p.Colors is { } col) attrs["COLOR_0"] = Accessor(Flatten(col, c => [c.R, c.G, c.B, c.A]), 4, "VEC4", 34962);
            if (p.Skin is { } skin)
            {
                // Two influences are carried per vertex; slots 2 and 3 keep their zero joint and
                // zero weight. Weights are written as given, so the caller has to make each pair
                // add up to 1.
                var joints = new ushort[n * 4];
                var weights = new float[n * 4];
                for (int i = 0; i < n; i++)
                {
                    joints[i * 4] = (ushort)skin[i].J0;
                    joints[i * 4 + 1] = (ushort)skin[i].J1;
                    weights[i * 4] = skin[i].W0;
                    weights[i * 4 + 1] = skin[i].W1;
                }
                attrs["JOINTS_0"] = JointAccessor(joints);
                attrs["WEIGHTS_0"] = Accessor(weights, 4, "VEC4", 34962);
            }
            // Our clockwise front faces become glTF's counter-clockwise ones under the mirror.
            var idx = new int[p.Indices.Length];
            // Swapping the last two corners turns a triangle over while its first corner stays: 0,
            // 1, 2 becomes 0, 2, 1. Without it the mirrored mesh would show its back faces.
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                idx[i] = p.Indices[i];
                idx[i + 1] = p.Indices[i + 2];
                idx[i + 2] = p.Indices[i + 1];
            }
            var prim = new JsonObject { ["attributes"] = attrs, ["indices"] = IndexAccessor(idx), ["mode"] = 4 };
            if (p.Material >= 0) prim["material"] = p.Material;
            prims.Add(prim);
        }
        _meshes.Add(new JsonObject { ["name"] = name, ["primitives"] = prims });
        return _meshes.Count - 1;
    }

    /// <summary>A node with its local transform in our space; parent -1 makes it a scene root.</summary>
    public int AddNode(string name, int parent = -1, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null, int mesh = -1, int skin = -1)
    {
        var node = new JsonObject { ["name"] = name };
        // The identity parts of a transform are left out, as glTF assumes them.
        if (position is { } p && p != Vector3.Zero) node["translation"] = new JsonArray(-p.X, p.Y, p.Z);
        // A mirror in X keeps turns about X and reverses those about Y and Z, hence the signs.
        // Scale has no direction and is written unchanged.
        if (rotation is { } r && r != Quaternion.Identity) node["rotation"] = new JsonArray(r.X, -r.Y, -r.Z, r.W);
        if (scale is { } s && s != Vector3.One) node["scale"] = new JsonArray(s.X, s.Y, s.Z);
        if (mesh >= 0) node["mesh"] = mesh;
        if (skin >= 0) node["skin"] = skin;
        _nodes.Add(node);
        _children.Add(new List<int>());
        int index = _nodes.Count - 1;
        // A parent has to exist already, because its child list is indexed here. That also keeps
        // the hierarchy free of cycles.
        if (parent < 0) _roots.Add(index);
        else _children[parent].Add(index);
        return index;
    }

    /// <summary>
    /// Lets a node get its skin after it was added, since AddSkin needs the joint nodes' indices
    /// first. A skin set before is replaced.
    /// </summary>
    public void SetNodeSkin(int node, int skin) => _nodes[node]!["skin"] = skin;

    /// <summary>A skin over the given joints; inverse bind matrices in our space (row vectors).</summary>
    public int AddSkin(string name, int[] joints, Matrix4x4[] inverseBind, int skeleton = -1)
    {
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        var data = new float[joints.Length * 16];
        for (int j = 0; j < joints.Length; j++)
        {
            // The mirror is its own inverse, so putting it on both sides restates the matrix in
            // mirrored space. For a pure translation only M41 changes sign. There must be a matrix
            // for each joint, in the same order.
            var m = mirror * inverseBind[j] * mirror;
            // Row-vector matrices stored row by row are glTF's column-major column-vector ones.
            float[] v = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
            v.CopyTo(data, j * 16);
        }
        var skin = new JsonObject
        {
            ["name"] = name,
            ["inverseBindMatrices"] = Accessor(data, 16, "MAT4", null),
            ["joints"] = new JsonArray(joints.Select(j => (JsonNode)j).ToArray()),
        };
        if (skeleton >= 0) skin["skeleton"] = skeleton;
        _skins.Add(skin);
        return _skins.Count - 1;
    }

    /// <summary>An animation of node channels, linear keys in our space.</summary>
    public void AddAnimation(string name, IEnumerable<(int Node, ChannelPath Path, float[] Times, Vector4[] Values)> channels)
    {
        var samplers = new JsonArray();
        var chans = new JsonArray();
        foreach (var (node, path, times, values) in channels)
        {
            // Times are stored again for each channel, even when channels share one array.
            int input = Accessor(times, 1, "SCALAR", null, bounds: true);
            // The same conversions as in AddNode, so animated and resting transforms agree. W is
            // dropped for translation and scale, and matters only for rotation.
            int output = path switch
            {
                ChannelPath.Translation => Accessor(Flatten(values, v => [-v.X, v.Y, v.Z]), 3, "VEC3", null),
                ChannelPath.Scale => Accessor(Flatten(values, v => [v.X, v.Y, v.Z]), 3, "VEC3", null),
                _ => Accessor(Flatten(values, q => [q.X, -q.Y, -q.Z, q.W]), 4, "VEC4", null),
            };
            samplers.Add(new JsonObject { ["input"] = input, ["output"] = output, ["interpolation"] = "LINEAR" });
            chans.Add(new JsonObject
            {
                ["sampler"] = samplers.Count - 1,
                ["target"] = new JsonObject { ["node"] = node, ["path"] = path.ToString().ToLowerInvariant() },
            });
        }
        _animations.Add(new JsonObject { ["name"] = name, ["samplers"] = samplers, ["channels"] = chans });
    }

    private static float[] Flatten<T>(T[] items, Func<T, float[]> f)
    {
        // The capacity is only a guess at four floats per item. A list of matrices or
        // two-component data still works, as the length comes from what was added.
        var list = new List<float>(items.Length * 4);
        foreach (var i in items) list.AddRange(f(i));
        return list.ToArray();
    }

    // ----- output -----

    /// <summary>The glTF document; with <paramref name="binUri"/> the buffer is an external file, else the GLB's own chunk.</summary>
    public JsonObject Document(string? binUri)
    {
        // A JSON node can have only one parent, so the collected arrays are cloned into the
        // document. Links are added to the copy alone, which leaves the writer free to take more
        // content or build another document.
        var nodes = (JsonArray)_nodes.DeepClone();
        for (int i = 0; i < nodes.Count; i++)
            if (_children[i].Count > 0)
                nodes[i]!["children"] = new JsonArray(_children[i].Select(c => (JsonNode)c).ToArray());
        while (_bin.Length % 4 != 0) _bin.WriteByte(0);
        // Read after the padding above, so the declared length matches what Buffer returns next.
        var buffer = new JsonObject { ["byteLength"] = _bin.Length };
        if (binUri is not null) buffer["uri"] = binUri;
        var doc = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Ardent.ModelGen" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(_roots.Select(r => (JsonNode)r).ToArray()) }),
            ["nodes"] = nodes,
        };
        // A model of nodes alone has no buffer (and a binary file no empty chunk).
        if (_bin.Length > 0)
        {
            doc["buffers"] = new JsonArray(buffer);
            doc["bufferViews"] = _bufferViews.DeepClone();
            doc["accessors"] = _accessors.DeepClone();
        }
        if (_meshes.Count > 0) doc["meshes"] = _meshes.DeepClone();
        if (_materials.Count > 0) doc["materials"] = _materials.DeepClone();
        if (_images.Count > 0)
        {
            // Textures and samplers are written only along with images, since a model without
            // pictures refers to neither.
            doc["images"] = _images.DeepClone();
            doc["textures"] = _textures.DeepClone();
            doc["samplers"] = new JsonArray(_samplers.Select(x => (JsonNode)new JsonObject { ["magFilter"] = x.MagFilter, ["minFilter"] = x.MinFilter, ["wrapS"] = x.WrapS, ["wrapT"] = x.WrapT }).ToArray());
        }
        if (_skins.Count > 0) doc["skins"] = _skins.DeepClone();
        if (_animations.Count > 0) doc["animations"] = _animations.DeepClone();
        return doc;
    }

    /// <summary>
    /// Call this after Document, which may still append up to three bytes of padding.
    /// </summary>
    public byte[] Buffer() => _bin.ToArray();

    /// <summary>
    /// Arguments are evaluated left to right, so Document pads the buffer before Buffer copies it.
    /// </summary>
    public byte[] ToGlb() => Glb(Document(null), Buffer());

    /// <summary>Packs a document and its buffer as GLB (tests use it to write damaged models).</summary>
    public static byte[] Glb(JsonObject document, byte[] bin)
    {
        var json = Encoding.UTF8.GetBytes(document.ToJsonString());
        // The outer remainder turns a pad of 4 into 0: 101 bytes need 3 more, 100 need none.
        int jsonPad = (4 - json.Length % 4) % 4, binPad = (4 - bin.Length % 4) % 4;
        // A 12-byte file header, then 8 bytes of chunk header before each chunk. JSON of 101 bytes
        // and a buffer of 8 give 12 + 8 + 104 + 16 = 140.
        int total = 12 + 8 + json.Length + jsonPad + (bin.Length > 0 ? 8 + bin.Length + binPad : 0);
        using var ms = new MemoryStream(total);
        using var w = new BinaryWriter(ms);
        w.Write(0x46546C67u);
        w.Write(2u);
        w.Write((uint)total);
        // A chunk's length comes before its type and includes the padding. BinaryWriter writes
        // little-endian, as GLB requires.
        w.Write((uint)(json.Length + jsonPad));
        w.Write(0x4E4F534Au);
        w.Write(json);
        // JSON is padded with spaces, which keep it valid text; the binary chunk takes zeros.
        for (int i = 0; i < jsonPad; i++) w.Write((byte)' ');
        if (bin.Length > 0)
        {
            w.Write((uint)(bin.Length + binPad));
            w.Write(0x004E4942u);
            w.Write(bin);
            for (int i = 0; i < binPad; i++) w.Write((byte)0);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Writes "name.gltf" and "name.bin" into a folder.</summary>
    public void SaveGltf(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        // The URI is the bare file name, which resolves because both files share the folder.
        // Document runs before Buffer here too, so the .bin includes the padding its JSON counts.
        File.WriteAllText(Path.Combine(folder, name + ".gltf"), Document(name + ".bin").ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        File.WriteAllBytes(Path.Combine(folder, name + ".bin"), Buffer());
    }
}

/*
 * Turns one glTF file into a list of named assets with their bytes, held in memory for the caller
 * to store. Import loads the model through Load, which runs its own checks before the library
 * parses it, then hands it to a fresh Importer. Importer.Run fixes the node paths first, converts
 * the animations next, and then writes the node tree as template text; writing a node with a mesh
 * is what pulls in that mesh, its materials and their textures. Lookup tables keyed by model index
 * make an item used twice come out once. Geometry, transforms and keys pass through the Mirror
 * overloads at the bottom, which must agree with each other. A refused model raises PackException
 * with the caller's relative name in it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Animation;
using SharpGLTF.Schema2;
using BoneWeight = Ardent.Engine.Rendering.BoneWeight;
using GMesh = SharpGLTF.Schema2.Mesh;
using GNode = SharpGLTF.Schema2.Node;

namespace Ardent.Pack;

/// <summary>
/// Reads a glTF 2.0 model (.gltf with its buffers and pictures, or .glb) and turns it into our
/// stored assets: an object template of the node tree (named as the file's asset), and beside it
/// "{name}/{mesh}.mesh", "{name}/{material}.mat", "{name}/{image}.png" and "{name}/{animation}.anim".
/// glTF is right-handed with +Z the model's front and counter-clockwise front faces; our space is
/// left-handed: mirroring X keeps up and front and the winding is reversed with it.
/// </summary>
public static class GltfImporter
{
    /// <summary>A skin with more joints than this is skinned on the CPU.</summary>
    public const int MaxGpuBones = Ardent.Engine.Rendering.SkinnedMeshRenderer.MaxGpuBones;

    /// <summary>
    /// Templates, materials and clips carry UTF-8 text as payload, meshes their serialized form,
    /// and textures the bytes of a picture.
    /// </summary>
    public sealed record Output(string Name, AssetKind Kind, byte[] Payload);

    /// <summary>
    /// Goes by the extension alone, ignoring case, so "Crate.GLB" is taken; whether the content is
    /// glTF shows only in Load.
    /// </summary>
    public static bool Handles(string file) =>
        file.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".glb", StringComparison.OrdinalIgnoreCase);

    /// <summary>Imports one file; <paramref name="rel"/> names it in errors, its buffers and pictures are read beside it.</summary>
    public static List<Output> Import(string name, string file, string rel) => Import(name, file, rel, out _);

    /// <summary>Imports one file; <paramref name="summary"/> tells what it gave (meshes, vertices, materials, textures, skins, clips).</summary>
    public static List<Output> Import(string name, string file, string rel, out string summary)
    {
        var model = Load(file, rel);
        var importer = new Importer(name, rel, model);
        var outputs = importer.Run();
        // Summary counts what Run has collected, so it has to come after it.
        summary = importer.Summary();
        return outputs;
    }

    /// <summary>
    /// Opens the model in steps that go from cheap to costly: stated length, preflight, then the
    /// library's parse. Each failure leaves as a PackException naming the file, and the order of
    /// the catch clauses decides which message the user sees.
    /// </summary>
    private static ModelRoot Load(string file, string rel)
    {
        // The full path is taken first, so that a bare file name still gives a folder to look in.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var context = ReadContext.Create(uri =>
        {
            // Satellite files are named relative to the model and may not leave its folder.
            var unescaped = Uri.UnescapeDataString(uri);
            // Tested after unescaping, so "%2e%2e/a.png" is refused just as "../a.png" is.
            // Backslashes count as separators too, and only a whole ".." segment matters:
            // "a..b.png" passes.
            if (Path.IsPathRooted(unescaped) || unescaped.Replace('\\', '/').Split('/').Any(p => p == ".."))
                throw new PackException($"{rel}: '{uri}' lies outside the model's folder.");
            var path = Path.Combine(folder, unescaped);
            // Checked here to name the missing file in the message; a failing read would otherwise
            // surface as a general parse error.
            if (!File.Exists(path))
                throw new PackException($"{rel}: the buffer or picture '{uri}' it names is missing.");
            return new ArraySegment<byte>(File.ReadAllBytes(path));
        });
        // The library still checks every reference; its content pass is quadratic in the number of
        // meshes, and what it would find there (data outside its views, bad counts) the preflight
        // refuses first, and reading an accessor of the wrong kind fails where it is read.
        context.Validation = SharpGLTF.Validation.ValidationMode.Skip;
        // Comes before the preflight so that a cut-off .glb is reported as truncated and not as
        // some broken part inside it.
        CheckLength(file, rel);
        GltfPreflight.Check(file, rel);
        try
        {
            using var stream = File.OpenRead(file);
            return context.ReadSchema2(stream);
        }
        catch (PackException)
        {
            // Errors raised by the callback above already carry a full message; without this
            // clause the last catch would wrap them as "not a readable glTF 2.0 model".
            throw;
        }
        catch (Exception ex) when (ex.InnerException is PackException pe)
        {
            // The library may wrap an exception from the callback, so the inner one is brought
            // back out.
            throw pe;
        }
        catch (Exception ex) when (ex is EndOfStreamException || ex.Message.Contains("end of", StringComparison.OrdinalIgnoreCase))
        {
            // Truncation is recognised by exception type or by the words "end of" in the message,
            // because a text .gltf states no length that CheckLength could compare.
            throw new PackException($"{rel}: the file is truncated ({ex.Message}).");
        }
        catch (Exception ex)
        {
            throw new PackException($"{rel}: not a readable glTF 2.0 model: {Describe(ex)}");
        }
    }

    /// <summary>A binary model states its length in its header: a shorter file was cut off.</summary>
    private static void CheckLength(string file, string rel)
    {
        var length = new FileInfo(file).Length;
        // Reads only the first 12 bytes: the magic "glTF", a version, and the total length as a
        // little-endian 32-bit number at offset 8.
        using var s = File.OpenRead(file);
        Span<byte> head = stackalloc byte[12];
        // Does not throw on a short file; n tells how many bytes really came, and the tests below
        // rely on it.
        int n = s.ReadAtLeast(head, 12, throwOnEndOfStream: false);
        bool glb = n >= 4 && head[0] == (byte)'g' && head[1] == (byte)'l' && head[2] == (byte)'T' && head[3] == (byte)'F';
        // A text .gltf has no such header and passes unchecked.
        if (!glb)
            return;
        if (n < 12)
            throw new PackException($"{rel}: the file is truncated ({length} bytes, shorter than a binary glTF header).");
        uint stated = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
        // Only a shortfall is refused: a header stating 5000 bytes in a 4200-byte file fails,
        // while extra bytes after the stated end are let through here.
        if (stated > length)
            throw new PackException($"{rel}: the file is truncated: its header states {stated} bytes, the file has {length}.");
    }

    /// <summary>
    /// Builds one line from an exception and its chain of inner ones, adding an inner message only
    /// where the outer message does not already contain it.
    /// </summary>
    private static string Describe(Exception ex)
    {
        // The reader's own advice after its finding is left out: the finding names the part.
        var message = ex.Message;
        int advice = message.IndexOf("Model generated by", StringComparison.Ordinal);
        // Cuts only when something stands before the advice, so the message never becomes empty.
        if (advice > 0) message = message[..advice].TrimEnd();
        var sb = new StringBuilder(message);
        for (var inner = ex.InnerException; inner is not null; inner = inner.InnerException)
            if (!ex.Message.Contains(inner.Message, StringComparison.Ordinal))
                sb.Append(" (").Append(inner.Message).Append(')');
        return sb.ToString();
    }

    /// <summary>
    /// Holds the state of one import and is meant for a single Run: the names, caches and counters
    /// are not reset, so a second Run would number its names anew and add to the same list.
    /// </summary>
    private sealed class Importer(string name, string rel, ModelRoot model)
    {
        /// <summary>
        /// Filled in the order things are converted; the template goes in last but is placed at the
        /// front.
        /// </summary>
        private readonly List<Output> _out = new();
        /// <summary>
        /// One pool for the asset names of the whole import. The extension is part of the name, so
        /// "Body.mesh" and "Body.mat" do not push each other to a number.
        /// </summary>
        private readonly UniqueNames _names = new();
        private readonly Dictionary<int, string> _meshNames = new();
        /// <summary>
        /// Keyed by material index, with -1 for primitives that name no material.
        /// </summary>
        private readonly Dictionary<int, string> _materialNames = new();
        /// <summary>
        /// The sampling belongs to the key because it is stored inside the picture: one image used
        /// with clamp and with repeat becomes two textures.
        /// </summary>
        private readonly Dictionary<(int Image, (Ardent.Engine.Rendering.WrapMode Wrap, Ardent.Engine.Rendering.FilterMode Filter)? Sampling), string> _imageNames = new();
        /// <summary>
        /// Full template paths starting with the root object's name, filled by AssignPaths before
        /// anything looks a node up.
        /// </summary>
        private readonly Dictionary<GNode, string> _paths = new();
        // The library finds an object's index by searching its list: looked up once here instead.
        private readonly Dictionary<object, int> _index = IndexAll(model);

        private static Dictionary<object, int> IndexAll(ModelRoot model)
        {
            // Compares by reference, so two objects that happen to be equal keep their own
            // indices. An index is the place in the object's own list, hence node 0 and mesh 0 can
            // both be present.
            var index = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
            void Add<T>(IReadOnlyList<T> list) where T : class { for (int i = 0; i < list.Count; i++) index[list[i]] = i; }
            Add(model.LogicalNodes);
            Add(model.LogicalMeshes);
            Add(model.LogicalMaterials);
            Add(model.LogicalTextures);
            Add(model.LogicalImages);
            Add(model.LogicalAnimations);
            return index;
        }

        /// <summary>
        /// Works only for the kinds added in IndexAll; anything else, such as a skin, throws
        /// KeyNotFoundException.
        /// </summary>
        private int Ix(object o) => _index[o];

        /// <summary>
        /// Produces the outputs, template first. Meshes, materials and textures are reached only
        /// through the nodes of the chosen scene, so one that no such node uses is not written;
        /// animations are taken from the whole model.
        /// </summary>
        public List<Output> Run()
        {
            _skins = model.LogicalSkins.Count;
            // The default scene wins, else the first one; nodes that belong only to another scene
            // get no path.
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault()
                ?? throw new PackException($"{rel}: the model has no scene.");
            _names.Take(name, "");
            // Paths first: skins and animations refer to nodes by them.
            var rootName = Simple(name[(name.LastIndexOf('/') + 1)..], "Model");
            // The last segment of the asset name becomes the root object: "props/crate" gives
            // "crate".
            var roots = scene.VisualChildren.ToList();
            AssignPaths(roots, rootName);
            // Clips must exist before the template text is built, because the root's
            // AnimationPlayer lists them by their final names.
            foreach (var anim in model.LogicalAnimations)
                ImportAnimation(anim);
            var text = new StringBuilder();
            text.Append("template ").Append(Quote(name)).Append("\n\n");
            text.Append("object ").Append(Quote(rootName)).Append(" {\n");
            var clips = _out.Where(o => o.Kind == AssetKind.AnimationClip).Select(o => "asset " + Quote(o.Name)).ToList();
            if (clips.Count > 0)
                text.Append("  component Ardent.Engine.Animation.AnimationPlayer {\n    Clips = [").Append(string.Join(", ", clips)).Append("]\n  }\n");
            // Besides appending text, this adds the meshes, materials and textures to _out as it
            // meets them.
            foreach (var r in roots)
                WriteNode(text, r, 1);
            text.Append("}\n");
            _out.Insert(0, new Output(name, AssetKind.ObjectTemplate, Encoding.UTF8.GetBytes(text.ToString())));
            return _out;
        }

        /// <summary>
        /// Gives each node a path that is unique in the template. References are written as paths,
        /// so two siblings with the same name would otherwise be impossible to tell apart.
        /// </summary>
        private void AssignPaths(IEnumerable<GNode> nodes, string parentPath)
        {
            // A new pool for each parent: two siblings "Wheel" become "Wheel" and "Wheel 2", while
            // a "Wheel" under another parent keeps its name.
            var used = new UniqueNames();
            foreach (var n in nodes)
            {
                // A node without a name is called after its index, for example "Node7".
                var unique = used.Take(Simple(n.Name, "Node" + Ix(n).ToString(CultureInfo.InvariantCulture)), "");
                var path = parentPath + "/" + unique;
                _paths[n] = path;
                AssignPaths(n.VisualChildren, path);
            }
        }

        /// <summary>
        /// Vertices are added up once per stored mesh, however many nodes use it; skins are counted
        /// over the whole model.
        /// </summary>
        private int _vertices, _skins;

        public string Summary()
        {
            int Count(AssetKind kind) => _out.Count(o => o.Kind == kind);
            // Groups thousands with a comma in any locale: 12345 gives "12,345 vertices", 1 gives
            // "1 vertex", and 0 takes the plural.
            static string N(int n, string one, string many) => n.ToString("N0", CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
            return string.Join(", ", N(Count(AssetKind.MeshAsset), "mesh", "meshes"), N(_vertices, "vertex", "vertices"), N(Count(AssetKind.MaterialAsset), "material", "materials"),
                N(Count(AssetKind.Texture), "texture", "textures"), N(_skins, "skin", "skins"), N(Count(AssetKind.AnimationClip), "clip", "clips"));
        }

        /// <summary>
        /// Fails for a node outside the imported scene, for example a joint or an animation target
        /// that only another scene holds; a reference to it could not be resolved in the template.
        /// </summary>
        private string NodePath(GNode n) => _paths.TryGetValue(n, out var p) ? p
            : throw new PackException($"{rel}: node {Ix(n)} ('{n.Name}') is not part of the model's scene.");

        /// <summary>
        /// Cutting at the last slash is sound because Simple has replaced slashes inside node
        /// names.
        /// </summary>
        private static string LeafName(string path) => path[(path.LastIndexOf('/') + 1)..];

        /// <summary>The path inside the template, without the root's own name (as animation and bone paths are written).</summary>
        private string RelativePath(GNode n)
        {
            var p = NodePath(n);
            // Drops the first segment: "Model/Arm/Hand" gives "Arm/Hand". The bones in
            // WriteRenderer keep the full path instead, as they are written as template
            // references.
            return p[(p.IndexOf('/') + 1)..];
        }

        /// <summary>
        /// Writes one object block with its children nested inside. Transform lines appear only
        /// where they differ from the identity, and each depth adds two spaces of indent.
        /// </summary>
        private void WriteNode(StringBuilder sb, GNode n, int depth)
        {
            var pad = new string(' ', depth * 2);
            var inner = pad + "  ";
            sb.Append(pad).Append("object ").Append(Quote(LeafName(NodePath(n)))).Append(" {\n");
            Matrix4x4 local;
            try { local = n.LocalMatrix; }
            catch (ArgumentException ex)
            {
                throw new PackException($"{rel}: node {Ix(n)} ('{n.Name}') has a transform that cannot be read: {ex.Message}");
            }
            // Fails on a clearly sheared matrix, which position, rotation and scale cannot
            // express.
            if (!Matrix4x4.Decompose(local, out var scale, out var rot, out var pos))
                throw new PackException($"{rel}: node {Ix(n)} ('{n.Name}') has a transform that is not a scale, rotation and translation.");
            // Mirroring after the split is enough: an axis-aligned scale is the same on both sides
            // of an X mirror, so only position and rotation change.
            pos = Mirror(pos);
            rot = Mirror(rot);
            // Mirroring turns a zero X into -0, which still compares equal to 0, so an unmoved
            // node writes no line.
            if (pos != Vector3.Zero) sb.Append(inner).Append("position ").Append(Tuple(pos.X, pos.Y, pos.Z)).Append('\n');
            if (rot != Quaternion.Identity) sb.Append(inner).Append("rotation ").Append(Tuple(rot.X, rot.Y, rot.Z, rot.W)).Append('\n');
            if (scale != Vector3.One) sb.Append(inner).Append("scale ").Append(Tuple(scale.X, scale.Y, scale.Z)).Append('\n');
            if (n.Mesh is { } mesh)
                WriteRenderer(sb, inner, n, mesh);
            if (n.Camera is { } cam)
                WriteCamera(sb, inner, cam);
            if (n.PunctualLight is { } light)
                WriteLight(sb, inner, light);
            foreach (var c in n.VisualChildren)
                WriteNode(sb, c, depth + 1);
            sb.Append(pad).Append("}\n");
        }

        /// <summary>
        /// Writes the components that draw a mesh: a filter and renderer pair without a skin, one
        /// skinned renderer with it. The mesh and its materials are imported on the way, so their
        /// names are final when written.
        /// </summary>
        private void WriteRenderer(StringBuilder sb, string inner, GNode n, GMesh mesh)
        {
            var skin = n.Skin;
            var meshName = ImportMesh(mesh, skin, n);
            // One entry per primitive, in primitive order, because ImportMesh makes submesh s from
            // primitive s. A material used twice is listed twice.
            var materials = mesh.Primitives.Select(p => "asset " + Quote(ImportMaterial(p.Material))).ToList();
            var mats = "[" + string.Join(", ", materials) + "]";
            if (skin is null)
            {
                sb.Append(inner).Append("component Ardent.Engine.Rendering.MeshFilter {\n")
                  .Append(inner).Append("  SharedMesh = asset ").Append(Quote(meshName)).Append('\n')
                  .Append(inner).Append("}\n");
                sb.Append(inner).Append("component Ardent.Engine.Rendering.MeshRenderer {\n")
                  .Append(inner).Append("  SharedMaterials = ").Append(mats).Append('\n')
                  .Append(inner).Append("}\n");
                return;
            }
            // Keeps the skin's joint order: the vertex weights store positions in this list, so
            // sorting or removing entries would bind vertices to the wrong bones.
            var bones = new List<string>();
            for (int j = 0; j < skin.JointsCount; j++)
                bones.Add("ref " + Quote(NodePath(skin.GetJoint(j).Item1)));
            // The skeleton node is optional in glTF; the first joint stands in for it.
            var root = skin.Skeleton ?? skin.GetJoint(0).Item1;
            sb.Append(inner).Append("component Ardent.Engine.Rendering.SkinnedMeshRenderer {\n")
              .Append(inner).Append("  SharedMesh = asset ").Append(Quote(meshName)).Append('\n')
              .Append(inner).Append("  SharedMaterials = ").Append(mats).Append('\n')
              .Append(inner).Append("  Bones = [").Append(string.Join(", ", bones)).Append("]\n")
              .Append(inner).Append("  RootBone = ref ").Append(Quote(NodePath(root))).Append('\n')
              // More joints than the skinning shader takes: skinned on the CPU instead.
              .Append(inner).Append("  SkinOnGpu = ").Append(skin.JointsCount <= MaxGpuBones ? "true" : "false").Append('\n')
              .Append(inner).Append("}\n");
        }

        private static void WriteCamera(StringBuilder sb, string inner, SharpGLTF.Schema2.Camera cam)
        {
            // glTF cameras look down their -Z; ours look down +Z: the camera sits on a turned child.
            sb.Append(inner).Append("object \"Camera\" {\n").Append(inner).Append("  rotation (0, 180, 0)\n")
              .Append(inner).Append("  component Ardent.Engine.Rendering.Camera {\n");
            // glTF gives the vertical angle in radians and the template takes degrees: about
            // 0.7854 becomes 45.
            if (cam.Settings is CameraPerspective p)
            {
                sb.Append(inner).Append("    FieldOfView = ").Append(Num(p.VerticalFOV * 180f / MathF.PI)).Append('\n')
                  .Append(inner).Append("    NearClipPlane = ").Append(Num(p.ZNear)).Append('\n');
                // A perspective camera may have no far limit; the line is then left out, since
                // infinity is no usable plane distance.
                if (float.IsFinite(p.ZFar) && p.ZFar > 0)
                    sb.Append(inner).Append("    FarClipPlane = ").Append(Num(p.ZFar)).Append('\n');
            }
            else if (cam.Settings is CameraOrthographic o)
            {
                // Only the vertical extent goes over; XMag is not used.
                sb.Append(inner).Append("    Orthographic = true\n")
                  .Append(inner).Append("    OrthographicSize = ").Append(Num(o.YMag)).Append('\n')
                  .Append(inner).Append("    NearClipPlane = ").Append(Num(o.ZNear)).Append('\n')
                  .Append(inner).Append("    FarClipPlane = ").Append(Num(o.ZFar)).Append('\n');
            }
            sb.Append(inner).Append("  }\n").Append(inner).Append("}\n");
        }

        /// <summary>
        /// glTF lights shine along their -Z, so like the camera they sit on a child turned by 180
        /// degrees. Colour and intensity are passed on without converting units.
        /// </summary>
        private static void WriteLight(StringBuilder sb, string inner, PunctualLight light)
        {
            var type = light.LightType switch
            {
                PunctualLightType.Point => "Point",
                PunctualLightType.Spot => "Spot",
                _ => "Directional",
            };
            sb.Append(inner).Append("object \"Light\" {\n").Append(inner).Append("  rotation (0, 180, 0)\n")
              .Append(inner).Append("  component Ardent.Engine.Rendering.Light {\n")
              .Append(inner).Append("    Type = ").Append(type).Append('\n')
              .Append(inner).Append("    Color = ").Append(Tuple(light.Color.X, light.Color.Y, light.Color.Z, 1)).Append('\n')
              .Append(inner).Append("    Intensity = ").Append(Num(light.Intensity)).Append('\n');
            // The range is optional in glTF; with none, or an infinite one, no line is written.
            if (light.Range > 0 && float.IsFinite(light.Range))
                sb.Append(inner).Append("    Range = ").Append(Num(light.Range)).Append('\n');
            // glTF measures the cone from its axis to its edge, so the angle is doubled for the
            // full opening: 0.7854 radians gives about 90 degrees.
            if (light.LightType == PunctualLightType.Spot)
                sb.Append(inner).Append("    SpotAngle = ").Append(Num(light.OuterConeAngle * 2 * 180f / MathF.PI)).Append('\n');
            sb.Append(inner).Append("  }\n").Append(inner).Append("}\n");
        }

        // ----- meshes -----

        private string ImportMesh(GMesh mesh, Skin? skin, GNode user)
        {
            // A mesh shared by several nodes is built at its first use; later nodes get the stored
            // name.
            if (_meshNames.TryGetValue(Ix(mesh), out var done))
                return done;
            var what = $"mesh {Ix(mesh)} ('{mesh.Name}')";
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var tangents = new List<Vector4>();
            var uv0 = new List<Vector2>();
            var uv1 = new List<Vector2>();
            var colors = new List<Color>();
            var weights = new List<BoneWeight>();
            // Each flag tells whether at least one primitive had the attribute. The lists are
            // padded for the primitives that lack it, so every list stays as long as positions.
            bool hasN = false, hasT = false, hasUv0 = false, hasUv1 = false, hasC = false, hasW = false;
            var subs = new List<int[]>();
            foreach (var prim in mesh.Primitives)
            {
                var pw = $"{what} primitive {prim.LogicalIndex}";
                var posAcc = prim.GetVertexAccessor("POSITION") ?? throw new PackException($"{rel}: {pw} has no POSITION accessor.");
                // Taken before this primitive's vertices are added: its own indices start at 0 and
                // are shifted by this amount in the joined mesh.
                int baseIndex = positions.Count;
                var p = Read(() => posAcc.AsVector3Array(), posAcc, pw);
                int count = p.Count;
                foreach (var v in p) positions.Add(Mirror(v));
                // The non-short-circuit |= matters in these lines: Fill must run for each
                // primitive to keep its list in step, and || would skip it once the flag is set.
                hasN |= Fill(prim, "NORMAL", count, normals, a => a.AsVector3Array().Select(Mirror), Vector3.UnitY, pw);
                // A mirror reverses the sign of a cross product, so W, the bitangent's sign, is
                // negated along with X.
                hasT |= Fill(prim, "TANGENT", count, tangents, a => a.AsVector4Array().Select(t => new Vector4(-t.X, t.Y, t.Z, -t.W)), new Vector4(1, 0, 0, 1), pw);
                hasUv0 |= Fill(prim, "TEXCOORD_0", count, uv0, a => a.AsVector2Array().Select(FlipV), Vector2.Zero, pw);
                hasUv1 |= Fill(prim, "TEXCOORD_1", count, uv1, a => a.AsVector2Array().Select(FlipV), Vector2.Zero, pw);
                // Colours stored without alpha get an alpha of 1.
                hasC |= Fill(prim, "COLOR_0", count, colors, a => a.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)), Color.White, pw);
                // Both attributes are needed. Only the first set is read, so a vertex follows at
                // most four joints.
                if (prim.GetVertexAccessor("JOINTS_0") is { } ja && prim.GetVertexAccessor("WEIGHTS_0") is { } wa)
                {
                    var j = Read(() => ja.AsVector4Array(), ja, pw);
                    var w = Read(() => wa.AsVector4Array(), wa, pw);
                    if (j.Count != count || w.Count != count)
                        throw new PackException($"{rel}: {pw}: JOINTS_0 or WEIGHTS_0 (accessor {ja.LogicalIndex}, {wa.LogicalIndex}) has a different count from POSITION.");
                    // 0 when the node has no skin; the test below then refuses only negative
                    // joints, as there is no count to hold them against.
                    int joints = skin?.JointsCount ?? 0;
                    for (int i = 0; i < count; i++)
                    {
                        var ji = j[i];
                        var wi = w[i];
                        foreach (var idx in new[] { ji.X, ji.Y, ji.Z, ji.W })
                            if (idx < 0 || (joints > 0 && idx >= joints))
                                throw new PackException($"{rel}: {pw}: JOINTS_0 (accessor {ja.LogicalIndex}) vertex {i} names joint {idx}; the skin has {joints}.");
                        float sum = wi.X + wi.Y + wi.Z + wi.W;
                        // Scales the weights to a sum of 1: (0.5, 0.25, 0, 0) becomes about
                        // (0.667, 0.333, 0, 0). A vertex whose weights are all zero is left alone
                        // to avoid dividing by zero.
                        if (sum > 0) wi /= sum;
                        weights.Add(new BoneWeight
                        {
                            Index0 = (int)ji.X, Index1 = (int)ji.Y, Index2 = (int)ji.Z, Index3 = (int)ji.W,
                            Weight0 = wi.X, Weight1 = wi.Y, Weight2 = wi.Z, Weight3 = wi.W,
                        });
                    }
                    hasW = true;
                }
                else
                {
                    // Padding for an unweighted primitive, so that weights line up with positions
                    // when another primitive of the mesh is weighted.
                    for (int i = 0; i < count; i++) weights.Add(BoneWeight.Single(0));
                }
                List<(int A, int B, int C)> tris;
                // ToList makes the library read the indices here, inside the try. Strips and fans
                // arrive already split into triangles.
                try { tris = prim.GetTriangleIndices().ToList(); }
                catch (Exception ex) { throw new PackException($"{rel}: {pw}: its index accessor {prim.IndexAccessor?.LogicalIndex} cannot be read: {ex.Message}"); }
                // Points and lines yield no triangles and are refused by name. An empty triangle
                // primitive passes and becomes an empty submesh, which keeps submesh and material
                // numbers matched.
                if (tris.Count == 0 && prim.DrawPrimitiveType is PrimitiveType.POINTS or PrimitiveType.LINES or PrimitiveType.LINE_LOOP or PrimitiveType.LINE_STRIP)
                    throw new PackException($"{rel}: {pw} draws {prim.DrawPrimitiveType}; only triangles are imported.");
                var idx3 = new int[tris.Count * 3];
                for (int t = 0; t < tris.Count; t++)
                {
                    var (a, b, c) = tris[t];
                    // The cast to uint turns a negative index into a huge number, so one
                    // comparison per corner covers both ends of the range.
                    if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                        throw new PackException($"{rel}: {pw}: index accessor {prim.IndexAccessor?.LogicalIndex} names vertex {Math.Max(a, Math.Max(b, c))} of {count}.");
                    // The mirror turns the winding over.
                    idx3[t * 3] = baseIndex + a;
                    // The second and third corners change places: with baseIndex 100, triangle (0,
                    // 1, 2) is stored as 100, 102, 101.
                    idx3[t * 3 + 1] = baseIndex + c;
                    idx3[t * 3 + 2] = baseIndex + b;
                }
                subs.Add(idx3);
            }
            var m = new MeshAsset(Unique(Simple(mesh.Name, "Mesh" + Ix(mesh).ToString(CultureInfo.InvariantCulture)), ".mesh"))
            {
                // 65536 vertices still fit 16 bits, as their highest index is 65535; one more
                // needs 32.
                IndexFormat = positions.Count > 65536 ? IndexFormat.UInt32 : IndexFormat.UInt16,
            };
            m.Vertices = positions.ToArray();
            // An attribute that no primitive had is left unset instead of storing padding. If only
            // some had it, the others keep their fallback values.
            if (hasN) m.Normals = normals.ToArray();
            if (hasT) m.Tangents = tangents.ToArray();
            if (hasUv0) m.Uv = uv0.ToArray();
            if (hasUv1) m.Uv2 = uv1.ToArray();
            if (hasC) m.Colors = colors.ToArray();
            for (int s = 0; s < subs.Count; s++) m.SetTriangles(subs[s], s);
            // Runs after the triangles are set, since face normals come from them, and only when
            // no primitive brought normals of its own.
            if (!hasN) m.RecalculateNormals();
            if (skin is not null)
            {
                // The list holds nothing but padding here, which would tie the whole mesh to one
                // joint.
                if (!hasW)
                    throw new PackException($"{rel}: node {Ix(user)} ('{user.Name}') is skinned but {what} has no JOINTS_0 and WEIGHTS_0.");
                m.BoneWeights = weights.ToArray();
                var ibm = skin.InverseBindMatrices;
                // One matrix per joint, in the order of Bones. Joints without a stored inverse
                // bind matrix get the identity, and each matrix is mirrored to match the mirrored
                // vertices and nodes.
                m.BindPoses = Enumerable.Range(0, skin.JointsCount).Select(i => Mirror(i < ibm.Count ? ibm[i] : Matrix4x4.Identity)).ToArray();
            }
            m.RecalculateBounds();
            _vertices += positions.Count;
            _out.Add(new Output(m.Name, AssetKind.MeshAsset, m.Serialize()));
            _meshNames[Ix(mesh)] = m.Name;
            return m.Name;
        }

        /// <summary>
        /// Takes the read as a delegate so that it runs inside the try, where a library error can
        /// be given the accessor's number.
        /// </summary>
        private IList<T> Read<T>(Func<IList<T>> read, Accessor a, string what)
        {
            try { return read(); }
            catch (Exception ex) when (ex is not PackException)
            {
                throw new PackException($"{rel}: {what}: accessor {a.LogicalIndex} cannot be read (out of its buffer view or of the wrong type): {ex.Message}");
            }
        }

        /// <summary>
        /// Appends exactly count values to the list, from the accessor or from the fallback, and
        /// returns whether the accessor existed. A different number of values is an error, because
        /// it would shift the attributes of later primitives.
        /// </summary>
        private bool Fill<T>(MeshPrimitive prim, string attribute, int count, List<T> into, Func<Accessor, IEnumerable<T>> read, T fallback, string what)
        {
            var acc = prim.GetVertexAccessor(attribute);
            if (acc is null)
            {
                for (int i = 0; i < count; i++) into.Add(fallback);
                return false;
            }
            List<T> values;
            // The conversions passed in are lazy; ToList runs them here, so their errors are
            // caught too.
            try { values = read(acc).ToList(); }
            catch (Exception ex) when (ex is not PackException)
            {
                throw new PackException($"{rel}: {what}: {attribute} accessor {acc.LogicalIndex} cannot be read: {ex.Message}");
            }
            if (values.Count != count)
                throw new PackException($"{rel}: {what}: {attribute} accessor {acc.LogicalIndex} has {values.Count} values for {count} positions.");
            into.AddRange(values);
            return true;
        }

        // ----- materials and textures -----

        private string ImportMaterial(SharpGLTF.Schema2.Material? mat)
        {
            // Primitives without a material share the key -1 and therefore one "Default" material.
            int key = mat is null ? -1 : Ix(mat);
            if (_materialNames.TryGetValue(key, out var done))
                return done;
            var asset = new MaterialAsset(Unique(Simple(mat?.Name, key < 0 ? "Default" : "Material" + key.ToString(CultureInfo.InvariantCulture)), ".mat"), "Ardent/Lit");
            if (mat is not null)
            {
                // A shader named in the material's extras wins over the choice by alpha mode and
                // sidedness. Of the automatic choices blending comes first, so a blended
                // double-sided material gets "Ardent/Transparent".
                var shader = mat.Extras?["shader"]?.GetValue<string>();
                // Double-sided opaque materials draw both faces, lit from the side seen.
                asset.ShaderName = shader ?? (mat.Alpha == AlphaMode.BLEND ? "Ardent/Transparent" : mat.DoubleSided ? "Ardent/Lit Double-Sided" : "Ardent/Lit");
                if (mat.FindChannel("BaseColor") is { } bc)
                {
                    var c = bc.Color;
                    asset.SetColor("_Color", new Color(c.X, c.Y, c.Z, c.W));
                    if (bc.Texture is { } tex)
                        SetTexture(asset, "_MainTex", tex, mat);
                }
                if (mat.FindChannel("MetallicRoughness") is { } mr)
                {
                    // Only the two factors go over; a metallic-roughness texture is not read.
                    asset.SetFloat("_Metallic", mr.GetFactor("MetallicFactor"));
                    // Glossiness is the reverse of roughness: 0.3 becomes 0.7.
                    asset.SetFloat("_Glossiness", 1f - mr.GetFactor("RoughnessFactor"));
                }
                // Applies only when the channel has a picture; the scale and the keyword have no
                // use without one.
                if (mat.FindChannel("Normal") is { Texture: { } normal } nc)
                {
                    SetTexture(asset, "_BumpMap", normal, mat);
                    asset.SetFloat("_BumpScale", nc.GetFactor("NormalScale"));
                    asset.EnableKeyword("_NORMALMAP");
                }
                // Black emission adds no light and is left out. The colour alone is carried over,
                // not an emissive texture.
                if (mat.FindChannel("Emissive") is { } em && (em.Color.X > 0 || em.Color.Y > 0 || em.Color.Z > 0))
                    asset.SetColor("_EmissionColor", new Color(em.Color.X, em.Color.Y, em.Color.Z, 1));
                if (mat.Alpha == AlphaMode.MASK)
                {
                    asset.SetFloat("_Cutoff", mat.AlphaCutoff);
                    asset.EnableKeyword("_ALPHATEST_ON");
                }
                // Set for double-sided materials whatever shader was chosen above, one named in
                // the extras included.
                if (mat.DoubleSided)
                    asset.SetFloat("_Cull", 0);
            }
            // The text is made once the properties are complete; a texture that was new to this
            // material already stands before it in the list.
            _out.Add(new Output(asset.Name, AssetKind.MaterialAsset, Encoding.UTF8.GetBytes(asset.ToText())));
            _materialNames[key] = asset.Name;
            return asset.Name;
        }

        /// <summary>
        /// Points a material property at a texture, storing the picture the first time this image
        /// is met with this sampling.
        /// </summary>
        private void SetTexture(MaterialAsset asset, string property, SharpGLTF.Schema2.Texture tex, SharpGLTF.Schema2.Material mat)
        {
            var image = tex.PrimaryImage
                ?? throw new PackException($"{rel}: material {Ix(mat)} ('{mat.Name}'): texture {Ix(tex)} has no picture.");
            var sampling = Sampling(tex.Sampler);
            if (!_imageNames.TryGetValue((Ix(image), sampling), out var texName))
            {
                SharpGLTF.Memory.MemoryImage content;
                try { content = image.Content; }
                catch (Exception ex) when (ex is not PackException)
                {
                    throw new PackException($"{rel}: material {Ix(mat)} ('{mat.Name}'): texture {Ix(tex)} uses image {Ix(image)}, whose picture cannot be read: {ex.Message}");
                }
                // Goes by the content of the picture, not by its file name or declared type.
                if (!content.IsPng && !content.IsJpg)
                    throw new PackException($"{rel}: material {Ix(mat)} ('{mat.Name}'): texture {Ix(tex)} uses image {Ix(image)}, which is not a PNG or JPEG picture (only those are imported).");
                var bytes = content.Content.ToArray();
                // The name ends in ".png" for JPEG input too; with default sampling the JPEG bytes
                // are stored as they came.
                texName = Unique(Simple(image.Name, "Image" + Ix(image).ToString(CultureInfo.InvariantCulture)), ".png");
                try
                {
                    // The size is not kept: the call makes a picture whose size cannot be read
                    // fail here, with the image's index in the message.
                    TextureAsset.ReadSize(texName, bytes);
                    // The sampler rides inside the picture; a JPEG becomes a PNG to carry it.
                    if (sampling is { } s)
                        bytes = PngSampling.Write(content.IsPng ? bytes : TextureAsset.Decode(texName, bytes).EncodePng(), s.Wrap, s.Filter);
                }
                catch (ContentException ex) { throw new PackException($"{rel}: image {Ix(image)}: {ex.Message}"); }
                _out.Add(new Output(texName, AssetKind.Texture, bytes));
                _imageNames[(Ix(image), sampling)] = texName;
            }
            // Written by name and resolved when the bundle loads.
            asset.SetTextureName(property, texName);
        }

        /// <summary>
        /// A sampler as our sampling, or null for what models get anyway (repeat, mipmapped). One wrap
        /// mode serves both axes: a clamped axis clamps both, so that edges never bleed.
        /// </summary>
        private static (Ardent.Engine.Rendering.WrapMode Wrap, Ardent.Engine.Rendering.FilterMode Filter)? Sampling(TextureSampler? sampler)
        {
            if (sampler is null)
                return null;
            static Ardent.Engine.Rendering.WrapMode Wrap(TextureWrapMode m) => m switch
            {
                TextureWrapMode.CLAMP_TO_EDGE => Ardent.Engine.Rendering.WrapMode.Clamp,
                TextureWrapMode.MIRRORED_REPEAT => Ardent.Engine.Rendering.WrapMode.Mirror,
                _ => Ardent.Engine.Rendering.WrapMode.Repeat,
            };
            // Clamp on either axis wins; otherwise the S axis decides alone, so S repeat with T
            // mirrored gives Repeat.
            var wrap = sampler.WrapS == TextureWrapMode.CLAMP_TO_EDGE || sampler.WrapT == TextureWrapMode.CLAMP_TO_EDGE
                ? Ardent.Engine.Rendering.WrapMode.Clamp
                : Wrap(sampler.WrapS);
            // Nearest magnification gives Point whatever the other filter says. A minifying filter
            // without mipmaps gives Bilinear, and the rest, an unset filter included, give
            // Trilinear.
            var filter = sampler.MagFilter == TextureInterpolationFilter.NEAREST ? Ardent.Engine.Rendering.FilterMode.Point
                : sampler.MinFilter is TextureMipMapFilter.LINEAR or TextureMipMapFilter.NEAREST ? Ardent.Engine.Rendering.FilterMode.Bilinear
                : Ardent.Engine.Rendering.FilterMode.Trilinear;
            // A sampler that spells out the defaults returns null like a missing one, so both
            // share one texture and the picture is not rewritten.
            if (wrap == Ardent.Engine.Rendering.WrapMode.Repeat && filter == Ardent.Engine.Rendering.FilterMode.Trilinear)
                return null;
            return (wrap, filter);
        }

        // ----- animations -----

        private void ImportAnimation(SharpGLTF.Schema2.Animation anim)
        {
            // Builds one clip whose curves are addressed by node path and property name, with one
            // curve per component.
            var clip = new AnimationClip(Unique(Simple(anim.Name, "Animation" + Ix(anim).ToString(CultureInfo.InvariantCulture)), ".anim"))
            {
                WrapMode = WrapMode.Loop,
            };
            foreach (var ch in anim.Channels)
            {
                var node = ch.TargetNode;
                // glTF lets a channel go without a target node; there is nothing to move, so it is
                // skipped.
                if (node is null)
                    continue;
                var path = RelativePath(node);
                var what = $"animation {Ix(anim)} ('{anim.Name}') channel {ch.LogicalIndex}";
                try
                {
                    // Other targets, such as morph weights, match no case and add no curve.
                    switch (ch.TargetNodePath)
                    {
                        case PropertyPath.translation:
                            AddVector(clip, path, "localPosition", ch.GetTranslationSampler(), Mirror);
                            break;
                        case PropertyPath.scale:
                            // Scale passes unchanged, as the mirror does not affect it; WriteNode
                            // treats it the same way.
                            AddVector(clip, path, "localScale", ch.GetScaleSampler(), v => v);
                            break;
                        case PropertyPath.rotation:
                            AddRotation(clip, path, ch.GetRotationSampler());
                            break;
                    }
                }
                catch (Exception ex) when (ex is not PackException)
                {
                    throw new PackException($"{rel}: {what} cannot be read: {ex.Message}");
                }
            }
            _out.Add(new Output(clip.Name, AssetKind.AnimationClip, Encoding.UTF8.GetBytes(clip.ToText())));
        }

        /// <summary>
        /// Splits a vector track into three curves with the same key times. The conversion is
        /// applied to tangents as well as values, which is right for a mirror because it is linear.
        /// </summary>
        private static void AddVector(AnimationClip clip, string path, string property, IAnimationSampler<Vector3> sampler, Func<Vector3, Vector3> convert)
        {
            var keys = Keys(sampler, convert);
            string[] axes = ["x", "y", "z"];
            for (int c = 0; c < 3; c++)
            {
                int comp = c;
                clip.SetCurve(path, "", property + "." + axes[c], Curve(keys, v => comp == 0 ? v.X : comp == 1 ? v.Y : v.Z, sampler.InterpolationMode));
            }
        }

        private static void AddRotation(AnimationClip clip, string path, IAnimationSampler<Quaternion> sampler)
        {
            var keys = Keys(sampler, Mirror);
            // Neighbouring keys on the same side of the sphere, so that componentwise blending takes the short way.
            for (int i = 1; i < keys.Count; i++)
                if (Quaternion.Dot(keys[i - 1].Value, keys[i].Value) < 0)
                    keys[i] = (keys[i].Time, Negate(keys[i].Value), Negate(keys[i].In), Negate(keys[i].Out));
            string[] axes = ["x", "y", "z", "w"];
            for (int c = 0; c < 4; c++)
            {
                int comp = c;
                clip.SetCurve(path, "", "localRotation." + axes[c], Curve(keys, q => comp switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W }, sampler.InterpolationMode));
            }

            static Quaternion Negate(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);
        }

        /// <summary>
        /// Brings both key forms to one shape. In the linear and step forms the tangent slots only
        /// repeat the value, and Curve does not read them.
        /// </summary>
        private static List<(float Time, T Value, T In, T Out)> Keys<T>(IAnimationSampler<T> sampler, Func<T, T> convert)
        {
            // The library gives a cubic key as in-tangent, value, out-tangent; here the value
            // moves to the front.
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
                return sampler.GetCubicKeys().Select(k => (k.Item1, convert(k.Item2.Item2), convert(k.Item2.Item1), convert(k.Item2.Item3))).ToList();
            return sampler.GetLinearKeys().Select(k => (k.Item1, convert(k.Item2), convert(k.Item2), convert(k.Item2))).ToList();
        }

        /// <summary>
        /// Turns one component of the keys into a curve of keyframes with slopes, so that all three
        /// glTF interpolation modes play through the same curve type.
        /// </summary>
        private static AnimationCurve Curve<T>(List<(float Time, T Value, T In, T Out)> keys, Func<T, float> pick, AnimationInterpolationMode mode)
        {
            var frames = new List<Keyframe>();
            for (int i = 0; i < keys.Count; i++)
            {
                float t = keys[i].Time, v = pick(keys[i].Value);
                switch (mode)
                {
                    case AnimationInterpolationMode.CUBICSPLINE:
                        // glTF tangents are already changes per second, so they serve as slopes
                        // unscaled.
                        frames.Add(new Keyframe(t, v, pick(keys[i].In), pick(keys[i].Out)));
                        break;
                    case AnimationInterpolationMode.STEP:
                        frames.Add(new Keyframe(t, v, 0, 0));
                        // A step is held by a second key just before the next one: values 2 at
                        // time 0 and 5 at time 1 give keys at 0, 0.99999994 and 1 with values 2, 2
                        // and 5. The last key needs no holder.
                        if (i + 1 < keys.Count)
                            frames.Add(new Keyframe(MathF.BitDecrement(keys[i + 1].Time), v, 0, 0));
                        break;
                    default:
                        {
                            // Straight lines come from slopes equal to the line's own: values 0,
                            // 2, 2 at times 0, 1, 3 give the middle key an in-slope of 2 and an
                            // out-slope of 0.
                            float inSlope = i > 0 ? Slope(keys[i - 1].Time, pick(keys[i - 1].Value), t, v) : 0;
                            float outSlope = i + 1 < keys.Count ? Slope(t, v, keys[i + 1].Time, pick(keys[i + 1].Value)) : 0;
                            // The first and last key have a neighbour on one side only and use
                            // that slope for both; a single key gets 0.
                            frames.Add(new Keyframe(t, v, i > 0 ? inSlope : outSlope, i + 1 < keys.Count ? outSlope : inSlope));
                            break;
                        }
                }
            }
            return new AnimationCurve { Keys = frames.ToArray() };

            // Keys at equal or reversed times give 0 instead of a division by zero or a backward
            // slope.
            static float Slope(float t0, float v0, float t1, float v1) => t1 > t0 ? (v1 - v0) / (t1 - t0) : 0;
        }

        // ----- names and conversions -----

        private string Unique(string leaf, string extension) => _names.Take(name + "/" + leaf, extension);

        /// <summary>
        /// Makes a model's name fit for asset names and template paths: "arm/left:01" becomes
        /// "arm_left_01". Slashes must go because LeafName and RelativePath split at them; a
        /// missing or blank name takes the fallback.
        /// </summary>
        private static string Simple(string? text, string fallback)
        {
            if (string.IsNullOrWhiteSpace(text))
                return fallback;
            var sb = new StringBuilder();
            foreach (var c in text.Trim())
                sb.Append(c is '/' or '\\' or ':' or '"' || char.IsControl(c) ? '_' : c);
            return sb.ToString();
        }
    }

    /// <summary>
    /// Names made unique with " 2", " 3"...: each stem remembers the next number to try, so that many
    /// equal names cost one step each instead of a walk past every earlier one.
    /// </summary>
    private sealed class UniqueNames
    {
        /// <summary>
        /// Compares ordinally, so "Box" and "box" count as different names.
        /// </summary>
        private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by stem and extension with a NUL between them, so that two different pairs cannot
        /// run together into one key.
        /// </summary>
        private readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns the plain name if it is free, else the first free number: three requests for
        /// "Box" with ".mesh" give "Box.mesh", "Box 2.mesh" and "Box 3.mesh". The result is
        /// reserved at once.
        /// </summary>
        public string Take(string stem, string extension)
        {
            var candidate = stem + extension;
            if (_taken.Add(candidate))
                return candidate;
            int k = _next.GetValueOrDefault(stem + "\0" + extension, 2);
            // The loop still has to test, since a model may itself contain a name such as "Box 2".
            while (!_taken.Add(candidate = stem + " " + k.ToString(CultureInfo.InvariantCulture) + extension))
                k++;
            _next[stem + "\0" + extension] = k + 1;
            return candidate;
        }
    }

    /// <summary>
    /// Serves positions, translations and normals alike. The rotation and matrix overloads describe
    /// the same mirror, so a change to one axis has to be made in all three and in the tangent
    /// conversion.
    /// </summary>
    internal static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Mirroring X keeps turns about X and reverses those about Y and Z: 90 degrees about Y becomes
    /// -90.
    /// </summary>
    internal static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    internal static Matrix4x4 Mirror(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(-1, 1, 1);
        // The mirror is its own inverse, so this undoes it, applies m and mirrors again: a
        // mirrored point lands on the mirror of where m would have sent it.
        return s * m * s;
    }

    /// <summary>
    /// glTF counts V from the top of the picture; the flip counts it from the bottom, so 0.25
    /// becomes 0.75.
    /// </summary>
    private static Vector2 FlipV(Vector2 uv) => new(uv.X, 1 - uv.Y);

    /// <summary>
    /// "R" writes enough digits to read the same float back, and the invariant culture keeps the
    /// point as decimal mark, which matters because Tuple separates with commas.
    /// </summary>
    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string Tuple(params float[] v) => "(" + string.Join(", ", v.Select(Num)) + ")";

    /// <summary>
    /// Backslashes are doubled first; the other way round, those added before quotes would be
    /// doubled too and the quote would end the string early.
    /// </summary>
    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

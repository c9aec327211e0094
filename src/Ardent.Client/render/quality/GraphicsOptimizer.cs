using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    /// <summary>
    /// Maps a grass shader's name to its combined-grass shader. An empty map means it has not been
    /// filled; a null value is an entry like any other, so a lookup that found nothing is not
    /// repeated.
    /// </summary>
    public readonly Dictionary<string, Shader?> ReplacementShaders = new(StringComparer.Ordinal);
}

/// <summary>
/// Cuts draw calls and start-up stalls of a loaded scene: static batching by the vertex data
/// the meshes really need, the distance-LOD hook-up, shader warm-up and grass merging. A merge of
/// grass is kept only where the device draws it faster than the quads it replaces.
/// </summary>
public static class GraphicsOptimizer
{
    /// <summary>
    /// The layout constants are bits joined with OR. Colours plus second UVs give 1 | 16 = 17,
    /// which then serves as the group's key and as the name of its batch object.
    /// </summary>
    public const int Layout_Color = 1;
    public const int Layout_Normal = 2;
    public const int Layout_Tangent = 4;
    public const int Layout_UV1 = 8;
    public const int Layout_UV2 = 16;

    /// <summary>Vertices of one combined grass mesh: under the 16-bit index limit.</summary>
    public const int MaxGrassVertices = 20000;

    private static readonly string[] _batchLayers = ["Default", "Scene", "Reflect", "ReflectScene"];

    private static readonly (string Grass, string Replacement)[] _grassShaders =
    [
        ("Kilnworks/Nature/Grass (Transparent Cutout)", "Hidden/Kilnworks/Nature/CombinedGrass (Transparent Cutout)"),
        ("Kilnworks/Nature/Grass (Transparent)", "Hidden/Kilnworks/Nature/CombinedGrass (Transparent)"),
    ];

    private static readonly int _lightMapId = Shader.PropertyToId("_LightMap");
    private static readonly int _illumColorId = Shader.PropertyToId("_IllumColor");

    /// <summary>
    /// Gathers the batchable objects that share one mesh. The layout is the union of what they
    /// need, so a single user that needs normals keeps them for all.
    /// </summary>
    internal sealed class MeshInfo
    {
        public int layout;
        public readonly List<SceneObject> objects = new();
    }

    /// <summary>
    /// A copy of what merging needs from one grass object, so that cutting and merging work on
    /// plain data without going back to the scene.
    /// </summary>
    internal struct CombineInfo
    {
        public Mesh _mesh;
        public Matrix4x4 _matrix;
        public Vector4 _lightmapTilingOffset;
    }

    internal struct CombinePart
    {
        public int _startIndex;
        public int _length;
        /// <summary>
        /// The exact vertex total of the run, not a limit: GetCombinedMeshes sizes its arrays by
        /// it.
        /// </summary>
        public int _maxVertices;
    }

    // ----- static batching -----

    /// <summary>Static batching of the unanimated meshes under <paramref name="rootGo"/>, grouped by vertex layout; then <see cref="AddLODs"/>.</summary>
    public static void StaticBatchingCombine(SceneObject rootGo)
    {
        if (rootGo is null)
            return;
        var filters = rootGo.GetComponentsInChildren<MeshFilter>();
        if (filters.Length > 0)
        {
            var meshes = new Dictionary<Mesh, MeshInfo>();
            // Keeps the meshes in the order first met, so that the batches do not depend on the
            // dictionary's order.
            var order = new List<Mesh>();
            int layerMask = Layers.Mask(_batchLayers);
            foreach (var mf in filters)
            {
                var mesh = mf.SharedMesh;
                var go = mf.SceneObject;
                if (mesh is null || (layerMask & (1 << go.Layer)) == 0)
                    continue;
                var mr = go.GetComponent<MeshRenderer>();
                // Batched geometry is fixed in place, so an object that may move or animate is
                // left out, as is one with nothing to draw it.
                if (mr is null || mr.SharedMaterial is null || MovesOrAnimates(go))
                    continue;
                if (!meshes.TryGetValue(mesh, out var info))
                {
                    info = new MeshInfo { layout = mesh.Colors is { Length: > 0 } ? Layout_Color : 0 };
                    meshes[mesh] = info;
                    order.Add(mesh);
                }
                // Without a lightmap (-1) the layout takes all the mesh has. With one it needs the
                // second UVs, needs normals only for specular, and adds no tangent bit. A mesh
                // with colours, normals and second UVs thus gets 17 when lightmapped without
                // specular, and 19 once another user has no lightmap.
                if (mr.LightmapIndex == -1)
                {
                    if (mesh.Normals is { Length: > 0 }) info.layout |= Layout_Normal;
                    if (mesh.Tangents is { Length: > 0 }) info.layout |= Layout_Tangent;
                    if (mesh.Uv2 is { Length: > 0 }) info.layout |= Layout_UV2;
                }
                else
                {
                    info.layout |= Layout_UV2;
                    if (mr.SharedMaterial.IsKeywordEnabled("SPECULAR_ON")) info.layout |= Layout_Normal;
                }
                info.objects.Add(go);
            }

            var groups = new Dictionary<int, List<SceneObject>>();
            var groupOrder = new List<int>();
            // A layout is complete only after every filter has been seen, so stripping and
            // grouping need this second loop. It runs before the batches are built, which
            // therefore combine the reduced meshes.
            foreach (var mesh in order)
            {
                var info = meshes[mesh];
                // The shared mesh itself sheds what none of its users needs.
                if ((info.layout & Layout_Normal) == 0) mesh.Normals = null;
                if ((info.layout & Layout_Tangent) == 0) mesh.Tangents = null;
                if (!groups.TryGetValue(info.layout, out var list))
                {
                    groups[info.layout] = list = new List<SceneObject>();
                    groupOrder.Add(info.layout);
                }
                list.AddRange(info.objects);
            }

            foreach (int layout in groupOrder)
            {
                var objects = groups[layout];
                // A lone object has nothing to be combined with and keeps drawing by itself.
                if (objects.Count < 2)
                    continue;
                var batchRoot = new SceneObject(layout.ToString(System.Globalization.CultureInfo.InvariantCulture));
                batchRoot.Transform.SetParent(rootGo.Transform, false);
                var renderers = new List<MeshRenderer>(objects.Count);
                foreach (var o in objects)
                    renderers.Add(o.GetComponent<MeshRenderer>()!);
                StaticBatching.Combine(renderers);
            }
        }
        // Runs even when the root has no mesh filters, since its LODs still have to reach the
        // culler.
        AddLODs(rootGo);
    }

    /// <summary>
    /// Climbs to the top of the hierarchy, past the root being batched, because an ancestor that
    /// moves carries the object with it.
    /// </summary>
    private static bool MovesOrAnimates(SceneObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is IMovesTransform or AnimationPlayer or StateMachinePlayer)
                    return true;
        }
        return false;
    }

    // ----- LODs -----

    /// <summary>Gives the culler on "NormCamera" (added if missing) every distance-LOD component of the active objects under <paramref name="rootGo"/>.</summary>
    public static void AddLODs(SceneObject rootGo)
    {
        var cameraObject = SceneObject.Find("NormCamera");
        var camera = cameraObject?.GetComponent<Camera>();
        if (cameraObject is null || camera is null || rootGo is null)
            return;
        // The engine's cameras cull by no per-layer distance, so there is nothing to clear here.
        var culler = cameraObject.GetComponent<DistanceCuller>() ?? cameraObject.AddComponent<DistanceCuller>();
        // Call this once per root: both calls append, so a second would list the same LODs again.
        // The changed LOD count makes the culler refresh its cached arrays at its next pass.
        culler.AddLOD(rootGo.GetComponentsInChildren<DistanceLOD>());
        culler.AddLODGroups(rootGo.GetComponentsInChildren<DistanceLODGroup>());
    }

    // ----- shader warm-up -----

    /// <summary>
    /// Loads every shader of the built-in resources' "Shaders" folder and compiles each pass's
    /// variant for the keywords in force, through one material on one cube.
    /// </summary>
    public static void PreloadAllShaders()
    {
        var assets = Resources.LoadAll<ShaderAsset>("Shaders");
        if (assets.Length == 0)
            return;
        var shaders = new List<Shader>();
        // A shader that fails to parse is logged and skipped, so the others are still warmed up.
        foreach (var a in assets)
        {
            // Includes are paths under the same folder, as in the game's shader folder.
            try { shaders.Add(ShaderSources.FromAsset(a, name => Resources.Load<TextAsset>("Shaders/" + Path.ChangeExtension(name, null))?.Text)); }
            catch (ShaderParseException ex) { Log.Error("[GraphicsOptimizer.PreloadAllShaders] " + ex.Message); }
        }
        if (shaders.Count == 0)
            return;
        var material = new Material(shaders[0]);
        var cube = new SceneObject("PreloadShaders");
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        var renderer = cube.AddComponent<MeshRenderer>();
        foreach (var s in shaders)
        {
            // One material takes each shader in turn. Every pass is selected because each has a
            // variant of its own to compile.
            material.Shader = s;
            renderer.SharedMaterial = material;
            for (int pass = 0; pass < s.PassCount; pass++)
                material.SetPass(pass);
        }
        // The mesh is reached through the cube's filter, so the cube itself has to go last.
        EngineObject.DestroyImmediate(cube.GetComponent<MeshFilter>()!.SharedMesh);
        EngineObject.DestroyImmediate(material);
        EngineObject.DestroyImmediate(cube);
    }

    // ----- grass -----

    /// <summary>
    /// Rebuilds the combined grass meshes under <paramref name="root"/>. The quads a kept merge draws are
    /// marked <see cref="DetailInfo.Merged"/>; the caller hides those and leaves the others drawing.
    /// </summary>
    public static void OptimizeGrass(SceneObject root)
    {
        if (root is null)
            return;
        // Inactive objects must be included: combined grass is created inactive and may never have
        // been switched on. Otherwise old meshes would pile up with each rebuild.
        foreach (var old in root.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true))
        {
            var go = old.SceneObject;
            EngineObject.DestroyImmediate(go.GetComponent<MeshFilter>()?.SharedMesh);
            // Mesh and material are made afresh for each part, so destroying them here touches no
            // other part and no source grass.
            EngineObject.DestroyImmediate(go.GetComponent<MeshRenderer>()?.SharedMaterial);
            EngineObject.DestroyImmediate(go);
        }
        if (QualityContext.Current.ReplacementShaders.Count == 0)
            InitReplacementGrassShaders();
        CombineGrassMeshes(root);
    }

    internal static void InitReplacementGrassShaders()
    {
        var map = QualityContext.Current.ReplacementShaders;
        foreach (var (grass, replacement) in _grassShaders)
            map[grass] = ShaderCache.Find(replacement);
    }

    /// <summary>The combined-grass replacement for a grass shader name, or null.</summary>
    internal static Shader? GetReplacementShader(string name) =>
        QualityContext.Current.ReplacementShaders.TryGetValue(name, out var s) ? s : null;

    internal static void CombineGrassMeshes(SceneObject root)
    {
        var lightmaps = Graphics.Lightmaps;
        if (lightmaps.Lightmaps.Length == 0)
        {
            Log.Warning("Grass Combing need the baked lightmaps!...没有烘焙图");
            return;
        }
        // Groups by material, then by lightmap index, in the order first met.
        var groups = new List<(Material Material, List<(int Lightmap, List<SceneObject> Objects)> ByLightmap)>();
        foreach (var detail in root.GetComponentsInChildren<DetailInfo>(includeInactive: true))
            detail.Merged = false;
        foreach (var detail in root.GetComponentsInChildren<DetailInfo>())
        {
            var go = detail.SceneObject;
            var mf = go.GetComponent<MeshFilter>();
            var mr = go.GetComponent<MeshRenderer>();
            var material = mr?.SharedMaterial;
            if (material is null)
                continue;
            if (mr!.LightmapIndex < 0)
            {
                Log.Error("Invalid lightmap index: " + go.Name);
                return;
            }
            var mesh = mf?.SharedMesh;
            // Colours and grass coordinates are merged per vertex: a quad without them cannot take part.
            if (mesh is null || (mesh.VertexCount != 4 && mesh.VertexCount != 8)
                || mesh.Colors?.Length != mesh.VertexCount || mesh.Uv?.Length != mesh.VertexCount)
            {
                Log.Error("Invalid grass mesh: " + go.Name);
                continue;
            }
            int g = groups.FindIndex(x => ReferenceEquals(x.Material, material));
            if (g < 0)
            {
                groups.Add((material, new()));
                g = groups.Count - 1;
            }
            var byLightmap = groups[g].ByLightmap;
            int l = byLightmap.FindIndex(x => x.Lightmap == mr.LightmapIndex);
            if (l < 0)
            {
                byLightmap.Add((mr.LightmapIndex, new()));
                l = byLightmap.Count - 1;
            }
            byLightmap[l].Objects.Add(go);
        }

        int vegetation = Layers.NameToLayer("Vegetation");
        foreach (var (material, byLightmap) in groups)
        {
            var replacement = GetReplacementShader(material.Shader.Name);
            if (replacement is null)
                Log.Warning($"[GraphicsOptimizer.CombineGrassMeshes] shader '{material.Shader.Name}' has no combined-grass replacement; its merged grass has no material.");
            foreach (var (lightmapIndex, objects) in byLightmap)
            {
                var combine = new CombineInfo[objects.Count];
                for (int i = 0; i < objects.Count; i++)
                {
                    var go = objects[i];
                    combine[i] = new CombineInfo
                    {
                        _mesh = go.GetComponent<MeshFilter>()!.SharedMesh!,
                        _matrix = go.Transform.LocalToWorldMatrix,
                        _lightmapTilingOffset = go.GetComponent<MeshRenderer>()!.LightmapScaleOffset,
                    };
                }
                var made = new List<SceneObject>();
                foreach (var part in CutParts(combine))
                {
                    var go = new SceneObject("__CombinedMeshes__");
                    made.Add(go);
                    go.SetActive(false);
                    go.AddComponent<CombinedGrassMesh>().lightmapIndex = lightmapIndex;
                    if (vegetation >= 0)
                        go.Layer = vegetation;
                    go.Transform.SetParent(root.Transform, true);
                    var mesh = GetCombinedMeshes(combine, part._startIndex, part._length, part._maxVertices);
                    mesh.Name = "CombinedMesh";
                    go.AddComponent<MeshFilter>().SharedMesh = mesh;
                    var mr = go.AddComponent<MeshRenderer>();
                    mr.LightmapIndex = lightmapIndex;
                    if (replacement is not null)
                    {
                        var m = new Material(replacement) { Name = material.Name };
                        m.SetTexture(ShaderID.MainTex, material.GetTexture(ShaderID.MainTex));
                        m.SetTexture(_lightMapId, lightmaps.Lightmaps[lightmapIndex]?.LightmapColor);
                        m.SetFloat(ShaderID.Cutoff, material.GetFloat(ShaderID.Cutoff));
                        m.SetColor(_illumColorId, material.GetColor(_illumColorId));
                        mr.SharedMaterial = m;
                    }
                    // Left inactive: the vegetation tier switches it on.
                }
                if (MergeIsCheaper(made, objects))
                {
                    foreach (var o in objects)
                        o.GetComponent<DetailInfo>()!.Merged = true;
                    continue;
                }
                foreach (var go in made)
                {
                    EngineObject.DestroyImmediate(go.GetComponent<MeshFilter>()?.SharedMesh);
                    EngineObject.DestroyImmediate(go.GetComponent<MeshRenderer>()?.SharedMaterial);
                    EngineObject.DestroyImmediate(go);
                }
            }
        }
    }

    // ----- measuring a merge -----

    /// <summary>Timed renders of each way, after one that warms shaders and meshes up.</summary>
    internal const int MeasuredRenders = 6;

    /// <summary>Alternations of the two ways; the best time of each counts.</summary>
    internal const int MeasuredRounds = 4;

    /// <summary>A merge must draw at least this much faster to be kept: within the noise of timing, the quads draw the same picture.</summary>
    internal const double RequiredGain = 0.9;

    /// <summary>
    /// Whether the device draws the view of the main camera (else the first one drawing to the screen) faster with <paramref name="merged"/> shown in
    /// place of <paramref name="originals"/>: a merge trades draw calls for work per pixel and per vertex
    /// (a replacement shader, both faces, no culling of its parts), and only the device can tell which
    /// costs more. Without a display or a camera nothing can be timed and the merge, fewer calls, is kept.
    /// </summary>
    internal static bool MergeIsCheaper(IReadOnlyList<SceneObject> merged, IReadOnlyList<SceneObject> originals)
    {
        var main = Camera.Main ?? Camera.AllCameras.FirstOrDefault(c => c.IsActiveAndEnabled && c.TargetTexture is null);
        if (merged.Count == 0 || originals.Count == 0 || main is null || !RenderingService.Current.Device.HasDisplay)
            return true;
        var all = merged.Concat(originals).ToArray();
        var activeWas = all.Select(o => o.ActiveSelf).ToArray();
        var target = new RenderTexture(Math.Max(1, main.PixelWidth), Math.Max(1, main.PixelHeight)) { Name = "merge timing" };
        var probeObject = new SceneObject("__MergeTiming__");
        try
        {
            var probe = probeObject.AddComponent<Camera>();
            probe.CopyFrom(main);
            // The whole view: what hides grass, or lies under it, changes what it costs.
            probe.TargetTexture = target;
            // Rendered here only.
            probe.Enabled = false;

            double Time(bool showMerged)
            {
                foreach (var o in merged) o.SetActive(showMerged);
                foreach (var o in originals) o.SetActive(!showMerged);
                probe.Render();
                target.ReadPixels();
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < MeasuredRenders; i++)
                    probe.Render();
                // Reading back waits for the rasteriser to finish what was queued.
                target.ReadPixels();
                return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            // Alternated, the best of a few each: a neighbour's load falls on both ways alike.
            double quads = double.MaxValue, combined = double.MaxValue;
            for (int round = 0; round < MeasuredRounds; round++)
            {
                quads = Math.Min(quads, Time(false));
                combined = Math.Min(combined, Time(true));
            }
            bool keep = combined < quads * RequiredGain;
            Log.Info($"[GraphicsOptimizer] {originals.Count} objects merged into {merged.Count}: {combined / MeasuredRenders:0.00} ms a view against {quads / MeasuredRenders:0.00} ms; {(keep ? "kept" : "left as they were")}.");
            return keep;
        }
        finally
        {
            for (int i = 0; i < all.Length; i++)
                all[i].SetActive(activeWas[i]);
            EngineObject.DestroyImmediate(probeObject);
            EngineObject.DestroyImmediate(target);
        }
    }

    /// <summary>Runs of entries whose vertices add up to at most <see cref="MaxGrassVertices"/>.</summary>
    internal static List<CombinePart> CutParts(CombineInfo[] combine)
    {
        var parts = new List<CombinePart>();
        int start = 0, total = 0;
        for (int i = 0; i < combine.Length; i++)
        {
            int v = combine[i]._mesh.VertexCount;
            // With quads of 4 vertices a part closes at 5000 entries: for 5001, entry 5000 would
            // make 20004, so the parts are (0, 5000, 20000) and (5000, 1, 4). The test i > start
            // prevents an empty part, so a single mesh above the limit gets a part to itself.
            if (total + v > MaxGrassVertices && i > start)
            {
                parts.Add(new CombinePart { _startIndex = start, _length = i - start, _maxVertices = total });
                start = i;
                total = 0;
            }
            total += v;
        }
        // Closes the last run, which the loop leaves open. An empty input gives no parts.
        if (combine.Length > start)
            parts.Add(new CombinePart { _startIndex = start, _length = combine.Length - start, _maxVertices = total });
        return parts;
    }

    /// <summary>
    /// One mesh of <paramref name="length"/> grass entries from <paramref name="startIndex"/>, in
    /// world space; the second UV set places each quad in its rectangle of the lightmap.
    /// </summary>
    internal static Mesh GetCombinedMeshes(CombineInfo[] combine, int startIndex, int length, int maxVertices)
    {
        // The total must match the entries' vertices exactly: too small and the copy below runs
        // out of range, too large and unused vertices remain at the end.
        var positions = new Vector3[maxVertices];
        var colors = new Color[maxVertices];
        var uv = new Vector2[maxVertices];
        var uv2 = new Vector2[maxVertices];
        // A first guess of 6 indices per 4 vertices, two triangles a quad. The array grows below
        // if a mesh has more, and is trimmed at the end if they have fewer.
        var indices = new int[maxVertices / 2 * 3];
        int v = 0, n = 0;
        for (int e = startIndex; e < startIndex + length; e++)
        {
            var c = combine[e];
            var mesh = c._mesh;
            var tris = mesh.Triangles;
            if (n + tris.Length > indices.Length)
                Array.Resize(ref indices, n + tris.Length);
            // Each mesh counts its vertices from 0, so its indices shift by the vertices already
            // written: index 2 of the second quad becomes 6.
            foreach (int t in tris)
                indices[n++] = t + v;
            var verts = mesh.Vertices;
            var meshColors = mesh.Colors!;
            var meshUv = mesh.Uv!;
            var st = c._lightmapTilingOffset;
            for (int i = 0; i < verts.Length; i++)
            {
                positions[v + i] = Vector3.Transform(verts[i], c._matrix);
                colors[v + i] = meshColors[i];
                uv[v + i] = meshUv[i];
                // The first UV set, scaled by X and Y and moved by Z and W, gives the lightmap
                // position. With (0.25, 0.25, 0.5, 0.5) the corner (1, 1) lands at (0.75, 0.75),
                // and (0, 0) at (0.5, 0.5).
                uv2[v + i] = new Vector2(meshUv[i].X * st.X + st.Z, meshUv[i].Y * st.Y + st.W);
            }
            v += verts.Length;
        }
        var result = new Mesh("CombinedMesh") { Vertices = positions, Colors = colors, Uv = uv, Uv2 = uv2 };
        // Unused slots at the end would be read as extra triangles on vertex 0, so only the n
        // indices written are passed on.
        result.SetTriangles(n == indices.Length ? indices : indices[..n], 0);
        return result;
    }
}

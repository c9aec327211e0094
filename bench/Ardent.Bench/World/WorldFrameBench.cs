/*
 * Measures one frame of a packed world scene drawn by the engine and by bare raylib. Each
 * benchmark has its own setup, and both go through OpenWorld, so they start from the same scene,
 * character and camera. SetupRaylib then turns the visible renderers into a draw list, with the
 * camera matrix and lighting fixed at that moment. RaylibDirect only replays that list, while
 * Engine steps the live runtime. The window and runtime stay open until Cleanup on both sides,
 * because the raylib calls draw into that window.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using Ardent.Pack;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using EColor = Ardent.Engine.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;

namespace Ardent.Bench.World;

/// <summary>
/// One frame of the demo world at 1280x720 (terrain, lake, trees, grass, props and the running
/// character, from the packed content): through the engine, against bare raylib drawing the same
/// meshes the engine found visible, with the same pictures, colours, lighting and fog through a
/// shader of the same sums, back faces culled as the engine does. Needs a display (run under
/// xvfb-run). Goal: the engine at most 1.3 times the baseline.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class WorldFrameBench
{
    private const int Width = 1280, Height = 720;
    private static readonly EColor Sky = new(0.56f, 0.72f, 0.88f, 1);
    private DesktopWindow? _window;
    private EngineRuntime? _runtime;
    private string _folder = "";
    /// <summary>
    /// Filled once by SetupRaylib and only read while measuring. Transform is already transposed
    /// for raylib, and entries may share a mesh or texture but each has its own material.
    /// </summary>
    private readonly List<(RMesh Mesh, RMaterial Material, Matrix4x4 Transform, bool Blend, bool Cutout)> _draws = new();
    private RShader _lit, _cutout;
    /// <summary>
    /// View times projection in System.Numerics' row-vector order; DrawBaseline transposes it on
    /// upload.
    /// </summary>
    private Matrix4x4 _vp;

    private static string Content() => Path.Combine(AppWorldFpsBench.RepositoryRoot(), "content");

    /// <summary>Packs the content, opens the world scene with the character running in front of the camera.</summary>
    private void OpenWorld()
    {
        // The process id keeps runs in different processes out of each other's folder; Cleanup
        // deletes it whole.
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-world-" + Environment.ProcessId);
        ContentBuilder.Build(new BuildOptions { ContentFolder = Content(), DataFolder = Path.Combine(_folder, "data") });
        // The window comes before the runtime, which takes its device, and before any raylib call
        // in SetupRaylib.
        _window = DesktopWindow.Open(Width, Height, "bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Device = _window.Device, ScreenWidth = Width, ScreenHeight = Height, PersistentFolder = Path.Combine(_folder, "p") });
        _runtime.TargetFrameRate = 0;
        AssetBundle Open(string path) => AssetBundle.LoadFromFile(Path.Combine(_folder, "data", ContentNames.FileName(path)));
        var models = Open("models/world");
        Open("shader/kilnworks");
        // The scene's water and grass read the environment's pictures (caustics, noise).
        Open("environment/world");
        var scenes = Open("scenes/world.ardent");
        scenes.LoadAsset<SceneAsset>("World")!.Load();
        // The spawn point exists only once the scene is loaded; a scene without it fails here.
        var spawn = SceneObject.Find("Spawn")!.Transform.Position;
        var character = models.LoadAsset<ObjectTemplate>("character")!.Instantiate(spawn, MathX.Euler(0, 30, 0));
        var player = character.GetComponent<Ardent.Engine.Animation.AnimationPlayer>()!;
        player.Play("run");
        player["run"]!.WrapMode = Ardent.Engine.Animation.WrapMode.Loop;
        var cam = Camera.Main!;
        cam.Transform.Position = spawn + new Vector3(1.5f, 3f, -7f);
        // Aims 1.2 above the spawn point: from the offset (1.5, 3, -7) the view direction is
        // (-1.5, -1.8, 7) before normalising.
        cam.Transform.Rotation = MathX.LookRotation(spawn + new Vector3(0, 1.2f, 0) - cam.Transform.Position);
        // These frames run before anything is read, so the visibility and placements SetupRaylib
        // collects come from a scene already in motion.
        for (int i = 0; i < 5; i++)
            _runtime.Step();
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        OpenWorld();
        // With ARDENT_SHOTS set, each side's frame is saved once, to see that both draw the same world.
        if (Shots is { } folder)
        {
            // The request goes in first, so that the step after it is the frame saved.
            _runtime!.RequestScreenshot(Path.Combine(folder, "world-engine.png"));
            _runtime.Step();
        }
    }

    private static string? Shots => Environment.GetEnvironmentVariable("ARDENT_SHOTS");

    [GlobalSetup(Target = nameof(RaylibDirect))]
    public void SetupRaylib()
    {
        // The same scene is opened to read its meshes, pictures, placements and camera; raylib then draws them alone.
        OpenWorld();
        var cam = Camera.Main!;
        _vp = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        _lit = Raylib.LoadShaderFromMemory(Vertex, Fragment(false));
        _cutout = Raylib.LoadShaderFromMemory(Vertex, Fragment(true));
        var s = RenderingService.For(_runtime!).Settings;
        var light = RenderingService.For(_runtime!).MainLight!;
        foreach (var shader in new[] { _lit, _cutout })
        {
            // The shader takes the dot product of the normal and a vector towards the light, hence
            // the negated direction.
            Set(shader, "u_lightDir", new Vector4(-light.Direction, 0));
            // Intensity is folded into the colour here, as the shader has no uniform for it.
            Set(shader, "u_lightColor", new Vector4(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, 1));
            Set(shader, "u_ambient", s.AmbientLight.ToVector4());
            Set(shader, "u_fogColor", s.FogColor.ToVector4());
            Set(shader, "u_fog", new Vector4(s.FogStartDistance, s.FogEndDistance, 0, 0));
            Set(shader, "u_camera", new Vector4(cam.ViewPosition, 1));
        }
        // Both caches upload a shared resource once: textures by source asset, meshes by mesh and
        // submesh.
        var textures = new Dictionary<Asset, Raylib_cs.Texture2D>();
        var meshes = new Dictionary<(Ardent.Engine.Rendering.Mesh, int), RMesh>();
        foreach (var root in _runtime!.Scenes.LoadedScenes.SelectMany(sc => sc.RootObjects).ToList())
            foreach (var r in root.GetComponentsInChildren<Renderer>())
            {
                // A skinned mesh is placed by the parent of its root bone, or of its own transform
                // when it has none, and drawn with the vertices as stored, without bone posing.
                // Other renderer kinds give a null mesh and are skipped below.
                var (mesh, matrix) = r switch
                {
                    MeshRenderer mr => (mr.GetComponent<MeshFilter>()?.SharedMesh, r.Transform.LocalToWorldMatrix),
                    SkinnedMeshRenderer sr => (sr.SharedMesh, (sr.RootBone ?? r.Transform).Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity),
                    _ => (null, Matrix4x4.Identity),
                };
                // What the engine's culling left out is left out here too: the same draws on both sides.
                if (mesh is null || !r.IsVisible)
                    continue;
                var mats = r.SharedMaterials;
                for (int sub = 0; sub < mesh.SubMeshCount; sub++)
                {
                    // With fewer materials than submeshes the last one repeats: three submeshes
                    // and two materials use 0, 1, 1. An empty array would give index -1 and throw.
                    var m = mats[Math.Min(sub, mats.Length - 1)]!;
                    if (!meshes.TryGetValue((mesh, sub), out var rm))
                        meshes[(mesh, sub)] = rm = ToRaylib(mesh, sub);
                    // Starts with raylib's white default texture, so a material without a picture
                    // shows its plain colour.
                    var material = Raylib.LoadMaterialDefault();
                    bool cutout = m.Shader.Name == "World/Foliage";
                    material.Shader = cutout ? _cutout : _lit;
                    var (cr, cg, cb, ca) = m.GetColor("_Color").ToBytes();
                    unsafe
                    {
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(cr, cg, cb, ca);
                        if (m.GetTexture("_MainTex") is { } tex && AssetConversion.SourceOf(tex) is TextureAsset ta)
                        {
                            if (!textures.TryGetValue(ta, out var rt))
                            {
                                var image = Raylib.LoadImageFromMemory(".png", ta.EncodePng());
                                textures[ta] = rt = Raylib.LoadTextureFromImage(image);
                                // raylib grants trilinear filtering only to a texture that has
                                // mipmaps, so they are made first. The cached copy was stored
                                // earlier but carries the same GPU id, so later draws get these
                                // settings too.
                                Raylib.GenTextureMipmaps(ref rt);
                                Raylib.SetTextureFilter(rt, Raylib_cs.TextureFilter.Trilinear);
                                Raylib.SetTextureWrap(rt, Raylib_cs.TextureWrap.Repeat);
                                Raylib.UnloadImage(image);
                            }
                            material.Maps[(int)MaterialMapIndex.Albedo].Texture = rt;
                        }
                    }
                    // System.Numerics keeps translation in the last row and raylib in the last
                    // column, hence the transpose.
                    _draws.Add((rm, material, Matrix4x4.Transpose(matrix), m.RenderQueue >= RenderQueue.Transparent, cutout));
                }
            }
        // Opaque first, blended last, as any renderer must.
        _draws.Sort((a, b) => a.Blend.CompareTo(b.Blend));
        if (Shots is { } folder)
        {
            Raylib.BeginDrawing();
            DrawBaseline();
            // Read before EndDrawing swaps the buffers; DrawBaseline has already flushed its
            // batch.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.Combine(folder, "world-raylib.png"));
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Copies the whole vertex set for each submesh but only that submesh's triangles, so indices
    /// need no remapping. They are 16-bit, which limits a mesh to 65,536 vertices.
    /// </summary>
    private static unsafe RMesh ToRaylib(Ardent.Engine.Rendering.Mesh m, int sub)
    {
        var tris = m.GetTriangles(sub);
        var mesh = new RMesh(m.VertexCount, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m.VertexCount; i++)
        {
            v[i] = m.Vertices[i];
            // A mesh without normals is lit as if it faced straight up.
            n[i] = m.Normals is { } nr ? nr[i] : Vector3.UnitY;
            // Our v runs up from the picture's bottom; raylib samples the first row at v = 0.
            var uv = m.Uv is { } u ? u[i] : Vector2.Zero;
            t[i] = new Vector2(uv.X, 1 - uv.Y);
        }
        // Our front faces wind clockwise on screen; raylib culls with counter-clockwise ones.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Swapping the last two corners reverses the winding: (0, 1, 2) becomes (0, 2, 1).
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Set(RShader shader, string name, Vector4 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec4);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime goes before the window whose device it uses; the null checks cover a setup
        // that failed midway.
        _runtime?.Dispose();
        _window?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RaylibDirect()
    {
        Raylib.BeginDrawing();
        DrawBaseline();
        Raylib.EndDrawing();
    }

    private void DrawBaseline()
    {
        var (r, g, b, a) = Sky.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        // Flushes what raylib has queued, so that it is not drawn under the depth state set next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        foreach (var shader in new[] { _lit, _cutout })
            Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "u_vp"), Matrix4x4.Transpose(_vp));
        foreach (var d in _draws)
        {
            // Blended surfaces test depth without writing it, so they do not hide each other. The
            // mask must be back on afterwards, or the next frame's clear would leave the depth
            // buffer untouched.
            if (d.Blend) Rlgl.DisableDepthMask();
            // Cut-out foliage shows both faces, as its shader's pass says.
            if (d.Cutout) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(d.Mesh, d.Material, d.Transform);
            if (d.Cutout) Rlgl.EnableBackfaceCulling();
            if (d.Blend) Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Steps the whole runtime, so animation and culling count here as well as drawing.
    /// </summary>
    [Benchmark]
    public void Engine() => _runtime!.Step();

    /// <summary>
    /// raylib binds the vertex attributes and matModel by these names; u_vp is set by DrawBaseline,
    /// which uses no raylib camera mode.
    /// </summary>
    private const string Vertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 u_vp;
uniform mat4 matModel;
out vec2 v_uv;
out vec3 v_normal;
out vec3 v_world;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    v_world = world.xyz;
    v_uv = vertexTexCoord;
    v_normal = normalize(mat3(matModel) * vertexNormal);
    gl_Position = u_vp * world;
}
""";

    /// <summary>
    /// The cut-out variant drops texels with alpha below 0.5 before lighting. Fog keeps the share
    /// (end - distance) / (end - start) of the lit colour: with start 50 and end 150, a point at
    /// 100 is half fog. The 0.0001 floor avoids dividing by zero when both distances are equal.
    /// </summary>
    private static string Fragment(bool cutout) => """
#version 330
in vec2 v_uv;
in vec3 v_normal;
in vec3 v_world;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 u_lightDir;
uniform vec4 u_lightColor;
uniform vec4 u_ambient;
uniform vec4 u_fogColor;
uniform vec4 u_fog;
uniform vec4 u_camera;
out vec4 finalColor;
void main()
{
    vec4 albedo = texture(texture0, v_uv) * colDiffuse;
""" + (cutout ? "    if (albedo.a < 0.5) discard;\n" : "") + """
    vec3 lighting = u_ambient.rgb + u_lightColor.rgb * max(dot(normalize(v_normal), normalize(u_lightDir.xyz)), 0.0);
    float f = clamp((u_fog.y - length(v_world - u_camera.xyz)) / max(u_fog.y - u_fog.x, 0.0001), 0.0, 1.0);
    finalColor = vec4(mix(u_fogColor.rgb, albedo.rgb * lighting, f), albedo.a);
}
""";
}

/*
 * Builds a small bundle in memory with a mesh, a texture, a material, a shader and a scene, and
 * checks how these stored assets turn into live rendering objects. The main test draws one frame
 * from the bundle's scene and one from the same objects built in code, then compares the recorded
 * draws. Others check that a conversion happens once, who destroys the result when a bundle is
 * unloaded, and how a material finds its shader and that shader's snippets across loaded bundles.
 * The last ones cover an unknown shader and an asset of the wrong kind.
 */
using System.Numerics;
using System.Text;
using Ardent.Engine.Rendering;
using Ardent.Engine.Tests.Assets;

namespace Ardent.Engine.Tests.Rendering;

/// <summary>Stored assets of a bundle become GPU objects on first use and go with the bundle.</summary>
public sealed class AssetConversionTests : IDisposable
{
    private readonly TestRuntime _t = new();

    /// <summary>
    /// The cast relies on the test runtime using a recording device, which keeps the draws of the
    /// last frame and counts live textures.
    /// </summary>
    private RecordingDevice Device => (RecordingDevice)_t.Runtime.Device;

    public void Dispose() => _t.Dispose();

    private static byte[] CubeMesh()
    {
        var m = new MeshAsset("cube");
        // Starts from the same built-in cube that the code-built scene uses, so the index counts
        // of both draws can be compared.
        var cube = Mesh.CreateCube();
        m.Vertices = cube.Vertices;
        m.Normals = cube.Normals!;
        m.Uv = cube.Uv!;
        m.Triangles = cube.Triangles;
        m.RecalculateBounds();
        return m.Serialize();
    }

    /// <summary>
    /// The positions, angles, colours and field of view are repeated in code in the drawing test,
    /// so a change here needs the same change there.
    /// </summary>
    private const string Scene = """
        scene "Room"
        object "Camera" {
          position (0, 0, -5)
          component Ardent.Engine.Rendering.Camera { FieldOfView = 50 }
        }
        object "Sun" {
          rotation (90, 0, 0)
          component Ardent.Engine.Rendering.Light { Color = (1, 0.5, 0.25, 1)  Intensity = 2 }
        }
        object "Box" {
          component Ardent.Engine.Rendering.MeshFilter { SharedMesh = asset "cube" }
          component Ardent.Engine.Rendering.MeshRenderer { SharedMaterials = [asset "paint"] }
        }
        """;

    private AssetBundle Bundle()
    {
        // The entries refer to each other by name: the scene to "cube" and "paint", the material
        // to "checker" and to the shader "Test/Paint". That last name is the one declared inside
        // the shader text, not the entry name "paint.shader".
        var w = new BundleWriter("scenes/room.ardent") { IsSceneBundle = true };
        w.Add("cube", AssetKind.MeshAsset, CubeMesh());
        w.Add("checker", AssetKind.Texture, PngWriter.Encode(2, 2, Pictures.Checker(2, 2)));
        w.Add("paint", AssetKind.MaterialAsset, Encoding.UTF8.GetBytes("shader \"Test/Paint\"\ncolor _Color 0 1 0 1\ntexture _MainTex \"checker\"\n"));
        w.Add("paint.shader", AssetKind.ShaderAsset, Encoding.UTF8.GetBytes(BuiltinLitAs("Test/Paint")));
        w.Add("Room", AssetKind.Scene, Encoding.UTF8.GetBytes(Scene));
        return AssetBundle.LoadFromMemory(w.ToArray());
    }

    // The built-in lit shader under another name: the material finds it as a shader asset of the bundle.
    private static string BuiltinLitAs(string name)
    {
        using var file = typeof(Shader).Assembly.GetManifestResourceStream("ArdentShaders/Lit.shader")!;
        var lit = new StreamReader(file).ReadToEnd();
        // Works only while the built-in file contains this exact header text; otherwise Replace
        // changes nothing and the shader keeps its own name.
        return lit.Replace("shader \"Ardent/Lit\"", $"shader \"{name}\"");
    }

    [Fact]
    public void A_scene_from_a_bundle_draws_like_the_same_objects_built_in_code()
    {
        var bundle = Bundle();
        bundle.LoadAsset<SceneAsset>("Room")!.Load(SceneLoadMode.Additive);
        _t.Frames(1);
        // Single also checks that the frame had exactly one draw, the box.
        var fromContent = Device.LastFrameDraws.Single();

        // The first draw is already captured, so the bundle and its objects can go. The scene
        // objects are destroyed at once, so that the next frame draws only what is built below.
        bundle.Unload(true);
        // ToList takes a snapshot, because destroying root objects changes the collections being
        // walked.
        foreach (var o in _t.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).ToList()) EngineObject.DestroyImmediate(o);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>().FieldOfView = 50;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(90, 0, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1, 0.5f, 0.25f, 1);
        light.Intensity = 2;
        var box = new SceneObject("Box");
        box.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        var shader = Shader.Parse(BuiltinLitAs("Test/Paint"));
        var paint = new Material(shader);
        paint.SetColor("_Color", new Color(0, 1, 0, 1));
        paint.SetTexture("_MainTex", Texture2D.FromImageRows(2, 2, Pictures.Checker(2, 2), name: "checker"));
        box.AddComponent<MeshRenderer>().SharedMaterial = paint;
        _t.Frames(1);
        var fromCode = Device.LastFrameDraws.Single();

        Assert.Equal(fromCode.IndexCount, fromContent.IndexCount);
        Assert.Equal("checker", fromContent.Texture("_MainTex"));
        // These uniforms cover the material colour, the camera, the object's placement and the
        // light, so a value lost in loading the scene shows up as a difference.
        foreach (var u in new[] { "_Color", "ard_MatrixVP", "ard_ObjectToWorld", "_MainLightDir", "_MainLightColor" })
            Assert.Equal(fromCode.Value(u), fromContent.Value(u));
        // The sun shines straight down: the direction towards it is up.
        Assert.Equal([0f, 1f, 0f, 0f], fromContent.Value("_MainLightDir")!.Select(v => MathF.Round(v, 4)).ToArray());
        // Colour times intensity: (1, 0.5, 0.25) times 2 gives (2, 1, 0.5), while alpha stays 1.
        Assert.Equal([2f, 1f, 0.5f, 1f], fromContent.Value("_MainLightColor")!);
    }

    [Fact]
    public void Each_asset_converts_once_and_its_object_goes_when_the_bundle_unloads_with_its_objects()
    {
        var bundle = Bundle();
        var meshAsset = bundle.LoadAsset<MeshAsset>("cube")!;
        var mesh = AssetConversion.ToMesh(meshAsset);
        // The second conversion of the same asset returns the first result and does not build
        // another mesh.
        Assert.Same(mesh, AssetConversion.ToMesh(meshAsset));
        var material = AssetConversion.ToMaterial(bundle.LoadAsset<MaterialAsset>("paint")!);
        Assert.Equal("Test/Paint", material.Shader.Name);
        var texture = (Texture2D)material.GetTexture("_MainTex")!;
        Assert.True(texture.HasMipmaps);
        Assert.Equal(WrapMode.Repeat, texture.WrapMode);
        // Counted after the material has brought its texture to life, so the drop after unloading
        // is visible.
        int textures = Device.LiveTextures;
        // With true, the objects converted from the bundle's assets are destroyed too, including
        // the texture that was reached only through the material.
        bundle.Unload(true);
        Assert.True(mesh.IsDestroyed);
        Assert.True(material.IsDestroyed);
        Assert.True(texture.IsDestroyed);
        Assert.True(Device.LiveTextures < textures);
    }

    [Fact]
    public void A_material_of_one_bundle_finds_its_shader_in_another_with_the_snippets_it_includes()
    {
        var w = new BundleWriter("shader/lib");
        // The entry name is the exact path the shader's #include line uses.
        w.Add("Lib/Tint.glsl", AssetKind.Text, Encoding.UTF8.GetBytes("vec3 lib_Tint(vec3 c) { return c * 0.5; }\n"));
        w.Add("Lib/Tinted.shader", AssetKind.ShaderAsset, Encoding.UTF8.GetBytes("""
            shader "Lib/Tinted"
            pass "Main" {
                vertex <<<
            void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); }
            >>>
                fragment <<<
            #include "Lib/Tint.glsl"
            void main() { ard_FragColor = vec4(lib_Tint(vec3(1.0)), 1.0); }
            >>>
            }
            """));
        var shaders = AssetBundle.LoadFromMemory(w.ToArray());
        // The finally block unloads the bundle even when a check fails, so its shader cannot be
        // found by later tests.
        try
        {
            // This material is parsed from text and belongs to no bundle, so its shader can only
            // come from the bundles loaded at the time.
            var m = AssetConversion.ToMaterial(MaterialAsset.Parse("tinted", "shader \"Lib/Tinted\"\n", "tinted.mat"));
            Assert.Equal("Lib/Tinted", m.Shader.Name);
            // The parameter list appears only in the snippet's definition, not in the call, so
            // finding it shows that the include was expanded.
            Assert.Contains("lib_Tint(vec3 c)", m.Shader.Passes[0].Fragment);
        }
        finally { shaders.Unload(true); }
    }

    [Fact]
    public void Objects_written_back_name_the_stored_assets_their_meshes_and_materials_came_from()
    {
        var bundle = Bundle();
        bundle.LoadAsset<SceneAsset>("Room")!.Load(SceneLoadMode.Additive);
        // The box holds a converted mesh and material, yet the writer puts out the names of the
        // stored assets, so the text can be loaded again through the bundle.
        var text = ObjectTextWriter.WriteTemplate(SceneObject.Find("Box")!);
        Assert.Contains("SharedMesh = asset \"cube\"", text);
        Assert.Contains("SharedMaterials = [asset \"paint\"]", text);
    }

    [Fact]
    public void Unloading_without_the_objects_keeps_what_was_made()
    {
        var bundle = Bundle();
        var mesh = AssetConversion.ToMesh(bundle.LoadAsset<MeshAsset>("cube")!);
        // With false only the bundle goes; the converted mesh lives on.
        bundle.Unload(false);
        Assert.False(mesh.IsDestroyed);
    }

    [Fact]
    public void A_material_finds_a_bundle_shader_whose_snippet_is_in_the_same_bundle()
    {
        var w = new BundleWriter("shader/snippets");
        w.Add("Lib/Tint.glsl", AssetKind.Text, Encoding.UTF8.GetBytes("vec4 libTint() { return vec4(0.5); }\n"));
        w.Add("tinted.shader", AssetKind.ShaderAsset, Encoding.UTF8.GetBytes("""
            shader "Test/Tinted"
            pass "Main" {
                vertex <<<
            void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); }
            >>>
                fragment <<<
            #include "Lib/Tint.glsl"
            void main() { ard_FragColor = libTint(); }
            >>>
            }
            """));
        w.Add("tinted", AssetKind.MaterialAsset, Encoding.UTF8.GetBytes("shader \"Test/Tinted\"\n"));
        var bundle = AssetBundle.LoadFromMemory(w.ToArray());
        var material = AssetConversion.ToMaterial(bundle.LoadAsset<MaterialAsset>("tinted")!);
        Assert.Equal("Test/Tinted", material.Shader.Name);
        Assert.Contains("libTint()", material.Shader.Passes[0].Fragment);
        bundle.Unload(true);
    }

    [Fact]
    public void A_material_naming_an_unknown_shader_draws_with_the_fallback_and_says_so()
    {
        var m = MaterialAsset.Parse("odd", "shader \"No/Such\"\n", "odd.mat");
        var logged = new List<string>();
        // Takes the lock because log messages may arrive on another thread; the check below takes
        // it as well.
        void Receiver(string message, string stack, LogKind kind) { lock (logged) logged.Add(message); }
        Log.MessageReceived += Receiver;
        // An unknown shader does not throw: the conversion returns a usable material, and the
        // missing name is reported only in the log.
        try { Assert.Equal(AssetConversion.FallbackShader, AssetConversion.ToMaterial(m).Shader.Name); }
        finally { Log.MessageReceived -= Receiver; }
        lock (logged) Assert.Contains(logged, l => l.Contains("No/Such"));
    }

    [Fact]
    public void A_template_field_of_the_wrong_asset_kind_is_a_content_error()
    {
        var bundle = Bundle();
        // "paint" exists in the bundle but is a material, while the field wants a mesh. The names
        // are resolved during Parse, so the error comes from there and mentions both the kind
        // found and the kind needed.
        var ex = Assert.Throws<ContentException>(() => ObjectTemplate.Parse("t", """
            object "Box" { component Ardent.Engine.Rendering.MeshFilter { SharedMesh = asset "paint" } }
            """, "t.template", new BundleResolver(bundle)));
        Assert.Contains("MaterialAsset", ex.Message);
        Assert.Contains("Mesh", ex.Message);
    }

    private sealed class BundleResolver(AssetBundle b) : IAssetResolver
    {
        /// <summary>
        /// Looks up by name without asking for a type, so an asset of the wrong kind reaches the
        /// parser and is rejected there.
        /// </summary>
        public Asset? Resolve(string name) => b.LoadAsset(name);
    }
}

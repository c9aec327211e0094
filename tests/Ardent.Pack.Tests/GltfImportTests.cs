using System.Numerics;
using System.Text.Json.Nodes;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using Ardent.ModelGen;

namespace Ardent.Pack.Tests;

/// <summary>glTF files made by the model generator, through import, bundle, template and instantiation.</summary>
public sealed class GltfImportTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static Fixture ModelFixture()
    {
        var f = new Fixture();
        f.Write("pack.txt", """
            bundle models/test
              models/*.glb
              models/*.gltf
            """);
        File.WriteAllBytes(f.Dir("models/character.glb"), Models.Character().ToGlb());
        Models.Wall().SaveGltf(Path.GetDirectoryName(f.Dir("models/wall.gltf"))!, "wall");
        return f;
    }

    private static EngineRuntime Runtime(Fixture f, RecordingDevice device) => new(new RuntimeOptions
    {
        Clock = new SteppedClock(),
        PersistentFolder = Path.Combine(f.Root, "p"),
        Device = device,
        ScreenWidth = 320,
        ScreenHeight = 240,
    });

    [Fact]
    public void A_generated_character_draws_from_its_bundle_with_meshes_materials_textures_and_bones()
    {
        using var f = ModelFixture();
        var (code, _, err) = f.Build();
        Assert.True(code == 0, err);
        var device = new RecordingDevice();
        using var rt = Runtime(f, device);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("models/test")));
        var names = bundle.GetAllAssetNames();
        Assert.Contains("character", names);
        Assert.Contains("character/Body.mesh", names);
        Assert.Contains("character/Palette.png", names);
        Assert.Contains("character/run.anim", names);
        Assert.Contains("wall/Bricks Normal.png", names);

        var character = bundle.LoadAsset<ObjectTemplate>("character")!.Instantiate();
        var wall = bundle.LoadAsset<ObjectTemplate>("wall")!.Instantiate(new Vector3(0, 0, 3), Quaternion.Identity);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 1.2f, -4);
        cam.AddComponent<Camera>();
        rt.Step();

        var skinned = character.GetComponentsInChildren<SkinnedMeshRenderer>().Single();
        Assert.Equal(12, skinned.Bones.Length);
        Assert.All(skinned.Bones, b => Assert.NotNull(b));
        Assert.True(skinned.SkinOnGpu);
        Assert.Equal(2, skinned.SharedMesh!.SubMeshCount);
        Assert.Equal(12, skinned.SharedMesh.BindPoses.Length);
        Assert.Same(bundle.LoadAsset<MeshAsset>("character/Body.mesh"), AssetConversion.SourceOf(skinned.SharedMesh));

        var draws = device.LastFrameDraws;
        var body = draws.Where(d => d.Value("ard_Bones") is { } bones).ToList();
        Assert.Equal(2, body.Count);
        Assert.All(body, d => Assert.Equal(12 * 16, d.Value("ard_Bones")!.Length));
        Assert.All(body, d => Assert.Equal("character/Palette.png", d.Texture("_MainTex")));
        Assert.Contains(draws, d => d.Texture("_MainTex") == "character/Steel.png");
        Assert.Contains(draws, d => d.Texture("_MainTex") == "wall/Bricks.png");

        var stone = wall.GetComponentsInChildren<MeshRenderer>().Single().SharedMaterial!;
        Assert.Equal("wall/Bricks Normal.png", stone.GetTexture("_BumpMap")!.Name);
        Assert.True(stone.IsKeywordEnabled("_NORMALMAP"));
        Assert.Equal(0.1f, stone.GetFloat("_Glossiness"), 3);

        // Unloading the bundle with its objects releases what was made on the device.
        int meshes = device.LiveMeshes, textures = device.LiveTextures;
        bundle.Unload(true);
        Assert.True(skinned.SharedMesh.IsDestroyed);
        Assert.True(device.LiveMeshes < meshes);
        Assert.True(device.LiveTextures < textures);
    }

    [Fact]
    public void Imported_models_keep_their_front_up_and_outward_faces()
    {
        using var f = ModelFixture();
        Assert.Equal(0, f.Build().Code);
        using var rt = Runtime(f, new RecordingDevice());
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("models/test")));
        var mesh = bundle.LoadAsset<MeshAsset>("character/Body.mesh")!;
        // The nose (the only skin-coloured part ahead of the face) is at +Z: the model's front stays forward.
        Assert.True(mesh.Bounds.Max.Z > 0.14f && mesh.Bounds.Min.Z > -0.16f);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i < tris.Length; i += 3)
            {
                var a = mesh.Vertices[tris[i]];
                var face = Vector3.Cross(mesh.Vertices[tris[i + 1]] - a, mesh.Vertices[tris[i + 2]] - a);
                Assert.True(Vector3.Dot(face, mesh.Normals[tris[i]]) > 0, $"triangle {i / 3} of sub-mesh {s} faces inwards");
            }
        }
    }

    [Fact]
    public void Vertex_colours_double_sided_materials_and_samplers_reach_the_draws_and_build_tells_what_each_model_gave()
    {
        using var f = ModelFixture();
        Models.Garden().SaveGltf(Path.GetDirectoryName(f.Dir("models/garden.gltf"))!, "garden");
        f.Write("pack.txt", "bundle models/test\n  models/*.{glb,gltf}\n");
        var (code, printed, err) = f.Build();
        Assert.True(code == 0, err);
        // Both forms by the one rule, each with its line.
        Assert.Matches(@"imported models/character\.glb: 2 meshes, [\d,]+ vertices, 3 materials, 2 textures, 1 skin, \d+ clips\n", printed.ReplaceLineEndings("\n"));
        var device = new RecordingDevice();
        using var rt = Runtime(f, device);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("models/test")));
        var garden = bundle.LoadAsset<ObjectTemplate>("garden")!.Instantiate(new Vector3(0, 0, 3), Quaternion.Identity);
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        rt.Step();

        var pot = bundle.LoadAsset<MeshAsset>("garden/Pot.mesh")!;
        int vertices = pot.VertexCount + bundle.LoadAsset<MeshAsset>("garden/Leaf.mesh")!.VertexCount;
        Assert.Contains($"imported models/garden.gltf: 2 meshes, {vertices} vertices, 2 materials, 1 texture, 0 skins, 0 clips", printed);
        Assert.Equal(pot.VertexCount, pot.Colors.Length);
        Assert.True(pot.Colors.Select(c => c.R).Distinct().Count() > 8, "the pot's colours vary around it");
        var leaf = garden.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Leaf").SharedMaterial!;
        Assert.Equal("Ardent/Lit Double-Sided", leaf.Shader.Name);
        var picture = (Texture2D)leaf.GetTexture("_MainTex")!;
        Assert.Equal((Ardent.Engine.Rendering.WrapMode.Clamp, FilterMode.Point), (picture.WrapMode, picture.FilterMode));
        var draws = device.LastFrameDraws;
        Assert.Contains(draws, d => d.Texture("_MainTex") == "garden/Leaf.png" && d.State.Cull == CullMode.Off);
        Assert.Contains(draws, d => d.Texture("_MainTex") != "garden/Leaf.png" && d.State.Cull == CullMode.Back);
        // A picture without a sampler of its own keeps what models get.
        var bricks = (Texture2D)bundle.LoadAsset<ObjectTemplate>("wall")!.Instantiate().GetComponentsInChildren<MeshRenderer>().Single().SharedMaterial!.GetTexture("_MainTex")!;
        Assert.Equal((Ardent.Engine.Rendering.WrapMode.Repeat, FilterMode.Trilinear), (bricks.WrapMode, bricks.FilterMode));
    }

    [Fact]
    public void Clips_move_the_bones_of_an_instance()
    {
        using var f = ModelFixture();
        Assert.Equal(0, f.Build().Code);
        using var rt = Runtime(f, new RecordingDevice());
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("models/test")));
        var character = bundle.LoadAsset<ObjectTemplate>("character")!.Instantiate();
        var player = character.GetComponent<AnimationPlayer>()!;
        Assert.Equal(["idle", "run", "swing"], player.States.Select(s => s.Name));
        var leg = character.Transform.Find("Character/Hips/Leg.L")!;
        player.Play("run");
        rt.StepFrames(3, 0.175);
        var q = leg.LocalRotation;
        Assert.True(MathX.Angle(q, Quaternion.Identity) > 20, $"the run clip bends the leg ({MathX.Angle(q, Quaternion.Identity)} degrees)");
    }

    [Fact]
    public void A_skin_with_more_bones_than_the_gpu_takes_is_skinned_on_the_cpu()
    {
        using var f = new Fixture();
        f.Write("pack.txt", "bundle models/chain\n  models/*.glb\n");
        var w = new GltfWriter();
        var joints = new int[70];
        var ibm = new Matrix4x4[70];
        for (int i = 0; i < joints.Length; i++)
        {
            joints[i] = w.AddNode("Bone" + i, i == 0 ? -1 : joints[i - 1], new Vector3(0, i == 0 ? 0 : 0.1f, 0));
            ibm[i] = Matrix4x4.CreateTranslation(0, -0.1f * i, 0);
        }
        var m = new MeshData();
        m.Box(Vector3.Zero, Vector3.One);
        int mesh = w.AddMesh("Chain", m.ToPrimitive(-1, skinned: true));
        w.AddNode("Chain", -1, mesh: mesh, skin: w.AddSkin("Chain", joints, ibm));
        File.WriteAllBytes(f.Dir("models/chain.glb"), w.ToGlb());
        var (code, _, err) = f.Build();
        Assert.True(code == 0, err);
        using var rt = Runtime(f, new RecordingDevice());
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("models/chain")));
        var r = bundle.LoadAsset<ObjectTemplate>("chain")!.Instantiate().GetComponentsInChildren<SkinnedMeshRenderer>().Single();
        Assert.Equal(70, r.Bones.Length);
        Assert.False(r.SkinOnGpu);
    }

    [Fact]
    public void Cameras_and_lights_of_a_model_become_camera_and_light_objects_looking_the_same_way()
    {
        using var f = new Fixture();
        f.Write("pack.txt", "bundle models/rig\n  models/*.glb\n");
        var w = new GltfWriter();
        w.AddNode("Eye", -1, new Vector3(0, 2, -5));
        w.AddNode("Lamp", -1, rotation: MathX.Euler(90, 0, 0));
        var doc = w.Document(null);
        doc["cameras"] = new JsonArray(new JsonObject { ["type"] = "perspective", ["perspective"] = new JsonObject { ["yfov"] = 0.8, ["znear"] = 0.2, ["zfar"] = 150 } });
        doc["nodes"]![0]!["camera"] = 0;
        doc["extensionsUsed"] = new JsonArray("KHR_lights_punctual");
        doc["extensions"] = new JsonObject { ["KHR_lights_punctual"] = new JsonObject { ["lights"] = new JsonArray(new JsonObject { ["type"] = "directional", ["color"] = new JsonArray(1, 0.5, 0.25), ["intensity"] = 3 }) } };
        doc["nodes"]![1]!["extensions"] = new JsonObject { ["KHR_lights_punctual"] = new JsonObject { ["light"] = 0 } };
        File.WriteAllBytes(f.Dir("models/rig.glb"), GltfWriter.Glb(doc, w.Buffer()));
        var (code, _, err) = f.Build();
        Assert.True(code == 0, err);
        using var rt = Runtime(f, new RecordingDevice());
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("models/rig")));
        var rig = bundle.LoadAsset<ObjectTemplate>("rig")!.Instantiate();
        var cam = rig.GetComponentsInChildren<Camera>().Single();
        Assert.Equal(0.8f * 180 / MathF.PI, cam.FieldOfView, 3);
        Assert.Equal(150, cam.FarClipPlane);
        // glTF cameras look down their -Z: from (0, 2, -5) unturned, towards -Z of glTF, which stays -Z here.
        Assert.True(Vector3.Distance(cam.Transform.Forward, -MathX.Forward) < 1e-4f, $"forward {cam.Transform.Forward}");
        var light = rig.GetComponentsInChildren<Light>().Single();
        Assert.Equal(LightType.Directional, light.Type);
        Assert.Equal(3, light.Intensity);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), light.Color);
        // Pitched 90 degrees, the lamp's -Z (where glTF lights shine) points straight up; so does our light.
        Assert.True(light.Direction.Y > 0.999f, $"direction {light.Direction}");
    }

    private static void EditGlb(Fixture f, Func<GltfWriter> make, Action<JsonObject> edit)
    {
        var w = make();
        var doc = w.Document(null);
        edit(doc);
        File.WriteAllBytes(f.Dir("models/character.glb"), GltfWriter.Glb(doc, w.Buffer()));
    }

    public static TheoryData<string, Action<Fixture>, string[]> BadModels => new()
    {
        { "truncated", f => { var b = Models.Character().ToGlb(); File.WriteAllBytes(f.Dir("models/character.glb"), b[..(b.Length / 2)]); }, ["models/character.glb", "truncated"] },
        { "missing buffer", f => File.Delete(f.Dir("models/wall.bin")), ["models/wall.gltf", "wall.bin", "missing"] },
        { "accessor out of range", f => EditGlb(f, Models.Character, d => d["accessors"]![0]!["count"] = 1_000_000), ["models/character.glb", "ccessor"] },
        { "joint naming a missing node", f => EditGlb(f, Models.Character, d => d["skins"]![0]!["joints"]![3] = 999), ["models/character.glb", "oint"] },
        { "unknown texture", f => EditGlb(f, Models.Character, d => d["materials"]![0]!["pbrMetallicRoughness"]!["baseColorTexture"]!["index"] = 42), ["models/character.glb", "extur"] },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_bad_model_names_the_file_and_the_part_and_the_build_writes_nothing(string what, Action<Fixture> spoil, string[] expected)
    {
        using var f = ModelFixture();
        Assert.Equal(0, f.Build().Code);
        var before = Directory.GetFiles(f.Out, "*", SearchOption.AllDirectories).ToDictionary(p => p, p => ContentNames.Md5Hex(File.ReadAllBytes(p)));
        spoil(f);
        var (code, _, err) = f.Build();
        Assert.True(code != 0, what);
        output.WriteLine(err);
        foreach (var e in expected)
            Assert.Contains(e, err);
        var after = Directory.GetFiles(f.Out, "*", SearchOption.AllDirectories).ToDictionary(p => p, p => ContentNames.Md5Hex(File.ReadAllBytes(p)));
        Assert.Equal(before, after);
        Assert.DoesNotContain(Directory.GetDirectories(f.Root, "*", SearchOption.AllDirectories), d => Path.GetFileName(d).StartsWith('.'));
    }
}

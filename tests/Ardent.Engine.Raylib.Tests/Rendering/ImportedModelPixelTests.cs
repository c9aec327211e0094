using System.Numerics;
using Ardent.Engine.Rendering;
using Ardent.ModelGen;
using Ardent.Pack;
using Xunit.Abstractions;

namespace Ardent.Engine.Raylib.Tests.Rendering;

/// <summary>A model imported by the pack tool draws what its artist made: vertex colours, and a double-sided leaf from both sides.</summary>
[Collection("window")]
public sealed class ImportedModelPixelTests(WindowFixture fixture, ITestOutputHelper output) : IDisposable
{
    private const int Width = 320, Height = 200;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-import-pixels", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Where the screenshots are kept for a look.</summary>
    public static string ShotPath(string side) => Path.Combine(AppContext.BaseDirectory, $"imported-garden-{side}.png");

    private static Color[] Pixels(RenderTexture rt)
    {
        var px = rt.ReadPixels();
        var colours = new Color[rt.Width * rt.Height];
        for (int i = 0; i < colours.Length; i++)
            colours[i] = Color.FromBytes(px[i * 4], px[i * 4 + 1], px[i * 4 + 2]);
        return colours;
    }

    [PixelFact]
    public void Vertex_colours_show_and_the_double_sided_leaf_is_seen_from_behind()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "models"));
        File.WriteAllText(Path.Combine(content, "pack.txt"), "bundle models/garden\n  models/*.{glb,gltf}\n");
        File.WriteAllText(Path.Combine(content, "AppConfig"), "<config><plat_id>1</plat_id><ditch_id>2</ditch_id></config>");
        Models.Garden().SaveGltf(Path.Combine(content, "models"), "garden");
        var data = Path.Combine(_folder, "data");
        ContentBuilder.Build(new BuildOptions { ContentFolder = content, DataFolder = data });

        using var runtime = fixture.NewRuntime(_folder, Width, Height)!;
        var bundle = AssetBundle.LoadFromFile(Path.Combine(data, ContentNames.FileName("models/garden")));
        bundle.LoadAsset<ObjectTemplate>("garden")!.Instantiate();
        var rt = new RenderTexture(Width, Height);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var background = new Color(0.1f, 0.1f, 0.3f);
        cam.BackgroundColor = background;
        cam.Enabled = false;
        Graphics.Settings.AmbientLight = new Color(0.25f, 0.25f, 0.25f);

        // In front of the model (its front is +Z), lit from the camera's side.
        cam.Transform.Position = new Vector3(0, 0.4f, 1.9f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Shader.SetGlobalVector("_MainLightDir", new Vector4(0, 0.3f, 1, 0));
        cam.Render();
        Assert.True(rt.SavePng(ShotPath("front")));
        var front = Pixels(rt);

        // Behind it: the pot's back faces are culled, the leaf is drawn and lit from the side seen.
        cam.Transform.Position = new Vector3(0, 0.4f, -1.9f);
        cam.Transform.Rotation = Quaternion.Identity;
        Shader.SetGlobalVector("_MainLightDir", new Vector4(0, 0.3f, -1, 0));
        cam.Render();
        Assert.True(rt.SavePng(ShotPath("back")));
        var back = Pixels(rt);
        output.WriteLine("Screenshots: " + ShotPath("front") + ", " + ShotPath("back"));

        static bool Reddish(Color c) => c.R > 0.4f && c.G < 0.25f && c.B < 0.25f;
        static bool Bluish(Color c) => c.B > 0.4f && c.R < 0.25f && c.G < 0.25f;
        static bool Leaf(Color c) => c.G > 0.3f && c.G >= c.R && c.G > c.B * 1.8f;
        // The leaf's half of the picture is the one without the pot's red.
        static Color[] LeafHalf(Color[] picture)
        {
            bool Left(int i) => i % Width < Width / 2;
            bool potLeft = picture.Where((c, i) => Left(i) && Reddish(c)).Count() > picture.Where((c, i) => !Left(i) && Reddish(c)).Count();
            return picture.Where((c, i) => Left(i) != potLeft && Leaf(c)).ToArray();
        }
        // The pot's vertex colours: red and blue parts both show (the material itself is white).
        Assert.Contains(front, Reddish);
        Assert.Contains(front, Bluish);
        var leafFront = LeafHalf(front);
        var leafBack = LeafHalf(back);
        Assert.True(leafFront.Length > 500, $"the leaf from the front covers {leafFront.Length} pixels");
        // The leaf, double-sided, shows as large from behind and lit as brightly (its normal turned to the side seen).
        Assert.True(leafBack.Length > leafFront.Length * 0.8f, $"the leaf from behind covers {leafBack.Length} pixels, from the front {leafFront.Length}");
        Assert.True(leafBack.Average(c => c.G) > leafFront.Average(c => c.G) * 0.8f, $"the leaf from behind is lit {leafBack.Average(c => c.G):0.00}, from the front {leafFront.Average(c => c.G):0.00}");
    }
}

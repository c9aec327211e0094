/*
 * Takes a newer build into an open bundle through AssetBundle.ReplaceContent and checks what the
 * holders of already loaded assets then see. Each test opens a TestRuntime, writes a first bundle
 * in memory with a small builder, loads assets from it, and hands ReplaceContent a second build
 * with chosen inputs changed. The checks go through references taken before the replacement, so
 * identity and content are proved together. Builds that cannot be read and shaders that do not
 * compile are covered too: there the earlier content must stay in use.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests.Assets;

/// <summary>A newer build of an open bundle taken in place: the loaded assets keep their identity and show the new content.</summary>
public class BundleReplaceTests
{
    /// <summary>
    /// Fills a square with one opaque colour, four bytes to a pixel (size 4 gives 64 bytes), so a
    /// test may sample whichever pixel it likes.
    /// </summary>
    private static byte[] Solid(int size, byte r, byte g, byte b)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return PngWriter.Encode(size, size, px);
    }

    /// <summary>
    /// Each argument reaches its own entries: label changes readme and button, icon the texture,
    /// vertices the mesh, color the material, and name only the bundle itself. Two builds with
    /// equal arguments therefore hold equal entries, which the tests rely on to say what changed.
    /// The order of the Add calls is the order the first test expects in result.Replaced.
    /// </summary>
    private static byte[] Build(string label, byte[] icon, int vertices, string color, string name = "ui/hud")
    {
        var w = new BundleWriter(name);
        w.Add("readme", AssetKind.Text, System.Text.Encoding.UTF8.GetBytes("notes " + label));
        w.Add("icon", AssetKind.Texture, icon, compress: false);
        w.Add("button", AssetKind.ObjectTemplate, System.Text.Encoding.UTF8.GetBytes($"object \"{label}\" {{ component Probe {{ Icon = asset \"icon\" }} }}"));
        var mesh = new MeshAsset("quad") { Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0, 0)).ToArray() };
        // Indices are cut down to whole triangles: 3 vertices give 3 indices and 6 give 6, while 7
        // would also give 6.
        mesh.SetTriangles(Enumerable.Range(0, vertices - vertices % 3).ToArray(), 0);
        w.Add("quad.mesh", AssetKind.MeshAsset, mesh.Serialize());
        w.Add("paint.mat", AssetKind.MaterialAsset, System.Text.Encoding.UTF8.GetBytes($"shader \"Ardent/Lit\"\ncolor _Color {color}\n"));
        return w.ToArray();
    }

    [Fact]
    public void Loaded_assets_and_their_gpu_objects_take_the_new_build_in_place()
    {
        using var rt = new TestRuntime();
        var bundle = AssetBundle.LoadFromMemory(Build("Old", Solid(4, 255, 0, 0), 3, "1 0 0 1"));
        var readme = bundle.LoadAsset<TextAsset>("readme")!;
        var icon = bundle.LoadAsset<TextureAsset>("icon")!;
        var template = bundle.LoadAsset<ObjectTemplate>("button")!;
        var mesh = bundle.LoadAsset<MeshAsset>("quad.mesh")!;
        var material = bundle.LoadAsset<MaterialAsset>("paint.mat")!;
        // The drawable objects are made before the replacement, so there is something to update in
        // place; converted afterwards, they would show the new build without proving anything.
        var texture = AssetConversion.ToTexture(icon);
        var drawnMesh = AssetConversion.ToMesh(mesh);
        var drawnMaterial = AssetConversion.ToMaterial(material);
        // This copy is taken from the old tree and must keep the name "Old" after the template
        // itself has changed.
        var before = template.Instantiate();

        // Each input differs from the first build, so all five entries count as changed.
        var result = bundle.ReplaceContent(Build("New", Solid(4, 0, 0, 255), 6, "0 1 0 1"));

        Assert.Equal(["readme", "icon", "button", "quad.mesh", "paint.mat"], result.Replaced);
        Assert.Empty(result.NotReplaced);
        Assert.Same(readme, bundle.LoadAsset("readme"));
        Assert.Equal("notes New", readme.Text);
        Assert.Same(icon, bundle.LoadAsset("icon"));
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), icon.GetPixel(1, 1));
        Assert.Same(texture, AssetConversion.ToTexture(icon));
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), texture.GetPixel(1, 1));
        // The next copy of the template is the new tree, still pointing at the kept texture.
        var after = template.Instantiate();
        Assert.Equal(("Old", "New"), (before.Name, after.Name));
        Assert.Same(icon, after.GetComponent<Probe>()!.Icon);
        Assert.Same(drawnMesh, AssetConversion.ToMesh(mesh));
        // Vertices go from 3 to 6, and the mesh already converted for drawing has to follow along
        // with the asset.
        Assert.Equal((6, 6), (mesh.VertexCount, drawnMesh.Vertices.Length));
        Assert.Equal(6, drawnMesh.GetTriangles(0).Length);
        Assert.Same(drawnMaterial, AssetConversion.ToMaterial(material));
        Assert.Equal(new Color(0, 1, 0, 1), drawnMaterial.GetColor("_Color"));
    }

    [Fact]
    public void Unchanged_assets_are_left_alone_and_a_new_size_makes_a_new_gpu_texture()
    {
        using var rt = new TestRuntime();
        var bundle = AssetBundle.LoadFromMemory(Build("Same", Solid(4, 255, 0, 0), 3, "1 0 0 1"));
        var icon = bundle.LoadAsset<TextureAsset>("icon")!;
        var texture = AssetConversion.ToTexture(icon);
        bundle.LoadAsset("readme");
        // Only the icon differs, from 4 to 8 pixels a side. The readme is loaded as well but has
        // the same bytes, so it must be missing from Replaced.
        var result = bundle.ReplaceContent(Build("Same", Solid(8, 0, 255, 0), 3, "1 0 0 1"));
        Assert.Equal(["icon"], result.Replaced);
        Assert.Equal((8, 8), (icon.Width, icon.Height));
        var remade = AssetConversion.ToTexture(icon);
        // The TextureAsset stays the same object, but its converted texture does not survive a
        // change of size. Code that holds the converted texture has to call ToTexture again to get
        // the 8 pixel one.
        Assert.NotSame(texture, remade);
        Assert.Equal(8, remade.Width);
    }

    /// <summary>
    /// Both rows must end in a ContentException with nothing applied: one build has a flipped byte,
    /// the other is intact but carries a different bundle name.
    /// </summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("another bundle")]
    public void A_build_that_cannot_be_read_leaves_the_bundle_as_it_was(string what)
    {
        using var rt = new TestRuntime();
        var bundle = AssetBundle.LoadFromMemory(Build("Old", Solid(4, 255, 0, 0), 3, "1 0 0 1"));
        var icon = bundle.LoadAsset<TextureAsset>("icon")!;
        // With everything loaded, a replacement that stopped halfway would have live assets to
        // spoil. The icon and the template are checked afterwards.
        bundle.LoadAllAssets();
        var next = Build("New", Solid(4, 0, 0, 255), 3, "0 1 0 1", what == "another bundle" ? "ui/other" : "ui/hud");
        // XOR with 0xff inverts all eight bits, so the byte is certain to differ from what was
        // written.
        if (what == "damaged")
            next[^40] ^= 0xff;
        Assert.Throws<ContentException>(() => bundle.ReplaceContent(next));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), icon.GetPixel(1, 1));
        Assert.Equal("Old", bundle.LoadAsset<ObjectTemplate>("button")!.Instantiate().Name);
    }

    /// <summary>
    /// The tint goes only into the snippet and the pass name only into the shader's own text, so a
    /// test can change either alone. In the $$ raw string, doubled braces insert a value and single
    /// braces are shader text.
    /// </summary>
    private static byte[] Shaders(string tint, string passName)
    {
        var w = new BundleWriter("shader/lib");
        w.Add("Lib/Tint.glsl", AssetKind.Text, System.Text.Encoding.UTF8.GetBytes($"vec3 lib_Tint(vec3 c) {{ return c * {tint}; }}\n"));
        w.Add("Lib/Tinted.shader", AssetKind.ShaderAsset, System.Text.Encoding.UTF8.GetBytes($$"""
            shader "Lib/Tinted"
            pass "{{passName}}" {
                vertex <<<
            void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); }
            >>>
                fragment <<<
            #include "Lib/Tint.glsl"
            void main() { ard_FragColor = vec4(lib_Tint(vec3(1.0)), 1.0); }
            >>>
            }
            """));
        return w.ToArray();
    }

    /// <summary>
    /// In the first row the shader's own bytes are equal in both builds, so it can be listed as
    /// replaced only because the include is followed.
    /// </summary>
    [Theory]
    [InlineData("0.25", "Main", "c * 0.25", "Main")]     // a snippet it includes changed
    [InlineData("0.5", "Lit", "c * 0.5", "Lit")]         // the shader's own text changed
    public void A_shader_drawn_by_materials_takes_its_new_text_or_snippet_in_place(string tint, string pass, string fragment, string passName)
    {
        using var rt = new TestRuntime();
        var bundle = AssetBundle.LoadFromMemory(Shaders("0.5", "Main"));
        var asset = bundle.LoadAsset<ShaderAsset>("Lib/Tinted.shader")!;
        bundle.LoadAsset("Lib/Tint.glsl");
        var shader = AssetConversion.ToShader(asset);
        var material = new Material(shader);

        var result = bundle.ReplaceContent(Shaders(tint, pass));

        // Contains rather than an exact list, because the changed snippet may be reported beside
        // the shader.
        Assert.Contains("Lib/Tinted.shader", result.Replaced);
        Assert.Same(shader, material.Shader);
        Assert.Same(shader, Shader.Find("Lib/Tinted"));
        // The multiplication is written only in the snippet, so finding it here shows that the
        // include was expanded again from the new build.
        Assert.Contains(fragment, shader.Passes[0].Fragment);
        Assert.Equal(passName, shader.Passes[0].Name);
    }

    [Fact]
    public void A_shader_whose_new_text_does_not_compile_draws_on_with_the_previous_one()
    {
        using var rt = new TestRuntime();
        using var log = new LogCapture();
        var device = (RecordingDevice)rt.Runtime.Device;
        // Stands in for the driver's compiler: a returned text is the error and null means
        // success. It looks for the 0.75 tint, so the first build and the last one compile and
        // only the middle one fails.
        device.Compiler = (vs, fs) => fs.Contains("c * 0.75", StringComparison.Ordinal) ? "0:3(1): error: syntax error" : null;
        var bundle = AssetBundle.LoadFromMemory(Shaders("0.5", "Main"));
        var shader = AssetConversion.ToShader(bundle.LoadAsset<ShaderAsset>("Lib/Tinted.shader")!);
        bundle.LoadAsset("Lib/Tint.glsl");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.SceneObject.Tag = "MainCamera";
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader);
        rt.Frames(1);
        // The program is named after shader and pass, "Lib/Tinted" and "Main", so the name tells
        // which build drew the cube, the scene's single draw.
        Assert.Equal("Lib/Tinted/Main", Assert.Single(device.LastFrameDraws).Program);

        // Tint and pass name change together: the tint makes the compile fail, and the name "Next"
        // would give away a draw with the new text.
        bundle.ReplaceContent(Shaders("0.75", "Next"));
        rt.Frames(1);
        Assert.True(shader.IsSupported);
        Assert.Equal("Lib/Tinted/Main", Assert.Single(device.LastFrameDraws).Program);
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Error && l.Message.Contains(BundleReplacement.ShaderDoesNotCompile, StringComparison.Ordinal));

        // Fixed, the new text draws.
        bundle.ReplaceContent(Shaders("0.8", "Next"));
        rt.Frames(1);
        Assert.Equal("Lib/Tinted/Next", Assert.Single(device.LastFrameDraws).Program);
    }

    [Fact]
    public void A_sound_takes_its_new_samples_and_says_so()
    {
        using var rt = new TestRuntime();
        // Builds a clip of one constant level, so a single sample is enough to identify the build
        // it came from.
        static byte[] Bundle(float level, int frames)
        {
            var w = new BundleWriter("sounds/demo");
            var wav = Ardent.Engine.Audio.PcmWave.Write16(Enumerable.Repeat(level, frames).ToArray(), 1, 22050);
            w.Add("chime", AssetKind.AudioClip, AssetCodec.Import(AssetKind.AudioClip, "chime", wav, "chime.wav"), compress: false);
            return w.ToArray();
        }
        var bundle = AssetBundle.LoadFromMemory(Bundle(0.25f, 100));
        var clip = bundle.LoadAsset<AudioClip>("chime")!;
        // The number is copied before the replacement, because the clip is the same object
        // afterwards and would only be compared with itself.
        int version = clip.Version;
        bundle.ReplaceContent(Bundle(-0.5f, 300));
        Assert.Same(clip, bundle.LoadAsset("chime"));
        Assert.Equal(300, clip.Samples);
        // Index 150 lies beyond the first build's 100 samples, and the small range allows for
        // rounding to 16 bits.
        Assert.InRange(clip.Data[150], -0.51f, -0.49f);
        Assert.True(clip.Version > version);
    }
}

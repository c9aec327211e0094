/*
 * Packs a small content folder with the real build command and reads the result back, partly as
 * raw files and partly through the engine's bundle loader. Each Fixture has a content folder for
 * input, and a Data and a Server tree for output; Build returns the exit code with the command's
 * text. The tests cover file names, the version file, scrambled scripts, variant copies,
 * dependencies and shaders. Snapshot reduces an output tree to hashes, which lets tests show that
 * a repeated build changes nothing and that a failed one leaves earlier output alone. Tests that
 * open bundles create an EngineRuntime first and keep it until they end.
 */
using System.Text;
using Ardent.Engine;

namespace Ardent.Pack.Tests;

public class BuildTests
{
    /// <summary>
    /// The order matters: version file entries are compared in this sequence, and the expected
    /// flags are matched by position. The manifest bundle stays last because [..5] is used to leave
    /// it out.
    /// </summary>
    private static readonly string[] Logical = ["common/pics", "ui/window", "scenes/town.ardent", "script/lua.bytes", "script/config.bytes", "streamingassets"];

    [Fact]
    public void Build_writes_hashed_files_version_file_and_server_tree()
    {
        using var f = new Fixture();
        var (code, _, err) = f.Build();
        Assert.True(code == 0, err);

        foreach (var p in Logical)
            Assert.True(File.Exists(Path.Combine(f.Data, Fixture.Name(p))), p);
        // The size is thrown away, so this step fails only through an exception. The pictures are
        // found under their plain names, not hashed ones.
        foreach (var pic in ContentBuilder.LauncherPictures)
            TextureAsset.ReadSize(pic, File.ReadAllBytes(Path.Combine(f.Data, pic)));
        Assert.Contains("<ditch_id>2</ditch_id>", File.ReadAllText(Path.Combine(f.Data, "AppConfig")));

        var lines = File.ReadAllText(Path.Combine(f.Data, Fixture.Name("Version"))).Split('\n');
        Assert.Equal("7,True", lines[0]);
        // The file ends with a newline, so the split leaves an empty last item; [1..^1] drops it
        // together with the header line.
        Assert.Equal("", lines[^1]);
        var entries = lines[1..^1].Select(l => l.Split(',')).ToList();
        Assert.Equal(Logical.Select(Fixture.Name), entries.Select(e => e[0]));
        foreach (var e in entries)
        {
            // An entry is the hashed name, the MD5 of the stored bytes, their length and a flag.
            // The server copy is named from the first two, joined by an underscore.
            Assert.Equal(4, e.Length);
            var bytes = File.ReadAllBytes(Path.Combine(f.Data, e[0]));
            Assert.Equal(ContentNames.Md5Hex(bytes), e[1]);
            Assert.Equal(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), e[2]);
            Assert.True(File.Exists(Path.Combine(f.Server, e[0] + "_" + e[1])));
        }
        // The two False flags belong to ui/window and scenes/town.ardent, the second and third
        // names in Logical.
        Assert.Equal(["True", "False", "False", "True", "True", "True"], entries.Select(e => e[3]));
        // The server's version file takes the build's version, 7, as its suffix instead of an MD5.
        Assert.True(File.Exists(Path.Combine(f.Server, Fixture.Name("Version") + "_7")));
    }

    [Fact]
    public void Built_bundles_open_in_the_engine_with_their_manifest_and_scenes()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        using var rt = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(f.Root, "p"), DataFolder = f.Data });

        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("streamingassets")));
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        // The manifest lists the five content bundles in ordinal order and leaves out the bundle
        // that carries it.
        Assert.Equal(Logical[..5].Order(StringComparer.Ordinal), manifest.GetAllAssetBundles());
        manifestBundle.Unload(true);

        // The capital W differs from the name in Logical and still has to lead to the same file.
        // Asset names inside the bundle keep their case.
        var ui = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("ui/Window")));
        Assert.Equal(["Window", "notes/a", "notes/deep/b"], ui.GetAllAssetNames());
        Assert.Equal("note b", ui.LoadAsset<TextAsset>("notes/deep/b")!.Text);
        Assert.NotNull(ui.LoadAsset<ObjectTemplate>("Window")!.Instantiate().FindChild("Icon"));

        var town = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("scenes/town.ardent")));
        Assert.True(town.IsSceneBundle);
        // The scene is loaded by name alone, which works only after the bundle holding it has been
        // opened.
        Assert.Equal("Town", rt.Scenes.LoadScene("Town").Name);
    }

    [Fact]
    public void Script_bundles_are_scrambled_with_the_key_and_readable_after_descrambling()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        var stored = File.ReadAllBytes(Path.Combine(f.Data, Fixture.Name("script/lua.bytes")));
        Assert.False(BundleFormat.LooksLikeBundle(stored));
        var key = Encoding.ASCII.GetBytes(Fixture.ScriptKey);
        // The key repeats every 33 bytes, so byte 33 uses key[0] again, and the key must have at
        // least that many. XOR undoes itself, so the same step scrambles and descrambles.
        var plain = stored.Select((b, i) => (byte)(b ^ key[i % 33])).ToArray();
        Assert.True(BundleFormat.LooksLikeBundle(plain));
        using var rt = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(f.Root, "p") });
        var b = AssetBundle.LoadFromMemory(plain);
        Assert.Equal(["Assets/Script/Lua/Launch.bytes", "Assets/Script/Lua/UI/Main.bytes"], b.GetAllAssetNames());
        Assert.Equal("return {}", b.LoadAsset<TextAsset>("Assets/Script/Lua/UI/Main.bytes")!.Text);
        // The other script bundle is scrambled as well, while an ordinary one such as ui/window is
        // stored as it is.
        Assert.False(BundleFormat.LooksLikeBundle(File.ReadAllBytes(Path.Combine(f.Data, Fixture.Name("script/config.bytes")))));
        Assert.True(BundleFormat.LooksLikeBundle(File.ReadAllBytes(Path.Combine(f.Data, Fixture.Name("ui/window")))));
    }

    [Fact]
    public void Variant_builds_write_prefixed_copies_under_key_hashed_names()
    {
        using var f = new Fixture();
        // An ordinary build of the same content serves as the reference for the variant's bytes
        // and server files.
        using var plain = new Fixture();
        Assert.Equal(0, plain.Build().Code);
        const string key = "mj007";
        Assert.Equal(0, f.Build("--variant-key", key).Code);

        foreach (var p in Logical)
        {
            Assert.False(File.Exists(Path.Combine(f.Data, Fixture.Name(p))));
            // The key goes in front of the logical name before hashing, and also in front of the
            // file's bytes. With "mj007" each file grows by 5 bytes, and everything from index 5
            // on equals the ordinary file.
            var variant = File.ReadAllBytes(Path.Combine(f.Data, ContentNames.FileName(key + p)));
            var ordinary = File.ReadAllBytes(Path.Combine(plain.Data, Fixture.Name(p)));
            Assert.Equal(ordinary.Length + key.Length, variant.Length);
            Assert.Equal(ordinary, variant[key.Length..]);
        }
        // The version file itself is not prefixed; every entry carries the variant mark.
        var lines = File.ReadAllText(Path.Combine(f.Data, ContentNames.FileName(key + "Version"))).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("7,True", lines[0]);
        Assert.All(lines[1..], l => Assert.EndsWith(",1", l));
        Assert.Contains(Fixture.Name("ui/window") + ",", lines[2]);
        Assert.True(File.Exists(Path.Combine(f.Data, key + "Loading1.png")));
        Assert.True(File.Exists(Path.Combine(f.Data, key + "AppConfig")));
        // The server keeps ordinary copies and a version file without marks.
        var server = File.ReadAllText(Path.Combine(f.Server, Fixture.Name("Version") + "_7"));
        Assert.DoesNotContain(",1\n", server);
        // Server names contain the MD5 of the contents, so equal name lists also mean that the
        // bundles themselves are the same.
        Assert.Equal(Directory.GetFiles(plain.Server).Select(Path.GetFileName).Order(), Directory.GetFiles(f.Server).Select(Path.GetFileName).Order());

        using var rt = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(f.Root, "p") });
        // The second argument makes the loader skip the 5 prefix bytes; the bundle's own name
        // inside is unaffected.
        var b = AssetBundle.LoadFromFile(Path.Combine(f.Data, ContentNames.FileName(key + "ui/window")), key.Length);
        Assert.Equal("ui/window", b.BundleName);
    }

    [Fact]
    public void Builds_are_deterministic()
    {
        using var a = new Fixture();
        Assert.Equal(0, a.Build().Code);
        var first = Snapshot(a.Out);
        // The second build writes over the first one's output, so this also covers building into a
        // folder that is already filled.
        Assert.Equal(0, a.Build().Code);
        Assert.Equal(first, Snapshot(a.Out));
    }

    /// <summary>
    /// Maps each relative path to the MD5 of its file. Comparing two snapshots reveals added,
    /// removed and changed files but ignores timestamps.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(dir, p), p => ContentNames.Md5Hex(File.ReadAllBytes(p)));

    [Fact]
    public void Asset_references_across_bundles_become_dependencies()
    {
        using var f = new Fixture();
        f.Write("pack.txt", """
            bundle base/icons
              art/*.png
            bundle ui/hud
              hud/*.template
            """);
        // The template names only the asset "star"; the build has to work out that base/icons
        // holds it and record that in both the bundle and the manifest.
        f.Write("hud/Hud.template", "object \"Hud\" { component Some.Type { Icon = asset \"star\" } }");
        Assert.Equal(0, f.Build().Code);
        using var rt = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(f.Root, "p") });
        var hud = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("ui/hud")));
        Assert.Equal(["base/icons"], hud.Dependencies);
        var m = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("streamingassets"))).LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(["base/icons"], m.GetDirectDependencies("ui/hud"));
    }

    /// <summary>
    /// Each row holds a label, a change to the fixture, an optional path and text pair to write
    /// afterwards, and a piece of the expected error. The "bundle Version" row collides with the
    /// version file's own hashed name, and ui/a against UI/A shows that bundle names are compared
    /// without regard to case.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string[], string> BadInputs => new()
    {
        { "missing content folder", f => Directory.Delete(f.Content, true), [], "does not exist" },
        { "unknown asset type", f => f.Write("art/model.fbx", "x"), ["pack.txt", "bundle x\n  art/*\n"], "unknown asset type '.fbx'" },
        { "collision after hashing", f => { }, ["pack.txt", "bundle Version\n  art/*.png\n"], "same file name" },
        { "same bundle twice", f => { }, ["pack.txt", "bundle ui/a\n  art/*.png\nbundle UI/A\n  ui/*.template\n"], "described twice" },
        { "bad template", f => f.Write("ui/Window.template", "object \"W\" { colour 1 }"), [], "ui/Window.template:1" },
        { "missing asset reference", f => f.Write("ui/Window.template", "object \"W\" { component X { I = asset \"nope\" } }"), [], "'nope'" },
        { "glob matching nothing", f => { }, ["pack.txt", "bundle a\n  nothing/*.png\n"], "matches no file" },
        { "bad script key", f => { }, ["pack.txt", "script-key short\nbundle s scripts\n  lua/*.lua\n"], "script key" },
        { "broken picture", f => File.WriteAllText(f.Dir("art/star.png"), "not png"), [], "art/star.png" },
        { "missing app config", f => File.Delete(f.Dir("AppConfig")), [], "AppConfig" },
        { "missing shader include", f => WriteShader(f, "Lib/Gone.glsl"), ShaderBundle, "shaders/Test/Lit.shader(5): include \"Lib/Gone.glsl\" was not found" },
        { "shader file not named after its shader", f => { WriteShader(f, "Lib/Light.glsl"); File.Move(f.Dir("shaders/Test/Lit.shader"), f.Dir("shaders/Test/Other.shader")); }, ShaderBundle, "its file must be named after it" },
        { "two asset names alike", f => f.Write("ui/notes/Window.template", "object \"W\" { }"), ["pack.txt", "bundle u\n  ui/**/*.template\n"], "already has an asset named 'Window'" },
    };

    /// <summary>
    /// Item 0 is the path and item 1 the text. {path} stands for the part below shaders without the
    /// extension, so shaders/Lib/Fog.glsl becomes the asset Lib/Fog.glsl.
    /// </summary>
    private static readonly string[] ShaderBundle = ["pack.txt", "bundle shader/test local\n  shaders/**/*.shader -> {path}.shader\n  shaders/**/*.glsl -> {path}.glsl\n"];

    /// <summary>
    /// Light.glsl includes Fog.glsl, so a shader that includes Light exercises nested includes. The
    /// include under test is on the fifth line of Lit.shader, which the expected "Lit.shader(5)"
    /// relies on; adding a line above it would break that row.
    /// </summary>
    private static void WriteShader(Fixture f, string include)
    {
        f.Write("shaders/Lib/Light.glsl", "#include \"Lib/Fog.glsl\"\nvec3 light() { return vec3(fogged()); }\n");
        f.Write("shaders/Lib/Fog.glsl", "float fogged() { return 1.0; }\n");
        f.Write("shaders/Test/Lit.shader", $"shader \"Test/Lit\"\npass {{\n    vertex <<<\nvoid main() {{ gl_Position = vec4(0.0); }}\n#include \"{include}\"\n>>>\n    fragment <<<\nvoid main() {{ ard_FragColor = vec4(1.0); }}\n>>>\n}}\n");
    }

    [Fact]
    public void A_shader_bundle_keeps_its_snippets_and_its_shaders_load_with_them()
    {
        using var f = new Fixture();
        WriteShader(f, "Lib/Light.glsl");
        f.Write(ShaderBundle[0], ShaderBundle[1]);
        Assert.Equal(0, f.Build().Code);
        using var rt = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(f.Root, "p") });
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.Data, Fixture.Name("shader/test")));
        Assert.Equal(["Lib/Fog.glsl", "Lib/Light.glsl", "Test/Lit.shader"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        var shader = Assert.Single(Ardent.Engine.Rendering.ShaderSources.LoadAll(bundle));
        Assert.Equal("Test/Lit", shader.Name);
        // Lit.shader names only Light.glsl, so finding Fog's function here shows that includes are
        // followed through more than one level.
        Assert.Contains("float fogged()", shader.Passes[0].Vertex);
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_gives_a_clear_message_a_non_zero_exit_and_keeps_earlier_output(string what, Action<Fixture> spoil, string[] file, string expected)
    {
        using var f = new Fixture();
        // A good build comes first, so there is earlier output that the failing build could
        // damage.
        Assert.Equal(0, f.Build().Code);
        var before = Snapshot(f.Out);
        spoil(f);
        // Runs after spoil, so the pair from the row has the last word. Rows with an empty array
        // write nothing here.
        if (file.Length == 2 && Directory.Exists(f.Content)) f.Write(file[0], file[1]);
        var (code, _, err) = f.Build();
        Assert.True(code != 0, what);
        Assert.Contains(expected, err);
        Assert.Equal(before, Snapshot(f.Out));
        // A failed build must not leave a folder with a leading dot behind in the output.
        Assert.DoesNotContain(Directory.GetDirectories(f.Out), d => Path.GetFileName(d).StartsWith('.'));
    }

    /// <summary>
    /// A missing command, an unknown one and an option without its value give 2. The last row has a
    /// known command and a complete option but still fails, with 1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "frobnicate" }, 2)]
    [InlineData(new[] { "build", "--content" }, 2)]
    [InlineData(new[] { "build", "--out", "x" }, 1)]
    public void Usage_errors_exit_non_zero(string[] args, int code)
    {
        var e = new StringWriter();
        Assert.Equal(code, PackCommand.Run(args, new StringWriter(), e));
        // The "x" exempts the empty command line, which may exit without writing to the error
        // writer; the other rows must write something there.
        Assert.NotEmpty(e.ToString() + (args.Length == 0 ? "x" : ""));
    }
}

/*
 * Checks the client's shader lookup: bundle shaders come before the engine's until cleared, and
 * other assets are found by the end of their path. Most steps go the same way: ShaderText writes
 * shader source, Bundle packs it in memory, ShaderCache takes the bundle and is then asked by
 * name. One test builds the real content to disk instead, and the last covers the full-screen
 * pass. xUnit makes a new instance per test, so the runtime, the collected error lines and the
 * bundle counter start afresh.
 */
using System.Text;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Pack;

namespace Ardent.Client.Tests.Render.Quality;

public sealed class ShaderCacheTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();
    private readonly LogLines _log = new(LogKind.Error);

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    private IReadOnlyList<string> Errors => _log.Lines;

    /// <summary>
    /// The fragment has an include, so it parses only with a source that holds Lib/Value.glsl. With
    /// two dollar signs on the raw string, {{name}} is filled in while single braces stay as shader
    /// text.
    /// </summary>
    internal static string ShaderText(string name, string fragment = "ard_FragColor = vec4(1.0);") => $$"""
shader "{{name}}"
pass "Main" {
    vertex <<<
void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); }
>>>
    fragment <<<
#include "Lib/Value.glsl"
void main() { {{fragment}} }
>>>
}
""";

    private int _bundles;

    /// <summary>
    /// Packs the include and a text asset even when called with no shaders, so Bundle() also serves
    /// as a plain source of includes. The counter gives the names shader/test0, shader/test1 and so
    /// on, so bundles within a test differ in name.
    /// </summary>
    private AssetBundle Bundle(params (string Name, string Text)[] shaders)
    {
        var w = new BundleWriter("shader/test" + _bundles++);
        w.Add("Lib/Value.glsl", AssetKind.Text, Encoding.UTF8.GetBytes("float libValue() { return 0.5; }\n"));
        w.Add("Prefabs/Flash", AssetKind.Text, Encoding.UTF8.GetBytes("a template stand-in"));
        foreach (var (name, text) in shaders)
            w.Add(name, AssetKind.ShaderAsset, Encoding.UTF8.GetBytes(text));
        return AssetBundle.LoadFromMemory(w.ToArray());
    }

    [Fact]
    public void TheBundlesShaderWinsOverTheEnginesUntilCleared()
    {
        var builtin = Shader.Find("Ardent/Unlit");
        ShaderCache.Add(Bundle(("Unlit.shader", ShaderText("Ardent/Unlit")), ("Water.shader", ShaderText("Hiden/Kilnworks/Nature/Water"))));
        var own = ShaderCache.Find("Ardent/Unlit");
        Assert.NotSame(builtin, own);
        // libValue is not in ShaderText itself, so finding it shows that the bundle's shader was
        // taken and its include put in.
        Assert.Contains("libValue", own!.Passes[0].Fragment);
        Assert.NotNull(ShaderCache.Find("Hiden/Kilnworks/Nature/Water"));
        ShaderCache.Clear();
        Assert.Same(builtin, ShaderCache.Find("Ardent/Unlit"));
        Assert.Null(ShaderCache.Find("Hiden/Kilnworks/Nature/Water"));
    }

    [Fact]
    public void AnUnknownNameIsLoggedOnEveryLookup()
    {
        Assert.Null(ShaderCache.Find("Kilnworks/Nowhere"));
        Assert.Null(ShaderCache.Find("Kilnworks/Nowhere"));
        Assert.Equal(["Can't find shader: Kilnworks/Nowhere", "Can't find shader: Kilnworks/Nowhere"], Errors);
    }

    [Fact]
    public void ALaterShaderOfTheSameNameReplacesTheEarlierAndABrokenOneIsLeftOut()
    {
        var includes = ShaderSources.BundleIncludes(Bundle());
        var a = Shader.Parse(ShaderText("Test/A"), "a", includes);
        var b = Shader.Parse(ShaderText("Test/A"), "b", includes);
        // The null is passed over, and b takes the place of a because both are named Test/A.
        ShaderCache.Add([a, null!, b]);
        Assert.Same(b, ShaderCache.Find("Test/A"));
        ShaderCache.Add(Bundle(("Broken.shader", ShaderText("Test/Broken").Replace("Lib/Value.glsl", "Lib/Gone.glsl")), ("Fine.shader", ShaderText("Test/Fine"))));
        Assert.NotNull(ShaderCache.Find("Test/Fine"));
        // The include is the seventh line of ShaderText, hence the 7. The failure costs only that
        // shader: Test/Fine from the same bundle is still found.
        Assert.Contains(Errors, e => e.Contains("Broken.shader(7): include \"Lib/Gone.glsl\" was not found"));
    }

    [Fact]
    public void TheGenericLookupTakesTheLastPartOfThePathFromTheBundle()
    {
        Assert.Null(ShaderCache.Find<TextAsset>("Assets/Effects/Flash"));
        ShaderCache.Add(Bundle());
        // Bundle asset names here hold a "/" themselves, so only a name without one after it is found.
        Assert.Null(ShaderCache.Find<TextAsset>("Assets/Prefabs/Flash"));
        var w = new BundleWriter("shader/flat");
        w.Add("Flash", AssetKind.Text, Encoding.UTF8.GetBytes("x"));
        ShaderCache.Add(AssetBundle.LoadFromMemory(w.ToArray()));
        // The path is cut down to Flash before the bundles are asked, which matches the asset
        // packed without a folder.
        Assert.Equal("Flash", ShaderCache.Find<TextAsset>("Assets/Effects/Prefabs/Flash")?.Name);
        Assert.Equal("Flash", ShaderCache.Find<TextAsset>("Flash")?.Name);
        Assert.Null(ShaderCache.Find<TextAsset>("Assets/Effects/Prefabs/Smoke"));
    }

    [Fact]
    public void TheGamesShaderBundleLoadsEveryShaderWithItsSnippets()
    {
        ContentBuilder.Build(new BuildOptions { ContentFolder = Bundles.DemoContentTests.RepositoryContent(), DataFolder = _t.Runtime.App.DataFolder });
        var bundle = AssetBundle.LoadFromFile(Path.Combine(_t.Runtime.App.DataFolder, ContentNames.FileName("shader/kilnworks")));
        ShaderCache.Add(bundle);
        foreach (var name in new[] { "Kilnworks/Scene/Diffuse", "Hidden/Kilnworks/Nature/CombinedGrass (Transparent Cutout)", "Hidden/Kilnworks/Nature/CombinedGrass (Transparent)" })
        {
            var s = ShaderCache.Find(name);
            Assert.NotNull(s);
            Assert.DoesNotContain("#include", s!.Passes[0].Fragment);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void AFullScreenPassIsOneSharedTriangleThroughTheChosenPass()
    {
        var tri = FullScreen.fullscreenTriangle;
        Assert.Same(tri, FullScreen.fullscreenTriangle);
        Assert.Equal("Fullscreen Triangle", tri.Name);
        // One oversized triangle covers the whole clip square from -1 to 1: its long edge runs
        // along x + y = 2 and just touches the corner (1, 1).
        Assert.Equal([new(-1, -1, 0), new(-1, 3, 0), new(3, -1, 0)], tri.Vertices);
        Assert.Equal([0, 1, 2], tri.Triangles);

        // Turns the one pass into two: Zero gets bodies of its own, and One takes over the body
        // that followed the Main header. Pass index 1 must then draw One.
        var shader = Shader.Parse(ShaderText("Hidden/Test/TwoPass").Replace("pass \"Main\"", "pass \"Zero\" {\n vertex <<<\nvoid main() { gl_Position = vec4(0.0); }\n>>>\n fragment <<<\nvoid main() { ard_FragColor = vec4(0.0); }\n>>>\n}\npass \"One\""), "t", ShaderSources.BundleIncludes(Bundle()));
        var mat = new Material(shader);
        var source = Texture2D.Solid(Color.Red, 2, "source");
        var dest = new RenderTexture(8, 8) { Name = "dest" };
        var device = (RecordingDevice)_t.Runtime.Device;
        // Drops earlier draws, so that Single sees only what Blit makes.
        device.ClearDraws();
        FullScreen.Blit(source, dest, mat, 1);
        var draw = Assert.Single(device.Draws);
        Assert.Equal("Hidden/Test/TwoPass/One", draw.Program);
        Assert.Equal(3, draw.IndexCount);
        Assert.Equal("dest", draw.Target);
        Assert.Same(source, mat.GetTexture(ShaderID.MainTex));
    }
}

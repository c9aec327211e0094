/*
 * Checks how shader text pulls in include snippets and how a quality setting changes the
 * anisotropy of live textures. The include tests wrap the lines under test in a one-pass shader,
 * parse it with an in-memory resolver, the engine's own snippets or a real folder, then inspect
 * the stage text, the source list or the error. The anisotropy test changes the setting and reads
 * each texture's state back from the recording device.
 */
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests.Rendering;

public sealed class ShaderIncludeTests
{
    private static readonly Dictionary<string, string> Snippets = new()
    {
        ["Lib/Fog.glsl"] = "float libFog(float d) { return d; }\n",
        ["Lib/Light.glsl"] = "#include \"Lib/Fog.glsl\"\nvec3 libLight(vec3 n) { return n; }\n",
        ["Lib/Broken.glsl"] = "// uses a snippet that is not there\nfloat x;\n#include \"Lib/Gone.glsl\"\n",
    };

    /// <summary>
    /// An unknown name gives null, which the parser reports as "was not found".
    /// </summary>
    private static string? Resolve(string name) => Snippets.GetValueOrDefault(name);

    private static string ShaderText(string common, string vertex, string fragment) => $$"""
shader "Test/Includes"
common <<<
{{common}}
>>>
pass "Main" {
    vertex <<<
{{vertex}}
void main() { gl_Position = vec4(0.0); }
>>>
    fragment <<<
{{fragment}}
void main() { ard_FragColor = vec4(1.0); }
>>>
}
""";

    /// <summary>
    /// Two matches split the text into three pieces, giving 2; no match leaves one piece, giving 0.
    /// </summary>
    private static int Count(string text, string what) => text.Split(what).Length - 1;

    [Fact]
    public void ASnippetIsPulledInOncePerStageWithLineDirectivesPerFile()
    {
        var s = Shader.Parse(ShaderText("#include \"Lib/Fog.glsl\"", "#include \"Lib/Light.glsl\"", "#include \"Lib/Light.glsl\"\n#include \"Lib/Light.glsl\""), "t.shader", Resolve);
        Assert.Equal(["t.shader", "Lib/Fog.glsl", "Lib/Light.glsl"], s.SourceFiles);
        // Fog came with the common block, so Light's own include of it is skipped in both stages.
        Assert.Equal(0, Count(s.Passes[0].Vertex, "libFog("));
        Assert.Equal(1, Count(s.Passes[0].Vertex, "libLight("));
        Assert.Equal(1, Count(s.Passes[0].Fragment, "libLight("));
        // The trailing 2 is the index of Lib/Light.glsl in SourceFiles, just as the 0 below is the
        // shader itself.
        Assert.Contains("#line 2000001 2\n", s.Passes[0].Vertex);
        // Back in the shader's own text at the line after the include (the vertex block starts on line 7).
        Assert.Contains("#line 8 0\n", s.Passes[0].Vertex);
        Assert.DoesNotContain("#include", s.Passes[0].Fragment);
    }

    [Theory]
    [InlineData("#include \"Lib/Missing.glsl\"", "t.shader(3): include \"Lib/Missing.glsl\" was not found")]
    [InlineData("#include \"Lib/Broken.glsl\"", "Lib/Broken.glsl(3): include \"Lib/Gone.glsl\" was not found")]
    [InlineData("#include Lib/Fog.glsl", "t.shader(3): write an include as #include \"Name\"")]
    [InlineData("#include \"Lib/Fog.glsl\" extra", "t.shader(3): write an include as")]
    public void AMissingOrMalformedIncludeNamesTheFileAndLine(string line, string expected)
    {
        var ex = Assert.Throws<ShaderParseException>(() => Shader.Parse(ShaderText(line, "", ""), "t.shader", Resolve));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void TheEngineSnippetsNeedNoResolverAndTheBuiltInLitShaderUsesThem()
    {
        var s = Shader.Parse(ShaderText("", "#include \"Ardent/Skinning.glsl\"", "#include \"Ardent/Lighting.glsl\""), "t.shader");
        Assert.Contains("void ard_Skin(", s.Passes[0].Vertex);
        Assert.Contains("vec3 ard_Diffuse(", s.Passes[0].Fragment);
        using var t = new TestRuntime();
        var lit = Shader.Find("Ardent/Lit")!;
        Assert.Contains("Ardent/Skinning.glsl", lit.SourceFiles);
        Assert.Contains("ard_Bones", lit.Passes[0].Vertex);
    }

    [Fact]
    public void AFolderResolvesPathsUnderItselfOnly()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-inc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Lib"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "Lib", "Fog.glsl"), "float libFog(float d) { return d; }\n");
            // Exists outside Lib, so the null results below come from the folder limit and not
            // from a missing file.
            File.WriteAllText(Path.Combine(folder, "secret.glsl"), "float x;\n");
            var r = ShaderSources.FolderIncludes(Path.Combine(folder, "Lib"));
            Assert.NotNull(r("Fog.glsl"));
            Assert.Null(r("../secret.glsl"));
            Assert.Null(r(Path.Combine(folder, "secret.glsl")));
            File.WriteAllText(Path.Combine(folder, "Lib", "A.shader"), ShaderText("#include \"Fog.glsl\"", "", ""));
            // No resolver is passed, so A.shader parses only if Fog.glsl is found in the loaded
            // folder itself. Single also proves that the .glsl file beside it is not loaded as a
            // shader.
            var shaders = ShaderSources.LoadFolder(Path.Combine(folder, "Lib"));
            Assert.Equal("A.shader", Assert.Single(shaders).SourceName);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

public sealed class RenderQualityTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ForcedAnisotropyReachesLiveTexturesAtTheirNextUse()
    {
        var device = (RecordingDevice)_t.Runtime.Device;
        var quality = RenderingService.Current.Quality;
        var sharp = Texture2D.Solid(Color.White, 4, "sharp");
        sharp.AnisoLevel = 8;
        var plain = Texture2D.Solid(Color.White, 4, "plain");
        Assert.Equal(8, device.TextureInfo(sharp.Handle)!.Value.Anisotropy);
        // A setting of 1 brings sharp down from 8 to 1, 16 lifts it to 16 while plain stays at 1,
        // and 0 gives sharp its own level back. Each check reads Handle again, because that use is
        // what applies the new setting.
        quality.AnisotropicFiltering = 1;
        Assert.Equal(1, device.TextureInfo(sharp.Handle)!.Value.Anisotropy);
        Assert.Equal(1, device.TextureInfo(plain.Handle)!.Value.Anisotropy);
        quality.AnisotropicFiltering = 16;
        Assert.Equal(16, device.TextureInfo(sharp.Handle)!.Value.Anisotropy);
        Assert.Equal(1, device.TextureInfo(plain.Handle)!.Value.Anisotropy);
        quality.AnisotropicFiltering = 0;
        Assert.Equal(8, device.TextureInfo(sharp.Handle)!.Value.Anisotropy);
    }
}

using System.Text;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests.Rendering;

/// <summary>
/// Shader bundles arrive by update: hostile texts end in a parse error naming the file and line, never a
/// dead process or gigabytes. Rows that must parse run under a generous time limit that only work
/// growing faster than the text would reach.
/// </summary>
public sealed class HostileShaderTextTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private static string Shader(int passes, string vertex) =>
        "shader \"Test/Hostile\"\n" + string.Concat(Enumerable.Range(0, passes).Select(i =>
            $"pass \"P{i}\" {{\n    vertex <<<\n{vertex}\nvoid main() {{ gl_Position = vec4(0.0); }}\n>>>\n    fragment <<<\nvoid main() {{ ard_FragColor = vec4(1.0); }}\n>>>\n}}\n"));

    /// <summary>Snippet n includes snippet n + 1, down to the last.</summary>
    private static ShaderIncludeResolver Chain(int length) => name =>
        name.StartsWith("C/", StringComparison.Ordinal) && int.TryParse(name[2..], out int n) && n < length
            ? $"float c{n};\n" + (n + 1 < length ? $"#include \"C/{n + 1}\"\n" : "")
            : null;

    private static readonly string Megabyte = new StringBuilder().Insert(0, "float big; // padding padding\n", 1 << 15).ToString();

    /// <summary>What; the shader; its snippets; the start of the error, or null when it must parse.</summary>
    public static TheoryData<string, string, ShaderIncludeResolver, string?> Cases => new()
    {
        { "a chain of 20,000 includes", Shader(1, "#include \"C/0\""), Chain(20_000), $"C/{Ardent.Engine.Rendering.Shader.MaxIncludeDepth - 1}(2): include \"C/{Ardent.Engine.Rendering.Shader.MaxIncludeDepth}\" nests snippets deeper than" },
        { "1,200 passes each including a 1 MB snippet", Shader(1_200, "#include \"Big\""), n => n == "Big" ? Megabyte : null, "Big(" },
        { "a snippet that includes itself", Shader(2, "#include \"Self\""), n => n == "Self" ? "#include \"Self\"\nfloat s;\n" : null, null },
        { "a chain as deep as allowed", Shader(1, "#include \"C/0\""), Chain(Ardent.Engine.Rendering.Shader.MaxIncludeDepth), null },
        { "20,000 snippets side by side", Shader(1, string.Concat(Enumerable.Range(0, 20_000).Select(i => $"#include \"C/{i}\"\n"))), n => n.StartsWith("C/", StringComparison.Ordinal) ? $"float {n[2..]};\n" : null, null },
        { "200 passes each including a 50 KB snippet", Shader(200, "#include \"Mid\""), n => n == "Mid" ? Megabyte[..(50 << 10)] : null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_shader_text_fails_with_a_parse_error_and_a_large_one_parses(string what, string text, ShaderIncludeResolver snippets, string? expected)
    {
        var parse = Task.Run(() => Ardent.Engine.Rendering.Shader.Parse(text, "hostile.shader", snippets));
        Assert.True(await Task.WhenAny(parse, Task.Delay(Limit)) == parse, $"{what}: parsing ran past {Limit.TotalSeconds} s");
        if (expected is null)
        {
            var shader = await parse;
            Assert.All(shader.Passes, p => Assert.DoesNotContain("#include", p.Vertex));
            return;
        }
        var ex = await Assert.ThrowsAsync<ShaderParseException>(() => parse);
        Assert.True(ex.Message.StartsWith(expected, StringComparison.Ordinal), what + ": " + ex.Message);
    }
}

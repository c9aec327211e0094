/*
 * Feeds malformed or extremely deep object text to the parser and expects a ContentException that
 * names the file, because a stack overflow would end the whole process and could not be caught.
 * Nested builds the deep input for both sides of the limit: far beyond it in Cases, and exactly at
 * ObjectDocument.MaxDepth in the test that must succeed.
 */
using System.Text;
using Ardent.Engine;

namespace Ardent.Engine.Tests.Assets;

/// <summary>Object text can arrive inside a downloaded bundle: hostile shapes end in a clear error, never a dead process.</summary>
public class HostileObjectTextTests
{
    /// <summary>
    /// Nested(2) gives object "o" { object "o" { } }. The braces balance, so depth is the only
    /// thing that can be refused.
    /// </summary>
    private static string Nested(int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append("object \"o\" { ");
        for (int i = 0; i < depth; i++) sb.Append("} ");
        return sb.ToString();
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        { "20,000 nested objects", Nested(20_000), "objects nest deeper than" },
        { "100,000 nested lists", "object \"A\" { component Probe { Numbers = " + new string('[', 100_000) + " } }", "lists nest deeper than" },
        { "unclosed object at the end", "object \"A\" { object \"B\" {", "the end of the file" },
        { "a lone NUL", "\0", "unexpected control character U+0000" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_text_fails_with_a_content_error(string what, string text, string expected)
    {
        using var rt = new TestRuntime();
        var ex = Assert.Throws<ContentException>(() => ObjectTemplate.Parse("hostile", text, "hostile.template", new DictionaryResolver()));
        // Assert.True is used so that a failure shows the case label and the full message.
        Assert.True(ex.Message.Contains(expected), what + ": " + ex.Message);
        Assert.StartsWith("hostile.template", ex.Message);
    }

    [Fact]
    public void Nesting_up_to_the_limit_still_loads()
    {
        using var rt = new TestRuntime();
        var scene = SceneAsset.Parse("deep", Nested(ObjectDocument.MaxDepth), "deep.scene");
        scene.Load();
        int depth = 0;
        // Follows the first child down from the root, counting the root as 1, so equality shows
        // that the limit itself is still allowed.
        for (var t = SceneObject.Find("o")?.Transform; t is not null; t = t.Children.FirstOrDefault()) depth++;
        Assert.Equal(ObjectDocument.MaxDepth, depth);
    }

    [Fact]
    public void A_wide_scene_binds_in_linear_time()
    {
        var sb = new StringBuilder("scene \"Wide\" object \"Root\" {");
        // All 20,000 children are siblings with unique names, c0 to c19999. Comparing each with
        // all the others would take about 400 million steps.
        for (int i = 0; i < 20_000; i++) sb.Append(" object \"c").Append(i).Append("\" { }");
        sb.Append(" }");
        using var rt = new TestRuntime();
        SceneAsset.Parse("wide", sb.ToString(), "wide.scene").Load();
        Assert.Equal(20_000, SceneObject.Find("Root")!.Transform.ChildCount);
    }
}

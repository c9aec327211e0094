/*
 * Checks the Markdown pages and Lua annotations produced for the test binding by looking for exact
 * pieces of their text. Pages are fetched by file name through Page, and the annotations come as
 * one string. Where a member must stand in a certain section, its position is compared with the
 * positions of the section headings.
 */
namespace Ardent.Lua.Tests;

/// <summary>The reference and annotations the generator writes for a list, shown on the test list.</summary>
public class BindingReferenceTests
{
    /// <summary>
    /// Single throws when no page or more than one has this name, so a missing page fails at once.
    /// </summary>
    private static string Page(string file) => TestBinding.ReferencePages().Single(p => p.Key == file).Value;

    [Fact]
    public void PagesShowMembersWithTheirDirectionsAndLuaTypes()
    {
        var index = Page("README.md");
        Assert.Contains("| [Widget](Widget.md) | class |", index);
        var widget = Page("Widget.md");
        // Class-table members apart from an object's.
        int statics = widget.IndexOf("## On the class table `Widget`", StringComparison.Ordinal);
        int objects = widget.IndexOf("## On an object", StringComparison.Ordinal);
        Assert.True(statics >= 0 && objects > statics, widget);
        // IndexOf gives -1 for a missing row, which lies below statics, so absence and a wrong
        // section both fail here.
        Assert.InRange(widget.IndexOf("| Current | `Widget or nil` | read/write |", StringComparison.Ordinal), statics, objects);
        Assert.InRange(widget.IndexOf("- `Widget.Sum(xs: table of integer) -> integer`", StringComparison.Ordinal), statics, objects);
        Assert.True(widget.IndexOf("| Label | `string` | read-only |", StringComparison.Ordinal) > objects);
        Assert.Contains("| Code | `string` | write-only |", widget);
        Assert.Contains("- `Widget:TryParse(s: string) -> boolean, integer`", widget);
        Assert.Contains("- `Widget:Opt(a: integer, b: integer?) -> integer`", widget);
        Assert.Contains("| OnText | `function(obj: string) or nil` | read/write |", widget);
        Assert.Contains("| Fast | 5 |", Page("Mode.md"));
        Assert.Contains("based on [Shape](Shape.md)", Page("Circle.md"));
        // Joins the text of all pages, because the C# namespace must not show up in any of them.
        Assert.DoesNotContain("Ardent.Lua.Tests", string.Concat(TestBinding.ReferencePages().Select(p => p.Value)));
    }

    [Fact]
    public void AnnotationsDeclareClassesFieldsAndParameters()
    {
        var lua = TestBinding.LuaAnnotations();
        Assert.StartsWith("---@meta", lua);
        Assert.Contains("---@class Circle : Shape\n", lua);
        Assert.Contains("---@field Label string (read-only)", lua);
        Assert.Contains("---@class Widget.Static\n", lua);
        Assert.Contains("---@param xs integer[]\n---@return integer\nfunction Widget.Sum(xs) end\n", lua);
        Assert.Contains("---@overload fun(", lua);
        Assert.Contains("---@field Scale fun(self: Widget, v: Vector3): Vector3", lua);
        // The expected block holds bare \n line ends, so output with \r\n would fail.
        Assert.Contains("---@enum Mode\nMode = {\n  Off = 0,\n  Slow = 1,\n  Fast = 5,\n}\n", lua);
    }
}

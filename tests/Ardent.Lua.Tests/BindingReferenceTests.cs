/*
 * Checks the text that TestBinding produces about itself: Markdown pages from ReferencePages and
 * editor annotations from LuaAnnotations. No Lua host is needed, since both are static calls that
 * return text. The expected strings mirror the fixtures, so changing a signature there means
 * changing it here.
 */
namespace Ardent.Lua.Tests;

/// <summary>The reference and annotations the generator writes for a list, shown on the test list.</summary>
public class BindingReferenceTests
{
    /// <summary>
    /// Single throws when a page is missing or present twice, so a wrong file name fails the test
    /// by itself.
    /// </summary>
    private static string Page(string file) => TestBinding.ReferencePages().Single(p => p.Key == file).Value;

    [Fact]
    public void PagesShowMembersWithTheirDirectionsAndLuaTypes()
    {
        var index = Page("README.md");
        Assert.Contains("| [Widget](Widget.md) | class | `Ardent.Lua.Tests.Widget` |", index);
        var widget = Page("Widget.md");
        Assert.Contains("| Label | `string` | read-only | object |", widget);
        Assert.Contains("| Code | `string` | write-only | object |", widget);
        Assert.Contains("| Current | `Widget` | read/write | class |", widget);
        Assert.Contains("- `Widget.Sum(xs: integer[]) -> integer`", widget);
        // The out parameter leaves the argument list and appears as a second result.
        Assert.Contains("- `Widget:TryParse(s: string) -> boolean, integer`", widget);
        Assert.Contains("- `Widget:Opt(a: integer, b: integer?) -> integer`", widget);
        Assert.Contains("| OnText | `fun(obj: string)` | read/write | object |", widget);
        Assert.Contains("| Fast | 5 |", Page("Mode.md"));
        Assert.Contains("members of [Shape](Shape.md) included", Page("Circle.md"));
    }

    [Fact]
    public void AnnotationsDeclareClassesFieldsAndParameters()
    {
        var lua = TestBinding.LuaAnnotations();
        Assert.StartsWith("---@meta", lua);
        Assert.Contains("---@class Circle : Shape\n", lua);
        Assert.Contains("---@field Label string read-only\n", lua);
        // The newlines are part of the match, so these annotation lines must follow one another
        // directly.
        Assert.Contains("---@param xs integer[]\n---@return integer\nfunction Widget.Sum(xs) end\n", lua);
        Assert.Contains("---@overload fun(", lua);
        Assert.Contains("function Widget:Scale(v) end\n", lua);
    }
}

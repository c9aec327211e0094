/*
 * Checks that the written Lua reference pages agree with the binding lists, first for the real
 * docs folder found from the test's base directory, then for a small list written to a temporary
 * folder.
 */
using Ardent.Lua;

namespace Ardent.App.Tests;

public class BindingReferenceTests
{
    [Fact]
    public void CommittedReferenceMatchesTheBindingLists()
    {
        var docs = LuaReference.FindDocs(AppContext.BaseDirectory);
        Assert.NotNull(docs);
        var differ = ScriptRunner.Lists.SelectMany(list => LuaReference.Differences(docs, list)).ToList();
        Assert.True(differ.Count == 0,
            "the binding reference is out of date (build the app, or run 'Ardent.App binding-reference'): " + string.Join(", ", differ));
    }

    [Fact]
    public void WritingReplacesChangedPagesAndRemovesStaleOnes()
    {
        var docs = Directory.CreateTempSubdirectory("ardent-ref-").FullName;
        try
        {
            var list = new LuaReference.List("L", [new("README.md", "index"), new("A.md", "a")], "---@meta");
            // Three files come from this list: two pages and L.lua.
            Assert.Equal(3, LuaReference.Write(docs, list));
            File.WriteAllText(Path.Combine(docs, "binding", "L", "A.md"), "edited");
            File.WriteAllText(Path.Combine(docs, "binding", "L", "Gone.md"), "old class");
            Assert.Equal(["binding/L/A.md", "binding/L/Gone.md"], LuaReference.Differences(docs, list).Order());
            // Counts A.md, rewritten, and Gone.md, removed because the list does not name it; the
            // untouched README.md and L.lua add nothing.
            Assert.Equal(2, LuaReference.Write(docs, list));
            Assert.Empty(LuaReference.Differences(docs, list));
            Assert.Equal("---@meta", File.ReadAllText(Path.Combine(docs, "lua", "L.lua")));
        }
        finally { Directory.Delete(docs, true); }
    }
}

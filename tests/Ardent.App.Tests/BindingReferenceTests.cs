/*
 * Checks that the Lua reference pages, the annotations and the examples agree with what
 * ScriptRunner binds. BindingReferenceTests compares the committed docs with ScriptRunner.Lists,
 * tries LuaReference.Write and Differences on a throwaway folder, scans the annotation text for
 * undeclared types and runs luacheck as a child process. ReferenceExampleTests writes each example
 * to a temporary file and runs it through ScriptRunner.Run, one at a time with the window tests.
 * Tests that need the committed docs look for them with LuaReference.FindDocs, starting from the
 * test's output folder.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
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
            // Two pages under binding/L plus the annotations in lua/L.lua make the three files
            // written into the empty folder.
            Assert.Equal(3, LuaReference.Write(docs, list));
            File.WriteAllText(Path.Combine(docs, "binding", "L", "A.md"), "edited");
            File.WriteAllText(Path.Combine(docs, "binding", "L", "Gone.md"), "old class");
            // Sorted first, so the order in which Differences reports does not matter. README.md
            // and lua/L.lua are unchanged and must not appear.
            Assert.Equal(["binding/L/A.md", "binding/L/Gone.md"], LuaReference.Differences(docs, list).Order());
            // One page rewritten and one removed make two; a removal counts like a write.
            Assert.Equal(2, LuaReference.Write(docs, list));
            Assert.Empty(LuaReference.Differences(docs, list));
            Assert.Equal("---@meta", File.ReadAllText(Path.Combine(docs, "lua", "L.lua")));
        }
        finally { Directory.Delete(docs, true); }
    }

    [Fact]
    public void EveryBoundClassAndMemberIsDescribed()
    {
        var missing = ScriptRunner.Undescribed.ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} bound names lack a description in the list's .descriptions.txt: " + string.Join(", ", missing.Take(40)));
    }

    private static readonly HashSet<string> LuaTypes =
        ["nil", "any", "boolean", "number", "integer", "string", "table", "function", "userdata", "thread", "fun", "self"];

    // Every type an annotation names is a class or enumeration declared once over all the files,
    // so the language server knows each (a field of a value, a callback's arguments included).
    [Fact]
    public void AnnotationsDefineEveryTypeTheyNameOnce()
    {
        // Counts declarations by name, so a value above 1 is a duplicate. The other dictionary
        // keeps the first line that names a type, which is what a failure prints.
        var defined = new Dictionary<string, int>(StringComparer.Ordinal);
        var used = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var list in ScriptRunner.Lists)
            foreach (var line in list.Annotations.Split('\n'))
            {
                var decl = Regex.Match(line, @"^---@(?:class|enum) ([\w.]+)");
                if (decl.Success)
                {
                    defined[decl.Groups[1].Value] = defined.GetValueOrDefault(decl.Groups[1].Value) + 1;
                    continue;
                }
                var tag = Regex.Match(line, @"^---@(field|param|return|overload|operator) (.*)$");
                if (!tag.Success) continue;
                var text = tag.Groups[2].Value;
                // field and param lines start with a name; fields end with a description.
                if (tag.Groups[1].Value is "field" or "param") text = text.Substring(text.IndexOf(' ') + 1);
                // Drops the operation's name, so "add(Vec): Vec" becomes "(Vec): Vec" and both
                // operand and result are checked.
                if (tag.Groups[1].Value == "operator") text = Regex.Replace(text, @"^\w+", "");
                // Only field lines are cut at the end of the type. The other tags are searched to
                // the end of the line, so a word of prose there would count as an undeclared type.
                if (tag.Groups[1].Value == "field") text = TypeOf(text);
                // "fun(a: number, b?: string)" keeps only fun, number and string, all of them in
                // LuaTypes.
                text = Regex.Replace(text, @"[A-Za-z_]\w*\??:", " ");   // parameter names inside fun(...)
                foreach (Match t in Regex.Matches(text, @"[A-Za-z_][\w.]*"))
                    if (!LuaTypes.Contains(t.Value)) used.TryAdd(t.Value, list.Name + ": " + line);
            }
        Assert.Empty(defined.Where(d => d.Value > 1).Select(d => d.Key));
        Assert.Empty(used.Where(u => !defined.ContainsKey(u.Key)).Select(u => u.Value));
        // Empty annotations would satisfy both checks above, so two known entries must be present
        // too.
        Assert.Contains("TextAnchor", defined.Keys);
        Assert.Contains("---@field x number", ScriptRunner.Lists[0].Annotations);
    }

    // The type of a field line: up to the first space outside parentheses.
    private static string TypeOf(string text)
    {
        // Depth counts open parentheses. In "fun(a: number): string the callback" the first space
        // is inside them and the second follows a colon, so the cut comes after "string". A space
        // just before a bar does not end the type either.
        int depth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '(') depth++;
            else if (text[i] == ')') depth--;
            else if (text[i] == ' ' && depth == 0 && !(i > 0 && text[i - 1] == ':') && !(i + 1 < text.Length && text[i + 1] == '|')) return text.Substring(0, i);
        }
        return text;
    }

    // luacheck with the binding's globals over the demo's scripts and the Lua suites: a misspelt
    // class or static member, an unused local or a stray global fails here before any script runs.
    [Fact]
    public async Task LuacheckPassesOverTheScripts()
    {
        var docs = LuaReference.FindDocs(AppContext.BaseDirectory);
        Assert.NotNull(docs);
        // The script folders in the arguments are relative to the folder that holds the docs.
        var root = Path.GetDirectoryName(docs)!;
        var info = new ProcessStartInfo("luacheck", "--formatter plain --codes content/scripts tests/lua templates/game")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process process;
        // Process.Start throws Win32Exception when the program cannot be started. Assert.Fail
        // throws by itself; the throw after it lets the compiler see that process is assigned
        // below.
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail("luacheck is not installed (scripts/setup.sh installs lua-check)"); throw; }
        using (process)
        {
            // Both pipes are drained while the process runs, because a child that fills an unread
            // pipe blocks and would not exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);
            Assert.True(process.ExitCode == 0, "luacheck: " + await stdout + await stderr);
        }
    }
}

/// <summary>The examples of the reference run as scripts, so that the reference cannot drift from the binding.</summary>
[Collection(WindowCollection.Name)]
public class ReferenceExampleTests
{
    public static IEnumerable<object[]> Examples() => ScriptRunner.ReferenceExamples.Select(e => new object[] { e.Key, e.Value });

    [Theory]
    [MemberData(nameof(Examples))]
    public void ExampleRuns(string where, string code)
    {
        var file = Path.Combine(Path.GetTempPath(), "ardent-example-" + Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllText(file, code);
        try
        {
            using var stdout = new MemoryStream();
            var stderr = new StringWriter();
            // Exit code 0 is the whole criterion. What the example prints is collected but not
            // checked, and its errors go into the failure message.
            int exit = ScriptRunner.Run([file], stdout, stderr);
            Assert.True(exit == 0, $"the example of {where} exited {exit}: {stderr}\n{code}");
        }
        finally { File.Delete(file); }
    }
}

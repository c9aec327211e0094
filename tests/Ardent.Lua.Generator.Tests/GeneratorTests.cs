/*
 * Runs BindingGenerator in memory over fixed C# types plus a small binding list written by each
 * test, then checks what comes out. Generate builds the compilation, runs the generator and
 * returns the compilation with the generated code added, the generator's own diagnostics and the
 * generated text. Tests assert on the diagnostics, search the text for fragments and, where the
 * list is meant to work, pass the compilation to AssertCompiles. Tests share nothing mutable: the
 * references and source strings stay fixed, and each Generate call makes its own compilation and
 * driver.
 */
using System.Collections.Immutable;
using Ardent.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ardent.Lua.Generator.Tests;

/// <summary>
/// Expected fragments match the generated text exactly, spacing and quotes included, so a change in
/// the emitted layout fails these tests even when the bindings still work.
/// </summary>
public class GeneratorTests
{
    /// <summary>
    /// The runtime lists the assemblies it was started with as one string of paths joined by the
    /// platform's path separator. The two Lua assemblies are appended in case that list lacks them,
    /// and Distinct drops the repeat when it already has them.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Append(typeof(Ardent.Lua.LuaHost).Assembly.Location)
        .Append(typeof(KeraLua.Lua).Assembly.Location)
        .Distinct()
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToImmutableArray();

    /// <summary>
    /// Each odd member here serves a test: Id is readonly, Hit and Label are overloaded, Raw takes
    /// a pointer, Find has a generic twin, and Calendar has a type that no list exposes. Changing a
    /// name or signature changes the text the assertions look for.
    /// </summary>
    private const string Types = """
        using System;
        using System.Numerics;
        using Ardent.Lua;
        namespace Game;
        public class Unit { public string Name { get; set; } = ""; public int Level; public readonly int Id = 1;
          public void Hit(int amount) { } public void Hit(Unit other, float scale = 1f) { }
          public Vector3 Position { get; set; } public static Unit Spawn(string name) => new Unit();
          public bool TryFind(string key, out Unit found) { found = this; return true; }
          public event Action? Died; public void Raise() => Died?.Invoke();
          public unsafe void Raw(int* p) { }
          public static Unit? Find(string name) => null; public static T? Find<T>(string name) where T : class => null; }
        public class Hero : Unit { public Action<Vector2>? OnMove; public Func<int, string>? Format; }
        public enum Team { Red, Blue }
        public static class UnitExt { public static int Twice(this Unit u, int x) => x * 2; }
        public class Squad { public Team Side; public Unit? Leader; public System.Globalization.Calendar? Calendar;
          public string Label(IFormatProvider format) => ""; public string Label(string format) => format; }
        """;

    /// <summary>
    /// Gives the generator an additional file held in memory, so no test has to write one to disk.
    /// </summary>
    private sealed class Text(string path, string text) : AdditionalText
    {
        public override string Path => path;
        public override Microsoft.CodeAnalysis.Text.SourceText GetText(CancellationToken cancellationToken = default) =>
            Microsoft.CodeAnalysis.Text.SourceText.From(text);
    }

    /// <summary>
    /// Source is the text of all generated trees joined by newlines, and is empty when the
    /// generator emitted nothing. Generator diagnostics come back apart from compile errors, which
    /// a test sees only by asking Output for them.
    /// </summary>
    private static (Compilation Output, ImmutableArray<Diagnostic> Generator, string Source) Generate(string list, string? descriptions = null)
    {
        // Types and list are separate syntax trees, so each list needs its own using lines. Unsafe
        // code must be allowed because Unit.Raw takes an int pointer.
        var compilation = CSharpCompilation.Create("Test",
            [CSharpSyntaxTree.ParseText(Types), CSharpSyntaxTree.ParseText(list)],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // The file is named after the SquadBinding class of SquadList, the one list that is tested
        // with descriptions. Without descriptions the driver gets no additional files.
        var texts = descriptions == null ? [] : ImmutableArray.Create<AdditionalText>(new Text("/src/SquadBinding.descriptions.txt", descriptions));
        var driver = CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], texts)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var source = string.Join("\n", driver.GetRunResult().GeneratedTrees.Select(t => t.ToString()));
        return (output, diagnostics, source);
    }

    /// <summary>
    /// Checks the user's types, the list and the generated code together, so a generated call that
    /// does not fit the real member fails here. Warnings pass; errors are printed in the failure
    /// message.
    /// </summary>
    private static void AssertCompiles(Compilation output)
    {
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Covers the main member kinds in one list: properties, fields, overloads, static and
    /// out-parameter methods, delegates, an enumeration and extension methods. Compiling the result
    /// proves the calls fit; the text checks prove how each kind was bound.
    /// </summary>
    [Fact]
    public void ListOfClassesGeneratesCompilingRegistration()
    {
        var (output, diagnostics, source) = Generate("""
            using Ardent.Lua;
            namespace Game;
            [LuaExpose(typeof(Unit), "Name Level Id Hit Position Spawn TryFind New")]
            [LuaExpose(typeof(Hero), "OnMove Format")]
            [LuaExpose(typeof(Team))]
            [LuaExtensions(typeof(UnitExt))]
            public static partial class GameBinding { }
            """);
        Assert.Empty(diagnostics);
        AssertCompiles(output);
        Assert.Contains("public static void Register(global::Ardent.Lua.LuaHost host)", source);
        Assert.Contains("c0.ReadOnly(\"Id\")", source);                 // readonly field: no setter
        Assert.Contains("__Unit_Hit_dispatch", source);                  // overloads get a dispatcher
        Assert.Contains(".Method(\"Twice\"", source);                    // extension method
        Assert.Contains(".Constant(\"Blue\"", source);
        // Base classes are defined before derived ones.
        Assert.True(source.IndexOf("typeof(global::Game.Unit)", StringComparison.Ordinal) < source.IndexOf("typeof(global::Game.Hero)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unit.Raw has an int pointer parameter, which cannot be turned into a Lua value. The same
    /// member is tried twice, since the star means whatever can be bound while a name is an
    /// explicit request.
    /// </summary>
    [Fact]
    public void AllMembersStarSkipsWhatCannotCross()
    {
        var (output, diagnostics, source) = Generate("""
            using Ardent.Lua;
            [LuaExpose(typeof(Game.Unit), "*")]
            static partial class StarBinding { }
            """);
        AssertCompiles(output);
        Assert.Empty(diagnostics);                 // quietly left out under "*"
        Assert.DoesNotContain("\"Raw\"", source);
        Assert.Contains("\"Spawn\"", source);
        // Named explicitly, the same member is reported.
        var (_, named, _) = Generate("using Ardent.Lua;\n[LuaExpose(typeof(Game.Unit), \"Raw\")]\nstatic partial class RawBinding { }");
        var warning = Assert.Single(named);
        Assert.Equal("ALUA002", warning.Id);
        Assert.Contains("parameter 'p' cannot cross into Lua", warning.GetMessage());
    }

    /// <summary>
    /// Unit.Find exists as Find(string) and as Find&amp;lt;T&amp;gt;(string). Asking for it by name
    /// still gives no warning, because the plain overload can be bound under that name.
    /// </summary>
    [Fact]
    public void AGenericOverloadBesidePlainOnesIsLeftOutQuietly()
    {
        var (output, diagnostics, source) = Generate("using Ardent.Lua;\n[LuaExpose(typeof(Game.Unit), \"Find\")]\nstatic partial class FindBinding { }");
        Assert.Empty(diagnostics);
        AssertCompiles(output);
        Assert.Contains("\"Find\"", source);
    }

    /// <summary>
    /// Each row holds one faulty attribute, the expected diagnostic id and its full message. Id
    /// cannot be written because it is a readonly field, and Side fails because its enumeration
    /// Team is missing from the same list.
    /// </summary>
    [Theory]
    [InlineData("[LuaExpose(typeof(Game.Unit), \"Name Nope\")]", "ALUA001", "'Unit' has no public member 'Nope'")]
    [InlineData("[LuaExpose(typeof(Game.Unit), WriteOnly = \"Id\")]", "ALUA004", "'Unit.Id' is listed as write-only but it cannot be written")]
    [InlineData("[LuaExpose(typeof(Game.Unit), ReadOnly = \"Hit\")]", "ALUA004", "'Unit.Hit' is listed as read-only but it is a method")]
    [InlineData("[LuaExpose(typeof(Game.Squad), \"Side\")]", "ALUA005", "enumeration 'Game.Team' is used by a bound member: add [LuaExpose(typeof(Game.Team))] so that scripts can name its values")]
    public void ListMistakesAreCompileErrors(string line, string id, string message)
    {
        var (_, diagnostics, _) = Generate("using Ardent.Lua;\n" + line + "\nstatic partial class B { }");
        // Single also proves that one mistake does not set off further diagnostics.
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Equal(message, d.GetMessage());
    }

    /// <summary>
    /// Generated code joins the list class as another partial declaration, so a class that is not
    /// partial cannot receive it. The generator reports this and emits no source at all.
    /// </summary>
    [Fact]
    public void ListClassMustBeStaticPartial()
    {
        var (_, diagnostics, source) = Generate("""
            using Ardent.Lua;
            [LuaExpose(typeof(Game.Unit), "Name")]
            class NotPartial { }
            """);
        Assert.Equal("ALUA003", Assert.Single(diagnostics).Id);
        Assert.Equal("", source);
    }

    /// <summary>
    /// Unit is exposed so that Squad.Leader has a bound type, and Team so that Squad.Side does not
    /// raise ALUA005. Squad.Calendar and one Label overload are left with types that nothing here
    /// binds.
    /// </summary>
    private const string SquadList = """
        using Ardent.Lua;
        [LuaExpose(typeof(Game.Unit), "Name")]
        [LuaExpose(typeof(Game.Squad), "*")]
        [LuaExpose(typeof(Game.Team))]
        public static partial class SquadBinding { }
        """;

    // What no list binds never reaches a script: the member is left out (quietly under "*",
    // with a warning when named), and an overload taking such a type is dropped beside the others.
    [Fact]
    public void MembersOfTypesNoListBindsAreLeftOut()
    {
        var (output, diagnostics, source) = Generate(SquadList);
        Assert.Empty(diagnostics);
        AssertCompiles(output);
        Assert.DoesNotContain("\"Calendar\"", source);
        // The search starts at ReferencePages, so it covers the documentation and not the binding
        // code before it. If that marker is absent, IndexOf gives -1 and Substring throws, which
        // also fails the test.
        Assert.DoesNotContain("IFormatProvider", source.Substring(source.IndexOf("ReferencePages", StringComparison.Ordinal)));
        Assert.Contains("Label(format: string) -> string", source);
        // Leader is declared as Unit?, and the nullable annotation becomes "or nil" on the page.
        Assert.Contains("Leader | `Unit or nil`", source);
        var (_, named, _) = Generate("using Ardent.Lua;\n[LuaExpose(typeof(Game.Squad), \"Calendar\")]\nstatic partial class B { }");
        Assert.Equal("'Squad.Calendar' is not bound: its type Calendar is not bound", Assert.Single(named).GetMessage());
    }

    [Fact]
    public void DescriptionsBesideTheListReachThePagesAndWhatLacksOneIsListed()
    {
        // The text exercises each form used here: a # comment, a family heading, a > example line,
        // class lines and indented member lines. Gone names no member of Squad, to show that a
        // stale description is noticed.
        var (output, diagnostics, source) = Generate(SquadList, """
            # comment
            family Teams
            > local s = Squad.New()
            class Squad: a group that fights together
              Side: the team it fights for
              Leader: its leader; nil while it has none
              Gone: a member that is not bound
            class Team: the two sides
            class Unit: one fighter
            """);
        Assert.Empty(diagnostics);
        AssertCompiles(output);
        Assert.Contains("the team it fights for", source);
        Assert.Contains("| Leader | `Unit or nil` | read/write | its leader; nil while it has none |", source);
        // Undescribed: Squad.Label, Squad.New, Unit.Name, and the description of nothing bound.
        var undescribed = source.Substring(source.IndexOf("Undescribed() => new string[] {", StringComparison.Ordinal));
        undescribed = undescribed.Substring(0, undescribed.IndexOf("};", StringComparison.Ordinal));
        Assert.Contains("\"Squad.Label\"", undescribed);
        Assert.Contains("\"Unit.Name\"", undescribed);
        Assert.Contains("\"Squad.Gone (described, not bound)\"", undescribed);
        Assert.DoesNotContain("\"Squad.Side\"", undescribed);
        // The example is keyed by the heading above it. The doubled backslash matches a newline
        // escape as written in the generated C#, not a real line break.
        Assert.Contains("new(\"family Teams\", \"local s = Squad.New()\\n\")", source);
    }
}

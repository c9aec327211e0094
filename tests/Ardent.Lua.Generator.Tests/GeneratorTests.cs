/*
 * Runs the binding generator in memory over a fixed set of sample types and checks its diagnostics
 * and generated source. Each test passes Generate a small binding class with LuaExpose attributes;
 * Generate compiles it together with Types and returns the updated compilation, the generator's
 * own diagnostics and the generated text. AssertCompiles then checks that the generated code
 * builds together with the sample types. Tests for mistakes in the list look at the diagnostic's
 * id and message instead.
 */
using System.Collections.Immutable;
using Ardent.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ardent.Lua.Generator.Tests;

public class GeneratorTests
{
    /// <summary>
    /// The runtime publishes the paths of its platform assemblies as one separated string, which
    /// gives the test compilation the same framework as the test process. The Lua assemblies are
    /// appended, and Distinct removes any path that was already listed.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Append(typeof(Ardent.Lua.LuaHost).Assembly.Location)
        .Append(typeof(KeraLua.Lua).Assembly.Location)
        .Distinct()
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToImmutableArray();

    /// <summary>
    /// Each member stands for a case the generator must handle: overloads with an optional
    /// parameter, a readonly field, an out parameter, a pointer parameter, a generic overload
    /// beside a plain one, delegate fields, a derived class, an enum and an extension method. The
    /// tests refer to these names and to the parameter name p, so renaming one breaks their
    /// expected strings.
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
        """;

    /// <summary>
    /// The diagnostics returned are those the generator reported, not compiler errors; the latter
    /// are found by passing Output to AssertCompiles. Source joins the generated trees and is empty
    /// when nothing was generated.
    /// </summary>
    private static (Compilation Output, ImmutableArray<Diagnostic> Generator, string Source) Generate(string list)
    {
        // Unsafe code has to be allowed because the sample type Unit declares a method with a
        // pointer parameter.
        var compilation = CSharpCompilation.Create("Test",
            [CSharpSyntaxTree.ParseText(Types), CSharpSyntaxTree.ParseText(list)],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new BindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var source = string.Join("\n", driver.GetRunResult().GeneratedTrees.Select(t => t.ToString()));
        return (output, diagnostics, source);
    }

    private static void AssertCompiles(Compilation output)
    {
        // Warnings are ignored. The errors are joined into the assertion message so that a failure
        // shows what did not compile.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ListOfClassesGeneratesCompilingRegistration()
    {
        // New is accepted in the list although Unit declares no member of that name, unlike an
        // unknown name such as Nope, which is an error.
        var (output, diagnostics, source) = Generate("""
            using Ardent.Lua;
            namespace Game;
            [LuaExpose(typeof(Unit), "Name Level Id Hit Position Spawn TryFind New")]
            [LuaExpose(typeof(Hero), "OnMove Format")]
            [LuaExpose(typeof(Team))]
            [LuaExtensions(typeof(UnitExt))]
            public static partial class GameBinding { }
            """);
        // Checked before the compilation, so a complaint about the list is seen ahead of the
        // compile errors it may cause.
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
        // The pointer parameter that the star skipped silently now gives exactly one diagnostic,
        // since the member was asked for by name.
        var warning = Assert.Single(named);
        Assert.Equal("ALUA002", warning.Id);
        Assert.Contains("parameter 'p' cannot cross into Lua", warning.GetMessage());
    }

    [Fact]
    public void AGenericOverloadBesidePlainOnesIsLeftOutQuietly()
    {
        var (output, diagnostics, source) = Generate("using Ardent.Lua;\n[LuaExpose(typeof(Game.Unit), \"Find\")]\nstatic partial class FindBinding { }");
        // Find has a plain and a generic overload. The plain one is enough to register the name,
        // so dropping the generic one is not reported even though the member is named explicitly.
        Assert.Empty(diagnostics);
        AssertCompiles(output);
        Assert.Contains("\"Find\"", source);
    }

    /// <summary>
    /// Each row makes one mistake: a name that does not exist, a readonly field listed as
    /// write-only, and a method listed as read-only. The exact message is compared, so rewording a
    /// diagnostic means changing its row too.
    /// </summary>
    [Theory]
    [InlineData("[LuaExpose(typeof(Game.Unit), \"Name Nope\")]", "ALUA001", "'Unit' has no public member 'Nope'")]
    [InlineData("[LuaExpose(typeof(Game.Unit), WriteOnly = \"Id\")]", "ALUA004", "'Unit.Id' is listed as write-only but it cannot be written")]
    [InlineData("[LuaExpose(typeof(Game.Unit), ReadOnly = \"Hit\")]", "ALUA004", "'Unit.Hit' is listed as read-only but it is a method")]
    public void ListMistakesAreCompileErrors(string line, string id, string message)
    {
        var (_, diagnostics, _) = Generate("using Ardent.Lua;\n" + line + "\nstatic partial class B { }");
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Equal(message, d.GetMessage());
    }

    [Fact]
    public void ListClassMustBeStaticPartial()
    {
        var (_, diagnostics, source) = Generate("""
            using Ardent.Lua;
            [LuaExpose(typeof(Game.Unit), "Name")]
            class NotPartial { }
            """);
        // The class is neither static nor partial, so the generator reports the error and produces
        // no source at all.
        Assert.Equal("ALUA003", Assert.Single(diagnostics).Id);
        Assert.Equal("", source);
    }
}

using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ardent.Lua.Generator;

/// <summary>
/// Generates the script binding from the declared list: every static partial class carrying
/// <c>[LuaExpose(typeof(T), "members", ReadOnly = "...", WriteOnly = "...")]</c> lines gets a
/// <c>Register(LuaHost)</c> method and one wrapper per exposed member. No reflection at run time.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    public const string ExposeAttribute = "Ardent.Lua.LuaExposeAttribute";
    public const string ExtensionsAttribute = "Ardent.Lua.LuaExtensionsAttribute";
    public const string DescriptionsSuffix = ".descriptions.txt";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Each list's descriptions for script writers live beside it: "<List>.descriptions.txt",
        // given to the compiler as an additional file.
        var descriptions = context.AdditionalTextsProvider
            .Where(static f => f.Path.EndsWith(DescriptionsSuffix, StringComparison.OrdinalIgnoreCase))
            .Select(static (f, ct) => (Name: System.IO.Path.GetFileName(f.Path), Text: f.GetText(ct)?.ToString() ?? ""))
            .Collect();
        var lists = context.SyntaxProvider.ForAttributeWithMetadataName(
            ExposeAttribute,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => (Symbol: (INamedTypeSymbol)ctx.TargetSymbol, Location: ctx.TargetNode.GetLocation(), ctx.SemanticModel.Compilation))
            .Combine(descriptions)
            .Select(static (pair, ct) =>
            {
                var (list, files) = pair;
                var name = list.Symbol.Name + DescriptionsSuffix;
                string? text = files.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase)).Text;
                return Emitter.Emit(list.Symbol, list.Location, ct, text, list.Compilation);
            });
        context.RegisterSourceOutput(lists, static (spc, result) =>
        {
            foreach (var d in result.Diagnostics)
                spc.ReportDiagnostic(d);
            if (result.Source != null)
                spc.AddSource(result.HintName, result.Source);
        });
    }
}

internal sealed class EmitResult : IEquatable<EmitResult>
{
    public string HintName = "";
    public string? Source;
    /// <summary>
    /// Starts as Empty because a default ImmutableArray throws when enumerated.
    /// </summary>
    public ImmutableArray<Diagnostic> Diagnostics = ImmutableArray<Diagnostic>.Empty;

    /// <summary>
    /// The diagnostics are compared by text, since ImmutableArray's own equality only asks whether
    /// both share one underlying array.
    /// </summary>
    public bool Equals(EmitResult? other) =>
        other != null && HintName == other.HintName && Source == other.Source
        && Diagnostics.Select(d => d.ToString()).SequenceEqual(other.Diagnostics.Select(d => d.ToString()));

    public override bool Equals(object? obj) => Equals(obj as EmitResult);
    /// <summary>
    /// Equal results have equal Source and HintName, so the hash agrees with Equals; diagnostics
    /// may be left out of it.
    /// </summary>
    public override int GetHashCode() => (Source ?? HintName).GetHashCode();
}

internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor UnknownMember = new(
        "ALUA001", "Unknown member in the binding list", "'{0}' has no public member '{1}'",
        "LuaBinding", DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor Unsupported = new(
        "ALUA002", "Member cannot be bound", "'{0}.{1}' is not bound: {2}",
        "LuaBinding", DiagnosticSeverity.Warning, true);

    public static readonly DiagnosticDescriptor NotPartial = new(
        "ALUA003", "Binding list must be a static partial class", "'{0}' must be declared 'static partial' to carry the binding list",
        "LuaBinding", DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor EnumNotBound = new(
        "ALUA005", "Enumeration used by a bound member is not bound", "enumeration '{0}' is used by a bound member: add [LuaExpose(typeof({0}))] so that scripts can name its values",
        "LuaBinding", DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor BadDirection = new(
        "ALUA004", "Direction does not fit the member", "'{0}.{1}' is listed as {2} but {3}",
        "LuaBinding", DiagnosticSeverity.Error, true);
}

using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ardent.Lua.Generator;

internal enum Kind { Bool, Int, Float, String, Bytes, ValueTable, Enum, Delegate, Class, Object, Nullable, Struct, Array, List, Unsupported }

internal sealed class Emitter
{
    private const string Bind = "global::Ardent.Lua.LuaBind";
    private static readonly SymbolDisplayFormat Fq = SymbolDisplayFormat.FullyQualifiedFormat;

    private readonly StringBuilder _register = new();
    private readonly StringBuilder _wrappers = new();
    private readonly List<Diagnostic> _diagnostics = new();
    private readonly Dictionary<string, string> _delegateFactories = new();
    private readonly StringBuilder _factories = new();
    private readonly HashSet<string> _names = new();
    private readonly Location _location;
    private int _classCounter, _defineCounter;
    private readonly Reference _ref = new();
    private readonly HashSet<ITypeSymbol> _exposed = new(SymbolEqualityComparer.Default);
    private readonly HashSet<ITypeSymbol> _missingEnums = new(SymbolEqualityComparer.Default);
    private readonly List<ITypeSymbol> _pendingEnums = new();

    // Enumerations met in a member's signature count once the member is bound.
    private string? Checked(string? why)
    {
        if (why == null) foreach (var t in _pendingEnums) _missingEnums.Add(t);
        _pendingEnums.Clear();
        return why;
    }
    private bool _quiet;

    private Emitter(Location location) => _location = location;

    public static EmitResult Emit(INamedTypeSymbol list, Location location, CancellationToken ct, string? descriptions = null, Compilation? compilation = null)
    {
        var e = new Emitter(location);
        e._ref.Describe(Descriptions.Parse(descriptions));
        var result = new EmitResult { HintName = list.ToDisplayString().Replace('<', '_').Replace('>', '_') + ".LuaBinding.g.cs" };
        bool isPartial = list.DeclaringSyntaxReferences.Any(r =>
            r.GetSyntax(ct) is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax c && c.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));
        if (!isPartial || !list.IsStatic)
        {
            result.Diagnostics = ImmutableArray.Create(Diagnostic.Create(Diagnostics.NotPartial, location, list.Name));
            return result;
        }

        var entries = new List<(INamedTypeSymbol Type, AttributeData Data)>();
        var extensions = new List<INamedTypeSymbol>();
        foreach (var a in list.GetAttributes())
        {
            var name = a.AttributeClass?.ToDisplayString();
            if (a.ConstructorArguments.Length == 0 || a.ConstructorArguments[0].Value is not INamedTypeSymbol t)
                continue;
            if (name == BindingGenerator.ExposeAttribute) entries.Add((t, a));
            else if (name == BindingGenerator.ExtensionsAttribute) extensions.Add(t);
        }
        // Base classes first, so that each class links to the nearest exposed ancestor.
        entries.Sort((x, y) => Depth(x.Type).CompareTo(Depth(y.Type)));
        // Classes bound by the other lists a script also sees (the engine's list from the client's).
        if (compilation != null)
            foreach (var (type, data, owner) in OtherLists(compilation, list))
                e._ref.Name(type, Named(data, "Name") ?? type.Name, owner);
        foreach (var (type, data) in entries)
        {
            e._ref.Name(type, Named(data, "Name") ?? type.Name);
            e._exposed.Add(type);
        }
        foreach (var (type, data) in entries)
        {
            ct.ThrowIfCancellationRequested();
            // Each class is defined by its own method, run when a script first names the class
            // or the client first hands Lua one of its objects: start-up pays only for what is used.
            int start = e._register.Length;
            e.EmitClass(type, data, extensions);
            var body = e._register.ToString(start, e._register.Length - start);
            e._register.Length = start;
            var define = "__Define" + e._defineCounter++;
            e._wrappers.Append("    private static void ").Append(define).AppendLine("(global::Ardent.Lua.LuaHost host) {").Append(body).AppendLine("    }");
            e._register.Append("        host.Objects.Defer(typeof(").Append(type.ToDisplayString(Fq)).Append("), ")
                .Append(Lit(Named(data, "Name") ?? type.Name)).Append(", ").Append(define).AppendLine(");");
        }

        foreach (var missing in e._missingEnums.Where(t => !e._ref.IsNamed(t)).Select(t => t.ToDisplayString()).Distinct().OrderBy(n => n, StringComparer.Ordinal))
            e._diagnostics.Add(Diagnostic.Create(Diagnostics.EnumNotBound, location, missing));

        var ns = list.ContainingNamespace.IsGlobalNamespace ? null : list.ContainingNamespace.ToDisplayString();
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        if (ns != null) sb.Append("namespace ").Append(ns).AppendLine(" {");
        sb.Append(Accessibility(list)).Append(" static partial class ").Append(list.Name).AppendLine(" {");
        sb.AppendLine("    /// <summary>Registers every class of this list with the host.</summary>");
        sb.AppendLine("    public static void Register(global::Ardent.Lua.LuaHost host) {");
        sb.Append(e._register);
        sb.AppendLine("    }");
        sb.Append(e._wrappers);
        sb.Append(e._factories);
        // What a script writer sees of this list: docs/binding pages and the language-server file.
        sb.AppendLine("    /// <summary>The reference of this list: file name and Markdown text, an index first.</summary>");
        sb.AppendLine("    public static global::System.Collections.Generic.KeyValuePair<string, string>[] ReferencePages() => new global::System.Collections.Generic.KeyValuePair<string, string>[] {");
        foreach (var page in e._ref.Pages(list.Name))
            sb.Append("        new(").Append(Lit(page.Key)).Append(", ").Append(Lit(page.Value)).AppendLine("),");
        sb.AppendLine("    };");
        sb.AppendLine("    /// <summary>Annotations of this list for the Lua language server.</summary>");
        sb.Append("    public static string LuaAnnotations() => ").Append(Lit(e._ref.Annotations(list.Name))).AppendLine(";");
        sb.AppendLine("    /// <summary>The class tables of this list and their static members, as luacheck globals (a Lua chunk returning a table).</summary>");
        sb.Append("    public static string LuacheckGlobals() => ").Append(Lit(e._ref.Luacheck())).AppendLine(";");
        sb.AppendLine("    /// <summary>The examples of the reference (family or class, Lua code).</summary>");
        sb.AppendLine("    public static global::System.Collections.Generic.KeyValuePair<string, string>[] ReferenceExamples() => new global::System.Collections.Generic.KeyValuePair<string, string>[] {");
        foreach (var ex in e._ref.Examples())
            sb.Append("        new(").Append(Lit(ex.Key)).Append(", ").Append(Lit(ex.Value)).AppendLine("),");
        sb.AppendLine("    };");
        sb.AppendLine("    /// <summary>Bound classes and members that have no description for script writers (empty when all are described).</summary>");
        sb.Append("    public static string[] Undescribed() => new string[] {");
        foreach (var u in e._ref.Undescribed())
            sb.Append(' ').Append(Lit(u)).Append(',');
        sb.AppendLine(" };");
        sb.AppendLine("}");
        if (ns != null) sb.AppendLine("}");
        result.Source = sb.ToString();
        result.Diagnostics = e._diagnostics.ToImmutableArray();
        return result;
    }

    // The lines of every other binding list in this compilation and the assemblies it references.
    private static IEnumerable<(INamedTypeSymbol Type, AttributeData Data, string List)> OtherLists(Compilation compilation, INamedTypeSymbol list)
    {
        var assemblies = new List<IAssemblySymbol> { compilation.Assembly };
        assemblies.AddRange(compilation.SourceModule.ReferencedAssemblySymbols.Where(a => a.Name.StartsWith("Ardent", StringComparison.Ordinal)));
        foreach (var asm in assemblies)
            foreach (var t in AllTypes(asm.GlobalNamespace))
            {
                if (!t.IsStatic || SymbolEqualityComparer.Default.Equals(t, list)) continue;
                foreach (var a in t.GetAttributes())
                    if (a.AttributeClass?.ToDisplayString() == BindingGenerator.ExposeAttribute
                        && a.ConstructorArguments.Length > 0 && a.ConstructorArguments[0].Value is INamedTypeSymbol bound)
                        yield return (bound, a, t.Name);
            }
    }

    private static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers()) yield return t;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in AllTypes(child)) yield return t;
    }

    // A type a script can hold: Lua's own kinds, the value tables, and classes some list binds
    // (an object of an unbound subclass arrives as its nearest bound base). An enumeration must
    // be bound by name, so that scripts can pass its values.
    private string? Unbound(ITypeSymbol t)
    {
        switch (Classify(t))
        {
            case Kind.Nullable: return Unbound(((INamedTypeSymbol)t).TypeArguments[0]);
            case Kind.Array: return Unbound(((IArrayTypeSymbol)t).ElementType);
            case Kind.List: return Unbound(ListElement(t)!);
            case Kind.Enum:
                if (!_ref.IsNamed(t))
                    _pendingEnums.Add(t);
                return null;
            case Kind.Delegate:
                var invoke = ((INamedTypeSymbol)t).DelegateInvokeMethod!;
                foreach (var p in invoke.Parameters)
                    if (Unbound(p.Type) is { } u) return u;
                return invoke.ReturnsVoid ? null : Unbound(invoke.ReturnType);
            case Kind.Class:
            case Kind.Struct:
                if (t.ToDisplayString() is "System.Type" or "Ardent.Lua.LuaFunctionRef" or "Ardent.Lua.LuaTableRef")
                    return null;
                for (ITypeSymbol? b = t.WithNullableAnnotation(NullableAnnotation.NotAnnotated); b != null; b = b.BaseType)
                    if (_ref.IsNamed(b) && b.SpecialType != SpecialType.System_Object && b.SpecialType != SpecialType.System_ValueType)
                        return null;
                return t.Name;
            default: return null;
        }
    }

    private static string Accessibility(INamedTypeSymbol t) => t.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public ? "public" : "internal";

    private static int Depth(INamedTypeSymbol t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    private static string[] SplitNames(string? s) =>
        (s ?? "").Split(new[] { ' ', ',', ';', '\t', '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries);

    private static string? Named(AttributeData a, string name) =>
        a.NamedArguments.FirstOrDefault(kv => kv.Key == name).Value.Value as string;

    // ---- classes ----

    private void EmitClass(INamedTypeSymbol type, AttributeData data, List<INamedTypeSymbol> extensions)
    {
        string luaName = Named(data, "Name") ?? type.Name;
        string fq = type.ToDisplayString(Fq);
        string c = "c" + _classCounter++;
        var valueKind = Classify(type);
        _ref.BeginClass(type, luaName);
        bool isValueTable = valueKind == Kind.ValueTable;

        if (type.TypeKind == TypeKind.Enum)
        {
            _register.Append("        var ").Append(c).Append(" = host.Objects.DefineValueClass(typeof(").Append(fq).Append("), ").Append(Lit(luaName)).AppendLine(");");
            foreach (var f in type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue))
                _ref.Value(f.Name, f.ConstantValue is ulong u ? unchecked((long)u) : System.Convert.ToInt64(f.ConstantValue));
            foreach (var f in type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue))
                _register.Append("        ").Append(c).Append(".Constant(").Append(Lit(f.Name)).Append(", (long)").Append(fq).Append('.').Append(Id(f.Name)).AppendLine(");");
            return;
        }

        _register.Append("        var ").Append(c).Append(isValueTable ? " = host.Objects.DefineValueClass(typeof(" : " = host.Objects.DefineClass(typeof(")
            .Append(fq).Append("), ").Append(Lit(luaName)).AppendLine(");");

        var members = SplitNames(data.ConstructorArguments.Length > 1 ? data.ConstructorArguments[1].Value as string : "").ToList();
        var readOnly = new HashSet<string>(SplitNames(Named(data, "ReadOnly")));
        var writeOnly = new HashSet<string>(SplitNames(Named(data, "WriteOnly")));
        bool all = members.Remove("*");
        var names = new List<string>();
        if (all)
            names.AddRange(type.GetMembers().Where(m => IsPublicMember(m)).Select(m => m is IMethodSymbol { MethodKind: MethodKind.Constructor } ? "New" : m is IPropertySymbol { IsIndexer: true } ? "this[]" : m.Name).Distinct());
        foreach (var n in members.Concat(readOnly).Concat(writeOnly))
            if (!names.Contains(n)) names.Add(n);

        var explicitNames = new HashSet<string>(members.Concat(readOnly).Concat(writeOnly));
        foreach (var name in names)
        {
            // Members taken in by "*" are skipped quietly when they cannot cross.
            _quiet = !explicitNames.Contains(name);
            var found = Lookup(type, name);
            if (found.Count == 0)
            {
                _diagnostics.Add(Diagnostic.Create(Diagnostics.UnknownMember, _location, type.Name, name));
                continue;
            }
            bool ro = readOnly.Contains(name), wo = writeOnly.Contains(name);
            if (found[0] is IMethodSymbol)
            {
                if (ro || wo)
                    _diagnostics.Add(Diagnostic.Create(Diagnostics.BadDirection, _location, type.Name, name, ro ? "read-only" : "write-only", "it is a method"));
                var methods = found.OfType<IMethodSymbol>().ToList();
                if (name == "New" && isValueTable)
                    continue; // the value tables have their own constructors in Lua
                var statics = methods.Where(m => m.IsStatic || m.MethodKind == MethodKind.Constructor).ToList();
                var instances = methods.Where(m => !m.IsStatic && m.MethodKind != MethodKind.Constructor).ToList();
                if (statics.Count > 0) EmitMethodGroup(c, type, name, statics, isStatic: true, extension: false, valueSelf: valueKind);
                if (instances.Count > 0) EmitMethodGroup(c, type, name, instances, isStatic: false, extension: false, valueSelf: valueKind);
            }
            else if (found[0] is IPropertySymbol { IsIndexer: true } indexer)
                EmitIndexer(c, type, indexer);
            else
                EmitField(c, type, name, found[0], ro, wo, isValueTable || type.IsValueType);
        }

        foreach (var ext in extensions)
        {
            var groups = ext.GetMembers().OfType<IMethodSymbol>()
                .Where(m => m.IsExtensionMethod && m.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public
                    && SymbolEqualityComparer.Default.Equals(m.Parameters[0].Type, type))
                .GroupBy(m => m.Name);
            foreach (var g in groups)
                EmitMethodGroup(c, type, g.Key, g.ToList(), isStatic: false, extension: true, valueSelf: valueKind);
        }
    }

    private static bool IsPublicMember(ISymbol m)
    {
        if (m.DeclaredAccessibility != Microsoft.CodeAnalysis.Accessibility.Public || m.IsImplicitlyDeclared)
            return false;
        return m switch
        {
            IMethodSymbol ms => (ms.MethodKind == MethodKind.Ordinary || ms.MethodKind == MethodKind.Constructor)
                && !ms.IsGenericMethod && ms.Name is not ("Equals" or "GetHashCode" or "GetType" or "Deconstruct"),
            IPropertySymbol => true,
            IFieldSymbol => true,
            _ => false,
        };
    }

    private static List<ISymbol> Lookup(INamedTypeSymbol type, string name)
    {
        if (name == "New")
            return type.InstanceConstructors.Where(c => c.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public).Cast<ISymbol>().ToList();
        if (name == "this[]")
            return type.GetMembers().OfType<IPropertySymbol>().Where(p => p.IsIndexer && p.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public).Cast<ISymbol>().Take(1).ToList();
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
        {
            var found = t.GetMembers(name).Where(m => m.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public
                && (m is IMethodSymbol { MethodKind: MethodKind.Ordinary } || m is IPropertySymbol { IsIndexer: false } || m is IFieldSymbol)).ToList();
            if (found.Count > 0)
            {
                // Methods also collect overloads declared further up.
                if (found[0] is IMethodSymbol)
                    for (var b = t.BaseType; b != null; b = b.BaseType)
                        found.AddRange(b.GetMembers(name).OfType<IMethodSymbol>().Where(m => m.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public
                            && m.MethodKind == MethodKind.Ordinary && !found.OfType<IMethodSymbol>().Any(f => f.OverriddenMethod != null && SymbolEqualityComparer.Default.Equals(f.OverriddenMethod, m))));
                return found;
            }
        }
        return new List<ISymbol>();
    }

    // ---- type mapping ----

    internal static Kind Classify(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return Kind.Bool;
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16: case SpecialType.System_UInt16:
            case SpecialType.System_Int32: case SpecialType.System_UInt32: case SpecialType.System_Int64: case SpecialType.System_UInt64:
            case SpecialType.System_Char:
                return Kind.Int;
            case SpecialType.System_Single: case SpecialType.System_Double: case SpecialType.System_Decimal: return Kind.Float;
            case SpecialType.System_String: return Kind.String;
            case SpecialType.System_Object: return Kind.Object;
        }
        if (t is IPointerTypeSymbol || t is IFunctionPointerTypeSymbol || t.IsRefLikeType || t is ITypeParameterSymbol || t.TypeKind == TypeKind.Dynamic)
            return Kind.Unsupported;
        if (t is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte, Rank: 1 }) return Kind.Bytes;
        if (t is IArrayTypeSymbol { Rank: 1 } arr) return IsElement(arr.ElementType) ? Kind.Array : Kind.Unsupported;
        if (ListElement(t) is ITypeSymbol le && IsElement(le)) return Kind.List;
        if (t.TypeKind == TypeKind.Enum) return Kind.Enum;
        if (t.TypeKind == TypeKind.Delegate) return Kind.Delegate;
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T }) return Kind.Nullable;
        if (ValueTableName(t) != null) return Kind.ValueTable;
        if (t.IsValueType) return Kind.Struct;
        return Kind.Class;
    }

    // Arrays and lists cross as Lua sequences of elements that cross by themselves.
    private static bool IsElement(ITypeSymbol e) =>
        Classify(e) is not (Kind.Unsupported or Kind.Array or Kind.List or Kind.Nullable or Kind.Delegate);

    internal static ITypeSymbol? ListElement(ITypeSymbol t) =>
        t is INamedTypeSymbol { IsGenericType: true } n && IsListDefinition(n) ? n.TypeArguments[0] : null;

    private static bool IsListDefinition(INamedTypeSymbol n) =>
        n.OriginalDefinition.ToDisplayString() is "System.Collections.Generic.List<T>" or "System.Collections.Generic.IReadOnlyList<T>"
            or "System.Collections.Generic.IEnumerable<T>" or "System.Collections.Generic.IReadOnlyCollection<T>";

    private static bool IsConcreteList(ITypeSymbol t) =>
        t is INamedTypeSymbol n && n.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>";

    private static ITypeSymbol Element(ITypeSymbol t) => t is IArrayTypeSymbol a ? a.ElementType : ListElement(t)!;

    /// <summary>Structs that cross as Lua tables with a shared metatable (no managed allocation).</summary>
    internal static string? ValueTableName(ITypeSymbol t) => t.ToDisplayString() switch
    {
        "System.Numerics.Vector2" => "Vector2",
        "System.Numerics.Vector3" => "Vector3",
        "System.Numerics.Vector4" => "Vector4",
        "System.Numerics.Quaternion" => "Quaternion",
        "Ardent.Engine.Color" => "Color",
        "Ardent.Engine.Rect" => "Rect",
        "Ardent.Engine.Bounds" => "Bounds",
        "Ardent.Engine.Ray" => "Ray",
        "Ardent.Engine.Animation.Keyframe" => "Keyframe",
        _ => null,
    };

    private static string T(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq);

    private string Read(ITypeSymbol t, string i, string fn)
    {
        string f = Lit(fn);
        switch (Classify(t))
        {
            case Kind.Bool: return $"{Bind}.Boolean(L, {i})";
            case Kind.Int:
                // Narrower integers are range-checked: a script's 2^31 is an error, not a wrap.
                var range = t.SpecialType switch
                {
                    SpecialType.System_SByte => "sbyte.MinValue, sbyte.MaxValue",
                    SpecialType.System_Byte => "0, byte.MaxValue",
                    SpecialType.System_Int16 => "short.MinValue, short.MaxValue",
                    SpecialType.System_UInt16 or SpecialType.System_Char => "0, ushort.MaxValue",
                    SpecialType.System_Int32 => "int.MinValue, int.MaxValue",
                    SpecialType.System_UInt32 => "0, uint.MaxValue",
                    SpecialType.System_UInt64 => "0, long.MaxValue",
                    _ => null,
                };
                return range is null ? $"({T(t)}){Bind}.Integer(L, {i}, {f})" : $"({T(t)}){Bind}.Integer(L, {i}, {f}, {range})";
            case Kind.Float: return $"({T(t)}){Bind}.Number(L, {i}, {f})";
            case Kind.String: return $"{Bind}.String(L, {i}, {f})";
            case Kind.Bytes: return $"{Bind}.Bytes(L, {i}, {f})";
            case Kind.ValueTable: return $"host.Values.Check{ValueTableName(t)}(L, {i}, {f})";
            case Kind.Enum: return $"{Bind}.Enum<{T(t)}>(L, {i}, {f})";
            case Kind.Delegate: return $"{DelegateFactory((INamedTypeSymbol)t)}(host, L, {i}, {f})";
            case Kind.Class: return $"host.Objects.Arg<{T(t)}>(L, {i}, {f})";
            case Kind.Array: return $"host.Values.ReadArray<{T(Element(t))}>(L, {i}, {f})";
            case Kind.List: return $"host.Values.ReadList<{T(Element(t))}>(L, {i}, {f})";
            case Kind.Object: return $"host.Objects.ToObject(L, {i})";
            case Kind.Nullable:
                var inner = ((INamedTypeSymbol)t).TypeArguments[0];
                return $"({Bind}.IsNone(L, {i}) ? ({T(t)})null : {Read(inner, i, fn)})";
            default: return $"host.Values.Read<{T(t)}>(L, {i}, {i}, {f})";
        }
    }

    private string Push(ITypeSymbol t, string x)
    {
        switch (Classify(t))
        {
            case Kind.Bool: return $"{Bind}.Push(L, (bool)({x}));";
            case Kind.Int: return $"{Bind}.Push(L, (long)({x}));";
            case Kind.Float: return $"{Bind}.Push(L, (double)({x}));";
            case Kind.String: return $"{Bind}.Push(L, (string)({x}));";
            case Kind.Bytes: return $"{Bind}.Push(L, (byte[])({x}));";
            case Kind.ValueTable: return $"host.Values.Push(L, {x});";
            case Kind.Enum: return $"{Bind}.Push(L, (long)({x}));";
            case Kind.Class: return $"host.Objects.Push(L, {x});";
            case Kind.Array: case Kind.List: return $"host.Values.PushSequence<{T(Element(t))}>(L, {x});";
            case Kind.Nullable:
                var inner = ((INamedTypeSymbol)t).TypeArguments[0];
                return $"{{ var __n = {x}; if (__n.HasValue) {{ {Push(inner, "__n.Value")} }} else global::Ardent.Lua.LuaNative.lua_pushnil(L.Handle); }}";
            default: return $"host.Values.PushObject(L, {x});";
        }
    }

    // A list held by an object (a field, a property, a new list) crosses as itself when its type
    // is bound (List_int), so that a script can change it; otherwise, and for a method's result,
    // it crosses as a fresh table.
    private string PushHeld(ITypeSymbol t, string x) =>
        Classify(t) == Kind.List && IsConcreteList(t) && _exposed.Contains(t) ? $"host.Objects.Push(L, {x});" : Push(t, x);

    private string Test(ITypeSymbol t, string i)
    {
        switch (Classify(t))
        {
            case Kind.Bool: return $"{Bind}.Type(L, {i}) == 1";
            case Kind.Int: return $"{Bind}.IsInteger(L, {i})";
            case Kind.Float: return $"{Bind}.Type(L, {i}) == 3";
            case Kind.String: return $"({Bind}.Type(L, {i}) == 4 || {Bind}.Type(L, {i}) <= 0)";
            case Kind.Bytes: return $"{Bind}.Type(L, {i}) == 4";
            case Kind.ValueTable: return $"host.Values.Fits(L, {i}, {Lit(ValueTableName(t)!)})";
            case Kind.Enum: return $"({Bind}.Type(L, {i}) == 3 || {Bind}.Type(L, {i}) == 4)";
            case Kind.Delegate: return $"({Bind}.Type(L, {i}) == 6 || {Bind}.Type(L, {i}) <= 0)";
            case Kind.Class: return $"host.Objects.Is<{T(t)}>(L, {i})";
            case Kind.Array: return $"({Bind}.Type(L, {i}) == 5 || {Bind}.Type(L, {i}) <= 0)";
            case Kind.List: return $"({Bind}.Type(L, {i}) == 5 || {Bind}.Type(L, {i}) <= 0 || host.Objects.Is<{T(t)}>(L, {i}))";
            case Kind.Nullable: return $"({Bind}.Type(L, {i}) <= 0 || {Test(((INamedTypeSymbol)t).TypeArguments[0], i)})";
            case Kind.Struct: return $"{Bind}.Type(L, {i}) == 7";
            default: return "true";
        }
    }

    // Higher is tried first. Among integers the widest wins, so that Append(5) is not Append('\u0005');
    // double is the float overload a Lua number means.
    private static int Specificity(ITypeSymbol t) => Classify(t) switch
    {
        Kind.Int => t.SpecialType switch { SpecialType.System_Int64 => 6, SpecialType.System_Int32 => 5, SpecialType.System_Char => 3, _ => 4 },
        Kind.Float => t.SpecialType == SpecialType.System_Double ? 3 : 2,
        Kind.Object => 0, Kind.Nullable => 1, _ => 2,
    };

    private string DelegateFactory(INamedTypeSymbol d)
    {
        string key = d.ToDisplayString(Fq);
        if (_delegateFactories.TryGetValue(key, out var name))
            return name;
        name = "__ToDelegate" + _delegateFactories.Count;
        _delegateFactories[key] = name;
        var invoke = d.DelegateInvokeMethod!;
        var sb = new StringBuilder();
        sb.Append("    private static ").Append(key).Append(' ').Append(name)
          .AppendLine("(global::Ardent.Lua.LuaHost host, global::KeraLua.Lua S0, int i, string fn) {");
        sb.AppendLine($"        int t = {Bind}.Type(S0, i);");
        sb.AppendLine("        if (t <= 0) return null;");
        sb.AppendLine($"        if (t == 7 && host.Objects.TryGet(S0.Handle, i) is {key} d) return d;");
        if (invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef)
        {
            sb.AppendLine($"        throw {Bind}.NoOverload(S0, fn);");
            sb.AppendLine("    }");
            _factories.Append(sb);
            return name;
        }
        sb.AppendLine("        var f = host.Objects.FunctionArg(S0, i, fn);");
        var ps = string.Join(", ", invoke.Parameters.Select((p, k) => "p" + k));
        sb.Append("        return (").Append(ps).AppendLine(") => {");
        sb.AppendLine("            var L = host.State;");
        sb.AppendLine("            int top = f.BeginCall();");
        sb.AppendLine("            try {");
        for (int k = 0; k < invoke.Parameters.Length; k++)
            sb.Append("                ").AppendLine(Push(invoke.Parameters[k].Type, "p" + k));
        bool returns = !invoke.ReturnsVoid;
        sb.Append("                f.EndCall(top, ").Append(invoke.Parameters.Length).Append(", ").Append(returns ? 1 : 0).AppendLine(");");
        if (returns)
            sb.Append("                return host.Values.Read<").Append(T(invoke.ReturnType)).AppendLine(">(L, top + 2, 0, \"callback result\");");
        sb.AppendLine("            } finally { L.SetTop(top); }");
        sb.AppendLine("        };");
        sb.AppendLine("    }");
        _factories.Append(sb);
        return name;
    }

    // ---- members ----

    private string NewName(INamedTypeSymbol type, string member)
    {
        var baseName = "__" + Sanitize(type.Name) + "_" + Sanitize(member);
        var n = baseName;
        for (int k = 1; !_names.Add(n); k++) n = baseName + "_" + k;
        return n;
    }

    private static string Sanitize(string s) => new string(s.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());

    private void Wrapper(string name, string body)
    {
        _wrappers.Append("    private static int ").Append(name).AppendLine("(global::KeraLua.Lua L) {");
        // Delegate arguments pass the host to their factory: "(host, L, ...)".
        if (body.Contains("host.") || body.Contains("(host,"))
            _wrappers.AppendLine("        var host = global::Ardent.Lua.LuaHost.Of(L);");
        _wrappers.Append(body);
        _wrappers.AppendLine("    }");
    }

    private string SelfLine(INamedTypeSymbol type, Kind valueKind, string member)
    {
        string f = Lit(member);
        return valueKind switch
        {
            Kind.ValueTable => $"        var self = host.Values.Check{ValueTableName(type)}(L, 1, {f});\n",
            Kind.Struct => $"        var self = host.Values.Read<{T(type)}>(L, 1, 1, {f});\n",
            _ => $"        var self = host.Objects.Self<{T(type)}>(L, {f});\n",
        };
    }

    private sealed class Overload
    {
        public IMethodSymbol Method = null!;
        public List<IParameterSymbol> LuaParams = new();
        public int Min, Max, Results, Offset;
    }

    private void EmitMethodGroup(string c, INamedTypeSymbol type, string name, List<IMethodSymbol> methods, bool isStatic, bool extension, Kind valueSelf)
    {
        var overloads = new List<Overload>();
        string? firstWhy = null;
        foreach (var m in methods)
        {
            var why = Checked(Unsupported(m, extension));
            if (why != null)
            {
                firstWhy ??= why;
                continue;
            }
            var ps = m.Parameters.Take(m.Parameters.Length - Hidden(m)).Skip(extension ? 1 : 0).ToList();
            var o = new Overload { Method = m, Offset = isStatic ? 1 : 2 };
            o.LuaParams = ps.Where(p => p.RefKind != RefKind.Out).ToList();
            o.Max = o.LuaParams.Count;
            o.Min = o.LuaParams.Count(p => !p.HasExplicitDefaultValue);
            o.Results = (m.ReturnsVoid || m.MethodKind == MethodKind.Constructor ? 0 : 1) + ps.Count(p => p.RefKind is RefKind.Out or RefKind.Ref);
            if (m.MethodKind == MethodKind.Constructor) o.Results = 1 + ps.Count(p => p.RefKind is RefKind.Out or RefKind.Ref);
            overloads.Add(o);
            _ref.Method(name, isStatic, m, o.LuaParams, type);
        }
        // A member is reported only when none of its overloads can cross (Append(char*) is not worth a warning).
        if (overloads.Count == 0)
        {
            if (!_quiet && firstWhy != null) _diagnostics.Add(Diagnostic.Create(Diagnostics.Unsupported, _location, type.Name, name, firstWhy));
            return;
        }
        overloads = overloads.OrderBy(o => o.Max).ThenByDescending(o => o.LuaParams.Sum(p => Specificity(p.Type))).ToList();
        string fn = name;
        var impls = new List<string>();
        foreach (var o in overloads)
        {
            var wname = NewName(type, name);
            impls.Add(wname);
            Wrapper(wname, Guarded(OverloadBody(type, o, fn, isStatic, extension, valueSelf), fn, o.LuaParams.Select(p => p.Name), o.Offset));
        }
        string entry;
        int nparams, nresults;
        if (overloads.Count == 1)
        {
            entry = impls[0];
            var o = overloads[0];
            bool fixedShape = o.Min == o.Max;
            nparams = fixedShape ? o.Max + (isStatic ? 0 : 1) : -1;
            nresults = fixedShape ? o.Results : -1;
        }
        else
        {
            entry = NewName(type, name + "_dispatch");
            var body = new StringBuilder();
            body.AppendLine($"        int top = {Bind}.Top(L);");
            for (int k = 0; k < overloads.Count; k++)
            {
                var o = overloads[k];
                var conds = new List<string> { $"top >= {o.Min + o.Offset - 1}", $"top <= {o.Max + o.Offset - 1}" };
                for (int p = 0; p < o.LuaParams.Count; p++)
                {
                    var idx = (p + o.Offset).ToString();
                    var test = Test(o.LuaParams[p].Type, idx);
                    if (test == "true") continue;
                    conds.Add(p < o.Min ? test : $"(top < {idx} || {test})");
                }
                body.Append("        if (").Append(string.Join(" && ", conds)).Append(") return ").Append(impls[k]).AppendLine("(L);");
            }
            // The forms it takes, so that a missing or wrong argument is plain from the message.
            var forms = string.Join(" or ", overloads.Select(o => "(" + string.Join(", ", o.LuaParams.Select(p =>
                Reference.LuaName(p.Name) + ": " + _ref.LuaType(p.Type) + (p.HasExplicitDefaultValue ? "?" : ""))) + ")"));
            body.AppendLine($"        throw {Bind}.NoOverload(L, {Lit(fn)}, {Lit(forms)});");
            Wrapper(entry, body.ToString());
            nparams = -1;
            nresults = -1;
        }
        _register.Append("        ").Append(c).Append(isStatic ? ".Static(" : ".Method(").Append(Lit(name)).Append(", ").Append(entry)
            .Append(", ").Append(nparams).Append(", ").Append(nresults).AppendLine(");");
    }

    // Trailing optional parameters of a type no list binds are left to their defaults: the
    // method is bound without them (ObjectTemplate.Parse without its asset resolver).
    private int Hidden(IMethodSymbol m)
    {
        int n = 0;
        for (int i = m.Parameters.Length - 1; i >= 0; i--)
        {
            var p = m.Parameters[i];
            if (!p.HasExplicitDefaultValue || p.RefKind != RefKind.None || Classify(p.Type) is Kind.Unsupported) break;
            var saved = _pendingEnums.Count;
            bool unbound = Unbound(p.Type) != null;
            _pendingEnums.RemoveRange(saved, _pendingEnums.Count - saved);
            if (!unbound) break;
            n++;
        }
        return n;
    }

    private string? Unsupported(IMethodSymbol m, bool extension)
    {
        if (m.IsGenericMethod) return "generic methods are not bound";
        if (m.ReturnsByRef || m.ReturnsByRefReadonly) return "ref returns are not bound";
        if (!m.ReturnsVoid && Classify(m.ReturnType) == Kind.Unsupported) return "its return type cannot cross into Lua";
        foreach (var p in m.Parameters)
        {
            if (p.IsParams && Classify(p.Type) != Kind.Array) return "params arrays are not bound";
            if (Classify(p.Type) == Kind.Unsupported) return $"parameter '{p.Name}' cannot cross into Lua";
        }
        // A type no list binds would reach the script as an opaque value it cannot use.
        if (!m.ReturnsVoid && m.MethodKind != MethodKind.Constructor && Unbound(m.ReturnType) is { } r) return $"its return type {r} is not bound";
        foreach (var p in m.Parameters.Take(m.Parameters.Length - Hidden(m)).Skip(extension ? 1 : 0))
            if (Unbound(p.Type) is { } u) return $"parameter '{p.Name}' is of {u}, which is not bound";
        return null;
    }

    private string OverloadBody(INamedTypeSymbol type, Overload o, string fn, bool isStatic, bool extension, Kind valueSelf)
    {
        var m = o.Method;
        var sb = new StringBuilder();
        if (!isStatic) sb.Append(SelfLine(type, valueSelf, fn));
        var args = new List<string>();
        var outs = new List<(ITypeSymbol Type, string Name)>();
        int li = 0;
        var ps = m.Parameters.Take(m.Parameters.Length - Hidden(m)).Skip(extension ? 1 : 0).ToList();
        for (int k = 0; k < ps.Count; k++)
        {
            var p = ps[k];
            string v = "a" + k;
            if (p.RefKind == RefKind.Out)
            {
                sb.Append("        ").Append(T(p.Type)).Append(' ').Append(v).AppendLine(";");
                args.Add("out " + v);
                outs.Add((p.Type, v));
                continue;
            }
            string idx = (li + o.Offset).ToString();
            li++;
            string read = Read(p.Type, idx, fn);
            // A parameter the C# side declares as never null refuses nil at once, with Lua's message.
            var expected = p.HasExplicitDefaultValue || p.Type.NullableAnnotation != NullableAnnotation.NotAnnotated || !p.Type.IsReferenceType ? null
                : Classify(p.Type) switch
                {
                    Kind.String or Kind.Bytes => "string",
                    Kind.Delegate => "function",
                    Kind.Array or Kind.List => "table",
                    Kind.Class => p.Type.Name,
                    _ => null,
                };
            if (expected != null)
                sb.Append("        if (").Append(Bind).Append(".IsNone(L, ").Append(idx).Append(")) throw global::Ardent.Lua.LuaArgs.TypeError(L, ")
                  .Append(idx).Append(", ").Append(Lit(fn)).Append(", ").Append(Lit(expected)).AppendLine(");");
            if (p.HasExplicitDefaultValue)
                read = $"{Bind}.IsNone(L, {idx}) ? {DefaultLiteral(p)} : {read}";
            sb.Append("        ").Append(T(p.Type)).Append(' ').Append(v).Append(" = ").Append(read).AppendLine(";");
            if (p.RefKind == RefKind.Ref) { args.Add("ref " + v); outs.Add((p.Type, v)); }
            else args.Add(v);
        }
        string call;
        if (m.MethodKind == MethodKind.Constructor) call = $"new {T(type)}({string.Join(", ", args)})";
        else if (extension) call = $"{T(m.ContainingType)}.{Id(m.Name)}(self{(args.Count > 0 ? ", " : "")}{string.Join(", ", args)})";
        else if (isStatic) call = $"{T(m.ContainingType)}.{Id(m.Name)}({string.Join(", ", args)})";
        else call = $"self.{Id(m.Name)}({string.Join(", ", args)})";
        bool hasResult = m.MethodKind == MethodKind.Constructor || !m.ReturnsVoid;
        if (hasResult)
        {
            sb.Append("        var r = ").Append(call).AppendLine(";");
            sb.Append("        ").AppendLine(m.MethodKind == MethodKind.Constructor ? PushHeld(type, "r") : Push(m.ReturnType, "r"));
        }
        else sb.Append("        ").Append(call).AppendLine(";");
        foreach (var (t, n) in outs)
            sb.Append("        ").AppendLine(Push(t, n));
        sb.Append("        return ").Append(o.Results).AppendLine(";");
        return sb.ToString();
    }

    // An argument the C# side refuses (ArgumentException) reaches the script in Lua's words,
    // "bad argument #2 to 'SetTriangles' (index 1 is outside the 1 vertices)", not .NET's.
    private static string Guarded(string body, string fn, IEnumerable<string> luaParams, int offset) =>
        "        try {\n" + body + "        } catch (global::System.ArgumentException __e) {\n"
        + $"            throw {Bind}.ArgumentError(__e, {Lit(fn)}, {Lit(string.Join(" ", luaParams))}, {offset});\n        }}\n";

    private static string DefaultLiteral(IParameterSymbol p)
    {
        var v = p.ExplicitDefaultValue;
        if (v == null) return $"default({T(p.Type)})";
        if (v is double d && (double.IsInfinity(d) || double.IsNaN(d)))
            return double.IsNaN(d) ? "double.NaN" : d > 0 ? "double.PositiveInfinity" : "double.NegativeInfinity";
        if (v is float f && (float.IsInfinity(f) || float.IsNaN(f)))
            return float.IsNaN(f) ? "float.NaN" : f > 0 ? "float.PositiveInfinity" : "float.NegativeInfinity";
        if (p.Type.TypeKind == TypeKind.Enum) return $"({T(p.Type)})({SymbolDisplay.FormatPrimitive(v, false, false)})";
        return $"({T(p.Type)})({SymbolDisplay.FormatPrimitive(v, true, false)})";
    }

    private void EmitField(string c, INamedTypeSymbol type, string name, ISymbol member, bool ro, bool wo, bool valueType)
    {
        ITypeSymbol t;
        bool isStatic = member.IsStatic;
        bool canGet, canSet;
        if (member is IPropertySymbol p)
        {
            t = p.Type;
            canGet = p.GetMethod is { DeclaredAccessibility: Microsoft.CodeAnalysis.Accessibility.Public };
            canSet = p.SetMethod is { DeclaredAccessibility: Microsoft.CodeAnalysis.Accessibility.Public, IsInitOnly: false };
        }
        else
        {
            var f = (IFieldSymbol)member;
            t = f.Type;
            canGet = true;
            canSet = !f.IsReadOnly && !f.IsConst;
        }
        if (Classify(t) == Kind.Unsupported || Checked(Unbound(t)) is { })
        {
            if (!_quiet) _diagnostics.Add(Diagnostic.Create(Diagnostics.Unsupported, _location, type.Name, name,
                Classify(t) == Kind.Unsupported ? "its type cannot cross into Lua" : $"its type {Unbound(t)} is not bound"));
            return;
        }
        if (!isStatic && valueType)
        {
            // Struct instances cross by value: fields are table fields (vectors) or copies.
            if (Classify(type) == Kind.ValueTable) return;
            canSet = false;
        }
        if (ro && !canGet)
            _diagnostics.Add(Diagnostic.Create(Diagnostics.BadDirection, _location, type.Name, name, "read-only", "it cannot be read"));
        if (wo && !canSet)
            _diagnostics.Add(Diagnostic.Create(Diagnostics.BadDirection, _location, type.Name, name, "write-only", "it cannot be written"));
        if (ro) canSet = false;
        if (wo) canGet = false;
        _ref.Field(name, isStatic, canGet, canSet, t);
        string owner = isStatic ? T(member.ContainingType) : "self";
        if (canGet)
        {
            var g = NewName(type, "get_" + name);
            var body = (isStatic ? "" : SelfLine(type, type.IsValueType ? Classify(type) : Kind.Class, name)) + "        " + PushHeld(t, owner + "." + Id(name)) + "\n        return 1;\n";
            Wrapper(g, body);
            _register.Append("        ").Append(c).Append(isStatic ? ".StaticGetter(" : ".Getter(").Append(Lit(name)).Append(", ").Append(g).AppendLine(");");
        }
        else
            _register.Append("        ").Append(c).Append(isStatic ? ".StaticWriteOnly(" : ".WriteOnly(").Append(Lit(name)).AppendLine(");");
        if (canSet)
        {
            var s = NewName(type, "set_" + name);
            var body = (isStatic ? "" : SelfLine(type, type.IsValueType ? Classify(type) : Kind.Class, name)) + "        " + owner + "." + Id(name) + " = " + Read(t, "2", name) + ";\n        return 0;\n";
            Wrapper(s, Guarded(body, name, new[] { "value" }, 2));
            _register.Append("        ").Append(c).Append(isStatic ? ".StaticSetter(" : ".Setter(").Append(Lit(name)).Append(", ").Append(s).AppendLine(");");
        }
        else
            _register.Append("        ").Append(c).Append(isStatic ? ".StaticReadOnly(" : ".ReadOnly(").Append(Lit(name)).AppendLine(");");
    }

    private void EmitIndexer(string c, INamedTypeSymbol type, IPropertySymbol p)
    {
        if (p.Parameters.Length != 1 || Classify(p.Type) == Kind.Unsupported || Classify(p.Parameters[0].Type) == Kind.Unsupported
            || Unbound(p.Type) != null || Unbound(p.Parameters[0].Type) != null)
        {
            if (!_quiet) _diagnostics.Add(Diagnostic.Create(Diagnostics.Unsupported, _location, type.Name, "this[]", "only indexers with one key that cross into Lua are bound"));
            return;
        }
        var key = p.Parameters[0].Type;
        string get = "null", set = "null";
        if (p.GetMethod is { DeclaredAccessibility: Microsoft.CodeAnalysis.Accessibility.Public })
        {
            get = NewName(type, "get_Item");
            Wrapper(get, SelfLine(type, Kind.Class, "[]") + $"        var k = {Read(key, "2", "[]")};\n        {Push(p.Type, "self[k]")}\n        return 1;\n");
        }
        if (p.SetMethod is { DeclaredAccessibility: Microsoft.CodeAnalysis.Accessibility.Public } && !type.IsValueType)
        {
            set = NewName(type, "set_Item");
            Wrapper(set, SelfLine(type, Kind.Class, "[]=") + $"        var k = {Read(key, "2", "[]=")};\n        self[k] = {Read(p.Type, "3", "[]=")};\n        return 0;\n");
        }
        _ref.Indexer(key, p.Type, set != "null");
        _register.Append("        ").Append(c).Append(".Indexer(").Append(get).Append(", ").Append(set)
            .Append(key.SpecialType == SpecialType.System_String ? ", true" : "").AppendLine(");");
    }

    private static string Lit(string s) => SymbolDisplay.FormatLiteral(s, true);

    private static string Id(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;
}

using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Ardent.Lua.Generator;

/// <summary>
/// The script writer's view of a binding list, collected while the wrappers are emitted (so it
/// shows exactly what was bound): one Markdown page per class and one annotation file for the
/// Lua language server.
/// </summary>
internal sealed class Reference
{
    private sealed class Member
    {
        public string Name = "";
        public bool IsStatic, IsMethod;
        public string Direction = "";
        public string Type = "";
        public List<(List<(string Name, string Type)> Params, List<string> Results)> Overloads = new();
    }

    private sealed class ClassDoc
    {
        public string LuaName = "", FullName = "", Kind = "", Base = "";
        public List<Member> Members = new();
        public List<(string Name, long Value)> Values = new();
    }

    private readonly List<ClassDoc> _classes = new();
    private readonly Dictionary<ITypeSymbol, string> _luaNames = new(SymbolEqualityComparer.Default);
    private ClassDoc? _current;

    public void Name(ITypeSymbol t, string luaName) => _luaNames[t] = luaName;

    public void BeginClass(INamedTypeSymbol type, string luaName)
    {
        // Lines of several lists for one type (engine, then client) read as one page per list.
        _current = _classes.FirstOrDefault(c => c.LuaName == luaName);
        if (_current != null)
            return;
        string kind = type.TypeKind == TypeKind.Enum ? "enumeration" : type.IsStatic ? "static class"
            : type.IsValueType ? "value" : "class";
        string baseName = "";
        for (var b = type.BaseType; b != null; b = b.BaseType)
            if (_luaNames.TryGetValue(b, out var n)) { baseName = n; break; }
        _current = new ClassDoc { LuaName = luaName, FullName = type.ToDisplayString(), Kind = kind, Base = baseName };
        _classes.Add(_current);
    }

    public void Value(string name, long value) => _current?.Values.Add((name, value));

    public void Field(string name, bool isStatic, bool canGet, bool canSet, ITypeSymbol type)
    {
        if (_current == null) return;
        _current.Members.RemoveAll(m => m.Name == name && !m.IsMethod);
        _current.Members.Add(new Member
        {
            Name = name, IsStatic = isStatic, Type = LuaType(type),
            Direction = canGet && canSet ? "read/write" : canGet ? "read-only" : "write-only",
        });
    }

    public void Method(string name, bool isStatic, IMethodSymbol m, IEnumerable<IParameterSymbol> luaParams, INamedTypeSymbol owner)
    {
        if (_current == null) return;
        var member = _current.Members.FirstOrDefault(x => x.IsMethod && x.Name == name && x.IsStatic == isStatic);
        if (member == null)
        {
            member = new Member { Name = name, IsStatic = isStatic, IsMethod = true };
            _current.Members.Add(member);
        }
        var ps = luaParams.Select(p => (p.Name, LuaType(p.Type) + (p.HasExplicitDefaultValue ? "?" : ""))).ToList();
        var results = new List<string>();
        if (m.MethodKind == MethodKind.Constructor) results.Add(LuaType(owner));
        else if (!m.ReturnsVoid) results.Add(LuaType(m.ReturnType));
        results.AddRange(m.Parameters.Where(p => p.RefKind is RefKind.Out or RefKind.Ref).Select(p => LuaType(p.Type)));
        var sig = string.Join(",", ps.Select(p => p.Item2)) + "->" + string.Join(",", results);
        if (!member.Overloads.Any(o => string.Join(",", o.Params.Select(p => p.Type)) + "->" + string.Join(",", o.Results) == sig))
            member.Overloads.Add((ps, results));
    }

    public void Indexer(ITypeSymbol key, ITypeSymbol value, bool canSet)
    {
        if (_current == null) return;
        _current.Members.Add(new Member { Name = "[" + LuaType(key) + "]", Type = LuaType(value), Direction = canSet ? "read/write" : "read-only" });
    }

    internal string LuaType(ITypeSymbol t)
    {
        switch (Emitter.Classify(t))
        {
            case Kind.Bool: return "boolean";
            case Kind.Int: return "integer";
            case Kind.Float: return "number";
            case Kind.String: case Kind.Bytes: return "string";
            case Kind.Object: return "any";
            case Kind.Nullable: return LuaType(((INamedTypeSymbol)t).TypeArguments[0]) + "|nil";
            case Kind.Array: return LuaType(((IArrayTypeSymbol)t).ElementType) + "[]";
            case Kind.List: return LuaType(Emitter.ListElement(t)!) + "[]";
            case Kind.Delegate:
                var invoke = ((INamedTypeSymbol)t).DelegateInvokeMethod!;
                var ps = string.Join(", ", invoke.Parameters.Select(p => LuaName(p.Name) + ": " + LuaType(p.Type)));
                return "fun(" + ps + ")" + (invoke.ReturnsVoid ? "" : ": " + LuaType(invoke.ReturnType));
            default:
                if (t.ToDisplayString() == "Ardent.Lua.LuaFunctionRef") return "function";
                if (t.ToDisplayString() == "Ardent.Lua.LuaTableRef") return "table";
                return _luaNames.TryGetValue(t.WithNullableAnnotation(NullableAnnotation.NotAnnotated), out var n) ? n
                    : _luaNames.TryGetValue(t, out n) ? n : t.Name;
        }
    }

    private static string LuaName(string n) => n is "end" or "function" or "local" or "repeat" or "until" or "then" or "elseif" or "in" or "nil" or "not" or "and" or "or" or "goto" ? n + "_" : n;

    private static string Esc(string s) => s.Replace("|", "\\|");

    /// <summary>The pages, by file name: one per class and an index.</summary>
    public List<KeyValuePair<string, string>> Pages(string listName)
    {
        var pages = new List<KeyValuePair<string, string>>();
        var index = new StringBuilder();
        index.Append("# ").Append(listName).Append("\n\nGenerated from the binding list `").Append(listName)
            .Append("`; do not edit. One page per class.\n\n| Class | Kind | C# type |\n|---|---|---|\n");
        foreach (var c in _classes.OrderBy(c => c.LuaName, System.StringComparer.Ordinal))
        {
            index.Append("| [").Append(c.LuaName).Append("](").Append(c.LuaName).Append(".md) | ").Append(c.Kind).Append(" | `").Append(c.FullName).Append("` |\n");
            pages.Add(new KeyValuePair<string, string>(c.LuaName + ".md", Page(c)));
        }
        pages.Insert(0, new KeyValuePair<string, string>("README.md", index.ToString()));
        return pages;
    }

    private static string Page(ClassDoc c)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(c.LuaName).Append("\n\n").Append(c.Kind).Append(" `").Append(c.FullName).Append('`');
        if (c.Base.Length > 0) sb.Append(", members of [").Append(c.Base).Append("](").Append(c.Base).Append(".md) included");
        sb.Append(".\n");
        if (c.Values.Count > 0)
        {
            sb.Append("\nValues, by name (`").Append(c.LuaName).Append(".Name`) or by number:\n\n| Name | Value |\n|---|---|\n");
            foreach (var (n, v) in c.Values) sb.Append("| ").Append(n).Append(" | ").Append(v).Append(" |\n");
        }
        var fields = c.Members.Where(m => !m.IsMethod).OrderBy(m => m.IsStatic ? 0 : 1).ThenBy(m => m.Name, System.StringComparer.Ordinal).ToList();
        if (fields.Count > 0)
        {
            sb.Append("\n## Fields and properties\n\n| Name | Type | Direction | On |\n|---|---|---|---|\n");
            foreach (var m in fields)
                sb.Append("| ").Append(Esc(m.Name)).Append(" | `").Append(Esc(m.Type)).Append("` | ").Append(m.Direction).Append(" | ")
                    .Append(m.IsStatic ? "class" : "object").Append(" |\n");
        }
        var methods = c.Members.Where(m => m.IsMethod).OrderBy(m => m.IsStatic ? 0 : 1).ThenBy(m => m.Name, System.StringComparer.Ordinal).ToList();
        if (methods.Count > 0)
        {
            sb.Append("\n## Methods\n\n");
            foreach (var m in methods)
                foreach (var (ps, results) in m.Overloads)
                {
                    sb.Append("- `").Append(c.LuaName).Append(m.IsStatic ? "." : ":").Append(m.Name).Append('(')
                        .Append(string.Join(", ", ps.Select(p => p.Name + ": " + p.Type))).Append(')');
                    if (results.Count > 0) sb.Append(" -> ").Append(string.Join(", ", results));
                    sb.Append("`\n");
                }
        }
        return sb.ToString();
    }

    /// <summary>The annotation file (<c>---@meta</c>) for the Lua language server.</summary>
    public string Annotations(string listName)
    {
        var sb = new StringBuilder();
        sb.Append("---@meta\n-- Generated from the binding list ").Append(listName).Append("; do not edit.\n");
        foreach (var c in _classes.OrderBy(c => c.LuaName, System.StringComparer.Ordinal))
        {
            sb.Append("\n---@class ").Append(c.LuaName);
            if (c.Base.Length > 0) sb.Append(" : ").Append(c.Base);
            sb.Append('\n');
            foreach (var (n, _) in c.Values) sb.Append("---@field ").Append(n).Append(" integer\n");
            foreach (var m in c.Members.Where(m => !m.IsMethod && !m.Name.StartsWith("[")).OrderBy(m => m.Name, System.StringComparer.Ordinal))
                sb.Append("---@field ").Append(m.Name).Append(' ').Append(m.Type).Append(m.Direction == "read/write" ? "" : " " + m.Direction).Append('\n');
            sb.Append(c.LuaName).Append(" = {}\n");
            foreach (var m in c.Members.Where(m => m.IsMethod).OrderBy(m => m.Name, System.StringComparer.Ordinal))
            {
                var (ps, results) = m.Overloads[0];
                sb.Append('\n');
                foreach (var o in m.Overloads.Skip(1))
                    sb.Append("---@overload fun(").Append(m.IsStatic ? "" : "self: " + c.LuaName + (o.Params.Count > 0 ? ", " : ""))
                        .Append(string.Join(", ", o.Params.Select(p => LuaName(p.Name) + ": " + p.Type))).Append(')')
                        .Append(o.Results.Count > 0 ? ": " + string.Join(", ", o.Results) : "").Append('\n');
                foreach (var p in ps) sb.Append("---@param ").Append(LuaName(p.Name)).Append(' ').Append(p.Type).Append('\n');
                foreach (var r in results) sb.Append("---@return ").Append(r).Append('\n');
                sb.Append("function ").Append(c.LuaName).Append(m.IsStatic ? "." : ":").Append(m.Name).Append('(')
                    .Append(string.Join(", ", ps.Select(p => LuaName(p.Name)))).Append(") end\n");
            }
        }
        return sb.ToString();
    }
}

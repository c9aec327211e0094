using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;

namespace Ardent.Lua.Generator;

/// <summary>
/// The script writer's view of a binding list, collected while the wrappers are emitted (so it
/// shows exactly what was bound) and joined with the list's descriptions: one Markdown page per
/// class, an annotation file for the Lua language server and the globals for luacheck. Types are
/// written in Lua's terms only.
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
        public string LuaName = "", Kind = "", Base = "";
        public bool IsValueTable;
        public List<Member> Members = new();
        public List<(string Name, long Value)> Values = new();
    }

    private readonly List<ClassDoc> _classes = new();
    private readonly Dictionary<ITypeSymbol, string> _luaNames = new(SymbolEqualityComparer.Default);
    private ClassDoc? _current;
    private Descriptions _notes = new();

    // Classes of other lists, by Lua name: the list whose pages describe them.
    private readonly Dictionary<string, string> _otherList = new();

    public void Name(ITypeSymbol t, string luaName, string? otherList = null)
    {
        _luaNames[t] = luaName;
        if (otherList != null) _otherList[luaName] = otherList;
        else _otherList.Remove(luaName);
    }

    private string PageOf(string luaName) => _otherList.TryGetValue(luaName, out var list) ? "../" + list + "/" + luaName + ".md" : luaName + ".md";

    public bool IsNamed(ITypeSymbol t) => _luaNames.ContainsKey(t.WithNullableAnnotation(NullableAnnotation.NotAnnotated)) || _luaNames.ContainsKey(t);

    public void Describe(Descriptions notes) => _notes = notes;

    public void BeginClass(INamedTypeSymbol type, string luaName)
    {
        // Lines of several lists for one type (engine, then client) read as one page per list.
        _current = _classes.FirstOrDefault(c => c.LuaName == luaName);
        if (_current != null)
            return;
        string kind = type.TypeKind == TypeKind.Enum ? "enumeration" : type.IsStatic ? "static class"
            : Emitter.ValueTableName(type) != null ? "value (a Lua table)" : type.IsValueType ? "value (copied when read)" : "class";
        string baseName = "";
        for (var b = type.BaseType; b != null; b = b.BaseType)
            if (_luaNames.TryGetValue(b, out var n)) { baseName = n; break; }
        _current = new ClassDoc { LuaName = luaName, Kind = kind, Base = baseName, IsValueTable = Emitter.ValueTableName(type) != null };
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
        var ps = luaParams.Select(p => (LuaName(p.Name), LuaType(p.Type) + (p.HasExplicitDefaultValue && p.Type.TypeKind != TypeKind.Delegate ? "?" : ""))).ToList();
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

    /// <summary>A type as the language server writes it: number, integer, string, T[], fun(a: T): R, a bound class.</summary>
    internal string LuaType(ITypeSymbol t)
    {
        // A reference the C# side may leave null arrives as nil.
        if (t.IsReferenceType && t.NullableAnnotation == NullableAnnotation.Annotated && Emitter.Classify(t) is Kind.Class or Kind.String or Kind.Bytes or Kind.Array or Kind.List or Kind.Delegate)
            return LuaType(t.WithNullableAnnotation(NullableAnnotation.NotAnnotated)) + "|nil";
        switch (Emitter.Classify(t))
        {
            case Kind.Bool: return "boolean";
            case Kind.Int: return "integer";
            case Kind.Float: return "number";
            case Kind.String: case Kind.Bytes: return "string";
            case Kind.Object: return "any";
            case Kind.Nullable: return LuaType(((INamedTypeSymbol)t).TypeArguments[0]) + "|nil";
            case Kind.Array: return Element(LuaType(((IArrayTypeSymbol)t).ElementType)) + "[]";
            case Kind.List: return Element(LuaType(Emitter.ListElement(t)!)) + "[]";
            case Kind.Delegate:
                var invoke = ((INamedTypeSymbol)t).DelegateInvokeMethod!;
                var ps = string.Join(", ", invoke.Parameters.Select(p => LuaName(p.Name) + ": " + LuaType(p.Type)));
                return "fun(" + ps + ")" + (invoke.ReturnsVoid ? "" : ": " + LuaType(invoke.ReturnType));
            default:
                switch (t.ToDisplayString())
                {
                    case "Ardent.Lua.LuaFunctionRef": return "function";
                    case "Ardent.Lua.LuaTableRef": return "table";
                    case "System.Type": return "table|string";
                }
                var plain = t.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
                for (ITypeSymbol? b = plain; b != null; b = b.BaseType)
                    if (_luaNames.TryGetValue(b, out var n))
                        return n;
                return "any";
        }
    }

    private static string Element(string t) => t.Contains("|") || t.StartsWith("fun(") ? "(" + t + ")" : t;

    internal static string LuaName(string n) => n is "end" or "function" or "local" or "repeat" or "until" or "then" or "elseif" or "in" or "nil" or "not" or "and" or "or" or "goto" or "do" or "for" or "if" or "else" or "while" or "break" or "return" or "true" or "false" ? n + "_" : n;

    // The Markdown form of an annotation type: "table of T", "function(a: T) -> R", "T or nil".
    private static string Md(string t)
    {
        t = Regex.Replace(t, @"\(([^()]*)\)\[\]", "table of ($1)");
        t = Regex.Replace(t, @"([A-Za-z_][\w]*)\[\]", "table of $1");
        t = t.Replace("fun(", "function(").Replace("table|string", "class table or name");
        t = Regex.Replace(t, @"\): ", ") -> ");
        t = t.Replace("|nil", " or nil");
        return t;
    }

    private static string Esc(string s) => s.Replace("|", "\\|");

    private Descriptions.ClassNote? Note(ClassDoc c) => _notes.Classes.TryGetValue(c.LuaName, out var n) ? n : null;

    private string? Text(ClassDoc c, string member)
    {
        var note = Note(c);
        if (note == null || !note.Members.TryGetValue(member, out var t))
            return null;
        note.Seen.Add(member);
        return t;
    }

    /// <summary>Classes and members with no description, and descriptions of nothing bound.</summary>
    public List<string> Undescribed()
    {
        var missing = new List<string>(_notes.Problems);
        foreach (var c in _classes)
        {
            var note = Note(c);
            if (note == null || note.Summary.Length == 0) { missing.Add(c.LuaName); continue; }
            foreach (var m in c.Members)
                if (Text(c, m.Name) == null) missing.Add(c.LuaName + "." + m.Name);
            foreach (var stale in note.Members.Keys.Where(k => !note.Seen.Contains(k)))
                missing.Add(c.LuaName + "." + stale + " (described, not bound)");
        }
        foreach (var name in _notes.Classes.Keys.Where(k => _classes.All(c => c.LuaName != k)))
            missing.Add(name + " (described, not bound)");
        return missing;
    }

    /// <summary>The examples of the reference, by where they stand (a family or a class), for the test run.</summary>
    public List<KeyValuePair<string, string>> Examples()
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var (name, ex) in _notes.Families)
            if (ex.Count > 0) list.Add(new KeyValuePair<string, string>("family " + name, string.Join("\n", ex) + "\n"));
        foreach (var c in _classes.OrderBy(c => c.LuaName, System.StringComparer.Ordinal))
            if (Note(c) is { Example.Count: > 0 } n)
                list.Add(new KeyValuePair<string, string>(c.LuaName, string.Join("\n", n.Example) + "\n"));
        return list;
    }

    /// <summary>The pages, by file name: one per class and an index by family.</summary>
    public List<KeyValuePair<string, string>> Pages(string listName)
    {
        var pages = new List<KeyValuePair<string, string>>();
        var index = new StringBuilder();
        index.Append("# ").Append(listName).Append("\n\nGenerated from the binding list `").Append(listName)
            .Append("` and its descriptions; do not edit. One page per class.\n");
        var sorted = _classes.OrderBy(c => c.LuaName, System.StringComparer.Ordinal).ToList();
        var families = _notes.Families.Select(f => f.Name).ToList();
        if (sorted.Any(c => Note(c)?.Family is not { Length: > 0 } f || !families.Contains(f)))
            families.Add("");
        foreach (var family in families)
        {
            var members = sorted.Where(c => (Note(c)?.Family ?? "") == family || (family == "" && Note(c)?.Family is { } f && !families.Contains(f))).ToList();
            if (members.Count == 0) continue;
            index.Append("\n## ").Append(family.Length > 0 ? family : "Other").Append("\n\n");
            var ex = _notes.Families.FirstOrDefault(f => f.Name == family).Example;
            if (ex is { Count: > 0 })
                index.Append("```lua\n").Append(string.Join("\n", ex)).Append("\n```\n\n");
            index.Append("| Class | Kind | What it is |\n|---|---|---|\n");
            foreach (var c in members)
                index.Append("| [").Append(c.LuaName).Append("](").Append(c.LuaName).Append(".md) | ").Append(c.Kind).Append(" | ")
                    .Append(Esc(Note(c)?.Summary ?? "")).Append(" |\n");
        }
        foreach (var c in sorted)
            pages.Add(new KeyValuePair<string, string>(c.LuaName + ".md", Page(c)));
        pages.Insert(0, new KeyValuePair<string, string>("README.md", index.ToString()));
        return pages;
    }

    private string Page(ClassDoc c)
    {
        var note = Note(c);
        var sb = new StringBuilder();
        sb.Append("# ").Append(c.LuaName).Append("\n\n");
        if (note is { Summary.Length: > 0 }) sb.Append(note.Summary).Append("\n\n");
        sb.Append("Kind: ").Append(c.Kind);
        if (c.Base.Length > 0) sb.Append("; based on [").Append(c.Base).Append("](").Append(PageOf(c.Base)).Append("), whose members it has too");
        if (note is { Family.Length: > 0 }) sb.Append(". Family: ").Append(note.Family);
        sb.Append(".\n");
        if (note is { Example.Count: > 0 })
            sb.Append("\n```lua\n").Append(string.Join("\n", note.Example)).Append("\n```\n");
        if (c.Values.Count > 0)
        {
            sb.Append("\nValues, by name (`").Append(c.LuaName).Append('.').Append(c.Values[0].Name)
                .Append("`, the table cannot be changed), by their name as a string, or by number; another number is an error:\n\n| Name | Value |\n|---|---|\n");
            foreach (var (n, v) in c.Values) sb.Append("| ").Append(n).Append(" | ").Append(v).Append(" |\n");
        }
        var extras = note?.Extras ?? new List<Descriptions.Extra>();
        var statics = c.Members.Where(m => m.IsStatic).ToList();
        var instance = c.Members.Where(m => !m.IsStatic).ToList();
        if (statics.Count > 0 || extras.Any(e => e.Kind == "static"))
        {
            sb.Append("\n## On the class table `").Append(c.LuaName).Append("`\n\n");
            Section(sb, c, statics, extras.Where(e => e.Kind == "static").ToList(), ".");
        }
        if (instance.Count > 0 || extras.Any(e => e.Kind is "field" or "method" or "operator"))
        {
            sb.Append(c.IsValueTable ? "\n## On a value\n\n" : "\n## On an object\n\n");
            Section(sb, c, instance, extras.Where(e => e.Kind is "field" or "method" or "operator").ToList(), ":");
        }
        return sb.ToString();
    }

    private void Section(StringBuilder sb, ClassDoc c, List<Member> members, List<Descriptions.Extra> extras, string call)
    {
        var fields = members.Where(m => !m.IsMethod).OrderBy(m => m.Name, System.StringComparer.Ordinal).ToList();
        var fieldExtras = extras.Where(e => e.Kind == "field" || (e.Kind == "static" && !e.Signature.Contains("("))).ToList();
        if (fields.Count > 0 || fieldExtras.Count > 0)
        {
            sb.Append("| Field | Type | Access | Description |\n|---|---|---|---|\n");
            foreach (var e in fieldExtras)
                sb.Append("| ").Append(e.Name).Append(" | `").Append(Esc(Md(FieldType(e)))).Append("` | ")
                    .Append(e.Kind == "static" ? "read-only" : "read/write").Append(" | ").Append(Esc(e.Text)).Append(" |\n");
            foreach (var m in fields)
                sb.Append("| ").Append(Esc(m.Name)).Append(" | `").Append(Esc(Md(m.Type))).Append("` | ").Append(m.Direction).Append(" | ")
                    .Append(Esc(Text(c, m.Name) ?? "")).Append(" |\n");
            sb.Append('\n');
        }
        var methods = members.Where(m => m.IsMethod).OrderBy(m => m.Name, System.StringComparer.Ordinal).ToList();
        foreach (var e in extras.Where(e => e.Kind is "method" or "operator" || (e.Kind == "static" && e.Signature.Contains("("))))
        {
            var sig = e.Kind == "operator" ? "operator " + Md(e.Signature) : c.LuaName + (e.Kind == "method" ? ":" : ".") + Md(e.Signature);
            sb.Append("- `").Append(sig).Append("`<br>").Append(e.Text).Append('\n');
        }
        foreach (var m in methods)
        {
            sb.Append("- ");
            bool first = true;
            foreach (var (ps, results) in m.Overloads)
            {
                if (!first) sb.Append("<br>");
                first = false;
                sb.Append('`').Append(c.LuaName).Append(call).Append(m.Name).Append('(')
                    .Append(string.Join(", ", ps.Select(p => p.Name + ": " + Md(p.Type)))).Append(')');
                if (results.Count > 0) sb.Append(" -> ").Append(string.Join(", ", results.Select(Md)));
                sb.Append('`');
            }
            sb.Append("<br>").Append(Text(c, m.Name) ?? "").Append('\n');
        }
        if (methods.Count > 0 || extras.Count > fieldExtras.Count) sb.Append('\n');
    }

    private static string FieldType(Descriptions.Extra e)
    {
        int colon = e.Signature.IndexOf(':');
        return colon < 0 ? "any" : e.Signature.Substring(colon + 1).Trim();
    }

    // "New(x: number?, y: number?) -> Vector3" as parameters and results.
    private static (List<(string Name, string Type)> Params, List<string> Results) ParseSignature(string sig)
    {
        int open = sig.IndexOf('('), close = sig.LastIndexOf(')');
        var ps = new List<(string, string)>();
        if (open >= 0 && close > open)
            foreach (var p in SplitTop(sig.Substring(open + 1, close - open - 1)))
            {
                int colon = p.IndexOf(':');
                ps.Add(colon < 0 ? (p.Trim(), "any") : (p.Substring(0, colon).Trim(), p.Substring(colon + 1).Trim()));
            }
        var results = new List<string>();
        int arrow = sig.IndexOf("->", close < 0 ? 0 : close, System.StringComparison.Ordinal);
        if (arrow >= 0) results.AddRange(SplitTop(sig.Substring(arrow + 2)).Select(r => r.Trim()));
        return (ps, results);
    }

    private static IEnumerable<string> SplitTop(string s)
    {
        int depth = 0, start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '(') depth++;
            else if (s[i] == ')') depth--;
            else if (s[i] == ',' && depth == 0) { if (s.Substring(start, i - start).Trim().Length > 0) yield return s.Substring(start, i - start); start = i + 1; }
        }
        if (s.Substring(start).Trim().Length > 0) yield return s.Substring(start);
    }

    private static string Line(string s) => s.Replace("\n", " ");

    private static string Fun(List<(string Name, string Type)> ps, List<string> results, string? self) =>
        "fun(" + string.Join(", ", (self != null ? new[] { "self: " + self } : new string[0]).Concat(ps.Select(p => p.Name + ": " + p.Type))) + ")"
        + (results.Count > 0 ? ": " + string.Join(", ", results) : "");

    /// <summary>
    /// The annotation file (<c>---@meta</c>) for the Lua language server: per class, the type of
    /// its objects (fields, methods as functions taking self) and the type of its class table
    /// (<c>Name.Static</c>, the static members); enumerations as <c>---@enum</c>.
    /// </summary>
    public string Annotations(string listName)
    {
        var sb = new StringBuilder();
        sb.Append("---@meta\n-- Generated from the binding list ").Append(listName).Append(" and its descriptions; do not edit.\n");
        foreach (var c in _classes.OrderBy(c => c.LuaName, System.StringComparer.Ordinal))
        {
            var note = Note(c);
            var extras = note?.Extras ?? new List<Descriptions.Extra>();
            sb.Append('\n');
            if (note is { Summary.Length: > 0 }) sb.Append("--- ").Append(Line(note.Summary)).Append('\n');
            if (c.Values.Count > 0 && c.Members.Count == 0)
            {
                sb.Append("---@enum ").Append(c.LuaName).Append('\n').Append(c.LuaName).Append(" = {\n");
                foreach (var (n, v) in c.Values) sb.Append("  ").Append(n).Append(" = ").Append(v).Append(",\n");
                sb.Append("}\n");
                continue;
            }
            // The objects.
            sb.Append("---@class ").Append(c.LuaName);
            if (c.Base.Length > 0) sb.Append(" : ").Append(c.Base);
            sb.Append('\n');
            foreach (var e in extras.Where(e => e.Kind == "field"))
                sb.Append("---@field ").Append(e.Name).Append(' ').Append(FieldType(e)).Append(' ').Append(Line(e.Text)).Append('\n');
            foreach (var e in extras.Where(e => e.Kind == "operator"))
            {
                var (ps, results) = e.Signature.Contains("(") ? ParseSignature(e.Signature.Replace("): ", ") -> "))
                    : (new List<(string Name, string Type)>(), new List<string> { FieldType(e) });
                if (e.Name is "eq" or "tostring" or "lt" or "le") continue;
                sb.Append("---@operator ").Append(e.Name).Append(ps.Count > 0 ? "(" + ps[0].Name + ")" : "").Append(results.Count > 0 ? ": " + results[0] : "").Append('\n');
            }
            foreach (var m in c.Members.Where(m => !m.IsStatic && !m.IsMethod && !m.Name.StartsWith("[")).OrderBy(m => m.Name, System.StringComparer.Ordinal))
                sb.Append("---@field ").Append(m.Name).Append(' ').Append(m.Type).Append(' ').Append(Direction(m)).Append(Line(Text(c, m.Name) ?? "")).Append('\n');
            foreach (var m in c.Members.Where(m => !m.IsStatic && m.Name.StartsWith("[")))
                sb.Append("---@field ").Append(m.Name).Append(' ').Append(m.Type).Append('\n');
            foreach (var e in extras.Where(e => e.Kind == "method"))
            {
                var (ps, results) = ParseSignature(e.Signature);
                sb.Append("---@field ").Append(e.Name).Append(' ').Append(Fun(ps, results, c.LuaName)).Append(' ').Append(Line(e.Text)).Append('\n');
            }
            foreach (var m in c.Members.Where(m => !m.IsStatic && m.IsMethod).OrderBy(m => m.Name, System.StringComparer.Ordinal))
                sb.Append("---@field ").Append(m.Name).Append(' ')
                    .Append(string.Join("|", m.Overloads.Select(o => Fun(o.Params, o.Results, c.LuaName))))
                    .Append(' ').Append(Line(Text(c, m.Name) ?? "")).Append('\n');
            // The class table.
            sb.Append("\n---@class ").Append(c.LuaName).Append(".Static\n");
            foreach (var (n, _) in c.Values) sb.Append("---@field ").Append(n).Append(" integer\n");
            foreach (var e in extras.Where(e => e.Kind == "static" && !e.Signature.Contains("(")))
                sb.Append("---@field ").Append(e.Name).Append(' ').Append(FieldType(e)).Append(" read-only ").Append(Line(e.Text)).Append('\n');
            foreach (var m in c.Members.Where(m => m.IsStatic && !m.IsMethod).OrderBy(m => m.Name, System.StringComparer.Ordinal))
                sb.Append("---@field ").Append(m.Name).Append(' ').Append(m.Type).Append(' ').Append(Direction(m)).Append(Line(Text(c, m.Name) ?? "")).Append('\n');
            sb.Append(c.LuaName).Append(" = {}\n");
            foreach (var e in extras.Where(e => e.Kind == "static" && e.Signature.Contains("(")))
            {
                var (ps, results) = ParseSignature(e.Signature);
                Function(sb, c.LuaName, e.Name, Line(e.Text), new List<(List<(string, string)>, List<string>)> { (ps, results) });
            }
            foreach (var m in c.Members.Where(m => m.IsStatic && m.IsMethod).OrderBy(m => m.Name, System.StringComparer.Ordinal))
                Function(sb, c.LuaName, m.Name, Line(Text(c, m.Name) ?? ""), m.Overloads);
        }
        return sb.ToString();
    }

    private static string Direction(Member m) => m.Direction == "read/write" ? "" : "(" + m.Direction + ") ";

    private static void Function(StringBuilder sb, string cls, string name, string text, List<(List<(string Name, string Type)> Params, List<string> Results)> overloads)
    {
        var (ps, results) = overloads[0];
        sb.Append('\n');
        if (text.Length > 0) sb.Append("--- ").Append(text).Append('\n');
        foreach (var o in overloads.Skip(1))
            sb.Append("---@overload ").Append(Fun(o.Params, o.Results, null)).Append('\n');
        foreach (var p in ps) sb.Append("---@param ").Append(p.Name).Append(' ').Append(p.Type).Append('\n');
        foreach (var r in results) sb.Append("---@return ").Append(r).Append('\n');
        sb.Append("function ").Append(cls).Append('.').Append(name).Append('(')
            .Append(string.Join(", ", ps.Select(p => p.Name))).Append(") end\n");
    }

    /// <summary>
    /// The globals of this list for luacheck (a Lua table: name = { fields = ... }): class tables
    /// with their static members, so that a misspelt static member is found before the script runs.
    /// </summary>
    public string Luacheck()
    {
        var sb = new StringBuilder();
        sb.Append("return {\n");
        foreach (var c in _classes.OrderBy(c => c.LuaName, System.StringComparer.Ordinal))
        {
            var names = new SortedSet<string>(System.StringComparer.Ordinal);
            var writable = new SortedSet<string>(System.StringComparer.Ordinal);
            var objects = new SortedSet<string>(System.StringComparer.Ordinal);
            foreach (var (n, _) in c.Values) names.Add(n);
            foreach (var m in c.Members.Where(m => m.IsStatic))
            {
                names.Add(m.Name);
                if (!m.IsMethod && m.Direction != "read-only") writable.Add(m.Name);
                if (!m.IsMethod) objects.Add(m.Name);
            }
            foreach (var e in Note(c)?.Extras ?? new List<Descriptions.Extra>())
                if (e.Kind == "static") { names.Add(e.Name); if (!e.Signature.Contains("(")) objects.Add(e.Name); }
            sb.Append("  ").Append(c.LuaName).Append(" = { fields = {");
            // A static property's value is an object or a value whose own members are not checked here.
            foreach (var n in names)
                sb.Append(' ').Append(n).Append(" = {").Append(writable.Contains(n) ? " read_only = false," : "")
                    .Append(objects.Contains(n) ? " other_fields = true," : "").Append(writable.Contains(n) || objects.Contains(n) ? " }," : "},");
            sb.Append(" } },\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }
}

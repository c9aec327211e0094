using System.Reflection;
using System.Reflection.Emit;

namespace Ardent.App.Tests;

/// <summary>
/// Dependencies point one way. The tables say which project may not reference which, and which
/// client namespace may not use which; the check reads the built assemblies (their references, and
/// every type's signatures and method bodies), so a forbidden use fails here whatever its spelling.
/// </summary>
public class ArchitectureTests
{
    private const string Raylib = "Raylib-cs", Sdl = "SDL3-CS", KeraLua = "KeraLua";
    private static readonly string[] Tools = ["Ardent.Pack", "Ardent.GameServer", "Ardent.DevServices"];
    private static readonly string[] Apps = ["Ardent.App", "Ardent.App.Dev"];

    // project -> the projects and libraries it may not reference
    public static readonly TheoryData<string, string[]> ForbiddenProjects = new()
    {
        { "Ardent.Engine", ["Ardent.Engine.Raylib", "Ardent.Lua", "Ardent.Lua.Modules", "Ardent.Client", .. Apps, .. Tools, Raylib, Sdl, KeraLua] },
        { "Ardent.Engine.Raylib", ["Ardent.Lua", "Ardent.Lua.Modules", "Ardent.Client", .. Apps, .. Tools] },
        { "Ardent.Lua", ["Ardent.Lua.Modules", "Ardent.Client", "Ardent.Engine.Raylib", .. Apps, .. Tools, Raylib, Sdl] },
        { "Ardent.Lua.Modules", ["Ardent.Client", "Ardent.Engine.Raylib", .. Apps, .. Tools, Raylib, Sdl] },
        { "Ardent.Client", ["Ardent.Engine.Raylib", .. Apps, .. Tools, Raylib, Sdl] },
        // The development environment is the only way from the app to the tools.
        { "Ardent.App", Tools },
        { "Ardent.App.Dev", ["Ardent.App", "Ardent.Engine.Raylib", Raylib, Sdl] },
        { "Ardent.Pack", ["Ardent.Engine.Raylib", "Ardent.Lua", "Ardent.Lua.Modules", "Ardent.Client", .. Apps, Raylib, Sdl] },
        { "Ardent.GameServer", ["Ardent.Client", .. Apps, Raylib, Sdl] },
        { "Ardent.DevServices", ["Ardent.Client", .. Apps, Raylib, Sdl] },
    };

    [Theory]
    [MemberData(nameof(ForbiddenProjects))]
    public void A_project_references_none_of_its_forbidden_ones(string project, string[] forbidden)
    {
        var references = Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name!).ToHashSet();
        var wrong = forbidden.Where(references.Contains).ToList();
        Assert.True(wrong.Count == 0, project + " references " + string.Join(", ", wrong));
    }

    private const string Client = "Ardent.Client.";
    private static readonly string[] Subsystems =
        ["HotUpdate", "Bundles", "Web", "Net", "Sdk", "Voice", "UI", "Render", "Scene"];

    // client namespace (and the ones below it) -> the client namespaces it may not use
    public static TheoryData<string, string[]> ForbiddenNamespaces()
    {
        var rules = new TheoryData<string, string[]>
        {
            // What every folder shares names no folder.
            { "Common", ["Boot", .. Subsystems] },
            // The rendering library and the interface widgets stand on the engine and common/ alone.
            { "Render", ["Boot", "HotUpdate", "Bundles", "Web", "Net", "Sdk", "Voice", "UI", "Scene"] },
            { "UI", ["Boot", "HotUpdate", "Bundles", "Web", "Net", "Sdk", "Voice", "Render", "Scene"] },
            // The connection and the platform bridge know nothing of content or updates.
            { "Net", ["Boot", "HotUpdate", "Bundles", "Sdk", "Voice", "UI"] },
            { "Sdk", ["Boot", "HotUpdate", "Bundles", "Web", "Net", "Voice", "UI"] },
        };
        // The client is put together in boot/; the folders below it never name it.
        foreach (var s in new[] { "HotUpdate", "Bundles", "Web", "Voice", "Scene" })
            rules.Add(s, ["Boot"]);
        return rules;
    }

    [Theory]
    [MemberData(nameof(ForbiddenNamespaces))]
    public void A_client_namespace_uses_none_of_its_forbidden_ones(string folder, string[] forbidden)
    {
        var client = Assembly.Load("Ardent.Client");
        var violations = UsesIn(client, Client + folder)
            .Where(u => forbidden.Any(f => Within(u.Used, Client + f)))
            .Select(u => u.User + " uses " + u.Used)
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void The_check_sees_uses_in_signatures_and_in_method_bodies()
    {
        var uses = UsesIn(typeof(Probe).Assembly, typeof(Probe).Namespace!).Select(u => u.Used).ToHashSet();
        Assert.Contains(typeof(System.Text.StringBuilder).FullName!, uses); // a field
        Assert.Contains(typeof(System.Xml.XmlReader).FullName!, uses); // a call inside a lambda
        Assert.Contains(typeof(System.Numerics.Vector3).FullName!, uses); // a generic argument
    }

    [Fact]
    public void The_client_gives_its_scripts_a_games_rights_only()
    {
        // The scripts arrive by update: no Lua host of the client may get the whole library.
        var full = typeof(Ardent.Lua.LuaHost).GetConstructor(Type.EmptyTypes)!;
        var fullRights = typeof(Ardent.Lua.LuaRights).GetProperty(nameof(Ardent.Lua.LuaRights.Full))!.GetMethod!;
        var violations = Assembly.Load("Ardent.Client").GetTypes()
            .SelectMany(t => t.GetMethods(Everything).Cast<MethodBase>().Concat(t.GetConstructors(Everything))
                .Where(m => MembersIn(m).Any(u => u == full || u == fullRights))
                .Select(m => Outermost(t).FullName + "." + m.Name))
            .Distinct()
            .ToList();
        Assert.True(violations.Count == 0, string.Join("\n", violations));
        Assert.Contains(typeof(Ardent.Lua.LuaHost).GetConstructor([typeof(Ardent.Lua.LuaRights)])!,
            typeof(Ardent.Client.Boot.TotalManager).GetConstructors().SelectMany(MembersIn));
    }

    private sealed class Probe
    {
        private readonly System.Text.StringBuilder _text = new();
        private readonly List<System.Numerics.Vector3> _points = new();
        public Func<string, object> Read = s => System.Xml.XmlReader.Create(new StringReader(s));
        public int Count() => _text.Length + _points.Count;
    }

    private static bool Within(string type, string ns) =>
        type.StartsWith(ns + ".", StringComparison.Ordinal);

    // ----- reading what a type uses -----

    private static readonly Dictionary<short, OpCode> _opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every (using type, used type) pair, by full name, of the types in <paramref name="ns"/> and below.</summary>
    private static IEnumerable<(string User, string Used)> UsesIn(Assembly assembly, string ns)
    {
        foreach (var type in assembly.GetTypes())
        {
            var owner = Outermost(type);
            if (owner.Namespace != ns && !Within(owner.FullName!, ns))
                continue;
            foreach (var used in Used(type).SelectMany(Flatten).Select(Outermost).Distinct())
                if (used.FullName is { } name && used != owner)
                    yield return (owner.FullName!, name);
        }
    }

    private static IEnumerable<Type> Used(Type type)
    {
        if (type.BaseType is { } b) yield return b;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(Everything)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Everything)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(Everything)) if (e.EventHandlerType is { } h) yield return h;
        foreach (var m in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var t in InBody(m)) yield return t;
        }
    }

    private static IEnumerable<Type> InBody(MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body is null)
            yield break;
        foreach (var local in body.LocalVariables)
            yield return local.LocalType;
        foreach (var member in MembersIn(method))
        {
            if (member is Type t) yield return t;
            else if (member.DeclaringType is { } owner) yield return owner;
            if (member is MethodInfo called)
            {
                yield return called.ReturnType;
                foreach (var a in called.IsGenericMethod ? called.GetGenericArguments() : []) yield return a;
            }
            if (member is FieldInfo field) yield return field.FieldType;
        }
    }

    /// <summary>The methods, fields and types a method's body names.</summary>
    private static IEnumerable<MemberInfo> MembersIn(MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body is null)
            yield break;
        var il = body.GetILAsByteArray() ?? [];
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE)
                value = unchecked((short)(0xFE00 | il[i++]));
            var op = _opCodes[value];
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                if (method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } member)
                    yield return member;
            }
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }

    // The type itself, its element type and its generic arguments.
    private static IEnumerable<Type> Flatten(Type t)
    {
        if (t.HasElementType)
        {
            foreach (var e in Flatten(t.GetElementType()!)) yield return e;
            yield break;
        }
        if (t.IsGenericParameter)
            yield break;
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Flatten(a)) yield return e;
    }

    // Nested types (closures, iterators) count as their outermost type.
    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } outer)
            t = outer;
        return t;
    }
}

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
        { "Ardent.GameServer", ["Ardent.Client", "Ardent.Engine", "Ardent.Lua", .. Apps, Raylib, Sdl, KeraLua] },
        // The frame layout both ends share stands on nothing.
        { "Ardent.Net.Protocol", ["Ardent.Engine", "Ardent.Engine.Raylib", "Ardent.Lua", "Ardent.Lua.Modules", "Ardent.Client", .. Apps, .. Tools, Raylib, Sdl, KeraLua] },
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

    // project -> the shared projects it must use rather than carry a copy of
    public static readonly TheoryData<string, string> RequiredProjects = new()
    {
        { "Ardent.Client", "Ardent.Net.Protocol" },
        { "Ardent.GameServer", "Ardent.Net.Protocol" },
    };

    [Theory]
    [MemberData(nameof(RequiredProjects))]
    public void Both_ends_of_the_connection_use_the_shared_frame_layout(string project, string shared) =>
        Assert.Contains(shared, Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name!));

    private const string Client = "Ardent.Client.";
    private static readonly string[] Subsystems =
        ["HotUpdate", "Bundles", "Web", "Net", "Sdk", "Voice", "UI", "Render", "SceneHelpers"];

    // client namespace (and the ones below it) -> the client namespaces it may not use
    public static TheoryData<string, string[]> ForbiddenNamespaces()
    {
        var rules = new TheoryData<string, string[]>
        {
            // What every folder shares names no folder.
            { "Common", ["Boot", .. Subsystems] },
            // The rendering library and the interface widgets stand on the engine and common/ alone.
            { "Render", ["Boot", "HotUpdate", "Bundles", "Web", "Net", "Sdk", "Voice", "UI", "SceneHelpers"] },
            { "UI", ["Boot", "HotUpdate", "Bundles", "Web", "Net", "Sdk", "Voice", "Render", "SceneHelpers"] },
            // The connection and the platform bridge know nothing of content or updates.
            { "Net", ["Boot", "HotUpdate", "Bundles", "Sdk", "Voice", "UI"] },
            { "Sdk", ["Boot", "HotUpdate", "Bundles", "Web", "Net", "Voice", "UI"] },
        };
        // The client is put together in boot/; the folders below it never name it.
        foreach (var s in new[] { "HotUpdate", "Bundles", "Web", "Voice", "SceneHelpers" })
            rules.Add(s, ["Boot"]);
        return rules;
    }

    // Every callback type is declared in one place, and one of them carries the breakable table.
    private static readonly HashSet<(string User, string Used)> AllowedUses =
        [("Ardent.Client.Common.EventUtils", "Ardent.Client.SceneHelpers.TablePhysical")];

    [Theory]
    [MemberData(nameof(ForbiddenNamespaces))]
    public void A_client_namespace_uses_none_of_its_forbidden_ones(string folder, string[] forbidden)
    {
        var client = Assembly.Load("Ardent.Client");
        // A rule over a namespace that does not exist would pass by checking nothing.
        Assert.Contains(client.GetTypes(), t => t.Namespace is { } ns && (ns == Client + folder || Within(ns, Client + folder)));
        foreach (var f in forbidden)
            Assert.Contains(client.GetTypes(), t => t.Namespace is { } ns && (ns == Client + f || Within(ns, Client + f)));
        var violations = UsesIn(client, Client + folder)
            .Where(u => forbidden.Any(f => Within(u.Used, Client + f)) && !AllowedUses.Contains(u))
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

    [Fact]
    public void The_client_reads_keys_only_as_the_game_sees_them()
    {
        // Keys go to a focused text field first: the client's components ask the game's view of the
        // keyboard (the Input facade), never the raw state the interface reads. The launcher's own
        // window is interface: its prompts are answered over everything else.
        var allowed = new HashSet<string> { "Ardent.Client.HotUpdate.HotFixWindow.OnUpdate" };
        var raw = new[] { "GetKey", "GetKeyDown", "GetKeyUp", "get_AnyKey", "get_InputString", "ModifiersAtPress", "get_Modifiers" }
            .SelectMany(n => typeof(Ardent.Engine.InputState).GetMember(n, Everything)).ToHashSet();
        Assert.NotEmpty(raw);
        var violations = Assembly.Load("Ardent.Client").GetTypes()
            .SelectMany(t => t.GetMethods(Everything).Cast<MethodBase>().Concat(t.GetConstructors(Everything))
                .Where(m => MembersIn(m).Any(raw.Contains))
                .Select(m => Outermost(t).FullName + "." + m.Name))
            .Where(m => !allowed.Contains(m))
            .Distinct()
            .ToList();
        Assert.True(violations.Count == 0, string.Join("\n", violations));
        Assert.Contains(typeof(Ardent.Engine.Input).GetMethod(nameof(Ardent.Engine.Input.GetKey))!, typeof(Ardent.Client.SceneHelpers.ClickToMove).GetMethods(Everything).SelectMany(MembersIn));
    }

    private sealed class Probe
    {
        private readonly System.Text.StringBuilder _text = new();
        private readonly List<System.Numerics.Vector3> _points = new();
        public Func<string, object> Read = s => System.Xml.XmlReader.Create(new StringReader(s));
        public int Count() => _text.Length + _points.Count;
    }

    // ----- state -----

    // Projects whose state belongs to a runtime: none of them keeps any in a static field.
    private static readonly string[] RuntimeOwned = ["Ardent.Engine", "Ardent.Client"];

    // Statics that others are moving into the runtime's registry now; each entry goes with its move.
    private static readonly string[] NotYetMoved =
    [
    ];

    public static TheoryData<string> RuntimeOwnedProjects() => new(RuntimeOwned);

    /// <summary>
    /// State in a static field outlives its runtime and is shared by runtimes on other threads: a
    /// static field is a constant, a read-only field of an immutable type (a read-only array counts
    /// as a constant table), scratch kept per thread, or one per process on purpose, said so with
    /// its reason (<c>[ProcessWide]</c>).
    /// </summary>
    [Theory]
    [MemberData(nameof(RuntimeOwnedProjects))]
    public void No_static_field_holds_state(string project)
    {
        var fields = StaticFields(Assembly.Load(project)).ToList();
        Assert.NotEmpty(fields);
        var wrong = fields.Where(f => !NotYetMoved.Contains(Name(f)) && HoldsState(f)).Select(Describe).Order(StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, "static state:\n" + string.Join("\n", wrong));
    }

    public static TheoryData<string> AllRuntimeProjects() =>
        new("Ardent.Engine", "Ardent.Engine.Raylib", "Ardent.Lua", "Ardent.Lua.Modules", "Ardent.Client", "Ardent.App", "Ardent.App.Dev");

    /// <summary>What a runtime has lives in its registry (<c>EngineRuntime.Services</c>), never in a table keyed by runtime.</summary>
    [Theory]
    [MemberData(nameof(AllRuntimeProjects))]
    public void No_table_keyed_by_runtime_outside_the_registry(string project)
    {
        var wrong = Assembly.Load(project).GetTypes()
            .Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(Everything))
            .Where(f => !NotYetMoved.Contains(Name(f)) && KeyedByRuntime(f.FieldType))
            .Select(Describe).Order(StringComparer.Ordinal).ToList();
        Assert.True(wrong.Count == 0, "tables keyed by runtime:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_state_checks_see_what_they_forbid()
    {
        var probe = typeof(StateProbe).GetFields(Everything).ToDictionary(f => f.Name);
        Assert.True(HoldsState(probe["Counter"]));
        Assert.True(HoldsState(probe["<Active>k__BackingField"]));
        Assert.True(HoldsState(probe["Names"]));
        Assert.True(HoldsState(probe["ByRuntime"]));
        Assert.True(KeyedByRuntime(probe["ByRuntime"].FieldType));
        Assert.True(KeyedByRuntime(probe["Lookup"].FieldType));
        Assert.False(HoldsState(probe["Limit"]));
        Assert.False(HoldsState(probe["Title"]));
        Assert.False(HoldsState(probe["Origin"]));
        Assert.False(HoldsState(probe["Scratch"]));
        Assert.False(HoldsState(probe["Frozen"]));
        Assert.False(HoldsState(probe["Interned"]));
        Assert.True(HoldsState(probe["Unexplained"]));
    }

#pragma warning disable CS0169, CS0649, IDE0044, CA2211 // the probe's fields are read by reflection only
    private sealed class StateProbe
    {
        public static int Counter;
        public static string? Active { get; set; }
        public static readonly List<string> Names = new();
        public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Ardent.Engine.EngineRuntime, object> ByRuntime = new();
        public readonly Dictionary<Ardent.Engine.EngineRuntime, int> Lookup = new();
        public const int Limit = 3;
        public static readonly string Title = "t";
        public static readonly System.Numerics.Vector3 Origin = default;
        [ThreadStatic] public static List<int>? Scratch;
        public static readonly System.Collections.Frozen.FrozenSet<string> Frozen = System.Collections.Frozen.FrozenSet<string>.Empty;
        [Ardent.Engine.ProcessWide("one id per name in the process")] public static readonly Dictionary<string, int> Interned = new();
        [Ardent.Engine.ProcessWide(" ")] public static int Unexplained;
    }
#pragma warning restore CS0169, CS0649, IDE0044, CA2211

    private static IEnumerable<FieldInfo> StaticFields(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    // Closures' and lambdas' caches are the compiler's; an auto-property's backing field is not.
    private static bool IsCompilerGenerated(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) || x.Name.StartsWith('<'))
                return true;
        return false;
    }

    private static bool HoldsState(FieldInfo f)
    {
        if (!f.IsStatic || f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute), false))
            return false;
        if (f.GetCustomAttribute<Ardent.Engine.ProcessWideAttribute>() is { } why)
            return string.IsNullOrWhiteSpace(why.Why);
        return !f.IsInitOnly || !Immutable(f.FieldType);
    }

    // Types whose values cannot change once made; anything else held in a static read-only field is shared state.
    private static bool Immutable(Type t)
    {
        if (t.IsArray)
            return Immutable(t.GetElementType()!);
        if (t.IsGenericType && t.Namespace == "System.Collections.Generic" && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal))
            return t.GetGenericArguments().All(Immutable);
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t))
            return true;
        // A value in a read-only field is copied out, never changed in place: only what it refers to could change.
        if (t.IsValueType)
            return t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(x => x.FieldType == t || Immutable(x.FieldType));
        var ns = t.Namespace ?? "";
        return ns is "System.Collections.Frozen" or "System.Collections.Immutable" ||
            t == typeof(System.Text.RegularExpressions.Regex) || t == typeof(System.Text.CompositeFormat) || t == typeof(System.Text.Encoding) ||
            t == typeof(System.Globalization.CultureInfo) || t == typeof(StringComparer) || t == typeof(object) ||
            t.IsSubclassOf(typeof(System.Text.Encoding)) || IsImmutableRecord(t);
    }

    // A sealed class of the project whose fields are all read-only and of immutable types (a settings record, a text table).
    private static bool IsImmutableRecord(Type t) =>
        t.IsSealed && t.Assembly.GetName().Name!.StartsWith("Ardent.", StringComparison.Ordinal) &&
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.IsInitOnly && (f.FieldType == t || Immutable(f.FieldType)));

    // A collection (not a callback, not a weak reference) with the runtime among its type arguments.
    private static bool KeyedByRuntime(Type t) =>
        t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t) && t.GetGenericTypeDefinition() != typeof(WeakReference<>) &&
        t.GetGenericArguments().Any(a => a == typeof(Ardent.Engine.EngineRuntime) || KeyedByRuntime(a));

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static string Describe(FieldInfo f) => Name(f) + " : " + f.FieldType.Name;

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

using System.Runtime.CompilerServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

public static unsafe partial class LpegModule
{
    /// <summary>Builds a grammar from the table at <paramref name="t"/>; pushes the new pattern.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildGrammar(KeraLua.Lua lua, int t)
    {
        int top0 = lua.GetTop();
        // keys[i], rules[i] hold rule i's key and pattern; index maps a key to its rule number.
        lua.CreateTable(8, 0);
        int keys = lua.GetTop();
        lua.CreateTable(8, 0);
        int rules = keys + 1;
        lua.CreateTable(0, 8);
        int index = keys + 2;

        lua.RawGetInteger(t, 1);
        int first = lua.GetTop();
        if (TypeAt(lua, first) is LuaType.String or LuaType.Number)
        {
            PushGetter(lua);
            lua.PushCopy(t);
            lua.PushCopy(first);
            LuaBridge.Call(lua, 2, 1);
        }
        else
        {
            lua.PushInteger(1);
            lua.Replace(first);
            lua.RawGetInteger(t, 1);
        }
        // stack: first = initial rule's key, first+1 = its value
        if (lua.IsNil(first + 1)) throw new LpegError("grammar has no initial rule");
        if (Pattern.From(lua, first + 1) == null) throw new LpegError($"initial rule '{KeyText(lua, first)}' is not a pattern");
        AddRule(lua, keys, rules, index, 0, first, first + 1);
        Native.lua_settop(lua.Handle, first);
        int count = 1;

        lua.PushNil();
        while (lua.Next(t))
        {
            int k = lua.GetTop() - 1;
            bool skip = lua.RawEqual(k, first) || (TypeAt(lua, k) is LuaType.Number or LuaType.String && lua.ToNumberX(k) == 1.0);
            if (!skip)
            {
                if (Pattern.From(lua, k + 1) == null) throw new LpegError($"rule '{KeyText(lua, k)}' is not a pattern");
                if (count >= MaxRules) throw ArgError(1, "P", "grammar has too many rules");
                AddRule(lua, keys, rules, index, count, k, k + 1);
                count++;
            }
            lua.Pop(1);
        }

        // The grammar's constants are the union of its rules' constants.
        Span<int> sources = count <= 64 ? stackalloc int[count] : new int[count];
        if (!lua.CheckStack(count + 20)) throw new LpegError("grammar has too many rules");
        int srcBase = lua.GetTop();
        for (int r = 0; r < count; r++)
        {
            lua.RawGetInteger(rules, r + 1);
            sources[r] = srcBase + r + 1;
        }
        int kcount = Pattern.PushMergedK(lua, sources, default);
        Pattern.PushFlatK(lua, -1);
        lua.Remove(-2);
        int kt = lua.GetTop();

        var g = new RuleSet { Bodies = new Node[count], Names = new string[count] };
        for (int r = 0; r < count; r++)
        {
            lua.RawGetInteger(keys, r + 1);
            g.Names[r] = KeyText(lua, -1);
            lua.Pop(1);
        }
        for (int r = 0; r < count; r++)
            g.Bodies[r] = Resolve(lua, Pattern.From(lua, sources[r])!.Tree, g, kt, index);

        var reachable = new bool[count];
        Reach(g, g.Bodies[0], reachable);
        reachable[0] = true;
        var path = new List<int>();
        for (int r = 0; r < count; r++)
        {
            if (!reachable[r]) continue;
            path.Clear();
            path.Add(r);
            VerifyLeft(g, g.Bodies[r], path);
        }
        for (int r = 0; r < count; r++)
            if (reachable[r]) CheckLoops(g, g.Bodies[r], r);

        lua.PushCopy(kt);
        int depth = 0;
        long size = 0;
        foreach (var body in g.Bodies)
        {
            depth = Math.Max(depth, body.Depth);
            size = Math.Min(size + body.Size, 1L << 40);
        }
        Pattern.PushWithK(lua, new Node { Tag = Tag.Grammar, G = g, Depth = depth + 1, Size = Node.Grown(size) }, kcount);
        lua.Replace(top0 + 1);
        Native.lua_settop(lua.Handle, top0 + 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRule(KeraLua.Lua lua, int keys, int rules, int index, int r, int k, int v)
    {
        lua.PushCopy(k);
        lua.RawSetInteger(keys, r + 1);
        lua.PushCopy(v);
        lua.RawSetInteger(rules, r + 1);
        if (TypeAt(lua, k) == LuaType.Number && double.IsNaN(lua.ToNumber(k))) return;
        lua.PushCopy(k);
        lua.PushInteger(r);
        lua.RawSet(index);
    }

    /// <summary>Replaces open references by calls into <paramref name="g"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node Resolve(KeraLua.Lua lua, Node t, RuleSet g, int kt, int index)
    {
        if (!t.HasOpen) return t;
        Compiler.EnsureStack();
        if (t.Tag == Tag.OpenCall)
        {
            lua.RawGetInteger(kt, t.Key);
            int key = lua.GetTop();
            lua.PushCopy(key);
            lua.RawGet(index);
            long? r = lua.ToIntegerX(-1);
            if (lua.IsNil(-1))
                throw new LpegError($"rule '{KeyText(lua, key)}' undefined in given grammar");
            lua.Pop(2);
            return new Node { Tag = Tag.Call, G = g, N = (int)r!.Value, Depth = 1 };
        }
        var a = t.A == null ? null : Resolve(lua, t.A, g, kt, index);
        var b = t.B == null ? null : Resolve(lua, t.B, g, kt, index);
        return new Node
        {
            Tag = t.Tag, Ch = t.Ch, Cap = t.Cap, Set = t.Set, N = t.N, From = t.From, To = t.To, Key = t.Key,
            A = a, B = b, G = t.G, Depth = t.Depth, Size = t.Size, HasOpen = false, Bytes = t.Bytes,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Reach(RuleSet g, Node t, bool[] seen)
    {
        while (true)
        {
            switch (t.Tag)
            {
                case Tag.Call:
                    if (t.G != g || seen[t.N]) return;
                    seen[t.N] = true;
                    t = g.Bodies[t.N];
                    continue;
                case Tag.Grammar:
                    return;
            }
            if (t.B != null) Reach(g, t.B, seen);
            if (t.A == null) return;
            t = t.A;
        }
    }

    /// <summary>Walks what a rule can reach without consuming input; returns whether it can match empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool VerifyLeft(RuleSet g, Node t, List<int> path)
    {
        while (true)
        {
            switch (t.Tag)
            {
                case Tag.Char: case Tag.Set: case Tag.Any: case Tag.False: case Tag.Utf: case Tag.OpenCall: case Tag.Str:
                    return t.Tag == Tag.Any && t.N == 0;
                case Tag.True: case Tag.Behind:
                    return true;
                case Tag.Not: case Tag.And: case Tag.Rep:
                    VerifyLeft(g, t.A!, path);
                    return true;
                case Tag.Seq:
                    if (!VerifyLeft(g, t.A!, path)) return false;
                    t = t.B!;
                    continue;
                case Tag.Choice:
                {
                    bool a = VerifyLeft(g, t.A!, path);
                    bool b = VerifyLeft(g, t.B!, path);
                    return a || b;
                }
                case Tag.Grammar:
                    return Analysis.Nullable(t);
                case Tag.Call:
                {
                    if (t.G != g) return Analysis.Nullable(t);
                    if (path.Contains(t.N))
                        throw new LpegError($"rule '{g.Names[t.N]}' may be left recursive");
                    if (path.Count >= MaxRules)
                        throw new LpegError("too many left calls in grammar");
                    path.Add(t.N);
                    bool r = VerifyLeft(g, g.Bodies[t.N], path);
                    path.RemoveAt(path.Count - 1);
                    return r;
                }
                default:
                    t = t.A!;
                    continue;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckLoops(RuleSet g, Node t, int rule)
    {
        while (true)
        {
            switch (t.Tag)
            {
                case Tag.Rep:
                    if (t.N == 0 && Analysis.Nullable(t.A!))
                        throw new LpegError($"empty loop in rule '{g.Names[rule]}'");
                    break;
                case Tag.Call: case Tag.Grammar:
                    return;
            }
            if (t.B != null) CheckLoops(g, t.B, rule);
            if (t.A == null) return;
            t = t.A;
        }
    }
}

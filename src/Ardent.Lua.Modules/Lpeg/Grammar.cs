/*
 * Turns a Lua table of rules into one flat grammar pattern. BuildGrammar numbers the rules, the
 * initial one as 0, copies their trees behind a single grammar node and rewrites each open call
 * into a relative jump to its rule. Three passes then run over the result: Reach finds the rules
 * the initial one leads to, VerifyLeft rejects left recursion among them, and CheckLoops rejects
 * unbounded repetitions whose body can match empty. The order matters, as each later pass relies
 * on what the earlier ones established.
 */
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
            // A string or number at t[1] names the initial rule, so its pattern is looked up under
            // that key. The call consumes the function and both arguments and leaves its result at
            // first + 1, where the other branch puts its value too.
            PushGetter(lua);
            lua.PushCopy(t);
            lua.PushCopy(first);
            LuaBridge.Call(lua, 2, 1);
        }
        else
        {
            // Here t[1] is taken as the initial pattern itself, so its key is 1. A nil also lands
            // here and is refused just below.
            lua.PushInteger(1);
            lua.Replace(first);
            lua.RawGetInteger(t, 1);
        }
        // stack: first = initial rule's key, first+1 = its value
        if (lua.IsNil(first + 1)) throw new LpegError("grammar has no initial rule");
        if (Pattern.From(lua, first + 1) == null) throw new LpegError($"initial rule '{KeyText(lua, first)}' is not a pattern");
        AddRule(lua, keys, rules, index, 0, first, first + 1);
        // Only the key stays, for the comparisons in the loop; the rules table now holds the
        // pattern.
        Native.lua_settop(lua.Handle, first);
        int count = 1;

        lua.PushNil();
        while (lua.Next(t))
        {
            int k = lua.GetTop() - 1;
            // The initial rule already has number 0. Entry 1 is skipped as well, since it may hold
            // only the initial rule's name; a string key that converts to 1 goes with it.
            bool skip = lua.RawEqual(k, first) || (TypeAt(lua, k) is LuaType.Number or LuaType.String && lua.ToNumberX(k) == 1.0);
            if (!skip)
            {
                if (Pattern.From(lua, k + 1) == null) throw new LpegError($"rule '{KeyText(lua, k)}' is not a pattern");
                if (count >= MaxRules) throw ArgError(1, "P", "grammar has too many rules");
                AddRule(lua, keys, rules, index, count, k, k + 1);
                count++;
            }
            // Drops the value but keeps the key, which Next needs to continue.
            lua.Pop(1);
        }

        // The grammar's constants are the union of its rules' constants.
        Span<int> sources = count <= 64 ? stackalloc int[count] : new int[count];
        if (!lua.CheckStack(count + 20)) throw new LpegError("grammar has too many rules");
        // The rule patterns stay on the stack from here on, which keeps their blocks alive while
        // bodies points into them and PushNew allocates.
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

        // grammar(rule 0 body 0, rule 1 body 1, ...): the rules' trees copied, open references resolved.
        Span<Tree> bodies = count <= 64 ? stackalloc Tree[count] : new Tree[count];
        // One slot for the grammar node, then one rule node plus the body per rule: bodies of 1
        // and 3 slots need 1 + 2 + 4 = 7.
        long slots = 1;
        int depth = 0;
        for (int r = 0; r < count; r++)
        {
            var b = Pattern.Block(lua.Handle, sources[r]);
            bodies[r] = Pattern.TreeOf(b);
            slots += 1 + bodies[r].Count;
            depth = Math.Max(depth, bodies[r].Depth + 1);
        }
        lua.PushCopy(kt);
        var g = Pattern.PushNew(lua, slots, depth, kcount);
        *g = new TNode { Tag = Tag.Grammar, Depth = Flat.D(depth), N = count };
        Span<int> at = count <= 64 ? stackalloc int[count] : new int[count];
        int pos = 1;
        for (int r = 0; r < count; r++)
        {
            // With bodies of 1 and 3 slots the rule nodes land at 1 and 3, and rule 0 gets Key 2,
            // the distance to rule 1.
            at[r] = pos;
            var body = bodies[r];
            g[pos] = new TNode { Tag = Tag.Rule, Depth = Flat.D(body.Depth + 1), N = r, Key = r == count - 1 ? 0 : 1 + body.Count };
            Flat.Copy(g + pos + 1, body);
            pos += 1 + body.Count;
        }
        for (int r = 0; r < count; r++)
        {
            int end = at[r] + 1 + bodies[r].Count;
            // Stepping over the data slots keeps set and literal bytes from being read as nodes.
            for (int i = at[r] + 1; i < end; i += 1 + Flat.Extra(g + i))
            {
                if (g[i].Tag != Tag.OpenCall) continue;
                if (TypeAt(lua, kt) != LuaType.Table) throw new LpegError("a pattern's constant table was replaced");
                // The bodies were copied with their constant ids unchanged, so the merged table
                // must answer to those same ids.
                lua.RawGetInteger(kt, g[i].Key);
                int key = lua.GetTop();
                lua.PushCopy(key);
                lua.RawGet(index);
                if (lua.IsNil(-1))
                    throw new LpegError($"rule '{KeyText(lua, key)}' undefined in given grammar");
                int target = (int)lua.ToIntegerX(-1)!.Value;
                lua.Pop(2);
                // The offset runs from the call to the rule node, and CallBody adds 1 to reach the
                // body. A call at slot 2 to a rule at slot 3 gets Key 1 and reaches slot 4; calls
                // to earlier rules get negative offsets.
                g[i] = new TNode { Tag = Tag.Call, Depth = 1, N = target, Key = at[target] - i };
            }
        }

        var reachable = count <= 256 ? stackalloc bool[count] : new bool[count];
        reachable.Clear();
        // Slot 0 is the grammar and slot 1 is rule 0, so its body starts at slot 2.
        Reach(g + 2, reachable);
        reachable[0] = true;
        var path = new List<int>();
        for (int r = 0; r < count; r++)
        {
            // Unreachable rules are spared both checks, though an undefined name in one has
            // already raised an error above.
            if (!reachable[r]) continue;
            path.Clear();
            path.Add(r);
            VerifyLeft(lua, keys, g + at[r] + 1, path);
        }
        // This must follow the left recursion check: on a left recursive rule Nullable would
        // circle to its depth limit and answer true, giving a misleading empty loop error.
        for (int r = 0; r < count; r++)
            if (reachable[r]) CheckLoops(lua, keys, g + at[r] + 1, r);

        // The new pattern takes the slot of the keys table, so error texts can no longer be built
        // after this; the net effect is one pushed value.
        lua.Replace(top0 + 1);
        Native.lua_settop(lua.Handle, top0 + 1);
    }

    /// <summary>
    /// Rule numbers start at 0 but the Lua arrays at 1, hence r + 1; index stores the plain number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRule(KeraLua.Lua lua, int keys, int rules, int index, int r, int k, int v)
    {
        lua.PushCopy(k);
        lua.RawSetInteger(keys, r + 1);
        lua.PushCopy(v);
        lua.RawSetInteger(rules, r + 1);
        // Lua refuses NaN as a table key. Such a rule keeps its number, but no call can find it by
        // name.
        if (TypeAt(lua, k) == LuaType.Number && double.IsNaN(lua.ToNumber(k))) return;
        lua.PushCopy(k);
        lua.PushInteger(r);
        lua.RawSet(index);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string RuleName(KeraLua.Lua lua, int keys, int r)
    {
        lua.RawGetInteger(keys, r + 1);
        string text = KeyText(lua, -1);
        lua.Pop(1);
        return text;
    }

    // The passes below recurse on first children and loop on second ones and on single children.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Reach(TNode* t, Span<bool> seen)
    {
        while (true)
        {
            switch (t->Tag)
            {
                case Tag.Call:
                    // Marking before entering the body makes recursive rules end the walk.
                    if (seen[t->N]) return;
                    seen[t->N] = true;
                    t = Flat.CallBody(t);
                    continue;
                case Tag.Seq: case Tag.Choice:
                    Compiler.EnsureStack();
                    Reach(Flat.A(t), seen);
                    t = Flat.B(t);
                    continue;
                case Tag.Rep: case Tag.Not: case Tag.And: case Tag.Behind: case Tag.Capture: case Tag.RunTime:
                    t = Flat.A(t);
                    continue;
                // A nested grammar stops here too, because its calls count its own rules, not
                // these.
                default:
                    return;
            }
        }
    }

    /// <summary>Walks what a rule can reach without consuming input; returns whether it can match empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool VerifyLeft(KeraLua.Lua lua, int keys, TNode* t, List<int> path)
    {
        // An earlier alternative of a choice that matched empty.
        bool empty = false;
        while (true)
        {
            switch (t->Tag)
            {
                case Tag.Char: case Tag.Set: case Tag.Any: case Tag.False: case Tag.Utf: case Tag.OpenCall: case Tag.Str:
                    return empty;
                case Tag.True: case Tag.Behind:
                    return true;
                case Tag.Not: case Tag.And: case Tag.Rep:
                    Compiler.EnsureStack();
                    // The body starts at the same input position, so it is searched for left
                    // calls; its result is dropped because these nodes can succeed without
                    // consuming.
                    VerifyLeft(lua, keys, Flat.A(t), path);
                    return true;
                case Tag.Seq:
                    Compiler.EnsureStack();
                    // Once the first part must consume input, calls in the second are no longer
                    // left calls and are not followed.
                    if (!VerifyLeft(lua, keys, Flat.A(t), path)) return empty;
                    t = Flat.B(t);
                    continue;
                case Tag.Choice:
                    Compiler.EnsureStack();
                    // The second alternative is still walked, as it starts at the same position
                    // and may hide a left call.
                    if (VerifyLeft(lua, keys, Flat.A(t), path)) empty = true;
                    t = Flat.B(t);
                    continue;
                case Tag.Grammar:
                    // Its rule numbers have no meaning in path, so only its ability to match empty
                    // is asked for.
                    return empty || Flat.Nullable(t);
                case Tag.Call:
                {
                    // The path lists the rules entered since the start without consuming. If rule
                    // 0 begins with rule 1 and rule 1 with rule 0, the path is 0, 1 when 0 comes
                    // up again.
                    if (path.Contains(t->N))
                        throw new LpegError($"rule '{RuleName(lua, keys, t->N)}' may be left recursive");
                    if (path.Count >= MaxRules)
                        throw new LpegError("too many left calls in grammar");
                    path.Add(t->N);
                    Compiler.EnsureStack();
                    bool r = VerifyLeft(lua, keys, Flat.CallBody(t), path);
                    // Removing the rule lets a sibling branch call it again, which is not
                    // recursion.
                    path.RemoveAt(path.Count - 1);
                    return empty || r;
                }
                default:
                    t = Flat.A(t);
                    continue;
            }
        }
    }

    /// <summary>
    /// Looks at one rule's own body only. Calls are not followed, since the caller visits each
    /// reachable rule, and so the error names the rule that holds the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckLoops(KeraLua.Lua lua, int keys, TNode* t, int rule)
    {
        while (true)
        {
            switch (t->Tag)
            {
                case Tag.Rep:
                    // Only N == 0, repetition without an upper bound, could spin forever on an
                    // empty match; a bounded one ends by its count.
                    if (t->N == 0 && Flat.Nullable(Flat.A(t)))
                        throw new LpegError($"empty loop in rule '{RuleName(lua, keys, rule)}'");
                    t = Flat.A(t);
                    continue;
                case Tag.Seq: case Tag.Choice:
                    Compiler.EnsureStack();
                    CheckLoops(lua, keys, Flat.A(t), rule);
                    t = Flat.B(t);
                    continue;
                case Tag.Not: case Tag.And: case Tag.Behind: case Tag.Capture: case Tag.RunTime:
                    t = Flat.A(t);
                    continue;
                default:
                    return;
            }
        }
    }
}

/*
 * Builds the Lua face of a parsing expression grammar library: Open fills a module table with
 * constructors and a metatable with operators, and nearly all of them yield a pattern userdata
 * holding a flat array of tree nodes. A typical call fixes its operands at stack slots 1 and 2
 * with lua_settop, turns them into trees with ToPattern or OperandTree, pushes a block of the
 * computed size and lets Flat write the nodes into it. Lua values that a tree needs are kept as
 * constants under ids that the nodes carry. Failures are thrown as LpegError, and Guard turns them
 * into Lua errors with a position. State that outlives a call, such as the stack limit, sits in
 * the Lua registry.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>The "lpeg" Lua module: parsing expression grammars compiled to a matching machine.</summary>
public static unsafe partial class LpegModule
{
    public const string Version = "LPeg 1.1.0";
    /// <summary>
    /// Registry field that SetMaxStack writes and MaxStack reads, so the limit belongs to one Lua
    /// state and not to the process.
    /// </summary>
    private const string MaxStackKey = "lpeg-maxstack";
    private const string GetterKey = "lpeg-getter";
    /// <summary>
    /// Used by MaxStack while the registry holds no integer under MaxStackKey.
    /// </summary>
    private const int DefaultMaxStack = 400;
    private const int MaxRules = 1000;

    /// <summary>Pushes the module table (a luaopen function); returns 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Open(KeraLua.Lua lua)
    {
        // The sizes only preallocate. This table has to be the one value left above the arguments
        // at the end, because it is what Open returns.
        lua.CreateTable(0, 24);
        int m = lua.GetTop();
        Set(lua, m, "B", Behind);
        Set(lua, m, "C", l => Capture(l, CapKind.Simple, "C"));
        Set(lua, m, "Carg", Carg);
        Set(lua, m, "Cb", Cb);
        Set(lua, m, "Cc", Cc);
        Set(lua, m, "Cf", l => CaptureWithFunction(l, CapKind.Fold, "Cf"));
        Set(lua, m, "Cg", Cg);
        Set(lua, m, "Cmt", Cmt);
        Set(lua, m, "Cp", l => SimpleOverTrue(l, new TNode { Tag = Tag.Capture, Cap = CapKind.Position }));
        Set(lua, m, "Cs", l => Capture(l, CapKind.Subst, "Cs"));
        Set(lua, m, "Ct", l => Capture(l, CapKind.Table, "Ct"));
        Set(lua, m, "P", P);
        Set(lua, m, "R", R);
        Set(lua, m, "S", S);
        Set(lua, m, "V", V);
        Set(lua, m, "locale", Locale);
        Set(lua, m, "match", Match);
        Set(lua, m, "pcode", l => DebugOnly(l, "pcode"));
        Set(lua, m, "ptree", l => DebugOnly(l, "ptree"));
        Set(lua, m, "setmaxstack", SetMaxStack);
        Set(lua, m, "type", TypeOf);
        Set(lua, m, "utfR", UtfR);
        lua.PushString("version");
        lua.PushString(Version);
        lua.RawSet(m);

        // NewMetaTable pushes the table already registered under this name if there is one, so a
        // second Open in the same state refills it instead of making another.
        lua.NewMetaTable(Pattern.MetaName);
        int mt = lua.GetTop();
        // With the module table as __index, every module function is also a method of a pattern:
        // p:match(s) calls match(p, s).
        lua.PushString("__index");
        lua.PushCopy(m);
        lua.RawSet(mt);
        Set(lua, mt, "__mul", l => Binary(l, "mul", Tag.Seq));
        Set(lua, mt, "__add", l => Binary(l, "add", Tag.Choice));
        // Tag.Not here only selects the difference branch in Binary; the result can be a set, a
        // Not node or a sequence.
        Set(lua, mt, "__sub", l => Binary(l, "sub", Tag.Not));
        Set(lua, mt, "__unm", l => Unary(l, "unm", Tag.Not));
        Set(lua, mt, "__len", l => Unary(l, "len", Tag.And));
        Set(lua, mt, "__pow", Pow);
        Set(lua, mt, "__div", Div);
        Set(lua, mt, "__mod", Mod);
        lua.PushString("__gc");
        // Registered as a bare C function and not through Set, so no Guard surrounds it: Collect
        // must not let an exception out into native code.
        Native.lua_pushcclosure(lua.Handle, &Collect, 0);
        lua.RawSet(mt);

        // A pattern owns nothing the collector would not free, so it needs no finalizer: patterns wear
        // a twin of the metatable without __gc, which shows the real one to getmetatable.
        lua.CreateTable(0, 16);
        int plain = lua.GetTop();
        lua.PushNil();
        while (lua.Next(mt))
        {
            // The type test comes first because converting a number key to a string changes it in
            // place, which would break the traversal by Next.
            if (lua.Type(-2) == LuaType.String && lua.ToString(-2, false) == "__gc")
            {
                // Drops the value only; Next needs the key on top to find the following entry.
                lua.Pop(1);
                continue;
            }
            // Next leaves key, value. The copy and the Insert make it key, key, value, so RawSet
            // consumes the upper pair and the first key remains for the next step.
            lua.PushCopy(-2);
            lua.Insert(-2);
            lua.RawSet(plain);
        }
        lua.PushString("__metatable");
        lua.PushCopy(mt);
        lua.RawSet(plain);
        // SetField takes the twin off the stack and the Pop after it takes the real metatable,
        // which leaves the module table on top.
        lua.SetField((int)LuaRegistry.Index, Pattern.PlainMetaName);
        lua.Pop(1);

        // The getter is a Lua function so that t[k] follows __index metamethods. Whether the load
        // or the call fails, exactly one error message is on the stack, so a single Pop clears it;
        // the registry field is then not set by this call.
        if (lua.LoadString("return function(t, k) return t[k] end", "=lpeg") == LuaStatus.OK && lua.PCall(0, 1, 0) == LuaStatus.OK)
            lua.SetField((int)LuaRegistry.Index, GetterKey);
        else
            lua.Pop(1);
        return 1;
    }

    /// <summary>
    /// Wraps fn in Guard before registering it, so an LpegError thrown at any depth below the
    /// function leaves it as a LuaException. Functions added to the tables in another way don't get
    /// this translation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Set(KeraLua.Lua lua, int table, string name, LuaManagedFunction fn) =>
        LuaBridge.SetFunction(lua, table, name, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (l) => Guard(l, fn));

    /// <summary>Gives the module's own errors the caller's position, as a C library's errors have.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Guard(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        try
        {
            // Exceptions other than LpegError pass through unchanged and get no position prefix
            // from here.
            return fn(lua);
        }
        catch (LpegError e)
        {
            throw new LuaException(LuaBridge.Where(lua) + e.Message);
        }
    }

    // Reached only by hand (patterns wear the metatable without it): the pattern is refused from then on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(IntPtr l)
    {
        // Only a pattern's own block: a script can call __gc by hand, on any value.
        var b = Pattern.From(l, 1);
        // Only the flag is set. The block's memory still belongs to Lua's collector, so pointers
        // held by a running operation stay readable.
        if (b != null) b->Dead = 1;
        return 0;
    }

    /// <summary>
    /// Leaves one value on the stack, which the caller has to pop or consume.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PushGetter(KeraLua.Lua lua) => lua.GetField((int)LuaRegistry.Index, GetterKey);

    /// <summary>
    /// Leaves the stack as it found it. A missing field reads as nil, which has no integer value
    /// and gives 400; values stored by SetMaxStack are small enough for the cast to int.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int MaxStack(KeraLua.Lua lua)
    {
        lua.GetField((int)LuaRegistry.Index, MaxStackKey);
        long v = lua.ToIntegerX(-1) ?? DefaultMaxStack;
        lua.Pop(1);
        return (int)v;
    }

    // ---- argument helpers (errors as the auxiliary library words them) ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static LpegError ArgError(int arg, string fn, string detail) => new($"bad argument #{arg} to '{fn}' ({detail})");

    /// <summary>A value's type read without the GC transition.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaType TypeAt(KeraLua.Lua lua, int idx) => (LuaType)Native.lua_type(lua.Handle, idx);

    /// <summary>
    /// A string __name in the value's metatable wins over the basic type name, so a userdata of
    /// another library is reported under its own name and not as plain "userdata".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string TypeNameAt(KeraLua.Lua lua, int idx)
    {
        var t = TypeAt(lua, idx);
        if (t == LuaType.None) return "no value";
        if (t == LuaType.LightUserData) return "light userdata";
        if (lua.GetMetaField(idx, "__name") == LuaType.String)
        {
            string n = lua.ToString(-1, false) ?? "";
            lua.Pop(1);
            return n;
        }
        return lua.TypeName(t);
    }

    /// <summary>
    /// Returns the error instead of throwing it, so that the throw stands in the caller and the
    /// compiler sees the flow end there. Carg({}) gives: bad argument #1 to 'Carg' (number
    /// expected, got table).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static LpegError TypeError(KeraLua.Lua lua, int arg, string fn, string expected) =>
        ArgError(arg, fn, $"{expected} expected, got {TypeNameAt(lua, arg)}");

    /// <summary>
    /// Takes whatever Lua can convert to an integer without loss: 3, 3.0 and "3" all give 3. 3.5 is
    /// a number but has no integer value and gets the first message, while {} gets the type error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long CheckInteger(KeraLua.Lua lua, int arg, string fn)
    {
        if (lua.ToIntegerX(arg) is long v) return v;
        if (lua.IsNumber(arg)) throw ArgError(arg, fn, "number has no integer representation");
        throw TypeError(lua, arg, fn, "number");
    }

    /// <summary>
    /// Converts a copy, because reading a number as a string rewrites its stack slot. The bytes are
    /// copied to a managed array and so outlive the Pop. The number 12 yields the two bytes of
    /// "12", which R reads as the range '1' to '2'.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] CheckBytes(KeraLua.Lua lua, int arg, string fn)
    {
        var t = TypeAt(lua, arg);
        if (t != LuaType.String && t != LuaType.Number) throw TypeError(lua, arg, fn, "string");
        lua.PushCopy(arg);
        var bytes = lua.ToBuffer(-1, false) ?? [];
        lua.Pop(1);
        return bytes;
    }

    /// <summary>
    /// Asks for a real function: a table with a __call metamethod is refused.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckFunction(KeraLua.Lua lua, int arg, string fn)
    {
        if (TypeAt(lua, arg) != LuaType.Function) throw TypeError(lua, arg, fn, "function");
    }

    /// <summary>Text of a key in grammar messages.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static string KeyText(KeraLua.Lua lua, int idx)
    {
        var t = TypeAt(lua, idx);
        if (t is LuaType.String or LuaType.Number)
        {
            // The copy keeps a numeric key a number at idx; converting it in place would leave a
            // string there for the caller.
            lua.PushCopy(idx);
            string s = lua.ToString(-1, false) ?? "";
            lua.Pop(1);
            return s;
        }
        // A nil or absent key gets the same text that Compile's name callback returns when the
        // pattern has no constant table.
        if (t is LuaType.Nil or LuaType.None) return "(a userdata)";
        return $"(a {lua.TypeName(t)})";
    }

    // ---- conversion of values to patterns ----

    // Node slots a plain operand may take without a pattern object of its own (a literal of up to 112 bytes).
    private const int ScratchSlots = 8;

    /// <summary>The pattern for the value at <paramref name="idx"/>, converting it in place when needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static PatternBlock* ToPattern(KeraLua.Lua lua, int idx, string fn)
    {
        // Values are pushed below, which would make a negative index point at something else.
        idx = Native.lua_absindex(lua.Handle, idx);
        // A value that is already a pattern is returned as it is, with no copy made. The returned
        // pointer leads into memory owned by Lua, so it may be used only while the pattern stays
        // reachable, here through the stack slot idx.
        var p = Pattern.From(lua, idx);
        if (p != null) return p;
        int slots = PlainSlots(lua, idx, fn);
        if (slots > 0)
        {
            // A plain value has no constants, so nil is pushed in their place ahead of PushNew.
            // The new pattern then overwrites the original value at idx.
            lua.PushNil();
            WritePlain(lua, idx, Pattern.PushNew(lua, slots, 2, 0));
            lua.Replace(idx);
            return Pattern.From(lua, idx);
        }
        switch (TypeAt(lua, idx))
        {
            case LuaType.Table:
                // Like the function case, this must leave the new pattern on top of the stack for
                // the Replace after the switch.
                BuildGrammar(lua, idx);
                break;
            case LuaType.Function:
            {
                // P(f) becomes a RunTime node over True, the same shape Cmt builds for P(true).
                // The pair (id, idx) stores the function at stack index idx under id; the slot
                // still holds it because Replace comes last.
                long id = Pattern.NewId();
                var t = Pattern.Push(lua, 2, 2, [], [(id, idx)]);
                *t = new TNode { Tag = Tag.RunTime, Depth = 2, Key = id };
                Flat.Leaf(t + 1, Tag.True);
                break;
            }
            case LuaType.None:
                // Reached when the caller did not fix the stack size first, as in pcode(). After
                // lua_settop a missing argument is nil and ends in the default case instead.
                throw ArgError(idx, fn, "value expected");
            default:
                throw TypeError(lua, idx, fn, "lpeg-pattern");
        }
        // Puts the pattern where the operand was, so callers can go on to name that stack index as
        // a source of constants.
        lua.Replace(idx);
        return Pattern.From(lua, idx);
    }

    /// <summary>Node slots of the tree a string, number or boolean stands for; 0 for other values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PlainSlots(KeraLua.Lua lua, int idx, string fn)
    {
        switch (TypeAt(lua, idx))
        {
            case LuaType.String:
                Native.lua_tolstring(lua.Handle, idx, out nuint len);
                // Keeps the length well inside int for the cast on the next line and the one in
                // WritePlain.
                if (len > int.MaxValue / 2) throw new LpegError("pattern code too large");
                return Flat.StrSlots((int)len);
            case LuaType.Number:
                // A number without an integer value, such as 2.5, counts as 0. WritePlain converts
                // the same way, so the size and the written tree agree.
                long n = lua.ToIntegerX(idx) ?? 0;
                // The bounds are symmetric and exclusive, so both n and -n fit an int: 2147483646
                // passes and 2147483647 does not.
                if (n >= int.MaxValue || n <= -(long)int.MaxValue)
                    throw ArgError(idx, fn, "number too large for a pattern");
                // A negative number takes two slots, zero and positive numbers one.
                return n < 0 ? 2 : 1;
            case LuaType.Boolean:
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>Writes the tree of a plain value (see <see cref="PlainSlots"/>); returns its slots.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WritePlain(KeraLua.Lua lua, int idx, TNode* dst)
    {
        // Must handle types exactly as PlainSlots does: that method's result sized the buffer
        // behind dst, and nothing is checked again here.
        switch (TypeAt(lua, idx))
        {
            case LuaType.String:
                // The pointer leads into Lua's own string and holds only while the value stays at
                // idx.
                byte* s = Native.lua_tolstring(lua.Handle, idx, out nuint len);
                return Flat.WriteStr(dst, s, (int)len);
            case LuaType.Number:
                return Flat.WriteNumber(dst, (int)(lua.ToIntegerX(idx) ?? 0));
            default:
                return Flat.Leaf(dst, lua.ToBoolean(idx) ? Tag.True : Tag.False);
        }
    }

    /// <summary>
    /// The tree of an operand. A small string, number or boolean needs no pattern object of its own
    /// (it has no constants): its tree is written to <paramref name="scratch"/> and <paramref name="isPattern"/> is false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Tree OperandTree(KeraLua.Lua lua, int idx, string fn, TNode* scratch, out bool isPattern)
    {
        // True also for a converted operand: ToPattern then leaves a pattern at idx, and its
        // constants can be taken from there. With false the slot still holds the plain value and
        // must not be named as a source.
        isPattern = true;
        var p = Pattern.From(lua, idx);
        if (p != null) return Pattern.TreeOf(p);
        int slots = PlainSlots(lua, idx, fn);
        // Zero slots (tables, functions, unfit values) and literals above eight slots go on to
        // ToPattern. A tree written to scratch is valid only while the caller's stackalloc buffer
        // lives.
        if (slots > 0 && slots <= ScratchSlots)
        {
            isPattern = false;
            return new Tree(scratch, WritePlain(lua, idx, scratch));
        }
        return Pattern.TreeOf(ToPattern(lua, idx, fn));
    }

    // Pushes a pattern of the given size whose constants are those of the operand at 1, if it is a pattern.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static TNode* PushFromOperand(KeraLua.Lua lua, long slots, int depth, bool isPattern) =>
        isPattern ? Pattern.Push(lua, slots, depth, [1]) : Pattern.Push(lua, slots, depth, []);

    /// <summary>
    /// Leaves one pattern on the stack and returns 1, so constructors can return its result
    /// directly, while Locale ignores it and uses the pushed value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SimpleSet(KeraLua.Lua lua, in Charset cs)
    {
        lua.PushNil();
        Flat.WriteSet(Pattern.PushNew(lua, Flat.SetSlots(cs), 1, 0), cs);
        return 1;
    }

    // A node over P(true), with no constants.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SimpleOverTrue(KeraLua.Lua lua, TNode node)
    {
        lua.PushNil();
        var t = Pattern.PushNew(lua, 2, 2, 0);
        // One node over a leaf is two levels, so callers need not set Depth themselves.
        node.Depth = 2;
        *t = node;
        Flat.Leaf(t + 1, Tag.True);
        return 1;
    }

    // ---- constructors ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int P(KeraLua.Lua lua)
    {
        // Tested before lua_settop, which would turn a missing argument into nil and change the
        // message.
        if (TypeAt(lua, 1) == LuaType.None) throw ArgError(1, "P", "value expected");
        Native.lua_settop(lua.Handle, 1);
        ToPattern(lua, 1, "P");
        return 1;
    }

    /// <summary>
    /// Adds up any number of ranges, each a two-byte string with both ends included. R("az", "09")
    /// holds 36 bytes, and R() gives an empty set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int R(KeraLua.Lua lua)
    {
        var cs = new Charset();
        int n = lua.GetTop();
        for (int i = 1; i <= n; i++)
        {
            var r = CheckBytes(lua, i, "R");
            if (r.Length != 2) throw ArgError(i, "R", "range must have two characters");
            // c is an int, so a range ending at byte 255 terminates instead of wrapping to 0. A
            // reversed range such as "za" adds nothing.
            for (int c = r[0]; c <= r[1]; c++) cs.Add((byte)c);
        }
        return SimpleSet(lua, cs);
    }

    /// <summary>
    /// Goes by length and not by a terminator, so zero bytes count as members. Repeated characters
    /// have no further effect, and "" gives an empty set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int S(KeraLua.Lua lua)
    {
        var t = TypeAt(lua, 1);
        if (t != LuaType.String && t != LuaType.Number) throw TypeError(lua, 1, "S", "string");
        byte* s = Native.lua_tolstring(lua.Handle, 1, out nuint len);
        var cs = new Charset();
        for (nuint i = 0; i < len; i++) cs.Add(s[i]);
        return SimpleSet(lua, cs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int UtfR(KeraLua.Lua lua)
    {
        // As unsigned values negative arguments become huge, so the checks below catch them
        // without a test of their own: utfR(-1, 5) is an empty range, and utfR(-2, -1) fails on
        // the first code point.
        ulong from = (ulong)CheckInteger(lua, 1, "utfR");
        ulong to = (ulong)CheckInteger(lua, 2, "utfR");
        if (from > to) throw ArgError(2, "utfR", "empty range");
        // A range within ASCII is one byte per character, so an ordinary byte set serves and can
        // later merge with other sets in Binary.
        if (to <= 0x7F) return SimpleSet(lua, Charset.Range((int)from, (int)to));
        if (from > 0x10FFFF) throw ArgError(1, "utfR", "invalid code point");
        if (to > 0x10FFFF) throw ArgError(2, "utfR", "invalid code point");
        lua.PushNil();
        // The lower bound goes in the argument before the key and the upper bound in the key
        // itself, so the key of a Utf node is not a constant id.
        Flat.Leaf(Pattern.PushNew(lua, 1, 1, 0), Tag.Utf, (int)from, (long)to);
        return 1;
    }

    /// <summary>
    /// The rule's name can be any Lua value and becomes a constant; the node holds only its id.
    /// lua_settop makes V() the same as V(nil).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int V(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 1);
        long id = Pattern.NewId();
        Flat.Leaf(Pattern.Push(lua, 1, 1, [], [(id, 1)]), Tag.OpenCall, 0, id);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Behind(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 1);
        // The checks run from length to captures to size, so a pattern that breaks several rules
        // reports the first of these.
        var p = Pattern.TreeOf(ToPattern(lua, 1, "B"));
        int n = Flat.FixedLen(p.Root);
        if (n < 0 || Flat.HasTag(p, Tag.OpenCall)) throw ArgError(1, "B", "pattern may not have fixed length");
        if (Flat.HasTag(p, Tag.Capture) || Flat.HasTag(p, Tag.RunTime)) throw ArgError(1, "B", "pattern have captures");
        if (n > 255) throw ArgError(1, "B", "pattern too long to look behind");
        // The fixed length is stored in the node beside the tree: B("abc") keeps n = 3.
        Flat.WriteUnary(Pattern.Push(lua, p.Count + 1L, p.Depth + 1, [1]), Tag.Behind, p, n: n);
        return 1;
    }

    /// <summary>
    /// Serves the captures that need no extra value. The 1L makes the slot count a long, so the sum
    /// for a huge tree cannot wrap before it reaches Pattern.Push.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Capture(KeraLua.Lua lua, CapKind kind, string fn)
    {
        Native.lua_settop(lua.Handle, 1);
        TNode* scratch = stackalloc TNode[ScratchSlots];
        var tree = OperandTree(lua, 1, fn, scratch, out bool isPattern);
        Flat.WriteUnary(PushFromOperand(lua, tree.Count + 1L, tree.Depth + 1, isPattern), Tag.Capture, tree, kind);
        return 1;
    }

    // A node over the pattern at 1 with the value at 2 as its constant.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WithConst(KeraLua.Lua lua, PatternBlock* b, Tag tag, CapKind kind)
    {
        // Expects exactly two stack slots in use, the pattern at 1 and the value at 2. The new
        // block takes over the constants of 1 and adds the value under a fresh id; fresh ids let
        // trees be copied and joined later without renumbering their nodes.
        var p = Pattern.TreeOf(b);
        long id = Pattern.NewId();
        Flat.WriteUnary(Pattern.Push(lua, p.Count + 1L, p.Depth + 1, [1], [(id, 2)]), tag, p, kind, key: id);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CaptureWithFunction(KeraLua.Lua lua, CapKind kind, string fn)
    {
        Native.lua_settop(lua.Handle, 2);
        // Converted before the function is checked, so when both arguments are bad the error names
        // the first.
        var p = ToPattern(lua, 1, fn);
        CheckFunction(lua, 2, fn);
        return WithConst(lua, p, Tag.Capture, kind);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cmt(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, "Cmt");
        CheckFunction(lua, 2, "Cmt");
        return WithConst(lua, p, Tag.RunTime, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cg(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var b = ToPattern(lua, 1, "Cg");
        // A missing or nil name makes an anonymous group with no constant. Any other value, false
        // included, is stored as the group's name.
        if (lua.IsNil(2))
        {
            var p = Pattern.TreeOf(b);
            Flat.WriteUnary(Pattern.Push(lua, p.Count + 1L, p.Depth + 1, [1]), Tag.Capture, p, CapKind.Group);
            return 1;
        }
        return WithConst(lua, b, Tag.Capture, CapKind.Group);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cb(KeraLua.Lua lua)
    {
        // An absent argument is an error, but an explicit nil passes and is stored as the name.
        if (TypeAt(lua, 1) == LuaType.None) throw ArgError(1, "Cb", "value expected");
        Native.lua_settop(lua.Handle, 1);
        long id = Pattern.NewId();
        var t = Pattern.Push(lua, 2, 2, [], [(id, 1)]);
        *t = new TNode { Tag = Tag.Capture, Cap = CapKind.Backref, Depth = 2, Key = id };
        Flat.Leaf(t + 1, Tag.True);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Carg(KeraLua.Lua lua)
    {
        long n = CheckInteger(lua, 1, "Carg");
        // Accepts 1 to 32767. The index is kept in the node itself, so no constant is needed.
        if (n <= 0 || n > short.MaxValue) throw ArgError(1, "Carg", "invalid argument index");
        return SimpleOverTrue(lua, new TNode { Tag = Tag.Capture, Cap = CapKind.Arg, N = (int)n });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cc(KeraLua.Lua lua)
    {
        // Counts nils too, so Cc(nil) captures one value, while Cc() captures none and is just
        // P(true).
        int n = lua.GetTop();
        if (n == 0)
        {
            lua.PushNil();
            Flat.Leaf(Pattern.PushNew(lua, 1, 1, 0), Tag.True);
            return 1;
        }
        var consts = new (long, int)[n];
        for (int i = 1; i <= n; i++) consts[i - 1] = (Pattern.NewId(), i);
        if (n == 1)
        {
            var one = Pattern.Push(lua, 2, 2, [], consts);
            *one = new TNode { Tag = Tag.Capture, Cap = CapKind.Const, Depth = 2, Key = consts[0].Item1 };
            Flat.Leaf(one + 1, Tag.True);
            return 1;
        }
        // A group over a chain of constant captures: seq(c1, seq(c2, ... cn)).
        var t = Pattern.Push(lua, 1 + 3L * (n - 1) + 2, 4, [], consts);
        *t++ = new TNode { Tag = Tag.Capture, Cap = CapKind.Group, Depth = 4 };
        // For three values the block has 1 + 3 * 2 + 2 = 9 slots: the group, two runs of Seq,
        // Const, True, and a last Const, True.
        for (int i = 0; i < n; i++)
        {
            // Key is the distance in slots from a Seq to its second child; the first child, Const
            // and True, takes two, hence 3. A second child adds no level to Depth, so 3 holds for
            // a chain of any length.
            if (i < n - 1) *t++ = new TNode { Tag = Tag.Seq, Depth = 3, Key = 3 };
            *t++ = new TNode { Tag = Tag.Capture, Cap = CapKind.Const, Depth = 2, Key = consts[i].Item1 };
            t += Flat.Leaf(t, Tag.True);
        }
        return 1;
    }

    // ---- operators ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Binary(KeraLua.Lua lua, string fn, Tag op)
    {
        Native.lua_settop(lua.Handle, 2);
        TNode* sa = stackalloc TNode[ScratchSlots];
        TNode* sb = stackalloc TNode[ScratchSlots];
        var a = OperandTree(lua, 1, fn, sa, out bool pa);
        var b = OperandTree(lua, 2, fn, sb, out bool pb);
        // Stack indexes of the operands whose constants the result needs. In "x" * p only 2
        // remains, in p * "x" only 1, and with two plain operands none.
        Span<int> sources = [1, 2];
        if (!pa) sources = sources[1..];
        else if (!pb) sources = sources[..1];
        if (!pa && !pb) sources = [];
        Charset x, y;
        switch (op)
        {
            case Tag.Seq:
                // True matches without consuming, so the other operand alone is the sequence. It
                // is still copied to a new pattern object.
                if (a.Tag == Tag.True) return PushCopy(lua, b, sources);
                if (b.Tag == Tag.True) return PushCopy(lua, a, sources);
                break;
            case Tag.Choice:
                // Two single-byte alternatives fold into one set: P"a" + P"b" becomes the set of
                // both. This applies only if both sides can be written as a set.
                if (Flat.TryCharset(a.Root, out x) && Flat.TryCharset(b.Root, out y)) return PushSet(lua, x | y, sources);
                // An alternative that always fails contributes nothing, so the other operand is
                // the result.
                if (a.Tag == Tag.False) return PushCopy(lua, b, sources);
                if (b.Tag == Tag.False) return PushCopy(lua, a, sources);
                break;
            default:
            {
                // a - b: a set difference, or seq(not b, a).
                if (Flat.TryCharset(a.Root, out x) && Flat.TryCharset(b.Root, out y)) return PushSet(lua, x & ~y, sources);
                // With nothing left to match after the test, not b is the whole result.
                if (a.Tag == Tag.True)
                {
                    Flat.WriteUnary(Pattern.Push(lua, b.Count + 1L, b.Depth + 1, sources), Tag.Not, b);
                    return 1;
                }
                // For b of 3 slots and a of 1 the layout is Seq at 0, Not at 1, b at 2 to 4 and a
                // at 5, so Key is 2 + 3 = 5. The depth counts b below two nodes but adds nothing
                // for a, the second child.
                var t = Pattern.Push(lua, a.Count + b.Count + 2L, Math.Max(b.Depth + 2, a.Depth), sources);
                *t = new TNode { Tag = Tag.Seq, Depth = Flat.D(Math.Max(b.Depth + 2, a.Depth)), Key = 2 + b.Count };
                Flat.WriteUnary(t + 1, Tag.Not, b);
                Flat.Copy(t + 2 + b.Count, a);
                return 1;
            }
        }
        // Reached by sequences and choices that no shortcut above has settled: one node, then both
        // trees.
        Flat.WriteJoin(Pattern.Push(lua, (long)a.Count + b.Count + 1, Flat.JoinDepth(op, a, b), sources), op, a, b);
        return 1;
    }

    /// <summary>
    /// Copied nodes keep their constant ids, so sources has to name the operand the tree came from
    /// or the ids would lead nowhere.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PushCopy(KeraLua.Lua lua, Tree t, ReadOnlySpan<int> sources)
    {
        Flat.Copy(Pattern.Push(lua, t.Count, t.Depth, sources), t);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PushSet(KeraLua.Lua lua, in Charset cs, ReadOnlySpan<int> sources)
    {
        Flat.WriteSet(Pattern.Push(lua, Flat.SetSlots(cs), 1, sources), cs);
        return 1;
    }

    /// <summary>
    /// Lua passes unary metamethods a second, dummy operand. lua_settop drops it, so the operand at
    /// 1 is all that is left on the stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Unary(KeraLua.Lua lua, string fn, Tag tag)
    {
        Native.lua_settop(lua.Handle, 1);
        TNode* scratch = stackalloc TNode[ScratchSlots];
        var tree = OperandTree(lua, 1, fn, scratch, out bool isPattern);
        Flat.WriteUnary(PushFromOperand(lua, tree.Count + 1L, tree.Depth + 1, isPattern), tag, tree);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Pow(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = Pattern.TreeOf(ToPattern(lua, 1, "pow"));
        long n = CheckInteger(lua, 2, "pow");
        if (n >= 0)
        {
            // An unbounded loop over a body that can match nothing might never advance. The
            // negative branch has an upper limit and so needs no such test.
            if (Flat.Nullable(p.Root)) throw new LpegError("loop body may accept empty string");
            if (n > 1_000_000) throw ArgError(2, "pow", "repetition count too large");
            // n copies then the loop: seq(p, seq(p, ... rep(p))).
            long slots = n * (p.Count + 1L) + p.Count + 1;
            // For n = 2 and a tree of 3 slots this is 2 * 4 + 3 + 1 = 12: two runs of Seq and p,
            // then Rep and p. The constants of 1 are taken once, since all the copies share their
            // ids.
            var t = Pattern.Push(lua, slots, p.Depth + 1, [1]);
            ushort d = Flat.D(p.Depth + 1);
            for (long k = 0; k < n; k++)
            {
                *t = new TNode { Tag = Tag.Seq, Depth = d, Key = 1 + p.Count };
                Flat.Copy(t + 1, p);
                t += 1 + p.Count;
            }
            // Rep without a count is the open loop after the n required copies; for n = 0 it is
            // the whole tree.
            Flat.WriteUnary(t, Tag.Rep, p);
        }
        else
        {
            if (n < -1_000_000) throw ArgError(2, "pow", "repetition count too large");
            // p^-3 becomes Rep with n = 3, at most three matches. Zero goes to the other branch,
            // so the count here is at least 1 and can't be confused with the open loop.
            Flat.WriteUnary(Pattern.Push(lua, p.Count + 1L, p.Depth + 1, [1]), Tag.Rep, p, n: (int)-n);
        }
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Div(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var b = ToPattern(lua, 1, "div");
        // Goes by the actual type, with no conversion: p / 1 selects a capture by number, while p
        // / "1" is a string capture.
        switch (TypeAt(lua, 2))
        {
            case LuaType.Number:
            {
                long n = lua.ToIntegerX(2) ?? 0;
                if (n < 0 || n > short.MaxValue) throw ArgError(1, "div", "invalid number");
                var p = Pattern.TreeOf(b);
                // The number sits in the node, so this case needs no constant, unlike the three
                // below.
                Flat.WriteUnary(Pattern.Push(lua, p.Count + 1L, p.Depth + 1, [1]), Tag.Capture, p, CapKind.Num, (int)n);
                return 1;
            }
            case LuaType.String: return WithConst(lua, b, Tag.Capture, CapKind.String);
            case LuaType.Table: return WithConst(lua, b, Tag.Capture, CapKind.Query);
            case LuaType.Function: return WithConst(lua, b, Tag.Capture, CapKind.Function);
            default:
                throw new LpegError($"unexpected {TypeNameAt(lua, 2)} as 2nd operand to LPeg '/'");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Mod(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var b = ToPattern(lua, 1, "mod");
        // The second operand is stored under a new id whatever its type.
        return WithConst(lua, b, Tag.Capture, CapKind.Acc);
    }

    // ---- misc ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int TypeOf(KeraLua.Lua lua)
    {
        // Only asks and never converts: type("a") is nil although P("a") would accept the string.
        if (TypeAt(lua, 1) != LuaType.None && Pattern.From(lua, 1) != null) lua.PushString("pattern");
        else lua.PushNil();
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SetMaxStack(KeraLua.Lua lua)
    {
        long n = CheckInteger(lua, 1, "setmaxstack");
        // The upper bound, 21474836, keeps the value within int for MaxStack.
        if (n < 1 || n > int.MaxValue / 100) throw ArgError(1, "setmaxstack", "out of range");
        lua.PushInteger(n);
        lua.SetField((int)LuaRegistry.Index, MaxStackKey);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DebugOnly(KeraLua.Lua lua, string fn)
    {
        // Converts first, so a bad argument gets its own error ahead of the general refusal. The
        // method always ends in a throw; the int result only fits it to the delegate type.
        ToPattern(lua, 1, fn);
        throw new LpegError("function only implemented in debug mode");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Locale(KeraLua.Lua lua)
    {
        if (lua.IsNoneOrNil(1))
        {
            // Clears an explicit nil, so that the new table lands at index 1, where the loop
            // stores its entries.
            Native.lua_settop(lua.Handle, 0);
            lua.CreateTable(0, 12);
        }
        else if (TypeAt(lua, 1) != LuaType.Table)
            throw TypeError(lua, 1, "locale", "table");
        else
            Native.lua_settop(lua.Handle, 1);
        // A table given by the caller is filled in place and returned: fields with these class
        // names are replaced, its others stay.
        foreach (var (name, test) in LocaleClasses)
        {
            var cs = new Charset();
            // c is an int because a byte counter would wrap at 255 and never end the loop.
            for (int c = 0; c < 256; c++)
                if (test(c)) cs.Add((byte)c);
            // The name has to be pushed before SimpleSet pushes the pattern, as RawSet expects the
            // key below the value.
            lua.PushString(name);
            SimpleSet(lua, cs);
            lua.RawSet(1);
        }
        return 1;
    }

    // The classes as the "C" locale defines them.
    private static readonly (string, Func<int, bool>)[] LocaleClasses =
    [
        ("alnum", c => IsAlpha(c) || IsDigit(c)),
        ("alpha", IsAlpha),
        ("cntrl", c => c < 0x20 || c == 0x7F),
        ("digit", IsDigit),
        ("graph", c => c > 0x20 && c < 0x7F),
        ("lower", c => c >= 'a' && c <= 'z'),
        ("print", c => c >= 0x20 && c < 0x7F),
        ("punct", c => c > 0x20 && c < 0x7F && !IsAlpha(c) && !IsDigit(c)),
        ("space", c => c == ' ' || (c >= 0x09 && c <= 0x0D)),
        ("upper", c => c >= 'A' && c <= 'Z'),
        ("xdigit", c => IsDigit(c) || (c >= 'a' && c <= 'f') || (c >= 'A' && c <= 'F')),
    ];

    /// <summary>
    /// Plain ASCII comparisons, free of the culture and Unicode rules of the char methods. Bytes
    /// from 0x80 up belong to none of the classes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsAlpha(int c) => (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsDigit(int c) => c >= '0' && c <= '9';
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>The "lpeg" Lua module: parsing expression grammars compiled to a matching machine.</summary>
public static unsafe partial class LpegModule
{
    public const string Version = "LPeg 1.1.0";
    private const string MaxStackKey = "lpeg-maxstack";
    private const string GetterKey = "lpeg-getter";
    private const int DefaultMaxStack = 400;
    private const int MaxRules = 1000;

    /// <summary>Pushes the module table (a luaopen function); returns 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Open(KeraLua.Lua lua)
    {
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
        Set(lua, m, "Cp", l => Simple(l, Node.Capture(CapKind.Position, Node.TrueNode)));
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

        lua.NewMetaTable(Pattern.MetaName);
        int mt = lua.GetTop();
        lua.PushString("__index");
        lua.PushCopy(m);
        lua.RawSet(mt);
        Set(lua, mt, "__mul", l => Binary(l, "mul", Seq));
        Set(lua, mt, "__add", l => Binary(l, "add", Choice));
        Set(lua, mt, "__sub", l => Binary(l, "sub", Diff));
        Set(lua, mt, "__unm", l => Unary(l, "unm", Tag.Not));
        Set(lua, mt, "__len", l => Unary(l, "len", Tag.And));
        Set(lua, mt, "__pow", Pow);
        Set(lua, mt, "__div", Div);
        Set(lua, mt, "__mod", Mod);
        lua.PushString("__gc");
        Native.lua_pushcclosure(lua.Handle, &Collect, 0);
        lua.RawSet(mt);
        lua.Pop(1);

        if (lua.LoadString("return function(t, k) return t[k] end", "=lpeg") == LuaStatus.OK && lua.PCall(0, 1, 0) == LuaStatus.OK)
            lua.SetField((int)LuaRegistry.Index, GetterKey);
        else
            lua.Pop(1);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Set(KeraLua.Lua lua, int table, string name, LuaManagedFunction fn) =>
        LuaBridge.SetFunction(lua, table, name, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (l) => Guard(l, fn));

    /// <summary>Gives the module's own errors the caller's position, as a C library's errors have.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Guard(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        try
        {
            return fn(lua);
        }
        catch (LpegError e)
        {
            throw new LuaException(LuaBridge.Where(lua) + e.Message);
        }
    }

    // A plain C function: every pattern dies through it, so it skips the managed dispatcher.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(IntPtr l)
    {
        // Only a pattern's own block: a script can call __gc by hand, on any value.
        int* ud;
        fixed (byte* name = "lpeg-pattern\0"u8)
            ud = (int*)Native.luaL_testudata(l, 1, name);
        if (ud != null && *ud != 0)
        {
            PatternSlots.Release(*ud);
            *ud = 0;
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PushGetter(KeraLua.Lua lua) => lua.GetField((int)LuaRegistry.Index, GetterKey);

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static LpegError TypeError(KeraLua.Lua lua, int arg, string fn, string expected) =>
        ArgError(arg, fn, $"{expected} expected, got {TypeNameAt(lua, arg)}");

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long CheckInteger(KeraLua.Lua lua, int arg, string fn)
    {
        if (lua.ToIntegerX(arg) is long v) return v;
        if (lua.IsNumber(arg)) throw ArgError(arg, fn, "number has no integer representation");
        throw TypeError(lua, arg, fn, "number");
    }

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
            lua.PushCopy(idx);
            string s = lua.ToString(-1, false) ?? "";
            lua.Pop(1);
            return s;
        }
        if (t is LuaType.Nil or LuaType.None) return "(a userdata)";
        return $"(a {lua.TypeName(t)})";
    }

    // ---- conversion of values to patterns ----

    /// <summary>The pattern for the value at <paramref name="idx"/>, converting it in place when needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Pattern ToPattern(KeraLua.Lua lua, int idx, string fn)
    {
        idx = Native.lua_absindex(lua.Handle, idx);
        var p = Pattern.From(lua, idx);
        if (p != null) return p;
        if (PlainTree(lua, idx, fn) is { } plain)
        {
            lua.PushNil();
            Pattern.PushWithK(lua, plain, 0);
            lua.Replace(idx);
            return Pattern.From(lua, idx)!;
        }
        switch (TypeAt(lua, idx))
        {
            case LuaType.Table:
                BuildGrammar(lua, idx);
                break;
            case LuaType.Function:
            {
                long id = Pattern.NewId();
                Pattern.Push(lua, new Node { Tag = Tag.RunTime, A = Node.TrueNode, Key = id, Depth = 2 }, [], [(id, idx)]);
                break;
            }
            case LuaType.None:
                throw ArgError(idx, fn, "value expected");
            default:
                throw TypeError(lua, idx, fn, "lpeg-pattern");
        }
        lua.Replace(idx);
        return Pattern.From(lua, idx)!;
    }

    /// <summary>The tree a string, number or boolean stands for (no constants); null for other values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node? PlainTree(KeraLua.Lua lua, int idx, string fn)
    {
        switch (TypeAt(lua, idx))
        {
            case LuaType.String:
                return Node.Str(CheckBytes(lua, idx, fn));
            case LuaType.Number:
                long n = lua.ToIntegerX(idx) ?? 0;
                if (n >= int.MaxValue || n <= -(long)int.MaxValue)
                    throw ArgError(idx, fn, "number too large for a pattern");
                return n >= 0 ? Node.Any((int)n) : Node.Unary(Tag.Not, Node.Any((int)-n));
            case LuaType.Boolean:
                return lua.ToBoolean(idx) ? Node.TrueNode : Node.FalseNode;
            default:
                return null;
        }
    }

    /// <summary>
    /// The tree of an operand. A string, number or boolean needs no pattern object of its own
    /// (it has no constants): its tree is made directly and <paramref name="isPattern"/> is false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node OperandTree(KeraLua.Lua lua, int idx, string fn, out bool isPattern)
    {
        isPattern = true;
        if (Pattern.From(lua, idx) is { } p) return p.Tree;
        if (PlainTree(lua, idx, fn) is { } plain)
        {
            isPattern = false;
            return plain;
        }
        return ToPattern(lua, idx, fn).Tree;
    }

    // Pushes a pattern built from the operand at 1 alone.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushFromOperand(KeraLua.Lua lua, Node tree, bool isPattern)
    {
        if (isPattern) Pattern.Push(lua, tree, [1]);
        else
        {
            lua.PushNil();
            Pattern.PushWithK(lua, tree, 0);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Simple(KeraLua.Lua lua, Node tree)
    {
        lua.PushNil();
        Pattern.PushWithK(lua, tree, 0);
        return 1;
    }

    // ---- constructors ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int P(KeraLua.Lua lua)
    {
        if (TypeAt(lua, 1) == LuaType.None) throw ArgError(1, "P", "value expected");
        Native.lua_settop(lua.Handle, 1);
        ToPattern(lua, 1, "P");
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int R(KeraLua.Lua lua)
    {
        var cs = new Charset();
        int n = lua.GetTop();
        for (int i = 1; i <= n; i++)
        {
            var r = CheckBytes(lua, i, "R");
            if (r.Length != 2) throw ArgError(i, "R", "range must have two characters");
            for (int c = r[0]; c <= r[1]; c++) cs.Add((byte)c);
        }
        return Simple(lua, Node.FromSet(cs));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int S(KeraLua.Lua lua)
    {
        var s = CheckBytes(lua, 1, "S");
        var cs = new Charset();
        foreach (byte b in s) cs.Add(b);
        return Simple(lua, Node.FromSet(cs));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int UtfR(KeraLua.Lua lua)
    {
        ulong from = (ulong)CheckInteger(lua, 1, "utfR");
        ulong to = (ulong)CheckInteger(lua, 2, "utfR");
        if (from > to) throw ArgError(2, "utfR", "empty range");
        if (to <= 0x7F) return Simple(lua, Node.FromSet(Charset.Range((int)from, (int)to)));
        if (from > 0x10FFFF) throw ArgError(1, "utfR", "invalid code point");
        if (to > 0x10FFFF) throw ArgError(2, "utfR", "invalid code point");
        return Simple(lua, new Node { Tag = Tag.Utf, From = (uint)from, To = (uint)to });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int V(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 1);
        long id = Pattern.NewId();
        Pattern.Push(lua, new Node { Tag = Tag.OpenCall, Key = id, HasOpen = true }, [], [(id, 1)]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Behind(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 1);
        var p = ToPattern(lua, 1, "B");
        int n = Analysis.FixedLen(p.Tree);
        if (n < 0 || p.Tree.HasOpen) throw ArgError(1, "B", "pattern may not have fixed length");
        if (Analysis.HasCaptures(p.Tree)) throw ArgError(1, "B", "pattern have captures");
        if (n > 255) throw ArgError(1, "B", "pattern too long to look behind");
        Pattern.Push(lua, new Node { Tag = Tag.Behind, A = p.Tree, N = n, Depth = p.Tree.Depth + 1, Size = Node.Grown(p.Tree.Size) }, [1]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Capture(KeraLua.Lua lua, CapKind kind, string fn)
    {
        Native.lua_settop(lua.Handle, 1);
        var tree = OperandTree(lua, 1, fn, out bool isPattern);
        PushFromOperand(lua, Node.Capture(kind, tree), isPattern);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CaptureWithFunction(KeraLua.Lua lua, CapKind kind, string fn)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, fn);
        CheckFunction(lua, 2, fn);
        long id = Pattern.NewId();
        Pattern.Push(lua, Node.Capture(kind, p.Tree, id), [1], [(id, 2)]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cmt(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, "Cmt");
        CheckFunction(lua, 2, "Cmt");
        long id = Pattern.NewId();
        Pattern.Push(lua, new Node { Tag = Tag.RunTime, A = p.Tree, Key = id, HasOpen = p.Tree.HasOpen, Depth = p.Tree.Depth + 1, Size = Node.Grown(p.Tree.Size) }, [1], [(id, 2)]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cg(KeraLua.Lua lua)
    {
        if (lua.GetTop() < 2) Native.lua_settop(lua.Handle, 2);
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, "Cg");
        if (lua.IsNil(2))
        {
            Pattern.Push(lua, Node.Capture(CapKind.Group, p.Tree), [1]);
            return 1;
        }
        long id = Pattern.NewId();
        Pattern.Push(lua, Node.Capture(CapKind.Group, p.Tree, id), [1], [(id, 2)]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cb(KeraLua.Lua lua)
    {
        if (TypeAt(lua, 1) == LuaType.None) throw ArgError(1, "Cb", "value expected");
        Native.lua_settop(lua.Handle, 1);
        long id = Pattern.NewId();
        Pattern.Push(lua, Node.Capture(CapKind.Backref, Node.TrueNode, id), [], [(id, 1)]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Carg(KeraLua.Lua lua)
    {
        long n = CheckInteger(lua, 1, "Carg");
        if (n <= 0 || n > short.MaxValue) throw ArgError(1, "Carg", "invalid argument index");
        return Simple(lua, Node.Capture(CapKind.Arg, Node.TrueNode, 0, (int)n));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Cc(KeraLua.Lua lua)
    {
        int n = lua.GetTop();
        if (n == 0) return Simple(lua, Node.TrueNode);
        var consts = new (long, int)[n];
        Node? tree = null;
        for (int i = 1; i <= n; i++)
        {
            long id = Pattern.NewId();
            consts[i - 1] = (id, i);
            var c = Node.Capture(CapKind.Const, Node.TrueNode, id);
            tree = tree == null ? c : Node.Join(Tag.Seq, tree, c);
        }
        if (n > 1) tree = Node.Capture(CapKind.Group, tree!);
        Pattern.Push(lua, tree!, [], consts);
        return 1;
    }

    // ---- operators ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Binary(KeraLua.Lua lua, string fn, Func<Node, Node, Node> make)
    {
        Native.lua_settop(lua.Handle, 2);
        var a = OperandTree(lua, 1, fn, out bool pa);
        var b = OperandTree(lua, 2, fn, out bool pb);
        Span<int> sources = [1, 2];
        if (!pa) sources = sources[1..];
        else if (!pb) sources = sources[..1];
        if (!pa && !pb) sources = [];
        Pattern.Push(lua, make(a, b), sources);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node Seq(Node a, Node b)
    {
        if (a.Tag == Tag.True) return b;
        if (b.Tag == Tag.True) return a;
        return Node.Join(Tag.Seq, a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node Choice(Node a, Node b)
    {
        if (a.TryCharset(out var x) && b.TryCharset(out var y)) return Node.FromSet(x | y);
        if (a.Tag == Tag.False) return b;
        if (b.Tag == Tag.False) return a;
        return Node.Join(Tag.Choice, a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node Diff(Node a, Node b)
    {
        if (a.TryCharset(out var x) && b.TryCharset(out var y)) return Node.FromSet(x & ~y);
        return Seq(Node.Unary(Tag.Not, b), a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Unary(KeraLua.Lua lua, string fn, Tag tag)
    {
        Native.lua_settop(lua.Handle, 1);
        var tree = OperandTree(lua, 1, fn, out bool isPattern);
        PushFromOperand(lua, Node.Unary(tag, tree), isPattern);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Pow(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, "pow");
        long n = CheckInteger(lua, 2, "pow");
        Node tree;
        if (n >= 0)
        {
            if (Analysis.Nullable(p.Tree)) throw new LpegError("loop body may accept empty string");
            if (n > 1_000_000) throw ArgError(2, "pow", "repetition count too large");
            tree = new Node { Tag = Tag.Rep, A = p.Tree, HasOpen = p.Tree.HasOpen, Depth = p.Tree.Depth + 1, Size = Node.Grown(p.Tree.Size) };
            for (long k = 0; k < n; k++)
                tree = Node.Join(Tag.Seq, p.Tree, tree);
        }
        else
        {
            if (n < -1_000_000) throw ArgError(2, "pow", "repetition count too large");
            tree = new Node { Tag = Tag.Rep, A = p.Tree, N = (int)-n, HasOpen = p.Tree.HasOpen, Depth = p.Tree.Depth + 1, Size = Node.Grown(p.Tree.Size) };
        }
        Pattern.Push(lua, tree, [1]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Div(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, "div");
        switch (TypeAt(lua, 2))
        {
            case LuaType.Number:
            {
                long n = lua.ToIntegerX(2) ?? 0;
                if (n < 0 || n > short.MaxValue) throw ArgError(1, "div", "invalid number");
                Pattern.Push(lua, Node.Capture(CapKind.Num, p.Tree, 0, (int)n), [1]);
                return 1;
            }
            case LuaType.String: return WithConst(lua, p, CapKind.String);
            case LuaType.Table: return WithConst(lua, p, CapKind.Query);
            case LuaType.Function: return WithConst(lua, p, CapKind.Function);
            default:
                throw new LpegError($"unexpected {TypeNameAt(lua, 2)} as 2nd operand to LPeg '/'");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WithConst(KeraLua.Lua lua, Pattern p, CapKind kind)
    {
        long id = Pattern.NewId();
        Pattern.Push(lua, Node.Capture(kind, p.Tree, id), [1], [(id, 2)]);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Mod(KeraLua.Lua lua)
    {
        Native.lua_settop(lua.Handle, 2);
        var p = ToPattern(lua, 1, "mod");
        return WithConst(lua, p, CapKind.Acc);
    }

    // ---- misc ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int TypeOf(KeraLua.Lua lua)
    {
        if (TypeAt(lua, 1) != LuaType.None && Pattern.From(lua, 1) != null) lua.PushString("pattern");
        else lua.PushNil();
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int SetMaxStack(KeraLua.Lua lua)
    {
        long n = CheckInteger(lua, 1, "setmaxstack");
        if (n < 1 || n > int.MaxValue / 100) throw ArgError(1, "setmaxstack", "out of range");
        lua.PushInteger(n);
        lua.SetField((int)LuaRegistry.Index, MaxStackKey);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DebugOnly(KeraLua.Lua lua, string fn)
    {
        ToPattern(lua, 1, fn);
        throw new LpegError("function only implemented in debug mode");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Locale(KeraLua.Lua lua)
    {
        if (lua.IsNoneOrNil(1))
        {
            Native.lua_settop(lua.Handle, 0);
            lua.CreateTable(0, 12);
        }
        else if (TypeAt(lua, 1) != LuaType.Table)
            throw TypeError(lua, 1, "locale", "table");
        else
            Native.lua_settop(lua.Handle, 1);
        foreach (var (name, test) in LocaleClasses)
        {
            var cs = new Charset();
            for (int c = 0; c < 256; c++)
                if (test(c)) cs.Add((byte)c);
            lua.PushString(name);
            lua.PushNil();
            Pattern.PushWithK(lua, Node.FromSet(cs), 0);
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsAlpha(int c) => (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsDigit(int c) => c >= '0' && c <= '9';
}

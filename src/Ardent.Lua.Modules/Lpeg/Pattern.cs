using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// The managed side of a pattern userdata. The userdata's first user value is its constant
/// table (id -> Lua value); the second, once compiled, the dense constant array of the program.
/// </summary>
internal sealed class Pattern
{
    public const string MetaName = "lpeg-pattern";
    public const int MaxConstants = 65535;

    public Node Tree;
    public int KCount;
    public Program? Code;

    private static long _nextId;

    public Pattern(Node tree, int kcount)
    {
        Tree = tree;
        KCount = kcount;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long NewId() => Interlocked.Increment(ref _nextId);

    /// <summary>The pattern at <paramref name="idx"/>, or null when the value is not a pattern.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe Pattern? From(KeraLua.Lua lua, int idx)
    {
        // The name as a literal: no string marshalled per call on the matching path.
        IntPtr ud;
        fixed (byte* name = "lpeg-pattern\0"u8)
            ud = Native.luaL_testudata(lua.Handle, idx, name);
        return ud == IntPtr.Zero ? null : PatternSlots.Get(*(int*)ud);
    }

    /// <summary>Pops the constant table (or nil) on top and pushes a new pattern userdata in its place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void PushWithK(KeraLua.Lua lua, Node tree, int kcount)
    {
        if (kcount > MaxConstants)
            throw new LpegError("too many Lua values in pattern");
        if (tree.Depth > MaxDepth)
            throw new LpegError("pattern too deep (more than " + MaxDepth + " nested levels)");
        // Shared subtrees make a small object of a huge tree (p^1 nested): refuse what could not compile.
        if (tree.Size > MaxSize)
            throw new LpegError("pattern code too large");
        IntPtr l = lua.Handle;
        var ud = (int*)Native.lua_newuserdatauv(l, sizeof(int), 2);
        *ud = 0;
        *ud = PatternSlots.Add(new Pattern(tree, kcount));
        fixed (byte* name = "lpeg-pattern\0"u8)
            Native.lua_getfield(l, Native.RegistryIndex, name);
        Native.lua_setmetatable(l, -2);
        Native.lua_rotate(l, -2, 1);
        lua.SetIndexedUserValue(-2, 1);
    }

    /// <summary>Pushes a pattern whose constants come from the given patterns plus new values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Push(KeraLua.Lua lua, Node tree, ReadOnlySpan<int> sources, ReadOnlySpan<(long Id, int ValueIdx)> consts = default)
    {
        int count = PushMergedK(lua, sources, consts);
        PushWithK(lua, tree, count);
    }

    /// <summary>Trees deeper than this are refused: the compiler and the native library recurse on depth.</summary>
    public const int MaxDepth = 10_000;

    /// <summary>Trees larger than this (counted as trees, see <see cref="Node.Size"/>) are refused.</summary>
    public const long MaxSize = 1 << 24;

    // Constant tables larger than this are linked rather than copied into a derived pattern's table.
    private const int CopyLimit = 16;

    /// <summary>
    /// Pushes the union of the constant tables of <paramref name="sources"/> plus <paramref name="consts"/>.
    /// Small tables are copied; a large one is linked at a negative key (-1, -2, ...), so that wrapping
    /// a pattern many times over (Cmt, /) costs the new constants only, not a copy of all before them.
    /// Linked tables are flattened once, when the pattern is compiled (<see cref="PushFlatK"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int PushMergedK(KeraLua.Lua lua, ReadOnlySpan<int> sources, ReadOnlySpan<(long Id, int ValueIdx)> consts)
    {
        // Each source's constant count, read once (grammars pass one source per rule).
        Span<int> kcounts = sources.Length <= 16 ? stackalloc int[sources.Length] : new int[sources.Length];
        int withK = 0, only = 0, onlyCount = 0;
        for (int i = 0; i < sources.Length; i++)
        {
            int kc = kcounts[i] = From(lua, sources[i])!.KCount;
            if (kc > 0) { withK++; only = sources[i]; onlyCount = kc; }
        }
        IntPtr l = lua.Handle;
        if (consts.Length == 0 && withK == 0)
        {
            Native.lua_pushnil(l);
            return 0;
        }
        if (consts.Length == 0 && withK == 1)
        {
            Native.lua_getiuservalue(l, only, 1);
            return onlyCount;
        }
        Native.lua_createtable(l, 0, 4);
        int t = Native.lua_gettop(l);
        long count = 0;
        int links = 0;
        for (int i = 0; i < sources.Length; i++)
        {
            int s = sources[i], kc = kcounts[i];
            if (kc == 0) continue;
            // A script can replace user values through the debug library: raw reads need a table.
            if (Native.lua_getiuservalue(l, s, 1) != Native.TTable)
                throw new LpegError("a pattern's constant table was replaced");
            int src = Native.lua_gettop(l);
            bool linked = Native.lua_rawgeti(l, src, -1) != Native.TNil;
            Native.Pop(l, 1);
            if (kc > CopyLimit || linked)
            {
                // Two operands sharing one table (p * p) link it once.
                bool seen = false;
                for (int j = 1; j <= links && !seen; j++)
                {
                    Native.lua_rawgeti(l, t, -j);
                    seen = Native.lua_rawequal(l, -1, src) != 0;
                    Native.Pop(l, 1);
                }
                if (!seen)
                {
                    Native.lua_pushvalue(l, src);
                    Native.lua_rawseti(l, t, -(++links));
                    count += kc;
                }
                Native.Pop(l, 1);
                continue;
            }
            // Walked with the keys it gives, on a table nothing changes meanwhile.
            Native.lua_pushnil(l);
            while (Native.lua_next(l, src) != 0)
            {
                Native.lua_pushvalue(l, -2);
                Native.lua_rotate(l, -2, 1);
                Native.lua_rawset(l, t);
                count++;
            }
            Native.Pop(l, 1);
        }
        foreach (var (id, v) in consts)
        {
            Native.lua_pushvalue(l, v);
            Native.lua_rawseti(l, t, id);
            count++;
        }
        if (count > MaxConstants && links > 0)
        {
            // Shared tables may be counted twice over: count exactly before refusing.
            PushFlatK(lua, t);
            lua.Replace(t);
            count = CountEntries(lua, t);
        }
        return (int)Math.Min(count, int.MaxValue);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CountEntries(KeraLua.Lua lua, int t)
    {
        int n = 0;
        lua.PushNil();
        while (lua.Next(t))
        {
            n++;
            lua.Pop(1);
        }
        return n;
    }

    /// <summary>
    /// Pushes the constant table at <paramref name="kt"/> with its linked tables folded in (itself when
    /// it has none, or nil). The walk is iterative and visits every linked table once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PushFlatK(KeraLua.Lua lua, int kt)
    {
        kt = Native.lua_absindex(lua.Handle, kt);
        if (LpegModule.TypeAt(lua, kt) != LuaType.Table || lua.RawGetInteger(kt, -1) == LuaType.Nil)
        {
            if (LpegModule.TypeAt(lua, kt) == LuaType.Table) lua.Pop(1);
            lua.PushCopy(kt);
            return;
        }
        lua.Pop(1);
        if (!lua.CheckStack(8)) throw new LpegError("stack overflow");
        lua.CreateTable(0, 16);
        int flat = lua.GetTop();
        lua.CreateTable(0, 4);
        int visited = lua.GetTop();
        lua.CreateTable(16, 0);
        int pending = lua.GetTop();
        int n = 0;
        lua.PushCopy(kt);
        lua.RawSetInteger(pending, ++n);
        while (n > 0)
        {
            lua.RawGetInteger(pending, n);
            lua.PushNil();
            lua.RawSetInteger(pending, n--);
            int cur = lua.GetTop();
            lua.PushCopy(cur);
            if (lua.RawGet(visited) != LuaType.Nil)
            {
                lua.Pop(2);
                continue;
            }
            lua.Pop(1);
            lua.PushCopy(cur);
            lua.PushBoolean(true);
            lua.RawSet(visited);
            lua.PushNil();
            while (lua.Next(cur))
            {
                if (lua.IsInteger(-2) && lua.ToInteger(-2) < 0)
                {
                    lua.RawSetInteger(pending, ++n);
                    continue;
                }
                lua.PushCopy(-2);
                lua.Insert(-2);
                lua.RawSet(flat);
            }
            lua.Pop(1);
        }
        Native.lua_settop(lua.Handle, flat);
    }
}

/// <summary>
/// The live patterns of every state, by the slot number their userdata holds: taking and
/// releasing a slot is cheaper than a GC handle, and patterns are made and collected by the
/// thousand while a script builds its grammars. Slot 0 is never used (a released userdata).
/// </summary>
internal static class PatternSlots
{
    private static Pattern?[] _items = new Pattern?[1024];
    private static int[] _free = new int[1024];
    private static int _freeCount;
    private static int _next = 1;
    private static readonly Lock _lock = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Add(Pattern p)
    {
        lock (_lock)
        {
            int i = _freeCount > 0 ? _free[--_freeCount] : _next++;
            if (i >= _items.Length)
            {
                // Readers may still hold the old array: everything in it is copied before the new one is seen.
                var bigger = new Pattern?[_items.Length * 2];
                _items.CopyTo(bigger, 0);
                Volatile.Write(ref _items, bigger);
            }
            _items[i] = p;
            return i;
        }
    }

    /// <summary>The pattern in slot <paramref name="i"/>; only its own state asks, while the slot is live.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Pattern? Get(int i)
    {
        var items = Volatile.Read(ref _items);
        return (uint)i < (uint)items.Length ? items[i] : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Release(int i)
    {
        lock (_lock)
        {
            if (i <= 0 || i >= _items.Length || _items[i] == null) return;
            _items[i] = null;
            if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
            _free[_freeCount++] = i;
        }
    }
}

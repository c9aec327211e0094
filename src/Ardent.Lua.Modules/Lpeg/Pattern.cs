using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// Pattern userdata: a <see cref="PatternBlock"/> followed by the tree's nodes, written once when
/// the pattern is made. The first user value is the constant table (id -> Lua value); the second,
/// once compiled, the dense constant array of the program. Nothing managed is kept per pattern.
/// </summary>
internal static unsafe class Pattern
{
    public const string MetaName = "lpeg-pattern";
    /// <summary>The metatable patterns wear: <see cref="MetaName"/>'s without __gc.</summary>
    public const string PlainMetaName = "lpeg-pattern-plain";
    public const int MaxConstants = 65535;

    private static long _nextId;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long NewId() => Interlocked.Increment(ref _nextId);

    /// <summary>The pattern at <paramref name="idx"/>, or null when the value is not a live pattern block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PatternBlock* From(KeraLua.Lua lua, int idx) => From(lua.Handle, idx);

    /// <summary>
    /// Marks a pattern block: a secret of this process, mixed with the block's address. A block is
    /// known by it rather than by its metatable, which the debug library can give any userdata.
    /// </summary>
    private static readonly long Secret = BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) | 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Mark(void* b) => Secret ^ (long)b;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PatternBlock* From(IntPtr l, int idx)
    {
        var b = Block(l, idx);
        return b == null || b->Dead != 0 ? null : b;
    }

    /// <summary>The pattern block at <paramref name="idx"/>, live or collected; null for other values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PatternBlock* Block(IntPtr l, int idx)
    {
        if (Native.lua_type(l, idx) != Native.TUserData) return null;
        var b = (PatternBlock*)Native.lua_touserdata(l, idx);
        ulong size = Native.lua_rawlen(l, idx);
        if (size < (ulong)sizeof(PatternBlock) || b->Mark != Mark(b)) return null;
        return size == (ulong)sizeof(PatternBlock) + (ulong)b->Count * (ulong)sizeof(TNode) ? b : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Tree TreeOf(PatternBlock* b) => new(Flat.Nodes(b), b->Count);

    /// <summary>
    /// Pops the constant table (or nil) on top and pushes a new pattern userdata of
    /// <paramref name="slots"/> nodes in its place; returns its nodes, for the caller to write at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TNode* PushNew(KeraLua.Lua lua, long slots, int depth, int kcount)
    {
        if (kcount > MaxConstants)
            throw new LpegError("too many Lua values in pattern");
        if (depth > MaxDepth)
            throw new LpegError("pattern too deep (more than " + MaxDepth + " nested levels)");
        // Trees are copied when combined: p * p nested doubles each time, refused before the memory is asked for.
        if (slots > MaxSize)
            throw new LpegError("pattern code too large");
        IntPtr l = lua.Handle;
        var b = (PatternBlock*)Native.lua_newuserdatauv(l, (nuint)(sizeof(PatternBlock) + slots * sizeof(TNode)), 2);
        *b = new PatternBlock { Count = (int)slots, KCount = kcount, Mark = Mark(b) };
        fixed (byte* name = "lpeg-pattern-plain\0"u8)
            Native.lua_getfield(l, Native.RegistryIndex, name);
        Native.lua_setmetatable(l, -2);
        Native.lua_rotate(l, -2, 1);
        lua.SetIndexedUserValue(-2, 1);
        return Flat.Nodes(b);
    }

    /// <summary>Pushes a pattern whose constants come from the given patterns plus new values; returns its nodes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TNode* Push(KeraLua.Lua lua, long slots, int depth, ReadOnlySpan<int> sources, ReadOnlySpan<(long Id, int ValueIdx)> consts = default)
    {
        int count = PushMergedK(lua, sources, consts);
        return PushNew(lua, slots, depth, count);
    }

    /// <summary>Trees deeper than this are refused: the compiler and the native library recurse on depth.</summary>
    public const int MaxDepth = 10_000;

    /// <summary>Trees of more node slots than this (64 MiB) are refused.</summary>
    public const long MaxSize = 1 << 22;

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
            // Any block, even one a script collected by hand meanwhile: its tree is being copied.
            int kc = kcounts[i] = Block(lua.Handle, sources[i])->KCount;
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
            // A script can replace user values through the debug library: the table is shared as it is.
            if (Native.lua_getiuservalue(l, only, 1) != Native.TTable)
                throw new LpegError("a pattern's constant table was replaced");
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
                    // Links are tables; a script reaching the table through the debug library may have put anything there.
                    if (LpegModule.TypeAt(lua, -1) == LuaType.Table) lua.RawSetInteger(pending, ++n);
                    else lua.Pop(1);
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

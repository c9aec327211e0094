using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ardent.Lua;

/// <summary>
/// The one table of direct Lua entry points, for the host's and the modules' hot paths (KeraLua
/// serves everything else).
/// <para>
/// The rule for <see cref="SuppressGCTransitionAttribute"/>: a call may skip the GC transition
/// only when it cannot run a garbage-collection step, Lua code or a metamethod, because those can
/// run finalizers (<c>__gc</c>) that call back into managed code, and a call without the
/// transition must never re-enter the runtime; it must also be short and never raise. That holds
/// for reads, type tests, raw gets and sets of existing tables, pushes of numbers, booleans, nil
/// and copies, and <c>lua_settop</c> without to-be-closed variables. Calls that allocate an object
/// and so may step the collector (tables, userdata, strings) keep the normal transition.
/// </para>
/// </summary>
public static unsafe class LuaNative
{
    private const string Lib = "lua54";

    // Lua 5.4 with its default stack limit: LUA_REGISTRYINDEX is -LUAI_MAXSTACK - 1000.
    public const int RegistryIndex = -1000000 - 1000;

    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    /// <summary>The pseudo-index of a C closure's upvalue <paramref name="i"/> (from 1).</summary>
    public static int UpValueIndex(int i) => RegistryIndex - i;

    // ---- no GC step, no Lua code: the transition is skipped ----

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_checkstack(IntPtr l, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr l, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr l, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr l, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr l, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr l, void* p);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr l, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawseti(IntPtr l, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawset(IntPtr l, int idx);
    /// <summary>Raises on a key the table does not hold: only walk with keys it returned, on a table not changed meanwhile.</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_next(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_setmetatable(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr l, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getiuservalue(IntPtr l, int idx, int n);

    /// <summary>Only for values already known to be strings: on a number it converts in place and allocates.</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    // ---- may allocate and so step the collector: normal transition ----

    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr l, int narr, int nrec);
    [DllImport(Lib)] public static extern void lua_setfield(IntPtr l, int idx, byte* k);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    /// <summary>Makes the key string (and may run metamethods): only on tables of our own with literal keys.</summary>
    [DllImport(Lib)] public static extern int lua_getfield(IntPtr l, int idx, byte* k);
    [DllImport(Lib)] public static extern IntPtr luaL_testudata(IntPtr l, int idx, byte* name);
    /// <summary>Runs Lua code: always with the transition. 0 when the call returned normally.</summary>
    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    // ---- helpers over the entries above ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    public static byte* lua_tolstring(IntPtr l, int idx, out nuint len)
    {
        nuint n;
        byte* p = lua_tolstring(l, idx, &n);
        len = n;
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> s)
    {
        fixed (byte* p = s)
            lua_pushlstring(l, p, (nuint)s.Length);
    }

    /// <summary>Pushes t[key] read without metamethods; key is a literal of the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int RawGetField(IntPtr l, int table, ReadOnlySpan<byte> key)
    {
        table = lua_absindex(l, table);
        PushBytes(l, key);
        return lua_rawget(l, table);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<byte> StringSpan(IntPtr l, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(l, idx, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>
    /// Pushes the registry entry <paramref name="reference"/> and checks that it still holds a
    /// value of <paramref name="type"/>: scripts can reach the registry through the debug library,
    /// and a raw table operation on anything else would corrupt the process.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushRef(IntPtr l, int reference, int type)
    {
        if (lua_rawgeti(l, RegistryIndex, reference) != type)
            RefTampered(l, reference, type);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RefTampered(IntPtr l, int reference, int type)
    {
        lua_settop(l, -2);
        throw new LuaException($"the host's registry entry {reference} no longer holds a {TypeName(type)} (changed through the debug library)");
    }

    private static string TypeName(int type) => type switch
    {
        TTable => "table", TFunction => "function", TUserData => "userdata", TString => "string", _ => "value of type " + type,
    };
}

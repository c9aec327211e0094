using System.Runtime.InteropServices;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// The few raw API calls used on the matching path (none of them can raise). Those that never
/// allocate (so never run a collection and its finalizers) skip the GC transition.
/// </summary>
internal static unsafe class Native
{
    private const string Lib = "lua54";

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr l, int idx, out nuint len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_checkstack(IntPtr l, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_testudata(IntPtr l, int idx, byte* name);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getfield(IntPtr l, int idx, byte* key);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getiuservalue(IntPtr l, int idx, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    /// <summary>Table growth allocates but runs no collection step (only an emergency one, without finalizers).</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rawseti(IntPtr l, int idx, long n);

    public const int RegistryIndex = -1000000 - 1000;

    public const int TNil = 0, TBoolean = 1, TNumber = 3, TString = 4, TTable = 5;
}

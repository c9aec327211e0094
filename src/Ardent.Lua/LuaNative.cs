using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ardent.Lua;

/// <summary>
/// Direct entry points for the binding's hot paths. The calls marked with
/// <see cref="SuppressGCTransitionAttribute"/> never allocate inside Lua and never call back
/// into managed code, which is what makes skipping the GC transition safe.
/// </summary>
public static unsafe class LuaNative
{
    private const string Lib = "lua54";
    public const int RegistryIndex = -1001000;
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr l, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr l, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr l, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr l, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr l, int a, int b);
    [DllImport(Lib)] public static extern void lua_settop(IntPtr l, int idx);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr l, int narr, int nrec);
    [DllImport(Lib)] public static extern void lua_setfield(IntPtr l, int idx, byte* k);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr l, int idx);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr l, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr l, int idx, long n);
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr l, int n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);
}

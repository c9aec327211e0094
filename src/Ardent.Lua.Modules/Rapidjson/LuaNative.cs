/*
 * Binds the native Lua C API through P/Invoke and adds a few small helpers over it for pushing,
 * reading and popping stack values. Callers pass the raw state pointer and work on that state's
 * stack; the class itself keeps no state. Keys and text travel as UTF-8 byte spans: they are
 * pinned and copied on the way into Lua, and viewed in place on the way out. A view therefore
 * depends on the Lua string behind it staying reachable. Each push must be balanced by a pop, a
 * settop or a call that consumes the value.
 */
using System.Runtime.InteropServices;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Direct entry points into the Lua library for the hot paths: they take raw byte pointers, so
/// no managed string is ever built. Calls that neither allocate nor run Lua code skip the GC
/// transition; anything that can allocate (and so run a finalizer) keeps the normal transition.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// These values mirror the type tags of the Lua C API and are compared directly with what
    /// lua_type returns, so they cannot be renumbered. TNone marks a stack index that holds no
    /// value, such as an argument that was not passed, and is distinct from an explicit nil.
    /// </summary>
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3,
        TString = 4, TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    /// <summary>
    /// Pseudo-index of the registry, -1001000, as Lua 5.4 computes it from its default stack limit
    /// of 1000000. A library built with another limit would need another value here.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_checkstack(IntPtr l, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr l, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr l, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr l, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr l, void* p);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr l, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr l, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr l, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawseti(IntPtr l, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawset(IntPtr l, int idx);
    /// <summary>
    /// Pops a key and pushes the next key with its value, or pushes nothing and returns 0 at the
    /// end. The loop body must leave the key on top for the next step.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_next(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_setmetatable(IntPtr l, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr l, int idx, int n);

    /// <summary>Only for values already known to be strings: on a number it would allocate.</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    /// <summary>
    /// Lua copies the bytes, so the pointer has to stay valid only for the duration of the call.
    /// </summary>
    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr l, int narr, int nrec);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);

    /// <summary>
    /// Same arithmetic as Lua's lua_pop macro: a negative top counts from the end, so n = 2 gives
    /// settop(-3), which drops two values.
    /// </summary>
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> s)
    {
        // An empty span pins as a null pointer, which Lua accepts when the length is 0.
        fixed (byte* p = s)
            lua_pushlstring(l, p, (nuint)s.Length);
    }

    /// <summary>Pushes t[key] read without metamethods; key is a literal of the caller.</summary>
    public static int RawGetField(IntPtr l, int table, ReadOnlySpan<byte> key)
    {
        // The push below shifts relative indices by one, so a table given as -1 has to be made
        // absolute first.
        table = lua_absindex(l, table);
        PushBytes(l, key);
        // The read replaces the key with the value, so exactly one value is left for the caller to
        // pop, nil when the field is absent. The result is that value's type tag.
        return lua_rawget(l, table);
    }

    /// <summary>
    /// Views a string inside Lua's own memory without copying. The span holds only while Lua can
    /// still reach the string, so use or copy it before popping the last reference. Check for
    /// TString first: a value that is neither string nor number gives an empty span, not an error.
    /// </summary>
    public static ReadOnlySpan<byte> StringSpan(IntPtr l, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(l, idx, &len);
        // A length beyond int.MaxValue throws OverflowException instead of being cut.
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }
}

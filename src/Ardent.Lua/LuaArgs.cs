/*
 * Converts a managed function's arguments from Lua stack slots, or builds the exception that says
 * why one does not fit. The Opt methods use the fallback for a missing or nil argument and
 * otherwise defer to the matching Check method. ArgError and TypeError only return the exception;
 * the caller throws it, and LuaBridge's dispatcher turns it into a Lua error.
 */
using System.Text;
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// Argument checks for managed functions, with the messages Lua's own auxiliary library gives,
/// reported by throwing (never by raising from managed code).
/// </summary>
public static class LuaArgs
{
    public static LuaException ArgError(int arg, string function, string extra) =>
        new($"bad argument #{arg} to '{function}' ({extra})");

    public static LuaException TypeError(KeraLua.Lua lua, int arg, string function, string expected)
    {
        // TypeName alone would say "userdata" for a light userdata.
        string actual = lua.Type(arg) == LuaType.LightUserData ? "light userdata" : lua.TypeName(lua.Type(arg));
        return ArgError(arg, function, $"{expected} expected, got {(lua.Type(arg) == LuaType.None ? "no value" : actual)}");
    }

    public static long CheckInteger(KeraLua.Lua lua, int arg, string function)
    {
        // 3.0 and "10" convert to integers; 3.5 gives null and goes on to the more exact message
        // below.
        if (lua.ToIntegerX(arg) is long value)
            return value;
        if (lua.IsNumber(arg))
            throw ArgError(arg, function, "number has no integer representation");
        throw TypeError(lua, arg, function, "number");
    }

    public static long OptInteger(KeraLua.Lua lua, int arg, string function, long fallback) =>
        lua.IsNoneOrNil(arg) ? fallback : CheckInteger(lua, arg, function);

    public static double CheckNumber(KeraLua.Lua lua, int arg, string function)
    {
        return lua.ToNumberX(arg) ?? throw TypeError(lua, arg, function, "number");
    }

    public static double OptNumber(KeraLua.Lua lua, int arg, string function, double fallback) =>
        lua.IsNoneOrNil(arg) ? fallback : CheckNumber(lua, arg, function);

    /// <summary>The argument's bytes (strings and numbers, as <c>luaL_checklstring</c> accepts).</summary>
    public static byte[] CheckBytes(KeraLua.Lua lua, int arg, string function)
    {
        var t = lua.Type(arg);
        if (t != LuaType.String && t != LuaType.Number)
            throw TypeError(lua, arg, function, "string");
        // Lua converts a number to a string in its stack slot, so 12 yields the bytes of "12".
        return lua.ToBuffer(arg, false) ?? [];
    }

    public static string CheckString(KeraLua.Lua lua, int arg, string function) =>
        Encoding.UTF8.GetString(CheckBytes(lua, arg, function));

    /// <summary>
    /// Compares the type exactly, with no conversion: the string "12" fails where a number is asked
    /// for.
    /// </summary>
    public static void CheckType(KeraLua.Lua lua, int arg, string function, LuaType type)
    {
        if (lua.Type(arg) != type)
            throw TypeError(lua, arg, function, lua.TypeName(type));
    }

    /// <summary>
    /// An explicit nil passes; only an absent argument fails.
    /// </summary>
    public static void CheckAny(KeraLua.Lua lua, int arg, string function)
    {
        if (lua.Type(arg) == LuaType.None)
            throw ArgError(arg, function, "value expected");
    }
}

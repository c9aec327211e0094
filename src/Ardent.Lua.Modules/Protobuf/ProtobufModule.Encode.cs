using System.Runtime.CompilerServices;
using KeraLua;
using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Protobuf;

public static unsafe partial class ProtobufModule
{
    // Nested messages deeper than this are left to the wrapper's own loop.
    private const int DirectDepthLimit = 100;

    /// <summary>
    /// Opens the "protobuf" wrapper: runs its source with the module name and a table of helpers
    /// that only the wrapper sees (the "protobuf.c" table keeps exactly its own functions). Its
    /// encoder writes a whole Lua table in one call; loaded any other way the wrapper runs without it.
    /// </summary>
    public static int OpenWrapper(KeraLua.Lua lua)
    {
        if (lua.LoadBuffer(WrapperSource.ToArray(), "=protobuf.lua") != LuaStatus.OK)
            throw LuaException.FromStack(lua, LuaStatus.ErrSyntax);
        if (lua.Type(1) == LuaType.String) lua.PushCopy(1);
        else lua.PushString("protobuf");
        lua.CreateTable(0, 3);
        LuaBridge.SetFunction(lua, -1, "encode", EncodeDirect);
        LuaBridge.SetFunction(lua, -1, "decode", Guard(new DecodeCalls(lua).Decode));
        LuaBridge.SetFunction(lua, -1, "patterns", Guard(PatternsDirect));
        LuaBridge.Call(lua, 2, 1);
        return 1;
    }

    /// <summary>
    /// <c>encode(w, tbl)</c>: writes every field of a plain table (nested ones included) into the
    /// writer, reading the table from here instead of one call into this module per field, in the
    /// same order and with the same conversions as the wrapper's loop. False as soon as anything
    /// is not plain (a metatable, an unknown key, a value the loop would refuse): the wrapper then
    /// starts over with a fresh writer through its own loop, which gives the exact error.
    /// </summary>
    private static int EncodeDirect(KeraLua.Lua lua)
    {
        bool done = Handles.Get(Pointer(lua, 1)) is WMessage { IsLive: true } w
            && lua_checkstack(lua.Handle, 2 * DirectDepthLimit + 16) != 0
            && EncodeTable(lua, w, 2, 0);
        lua.PushBoolean(done);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool EncodeTable(KeraLua.Lua lua, WMessage w, int t, int depth)
    {
        IntPtr l = lua.Handle;
        if (depth > DirectDepthLimit || lua_type(l, t) != TTable || lua_getmetatable(l, t) != 0)
            return false;
        var type = w.Type;
        lua_pushnil(l);
        while (lua_next(l, t) != 0)
        {
            int v = lua_gettop(l);
            // Only string keys: converting a number key in place would break the traversal.
            if (lua_type(l, v - 1) != TString)
                return false;
            var f = type.ByName.Get(LuaNative.StringSpan(lua, v - 1));
            if (f == null)
                return false;
            int code = f.Code;
            if (code > 128)
            {
                if (lua_type(l, v) != TTable || lua_getmetatable(l, v) != 0)
                    return false;
                for (long i = 1; ; i++)
                {
                    if (lua_rawgeti(l, v, i) == TNil)
                        break;
                    if (!WriteValue(lua, w, f, code - 128, v + 1, depth))
                        return false;
                    lua_settop(l, v);
                }
            }
            else if (!WriteValue(lua, w, f, code, v, depth))
                return false;
            lua_settop(l, v - 1);
        }
        return true;
    }

    // One value as the wrapper's writer for the field's code would write it; false where that writer would raise.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool WriteValue(KeraLua.Lua lua, WMessage w, Field f, int code, int v, int depth)
    {
        IntPtr l = lua.Handle;
        switch (code)
        {
            case 1 or 7 or 8 or 10 or 11:
                w.WriteInt(f, ToInt64(lua, v));
                return true;
            case 2:
                int isnum;
                double d = lua_tonumberx(l, v, &isnum);
                if (isnum == 0) return false;
                w.WriteReal(f, d);
                return true;
            case 3:
                w.WriteInt(f, lua_toboolean(l, v) != 0 ? 1 : 0);
                return true;
            case 4 or 5 or 9:
                int vt = lua_type(l, v);
                // A number becomes its text, on this copy of the value only.
                return (vt == TString || vt == TNumber) && w.WriteString(f, LuaNative.StringSpan(lua, v)) == null;
            case 6:
                return EncodeTable(lua, w.AddMessage(f), v, depth + 1);
            default:
                return false;
        }
    }
}

using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Builds Lua values straight from parse events on the Lua stack: every open container sits on
/// the stack (with its pending key, for objects) until it is complete.
/// </summary>
internal unsafe struct LuaSink(IntPtr l, int objectMeta, int arrayMeta) : IJsonSink
{
    private readonly IntPtr _l = l;

    public bool Null()
    {
        lua_pushlightuserdata(_l, RapidjsonModule.NullPointer);
        return true;
    }

    public bool Bool(bool b)
    {
        lua_pushboolean(_l, b ? 1 : 0);
        return true;
    }

    public bool Integer(long v)
    {
        lua_pushinteger(_l, v);
        return true;
    }

    public bool UInteger(ulong v)
    {
        lua_pushnumber(_l, v);
        return true;
    }

    public bool Double(double v)
    {
        lua_pushnumber(_l, v);
        return true;
    }

    public bool String(byte* p, int n)
    {
        lua_pushlstring(_l, p, (nuint)n);
        return true;
    }

    public bool Key(byte* p, int n)
    {
        lua_pushlstring(_l, p, (nuint)n);
        return true;
    }

    public bool StartObject()
    {
        // The table, its pending key and value, and one spare slot for a scalar.
        if (lua_checkstack(_l, 4) == 0) return false;
        lua_createtable(_l, 0, 0);
        lua_pushvalue(_l, objectMeta);
        lua_setmetatable(_l, -2);
        return true;
    }

    public bool StartArray()
    {
        if (lua_checkstack(_l, 4) == 0) return false;
        lua_createtable(_l, 0, 0);
        lua_pushvalue(_l, arrayMeta);
        lua_setmetatable(_l, -2);
        return true;
    }

    public bool Element(long index)
    {
        lua_rawseti(_l, -2, index);
        return true;
    }

    public bool Member()
    {
        lua_rawset(_l, -3);
        return true;
    }

    public bool EndObject() => true;

    public bool EndArray() => true;
}

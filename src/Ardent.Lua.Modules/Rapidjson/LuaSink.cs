using System.Runtime.CompilerServices;
using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Builds Lua values straight from parse events on the Lua stack: every open container sits on
/// the stack (with its pending key, for objects) until it is complete.
/// </summary>
internal unsafe struct LuaSink(IntPtr l, int objectMeta, int arrayMeta) : IJsonSink
{
    private readonly IntPtr _l = l;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Null()
    {
        lua_pushlightuserdata(_l, RapidjsonModule.NullPointer);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Bool(bool b)
    {
        lua_pushboolean(_l, b ? 1 : 0);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Integer(long v)
    {
        lua_pushinteger(_l, v);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool UInteger(ulong v)
    {
        lua_pushnumber(_l, v);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Double(double v)
    {
        lua_pushnumber(_l, v);
        return true;
    }

    public readonly bool KeepsNumberText => false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool DoubleText(double v, byte* p, int n) => Double(v);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool String(byte* p, int n)
    {
        lua_pushlstring(_l, p, (nuint)n);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Key(byte* p, int n)
    {
        lua_pushlstring(_l, p, (nuint)n);
        return true;
    }

    // Containers near the top of the document are built at their end, from the values held on the
    // stack, so that each table is made at its final size instead of growing member by member.
    // Only the first levels and the first members of each are held that way: the stack then
    // holds at most DeferredLevels x 2 x DeferredMembers more values than when building in place.
    // A held level reserves its whole room when it starts, so its members need no checks.
    private const int DeferredLevels = 64, DeferredMembers = 16, HeldRoom = 2 * DeferredMembers + 4;

    [System.Runtime.CompilerServices.InlineArray(DeferredLevels)]
    private struct Levels
    {
        private int _first;
    }

    private Levels _base;   // per level: stack index of its first held value, or 0 once its table is made
    private Levels _held;   // per held object level: members held so far
    private int _depth;

    public bool StartObject() => Start(true);

    public bool StartArray() => Start(false);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Start(bool isObject)
    {
        int d = _depth++;
        if (d < DeferredLevels)
        {
            if (lua_checkstack(_l, HeldRoom) == 0) return false;
            _base[d] = lua_gettop(_l) + 1;
            _held[d] = 0;
            return true;
        }
        // The table, its pending key and value, and one spare slot for a scalar.
        if (lua_checkstack(_l, 4) == 0) return false;
        lua_createtable(_l, 0, 0);
        lua_pushvalue(_l, isObject ? objectMeta : arrayMeta);
        lua_setmetatable(_l, -2);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Element(long index)
    {
        int d = _depth - 1;
        if (d >= DeferredLevels || _base[d] == 0)
        {
            lua_rawseti(_l, -2, index);
            return true;
        }
        return index < DeferredMembers * 2 || Make(d, false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Member()
    {
        int d = _depth - 1;
        if (d >= DeferredLevels || _base[d] == 0)
        {
            lua_rawset(_l, -3);
            return true;
        }
        return ++_held[d] < DeferredMembers || Make(d, true);
    }

    public bool EndObject() => End(true);

    public bool EndArray() => End(false);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool End(bool isObject)
    {
        int d = --_depth;
        return d >= DeferredLevels || _base[d] == 0 || Make(d, isObject);
    }

    /// <summary>Makes the table of level <paramref name="d"/> from its held values, in their place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Make(int d, bool isObject)
    {
        int first = _base[d];
        int n = lua_gettop(_l) - first + 1;
        if (isObject) lua_createtable(_l, 0, n / 2);
        else lua_createtable(_l, n, 0);
        int t = lua_gettop(_l);
        lua_pushvalue(_l, isObject ? objectMeta : arrayMeta);
        lua_setmetatable(_l, t);
        if (isObject)
        {
            // In document order, so that a repeated key keeps its last value.
            for (int i = first; i < t; i += 2)
            {
                lua_pushvalue(_l, i);
                lua_pushvalue(_l, i + 1);
                lua_rawset(_l, t);
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                lua_pushvalue(_l, first + i);
                lua_rawseti(_l, t, i + 1);
            }
        }
        lua_rotate(_l, first, 1);
        lua_settop(_l, first);
        _base[d] = 0;
        return true;
    }
}

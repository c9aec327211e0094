using System.Runtime.CompilerServices;
using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Rapidjson;

internal struct EncodeOptions
{
    public bool Pretty;
    public bool SortKeys;
    public bool EmptyTableAsArray;
    public int MaxDepth;

    public static EncodeOptions Default => new() { MaxDepth = 128 };
}

/// <summary>Writes a Lua value as JSON text into an <see cref="OutputBuffer"/>, reading the tables in place.</summary>
internal sealed unsafe class LuaEncoder
{
    // A key's bytes, and its slot in the anchor table (which holds the string itself).
    private readonly struct KeyRef(byte* p, int n, int slot)
    {
        public readonly byte* P = p;
        public readonly int N = n;
        public readonly int Slot = slot;
    }

    [ThreadStatic] private static LuaEncoder? _cached;

    private KeraLua.Lua _lua = null!;
    private IntPtr _l;
    private OutputBuffer _out = null!;
    private EncodeOptions _opt;
    private int _keySlot;
    private int _anchorSlot;
    private KeyRef[] _keys = new KeyRef[64];
    private int _keyCount;
    // Set once a metatable chain has run Lua code: from then on a table may change under the walk.
    private bool _ranLua;

    /// <summary>Encodes the value at <paramref name="idx"/>; throws on values JSON cannot hold.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Encode(KeraLua.Lua lua, int idx, in EncodeOptions opt, OutputBuffer output)
    {
        var enc = _cached ?? new LuaEncoder();
        _cached = null;
        IntPtr l = lua.Handle;
        if (lua_type(l, idx) == TNone) throw Unsupported("no value");
        int top = lua_gettop(l);
        try
        {
            enc._lua = lua;
            enc._l = l;
            enc._out = output;
            enc._opt = opt;
            enc._keyCount = 0;
            enc._ranLua = false;
            idx = lua_absindex(l, idx);
            if (lua_checkstack(l, 8) == 0) throw new InvalidOperationException("stack overflow");
            RapidjsonModule.PushTypeKey(l);
            enc._keySlot = lua_gettop(l);
            if (opt.SortKeys)
            {
                // The sorted keys are read through pointers: this table keeps their strings alive
                // even when Lua code run by a metatable empties the table being written.
                lua_createtable(l, 0, 0);
                enc._anchorSlot = lua_gettop(l);
            }
            enc.Value(idx, 0);
        }
        finally
        {
            lua_settop(l, top);
            enc._lua = null!;
            enc._out = null!;
            if (enc._keys.Length > 4096) enc._keys = new KeyRef[64];
            _cached = enc;
        }
    }

    private static InvalidOperationException Unsupported(string type) => new("unsupported value type : " + type);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Value(int idx, int depth)
    {
        switch (lua_type(_l, idx))
        {
            case TNil:
                _out.Bytes("null"u8);
                break;
            case TBoolean:
                _out.Bytes(lua_toboolean(_l, idx) != 0 ? "true"u8 : "false"u8);
                break;
            case TNumber:
            {
                // An integer, or a float with an integer's value (which prints as one): one call.
                int exact;
                long n = lua_tointegerx(_l, idx, &exact);
                if (exact != 0)
                    _out.Integer(n);
                else
                    WriteLuaFloat(_out, lua_tonumberx(_l, idx, null));
                break;
            }
            case TString:
                _out.String(StringSpan(_l, idx));
                break;
            case TLightUserData:
                if (lua_touserdata(_l, idx) != RapidjsonModule.NullPointer) throw Unsupported("userdata");
                _out.Bytes("null"u8);
                break;
            case TTable:
                Table(idx, depth + 1);
                break;
            case TFunction: throw Unsupported("function");
            case TThread: throw Unsupported("thread");
            case TUserData: throw Unsupported("userdata");
            default: throw Unsupported("no value");
        }
    }

    /// <summary>Integral floats within ±2^63 print as integers (2^63 itself as the wrapped INT64_MIN).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteLuaFloat(OutputBuffer output, double v)
    {
        if (!double.IsFinite(v)) throw new InvalidOperationException("error while encode double value.");
        if (Math.Truncate(v) == v && v >= -9223372036854775808.0 && v <= 9223372036854775808.0)
        {
            output.Integer(v == 9223372036854775808.0 ? long.MinValue : (long)v);
            return;
        }
        output.Float(v);
    }

    /// <summary>
    /// True when the table encodes as an array: a string-like <c>__jsontype</c> decides first,
    /// then a non-empty table is an array when its border is positive, and an empty one follows
    /// the empty-table option.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsArray(KeraLua.Lua lua, int idx, int keySlot, bool emptyAsArray, ref bool ranLua)
    {
        IntPtr l = lua.Handle;
        if (lua_getmetatable(l, idx) != 0)
        {
            lua_pushvalue(l, keySlot);
            int t = lua_rawget(l, -2);
            if (t == TNil && lua_getmetatable(l, -2) != 0)
            {
                // The metatable has its own metatable: an ordinary read may run __index.
                Pop(l, 2);
                ranLua = true;
                RapidjsonModule.PushIndexHelper(lua);
                lua_pushvalue(l, -2);
                lua_pushvalue(l, keySlot);
                RapidjsonModule.Call(lua, 2, 1);
                t = lua_type(l, -1);
            }
            if (t == TString)
            {
                bool arr = StringSpan(l, -1).SequenceEqual("array"u8);
                Pop(l, 2);
                return arr;
            }
            Pop(l, 2);
            if (t == TNumber) return false;
        }
        // A positive border means a non-empty table; with a zero border only the empty-table
        // option can make an array, so only then is the table probed for emptiness.
        if (lua_rawlen(l, idx) > 0) return true;
        if (!emptyAsArray) return false;
        lua_pushnil(l);
        if (lua_next(l, idx) != 0)
        {
            Pop(l, 2);
            return false;
        }
        return emptyAsArray;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Table(int idx, int depth)
    {
        if (depth > _opt.MaxDepth) throw new InvalidOperationException("nested too depth");
        if ((depth & 15) == 0 && !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new InvalidOperationException("stack overflow");
        if (lua_checkstack(_l, 6) == 0) throw new InvalidOperationException("stack overflow");

        if (IsArray(_lua, idx, _keySlot, _opt.EmptyTableAsArray, ref _ranLua))
            Array(idx, depth);
        else if (_opt.SortKeys)
            SortedObject(idx, depth);
        else
            Object(idx, depth);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Array(int idx, int depth)
    {
        long n = (long)lua_rawlen(_l, idx);
        // A sparse table can have a border of 2^40: each element takes at least two bytes.
        _out.Expect(2 * n);
        _out.Byte((byte)'[');
        for (long i = 1; i <= n; i++)
        {
            if (i > 1) _out.Byte((byte)',');
            if (_opt.Pretty) _out.NewlineIndent(depth);
            lua_rawgeti(_l, idx, i);
            Value(lua_gettop(_l), depth);
            Pop(_l, 1);
        }
        if (_opt.Pretty && n > 0) _out.NewlineIndent(depth - 1);
        _out.Byte((byte)']');
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Key(ReadOnlySpan<byte> key, bool first, int depth)
    {
        if (!first) _out.Byte((byte)',');
        if (_opt.Pretty) _out.NewlineIndent(depth);
        _out.String(key);
        if (_opt.Pretty) _out.Bytes(": "u8);
        else _out.Byte((byte)':');
    }

    private const int ShortKeyMax = 64;

    /// <summary>A compact key of at most <see cref="ShortKeyMax"/> bytes, separator and colon included, in one write.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShortKey(byte* p, int n, bool first)
    {
        if (JsonScan.IndexOfSpecial(p, n) >= 0)
        {
            Key(new ReadOnlySpan<byte>(p, n), first, 0);
            return;
        }
        var dst = _out.Reserve(n + 4);
        int at = 0;
        if (!first) dst[at++] = (byte)',';
        dst[at++] = (byte)'"';
        new ReadOnlySpan<byte>(p, n).CopyTo(dst[at..]);
        at += n;
        dst[at++] = (byte)'"';
        dst[at++] = (byte)':';
        _out.Length += at;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Object(int idx, int depth)
    {
        _out.Byte((byte)'{');
        bool first = true;
        // Each step of the walk holds its key at top + 1 and its value at top + 2.
        int top = lua_gettop(_l);
        lua_pushnil(_l);
        while (Next(_l, idx, _ranLua))
        {
            if (lua_type(_l, top + 1) == TString)
            {
                nuint len;
                byte* p = lua_tolstring(_l, top + 1, &len);
                if (!_opt.Pretty && len <= ShortKeyMax) ShortKey(p, (int)len, first);
                else Key(new ReadOnlySpan<byte>(p, checked((int)len)), first, depth);
                first = false;
                Value(top + 2, depth);
            }
            lua_settop(_l, top + 1);
        }
        if (_opt.Pretty && !first) _out.NewlineIndent(depth - 1);
        _out.Byte((byte)'}');
    }

    /// <summary>
    /// lua_next for a walk during which Lua code may have changed the table (<paramref name="changed"/>):
    /// a key no longer there would make lua_next raise through our frames, so it is refused here
    /// with the error Lua's next gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Next(IntPtr l, int idx, bool changed)
    {
        if (changed && lua_type(l, -1) != TNil)
        {
            lua_pushvalue(l, -1);
            int t = lua_rawget(l, idx);
            Pop(l, 1);
            if (t == TNil) throw new InvalidOperationException("invalid key to 'next'");
        }
        return lua_next(l, idx) != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CompareC(KeyRef a, KeyRef b)
    {
        // Bytewise like strcmp: unsigned bytes, and a NUL ends the comparison.
        int n = Math.Min(a.N, b.N);
        for (int i = 0; i < n; i++)
        {
            byte x = a.P[i], y = b.P[i];
            if (x != y) return x - y;
            if (x == 0) return 0;
        }
        int ca = a.N > n ? a.P[n] : 0;
        int cb = b.N > n ? b.P[n] : 0;
        return ca - cb;
    }

    /// <summary>
    /// Sorts like the library's introspective sort (same steps, so keys that compare equal past
    /// a NUL keep the order they had): small objects, the usual case, with our own optimised
    /// copy of its small-size steps, larger ones through the library.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortKeys(Span<KeyRef> keys)
    {
        int n = keys.Length;
        if (n <= 1) return;
        if (n > 16)
        {
            keys.Sort(static (a, b) => CompareC(a, b));
            return;
        }
        if (n == 2)
        {
            SwapIfGreater(keys, 0, 1);
            return;
        }
        if (n == 3)
        {
            SwapIfGreater(keys, 0, 1);
            SwapIfGreater(keys, 0, 2);
            SwapIfGreater(keys, 1, 2);
            return;
        }
        for (int i = 0; i < n - 1; i++)
        {
            var t = keys[i + 1];
            int j = i;
            while (j >= 0 && CompareC(t, keys[j]) < 0)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = t;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SwapIfGreater(Span<KeyRef> keys, int i, int j)
    {
        if (CompareC(keys[i], keys[j]) > 0) (keys[i], keys[j]) = (keys[j], keys[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortedObject(int idx, int depth)
    {
        int baseCount = _keyCount;
        lua_pushnil(_l);
        while (Next(_l, idx, _ranLua))
        {
            if (lua_type(_l, -2) == TString)
            {
                nuint len;
                byte* p = lua_tolstring(_l, -2, &len);
                if (_keyCount == _keys.Length) System.Array.Resize(ref _keys, _keys.Length * 2);
                _keyCount++;
                _keys[_keyCount - 1] = new KeyRef(p, checked((int)len), _keyCount);
                lua_pushvalue(_l, -2);
                lua_rawseti(_l, _anchorSlot, _keyCount);
            }
            Pop(_l, 1);
        }
        // Lua strings never move, and the anchor table keeps these alive.
        SortKeys(_keys.AsSpan(baseCount, _keyCount - baseCount));
        _out.Byte((byte)'{');
        for (int i = baseCount; i < _keyCount; i++)
        {
            var k = _keys[i];
            var key = new ReadOnlySpan<byte>(k.P, k.N);
            Key(key, i == baseCount, depth);
            // The anchored string itself: no hashing and interning of the bytes again.
            lua_rawgeti(_l, _anchorSlot, k.Slot);
            lua_rawget(_l, idx);
            Value(lua_gettop(_l), depth);
            Pop(_l, 1);
        }
        if (_opt.Pretty && _keyCount > baseCount) _out.NewlineIndent(depth - 1);
        _out.Byte((byte)'}');
        _keyCount = baseCount;
    }
}

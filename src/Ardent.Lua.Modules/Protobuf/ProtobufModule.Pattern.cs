using System.Runtime.CompilerServices;
using KeraLua;
using HostNative = Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Protobuf;

public static unsafe partial class ProtobufModule
{
    /// <summary>
    /// <c>patterns(compile, pack, unpack)</c>: the wrapper's pattern functions as single calls
    /// (see <see cref="PatternCalls"/>), returned as pack and unpack.
    /// </summary>
    private static int PatternsDirect(KeraLua.Lua lua)
    {
        var calls = new PatternCalls(lua);
        LuaBridge.PushFunction(lua, Guard(calls.Pack));
        LuaBridge.PushFunction(lua, Guard(calls.Unpack));
        return 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PatternNew(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        string type = CheckString(lua, 2, "_pattern_new");
        string format = CheckString(lua, 3, "_pattern_new");
        var pat = Pattern.Compile(env, type, format, out string error);
        if (pat == null)
        {
            env.LastError = error;
            throw Error($"create patten {type} ({format}) failed");
        }
        Handles.Add(pat.Handle, (pat, env));
        PushHandle(lua, pat.Handle);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Pattern CheckPattern(KeraLua.Lua lua, int arg, out Env env)
    {
        var p = Pointer(lua, arg);
        if (Handles.Get(p) is ValueTuple<Pattern, Env> pe)
        {
            env = pe.Item2;
            return pe.Item1;
        }
        throw Error($"userdata {arg} is nil");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PatternDelete(KeraLua.Lua lua)
    {
        var p = Pointer(lua, 1);
        if (Handles.Get(p) is ValueTuple<Pattern, Env> pe)
        {
            pe.Item1.Delete();
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<byte> Letters(KeraLua.Lua lua, int arg) =>
        Ardent.Lua.LuaNative.lua_type(lua.Handle, arg) is Ardent.Lua.LuaNative.TString or Ardent.Lua.LuaNative.TNumber
            ? LuaNative.StringSpan(lua, arg) : default;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PatternSize(KeraLua.Lua lua)
    {
        lua.PushInteger(Pattern.Size(Letters(lua, 1)));
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PatternPack(KeraLua.Lua lua)
    {
        var pat = CheckPattern(lua, 1, out _);
        PatternCodec.Pack(lua, pat, Letters(lua, 2), 4);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PatternUnpack(KeraLua.Lua lua)
    {
        var pat = CheckPattern(lua, 1, out var env);
        var letters = Letters(lua, 2);
        var data = Data(lua, 4, "_pattern_unpack", true, "Need a userdata");
        int n;
        fixed (byte* p = data)
            n = PatternCodec.Unpack(lua, env, pat, letters, p, data.Length);
        // A negative result reaches Lua as no values at all; otherwise n is the number of values
        // returned.
        return n < 0 ? 0 : n;
    }
}

/// <summary>
/// The wrapper's <c>pack</c> and <c>unpack</c> as single calls: the pattern text is looked up
/// here (by the string's address first, then by its bytes) instead of through the wrapper's Lua
/// function and table. A pattern not seen yet is compiled by the wrapper's own function; any call
/// that would raise is handed whole to the wrapper's Lua functions, which raise exactly what they
/// always did, from where they always did.
/// </summary>
internal sealed unsafe class PatternCalls
{
    private sealed class Entry(byte[] text, Pattern pattern, Env env, byte[] letters)
    {
        public readonly byte[] Text = text;
        public readonly Pattern Pattern = pattern;
        public readonly Env Env = env;
        public readonly byte[] Letters = letters;
    }

    private const int MemoSize = 16;
    private readonly byte*[] _memoAt = new byte*[MemoSize];
    private readonly Entry?[] _memo = new Entry?[MemoSize];
    private readonly NameMap<Entry> _byText = new();
    private readonly int _compile, _pack, _unpack;

    /// <summary>Takes the wrapper's compile, pack and unpack functions from arguments 1 to 3.</summary>
    public PatternCalls(KeraLua.Lua lua)
    {
        for (int i = 1; i <= 3; i++)
            LuaArgs.CheckType(lua, i, "patterns", LuaType.Function);
        lua.SetTop(3);
        _unpack = lua.Ref(LuaRegistry.Index);
        _pack = lua.Ref(LuaRegistry.Index);
        _compile = lua.Ref(LuaRegistry.Index);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pack(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        int top = HostNative.lua_gettop(l);
        var e = Find(lua);
        if (e != null)
        {
            try
            {
                PatternCodec.Pack(lua, e.Pattern, e.Letters, 2);
                return 1;
            }
            catch (Exception ex) when (ex is not CallbackError)
            {
                HostNative.lua_settop(l, top);
            }
        }
        return Fallback(lua, _pack, top);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Unpack(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        int top = HostNative.lua_gettop(l);
        var e = Find(lua);
        // Only a string or a pointer with its length: anything else goes the wrapper's way.
        int t = top >= 2 ? HostNative.lua_type(l, 2) : HostNative.TNone;
        if (e != null && (t == HostNative.TString || (t == HostNative.TLightUserData && top >= 3 && HostNative.lua_type(l, 3) == HostNative.TNumber)))
        {
            try
            {
                ReadOnlySpan<byte> data;
                if (t == HostNative.TString)
                {
                    data = LuaNative.StringSpan(lua, 2);
                }
                else
                {
                    int isnum;
                    long len = HostNative.lua_tointegerx(l, 3, &isnum);
                    void* p = HostNative.lua_touserdata(l, 2);
                    if (isnum == 0 || len < 0 || len > int.MaxValue || (p == null && len != 0))
                        return Fallback(lua, _unpack, top);
                    data = new ReadOnlySpan<byte>(p, (int)len);
                }
                int n;
                fixed (byte* d = data)
                    n = PatternCodec.Unpack(lua, e.Env, e.Pattern, e.Letters, d, data.Length);
                if (n < 0)
                {
                    HostNative.lua_settop(l, top);
                    return 0;
                }
                // Only the values: the arguments below them stay, as a C function may leave them.
                return n;
            }
            catch (Exception ex) when (ex is not CallbackError)
            {
                HostNative.lua_settop(l, top);
            }
        }
        return Fallback(lua, _unpack, top);
    }

    /// <summary>The compiled pattern named by the string at 1, or null to take the wrapper's way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Entry? Find(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        if (HostNative.lua_type(l, 1) != HostNative.TString)
            return null;
        nuint n;
        byte* p = HostNative.lua_tolstring(l, 1, &n);
        var text = new ReadOnlySpan<byte>(p, checked((int)n));
        int slot = (int)(((nuint)p >> 4) & (MemoSize - 1));
        var e = _memo[slot];
        // Same address and same bytes: the same text, whichever string object holds it now.
        if (e == null || _memoAt[slot] != p || !text.SequenceEqual(e.Text))
        {
            e = _byText.Get(text) ?? Compile(lua, text);
            if (e == null)
                return null;
            _memo[slot] = e;
            _memoAt[slot] = p;
        }
        return e.Pattern.IsDeleted ? null : e;
    }

    // The wrapper compiles (and keeps) the pattern; its {handle, letters, size} is read back here.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Entry? Compile(KeraLua.Lua lua, ReadOnlySpan<byte> text)
    {
        IntPtr l = lua.Handle;
        int top = HostNative.lua_gettop(l);
        if (HostNative.lua_checkstack(l, 4) == 0)
            return null;
        byte[] key = text.ToArray();
        HostNative.PushRef(l, _compile, HostNative.TFunction);
        HostNative.lua_pushvalue(l, 1);
        try
        {
            if (HostNative.lua_pcallk(l, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0
                || HostNative.lua_type(l, -1) != HostNative.TTable
                || HostNative.lua_rawgeti(l, -1, 1) != HostNative.TLightUserData
                || Handles.Get((IntPtr)HostNative.lua_touserdata(l, -1)) is not ValueTuple<Pattern, Env> pe
                || HostNative.lua_rawgeti(l, -2, 2) != HostNative.TString)
                return null;
            var entry = new Entry(key, pe.Item1, pe.Item2, HostNative.StringSpan(l, -1).ToArray());
            _byText.Add(key, entry);
            return entry;
        }
        finally
        {
            HostNative.lua_settop(l, top);
        }
    }

    /// <summary>Calls the wrapper's own function with this call's arguments and returns what it returns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Fallback(KeraLua.Lua lua, int reference, int top)
    {
        IntPtr l = lua.Handle;
        HostNative.lua_settop(l, top);
        if (HostNative.lua_checkstack(l, 2) == 0)
            throw new InvalidOperationException("stack overflow");
        HostNative.PushRef(l, reference, HostNative.TFunction);
        HostNative.lua_rotate(l, 1, 1);
        int status = HostNative.lua_pcallk(l, top, -1, 0, IntPtr.Zero, IntPtr.Zero);
        if (status != 0)
            throw new CallbackError(LuaException.FromStack(lua, (LuaStatus)status));
        return HostNative.lua_gettop(l);
    }
}

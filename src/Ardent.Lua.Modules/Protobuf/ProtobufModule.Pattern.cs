using System.Runtime.CompilerServices;
using KeraLua;

namespace Ardent.Lua.Modules.Protobuf;

public static unsafe partial class ProtobufModule
{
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
        return n < 0 ? 0 : n;
    }
}

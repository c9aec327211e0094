using System.Runtime.CompilerServices;
using System.Text;

namespace Ardent.Lua;

/// <summary>Argument reads and result pushes used by the generated binding (fast paths, Lua's own messages).</summary>
public static unsafe class LuaBind
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Number(KeraLua.Lua l, int arg, string fn)
    {
        int isnum;
        // The flag tells a real 0 from a failed conversion, which also returns 0. A numeric string
        // such as "1.5" converts.
        double d = LuaNative.lua_tonumberx(l.Handle, arg, &isnum);
        return isnum != 0 ? d : throw LuaArgs.TypeError(l, arg, fn, "number");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Integer(KeraLua.Lua l, int arg, string fn)
    {
        int isnum;
        long v = LuaNative.lua_tointegerx(l.Handle, arg, &isnum);
        return isnum != 0 ? v : throw IntegerError(l, arg, fn);
    }

    /// <summary>An integer argument for a narrower C# type: outside [min, max] is Lua's "value out of range".</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Integer(KeraLua.Lua l, int arg, string fn, long min, long max)
    {
        long v = Integer(l, arg, fn);
        // Both ends are included: with 0 and 255, 255 passes and 256 throws.
        return v >= min && v <= max ? v : throw LuaArgs.ArgError(arg, fn, "value out of range");
    }

    /// <summary>
    /// Runs only after a conversion has failed: 2.5 is a number and gets the first message, a table
    /// the second.
    /// </summary>
    private static LuaException IntegerError(KeraLua.Lua l, int arg, string fn) =>
        l.IsNumber(arg) ? LuaArgs.ArgError(arg, fn, "number has no integer representation")
                        : LuaArgs.TypeError(l, arg, fn, "number");

    /// <summary>
    /// Follows Lua's truth rule and so cannot fail: nil, false and a missing argument are false,
    /// while 0 and "" are true.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Boolean(KeraLua.Lua l, int arg) => LuaNative.lua_toboolean(l.Handle, arg) != 0;

    /// <summary>A string argument; nil reads as null.</summary>
    public static string? String(KeraLua.Lua l, int arg, string fn)
    {
        int t = LuaNative.lua_type(l.Handle, arg);
        // A missing argument has type -1, below nil's 0, so this test covers both.
        if (t <= LuaNative.TNil) return null;
        if (t != LuaNative.TString && t != LuaNative.TNumber) throw LuaArgs.TypeError(l, arg, fn, "string");
        return Encoding.UTF8.GetString(l.ToBuffer(arg, false) ?? []);
    }

    /// <summary>A byte-array argument (a Lua string); nil reads as null.</summary>
    public static byte[]? Bytes(KeraLua.Lua l, int arg, string fn)
    {
        int t = LuaNative.lua_type(l.Handle, arg);
        if (t <= LuaNative.TNil) return null;
        // Unlike String, a number is refused here rather than converted to its text.
        if (t != LuaNative.TString) throw LuaArgs.TypeError(l, arg, fn, "string");
        return l.ToBuffer(arg, false) ?? [];
    }

    /// <summary>
    /// An argument refused by the C# side, in Lua's words: the argument's position among
    /// <paramref name="luaParams"/> (names in Lua order, the first at <paramref name="offset"/>),
    /// the message without .NET's "(Parameter 'x')".
    /// </summary>
    public static LuaException ArgumentError(ArgumentException e, string fn, string luaParams, int offset)
    {
        var message = e.Message;
        if (e.ParamName is { } name)
        {
            var suffix = $" (Parameter '{name}')";
            if (message.EndsWith(suffix, StringComparison.Ordinal))
                message = message[..^suffix.Length];
        }
        message = message.TrimEnd('.');
        if (message.Length > 1 && char.IsUpper(message[0]) && char.IsLower(message[1]))
            message = char.ToLowerInvariant(message[0]) + message[1..];
        int index = e.ParamName is null ? -1 : Array.IndexOf(luaParams.Split(' '), e.ParamName);
        return new LuaException(index >= 0 ? $"bad argument #{index + offset} to '{fn}' ({message})" : $"bad argument to '{fn}' ({message})", null, e);
    }

    // The numbers an enumeration has: its values, or any combination of them for a set of flags.
    private static class EnumValues<TEnum> where TEnum : struct, System.Enum
    {
        private static readonly long[] Values = System.Enum.GetValues<TEnum>().Select(v => System.Convert.ToInt64(v)).ToArray();
        private static readonly bool Flags = typeof(TEnum).IsDefined(typeof(FlagsAttribute), false);
        private static readonly long Mask = Values.Aggregate(0L, (a, b) => a | b);

        public static bool Holds(long v) => Flags ? (v & ~Mask) == 0 : Array.IndexOf(Values, v) >= 0;
    }

    /// <summary>An enumeration argument: its number, or its name as a string; a number it does not have is refused.</summary>
    public static TEnum Enum<TEnum>(KeraLua.Lua l, int arg, string fn) where TEnum : struct, System.Enum
    {
        int t = LuaNative.lua_type(l.Handle, arg);
        if (t == LuaNative.TNumber)
        {
            long v = Integer(l, arg, fn);
            if (!EnumValues<TEnum>.Holds(v))
                throw LuaArgs.ArgError(arg, fn, $"invalid {typeof(TEnum).Name} value {v}");
            switch (Unsafe.SizeOf<TEnum>())
            {
                case 1: { byte b = (byte)v; return Unsafe.As<byte, TEnum>(ref b); }
                case 2: { short s = (short)v; return Unsafe.As<short, TEnum>(ref s); }
                case 4: { int i = (int)v; return Unsafe.As<int, TEnum>(ref i); }
                default: return Unsafe.As<long, TEnum>(ref v);
            }
        }
        if (t == LuaNative.TString && System.Enum.TryParse<TEnum>(l.ToString(arg, false), false, out var named)
            && EnumValues<TEnum>.Holds(System.Convert.ToInt64(named)))
            return named;
        throw t == LuaNative.TString
            ? LuaArgs.ArgError(arg, fn, $"invalid {typeof(TEnum).Name} name '{l.ToString(arg, false)}'")
            : LuaArgs.TypeError(l, arg, fn, typeof(TEnum).Name);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(KeraLua.Lua l, double v) => LuaNative.lua_pushnumber(l.Handle, v);

    /// <summary>
    /// An int argument binds here rather than to the double overload, so it reaches Lua as an
    /// integer: 3, not 3.0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(KeraLua.Lua l, long v) => LuaNative.lua_pushinteger(l.Handle, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(KeraLua.Lua l, bool v) => LuaNative.lua_pushboolean(l.Handle, v ? 1 : 0);

    /// <summary>
    /// Null becomes nil, while an empty string stays a string.
    /// </summary>
    public static void Push(KeraLua.Lua l, string? v)
    {
        if (v is null) LuaNative.lua_pushnil(l.Handle);
        else l.PushString(v);
    }

    /// <summary>
    /// The bytes become a Lua string as they are, with no text encoding.
    /// </summary>
    public static void Push(KeraLua.Lua l, byte[]? v)
    {
        if (v is null) LuaNative.lua_pushnil(l.Handle);
        else l.PushBuffer(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNone(KeraLua.Lua l, int arg) => LuaNative.lua_type(l.Handle, arg) <= LuaNative.TNil;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Type(KeraLua.Lua l, int arg) => LuaNative.lua_type(l.Handle, arg);

    /// <summary>
    /// Tests the number's subtype without conversion: 3 is true, 3.0 and "3" are false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsInteger(KeraLua.Lua l, int arg) => LuaNative.lua_isinteger(l.Handle, arg) != 0;

    /// <summary>
    /// Equals the argument count only until the function pushes something.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(KeraLua.Lua l) => LuaNative.lua_gettop(l.Handle);

    /// <summary>The error for a call that matches no overload.</summary>
    public static LuaException NoOverload(KeraLua.Lua l, string fn) => NoOverload(l, fn, null);

    /// <summary>No form of <paramref name="fn"/> takes the arguments given; <paramref name="forms"/> lists those it takes.</summary>
    public static LuaException NoOverload(KeraLua.Lua l, string fn, string? forms)
    {
        var sb = new StringBuilder();
        int top = LuaNative.lua_gettop(l.Handle);
        for (int i = 1; i <= top; i++)
            sb.Append(i > 1 ? ", " : "").Append(l.TypeName(l.Type(i)));
        return new LuaException($"no overload of '{fn}' takes ({sb})" + (forms is null ? "" : "; it takes " + forms));
    }
}

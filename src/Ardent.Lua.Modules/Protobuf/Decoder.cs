using System.Runtime.CompilerServices;
using KeraLua;
using HostNative = Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>Thrown around a Lua error raised by a script callback, so it reaches Lua unchanged.</summary>
internal sealed class CallbackError(LuaException inner) : Exception(inner.Message)
{
    public LuaException Inner { get; } = inner;
}

/// <summary>Value conversions shared by the decoders.</summary>
internal static class Values
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Zigzag32(ulong raw) => (int)((uint)raw >> 1) ^ -((int)raw & 1);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long Zigzag64(ulong raw) => (long)(raw >> 1) ^ -(long)(raw & 1);

    /// <summary>The integer a numeric field's raw wire value stands for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static long Integer(FieldType t, ulong raw) => t switch
    {
        FieldType.Int32 or FieldType.Fixed32 or FieldType.SFixed32 => (int)(uint)raw,
        FieldType.SInt32 => Zigzag32(raw),
        FieldType.UInt32 => (uint)raw,
        FieldType.SInt64 => Zigzag64(raw),
        FieldType.Bool => (uint)raw != 0 ? 1 : 0,
        FieldType.Enum => (int)(uint)raw,
        _ => (long)raw,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Real(FieldType t, ulong raw) =>
        t == FieldType.Float ? BitConverter.UInt32BitsToSingle((uint)raw) : BitConverter.UInt64BitsToDouble(raw);

    /// <summary>Pushes a numeric field's value; false (nothing pushed) for an enum number without a name.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool PushScalar(KeraLua.Lua lua, Field f, ulong raw)
    {
        switch (f.Type)
        {
            case FieldType.Float or FieldType.Double:
                HostNative.lua_pushnumber(lua.Handle, Real(f.Type, raw));
                return true;
            case FieldType.Bool:
                HostNative.lua_pushboolean(lua.Handle, (uint)raw != 0 ? 1 : 0);
                return true;
            case FieldType.Enum:
                var ev = f.Enum!.ByNumber((int)(uint)raw);
                if (ev == null)
                    return false;
                LuaNative.PushBytes(lua, ev.NameBytes);
                return true;
            default:
                HostNative.lua_pushinteger(lua.Handle, Integer(f.Type, raw));
                return true;
        }
    }

    /// <summary>Reads a packed payload element by element; false when it is malformed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe bool ForEachPacked<TSink>(byte* start, int offset, int length, Field f, ref TSink sink)
        where TSink : struct, IPackedSink, allows ref struct
    {
        int wt = f.ElementWireType;
        // Size 0 stands for elements of varying length. Fixed-size payloads are checked before any
        // element is delivered, so 10 bytes of 4-byte elements fail at once; a bad varint is only
        // noticed after the elements before it have reached the sink.
        int size = wt == WireType.Fixed32 ? 4 : wt == WireType.Fixed64 ? 8 : 0;
        if (size != 0 && length % size != 0)
            return false;
        var r = new WireReader(start + offset, length);
        while (!r.End)
        {
            if (!r.ReadScalar(wt, out ulong raw))
                return false;
            sink.Element(raw);
        }
        return true;
    }
}

/// <summary>
/// Implemented by structs and passed by ref, so a counter kept in the sink is still visible to the
/// caller after the loop.
/// </summary>
internal interface IPackedSink
{
    void Element(ulong raw);
}

/// <summary>The callback mode: stores each field occurrence into a Lua table, in wire order.</summary>
internal static unsafe class Decoder
{
    private const string SetterKey = "ardent.protobuf.setter";
    private const int FnIndex = 2;
    private const int TargetIndex = 3;

    private ref struct State
    {
        public KeraLua.Lua Lua;
        public Env Env;
        public bool Slow;
        public int Names;         // stack index of the state's name strings (see NameCache), 0 for none
        public int Source;        // stack index of the string the input lies in, 0 when it is not one
        public int At;            // where the input starts in that string
        public Proxies Proxies;
        public Span<int> Slots;   // stack index of each repeated field's array, 0 when not made yet
        public Span<int> Counts;
        public Span<int> Sizes;   // elements of each repeated field met unpacked, for the array's size
    }

    /// <summary>
    /// Decodes into the table at index 3, calling the function at index 2 for sub-messages. With
    /// <paramref name="create"/> the table is made here, at the message's size, and put at index 3.
    /// Names come from the table at <paramref name="names"/> when it is not 0 (see <see cref="NameCache"/>).
    /// When the input lies in the string at <paramref name="source"/> (from <paramref name="at"/>),
    /// sub-messages reach the function as that string, their offset in it and their length, not as copies.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Decode(KeraLua.Lua lua, Env env, MessageType type, byte* data, int length, int names = 0, bool create = false,
        int source = 0, int at = 0, Proxies proxies = default)
    {
        int n = type.Fields.Count;
        Span<int> buffer = n <= 42 ? stackalloc int[n * 3] : new int[n * 3];
        buffer.Clear();
        var st = new State
        {
            Lua = lua, Env = env, Names = names, Source = source, At = at, Proxies = source != 0 ? proxies : default,
            Slots = buffer[..n], Counts = buffer[n..(2 * n)], Sizes = buffer[(2 * n)..],
        };
        // One pass over the keys first: tables are made at their final size instead of growing.
        int fields = Measure(type, data, length, st.Sizes, st.Counts);
        st.Counts.Clear();
        if (create)
        {
            HostNative.lua_createtable(lua.Handle, 0, fields);
            lua.Replace(TargetIndex);
        }
        else if (HostNative.lua_getmetatable(lua.Handle, TargetIndex) != 0)
        {
            HostNative.Pop(lua.Handle, 1);
            st.Slow = true;
        }
        int top = HostNative.lua_gettop(lua.Handle);
        try
        {
            return Run(ref st, env, type, data, length);
        }
        finally
        {
            HostNative.lua_settop(lua.Handle, top);
        }
    }

    /// <summary>
    /// The number of distinct known fields, and each repeated field's unpacked element count, as far
    /// as the input reads; Run reports any fault. <paramref name="seen"/> is scratch, one per field.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Measure(MessageType type, byte* data, int length, Span<int> sizes, Span<int> seen)
    {
        int distinct = 0;
        var r = new WireReader(data, length);
        while (!r.End)
        {
            if (!r.ReadKey(out uint number, out int wt) || !r.Skip(wt))
                break;
            var f = number == 0 ? null : type.ByNumber(number);
            if (f == null)
                continue;
            if (seen[f.Index]++ == 0)
                distinct++;
            if (f.Repeated && (wt != WireType.Length || f.Type is FieldType.String or FieldType.Bytes or FieldType.Message))
                sizes[f.Index]++;
        }
        return distinct;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Run(ref State st, Env env, MessageType type, byte* data, int length)
    {
        var lua = st.Lua;
        var r = new WireReader(data, length);
        while (!r.End)
        {
            if (!r.ReadKey(out uint number, out int wt))
                return Framing(env);
            var f = number == 0 ? null : type.ByNumber(number);
            if (f == null)
            {
                if (!r.Skip(wt))
                    return Framing(env);
                continue;
            }
            switch (f.Type)
            {
                case FieldType.String or FieldType.Bytes or FieldType.Message:
                {
                    if (wt != WireType.Length)
                    {
                        if (wt is not (WireType.Varint or WireType.Fixed32 or WireType.Fixed64))
                            return Framing(env);
                        env.LastError = "decode wire type error on field " + f.Name;
                        return false;
                    }
                    if (!r.ReadLength(out int off, out int len))
                        return Framing(env);
                    if (HostNative.lua_checkstack(lua.Handle, 6) == 0)
                        throw new InvalidOperationException("stack overflow");
                    int slot = f.Repeated ? Array(ref st, f) : 0;
                    if (f.Type == FieldType.Message && st.Proxies.Meta != 0)
                    {
                        PushProxy(ref st, f.Message!, data, off, len);
                    }
                    else if (f.Type == FieldType.Message)
                    {
                        HostNative.lua_pushvalue(lua.Handle, FnIndex);
                        PushName(ref st, ref f.Message!.NameId, f.Message.FullNameBytes);
                        int args = 2;
                        if (st.Source != 0)
                        {
                            HostNative.lua_pushvalue(lua.Handle, st.Source);
                            HostNative.lua_pushinteger(lua.Handle, st.At + off);
                            HostNative.lua_pushinteger(lua.Handle, len);
                            args = 4;
                        }
                        else
                        {
                            LuaNative.PushBytes(lua, new ReadOnlySpan<byte>(data + off, len));
                        }
                        // Called directly: a failure is rethrown unchanged, as the host's own calls do.
                        int status = HostNative.lua_pcallk(lua.Handle, args, 1, 0, IntPtr.Zero, IntPtr.Zero);
                        if (status != 0)
                            throw new CallbackError(LuaException.FromStack(lua, (LuaStatus)status));
                    }
                    else
                    {
                        LuaNative.PushBytes(lua, new ReadOnlySpan<byte>(data + off, len));
                    }
                    if (slot != 0)
                    {
                        HostNative.lua_rawseti(lua.Handle, slot, ++st.Counts[f.Index]);
                        break;
                    }
                    StoreTop(ref st, f);
                    break;
                }
                case FieldType.Group or FieldType.None:
                    env.LastError = "decode unsupported field " + f.Name;
                    return false;
                default:
                {
                    if (wt == WireType.Length)
                    {
                        if (!r.ReadLength(out int off, out int len))
                            return Framing(env);
                        // Repeated scalars accept the packed form whether declared packed or not;
                        // a length-delimited record on a singular scalar is skipped as unknown.
                        if (!f.Repeated || len == 0)
                            break;
                        int slot = Array(ref st, f);
                        var sink = new Appender { Lua = lua, Field = f, Slot = slot, Count = st.Counts[f.Index] };
                        bool ok = Values.ForEachPacked(data, off, len, f, ref sink);
                        st.Counts[f.Index] = sink.Count;
                        if (!ok)
                        {
                            env.LastError = "decode packed data error on field " + f.Name;
                            return false;
                        }
                        break;
                    }
                    if (!r.ReadScalar(wt, out ulong raw))
                        return Framing(env);
                    if (HostNative.lua_checkstack(lua.Handle, 6) == 0)
                        throw new InvalidOperationException("stack overflow");
                    if (f.Repeated)
                    {
                        int slot = Array(ref st, f);
                        if (PushScalar(ref st, f, raw))
                            HostNative.lua_rawseti(lua.Handle, slot, ++st.Counts[f.Index]);
                    }
                    else
                    {
                        if (!PushScalar(ref st, f, raw))
                            HostNative.lua_pushnil(lua.Handle);
                        StoreTop(ref st, f);
                    }
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Stack indices of the wrapper's proxy metatable and depth table, and the depth being expanded.</summary>
    public struct Proxies
    {
        public int Meta, Depths, Depth;
    }

    /// <summary>
    /// A sub-message as the wrapper's callback makes it, <c>{ typename, string, offset, length }</c>
    /// with the proxy metatable (and its depth when below the top level), with room for the fields
    /// it will hold once read, so that filling it later never grows it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushProxy(ref State st, MessageType type, byte* data, int off, int len)
    {
        IntPtr l = st.Lua.Handle;
        HostNative.lua_createtable(l, 4, CountFields(type, data + off, len));
        PushName(ref st, ref type.NameId, type.FullNameBytes);
        HostNative.lua_rawseti(l, -2, 1);
        HostNative.lua_pushvalue(l, st.Source);
        HostNative.lua_rawseti(l, -2, 2);
        HostNative.lua_pushinteger(l, st.At + off);
        HostNative.lua_rawseti(l, -2, 3);
        HostNative.lua_pushinteger(l, len);
        HostNative.lua_rawseti(l, -2, 4);
        HostNative.lua_pushvalue(l, st.Proxies.Meta);
        HostNative.lua_setmetatable(l, -2);
        if (st.Proxies.Depth > 0)
        {
            HostNative.lua_pushvalue(l, -1);
            HostNative.lua_pushinteger(l, st.Proxies.Depth + 1L);
            HostNative.lua_rawset(l, st.Proxies.Depths);
        }
    }

    /// <summary>How many distinct known fields the input holds, as far as it reads (a size hint).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CountFields(MessageType type, byte* data, int length)
    {
        ulong seen = 0;
        int count = 0;
        var r = new WireReader(data, length);
        while (!r.End)
        {
            if (!r.ReadKey(out uint number, out int wt) || !r.Skip(wt))
                break;
            var f = number == 0 ? null : type.ByNumber(number);
            if (f == null)
                continue;
            // Past 64 fields every occurrence counts: only ever more room than needed.
            ulong bit = f.Index < 64 ? 1UL << f.Index : 0;
            if ((seen & bit) == 0)
                count++;
            seen |= bit;
        }
        return count;
    }

    private struct Appender : IPackedSink
    {
        public KeraLua.Lua Lua;
        public Field Field;
        public int Slot;
        public int Count;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Element(ulong raw)
        {
            if (Values.PushScalar(Lua, Field, raw))
                HostNative.lua_rawseti(Lua.Handle, Slot, ++Count);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Framing(Env env)
    {
        env.LastError = "decode context error";
        return false;
    }

    /// <summary>The array of a repeated field for this call, made and stored on its first element.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Array(ref State st, Field f)
    {
        int slot = st.Slots[f.Index];
        if (slot != 0)
            return slot;
        var lua = st.Lua;
        if (!lua.CheckStack(8))
            throw new InvalidOperationException("stack overflow");
        HostNative.lua_createtable(lua.Handle, st.Sizes[f.Index], 0);
        slot = lua.GetTop();
        st.Slots[f.Index] = slot;
        st.Counts[f.Index] = 0;
        lua.PushCopy(slot);
        StoreTop(ref st, f);
        return slot;
    }

    /// <summary>Pops the value on top into target[field name]: raw when no metatable, else a protected assignment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StoreTop(ref State st, Field f)
    {
        var lua = st.Lua;
        if (!st.Slow)
        {
            PushName(ref st, ref f.NameId, f.NameBytes);
            HostNative.lua_rotate(lua.Handle, -2, 1);
            HostNative.lua_rawset(lua.Handle, TargetIndex);
            return;
        }
        PushSetter(lua);
        lua.Insert(-2);
        lua.PushCopy(TargetIndex);
        lua.Insert(-2);
        PushName(ref st, ref f.NameId, f.NameBytes);
        lua.Insert(-2);
        try
        {
            LuaBridge.Call(lua, 3, 0);
        }
        catch (LuaException ex)
        {
            throw new CallbackError(ex);
        }
    }

    /// <summary>A numeric field's value as <see cref="Values.PushScalar"/> pushes it, enum names from the name table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool PushScalar(ref State st, Field f, ulong raw)
    {
        if (f.Type != FieldType.Enum || st.Names == 0)
            return Values.PushScalar(st.Lua, f, raw);
        var ev = f.Enum!.ByNumber((int)(uint)raw);
        if (ev == null)
            return false;
        PushName(ref st, ref ev.NameId, ev.NameBytes);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushName(ref State st, ref int id, byte[] name)
    {
        if (st.Names == 0)
            LuaNative.PushBytes(st.Lua, name);
        else
            NameCache.Push(st.Lua.Handle, st.Names, st.Env, ref id, name);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushSetter(KeraLua.Lua lua)
    {
        // The compiled setter is cached in the registry and so built once per Lua state. GetField
        // pushes a value even when the key is missing, which is why it is popped before compiling.
        if (lua.GetField((int)LuaRegistry.Index, SetterKey) == LuaType.Function)
            return;
        lua.Pop(1);
        if (lua.LoadString("local t, k, v = ... t[k] = v", "=protobuf") != LuaStatus.OK)
            throw new InvalidOperationException("setter does not compile");
        // SetField pops the copy and leaves the function itself for the caller.
        lua.PushCopy(-1);
        lua.SetField((int)LuaRegistry.Index, SetterKey);
    }
}

/// <summary>
/// The names a decode pushes again and again (field, message and enum value names), kept as Lua
/// strings in one table per state, indexed by a number each name gets from its registry: a raw
/// array read instead of hashing and interning the name at every field.
/// </summary>
internal static unsafe class NameCache
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Push(IntPtr l, int names, Env env, ref int id, byte[] name)
    {
        int n = id;
        if (n == 0)
        {
            Interlocked.CompareExchange(ref id, env.NextNameId(), 0);
            n = id;
        }
        // Anything but a string there (the table is reachable through the debug library) is replaced.
        if (HostNative.lua_rawgeti(l, names, n) == HostNative.TString)
            return;
        HostNative.lua_settop(l, -2);
        LuaNative.PushBytes(l, name);
        HostNative.lua_pushvalue(l, -1);
        HostNative.lua_rawseti(l, names, n);
    }
}

/*
 * Binds protobuf encoding and decoding to Lua: Open fills a table with functions that load
 * descriptor sets, build messages, read parsed ones and decode through callbacks or into tables.
 * Set wraps each function in Guard, which turns .NET exceptions into Lua errors, and the functions
 * find their objects by resolving userdata addresses through Handles. A script first makes an Env
 * and registers descriptors in it, since writers, readers and decodes look their message types up
 * there. Many soft failures only leave text in Env.LastError, which LastError returns and clears.
 * A GcRecord ties an Env, patterns and readers to the life of one Lua object.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Ardent.Lua;
using KeraLua;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>
/// The "protobuf.c" module: a schema registry loaded from serialized descriptor sets, a writer,
/// a random-access reader, the decode callback mode and the positional pattern mode.
/// Objects cross into Lua as light userdata handles.
/// </summary>
public static unsafe partial class ProtobufModule
{
    /// <summary>Pushes the module table and returns 1, as a luaopen function does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Open(KeraLua.Lua lua)
    {
        // Presized for the 29 entries below. Set stores into stack index -1, so the table has to
        // stay on top of the stack until the return.
        lua.CreateTable(0, 29);
        Set(lua, "_env_new", EnvNew);
        Set(lua, "_env_register", EnvRegister);
        Set(lua, "_env_type", EnvType);
        Set(lua, "_env_enum_id", EnvEnumId);
        Set(lua, "_last_error", LastError);
        Set(lua, "_gc", NewGc);
        Set(lua, "_add_pattern", AddPattern);
        Set(lua, "_add_rmessage", AddRMessage);
        Set(lua, "_wmessage_new", WNew);
        Set(lua, "_wmessage_delete", WDelete);
        Set(lua, "_wmessage_int", WInt);
        Set(lua, "_wmessage_real", WReal);
        Set(lua, "_wmessage_string", WString);
        Set(lua, "_wmessage_message", WMessageFn);
        Set(lua, "_wmessage_buffer", WBuffer);
        Set(lua, "_wmessage_buffer_string", WBufferString);
        Set(lua, "_rmessage_new", RNew);
        Set(lua, "_rmessage_delete", RDelete);
        Set(lua, "_rmessage_int", RInt);
        Set(lua, "_rmessage_real", RReal);
        Set(lua, "_rmessage_string", RString);
        Set(lua, "_rmessage_message", RMessageFn);
        Set(lua, "_rmessage_size", RSize);
        Set(lua, "_decode", DecodeFn);
        Set(lua, "_pattern_new", PatternNew);
        Set(lua, "_pattern_delete", PatternDelete);
        Set(lua, "_pattern_size", PatternSize);
        Set(lua, "_pattern_pack", PatternPack);
        Set(lua, "_pattern_unpack", PatternUnpack);
        return 1;
    }

    /// <summary>The source of the "protobuf" Lua wrapper, to register as a Lua-source module.</summary>
    public static ReadOnlySpan<byte> WrapperSource => _wrapper ??= LoadWrapper();

    /// <summary>
    /// Filled by the first read of WrapperSource; later reads hand out a span over the same array.
    /// </summary>
    private static byte[]? _wrapper;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[] LoadWrapper()
    {
        // The resource name must match the embedded file exactly, because a mismatch yields null
        // and ends in the exception here.
        using var s = typeof(ProtobufModule).Assembly.GetManifestResourceStream("Ardent.Lua.Modules.Protobuf.protobuf.lua")
            ?? throw new InvalidOperationException("the protobuf wrapper is not embedded");
        var bytes = new byte[s.Length];
        // ReadExactly fails if the stream ends early, where a plain Read could return fewer bytes
        // and leave zeros at the end of the script.
        s.ReadExactly(bytes);
        return bytes;
    }

    // Module errors carry the caller's position, as errors raised by C functions do; errors
    // raised by script callbacks pass through unchanged.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Set(KeraLua.Lua lua, string name, LuaManagedFunction fn) =>
        LuaBridge.SetFunction(lua, -1, name, Guard(fn));

    /// <summary>
    /// Wraps a module function so that its failures reach Lua in one form. A CallbackError is
    /// unwrapped and its inner exception thrown as it is, so a script's own error gains no second
    /// position; for other exceptions only the message survives, prefixed with the caller's
    /// position.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static LuaManagedFunction Guard(LuaManagedFunction fn) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (l) =>
        {
            try
            {
                return fn(l);
            }
            catch (CallbackError e)
            {
                throw e.Inner;
            }
            catch (Exception e)
            {
                throw new LuaException(Where(l) + e.Message);
            }
        };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string Where(KeraLua.Lua lua) => LuaBridge.Where(lua);

    /// <summary>
    /// Builds a plain exception without a position, because Guard adds one when the exception
    /// passes through it. Code that runs outside Guard would lose that prefix.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Exception Error(string message) => new InvalidOperationException(message);

    // ---- arguments -----------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static IntPtr Pointer(KeraLua.Lua lua, int arg)
    {
        // Both kinds of userdata are accepted: handles are light userdata, while the collector
        // object is full userdata known by its block address. Other Lua types give a zero pointer
        // instead of an error, and the callers decide what that means.
        int t = Ardent.Lua.LuaNative.lua_type(lua.Handle, arg);
        return t is Ardent.Lua.LuaNative.TUserData or Ardent.Lua.LuaNative.TLightUserData
            ? (IntPtr)Ardent.Lua.LuaNative.lua_touserdata(lua.Handle, arg) : IntPtr.Zero;
    }

    /// <summary>
    /// Resolves an argument to a live object of type T. An unknown address and an object of another
    /// type both end as null, so they raise the same "is nil" error as a missing argument.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static T Handle<T>(KeraLua.Lua lua, int arg) where T : class
    {
        var p = Pointer(lua, arg);
        return Handles.Get(p) as T ?? throw Error($"userdata {arg} is nil");
    }

    /// <summary>
    /// Stricter than Handle: an address can still resolve to a writer that is no longer live, and
    /// the IsLive test makes such a writer count as nil.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static WMessage Writer(KeraLua.Lua lua, int arg) =>
        Handles.Get(Pointer(lua, arg)) is WMessage { IsLive: true } w ? w : throw Error($"userdata {arg} is nil");

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushHandle(KeraLua.Lua lua, IntPtr p) => lua.PushLightUserData(p);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<byte> CheckBytes(KeraLua.Lua lua, int arg, string fn)
    {
        // Numbers pass as well as strings, following Lua's usual coercion, so 12 is read as the
        // text "12".
        int t = Ardent.Lua.LuaNative.lua_type(lua.Handle, arg);
        if (t != Ardent.Lua.LuaNative.TString && t != Ardent.Lua.LuaNative.TNumber)
            throw LuaArgs.TypeError(lua, arg, fn, "string");
        return LuaNative.StringSpan(lua, arg);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string CheckString(KeraLua.Lua lua, int arg, string fn) => Encoding.UTF8.GetString(CheckBytes(lua, arg, fn));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string Text(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// Validates a length that accompanies a raw pointer. It must lie between 0 and int.MaxValue,
    /// since spans are measured in int, and a null pointer is accepted only with length 0. The
    /// bytes behind the pointer cannot be checked, so the script must pass the true length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CheckLength(KeraLua.Lua lua, int arg, string fn, IntPtr pointer)
    {
        long len = LuaArgs.CheckInteger(lua, arg, fn);
        if (len < 0 || len > int.MaxValue)
            throw LuaArgs.ArgError(arg, fn, "length out of range");
        if (pointer == IntPtr.Zero && len != 0)
            throw LuaArgs.ArgError(arg, fn, "null pointer with a non-zero length");
        return (int)len;
    }

    /// <summary>Integer coercion for writer values: exact integers, truncated numbers, 0 for the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static long ToInt64(KeraLua.Lua lua, int idx)
    {
        // Examples: 7 stays 7, 2.9 gives 2, -2.9 gives -2, "12" gives 12, "1.9" gives 1, and
        // "abc", nil or a boolean gives 0. Integers are read as integers first because a double
        // cannot hold every 64-bit value.
        switch (lua.Type(idx))
        {
            case LuaType.Number:
                return lua.IsInteger(idx) ? lua.ToInteger(idx) : Truncate(lua.ToNumber(idx));
            case LuaType.String:
                // Integer text converts exactly; other numerals go through a double.
                if (lua.ToIntegerX(idx) is long i)
                    return i;
                return lua.ToNumberX(idx) is double d ? Truncate(d) : 0;
            default:
                return 0;
        }
    }

    // Out-of-range values and NaN become INT64_MIN, as the x86-64 conversion gives.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static long Truncate(double d) =>
        double.IsNaN(d) || d >= 9223372036854775808.0 || d < -9223372036854775808.0 ? long.MinValue : (long)d;

    // ---- environment ----------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EnvNew(KeraLua.Lua lua)
    {
        var env = new Env();
        Handles.Add(env.Handle, env);
        PushHandle(lua, env.Handle);
        return 1;
    }

    /// <summary>
    /// Loads a serialized descriptor set into the registry. A rejected set raises an error instead
    /// of returning a status, so success returns nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EnvRegister(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        var bytes = CheckBytes(lua, 2, "_env_register");
        if (!env.RegisterSet(bytes))
            throw Error("register fail");
        return 0;
    }

    /// <summary>
    /// Answers two questions. With no third argument it returns whether the message type exists;
    /// with a field name it returns the field's code, followed by a type name for enum and message
    /// fields. An unknown type or field gives code 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EnvType(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        var name = CheckBytes(lua, 2, "_env_type");
        var type = env.MessagesByBytes.Get(name);
        if (lua.IsNoneOrNil(3))
        {
            lua.PushBoolean(type != null);
            return 1;
        }
        var key = CheckBytes(lua, 3, "_env_type");
        var f = type?.ByName.Get(key);
        int code = f?.Code ?? 0;
        lua.PushInteger(code);
        // Only the low seven bits choose the case, while the full code is what Lua receives. For
        // instance, 134 is 128 + 6, so it takes the message branch below and returns 134 with the
        // message's name.
        if ((code & 127) == 4)
        {
            LuaNative.PushBytes(lua, Encoding.UTF8.GetBytes(f!.Enum!.FullName));
            return 2;
        }
        if ((code & 127) == 6)
        {
            LuaNative.PushBytes(lua, f!.Message!.FullNameBytes);
            return 2;
        }
        return 1;
    }

    /// <summary>
    /// Maps an enum value's name to its number. An unknown enum and an unknown name both return no
    /// value, which a script sees as nil and can tell from a genuine 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EnvEnumId(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        var type = CheckString(lua, 2, "_env_enum_id");
        var name = CheckBytes(lua, 3, "_env_enum_id");
        var v = env.Enums.GetValueOrDefault(type)?.ByName.Get(name);
        if (v == null)
            return 0;
        lua.PushInteger(v.Number);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int LastError(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        // The text is pushed before it is reset, so each error is reported once and a second call
        // returns an empty string.
        lua.PushString(env.LastError);
        env.LastError = "";
        return 1;
    }

    // ---- the GC object ---------------------------------------------------------------------

    private sealed class GcRecord
    {
        /// <summary>
        /// Null when the object was made without an environment; otherwise finalizing the object
        /// also deletes this environment.
        /// </summary>
        public Env? Env;
        /// <summary>
        /// Holds addresses, not objects, so an entry deleted earlier by the script fails to resolve
        /// at finalization and is skipped.
        /// </summary>
        public readonly List<IntPtr> Patterns = [];
        public readonly List<IntPtr> Readers = [];
    }

    /// <summary>
    /// Creates the Lua object whose collection frees native-side state. The userdata's content is
    /// not used here; its address is the key under which the record is found again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NewGc(KeraLua.Lua lua)
    {
        var record = new GcRecord();
        if (!lua.IsNoneOrNil(1))
            record.Env = Handle<Env>(lua, 1);
        var block = lua.NewUserData(IntPtr.Size);
        Handles.Add(block, record);
        // The __gc entry has to be in the metatable before SetMetaTable runs, because Lua marks an
        // object for finalization at that moment and ignores a __gc added later. The finalizer is
        // pushed raw, so it runs without Guard.
        lua.NewTable();
        lua.PushString("__gc");
        LuaBridge.PushRawFunction(lua, FinalizeGc);
        lua.RawSet(-3);
        lua.SetMetaTable(-2);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FinalizeGc(KeraLua.Lua lua)
    {
        var block = Pointer(lua, 1);
        if (Handles.Get(block) is not GcRecord record)
            return 0;
        // Forget the record first, so that a second call (or a second object) finds nothing to free.
        Handles.Remove(block);
        // Patterns and readers are deleted before the environment, since they were built on its
        // types.
        foreach (var p in record.Patterns)
            if (Handles.Get(p) is ValueTuple<Pattern, Env> pe)
                pe.Item1.Delete();
        foreach (var r in record.Readers)
            (Handles.Get(r) as RMessage)?.Delete();
        record.Env?.Delete();
        return 0;
    }

    /// <summary>
    /// Hands a pattern to the collector object, which deletes it on finalization. A first argument
    /// that is not such an object is ignored without an error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int AddPattern(KeraLua.Lua lua)
    {
        if (Handles.Get(Pointer(lua, 1)) is GcRecord record)
            record.Patterns.Add(Pointer(lua, 2));
        return 0;
    }

    /// <summary>
    /// Does for readers what AddPattern does for patterns. Only top-level readers gain from it,
    /// because Delete on a sub-reader returns at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int AddRMessage(KeraLua.Lua lua)
    {
        if (Handles.Get(Pointer(lua, 1)) is GcRecord record)
            record.Readers.Add(Pointer(lua, 2));
        return 0;
    }

    // ---- writer ----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WNew(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        var type = env.MessagesByBytes.Get(CheckBytes(lua, 2, "_wmessage_new"));
        // An unknown type yields a null handle and not an error, so the script has to test the
        // result before writing to it.
        if (type == null)
        {
            PushHandle(lua, IntPtr.Zero);
            return 1;
        }
        PushHandle(lua, WMessage.Rent(env, type, null).Handle);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WDelete(KeraLua.Lua lua)
    {
        // Deleting a dead writer or something that is not a writer does nothing, so a repeated
        // delete is harmless to the caller.
        if (Handles.Get(Pointer(lua, 1)) is WMessage { IsLive: true } w)
            w.Delete();
        return 0;
    }

    /// <summary>
    /// Writes an integer-like field after coercing the value with ToInt64, which never rejects a
    /// value. An unknown field writes nothing and only sets LastError.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WInt(KeraLua.Lua lua)
    {
        var w = Writer(lua, 1);
        var f = w.Type.ByName.Get(CheckBytes(lua, 2, "_wmessage_int"));
        if (f == null)
        {
            w.Env.LastError = "wmessage_interger query key error";
            return 0;
        }
        w.WriteInt(f, ToInt64(lua, 3));
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WReal(KeraLua.Lua lua)
    {
        var w = Writer(lua, 1);
        var f = w.Type.ByName.Get(CheckBytes(lua, 2, "_wmessage_real"));
        // The value is checked before the field lookup is judged, so a non-number raises an error
        // even when the field name is unknown.
        double v = LuaArgs.CheckNumber(lua, 3, "_wmessage_real");
        if (f == null)
        {
            w.Env.LastError = "wmessage_real query key error";
            return 0;
        }
        w.WriteReal(f, v);
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WString(KeraLua.Lua lua)
    {
        var w = Writer(lua, 1);
        var f = w.Type.ByName.Get(CheckBytes(lua, 2, "_wmessage_string"));
        var s = CheckBytes(lua, 3, "_wmessage_string");
        // Both an unknown field and a refusal from WriteString arrive here as text. Unlike WInt
        // and WReal, this raises an error as well as setting LastError; the raised message quotes
        // the value and LastError holds the reason.
        string? error = f == null ? "wmessage_string query key error" : w.WriteString(f, s);
        if (error != null)
        {
            w.Env.LastError = error;
            throw Error("Write string error : " + Text(s));
        }
        return 0;
    }

    /// <summary>
    /// Opens a sub-message on the writer and returns the handle of the child, which the script then
    /// fills through the same writer functions. An unknown field gives a null handle and sets
    /// LastError, while a field of another type raises an error.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WMessageFn(KeraLua.Lua lua)
    {
        var w = Writer(lua, 1);
        var key = CheckBytes(lua, 2, "_wmessage_message");
        var f = w.Type.ByName.Get(key);
        if (f == null)
        {
            w.Env.LastError = "wmessage_message query key error";
            PushHandle(lua, IntPtr.Zero);
            return 1;
        }
        if (f.Type != FieldType.Message || f.Message == null)
            throw Error($"wmessage_message: field {f.Name} is not a message");
        PushHandle(lua, w.AddMessage(f).Handle);
        return 1;
    }

    /// <summary>
    /// Returns the encoded message as an address and a length, the pair that Data and Decode accept
    /// in place of a string.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WBuffer(KeraLua.Lua lua)
    {
        var w = Writer(lua, 1);
        var (p, len) = w.NativeBuffer();
        PushHandle(lua, p);
        lua.PushInteger(len);
        return 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WBufferString(KeraLua.Lua lua)
    {
        var w = Writer(lua, 1);
        LuaNative.PushBytes(lua, w.Finish());
        return 1;
    }

    // ---- reader ----------------------------------------------------------------------------

    /// <summary>Input bytes: a string or number, or else a pointer and a length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<byte> Data(KeraLua.Lua lua, int arg, string fn, bool numbers, string? notUserdata)
    {
        var t = (LuaType)Ardent.Lua.LuaNative.lua_type(lua.Handle, arg);
        // With a string, or a number where allowed, the following length argument is not read at
        // all.
        if (t == LuaType.String || (numbers && t == LuaType.Number))
            return LuaNative.StringSpan(lua, arg);
        IntPtr p;
        // The caller picks how strict to be. With a message given, a non-userdata argument raises
        // it; without one, such an argument becomes a null pointer, which CheckLength then accepts
        // only together with length 0, giving empty input.
        if (notUserdata != null)
        {
            if (t is not (LuaType.UserData or LuaType.LightUserData))
                throw Error(notUserdata);
            p = lua.ToUserData(arg);
        }
        else
        {
            p = Pointer(lua, arg);
        }
        int len = CheckLength(lua, arg + 1, fn, p);
        return len == 0 ? default : new ReadOnlySpan<byte>((void*)p, len);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RNew(KeraLua.Lua lua)
    {
        var env = Handle<Env>(lua, 1);
        var type = env.MessagesByBytes.Get(CheckBytes(lua, 2, "_rmessage_new"));
        // Read before the type is tested, so a bad data argument raises an error even when the
        // message type is unknown.
        var data = Data(lua, 3, "_rmessage_new", true, null);
        if (type == null)
        {
            env.LastError = "Proto not found";
            return 0;
        }
        // The reader gets a handle only when Handle is read below, so returning early after a
        // failed parse leaves no handle to release.
        var r = new RMessage(env, type);
        fixed (byte* p = data)
        {
            if (!r.Parse(p, data.Length))
            {
                env.LastError = "rmessage decode context error";
                return 0;
            }
        }
        PushHandle(lua, r.Handle);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RDelete(KeraLua.Lua lua)
    {
        var r = Handles.Get(Pointer(lua, 1)) as RMessage;
        // A shared reader is left alone because other holders may have its handle; a sub-reader
        // passes this test, but its own Delete ignores the call.
        if (r != null && !r.IsShared)
            r.Delete();
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Field? ReaderField(RMessage r, ReadOnlySpan<byte> key) => r.Type.ByName.Get(key);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RInt(KeraLua.Lua lua)
    {
        var r = Handle<RMessage>(lua, 1);
        var key = CheckBytes(lua, 2, "_rmessage_int");
        long index = LuaArgs.CheckInteger(lua, 3, "_rmessage_int");
        var f = ReaderField(r, key);
        // The index is zero-based and counts only for repeated fields. An unknown field reads as 0
        // without setting LastError, so the result alone does not show whether the name was right.
        lua.PushInteger(f == null ? 0 : r.GetInt(f, index));
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RReal(KeraLua.Lua lua)
    {
        var r = Handle<RMessage>(lua, 1);
        var key = CheckBytes(lua, 2, "_rmessage_real");
        long index = LuaArgs.CheckInteger(lua, 3, "_rmessage_real");
        var f = ReaderField(r, key);
        lua.PushNumber(f == null ? 0 : r.GetReal(f, index));
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RString(KeraLua.Lua lua)
    {
        var r = Handle<RMessage>(lua, 1);
        var key = CheckBytes(lua, 2, "_rmessage_string");
        // Here the index is optional: a missing or non-integer argument means 0, the first
        // element, whereas RInt and RReal raise an error.
        long index = lua.ToIntegerX(3) ?? 0;
        var f = ReaderField(r, key);
        LuaNative.PushBytes(lua, f == null ? [] : r.GetString(f, index));
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RMessageFn(KeraLua.Lua lua)
    {
        var r = Handle<RMessage>(lua, 1);
        var key = CheckBytes(lua, 2, "_rmessage_message");
        long index = lua.ToIntegerX(3) ?? 0;
        var f = ReaderField(r, key);
        var sub = f == null ? null : r.GetMessage(f, index);
        // Null means an unknown field or one that is not a message. A message field that is merely
        // absent gives an empty reader instead, so scripts can keep reading defaults through it.
        if (sub == null)
        {
            r.Env.LastError = "Invalid key for sub-message";
            PushHandle(lua, IntPtr.Zero);
            return 1;
        }
        PushHandle(lua, sub.Handle);
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RSize(KeraLua.Lua lua)
    {
        var r = Handle<RMessage>(lua, 1);
        var f = ReaderField(r, CheckBytes(lua, 2, "_rmessage_size"));
        lua.PushInteger(f == null ? 0 : r.Size(f));
        return 1;
    }

    // ---- decode callback mode --------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DecodeFn(KeraLua.Lua lua) => Decode(lua, null);

    /// <summary>
    /// The wrapper's decode: as <c>_decode</c>, with names pushed from the state's name table; given
    /// nil for the target it makes the table itself, at the message's size, and returns it (or false).
    /// A string input may be a slice (length and offset as arguments 6 and 7); given the proxy
    /// metatable, the proxies' depth table and the current depth (8 to 10), it makes sub-message
    /// proxies itself, as the wrapper's callback would, with room for their fields.
    /// </summary>
    private sealed class DecodeCalls
    {
        /// <summary>
        /// Registry reference to the name table made in the constructor; Decode pushes the table
        /// from it on each use.
        /// </summary>
        public readonly int Names;
        public Env? Env;   // the one registry whose numbers the name table holds

        // Types met lately, by the address of their name's string (checked byte for byte).
        private const int Recent = 8;
        /// <summary>
        /// Runs parallel to _type: the same slot in both describes one cached lookup, so the two
        /// must be written together.
        /// </summary>
        private readonly nuint[] _typeAt = new nuint[Recent];
        private readonly MessageType?[] _type = new MessageType?[Recent];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public MessageType? Type(Env env, ReadOnlySpan<byte> name)
        {
            // Another registry may map the same name to a different type, so the cache serves only
            // the registry in Env and others take the full lookup.
            if (env != Env)
                return env.MessagesByBytes.Get(name);
            fixed (byte* p = name)
            {
                nuint at = (nuint)p;
                // Folds the address into a slot from 0 to 7. For 0x1230, the shifts give 0x123 and
                // 0x9, their XOR is 0x12A, and the low three bits select slot 2.
                int slot = (int)(((at >> 4) ^ (at >> 9)) & (Recent - 1));
                var t = _type[slot];
                // A matching address is not enough, because Lua can collect a string and place
                // another at the same address; comparing the bytes confirms the hit.
                if (t != null && _typeAt[slot] == at && name.SequenceEqual(t.FullNameBytes))
                    return t;
                t = env.MessagesByBytes.Get(name);
                // Failed lookups are not stored, so a type registered later is found the next time
                // its name is asked for.
                if (t != null)
                    (_typeAt[slot], _type[slot]) = (at, t);
                return t;
            }
        }

        public DecodeCalls(KeraLua.Lua lua)
        {
            lua.NewTable();
            Names = lua.Ref(LuaRegistry.Index);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Decode(KeraLua.Lua lua) => ProtobufModule.Decode(lua, this);
    }

    /// <summary>
    /// Serves both the plain _decode, with calls null, and the wrapper's richer form. Stack
    /// arguments are the environment, callback, target table, type name and input, followed by the
    /// optional slice and proxy arguments. It settles these into a byte range and options, then
    /// leaves the work to Decoder.Decode and returns one value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Decode(KeraLua.Lua lua, DecodeCalls? calls)
    {
        var env = Handle<Env>(lua, 1);
        if (Ardent.Lua.LuaNative.lua_type(lua.Handle, 2) != Ardent.Lua.LuaNative.TFunction)
            LuaArgs.CheckType(lua, 2, "_decode", LuaType.Function);
        // Only the wrapper's form may pass nil for the target, and it must be an explicit nil; a
        // plain _decode needs a table.
        bool create = calls != null && Ardent.Lua.LuaNative.lua_type(lua.Handle, 3) == Ardent.Lua.LuaNative.TNil;
        if (!create && Ardent.Lua.LuaNative.lua_type(lua.Handle, 3) != Ardent.Lua.LuaNative.TTable)
            LuaArgs.CheckType(lua, 3, "_decode", LuaType.Table);
        var name = CheckBytes(lua, 4, "_decode");
        ReadOnlySpan<byte> data;
        int source = 0, at = 0;
        if (Ardent.Lua.LuaNative.lua_type(lua.Handle, 5) == Ardent.Lua.LuaNative.TString)
        {
            data = LuaNative.StringSpan(lua, 5);
            if (calls != null)
            {
                // The wrapper's proxies name their bytes as a slice of the enclosing message's string.
                source = 5;
                // Type codes above nil exclude both nil and an absent argument, so a string
                // without an offset is decoded whole.
                if (Ardent.Lua.LuaNative.lua_type(lua.Handle, 7) > Ardent.Lua.LuaNative.TNil)
                {
                    long from = LuaArgs.CheckInteger(lua, 7, "_decode"), count = LuaArgs.CheckInteger(lua, 6, "_decode");
                    // Subtracting avoids the overflow that from + count could suffer. With 10
                    // bytes and from 4, a count of 6 passes and 7 fails.
                    if (from < 0 || count < 0 || from > data.Length || count > data.Length - from)
                        throw Error("message slice out of range");
                    data = data.Slice(at = (int)from, (int)count);
                }
            }
        }
        else
        {
            var p = Pointer(lua, 5);
            // A null pointer is refused here even with length 0, unlike in Data. A number as input
            // also ends here, since only a real string takes the branch above.
            if (p == IntPtr.Zero)
                throw Error("userdata 5 is nil");
            int len = CheckLength(lua, 6, "_decode", p);
            data = new ReadOnlySpan<byte>((void*)p, len);
        }
        // The first decode binds the name table to its registry. This must come before Type, which
        // uses its cache only when the registries match.
        calls?.Env ??= env;
        var type = calls != null ? calls.Type(env, name) : env.MessagesByBytes.Get(name);
        if (type == null)
        {
            env.LastError = "Proto not found";
            lua.PushBoolean(false);
            return 1;
        }
        IntPtr l = lua.Handle;
        int names = 0;
        // The table is pushed on top and noted by its absolute index, which stays valid as more
        // values are pushed. Without the wrapper, or with a second registry, names stays 0.
        if (calls != null && (calls.Env ??= env) == env)
        {
            Ardent.Lua.LuaNative.PushRef(l, calls.Names, Ardent.Lua.LuaNative.TTable);
            names = Ardent.Lua.LuaNative.lua_gettop(l);
        }
        var proxies = default(Decoder.Proxies);
        // Proxies need a string source to slice from, both tables, and an integer depth; if one is
        // lacking the default value is passed on. The bound below int.MaxValue leaves room for
        // depth + 1.
        if (source != 0 && Ardent.Lua.LuaNative.lua_type(l, 8) == Ardent.Lua.LuaNative.TTable
            && Ardent.Lua.LuaNative.lua_type(l, 9) == Ardent.Lua.LuaNative.TTable)
        {
            int isnum;
            long depth = Ardent.Lua.LuaNative.lua_tointegerx(l, 10, &isnum);
            if (isnum != 0 && depth >= 0 && depth < int.MaxValue)
                proxies = new Decoder.Proxies { Meta = 8, Depths = 9, Depth = (int)depth };
        }
        bool ok;
        // The input stays pinned for the whole decode, callbacks included, because the decoder
        // works on the raw pointer.
        fixed (byte* p = data)
            ok = Decoder.Decode(lua, env, type, p, data.Length, names, create, source, at, proxies);
        // A table made by the decoder is taken from index 3, the slot of the nil target. A failed
        // decode returns false in both forms, even if a table had been started.
        if (ok && create)
            Ardent.Lua.LuaNative.lua_pushvalue(l, 3);
        else
            Ardent.Lua.LuaNative.lua_pushboolean(l, ok ? 1 : 0);
        return 1;
    }
}

using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// The "rapidjson" Lua module: JSON encoding and decoding straight between Lua values and
/// UTF-8 bytes, file load and dump, the JSON type marks, documents with JSON pointers and
/// draft-04 schema validation.
/// </summary>
public static unsafe class RapidjsonModule
{
    /// <summary>The JSON null sentinel: one address for the whole process, so every state and thread sees the same value.</summary>
    internal static readonly void* NullPointer = NativeMemory.Alloc(1);

    /// <summary>
    /// PushIndexHelper repeats this text as a UTF-8 literal, so the two must change together.
    /// </summary>
    private const string IndexHelperKey = "ardent.rapidjson.index";

    // Registry slots under addresses of our own for what every call needs: a light userdata is
    // pushed and read raw, where a name would be hashed and found among the interned strings.
    private static readonly void* ObjectMetaSlot = NativeMemory.Alloc(1), ArrayMetaSlot = NativeMemory.Alloc(1),
        TypeKeySlot = NativeMemory.Alloc(1);

    /// <summary>Pushes the "json.object" metatable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PushObjectMeta(IntPtr l) => PushCached(l, ObjectMetaSlot, "json.object"u8);

    /// <summary>Pushes the "json.array" metatable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PushArrayMeta(IntPtr l) => PushCached(l, ArrayMetaSlot, "json.array"u8);

    /// <summary>Pushes the string "__jsontype".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PushTypeKey(IntPtr l)
    {
        lua_pushlightuserdata(l, TypeKeySlot);
        if (lua_rawget(l, RegistryIndex) == TString) return;
        Pop(l, 1);
        PushBytes(l, "__jsontype"u8);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushCached(IntPtr l, void* slot, ReadOnlySpan<byte> name)
    {
        lua_pushlightuserdata(l, slot);
        if (lua_rawget(l, RegistryIndex) == TTable) return;
        Pop(l, 1);
        RawGetField(l, RegistryIndex, name);
    }

    /// <summary>Pushes the module table and returns 1, like a library's open function.</summary>
    public static int Open(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        lua.CheckStack(8);

        if (lua.NewMetaTable("json.object"))
        {
            lua.PushString("object");
            lua.SetField(-2, "__jsontype");
        }
        lua.Pop(1);
        if (lua.NewMetaTable("json.array"))
        {
            lua.PushString("array");
            lua.SetField(-2, "__jsontype");
        }
        lua.Pop(1);
        lua.PushLightUserData((IntPtr)ObjectMetaSlot);
        lua.GetMetaTable("json.object");
        lua.RawSet((int)LuaRegistry.Index);
        lua.PushLightUserData((IntPtr)ArrayMetaSlot);
        lua.GetMetaTable("json.array");
        lua.RawSet((int)LuaRegistry.Index);
        lua.PushLightUserData((IntPtr)TypeKeySlot);
        lua.PushString("__jsontype");
        lua.RawSet((int)LuaRegistry.Index);

        if (lua.GetField((int)LuaRegistry.Index, IndexHelperKey) != LuaType.Function)
        {
            lua.Pop(1);
            if (lua.LoadString("local t, k = ... return t[k]", "=rapidjson") != LuaStatus.OK)
                throw new LuaException("rapidjson: index helper does not compile");
            lua.SetField((int)LuaRegistry.Index, IndexHelperKey);
        }
        else
        {
            lua.Pop(1);
        }

        DocumentApi.RegisterMetatables(lua);

        lua.CreateTable(0, 12);
        SetFunction(lua, "encode", Encode);
        SetFunction(lua, "decode", Decode);
        SetFunction(lua, "load", Load);
        SetFunction(lua, "dump", Dump);
        SetFunction(lua, "object", l2 => Mark(l2, false));
        SetFunction(lua, "array", l2 => Mark(l2, true));
        SetFunction(lua, "Document", DocumentApi.New);
        SetFunction(lua, "SchemaDocument", SchemaApi.NewSchemaDocument);
        SetFunction(lua, "SchemaValidator", SchemaApi.NewValidator);
        lua.PushString("null");
        lua_pushlightuserdata(l, NullPointer);
        lua.RawSet(-3);
        lua.PushString("rapidjson");
        lua.SetField(-2, "_NAME");
        lua.PushString("0.7.2");
        lua.SetField(-2, "_VERSION");
        return 1;
    }

    /// <summary>
    /// Sets <c>t[name] = fn</c> on the table on top. The module's own errors get the caller's
    /// position, as a C library's <c>luaL_error</c> gives them; errors raised by Lua code the
    /// module ran (metamethods) pass through as they are.
    /// </summary>
    internal static void SetFunction(KeraLua.Lua lua, string name, LuaManagedFunction fn) =>
        // Optimised from the first call: these entry points run once per encoded or decoded value
        // of a script, and code still at the first tier there was seen to stay there.
        LuaBridge.SetFunction(lua, -1, name, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (l) =>
        {
            try
            {
                return fn(l);
            }
            catch (ScriptError e)
            {
                throw e.Inner;
            }
            catch (Exception e)
            {
                throw new LuaException(LuaBridge.Where(l) + e.Message);
            }
        });

    /// <summary>Calls Lua code from the module: its error stays the script's own (no position added).</summary>
    internal static void Call(KeraLua.Lua lua, int nargs, int nresults)
    {
        try
        {
            LuaBridge.Call(lua, nargs, nresults);
        }
        catch (LuaException e)
        {
            throw new ScriptError(e);
        }
    }

    /// <summary>
    /// Leaves the helper function on the stack, below the two arguments its caller pushes next. It
    /// relies on Open having run in this state.
    /// </summary>
    internal static void PushIndexHelper(KeraLua.Lua lua) =>
        RawGetField(lua.Handle, RegistryIndex, "ardent.rapidjson.index"u8);

    /// <summary>Pushes t[name] with an ordinary read: raw when the table has no metatable, else through a protected call.</summary>
    internal static int GetField(KeraLua.Lua lua, int table, ReadOnlySpan<byte> name)
    {
        IntPtr l = lua.Handle;
        table = lua_absindex(l, table);
        if (lua_getmetatable(l, table) == 0)
            return RawGetField(l, table, name);
        Pop(l, 1);
        PushIndexHelper(lua);
        lua_pushvalue(l, table);
        PushBytes(l, name);
        Call(lua, 2, 1);
        return lua_type(l, -1);
    }

    /// <summary>Type name as Lua's argument errors give it (a metatable's __name wins).</summary>
    internal static string TypeNameOf(KeraLua.Lua lua, int idx)
    {
        IntPtr l = lua.Handle;
        int t = lua_type(l, idx);
        if (t == TNone) return "no value";
        if (lua_getmetatable(l, idx) != 0)
        {
            int nt = RawGetField(l, -1, "__name"u8);
            // The name is copied to a managed string before the pop, after which the span could no
            // longer be relied on. A __name that is not a string is ignored.
            string? name = nt == TString ? Encoding.UTF8.GetString(StringSpan(l, -1)) : null;
            Pop(l, 2);
            if (name != null) return name;
        }
        // Lua's own type name for both kinds of userdata is "userdata", so the light kind is
        // spelled out here.
        return t == TLightUserData ? "light userdata" : lua.TypeName((LuaType)t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static EncodeOptions ReadOptions(KeraLua.Lua lua, int arg, string function)
    {
        IntPtr l = lua.Handle;
        var opt = EncodeOptions.Default;
        int t = lua_type(l, arg);
        if (t == TNone || t == TNil) return opt;
        if (t != TTable)
            throw LuaArgs.ArgError(arg, function, "table expected, got " + TypeNameOf(lua, arg));
        opt.Pretty = Flag(lua, arg, "pretty"u8);
        opt.SortKeys = Flag(lua, arg, "sort_keys"u8);
        opt.EmptyTableAsArray = Flag(lua, arg, "empty_table_as_array"u8);
        GetField(lua, arg, "max_depth"u8);
        int isnum;
        // A max_depth that does not read as a number keeps the default of 128; a numeric string
        // counts as a number. The outermost table is depth 1, so a limit of 1 accepts {1, 2} and
        // refuses {{}}.
        lua_tonumberx(l, -1, &isnum);
        if (isnum != 0)
            opt.MaxDepth = unchecked((int)lua_tointegerx(l, -1, null));
        Pop(l, 1);
        return opt;
    }

    private static bool Flag(KeraLua.Lua lua, int table, ReadOnlySpan<byte> name)
    {
        GetField(lua, table, name);
        // Lua truthiness applies: a missing field, nil or false gives false, while 0 and the empty
        // string give true.
        bool v = lua_toboolean(lua.Handle, -1) != 0;
        Pop(lua.Handle, 1);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Encode(KeraLua.Lua lua)
    {
        // The options come first because they can throw, and at this point no buffer has been
        // rented. A metatable may run Lua code that calls encode again during the walk; Rent
        // empties its per-thread slot, so that nested call gets a different buffer.
        var opt = ReadOptions(lua, 2, "encode");
        var buf = OutputBuffer.Rent();
        try
        {
            LuaEncoder.Encode(lua, 1, opt, buf);
            // Data is pinned only after encoding because growth replaces the array. Lua copies the
            // bytes, so the buffer can go back for reuse afterwards.
            fixed (byte* p = buf.Data)
                lua_pushlstring(lua.Handle, p, (nuint)buf.Length);
        }
        finally
        {
            OutputBuffer.Return(buf);
        }
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Decode(KeraLua.Lua lua)
    {
        // Accepts either a Lua string or a light userdata with a byte count as second argument.
        // The string is parsed in place: it stays at stack index 1, which keeps its memory alive
        // during the parse.
        IntPtr l = lua.Handle;
        int t = lua_type(l, 1);
        if (t == TString)
        {
            nuint len;
            byte* p = lua_tolstring(l, 1, &len);
            // Lua strings end with a 0 byte, which the reader relies on.
            int n = JsonReader.EffectiveLength(new ReadOnlySpan<byte>(p, checked((int)len)));
            return DecodeBytes(lua, p, n, false);
        }
        if (t == TLightUserData)
        {
            byte* p = (byte*)lua_touserdata(l, 1);
            long size = LuaArgs.CheckInteger(lua, 2, "decode");
            // A null pointer or a size of 0 or less is parsed as empty input, so the caller gets
            // the parser's result for that and the memory is not read.
            if (size <= 0 || p == null)
            {
                fixed (byte* e = EmptyInput) return DecodeBytes(lua, e, 0, false);
            }
            int n = JsonReader.EffectiveLength(new ReadOnlySpan<byte>(p, checked((int)size)));
            // A length shorter than size means a 0 byte was found inside the given memory, so it
            // can serve as the terminator and no copy is needed.
            if (n < size)
                return DecodeBytes(lua, p, n, false);
            // No 0 byte inside the memory: read a terminated copy.
            byte[] copy = ArrayPool<byte>.Shared.Rent(n + 1);
            // A rented array may be longer than asked and hold old contents, so the 0 after the
            // text is written explicitly. The parse finishes before the array is returned to the
            // pool.
            try
            {
                new ReadOnlySpan<byte>(p, n).CopyTo(copy);
                copy[n] = 0;
                fixed (byte* c = copy)
                    return DecodeBytes(lua, c, n, false);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(copy);
            }
        }
        throw LuaArgs.ArgError(1, "decode", "required string or lightuserdata (points to a memory of a string)");
    }

    /// <summary>
    /// The single 0 byte is the terminator of an input of length 0.
    /// </summary>
    private static readonly byte[] EmptyInput = GC.AllocateArray<byte>(1, pinned: true);

    /// <summary>Parses len bytes at p (followed by a 0 byte) into a Lua value, or nil and a message.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DecodeBytes(KeraLua.Lua lua, byte* p, int len, bool fromFile)
    {
        IntPtr l = lua.Handle;
        int top = lua_gettop(l);
        if (lua_checkstack(l, 6) == 0) throw new InvalidOperationException("stack overflow");
        PushObjectMeta(l);
        PushArrayMeta(l);
        var sink = new LuaSink(l, top + 1, top + 2);
        var reader = JsonReader.Rent();
        ParseResult res;
        try
        {
            res = reader.Parse(p, len, ref sink);
        }
        finally
        {
            JsonReader.Return(reader);
        }
        if (res.Ok) return 1;
        lua_settop(l, top);
        lua_pushnil(l);
        long offset = res.Offset;
        if (fromFile && offset < len) offset++;
        lua.PushString(ParseResult.Text(res.Error) + " (" + offset + ")");
        return 2;
    }

    /// <summary>A string (or number) argument; reportAs is the number argument errors give (methods count after self).</summary>
    internal static byte[] CheckBytes(KeraLua.Lua lua, int arg, string function, int reportAs)
    {
        int t = lua_type(lua.Handle, arg);
        if (t != TString && t != TNumber)
            throw LuaArgs.ArgError(reportAs, function, "string expected, got " + TypeNameOf(lua, arg));
        return lua.ToBuffer(arg, false) ?? [];
    }

    internal static string PathArg(KeraLua.Lua lua, int arg, string function, int reportAs = 0)
    {
        byte[] b = CheckBytes(lua, arg, function, reportAs == 0 ? arg : reportAs);
        // Files follow the host's rights (the whole text: a NUL would cut the path short below).
        if (Ardent.Lua.LuaHost.TryOf(lua)?.Rights is { FilesAnywhere: false } rights)
            rights.Check(Encoding.UTF8.GetString(b), "rapidjson." + function);
        int z = System.Array.IndexOf(b, (byte)0);
        return Encoding.UTF8.GetString(b, 0, z < 0 ? b.Length : z);
    }

    /// <summary>Reads a whole file; a directory reads as empty, like a C stream opened on it.</summary>
    internal static byte[]? ReadFile(string path)
    {
        // Tested first because reading a directory as a file throws, which would turn the empty
        // result into null. Null means the file could not be read, and an empty array means there
        // was nothing in it.
        if (Directory.Exists(path)) return [];
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static int Load(KeraLua.Lua lua)
    {
        string name = PathArg(lua, 1, "load");
        // An unreadable file throws here, whereas malformed JSON in a readable file is returned as
        // nil and a message.
        byte[] raw = ReadFile(name) ?? throw new InvalidOperationException("error while open file: " + name);
        byte[] text = Transcode(raw, out int len);
        fixed (byte* p = text)
        {
            int n = JsonReader.EffectiveLength(new ReadOnlySpan<byte>(p, len));
            return DecodeBytes(lua, p, n, true);
        }
    }

    /// <summary>
    /// Detects UTF-8/16/32 from the first four bytes (BOM or zero-byte pattern) and keeps the low
    /// 8 bits of each code unit, the way files have always been read here. The result ends with a 0 byte.
    /// </summary>
    internal static byte[] Transcode(byte[] raw, out int len)
    {
        int unit = 1, skip = 0;
        bool bigEndian = false;
        // Shorter input is taken as single bytes without looking for a BOM.
        if (raw.Length >= 4)
        {
            byte a = raw[0], b = raw[1], c = raw[2], d = raw[3];
            if (a == 0xEF && b == 0xBB && c == 0xBF) skip = 3;
            else if (a == 0xFF && b == 0xFE && c == 0 && d == 0) { unit = 4; skip = 4; }
            else if (a == 0 && b == 0 && c == 0xFE && d == 0xFF) { unit = 4; skip = 4; bigEndian = true; }
            else if (a == 0xFF && b == 0xFE) { unit = 2; skip = 2; }
            else if (a == 0xFE && b == 0xFF) { unit = 2; skip = 2; bigEndian = true; }
            else
            {
                // Without a BOM, each nonzero byte sets one bit, the first byte the lowest. JSON
                // text starting with {" is 7B 00 22 00 in little-endian UTF-16, which gives 1 + 4
                // = 0x05 and two-byte units. A pattern not listed below keeps single bytes.
                int pattern = (a != 0 ? 1 : 0) | (b != 0 ? 2 : 0) | (c != 0 ? 4 : 0) | (d != 0 ? 8 : 0);
                switch (pattern)
                {
                    case 0x08: unit = 4; bigEndian = true; break;
                    case 0x0A: unit = 2; bigEndian = true; break;
                    case 0x01: unit = 4; break;
                    case 0x05: unit = 2; break;
                }
            }
        }
        // The division drops an incomplete unit at the end: 11 bytes with a 2-byte BOM and 2-byte
        // units give 9 / 2 = 4. The extra array element stays 0 and is the terminator, which len
        // does not count.
        int count = (raw.Length - skip) / unit;
        var text = new byte[count + 1];
        if (unit == 1)
        {
            raw.AsSpan(skip).CopyTo(text);
        }
        else
        {
            for (int i = 0; i < count; i++)
                text[i] = raw[skip + i * unit + (bigEndian ? unit - 1 : 0)];
        }
        len = count;
        return text;
    }

    private static int Dump(KeraLua.Lua lua)
    {
        // Options and path are checked before anything is rented or opened, so an argument error
        // does not touch the file.
        var opt = ReadOptions(lua, 3, "dump");
        string name = PathArg(lua, 2, "dump");
        var buf = OutputBuffer.Rent();
        try
        {
            // Opening comes before encoding, so a path that cannot be opened is reported ahead of
            // an unsupported value. The text is written in one call once it is complete.
            using var file = OpenForWrite(name);
            LuaEncoder.Encode(lua, 1, opt, buf);
            file.Write(buf.Written);
        }
        finally
        {
            OutputBuffer.Return(buf);
        }
        return 0;
    }

    /// <summary>
    /// Creates the file or empties an existing one, and lets others read it while it is open. The
    /// caller owns the stream and must dispose it. The listed failures become the same message that
    /// load gives; other exceptions pass through.
    /// </summary>
    internal static FileStream OpenForWrite(string name)
    {
        try
        {
            return new FileStream(name, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidOperationException("error while open file: " + name);
        }
    }

    private static int Mark(KeraLua.Lua lua, bool array)
    {
        IntPtr l = lua.Handle;
        int t = lua_type(l, 1);
        ReadOnlySpan<byte> meta = array ? "json.array"u8 : "json.object"u8;
        // With no table given, a new empty one is marked and returned. Its metatable is what makes
        // it encode as [] or {} regardless of the empty-table option.
        if (t == TNone || t == TNil)
        {
            lua_settop(l, 0);
            lua_createtable(l, 0, 0);
            RawGetField(l, RegistryIndex, meta);
            lua_setmetatable(l, -2);
            return 1;
        }
        if (t != TTable)
            throw LuaArgs.ArgError(1, array ? "array" : "object", "optional table excepted");
        // Extra arguments are dropped so that the table is also the top value, which is what
        // returning 1 hands back.
        lua_settop(l, 1);
        if (lua_getmetatable(l, 1) != 0)
        {
            // A table with its own metatable: that metatable is marked, shared or not.
            PushBytes(l, "__jsontype"u8);
            PushBytes(l, array ? "array"u8 : "object"u8);
            // The raw write consumes key and value and bypasses any __newindex, leaving the
            // metatable on top for the pop.
            lua_rawset(l, -3);
            Pop(l, 1);
        }
        else
        {
            RawGetField(l, RegistryIndex, meta);
            lua_setmetatable(l, 1);
        }
        return 1;
    }
}

/// <summary>An error raised by Lua code the module called, carried out unchanged.</summary>
internal sealed class ScriptError(LuaException inner) : Exception(inner.Message)
{
    public LuaException Inner { get; } = inner;
}

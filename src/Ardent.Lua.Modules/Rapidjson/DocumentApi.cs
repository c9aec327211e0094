/*
 * Gives Lua the rapidjson.Document userdata, a JSON value kept on the managed side. PushObject
 * stores a GCHandle in the userdata, the methods get the object back through Check, and __gc frees
 * it through CollectSlot. A document holds either the flat tape of its last parse or a node tree:
 * stringify and save write straight from a tape, while get and set ask for Root, which turns the
 * tape into a tree until the next parse. FromLua and PushNode convert between Lua values and
 * trees.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using static Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Between calls at most one of the tape and the tree is set, so the two can never disagree. A new
/// document starts as JSON null.
/// </summary>
internal sealed class JsonDocument
{
    private JsonNode? _root = JsonNode.Null();
    private JsonTape? _tape;

    /// <summary>The document as a tree: a parsed document becomes one the first time it is asked for.</summary>
    public JsonNode Root
    {
        get
        {
            if (_tape != null)
            {
                // The tape is given up only after the conversion succeeded. From then on the tree
                // is the sole form, and changes made through it are what later writes see.
                _root = _tape.ToTree();
                Release();
            }
            return _root!;
        }
        set
        {
            Release();
            _root = value;
        }
    }

    /// <summary>The parsed form, while nothing has asked for the tree.</summary>
    public JsonTape? Tape => _tape;

    /// <summary>
    /// Takes over the tape: the document releases it later, so the caller must not.
    /// </summary>
    public void SetParsed(JsonTape tape)
    {
        Release();
        _tape = tape;
        _root = null;
    }

    /// <summary>
    /// Leaves the document without a value if it held only a tape, so it is called when a new value
    /// follows or when the userdata is collected.
    /// </summary>
    public void Release()
    {
        _tape?.Release();
        _tape = null;
    }
}

/// <summary>rapidjson.Document: a JSON value held outside Lua, read and written through JSON pointers.</summary>
internal static unsafe class DocumentApi
{
    public const string DocumentMeta = "rapidjson.Document";
    /// <summary>
    /// Counts nested tables, not scalars: 1024 levels convert and the next one throws.
    /// </summary>
    private const int TableDepthLimit = 1024;
    // Padding an array for a far index allocates one value per slot; beyond this it is refused.
    private const long MaxPadding = 1 << 24;

    public static void RegisterMetatables(KeraLua.Lua lua)
    {
        // True only the first time in a Lua state. The table is left on the stack either way,
        // hence the Pop after the block.
        if (lua.NewMetaTable(DocumentMeta))
        {
            // The metatable serves as its own __index, which lets doc:get(...) find the functions
            // stored in it.
            lua.PushCopy(-1);
            lua.SetField(-2, "__index");
            RapidjsonModule.SetFunction(lua, "parse", Parse);
            RapidjsonModule.SetFunction(lua, "parseFile", ParseFile);
            RapidjsonModule.SetFunction(lua, "get", Get);
            RapidjsonModule.SetFunction(lua, "set", Set);
            RapidjsonModule.SetFunction(lua, "stringify", Stringify);
            RapidjsonModule.SetFunction(lua, "save", Save);
            RapidjsonModule.SetFunction(lua, "__tostring", ToString);
            // Must be in place before PushObject attaches the metatable, because Lua marks an
            // object for finalization at that moment.
            lua.PushString("__gc");
            LuaBridge.PushRawFunction(lua, Collect);
            lua.RawSet(-3);
        }
        lua.Pop(1);
        SchemaApi.RegisterMetatables(lua);
    }

    // ---- userdata holding a managed object -------------------------------------------------

    public static void PushObject(KeraLua.Lua lua, object target, string meta)
    {
        IntPtr l = lua.Handle;
        // The slot is zero while the metatable is attached, so a collection in between frees
        // nothing. The handle is allocated last, so a failure in the earlier steps cannot leak it;
        // being a normal handle, it keeps the target alive until CollectSlot frees it.
        var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
        *slot = IntPtr.Zero;
        lua.GetMetaTable(meta);
        lua_setmetatable(l, -2);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(target));
    }

    /// <summary>The userdata slot at idx if it carries the named metatable, else null.</summary>
    public static IntPtr* TestSlot(KeraLua.Lua lua, int idx, string meta)
    {
        IntPtr l = lua.Handle;
        // The type test also excludes light userdata, which has no slot. When there is no
        // metatable nothing was pushed, so returning here leaves the stack balanced.
        if (lua_type(l, idx) != TUserData || lua_getmetatable(l, idx) == 0) return null;
        lua.GetMetaTable(meta);
        bool same = lua_rawequal(l, -1, -2) != 0;
        // Both metatables are popped before idx is used again, so a negative index still points at
        // the same value.
        Pop(l, 2);
        return same ? (IntPtr*)lua_touserdata(l, idx) : null;
    }

    /// <summary>
    /// The cast relies on a metatable name standing for one managed type; callers must pass a
    /// matching T and meta.
    /// </summary>
    public static T Check<T>(KeraLua.Lua lua, int idx, string function, string meta) where T : class
    {
        var slot = TestSlot(lua, idx, meta);
        if (slot == null)
            throw LuaArgs.ArgError(idx, function, meta + " expected, got " + RapidjsonModule.TypeNameOf(lua, idx));
        if (*slot == IntPtr.Zero) throw new InvalidOperationException(meta + " already closed");
        return (T)GCHandle.FromIntPtr(*slot).Target!;
    }

    public static int CollectSlot(KeraLua.Lua lua, string meta)
    {
        // Shared by userdata types: a target that is a JsonDocument also releases its tape, others
        // just lose their handle. The target must be fetched before the handle is freed. Zeroing
        // the slot turns a second collection into a no-op and makes Check report the object as
        // closed.
        var slot = TestSlot(lua, 1, meta);
        if (slot != null && *slot != IntPtr.Zero)
        {
            (GCHandle.FromIntPtr(*slot).Target as JsonDocument)?.Release();
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }

    private static int Collect(KeraLua.Lua lua) => CollectSlot(lua, DocumentMeta);

    private static int ToString(KeraLua.Lua lua)
    {
        // Does not go through Check, so that a closed document can still be printed. The address
        // shown is that of the Lua slot, not of the managed object.
        var slot = TestSlot(lua, 1, DocumentMeta);
        if (slot == null) throw LuaArgs.ArgError(1, "__tostring", DocumentMeta + " expected, got " + RapidjsonModule.TypeNameOf(lua, 1));
        lua.PushString(*slot == IntPtr.Zero ? "rapidjson.Document (closed)" : $"rapidjson.Document (0x{(ulong)slot:x})");
        return 1;
    }

    // ---- constructors and conversion -------------------------------------------------------

    public static int New(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        var doc = new JsonDocument();
        switch (lua_type(l, 1))
        {
            // Only a missing argument gives an empty document; an explicit nil ends in the error
            // below.
            case TNone:
                break;
            case TString:
                {
                    // A text that fails to parse leaves the document at JSON null, and its error
                    // is not passed on; the parse method does report it.
                    var r = ParseTape(StringSpan(l, 1), out var tape);
                    if (r.Ok) doc.SetParsed(tape!);
                    break;
                }
            case TTable:
                doc.Root = FromLua(lua, 1);
                break;
            default:
                throw LuaArgs.ArgError(1, "Document", "none, string or table expected, got " + RapidjsonModule.TypeNameOf(lua, 1));
        }
        PushObject(lua, doc, DocumentMeta);
        return 1;
    }

    /// <summary>Parses text into its flat form (cut at its first 0 byte, like the decoder's input).</summary>
    public static ParseResult ParseTape(ReadOnlySpan<byte> text, out JsonTape? tape)
    {
        int n = JsonReader.EffectiveLength(text);
        // One extra byte for the terminator, which has to be written explicitly because a rented
        // array may contain old data.
        byte[] copy = System.Buffers.ArrayPool<byte>.Shared.Rent(n + 1);
        text[..n].CopyTo(copy);
        copy[n] = 0;
        try
        {
            fixed (byte* p = copy)
                return JsonTape.Parse(p, n, out tape);
        }
        finally
        {
            // Runs even if parsing throws. The array may be rented and overwritten elsewhere from
            // here on, so the tape must not point into it.
            System.Buffers.ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>Parses text into a tree (the text is cut at its first 0 byte, like the decoder's input).</summary>
    public static ParseResult ParseText(ReadOnlySpan<byte> text, out JsonNode? root)
    {
        int n = JsonReader.EffectiveLength(text);
        // A pooled copy: a fresh megabyte array per parse would be a large-object allocation each time.
        byte[] copy = System.Buffers.ArrayPool<byte>.Shared.Rent(n + 1);
        text[..n].CopyTo(copy);
        copy[n] = 0;
        var builder = new TreeBuilder();
        var sink = new TreeSink(builder);
        var reader = JsonReader.Rent();
        try
        {
            fixed (byte* p = copy)
            {
                var r = reader.Parse(p, n, ref sink);
                // The builder's tree is taken only after a complete parse; on an error root is
                // null and the result carries the reason.
                root = r.Ok ? builder.Result() : null;
                return r;
            }
        }
        finally
        {
            JsonReader.Return(reader);
            System.Buffers.ArrayPool<byte>.Shared.Return(copy);
        }
    }

    /// <summary>Converts the Lua value at idx with the encoder's array/object rules.</summary>
    public static JsonNode FromLua(KeraLua.Lua lua, int idx)
    {
        IntPtr l = lua.Handle;
        // Made absolute because the pushes that follow would shift what a negative index refers
        // to.
        idx = lua_absindex(l, idx);
        // Checked before anything is pushed: if set is called without a value, index 3 is empty,
        // and the type key pushed below would land there and be taken for the value.
        if (lua_type(l, idx) == TNone) throw NotJson("no value");
        int top = lua_gettop(l);
        try
        {
            if (lua_checkstack(l, 4) == 0) throw new InvalidOperationException("stack overflow");
            // Pushed once and passed down by slot, so nested tables share it.
            RapidjsonModule.PushTypeKey(l);
            return Convert(lua, idx, lua_gettop(l), 0);
        }
        finally
        {
            // An exception in the middle of a walk leaves keys and values of several levels
            // behind; this removes them too.
            lua_settop(l, top);
        }
    }

    private static InvalidOperationException NotJson(string type) => new("value type " + type + " is not a valid json value");

    private static JsonNode Convert(KeraLua.Lua lua, int idx, int keySlot, int depth)
    {
        IntPtr l = lua.Handle;
        switch (lua_type(l, idx))
        {
            case TNil:
                return JsonNode.Null();
            case TBoolean:
                return new JsonNode { Kind = lua_toboolean(l, idx) != 0 ? JsonKind.True : JsonKind.False };
            case TNumber:
                // Integers are handled first to keep all 64 bits, which a detour through double
                // would lose.
                if (lua_isinteger(l, idx) != 0)
                    return new JsonNode { Kind = JsonKind.Int, I = lua_tointegerx(l, idx, null) };
                double v = lua_tonumberx(l, idx, null);
                // Whole floats become integers: 3.0 gives 3, while 2.5, NaN and the infinities
                // stay doubles. 2^63 passes the range test but does not fit a long, so it is given
                // long.MinValue explicitly instead of relying on an unspecified cast.
                if (Math.Truncate(v) == v && v >= -9223372036854775808.0 && v <= 9223372036854775808.0)
                    return new JsonNode { Kind = JsonKind.Int, I = v == 9223372036854775808.0 ? long.MinValue : (long)v };
                return new JsonNode { Kind = JsonKind.Double, D = v };
            case TString:
                // Copied because Lua may free the string once it is no longer referenced.
                return new JsonNode { Kind = JsonKind.String, S = StringSpan(l, idx).ToArray() };
            case TLightUserData:
                // The null light pointer stands for JSON null; other light userdata is refused.
                if (lua_touserdata(l, idx) == RapidjsonModule.NullPointer) return JsonNode.Null();
                throw NotJson("userdata");
            case TTable:
                break;
            case TFunction: throw NotJson("function");
            case TThread: throw NotJson("thread");
            case TUserData: throw NotJson("userdata");
            default: throw NotJson("no value");
        }

        depth++;
        if (depth > TableDepthLimit) throw new InvalidOperationException("nested too depth");
        // Each level uses managed stack for the recursion and Lua stack for its keys and values,
        // so both are checked before going deeper.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack() || lua_checkstack(l, 4) == 0)
            throw new InvalidOperationException("stack overflow");
        var node = new JsonNode();
        bool ranLua = false;
        if (LuaEncoder.IsArray(lua, idx, keySlot, false, ref ranLua))
        {
            node.SetArray();
            // Raw length and raw reads bypass metamethods. The length is read once, and a nil
            // found within it becomes a JSON null, so later elements keep their positions.
            long n = (long)lua_rawlen(l, idx);
            for (long i = 1; i <= n; i++)
            {
                lua_rawgeti(l, idx, i);
                node.Items!.Add(Convert(lua, lua_gettop(l), keySlot, depth));
                Pop(l, 1);
            }
        }
        else
        {
            node.SetObject();
            lua_pushnil(l);
            // A nested table's metatable may run Lua code that changes this one under the walk.
            while (LuaEncoder.Next(l, idx, true))
            {
                // Entries whose key is not a string are left out: an object table with a = 1 and
                // [5] = 2 yields the single member a.
                if (lua_type(l, -2) == TString)
                    node.Members!.Add(new(StringSpan(l, -2).ToArray(), Convert(lua, lua_gettop(l), keySlot, depth)));
                // Only the value is popped; the key stays on the stack because Next continues from
                // it.
                Pop(l, 1);
            }
        }
        return node;
    }

    /// <summary>Pushes a tree as Lua values, exactly as the decoder would build them.</summary>
    public static void PushNode(KeraLua.Lua lua, JsonNode node)
    {
        IntPtr l = lua.Handle;
        int top = lua_gettop(l);
        if (lua_checkstack(l, 6) == 0) throw new InvalidOperationException("stack overflow");
        RapidjsonModule.PushObjectMeta(l);
        RapidjsonModule.PushArrayMeta(l);
        // The sink finds the object metatable at top + 1 and the array metatable at top + 2, so
        // the push order above must match.
        var sink = new LuaSink(l, top + 1, top + 2);
        if (!TreeWalker.Walk(node, ref sink))
        {
            lua_settop(l, top);
            throw new InvalidOperationException("stack overflow");
        }
        // Move the value down over the two metatables.
        lua_rotate(l, top + 1, 1);
        // The rotation changed object meta, array meta, value into value, object meta, array meta;
        // cutting here leaves just the value.
        lua_settop(l, top + 1);
    }

    // ---- methods ----------------------------------------------------------------------------

    private static int Parse(KeraLua.Lua lua)
    {
        var doc = Check<JsonDocument>(lua, 1, "parse", DocumentMeta);
        byte[] text = RapidjsonModule.CheckBytes(lua, 2, "parse", 1);
        return ParseInto(lua, doc, text);
    }

    private static int ParseInto(KeraLua.Lua lua, JsonDocument doc, ReadOnlySpan<byte> text)
    {
        // The document is replaced only on success, so a failed parse keeps its former content.
        // Lua receives true, or nil and a message with the error's offset.
        var r = ParseTape(text, out var tape);
        if (r.Ok)
        {
            doc.SetParsed(tape!);
            lua.PushBoolean(true);
            return 1;
        }
        lua.PushNil();
        lua.PushString(ParseResult.Text(r.Error) + " (at Offset " + r.Offset + ")");
        return 2;
    }

    private static int ParseFile(KeraLua.Lua lua)
    {
        var doc = Check<JsonDocument>(lua, 1, "parseFile", DocumentMeta);
        string name = RapidjsonModule.PathArg(lua, 2, "parseFile", 1);
        // A null from ReadFile is parsed as empty text, so the outcome is the parser's verdict on
        // that.
        return ParseInto(lua, doc, RapidjsonModule.ReadFile(name) ?? []);
    }

    private static int Get(KeraLua.Lua lua)
    {
        var doc = Check<JsonDocument>(lua, 1, "get", DocumentMeta);
        byte[] ptr = RapidjsonModule.CheckBytes(lua, 2, "get", 1);
        // Asking for Root converts a tape to a tree even if the pointer then finds nothing.
        var found = JsonPointer.Resolve(doc.Root, JsonPointer.Parse(ptr));
        if (found != null)
        {
            PushNode(lua, found);
        }
        else if (lua.GetTop() >= 3)
        {
            // The caller's default is used only when nothing was found; a JSON null that exists in
            // the document is pushed as itself.
            lua.PushCopy(3);
        }
        else
        {
            lua.PushNil();
        }
        return 1;
    }

    private static int Set(KeraLua.Lua lua)
    {
        var doc = Check<JsonDocument>(lua, 1, "set", DocumentMeta);
        byte[] ptr = RapidjsonModule.CheckBytes(lua, 2, "set", 1);
        // Converted before the tree is touched, so a value that has no JSON form throws and leaves
        // the document unchanged.
        var value = FromLua(lua, 3);
        var tokens = JsonPointer.Parse(ptr);
        // Create yields the node at the path, adding what is missing within the padding limit, and
        // CopyFrom then overwrites that node in place.
        JsonPointer.Create(doc.Root, tokens, MaxPadding).CopyFrom(value);
        return 0;
    }

    /// <summary>
    /// Reads the optional settings table. The argument number in the error leaves out the document
    /// itself: slot 2 is reported as 1.
    /// </summary>
    private static bool PrettyOption(KeraLua.Lua lua, int arg, string function)
    {
        IntPtr l = lua.Handle;
        int t = lua_type(l, arg);
        // Only an absent argument means compact output; an explicit nil is refused as not being a
        // table.
        if (t == TNone) return false;
        if (t != TTable)
            throw LuaArgs.ArgError(arg - 1, function, "table expected, got " + RapidjsonModule.TypeNameOf(lua, arg));
        RapidjsonModule.GetField(lua, arg, "pretty"u8);
        bool v = lua_toboolean(l, -1) != 0;
        Pop(l, 1);
        return v;
    }

    private static void Write(JsonDocument doc, bool pretty, OutputBuffer buf)
    {
        // Writing from the tape spares building a tree, and the document keeps its tape for the
        // next call.
        if (doc.Tape is { } tape)
        {
            tape.WriteText(buf, pretty);
            return;
        }
        var sink = new TextSink(buf, pretty, []);
        TreeWalker.Walk(doc.Root, ref sink);
    }

    private static int Stringify(KeraLua.Lua lua)
    {
        var doc = Check<JsonDocument>(lua, 1, "stringify", DocumentMeta);
        bool pretty = PrettyOption(lua, 2, "stringify");
        var buf = OutputBuffer.Rent();
        try
        {
            Write(doc, pretty, buf);
            // Lua copies the bytes during the push, so the buffer can go back to its pool right
            // after. The explicit length makes a terminator unnecessary.
            fixed (byte* p = buf.Data)
                lua_pushlstring(lua.Handle, p, (nuint)buf.Length);
        }
        finally
        {
            OutputBuffer.Return(buf);
        }
        return 1;
    }

    private static int Save(KeraLua.Lua lua)
    {
        var doc = Check<JsonDocument>(lua, 1, "save", DocumentMeta);
        string name = RapidjsonModule.PathArg(lua, 2, "save", 1);
        bool pretty = PrettyOption(lua, 3, "save");
        var buf = OutputBuffer.Rent();
        try
        {
            // The whole text is produced before the file is opened, so a failure while writing
            // JSON leaves an existing file untouched.
            Write(doc, pretty, buf);
            using var file = RapidjsonModule.OpenForWrite(name);
            file.Write(buf.Written);
        }
        finally
        {
            OutputBuffer.Return(buf);
        }
        return 0;
    }
}

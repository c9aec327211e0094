/*
 * Turns a textual list of message fields into a reusable plan, then uses it to encode Lua
 * arguments as protobuf bytes and to decode such bytes back onto the Lua stack. Compile checks
 * names and kinds and fixes each field's position; the codec pairs that position with a letter
 * string supplied by the caller, so position p uses letter p and, when packing, argument firstArg
 * + p. Pack writes into a per-thread buffer and pushes one string. Unpack scans the whole input
 * into one slot per position and only then pushes values in format order, so malformed input
 * pushes nothing.
 */
using System.Runtime.CompilerServices;
using System.Text;
using KeraLua;
using HostNative = Ardent.Lua.LuaNative;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>A compiled field list for the positional mode; fields are encoded in field-number order.</summary>
internal sealed class Pattern
{
    /// <summary>
    /// One native block per instance, allocated on construction and released only by Delete.
    /// Compile constructs the pattern after its last check, so a rejected format allocates no
    /// handle.
    /// </summary>
    public readonly IntPtr Handle = Handles.Allocate();
    public required MessageType Type;
    public required Field[] Fields;      // in format order
    public required int[] Order;         // positions sorted by field number (stable)
    /// <summary>
    /// Field number to the positions that name it, in ascending order. Fields numbered 5, 2, 5 give
    /// {5: [0, 2], 2: [1]}, with Order [1, 0, 2].
    /// </summary>
    public required Dictionary<uint, int[]> Positions;
    // The same, indexed by field number (field numbers are small in practice).
    private int[]?[] _positionsByNumber = [];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int[]? PositionsOf(uint number)
    {
        // Null means the pattern does not name the number. When the array was left empty because
        // of a large field number, every lookup falls through to the dictionary.
        var small = _positionsByNumber;
        if (number < (uint)small.Length)
            return small[number];
        return Positions.GetValueOrDefault(number);
    }
    private bool _deleted;

    /// <summary>
    /// PatternCalls keeps compiled patterns in its own caches, so it tests this before reusing one.
    /// </summary>
    public bool IsDeleted => _deleted;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Delete()
    {
        // A second call must do nothing, since freeing the same block twice would corrupt the
        // native heap.
        if (_deleted)
            return;
        _deleted = true;
        // Unregister before freeing: once freed, the address can be handed out again, and a late
        // Remove would then drop the new owner's entry.
        Handles.Remove(Handle);
        Handles.Free(Handle);
    }

    /// <summary>Compiles "@name %x name %x ..."; returns null with an error text on failure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Pattern? Compile(Env env, string typeName, string format, out string error)
    {
        error = "";
        var type = env.FindMessage(typeName);
        if (type == null)
        {
            error = "Pattern new can't find proto";
            return null;
        }
        // The leading @ is optional, and any run of whitespace separates tokens.
        var text = format.StartsWith('@') ? format[1..] : format;
        var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var fields = new List<Field>();
        // Tokens are taken in name and kind pairs; a last name without a kind is ignored, so "id
        // %d name" yields only id. An empty format gives a pattern with no fields.
        for (int i = 0; i + 1 < tokens.Length; i += 2)
        {
            var f = type.ByName.Get(tokens[i]);
            if (f == null)
            {
                error = "Pattern @new query none exist field";
                return null;
            }
            // The kind is only validated here and not stored. What Pack and Unpack do with a
            // position depends on the letter passed to them.
            string kind = tokens[i + 1];
            if (kind is not ("%d" or "%D" or "%F" or "%s" or "%a"))
            {
                error = "Pattern @new use an invalid ctype";
                return null;
            }
            // %a demands a repeated field and the other kinds a singular one. %d and %D share the
            // last arm, which takes scalar numerics other than float and double.
            bool ok = kind switch
            {
                "%a" => f.Repeated,
                "%s" => !f.Repeated && f.Type is FieldType.String or FieldType.Bytes or FieldType.Message,
                "%F" => !f.Repeated && f.Type is FieldType.Float or FieldType.Double,
                _ => !f.Repeated && f.IsScalarNumeric && f.Type is not (FieldType.Float or FieldType.Double),
            };
            if (!ok || f.Code == 0)
            {
                error = "Pattern @new ctype check error";
                return null;
            }
            fields.Add(f);
        }
        // OrderBy is stable, so a field named twice keeps its format order among equal numbers.
        var order = Enumerable.Range(0, fields.Count).OrderBy(i => fields[i].Number).ToArray();
        var positions = fields.Select((f, i) => (f, i)).GroupBy(x => (uint)x.f.Number)
            .ToDictionary(g => g.Key, g => g.Select(x => x.i).ToArray());
        var pattern = new Pattern { Type = type, Fields = [.. fields], Order = order, Positions = positions };
        // The direct table needs top + 1 entries, so it is built only for numbers below 1024. A
        // highest number of 5 gives six entries, with null at the numbers not named.
        uint top = positions.Count == 0 ? 0 : positions.Keys.Max();
        if (top < 1024)
        {
            var small = new int[]?[top + 1];
            foreach (var (number, at) in positions)
                small[number] = at;
            pattern._positionsByNumber = small;
        }
        return pattern;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Size(ReadOnlySpan<byte> letters)
    {
        // Adds a fixed size per letter: "ids" gives 4 + 8 + 16 = 28. Letters without their own
        // arm, capitals included, count 64, and an empty string gives 0.
        int size = 0;
        foreach (byte c in letters)
            size += c switch { (byte)'b' or (byte)'i' => 4, (byte)'r' or (byte)'d' => 8, (byte)'s' or (byte)'m' => 16, _ => 64 };
        return size;
    }
}

/// <summary>Packs and unpacks positional values for a pattern.</summary>
internal static unsafe class PatternCodec
{
    /// <summary>
    /// The function name given to the argument checks for their error texts, whichever entry point
    /// led to Pack.
    /// </summary>
    private const string Fn = "_pattern_pack";
    /// <summary>
    /// Thread-static initializers run on one thread only, so both buffers are created on first use.
    /// Two are needed because a packed payload is built while the outer message is still being
    /// written.
    /// </summary>
    [ThreadStatic] private static ByteBuffer? _out;
    [ThreadStatic] private static ByteBuffer? _packed;

    /// <summary>
    /// Maps small negatives to small varints: -3 gives -6 ^ -1 = 5, and 3 gives 6. The cast to uint
    /// stops the sign bit from spreading into the upper half of the ulong.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Zigzag32(int v) => (uint)((v << 1) ^ (v >> 31));
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Zigzag64(long v) => (ulong)((v << 1) ^ (v >> 63));

    /// <summary>Writes one integer element as message mode does for the field's type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Int(ByteBuffer b, FieldType t, long v)
    {
        switch (t)
        {
            // Only the low 32 bits are kept, so an enum of -1 is written as 4294967295 in five
            // bytes; IntegerValue turns it back into -1.
            case FieldType.UInt32 or FieldType.Bool or FieldType.Enum: b.WriteVarint((uint)v); break;
            case FieldType.SInt32: b.WriteVarint(Zigzag32((int)v)); break;
            case FieldType.SInt64: b.WriteVarint(Zigzag64(v)); break;
            case FieldType.Fixed32 or FieldType.SFixed32: b.WriteFixed32((uint)v); break;
            case FieldType.Fixed64 or FieldType.SFixed64: b.WriteFixed64((ulong)v); break;
            // The integer is converted to floating point before its bits are taken: 3 is stored as
            // 3.0, not as the bit pattern 3.
            case FieldType.Float: b.WriteFixed32(BitConverter.SingleToUInt32Bits(v)); break;
            case FieldType.Double: b.WriteFixed64(BitConverter.DoubleToUInt64Bits(v)); break;
            default: b.WriteVarint((ulong)v); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Real(ByteBuffer b, FieldType t, double v)
    {
        // A real aimed at an integer field is truncated first and then follows the same per-type
        // rules as an integer.
        if (t == FieldType.Float)
            b.WriteFixed32(BitConverter.SingleToUInt32Bits((float)v));
        else if (t == FieldType.Double)
            b.WriteFixed64(BitConverter.DoubleToUInt64Bits(v));
        else
            Int(b, t, ProtobufModule.Truncate(v));
    }

    /// <summary>An integer argument read without the GC transition; the errors are the auxiliary library's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long CheckInteger(KeraLua.Lua lua, int arg)
    {
        int isnum;
        long v = HostNative.lua_tointegerx(lua.Handle, arg, &isnum);
        return isnum != 0 ? v : LuaArgs.CheckInteger(lua, arg, Fn);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Integer64(KeraLua.Lua lua, int idx)
    {
        if (lua.ToIntegerX(idx) is long i)
            return i;
        return ProtobufModule.Truncate(LuaArgs.CheckNumber(lua, idx, Fn));
    }

    /// <summary>A message value: a {pointer, length} table or a string of encoded bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<byte> Slice(KeraLua.Lua lua, int idx)
    {
        if (lua.Type(idx) == LuaType.Table)
        {
            // The pushes below would shift a relative index such as -1 away from the table, so it
            // is made absolute first.
            idx = lua.AbsIndex(idx);
            lua.RawGetInteger(idx, 1);
            IntPtr p = lua.Type(-1) is LuaType.UserData or LuaType.LightUserData ? lua.ToUserData(-1) : IntPtr.Zero;
            lua.RawGetInteger(idx, 2);
            // A missing or non-integer length counts as 0. A null pointer is accepted only with
            // length 0, which is the table Unpack pushes for an absent message.
            long len = lua.ToIntegerX(-1) ?? 0;
            lua.Pop(2);
            if (len < 0 || len > int.MaxValue || (p == IntPtr.Zero && len != 0))
                throw new InvalidOperationException("bad message slice {pointer, length}");
            return len == 0 ? default : new ReadOnlySpan<byte>((void*)p, (int)len);
        }
        // StringSpan returns an empty span for values that have no string form, so without this
        // check a wrong type would be encoded as an empty message.
        if (lua.Type(idx) is not (LuaType.String or LuaType.Number))
            throw LuaArgs.TypeError(lua, idx, Fn, "string");
        return LuaNative.StringSpan(lua, idx);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pack(KeraLua.Lua lua, Pattern pat, ReadOnlySpan<byte> letters, int firstArg)
    {
        var o = _out ??= new ByteBuffer();
        o.Clear();
        try
        {
            // Walking Order emits fields by ascending number, while pos still selects the letter
            // and argument in format order.
            foreach (int pos in pat.Order)
            {
                // Positions beyond the letter string are left out of the message; surplus letters
                // are never looked at.
                if (pos >= letters.Length)
                    continue;
                PackField(lua, pat.Fields[pos], (char)letters[pos], firstArg + pos, o);
            }
            LuaNative.PushBytes(lua, o.Span);
        }
        finally
        {
            // Runs after the span has been pushed, and also when a bad argument throws, in which
            // case no result was pushed.
            o.Reset();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PackField(KeraLua.Lua lua, Field f, char letter, int arg, ByteBuffer o)
    {
        // Only optional fields are dropped when they equal their default; other labels are written
        // regardless.
        bool optional = f.Label == FieldLabel.Optional;
        switch (letter)
        {
            case 'i':
            {
                // Keeps the low 32 bits, so 4294967295 becomes -1, and the default is compared at
                // the same width.
                int v = (int)CheckInteger(lua, arg);
                if (optional && v == (int)f.DefaultInt)
                    return;
                o.WriteKey(f.Number, f.ElementWireType);
                // A 32-bit slot is not sign-extended: a negative int32 takes five bytes here.
                Int(o, f.Type, f.Type is FieldType.SInt32 or FieldType.SInt64 ? v : (uint)v);
                return;
            }
            case 'b':
            {
                long v = lua.ToBoolean(arg) ? 1 : 0;
                // Both sides are reduced to 0 or 1, so a nonzero default counts as true.
                if (optional && v == (f.DefaultInt != 0 ? 1 : 0))
                    return;
                o.WriteKey(f.Number, f.ElementWireType);
                Int(o, f.Type, v);
                return;
            }
            case 'd':
            {
                long v = CheckInteger(lua, arg);
                if (optional && v == f.DefaultInt)
                    return;
                o.WriteKey(f.Number, f.ElementWireType);
                Int(o, f.Type, v);
                return;
            }
            case 'r':
            {
                double v = LuaArgs.CheckNumber(lua, arg, Fn);
                if (optional && v == f.DefaultReal)
                    return;
                o.WriteKey(f.Number, f.ElementWireType);
                Real(o, f.Type, v);
                return;
            }
            case 's':
            {
                // The type is checked up front because StringSpan would give an empty span for a
                // table or nil, and that would be written as a real value.
                int st = HostNative.lua_type(lua.Handle, arg);
                if (st is not (HostNative.TString or HostNative.TNumber))
                    throw LuaArgs.TypeError(lua, arg, Fn, "string");
                var s = LuaNative.StringSpan(lua, arg);
                // Only string fields are compared with their default; a bytes field is written
                // even when empty.
                if (optional && f.Type == FieldType.String && s.SequenceEqual(f.DefaultBytes))
                    return;
                o.WriteLengthDelimited(f.Number, s);
                return;
            }
            case 'm':
                // Written even when empty, so the receiver can tell an empty message from an
                // absent one.
                o.WriteLengthDelimited(f.Number, Slice(lua, arg));
                return;
        }
        // Lowercase letters handled above have returned by now. What remains must be a capital,
        // and its argument a table, even for capitals that then write nothing.
        if (letter is < 'A' or > 'Z')
            throw new InvalidOperationException("unknown format " + letter);
        if (lua.Type(arg) != LuaType.Table)
            throw new InvalidOperationException("need table for array type");
        if (letter is not ('I' or 'D' or 'B' or 'R' or 'S' or 'M'))
            return;
        // The raw length ignores metamethods. An empty array writes nothing at all, not even a
        // packed field of length zero.
        long n = (long)lua.RawLen(arg);
        if (n == 0)
            return;
        bool packed = f.IsPacked && f.IsScalarNumeric;
        ByteBuffer b = o;
        if (packed)
        {
            // The payload goes to a second buffer because its byte length must precede it. For an
            // int32 field numbered 4, {1, 2, 3} becomes 22 03 01 02 03 in hex.
            b = _packed ??= new ByteBuffer(64);
            b.Clear();
        }
        for (long i = 1; i <= n; i++)
        {
            lua.RawGetInteger(arg, i);
            try
            {
                if (!packed)
                {
                    if (letter is 'S' or 'M')
                    {
                        // The bytes are copied into the buffer while the element is still on the
                        // stack. The pop in the finally block comes afterwards, and continue runs
                        // it too.
                        o.WriteLengthDelimited(f.Number, letter == 'S' ? CheckElementString(lua) : Slice(lua, -1));
                        continue;
                    }
                    o.WriteKey(f.Number, f.ElementWireType);
                }
                switch (letter)
                {
                    // The int is sign-extended to long on the way in, so a negative int32 element
                    // takes ten bytes, unlike the five of a single i value.
                    case 'I': Int(b, f.Type, (int)LuaArgs.CheckInteger(lua, -1, Fn)); break;
                    case 'D': Int(b, f.Type, Integer64(lua, -1)); break;
                    case 'B': Int(b, f.Type, lua.ToBoolean(-1) ? 1 : 0); break;
                    case 'R': Real(b, f.Type, LuaArgs.CheckNumber(lua, -1, Fn)); break;
                }
            }
            finally
            {
                lua.Pop(1);
            }
        }
        if (packed)
        {
            o.WriteLengthDelimited(f.Number, b.Span);
            b.Reset();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ReadOnlySpan<byte> CheckElementString(KeraLua.Lua lua)
    {
        if (lua.Type(-1) is not (LuaType.String or LuaType.Number))
            throw LuaArgs.TypeError(lua, -1, Fn, "string");
        return LuaNative.StringSpan(lua, -1);
    }

    // ---- unpack ----------------------------------------------------------------------------

    private struct Slot
    {
        /// <summary>
        /// Tells a field that was sent as zero from one that never arrived, which gets the default
        /// instead.
        /// </summary>
        public bool Present;
        public ulong Raw;        // scalars
        /// <summary>
        /// Counted from the start of the input, so the input must stay in place until the slots
        /// have been pushed.
        /// </summary>
        public int Offset;       // strings and messages
        public int Length;
        public List<ulong>? Elements;       // numeric arrays
        public List<(int Offset, int Length)>? Slices; // string and message arrays
    }

    private struct Collect : IPackedSink
    {
        /// <summary>
        /// Must be set before the first Element call. The caller reads the results from its own
        /// list, not from the sink.
        /// </summary>
        public List<ulong> Into;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Element(ulong raw) => Into.Add(raw);
    }

    /// <summary>Unpacks; pushes one value per letter and returns the count, or -1 on malformed input.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Unpack(KeraLua.Lua lua, Env env, Pattern pat, ReadOnlySpan<byte> letters, byte* data, int length)
    {
        // The thread's slots are taken while in use: a finalizer run by a push may unpack too.
        int n = pat.Fields.Length;
        var slots = _slots;
        _slots = null;
        // The array is replaced only when too short, so it may be longer than the pattern; slots
        // from n on are never touched.
        if (slots == null || slots.Length < n)
            slots = new Slot[Math.Max(n, 8)];
        try
        {
            return Unpack(lua, env, pat, letters, data, length, slots);
        }
        finally
        {
            // The next call relies on finding empty slots. Clearing the first n also drops their
            // lists, and it happens on failure as well.
            System.Array.Clear(slots, 0, n);
            _slots = slots;
        }
    }

    [ThreadStatic] private static Slot[]? _slots;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Unpack(KeraLua.Lua lua, Env env, Pattern pat, ReadOnlySpan<byte> letters, byte* data, int length, Slot[] slots)
    {
        var r = new WireReader(data, length);
        while (!r.End)
        {
            if (!r.ReadKey(out uint number, out int wt))
                return Fail(env);
            // Fields the pattern does not name are skipped by wire type, as is number 0.
            var positions = number == 0 ? null : pat.PositionsOf(number);
            if (positions == null)
            {
                if (!r.Skip(wt))
                    return Fail(env);
                continue;
            }
            // All these positions share one field number, so the first one's Field describes them
            // all.
            var f = pat.Fields[positions[0]];
            if (f.Type is FieldType.String or FieldType.Bytes or FieldType.Message)
            {
                if (wt != WireType.Length || !r.ReadLength(out int off, out int len))
                    return Fail(env);
                foreach (int p in positions)
                {
                    ref var s = ref slots[p];
                    s.Present = true;
                    // Repeated fields collect every occurrence; for a singular one the last
                    // occurrence replaces the earlier ones.
                    if (f.Repeated)
                        (s.Slices ??= []).Add((off, len));
                    else
                        (s.Offset, s.Length) = (off, len);
                }
                continue;
            }
            // A scalar with this wire type is a packed run, accepted for any repeated field
            // whether or not it is declared packed. For a singular field the run has been read
            // past and is ignored.
            if (wt == WireType.Length)
            {
                if (!r.ReadLength(out int off, out int len))
                    return Fail(env);
                if (!f.Repeated)
                    continue;
                // The run is decoded once into a temporary list and then appended to each position
                // that names the field.
                var list = new List<ulong>();
                var sink = new Collect { Into = list };
                if (!Values.ForEachPacked(data, off, len, f, ref sink))
                    return Fail(env);
                foreach (int p in positions)
                {
                    slots[p].Present = true;
                    (slots[p].Elements ??= []).AddRange(list);
                }
                continue;
            }
            if (!r.ReadScalar(wt, out ulong raw))
                return Fail(env);
            foreach (int p in positions)
            {
                ref var s = ref slots[p];
                s.Present = true;
                if (f.Repeated)
                    (s.Elements ??= []).Add(raw);
                else
                    s.Raw = raw;
            }
        }

        int count = Math.Min(letters.Length, pat.Fields.Length);
        // Room for every result plus the temporaries that array and slice tables need above it.
        if (HostNative.lua_checkstack(lua.Handle, count + 4) == 0)
            throw new InvalidOperationException("too many results to unpack");
        for (int i = 0; i < count; i++)
            PushSlot(lua, pat.Fields[i], (char)letters[i], ref slots[i], data);
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Fail(Env env)
    {
        env.LastError = "Pattern unpack open context error";
        return -1;
    }

    /// <summary>
    /// Enums are read from the low 32 bits as signed, so both 4294967295 and a sign-extended -1
    /// give -1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long IntegerValue(Field f, ulong raw) => f.Type == FieldType.Enum ? (int)(uint)raw : Values.Integer(f.Type, raw);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushSlot(KeraLua.Lua lua, Field f, char letter, ref Slot s, byte* data)
    {
        switch (letter)
        {
            case 'i':
                HostNative.lua_pushinteger(lua.Handle, s.Present ? (int)IntegerValue(f, s.Raw) : (int)f.DefaultInt);
                return;
            case 'd':
                HostNative.lua_pushinteger(lua.Handle, s.Present ? IntegerValue(f, s.Raw) : f.DefaultInt);
                return;
            case 'b':
                // Only the low 32 bits decide: a raw value of 4294967296 reads as false.
                HostNative.lua_pushboolean(lua.Handle, (s.Present ? (uint)s.Raw != 0 : f.DefaultInt != 0) ? 1 : 0);
                return;
            case 'r':
                HostNative.lua_pushnumber(lua.Handle, s.Present ? Values.Real(f.Type, s.Raw) : f.DefaultReal);
                return;
            case 's':
                if (s.Present)
                    LuaNative.PushBytes(lua, new ReadOnlySpan<byte>(data + s.Offset, s.Length));
                else
                    LuaNative.PushBytes(lua, f.Type == FieldType.String ? f.DefaultBytes : []);
                return;
            case 'm':
                // An absent message becomes {null, 0} rather than nil, a form that Slice accepts
                // when packing.
                PushSliceTable(lua, s.Present ? (IntPtr)(data + s.Offset) : IntPtr.Zero, s.Present ? s.Length : 0);
                return;
        }
        // At most one of the lists is filled, depending on the field's type. An absent repeated
        // field yields an empty table.
        int n = s.Elements?.Count ?? s.Slices?.Count ?? 0;
        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns.
        Span<byte> eight = stackalloc byte[8];
        lua.CreateTable(n, 0);
        for (int i = 0; i < n; i++)
        {
            switch (letter)
            {
                case 'I': lua.PushInteger((int)IntegerValue(f, s.Elements![i])); break;
                case 'D': lua.PushInteger(IntegerValue(f, s.Elements![i])); break;
                case 'B': lua.PushBoolean((uint)s.Elements![i] != 0); break;
                case 'R': lua.PushNumber(Values.Real(f.Type, s.Elements![i])); break;
                case 'X':
                    if (s.Elements == null) { lua.PushNil(); break; }
                    // X gives each integer as an 8-byte little-endian string: 1 becomes 01
                    // followed by seven zero bytes.
                    System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(eight, IntegerValue(f, s.Elements[i]));
                    LuaNative.PushBytes(lua, eight);
                    break;
                case 'S':
                    if (s.Slices == null) { lua.PushNil(); break; }
                    LuaNative.PushBytes(lua, new ReadOnlySpan<byte>(data + s.Slices[i].Offset, s.Slices[i].Length));
                    break;
                case 'M':
                    if (s.Slices == null) { lua.PushNil(); break; }
                    PushSliceTable(lua, (IntPtr)(data + s.Slices[i].Offset), s.Slices[i].Length);
                    break;
                default: lua.PushNil(); break;
            }
            // The table sits just below the pushed element. The call pops that element and stores
            // it at a one-based index.
            lua.RawSetInteger(-2, i + 1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushSliceTable(KeraLua.Lua lua, IntPtr p, int len)
    {
        // Builds the same {pointer, length} shape that Slice reads. The pointer leads into the
        // input of Unpack and nothing is copied, so it is usable only while that memory lives.
        lua.CreateTable(2, 0);
        lua.PushLightUserData(p);
        lua.RawSetInteger(-2, 1);
        lua.PushInteger(len);
        lua.RawSetInteger(-2, 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static string Text(ReadOnlySpan<byte> b) => Encoding.UTF8.GetString(b);
}

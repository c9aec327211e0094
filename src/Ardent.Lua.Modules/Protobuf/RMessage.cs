/*
 * Parses a protobuf message in one pass into lists of values, one list per field, and then answers
 * lookups by field and zero-based index. Parse calls itself for sub-messages, giving them the same
 * top-level root, and stores results through Add; the getters read them back through TryGet and
 * fall back to defaults. Handles are made only when asked for, and the root records the
 * sub-readers that got one, so that its Delete can release them. Parse has to run before the
 * getters, and Delete belongs to the top-level reader.
 */
using System.Runtime.CompilerServices;
namespace Ardent.Lua.Modules.Protobuf;

/// <summary>
/// Holds one decoded value. The field's type decides which member is set: Real for float and
/// double, Bytes for strings and bytes, Message for sub-messages and Int for other scalars; the
/// rest keep their defaults.
/// </summary>
internal struct RValue
{
    public long Int;
    public double Real;
    public byte[]? Bytes;
    public RMessage? Message;
}

/// <summary>
/// A parsed random-access reader. It copies what it keeps, so it never points into the input.
/// Sub-readers belong to their top-level reader and are freed with it.
/// </summary>
internal sealed unsafe class RMessage
{
    public readonly Env Env;
    public readonly MessageType Type;
    /// <summary>
    /// Indexed by Field.Index; an entry is null until its field gets a first value. The array can
    /// be shorter than the type's current field list, so lookups check its length first.
    /// </summary>
    private List<RValue>?[] _values;
    /// <summary>
    /// Null marks a top-level reader. Sub-readers at any depth point straight to that reader, not
    /// to their direct parent.
    /// </summary>
    private readonly RMessage? _root;
    /// <summary>
    /// Exists only on the top-level reader and lists the sub-readers whose handles it must release.
    /// </summary>
    private readonly List<RMessage>? _handed;
    private readonly bool _shared;
    private IntPtr _handle;

    public RMessage(Env env, MessageType type, bool shared = false, RMessage? root = null)
    {
        Env = env;
        Type = type;
        _values = new List<RValue>?[type.Fields.Count];
        _root = root;
        _shared = shared;
        if (root == null)
            _handed = [];
    }

    public bool IsShared => _shared;

    /// <summary>The reader's handle, made on first use and released with the top-level reader.</summary>
    public IntPtr Handle
    {
        get
        {
            if (_handle == IntPtr.Zero)
            {
                _handle = Handles.Allocate();
                Handles.Add(_handle, this);
                if (_root != null)
                    _root._handed!.Add(this);
            }
            return _handle;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Delete()
    {
        // A sub-reader cannot be freed alone, since its handle belongs to the root's list.
        if (_root != null)
            return;
        foreach (var r in _handed!)
            r.FreeHandle();
        _handed.Clear();
        FreeHandle();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FreeHandle()
    {
        if (_handle == IntPtr.Zero)
            return;
        // The handle is unregistered before its memory is freed, so the address never resolves to
        // this reader once it can be reused. Zeroing the field makes a repeated call do nothing.
        Handles.Remove(_handle);
        Handles.Free(_handle);
        _handle = IntPtr.Zero;
    }

    /// <summary>Parses; returns false on a framing error. Bad field contents are soft errors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Parse(byte* data, int length)
    {
        var r = new WireReader(data, length);
        while (!r.End)
        {
            if (!r.ReadKey(out uint number, out int wt))
                return false;
            // Numbers outside 1 to int.MaxValue and numbers the type does not know count as
            // unknown, and are stepped over by wire type so that parsing can go on.
            var f = number == 0 || number > int.MaxValue ? null : Type.ByNumber(number);
            if (f == null)
            {
                if (!r.Skip(wt))
                    return false;
                continue;
            }
            if (f.Type is FieldType.String or FieldType.Bytes or FieldType.Message)
            {
                // A field with the wrong wire type is skipped and noted in LastError; it then
                // reads as absent and Parse can still return true.
                if (wt != WireType.Length)
                {
                    if (!r.Skip(wt))
                        return false;
                    Env.LastError = "rmessage decode data error";
                    continue;
                }
                if (!r.ReadLength(out int off, out int len))
                    return false;
                var v = new RValue();
                if (f.Type == FieldType.Message)
                {
                    var sub = new RMessage(Env, f.Message!, root: _root ?? this);
                    // ReadLength has already moved past the payload, so a broken sub-message is
                    // dropped while the outer message continues with its next field.
                    if (!sub.Parse(data + off, len))
                    {
                        Env.LastError = "rmessage decode data error";
                        continue;
                    }
                    v.Message = sub;
                }
                else
                {
                    // An empty payload still gives a non-null array, which keeps a present empty
                    // string distinct from an absent one that reads as its default.
                    v.Bytes = new ReadOnlySpan<byte>(data + off, len).ToArray();
                }
                Add(f, v);
                continue;
            }
            if (f.Type is FieldType.Group or FieldType.None)
            {
                if (!r.Skip(wt))
                    return false;
                continue;
            }
            // A length-delimited scalar is taken as a packed run, whether or not the field is
            // declared packed. For a non-repeated field the payload is consumed and ignored.
            if (wt == WireType.Length)
            {
                if (!r.ReadLength(out int off, out int len))
                    return false;
                if (!f.Repeated)
                    continue;
                // Elements gather in a temporary list first, so a run that breaks off partway adds
                // none of its values to the field.
                var list = new List<RValue>();
                var sink = new Collector { Field = f, Into = list };
                if (!Values.ForEachPacked(data, off, len, f, ref sink))
                {
                    Env.LastError = f.IsPacked ? "rmessage decode packed data error" : "Unpack packed field error";
                    continue;
                }
                foreach (var v in list)
                    Add(f, v);
                continue;
            }
            if (!r.ReadScalar(wt, out ulong raw))
                return false;
            // For an sint32, raw 3 is stored as -2; for an enum, a raw value with all 64 bits set
            // is stored as -1.
            Add(f, Scalar(f, raw));
        }
        return true;
    }

    /// <summary>
    /// Receives the raw elements of a packed run and converts them just as single values are
    /// converted.
    /// </summary>
    private struct Collector : IPackedSink
    {
        public Field Field;
        public List<RValue> Into;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Element(ulong raw) => Into.Add(Scalar(Field, raw));
    }

    // Here 32-bit fixed values and varints keep their raw unsigned form, as the reader always gave.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RValue Scalar(Field f, ulong raw) => f.Type switch
    {
        FieldType.Float or FieldType.Double => new RValue { Real = Values.Real(f.Type, raw) },
        FieldType.SInt32 => new RValue { Int = Values.Zigzag32(raw) },
        FieldType.SInt64 => new RValue { Int = Values.Zigzag64(raw) },
        FieldType.Enum => new RValue { Int = (int)(uint)raw },
        _ => new RValue { Int = (long)raw },
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Add(Field f, RValue v)
    {
        // The type has gained fields since this reader was built, so the array grows to the
        // current count before use.
        if (f.Index >= _values.Length)
            Array.Resize(ref _values, Type.Fields.Count);
        var list = _values[f.Index] ??= [];
        // A non-repeated field keeps only its latest value, so a later sub-message replaces an
        // earlier one and is not merged with it.
        if (!f.Repeated)
            list.Clear();
        list.Add(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryGet(Field f, long index, out RValue v)
    {
        var list = f.Index < _values.Length ? _values[f.Index] : null;
        // The range is tested on the long index, before the cast to int could wrap it. With 3
        // values stored, 2 is the last valid index, while 3 and -1 miss.
        if (list == null || index < 0 || index >= list.Count)
        {
            v = default;
            return false;
        }
        v = list[(int)index];
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long GetInt(Field f, long index)
    {
        if (f.Type is FieldType.Float or FieldType.Double or FieldType.String or FieldType.Bytes or FieldType.Message)
            return 0;
        // A non-repeated field ignores the caller's index and falls back to its declared default.
        // A repeated field gives 0 for a missing element.
        return TryGet(f, f.Repeated ? index : 0, out var v) ? v.Int : f.Repeated ? 0 : f.DefaultInt;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double GetReal(Field f, long index)
    {
        if (f.Type is not (FieldType.Float or FieldType.Double))
            return 0;
        return TryGet(f, f.Repeated ? index : 0, out var v) ? v.Real : f.Repeated ? 0 : f.DefaultReal;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<byte> GetString(Field f, long index)
    {
        // Enum fields are readable as text here: the stored number is turned into its name, or
        // into empty text when the enum has no such number. Other non-text types give empty bytes.
        bool present = TryGet(f, f.Repeated ? index : 0, out var v);
        switch (f.Type)
        {
            case FieldType.String:
                return present ? v.Bytes : f.Repeated ? [] : f.DefaultBytes;
            case FieldType.Bytes:
                return present ? v.Bytes : [];
            case FieldType.Enum:
                if (!present)
                    return f.Repeated ? [] : f.DefaultEnum?.NameBytes ?? [];
                return f.Enum?.ByNumber((int)v.Int)?.NameBytes ?? [];
            default:
                return [];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RMessage? GetMessage(Field f, long index)
    {
        if (f.Type != FieldType.Message || f.Message == null)
            return null;
        // An absent sub-message, or an index out of range, gives the environment's empty reader
        // for that type, so null is left to mean that the field is not a message.
        if (TryGet(f, f.Repeated ? index : 0, out var v) && v.Message != null)
            return v.Message;
        return Env.EmptyReader(f.Message);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Size(Field f)
    {
        // Counts stored values, so a non-repeated field gives 0 or 1 and shows whether it was
        // present.
        var list = f.Index < _values.Length ? _values[f.Index] : null;
        return list?.Count ?? 0;
    }
}

/*
 * Holds the linked schema: messages with their fields and enums with their values, found by name
 * or by number. MessageType and EnumType keep their members in a list in declaration order, beside
 * a NameMap for UTF-8 names and an index by number. A Field is completed in steps: its Message or
 * Enum is set, ResolveDefault turns the default text into a value, and MessageType.Add gives it
 * its Index. NameMap is the open-addressing hash table under the name lookups. Entries can be
 * added but not removed, and adding takes no lock.
 */
using System.Runtime.CompilerServices;
using System.Globalization;
using System.Text;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>Field types, numbered as descriptors number them.</summary>
internal enum FieldType
{
    None = 0,
    Double = 1, Float = 2, Int64 = 3, UInt64 = 4, Int32 = 5, Fixed64 = 6, Fixed32 = 7, Bool = 8,
    String = 9, Group = 10, Message = 11, Bytes = 12, UInt32 = 13, Enum = 14, SFixed32 = 15,
    SFixed64 = 16, SInt32 = 17, SInt64 = 18,
}

internal enum FieldLabel { Optional = 1, Required = 2, Repeated = 3 }

/// <summary>A map from UTF-8 names to values, looked up by byte span without allocating.</summary>
internal sealed class NameMap<T> where T : class
{
    /// <summary>
    /// The key at an index belongs to the value at the same index, and a null key marks a free
    /// slot. The length stays a power of two, so that hash &amp; mask picks a slot.
    /// </summary>
    private byte[][] _keys = new byte[8][];
    private T?[] _values = new T?[8];
    private int _count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Hash(ReadOnlySpan<byte> key)
    {
        // This is 32-bit FNV-1a, which relies on the multiplication wrapping. The top bit is
        // cleared at the end so that the int is not negative.
        uint h = 2166136261;
        foreach (byte b in key)
            h = (h ^ b) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? Get(ReadOnlySpan<byte> key)
    {
        int mask = _keys.Length - 1;
        int i = Hash(key) & mask;
        // Linear probing: a key sits in its home slot or in the unbroken run after it, so the
        // first free slot proves it absent. The loop ends because Add keeps at least half the
        // slots free.
        while (true)
        {
            var k = _keys[i];
            if (k == null)
                return null;
            if (key.SequenceEqual(k))
                return _values[i];
            i = (i + 1) & mask;
        }
    }

    /// <summary>
    /// Encodes the name into a new array on each call, unlike the span overload.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? Get(string key) => Get(Encoding.UTF8.GetBytes(key));

    /// <summary>
    /// Returns false and keeps the first value when the key exists. The array itself is stored, not
    /// a copy, so its bytes must not change afterwards.
    /// </summary>
    public bool Add(byte[] key, T value)
    {
        if (Get(key) != null)
            return false;
        // Doubles before the table would pass half full: with 8 slots the fifth key gives 5 * 2 =
        // 10 > 8, and the table grows to 16. Keys are inserted anew because the mask, and with it
        // their slots, changes.
        if ((_count + 1) * 2 > _keys.Length)
        {
            var oldKeys = _keys;
            var oldValues = _values;
            _keys = new byte[oldKeys.Length * 2][];
            _values = new T?[oldKeys.Length * 2];
            for (int j = 0; j < oldKeys.Length; j++)
                if (oldKeys[j] != null)
                    Insert(oldKeys[j], oldValues[j]!);
        }
        Insert(key, value);
        _count++;
        return true;
    }

    /// <summary>
    /// Expects an absent key and a free slot, both ensured by Add. It leaves _count alone, so that
    /// growing can reuse it without counting keys twice.
    /// </summary>
    private void Insert(byte[] key, T value)
    {
        int mask = _keys.Length - 1;
        int i = Hash(key) & mask;
        while (_keys[i] != null)
            i = (i + 1) & mask;
        _keys[i] = key;
        _values[i] = value;
    }
}

internal sealed class EnumValue(string name, int number)
{
    public readonly string Name = name;
    public readonly byte[] NameBytes = Encoding.UTF8.GetBytes(name);
    public readonly int Number = number;
    public int NameId;   // see NameCache
}

internal sealed class EnumType(string fullName)
{
    public readonly string FullName = fullName;
    public readonly List<EnumValue> Values = [];
    public readonly NameMap<EnumValue> ByName = new();
    private readonly Dictionary<int, EnumValue> _byNumber = [];

    /// <summary>
    /// The first declared value, whatever its number; null for an enum without values.
    /// </summary>
    public EnumValue? Default => Values.Count > 0 ? Values[0] : null;

    /// <summary>
    /// With RED = 1 and then CRIMSON = 1, both names are found, and ByNumber(1) gives CRIMSON. A
    /// repeated name is different: ByName keeps the first.
    /// </summary>
    public void Add(string name, int number)
    {
        var v = new EnumValue(name, number);
        Values.Add(v);
        ByName.Add(v.NameBytes, v);
        // With aliases the last declared name wins.
        _byNumber[number] = v;
    }

    public EnumValue? ByNumber(int number) => _byNumber.GetValueOrDefault(number);

    /// <summary>Looks a name up by its text up to the first NUL, as scripts have always passed them.</summary>
    public EnumValue? Lookup(ReadOnlySpan<byte> name)
    {
        // The bytes RED, NUL, x are looked up as RED; without a NUL the whole span is used.
        int nul = name.IndexOf((byte)0);
        return ByName.Get(nul >= 0 ? name[..nul] : name);
    }
}

internal sealed class Field
{
    public required string Name;
    public required byte[] NameBytes;
    public int NameId;   // see NameCache
    public required int Number;
    public required FieldLabel Label;
    public required FieldType Type;
    /// <summary>
    /// The descriptor's text, possibly with a leading dot; Env.Register resolves it into Message or
    /// Enum.
    /// </summary>
    public string? TypeName;
    public string? DefaultText;
    public bool Packed;
    /// <summary>
    /// Position in the owner's Fields list, set by MessageType.Add.
    /// </summary>
    public int Index;

    /// <summary>
    /// Env.Register sets at most one of these two, by the field's type; scalar fields keep both
    /// null.
    /// </summary>
    public MessageType? Message;
    public EnumType? Enum;

    // Defaults, by kind.
    public long DefaultInt;
    public double DefaultReal;
    public byte[] DefaultBytes = [];
    public EnumValue? DefaultEnum;

    // The hot paths are compiled optimised from their first call; these small getters are inlined
    // into them, where left to tiering they would run unoptimised for a while.
    public bool Repeated
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Label == FieldLabel.Repeated;
    }

    /// <summary>
    /// The packed flag has no effect on a field that is not repeated.
    /// </summary>
    public bool IsPacked
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Packed && Label == FieldLabel.Repeated;
    }

    /// <summary>The type code scripts see through <c>_env_type</c>.</summary>
    public int Code
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // Message and enum fields give 0 until they are linked. Repeated adds 128, so a
            // repeated int32 is 1 + 128 = 129, while 0 stays 0.
            int code = Type switch
            {
                FieldType.Int32 or FieldType.SInt32 => 1,
                FieldType.Float or FieldType.Double => 2,
                FieldType.Bool => 3,
                FieldType.Enum => Enum != null ? 4 : 0,
                FieldType.String => 5,
                FieldType.Message => Message != null ? 6 : 0,
                FieldType.Fixed64 or FieldType.SFixed64 => 7,
                FieldType.Fixed32 or FieldType.SFixed32 => 8,
                FieldType.Bytes => 9,
                FieldType.Int64 or FieldType.SInt64 => 10,
                FieldType.UInt32 or FieldType.UInt64 => 11,
                _ => 0,
            };
            return code != 0 && Repeated ? code + 128 : code;
        }
    }

    /// <summary>The wire type an element of this field is written with.</summary>
    public int ElementWireType
    {
        // For a packed field this is the type of the single elements, not of the block around
        // them. Bool, enum and the integers without a fixed width fall through to varint.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Type switch
        {
            FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireType.Fixed64,
            FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireType.Fixed32,
            FieldType.String or FieldType.Bytes or FieldType.Message => WireType.Length,
            _ => WireType.Varint,
        };
    }

    /// <summary>
    /// Bool and Enum count as numeric here.
    /// </summary>
    public bool IsScalarNumeric
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group or FieldType.None);
    }

    /// <summary>Parses the default text once the referenced types are known.</summary>
    public void ResolveDefault()
    {
        string? text = DefaultText;
        switch (Type)
        {
            // Narrowing to int keeps the low 32 bits, so a fixed32 default of 4294967295 is stored
            // as -1.
            case FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 or FieldType.Fixed32:
                DefaultInt = text == null ? 0 : (int)ParseSigned(text);
                break;
            // Widened without a sign, unlike fixed32 above: 4294967295 stays 4294967295.
            case FieldType.UInt32:
                DefaultInt = text == null ? 0 : (uint)ParseUnsigned(text);
                break;
            case FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64:
                DefaultInt = text == null ? 0 : ParseSigned(text);
                break;
            case FieldType.UInt64 or FieldType.Fixed64:
                // Unsigned defaults keep all 64 bits (the top half reads as negative, as values do).
                DefaultInt = text == null ? 0 : text.TrimStart().StartsWith('-') ? ParseSigned(text) : (long)ParseUnsigned(text);
                break;
            case FieldType.Bool:
                DefaultInt = text == "true" ? 1 : 0;
                break;
            case FieldType.Float or FieldType.Double:
                DefaultReal = text == null ? 0 : ParseReal(text);
                break;
            case FieldType.String:
                DefaultBytes = text == null ? [] : Encoding.UTF8.GetBytes(text);
                break;
            case FieldType.Enum:
                // A missing or unknown name falls back to the enum's first value; an enum without
                // values gives null and the number 0.
                DefaultEnum = Enum == null ? null
                    : (text != null ? Enum.ByName.Get(text) : null) ?? Enum.Default;
                DefaultInt = DefaultEnum?.Number ?? 0;
                break;
        }
    }

    /// <summary>
    /// Clamps numbers too large for a long: 9223372036854775808 fails the first parse, but decimal
    /// can read it and its sign picks long.MaxValue. Text that neither parse accepts gives 0.
    /// </summary>
    private static long ParseSigned(string text)
    {
        text = text.Trim();
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            return v;
        if (decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out decimal d))
            return d < 0 ? long.MinValue : long.MaxValue;
        return 0;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so -5 gives 0, while a number beyond 64 bits clamps
    /// to ulong.MaxValue.
    /// </summary>
    private static ulong ParseUnsigned(string text)
    {
        text = text.Trim();
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
            return v;
        return text.Length > 0 && char.IsAsciiDigit(text[0]) ? ulong.MaxValue : 0;
    }

    /// <summary>
    /// Takes inf, infinity and nan in any letter case and with an optional sign, which nan drops.
    /// They are tested before TryParse, so their spelling does not depend on what it accepts.
    /// Unreadable text gives 0.
    /// </summary>
    private static double ParseReal(string text)
    {
        var t = text.Trim().ToLowerInvariant();
        bool neg = t.StartsWith('-');
        var body = neg || t.StartsWith('+') ? t[1..] : t;
        if (body is "inf" or "infinity")
            return neg ? double.NegativeInfinity : double.PositiveInfinity;
        if (body == "nan")
            return double.NaN;
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
    }
}

internal sealed class MessageType(string fullName)
{
    public readonly string FullName = fullName;
    public readonly byte[] FullNameBytes = Encoding.UTF8.GetBytes(fullName);
    public int NameId;   // see NameCache
    public readonly List<Field> Fields = [];
    public readonly NameMap<Field> ByName = new();
    /// <summary>
    /// Field numbers below 4096 index this array directly. Others go to _large, created on first
    /// need; a negative number lands there too, since the cast to uint makes it large.
    /// </summary>
    private Field?[] _small = [];
    private Dictionary<uint, Field>? _large;

    /// <summary>
    /// Changes nothing when the name is taken. When only the number is taken, the field is still
    /// listed and found by name, but ByNumber keeps returning the first field with that number.
    /// </summary>
    public bool Add(Field f)
    {
        if (ByName.Get(f.NameBytes) != null)
            return false;
        f.Index = Fields.Count;
        Fields.Add(f);
        ByName.Add(f.NameBytes, f);
        uint n = (uint)f.Number;
        if (n < 4096)
        {
            // Grows to at least n + 1, or doubles up to 4096. From empty, number 5 gives length 6;
            // number 6 then gives the larger of 7 and 12, so 12.
            if (n >= _small.Length)
                Array.Resize(ref _small, (int)Math.Max(n + 1, Math.Min(4096, _small.Length * 2)));
            _small[n] ??= f;
        }
        else
        {
            _large ??= [];
            _large.TryAdd(n, f);
        }
        return true;
    }

    public Field? ByNumber(uint number)
    {
        // Gaps in the array give null. A number past its end but below 4096 was never added, so
        // the lookup in _large misses and gives null as well.
        if (number < (uint)_small.Length)
            return _small[number];
        return _large != null && _large.TryGetValue(number, out var f) ? f : null;
    }
}

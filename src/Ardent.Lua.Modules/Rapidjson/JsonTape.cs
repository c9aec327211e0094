using System.Runtime.CompilerServices;
using System.Buffers;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// A parsed document as one flat array of entries in text order (values, keys, container starts
/// and ends) and one array of string bytes: two allocations for any document, where a tree has
/// one object per value. A document stays in this form until something changes it; reading it
/// back out replays the entries as parse events.
/// </summary>
internal sealed unsafe class JsonTape
{
    // Clean strings and keys came straight from the input, with no escape: nothing in them needs one.
    // A number text is a float's own printed form, kept in the text after the previous string.
    private enum Op : byte { Null, False, True, Int, UInt, Double, NumberText, String, Key, CleanString, CleanKey, StartArray, StartObject, End }

    private struct Entry
    {
        public Op Op;
        public int Length;   // string and key bytes
        public long Bits;    // the number, or the offset of the bytes in _text
    }

    private Entry[] _entries;
    private int _count;
    private byte[] _text;
    private int _textLength;

    private JsonTape(int textSize)
    {
        // A document holds about one value per 8 bytes of text; both arrays grow when it holds more.
        _entries = ArrayPool<Entry>.Shared.Rent(Math.Max(16, textSize / 8));
        _text = ArrayPool<byte>.Shared.Rent(Math.Max(64, textSize / 2));
    }

    /// <summary>Hands the arrays back to the pool; the tape is empty afterwards.</summary>
    public void Release()
    {
        if (_entries.Length > 0) ArrayPool<Entry>.Shared.Return(_entries);
        if (_text.Length > 0) ArrayPool<byte>.Shared.Return(_text);
        _entries = [];
        _text = [];
        _count = _textLength = 0;
    }

    /// <summary>Parses text into a tape; null (and the error) when it is not a document.</summary>
    public static ParseResult Parse(byte* p, int n, out JsonTape? tape)
    {
        var t = new JsonTape(n);
        var sink = new Sink(t, p, p + n);
        var reader = JsonReader.Rent();
        try
        {
            var r = reader.Parse(p, n, ref sink);
            if (!r.Ok)
            {
                t.Release();
                t = null;
            }
            tape = t;
            return r;
        }
        finally
        {
            JsonReader.Return(reader);
        }
    }

    /// <summary>The document as a tree, for the operations that change or search it.</summary>
    public JsonNode ToTree()
    {
        var builder = new TreeBuilder();
        var sink = new TreeSink(builder);
        Replay(ref sink);
        return builder.Result();
    }

    /// <summary>Replays the document as parse events, iteratively (any depth the reader accepted).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Replay<TSink>(ref TSink sink) where TSink : struct, IJsonSink
    {
        // Per open container: the values written so far, negative for an object.
        long[] open = ArrayPool<long>.Shared.Rent(64);
        int depth = 0;
        try
        {
            fixed (byte* text = _text)
            {
                var entries = _entries;
                for (int i = 0; i < _count; i++)
                {
                    ref var e = ref entries[i];
                    bool ok;
                    switch (e.Op)
                    {
                        case Op.Null: ok = sink.Null(); break;
                        case Op.False: ok = sink.Bool(false); break;
                        case Op.True: ok = sink.Bool(true); break;
                        case Op.Int: ok = sink.Integer(e.Bits); break;
                        case Op.UInt: ok = sink.UInteger((ulong)e.Bits); break;
                        case Op.Double:
                        case Op.NumberText: ok = sink.Double(BitConverter.Int64BitsToDouble(e.Bits)); break;
                        case Op.String:
                        case Op.CleanString: ok = sink.String(text + e.Bits, e.Length); break;
                        case Op.Key:
                        case Op.CleanKey:
                            if (!sink.Key(text + e.Bits, e.Length)) return false;
                            continue;
                        case Op.StartArray:
                            if (!sink.StartArray()) return false;
                            Open(ref open, depth++, 0);
                            continue;
                        case Op.StartObject:
                            if (!sink.StartObject()) return false;
                            Open(ref open, depth++, -1);
                            continue;
                        default:
                            ok = open[--depth] < 0 ? sink.EndObject() : sink.EndArray();
                            break;
                    }
                    if (!ok) return false;
                    if (depth == 0) continue;
                    long c = open[depth - 1];
                    if (c < 0)
                    {
                        if (!sink.Member()) return false;
                    }
                    else
                    {
                        open[depth - 1] = ++c;
                        if (!sink.Element(c)) return false;
                    }
                }
            }
        }
        finally
        {
            ArrayPool<long>.Shared.Return(open);
        }
        return true;
    }

    /// <summary>
    /// Writes the document as JSON text, as replaying it into a text sink does, in one loop of
    /// its own: no event calls, and clean strings copied without a search for bytes to escape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteText(OutputBuffer output, bool pretty)
    {
        // Per open container: the values (or keys) written so far, and whether it is an object.
        int[] counts = ArrayPool<int>.Shared.Rent(64);
        bool[] objects = ArrayPool<bool>.Shared.Rent(64);
        int depth = 0;
        bool afterKey = false;
        int textEnd = 0;    // where the last text entry's bytes end: a number text's start
        try
        {
            fixed (byte* text = _text)
            {
                var entries = _entries;
                for (int i = 0; i < _count; i++)
                {
                    ref var e = ref entries[i];
                    var op = e.Op;
                    if (op == Op.End)
                    {
                        int c = counts[--depth];
                        if (pretty && c != 0) output.NewlineIndent(depth);
                        output.Byte(objects[depth] ? (byte)'}' : (byte)']');
                        continue;
                    }
                    if (op is Op.Key or Op.CleanKey)
                    {
                        int c = counts[depth - 1];
                        if (c > 0) output.Byte((byte)',');
                        if (pretty) output.NewlineIndent(depth);
                        textEnd = (int)e.Bits + e.Length;
                        if (op == Op.CleanKey) output.CleanString(text + e.Bits, e.Length);
                        else output.String(new ReadOnlySpan<byte>(text + e.Bits, e.Length));
                        if (pretty) output.Bytes(": "u8);
                        else output.Byte((byte)':');
                        counts[depth - 1] = c + 1;
                        afterKey = true;
                        continue;
                    }
                    if (afterKey)
                    {
                        afterKey = false;
                    }
                    else if (depth > 0)
                    {
                        int c = counts[depth - 1];
                        if (c > 0) output.Byte((byte)',');
                        if (pretty) output.NewlineIndent(depth);
                        counts[depth - 1] = c + 1;
                    }
                    switch (op)
                    {
                        case Op.Null: output.Bytes("null"u8); break;
                        case Op.False: output.Bytes("false"u8); break;
                        case Op.True: output.Bytes("true"u8); break;
                        case Op.Int: output.Integer(e.Bits); break;
                        case Op.UInt: output.UInteger((ulong)e.Bits); break;
                        case Op.Double:
                            {
                                double v = BitConverter.Int64BitsToDouble(e.Bits);
                                if (!double.IsFinite(v)) return;
                                output.Float(v);
                                break;
                            }
                        case Op.NumberText:
                            output.Bytes(new ReadOnlySpan<byte>(text + textEnd, e.Length));
                            textEnd += e.Length;
                            break;
                        case Op.CleanString:
                            output.CleanString(text + e.Bits, e.Length);
                            textEnd = (int)e.Bits + e.Length;
                            break;
                        case Op.String:
                            output.String(new ReadOnlySpan<byte>(text + e.Bits, e.Length));
                            textEnd = (int)e.Bits + e.Length;
                            break;
                        default:
                            output.Byte(op == Op.StartObject ? (byte)'{' : (byte)'[');
                            if (depth == counts.Length) Grow(ref counts, ref objects);
                            objects[depth] = op == Op.StartObject;
                            counts[depth++] = 0;
                            break;
                    }
                }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(counts);
            ArrayPool<bool>.Shared.Return(objects);
        }
    }

    private static void Grow(ref int[] counts, ref bool[] objects)
    {
        var c = ArrayPool<int>.Shared.Rent(counts.Length * 2);
        var o = ArrayPool<bool>.Shared.Rent(counts.Length * 2);
        counts.AsSpan().CopyTo(c);
        objects.AsSpan().CopyTo(o);
        ArrayPool<int>.Shared.Return(counts);
        ArrayPool<bool>.Shared.Return(objects);
        counts = c;
        objects = o;
    }

    private static void Open(ref long[] open, int depth, long value)
    {
        if (depth == open.Length)
        {
            var bigger = ArrayPool<long>.Shared.Rent(open.Length * 2);
            open.AsSpan().CopyTo(bigger);
            ArrayPool<long>.Shared.Return(open);
            open = bigger;
        }
        open[depth] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref Entry Next()
    {
        if (_count == _entries.Length)
        {
            var bigger = ArrayPool<Entry>.Shared.Rent(_entries.Length * 2);
            _entries.AsSpan(0, _count).CopyTo(bigger);
            ArrayPool<Entry>.Shared.Return(_entries);
            _entries = bigger;
        }
        return ref _entries[_count++];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(Op op, long bits)
    {
        ref var e = ref Next();
        e.Op = op;
        e.Bits = bits;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddText(Op op, byte* p, int n)
    {
        if (_textLength + n > _text.Length)
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_text.Length * 2, _textLength + n));
            _text.AsSpan(0, _textLength).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(_text);
            _text = bigger;
        }
        new ReadOnlySpan<byte>(p, n).CopyTo(_text.AsSpan(_textLength));
        ref var e = ref Next();
        e.Op = op;
        e.Bits = _textLength;
        e.Length = n;
        _textLength += n;
    }

    // The reader hands out bytes inside the input only for a string without escapes (one with
    // escapes is decoded into its own buffer): those are marked clean.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddNumberText(double v, byte* p, int n)
    {
        AddText(Op.NumberText, p, n);
        _entries[_count - 1].Bits = BitConverter.DoubleToInt64Bits(v);
    }

    private readonly struct Sink(JsonTape t, byte* input, byte* end) : IJsonSink
    {
        public bool Null() { t.Add(Op.Null, 0); return true; }
        public bool Bool(bool b) { t.Add(b ? Op.True : Op.False, 0); return true; }
        public bool Integer(long v) { t.Add(Op.Int, v); return true; }
        public bool UInteger(ulong v) { t.Add(Op.UInt, (long)v); return true; }
        public bool Double(double v) { t.Add(Op.Double, BitConverter.DoubleToInt64Bits(v)); return true; }
        public bool KeepsNumberText => true;
        public bool DoubleText(double v, byte* p, int n) { t.AddNumberText(v, p, n); return true; }
        public bool String(byte* p, int n) { t.AddText(p >= input && p < end ? Op.CleanString : Op.String, p, n); return true; }
        public bool Key(byte* p, int n) { t.AddText(p >= input && p < end ? Op.CleanKey : Op.Key, p, n); return true; }
        public bool StartObject() { t.Add(Op.StartObject, 0); return true; }
        public bool StartArray() { t.Add(Op.StartArray, 0); return true; }
        public bool Element(long index) => true;
        public bool Member() => true;
        public bool EndObject() { t.Add(Op.End, 0); return true; }
        public bool EndArray() { t.Add(Op.End, 0); return true; }
    }
}

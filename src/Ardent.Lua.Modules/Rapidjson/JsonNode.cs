namespace Ardent.Lua.Modules.Rapidjson;

internal enum JsonKind : byte { Null, False, True, Int, UInt, Double, String, Array, Object }

/// <summary>A value held by a document. Objects keep member order and, like the stored format, duplicate names.</summary>
internal sealed class JsonNode
{
    public JsonKind Kind;
    public long I;
    public ulong U;
    public double D;
    public byte[]? S;
    public List<JsonNode>? Items;
    public List<KeyValuePair<byte[], JsonNode>>? Members;

    public static JsonNode Null() => new() { Kind = JsonKind.Null };

    public bool IsNumber => Kind is JsonKind.Int or JsonKind.UInt or JsonKind.Double;

    public double AsDouble => Kind switch
    {
        JsonKind.Int => I,
        JsonKind.UInt => U,
        _ => D,
    };

    public void SetObject()
    {
        Clear();
        Kind = JsonKind.Object;
        Members = [];
    }

    public void SetArray()
    {
        Clear();
        Kind = JsonKind.Array;
        Items = [];
    }

    public void CopyFrom(JsonNode other)
    {
        Kind = other.Kind;
        I = other.I;
        U = other.U;
        D = other.D;
        S = other.S;
        Items = other.Items;
        Members = other.Members;
    }

    /// <summary>An independent copy (strings are shared: they are never changed in place).</summary>
    public JsonNode DeepClone()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.EnsureSufficientExecutionStack();
        var c = new JsonNode { Kind = Kind, I = I, U = U, D = D, S = S };
        if (Items != null) c.Items = Items.ConvertAll(i => i.DeepClone());
        if (Members != null) c.Members = Members.ConvertAll(m => new KeyValuePair<byte[], JsonNode>(m.Key, m.Value.DeepClone()));
        return c;
    }

    private void Clear()
    {
        S = null;
        Items = null;
        Members = null;
    }

    public JsonNode? Member(ReadOnlySpan<byte> name)
    {
        foreach (var m in Members!)
            if (m.Key.AsSpan().SequenceEqual(name))
                return m.Value;
        return null;
    }
}

/// <summary>Builds a <see cref="JsonNode"/> tree from parse events.</summary>
internal sealed unsafe class TreeBuilder
{
    private readonly List<JsonNode> _stack = [];
    private readonly List<byte[]> _keys = [];

    public void Add(JsonNode n)
    {
        _stack.Add(n);
    }

    public void Element()
    {
        var v = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        _stack[^1].Items!.Add(v);
    }

    public void Member()
    {
        var v = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        var k = _keys[^1];
        _keys.RemoveAt(_keys.Count - 1);
        _stack[^1].Members!.Add(new(k, v));
    }

    public void Key(byte[] k) => _keys.Add(k);

    public JsonNode Result() => _stack[0];
}

internal unsafe struct TreeSink(TreeBuilder b) : IJsonSink
{
    public bool Null() { b.Add(JsonNode.Null()); return true; }
    public bool Bool(bool v) { b.Add(new JsonNode { Kind = v ? JsonKind.True : JsonKind.False }); return true; }
    public bool Integer(long v) { b.Add(new JsonNode { Kind = JsonKind.Int, I = v }); return true; }
    public bool UInteger(ulong v) { b.Add(new JsonNode { Kind = JsonKind.UInt, U = v }); return true; }
    public bool Double(double v) { b.Add(new JsonNode { Kind = JsonKind.Double, D = v }); return true; }
    public bool String(byte* p, int n) { b.Add(new JsonNode { Kind = JsonKind.String, S = new ReadOnlySpan<byte>(p, n).ToArray() }); return true; }
    public bool Key(byte* p, int n) { b.Key(new ReadOnlySpan<byte>(p, n).ToArray()); return true; }
    public bool StartObject() { var n = new JsonNode(); n.SetObject(); b.Add(n); return true; }
    public bool StartArray() { var n = new JsonNode(); n.SetArray(); b.Add(n); return true; }
    public bool Element(long index) { b.Element(); return true; }
    public bool Member() { b.Member(); return true; }
    public bool EndObject() => true;
    public bool EndArray() => true;
}

/// <summary>Replays a tree as parse events, iteratively, so any depth the reader accepted can be replayed.</summary>
internal static unsafe class TreeWalker
{
    private struct Frame
    {
        public JsonNode Node;
        public int Next;
    }

    public static bool Walk<TSink>(JsonNode root, ref TSink sink) where TSink : struct, IJsonSink
    {
        var stack = new List<Frame>();
        if (!Emit(root, ref sink, stack)) return false;
        while (stack.Count > 0)
        {
            var f = stack[^1];
            if (f.Node.Kind == JsonKind.Array)
            {
                var items = f.Node.Items!;
                if (f.Next > 0 && !sink.Element(f.Next)) return false;
                if (f.Next == items.Count)
                {
                    stack.RemoveAt(stack.Count - 1);
                    if (!sink.EndArray()) return false;
                    continue;
                }
                stack[^1] = f with { Next = f.Next + 1 };
                if (!Emit(items[f.Next], ref sink, stack)) return false;
            }
            else
            {
                var members = f.Node.Members!;
                if (f.Next > 0 && !sink.Member()) return false;
                if (f.Next == members.Count)
                {
                    stack.RemoveAt(stack.Count - 1);
                    if (!sink.EndObject()) return false;
                    continue;
                }
                stack[^1] = f with { Next = f.Next + 1 };
                var m = members[f.Next];
                fixed (byte* k = m.Key)
                    if (!sink.Key(k, m.Key.Length)) return false;
                if (!Emit(m.Value, ref sink, stack)) return false;
            }
        }
        return true;
    }

    private static bool Emit<TSink>(JsonNode n, ref TSink sink, List<Frame> stack) where TSink : struct, IJsonSink
    {
        switch (n.Kind)
        {
            case JsonKind.Null: return sink.Null();
            case JsonKind.False: return sink.Bool(false);
            case JsonKind.True: return sink.Bool(true);
            case JsonKind.Int: return sink.Integer(n.I);
            case JsonKind.UInt: return sink.UInteger(n.U);
            case JsonKind.Double: return sink.Double(n.D);
            case JsonKind.String:
                fixed (byte* p = n.S) return sink.String(p, n.S!.Length);
            case JsonKind.Array:
                if (!sink.StartArray()) return false;
                stack.Add(new Frame { Node = n });
                return true;
            default:
                if (!sink.StartObject()) return false;
                stack.Add(new Frame { Node = n });
                return true;
        }
    }
}

/// <summary>Writes parse events as JSON text; a NaN or infinity stops the output where it stands.</summary>
internal struct TextSink(OutputBuffer output, bool pretty, List<int> counts) : IJsonSink
{
    // counts holds, per open container, the number of values (or keys) written; negative marks an object awaiting a value.
    private void Prefix()
    {
        if (counts.Count == 0) return;
        int c = counts[^1];
        if (c < 0)
        {
            counts[^1] = -c;
            return;
        }
        if (c > 0) output.Byte((byte)',');
        if (pretty) output.NewlineIndent(counts.Count);
        counts[^1] = c + 1;
    }

    public bool Null() { Prefix(); output.Bytes("null"u8); return true; }
    public bool Bool(bool b) { Prefix(); output.Bytes(b ? "true"u8 : "false"u8); return true; }
    public bool Integer(long v) { Prefix(); output.Integer(v); return true; }
    public bool UInteger(ulong v) { Prefix(); output.UInteger(v); return true; }

    public bool Double(double v)
    {
        Prefix();
        if (!double.IsFinite(v)) return false;
        output.Float(v);
        return true;
    }

    public unsafe bool String(byte* p, int n) { Prefix(); output.String(new ReadOnlySpan<byte>(p, n)); return true; }

    public unsafe bool Key(byte* p, int n)
    {
        int c = counts[^1];
        if (c > 0) output.Byte((byte)',');
        if (pretty) output.NewlineIndent(counts.Count);
        output.String(new ReadOnlySpan<byte>(p, n));
        if (pretty) output.Bytes(": "u8);
        else output.Byte((byte)':');
        counts[^1] = -(c + 1);
        return true;
    }

    public bool StartObject() { Prefix(); output.Byte((byte)'{'); counts.Add(0); return true; }
    public bool StartArray() { Prefix(); output.Byte((byte)'['); counts.Add(0); return true; }
    public bool Element(long index) => true;
    public bool Member() => true;
    public bool EndObject() => End((byte)'}');
    public bool EndArray() => End((byte)']');

    private bool End(byte b)
    {
        int c = counts[^1];
        counts.RemoveAt(counts.Count - 1);
        if (pretty && c != 0) output.NewlineIndent(counts.Count);
        output.Byte(b);
        return true;
    }
}

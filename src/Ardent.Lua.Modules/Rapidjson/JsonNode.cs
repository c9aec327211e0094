/*
 * Holds JSON values as a mutable tree and converts between that tree, parse events and text.
 * TreeSink passes events to a TreeBuilder, which gathers finished values and turns each
 * container's run of them into a JsonNode when it closes. TreeWalker goes the other way, replaying
 * a tree into an IJsonSink, and TextSink is such a sink that writes JSON to an OutputBuffer.
 * Events must come balanced and in document order, with a key before each object member's value,
 * because both the builder and the text writer keep their place only in small stacks.
 */
using System.Runtime.CompilerServices;
namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Null comes first, so a node created without a Kind is a JSON null.
/// </summary>
internal enum JsonKind : byte { Null, False, True, Int, UInt, Double, String, Array, Object }

/// <summary>A value held by a document. Objects keep member order and, like the stored format, duplicate names.</summary>
internal sealed class JsonNode
{
    public JsonKind Kind;
    // One 8-byte payload for the three number forms: a document holds many nodes.
    private long _bits;
    /// <summary>
    /// The three views reinterpret the same 64 bits, so setting one overwrites the others. None of
    /// them touches Kind, which must be set to match.
    /// </summary>
    public long I { get => _bits; set => _bits = value; }
    public ulong U { get => (ulong)_bits; set => _bits = (long)value; }
    public double D { get => BitConverter.Int64BitsToDouble(_bits); set => _bits = BitConverter.DoubleToInt64Bits(value); }
    /// <summary>
    /// One array may serve many nodes, through TreeBuilder.Text, CopyFrom and DeepClone, so change
    /// a string by assigning a new array.
    /// </summary>
    public byte[]? S;
    public List<JsonNode>? Items;
    public List<KeyValuePair<byte[], JsonNode>>? Members;

    public static JsonNode Null() => new() { Kind = JsonKind.Null };

    public bool IsNumber => Kind is JsonKind.Int or JsonKind.UInt or JsonKind.Double;

    /// <summary>
    /// Integers beyond 2^53 may be rounded here. The last arm also takes kinds that are not numbers
    /// and reinterprets whatever payload they hold, so check IsNumber first.
    /// </summary>
    public double AsDouble => Kind switch
    {
        JsonKind.Int => I,
        JsonKind.UInt => U,
        _ => D,
    };

    /// <summary>
    /// Changes the node in place, so a parent that refers to it sees the new empty object without
    /// being updated.
    /// </summary>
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

    /// <summary>
    /// A shallow copy: afterwards both nodes hold the same Items or Members list, and an addition
    /// through one shows in the other. Use DeepClone where they must part. The source may be a
    /// child of this node, since its own fields stay untouched.
    /// </summary>
    public void CopyFrom(JsonNode other)
    {
        Kind = other.Kind;
        _bits = other._bits;
        S = other.S;
        Items = other.Items;
        Members = other.Members;
    }

    /// <summary>An independent copy (strings are shared: they are never changed in place).</summary>
    public JsonNode DeepClone()
    {
        // The clone recurses once per nesting level. This check turns excessive depth into an
        // exception that can be caught, where a real stack overflow would end the process.
        System.Runtime.CompilerServices.RuntimeHelpers.EnsureSufficientExecutionStack();
        var c = new JsonNode { Kind = Kind, _bits = _bits, S = S };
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

    /// <summary>
    /// Linear search by exact bytes. With duplicate names the first one wins, and null means
    /// absent. Call it only on an object, since Members is null for other kinds.
    /// </summary>
    public JsonNode? Member(ReadOnlySpan<byte> name)
    {
        foreach (var m in Members!)
            if (m.Key.AsSpan().SequenceEqual(name))
                return m.Value;
        return null;
    }
}

/// <summary>
/// Builds a <see cref="JsonNode"/> tree from parse events. A container's values gather on one
/// shared list and move into a list of the exact size when it closes.
/// </summary>
internal sealed unsafe class TreeBuilder
{
    /// <summary>
    /// Finished values of all open containers, end to end; each container owns the run from its
    /// Start. The key is null for array elements and the root.
    /// </summary>
    private readonly List<KeyValuePair<byte[]?, JsonNode>> _values = [];
    /// <summary>
    /// Key is the container's own name in its parent. It waits here because the names of its
    /// members pass through _key meanwhile.
    /// </summary>
    private readonly List<(JsonNode Node, int Start, byte[]? Key)> _open = [];
    /// <summary>
    /// Name awaiting its value; Add or Open takes it and resets it to null.
    /// </summary>
    private byte[]? _key;

    public void Add(JsonNode n)
    {
        _values.Add(new(_key, n));
        _key = null;
    }

    public void Open(JsonKind kind)
    {
        _open.Add((new JsonNode { Kind = kind }, _values.Count, _key));
        _key = null;
    }

    /// <summary>
    /// For {"a":[1,2]} the array opens with Start 0 and key a. Its close moves 1 and 2 into Items
    /// and leaves one entry, a with the array; the object's close then takes that entry as its only
    /// member.
    /// </summary>
    public void Close()
    {
        var (node, start, key) = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        int n = _values.Count - start;
        if (node.Kind == JsonKind.Array)
        {
            var items = new List<JsonNode>(n);
            for (int i = start; i < _values.Count; i++) items.Add(_values[i].Value);
            node.Items = items;
        }
        else
        {
            var members = new List<KeyValuePair<byte[], JsonNode>>(n);
            for (int i = start; i < _values.Count; i++) members.Add(new(_values[i].Key!, _values[i].Value));
            node.Members = members;
        }
        // The children must go before the node is added, so that the node takes their place as a
        // single value of the parent.
        _values.RemoveRange(start, n);
        _values.Add(new(key, node));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Key(byte[] k) => _key = k;

    /// <summary>
    /// Meaningful once the root value is complete, when it is the only entry left. Nothing empties
    /// _values, so use a new builder for each tree.
    /// </summary>
    public JsonNode Result() => _values[0].Value;

    // Names and short strings repeat through a document: one array per distinct text in a slot
    // serves them all (strings are never changed in place, so sharing is safe).
    private const int ShortText = 24;
    /// <summary>
    /// The length must stay a power of two: Text masks the hash with length - 1, which also gives a
    /// valid index for a negative hash.
    /// </summary>
    private readonly byte[]?[] _texts = new byte[]?[512];

    public byte[] Text(ReadOnlySpan<byte> s)
    {
        if (s.Length > ShortText) return s.ToArray();
        var h = new HashCode();
        h.AddBytes(s);
        int slot = h.ToHashCode() & (_texts.Length - 1);
        var known = _texts[slot];
        // Different texts can share a slot, so the bytes are compared. On a mismatch the newer
        // text takes the slot, and nodes holding the older array keep it.
        if (known != null && known.AsSpan().SequenceEqual(s)) return known;
        known = s.ToArray();
        _texts[slot] = known;
        return known;
    }
}

internal unsafe struct TreeSink(TreeBuilder b) : IJsonSink
{
    public bool Null() { b.Add(JsonNode.Null()); return true; }
    public bool Bool(bool v) { b.Add(new JsonNode { Kind = v ? JsonKind.True : JsonKind.False }); return true; }
    public bool Integer(long v) { b.Add(new JsonNode { Kind = JsonKind.Int, I = v }); return true; }
    public bool UInteger(ulong v) { b.Add(new JsonNode { Kind = JsonKind.UInt, U = v }); return true; }
    public bool Double(double v) { b.Add(new JsonNode { Kind = JsonKind.Double, D = v }); return true; }
    public bool KeepsNumberText => false;
    public bool DoubleText(double v, byte* p, int n) => Double(v);
    /// <summary>
    /// The bytes at p belong to the caller and may be overwritten after the call, so the node must
    /// keep the copy that Text returns.
    /// </summary>
    public bool String(byte* p, int n) { b.Add(new JsonNode { Kind = JsonKind.String, S = b.Text(new ReadOnlySpan<byte>(p, n)) }); return true; }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Key(byte* p, int n) { b.Key(b.Text(new ReadOnlySpan<byte>(p, n))); return true; }
    public bool StartObject() { b.Open(JsonKind.Object); return true; }
    public bool StartArray() { b.Open(JsonKind.Array); return true; }
    /// <summary>
    /// Element and Member carry nothing the builder needs: it finds a container's values by their
    /// position in _values when it closes.
    /// </summary>
    public bool Element(long index) => true;
    public bool Member() => true;
    public bool EndObject() { b.Close(); return true; }
    public bool EndArray() { b.Close(); return true; }
}

/// <summary>Replays a tree as parse events, iteratively, so any depth the reader accepted can be replayed.</summary>
internal static unsafe class TreeWalker
{
    /// <summary>
    /// Next is both the index of the child to emit next and the number already emitted.
    /// </summary>
    private struct Frame
    {
        public JsonNode Node;
        public int Next;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                // A nested child has been replayed in full by the time its parent is on top again,
                // so this event follows the whole value. [7,8] gives 7, Element(1), 8, Element(2),
                // EndArray.
                if (f.Next > 0 && !sink.Element(f.Next)) return false;
                if (f.Next == items.Count)
                {
                    stack.RemoveAt(stack.Count - 1);
                    if (!sink.EndArray()) return false;
                    continue;
                }
                // Frames are copied out of the list, so the advance must be stored back, and
                // before Emit, which may push a child frame on top.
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
                // For an empty name, fixed yields a null pointer, so the sink gets null with
                // length 0.
                fixed (byte* k = m.Key)
                    if (!sink.Key(k, m.Key.Length)) return false;
                if (!Emit(m.Value, ref sink, stack)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Scalars are finished here. A container only raises its start event and pushes a frame; Walk
    /// emits its children and its end.
    /// </summary>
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Prefix()
    {
        if (counts.Count == 0) return;
        int c = counts[^1];
        // Key has already written the comma and indent, so the value only flips the count back to
        // positive. In {"a":1,"b":2} the count runs 0, -1, 1, -2, 2.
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
        // Prefix has already run, so a refused number leaves its separator in the output.
        if (!double.IsFinite(v)) return false;
        output.Float(v);
        return true;
    }

    public bool KeepsNumberText => false;
    public unsafe bool DoubleText(double v, byte* p, int n) => Double(v);

    public unsafe bool String(byte* p, int n) { Prefix(); output.String(new ReadOnlySpan<byte>(p, n)); return true; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe bool Key(byte* p, int n)
    {
        int c = counts[^1];
        if (c > 0) output.Byte((byte)',');
        if (pretty) output.NewlineIndent(counts.Count);
        output.String(new ReadOnlySpan<byte>(p, n));
        if (pretty) output.Bytes(": "u8);
        else output.Byte((byte)':');
        // Adding one before negating keeps the mark below zero even for the first key, where c is
        // 0.
        counts[^1] = -(c + 1);
        return true;
    }

    /// <summary>
    /// Prefix must run before the new count is pushed, because it updates the parent's count.
    /// </summary>
    public bool StartObject() { Prefix(); output.Byte((byte)'{'); counts.Add(0); return true; }
    public bool StartArray() { Prefix(); output.Byte((byte)'['); counts.Add(0); return true; }
    public bool Element(long index) => true;
    public bool Member() => true;
    public bool EndObject() => End((byte)'}');
    public bool EndArray() => End((byte)']');

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool End(byte b)
    {
        int c = counts[^1];
        counts.RemoveAt(counts.Count - 1);
        // The count is already popped, so the bracket is indented at the parent's level. An empty
        // container stays on one line, as {} or [].
        if (pretty && c != 0) output.NewlineIndent(counts.Count);
        output.Byte(b);
        return true;
    }
}

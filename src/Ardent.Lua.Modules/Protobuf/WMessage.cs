/*
 * Builds the protobuf wire bytes of a message tree. Rent supplies a root writer, AddMessage hangs
 * nested writers below it, and the Write methods send values either to the writer's own buffer or
 * to one gathering buffer per packed field. Finish joins these, recursing into children, and
 * NativeBuffer copies the result to unmanaged memory. Delete on the root ends the whole tree at
 * once, so no writer, span or pointer taken from it may be used afterwards.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>
/// An encoder for one message. Plain fields are written as they come; packed fields and
/// sub-messages are gathered and appended when the message is finished, in that order.
/// Writers and their buffers are pooled; a top-level writer owns its sub-writers.
/// </summary>
internal sealed unsafe class WMessage
{
    /// <summary>
    /// Has no initializer because one would run for a single thread only; Rent and Recycle create
    /// the stack on demand instead. Being per thread, it needs no lock.
    /// </summary>
    [ThreadStatic] private static Stack<WMessage>? _pool;

    public readonly IntPtr Handle = Handles.Allocate();
    private readonly ByteBuffer _buf = new();
    /// <summary>
    /// Kept in the order in which fields were first written, which is also the order Finish emits
    /// them.
    /// </summary>
    private readonly List<(Field Field, ByteBuffer Buffer)> _packed = [];
    private readonly List<(Field Field, WMessage Writer)> _children = [];
    /// <summary>
    /// Filled on the root alone: a flat list of descendants at any depth, so Delete needs no
    /// recursion.
    /// </summary>
    private readonly List<WMessage> _subs = [];
    private readonly List<IntPtr> _blocks = [];
    /// <summary>
    /// Cleared packed buffers that stay with the writer for its next message.
    /// </summary>
    private readonly Stack<ByteBuffer> _spare = new();

    public Env Env = null!;
    public MessageType Type = null!;
    private WMessage? _root;
    private bool _finished;

    public bool IsRoot => _root == null;
    public bool IsLive => Env != null;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static WMessage Rent(Env env, MessageType type, WMessage? root)
    {
        var pool = _pool ??= new Stack<WMessage>();
        WMessage w;
        if (pool.Count > 0)
        {
            w = pool.Pop();
        }
        else
        {
            // Pooled writers stay in the handle table for life; a writer in the pool reads as dead.
            w = new WMessage();
            Handles.Add(w.Handle, w);
        }
        // Buffers and lists were emptied by Recycle, so only the identity and the finished flag
        // are set here.
        w.Env = env;
        w.Type = type;
        w._root = root;
        w._finished = false;
        return w;
    }

    /// <summary>Frees a top-level writer with everything it owns. Sub-writers go with their root.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Delete()
    {
        // The root still lists this writer in _subs; recycling it now would put it into the pool a
        // second time when the root is deleted.
        if (_root != null)
            return;
        foreach (var s in _subs)
            s.Recycle();
        _subs.Clear();
        foreach (var b in _blocks)
            NativeMemory.Free((void*)b);
        _blocks.Clear();
        Recycle();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Recycle()
    {
        // Reset may swap a large array for a small one, while the packed buffers below are only
        // cleared and keep their capacity.
        _buf.Reset();
        foreach (var (_, b) in _packed)
        {
            b.Clear();
            _spare.Push(b);
        }
        _packed.Clear();
        _children.Clear();
        _root = null;
        Env = null!;
        Type = null!;
        var pool = _pool ??= new Stack<WMessage>();
        // At most 256 idle writers are kept per thread; beyond that a writer gives up its arrays
        // and its handle.
        if (pool.Count < 256)
            pool.Push(this);
        else
            Release();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Release()
    {
        _buf.Release();
        foreach (var b in _spare)
            b.Release();
        _spare.Clear();
        Handles.Remove(Handle);
        Handles.Free(Handle);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ByteBuffer PackedBuffer(Field f)
    {
        // Values of one field may arrive between writes to others; finding the same buffer again
        // gathers them into a single record.
        foreach (var (pf, b) in _packed)
            if (pf == f)
                return b;
        var nb = _spare.Count > 0 ? _spare.Pop() : new ByteBuffer(64);
        _packed.Add((f, nb));
        return nb;
    }

    /// <summary>
    /// Moves the sign into the lowest bit so that small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3. The uint cast before widening keeps the upper 32 bits zero; sign extension would
    /// make some results ten bytes long.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Zigzag32(int v) => (uint)((v << 1) ^ (v >> 31));
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Zigzag64(long v) => (ulong)((v << 1) ^ (v >> 63));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteInt(Field f, long v)
    {
        var t = f.Type;
        if (t is FieldType.String or FieldType.Bytes or FieldType.Float or FieldType.Double
            or FieldType.Message or FieldType.Group or FieldType.None)
            return;
        ByteBuffer b;
        if (f.IsPacked)
        {
            // Packed elements skip the default test below, since dropping one would shift the rest
            // of the list.
            b = PackedBuffer(f);
            // Packed int32 elements keep only their low 32 bits.
            if (t == FieldType.Int32)
            {
                // -1 takes five bytes here, but ten in the unpacked case, where it is widened to
                // 64 bits.
                b.WriteVarint((uint)v);
                return;
            }
        }
        else
        {
            // Tested before the key is written, so a skipped value leaves no key behind. Fields
            // with another label are written even when they equal the default.
            if (f.Label == FieldLabel.Optional && v == f.DefaultInt)
                return;
            b = _buf;
            b.WriteKey(f.Number, f.ElementWireType);
        }
        switch (t)
        {
            case FieldType.Int32 or FieldType.Int64 or FieldType.UInt64:
                b.WriteVarint((ulong)v);
                break;
            case FieldType.UInt32 or FieldType.Bool or FieldType.Enum:
                b.WriteVarint((uint)v);
                break;
            case FieldType.SInt32:
                b.WriteVarint(Zigzag32((int)v));
                break;
            case FieldType.SInt64:
                b.WriteVarint(Zigzag64(v));
                break;
            case FieldType.Fixed32 or FieldType.SFixed32:
                b.WriteFixed32((uint)v);
                break;
            case FieldType.Fixed64 or FieldType.SFixed64:
                b.WriteFixed64((ulong)v);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteReal(Field f, double v)
    {
        if (f.Type is not (FieldType.Float or FieldType.Double))
            return;
        ByteBuffer b;
        if (f.IsPacked)
            b = PackedBuffer(f);
        else
        {
            // Compared as doubles before rounding to single: -0.0 is skipped, NaN never is.
            if (f.Label == FieldLabel.Optional && v == f.DefaultReal)
                return;
            b = _buf;
            b.WriteKey(f.Number, f.ElementWireType);
        }
        if (f.Type == FieldType.Float)
            b.WriteFixed32(BitConverter.SingleToUInt32Bits((float)v));
        else
            b.WriteFixed64(BitConverter.DoubleToUInt64Bits(v));
    }

    /// <summary>Writes a string, bytes or enum-by-name value; returns an error text or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string? WriteString(Field f, ReadOnlySpan<byte> s)
    {
        // A null result means no error, not that something was written: defaults and unsuited
        // field types also return null.
        switch (f.Type)
        {
            case FieldType.String or FieldType.Bytes:
                if (f.IsPacked)
                    return null;
                if (f.Label == FieldLabel.Optional)
                {
                    // A string is dropped when it equals its declared default, a bytes value only
                    // when it is empty.
                    if (f.Type == FieldType.String ? s.SequenceEqual(f.DefaultBytes) : s.Length == 0)
                        return null;
                }
                _buf.WriteLengthDelimited(f.Number, s);
                return null;
            case FieldType.Enum:
                var ev = f.Enum?.Lookup(s);
                if (ev == null)
                    return f.IsPacked ? "wmessage_string packed invalid enum" : "wmessage_string invalid enum";
                if (f.IsPacked)
                {
                    PackedBuffer(f).WriteVarint((uint)ev.Number);
                    return null;
                }
                // Compares names, not numbers, so another name sharing the default's number is
                // still written.
                if (f.Label == FieldLabel.Optional && f.DefaultEnum != null && ev.Name == f.DefaultEnum.Name)
                    return null;
                _buf.WriteKey(f.Number, WireType.Varint);
                _buf.WriteVarint((uint)ev.Number);
                return null;
            default:
                return null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public WMessage AddMessage(Field f)
    {
        // With A adding B and B adding C, C goes into B's _children for encoding and into A's
        // _subs for recycling. The child is read only at Finish, so it can be filled after this
        // call.
        var root = _root ?? this;
        var child = Rent(Env, f.Message!, root);
        root._subs.Add(child);
        _children.Add((f, child));
        return child;
    }

    /// <summary>Appends packed fields and then sub-messages, once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<byte> Finish()
    {
        if (!_finished)
        {
            // Without the flag, a second call, such as NativeBuffer after Finish, would append the
            // packed fields and children again.
            _finished = true;
            foreach (var (f, b) in _packed)
            {
                if (b.Length > 0)
                    _buf.WriteLengthDelimited(f.Number, b.Span);
            }
            // An empty child still yields a key and a zero length, which records its presence.
            foreach (var (f, w) in _children)
                _buf.WriteLengthDelimited(f.Number, w.Finish());
        }
        // The span views the pooled array, so a further write or Delete ends its validity.
        return _buf.Span;
    }

    /// <summary>The finished bytes in native memory owned by the top-level writer, valid until its deletion.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (IntPtr Pointer, int Length) NativeBuffer()
    {
        var bytes = Finish();
        // Asks for at least one byte so that an empty message also gets a block, while the
        // returned length stays 0. Each call allocates a new block.
        var p = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, bytes.Length));
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        (_root ?? this)._blocks.Add((IntPtr)p);
        return ((IntPtr)p, bytes.Length);
    }
}

/*
 * Reads and writes the primitive values of the protobuf encoding. WireReader moves one position
 * through memory it merely borrows, which must stay valid and pinned meanwhile; a caller reads a
 * key, then uses its wire type to choose ReadScalar, ReadLength or Skip. ByteBuffer appends to an
 * array rented from the shared pool, reserving room through Ensure, which may replace that array.
 * A span or array taken from it is therefore good only until the next write, Reset or Release.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>Wire types of the protocol-buffer encoding.</summary>
internal static class WireType
{
    public const int Varint = 0;
    public const int Fixed64 = 1;
    public const int Length = 2;
    public const int Fixed32 = 5;
}

/// <summary>
/// A forward-only reader over raw bytes. Every read is bounds-checked; a failed read returns
/// false and leaves the reader unusable, so callers only need to stop.
/// </summary>
internal unsafe ref struct WireReader
{
    private readonly byte* _start;
    private readonly int _length;
    private int _pos;

    public WireReader(byte* data, int length)
    {
        _start = data;
        _length = length;
        _pos = 0;
    }

    public readonly bool End => _pos >= _length;
    public readonly int Position => _pos;
    public readonly byte* Start => _start;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ReadVarint(out ulong value)
    {
        // Handles one-byte values inline. Longer values and the end of input go to the slow path,
        // which starts over from the unchanged position.
        int pos = _pos;
        if (pos < _length)
        {
            byte b = _start[pos];
            if (b < 0x80)
            {
                _pos = pos + 1;
                value = b;
                return true;
            }
        }
        return ReadVarintSlow(out value);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ReadVarintSlow(out ulong value)
    {
        // Collects seven bits per byte, lowest group first: AC 02 gives 0x2C + (2 << 7) = 300. At
        // the tenth byte the shift is 63, so only its lowest bit survives.
        ulong result = 0;
        int shift = 0;
        int pos = _pos;
        // At most ten bytes; a tenth byte that still has its continuation bit is malformed.
        for (int i = 0; i < 10; i++)
        {
            if (pos >= _length)
                break;
            byte b = _start[pos++];
            result |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80)
            {
                _pos = pos;
                value = result;
                return true;
            }
            shift += 7;
        }
        value = 0;
        // Jumping to the end makes End true and lets later reads fail as well.
        _pos = _length;
        return false;
    }

    /// <summary>Reads a key: the field number is taken unsigned; keys wider than 32 bits fail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ReadKey(out uint number, out int wireType)
    {
        if (!ReadVarint(out ulong key) || key > uint.MaxValue)
        {
            number = 0;
            wireType = 0;
            return false;
        }
        // The low three bits are the wire type and the rest is the field number: key 0x12 gives
        // number 2, wire type 2.
        number = (uint)key >> 3;
        wireType = (int)(key & 7);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ReadFixed32(out uint value)
    {
        // Subtracting cannot overflow, whereas adding 4 to the position could. On failure the
        // position stays put, so the caller must stop on false.
        if (_length - _pos < 4)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(_start + _pos, 4));
        _pos += 4;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ReadFixed64(out ulong value)
    {
        if (_length - _pos < 8)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt64LittleEndian(new ReadOnlySpan<byte>(_start + _pos, 8));
        _pos += 8;
        return true;
    }

    /// <summary>Reads a length prefix and returns the payload's offset; lengths past the end fail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ReadLength(out int offset, out int length)
    {
        // The remainder is taken after the prefix has been consumed. Comparing as ulong rejects a
        // huge length before the cast to int below could cut it down.
        if (!ReadVarint(out ulong len) || len > (ulong)(_length - _pos))
        {
            offset = 0;
            length = 0;
            _pos = _length;
            return false;
        }
        // The offset counts from Start. The position then moves past the payload, which the caller
        // reads separately.
        offset = _pos;
        length = (int)len;
        _pos += length;
        return true;
    }

    /// <summary>Reads one scalar of any numeric wire type as its raw 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ReadScalar(int wireType, out ulong value)
    {
        // Sign, zigzag and floating-point meaning are left to the caller; a 32-bit value is
        // zero-extended. Length-delimited and group types fail without moving the position.
        switch (wireType)
        {
            case WireType.Varint:
                return ReadVarint(out value);
            case WireType.Fixed64:
                return ReadFixed64(out value);
            case WireType.Fixed32:
                bool ok = ReadFixed32(out uint v);
                value = v;
                return ok;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>Skips a value of the given wire type; groups and reserved wire types fail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Skip(int wireType)
    {
        switch (wireType)
        {
            case WireType.Varint:
                return ReadVarint(out _);
            case WireType.Fixed64:
                return ReadFixed64(out _);
            case WireType.Fixed32:
                return ReadFixed32(out _);
            case WireType.Length:
                return ReadLength(out _, out _);
            default:
                return false;
        }
    }
}

/// <summary>A growable byte buffer on pooled arrays, for building encoded messages.</summary>
internal sealed class ByteBuffer
{
    /// <summary>
    /// The pool may hand out a longer array than asked for, so only the first _length bytes have
    /// meaning.
    /// </summary>
    private byte[] _data;
    private int _length;

    public ByteBuffer(int capacity = 256)
    {
        _data = ArrayPool<byte>.Shared.Rent(capacity);
    }

    public int Length => _length;
    public byte[] Data => _data;
    public ReadOnlySpan<byte> Span => new(_data, 0, _length);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear() => _length = 0;

    /// <summary>Shrinks oversized buffers back before the buffer returns to its pool.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Reset()
    {
        _length = 0;
        // Keeps one huge message from tying up its array in an idle writer; Clear, by contrast,
        // retains the array whatever its size.
        if (_data.Length > 64 * 1024)
        {
            ArrayPool<byte>.Shared.Return(_data);
            _data = ArrayPool<byte>.Shared.Rent(256);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Ensure(int extra)
    {
        if (_data.Length - _length < extra)
            Grow(extra);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Grow(int extra)
    {
        // Computed as long so that doubling cannot wrap. With 256 bytes, 250 used and 10 more
        // needed, 512 is requested; with 1000 more needed, 1250 is.
        long wanted = Math.Max((long)_data.Length * 2, (long)_length + extra);
        // Thrown before anything is replaced, so the existing contents stay intact.
        if (wanted > Array.MaxLength)
            throw new InvalidOperationException("message too large");
        var next = ArrayPool<byte>.Shared.Rent((int)wanted);
        Buffer.BlockCopy(_data, 0, next, 0, _length);
        ArrayPool<byte>.Shared.Return(_data);
        _data = next;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarint(ulong value)
    {
        // Ten bytes hold the longest 64-bit varint, so one reservation covers the loop. 300 is
        // written as AC 02.
        Ensure(10);
        var d = _data;
        int p = _length;
        while (value >= 0x80)
        {
            d[p++] = (byte)(value | 0x80);
            value >>= 7;
        }
        d[p++] = (byte)value;
        _length = p;
    }

    /// <summary>
    /// Widened to ulong before shifting so that no high bits of the number are lost.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteKey(int number, int wireType) => WriteVarint(((ulong)(uint)number << 3) | (uint)wireType);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteFixed32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_data.AsSpan(_length), value);
        _length += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteFixed64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_data.AsSpan(_length), value);
        _length += 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        // The source must not be this buffer's own span, because growing returns the old array to
        // the pool before the copy.
        Ensure(bytes.Length);
        bytes.CopyTo(_data.AsSpan(_length));
        _length += bytes.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteLengthDelimited(int number, ReadOnlySpan<byte> bytes)
    {
        WriteKey(number, WireType.Length);
        WriteVarint((ulong)bytes.Length);
        WriteBytes(bytes);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Release()
    {
        // The empty array set below makes a repeated Release return nothing, so an array never
        // goes back to the pool twice from here.
        if (_data.Length > 0)
            ArrayPool<byte>.Shared.Return(_data);
        _data = [];
        _length = 0;
    }
}

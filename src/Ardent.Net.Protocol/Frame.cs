using System.Buffers.Binary;

namespace Ardent.Net.Protocol;

/// <summary>What <see cref="Frame.TryCut"/> found at the front of a run of bytes.</summary>
public enum CutResult
{
    /// <summary>A whole frame; its header and size are set.</summary>
    Whole,

    /// <summary>Not enough bytes yet (the length field may be known: see the needed size).</summary>
    Partial,

    /// <summary>A length field outside the accepted range: the stream cannot be read further.</summary>
    BadLength,
}

/// <summary>The fixed fields of one frame.</summary>
public readonly record struct FrameHeader(long Serial, int ProtoId, int PayloadLength);

/// <summary>
/// The frame both ends speak: length (4, big-endian, counts what follows), serial (8), protocol id
/// (2), payload. Written and cut here only, so the two ends cannot drift apart.
/// </summary>
public static class Frame
{
    /// <summary>Bytes in front of the payload: length, serial and protocol id.</summary>
    public const int HeaderSize = 14;

    /// <summary>Bytes the length field counts before the payload: serial and protocol id.</summary>
    public const int BodyHeaderSize = 10;

    /// <summary>Writes the header of a frame with a payload of <paramref name="payloadLength"/> bytes.</summary>
    public static void WriteHeader(Span<byte> destination, long serial, int protoId, int payloadLength)
    {
        BinaryPrimitives.WriteUInt32BigEndian(destination, (uint)(BodyHeaderSize + payloadLength));
        BinaryPrimitives.WriteInt64BigEndian(destination[4..], serial);
        BinaryPrimitives.WriteUInt16BigEndian(destination[12..], unchecked((ushort)protoId));
    }

    /// <summary>Writes a whole frame; <paramref name="destination"/> holds <see cref="HeaderSize"/> + payload bytes.</summary>
    public static void Write(Span<byte> destination, long serial, int protoId, ReadOnlySpan<byte> payload)
    {
        WriteHeader(destination, serial, protoId, payload.Length);
        payload.CopyTo(destination[HeaderSize..]);
    }

    public static byte[] Build(long serial, int protoId, ReadOnlySpan<byte> payload)
    {
        var frame = new byte[HeaderSize + payload.Length];
        Write(frame, serial, protoId, payload);
        return frame;
    }

    /// <summary>Serial and protocol id of a frame body (the bytes after the length field).</summary>
    public static (long Serial, int ProtoId) ReadBody(ReadOnlySpan<byte> body)
    {
        if (body.Length < BodyHeaderSize)
            throw new ArgumentException($"A frame body needs at least {BodyHeaderSize} bytes, got {body.Length}", nameof(body));
        return (BinaryPrimitives.ReadInt64BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[8..]));
    }

    /// <summary>
    /// Looks at the front of <paramref name="data"/>: a whole frame (<paramref name="size"/> = its bytes
    /// with the length field), a partial one (<paramref name="size"/> = the bytes it will need once the
    /// length is known, else 4), or a length outside <see cref="BodyHeaderSize"/>..<paramref name="maxLength"/>.
    /// </summary>
    public static CutResult TryCut(ReadOnlySpan<byte> data, int maxLength, out FrameHeader header, out int size)
    {
        header = default;
        size = 4;
        if (data.Length < 4)
            return CutResult.Partial;
        uint length = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (length < BodyHeaderSize || length > (uint)maxLength)
        {
            size = 0;
            return CutResult.BadLength;
        }
        size = 4 + (int)length;
        if (data.Length < size)
            return CutResult.Partial;
        var (serial, protoId) = ReadBody(data[4..]);
        header = new FrameHeader(serial, protoId, (int)length - BodyHeaderSize);
        return CutResult.Whole;
    }

    /// <summary>The length field at the front of <paramref name="data"/> (4 bytes at least), unchecked.</summary>
    public static uint ReadLength(ReadOnlySpan<byte> data) => BinaryPrimitives.ReadUInt32BigEndian(data);
}

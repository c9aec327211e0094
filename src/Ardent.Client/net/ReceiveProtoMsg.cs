using Ardent.Net.Protocol;

namespace Ardent.Client.Net;

/// <summary>One incoming message, parsed from the frame bytes that follow the length field.</summary>
public struct ReceiveProtoMsg
{
    /// <summary>Serial (8) and protocol id (2) in front of the payload.</summary>
    internal const int BodyHeaderSize = Frame.BodyHeaderSize;

    private byte[] _bytes;
    private long _dlSn;
    private int _protoId;

    public ReceiveProtoMsg(byte[] bytes)
        : this(bytes ?? throw new ArgumentNullException(nameof(bytes)), bytes.Length)
    {
    }

    /// <summary>Parses the first <paramref name="length"/> bytes of <paramref name="body"/> (a pooled buffer may be longer).</summary>
    internal ReceiveProtoMsg(byte[] body, int length)
    {
        if (length < BodyHeaderSize || length > body.Length)
            throw new ArgumentException($"A frame body needs at least {BodyHeaderSize} bytes, got {length}", nameof(body));
        _dlSn = ReadBytesLong(body, 0, 8);
        _protoId = ReadBytesInt(body, 8, 2);
        _bytes = body.AsSpan(BodyHeaderSize, length - BodyHeaderSize).ToArray();
    }

    /// <summary>Parses one frame body (serial, protocol id, payload) in place in a receive buffer.</summary>
    internal ReceiveProtoMsg(ReadOnlySpan<byte> body)
    {
        if (body.Length < BodyHeaderSize)
            throw new ArgumentException($"A frame body needs at least {BodyHeaderSize} bytes, got {body.Length}", nameof(body));
        (_dlSn, _protoId) = Frame.ReadBody(body);
        _bytes = body[BodyHeaderSize..].ToArray();
    }

    public readonly byte[] Bytes => _bytes ?? [];

    public readonly long DlSn => _dlSn;

    public readonly int ProtoId => _protoId;

    /// <summary>Unsigned big-endian read of <paramref name="count"/> bytes; 0 when count is not positive.</summary>
    public static long ReadBytesLong(byte[] bytes, int offset, int count)
    {
        long value = 0;
        for (int i = 0; i < count; i++)
            value = (value << 8) + bytes[offset + i];
        return value;
    }

    /// <summary>Unsigned big-endian read of <paramref name="count"/> bytes; 0 when count is not positive.</summary>
    public static int ReadBytesInt(byte[] bytes, int offset, int count)
    {
        int value = 0;
        for (int i = 0; i < count; i++)
            value = (value << 8) + bytes[offset + i];
        return value;
    }
}

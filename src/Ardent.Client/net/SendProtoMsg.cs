using Ardent.Net.Protocol;

namespace Ardent.Client.Net;

/// <summary>One outgoing message: uplink serial, protocol id and the payload supplied by the scripts (not copied).</summary>
public struct SendProtoMsg
{
    /// <summary>Bytes in front of the payload: length (4), serial (8), protocol id (2).</summary>
    internal const int FrameHeaderSize = Frame.HeaderSize;

    private long _ulSn;
    private int _protoId;
    private byte[] _bytes;

    public SendProtoMsg(long ul, int protoId, byte[] bytes)
    {
        _ulSn = ul;
        _protoId = protoId;
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public long UlSn
    {
        readonly get => _ulSn;
        set => _ulSn = value;
    }

    internal readonly int ProtoId => _protoId;

    internal readonly byte[] Bytes => _bytes ?? [];

    /// <summary>Size of the whole frame, length field included.</summary>
    internal readonly int FrameSize => FrameHeaderSize + Bytes.Length;

    /// <summary>A new stream holding the complete frame, positioned at its end; built anew on every read.</summary>
    public readonly MemoryStream SendStream
    {
        get
        {
            var frame = new byte[FrameSize];
            WriteFrame(frame);
            var stream = new MemoryStream(FrameSize);
            stream.Write(frame, 0, frame.Length);
            return stream;
        }
    }

    /// <summary>Writes the frame into <paramref name="destination"/>, which must hold <see cref="FrameSize"/> bytes.</summary>
    internal readonly void WriteFrame(Span<byte> destination)
    {
        Frame.Write(destination, _ulSn, _protoId, Bytes);
    }
}

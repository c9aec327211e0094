namespace Ardent.Client.Crowd;

/// <summary>
/// Reads the world's tick message in place (its layout is declared with the other world messages
/// in the demo's Game/Proto.lua): time (1), then one entry (2) a player with its id (1) and only the
/// fields that changed: x (2), y (3), z (4) in centimetres, yaw (5) in degrees, all sint32, gait (6)
/// and swings (7). Unknown fields are passed over as any protobuf reader does.
/// </summary>
public static class CrowdWire
{
    public const int TickProtoId = 2011;

    /// <summary>One entry: which fields it held, by bit (1 &lt;&lt; field number), and their values.</summary>
    public struct Delta
    {
        public int Id, Present, X, Y, Z, Yaw, Gait, Swings;

        public readonly bool Has(int field) => (Present & (1 << field)) != 0;
    }

    public interface IDeltaSink
    {
        void Take(uint time, in Delta delta);
    }

    /// <summary>Reads a tick; false (having passed on the entries read so far) when the message is broken.</summary>
    public static bool ReadTick<TSink>(ReadOnlySpan<byte> message, ref TSink sink) where TSink : IDeltaSink, allows ref struct
    {
        int pos = 0;
        uint time = 0;
        while (pos < message.Length)
        {
            if (!Varint(message, ref pos, out ulong key))
                return false;
            int number = (int)(key >> 3), type = (int)(key & 7);
            if (number == 1 && type == 0)
            {
                if (!Varint(message, ref pos, out ulong t))
                    return false;
                time = (uint)t;
            }
            else if (number == 2 && type == 2)
            {
                if (!Varint(message, ref pos, out ulong length) || length > (ulong)(message.Length - pos))
                    return false;
                if (!ReadDelta(message.Slice(pos, (int)length), out var delta))
                    return false;
                pos += (int)length;
                sink.Take(time, delta);
            }
            else if (!Skip(message, ref pos, type))
                return false;
        }
        return true;
    }

    private static bool ReadDelta(ReadOnlySpan<byte> m, out Delta d)
    {
        d = default;
        int pos = 0;
        while (pos < m.Length)
        {
            if (!Varint(m, ref pos, out ulong key))
                return false;
            int number = (int)(key >> 3), type = (int)(key & 7);
            if (type != 0 || number < 1 || number > 7)
            {
                if (!Skip(m, ref pos, type))
                    return false;
                continue;
            }
            if (!Varint(m, ref pos, out ulong v))
                return false;
            int zig = unchecked((int)(uint)(v >> 1) ^ -(int)(uint)(v & 1));
            switch (number)
            {
                case 1: d.Id = unchecked((int)v); break;
                case 2: d.X = zig; break;
                case 3: d.Y = zig; break;
                case 4: d.Z = zig; break;
                case 5: d.Yaw = zig; break;
                case 6: d.Gait = unchecked((int)v); break;
                case 7: d.Swings = unchecked((int)v); break;
            }
            d.Present |= 1 << number;
        }
        return d.Has(1);
    }

    private static bool Skip(ReadOnlySpan<byte> m, ref int pos, int type)
    {
        switch (type)
        {
            case 0:
                return Varint(m, ref pos, out _);
            case 1:
                pos += 8;
                return pos <= m.Length;
            case 2:
                if (!Varint(m, ref pos, out ulong length) || length > (ulong)(m.Length - pos))
                    return false;
                pos += (int)length;
                return true;
            case 5:
                pos += 4;
                return pos <= m.Length;
            default:
                return false;
        }
    }

    private static bool Varint(ReadOnlySpan<byte> m, ref int pos, out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= m.Length)
                return false;
            byte b = m[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return true;
        }
        return false;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace Ardent.GameServer;

/// <summary>
/// The few protobuf wire forms the shared world's messages use: varints, 32-bit floats and
/// length-delimited strings. Unknown fields are skipped, as any protobuf reader does, so that a
/// client may send fields this server does not know.
/// </summary>
public static class WorldWire
{
    public const int Varint = 0, Fixed64 = 1, Delimited = 2, Fixed32 = 5;

    /// <summary>One decoded field: its number, wire type and either the integer bits or the bytes.</summary>
    public readonly record struct Field(int Number, int WireType, ulong Bits, ReadOnlyMemory<byte> Bytes)
    {
        public int Int32 => unchecked((int)Bits);

        public float Float => BitConverter.Int32BitsToSingle(unchecked((int)Bits));

        public bool Bool => Bits != 0;

        public string Text => Encoding.UTF8.GetString(Bytes.Span);

        /// <summary>A sint32 field (zigzag varint).</summary>
        public int SInt32 => Unzigzag(Bits);
    }

    public static int Unzigzag(ulong v) => unchecked((int)(uint)(v >> 1) ^ -(int)(uint)(v & 1));

    public static ulong Zigzag(int v) => unchecked((uint)((v << 1) ^ (v >> 31)));

    /// <summary>The fields of one message in order; throws <see cref="FormatException"/> on a broken message.</summary>
    public static List<Field> Read(ReadOnlyMemory<byte> message)
    {
        var fields = new List<Field>();
        var span = message.Span;
        int pos = 0;
        while (pos < span.Length)
        {
            ulong key = ReadVarint(span, ref pos);
            // The low three bits hold the wire type and the rest the field number: key 0x12 (18)
            // gives number 2, type 2, a delimited field.
            int number = (int)(key >> 3), type = (int)(key & 7);
            if (number <= 0)
                throw new FormatException("field number 0");
            switch (type)
            {
                case Varint:
                    fields.Add(new Field(number, type, ReadVarint(span, ref pos), default));
                    break;
                case Fixed64:
                    Need(span, pos, 8);
                    fields.Add(new Field(number, type, BinaryPrimitives.ReadUInt64LittleEndian(span[pos..]), default));
                    pos += 8;
                    break;
                case Fixed32:
                    Need(span, pos, 4);
                    fields.Add(new Field(number, type, BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]), default));
                    pos += 4;
                    break;
                case Delimited:
                    ulong length = ReadVarint(span, ref pos);
                    // Compared as ulong before the cast to int, since a huge length could turn
                    // negative and pass the test.
                    if (length > (ulong)(span.Length - pos))
                        throw new FormatException("a field runs past the end of the message");
                    // The slice shares the message's memory instead of copying it, so the buffer
                    // must stay unchanged while the fields are in use.
                    fields.Add(new Field(number, type, 0, message.Slice(pos, (int)length)));
                    pos += (int)length;
                    break;
                default:
                    throw new FormatException("wire type " + type + " is not supported");
            }
        }
        return fields;
    }

    private static void Need(ReadOnlySpan<byte> span, int pos, int count)
    {
        if (span.Length - pos < count)
            throw new FormatException("a field runs past the end of the message");
    }

    /// <summary>
    /// Takes seven bits per byte, lowest group first, and stops at a byte below 0x80. Bytes AC 02
    /// give 0x2C + (2 &lt;&lt; 7) = 300. On return pos stands just past the varint.
    /// </summary>
    private static ulong ReadVarint(ReadOnlySpan<byte> span, ref int pos)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= span.Length)
                throw new FormatException("a varint runs past the end of the message");
            byte b = span[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        throw new FormatException("a varint longer than 10 bytes");
    }

    /// <summary>Builds one message field by field.</summary>
    public sealed class Writer
    {
        private readonly MemoryStream _out = new();

        /// <summary>
        /// A negative value is sent as its 64-bit two's complement, which takes ten bytes.
        /// </summary>
        public Writer Int(int number, long value)
        {
            Key(number, Varint);
            VarintOut(unchecked((ulong)value));
            return this;
        }

        public Writer Bool(int number, bool value) => Int(number, value ? 1 : 0);

        /// <summary>A sint32 field: small negative numbers stay short.</summary>
        public Writer SInt(int number, int value)
        {
            Key(number, Varint);
            VarintOut(Zigzag(value));
            return this;
        }

        /// <summary>A nested message (or any bytes) as a length-delimited field.</summary>
        public Writer Message(int number, Writer inner)
        {
            Key(number, Delimited);
            VarintOut((ulong)inner._out.Length);
            inner._out.Position = 0;
            inner._out.CopyTo(_out);
            return this;
        }

        /// <summary>Whole numbers as one packed repeated field.</summary>
        public Writer Packed(int number, List<int> values)
        {
            var inner = new Writer();
            foreach (int v in values)
                inner.VarintOut(unchecked((ulong)(long)v));
            return Message(number, inner);
        }

        /// <summary>Empties the writer for the next message (its buffer is kept).</summary>
        public Writer Clear()
        {
            _out.SetLength(0);
            return this;
        }

        public long Length => _out.Length;

        public Writer Float(int number, float value)
        {
            Key(number, Fixed32);
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, value);
            _out.Write(b);
            return this;
        }

        public Writer Text(int number, string value)
        {
            // Encoded first because the length prefix counts UTF-8 bytes, not characters.
            var bytes = Encoding.UTF8.GetBytes(value);
            Key(number, Delimited);
            VarintOut((ulong)bytes.Length);
            _out.Write(bytes);
            return this;
        }

        public byte[] ToArray() => _out.ToArray();

        private void Key(int number, int type) => VarintOut((ulong)(number << 3 | type));

        /// <summary>
        /// Writes the low seven bits first, with the top bit marking that more follow: 300 becomes
        /// AC 02. Zero skips the loop and still writes one byte.
        /// </summary>
        private void VarintOut(ulong v)
        {
            while (v >= 0x80)
            {
                _out.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            _out.WriteByte((byte)v);
        }
    }
}

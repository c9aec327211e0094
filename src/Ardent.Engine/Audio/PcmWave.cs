/*
 * Converts between WAVE bytes and interleaved float samples. Read checks the RIFF header, walks
 * the chunks, remembers the format chunk and, at the first data chunk, has Decode turn the bytes
 * into floats and returns them as a Wave. Damaged or unsupported input ends in an
 * InvalidDataException. Write16 goes the other way, with a fixed 44-byte header that Read accepts
 * when the channels and rate are within its limits.
 */
using System.Buffers.Binary;

namespace Ardent.Engine.Audio;

/// <summary>Reads RIFF WAVE files (PCM 8, 16, 24, 32 bit and 32-bit float) into float samples.</summary>
public static class PcmWave
{
    public readonly record struct Wave(float[] Samples, int Channels, int Frequency)
    {
        /// <summary>
        /// Divides by Channels, so a Wave needs at least one channel; Read ensures this for the
        /// ones it returns.
        /// </summary>
        public int Frames => Samples.Length / Channels;

        /// <summary>The channels averaged into one.</summary>
        public float[] Mono()
        {
            // One-channel audio is returned as the same array, not a copy, so writing to the
            // result changes the Wave.
            if (Channels == 1)
                return Samples;
            var mono = new float[Frames];
            for (int f = 0; f < mono.Length; f++)
            {
                float sum = 0;
                for (int c = 0; c < Channels; c++)
                    sum += Samples[f * Channels + c];
                mono[f] = sum / Channels;
            }
            return mono;
        }
    }

    // What output devices play; a header outside this is damaged or hostile.
    public const int MaxChannels = 8;
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 384000;

    public static Wave Read(string path) => Read(File.ReadAllBytes(path));

    public static Wave Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool formatSeen = false;
        int at = 12;
        // A chunk header takes 8 bytes, a four-letter id and a size; fewer bytes than that at the
        // end are ignored.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            // Cuts the declared size to what the file holds, so a chunk claiming 1000 bytes with
            // 600 left is read as 600. Comparing as unsigned keeps sizes above int.MaxValue from
            // turning negative.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4)), (uint)(file.Length - at - 8));
            var body = file.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read below, the bit depth, occupies bytes 14 and 15.
                if (size < 16)
                    throw new InvalidDataException("The WAVE format chunk is too short.");
                formatSeen = true;
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // 0xFFFE marks the extensible format, whose real format code is in the first two
                // bytes of the sub-format at offset 24, hence the 26 bytes.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!formatSeen)
                    throw new InvalidDataException("The WAVE data comes before its format.");
                // Must come before the remainder and division by channels below, which would fail
                // on zero.
                if (channels < 1 || channels > MaxChannels || rate < MinFrequency || rate > MaxFrequency)
                    throw new InvalidDataException($"The WAVE file declares {channels} channels at {rate} Hz; playable files have 1 to {MaxChannels} channels at {MinFrequency} to {MaxFrequency} Hz.");
                // Drops an incomplete last frame: 7 stereo samples become 6.
                return new Wave(Decode(body, format, bits), channels, rate) is var w && w.Samples.Length % channels == 0
                    ? w
                    : new Wave(w.Samples[..(w.Samples.Length / channels * channels)], channels, rate);
            }
            // Chunks are padded to an even length, so a 5-byte body moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("The WAVE file has no data chunk.");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
    {
        int bytes = bits / 8;
        // Accepts integer samples (1) of 8, 16, 24 or 32 bits and floats (3) of 32. Fewer than 8
        // bits gives zero bytes and is refused before the division below.
        if (bytes == 0 || (format != 1 && format != 3) || (format == 3 && bits != 32) || bits % 8 != 0 || bits > 32)
            throw new InvalidDataException($"Unsupported WAVE encoding (format {format}, {bits} bits).");
        var result = new float[data.Length / bytes];
        for (int i = 0; i < result.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // Integers are scaled to -1 up to just under 1. Eight-bit samples are unsigned around
            // 128, so 0 gives -1 and 128 gives 0. For 24 bits, shifting left then right by 8
            // extends the sign: 0xFFFFFF becomes -1. The last case is 32-bit integers, the only
            // pair left after the check above.
            result[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return result;
    }

    /// <summary>Writes 16-bit PCM (for tests and tools).</summary>
    public static byte[] Write16(ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var bytes = new byte[44 + interleaved.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the id and the size field itself, 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        // Bytes per second, then bytes per frame: 48000 Hz stereo gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], interleaved.Length * 2);
        // Values beyond full scale are clamped, so 1.5 is written as 32767. Read divides by 32768,
        // so 1 comes back as about 0.99997.
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(interleaved[i] * 32767f), -32768, 32767));
        return bytes;
    }
}

using System.Buffers.Binary;

namespace Ardent.Client.Voice;

/// <summary>WAV encoding of recorded samples for the recognizer, and the stored voice format.</summary>
public class BaiDuMgr_Wav
{
    /// <summary>Recognition sample rate.</summary>
    public static readonly int WavHZ = 8000;

    /// <summary>Resampling step, kept in single precision: the recognizer has always been sent exactly these samples.</summary>
    public static readonly float ChangeHZ = 22050f / 8000f;

    /// <summary>The header before the RIFF size, and the format chunk with the "data" tag after it.</summary>
    public static readonly byte[][] Wav = BuildHeader();

    private static byte[][] BuildHeader()
    {
        var fmt = new byte[32];
        var s = fmt.AsSpan();
        "WAVEfmt "u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[14..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], WavHZ);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], 2 * WavHZ);
        BinaryPrimitives.WriteInt16LittleEndian(s[24..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[26..], 16);
        "data"u8.CopyTo(s[28..]);
        return ["RIFF"u8.ToArray(), fmt];
    }

    /// <summary>
    /// A 16-bit mono 8000 Hz WAV file of 22050 Hz samples: every 2.75625th sample, the position
    /// accumulated in single precision, without filtering.
    /// </summary>
    public static List<byte> FloatToWav(float[]? data)
    {
        int n = data?.Length ?? 0;
        int count = 0;
        for (float p = 0; p < n; p += ChangeHZ)
            count++;
        int size = count * 2;
        var file = new byte[44 + size];
        var s = file.AsSpan();
        Wav[0].CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + size);
        Wav[1].CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], size);
        int o = 44;
        for (float p = 0; p < n; p += ChangeHZ)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], ToStored(data![(int)p]));
            o += 2;
        }
        return new List<byte>(file);
    }

    /// <summary>A sample as a stored 16-bit value: times 32767, truncated toward zero.</summary>
    public static short ToStored(float sample) => (short)Math.Clamp(sample * 32767f, -32767f, 32767f);

    /// <summary>Samples in the stored voice format: 16-bit little-endian, no header.</summary>
    public static byte[] ToStoredBytes(float[] data)
    {
        var bytes = new byte[data.Length * 2];
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToStored(data[i]));
        return bytes;
    }

    /// <summary>Stored voice bytes read back as samples; an odd last byte is ignored.</summary>
    public static float[] FromStoredBytes(byte[] bytes)
    {
        var data = new float[bytes.Length / 2];
        for (int i = 0; i < data.Length; i++)
            data[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32767f;
        return data;
    }
}

/*
 * Builds a minimal RGBA PNG in memory from a function that returns the colour at x, y. Png lays
 * out the raw rows, compresses them and wraps the result in chunks, with Chunk adding the length
 * and checksum that WriteBE and Crc32 produce.
 */
using System.IO.Compression;
using System.Text;

namespace Ardent.Engine.Tests.Net;

/// <summary>Writes small PNG files for decoding tests.</summary>
public static class TestImages
{
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row starts with a filter byte; 0 means the pixels are stored unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var z = new MemoryStream();
        // The stream must be disposed before z is read, since that writes the final block and
        // checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        // Bit depth 8 and colour type 6, which is RGBA. The remaining header bytes stay 0:
        // standard compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// PNG integers are big-endian: 3 is written as 0, 0, 0, 3.
    /// </summary>
    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        // Standard bitwise CRC-32, low bit first, starting from all ones and inverted at the end.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

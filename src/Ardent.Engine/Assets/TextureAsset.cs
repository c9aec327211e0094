using System.Buffers.Binary;
using System.IO.Compression;
using Ardent.Engine.Rendering;
using StbImageSharp;

namespace Ardent.Engine;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture held as RGBA bytes, rows from the top. The GPU copy is made the first time the
/// renderer asks for <see cref="Handle"/>, so textures load headless.
/// </summary>
public sealed class TextureAsset : Asset
{
    private byte[] _pixels;
    /// <summary>
    /// Meaningful only while _uploaded is true.
    /// </summary>
    private TextureHandle _handle;
    /// <summary>
    /// _dirty matters only after the first upload, since creating the texture sends the current
    /// pixels anyway.
    /// </summary>
    private bool _uploaded, _dirty;
    /// <summary>
    /// Remembered from the upload, so later updates and the release go to the device that owns the
    /// handle, even if another runtime is current by then.
    /// </summary>
    private Rendering.IGpuDevice? _device;

    public TextureAsset(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        // The checked product throws on overflow instead of wrapping to a wrong length:
        // 40000x40000 needs 6.4 billion bytes, beyond an int.
        if (rgba is not null && rgba.Length != checked(width * height * 4))
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        // A supplied array is kept, not copied, so the caller's later writes change this texture's
        // pixels.
        _pixels = rgba ?? new byte[width * height * 4];
    }

    public override AssetKind Kind => AssetKind.Texture;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>How models sample the picture when its file says (a model's sampler); null: repeat, mipmapped.</summary>
    public (WrapMode Wrap, FilterMode Filter)? ModelSampling { get; set; }

    /// <summary>The RGBA bytes; call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels => _pixels;

    public bool IsUploaded => _uploaded;

    /// <summary>The GPU texture, created on first use through the current runtime's device.</summary>
    public TextureHandle Handle
    {
        get
        {
            // Without this, reading the handle of a destroyed texture would upload it again, since
            // destruction clears _uploaded.
            if (IsDestroyed)
                return TextureHandle.White;
            if (!_uploaded)
            {
                _device = EngineRuntime.Current.Device;
                _handle = _device.CreateTexture(Width, Height, _pixels);
                _uploaded = true;
                _dirty = false;
            }
            else if (_dirty)
            {
                _device!.UpdateTexture(_handle, _pixels);
                _dirty = false;
            }
            return _handle;
        }
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
        // Only a flag, so many edits between two reads of Handle cost one upload of the whole
        // picture.
        _dirty = true;
    }

    /// <summary>Marks the pixels changed; the GPU copy is refreshed on next use.</summary>
    public void Apply() => _dirty = true;

    // A new picture of the same size reaches the same GPU textures (handles held elsewhere stay
    // good); another size makes new ones on next use.
    internal override bool ReplaceFrom(Asset fresh)
    {
        if (fresh is not TextureAsset t)
            return false;
        bool sameSize = t.Width == Width && t.Height == Height;
        _pixels = t._pixels;
        Filter = t.Filter;
        Wrap = t.Wrap;
        if (!sameSize)
        {
            if (_uploaded && _device is not null)
                _device.DestroyTexture(_handle);
            _uploaded = false;
            Width = t.Width;
            Height = t.Height;
            if (Converted is { } made)
            {
                Converted = null;
                DestroyImmediate(made);
            }
        }
        _dirty = true;
        if (Converted is Rendering.Texture2D texture)
        {
            var flipped = new byte[_pixels.Length];
            int row = Width * 4;
            for (int y = 0; y < Height; y++)
                _pixels.AsSpan((Height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row));
            texture.SetRawData(flipped);
            texture.Apply();
        }
        return true;
    }

    private int Index(int x, int y)
    {
        // The cast turns a negative coordinate into a very large number, so one comparison rejects
        // both ends of the range.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        // Byte offset of the pixel's red value. In a picture 4 wide, pixel (1, 2) is at (2 * 4 +
        // 1) * 4 = 36.
        return (y * Width + x) * 4;
    }

    /// <summary>The largest picture decoded: 64 million pixels (256 MB of RGBA).</summary>
    public const long MaxPixels = 1L << 26;

    /// <summary>Decodes PNG or JPEG bytes.</summary>
    public static TextureAsset Decode(string name, byte[] encoded)
    {
        var (w, h) = ReadSize(name, encoded);
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels)
            throw new ContentException($"Texture '{name}' claims {w}x{h} pixels, more than the {MaxPixels} this engine decodes.");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new ContentException($"Texture '{name}' is not a readable PNG or JPEG picture: {ex.Message}", ex);
        }
        if (image?.Data is null || image.Width <= 0 || image.Height <= 0)
            throw new ContentException($"Texture '{name}' is not a readable PNG or JPEG picture.");
        return new TextureAsset(name, image.Width, image.Height, image.Data) { ModelSampling = PngSampling.Read(encoded) };
    }

    /// <summary>Checks that the bytes are a PNG or JPEG picture without decoding its pixels.</summary>
    public static (int Width, int Height) ReadSize(string name, byte[] encoded)
    {
        try
        {
            using var ms = new MemoryStream(encoded, false);
            var info = ImageInfo.FromStream(ms) ?? throw new ContentException($"Texture '{name}' is not a PNG or JPEG picture.");
            return (info.Width, info.Height);
        }
        catch (ContentException)
        {
            // Passes the error raised above through unchanged, so that the general handler does
            // not wrap its message a second time.
            throw;
        }
        catch (Exception ex)
        {
            throw new ContentException($"Texture '{name}' is not a PNG or JPEG picture: {ex.Message}", ex);
        }
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodePng() => PngWriter.Encode(Width, Height, _pixels);

    protected override void OnDestroyObject()
    {
        // A texture that was not uploaded has nothing to free, so headless use needs no device
        // here either.
        if (_uploaded && _device is not null)
            _device.DestroyTexture(_handle);
        _uploaded = false;
        base.OnDestroyObject();
    }
}

/// <summary>
/// A model's sampler settings carried inside a PNG, in a private ancillary chunk that other readers
/// skip: two bytes, the wrap mode and the filter.
/// </summary>
public static class PngSampling
{
    private static ReadOnlySpan<byte> ChunkType => "saMp"u8;

    /// <summary>The PNG with the settings after its header chunk (a chunk already there is replaced).</summary>
    public static byte[] Write(byte[] png, WrapMode wrap, FilterMode filter)
    {
        if (!IsPng(png))
            throw new ArgumentException("Not a PNG picture.", nameof(png));
        var output = new MemoryStream(png.Length + 16);
        int at = 8;
        output.Write(png, 0, 8);
        bool written = false;
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length)
                break;
            var type = png.AsSpan(at + 4, 4);
            if (!type.SequenceEqual(ChunkType))
                output.Write(png, at, 12 + length);
            at += 12 + length;
            if (!written && type.SequenceEqual("IHDR"u8))
            {
                PngWriter.WriteChunk(output, "saMp", [(byte)wrap, (byte)filter]);
                written = true;
            }
        }
        output.Write(png, at, png.Length - at);
        return output.ToArray();
    }

    /// <summary>The settings a PNG carries, or null (not a PNG, no such chunk, or values this engine does not know).</summary>
    public static (WrapMode Wrap, FilterMode Filter)? Read(byte[] png)
    {
        if (!IsPng(png))
            return null;
        for (int at = 8; at + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length)
                return null;
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
                return null;
            if (type.SequenceEqual(ChunkType) && length == 2)
            {
                var wrap = (WrapMode)png[at + 8];
                var filter = (FilterMode)png[at + 9];
                return Enum.IsDefined(wrap) && Enum.IsDefined(filter) ? (wrap, filter) : null;
            }
            at += 12 + length;
        }
        return null;
    }

    private static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';
}

/// <summary>Writes RGBA pixels as PNG; deterministic for the same pixels.</summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel count does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // In PNG terms: 8 bits per channel, colour type 6 (RGBA), standard compression and
        // filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(output, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, because closing it writes the last compressed
            // data and the checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // PNG puts a filter byte before each row, and 0 means unfiltered. A picture 2
                    // wide thus gives 9 bytes per row before compression.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so it is cut to Length.
            WriteChunk(output, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    internal static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
            head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(head[4..]);
        crc.Append(data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc.GetCurrentHashAsUInt32());
        s.Write(tail);
    }
}

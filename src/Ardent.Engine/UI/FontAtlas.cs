using Ardent.Engine.Rendering;

namespace Ardent.Engine.UI;

/// <summary>
/// The glyph atlas of one runtime: glyphs are rasterised into one texture the first time a text
/// needs them, at the pixel size they are drawn at. When full, the texture doubles (glyphs keep
/// their pixel places, their texture coordinates change); at the largest size it is emptied and
/// refilled. Either way <see cref="Stamp"/> changes and texts rebuild.
/// </summary>
public sealed class FontAtlas
{
    public const int InitialSize = 512;
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly IGpuDevice _device;
    private readonly Dictionary<GlyphKey, GlyphEntry> _glyphs = new();
    private byte[] _pixels = [];
    private byte[] _scratch = new byte[64 * 64];
    private int _size;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _dirty;
    private TextureHandle _texture;

    public FontAtlas(IGpuDevice device) => _device = device;

    /// <summary>Changes whenever existing glyph placements become invalid.</summary>
    public int Stamp { get; private set; }

    public int Size => _size;

    public int GlyphCount => _glyphs.Count;

    public TextureHandle Texture
    {
        get
        {
            if (_size == 0)
                Allocate(InitialSize);
            return _texture;
        }
    }

    public readonly record struct GlyphKey(int Face, int Glyph, int PixelSize, bool Bold);

    /// <summary>A rasterised glyph: its pixel rectangle in the atlas and its box relative to the pen (y down).</summary>
    public readonly record struct GlyphEntry(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

    /// <summary>The glyph's place, rasterising it on first use. Empty glyphs (spaces) have zero size.</summary>
    public GlyphEntry Get(FontFace face, int glyph, int pixelSize, bool syntheticBold)
    {
        var key = new GlyphKey(face.Id, glyph, pixelSize, syntheticBold);
        if (_glyphs.TryGetValue(key, out var e))
            return e;
        if (_size == 0)
            Allocate(InitialSize);
        var (x0, y0, x1, y1) = face.Box(glyph, pixelSize);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            e = new GlyphEntry(0, 0, 0, 0, 0, 0);
            _glyphs[key] = e;
            return e;
        }
        // Faked bold widens the glyph by a pixel per 16 pixels of size.
        int extra = syntheticBold ? Math.Max(1, pixelSize / 16) : 0;
        int fullW = w + extra;
        if (!Reserve(fullW, h, out int px, out int py))
        {
            Grow();
            if (!Reserve(fullW, h, out px, out py))
                throw new InvalidOperationException($"A glyph of {fullW}x{h} pixels does not fit in the atlas.");
        }
        if (_scratch.Length < fullW * h)
            _scratch = new byte[Math.Max(fullW * h, _scratch.Length * 2)];
        var cov = _scratch.AsSpan(0, fullW * h);
        cov.Clear();
        face.Rasterize(glyph, pixelSize, cov, w, h, fullW);
        if (extra > 0)
            Embolden(cov, fullW, h, extra);
        for (int row = 0; row < h; row++)
        {
            int dst = ((py + row) * _size + px) * 4;
            for (int col = 0; col < fullW; col++, dst += 4)
            {
                _pixels[dst] = 255;
                _pixels[dst + 1] = 255;
                _pixels[dst + 2] = 255;
                _pixels[dst + 3] = cov[row * fullW + col];
            }
        }
        _dirty = true;
        e = new GlyphEntry(px, py, fullW, h, x0, y0);
        _glyphs[key] = e;
        return e;
    }

    private static void Embolden(Span<byte> cov, int stride, int h, int extra)
    {
        // Running maximum over the pixel and the ones to its left, right to left so it reads originals.
        for (int row = 0; row < h; row++)
        {
            var line = cov.Slice(row * stride, stride);
            for (int x = stride - 1; x >= 0; x--)
            {
                byte m = line[x];
                for (int k = 1; k <= extra && x - k >= 0; k++)
                    if (line[x - k] > m)
                        m = line[x - k];
                line[x] = m;
            }
        }
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        int pw = w + Padding * 2, ph = h + Padding * 2;
        if (_shelfX + pw > _size)
        {
            _shelfY += _shelfHeight;
            // Beside the filled quarter left by a growth, shelves start to its right.
            _shelfX = _shelfY < _freeBelow ? _freeBelow : 0;
            _shelfHeight = 0;
        }
        if (_shelfY + ph > _size || pw > _size)
        {
            x = y = 0;
            return false;
        }
        x = _shelfX + Padding;
        y = _shelfY + Padding;
        _shelfX += pw;
        _shelfHeight = Math.Max(_shelfHeight, ph);
        return true;
    }

    private void Allocate(int size)
    {
        _size = size;
        _pixels = new byte[size * size * 4];
        // The top-left pixel stays opaque white so that untextured geometry can share the atlas.
        _pixels[0] = _pixels[1] = _pixels[2] = _pixels[3] = 255;
        _shelfX = 2;
        _shelfY = 0;
        _shelfHeight = 2;
        _freeBelow = 0;
        if (_texture.Id != 0)
            _device.DestroyTexture(_texture);
        _texture = _device.CreateTexture(size, size, _pixels);
        _dirty = false;
    }

    private void Grow()
    {
        Stamp++;
        if (_size >= MaxSize)
        {
            Log.Warning("The glyph atlas is full at " + MaxSize + " pixels; it is emptied and refilled.");
            _glyphs.Clear();
            Allocate(_size);
            return;
        }
        // Double the square; existing glyphs keep their pixel places in the top-left quarter.
        var old = _pixels;
        int oldSize = _size;
        int size = oldSize * 2;
        var pixels = new byte[size * size * 4];
        for (int row = 0; row < oldSize; row++)
            Buffer.BlockCopy(old, row * oldSize * 4, pixels, row * size * 4, oldSize * 4);
        _size = size;
        _pixels = pixels;
        // Continue packing in the new right half, then below.
        _shelfY = 0;
        _shelfX = oldSize;
        _shelfHeight = 0;
        _freeBelow = oldSize;
        if (_texture.Id != 0)
            _device.DestroyTexture(_texture);
        _texture = _device.CreateTexture(size, size, _pixels);
        _dirty = false;
    }

    private int _freeBelow;

    /// <summary>Sends new glyphs to the device; called once per frame before drawing.</summary>
    public void Upload()
    {
        if (!_dirty || _size == 0)
            return;
        _device.UpdateTexture(_texture, _pixels);
        _dirty = false;
    }

    /// <summary>Texture coordinates of a glyph's rectangle (v down).</summary>
    public Rect UvOf(in GlyphEntry e)
    {
        float inv = 1f / _size;
        return new Rect(e.X * inv, e.Y * inv, e.Width * inv, e.Height * inv);
    }
}

using System.Numerics;
using Ardent.Engine.Rendering;
using StbImageSharp;

namespace Ardent.Engine.UI;

/// <summary>
/// A rectangle of a texture to draw, with a nine-slice border. <see cref="Rect"/> is in texture
/// pixels with the origin at the top left; <see cref="Border"/> is left, bottom, right, top in pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, TextureHandle texture, Rect rect, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 100)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentException("A sprite has a positive size.", nameof(rect));
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Create(string name, TextureHandle texture, Vector4 border = default) =>
        new(name, texture, new Rect(0, 0, texture.Width, texture.Height), border);

    public TextureHandle Texture { get; }

    public Rect Rect { get; }

    public Vector4 Border { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite's rectangle in texture coordinates (0..1, v down).</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}

/// <summary>Named sprites packed into one texture, so that a panel of them draws in one batch.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public TextureHandle Texture { get; private set; }

    public int SpriteCount => _sprites.Count;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>One picture to pack: RGBA pixels, rows from the top.</summary>
    public readonly record struct Entry(string Name, int Width, int Height, byte[] Rgba, Vector4 Border = default);

    /// <summary>Packs pictures into rows of one texture (with a pixel of padding) and makes a sprite of each.</summary>
    public static SpriteAtlas Pack(IGpuDevice device, string name, IReadOnlyList<Entry> entries, int maxSize = 4096)
    {
        var order = entries.Select((e, i) => (e, i)).OrderByDescending(x => x.e.Height).ToList();
        int width = 64;
        foreach (var (e, _) in order)
            width = Math.Max(width, e.Width + 2);
        width = Math.Min(maxSize, NextPow2(Math.Max(width, (int)MathF.Sqrt(entries.Sum(e => (e.Width + 2) * (e.Height + 2))))));
        var places = new (int X, int Y)[entries.Count];
        int x = 0, y = 0, row = 0;
        foreach (var (e, i) in order)
        {
            if (e.Width + 2 > width)
                throw new ArgumentException($"'{e.Name}' is wider than the atlas can be.");
            if (x + e.Width + 2 > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            places[i] = (x + 1, y + 1);
            x += e.Width + 2;
            row = Math.Max(row, e.Height + 2);
        }
        int height = NextPow2(Math.Max(1, y + row));
        if (height > maxSize)
            throw new ArgumentException("The pictures do not fit in one atlas texture.");
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Rgba.Length != e.Width * e.Height * 4)
                throw new ArgumentException($"'{e.Name}' needs width * height * 4 bytes.");
            for (int row2 = 0; row2 < e.Height; row2++)
                Buffer.BlockCopy(e.Rgba, row2 * e.Width * 4, pixels, ((places[i].Y + row2) * width + places[i].X) * 4, e.Width * 4);
        }
        var atlas = new SpriteAtlas(name) { Texture = device.CreateTexture(width, height, pixels) };
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            atlas.Add(new Sprite(e.Name, atlas.Texture, new Rect(places[i].X, places[i].Y, e.Width, e.Height), e.Border));
        }
        return atlas;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v)
            p <<= 1;
        return p;
    }
}

/// <summary>Pictures decoded for the interface.</summary>
public static class UITextures
{
    /// <summary>Decodes a PNG or JPEG into RGBA rows from the top.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] encoded)
    {
        var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        return (img.Width, img.Height, img.Data);
    }

    public static TextureHandle Load(IGpuDevice device, byte[] encoded)
    {
        var (w, h, rgba) = Decode(encoded);
        return device.CreateTexture(w, h, rgba);
    }
}

using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine;

/// <summary>A rectangle of a texture (pixels, origin at the top left) with a pivot (0..1 of the rectangle).</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, TextureAsset? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over a texture that lives on the device only (made by code, such as a packed atlas).</summary>
    public Sprite(string name, TextureHandle texture, Rect rect, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 100f)
        : this(name, (TextureAsset?)null, rect, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit > 0 ? pixelsPerUnit : 100f, border)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentException("A sprite has a positive size.", nameof(rect));
        _deviceTexture = texture;
    }

    /// <summary>A sprite covering a whole device texture.</summary>
    public static Sprite Create(string name, TextureHandle texture, Vector4 border = default) =>
        new(name, texture, new Rect(0, 0, texture.Width, texture.Height), border);

    private readonly TextureHandle? _deviceTexture;

    /// <summary>The texture to draw with: the asset's (uploaded on first use) or the device texture it was made over.</summary>
    public TextureHandle TextureHandle => Texture?.Handle ?? _deviceTexture ?? TextureHandle.White;

    public int TextureWidth => Texture?.Width ?? _deviceTexture?.Width ?? 1;

    public int TextureHeight => Texture?.Height ?? _deviceTexture?.Height ?? 1;

    public bool HasBorder => Border != Vector4.Zero;

    internal Sprite(string name, string textureName, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
        : this(name, (TextureAsset?)null, rect, pivot, pixelsPerUnit, border)
    {
        TextureName = textureName;
    }

    public override AssetKind Kind => AssetKind.Sprite;

    public TextureAsset? Texture { get; private set; }

    /// <summary>The texture's asset name as stored, for sprites loaded from content.</summary>
    public string TextureName { get; private set; } = "";

    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top insets for sliced drawing, in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>The rectangle in texture coordinates (0..1, v from the top).</summary>
    public Rect UvRect => Texture is null && _deviceTexture is null
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / TextureWidth, Rect.Y / TextureHeight, Rect.Width / TextureWidth, Rect.Height / TextureHeight);

    internal override void Link(IAssetResolver resolver, string source)
    {
        if (Texture is not null || TextureName.Length == 0)
            return;
        Texture = resolver.Resolve(TextureName) as TextureAsset
            ?? throw new ContentException($"{source}: sprite '{Name}' names texture '{TextureName}', which was not found.");
        if (Rect.X < 0 || Rect.Y < 0 || Rect.XMax > Texture.Width || Rect.YMax > Texture.Height)
            throw new ContentException($"{source}: sprite '{Name}' lies outside its texture ({Texture.Width}x{Texture.Height}).");
    }
}

/// <summary>A set of sprites cut from one texture, found by name.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly List<Sprite> _sprites;
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        _sprites = sprites.ToList();
        foreach (var s in _sprites)
            _byName.TryAdd(s.Name, s);
    }

    public override AssetKind Kind => AssetKind.SpriteAtlas;

    public IReadOnlyList<Sprite> Sprites => _sprites;

    public int Count => _sprites.Count;

    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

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
        var texture = device.CreateTexture(width, height, pixels);
        var sprites = new List<Sprite>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            sprites.Add(new Sprite(e.Name, texture, new Rect(places[i].X, places[i].Y, e.Width, e.Height), e.Border));
        }
        return new SpriteAtlas(name, sprites);
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v)
            p <<= 1;
        return p;
    }

    internal override void Link(IAssetResolver resolver, string source)
    {
        foreach (var s in _sprites)
            s.Link(resolver, source);
    }

    protected override void OnDestroyObject()
    {
        foreach (var s in _sprites)
            DestroyImmediate(s);
        base.OnDestroyObject();
    }
}

using System.Numerics;

namespace Ardent.Engine;

/// <summary>A rectangle of a texture (pixels, origin at the top left) with a pivot (0..1 of the rectangle).</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    internal Sprite(string name, string textureName, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
        : this(name, (Texture2D?)null, rect, pivot, pixelsPerUnit, border)
    {
        TextureName = textureName;
    }

    public override AssetKind Kind => AssetKind.Sprite;

    public Texture2D? Texture { get; private set; }

    /// <summary>The texture's asset name as stored, for sprites loaded from content.</summary>
    public string TextureName { get; private set; } = "";

    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top insets for sliced drawing, in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>The rectangle in texture coordinates (0..1, v from the top).</summary>
    public Rect UvRect => Texture is null
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    internal override void Link(IAssetResolver resolver, string source)
    {
        if (Texture is not null || TextureName.Length == 0)
            return;
        Texture = resolver.Resolve(TextureName) as Texture2D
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

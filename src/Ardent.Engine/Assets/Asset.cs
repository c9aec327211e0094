namespace Ardent.Engine;

/// <summary>The kinds of asset a bundle can hold; the byte value is stored in bundle tables.</summary>
public enum AssetKind : byte
{
    Text = 1,
    Texture = 2,
    Sprite = 3,
    SpriteAtlas = 4,
    MeshAsset = 5,
    MaterialAsset = 6,
    ShaderAsset = 7,
    AudioClip = 8,
    AnimationClip = 9,
    ObjectTemplate = 10,
    Scene = 11,
    BundleManifest = 12,
}

/// <summary>
/// Content loaded from a bundle, the built-in resources or made in code. Assets loaded from a
/// bundle remember it, so that unloading the bundle with its objects destroys them.
/// </summary>
public abstract class Asset : EngineObject
{
    public abstract AssetKind Kind { get; }

    /// <summary>The bundle this asset was loaded from, or null.</summary>
    public AssetBundle? Bundle { get; internal set; }

    /// <summary>The GPU-side object made from this asset (see Rendering.AssetConversion); destroyed with it.</summary>
    internal EngineObject? Converted { get; set; }

    protected override void OnDestroyObject()
    {
        var made = Converted;
        Converted = null;
        if (made is not null)
            DestroyImmediate(made);
        base.OnDestroyObject();
    }

    /// <summary>Resolves the asset names this asset refers to (for assets decoded outside a bundle).</summary>
    public void ResolveReferences(IAssetResolver resolver, string? source = null) => Link(resolver, source ?? Name);

    /// <summary>Resolves references to other assets; runs on the main thread after decoding.</summary>
    internal virtual void Link(IAssetResolver resolver, string source)
    {
    }

    /// <summary>
    /// Takes the content of <paramref name="fresh"/> (a newer build of this asset, decoded and linked)
    /// in place, so that whoever holds this object, and the GPU object made from it, sees the new
    /// content; false when this kind cannot change in place.
    /// </summary>
    internal virtual bool ReplaceFrom(Asset fresh) => false;
}

/// <summary>Finds assets named by other assets (a sprite's texture, a template's field).</summary>
public interface IAssetResolver
{
    /// <summary>The asset of that name, or null when there is none.</summary>
    Asset? Resolve(string name);
}

/// <summary>Bad content: a damaged bundle, an unknown asset or component type, a bad value.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message)
    {
    }

    public ContentException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>Raw bytes, readable as UTF-8 text (scripts, tables, configuration).</summary>
public sealed class TextAsset : Asset
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text))
    {
        _text = text;
    }

    public override AssetKind Kind => AssetKind.Text;

    /// <summary>The stored bytes; callers must not change them.</summary>
    public byte[] Bytes => _bytes;

    public string Text => _text ??= DecodeText(_bytes);

    internal override bool ReplaceFrom(Asset fresh)
    {
        if (fresh is not TextAsset t)
            return false;
        _bytes = t._bytes;
        _text = t._text;
        return true;
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}

/// <summary>ShaderAsset source text; the renderer compiles variants from it.</summary>
public sealed class ShaderAsset : Asset
{
    public ShaderAsset(string name, string source)
    {
        Name = name;
        Source = source ?? "";
        ShaderName = FindDeclaredName(Source) ?? name;
    }

    public override AssetKind Kind => AssetKind.ShaderAsset;

    public string Source { get; private set; }

    /// <summary>The name the source declares on its first statement (shader "Group/Name"), else the asset name.</summary>
    public string ShaderName { get; }

    // Shaders parsed from it outside the conversion (a game's shader cache), so that they change with it.
    private readonly List<WeakReference<Rendering.Shader>> _parsed = new();

    internal void Remember(Rendering.Shader shader)
    {
        _parsed.RemoveAll(w => !w.TryGetTarget(out var s) || s.IsDestroyed);
        _parsed.Add(new WeakReference<Rendering.Shader>(shader));
    }

    // The shaders made from it for drawing take the new passes in place; another declared name needs a restart.
    internal override bool ReplaceFrom(Asset fresh)
    {
        if (fresh is not ShaderAsset s || s.ShaderName != ShaderName)
            return false;
        TakeSource(s.Source);
        Source = s.Source;
        return true;
    }

    /// <summary>Parses the source again with the snippets of its bundle as they are now (a snippet changed).</summary>
    internal void Reparse() => TakeSource(Source);

    // Every shader is parsed before any changes: a text that does not parse leaves them all as they were.
    private void TakeSource(string source)
    {
        var made = new List<Rendering.Shader>();
        if (Converted is Rendering.Shader converted)
            made.Add(converted);
        foreach (var w in _parsed)
            if (w.TryGetTarget(out var shader) && !shader.IsDestroyed && !made.Contains(shader))
                made.Add(shader);
        var parsed = made.Select(_ => Parse(source)).ToList();
        for (int i = 0; i < made.Count; i++)
            made[i].TakeFrom(parsed[i]);
    }

    private Rendering.Shader Parse(string source)
    {
        try
        {
            return Rendering.Shader.Parse(source, Bundle is { } b ? b.BundleName + ":" + Name : Name, Bundle is { } owner ? Rendering.ShaderSources.BundleIncludes(owner) : null);
        }
        catch (Rendering.ShaderParseException ex)
        {
            throw new ContentException(ex.Message, ex);
        }
    }


    internal static string? FindDeclaredName(string source)
    {
        foreach (var raw in source.AsSpan().EnumerateLines())
        {
            var line = raw.Trim();
            if (line.IsEmpty || line.StartsWith("//") || line.StartsWith("#"))
                continue;
            if (!line.StartsWith("shader", StringComparison.OrdinalIgnoreCase))
                return null;
            int q1 = line.IndexOf('"');
            if (q1 < 0)
                return null;
            int q2 = line[(q1 + 1)..].IndexOf('"');
            return q2 < 0 ? null : line.Slice(q1 + 1, q2).ToString();
        }
        return null;
    }
}

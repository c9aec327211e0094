/*
 * Stores a material as named values grouped by type, and converts it to and from a line-based text
 * form. Textures take two steps: Parse or SetTextureName records only an asset name, and Link
 * later resolves those names into texture objects. Setters raise Version. ReplaceFrom loads
 * another material's values into this one and pushes them on to the drawing material held in
 * Converted, if there is one.
 */
using System.Numerics;
using System.Text;

namespace Ardent.Engine;

/// <summary>
/// A shader name with property values, keywords and a render queue. The rendering side maps
/// names to property ids and compiles variants; here the material is data.
/// </summary>
public sealed class MaterialAsset : Asset
{
    private readonly SortedDictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value means the property exists but has no texture, either on purpose or because Link
    /// has not run yet.
    /// </summary>
    private readonly SortedDictionary<string, TextureAsset?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Texture asset names by property, used by Link. Each key here also has an entry in _textures;
    /// a texture assigned directly has no entry here.
    /// </summary>
    private readonly SortedDictionary<string, string> _textureNames = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    public MaterialAsset(string name, string shaderName)
    {
        Name = name;
        ShaderName = shaderName ?? "";
    }

    /// <summary>A copy with the same values (textures shared).</summary>
    public MaterialAsset(MaterialAsset source) : this(source.Name, source.ShaderName)
    {
        // Values are copied entry by entry, so later edits to either material leave the other
        // alone. The copy's Version starts at 0.
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._textureNames) _textureNames[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
    }

    public override AssetKind Kind => AssetKind.MaterialAsset;

    public string ShaderName { get; set; }

    /// <summary>-1 means the shader's own queue.</summary>
    public int RenderQueue { get; set; } = -1;

    public IReadOnlyCollection<string> Keywords => _keywords;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, TextureAsset?> Textures => _textures;

    /// <summary>Increases on every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Raises Version even when the value is the same as before, as do the other value setters.
    /// </summary>
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    /// <summary>
    /// An unset name gives 0, the same as a stored 0; use HasProperty to tell them apart.
    /// </summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    /// <summary>
    /// Dropping the recorded name matters: otherwise a later Link would overwrite this texture with
    /// the one of the old name.
    /// </summary>
    public void SetTexture(string name, TextureAsset? value) { _textures[name] = value; _textureNames.Remove(name); Version++; }
    public TextureAsset? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Names the texture asset of a property, found when the material is loaded (tools writing materials).</summary>
    public void SetTextureName(string name, string textureAsset)
    {
        // Clears the current texture at once; the property reads as null until Link resolves the
        // new name.
        _textures[name] = null;
        _textureNames[name] = textureAsset;
        Version++;
    }

    // The material made from it for drawing takes the new values (its shader stays; a new shader needs a restart).
    internal override bool ReplaceFrom(Asset fresh)
    {
        // A different shader is refused before anything is changed, so a false result leaves this
        // material as it was.
        if (fresh is not MaterialAsset m || m.ShaderName != ShaderName)
            return false;
        RenderQueue = m.RenderQueue;
        // Clearing first removes properties that the fresh material no longer has, instead of
        // merging old and new.
        _floats.Clear(); foreach (var kv in m._floats) _floats[kv.Key] = kv.Value;
        _colors.Clear(); foreach (var kv in m._colors) _colors[kv.Key] = kv.Value;
        _vectors.Clear(); foreach (var kv in m._vectors) _vectors[kv.Key] = kv.Value;
        _textures.Clear(); foreach (var kv in m._textures) _textures[kv.Key] = kv.Value;
        _textureNames.Clear(); foreach (var kv in m._textureNames) _textureNames[kv.Key] = kv.Value;
        // Must be worked out before the set is cleared, and ToList forces that, since Except is
        // lazy. Going from keywords A and B to B and C leaves A here, to be disabled on the
        // drawing material below.
        var gone = _keywords.Except(m._keywords).ToList();
        _keywords.Clear(); foreach (var k in m._keywords) _keywords.Add(k);
        Version++;
        // Only when a drawing material has already been made; otherwise the data alone is updated.
        if (Converted is Rendering.Material made)
        {
            if (RenderQueue >= 0)
                made.RenderQueue = RenderQueue;
            foreach (var k in gone) made.DisableKeyword(k);
            foreach (var k in _keywords) made.EnableKeyword(k);
            foreach (var kv in _floats) made.SetFloat(kv.Key, kv.Value);
            foreach (var kv in _colors) made.SetColor(kv.Key, kv.Value);
            foreach (var kv in _vectors) made.SetVector(kv.Key, kv.Value);
            // A destroyed texture is passed on as null, the same as a missing one, so it is never
            // converted.
            foreach (var kv in _textures)
                made.SetTexture(kv.Key, kv.Value is { IsDestroyed: false } tex ? Rendering.AssetConversion.ToTexture(tex) : null);
        }
        return true;
    }

    /// <summary>
    /// True also for a texture property whose value is null, because the key counts and not the
    /// value.
    /// </summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>
    /// Version rises only when the keyword was not already on, so repeated calls cause no needless
    /// refresh.
    /// </summary>
    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Reads the text form: shader, queue, keyword, float, color, vector and texture lines.</summary>
    public static MaterialAsset Parse(string name, string text, string source)
    {
        // Stays null until the shader line is read, which lets the loop insist that this line
        // comes first. Values go straight into the collections, so a parsed material still has
        // Version 0. Textures stay unresolved until Link is called.
        MaterialAsset? m = null;
        foreach (var line in LineText.Read(text, source))
        {
            // Relies on LineText.Read returning only lines with at least one word.
            string head = line.Words[0];
            if (m is null)
            {
                if (head != "shader")
                    throw new ContentException($"{source}:{line.Number}: a material starts with 'shader \"name\"'.");
                m = new MaterialAsset(name, LineText.Word(line, 1, source));
                continue;
            }
            switch (head)
            {
                case "queue": m.RenderQueue = LineText.Int(line, 1, source); break;
                case "keyword":
                    // One line may list several keywords, and repeats collapse in the set.
                    for (int i = 1; i < line.Words.Length; i++) m._keywords.Add(line.Words[i]);
                    break;
                // A repeated name overwrites the earlier value, so the last line wins; colors and
                // vectors behave alike.
                case "float": m._floats[LineText.Word(line, 1, source)] = LineText.Float(line, 2, source); break;
                case "color": m._colors[LineText.Word(line, 1, source)] = LineText.Color(line, 2, source); break;
                case "vector": m._vectors[LineText.Word(line, 1, source)] = LineText.Vector(line, 2, source); break;
                case "texture":
                    {
                        var prop = LineText.Word(line, 1, source);
                        var tex = LineText.Word(line, 2, source);
                        m._textures[prop] = null;
                        // An empty name records the property without a texture, so Link has
                        // nothing to look up and does not fail on it.
                        if (tex.Length > 0) m._textureNames[prop] = tex;
                        break;
                    }
                default:
                    throw new ContentException($"{source}:{line.Number}: unknown material statement '{head}'.");
            }
        }
        // Reached with null only when the text held no statements at all.
        return m ?? throw new ContentException($"{source}: the material is empty; it needs at least 'shader \"name\"'.");
    }

    /// <summary>The text form; properties in name order, so the same material gives the same text.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("shader ").Append(LineText.Quote(ShaderName)).Append('\n');
        // The default of -1 is left out, and Parse arrives at the same value when the line is
        // missing.
        if (RenderQueue != -1) sb.Append("queue ").Append(RenderQueue).Append('\n');
        foreach (var k in _keywords) sb.Append("keyword ").Append(k).Append('\n');
        foreach (var kv in _floats) sb.Append("float ").Append(kv.Key).Append(' ').Append(LineText.Number(kv.Value)).Append('\n');
        foreach (var kv in _colors)
            sb.Append("color ").Append(kv.Key).Append(' ').Append(string.Join(' ', new[] { kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A }.Select(LineText.Number))).Append('\n');
        foreach (var kv in _vectors)
            sb.Append("vector ").Append(kv.Key).Append(' ').Append(string.Join(' ', new[] { kv.Value.X, kv.Value.Y, kv.Value.Z, kv.Value.W }.Select(LineText.Number))).Append('\n');
        foreach (var kv in _textures)
        {
            // Prefers the recorded name, so an unlinked material still writes its textures. A
            // texture given through SetTexture has none and is written under its own Name; with
            // neither, the text is empty, which Parse reads back as no texture.
            var texName = _textureNames.GetValueOrDefault(kv.Key) ?? kv.Value?.Name ?? "";
            sb.Append("texture ").Append(kv.Key).Append(' ').Append(LineText.Quote(texName)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Asset names of the textures this material uses.</summary>
    public IEnumerable<string> TextureNames => _textureNames.Values;

    /// <summary>
    /// Writes to _textures while looping over _textureNames, which is allowed because they are
    /// separate dictionaries. An asset that resolves to something other than a texture fails like a
    /// missing one. Properties linked before the exception keep their textures. Version is not
    /// raised.
    /// </summary>
    internal override void Link(IAssetResolver resolver, string source)
    {
        foreach (var kv in _textureNames)
            _textures[kv.Key] = resolver.Resolve(kv.Value) as TextureAsset
                ?? throw new ContentException($"{source}: material '{Name}' names texture '{kv.Value}' for {kv.Key}, which was not found.");
    }
}

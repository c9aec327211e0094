/*
 * Holds the state a draw takes from its shader: values in a PropertyStore keyed by integer id, a
 * keyword set and a queue number, either per material or globally. String overloads turn the name
 * into an id through ShaderPropertyIds or ShaderKeywordIds and then take the id path, so both
 * forms reach the same slot. Reads on a material try its own value first, then the default its
 * shader declares, then a fixed fallback. Edits are not pushed anywhere; they move version
 * counters, which a reader can compare with the last number it saw.
 */
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// A shader with values: properties by id (floats, vectors, colours, matrices, textures with
/// scale and offset), keywords and a render queue. Copies are independent.
/// </summary>
public sealed class Material : EngineObject
{
    private Shader _shader;
    /// <summary>
    /// Add and Remove change this field in place, so it must not become readonly, or they would
    /// work on a temporary copy.
    /// </summary>
    private KeywordSet _keywords;
    /// <summary>
    /// Negative means no override, so RenderQueue follows the shader, even after the shader is
    /// swapped.
    /// </summary>
    private int _queue = -1;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of another material: shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        // Copies into the store this instance created for itself, so later edits to either
        // material leave the other's store alone. KeywordVersion is not copied, so version numbers
        // of two materials can't be compared.
        Properties.CopyFrom(source.Properties);
        _keywords = source._keywords;
        _queue = source._queue;
        Name = source.Name;
    }

    internal PropertyStore Properties { get; } = new();

    /// <summary>Changes with every value or keyword change.</summary>
    public int Version => Properties.Version + KeywordVersion;

    /// <summary>
    /// Also raised when the shader is swapped, because Version has no other term that would show
    /// it. It only ever increases; if it could drop, a rise in Properties.Version might cancel it
    /// out and hide a change.
    /// </summary>
    private int KeywordVersion { get; set; }

    public Shader Shader
    {
        get => _shader;
        set { _shader = value ?? throw new ArgumentNullException(nameof(value)); KeywordVersion++; }
    }

    /// <summary>The queue: the shader's unless set (-1 restores the shader's).</summary>
    public int RenderQueue
    {
        get => _queue >= 0 ? _queue : _shader.RenderQueue;
        // Does not move Version, so code that caches the queue has to read it again rather than
        // rely on the version. Any negative value hands control back to the shader.
        set => _queue = value;
    }

    public int PassCount => _shader.PassCount;

    public KeywordSet Keywords => _keywords;

    public string[] ShaderKeywords
    {
        get => _keywords.Names().ToArray();
        // Replaces the whole set instead of adding to it, and raises the version even if the new
        // names equal the old ones.
        set
        {
            _keywords = default;
            foreach (var k in value)
                _keywords.Add(ShaderKeywordIds.IdOf(k));
            KeywordVersion++;
        }
    }

    public void EnableKeyword(string keyword)
    {
        int id = ShaderKeywordIds.IdOf(keyword);
        // Leaving early keeps Version still when nothing changes, so repeating the call each frame
        // does not look like an edit.
        if (_keywords.Contains(id)) return;
        _keywords.Add(id);
        KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        int id = ShaderKeywordIds.IdOf(keyword);
        if (!_keywords.Contains(id)) return;
        _keywords.Remove(id);
        KeywordVersion++;
    }

    public void SetKeyword(string keyword, bool on)
    {
        if (on) EnableKeyword(keyword); else DisableKeyword(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(ShaderKeywordIds.IdOf(keyword));

    /// <summary>
    /// True for a property the shader declares, even if unset here, and for a value set here that
    /// the shader does not declare.
    /// </summary>
    public bool HasProperty(int id) => _shader.HasProperty(id) || Properties.Has(id);
    public bool HasProperty(string name) => HasProperty(ShaderPropertyIds.IdOf(name));

    public int FindPass(string name) => _shader.FindPass(name);

    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);
    public void SetFloat(string name, float v) => SetFloat(ShaderPropertyIds.IdOf(name), v);
    /// <summary>
    /// Ints go into the float slot, so GetFloat is the way to read them back. A float holds whole
    /// numbers exactly only up to 16,777,216.
    /// </summary>
    public void SetInt(int id, int v) => Properties.SetFloat(id, v);
    public void SetInt(string name, int v) => SetFloat(ShaderPropertyIds.IdOf(name), v);
    public void SetVector(int id, Vector4 v) => Properties.SetVector(id, v);
    public void SetVector(string name, Vector4 v) => SetVector(ShaderPropertyIds.IdOf(name), v);
    public void SetColor(int id, Color c) => Properties.SetVector(id, c.ToVector4());
    public void SetColor(string name, Color c) => SetColor(ShaderPropertyIds.IdOf(name), c);
    public void SetMatrix(int id, Matrix4x4 m) => Properties.SetMatrix(id, m);
    public void SetMatrix(string name, Matrix4x4 m) => SetMatrix(ShaderPropertyIds.IdOf(name), m);
    public void SetTexture(int id, Texture? t) => Properties.SetTexture(id, t);
    public void SetTexture(string name, Texture? t) => SetTexture(ShaderPropertyIds.IdOf(name), t);

    /// <summary>
    /// Scale and offset share one vector under a companion id: scale in X and Y, offset in Z and W.
    /// Each setter reads the vector first and writes back the other half unchanged. With offset
    /// (0.5, 0) already set, a scale of (2, 2) stores (2, 2, 0.5, 0).
    /// </summary>
    public void SetTextureScale(int id, Vector2 scale)
    {
        int st = ShaderPropertyIds.ScaleOffsetIdOf(id);
        var v = GetVector(st, new Vector4(1, 1, 0, 0));
        Properties.SetVector(st, new Vector4(scale.X, scale.Y, v.Z, v.W));
    }

    public void SetTextureOffset(int id, Vector2 offset)
    {
        int st = ShaderPropertyIds.ScaleOffsetIdOf(id);
        // The fallback is scale 1 and offset 0, so setting only an offset does not collapse the
        // scale to zero.
        var v = GetVector(st, new Vector4(1, 1, 0, 0));
        Properties.SetVector(st, new Vector4(v.X, v.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string name, Vector2 s) => SetTextureScale(ShaderPropertyIds.IdOf(name), s);
    public void SetTextureOffset(string name, Vector2 o) => SetTextureOffset(ShaderPropertyIds.IdOf(name), o);

    public Vector2 GetTextureScale(int id) { var v = GetVector(ShaderPropertyIds.ScaleOffsetIdOf(id), new Vector4(1, 1, 0, 0)); return new Vector2(v.X, v.Y); }
    public Vector2 GetTextureOffset(int id) { var v = GetVector(ShaderPropertyIds.ScaleOffsetIdOf(id), new Vector4(1, 1, 0, 0)); return new Vector2(v.Z, v.W); }

    private Vector4 GetVector(int id, Vector4 fallback)
    {
        // A value set on the material wins, even if it is zero; the shader's default counts only
        // while nothing is stored.
        if (Properties.TryGetVector(id, out var v))
            return v;
        var decl = _shader.FindProperty(id);
        // Only float and vector declarations supply a default here; an undeclared id or another
        // kind, such as a texture, gives the caller's fallback.
        return decl is not null && decl.Kind is PropertyKind.Float or PropertyKind.Vector ? decl.DefaultVector : fallback;
    }

    /// <summary>
    /// A float is read as the X component of a vector, and is 0 when neither the material nor the
    /// shader has a value.
    /// </summary>
    public float GetFloat(int id) => GetVector(id, default).X;
    public float GetFloat(string name) => GetFloat(ShaderPropertyIds.IdOf(name));
    public Vector4 GetVector(int id) => GetVector(id, default);
    public Vector4 GetVector(string name) => GetVector(ShaderPropertyIds.IdOf(name));
    public Color GetColor(int id) { var v = GetVector(id, default); return new Color(v.X, v.Y, v.Z, v.W); }
    public Color GetColor(string name) => GetColor(ShaderPropertyIds.IdOf(name));
    /// <summary>
    /// Unlike GetVector, this does not ask the shader for a default: an unset matrix is the
    /// identity, and an unset texture is null.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => Properties.TryGetMatrix(id, out var m) ? m : Matrix4x4.Identity;
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t : null;
    public Texture? GetTexture(string name) => GetTexture(ShaderPropertyIds.IdOf(name));

    /// <summary>Copies values and keywords of another material (shaders may differ).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        // The shader and the queue override stay as they are; the copy constructor is the way to
        // take those over too.
        Properties.CopyFrom(other.Properties);
        _keywords = other._keywords;
        KeywordVersion++;
    }

    /// <summary>Makes pass <paramref name="pass"/> current for <see cref="Graphics.DrawMeshNow(Mesh, Matrix4x4, int)"/>; false if it cannot draw.</summary>
    public bool SetPass(int pass) => RenderingService.Current.SetPass(this, pass);

    public override string ToString() => Name;
}

/// <summary>Global shader values and keywords: every draw sees them under its material's own.</summary>
public sealed class ShaderGlobals
{
    private KeywordSet _keywords;

    public PropertyStore Properties { get; } = new();

    public KeywordSet Keywords => _keywords;

    /// <summary>
    /// Counts keyword changes only. Value changes show in Properties.Version, so a cache that
    /// depends on both must check both, whereas Material.Version adds them up.
    /// </summary>
    public int KeywordVersion { get; private set; }

    public void EnableKeyword(string keyword)
    {
        int id = ShaderKeywordIds.IdOf(keyword);
        // Only a real change raises the version, so switching on a global keyword that is already
        // on costs readers nothing.
        if (_keywords.Contains(id)) return;
        _keywords.Add(id);
        KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        int id = ShaderKeywordIds.IdOf(keyword);
        if (!_keywords.Contains(id)) return;
        _keywords.Remove(id);
        KeywordVersion++;
    }

    public void SetKeyword(string keyword, bool on)
    {
        if (on) EnableKeyword(keyword); else DisableKeyword(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(ShaderKeywordIds.IdOf(keyword));
}

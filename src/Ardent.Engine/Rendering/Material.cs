/*
 * Holds the values, keywords and queue that a shader is drawn with, for a single material and for
 * the scene-wide globals. Setters by name turn the name into an id and call a setter by id, which
 * writes into a PropertyStore; getters look there first and then, for floats and vectors, at the
 * default the shader declares. Keywords of both classes go through KeywordSwitches, which counts
 * its changes. A material adds that count to those of its values and its shader, so comparing one
 * number, Version, tells whether values, keywords or shader have changed.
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
    private readonly KeywordSwitches _keywords = new();
    /// <summary>
    /// Negative means "use the shader's queue"; a set value of 0 or more wins over it.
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
        // The check comes first so that a null source fails with its parameter's name, before any
        // field of it is read.
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Properties.CopyFrom(source.Properties);
        _keywords.Replace(source._keywords.Current);
        _queue = source._queue;
        Name = source.Name;
    }

    internal PropertyStore Properties { get; } = new();

    /// <summary>Changes with every value or keyword change.</summary>
    public int Version => Properties.Version + _keywords.Version + _shaderVersion;

    /// <summary>
    /// Counts assignments of Shader, since neither the store nor the keywords notice one. Assigning
    /// the same shader again counts too.
    /// </summary>
    private int _shaderVersion;

    public Shader Shader
    {
        get => _shader;
        set { _shader = value ?? throw new ArgumentNullException(nameof(value)); _shaderVersion++; }
    }

    /// <summary>The queue: the shader's unless set (-1 restores the shader's).</summary>
    public int RenderQueue
    {
        get => _queue >= 0 ? _queue : _shader.RenderQueue;
        // Stored as given: any negative value, not just -1, reads back as the shader's queue.
        // Setting it leaves Version as it was.
        set => _queue = value;
    }

    public int PassCount => _shader.PassCount;

    public KeywordSet Keywords => _keywords.Current;

    public string[] ShaderKeywords
    {
        get => _keywords.Current.Names().ToArray();
        // Builds the full set first and swaps it in once, so the new names replace the old ones
        // rather than adding to them, and Version rises by one however many names there are. It
        // rises even when the set is the same as before.
        set
        {
            var set = default(KeywordSet);
            foreach (var k in value)
                set.Add(ShaderKeywordIds.IdOf(k));
            _keywords.Replace(set);
        }
    }

    public void EnableKeyword(string keyword) => _keywords.Enable(keyword);

    public void DisableKeyword(string keyword) => _keywords.Disable(keyword);

    public void SetKeyword(string keyword, bool on) => _keywords.Set(keyword, on);

    public bool IsKeywordEnabled(string keyword) => _keywords.IsEnabled(keyword);

    /// <summary>
    /// True for a property the shader declares, even if this material has no value for it, and for
    /// a value set here that the shader doesn't declare.
    /// </summary>
    public bool HasProperty(int id) => _shader.HasProperty(id) || Properties.Has(id);
    public bool HasProperty(string name) => HasProperty(ShaderPropertyIds.IdOf(name));

    public int FindPass(string name) => _shader.FindPass(name);

    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);
    public void SetFloat(string name, float v) => SetFloat(ShaderPropertyIds.IdOf(name), v);
    /// <summary>
    /// Integers are kept as floats, which are exact up to 16777216; 16777217 would be stored as
    /// 16777216.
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
    /// Scale and offset share one vector under an id derived from the texture's: x and y are the
    /// scale, z and w the offset. The other half is read first and written back, so with offset
    /// (0.5, 0) a scale of (2, 3) stores (2, 3, 0.5, 0). Without a stored or declared value it
    /// starts from scale 1, offset 0.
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
        var v = GetVector(st, new Vector4(1, 1, 0, 0));
        Properties.SetVector(st, new Vector4(v.X, v.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string name, Vector2 s) => SetTextureScale(ShaderPropertyIds.IdOf(name), s);
    public void SetTextureOffset(string name, Vector2 o) => SetTextureOffset(ShaderPropertyIds.IdOf(name), o);

    public Vector2 GetTextureScale(int id) { var v = GetVector(ShaderPropertyIds.ScaleOffsetIdOf(id), new Vector4(1, 1, 0, 0)); return new Vector2(v.X, v.Y); }
    public Vector2 GetTextureOffset(int id) { var v = GetVector(ShaderPropertyIds.ScaleOffsetIdOf(id), new Vector4(1, 1, 0, 0)); return new Vector2(v.Z, v.W); }

    /// <summary>
    /// Looks up in order: the material's own value, the default of a Float or Vector property the
    /// shader declares, then the fallback. A declared property of another kind, such as a texture,
    /// also ends at the fallback.
    /// </summary>
    private Vector4 GetVector(int id, Vector4 fallback)
    {
        if (Properties.TryGetVector(id, out var v))
            return v;
        var decl = _shader.FindProperty(id);
        return decl is not null && decl.Kind is PropertyKind.Float or PropertyKind.Vector ? decl.DefaultVector : fallback;
    }

    /// <summary>
    /// A float is the X of its vector, so it follows the same lookup and ends at 0 when nothing is
    /// set or declared.
    /// </summary>
    public float GetFloat(int id) => GetVector(id, default).X;
    public float GetFloat(string name) => GetFloat(ShaderPropertyIds.IdOf(name));
    public Vector4 GetVector(int id) => GetVector(id, default);
    public Vector4 GetVector(string name) => GetVector(ShaderPropertyIds.IdOf(name));
    public Color GetColor(int id) { var v = GetVector(id, default); return new Color(v.X, v.Y, v.Z, v.W); }
    public Color GetColor(string name) => GetColor(ShaderPropertyIds.IdOf(name));
    /// <summary>
    /// Unlike floats and vectors, matrices and textures don't consult the shader's declaration: an
    /// unset matrix is the identity, an unset texture null.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => Properties.TryGetMatrix(id, out var m) ? m : Matrix4x4.Identity;
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t : null;
    public Texture? GetTexture(string name) => GetTexture(ShaderPropertyIds.IdOf(name));

    /// <summary>Copies values and keywords of another material (shaders may differ).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        Properties.CopyFrom(other.Properties);
        _keywords.Replace(other._keywords.Current);
    }

    /// <summary>Makes pass <paramref name="pass"/> current for <see cref="Graphics.DrawMeshNow(Mesh, Matrix4x4, int)"/>; false if it cannot draw.</summary>
    public bool SetPass(int pass) => RenderingService.Current.SetPass(this, pass);

    public override string ToString() => Name;
}

/// <summary>Global shader values and keywords: every draw sees them under its material's own.</summary>
public sealed class ShaderGlobals
{
    private readonly KeywordSwitches _keywords = new();

    public PropertyStore Properties { get; } = new();

    public KeywordSet Keywords => _keywords.Current;

    public int KeywordVersion => _keywords.Version;

    public void EnableKeyword(string keyword) => _keywords.Enable(keyword);

    public void DisableKeyword(string keyword) => _keywords.Disable(keyword);

    public void SetKeyword(string keyword, bool on) => _keywords.Set(keyword, on);

    public bool IsKeywordEnabled(string keyword) => _keywords.IsEnabled(keyword);
}

/// <summary>Keywords switched on by name, with a version that changes only when the set does (materials and the globals).</summary>
internal sealed class KeywordSwitches
{
    /// <summary>
    /// Must not be readonly: KeywordSet is a struct that Add and Remove change in place, and on a
    /// readonly field they would work on a temporary copy.
    /// </summary>
    private KeywordSet _set;

    public KeywordSet Current => _set;

    public int Version { get; private set; }

    public void Enable(string keyword) => Set(keyword, true);

    public void Disable(string keyword) => Set(keyword, false);

    public void Set(string keyword, bool on)
    {
        int id = ShaderKeywordIds.IdOf(keyword);
        // Nothing to do when the keyword is already in the wanted state. Enabling the same keyword
        // twice raises Version once, so holders of the old number don't redo work.
        if (_set.Contains(id) == on)
            return;
        if (on)
            _set.Add(id);
        else
            _set.Remove(id);
        Version++;
    }

    public bool IsEnabled(string keyword) => _set.Contains(ShaderKeywordIds.IdOf(keyword));

    /// <summary>Puts a whole set in place (a copy's, or a list of names); counts as a change.</summary>
    public void Replace(KeywordSet set)
    {
        _set = set;
        Version++;
    }
}

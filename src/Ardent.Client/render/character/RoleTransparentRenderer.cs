/*
 * Changes shaders in place on the materials of the renderer that shares its scene object.
 * OnCreated records each material's shader and colour, OnEnabled swaps shaders by name through a
 * map shared per runtime, and OnDisabled writes the recorded values back. RoleVision adds this
 * component, toggles Enabled to switch the effect, and passes colour and alpha in between. Without
 * a renderer the material list stays empty and every step does nothing.
 */
using Ardent.Client.Common;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>
/// Shows one renderer of a character see-through while enabled: its role materials use the
/// transparent variants of their shaders and take a colour and alpha; disabling brings the
/// shaders and colours from before back.
/// </summary>
public sealed class RoleTransparentRenderer : Behaviour
{
    public readonly struct MaterialParam
    {
        public readonly Shader _shader;
        public readonly Color _color;

        public MaterialParam(Shader shader, Color color) => (_shader, _color) = (shader, color);
    }

    public static readonly (string Role, string Transparent)[] ReplacementTable =
    [
        ("Kilnworks/Role/Opaque", "Hidden/Kilnworks/Role/Transparent Opaque"),
        ("Kilnworks/Role/Transparent Cutout", "Kilnworks/Role/Transparent Transparent Cutout"),
        ("Kilnworks/Role/Skin", "Hidden/Kilnworks/Role/Transparent Skin"),
    ];

    // The table is resolved once per runtime: shaders belong to a runtime.
    internal sealed class Replacements
    {
        public readonly Dictionary<string, Shader?> Map = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Filled once in OnCreated, so disabling restores the values of that moment, not those of the
    /// latest enabling.
    /// </summary>
    private readonly Dictionary<Material, MaterialParam> _oldShaders = new();
    private Material?[] _materials = [];

    public IReadOnlyList<Material?> Materials => _materials;

    private static Dictionary<string, Shader?> ReplacementShaders =>
        ClientServices.GetOrAdd(static () =>
        {
            var made = new Replacements();
            foreach (var (role, transparent) in ReplacementTable)
            {
                var s = ShaderCache.Find(transparent);
                if (s is null)
                    Log.Error("[RoleTransparentRenderer] can not find replacement shader: " + transparent);
                // A missing shader is stored as null: the error is logged once per runtime, and
                // OnEnabled leaves such materials on their own shader.
                made.Map[role] = s;
            }
            return made;
        }).Map;

    protected override void OnCreated()
    {
        // Builds the map now, so missing shaders are reported at creation and not at the first
        // enabling.
        _ = ReplacementShaders;
        if (SceneObject.GetComponent<Renderer>() is not { } renderer)
            return;
        _materials = renderer.Materials;
        foreach (var m in _materials)
            if (m is not null)
                _oldShaders[m] = new MaterialParam(m.Shader, m.GetColor(ShaderID.Color));
    }

    protected override void OnEnabled()
    {
        // The names of the transparent variants are not keys of the map, so a material already
        // swapped is left as it is.
        var map = ReplacementShaders;
        foreach (var m in _materials)
            if (m is not null && map.TryGetValue(m.Shader.Name, out var transparent) && transparent is not null)
                m.Shader = transparent;
    }

    protected override void OnDisabled()
    {
        foreach (var m in _materials)
        {
            if (m is null || !_oldShaders.TryGetValue(m, out var p))
                continue;
            m.Shader = p._shader;
            m.SetColor(ShaderID.Color, p._color);
        }
    }

    public void SetColor(Color color)
    {
        foreach (var m in _materials)
            m?.SetColor(ShaderID.Color, color);
    }

    public void SetAlpha(float alpha)
    {
        foreach (var m in _materials)
        {
            if (m is null)
                continue;
            // Reads each material's own colour back, so materials with different colours keep them
            // and only alpha changes.
            var c = m.GetColor(ShaderID.Color);
            m.SetColor(ShaderID.Color, new Color(c.R, c.G, c.B, alpha));
        }
    }
}

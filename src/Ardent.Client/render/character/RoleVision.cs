/*
 * Drives a character's effects by scanning the renderers below its scene object and keeping what
 * it found in lists until the effect ends. Transparency is delegated to a RoleTransparentRenderer
 * per role renderer, and replacement to a RoleMaterialReplacement; highlight and tint write to the
 * materials directly. OnUpdate advances the highlight timer and the alpha fade, the latter through
 * SetTransparentAlpha, which also switches transparency on and off. After mesh parts change,
 * OnUpdateMeshParts has to run so that the lists match the renderers again.
 */
using Ardent.Client.Common;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Character;

/// <summary>
/// The visual states of a character the scripts switch: a hit highlight that fades out,
/// see-through transparency with a colour and a fading alpha, all role materials replaced by one
/// effect material, and a three-colour body tint. Renderer scans run only when a state switches.
/// </summary>
public sealed class RoleVision : Behaviour
{
    /// <summary>
    /// Combinable bits for the two effects that work through helper components; highlight and tint
    /// have no bit here.
    /// </summary>
    [Flags]
    public enum EffectFlags
    {
        None = 0,
        Transparent = 2,
        MaterialChanged = 4,
    }

    private const string RoleShaderPart = "Kilnworks/Role/";
    private const string HighlightKeyword = "USE_HIGHLIGHT";
    private const string TintKeyword = "USE_TINTCOLOR";
    private static readonly int TintColor0 = ShaderPropertyIds.IdOf("_TintColor0");
    private static readonly int TintColor1 = ShaderPropertyIds.IdOf("_TintColor1");
    private static readonly int TintColor2 = ShaderPropertyIds.IdOf("_TintColor2");

    private EffectFlags _effectFlags;
    private List<RoleTransparentRenderer>? _transparentRenderers;
    /// <summary>
    /// Last requested colour, kept even while transparency is off or blocked; a fade without a
    /// start value begins from its alpha.
    /// </summary>
    private Color _transparentColor = Color.White;
    /// <summary>
    /// Alpha change per second, negative when fading out: from 1 to 0.25 in 0.5 seconds gives -1.5.
    /// </summary>
    private float _alphaFadeSpeed;
    /// <summary>
    /// Game time at which the fade ends; 0 means no fade is running.
    /// </summary>
    private float _endFadedAlphaTime;
    private List<RoleMaterialReplacement>? _materialHolders;
    public float currentHighLightTime;
    public float highLightTime = 0.2f;
    /// <summary>Strength of the hit highlight, for this runtime.</summary>
    public static float highLightStrength
    {
        get => Shared.HighLightStrength;
        set => Shared.HighLightStrength = value;
    }

    internal sealed class SharedValues
    {
        public float HighLightStrength = 2f;
    }

    /// <summary>
    /// Relies on CharacterServices.Install having run for this runtime.
    /// </summary>
    private static SharedValues Shared => ClientServices.Get<SharedValues>();
    public readonly List<Material> highLightMaterials = new();
    private readonly List<Renderer> _scan = new();

    public EffectFlags Flags => _effectFlags;

    public Color TransparentColor => _transparentColor;

    public IReadOnlyList<RoleTransparentRenderer> TransparentRenderers => (IReadOnlyList<RoleTransparentRenderer>?)_transparentRenderers ?? [];

    /// <summary>
    /// Matches anywhere in the shader name, so "Hidden/Kilnworks/Role/Transparent Skin" counts too
    /// and a part that is already see-through is still found by a rescan.
    /// </summary>
    public static bool IsRoleMaterial(Material? material) =>
        material is not null && material.Shader.Name.Contains(RoleShaderPart, StringComparison.Ordinal);

    // ---- highlight ----

    public void ApplyHighLight(float time)
    {
        currentHighLightTime = time;
        highLightTime = time;
        // A hit during a running highlight only restarts the timer; the materials collected before
        // are reused without a scan.
        if (highLightMaterials.Count > 0)
            return;
        foreach (var r in RenderersBelow())
        {
            foreach (var m in r.Materials)
            {
                if (!IsRoleMaterial(m))
                    continue;
                m!.EnableKeyword(HighlightKeyword);
                m.SetFloat(ShaderID.HightLightStrength, 0);
                highLightMaterials.Add(m);
            }
        }
    }

    private void HighLightOff()
    {
        currentHighLightTime = 0;
        foreach (var m in highLightMaterials)
            if (EngineObject.IsAlive(m))
                m.DisableKeyword(HighlightKeyword);
        // The empty list is what makes the next ApplyHighLight scan again.
        highLightMaterials.Clear();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_endFadedAlphaTime > 0)
        {
            // The frame in which the end passes still takes its step.
            if (Time.GameTime > _endFadedAlphaTime)
                _endFadedAlphaTime = 0;
            // The clamp turns an overshoot past opaque into exactly 1, the value
            // SwitchTransparency needs to switch the effect off.
            SetTransparentAlpha(Math.Clamp(_transparentColor.A + _alphaFadeSpeed * dt, 0f, 1f));
        }
        if (currentHighLightTime > 0)
        {
            currentHighLightTime -= dt;
            if (currentHighLightTime <= 0)
                HighLightOff();
            else
            {
                // The cap holds the highlight flat before it fades. With a time of 0.2 and a
                // strength of 2, 0.15 seconds left gives 1.5, cut to 1.2, and 0.05 seconds left
                // gives 0.5.
                float strength = MathF.Min(currentHighLightTime / highLightTime * highLightStrength, 1.2f);
                foreach (var m in highLightMaterials)
                    m.SetFloat(ShaderID.HightLightStrength, strength);
            }
        }
    }

    protected override void OnDisabled() => HighLightOff();

    // ---- transparency ----

    public void SetTransparentColor(Color c)
    {
        // Switching comes first because it fills or empties the renderer list and sets the flag
        // tested below; at alpha 1 the loop is therefore skipped.
        SwitchTransparency(c.A);
        _transparentColor = c;
        if ((_effectFlags & EffectFlags.Transparent) != 0)
            foreach (var t in _transparentRenderers!)
                t.SetColor(c);
    }

    public void SetTransparentAlpha(float alpha)
    {
        SwitchTransparency(alpha);
        _transparentColor.A = alpha;
        if ((_effectFlags & EffectFlags.Transparent) != 0)
            foreach (var t in _transparentRenderers!)
                t.SetAlpha(alpha);
    }

    /// <summary>
    /// A negative startAlpha means "continue from the current alpha"; otherwise startAlpha is
    /// applied at once, before the first update step.
    /// </summary>
    public void StartTransparentFade(float startAlpha, float endAlpha, float time)
    {
        _endFadedAlphaTime = (float)Time.GameTime + time;
        if (startAlpha >= 0)
        {
            _alphaFadeSpeed = (endAlpha - startAlpha) / time;
            SetTransparentAlpha(startAlpha);
        }
        else
            _alphaFadeSpeed = (endAlpha - _transparentColor.A) / time;
    }

    /// <summary>
    /// Acts only when the state has to change, so a fade can call it every frame without a new
    /// scan. Going from 0.5 to 0.4 does nothing, and going from 0.4 to 1 switches off.
    /// </summary>
    private void SwitchTransparency(float alpha)
    {
        bool on = (_effectFlags & EffectFlags.Transparent) != 0;
        if (alpha < 1 && !on)
            TransparencyOn();
        else if (alpha == 1 && on)
            TransparencyOff();
    }

    private void TransparencyOn()
    {
        // Both effects work on the materials of the same renderers, so a replacement blocks
        // transparency. The flag stays clear, and a later call with alpha below 1 tries again.
        if ((_effectFlags & EffectFlags.MaterialChanged) != 0)
        {
            Log.Warning("[RoleVision.EnableBlocked] can not enable transparent, flag: " + _effectFlags);
            return;
        }
        _transparentRenderers ??= new List<RoleTransparentRenderer>();
        RebuildTransparent();
        _effectFlags |= EffectFlags.Transparent;
    }

    private void RebuildTransparent()
    {
        _transparentRenderers!.Clear();
        foreach (var r in RoleRenderersBelow())
        {
            // Components from an earlier use are still attached but disabled; enabling one swaps
            // its shaders again, which avoids adding a second one.
            var t = r.SceneObject.GetComponent<RoleTransparentRenderer>();
            if (t is null)
                t = r.SceneObject.AddComponent<RoleTransparentRenderer>();
            else if (!t.Enabled)
                t.Enabled = true;
            _transparentRenderers.Add(t);
        }
    }

    private void TransparencyOff()
    {
        if ((_effectFlags & EffectFlags.Transparent) == 0)
            return;
        // Disabling makes each component restore its shaders and colours. Parts may have been
        // destroyed since the scan, hence the alive check.
        foreach (var t in _transparentRenderers!)
            if (EngineObject.IsAlive(t))
                t.Enabled = false;
        _transparentRenderers.Clear();
        _effectFlags &= ~EffectFlags.Transparent;
    }

    /// <summary>
    /// Rescans so that new parts become see-through with the current alpha. The highlight is
    /// dropped, since its list may hold materials of removed parts; the next hit collects them
    /// anew.
    /// </summary>
    public void OnUpdateMeshParts()
    {
        if ((_effectFlags & EffectFlags.Transparent) != 0)
        {
            RebuildTransparent();
            foreach (var t in _transparentRenderers!)
                t.SetAlpha(_transparentColor.A);
        }
        HighLightOff();
    }

    // ---- material replacement ----

    public void SetMaterial(Material? material)
    {
        if (material is null)
        {
            Log.Warning("[RoleVision.SetMaterial] material is null! no any effect!");
            return;
        }
        _materialHolders ??= new List<RoleMaterialReplacement>();
        _materialHolders.Clear();
        foreach (var r in RoleRenderersBelow())
        {
            // The holder captures the renderer's materials when it is created, so it must exist
            // before the replacement is set.
            var holder = r.SceneObject.GetComponent<RoleMaterialReplacement>() ?? r.SceneObject.AddComponent<RoleMaterialReplacement>();
            _materialHolders.Add(holder);
            holder.SetReplacementMaterial(material);
        }
        // Set even if no renderer matched; transparency stays blocked until RevertMaterial or
        // DisableAllEffects clears it.
        _effectFlags |= EffectFlags.MaterialChanged;
    }

    public void RevertMaterial()
    {
        if (_materialHolders is not null)
        {
            foreach (var h in _materialHolders)
                if (EngineObject.IsAlive(h))
                    h.RevertMaterials();
            _materialHolders.Clear();
        }
        _effectFlags &= ~EffectFlags.MaterialChanged;
    }

    // ---- tint ----

    public void SetTintColor(Color col0, Color col1, Color col2)
    {
        // Three whites mean "no tint" and turn the keyword off; if one colour differs, all three
        // are written.
        bool on = !(col0 == Color.White && col1 == Color.White && col2 == Color.White);
        // Starts at the parent, so body meshes that are siblings of this object are reached as
        // well.
        var root = Transform.Parent?.SceneObject ?? SceneObject;
        foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var name = r.SceneObject.Name;
            if (!name.StartsWith("M-Body", StringComparison.Ordinal) && !name.StartsWith("F-Body", StringComparison.Ordinal))
                continue;
            foreach (var m in r.Materials)
            {
                if (m is null || !m.HasProperty(TintColor0))
                    continue;
                if (!on)
                {
                    m.DisableKeyword(TintKeyword);
                    continue;
                }
                m.EnableKeyword(TintKeyword);
                m.SetColor(TintColor0, col0);
                m.SetColor(TintColor1, col1);
                m.SetColor(TintColor2, col2);
            }
        }
    }

    public void DisableAllEffects()
    {
        TransparencyOff();
        HighLightOff();
        RevertMaterial();
        _effectFlags = EffectFlags.None;
    }

    // ---- scans ----

    private List<Renderer> RenderersBelow()
    {
        // Fills one list shared by all scans; use the result before the next scan.
        SceneObject.GetComponentsInChildren(_scan);
        return _scan;
    }

    private IEnumerable<Renderer> RoleRenderersBelow()
    {
        // The copy keeps this lazy enumeration independent of the shared list while callers add
        // components between steps.
        foreach (var r in RenderersBelow().ToArray())
            if (IsRoleRenderer(r))
                yield return r;
    }

    private static bool IsRoleRenderer(Renderer r)
    {
        var shared = r.SharedMaterials;
        bool role = false;
        for (int i = 0; i < shared.Length; i++)
        {
            if (shared[i] is null)
            {
                Log.Error(r.SceneObject.Name + ": material is null! (index:" + i + ")");
                // One empty slot rejects the whole renderer, even after a role material was found:
                // a role material followed by null gives false.
                return false;
            }
            role |= IsRoleMaterial(shared[i]);
        }
        return role;
    }
}

/*
 * Keeps a post effect within what the quality tier permits. Two sets of flags decide: the raw
 * ones, recorded once from the effect at creation, and the options, rewritten from a table when
 * the tier changes. A new option goes through SetOption, which restores an effect only if it was
 * on originally, while the plain switches go through Gate, which asks only the option. Both also
 * turn the post effect itself on when they turn an effect on, and Gate turns it off when too
 * little is left.
 */
using Ardent.Client.Render.Quality;
using Ardent.Engine;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// The quality gate beside <see cref="ZrPostEffect"/>: remembers which effects were on when the
/// camera was set up, lets an effect on only where the post-effect tier allows it, and disables the
/// whole post effect when no effect is left on.
/// </summary>
public sealed class ZrPostEffectProxy : Behaviour, IPostEffectsQualityFollower
{
    private ZrPostEffect? _postEffect;
    /// <summary>
    /// What the camera was set up with. Written only in OnCreated, so lowering the tier and raising
    /// it again can bring back the original choice.
    /// </summary>
    private bool _rawEnabled, _rawSunShaftsEnabled, _rawBloomEnabled, _rawRadialBlurEnabled, _rawLutEnabled, _rawVignettingEnabled, _rawSaturationEnable;
    /// <summary>
    /// What may be on. An option grants permission and does not say that the effect is running.
    /// </summary>
    private bool _optnSunShaftsEnabled, _optnBloomEnabled, _optnRadialBlurEnabled, _optnLutEnabled, _optnVignettingEnabled, _optnSaturationEnable;

    public ZrPostEffect? PostEffect => _postEffect;

    protected override void OnCreated()
    {
        _postEffect = SceneObject.GetComponent<ZrPostEffect>();
        if (_postEffect is null)
        {
            // The gate has nothing to control without a post effect beside it. _postEffect stays
            // null, which the other methods check for.
            EngineObject.Destroy(this);
            return;
        }
        // Init must have run before the tier is applied, because the BloomEnabled setter uses the
        // bloom support it finds to set HDR. Init returns at once if it has already finished.
        _postEffect.Init();
        _rawEnabled = _postEffect.Enabled;
        _rawSunShaftsEnabled = _postEffect.SunShaftsEnabled;
        _rawBloomEnabled = _postEffect.BloomEnabled;
        _rawRadialBlurEnabled = _postEffect.RadialBlurEnabled;
        _rawLutEnabled = _postEffect.LutEnabled;
        _rawVignettingEnabled = _postEffect.VignettingEnabled;
        _rawSaturationEnable = _postEffect.SaturationEnable;
        // Comes after the raw flags are read; the other way round, effects cut by the current tier
        // would be recorded as off from the start.
        OnChangeQualityLevel();
    }

    // One effect's switch on the post effect and the proxy's fields, so the six gates share one rule.
    private enum Fx { SunShafts, Bloom, RadialBlur, Lut, Vignetting, Saturation }

    private bool Get(Fx fx) => _postEffect is { } p && fx switch
    {
        Fx.SunShafts => p.SunShaftsEnabled,
        Fx.Bloom => p.BloomEnabled,
        Fx.RadialBlur => p.RadialBlurEnabled,
        Fx.Lut => p.LutEnabled,
        Fx.Vignetting => p.VignettingEnabled,
        _ => p.SaturationEnable,
    };

    /// <summary>
    /// Needs a post effect; the callers check for null first. The property setters are used so that
    /// keywords follow the flag.
    /// </summary>
    private void SetOnEffect(Fx fx, bool on)
    {
        var p = _postEffect!;
        switch (fx)
        {
            case Fx.SunShafts: p.SunShaftsEnabled = on; break;
            case Fx.Bloom: p.BloomEnabled = on; break;
            case Fx.RadialBlur: p.RadialBlurEnabled = on; break;
            case Fx.Lut: p.LutEnabled = on; break;
            case Fx.Vignetting: p.VignettingEnabled = on; break;
            default: p.SaturationEnable = on; break;
        }
    }

    private bool Option(Fx fx) => fx switch
    {
        Fx.SunShafts => _optnSunShaftsEnabled,
        Fx.Bloom => _optnBloomEnabled,
        Fx.RadialBlur => _optnRadialBlurEnabled,
        Fx.Lut => _optnLutEnabled,
        Fx.Vignetting => _optnVignettingEnabled,
        _ => _optnSaturationEnable,
    };

    private bool Raw(Fx fx) => fx switch
    {
        Fx.SunShafts => _rawSunShaftsEnabled,
        Fx.Bloom => _rawBloomEnabled,
        Fx.RadialBlur => _rawRadialBlurEnabled,
        Fx.Lut => _rawLutEnabled,
        Fx.Vignetting => _rawVignettingEnabled,
        _ => _rawSaturationEnable,
    };

    private void StoreOption(Fx fx, bool on)
    {
        switch (fx)
        {
            case Fx.SunShafts: _optnSunShaftsEnabled = on; break;
            case Fx.Bloom: _optnBloomEnabled = on; break;
            case Fx.RadialBlur: _optnRadialBlurEnabled = on; break;
            case Fx.Lut: _optnLutEnabled = on; break;
            case Fx.Vignetting: _optnVignettingEnabled = on; break;
            default: _optnSaturationEnable = on; break;
        }
    }

    /// <summary>
    /// Switches one effect on request. Off is obeyed regardless of the option; on is ignored unless
    /// the option allows it, and the raw flag is not asked, so a caller can turn on an effect the
    /// camera was not set up with.
    /// </summary>
    private void Gate(Fx fx, bool on)
    {
        var p = _postEffect;
        if (p is null)
            return;
        if (!on)
        {
            if (Get(fx))
                SetOnEffect(fx, false);
            // Saturation alone does not keep the full-screen pass running.
            if (!p.SunShaftsEnabled && !p.BloomEnabled && !p.LutEnabled && !p.RadialBlurEnabled && !p.VignettingEnabled)
                p.Enabled = false;
            return;
        }
        if (!Option(fx))
            return;
        // An earlier off may have disabled the whole post effect, so it is enabled again before
        // the switch is set.
        p.Enabled = true;
        if (!Get(fx))
            SetOnEffect(fx, true);
    }

    /// <summary>
    /// Stores the permission, then applies it. Withdrawing it turns the effect off; granting it
    /// turns the effect on only if both the post effect and this effect were on at set-up, and
    /// otherwise leaves the state alone. With bloom as the only original effect, High turns bloom
    /// off and disables the post effect, and Highest enables both again.
    /// </summary>
    private void SetOption(Fx fx, bool on)
    {
        StoreOption(fx, on);
        if (!on)
            Gate(fx, false);
        else if (_rawEnabled && Raw(fx) && _postEffect is { } p)
        {
            p.Enabled = true;
            if (!Get(fx))
                SetOnEffect(fx, true);
        }
    }

    /// <summary>The enabled switch of the post effect beside it (not of this gate).</summary>
    public new bool Enabled
    {
        get => _postEffect is { } p && p.Enabled;
        set { if (_postEffect is { } p) p.Enabled = value; }
    }

    public bool SunShaftsEnabled { get => Get(Fx.SunShafts); set => Gate(Fx.SunShafts, value); }
    public bool BloomEnabled { get => Get(Fx.Bloom); set => Gate(Fx.Bloom, value); }
    public bool RadialBlurEnabled { get => Get(Fx.RadialBlur); set => Gate(Fx.RadialBlur, value); }
    public bool LutEnabled { get => Get(Fx.Lut); set => Gate(Fx.Lut, value); }
    public bool VignettingEnabled { get => Get(Fx.Vignetting); set => Gate(Fx.Vignetting, value); }
    public bool SaturationEnable { get => Get(Fx.Saturation); set => Gate(Fx.Saturation, value); }

    public bool OptnSunShaftsEnabled { get => _optnSunShaftsEnabled; set => SetOption(Fx.SunShafts, value); }
    public bool OptnBloomEnabled { get => _optnBloomEnabled; set => SetOption(Fx.Bloom, value); }
    public bool OptnRadialBlurEnabled { get => _optnRadialBlurEnabled; set => SetOption(Fx.RadialBlur, value); }
    public bool OptnLutEnabled { get => _optnLutEnabled; set => SetOption(Fx.Lut, value); }
    public bool OptnVignettingEnabled { get => _optnVignettingEnabled; set => SetOption(Fx.Vignetting, value); }
    public bool OptnSaturationEnable { get => _optnSaturationEnable; set => SetOption(Fx.Saturation, value); }

    public float RadialBlurWidth
    {
        // Without a post effect the value reads as 0 and writes are dropped; the next two
        // properties do the same.
        get => _postEffect?._radialBlurWidth ?? 0;
        set { if (_postEffect is { } p) p._radialBlurWidth = value; }
    }

    public float RadialBlurRange
    {
        get => _postEffect?._radialBlurRange ?? 0;
        set { if (_postEffect is { } p) p._radialBlurRange = value; }
    }

    public float VignettingIntensity
    {
        get => _postEffect?._vignettingIntensity ?? 0;
        set { if (_postEffect is { } p) p._vignettingIntensity = value; }
    }

    public void OnChangeQualityLevel()
    {
        if (_postEffect is null)
            return;
        bool view3D = GraphicsSetup.View3D;
        (bool sun, bool bloom, bool rb, bool lut, bool vign) row;
        // Lookup on and vignetting start at Medium, radial blur at High and bloom at Highest. Sun
        // shafts need High and the 3D view as well. A level outside the four changes nothing.
        // Saturation has no column, so its option changes only through OptnSaturationEnable.
        switch (PostEffectsQuality.QualityLevel)
        {
            case PostEffectsQuality.Quality.Low: row = (false, false, false, false, false); break;
            case PostEffectsQuality.Quality.Medium: row = (false, false, false, true, true); break;
            case PostEffectsQuality.Quality.High: row = (view3D, false, true, true, true); break;
            case PostEffectsQuality.Quality.Highest: row = (view3D, true, true, true, true); break;
            default: return;
        }
        // These are the option setters, so each assignment also switches its effect. The post
        // effect may go off on one line and come back on a later one; the state after the last
        // line is what counts.
        OptnSunShaftsEnabled = row.sun;
        OptnBloomEnabled = row.bloom;
        OptnRadialBlurEnabled = row.rb;
        OptnLutEnabled = row.lut;
        OptnVignettingEnabled = row.vign;
    }

    /// <summary>
    /// Turns the effects off but leaves options and raw flags alone, which is what RevertAllEffects
    /// rebuilds from.
    /// </summary>
    public void DisableAllEffects()
    {
        if (_postEffect is null || !_postEffect.Enabled)
            return;
        foreach (var fx in Order)
            Gate(fx, false);
    }

    public void RevertAllEffects()
    {
        if (_postEffect is null)
            return;
        _postEffect.Enabled = _rawEnabled;
        if (!_rawEnabled)
            return;
        // An effect returns only if it was on at set-up and the tier still allows it. One that a
        // caller had turned on beyond the set-up goes off. A refused effect can disable the post
        // effect part-way, and the next permitted one enables it again.
        foreach (var fx in Order)
            Gate(fx, Option(fx) && Raw(fx));
    }

    private static readonly Fx[] Order = [Fx.SunShafts, Fx.Bloom, Fx.RadialBlur, Fx.Lut, Fx.Vignetting, Fx.Saturation];
}

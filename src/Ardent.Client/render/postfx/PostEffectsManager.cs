/*
 * Keeps one radial-blur fade running and passes vignetting and whole-effect switches through to a
 * camera's proxy. StartRadialBlur picks the target proxy, zeroes the blur and sets the clock and
 * state; EndRadialBlur only resets the clock and state, so it acts on the proxy chosen earlier.
 * Update, hooked into GraphicsManager by the constructor, does the actual fading from those shared
 * fields. The vignetting, disable and revert calls look the proxy up from the camera given and
 * leave the fade fields alone.
 */
using Ardent.Client.Common;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// The scripts' way to post effects on a camera: attaches the main post effect on demand, forwards
/// switches to its quality gate and runs the timed radial-blur fade. One per runtime.
/// </summary>
public sealed class PostEffectsManager
{
    public enum FadeState { FadeIn = 0, FadeOut = 1, None = 2 }

    public const float MAX_RB_BLUR_SPREAD = 0.5f;
    private const float MaxRange = 2f;

    private ZrPostEffectProxy? _currentPostEffectProxy;
    private float _radialBlurFadeTime;
    private float _radialBlurCurrentTime;
    private FadeState _radialBlurFadeState = FadeState.None;

    private PostEffectsManager()
    {
        GraphicsManager.Init();
        GraphicsManager.RadialBlurUpdate = Update;
    }

    public static PostEffectsManager Instance => ClientServices.GetOrAdd(static () => new PostEffectsManager());

    public FadeState RadialBlurFadeState => _radialBlurFadeState;

    public ZrPostEffectProxy? CurrentProxy => _currentPostEffectProxy;

    /// <summary>
    /// Adds only ZrPostEffect and then looks the proxy up, so the result is null if no proxy sits
    /// on the object by then; callers check for that.
    /// </summary>
    public ZrPostEffectProxy? CreatePostEffectProxy(Camera? cam)
    {
        if (cam is null)
            return null;
        if (cam.SceneObject.GetComponent<ZrPostEffect>() is null)
            cam.SceneObject.AddComponent<ZrPostEffect>();
        return cam.SceneObject.GetComponent<ZrPostEffectProxy>();
    }

    public ZrPostEffectProxy? GetPostEffectProxy(Camera? cam) => cam?.SceneObject.GetComponent<ZrPostEffectProxy>();

    public void StartRadialBlur(Camera? cam, float fadeInTime)
    {
        if (cam is null)
            return;
        var proxy = GetPostEffectProxy(cam) ?? CreatePostEffectProxy(cam);
        // Stored before the null check, so a failed lookup also drops the previous target and
        // Update has nothing to fade.
        _currentPostEffectProxy = proxy;
        if (proxy is null)
            return;
        proxy.RadialBlurEnabled = true;
        proxy.RadialBlurWidth = 0;
        proxy.RadialBlurRange = 0;
        _radialBlurFadeTime = fadeInTime;
        _radialBlurCurrentTime = 0;
        _radialBlurFadeState = FadeState.FadeIn;
    }

    public void EndRadialBlur(float fadeOutTime)
    {
        _radialBlurFadeTime = fadeOutTime;
        _radialBlurCurrentTime = 0;
        _radialBlurFadeState = FadeState.FadeOut;
    }

    public void SetVignettingEnabled(bool enable, Camera? cam)
    {
        if (cam is null)
            return;
        // Switching on may attach the effect to the camera; switching off never does, since
        // without a proxy there is nothing to turn off.
        if (enable)
        {
            if ((GetPostEffectProxy(cam) ?? CreatePostEffectProxy(cam)) is { } p)
                p.VignettingEnabled = true;
        }
        else if (GetPostEffectProxy(cam) is { } p)
            p.VignettingEnabled = false;
    }

    public void DisableAllPostEffects(Camera? cam) => GetPostEffectProxy(cam)?.DisableAllEffects();

    public void RevertAllPostEffects(Camera? cam) => GetPostEffectProxy(cam)?.RevertAllEffects();

    /// <summary>Depth of field is not part of the main post effect; kept for the scripts that call it.</summary>
    public void SetDOFEnabled(bool enable, Camera? cam, float focalDistance, float Smoothness, float BlurWidth) { }

    /// <summary>One step of the radial-blur fade (the graphics manager also runs one every frame).</summary>
    public void Update()
    {
        var proxy = _currentPostEffectProxy;
        // The proxy can be destroyed with its object in the middle of a fade while this reference
        // is still non-null, hence the separate liveness test.
        if (proxy is null || !EngineObject.IsAlive(proxy))
        {
            _currentPostEffectProxy = null;
            return;
        }
        // With a 2 second fade and 0.5 on the clock, t is 0.25: fading in gives width 0.125 and
        // range 0.5, fading out gives 0.375 and 1.5. A zero or negative time avoids the division
        // and finishes on the first step.
        float t = _radialBlurFadeTime <= 0 ? 1 : Math.Clamp(_radialBlurCurrentTime / _radialBlurFadeTime, 0, 1);
        switch (_radialBlurFadeState)
        {
            case FadeState.FadeIn:
                if (_radialBlurCurrentTime >= _radialBlurFadeTime)
                {
                    // The proxy is kept here, unlike at the end of a fade-out, because the blur
                    // stays on and EndRadialBlur needs it.
                    _radialBlurFadeState = FadeState.None;
                    proxy.RadialBlurWidth = MAX_RB_BLUR_SPREAD;
                    proxy.RadialBlurRange = MaxRange;
                }
                else
                {
                    proxy.RadialBlurWidth = MAX_RB_BLUR_SPREAD * t;
                    proxy.RadialBlurRange = MaxRange * t;
                }
                break;
            case FadeState.FadeOut:
                if (_radialBlurCurrentTime >= _radialBlurFadeTime)
                {
                    _radialBlurFadeState = FadeState.None;
                    proxy.RadialBlurEnabled = false;
                    _currentPostEffectProxy = null;
                }
                else
                {
                    proxy.RadialBlurWidth = MAX_RB_BLUR_SPREAD - MAX_RB_BLUR_SPREAD * t;
                    proxy.RadialBlurRange = MaxRange - MaxRange * t;
                }
                break;
            default:
                return;
        }
        // Advanced after the values are written, so the first step of a timed fade shows t = 0.
        // Each extra call in a frame adds the delta again and shortens the fade.
        _radialBlurCurrentTime += Time.DeltaTime;
    }
}

/*
 * Plays a full-screen distortion transition. FadeIn takes the shared object from the runtime's
 * slot, renders the source camera once into an image, hands that image to the distortion material
 * and puts a renderer component on the target camera, which draws the material after that camera
 * has rendered. OnUpdate then moves currentProgress from 0 to 1 and feeds it through two curves as
 * strength and radius; a fade-out brings it back to 0 and writes it as alpha. The end of the
 * fade-out switches the renderer off and deactivates the shared object, and OnDisabled releases
 * the image.
 */
using Ardent.Client.Common;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>Distortion shader inputs shared by the scene transitions.</summary>
internal static class DistortIds
{
    public const string ShaderName = "Hiden/Kilnworks/FX/Distort/SceneDistort";
    public static readonly int DistortTex = Shader.PropertyToId("_DistortTex");
    public static readonly int Alpha = Shader.PropertyToId("_Alpha");
    public static readonly int Strength = Shader.PropertyToId("_Strength");
    public static readonly int Radius = Shader.PropertyToId("_Radius");
    public static readonly int Width = Shader.PropertyToId("_Width");

    /// <summary>Renders <paramref name="source"/> once into a new image of its pixel size with a 16-bit depth buffer.</summary>
    public static RenderTexture Capture(Camera source)
    {
        // A camera that reports a size of 0 still gets a 1 by 1 image.
        var rt = new RenderTexture(Math.Max(1, source.PixelWidth), Math.Max(1, source.PixelHeight), 16) { Name = "SceneDistort" };
        var old = source.TargetTexture;
        // The camera's target is swapped for this one render and put back in the finally block, so
        // a render that throws does not leave the camera drawing into the image.
        source.TargetTexture = rt;
        try { source.Render(); }
        finally { source.TargetTexture = old; }
        return rt;
    }

    /// <summary>Every pass of <paramref name="material"/> over the whole of what <paramref name="camera"/> drew into.</summary>
    public static void DrawOver(Camera camera, Material material)
    {
        for (int pass = 0; pass < material.PassCount; pass++)
            FullScreen.Blit(null, camera.TargetTexture, material, pass);
    }
}

/// <summary>
/// A transition that freezes the scene into an image and plays it back as a distortion over the
/// interface camera: fade in to full distortion, hold, fade out. Driven by the scripts.
/// </summary>
public sealed class SceneDistort : Behaviour
{
    public enum FadeState { None = 0, FadeIn = 1, FadeOut = 2 }

    public const string TemplatePath = "Base/Prefabs/SceneDistort";

    private Material? _material;
    private Transform? _transform;
    private SceneDistortRenderer? _renderer;
    /// <summary>
    /// None stands both for idle and for the hold at full distortion; currentProgress, 0 or 1,
    /// tells the two apart.
    /// </summary>
    public FadeState state;
    public float fadeInTime = 1f;
    public float fadeOutTime = 1f;
    public AnimationCurve distortStrength = AnimationCurve.Linear(0, 0, 1, 0.1f);
    public AnimationCurve distortRadius = AnimationCurve.Linear(0, 0, 1, 1);
    public float width = 0.1f;
    public float currentProgress;
    public bool delayFadeOut;
    /// <summary>
    /// Owned by this component: DropImage destroys it before a new capture, on disable and on
    /// destroy.
    /// </summary>
    private RenderTexture? rt;

    // The single distortion object of the runtime, made from the template on first use.
    internal sealed class Slot
    {
        public SceneObject? distortGO;
        public SceneDistort? distort;
    }

    private static Slot S => ClientServices.GetOrAdd(static () => new Slot());

    public Material? Material => _material;

    public RenderTexture? Image => rt;

    protected override void OnCreated()
    {
        _transform = Transform;
        // Without the shader _material stays null, so Capture returns false and FadeIn ends
        // without a transition.
        if (ShaderCache.Find(DistortIds.ShaderName) is { } shader)
            _material = new Material(shader) { Name = "SceneDistort" };
    }

    private static SceneDistort? Ensure()
    {
        var s = S;
        // Tests for a live object and not just for null, since the slot still holds its reference
        // after the engine has destroyed the object; the template is then instantiated again.
        if (!EngineObject.IsAlive(s.distortGO))
        {
            var template = ShaderCache.Find<ObjectTemplate>(TemplatePath);
            if (template is null)
                return null;
            var go = template.Instantiate();
            go.Name = "SceneDistort";
            SceneObject.KeepAcrossScenes(go);
            s.distortGO = go;
            s.distort = go.GetComponent<SceneDistort>() ?? go.AddComponent<SceneDistort>();
        }
        s.distortGO.SetActive(true);
        return s.distort;
    }

    public static void FadeIn(Camera? source, Camera? target)
    {
        var d = Ensure();
        if (d is null)
            return;
        source ??= Camera.Main;
        target ??= SceneObject.Find("UICamera")?.GetComponent<Camera>();
        // Capture stands last so that the extra scene render is spent only when both cameras were
        // found.
        if (source is null || target is null || !d.Capture(source))
            return;
        d.FadeInInternal(target);
    }

    public static void FadeOut()
    {
        if (Ensure() is { } d)
            d.FadeOutInternal();
    }

    private bool Capture(Camera source)
    {
        if (!EngineObject.IsAlive(source) || !source.SceneObject.ActiveInHierarchy || _material is null)
            return false;
        DropImage();
        rt = DistortIds.Capture(source);
        _material.SetTexture(DistortIds.DistortTex, rt);
        return true;
    }

    public void FadeInInternal(Camera target)
    {
        if (_material is null)
            return;
        _renderer = target.SceneObject.GetComponent<SceneDistortRenderer>() ?? target.SceneObject.AddComponent<SceneDistortRenderer>();
        _renderer.material = _material;
        _renderer.Enabled = true;
        // A finished fade-out leaves alpha at 0, so it has to be raised again before the next
        // transition.
        _material.SetFloat(DistortIds.Alpha, 1);
        currentProgress = 0;
        state = FadeState.FadeIn;
    }

    public void FadeOutInternal()
    {
        // A fade-out asked for during the fade-in is kept as a flag, and OnUpdate starts it once
        // progress is full; the distortion thus reaches its peak before it recedes.
        if (state == FadeState.FadeIn)
        {
            delayFadeOut = true;
            return;
        }
        state = FadeState.FadeOut;
        delayFadeOut = false;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case FadeState.FadeIn:
                currentProgress += dt / fadeInTime;
                // The test is strict: with fadeInTime 1 and updates of 0.25 s, progress is exactly
                // 1 on the fourth update and the state changes on the fifth. A fadeInTime of 0
                // gives infinity for a positive dt, which is clamped to 1 at once.
                if (currentProgress > 1)
                {
                    currentProgress = 1;
                    state = FadeState.None;
                    if (delayFadeOut)
                    {
                        state = FadeState.FadeOut;
                        delayFadeOut = false;
                    }
                }
                // Written after the clamp, so the last fade-in update evaluates the curves at
                // exactly 1. With the default curves, progress 0.5 gives strength 0.05 and radius
                // 0.5.
                _material?.SetFloat(DistortIds.Strength, distortStrength.Evaluate(currentProgress));
                _material?.SetFloat(DistortIds.Radius, distortRadius.Evaluate(currentProgress));
                _material?.SetFloat(DistortIds.Width, width);
                break;
            case FadeState.FadeOut:
                currentProgress -= dt / fadeOutTime;
                if (currentProgress < 0)
                {
                    state = FadeState.None;
                    currentProgress = 0;
                    // The target camera, and the renderer with it, may have been destroyed during
                    // the transition.
                    if (EngineObject.IsAlive(_renderer))
                        _renderer.Enabled = false;
                    _renderer = null;
                    SceneObject.SetActive(false);
                }
                _material?.SetFloat(DistortIds.Alpha, currentProgress);
                break;
        }
    }

    protected override void OnDisabled()
    {
        DropImage();
        _material?.SetTexture(DistortIds.DistortTex, null);
        delayFadeOut = false;
    }

    protected override void OnDestroyed()
    {
        DropImage();
        if (_material is not null)
            EngineObject.Destroy(_material);
    }

    private void DropImage()
    {
        if (rt is not null)
            EngineObject.Destroy(rt);
        // Cleared so that a second call, as when OnDestroyed follows OnDisabled, finds nothing to
        // destroy.
        rt = null;
    }
}

/// <summary>On the target camera: draws the transition's material over what the camera rendered.</summary>
public sealed class SceneDistortRenderer : Behaviour, ICameraListener
{
    public Material? material;

    void ICameraListener.OnPostRender(Camera camera)
    {
        if (material is not null)
            DistortIds.DrawOver(camera, material);
    }
}

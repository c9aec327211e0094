/*
 * Redirects the interface camera into a texture the component owns, then draws that texture to the
 * screen through one material pass. In a frame OnPreCull sizes the target and points the camera at
 * it, and OnPostRender detaches it, runs bloom if wanted and composites. Both ask BloomRuns, so
 * the target's format and the bloom work follow one rule. The effect switches reach the shader as
 * material keywords, sent when a property changes or UpdateKeywords is called. Without a usable
 * shader there is no material, and the component turns itself off when enabled.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// On the interface camera: the interface is drawn into a target of its own and composited onto the
/// screen with optional bloom, tone mapping and greyscale, which so apply to the interface alone.
/// </summary>
public sealed class UIPostProcess : Behaviour, ICameraListener
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/UIPostProcess";
    public const int CompositePass = 3;
    public const int maxPyramidBlurLevel = BloomChain.maxPyramidBlurLevel;

    public float intensity = 1f;
    public float threshhold = 1f;
    public float softKnee = 0.5f;
    public float diffusion = 7f;
    public float cutoff;
    public float blendFactor = 4f;
    private Material? material;
    private bool supportBloom;
    private Camera? camera;
    private RenderTexture? _target;
    /// <summary>
    /// Writing this field directly changes BloomRuns but not the shader keyword; use the property,
    /// or call UpdateKeywords afterwards.
    /// </summary>
    public bool bloomEnabled;
    public bool tonemapEnabled;
    private bool grayEnabled;
    /// <summary>
    /// The two halves of the bloom pyramid, one slot per level. BloomChain.Run gets them to work in
    /// and Clear empties them in the same OnPostRender, so nothing in them carries over to the next
    /// frame.
    /// </summary>
    private readonly RenderTexture?[] bloomBuffer1 = new RenderTexture?[maxPyramidBlurLevel];
    private readonly RenderTexture?[] bloomBuffer2 = new RenderTexture?[maxPyramidBlurLevel];
    public Vector4 bloomParam;

    public Material? Material => material;

    public RenderTexture? Target => _target;

    public bool SupportBloom => supportBloom;

    public static float Exp2(float x) => ZrPostEffect.Exp2(x);

    protected override void OnCreated()
    {
        var shader = ShaderCache.Find(ShaderName);
        if (shader is null || !shader.IsSupported)
            return;
        // Bloom needs both formats: RGBA16F for the camera's target and R11G11B10F for the pyramid
        // levels.
        supportBloom = Graphics.SupportsRenderTextureFormat(TextureFormat.RGBA16F) && Graphics.SupportsRenderTextureFormat(TextureFormat.R11G11B10F)
            && !PostFxDevice.IsBloomBlocked;
        material = new Material(shader) { Name = "UIPostProcess" };
        camera = SceneObject.GetComponent<Camera>();
        if (camera is not null)
        {
            camera.AllowMsaa = false;
            camera.AllowHdr = false;
            camera.UseOcclusionCulling = false;
            // Zero alpha marks the pixels where no interface was drawn, once OnEnabled has
            // switched the camera to a solid colour clear.
            camera.BackgroundColor = new Color(0, 0, 0, 0);
        }
    }

    public bool BloomEnabled
    {
        get => bloomEnabled;
        set
        {
            if (bloomEnabled == value)
                return;
            bloomEnabled = value;
            // A switch set while there is no material is kept in the field only; the keyword then
            // has to come from UpdateKeywords.
            material?.SetKeyword("BLOOM_ON", supportBloom && bloomEnabled);
        }
    }

    public bool ToneEnabled
    {
        get => tonemapEnabled;
        set
        {
            if (tonemapEnabled == value)
                return;
            tonemapEnabled = value;
            material?.SetKeyword("TONEMAP_ON", tonemapEnabled);
        }
    }

    public bool GrayEnabled
    {
        get => grayEnabled;
        set
        {
            if (grayEnabled == value)
                return;
            grayEnabled = value;
            material?.SetKeyword("GRAY_ON", grayEnabled);
        }
    }

    /// <summary>
    /// Sends the three switches to the material whatever their last state, which the setters do not
    /// do, since they return early on an unchanged value.
    /// </summary>
    public void UpdateKeywords()
    {
        if (material is null)
            return;
        material.SetKeyword("GRAY_ON", grayEnabled);
        material.SetKeyword("BLOOM_ON", supportBloom && bloomEnabled);
        material.SetKeyword("TONEMAP_ON", tonemapEnabled);
    }

    /// <summary>
    /// Greyscale rules bloom out, so turning it on also moves the target back to RGBA8 at the next
    /// OnPreCull.
    /// </summary>
    private bool BloomRuns => bloomEnabled && supportBloom && !grayEnabled;

    protected override void OnEnabled()
    {
        if (material is null)
        {
            Enabled = false;
            return;
        }
        // The target is a texture of its own, so its colour has to be wiped as well as its depth,
        // or the last frame's interface would remain in it.
        if (camera is not null)
            camera.ClearFlags = CameraClearFlags.SolidColor;
    }

    protected override void OnDisabled()
    {
        DropTarget();
        if (camera is not null && EngineObject.IsAlive(camera))
        {
            // Without the composite the camera draws straight to the screen, where clearing colour
            // would erase what is already there.
            camera.ClearFlags = CameraClearFlags.Depth;
            if (camera.TargetTexture is { } t && ReferenceEquals(t, _target))
                camera.TargetTexture = null;
        }
    }

    protected override void OnDestroyed()
    {
        DropTarget();
        if (material is not null)
            EngineObject.DestroyImmediate(material);
        material = null;
    }

    private void DropTarget()
    {
        if (_target is not null)
            EngineObject.DestroyImmediate(_target);
        // Clearing the reference is what makes the next OnPreCull build a new target.
        _target = null;
    }

    // The engine takes the camera's target after this moment, so pointing it here counts for this frame.
    void ICameraListener.OnPreCull(Camera cam)
    {
        if (!ReferenceEquals(cam, camera))
            return;
        // Bloom picks out values over a threshold, 1 by default, and RGBA8 cannot hold anything
        // above 1; the half-float format can.
        var want = BloomRuns ? TextureFormat.RGBA16F : TextureFormat.RGBA8;
        // The camera's own size, not the target's: it is pointed at the screen between frames.
        cam.TargetTexture = null;
        // A zero-sized view is raised to 1 by 1, since a texture cannot have an empty side.
        int w = Math.Max(1, cam.PixelWidth), h = Math.Max(1, cam.PixelHeight);
        // A resized window needs a target of the new size too.
        if (_target is not null && (_target.Format != want || _target.Width != w || _target.Height != h))
            DropTarget();
        if (_target is null)
        {
            try
            {
                _target = new RenderTexture(w, h, 24, want) { Name = "UIPostProcess" };
                _target.Create();
            }
            catch (Exception ex) when (ex is NotSupportedException or ArgumentOutOfRangeException)
            {
                _target = null;
                // The camera's target is still null from above, so after a failed creation the
                // interface goes directly to the screen.
                Enabled = false;
                return;
            }
        }
        cam.TargetTexture = _target;
    }

    void ICameraListener.OnPostRender(Camera cam)
    {
        if (!ReferenceEquals(cam, camera))
            return;
        // Detached before the early return below, so the camera points at the screen again between
        // frames even when nothing is composited.
        cam.TargetTexture = null;
        if (_target is null || material is null)
            return;
        material.SetFloat(ShaderID.Cutoff, cutoff);
        RenderTexture? bloom = null;
        if (BloomRuns)
        {
            // The chain starts from the longer half side: a 1920 by 1080 target gives 960.
            var (n, s, _) = BloomChain.Levels(Math.Max(_target.Width * 0.5f, _target.Height * 0.5f), diffusion);
            material.SetFloat(ShaderID.SampleScale, s);
            material.SetVector(ShaderID.Threshold, BloomChain.Threshold(threshhold, softKnee));
            bloom = BloomChain.Run(material, _target, n, bloomBuffer1, bloomBuffer2, TextureFormat.R11G11B10F);
            material.SetTexture(ShaderID.BloomTex, bloom);
            // The exponential makes intensity 0 add nothing: 2^0 - 1 = 0. The default 1 gives
            // 2^0.1 - 1, about 0.072, and 10 gives 1. The second component is blendFactor here,
            // whereas ZrPostEffect puts the sample scale there.
            bloomParam = new Vector4(Exp2(intensity / 10f) - 1f, blendFactor, 0, 0);
            material.SetVector(ShaderID.BloomParam, bloomParam);
        }
        FullScreen.Blit(_target, null, material, CompositePass);
        // Must follow the composite, which still samples the bloom texture. Null means that no
        // level is held back, unlike in ZrPostEffect.Bloom.
        BloomChain.Clear(bloomBuffer1, bloomBuffer2, null);
    }
}

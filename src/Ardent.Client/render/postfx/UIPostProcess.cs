/*
 * Gives the interface camera its own colour target and draws the result to the frame's destination
 * through one material. OnCreated makes the material and sets up the camera; CollectPasses then
 * offers two passes that share this component's state. The bloom pass, order 0, builds the glow
 * from the interface image and leaves it in the material; the composite pass, order 1, makes the
 * target while preparing, names it as the scene colour target and blits it out. The flag
 * properties mirror their values into shader keywords, and greyscale suppresses the bloom pass.
 * Without a supported shader there is no material, and the component disables itself.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// On the interface camera: the interface is drawn into a target of its own and composited onto the
/// screen with optional bloom, tone mapping and greyscale, which so apply to the interface alone.
/// Two post passes of the camera's frame: "UIBloom" (skipped when bloom is off) and "UIPostProcess".
/// </summary>
public sealed class UIPostProcess : Behaviour, IPassSource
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
    /// Writing this field or tonemapEnabled directly leaves the shader keyword as it was; use the
    /// property, or call UpdateKeywords afterwards.
    /// </summary>
    public bool bloomEnabled;
    public bool tonemapEnabled;
    private bool grayEnabled;
    /// <summary>
    /// Working slots for the levels of the bloom chain, kept between frames so the arrays are not
    /// allocated anew for each one.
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
        // Bloom needs both float formats: RGBA16F for the interface's target and R11G11B10F for
        // the chain's images.
        supportBloom = Graphics.SupportsRenderTextureFormat(TextureFormat.RGBA16F) && Graphics.SupportsRenderTextureFormat(TextureFormat.R11G11B10F)
            && !PostFxDevice.IsBloomBlocked;
        material = new Material(shader) { Name = "UIPostProcess" };
        camera = SceneObject.GetComponent<Camera>();
        if (camera is not null)
        {
            camera.AllowMsaa = false;
            camera.AllowHdr = false;
            camera.UseOcclusionCulling = false;
            // Clearing to zero alpha leaves pixels without interface transparent in the separate
            // target.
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
            // The flag keeps the requested value even where bloom is unsupported; the keyword is
            // set just when both hold.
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
    /// Pushes all three flags whether or not they changed, unlike the setters, which return early
    /// on an equal value.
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
    /// Also decides the target's format in EnsureTarget, so switching greyscale on while bloom runs
    /// makes the target again as RGBA8.
    /// </summary>
    private bool BloomRuns => bloomEnabled && supportBloom && !grayEnabled;

    protected override void OnEnabled()
    {
        if (material is null)
        {
            Enabled = false;
            return;
        }
        // While enabled, the camera clears its own target to the transparent background;
        // OnDisabled returns it to a depth-only clear, which keeps the colour already drawn.
        if (camera is not null)
            camera.ClearFlags = CameraClearFlags.SolidColor;
    }

    protected override void OnDisabled()
    {
        DropTarget();
        // At teardown the camera may be destroyed before this component is disabled.
        if (camera is not null && EngineObject.IsAlive(camera))
            camera.ClearFlags = CameraClearFlags.Depth;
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
        _target = null;
    }

    /// <summary>Makes (or remakes at a new size or format) the target the interface is drawn into; false when it cannot be made.</summary>
    private bool EnsureTarget(Camera cam)
    {
        // For a 1920 by 1080 camera with bloom running this asks for a 1920 by 1080 RGBA16F
        // target; a difference in width, height or format drops the old one first.
        var want = BloomRuns ? TextureFormat.RGBA16F : TextureFormat.RGBA8;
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
                // Disabling the component stops both passes through RunsFor, so a failed creation
                // is not tried again each frame.
                Enabled = false;
                return false;
            }
        }
        return true;
    }

    private RenderPass[]? _passes;

    /// <summary>
    /// The two passes are made on the first call and the same instances are handed out afterwards.
    /// </summary>
    void IPassSource.CollectPasses(List<RenderPass> into) => into.AddRange(_passes ??= [new BloomPass(this), new CompositePassOf(this)]);

    /// <summary>
    /// Compares by reference, so passes offered for another camera are skipped; a missing camera
    /// component matches none.
    /// </summary>
    private bool RunsFor(Camera cam) => !IsDestroyed && Enabled && material is not null && ReferenceEquals(cam, camera);

    private sealed class BloomPass : RenderPass
    {
        private readonly UIPostProcess _ui;

        public BloomPass(UIPostProcess ui) : base("UIBloom", PassStage.Post, 0)
        {
            _ui = ui;
            Read(PassImages.SceneColor);
            Write(PassImages.Bloom);
        }

        public override bool Prepare(PassContext ctx) => _ui.RunsFor(ctx.Camera) && _ui.BloomRuns;

        public override void Execute(PassContext ctx)
        {
            var ui = _ui;
            var source = ctx.Source!;
            var material = ui.material!;
            // The level count comes from half the longer side: a 1920 by 1080 source gives 960,
            // which diffusion then adjusts.
            var (n, s, _) = BloomChain.Levels(Math.Max(source.Width * 0.5f, source.Height * 0.5f), ui.diffusion);
            material.SetFloat(ShaderID.SampleScale, s);
            material.SetVector(ShaderID.Threshold, BloomChain.Threshold(ui.threshhold, ui.softKnee));
            var bloom = BloomChain.Run(material, source, n, ui.bloomBuffer1, ui.bloomBuffer2, TextureFormat.R11G11B10F);
            // The finished image is named to Clear because it is still needed: it is bound below
            // and read by the composite pass.
            BloomChain.Clear(ui.bloomBuffer1, ui.bloomBuffer2, bloom);
            material.SetTexture(ShaderID.BloomTex, bloom);
            // The intensity becomes 2^(intensity / 10) - 1: 0 gives 0, the default 1 gives about
            // 0.072 and 10 gives 1.
            ui.bloomParam = new Vector4(Exp2(ui.intensity / 10f) - 1f, ui.blendFactor, 0, 0);
            material.SetVector(ShaderID.BloomParam, ui.bloomParam);
            ctx.Bind(PassImages.Bloom, bloom);
        }
    }

    private sealed class CompositePassOf : RenderPass
    {
        private readonly UIPostProcess _ui;

        public CompositePassOf(UIPostProcess ui) : base(nameof(UIPostProcess), PassStage.Post, 1)
        {
            _ui = ui;
            Read(PassImages.SceneColor);
            Read(PassImages.Bloom);
            Write(PassImages.Target);
        }

        /// <summary>
        /// Besides deciding whether to run, this creates the target that SceneColorTarget returns.
        /// The camera test comes first, so another camera cannot resize it.
        /// </summary>
        public override bool Prepare(PassContext ctx) => _ui.RunsFor(ctx.Camera) && _ui.EnsureTarget(ctx.Camera);

        // The interface is drawn into the component's own target, in the float format when bloom runs.
        public override RenderTexture? SceneColorTarget(PassContext ctx) => _ui._target;

        public override void Execute(PassContext ctx)
        {
            var material = _ui.material!;
            // Read from the field at each composite, so a changed cutoff needs no setter.
            material.SetFloat(ShaderID.Cutoff, _ui.cutoff);
            FullScreen.Blit(ctx.Source, ctx.Destination, material, CompositePass);
        }
    }
}

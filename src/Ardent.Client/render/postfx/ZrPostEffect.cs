using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

public enum ScreenBlendMode { Screen = 0, Add = 1 }

/// <summary>
/// The main camera's post effect: sun shafts and bloom prepared in pooled targets, then the
/// composite: the soft parts (radial blur, the bloom chain's last step, the last shaft blur) folded
/// into one quarter-size image, and one full-size pass that adds it and does colour lookup,
/// vignetting and saturation by keyword. In the camera's frame these are three passes
/// ("SunShafts", "Bloom", "ZrPostEffect"); a switched off part is skipped and its image never taken.
/// </summary>
public sealed class ZrPostEffect : Behaviour, IImageEffect, IPassSource
{
    public const string CompositeShaderName = "Hidden/Kilnworks/Image Effects/ZrPostEffect";
    public const string BloomShaderName = "Hidden/Kilnworks/Image Effects/Bloom";
    public const int CompositePass = 0, ShaftBlurPass = 1, ShaftMaskPass = 2, FoldPass = 3, CompositeFoldedPass = 4, LutFinePass = 5;
    /// <summary>
    /// Sizes the effects work at, as divisors of the camera image: the bloom is soft, so a quarter
    /// holds all it shows; the shafts, smeared along their rays, keep all they show at an eighth. The
    /// fold (radial blur, blended in only off the centre, and what the other two add) is a quarter.
    /// </summary>
    public const int ShaftsDivisor = 8, BloomDivisor = 4, FoldDivisor = 4;
    /// <summary>
    /// The chain's images and the folded one: half floats, which the software rasteriser samples
    /// faster than the packed 11/11/10 format, and which hold the glow's range as well.
    /// </summary>
    public const TextureFormat BloomFormat = TextureFormat.RGBA16F;
    /// <summary>The bloom chain stops here: levels below add a glow too wide and faint to show.</summary>
    public const int MaxBloomLevels = 4;
    public const int maxPyramidBlurLevel = BloomChain.maxPyramidBlurLevel;

    private bool _sunShaftsEnabled;
    public ScreenBlendMode _sunShaftsScreenBlendMode = ScreenBlendMode.Screen;
    public Transform? _sunTransform;
    public Color _sunColor = Color.White;
    public float _sunShaftsBlurRadius = 2.5f;
    public float _sunShaftsIntensity = 1.15f;
    public float _sunShaftsMaxRadius = 0.75f;
    private bool _bloomEnabled;
    public float _bloomIntensity;
    public float _bloomThreshhold = 1f;
    public float _bloomSoftKnee = 0.5f;
    public float _bloomDiffusion = 7f;
    private bool _radialBlurEnabled;
    public float _radialBlurWidth = 0.5f;
    public float _radialBlurRange = 5f;
    private bool _lutEnabled;
    public Texture? _lutTexture;
    private bool _vignettingEnabled;
    public float _vignettingIntensity = 5f;
    private bool _saturationEnable;
    public float _saturation = 1f;
    public string? _shaderName;
    private Shader? _shader;
    private Material? _material;
    private bool _supported;
    private Camera? _camera;
    private readonly List<RenderTexture> _tempRTList = new();
    public bool inited;
    private readonly RenderTexture?[] m_BloomBuffer1 = new RenderTexture?[maxPyramidBlurLevel];
    private readonly RenderTexture?[] m_BloomBuffer2 = new RenderTexture?[maxPyramidBlurLevel];
    public Vector4 bloomParam;
    public Vector4 radialBlurParam;
    private bool _bloomSupported;
    private Material? _bloomMaterial;
    // What this frame's shafts and bloom left for the fold; empty again after the composite.
    private RenderTexture? _shaftBuffer, _bloomTop, _bloomBelow;

    /// <summary>The composite material (null until the first frame that found the shader).</summary>
    public Material? Material => _material;

    public Material? BloomMaterial => _bloomMaterial;

    public bool BloomSupported => _bloomSupported;

    public Camera? Camera => _camera;

    /// <summary>Initial flags as they would be set in the editor; written before the component is set up.</summary>
    public void SetInitialFlags(bool sunShafts = false, bool bloom = false, bool radialBlur = false, bool lut = false, bool vignetting = false, bool saturation = false)
    {
        _sunShaftsEnabled = sunShafts;
        _bloomEnabled = bloom;
        _radialBlurEnabled = radialBlur;
        _lutEnabled = lut;
        _vignettingEnabled = vignetting;
        _saturationEnable = saturation;
    }

    /// <summary>
    /// 2 to the power x, since 0.6931472 is the natural logarithm of 2: Exp2(3) is 8 and Exp2(0) is
    /// 1.
    /// </summary>
    public static float Exp2(float x) => MathF.Exp(x * 0.6931472f);

    protected override void OnCreated() => Init();

    public void Init()
    {
        if (inited)
            return;
        _camera = SceneObject.GetComponent<Camera>();
        if (_camera is not null)
            _camera.AllowMsaa = false;
        // The companion's own set-up may run Init again before this run ends; that run changes nothing new.
        if (SceneObject.GetComponent<ZrPostEffectProxy>() is null)
            SceneObject.AddComponent<ZrPostEffectProxy>();
        CheckBloomSupport();
        // Set last, so a nested Init from the companion does the full work. It finds the companion
        // present and adds no second one, and this run then stops in CheckBloomSupport at the
        // bloom material already made.
        inited = true;
    }

    protected override void OnStart()
    {
        _shaderName = CompositeShaderName;
        if (_camera is not null)
            _camera.TargetTexture = null;
    }

    private void CheckBloomSupport()
    {
        if (_camera is null)
            return;
        if (PostFxDevice.LowestGraphicsTier || !Graphics.SupportsRenderTextureFormat(BloomFormat) || PostFxDevice.IsBloomBlocked)
        {
            _camera.AllowHdr = false;
            return;
        }
        if (!_bloomEnabled)
            _camera.AllowHdr = false;
        if (_bloomMaterial is not null)
            return;
        if (ShaderCache.Find(BloomShaderName) is not { } bloom)
            return;
        _bloomMaterial = new Material(bloom) { Name = "ZrPostEffect Bloom" };
        _bloomSupported = true;
    }

    public bool SunShaftsEnabled
    {
        get => _sunShaftsEnabled;
        set
        {
            if (_sunShaftsEnabled == value)
                return;
            _sunShaftsEnabled = value;
            SunShaftsKeywords();
        }
    }

    public bool BloomEnabled
    {
        get => _bloomEnabled;
        set
        {
            if (_bloomEnabled == value)
                return;
            _bloomEnabled = value;
            // HDR follows the switch only where bloom is supported, so turning bloom on elsewhere
            // does not make the camera pay for an HDR target.
            if (_camera is not null)
                _camera.AllowHdr = _bloomSupported && value;
            Keyword("BLOOM_ON", value);
        }
    }

    public bool RadialBlurEnabled
    {
        get => _radialBlurEnabled;
        set
        {
            if (_radialBlurEnabled == value)
                return;
            _radialBlurEnabled = value;
            Keyword("RB_ON", value);
        }
    }

    public bool LutEnabled
    {
        get => _lutEnabled;
        set
        {
            if (_lutEnabled == value)
                return;
            _lutEnabled = value;
            Keyword("LUT_ON", value);
        }
    }

    public bool VignettingEnabled
    {
        get => _vignettingEnabled;
        set
        {
            if (_vignettingEnabled == value)
                return;
            _vignettingEnabled = value;
            Keyword("VIGN_ON", value);
        }
    }

    public bool SaturationEnable
    {
        get => _saturationEnable;
        set
        {
            if (_saturationEnable == value)
                return;
            _saturationEnable = value;
            Keyword("SAT_ON", value);
        }
    }

    /// <summary>
    /// Sends the current flags to the material. CreateResources calls it for a new material, which
    /// knows nothing of switches set before it existed.
    /// </summary>
    public void EnableShaderKeywords()
    {
        SunShaftsKeywords();
        Keyword("BLOOM_ON", _bloomEnabled);
        Keyword("RB_ON", _radialBlurEnabled);
        Keyword("LUT_ON", _lutEnabled);
        Keyword("VIGN_ON", _vignettingEnabled);
        Keyword("SAT_ON", _saturationEnable);
    }

    /// <summary>
    /// Does nothing until the material exists; the flag itself is kept and sent by
    /// EnableShaderKeywords.
    /// </summary>
    private void Keyword(string keyword, bool on) => _material?.SetKeyword(keyword, on);

    /// <summary>
    /// Leaves at most one of the two blend keywords on: Screen or Add by mode, and neither when
    /// shafts are off or the mode is unknown.
    /// </summary>
    private void SunShaftsKeywords()
    {
        if (_material is null)
            return;
        if (!_sunShaftsEnabled)
        {
            _material.DisableKeyword("SS_SCREEN");
            _material.DisableKeyword("SS_ADD");
        }
        else if (_sunShaftsScreenBlendMode == ScreenBlendMode.Screen)
        {
            _material.EnableKeyword("SS_SCREEN");
            _material.DisableKeyword("SS_ADD");
        }
        else if (_sunShaftsScreenBlendMode == ScreenBlendMode.Add)
        {
            _material.EnableKeyword("SS_ADD");
            _material.DisableKeyword("SS_SCREEN");
        }
        else
        {
            _material.DisableKeyword("SS_SCREEN");
            _material.DisableKeyword("SS_ADD");
            Log.Error((int)_sunShaftsScreenBlendMode + " not released");
        }
    }

    /// <summary>
    /// Called for every image, so a shader that was not found is looked up again next frame, while
    /// the shader, the material and a positive support answer are kept once obtained.
    /// </summary>
    private bool CreateResources()
    {
        if (_shader is null)
        {
            if (_shaderName is null)
                return false;
            _shader = ShaderCache.Find(_shaderName);
        }
        if (_shader is null || !_shader.IsSupported)
            return false;
        if (_material is null)
        {
            _material = new Material(_shader) { Name = "ZrPostEffect" };
            EnableShaderKeywords();
        }
        if (!_supported)
            _supported = Graphics.SupportsImageEffects && _shader.IsSupported;
        return _supported;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Graphics.Blit(source, destination);
            return;
        }
        var mat = _material!;
        if (_sunShaftsEnabled && SunShafts(source, mat) is { } shafts)
            _tempRTList.Add(shafts);
        if (_bloomEnabled && Bloom(source, mat) is var (top, below) && top is not null)
        {
            _tempRTList.Add(top);
            if (below is not null)
                _tempRTList.Add(below);
        }
        Composite(source, destination, mat);
    }

    private void Composite(RenderTexture source, RenderTexture? destination, Material mat)
    {
        // The fold runs only for what this frame drew: a sun off screen or a bloom the device
        // cannot make costs nothing here.
        bool radial = _radialBlurEnabled && mat.IsKeywordEnabled("RB_ON");
        RenderTexture? fold = null;
        if (_shaftBuffer is not null || _bloomTop is not null || radial)
        {
            if (radial)
            {
                radialBlurParam = new Vector4(_radialBlurWidth, _radialBlurRange, 0, 0);
                mat.SetVector(ShaderID.RadialBlurParam, radialBlurParam);
            }
            // A part whose image is missing this frame adds nothing (the textures' black).
            mat.SetTexture(ShaderID.ColorBuffer, _shaftBuffer);
            mat.SetTexture(ShaderID.BaseTex, _bloomTop);
            mat.SetTexture(ShaderID.BloomTex, _bloomBelow ?? _bloomTop);
            if (_bloomTop is null)
                mat.SetVector(ShaderID.BloomParam, new Vector4(0, bloomParam.Y, 0, 0));
            fold = RenderTexture.GetTemporary(Math.Max(1, source.Width / FoldDivisor), Math.Max(1, source.Height / FoldDivisor), 0, BloomFormat);
            fold.FilterMode = FilterMode.Bilinear;
            fold.WrapMode = WrapMode.Clamp;
            FullScreen.Blit(source, fold, mat, FoldPass);
            mat.SetTexture(FoldTex, fold);
            // What the classic chain leaves set afterwards.
            mat.SetVector(ShaderID.BlurRadius4, new Vector4(24 * ShaftRadius, 24 * ShaftRadius, 0, 0));
        }
        // Without the amount "SAT_ON" would have nothing to apply; with a lookup the table holds it.
        if (_saturationEnable)
            mat.SetFloat(ShaderID.Saturation, _saturation);
        if (_lutEnabled)
        {
            var fine = FineLut(mat);
            mat.SetTexture(ShaderID.LutTex, fine);
            mat.SetVector(LutFineParams, fine is null ? new Vector4(0, 0, 1, 1)
                : new Vector4(fine.Height - 1, fine.Width / fine.Height - 1, 1f / fine.Width, 1f / fine.Height));
        }
        if (_vignettingEnabled)
            mat.SetFloat(ShaderID.VignettingIntensity, _vignettingIntensity * 0.1f);
        FullScreen.Blit(source, destination, mat, fold is null ? CompositePass : CompositeFoldedPass);
        if (fold is not null)
            RenderTexture.ReleaseTemporary(fold);
        ReleaseFrameImages();
    }

    private void ReleaseFrameImages()
    {
        foreach (var rt in _tempRTList)
            RenderTexture.ReleaseTemporary(rt);
        _tempRTList.Clear();
        _shaftBuffer = _bloomTop = _bloomBelow = null;
        _material?.SetTexture(ShaderID.ColorBuffer, null);
        _material?.SetTexture(ShaderID.BaseTex, null);
        _material?.SetTexture(ShaderID.BloomTex, null);
        _material?.SetTexture(FoldTex, null);
    }

    private static readonly int FoldTex = Shader.PropertyToId("_FoldTex");
    private static readonly int LutFineParams = Shader.PropertyToId("_LutFineParams");

    /// <summary>Blue levels of the fine strip: half a level off is under one step of an 8-bit colour.</summary>
    public const int FineLutSlices = 128;

    private RenderTexture? _fineLut;
    private Texture? _fineFrom;
    private TextureHandle _fineFromHandle;
    private float _fineSaturation = float.NaN;

    /// <summary>
    /// The lookup as the full-size pass reads it: one filtered read instead of two and a blend, the
    /// saturation after it included. Made again when the lookup texture changes (another one, or the
    /// same one uploaded anew) or the saturation does.
    /// </summary>
    private RenderTexture? FineLut(Material mat)
    {
        if (_lutTexture is not { } lut || !EngineObject.IsAlive(lut))
            return null;
        int n = Math.Max(2, lut.Height), slices = Math.Clamp(4096 / n, 2, FineLutSlices);
        var handle = lut.Handle;
        // Saturation is a function of the looked-up colour: the strip holds it (the blend of two
        // saturated neighbours is the saturation of their blend, short of the clamp at zero).
        float saturation = mat.IsKeywordEnabled("SAT_ON") ? _saturation : float.NaN;
        if (_fineLut is { } made && ReferenceEquals(_fineFrom, lut) && handle == _fineFromHandle && saturation.Equals(_fineSaturation)
            && made.Width == n * slices && made.Height == n)
            return made;
        if (_fineLut is null || _fineLut.Width != n * slices || _fineLut.Height != n)
        {
            if (_fineLut is not null)
                EngineObject.DestroyImmediate(_fineLut);
            // Half floats: saturation may push a channel past one, which the vignette still darkens.
            _fineLut = new RenderTexture(n * slices, n, 0, TextureFormat.RGBA16F) { Name = "ZrPostEffect Lut", FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        }
        mat.SetVector(LutFineParams, new Vector4(n - 1, slices - 1, 1f / (n * slices), 1f / n));
        FullScreen.Blit(lut, _fineLut, mat, LutFinePass);
        _fineFrom = lut;
        _fineFromHandle = handle;
        _fineSaturation = saturation;
        return _fineLut;
    }

    /// <summary>The bloom chain's level below its top, which the fold upsamples.</summary>
    public const string BloomBelowImage = PassImages.Bloom + ":below";

    private RenderPass[]? _passes;

    void IPassSource.CollectPasses(List<RenderPass> into) =>
        into.AddRange(_passes ??= [new ShaftsPass(this), new BloomPass(this), new CompositePassOf(this)]);

    private bool Live => !IsDestroyed && Enabled;

    private sealed class ShaftsPass : RenderPass
    {
        private readonly ZrPostEffect _fx;

        public ShaftsPass(ZrPostEffect fx) : base(PassImages.SunShafts, PassStage.Post, 0)
        {
            _fx = fx;
            Read(PassImages.SceneColor);
            Write(PassImages.SunShafts);
        }

        public override bool Prepare(PassContext ctx) => _fx.Live && _fx._sunShaftsEnabled && _fx.CreateResources();

        public override void Execute(PassContext ctx) => ctx.Bind(PassImages.SunShafts, _fx.SunShafts(ctx.Source!, _fx._material!));
    }

    private sealed class BloomPass : RenderPass
    {
        private readonly ZrPostEffect _fx;

        public BloomPass(ZrPostEffect fx) : base(PassImages.Bloom, PassStage.Post, 1)
        {
            _fx = fx;
            Read(PassImages.SceneColor);
            Write(PassImages.Bloom);
            Write(BloomBelowImage);
        }

        public override bool Prepare(PassContext ctx) =>
            _fx.Live && _fx._bloomEnabled && _fx._bloomSupported && _fx._bloomMaterial is not null && _fx.CreateResources();

        public override void Execute(PassContext ctx)
        {
            var (top, below) = _fx.Bloom(ctx.Source!, _fx._material!);
            ctx.Bind(PassImages.Bloom, top);
            ctx.Bind(BloomBelowImage, below);
        }
    }

    private sealed class CompositePassOf : RenderPass
    {
        private readonly ZrPostEffect _fx;

        public CompositePassOf(ZrPostEffect fx) : base(nameof(ZrPostEffect), PassStage.Post, 2)
        {
            _fx = fx;
            Read(PassImages.SceneColor);
            Read(PassImages.SunShafts);
            Read(PassImages.Bloom);
            Read(BloomBelowImage);
            Write(PassImages.Target);
        }

        public override bool Prepare(PassContext ctx) => _fx.Live;

        public override void Execute(PassContext ctx)
        {
            if (!_fx.CreateResources())
                Graphics.Blit(ctx.Source, ctx.Destination);
            else
                _fx.Composite(ctx.Source!, ctx.Destination, _fx._material!);
        }
    }

    private RenderTexture? SunShafts(RenderTexture source, Material mat)
    {
        var cam = _camera;
        if (cam is null || _sunTransform is null || !EngineObject.IsAlive(_sunTransform) || PostFxDevice.IsUnderWater(cam))
        {
            mat.DisableKeyword("SS_SCREEN");
            mat.DisableKeyword("SS_ADD");
            return null;
        }
        var vp = cam.WorldToViewportPoint(_sunTransform.Position);
        if (vp.Z < 0 || Vector2.Distance(new Vector2(vp.X, vp.Y), new Vector2(0.5f, 0.5f)) > _sunShaftsMaxRadius + 0.71f)
        {
            mat.DisableKeyword("SS_SCREEN");
            mat.DisableKeyword("SS_ADD");
            return null;
        }
        if (_sunShaftsScreenBlendMode == ScreenBlendMode.Add)
            mat.EnableKeyword("SS_ADD");
        else if (_sunShaftsScreenBlendMode == ScreenBlendMode.Screen)
            mat.EnableKeyword("SS_SCREEN");

        int w = source.Width / ShaftsDivisor, h = source.Height / ShaftsDivisor;
        var a = RenderTexture.GetTemporary(Math.Max(1, w), Math.Max(1, h), 0);
        var b = RenderTexture.GetTemporary(Math.Max(1, w), Math.Max(1, h), 0);
        ClearWithSky(a, cam);
        mat.SetTexture(ShaderID.Skybox, a);
        var sunPosition = new Vector4(vp.X, vp.Y, vp.Z, _sunShaftsMaxRadius);
        mat.SetVector(ShaderID.SunPosition, sunPosition);
        FullScreen.Blit(source, b, mat, ShaftMaskPass);
        // Three passes of six taps with widening steps reach as far as four with steps r, 6r, 12r
        // and 18r (five steps a pass: 185r in all), one pass fewer.
        float r = ShaftRadius;
        var (from, to) = (b, a);
        foreach (float step in ShaftSteps)
        {
            mat.SetVector(ShaderID.BlurRadius4, new Vector4(step * r, step * r, 0, 0));
            FullScreen.Blit(from, to, mat, ShaftBlurPass);
            (from, to) = (to, from);
        }
        mat.SetVector(ShaderID.SunColor, _sunColor.ToVector4() * _sunShaftsIntensity);
        mat.SetTexture(ShaderID.ColorBuffer, from);
        RenderTexture.ReleaseTemporary(to);
        return _shaftBuffer = from;
    }

    private float ShaftRadius => _sunShaftsBlurRadius / 768f;

    private static readonly float[] ShaftSteps = [1.2f, 7.2f, 28.6f];

    /// <summary>The sky as <paramref name="cam"/> sees it, else the camera's background colour.</summary>
    internal static void ClearWithSky(RenderTexture target, Camera cam)
    {
        // The target stays bound afterwards, and the view and projection stay set when a sky was
        // drawn, so callers must set their own before drawing further.
        Graphics.SetRenderTarget(target);
        Graphics.Clear(false, true, cam.BackgroundColor);
        if (Graphics.Settings.Skybox is { } sky && EngineObject.IsAlive(sky))
        {
            Graphics.SetViewProjection(cam.WorldToCameraMatrix, cam.ProjectionMatrix);
            Graphics.DrawMeshNow(FullScreen.fullscreenTriangle, Matrix4x4.Identity, sky, 0);
        }
    }

    private (RenderTexture? Top, RenderTexture? Below) Bloom(RenderTexture source, Material mat)
    {
        if (!_bloomSupported || _bloomMaterial is null || _camera is null)
            return (null, null);
        int hw = _camera.PixelWidth / 2, hh = _camera.PixelHeight / 2;
        var (n, s, _) = BloomChain.Levels(Math.Max(hw, hh), _bloomDiffusion);
        _bloomMaterial.SetFloat(ShaderID.SampleScale, s);
        _bloomMaterial.SetVector(ShaderID.Threshold, BloomChain.Threshold(_bloomThreshhold, _bloomSoftKnee));
        // The chain starts a level down: its first image is a quarter of the camera's and the
        // level count falls by one. Its last upsample is part of the fold.
        var (top, below) = BloomChain.RunBelowTop(_bloomMaterial, source, Math.Clamp(n - (BloomDivisor / 2 - 1), 1, MaxBloomLevels), m_BloomBuffer1, m_BloomBuffer2, BloomFormat, BloomDivisor);
        mat.SetFloat(ShaderID.SampleScale, s);
        // z and w weigh the top level and the tent over the level below: half each, or the top alone.
        bloomParam = new Vector4(Exp2(_bloomIntensity / 10f) - 1f, s, below is null ? 1 : 0.5f, below is null ? 0 : 0.5f);
        mat.SetVector(ShaderID.BloomParam, bloomParam);
        BloomChain.Clear(m_BloomBuffer1, m_BloomBuffer2, top, below);
        _bloomTop = top;
        _bloomBelow = below;
        return (top, below);
    }

    protected override void OnDestroyed()
    {
        foreach (var rt in _tempRTList)
            RenderTexture.ReleaseTemporary(rt);
        _tempRTList.Clear();
        if (_fineLut is not null)
            EngineObject.DestroyImmediate(_fineLut);
        _fineLut = null;
        if (_material is not null)
            EngineObject.DestroyImmediate(_material);
        if (_bloomMaterial is not null)
            EngineObject.DestroyImmediate(_bloomMaterial);
        _material = _bloomMaterial = null;
    }
}

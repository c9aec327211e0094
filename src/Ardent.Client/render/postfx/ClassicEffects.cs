/*
 * Draws full-screen camera effects from a source image to a destination, with the settings held as
 * properties of the effect's material. Each OnRenderImage first calls CreateResources and, when
 * that fails, copies the image through unchanged. Otherwise it sets the material's values, blits
 * through pooled temporary targets where it needs them, and releases those after the last pass
 * that reads them. Bloom and GlowEffect run the whole SeparableBlur.BloomLike chain, while
 * DepthOfField borrows only its two blur directions. Material values apply to the next blit, so
 * the order of setters and blits matters throughout.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>The separable blur the classic bloom, glow and depth of field share; offsets from the source's full size.</summary>
internal static class SeparableBlur
{
    public static readonly int OffsetsA = Shader.PropertyToId("_OffsetsA");
    public static readonly int OffsetsB = Shader.PropertyToId("_OffsetsB");
    public static readonly int Parameter = Shader.PropertyToId("_Parameter");
    public const string ClassicKeyword = "BLOOM_CLASSIC";

    /// <summary>
    /// Places four taps on the corners of a square, 1.5 source pixels from the centre both ways,
    /// two taps packed in each vector. The sizes are those of the full image, not of the smaller
    /// target being drawn.
    /// </summary>
    public static void First(Material m, float w, float h)
    {
        m.SetVector(OffsetsA, new Vector4(1.5f / w, 1.5f / h, -1.5f / w, 1.5f / h));
        m.SetVector(OffsetsB, new Vector4(-1.5f / w, -1.5f / h, 1.5f / w, -1.5f / h));
    }

    /// <summary>
    /// Sets four taps on a row at ±0.5f and ±1.5f source pixels, where f is four times the blur
    /// width. With blurWidth 1 they lie at ±2 and ±6 source pixels, which is ±0.5 and ±1.5 texels
    /// of a quarter-size target.
    /// </summary>
    public static void Horizontal(Material m, float blurWidth, float w)
    {
        float f = blurWidth * 4;
        m.SetVector(OffsetsA, new Vector4(1.5f * f / w, 0, -1.5f * f / w, 0));
        m.SetVector(OffsetsB, new Vector4(0.5f * f / w, 0, -0.5f * f / w, 0));
    }

    /// <summary>
    /// Same spacing as Horizontal but along y, so it needs the height. Both write the same two
    /// properties, so the blit for one direction must be issued before the other is set.
    /// </summary>
    public static void Vertical(Material m, float blurWidth, float h)
    {
        float f = blurWidth * 4;
        m.SetVector(OffsetsA, new Vector4(0, 1.5f * f / h, 0, -1.5f * f / h));
        m.SetVector(OffsetsB, new Vector4(0, 0.5f * f / h, 0, -0.5f * f / h));
    }

    /// <summary>Threshold and downsample into B, blur B→A→B, then combine the source with B through <paramref name="combinePass"/>.</summary>
    public static void BloomLike(Material m, RenderTexture source, RenderTexture? destination, int divisor, float blurWidth, int combinePass)
    {
        // The keyword is switched on for this material and is not switched off again here.
        m.EnableKeyword(ClassicKeyword);
        float w = source.Width, h = source.Height;
        var a = RenderTexture.GetTemporary(Math.Max(1, source.Width / divisor), Math.Max(1, source.Height / divisor), 0);
        var b = RenderTexture.GetTemporary(a.Width, a.Height, 0);
        First(m, w, h);
        // The thresholded image goes to b first, so that after the horizontal pass into a and the
        // vertical pass back, the finished blur is in b, the target bound for the combine.
        FullScreen.Blit(source, b, m, 1);
        Horizontal(m, blurWidth, w);
        FullScreen.Blit(b, a, m, 2);
        Vertical(m, blurWidth, h);
        FullScreen.Blit(a, b, m, 2);
        m.SetTexture(BloomTexId, b);
        FullScreen.Blit(source, destination, m, combinePass);
        // Both targets go back only now, because the combine pass still reads b through the
        // material.
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    private static readonly int BloomTexId = Shader.PropertyToId("_Bloom");
}

/// <summary>The classic bloom: quarter-size threshold, blur and combine.</summary>
public sealed class Bloom : PostEffectBase
{
    public float _intensity = 1f;
    public float _threshhold = 0.27f;
    public float _blurWidth = 1f;

    public float AgonyTint { get; set; }

    protected override void OnStartHook() => _shaderName = ZrPostEffect.BloomShaderName;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        // AgonyTint lowers the threshold but not the gain, which is worked out from _threshhold
        // alone. With the defaults the gain is 1 / (1 - 0.27), about 1.37; an AgonyTint of 0.1
        // moves the threshold to 0.17 and leaves that gain as it is.
        _material!.SetVector(SeparableBlur.Parameter, new Vector4(0, 0, _threshhold - AgonyTint, _intensity / (1 - _threshhold)));
        SeparableBlur.BloomLike(_material, source, destination, 4, _blurWidth, 0);
    }
}

/// <summary>A half-size glow screened over the image.</summary>
public sealed class GlowEffect : PostEffectBase
{
    public float _intensity = 1.5f;
    public float _blurWidth = 0.3f;
    public float _threshhold;

    protected override void OnStartHook() => _shaderName = ZrPostEffect.BloomShaderName;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        _material!.SetVector(SeparableBlur.Parameter, new Vector4(0, 0, _threshhold, _intensity / (1 - _threshhold)));
        // Shares Bloom's shader and differs in working at half size and combining through pass 3
        // instead of 0. At the default width of 0.3 the blur taps lie at ±0.6 and ±1.8 source
        // pixels.
        SeparableBlur.BloomLike(_material, source, destination, 2, _blurWidth, 3);
    }
}

/// <summary>Depth of field over the custom depth image; its material survives a disable.</summary>
public sealed class DepthOfField : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/DOF";
    private static readonly int BlurId = Shader.PropertyToId("_Blur");
    private static readonly int CameraClip = Shader.PropertyToId("_CameraClip");

    public bool _foregroundBlur;
    public float _focalDistance = 50f;
    public float _smoothness;
    public float _blurWidth = 0.25f;
    public Transform? _focalObject;

    /// <summary>The focal distance sent last frame.</summary>
    public float SentFocalDistance { get; private set; }

    protected override void OnStartHook() => _shaderName = ShaderName;

    /// <summary>
    /// Adds a check on the depth image's format to the base test. A depth format passes at once;
    /// any other, such as the R16F chosen on Android, must be reported as supported by the graphics
    /// device. The result replaces the value in _supported.
    /// </summary>
    public override bool Supported()
    {
        if (!base.Supported())
            return false;
        var format = EngineRuntime.Current.App.Platform == RuntimePlatform.Android ? TextureFormat.R16F : TextureFormat.Depth16;
        _supported = format.IsDepth() || Graphics.SupportsRenderTextureFormat(format);
        return _supported;
    }

    /// <summary>
    /// Overridden without calling the base hook, so the base class's own disable step does not run
    /// for this effect.
    /// </summary>
    protected override void OnDisabledHook() { }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        var m = _material!;
        float w = source.Width, h = source.Height;
        var a = RenderTexture.GetTemporary(Math.Max(1, source.Width / 4), Math.Max(1, source.Height / 4), 0);
        var b = RenderTexture.GetTemporary(a.Width, a.Height, 0);
        // A living focal object wins over the fixed distance. Its distance is measured in a
        // straight line from the camera, not along the view direction; without the object or the
        // camera, _focalDistance is used. Negative values are then raised to 0.
        float focal = _focalObject is not null && EngineObject.IsAlive(_focalObject) && _camera is not null
            ? Vector3.Distance(_camera.Transform.Position, _focalObject.Position)
            : _focalDistance;
        SentFocalDistance = MathF.Max(0, focal);
        m.SetVector(SeparableBlur.Parameter, new Vector4(SentFocalDistance, _smoothness * 100, 0, 0));
        if (_camera is not null)
            m.SetVector(CameraClip, new Vector4(_camera.NearClipPlane, _camera.FarClipPlane, 0, 0));
        // A plain copy shrinks the image, with no threshold pass as in BloomLike. Since it lands
        // in a, the blur runs a to b to a and ends in a, which is the one bound as _Blur.
        Graphics.Blit(source, a);
        SeparableBlur.Horizontal(m, _blurWidth, w);
        FullScreen.Blit(a, b, m, 2);
        SeparableBlur.Vertical(m, _blurWidth, h);
        FullScreen.Blit(b, a, m, 2);
        m.SetTexture(BlurId, a);
        FullScreen.Blit(source, destination, m, _foregroundBlur ? 1 : 0);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}

/// <summary>The single sun-shaft effect: a quarter-size sky mask around the sun, blurred four times towards it.</summary>
public sealed class SunShafts : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/Sun Shafts";

    public ScreenBlendMode _screenBlendMode = ScreenBlendMode.Screen;
    public Transform? _sunTransform;
    public Color _sunColor = Color.White;
    public float _sunShaftBlurRadius = 2.5f;
    public float _sunShaftIntensity = 1.15f;
    public float _maxRadius = 0.75f;

    protected override void OnStartHook() => _shaderName = ShaderName;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var cam = _camera;
        if (!CreateResources() || _sunTransform is null || !EngineObject.IsAlive(_sunTransform) || cam is null)
        {
            Copy(source, destination);
            return;
        }
        var vp = cam.WorldToViewportPoint(_sunTransform.Position);
        // A negative depth means the sun is behind the camera, where its projected position would
        // be meaningless as a centre for the shafts.
        if (vp.Z < 0)
        {
            Copy(source, destination);
            return;
        }
        var m = _material!;
        float r = _sunShaftBlurRadius;
        int qw = Math.Max(1, source.Width / 4), qh = Math.Max(1, source.Height / 4);
        var l = RenderTexture.GetTemporary(qw, qh, 0);
        var sunPosition = new Vector4(vp.X, vp.Y, vp.Z, _maxRadius);
        m.SetVector(ShaderID.BlurRadius4, new Vector4(r, r, 0, 0));
        m.SetVector(ShaderID.SunPosition, sunPosition);
        // The sky is drawn at full size and is needed only by pass 2, which builds the mask, so it
        // is released right after that blit.
        var sky = RenderTexture.GetTemporary(source.Width, source.Height, 0);
        ZrPostEffect.ClearWithSky(sky, cam);
        m.SetTexture(ShaderID.Skybox, sky);
        FullScreen.Blit(source, l, m, 2);
        RenderTexture.ReleaseTemporary(sky);
        m.SetVector(ShaderID.BlurRadius4, new Vector4(r / 768f, r / 768f, 0, 0));
        m.SetVector(ShaderID.SunPosition, sunPosition);
        // Each round blurs l into t and t into a new l, so the result ends in l and no more than
        // two quarter-size targets are held at once. The radius is set before the blit that uses
        // it: the four blurs run at 1, 6, 12 and 18 times r / 768, which for r = 2.5 is about
        // 0.003, 0.020, 0.039 and 0.059.
        for (int i = 0; i < 2; i++)
        {
            var t = RenderTexture.GetTemporary(qw, qh, 0);
            FullScreen.Blit(l, t, m, 1);
            RenderTexture.ReleaseTemporary(l);
            float step = (2 * i + 1) * 6 * r / 768f;
            m.SetVector(ShaderID.BlurRadius4, new Vector4(step, step, 0, 0));
            l = RenderTexture.GetTemporary(qw, qh, 0);
            FullScreen.Blit(t, l, m, 1);
            RenderTexture.ReleaseTemporary(t);
            step = (2 * i + 2) * 6 * r / 768f;
            m.SetVector(ShaderID.BlurRadius4, new Vector4(step, step, 0, 0));
        }
        // The intensity scales all four components, alpha included.
        m.SetVector(ShaderID.SunColor, _sunColor.ToVector4() * _sunShaftIntensity);
        m.SetTexture(ShaderID.ColorBuffer, l);
        FullScreen.Blit(source, destination, m, _screenBlendMode == ScreenBlendMode.Screen ? 0 : 3);
        RenderTexture.ReleaseTemporary(l);
    }
}

/// <summary>Per-channel curves uploaded into a 256 x 4 lookup texture.</summary>
public sealed class ColorCorrection : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/Color Correction";
    private static readonly int RgbTex = Shader.PropertyToId("_RgbTex");

    public AnimationCurve _redChannel = Straight();
    public AnimationCurve _greenChannel = Straight();
    public AnimationCurve _blueChannel = Straight();
    public Texture2D? _rgbChannelTex;
    public bool _updateTexturesOnStartup = true;

    /// <summary>
    /// Slope 1 at both ends from (0, 0) to (1, 1) gives back the input value, so an untouched
    /// channel is left unchanged.
    /// </summary>
    private static AnimationCurve Straight() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    protected override void OnStartHook() => _shaderName = ShaderName;

    public override bool CreateResources()
    {
        if (!base.CreateResources())
            return false;
        // The texture is bound to the material only when it is created here, so the two must be
        // renewed together; OnDisabledHook clears the field to bring that about.
        if (_rgbChannelTex is null)
        {
            _rgbChannelTex = new Texture2D(256, 4, TextureFormat.RGBA8, false) { Name = "ColorCorrection Channels" };
            _rgbChannelTex.WrapMode = Ardent.Engine.Rendering.WrapMode.Clamp;
            // Point sampling keeps neighbouring rows, which hold different channels, from mixing.
            _rgbChannelTex.FilterMode = FilterMode.Point;
            _rgbChannelTex.AnisoLevel = 0;
            _material!.SetTexture(RgbTex, _rgbChannelTex);
        }
        return true;
    }

    /// <summary>
    /// Samples the curves from 0 to 1 and stores red, green and blue as grey values in rows 0, 1
    /// and 2, clamped to 0..1. Does nothing before the texture exists. Drawing calls it only while
    /// _updateTexturesOnStartup is set, so a curve changed later needs another call or that flag
    /// set again.
    /// </summary>
    public void UpdateParameters()
    {
        var tex = _rgbChannelTex;
        if (tex is null)
            return;
        // Rows count from the bottom here as in the texture's own coordinates.
        for (float t = 0; t <= 1f; t += 1f / 255f)
        {
            int x = (int)MathF.Floor(t * 255);
            tex.SetPixel(x, 0, Grey(_redChannel.Evaluate(t)));
            tex.SetPixel(x, 1, Grey(_greenChannel.Evaluate(t)));
            tex.SetPixel(x, 2, Grey(_blueChannel.Evaluate(t)));
        }
        tex.Apply();
    }

    private static Color Grey(float v)
    {
        v = Math.Clamp(v, 0, 1);
        return new Color(v, v, v, 1);
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        if (_updateTexturesOnStartup)
        {
            UpdateParameters();
            _updateTexturesOnStartup = false;
        }
        DrawAllPasses(source, destination);
    }

    protected override void OnDisabledHook()
    {
        base.OnDisabledHook();
        if (_rgbChannelTex is not null)
            EngineObject.DestroyImmediate(_rgbChannelTex);
        _rgbChannelTex = null;
        // The next texture starts without the curves, so the flag is raised again to have them
        // written on the first draw after re-enabling.
        _updateTexturesOnStartup = true;
    }
}

/// <summary>Darkened corners.</summary>
public sealed class Vignetting : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/Vignetting";
    private static readonly int IntensityId = Shader.PropertyToId("_Intensity");

    public float _intensity = 5f;

    protected override void OnStartHook() => _shaderName = ShaderName;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        // Sent on every draw, so a changed _intensity shows in the next image.
        _material!.SetFloat(IntensityId, _intensity);
        DrawAllPasses(source, destination);
    }
}

/*
 * Draws four camera image effects: a colour lookup, a saturation control, a radial blur and a sun
 * glow. OnStartHook hands the shader name to the base class, whose CreateResources finds the
 * shader and makes the material; until that succeeds, OnRenderImage copies the image through. Once
 * it does, OnRenderImage writes the current settings into the material before drawing, so a
 * changed setting shows in the next image. The first three run the material's passes in a chain,
 * while the sun glow picks one pass by blend mode and carries a fading intensity from frame to
 * frame.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>A colour lookup through a strip texture whose width is its height squared.</summary>
public class AmplifyColorBase : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/Amplify Color Base";
    private static readonly int RgbTex = Shader.PropertyToId("_RgbTex");

    public Texture2D? _lutTexture;

    protected override void OnStartHook()
    {
        // Has to be set before CreateResources can succeed: with no name there is no shader
        // search, and the effect only copies.
        _shaderName = ShaderName;
        CheckLut(_lutTexture);
        // A ColorCorrection on the same object is switched off once, here at start; nothing in
        // this class switches it on again.
        if (SceneObject.GetComponent<ColorCorrection>() is { } cc)
            cc.Enabled = false;
    }

    /// <summary>No texture passes; a valid one has its anisotropic filtering switched off; an invalid one is warned about and still used.</summary>
    public static bool CheckLut(Texture? lut)
    {
        if (lut is null)
            return true;
        // Integer division: a 256 x 16 strip gives 256 / 16 = 16, equal to its height, and passes;
        // 512 x 16 gives 32 and fails.
        if (lut.Height != lut.Width / lut.Height)
        {
            Log.Warning("[AmplifyColor] Lut " + lut.Name + " has invalid dimensions.");
            return false;
        }
        lut.AnisoLevel = 0;
        return true;
    }

    /// <summary>
    /// A missing lookup counts as not ready, so the image is copied instead of drawn with no
    /// _RgbTex. The base call runs first, so the material can exist even when this returns false.
    /// </summary>
    public override bool CreateResources() => base.CreateResources() && _lutTexture is not null;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        _material!.SetTexture(RgbTex, _lutTexture);
        DrawAllPasses(source, destination);
    }
}

/// <summary>The lookup effect as placed on cameras.</summary>
public sealed class AmplifyColorEffect : AmplifyColorBase;

/// <summary>Saturation of the image, 0 to 5.</summary>
public sealed class ColorSaturation : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/ColorSaturation";
    private float _saturation = 1f;

    /// <summary>
    /// Clamped on writing: 7 is stored as 5 and -1 as 0.
    /// </summary>
    public float Saturation { get => _saturation; set => _saturation = Math.Clamp(value, 0f, 5f); }

    protected override void OnStartHook() => _shaderName = ShaderName;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        _material!.SetFloat(Quality.ShaderID.Saturation, _saturation);
        DrawAllPasses(source, destination);
    }
}

/// <summary>A blur along the lines to the centre of the screen.</summary>
public sealed class RadialBlur : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/Radial Blur";
    private static readonly int BlurSpreadId = Shader.PropertyToId("_BlurSpread");
    private static readonly int BlurRangeId = Shader.PropertyToId("_BlurRange");

    public float _BlurSpread = 0.5f;
    public float _BlurRange = 5f;

    public float BlurSpread { get => _BlurSpread; set => _BlurSpread = value; }
    public float BlurRange { get => _BlurRange; set => _BlurRange = value; }

    protected override void OnStartHook() => _shaderName = ShaderName;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!CreateResources())
        {
            Copy(source, destination);
            return;
        }
        _material!.SetFloat(BlurSpreadId, _BlurSpread);
        _material.SetFloat(BlurRangeId, _BlurRange);
        DrawAllPasses(source, destination);
    }
}

/// <summary>A glow around the sun that fades in and out (one intensity unit a second) as the sun shows or hides.</summary>
public sealed class SunScattering : PostEffectBase
{
    public const string ShaderName = "Hidden/Kilnworks/Image Effects/Sun Scattering";

    public ScreenBlendMode _screenBlendMode = ScreenBlendMode.Screen;
    public Transform? _sunTransform;
    public Color _color = Color.White;
    public float _intensity = 1.15f;
    public float _maxRadius = 0.75f;
    /// <summary>
    /// Fade state kept between frames; OnRenderImage holds it within 0 to _intensity.
    /// </summary>
    public float _curIntensity;

    protected override void OnStartHook()
    {
        // Starts at full strength, so a sun in view on the first frame glows without fading in.
        _curIntensity = _intensity;
        _shaderName = ShaderName;
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var cam = _camera;
        // The sun object can be destroyed while the field still refers to it, hence the alive test
        // beside the null test.
        if (!CreateResources() || _sunTransform is null || !EngineObject.IsAlive(_sunTransform) || cam is null)
        {
            Copy(source, destination);
            return;
        }
        var sun = _sunTransform.Position;
        var vp = cam.WorldToViewportPoint(sun);
        float dt = Time.DeltaTime;
        // Viewport X and Y run from 0 to 1 across the image. Z is tested too, because a point
        // behind the camera can still give X and Y in that range.
        bool visible = vp.Z >= 0 && vp.X >= 0 && vp.X <= 1 && vp.Y >= 0 && vp.Y <= 1;
        // A physics line from the sun to the camera: anything in between hides the glow.
        if (visible)
            visible = !PhysicsWorld.Current.Linecast(sun, cam.Transform.Position, out _);
        if (!visible)
        {
            if (_curIntensity > 0)
                _curIntensity -= dt;
        }
        else if (_curIntensity < _intensity)
            _curIntensity += dt;
        // Trims the overshoot of the last step and makes a lowered _intensity count at once. From
        // 0.01 a step of 0.02 gives -0.01, which becomes exactly 0, so the equality test below can
        // be relied on.
        _curIntensity = Math.Clamp(_curIntensity, 0, _intensity);
        if (_curIntensity == 0)
        {
            Copy(source, destination);
            return;
        }
        _material!.SetVector(Quality.ShaderID.SunPosition, new Vector4(vp.X, vp.Y, vp.Z, _maxRadius));
        _material.SetVector(Quality.ShaderID.SunColor, _color.ToVector4() * _curIntensity);
        // Pass 1 serves Add and pass 0 any other mode, so the shader's passes must keep that
        // order.
        Quality.FullScreen.Blit(source, destination, _material, _screenBlendMode == ScreenBlendMode.Add ? 1 : 0);
    }
}

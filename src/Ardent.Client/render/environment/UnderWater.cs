using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// Placed at a water surface's height: decides every frame whether the main camera is under
/// water; while it is, "UNDERWATER" is on, the scene fog becomes the under-water fog and the
/// caustics texture animates. The main post effect reads <see cref="IsUnderWater"/>.
/// </summary>
public sealed class UnderWater : Behaviour
{
    public const string Keyword = "UNDERWATER";
    private static readonly int CausticParam = Shader.PropertyToId("_CausticParam");
    private static readonly int SunDir = Shader.PropertyToId("_SunDir");
    private static readonly int UnderWaterCol = Shader.PropertyToId("_UnderWaterCol");
    private static readonly int CausticTex = Shader.PropertyToId("_CausticTex");

    public bool forceUnderWater;
    public float height = 61;
    public Color underWaterCol = Color.White;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1);
    public float fogStart = 10;
    public float fogEnd = 100;
    public Texture?[]? causticTextures;
    public int framePerSecond = 8;
    public float causticScale = 32;
    public Color causticColor = Color.White;
    public Transform? sun;
    public Color sunColor = Color.White;

    private Color defaultFogColor;
    private float defaultFogStart, defaultFogEnd;
    private readonly Vector3[] frustumCorners = new Vector3[4];
    private Vector4 causticParam;
    private bool _started;

    /// <summary>The main camera is under water this frame.</summary>
    public static bool IsUnderWater
    {
        get => EnvironmentContext.Current.IsUnderWater;
        private set => EnvironmentContext.Current.IsUnderWater = value;
    }

    /// <summary>The caustic frame published last (−1 before the first).</summary>
    public int CausticFrame { get; private set; } = -1;

    protected override void OnStart()
    {
        height = Transform.Position.Y;
        var s = Graphics.Settings;
        defaultFogColor = s.FogColor;
        defaultFogStart = s.FogStartDistance;
        defaultFogEnd = s.FogEndDistance;
        _started = true;
        PublishUniforms();
    }

    public void OnValidate() => PublishUniforms();

    public void PublishUniforms()
    {
        causticParam = new Vector4(causticColor.R, causticColor.G, causticColor.B, 1f / causticScale);
        Shader.SetGlobalVector(CausticParam, causticParam);
        Shader.SetGlobalVector(SunDir, sun is not null && EngineObject.IsAlive(sun) ? new Vector4(sun.Forward, 0) : new Vector4(-0.31f, -0.57f, -0.76f, -1f));
        Shader.SetGlobalColor(ShaderID.SunColor, sunColor);
        Shader.SetGlobalColor(UnderWaterCol, underWaterCol);
    }

    protected override void OnLateUpdate()
    {
        bool under = forceUnderWater || CameraBelow();
        IsUnderWater = under;
        var s = Graphics.Settings;
        if (!under)
        {
            Shader.DisableKeyword(Keyword);
            RestoreFog(s);
            return;
        }
        Shader.EnableKeyword(Keyword);
        if (!forceUnderWater)
        {
            s.FogColor = fogColor;
            s.FogStartDistance = fogStart;
            s.FogEndDistance = fogEnd;
        }
        if (causticTextures is { Length: > 0 } frames)
        {
            int frame = (int)(Time.GameTime * framePerSecond) % frames.Length;
            CausticFrame = frame;
            Shader.SetGlobalTexture(CausticTex, frames[frame]);
        }
    }

    /// <summary>All four corners of the main camera's near plane at or below the surface.</summary>
    private bool CameraBelow()
    {
        if (!GraphicsManager.IsSwimming || Camera.Main is not { } cam)
            return false;
        float near = cam.NearClipPlane;
        frustumCorners[0] = cam.ViewportToWorldPoint(new Vector3(0, 0, near));
        frustumCorners[1] = cam.ViewportToWorldPoint(new Vector3(1, 0, near));
        frustumCorners[2] = cam.ViewportToWorldPoint(new Vector3(0, 1, near));
        frustumCorners[3] = cam.ViewportToWorldPoint(new Vector3(1, 1, near));
        for (int i = 0; i < 4; i++)
            if (frustumCorners[i].Y > height)
                return false;
        return true;
    }

    /// <summary>The near-plane corners of the last test (bottom left, bottom right, top left, top right).</summary>
    public ReadOnlySpan<Vector3> FrustumCorners => frustumCorners;

    private void RestoreFog(RenderSettings s)
    {
        s.FogColor = defaultFogColor;
        s.FogStartDistance = defaultFogStart;
        s.FogEndDistance = defaultFogEnd;
    }

    protected override void OnDisabled()
    {
        Shader.DisableKeyword(Keyword);
        // Before the first start nothing was taken from the scene.
        if (_started)
            RestoreFog(Graphics.Settings);
        IsUnderWater = false;
    }
}

/// <summary>Marks the player as swimming while the camera animation on its object plays (it never clears the mark).</summary>
public sealed class UnderWaterCameraAnimation : Behaviour
{
    public AnimationPlayer? animation;

    protected override void OnStart() => animation = SceneObject.GetComponent<AnimationPlayer>();

    protected override void OnLateUpdate()
    {
        if (animation is not null && EngineObject.IsAlive(animation) && animation.IsPlaying)
            GraphicsManager.IsSwimming = true;
    }
}

/// <summary>A fog that thickens below a height: "FOG_HEIGHT" and "_FogHeight" while enabled.</summary>
public sealed class HeightFog : Behaviour
{
    public const string Keyword = "FOG_HEIGHT";
    public static readonly int FogHeight = Shader.PropertyToId("_FogHeight");

    public float heightStart = 100;
    public float heightRange = 50;
    public float density = 1;
    public float noise = 8;

    protected override void OnEnabled()
    {
        Shader.EnableKeyword(Keyword);
        Shader.SetGlobalVector(FogHeight, new Vector4(heightStart, 1f / heightRange, density, noise));
    }

    protected override void OnDisabled() => Shader.DisableKeyword(Keyword);

    /// <summary>Values changed from outside: negative range or density become 0, and an enabled fog publishes again.</summary>
    public void OnValidate()
    {
        heightRange = MathF.Max(0, heightRange);
        density = MathF.Max(0, density);
        if (IsActiveAndEnabled)
            OnEnabled();
    }
}

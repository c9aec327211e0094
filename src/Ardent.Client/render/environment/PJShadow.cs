using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// The characters' projected shadow: a hidden child camera looks along the projector's frustum
/// and draws only the shadow layer, with a replacement shader, into a small single-channel
/// image; the projector's material and the shaders reading "_ShadowTex" / "_ShadowMatrix"
/// darken the ground under it. One per scene, on the object "PJShadow".
/// </summary>
public sealed class PJShadow : Behaviour
{
    public const string ObjectName = "PJShadow";
    public const string CameraName = "PJShadowCamera";
    public const string Keyword = "SHADOW_ON";

    public Color shadowCol = new(0.5f, 0.5f, 0.5f, 1);
    public Material? android_mat;
    public Shader? render_shader;
    public int layer_mask;
    public Camera? shadowCamera;
    public RenderTexture? shadowTex;
    public Projector? projector;
    public Camera? mainCamera;
    public static int ShaderID_ShadowTex => ShaderID.ShadowTex;
    public static int ShaderID_ShadowMatrix => ShaderID.ShadowMatrix;
    public static int ShaderID_ShadowCol => ShaderID.ShadowCol;

    /// <summary>Clip space to texture space: x and y halved and moved by a half.</summary>
    public Matrix4x4 shadowBias;

    private static readonly TextureFormat[] _formats = [TextureFormat.R8];

    /// <summary>Side of the shadow image in pixels, for this runtime.</summary>
    public static int shadowSize
    {
        get => EnvironmentContext.Current.ShadowSize;
        private set => EnvironmentContext.Current.ShadowSize = value;
    }

    /// <summary>Stores a new size and remakes the image of an enabled "PJShadow" at once.</summary>
    public static void setShadowSize(int size)
    {
        if (size == shadowSize)
            return;
        shadowSize = size;
        if (SceneObject.Find(ObjectName)?.GetComponent<PJShadow>() is { IsActiveAndEnabled: true } shadow)
        {
            shadow.Enabled = false;
            shadow.Enabled = true;
        }
    }

    protected override void OnCreated()
    {
        projector = SceneObject.GetComponent<Projector>();
        if (projector is null || render_shader is null)
        {
            Enabled = false;
            return;
        }
        layer_mask = 1 << EnvironmentLayers.ShadowObject;
        shadowBias = Matrix4x4.Identity;
        shadowBias.M11 = 0.5f;
        shadowBias.M22 = 0.5f;
        shadowBias.M41 = 0.5f;
        shadowBias.M42 = 0.5f;
        if (android_mat is not null)
            projector.Material = android_mat;
        mainCamera = Camera.Main;
        // The quality tier sets the size from now on.
        GraphicsDetails.ProjectedShadowSizeChanged += setShadowSize;
    }

    protected override void OnDestroyed()
    {
        if (projector is not null && render_shader is not null)
            GraphicsDetails.ProjectedShadowSizeChanged -= setShadowSize;
    }

    /// <summary>Kept for the scripts; the work runs after the frame's updates.</summary>
    public new void OnUpdate()
    {
    }

    protected override void OnEnabled()
    {
        if (projector is null || render_shader is null)
            return;
        ShadowSetup(projector.Material);
        Shader.EnableKeyword(Keyword);
        Shader.SetGlobalTexture(ShaderID.ShadowTex, shadowTex);
        Shader.SetGlobalColor(ShaderID.ShadowCol, shadowCol);
    }

    private void ShadowSetup(Material? material)
    {
        if (shadowTex is null)
        {
            var format = TextureFormat.RGBA8;
            foreach (var f in _formats)
                if (Graphics.SupportsRenderTextureFormat(f))
                {
                    format = f;
                    break;
                }
            shadowTex = new RenderTexture(shadowSize, shadowSize, 0, format) { Name = "Shadow", FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        }
        Shader.SetGlobalTexture(ShaderID.ShadowTex, shadowTex);
        if (material is not null && material.HasProperty(ShaderID.ShadowTex))
            material.SetTexture(ShaderID.ShadowTex, shadowTex);
        if (shadowCamera is null || !EngineObject.IsAlive(shadowCamera))
        {
            var go = SceneObject.Find(CameraName) ?? new SceneObject(CameraName);
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            var cam = go.GetComponent<Camera>() ?? go.AddComponent<Camera>();
            cam.SetReplacementShader(render_shader, "RenderType");
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0, 0, 0, 0);
            cam.CullingMask = layer_mask;
            cam.Depth = -1000;
            cam.AllowHdr = false;
            cam.AllowMsaa = false;
            cam.UseOcclusionCulling = false;
            shadowCamera = cam;
        }
        shadowCamera.TargetTexture = shadowTex;
    }

    protected override void OnDisabled()
    {
        Shader.DisableKeyword(Keyword);
        Shader.SetGlobalTexture(ShaderID.ShadowTex, null);
        if (shadowCamera is not null && EngineObject.IsAlive(shadowCamera))
            shadowCamera.TargetTexture = null;
        if (shadowTex is not null)
            EngineObject.DestroyImmediate(shadowTex);
        shadowTex = null;
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.IsAlive(mainCamera))
            mainCamera = Camera.Main;
        if (mainCamera is null || shadowCamera is null || projector is null)
            return;
        if (!mainCamera.IsActiveAndEnabled)
        {
            shadowCamera.Enabled = false;
            return;
        }
        shadowCamera.Enabled = true;
        shadowCamera.FarClipPlane = projector.FarClipPlane;
        shadowCamera.NearClipPlane = projector.NearClipPlane;
        shadowCamera.FieldOfView = projector.FieldOfView;
        shadowCamera.Aspect = projector.AspectRatio;
        shadowCamera.Orthographic = projector.Orthographic;
        shadowCamera.OrthographicSize = projector.OrthographicSize;
        // The projection is the one the border restriction left last frame.
        Shader.SetGlobalMatrix(ShaderID.ShadowMatrix, shadowCamera.WorldToCameraMatrix * shadowCamera.ProjectionMatrix * shadowBias);
        int w = shadowCamera.TargetTexture?.Width ?? shadowCamera.PixelWidth;
        int h = shadowCamera.TargetTexture?.Height ?? shadowCamera.PixelHeight;
        // A one-pixel border stays clear, so clamped sampling does not streak the shadow's edge.
        SetScissorRect(shadowCamera, new Rect(1f / w, 1f / h, 1 - 2f / w, 1 - 2f / h));
    }

    /// <summary>
    /// Draws only the part <paramref name="r"/> of the camera's image (fractions of the target),
    /// the image itself unscaled: the rectangle is clipped to the unit square and the projection
    /// re-mapped onto it.
    /// </summary>
    public void SetScissorRect(Camera cam, Rect r) => Scissor(cam, r);

    public static Rect ClipToUnit(Rect r)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (x < 0)
        {
            w += x;
            x = 0;
        }
        if (y < 0)
        {
            h += y;
            y = 0;
        }
        w = MathF.Min(1 - x, w);
        h = MathF.Min(1 - y, h);
        return new Rect(x, y, w, h);
    }

    public static void Scissor(Camera cam, Rect r)
    {
        r = ClipToUnit(r);
        cam.Rect = new Rect(0, 0, 1, 1);
        cam.ResetProjectionMatrix();
        var p = cam.ProjectionMatrix;
        cam.Rect = r;
        float w = r.Width, h = r.Height;
        // Column vectors: B × A × P; the row-vector layout multiplies the other way round.
        var a = Matrix4x4.CreateScale(1 / w, 1 / h, 1) * Matrix4x4.CreateTranslation(1 / w - 1, 1 / h - 1, 0);
        var b = Matrix4x4.CreateTranslation(-2 * r.X / w, -2 * r.Y / h, 0);
        cam.ProjectionMatrix = p * a * b;
    }
}

/// <summary>Publishes the main light's direction as "_MainLightDir" (towards the light).</summary>
public sealed class MainLight : Behaviour
{
    public static readonly int MainLightDir = Shader.PropertyToId("_MainLightDir");

    public Light? mainLight;

    protected override void OnStart() => Publish();

    public void OnValidate() => Publish();

    public void Publish() => Shader.SetGlobalVector(MainLightDir,
        mainLight is not null && EngineObject.IsAlive(mainLight) ? new Vector4(-mainLight.Transform.Forward, 0) : new Vector4(0.577f, 0.577f, 0.577f, 0));
}

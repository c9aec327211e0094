using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// The characters' projected shadow: a pass at the start of the main camera's frame looks along
/// the projector's frustum and draws only the shadow layer, with a replacement shader, into a
/// small single-channel image; the projector's material and the shaders reading "_ShadowTex" /
/// "_ShadowMatrix" darken the ground under it. The component configures and enables the pass.
/// One per scene, on the object "PJShadow".
/// </summary>
public sealed class PJShadow : Behaviour
{
    public const string ObjectName = "PJShadow";
    public const string Keyword = "SHADOW_ON";

    public Color shadowCol = new(0.5f, 0.5f, 0.5f, 1);
    public Material? android_mat;
    public Shader? render_shader;
    public int layer_mask;
    /// <summary>The view the shadow pass draws through (the projector's frustum, inside a one-pixel border).</summary>
    public readonly RenderView shadowView = new();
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
        _pass = new ShadowPass(this);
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

    private ShadowPass? _pass;
    private readonly RedrawGate _gate = new();

    /// <summary>Says when the shadow image is drawn again: a still projector over still casters redraws nothing.</summary>
    public RedrawGate Redraw => _gate;

    private bool NeedsDraw()
    {
        FitToCasters();
        var place = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        var view = RedrawGate.View(place, projector!.ProjectionMatrix, shadowTex!.Width, shadowTex.Height);
        return _gate.Needs(view, RenderingService.Current.ContentSignature(layer_mask), RenderingService.Current.Frame);
    }

    // The lens as authored: the fitted one never reaches outside it.
    private bool _imageFitted;
    private float _authoredSize = -1, _authoredAspect = 1, _fittedSize = -1, _fittedAspect = -1;

    /// <summary>Texels per pixel the shadow covers on the main camera's screen: enough for its soft edge, stretched along the light on the ground.</summary>
    public const float TexelsPerScreenPixel = 1.5f;

    /// <summary>The smallest side of a fitted shadow image.</summary>
    public const int MinFittedSide = 64;

    /// <summary>
    /// An orthographic projector is narrowed to the casters' footprint inside its authored window:
    /// in a parallel projection nothing outside that footprint can be shadowed, so the image shows
    /// only the casters and the projection onto the ground fills only where a shadow can fall. The
    /// image then holds as many texels as the main camera shows the footprint with, up to the tier's
    /// size. Without casters, or for a perspective projector, the authored lens and the tier's size.
    /// </summary>
    private void FitToCasters()
    {
        var pj = projector!;
        if (_authoredSize < 0 || pj.OrthographicSize != _fittedSize || pj.AspectRatio != _fittedAspect)
        {
            // First use, or the lens was changed from outside: that is the authored one now.
            _authoredSize = pj.OrthographicSize;
            _authoredAspect = pj.AspectRatio;
        }
        int width = shadowSize, height = shadowSize;
        float halfW = _authoredSize * _authoredAspect, halfH = _authoredSize;
        var shift = Vector2.Zero;
        bool fitted = false;
        if (!(halfW > 0 && halfH > 0))
        {
            // A lens that shows nothing stays as it is.
            if (shadowTex!.Width != width || shadowTex.Height != height)
                MakeImage(width, height);
            return;
        }
        // Casters elsewhere (other characters far off) cast nothing into this window and do not widen it.
        if (pj.Orthographic && RenderingService.Current.LayerBounds(layer_mask, pj.WorldToProjector,
                new Vector3(-halfW, -halfH, pj.NearClipPlane), new Vector3(halfW, halfH, pj.FarClipPlane), out var min, out var max))
        {
            // Snapped to a grid of the authored size, so that a caster's small movements keep the lens.
            float step = _authoredSize / 32;
            float x0 = MathF.Max(-halfW, MathF.Floor(min.X / step - 1) * step), x1 = MathF.Min(halfW, MathF.Ceiling(max.X / step + 1) * step);
            float y0 = MathF.Max(-halfH, MathF.Floor(min.Y / step - 1) * step), y1 = MathF.Min(halfH, MathF.Ceiling(max.Y / step + 1) * step);
            if (x1 > x0 && y1 > y0)
            {
                halfW = (x1 - x0) / 2;
                halfH = (y1 - y0) / 2;
                shift = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
                var centre = Vector3.Transform(new Vector3(shift, (MathF.Max(min.Z, pj.NearClipPlane) + MathF.Min(max.Z, pj.FarClipPlane)) / 2),
                    Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
                float perMetre = ScreenPixelsPerMetre(centre) * TexelsPerScreenPixel;
                if (perMetre > 0)
                {
                    width = FittedSide(2 * halfW * perMetre, shadowTex!.Width, _imageFitted);
                    height = FittedSide(2 * halfH * perMetre, shadowTex.Height, _imageFitted);
                    fitted = true;
                }
            }
        }
        _fittedSize = pj.OrthographicSize = halfH;
        _fittedAspect = pj.AspectRatio = halfW / halfH;
        pj.LensShift = shift;
        if (shadowTex!.Width != width || shadowTex.Height != height)
            MakeImage(width, height);
        _imageFitted = fitted;
    }

    /// <summary>A power of two for <paramref name="texels"/>, up to the tier's size; shrinks only well below the current side, so that a camera at the edge of two sizes does not remake the image each frame.</summary>
    private static int FittedSide(float texels, int current, bool fitted)
    {
        int side = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(MathF.Ceiling(texels), 1, 1 << 16)), MinFittedSide, Math.Max(MinFittedSide, shadowSize));
        return side < current && current <= shadowSize && texels > current * 0.4f && fitted ? current : side;
    }

    private float ScreenPixelsPerMetre(Vector3 at)
    {
        var cam = EngineObject.IsAlive(mainCamera) ? mainCamera : Camera.Main;
        if (cam is null)
            return 0;
        float screen = cam.PixelRect.Height;
        if (cam.Orthographic)
            return screen / (2 * cam.OrthographicSize);
        float d = MathF.Max(cam.NearClipPlane, Vector3.Dot(at - cam.Transform.Position, cam.Transform.Forward));
        return screen / (2 * d * MathF.Tan(cam.FieldOfView * MathF.PI / 360));
    }

    /// <summary>The pass that draws the shadow image (null when the component could not start).</summary>
    public RenderPass? Pass => _pass;

    /// <summary>How many shadow images were drawn (for tests and read-outs).</summary>
    public int Renders { get; private set; }

    protected override void OnEnabled()
    {
        if (projector is null || render_shader is null || _pass is null)
            return;
        _gate.Invalidate();
        ShadowSetup();
        RenderingService.Current.AddScenePass(_pass);
        Shader.EnableKeyword(Keyword);
        Shader.SetGlobalTexture(ShaderID.ShadowTex, shadowTex);
        Shader.SetGlobalColor(ShaderID.ShadowCol, shadowCol);
    }

    private void ShadowSetup()
    {
        if (shadowTex is null)
            MakeImage(shadowSize, shadowSize);
        else
            Publish();
    }

    private void MakeImage(int width, int height)
    {
        if (shadowTex is not null)
            EngineObject.DestroyImmediate(shadowTex);
        var format = TextureFormat.RGBA8;
        foreach (var f in _formats)
            if (Graphics.SupportsRenderTextureFormat(f))
            {
                format = f;
                break;
            }
        shadowTex = new RenderTexture(width, height, 0, format) { Name = "Shadow", FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        _gate.Invalidate();
        Publish();
    }

    private void Publish()
    {
        Shader.SetGlobalTexture(ShaderID.ShadowTex, shadowTex);
        if (projector?.Material is { } material && material.HasProperty(ShaderID.ShadowTex))
            material.SetTexture(ShaderID.ShadowTex, shadowTex);
    }

    protected override void OnDisabled()
    {
        if (projector is not null && _authoredSize >= 0)
        {
            projector.OrthographicSize = _authoredSize;
            projector.AspectRatio = _authoredAspect;
            projector.LensShift = Vector2.Zero;
            _authoredSize = -1;
        }
        Shader.DisableKeyword(Keyword);
        Shader.SetGlobalTexture(ShaderID.ShadowTex, null);
        if (_pass is not null)
            RenderingService.Current.RemoveScenePass(_pass);
        if (shadowTex is not null)
            EngineObject.DestroyImmediate(shadowTex);
        shadowTex = null;
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.IsAlive(mainCamera))
            mainCamera = Camera.Main;
    }

    /// <summary>
    /// Sets the shadow view from the projector, now: its lens and placement, the border rectangle
    /// and the scissored projection; then publishes "_ShadowMatrix" from that same projection.
    /// </summary>
    private void UpdateView(RenderTexture target)
    {
        var pj = projector!;
        var v = shadowView;
        v.Place(Transform.Position, Transform.Rotation);
        v.NearClipPlane = pj.NearClipPlane;
        v.FarClipPlane = pj.FarClipPlane;
        int w = target.Width, h = target.Height;
        // A one-pixel border stays clear, so clamped sampling does not streak the shadow's edge.
        var r = ClipToUnit(new Rect(1f / w, 1f / h, 1 - 2f / w, 1 - 2f / h));
        v.Projection = ScissorProjection(pj.ProjectionMatrix, r);
        v.Viewport = PixelRectOf(r, w, h);
        v.CullingMask = layer_mask;
        v.ClearFlags = CameraClearFlags.SolidColor;
        v.BackgroundColor = new Color(0, 0, 0, 0);
        v.Fog = Graphics.Settings.Fog;
        v.InvertCulling = Graphics.InvertCulling;
        v.Replacement = render_shader;
        v.ReplacementTag = "RenderType";
        Shader.SetGlobalMatrix(ShaderID.ShadowMatrix, v.WorldToCamera * v.Projection * shadowBias);
    }

    private static PixelRect PixelRectOf(Rect r, int w, int h)
    {
        int px = (int)MathF.Round(r.X * w), py = (int)MathF.Round(r.Y * h);
        return new PixelRect(px, py, Math.Max(1, (int)MathF.Round((r.X + r.Width) * w) - px), Math.Max(1, (int)MathF.Round((r.Y + r.Height) * h) - py));
    }

    /// <summary>The shadow image at the start of the main camera's frame, with the view of this frame.</summary>
    private sealed class ShadowPass : RenderPass
    {
        private readonly PJShadow _shadow;

        public ShadowPass(PJShadow shadow) : base(PassImages.ShadowMap, PassStage.Setup, 0)
        {
            _shadow = shadow;
            Write(PassImages.ShadowMap);
        }

        public override bool Prepare(PassContext ctx) =>
            _shadow.IsActiveAndEnabled && _shadow.shadowTex is not null && _shadow.projector is not null
            && ReferenceEquals(ctx.Camera, _shadow.mainCamera ?? Camera.Main) && _shadow.NeedsDraw();

        public override void Execute(PassContext ctx)
        {
            var target = _shadow.shadowTex!;
            _shadow.UpdateView(target);
            ctx.DrawScene(_shadow.shadowView, target);
            ctx.Bind(PassImages.ShadowMap, target);
            _shadow.Renders++;
        }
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
        cam.ProjectionMatrix = ScissorProjection(p, r);
    }

    /// <summary>The projection <paramref name="p"/> re-mapped onto the rectangle <paramref name="r"/> (already clipped).</summary>
    public static Matrix4x4 ScissorProjection(Matrix4x4 p, Rect r)
    {
        float w = r.Width, h = r.Height;
        // Column vectors: B × A × P; the row-vector layout multiplies the other way round.
        var a = Matrix4x4.CreateScale(1 / w, 1 / h, 1) * Matrix4x4.CreateTranslation(1 / w - 1, 1 / h - 1, 0);
        var b = Matrix4x4.CreateTranslation(-2 * r.X / w, -2 * r.Y / h, 0);
        return p * a * b;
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

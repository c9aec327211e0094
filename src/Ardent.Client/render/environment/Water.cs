using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// A flat water surface: for every camera that draws it from above, a reflection pass of that
/// camera's frame draws the mirrored view into a square target ("_ReflectionTex"); refractive water
/// asks for the scene copy, and at the high mode for the camera's custom depth image, in the frames
/// that draw it. The component configures and enables its pass. Follows the water tier.
/// </summary>
public sealed class Water : Behaviour, IRenderObjectListener, IWaterQualityFollower
{
    public enum WaterMode
    {
        Low = 0,
        High = 1,
    }

    /// <summary>
    /// The numbers are multiples of 256 pixels and OnEnabled calculates with them: Size512 is 2,
    /// and 2 × 256 gives a side of 512.
    /// </summary>
    public enum ReflectResolution
    {
        Size256 = 1,
        Size512 = 2,
    }

    public const string WaterShaderName = "Hiden/Kilnworks/Nature/Water";
    public const string Refractive = "REFRACTIVE";
    public const string UseDepth = "USE_DEPTH";
    private static readonly int ReflectionTex = Shader.PropertyToId("_ReflectionTex");

    public ReflectResolution reflectResolution = ReflectResolution.Size256;
    public WaterMode m_WaterMode = WaterMode.High;
    public float m_ClipPlaneOffset;
    public int m_ReflectLayers;
    public bool IsRefractive;
    public bool useDepth;

    private RenderTexture? m_ReflectionTexture;
    private Transform? _tr;
    private Renderer? _renderer;
    private ReflectionPass? _pass;
    private Camera? _seenBy;
    private int _seenFrame = -1;
    private readonly RedrawGate _gate = new();

    /// <summary>Says when the reflection is drawn again: a still camera over a still scene redraws nothing.</summary>
    public RedrawGate Redraw => _gate;

    /// <summary>Set while any water of this runtime renders its reflection: the guard against recursion.</summary>
    public static bool s_InsideWater
    {
        get => EnvironmentContext.Current.InsideWater;
        private set => EnvironmentContext.Current.InsideWater = value;
    }

    public WaterMode CurrentMode
    {
        get => m_WaterMode;
        set
        {
            m_WaterMode = value;
            UpdateKeywords();
        }
    }

    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    /// <summary>The mirrored view of the last reflection drawn.</summary>
    public RenderView ReflectionView { get; } = new();

    /// <summary>The reflection pass every camera's list holds while the water is enabled.</summary>
    public RenderPass? Pass => _pass;

    /// <summary>How many reflections were rendered (for tests and read-outs).</summary>
    public int Reflections { get; private set; }

    void IWaterQualityFollower.ChangeWaterQualityLevel(WaterQuality.Quality quality)
    {
        m_WaterMode = quality == WaterQuality.Quality.High ? WaterMode.High : WaterMode.Low;
        UpdateKeywords();
        if (IsActiveAndEnabled && m_ReflectionTexture is not null && m_ReflectionTexture.Width != ReflectionSize(_seenBy ?? Camera.Main).Width)
            MakeTarget(_seenBy ?? Camera.Main);
        _gate.Invalidate();
    }

    /// <summary>The reflection's longer side: as authored at the high water mode, half that at the low one.</summary>
    public int ReflectionSide => (int)reflectResolution * 256 / (m_WaterMode == WaterMode.High ? 1 : 2);

    /// <summary>
    /// The reflection image's size for a camera: the longer side along the camera's longer side and
    /// the other in its aspect, so that a texel covers as much of the screen across as up (the image
    /// is read by screen position); square without a camera.
    /// </summary>
    public (int Width, int Height) ReflectionSize(Camera? cam)
    {
        int side = ReflectionSide;
        var px = cam?.PixelRect ?? default;
        if (px.Width <= 0 || px.Height <= 0)
            return (side, side);
        return px.Width >= px.Height
            ? (side, Math.Max(1, (int)MathF.Round(side * (float)px.Height / px.Width)))
            : (Math.Max(1, (int)MathF.Round(side * (float)px.Width / px.Height)), side);
    }

    private void MakeTarget(Camera? cam)
    {
        DestroyTarget();
        var (w, h) = ReflectionSize(cam);
        // Read by screen position plus a ripple: clamped, so a look-up past the edge never wraps to the far side.
        m_ReflectionTexture = new RenderTexture(w, h, 16, TextureFormat.RGBA8) { Name = "__WaterReflection" + InstanceId, WrapMode = WrapMode.Clamp };
        _gate.Invalidate();
    }

    /// <summary>
    /// Depth needs three things at once: IsRefractive, useDepth and the high mode. Refractive water
    /// at the low mode therefore keeps REFRACTIVE but loses USE_DEPTH. The keywords go to the
    /// renderer's shared material, so renderers using the same material see the change too.
    /// </summary>
    public void UpdateKeywords()
    {
        var mat = _renderer?.SharedMaterial;
        if (mat is null)
            return;
        if (IsRefractive)
        {
            mat.EnableKeyword(Refractive);
            mat.SetKeyword(UseDepth, useDepth && m_WaterMode == WaterMode.High);
        }
        else
        {
            mat.DisableKeyword(Refractive);
            mat.DisableKeyword(UseDepth);
        }
    }

    /// <summary>Values changed from outside (the editor's moment): the keywords follow.</summary>
    public void OnValidate() => UpdateKeywords();

    protected override void OnCreated()
    {
        _tr = Transform;
        _renderer = SceneObject.GetComponent<Renderer>();
        // Registration lasts from creation to destruction, not from enabling to disabling, so a
        // disabled water still follows the tier.
        WaterQuality.RegisterWaterObject(this);
    }

    protected override void OnStart()
    {
        SceneObject.Layer = EnvironmentLayers.Water;
        if (_renderer is not null && ShaderCache.Find(WaterShaderName) is { } shader && _renderer.Material is { } own)
            own.Shader = shader;
        // Added only where it is missing, so several waters share one depth component on the main
        // camera.
        if (IsRefractive && useDepth && Camera.Main is { } main && main.SceneObject.GetComponent<CustomDepthRenderer>() is null)
            main.SceneObject.AddComponent<CustomDepthRenderer>();
        UpdateKeywords();
    }

    protected override void OnEnabled()
    {
        MakeTarget(Camera.Main);
        _pass ??= new ReflectionPass(this);
        RenderingService.Current.AddScenePass(_pass);
        if (IsRefractive)
            _ = Scene2TextureHandler.Instance;
        UpdateKeywords();
    }

    protected override void OnDisabled()
    {
        DestroyTarget();
        if (_pass is not null)
            RenderingService.Current.RemoveScenePass(_pass);
        _seenBy = null;
    }

    protected override void OnDestroyed() => WaterQuality.UnregisterWaterObject(this);

    private void DestroyTarget()
    {
        if (m_ReflectionTexture is not null)
            EngineObject.DestroyImmediate(m_ReflectionTexture);
        m_ReflectionTexture = null;
    }

    // The camera's cull found the water: its frame asks for what the water reads.
    void IRenderObjectListener.OnWillRenderObject(Camera cam)
    {
        if (!Enabled || _renderer is null || !_renderer.Enabled || _renderer.SharedMaterial is null || cam is null || _tr is null)
            return;
        _seenBy = cam;
        _seenFrame = RenderingService.Current.Frame;
        if (IsRefractive)
            Scene2TextureHandler.Instance.Request(cam);
        // Seen from below nothing is rendered; exactly at the surface still counts as above.
        if (cam.Transform.Position.Y < _tr.Position.Y)
            return;
        if (IsRefractive && useDepth && m_WaterMode == WaterMode.High && cam.SceneObject.GetComponent<CustomDepthRenderer>() is { } depth)
            depth.IsNeedRender = true;
    }

    private bool WantsReflection(Camera cam) =>
        Enabled && _renderer is { Enabled: true, SharedMaterial: not null } && _tr is not null && m_ReflectionTexture is not null
        && ReferenceEquals(_seenBy, cam) && _seenFrame == RenderingService.Current.Frame && cam.Transform.Position.Y >= _tr.Position.Y
        && !EnvironmentContext.Current.InsideWater && FitsCamera(cam)
        && _gate.Needs(ViewSignature(cam), RenderingService.Current.ContentSignature(m_ReflectLayers), RenderingService.Current.Frame);

    // A camera of another shape than the image was made for: the image is made again for it.
    private bool FitsCamera(Camera cam)
    {
        var (w, h) = ReflectionSize(cam);
        if (m_ReflectionTexture!.Width != w || m_ReflectionTexture.Height != h)
            MakeTarget(cam);
        return true;
    }

    private ulong ViewSignature(Camera cam)
    {
        var at = Matrix4x4.CreateTranslation(0, _tr!.Position.Y + m_ClipPlaneOffset, 0);
        return RedrawGate.View(cam.WorldToCameraMatrix * at, cam.ProjectionMatrix, m_ReflectionTexture!.Width, m_ReflectionTexture.Height);
    }

    private void RenderReflection(PassContext ctx)
    {
        var cam = ctx.Camera;
        var ctxEnv = EnvironmentContext.Current;
        ctxEnv.InsideWater = true;
        try
        {
            var p = _tr!.Position;
            var n = MathX.Up;
            var v = ReflectionView;
            // The viewing camera's clear, clip distances and lens; then what the mirror changes.
            v.SetFrom(cam, ctx.Service);
            v.CullingMask = m_ReflectLayers;
            var plane = new Vector4(n, m_ClipPlaneOffset - Vector3.Dot(n, p));
            // Reflect first, then the viewing camera's view (row vectors: left to right).
            v.WorldToCamera = ReflectionMatrix(plane) * cam.WorldToCameraMatrix;
            var oblique = cam.CalculateObliqueMatrix(CameraSpacePlane(v.WorldToCamera, p, n, 1f));
            // The image is read where the water is on screen, a ripple's offset around it: only that
            // part is drawn, through the same projection, so what lies outside it is not even culled in.
            int w = m_ReflectionTexture!.Width, h = m_ReflectionTexture.Height;
            var part = ReadRect(cam.WorldToCameraMatrix * cam.ProjectionMatrix, w, h);
            v.Projection = PJShadow.ScissorProjection(oblique, part);
            v.Viewport = PixelRectOf(part, w, h);
            LastDrawnPart = part;
            // A mirror image: front faces flip for this view alone; the main camera's reflection has no fog.
            v.InvertCulling = !ctx.View.InvertCulling;
            v.Fog = ctx.View.Fog && !ReferenceEquals(cam, Camera.Main);
            ctx.DrawScene(v, m_ReflectionTexture);
            ctx.Bind(PassImages.Reflection, m_ReflectionTexture);
            Reflections++;
        }
        finally
        {
            ctxEnv.InsideWater = false;
        }
        _renderer!.SharedMaterial!.SetTexture(ReflectionTex, m_ReflectionTexture);
    }

    /// <summary>The part of the reflection image the last reflection drew (fractions of the image).</summary>
    public Rect LastDrawnPart { get; private set; } = new(0, 0, 1, 1);

    private static readonly int DistortionId = Shader.PropertyToId("_Distortion");

    // The shader moves its look-up by the ripples' slope (at most 1.6 each way) times the distortion.
    private Rect ReadRect(in Matrix4x4 viewProjection, int w, int h)
    {
        if (_renderer is null || ScreenRect(_renderer.Bounds, viewProjection) is not { } r)
            return new Rect(0, 0, 1, 1);
        float distortion = _renderer.SharedMaterial is { } m && m.HasProperty(DistortionId) ? MathF.Abs(m.GetFloat(DistortionId)) : 0.05f;
        float mx = 1.6f * distortion + 2f / w, my = 1.6f * distortion + 2f / h;
        r = PJShadow.ClipToUnit(Rect.MinMax(r.XMin - mx, r.YMin - my, r.XMax + mx, r.YMax + my));
        if (r.Width <= 0 || r.Height <= 0)
            return new Rect(0, 0, 1, 1);
        // Whole pixels, so that the re-mapped projection puts every pixel where the full one had it.
        var px = PixelRectOf(r, w, h);
        return new Rect((float)px.X / w, (float)px.Y / h, (float)px.Width / w, (float)px.Height / h);
    }

    private static PixelRect PixelRectOf(Rect r, int w, int h)
    {
        int x0 = Math.Clamp((int)MathF.Floor(r.XMin * w + 1e-3f), 0, w - 1), y0 = Math.Clamp((int)MathF.Floor(r.YMin * h + 1e-3f), 0, h - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(r.XMax * w - 1e-3f), x0 + 1, w), y1 = Math.Clamp((int)MathF.Ceiling(r.YMax * h - 1e-3f), y0 + 1, h);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Where the box <paramref name="b"/> lies on the screen of <paramref name="viewProjection"/>, in
    /// fractions of it: the part in front of the eye, clipped to the screen; null when none of it is.
    /// </summary>
    public static Rect? ScreenRect(Bounds b, in Matrix4x4 viewProjection)
    {
        Span<Vector4> q = stackalloc Vector4[8];
        for (int c = 0; c < 8; c++)
        {
            var p = b.Center + new Vector3((c & 1) == 0 ? -b.Extents.X : b.Extents.X, (c & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (c & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            q[c] = Vector4.Transform(new Vector4(p, 1), viewProjection);
        }
        const float near = 1e-4f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(Vector4 p)
        {
            float x = Math.Clamp(p.X / p.W, -1, 1), y = Math.Clamp(p.Y / p.W, -1, 1);
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        for (int c = 0; c < 8; c++)
        {
            if (q[c].W > near)
                Add(q[c]);
            // Where an edge crosses to behind the eye, the point at the crossing.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int d = c | bit;
                if (d == c || (q[c].W > near) == (q[d].W > near))
                    continue;
                Add(Vector4.Lerp(q[c], q[d], (near - q[c].W) / (q[d].W - q[c].W)));
            }
        }
        if (x1 < x0 || x1 <= -1 || x0 >= 1 || y1 <= -1 || y0 >= 1)
            return null;
        return Rect.MinMax(x0 * 0.5f + 0.5f, y0 * 0.5f + 0.5f, x1 * 0.5f + 0.5f, y1 * 0.5f + 0.5f);
    }

    /// <summary>The water's mirrored view of the camera whose frame draws it, before that frame's scene.</summary>
    private sealed class ReflectionPass : RenderPass
    {
        private readonly Water _water;

        public ReflectionPass(Water water) : base(PassImages.Reflection + ":" + water.SceneObject.Name, PassStage.Setup, 20)
        {
            _water = water;
            Write(PassImages.Reflection);
        }

        public override bool Prepare(PassContext ctx) => _water.WantsReflection(ctx.Camera);

        public override void Execute(PassContext ctx) => _water.RenderReflection(ctx);
    }

    /// <summary>The clip plane through the water in the camera's space, its normal along <paramref name="sideSign"/>·n.</summary>
    private Vector4 CameraSpacePlane(Matrix4x4 m, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>The mirror matrix of the plane (a, b, c, d) for row vectors: I − 2nnᵀ and a translation of −2d·n.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1 - 2 * a * a, -2 * a * b, -2 * a * c, 0,
            -2 * a * b, 1 - 2 * b * b, -2 * b * c, 0,
            -2 * a * c, -2 * b * c, 1 - 2 * c * c, 0,
            -2 * d * a, -2 * d * b, -2 * d * c, 1);
    }
}

/// <summary>A bare refracting surface: asks for the shared scene copy in every frame that draws it.</summary>
public sealed class RefractWater : Behaviour, IRenderObjectListener
{
    protected override void OnEnabled() => _ = Scene2TextureHandler.Instance;

    void IRenderObjectListener.OnWillRenderObject(Camera camera) => Scene2TextureHandler.Instance.Request(camera);
}

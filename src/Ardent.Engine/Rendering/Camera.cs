using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>Camera moments for components on the camera's object.</summary>
public interface ICameraListener
{
    void OnPreCull(Camera camera) { }
    void OnPreRender(Camera camera) { }
    void OnPostRender(Camera camera) { }
}

/// <summary>
/// A post-processing step on the camera's object: receives the camera image and a destination
/// (null is the screen). Steps run in component order, each reading the previous one's output.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>Moments for components on a renderer's object.</summary>
public interface IRenderObjectListener
{
    /// <summary>The renderer is about to be drawn by <paramref name="camera"/> (once per camera render).</summary>
    void OnWillRenderObject(Camera camera) { }
    void OnBecameVisible() { }
    void OnBecameInvisible() { }
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>Named points of a camera's frame where command lists run.</summary>
public enum CameraEvent
{
    BeforeOpaque,
    AfterOpaque,
    BeforeSkybox,
    AfterSkybox,
    BeforeTransparent,
    AfterTransparent,
    BeforeImageEffects,
    AfterImageEffects,
    AfterEverything,
}

/// <summary>
/// A view of the scene: depth order, 32-layer culling mask, clear flags, viewport rectangle,
/// perspective or orthographic projection (or a custom one), a target or the screen, HDR,
/// replacement shaders, command lists and post-processing steps on its object.
/// </summary>
public sealed partial class Camera : Behaviour
{
    private float _depth;
    private Matrix4x4? _projection;
    private Matrix4x4? _worldToCamera;
    private float? _aspect;
    private readonly List<CommandList>[] _commandLists = new List<CommandList>[Enum.GetValues<CameraEvent>().Length];
    private RenderingService? _service;
    private CameraPipeline? _pipeline;

    public float Depth
    {
        get => _depth;
        set { _depth = value; _service?.CameraDepthChanged(); }
    }

    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0);

    /// <summary>The viewport as fractions of the target (x, y from the bottom left, width, height).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public RenderTexture? TargetTexture { get; set; }
    public bool AllowHdr { get; set; }
    public bool AllowMsaa { get; set; }
    public bool UseOcclusionCulling { get; set; }

    /// <summary>Front faces flip for this camera (mirror images).</summary>
    public bool InvertCulling { get; set; }

    public Shader? ReplacementShader { get; private set; }
    public string ReplacementTag { get; private set; } = "";

    // Only while a camera renders, on the thread rendering it.
    [ThreadStatic] private static Camera? _current;

    /// <summary>The camera being rendered now, or null.</summary>
    public static Camera? Current { get => _current; internal set => _current = value; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderingService.Current.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActiveAndEnabled && list[i].CompareTag("MainCamera"))
                    return list[i];
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderingService.Current.Cameras;

    protected override void OnCreated()
    {
        _service = RenderingService.Current;
        for (int i = 0; i < _commandLists.Length; i++)
            _commandLists[i] = new List<CommandList>();
    }

    protected override void OnEnabled() => _service?.AddCamera(this);

    protected override void OnDisabled() => _service?.RemoveCamera(this);

    protected override void OnDestroyed() => _service?.RemoveCamera(this);

    private int TargetWidth => TargetTexture?.Width ?? EngineRuntime.Current.Screen.Width;
    private int TargetHeight => TargetTexture?.Height ?? EngineRuntime.Current.Screen.Height;

    /// <summary>The viewport in pixels of the target.</summary>
    public PixelRect PixelRect
    {
        get
        {
            int w = TargetWidth, h = TargetHeight;
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.X + r.Width, 0, 1), y1 = Math.Clamp(r.Y + r.Height, 0, 1);
            int px = (int)MathF.Round(x0 * w), py = (int)MathF.Round(y0 * h);
            return new PixelRect(px, py, Math.Max(1, (int)MathF.Round(x1 * w) - px), Math.Max(1, (int)MathF.Round(y1 * h) - py));
        }
    }

    public int PixelWidth => PixelRect.Width;
    public int PixelHeight => PixelRect.Height;

    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The projection (GL clip space): a custom one if set, else from the camera's settings.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? NonCustomProjection;
        set => _projection = value;
    }

    public bool HasCustomProjection => _projection is not null;

    public void ResetProjectionMatrix() => _projection = null;

    public Matrix4x4 NonCustomProjection => Orthographic
        ? MathX.Orthographic(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize, NearClipPlane, FarClipPlane)
        : MathX.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to camera space (+Z forward): an override if set, else the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (_worldToCamera is Matrix4x4 m)
                return m;
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var m) ? m : Matrix4x4.Identity;

    /// <summary>Where the camera sits in the world (from the view matrix, so overrides count).</summary>
    public Vector3 ViewPosition => CameraToWorldMatrix.Translation;

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (camera space,
    /// points with plane·(p, 1) ≥ 0 are kept); the far plane is adjusted to keep depth in range.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane) => ObliqueProjection(ProjectionMatrix, clipPlane);

    public static Matrix4x4 ObliqueProjection(Matrix4x4 projection, Vector4 clipPlane)
    {
        // Clip = v * M; the column-vector rows of GL are this layout's columns.
        if (!Matrix4x4.Invert(projection, out var inv))
            return projection;
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, inv);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f)
            return projection;
        var row4 = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
        float lambda = 2f * Vector4.Dot(row4, q) / dot;
        var c = clipPlane * lambda - row4;
        var m = projection;
        m.M13 = c.X; m.M23 = c.Y; m.M33 = c.Z; m.M43 = c.W;
        return m;
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>(x, y) in the viewport 0..1 from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewportRayPoints(new Vector2(viewport.X, viewport.Y));
        float t = MathF.Abs(far.Z - near.Z) < 1e-12f ? 0 : (viewport.Z - near.Z) / (far.Z - near.Z);
        return Vector3.Transform(Vector3.Lerp(near, far, t), CameraToWorldMatrix);
    }

    private (Vector3 Near, Vector3 Far) ViewportRayPoints(Vector2 viewport)
    {
        Matrix4x4.Invert(ProjectionMatrix, out var inv);
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inv);
        var f = Vector4.Transform(new Vector4(x, y, 1, 1), inv);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, far) = ViewportRayPoints(new Vector2(viewport.X, viewport.Y));
        var c2w = CameraToWorldMatrix;
        var a = Vector3.Transform(near, c2w);
        var b = Vector3.Transform(far, c2w);
        return new Ray(a, b - a);
    }

    /// <summary>Pixels of the target from its bottom left.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public void SetReplacementShader(Shader? shader, string tag)
    {
        ReplacementShader = shader;
        ReplacementTag = tag ?? "";
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = "";
    }

    /// <summary>Renders now into the camera's target, whether the camera is enabled or not.</summary>
    public void Render() => (_service ?? RenderingService.Current).RenderCamera(this, null, ReplacementShader, ReplacementTag);

    /// <summary>Renders now with a replacement shader chosen by tag (empty tag: every object gets the shader's first pass).</summary>
    public void RenderWithShader(Shader shader, string tag) => (_service ?? RenderingService.Current).RenderCamera(this, null, shader, tag ?? "");

    /// <summary>This camera's ordered passes (made on first use).</summary>
    public CameraPipeline Pipeline => PipelineFor(_service ?? RenderingService.Current);

    internal CameraPipeline PipelineFor(RenderingService service) => _pipeline ??= new CameraPipeline(this, service);

    public void AddCommandList(CameraEvent at, CommandList list)
    {
        if (!_commandLists[(int)at].Contains(list))
            _commandLists[(int)at].Add(list);
    }

    public void RemoveCommandList(CameraEvent at, CommandList list) => _commandLists[(int)at].Remove(list);

    public void RemoveCommandLists(CameraEvent at) => _commandLists[(int)at].Clear();

    public void RemoveAllCommandLists()
    {
        foreach (var l in _commandLists) l.Clear();
    }

    public IReadOnlyList<CommandList> GetCommandLists(CameraEvent at) => _commandLists[(int)at];

    internal List<CommandList> CommandListsAt(CameraEvent at) => _commandLists[(int)at];

    internal bool HasCommandLists
    {
        get
        {
            foreach (var l in _commandLists)
                if (l.Count > 0) return true;
            return false;
        }
    }

    /// <summary>Copies the settings of another camera (not its target or command lists).</summary>
    public void CopyFrom(Camera other)
    {
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        Rect = other.Rect;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        FieldOfView = other.FieldOfView;
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        AllowHdr = other.AllowHdr;
        AllowMsaa = other.AllowMsaa;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
    }
}

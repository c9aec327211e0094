using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// The lens of a view: clip distances, field of view, aspect and the orthographic switch. Camera
/// and projector share it, so an effect that looks the way another object looks copies it once.
/// </summary>
public struct ViewLens
{
    public float NearClipPlane;
    public float FarClipPlane;
    public float FieldOfView;
    public float Aspect;
    public bool Orthographic;
    public float OrthographicSize;

    public static ViewLens Of(Camera c) => new()
    {
        NearClipPlane = c.NearClipPlane,
        FarClipPlane = c.FarClipPlane,
        FieldOfView = c.FieldOfView,
        Aspect = c.Aspect,
        Orthographic = c.Orthographic,
        OrthographicSize = c.OrthographicSize,
    };

    public static ViewLens Of(Projector p) => new()
    {
        NearClipPlane = p.NearClipPlane,
        FarClipPlane = p.FarClipPlane,
        FieldOfView = p.FieldOfView,
        Aspect = p.AspectRatio,
        Orthographic = p.Orthographic,
        OrthographicSize = p.OrthographicSize,
    };

    /// <summary>The GL projection (depth -1..1) of this lens.</summary>
    public readonly Matrix4x4 Projection => Orthographic
        ? MathX.Orthographic(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize, NearClipPlane, FarClipPlane)
        : MathX.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>Puts this lens on a camera.</summary>
    public readonly void ApplyTo(Camera c)
    {
        c.NearClipPlane = NearClipPlane;
        c.FarClipPlane = FarClipPlane;
        c.FieldOfView = FieldOfView;
        c.Aspect = Aspect;
        c.Orthographic = Orthographic;
        c.OrthographicSize = OrthographicSize;
    }
}

/// <summary>
/// What one scene draw sees, without a camera object: view and projection, viewport in its target,
/// layers, clear, inverted culling, fog and keyword overrides. A pass fills one and draws the scene
/// through it; nothing global is flipped while it draws.
/// </summary>
public sealed class RenderView
{
    private Matrix4x4 _worldToCamera = Matrix4x4.Identity;
    private Matrix4x4 _cameraToWorld = Matrix4x4.Identity;

    public Matrix4x4 WorldToCamera
    {
        get => _worldToCamera;
        set
        {
            _worldToCamera = value;
            _cameraToWorld = Matrix4x4.Invert(value, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorld => _cameraToWorld;

    public Vector3 Position => _cameraToWorld.Translation;

    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The rectangle drawn in the target, in pixels.</summary>
    public PixelRect Viewport { get; set; }

    public int CullingMask { get; set; } = -1;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; }

    /// <summary>Front faces flip (mirrored views).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>Whether the scene's fog applies to this view.</summary>
    public bool Fog { get; set; }

    public Shader? Replacement { get; set; }
    public string ReplacementTag { get; set; } = "";

    /// <summary>Keywords switched on and off for this view's draws, over the material and global ones.</summary>
    public KeywordSet EnableKeywords;
    public KeywordSet DisableKeywords;

    /// <summary>The camera the view draws for, when there is one (listeners and ribbons face it).</summary>
    public Camera? Camera { get; set; }

    /// <summary>A camera's own view: its matrices, rectangle, layers, clear, culling switch and the scene's fog.</summary>
    public void SetFrom(Camera cam, RenderingService service)
    {
        Camera = cam;
        WorldToCamera = cam.WorldToCameraMatrix;
        Projection = cam.ProjectionMatrix;
        NearClipPlane = cam.NearClipPlane;
        FarClipPlane = cam.FarClipPlane;
        Viewport = cam.PixelRect;
        CullingMask = cam.CullingMask;
        ClearFlags = cam.ClearFlags;
        BackgroundColor = cam.BackgroundColor;
        InvertCulling = cam.InvertCulling ^ service.InvertCulling;
        Fog = service.Settings.Fog;
        Replacement = null;
        ReplacementTag = "";
        EnableKeywords = default;
        DisableKeywords = default;
    }

    /// <summary>Places the view at <paramref name="position"/> looking along <paramref name="rotation"/> (+Z forward).</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        WorldToCamera = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
    }

    internal KeywordSet Apply(KeywordSet keys)
    {
        if (!DisableKeywords.IsEmpty)
            keys = keys.Without(DisableKeywords);
        return keys | EnableKeywords;
    }
}

/*
 * Renders mirrored views for flat water and keeps count of who needs the shared scene copy that
 * refracting surfaces read. Render messages drive it: OnWillRenderObject checks the viewing
 * camera, takes a guard shared by the waters of this runtime and calls RenderReflection, which
 * sets up a hidden camera, draws into the target made in OnEnabled and hands the picture to the
 * material. Changes of tier or settings end in UpdateKeywords. Visibility messages pair Use with
 * Unuse, and OnDisabled of the reflecting water releases its target, its hidden cameras and a use
 * still held.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// A flat water surface: for every camera above it, a planar reflection through a hidden camera
/// of its own into a square target ("_ReflectionTex"); refractive water reads the shared scene
/// copy, and at the high mode the camera's custom depth image. Follows the water tier.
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

    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    private RenderTexture? m_ReflectionTexture;
    private Transform? _tr;
    private Renderer? _renderer;
    private bool _usingSceneCopy;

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

    /// <summary>The reflection cameras alive now, by viewing camera.</summary>
    public IReadOnlyDictionary<Camera, Camera> ReflectionCameras => m_ReflectionCameras;

    /// <summary>How many reflections were rendered (for tests and read-outs).</summary>
    public int Reflections { get; private set; }

    void IWaterQualityFollower.ChangeWaterQualityLevel(WaterQuality.Quality quality)
    {
        m_WaterMode = quality == WaterQuality.Quality.High ? WaterMode.High : WaterMode.Low;
        UpdateKeywords();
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
        // A target left from before is destroyed first, so that replacing the field does not
        // orphan it. The resolution is read only here: a new value takes effect the next time the
        // water is enabled.
        DestroyTarget();
        int side = (int)reflectResolution * 256;
        m_ReflectionTexture = new RenderTexture(side, side, 16, TextureFormat.RGBA8) { Name = "__WaterReflection" + InstanceId };
        UpdateKeywords();
    }

    protected override void OnDisabled()
    {
        DestroyTarget();
        foreach (var cam in m_ReflectionCameras.Values)
            if (EngineObject.IsAlive(cam))
                EngineObject.DestroyImmediate(cam.SceneObject);
        m_ReflectionCameras.Clear();
        // Gives back a use still held when the water is disabled while visible. IsRefractive is
        // not asked, so a use taken before that flag was switched off is returned as well.
        if (_usingSceneCopy)
        {
            _usingSceneCopy = false;
            Scene2TextureHandler.Instance.Unuse();
        }
    }

    protected override void OnDestroyed() => WaterQuality.UnregisterWaterObject(this);

    private void DestroyTarget()
    {
        if (m_ReflectionTexture is not null)
            EngineObject.DestroyImmediate(m_ReflectionTexture);
        m_ReflectionTexture = null;
    }

    void IRenderObjectListener.OnBecameVisible()
    {
        if (IsRefractive && !_usingSceneCopy)
        {
            _usingSceneCopy = true;
            Scene2TextureHandler.Instance.Use();
        }
    }

    void IRenderObjectListener.OnBecameInvisible()
    {
        if (IsRefractive && _usingSceneCopy)
        {
            _usingSceneCopy = false;
            Scene2TextureHandler.Instance.Unuse();
        }
    }

    void IRenderObjectListener.OnWillRenderObject(Camera cam)
    {
        if (!Enabled || _renderer is null || !_renderer.Enabled || _renderer.SharedMaterial is null || cam is null || _tr is null)
            return;
        // Seen from below nothing is rendered; exactly at the surface still counts as above.
        if (cam.Transform.Position.Y < _tr.Position.Y)
            return;
        var ctx = EnvironmentContext.Current;
        // Rendering the reflection can itself bring water into view and lead back here for the
        // hidden camera. The flag belongs to the runtime and not to this object, so two waters
        // cannot set each other off either.
        if (ctx.InsideWater)
            return;
        ctx.InsideWater = true;
        try
        {
            // The depth image is requested anew for each view that needs it; a camera without the
            // component just goes without.
            if (IsRefractive && useDepth && m_WaterMode == WaterMode.High && cam.SceneObject.GetComponent<CustomDepthRenderer>() is { } depth)
                depth.IsNeedRender = true;
            RenderReflection(cam);
        }
        finally
        {
            ctx.InsideWater = false;
        }
    }

    private void RenderReflection(Camera cam)
    {
        var refl = ReflectionCameraFor(cam);
        var p = _tr!.Position;
        var n = MathX.Up;

        refl.ClearFlags = cam.ClearFlags;
        refl.BackgroundColor = cam.BackgroundColor;
        refl.FarClipPlane = cam.FarClipPlane;
        refl.NearClipPlane = cam.NearClipPlane;
        refl.Orthographic = cam.Orthographic;
        refl.FieldOfView = cam.FieldOfView;
        refl.Aspect = cam.Aspect;
        refl.OrthographicSize = cam.OrthographicSize;
        refl.CullingMask = m_ReflectLayers;

        // Points on the plane satisfy n·x + d = 0. With the water at height 10 and no offset, d is
        // −10 and the mirror matrix turns y into 20 − y, so a camera at height 15 is mirrored to
        // 5.
        var plane = new Vector4(n, m_ClipPlaneOffset - Vector3.Dot(n, p));
        var reflection = ReflectionMatrix(plane);
        var q = Vector3.Transform(cam.Transform.Position, reflection);
        // Reflect first, then the viewing camera's view (row vectors: left to right).
        refl.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;
        // CameraSpacePlane reads the hidden camera's view matrix, so the mirrored view has to be
        // set before this.
        refl.ProjectionMatrix = cam.CalculateObliqueMatrix(CameraSpacePlane(refl, p, n, 1f));

        var settings = Graphics.Settings;
        // A mirrored view reverses the winding of triangles; without this the wrong faces would be
        // culled.
        Graphics.InvertCulling = true;
        refl.Transform.Position = q;
        var e = cam.Transform.EulerAngles;
        // Only the pitch changes sign: a camera tilted by 30 degrees is mirrored to −30, with yaw
        // and roll kept.
        refl.Transform.EulerAngles = new Vector3(-e.X, e.Y, e.Z);
        bool fog = settings.Fog;
        // Fog is switched off only for the main camera's reflection. The finally block restores
        // it, so a failed render does not leave the scene without fog.
        if (ReferenceEquals(cam, Camera.Main))
            settings.Fog = false;
        try
        {
            refl.TargetTexture = m_ReflectionTexture;
            refl.Render();
            Reflections++;
        }
        finally
        {
            Graphics.InvertCulling = false;
            settings.Fog = fog;
        }
        // One target serves the viewing cameras in turn, so it holds the reflection of the last
        // one rendered. Setting it after each pass also replaces a texture destroyed when the
        // water was disabled.
        _renderer!.SharedMaterial!.SetTexture(ReflectionTex, m_ReflectionTexture);
    }

    /// <summary>The clip plane through the water in the camera's space, its normal along <paramref name="sideSign"/>·n.</summary>
    private Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var m = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, m);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m)) * sideSign;
        // The fourth part makes the plane equation zero on the surface. In the example of water at
        // 10 and a level camera at 15, the normal becomes (0, −1, 0) and this part −5, so a point
        // at height 12 gives 7 − 5 = 2: positive means above the water.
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

    private Camera ReflectionCameraFor(Camera cam)
    {
        // An entry whose hidden camera has been destroyed falls through, and the new camera takes
        // its place under the same key.
        if (m_ReflectionCameras.TryGetValue(cam, out var found) && EngineObject.IsAlive(found))
            return found;
        var go = new SceneObject("Water Refl Camera id" + InstanceId + " for " + cam.InstanceId);
        go.Transform.SetPositionAndRotation(_tr!.Position, _tr.Rotation);
        var refl = go.AddComponent<Camera>();
        // Kept disabled so that it draws only when RenderReflection calls Render, not as a camera
        // of the frame.
        refl.Enabled = false;
        refl.FieldOfView = cam.FieldOfView;
        refl.AllowHdr = false;
        refl.AllowMsaa = false;
        m_ReflectionCameras[cam] = refl;
        return refl;
    }
}

/// <summary>A bare refracting surface: asks for the shared scene copy while it is visible.</summary>
public sealed class RefractWater : Behaviour, IRenderObjectListener
{
    private bool _using;

    void IRenderObjectListener.OnBecameVisible()
    {
        // The flag lets a repeated message pass without effect, so each Use is matched by at most
        // one Unuse.
        if (_using)
            return;
        _using = true;
        Scene2TextureHandler.Instance.Use();
    }

    void IRenderObjectListener.OnBecameInvisible()
    {
        if (!_using)
            return;
        _using = false;
        Scene2TextureHandler.Instance.Unuse();
    }
}

using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>Fog, sky and ambient light of the scene.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1);
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300;
    public Material? Skybox { get; set; }
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1);

    internal Vector4 FogParams
    {
        get
        {
            // Feeds ard_FogFactor, which computes (end - distance) * z: start 0 and end 300 give z
            // = 1/300, so distance 150 yields 0.5. A range of 1e-5 or less, reversed distances
            // included, uses 1e5 instead of dividing, which turns the fade into a nearly hard edge
            // at the end distance.
            float range = FogEndDistance - FogStartDistance;
            return new Vector4(FogStartDistance, FogEndDistance, range > 1e-5f ? 1f / range : 1e5f, Fog ? 1 : 0);
        }
    }
}

/// <summary>One baked lightmap of the scene.</summary>
public sealed class LightmapData
{
    public Texture? LightmapColor { get; set; }
}

/// <summary>The scene's lightmaps; renderers refer to them by index.</summary>
public sealed class LightmapSettings
{
    public LightmapData[] Lightmaps { get; set; } = [];

    /// <summary>
    /// The cast turns a negative index into a huge unsigned one (-1 becomes 4294967295), so one
    /// comparison rejects both ends; a null entry also gives null.
    /// </summary>
    internal Texture? Get(int index) => (uint)index < (uint)Lightmaps.Length ? Lightmaps[index]?.LightmapColor : null;
}

/// <summary>Settings that follow the quality preset.</summary>
public sealed class RenderQuality
{
    private int _anisotropicFiltering;

    /// <summary>
    /// Anisotropic filtering level forced on textures that ask for more than 1 (0 leaves each
    /// texture's own; 1 switches it off). A change reaches every texture at its next draw.
    /// </summary>
    public int AnisotropicFiltering
    {
        get => _anisotropicFiltering;
        set
        {
            // Clamped before the comparison, so setting 20 when the level is already 16 does not
            // raise Version, and textures are not made to re-apply.
            value = Math.Clamp(value, 0, 16);
            if (value == _anisotropicFiltering)
                return;
            _anisotropicFiltering = value;
            Version++;
        }
    }

    /// <summary>Counts changes that textures must re-apply.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// With the setting at 8, a texture level of 4 becomes 8 and a level of 1 stays 1; with the
    /// setting at 0 the 4 is kept.
    /// </summary>
    public int EffectiveAnisotropy(int textureLevel) => _anisotropicFiltering > 0 && textureLevel > 1 ? _anisotropicFiltering : textureLevel;
    public int AntiAliasing { get; set; }
    public float LodBias { get; set; } = 1;
    public int MaximumLodLevel { get; set; }
}

/// <summary>
/// The rendering service of one runtime, made on first use: shader registry, global values,
/// temporary targets, scene settings, cameras, renderers and the frame's render phase.
/// </summary>
public sealed partial class RenderingService
{
    private readonly Dictionary<string, Texture2D> _defaults = new(StringComparer.Ordinal);
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Depth-ordered copy of _cameras that RenderFrame walks; as a separate list it stays intact
    /// when a camera is added or removed while rendering.
    /// </summary>
    private readonly List<Camera> _sortedCameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Projector> Projectors = new();
    private readonly ViewUniforms _immediateView = new();
    /// <summary>
    /// Left by SetPass for DrawMeshNow; null means that no pass is current and draws are skipped.
    /// </summary>
    private ShaderVariant? _currentPassVariant;
    private Material? _currentPassMaterial;
    private RenderState _currentPassState;
    private Mesh? _fullScreenTriangle;
    private Material? _blitMaterial;
    private bool _camerasDirty = true;

    private RenderingService(EngineRuntime runtime)
    {
        Runtime = runtime;
        Shaders = new ShaderRegistry(this);
        Pool = new RenderTexturePool(this);
        runtime.AddPhaseHandler(FramePhase.Render, RenderFrame);
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, EndOfFrame);
    }

    public static RenderingService For(EngineRuntime runtime) =>
        runtime.Services.Find<RenderingService>() ?? runtime.Services.Add(new RenderingService(runtime));

    public static RenderingService Current => For(EngineRuntime.Current);

    public EngineRuntime Runtime { get; }
    public IGpuDevice Device => Runtime.Device;
    public ShaderRegistry Shaders { get; }
    public ShaderGlobals Globals { get; } = new();
    public RenderTexturePool Pool { get; }
    public RenderSettings Settings { get; } = new();
    public LightmapSettings Lightmaps { get; } = new();
    public RenderQuality Quality { get; } = new();

    /// <summary>Renders mirror images: every draw's front faces flip.</summary>
    public bool InvertCulling { get; set; }

    /// <summary>Draw calls issued in the last rendered frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Running count, reset at the start of RenderFrame and copied to DrawCalls at its end, so
    /// draws issued between frames do not show up there.
    /// </summary>
    internal int FrameDrawCalls;

    /// <summary>Draw calls of the frame being drawn, up to now (a pass timer reads what each pass drew).</summary>
    public int FrameDrawCallsSoFar => FrameDrawCalls;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public RenderTexture? ActiveTarget { get; private set; }

    internal Texture2D WhiteTexture => DefaultTexture("white");
    internal Texture2D BlackTexture => DefaultTexture("black");

    internal Texture2D DefaultTexture(string name)
    {
        if (_defaults.TryGetValue(name, out var t))
            return t;
        // Names are matched by exact case, and an unknown one falls back to white but is cached
        // under its own name.
        var c = name switch
        {
            "black" => Color.Black,
            "gray" => Color.Gray,
            "bump" => new Color(0.5f, 0.5f, 1f, 1f),
            "clear" => Color.Clear,
            _ => Color.White,
        };
        t = Texture2D.Solid(c, 1, "default " + name);
        _defaults[name] = t;
        return t;
    }

    /// <summary>The triangle (-1,-1), (-1,3), (3,-1) that covers clip space.</summary>
    public Mesh FullScreenTriangle
    {
        get
        {
            // Texture coordinates run from 0 to 1 over the visible square: the corner (1,1) lies
            // midway between (-1,3) and (3,-1), where (0,2) and (2,0) average to (1,1).
            if (_fullScreenTriangle is null)
            {
                _fullScreenTriangle = new Mesh("Fullscreen Triangle")
                {
                    Vertices = [new(-1, -1, 0), new(-1, 3, 0), new(3, -1, 0)],
                    Uv = [new(0, 0), new(0, 2), new(2, 0)],
                    Triangles = [0, 1, 2],
                };
                _fullScreenTriangle.RecalculateBounds();
            }
            return _fullScreenTriangle;
        }
    }

    internal Material BlitMaterial => _blitMaterial ??= new Material(Shaders.Find("Hidden/Ardent/Blit") ?? throw new InvalidOperationException("The built-in blit shader is missing."));

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
        _camerasDirty = true;
    }

    internal void RemoveCamera(Camera c)
    {
        _cameras.Remove(c);
        _camerasDirty = true;
    }

    internal void CameraDepthChanged() => _camerasDirty = true;

    internal void AddRenderer(Renderer r)
    {
        if (r.ServiceSlot >= 0)
            return;
        r.ServiceSlot = Renderers.Count;
        Renderers.Add(r);
    }

    /// <summary>
    /// A value that changes when anything drawn in the layers of <paramref name="layerMask"/> moves:
    /// a renderer switched on or off, its placement, its bounds, a skinned mesh's bones. An image of
    /// those layers drawn from a still view needs drawing again only when this changes (what moves
    /// inside a shader, wind or particles' own animation, it cannot see).
    /// </summary>
    public ulong ContentSignature(int layerMask)
    {
        ulong h = 14695981039346656037UL;
        var list = Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || (layerMask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            h = Mix(h, (ulong)r.InstanceId);
            h = Mix(h, r.Transform.LocalToWorldMatrix);
            var b = r.Bounds;
            h = Mix(h, new Matrix4x4(b.Center.X, b.Center.Y, b.Center.Z, b.Extents.X, b.Extents.Y, b.Extents.Z, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
            if (r is SkinnedMeshRenderer skinned)
                foreach (var bone in skinned.Bones)
                    if (bone is not null)
                        h = Mix(h, bone.LocalToWorldMatrix);
        }
        return h;
    }

    /// <summary>
    /// The box, in the space <paramref name="toSpace"/> maps the world into, around the pose bounds
    /// of every active renderer of the layers of <paramref name="layerMask"/> whose own box there
    /// meets the box <paramref name="withinMin"/>..<paramref name="withinMax"/>; false when none does.
    /// </summary>
    public bool LayerBounds(int layerMask, in Matrix4x4 toSpace, Vector3 withinMin, Vector3 withinMax, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        var list = Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || (layerMask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            var b = r.PoseBounds;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int c = 0; c < 8; c++)
            {
                var corner = b.Center + new Vector3((c & 1) == 0 ? -b.Extents.X : b.Extents.X, (c & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (c & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                var p = Vector3.Transform(corner, toSpace);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            if (hi.X < withinMin.X || hi.Y < withinMin.Y || hi.Z < withinMin.Z || lo.X > withinMax.X || lo.Y > withinMax.Y || lo.Z > withinMax.Z)
                continue;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            any = true;
        }
        return any;
    }

    /// <summary>The signature of a view: its matrices and viewport.</summary>
    public static ulong ViewSignature(in Matrix4x4 worldToCamera, in Matrix4x4 projection, PixelRect viewport)
    {
        ulong h = Mix(Mix(14695981039346656037UL, worldToCamera), projection);
        return Mix(h, (ulong)(uint)viewport.X | (ulong)(uint)viewport.Y << 16 | (ulong)(uint)viewport.Width << 32 | (ulong)(uint)viewport.Height << 48);
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;

    private static ulong Mix(ulong h, in Matrix4x4 m)
    {
        var f = System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, ulong>(new ReadOnlySpan<Matrix4x4>(in m));
        for (int i = 0; i < f.Length; i++)
            h = Mix(h, f[i]);
        return h;
    }

    internal void RemoveRenderer(Renderer r)
    {
        int slot = r.ServiceSlot;
        if (slot < 0)
            return;
        // Swap removal, which takes constant time but does not keep the order: removing A from [A,
        // B, C] gives [C, B], with C's slot now 0. Resetting r's slot comes last because, when r
        // is itself the last entry, the move has just written its old slot back.
        int last = Renderers.Count - 1;
        Renderers[slot] = Renderers[last];
        Renderers[slot].ServiceSlot = slot;
        Renderers.RemoveAt(last);
        r.ServiceSlot = -1;
    }

    private int _frame;

    /// <summary>Counts rendered frames.</summary>
    public int Frame => _frame;

    private void RenderFrame()
    {
        _frame++;
        FrameDrawCalls = 0;
        ApplyMainLight();
        if (_camerasDirty)
        {
            _sortedCameras.Clear();
            _sortedCameras.AddRange(_cameras);
            // Insertion sort: stable, by depth, and allocation-free.
            for (int i = 1; i < _sortedCameras.Count; i++)
            {
                var c = _sortedCameras[i];
                int j = i - 1;
                // The comparison is strict, so cameras of equal depth keep the order they were
                // added in.
                while (j >= 0 && _sortedCameras[j].Depth > c.Depth)
                {
                    _sortedCameras[j + 1] = _sortedCameras[j];
                    j--;
                }
                _sortedCameras[j + 1] = c;
            }
            _camerasDirty = false;
        }
        for (int i = 0; i < _sortedCameras.Count; i++)
        {
            var cam = _sortedCameras[i];
            // The sorted list may hold a camera that was destroyed or disabled earlier in this
            // loop, hence the check right before use.
            if (!EngineObject.IsAlive(cam) || !cam.IsActiveAndEnabled)
                continue;
            // A throwing camera is logged and skipped so that the others, the visibility update
            // and the draw count still happen.
            try { RenderCamera(cam, null, null, null); }
            catch (Exception ex) { Log.Exception($"Camera '{cam.Name}' failed to render:", ex); }
        }
        UpdateVisibility();
        ActiveTarget = null;
        DrawCalls = FrameDrawCalls;
    }

    private void UpdateVisibility()
    {
        var list = Renderers;
        // Indexed rather than foreach: listeners called from here may enable or disable renderers,
        // which changes the list and would invalidate an enumerator.
        for (int i = 0; i < list.Count; i++)
            list[i].UpdateVisibility(_frame);
    }

    private void EndOfFrame() => Pool.EndFrame(_frame);

    /// <summary>Makes a target current for immediate drawing (null is the screen).</summary>
    internal void SetActiveTarget(RenderTexture? rt)
    {
        ActiveTarget = rt;
        if (rt is null)
            Device.SetRenderTarget(RenderTargetHandle.Screen, ScreenViewport());
        else
            Device.SetRenderTarget(rt.Target, new PixelRect(0, 0, rt.Width, rt.Height));
    }

    /// <summary>Loads the view and projection used by immediate draws.</summary>
    internal void SetImmediateView(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Matrix4x4.Invert(view, out var inv);
        // The size comes from the target in force, which is why SetActiveTarget has to run first.
        // The translation of the inverted view is the camera's world position.
        int w = ActiveTarget?.Width ?? Runtime.Screen.Width, h = ActiveTarget?.Height ?? Runtime.Screen.Height;
        _immediateView.Set(view, projection, inv.Translation, 0.01f, 1000f, w, h);
        FillSceneUniforms(_immediateView);
    }

    internal void FillSceneUniforms(ViewUniforms v) => FillSceneUniforms(v, Settings.Fog);

    /// <summary>The scene's time, fog and ambient values; <paramref name="fog"/> is the view's fog switch.</summary>
    internal void FillSceneUniforms(ViewUniforms v, bool fog)
    {
        float t = (float)Runtime.Time.GameTime;
        v.Time = new Vector4(t / 20f, t, t * 2, t * 3);
        v.FogColor = Settings.FogColor.ToVector4();
        var fp = Settings.FogParams;
        fp.W = fog ? 1 : 0;
        v.FogParams = fp;
        v.AmbientColor = Settings.AmbientLight.ToVector4();
    }

    internal KeywordSet SceneKeywords() => SceneKeywords(Settings.Fog);

    internal KeywordSet SceneKeywords(bool fog)
    {
        var k = Globals.Keywords;
        if (fog)
            k.Add(BuiltinKeywords.FogLinear);
        return k;
    }

    internal bool SetPass(Material material, int pass)
    {
        // Cleared first so that a failed call leaves no pass behind and later DrawMeshNow calls
        // draw nothing.
        _currentPassVariant = null;
        _currentPassMaterial = material;
        var shader = material.Shader;
        if (!shader.IsSupported || (uint)pass >= (uint)shader.PassCount)
            return false;
        // Keywords are fixed here: turning fog or a material keyword on afterwards takes effect at
        // the next SetPass.
        var keys = shader.ResolveKeywords(material.Keywords | SceneKeywords());
        _currentPassVariant = shader.GetVariant(pass, keys, Device);
        if (_currentPassVariant is null)
            return false;
        _currentPassState = shader.Passes[pass].State;
        return true;
    }

    /// <summary>Draws with the pass made current by <see cref="Material.SetPass"/>.</summary>
    internal void DrawMeshNow(Mesh mesh, in Matrix4x4 matrix, int subMesh)
    {
        if (_currentPassVariant is null || _currentPassMaterial is null)
            return;
        var handle = mesh.Upload(Device);
        var state = _currentPassState;
        // Set on each draw, so a change of InvertCulling needs no new SetPass.
        state.FrontFaceClockwise = !InvertCulling;
        Device.SetRenderState(state);
        var obj = ObjectUniforms.For(matrix, _immediateView);
        _currentPassVariant.Apply(_currentPassMaterial, Globals, _immediateView, obj, this);
        var (start, count) = mesh.Range(subMesh);
        Device.DrawMesh(handle, start, count);
        FrameDrawCalls++;
    }

    /// <summary>Draws <paramref name="source"/> through a material pass into <paramref name="dest"/> (null: the screen) with one triangle.</summary>
    public void Blit(Texture? source, RenderTexture? dest, Material? material = null, int pass = 0)
    {
        material ??= BlitMaterial;
        // The target is switched before the pass is checked and is not restored afterwards; dest
        // stays active once Blit returns.
        SetActiveTarget(dest);
        // A null source leaves the material's _MainTex as it is; otherwise the texture is written
        // into the material itself and remains there.
        if (source is not null)
            material.SetTexture(BuiltinKeywords.MainTexId, source);
        SetImmediateView(Matrix4x4.Identity, Matrix4x4.Identity);
        if (!SetPass(material, pass))
            return;
        DrawMeshNow(FullScreenTriangle, Matrix4x4.Identity, 0);
    }
}

internal static class BuiltinKeywords
{
    public static readonly int FogLinear = ShaderKeywordIds.IdOf("FOG_LINEAR");
    public static readonly int LightmapOn = ShaderKeywordIds.IdOf("LIGHTMAP_ON");
    public static readonly int Skinning = ShaderKeywordIds.IdOf("ARD_SKINNING");
    public static readonly int MainTexId = ShaderPropertyIds.IdOf("_MainTex");
}

/// <summary>Immediate drawing and full-screen passes on the current runtime.</summary>
public static class Graphics
{
    private static RenderingService S => RenderingService.Current;

    public static void Blit(Texture? source, RenderTexture? dest) => S.Blit(source, dest);

    public static void Blit(Texture? source, RenderTexture? dest, Material material, int pass = 0) => S.Blit(source, dest, material, pass);

    public static void SetRenderTarget(RenderTexture? target) => S.SetActiveTarget(target);

    /// <summary>
    /// Stencil is cleared together with depth; it has no switch of its own.
    /// </summary>
    public static void Clear(bool clearDepth, bool clearColor, Color color) =>
        S.Device.ClearTarget((clearDepth ? ClearFlags.Depth | ClearFlags.Stencil : 0) | (clearColor ? ClearFlags.Color : 0), color);

    /// <summary>The view (world to camera, +Z forward) and GL projection used by <see cref="DrawMeshNow(Mesh, Matrix4x4, int)"/>.</summary>
    public static void SetViewProjection(Matrix4x4 view, Matrix4x4 projection) => S.SetImmediateView(view, projection);

    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int subMesh = 0) => S.DrawMeshNow(mesh, matrix, subMesh);

    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, Material material, int pass = 0, int subMesh = 0)
    {
        // Nothing is drawn when the pass cannot be used; otherwise it stays current for later
        // DrawMeshNow calls without a material.
        if (material.SetPass(pass))
            S.DrawMeshNow(mesh, matrix, subMesh);
    }

    public static bool InvertCulling { get => S.InvertCulling; set => S.InvertCulling = value; }

    public static DeviceCapabilities Capabilities => S.Device.Capabilities;

    public static bool SupportsRenderTextureFormat(TextureFormat format) => S.Device.Capabilities.SupportsRenderTarget(format);

    public static bool SupportsImageEffects => S.Device.Capabilities.SupportsImageEffects;

    public static RenderSettings Settings => S.Settings;

    public static LightmapSettings Lightmaps => S.Lightmaps;

    /// <summary>Writes the screen as PNG when the frame is presented.</summary>
    public static void CaptureScreenshot(string path) => S.Runtime.RequestScreenshot(path);
}

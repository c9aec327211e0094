using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.UI;

/// <summary>
/// What a graphic is drawn with besides its own texture and colour. The device's 2D path has no
/// shaders, so a material here is a tint and an optional texture that replaces the graphic's own.
/// </summary>
public sealed class UIMaterial
{
    public string Name { get; set; } = "UI/Default";

    public Color Tint { get; set; } = Color.White;

    public TextureHandle? Texture { get; set; }
}

/// <summary>
/// Something drawn on a canvas: it builds its mesh (in its rectangle's local space) whenever it
/// changes, lets the mesh modifiers on its object edit it, and hands it to the canvas to draw.
/// </summary>
public abstract class Graphic : Behaviour
{
    [ThreadStatic] private static List<IMeshModifier>? _modifiersScratch;
    private Color _color = Color.White;
    private UIMaterial? _material;
    private bool _verticesDirty = true;
    private Rect _builtRect;
    private int _builtStamp = -1;

    // Screen-space copy of the mesh, rebuilt only when the mesh or the mapping to the screen changed.
    private Vertex2D[] _screen = [];
    private int _screenCount;
    private Matrix4x4 _screenMatrix;
    private bool _screenValid;
    private int _meshVersion;
    private int _screenMeshVersion = -1;
    internal Rect ScreenBounds;

    // Cross-fade of the renderer colour (used by colour-tint transitions).
    private Color _rendererColor = Color.White;
    private Color _fadeFrom, _fadeTo;
    private float _fadeTime, _fadeDuration;
    private bool _fadeIgnoreTimeScale;
    internal bool Fading;

    protected MeshBuilder Mesh { get; } = new();

    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' has a graphic but no rectangular transform.");

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    public UIMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Whether pointer ray-casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>The colour multiplied over the mesh at draw time (what colour fades animate).</summary>
    public Color RendererColor
    {
        get => _rendererColor;
        set { _rendererColor = value; Fading = false; }
    }

    /// <summary>The texture this graphic draws with.</summary>
    public virtual TextureHandle MainTexture => TextureHandle.White;

    /// <summary>The canvas this graphic was last drawn on (or the nearest one above it).</summary>
    public Canvas? Canvas => DrawnBy is { IsDestroyed: false } c ? c : SceneObject.GetComponentInParent<Canvas>();

    internal Canvas? DrawnBy;

    /// <summary>The mesh as last built (after modifiers), in local space.</summary>
    public MeshBuilder BuiltMesh => Mesh;

    /// <summary>Marks the mesh for rebuilding before the next draw.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    public bool IsVerticesDirty => _verticesDirty;

    /// <summary>Rebuilds the mesh now if anything it depends on changed.</summary>
    public void Rebuild()
    {
        var rect = SceneObject.RectTransform?.Rect ?? default;
        int stamp = DependencyStamp();
        if (!_verticesDirty && rect == _builtRect && stamp == _builtStamp)
            return;
        _verticesDirty = false;
        _builtRect = rect;
        _builtStamp = stamp;
        Mesh.Clear();
        OnPopulateMesh(Mesh);
        var modifiers = _modifiersScratch ??= new();
        SceneObject.GetComponents(modifiers);
        try
        {
            foreach (var m in modifiers)
            {
                if (m is Behaviour b && !b.IsActiveAndEnabled)
                    continue;
                m.ModifyMesh(Mesh);
            }
        }
        finally
        {
            modifiers.Clear();
        }
        _meshVersion++;
        OnMeshBuilt();
    }

    /// <summary>A number that changes when something outside the graphic that its mesh depends on changes.</summary>
    protected virtual int DependencyStamp() => 0;

    /// <summary>Fills the mesh; the default is the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        mesh.AddRect(r, new Rect(0, 0, 1, 1), _color);
    }

    /// <summary>Called after the mesh and its modifiers ran (text records its character positions here).</summary>
    protected virtual void OnMeshBuilt() { }

    /// <summary>Fades the renderer colour to <paramref name="target"/>; a zero duration sets it at once.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
            target.A = _rendererColor.A;
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            _rendererColor = target;
            Fading = false;
            return;
        }
        _fadeFrom = _rendererColor;
        _fadeTo = target;
        _fadeTime = 0;
        _fadeDuration = duration;
        _fadeIgnoreTimeScale = ignoreTimeScale;
        if (!Fading)
        {
            Fading = true;
            UISystem.Current.AddFade(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = _rendererColor;
        c.A = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true);
    }

    /// <summary>Advances a running fade; false when it has finished.</summary>
    internal bool StepFade(TimeState time)
    {
        if (!Fading)
            return false;
        _fadeTime += _fadeIgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        float t = _fadeDuration <= 0 ? 1 : MathX.Clamp01(_fadeTime / _fadeDuration);
        _rendererColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1)
            Fading = false;
        return Fading;
    }

    /// <summary>
    /// Whether a screen point (pixels, origin top left) hits this graphic: inside its rectangle
    /// less the padding, and accepted by every hit filter on its object.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Canvas canvas)
    {
        if (!canvas.ScreenToLocal(RectTransform, screenPoint, out var local))
            return false;
        var r = RectTransform.Rect;
        var p = RaycastPadding;
        var hit = Rect.MinMax(r.XMin + p.X, r.YMin + p.Y, r.XMax - p.Z, r.YMax - p.W);
        if (!(local.X >= hit.XMin && local.X <= hit.XMax && local.Y >= hit.YMin && local.Y <= hit.YMax))
            return false;
        foreach (var c in SceneObject.ComponentList)
            if (c is IRaycastFilter f && (c is not Behaviour b || b.IsActiveAndEnabled) && !f.IsRaycastLocationValid(screenPoint, canvas))
                return false;
        return true;
    }

    protected override void OnEnabled() => SetVerticesDirty();

    protected override void OnDisabled()
    {
        Fading = false;
        _screenValid = false;
    }

    /// <summary>The mesh in screen pixels (origin top left), refreshed when the mesh or its placement changed.</summary>
    internal ReadOnlySpan<Vertex2D> ScreenVertices(in Matrix4x4 toScreen, Canvas canvas)
    {
        var mesh = Mesh;
        int n = mesh.VertexCount;
        if (_screenValid && _screenMeshVersion == _meshVersion && _screenMatrix.Equals(toScreen) && !canvas.IsProjected)
            return _screen.AsSpan(0, _screenCount);
        if (_screen.Length < n)
            _screen = new Vertex2D[Math.Max(n, _screen.Length * 2)];
        var vs = mesh.Vertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var world = canvas.IsProjected ? RectTransform.LocalToWorldMatrix : default;
        for (int i = 0; i < n; i++)
        {
            ref readonly var v = ref vs[i];
            Vector2 s = canvas.IsProjected
                ? canvas.ProjectWorld(Vector3.Transform(new Vector3(v.Position, 0), world))
                : Vector2.Transform(v.Position, new Matrix3x2(toScreen.M11, toScreen.M12, toScreen.M21, toScreen.M22, toScreen.M41, toScreen.M42));
            _screen[i] = new Vertex2D(s, v.Uv, v.Color);
            if (s.X < x0) x0 = s.X;
            if (s.Y < y0) y0 = s.Y;
            if (s.X > x1) x1 = s.X;
            if (s.Y > y1) y1 = s.Y;
        }
        _screenCount = n;
        ScreenBounds = n == 0 ? default : Rect.MinMax(x0, y0, x1, y1);
        _screenMatrix = toScreen;
        _screenMeshVersion = _meshVersion;
        _screenValid = true;
        return _screen.AsSpan(0, n);
    }

    internal ReadOnlySpan<int> BuiltIndices => Mesh.Indices;
}

/// <summary>A component that can refuse a pointer hit on its graphic (a shaped button, a mask).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Canvas canvas);
}

/// <summary>A plain rectangle in the graphic's colour.</summary>
public class SolidRect : Graphic
{
}

/// <summary>A graphic with no geometry: drawn as nothing, still a pointer target.</summary>
public class EmptyGraphic : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder mesh) => mesh.Clear();
}

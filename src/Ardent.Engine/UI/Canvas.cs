using System.Numerics;

namespace Ardent.Engine.UI;

/// <summary>Extra vertex channels a canvas passes to its shaders.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}

public enum RenderMode
{
    /// <summary>Drawn over everything, filling the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in a camera's viewport.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world.</summary>
    WorldSpace,
}

/// <summary>
/// What a canvas needs of a camera. Cameras implement it so that a canvas can draw in their
/// viewport and project world-space canvases; positions are screen pixels, origin top left.
/// </summary>
public interface ICanvasCamera
{
    /// <summary>The camera's viewport in screen pixels.</summary>
    Rect PixelRect { get; }

    Vector2 WorldToScreenPoint(Vector3 world);

    Ray ScreenPointToRay(Vector2 screen);
}

/// <summary>
/// The root of a tree of interface objects, drawn over the scene or in a camera's viewport, in
/// the order of <see cref="SortingOrder"/>. A canvas inside another canvas is part of it unless
/// it overrides the sorting, in which case it is drawn on its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Vertex channels beyond position, colour and uv0 that the canvas's shaders receive.</summary>
    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    private float _scaleFactor = 1;
    private Matrix4x4 _worldToScreen = Matrix4x4.Identity;
    private Matrix4x4 _screenToWorld = Matrix4x4.Identity;
    internal int Registration;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of <see cref="RenderMode.ScreenSpaceCamera"/>, and the projecting camera of world space.</summary>
    public ICanvasCamera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas that sorts (and draws) on its own.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Canvas units to screen pixels (set by a scaler).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 ? value : 1;
    }

    public float ReferencePixelsPerUnit { get; set; } = 100;

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException("A canvas needs a rectangular transform.");

    /// <summary>True when this canvas draws on its own (a root, or a nested one that overrides sorting).</summary>
    public bool IsRootCanvas
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is null || OverrideSorting)
                return true;
            return parent.SceneObject.GetComponentInParent<Canvas>() is null;
        }
    }

    /// <summary>The canvas that draws this one's content.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (!c.IsRootCanvas && c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { } up)
                c = up;
            return c;
        }
    }

    /// <summary>The screen rectangle the canvas covers (pixels, origin top left).</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>World-space canvases seen through a camera are projected vertex by vertex.</summary>
    internal bool IsProjected => RenderMode == RenderMode.WorldSpace && WorldCamera is not null;

    /// <summary>World space to screen pixels (affine modes only).</summary>
    public Matrix4x4 WorldToScreenMatrix => _worldToScreen;

    internal Vector2 ProjectWorld(Vector3 world) => WorldCamera!.WorldToScreenPoint(world);

    protected override void OnEnabled() => UISystem.Current.Register(this);

    protected override void OnDisabled() => UISystem.CurrentOrNull?.Unregister(this);

    protected override void OnDestroyed() => UISystem.CurrentOrNull?.Unregister(this);

    /// <summary>Sizes a screen-space root to its screen rectangle and works out the mapping to the screen.</summary>
    internal void UpdatePlacement(int screenWidth, int screenHeight)
    {
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is { IsActiveAndEnabled: true } && IsRootCanvas)
            scaler.Apply(this, screenWidth, screenHeight);
        var rt = RectTransform;
        bool screenSpace = RenderMode != RenderMode.WorldSpace && Transform.Parent is null;
        if (screenSpace)
        {
            var pixel = RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is not null
                ? WorldCamera.PixelRect
                : new Rect(0, 0, screenWidth, screenHeight);
            PixelRect = pixel;
            float s = _scaleFactor;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(pixel.Width / s, pixel.Height / s);
            rt.LocalRotation = Quaternion.Identity;
            rt.LocalScale = new Vector3(s, s, 1);
            rt.AnchoredPosition = new Vector2(pixel.Width * 0.5f, pixel.Height * 0.5f);
            rt.ApplyLayout();
            // Canvas world units are pixels, y up from the bottom of the pixel rectangle.
            _worldToScreen = new Matrix4x4(
                1, 0, 0, 0,
                0, -1, 0, 0,
                0, 0, 1, 0,
                pixel.X, pixel.Y + pixel.Height, 0, 1);
        }
        else
        {
            // World space without a projecting camera: world units are drawn as screen pixels, y up.
            PixelRect = new Rect(0, 0, screenWidth, screenHeight);
            rt.ApplyLayout();
            _worldToScreen = new Matrix4x4(
                1, 0, 0, 0,
                0, -1, 0, 0,
                0, 0, 1, 0,
                0, screenHeight, 0, 1);
        }
        Matrix4x4.Invert(_worldToScreen, out _screenToWorld);
    }

    /// <summary>Converts a screen point to a rectangle's local space; false when the point misses its plane.</summary>
    public bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var inv = rect.WorldToLocalMatrix;
        if (IsProjected)
        {
            var ray = WorldCamera!.ScreenPointToRay(screen);
            // Intersect with the rectangle's plane (z = 0 in its local space).
            var o = Vector3.Transform(ray.Origin, inv);
            var d = Vector3.TransformNormal(ray.Direction, inv);
            if (MathF.Abs(d.Z) < 1e-8f)
            {
                local = default;
                return false;
            }
            float t = -o.Z / d.Z;
            if (t < 0)
            {
                local = default;
                return false;
            }
            var p = o + d * t;
            local = new Vector2(p.X, p.Y);
            return true;
        }
        var world = Vector3.Transform(new Vector3(screen, 0), _screenToWorld);
        // Screen-space canvases are flat: drop the depth of the rectangle's plane.
        var l = Vector3.Transform(world, inv);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>A local point of a rectangle to screen pixels.</summary>
    public Vector2 LocalToScreen(RectTransform rect, Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0), rect.LocalToWorldMatrix);
        if (IsProjected)
            return ProjectWorld(world);
        var s = Vector3.Transform(world, _worldToScreen);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen-aligned bounds of a rectangle.</summary>
    public Rect ScreenRectOf(RectTransform rect)
    {
        var r = rect.Rect;
        var a = LocalToScreen(rect, new Vector2(r.XMin, r.YMin));
        var b = LocalToScreen(rect, new Vector2(r.XMax, r.YMax));
        var c = LocalToScreen(rect, new Vector2(r.XMin, r.YMax));
        var d = LocalToScreen(rect, new Vector2(r.XMax, r.YMin));
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>A canvas object ready to use: rectangular transform, canvas, scaler and, when asked, a ray-caster.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = SceneObject.CreateWithRect(name);
        obj.Layer = 5;
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
    ConstantPhysicalSize,
}

public enum ScreenMatchMode
{
    MatchWidthOrHeight,
    Expand,
    Shrink,
}

/// <summary>Sets the canvas scale from the screen: constant, fitted to a reference resolution, or by physical size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode Mode { get; set; } = ScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Canvas units per inch in physical mode (96 makes one unit a pixel on a 96 dpi screen).</summary>
    public float UnitsPerInch { get; set; } = 96;

    public float FallbackDpi { get; set; } = 96;

    internal void Apply(Canvas canvas, int screenWidth, int screenHeight)
    {
        canvas.ScaleFactor = Compute(screenWidth, screenHeight);
    }

    public float Compute(int screenWidth, int screenHeight)
    {
        switch (Mode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                var r = ReferenceResolution;
                if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
                    return 1;
                float sx = screenWidth / r.X, sy = screenHeight / r.Y;
                return MatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sx, sy),
                    ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                    _ => MathF.Pow(2, MathX.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), MathX.Clamp01(MatchWidthOrHeight))),
                };
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float dpi = EngineRuntime.CurrentOrNull?.Screen.Dpi is float d && d > 0 ? d : FallbackDpi;
                return UnitsPerInch <= 0 ? 1 : dpi / UnitsPerInch;
            }
            default:
                return ScaleFactor > 0 ? ScaleFactor : 1;
        }
    }
}

/// <summary>Alpha, interactivity and ray-cast blocking over a subtree.</summary>
public sealed class CanvasGroup : Behaviour, Tween.IAlphaTarget
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathX.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the group alphas that apply to <paramref name="obj"/>.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    a *= g._alpha;
                    if (g.IgnoreParentGroups)
                        return a;
                }
            }
        }
        return a;
    }

    /// <summary>False when a group above <paramref name="obj"/> switches interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.ComponentList)
            {
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}

/// <summary>Clips the graphics below it to its rectangle (screen-aligned) and ignores hits outside it.</summary>
public class RectMask2D : Behaviour
{
    /// <summary>Shrinks the clip rectangle: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    internal Rect ClipRect(Canvas canvas)
    {
        var r = canvas.ScreenRectOf(SceneObject.RectTransform!);
        var p = Padding;
        // Screen is y down: bottom padding raises the lower edge.
        return Rect.MinMax(r.XMin + p.X, r.YMin + p.W, r.XMax - p.Z, r.YMax - p.Y);
    }
}

/// <summary>
/// A mask shaped by its object's graphic. The device clips to rectangles only, so it clips to the
/// graphic's rectangle; <see cref="ShowMaskGraphic"/> decides whether the graphic itself is drawn.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool ShowMaskGraphic { get; set; } = true;
}

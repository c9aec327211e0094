/*
 * Moves a content rectangle under a viewport by writing the content's anchored position. Pointer
 * and wheel handlers turn input into a target, Overshoot gives the correction that brings a target
 * back to the edges, and the movement type decides how much of it is used. While no drag runs,
 * OnLateUpdate springs or glides the content; during a drag it only measures the speed that
 * release will carry on. Every move ends in SetContent, which holds switched-off axes still and
 * raises OnValueChanged when the position really changed.
 */
using System.Numerics;

namespace Ardent.Engine.UI;

public enum MovementType
{
    Unrestricted,
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>
    /// Drag, wheel and glide each add the whole overshoot correction, so the content stops at the
    /// edge.
    /// </summary>
    Clamped,
}

/// <summary>
/// A viewport over larger content, dragged or scrolled, with inertia after a drag and elastic
/// edges. Positions are kept on the content's anchored position.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Both are taken when the drag begins, in the space of the content's parent, and stay fixed
    /// until the next one.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    /// <summary>
    /// The anchored position at the end of the last late update, from which the drag's speed is
    /// worked out.
    /// </summary>
    private Vector2 _prevPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Velocity kept per second after a drag (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 20;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// A value set here glides on only with Inertia; without it the next late update outside a drag
    /// clears it, unless the content is springing back.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>
    /// With no Viewport set, the scene object must have a rectangle of its own.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? SceneObject.RectTransform!;

    /// <summary>0..1 on each axis: 0 shows the left and bottom edge, 1 the right and top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            // The share of the hidden length that lies before the view's lower-left edge. Content
            // 300 wide starting at -150 under a view 100 wide starting at -50 gives 100 / 200 =
            // 0.5. An axis with nothing to scroll gives 0, which also avoids dividing by zero.
            var (content, view) = Bounds();
            float nx = content.Width > view.Width ? (view.XMin - content.XMin) / (content.Width - view.Width) : 0;
            float ny = content.Height > view.Height ? (view.YMin - content.YMin) / (content.Height - view.Height) : 0;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content is null)
                return;
            // The getter's formula solved for the content's edge; the offset is the new edge minus
            // the present one. Values outside 0..1 are not limited here.
            var (content, view) = Bounds();
            var offset = Vector2.Zero;
            if (content.Width > view.Width)
                offset.X = view.XMin - value.X * (content.Width - view.Width) - content.XMin;
            if (content.Height > view.Height)
                offset.Y = view.YMin - value.Y * (content.Height - view.Height) - content.YMin;
            SetContent(Content.AnchoredPosition + offset);
            // Otherwise leftover speed would carry the content away from the position just set.
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>The content's and the viewport's rectangles in the viewport's space.</summary>
    private (Rect Content, Rect View) Bounds()
    {
        var view = ViewRect;
        var viewRect = view.Rect;
        if (Content is null)
            return (viewRect, viewRect);
        // The matrices below depend on local positions, which must first be brought up to date
        // from the root down.
        Content.ApplyLayoutUpwards();
        var r = Content.Rect;
        // Content space to world, then world to viewport space. A mirrored scale can swap the two
        // corners, hence the minimum and maximum below.
        var m = Content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        return (Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), viewRect);
    }

    /// <summary>How far the content must move to cover the viewport again (zero when it does).</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        // The delta is a move not yet made, so callers can test a target first. With a view of
        // 0..100, content at 0..300 and a delta of 20, the left edge would stand at 20 and the
        // answer is -20.
        var (c, v) = Bounds();
        c = new Rect(c.X + delta.X, c.Y + delta.Y, c.Width, c.Height);
        var o = Vector2.Zero;
        // Content smaller than the view rests at its left and top edges.
        if (c.Width <= v.Width || c.XMin > v.XMin)
            o.X = v.XMin - c.XMin;
        else if (c.XMax < v.XMax)
            o.X = v.XMax - c.XMax;
        if (c.Height <= v.Height || c.YMax < v.YMax)
            o.Y = v.YMax - c.YMax;
        else if (c.YMin > v.YMin)
            o.Y = v.YMin - c.YMin;
        return new Vector2(Horizontal ? o.X : 0, Vertical ? o.Y : 0);
    }

    private void SetContent(Vector2 anchored)
    {
        if (Content is null)
            return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) anchored.X = cur.X;
        if (!Vertical) anchored.Y = cur.Y;
        // An unchanged position raises no event, so the call made on each idle frame stays silent.
        if (anchored == cur)
            return;
        Content.AnchoredPosition = anchored;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != InputButton.Left || Content is null || !IsActiveAndEnabled)
            return;
        _dragging = true;
        // Must come before any OnDrag, which measures from these two values.
        LocalPointer(e, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null || !LocalPointer(e, out var local))
            return;
        // Counted from the start of the drag rather than from the last event, so corrections at
        // the edge do not add up.
        var target = _contentStart + (local - _pointerStart);
        var over = Overshoot(target - Content.AnchoredPosition);
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            // Replaces the full overshoot with the damped one. Pulled 20 past the edge of a view
            // 100 long, over is -20 and Rubber gives about -9.9, so the content shows only 9.9
            // past it.
            if (over.X != 0) target.X -= Rubber(over.X, view.X) - over.X;
            if (over.Y != 0) target.Y -= Rubber(over.Y, view.Y) - over.Y;
        }
        else if (MovementType == MovementType.Clamped)
        {
            target += over;
        }
        SetContent(target);
    }

    // Pulling past the edge moves the content less and less.
    private static float Rubber(float overshoot, float viewSize) =>
        (1 - 1 / (MathF.Abs(overshoot) * 0.55f / MathF.Max(viewSize, 1) + 1)) * MathF.Max(viewSize, 1) * MathF.Sign(overshoot);

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button == InputButton.Left)
            _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !IsActiveAndEnabled)
            return;
        var d = e.ScrollDelta;
        // A single-axis view takes the other axis of the wheel too.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
        // Wheel up shows what is above: the content moves down.
        var target = Content.AnchoredPosition + new Vector2(d.X, -d.Y) * ScrollSensitivity;
        // Elastic content may pass the edge here; the next late update starts pulling it back.
        if (MovementType == MovementType.Clamped)
            target += Overshoot(target - Content.AnchoredPosition);
        SetContent(target);
    }

    private bool LocalPointer(PointerEventData e, out Vector2 local)
    {
        local = default;
        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        // The parent's space does not move with the content, and its units match the anchored
        // position.
        var parent = Content?.ParentRect ?? ViewRect;
        return canvas is not null && canvas.ScreenToLocal(parent, e.Position, out local);
    }

    protected override void OnLateUpdate()
    {
        if (Content is null)
            return;
        float dt = EngineRuntime.Current.Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (!_dragging)
        {
            // The axes are handled apart, so one can spring back while the other still glides.
            var over = Overshoot(Vector2.Zero);
            var next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? over.X : over.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // Spring back to the edge in about Elasticity seconds.
                    float target = p + o;
                    p = SmoothDamp(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0; }
                }
                else if (Inertia)
                {
                    // The rate is raised to the elapsed time, so slowing does not depend on the
                    // frame rate: at 0.135, a speed of 100 is 13.5 after one second. Below 1 unit
                    // per second it stops.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { next.X = p; _velocity.X = v; } else { next.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
                next += Overshoot(next - pos);
            SetContent(next);
        }
        else if (Inertia && dt > 0)
        {
            // Track the drag's speed so that release carries it on.
            var v = (pos - _prevPosition) / dt;
            // Blends rather than copies, so one uneven frame does not decide the release speed. A
            // frame of 0.02 s takes in a fifth of the new reading, one of 0.1 s or more all of it.
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
        }
        // Stored on idle frames too, so the first frame of a drag has a valid starting point.
        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// One step of a critically damped spring, with a polynomial in place of the exponential. With
    /// a smooth time of 0.1, a step of 0.02 and no speed, a gap of 50 shrinks to about 46.9 and the
    /// velocity becomes about 268 towards the target.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step passed or reached the target from either side; it then ends exactly
        // there, at rest.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}

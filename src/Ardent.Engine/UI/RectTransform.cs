using System.Numerics;

namespace Ardent.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. Local space is y-up with
/// the pivot at the origin. The anchors are fractions of the parent's rectangle; the size is the
/// anchored span plus <see cref="SizeDelta"/>; the local position is the anchor reference point
/// plus <see cref="AnchoredPosition"/>.
/// </summary>
/// <remarks>
/// The local position is written from the anchored position whenever the layout is applied.
/// A move made straight through <see cref="Transform.LocalPosition"/> (a tween, say) is noticed
/// as a difference from the last written value and folded into the anchored position.
/// </remarks>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _written;

    /// <summary>Bumped whenever anything that changes this rectangle's size or anchors is set.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Changed(true); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Changed(true); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Changed(true); } }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); if (_anchored != value) { _anchored = value; Changed(false); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Changed(true); } }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            Sync();
            _sizeDelta -= offset;
            _anchored += offset * (Vector2.One - _pivot);
            Changed(true);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            Sync();
            _sizeDelta += offset;
            _anchored += offset * _pivot;
            Changed(true);
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in local space (pivot at the origin, y up).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent is null)
                return _sizeDelta;
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        Sync();
        _anchored = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed(true);
    }

    /// <summary>Sets the size along one axis, whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Anchors to one edge of the parent, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        int axis = horizontal ? 0 : 1;
        float anchor = far ? 1 : 0;
        Sync();
        if (axis == 0)
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchored.X = far ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchored.Y = far ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        Changed(true);
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        ApplyLayoutUpwards();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Writes the local position from the anchors; returns true when it moved.</summary>
    public bool ApplyLayout()
    {
        Sync();
        var target = AnchorReference() + _anchored;
        var lp = LocalPosition;
        if (lp.X == target.X && lp.Y == target.Y)
        {
            _written = target;
            return false;
        }
        LocalPosition = new Vector3(target, lp.Z);
        _written = target;
        return true;
    }

    /// <summary>Applies this rectangle and every rectangle below it, parents first.</summary>
    public void ApplyLayoutRecursive()
    {
        ApplyLayout();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt)
                rt.ApplyLayoutRecursive();
    }

    /// <summary>Applies the chain of rectangles from the root down to this one.</summary>
    public void ApplyLayoutUpwards()
    {
        ParentRect?.ApplyLayoutUpwards();
        ApplyLayout();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
            return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    // Folds an outside write of the local position into the anchored position.
    private void Sync()
    {
        var lp = LocalPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchored += new Vector2(lp.X, lp.Y) - _written;
            _written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Changed(bool sizeOrAnchors)
    {
        Version++;
        if (sizeOrAnchors)
            ApplyLayoutRecursive();
        else
            ApplyLayout();
    }
}

/*
 * Positions child rectangles in rows, columns or grids, and fits a rectangle to its content.
 * LayoutSystem walks the tree once for widths and then once for heights, parents before children,
 * and runs an object's ContentSizeFitter before its groups. Arrange gets child sizes from
 * LayoutUtility, which reads the size properties of any group on the child, and writes the results
 * through Place. Axis 0 is horizontal and 1 vertical throughout.
 */
using System.Numerics;

namespace Ardent.Engine.UI;

public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }
}

/// <summary>Places the active children of its rectangle (those not ignoring layout) and reports the size they need.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutElement
{
    /// <summary>
    /// Refilled by each call to Children, which the size properties also make, so a returned list
    /// holds only until the next such call on this group.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected RectTransform Rect => SceneObject.RectTransform!;

    // The children as Arrange walks them (a copy, as a child's sizes are read meanwhile), and the
    // sizes per child: kept between frames, since every canvas lays out every frame.
    private RectTransform[] _arranged = [];
    private protected float[] SizeScratch = [], FlexScratch = [];

    /// <summary>The laid-out children copied into a kept array; gives how many.</summary>
    protected int ArrangedChildren(out RectTransform[] children)
    {
        var list = Children();
        // The three arrays grow together. Fetch SizeScratch and FlexScratch only after this call,
        // which may replace them, and use just the returned count of entries; those beyond it are
        // left from earlier runs.
        if (_arranged.Length < list.Count)
        {
            _arranged = new RectTransform[Math.Max(list.Count, _arranged.Length * 2)];
            SizeScratch = new float[_arranged.Length];
            FlexScratch = new float[_arranged.Length];
        }
        list.CopyTo(_arranged);
        children = _arranged;
        return list.Count;
    }

    protected List<RectTransform> Children()
    {
        var list = _children;
        list.Clear();
        var children = Rect.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && rt.SceneObject.ActiveSelf && !LayoutUtility.IsIgnored(rt))
                list.Add(rt);
        return list;
    }

    /// <summary>Places a child along an axis: position from the parent's top-left corner (x right, y down) and size.</summary>
    protected void Place(RectTransform child, int axis, float pos, float size)
    {
        // Anchored to the parent's top-left corner along that axis.
        var amin = child.AnchorMin;
        var amax = child.AnchorMax;
        if (axis == 0) { amin.X = 0; amax.X = 0; } else { amin.Y = 1; amax.Y = 1; }
        child.AnchorMin = amin;
        child.AnchorMax = amax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        // With equal anchors the size delta is the size itself, and the anchored position is the
        // pivot's. For pos 10, size 40 and pivot 0.5, x becomes 10 + 20 = 30 and y becomes -10 -
        // 20 = -30, as y points up.
        if (axis == 0)
        {
            sd.X = size;
            ap.X = pos + size * pivot.X;
        }
        else
        {
            sd.Y = size;
            ap.Y = -pos - size * (1 - pivot.Y);
        }
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    protected float AlignOffset(int axis, float required)
    {
        var size = Rect.Rect.Size;
        float available = (axis == 0 ? size.X - Padding.Left - Padding.Right : size.Y - Padding.Top - Padding.Bottom) - required;
        // The alignment splits into column (remainder) and row (quotient), which give none, half
        // or all of the free space. With width 200, padding 10 on both sides and 100 required, the
        // centre column starts at 10 + 80 * 0.5 = 50. Oversized content makes the free space
        // negative, so centring spills it on both sides.
        int a = axis == 0 ? (int)ChildAlignment % 3 : (int)ChildAlignment / 3;
        return (axis == 0 ? Padding.Left : Padding.Top) + available * a * 0.5f;
    }

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public abstract float MinWidth { get; }
    public abstract float PreferredWidth { get; }
    /// <summary>
    /// LayoutUtility skips negative values, so a group claims spare room only through another
    /// element on its object or its parent's force expand.
    /// </summary>
    public float FlexibleWidth => -1;
    public abstract float MinHeight { get; }
    public abstract float PreferredHeight { get; }
    public float FlexibleHeight => -1;
    /// <summary>
    /// Lower than the default of LayoutElement, whose non-negative values then win over the group's
    /// on the same object.
    /// </summary>
    public int LayoutPriority => 0;
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract int MainAxis { get; }

    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    /// <summary>
    /// Kind 0 is the minimum, 1 the preferred size. A child not controlled on this axis counts with
    /// its current size for both.
    /// </summary>
    private float ChildSize(RectTransform c, int axis, int kind) =>
        !Controls(axis) ? c.Rect.Size[axis] : kind == 0 ? LayoutUtility.GetMinSize(c, axis) : LayoutUtility.GetPreferredSize(c, axis);

    /// <summary>
    /// Sums children along the main axis and takes the largest across it. Three children of 30 with
    /// spacing 5 and padding 10 on each side need 90 + 10 + 20 = 120 along it, but 30 + 20 = 50
    /// across. With no children the padding remains.
    /// </summary>
    private float Total(int axis, int kind)
    {
        var children = Children();
        float total = 0;
        for (int i = 0; i < children.Count; i++)
        {
            float s = ChildSize(children[i], axis, kind);
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && children.Count > 1)
            total += Spacing * (children.Count - 1);
        return total + Pad(axis);
    }

    public override float MinWidth => Total(0, 0);
    public override float PreferredWidth => Total(0, 1);
    public override float MinHeight => Total(1, 0);
    public override float PreferredHeight => Total(1, 1);

    public override void SetLayoutHorizontal() => Arrange(0);
    public override void SetLayoutVertical() => Arrange(1);

    private void Arrange(int axis)
    {
        int n = ArrangedChildren(out var arr);
        float inner = Rect.Rect.Size[axis] - Pad(axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < n; i++)
            {
                var c = arr[i];
                // Across the main axis each child is aligned on its own, filling the inner size
                // when expanding, else taking its preferred size capped there.
                float size = Controls(axis) ? (Expands(axis) ? inner : MathF.Min(inner, MathF.Max(LayoutUtility.GetPreferredSize(c, axis), LayoutUtility.GetMinSize(c, axis)))) : c.Rect.Size[axis];
                Place(c, axis, AlignOffset(axis, size), size);
            }
            return;
        }
        float preferred = 0, flexTotal = 0;
        var sizes = SizeScratch;
        var flex = FlexScratch;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildSize(arr[i], axis, 1);
            // Force expand gives a weight of at least 1; an uncontrolled child weighs 0 and so
            // keeps its size.
            flex[i] = Controls(axis) ? MathF.Max(LayoutUtility.GetFlexibleSize(arr[i], axis), Expands(axis) ? 1 : 0) : 0;
            preferred += sizes[i];
            flexTotal += flex[i];
        }
        float spacing = Spacing * Math.Max(0, n - 1);
        float spare = inner - preferred - spacing;
        // Spare room is shared by weight. With inner 300, sizes 100 and 50 and spacing 10, the
        // spare is 140; weights 1 and 3 add 35 and 105, which fills the 300. Without spare room
        // the preferred sizes stand.
        if (spare > 0 && flexTotal > 0)
            for (int i = 0; i < n; i++)
                sizes[i] += spare * flex[i] / flexTotal;
        float used = spacing;
        for (int i = 0; i < n; i++)
            used += sizes[i];
        float pos = AlignOffset(axis, used);
        for (int i = 0; i < n; i++)
        {
            Place(arr[i], axis, pos, sizes[i]);
            pos += sizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    private int Columns(int count)
    {
        // One column for an empty grid keeps callers from dividing by zero and Clamp from getting
        // a maximum below its minimum.
        if (count == 0)
            return 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount);
            default:
                float width = Rect.Rect.Width - Padding.Left - Padding.Right;
                // One spacing is added because n cells have n - 1 gaps: width 320, cells 100 and
                // spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from losing a column
                // that just fits.
                return Math.Clamp((int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)), 1, count);
        }
    }

    public override float MinWidth => PreferredWidth;
    public override float PreferredWidth
    {
        // A flexible grid's columns follow from its width, so the wish cannot use them; it asks
        // for a near-square block instead, 3 columns for 7 children.
        get { int n = Children().Count; int cols = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n); return Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X; }
    }
    public override float MinHeight => PreferredHeight;
    public override float PreferredHeight
    {
        // When flexible, Columns reads the current width, so the height is right only once widths
        // are set.
        get { int n = Children().Count; int rows = (n + Columns(n) - 1) / Columns(n); return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y; }
    }

    public override void SetLayoutHorizontal() => Arrange(0);
    public override void SetLayoutVertical() => Arrange(1);

    private void Arrange(int axis)
    {
        int n = ArrangedChildren(out var children);
        int cols = Columns(n);
        int rows = (n + cols - 1) / cols;
        float usedW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float start = AlignOffset(axis, axis == 0 ? usedW : usedH);
        for (int i = 0; i < n; i++)
        {
            // Child 4 in a grid of 3 columns lands in column 1, row 1. A short last row starts at
            // the same left edge as the full ones.
            int cell = axis == 0 ? i % cols : i / cols;
            float size = axis == 0 ? CellSize.X : CellSize.Y;
            float step = size + (axis == 0 ? Spacing.X : Spacing.Y);
            Place(children[i], axis, start + cell * step, size);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content needs.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var rt = SceneObject.RectTransform!;
        // The size comes from the elements on this same object, such as a group beside the fitter,
        // and is 0 if none gives one.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}

namespace Ardent.Engine.UI;

/// <summary>
/// Something with a size opinion for layout groups and fitters. Flexible sizes below zero mean
/// "no opinion"; the horizontal input is asked for before the vertical one.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets the size or children of its rectangle.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides the layout sizes of its object; values below zero are unset.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reads the layout sizes of a rectangle from the elements on it (highest priority wins).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => MathF.Max(0, Get(rt, axis, 2));

    public static bool IsIgnored(RectTransform rt) =>
        rt.SceneObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Get(RectTransform rt, int axis, int kind)
    {
        // No shared scratch list: a group's sizes are read while its parent's are being read.
        float value = 0;
        int priority = int.MinValue;
        foreach (var c in rt.SceneObject.ComponentList)
        {
            if (c is not ILayoutElement e || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false })
                continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.MinWidth,
                (0, 1) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, 0) => e.MinHeight,
                (_, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0)
                continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}

/// <summary>Runs the rectangle layout of a canvas, then its layout groups and fitters (widths first, then heights).</summary>
public static class LayoutSystem
{
    [ThreadStatic] private static List<ILayoutController>? _scratch;

    public static void Run(RectTransform root)
    {
        root.ApplyLayoutRecursive();
        // Children's sizes feed their parents' groups: inputs bottom up, then sizes top down.
        Pass(root, true);
        Pass(root, false);
        root.ApplyLayoutRecursive();
    }

    private static void Pass(RectTransform rt, bool horizontal)
    {
        if (!rt.SceneObject.ActiveSelf)
            return;
        // Fitters and groups on this object size it and place its children before the children lay out.
        var list = _scratch ??= new List<ILayoutController>();
        int start = list.Count;
        // Self-sizing first, so that groups place children in the final size.
        foreach (var c in rt.SceneObject.ComponentList)
            if (c is ContentSizeFitter { IsActiveAndEnabled: true } fit)
                list.Add(fit);
        foreach (var c in rt.SceneObject.ComponentList)
            if (c is ILayoutController lc and not ContentSizeFitter && c is Behaviour { IsActiveAndEnabled: true })
                list.Add(lc);
        for (int i = start; i < list.Count; i++)
        {
            if (horizontal) list[i].SetLayoutHorizontal();
            else list[i].SetLayoutVertical();
        }
        list.RemoveRange(start, list.Count - start);
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child)
                Pass(child, horizontal);
    }
}

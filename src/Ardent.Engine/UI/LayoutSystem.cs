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

/// <summary>Runs the rectangle layout of a canvas, then its layout groups and fitters.</summary>
public static class LayoutSystem
{
    public static void Run(RectTransform root) => root.ApplyLayoutRecursive();
}

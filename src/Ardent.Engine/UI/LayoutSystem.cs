namespace Ardent.Engine.UI;

/// <summary>Runs the rectangle layout of a canvas, then its layout groups and fitters.</summary>
public static class LayoutSystem
{
    public static void Run(RectTransform root) => root.ApplyLayoutRecursive();
}

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public int QualityLevel = 3;
    public bool View3D = true;
}

/// <summary>The scripts' entry to the graphics tier (written 1-based, read back 0-based) and the 3D-view setting.</summary>
public static class GraphicsSetup
{
    public const int MaxQualityLevelCount = 4;

    private static QualityContext S => QualityContext.Current;

    /// <summary>Writing v selects tier clamp(v - 1, 0, 3); reading gives that 0-based tier.</summary>
    public static int QualityLevel
    {
        get => S.QualityLevel;
        set
        {
            int level = Math.Clamp(value - 1, 0, MaxQualityLevelCount - 1);
            S.QualityLevel = level;
            GraphicsDetails.QualityLevel = (GraphicsDetails.Quality)level;
        }
    }

    /// <summary>The 3D-view setting the post effects read; writing makes every post effect re-apply its options.</summary>
    public static bool View3D
    {
        get => S.View3D;
        set
        {
            S.View3D = value;
            PostEffectsQuality.OnChangeQualityLevel();
        }
    }
}

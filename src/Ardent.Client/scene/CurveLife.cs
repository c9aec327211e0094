using Ardent.Engine.Animation;

namespace Ardent.Client.SceneHelpers;

/// <summary>Curve preparation shared by the lifetime modifiers.</summary>
internal static class CurveLife
{
    /// <summary>
    /// Clamps what lies before and after each curve, in order, until one loops: that curve makes the
    /// modifier loop and the curves after it are left as they are. Returns whether it loops.
    /// </summary>
    public static bool Prepare(ReadOnlySpan<AnimationCurve?> curves)
    {
        foreach (var c in curves)
        {
            if (c is null)
                continue;
            if (!Loops(c.PreWrapMode))
                c.PreWrapMode = WrapMode.ClampForever;
            if (Loops(c.PostWrapMode))
                return true;
            c.PostWrapMode = WrapMode.ClampForever;
        }
        return false;
    }

    private static bool Loops(WrapMode m) => m is WrapMode.Loop or WrapMode.PingPong;
}

using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>
/// How the run went, for the app to end an unattended run by: whether the game's scripts reached
/// their play state (the player in the world, in the demo), and whether some part that was to
/// carry the run by itself gave up. The scripts say when play begins: any game can, the app does
/// not know what its world is.
/// </summary>
public static class RunOutcome
{
    internal sealed class State
    {
        public bool Expected;
        public string? Reached;
        public string? GaveUp;
    }

    private static State S => ClientServices.Get<State>();

    /// <summary>The scripts: the player is in the game now; <paramref name="what"/> says where, for the log. Once is enough.</summary>
    public static void ReachPlay(string what)
    {
        var s = S;
        if (s.Reached is not null)
            return;
        s.Reached = string.IsNullOrEmpty(what) ? "play" : what;
        Log.Info("The game reached its play state: " + s.Reached);
    }

    /// <summary>Whether the scripts said play has begun.</summary>
    public static bool PlayReached => S.Reached is not null;

    /// <summary>Set when the game's own launch runs, so that a run that never reaches play is told apart from one that shows something else.</summary>
    public static bool PlayExpected { get => S.Expected; set => S.Expected = value; }

    /// <summary>Something meant to carry an unattended run gave up: the run ends as failed with this reason. The first reason stays.</summary>
    public static void GiveUp(string reason)
    {
        var s = S;
        Log.Warning("Gave up: " + reason);
        s.GaveUp ??= reason;
    }

    /// <summary>The reason the run gave up, or null.</summary>
    public static string? GaveUpReason => S.GaveUp;

    /// <summary>The same questions for a runtime that may not be current (the app, after its loop).</summary>
    public static (bool Expected, bool Reached, string? GaveUp) Of(EngineRuntime runtime)
    {
        if (!runtime.Services.Has<State>())
            return (false, false, null);
        var s = runtime.Services.Get<State>();
        return (s.Expected, s.Reached is not null, s.GaveUp);
    }
}

using Ardent.Client.Boot;
using Ardent.Engine;

namespace Ardent.App.Dev;

/// <summary>
/// Development: the quickest way from the command to the world. The logos are skipped, the
/// launcher's prompts (the update's size) and the login screen are answered at once, as a player
/// would answer them, frames are not paced until the world shows, and the time from the process's
/// start to the character in the world is logged.
/// </summary>
internal static class DevStart
{
    /// <summary>Frames a prompt stays before it is answered: one, so that it is drawn once.</summary>
    public const int AnswerFrames = 1;

    public static void Start(EngineRuntime runtime)
    {
        LaunchMono.LogoSeconds = 0;
        if (SceneObject.Find("AutoConfirm")?.GetComponent<AutoConfirm>() is { } confirm)
            confirm.Delay = AnswerFrames;
        bool reported = false;
        // Until the world shows, frames are not paced: the launcher's and the loading's steps take
        // a frame each, and at the game's 30 frames a second those frames alone cost most of a second.
        int gameRate = runtime.TargetFrameRate;
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, () =>
        {
            if (reported)
                return;
            if (runtime.TargetFrameRate > 0)
                gameRate = runtime.TargetFrameRate;
            runtime.TargetFrameRate = 0;
        });
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (reported || SceneObject.Find("Player") is null || SceneObject.Find("WorldHud") is null)
                return;
            reported = true;
            runtime.TargetFrameRate = gameRate;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"Development start: in the world {since.TotalSeconds:0.00} s after the start (frame {runtime.Time.FrameCount})");
        });
    }
}

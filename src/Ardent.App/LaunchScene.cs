using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Client.Boot;

namespace Ardent.App;

/// <summary>The first scene of the client: the launcher object carrying the launch sequence, and the event system.</summary>
public static class LaunchScene
{
    public static void Build(EngineRuntime runtime) => Build(runtime, autoConfirm: false);

    public static void Build(EngineRuntime runtime, bool autoConfirm) => Build(runtime, autoConfirm, unattended: false);

    /// <param name="unattended">No one can answer (headless): a file that never downloads is retried a bounded number of times, then the run fails.</param>
    public static void Build(EngineRuntime runtime, bool autoConfirm, bool unattended)
    {
        runtime.TargetFrameRate = 30;
        if (unattended)
            HotUpdateSettings.Current = HotUpdateSettings.Current with { Unattended = true };
        EventSystem.Create();
        var launcher = new SceneObject("Launcher");
        launcher.AddComponent<LaunchMono>();
        if (autoConfirm)
        {
            var confirm = new SceneObject("AutoConfirm");
            SceneObject.KeepAcrossScenes(confirm);
            confirm.AddComponent<AutoConfirm>();
        }
    }
}

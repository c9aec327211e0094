using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Client.Boot;

namespace Ardent.App;

/// <summary>The first scene of the client: the launcher object carrying the launch sequence, and the event system.</summary>
public static class LaunchScene
{
    public static void Build(EngineRuntime runtime) => Build(runtime, autoConfirm: false);

    public static void Build(EngineRuntime runtime, bool autoConfirm)
    {
        runtime.TargetFrameRate = 30;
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

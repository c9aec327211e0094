using Ardent.Engine;

namespace Ardent.Client.Boot;

/// <summary>On a game scene: tells the scripts that the scene started, then removes itself.</summary>
public sealed class SceneBehaviour : Behaviour
{
    protected override void OnStart()
    {
        try
        {
            var host = TotalManager.GetInstance();
            if (host.ScriptEnvTable is { } env)
            {
                using var sceneStart = host.Lua.GetFunction("SceneStart", env);
                sceneStart?.Call();
            }
        }
        catch (Exception ex)
        {
            Log.Exception("Ardent.SceneBehaviour.Start:", ex);
        }
        finally
        {
            DestroyImmediate(this);
        }
    }
}

/*
 * Forwards to the scene manager of EngineRuntime.Current, looked up anew on each use, so results
 * follow whichever runtime is current at the time of the call.
 */
namespace Ardent.Engine;

/// <summary>Scene management of the current runtime as static calls.</summary>
public static class Scenes
{
    public static SceneManager Manager => EngineRuntime.Current.Scenes;
    public static Scene ActiveScene => Manager.ActiveScene;
    public static int SceneCount => Manager.LoadedScenes.Count;
    /// <summary>
    /// Indexes LoadedScenes directly, so valid values run from 0 to SceneCount - 1.
    /// </summary>
    public static Scene GetSceneAt(int index) => Manager.LoadedScenes[index];
    public static Scene? GetSceneByName(string name) => Manager.GetSceneByName(name);
    public static Scene CreateScene(string name) => Manager.CreateScene(name);
    public static void SetActiveScene(Scene scene) => Manager.SetActiveScene(scene);
    public static Scene LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single) => Manager.LoadScene(name, null, mode);
    public static void UnloadScene(Scene scene) => Manager.UnloadScene(scene);
}

using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client;

/// <summary>
/// Typed component access for the scripts, which cannot name a component type: finding the UI
/// parts of an instantiated window and placing the script-facing components.
/// </summary>
public static class ScriptComponents
{
    public static Text? GetText(this SceneObject go) => go.GetComponent<Text>();

    public static Image? GetImage(this SceneObject go) => go.GetComponent<Image>();

    public static Button? GetButton(this SceneObject go) => go.GetComponent<Button>();

    public static Render.Quality.FPS? GetFPS(this SceneObject go) => go.GetComponent<Render.Quality.FPS>();

    public static Coroutine_Runner AddCoroutineRunner(this SceneObject go) => go.GetComponent<Coroutine_Runner>() ?? go.AddComponent<Coroutine_Runner>();

    public static SpinWithMouse AddSpinWithMouse(this SceneObject go) => go.GetComponent<SpinWithMouse>() ?? go.AddComponent<SpinWithMouse>();

    public static SceneBehaviour AddSceneBehaviour(this SceneObject go) => go.AddComponent<SceneBehaviour>();

    public static Ardent.Engine.Audio.AudioSource AddAudioSource(this SceneObject go) =>
        go.GetComponent<Ardent.Engine.Audio.AudioSource>() ?? go.AddComponent<Ardent.Engine.Audio.AudioSource>();
}

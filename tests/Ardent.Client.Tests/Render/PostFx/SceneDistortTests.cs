/*
 * Steps the two distortion fades by hand and checks their state and material values. SceneDistort
 * is driven by static calls that create or find one object from a template and draw through a
 * renderer on the interface camera, while SceneFade sits on a camera and affects only that one.
 * The constructor supplies the template on disk and a small shader, and both must be there before
 * a fade starts. Frames last 0.25 seconds, so a fade of one second is full after four and ends on
 * the fifth.
 */
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.PostFx;

public sealed class SceneDistortTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public SceneDistortTests()
    {
        var folder = Path.Combine(_t.Folder, "resources", "Base", "Prefabs");
        Directory.CreateDirectory(folder);
        // Folder and file name form the path under which the template is looked up, so neither can
        // change alone.
        File.WriteAllText(Path.Combine(folder, "SceneDistort.template"), """object "SceneDistort" { component SceneDistort { } }""");
        Resources.Folder = Path.Combine(_t.Folder, "resources");
        // Shaders are found by name, spelled exactly as here. The properties are those the fades
        // write and the tests read back.
        ShaderCache.Add(Shader.Parse("""
            shader "Hiden/Kilnworks/FX/Distort/SceneDistort"
            properties { _DistortTex texture black
                _Alpha float 0
                _Strength float 0
                _Radius float 0
                _Width float 0 }
            pass "Main" {
                vertex <<<
            void main() { gl_Position = vec4(a_Position, 1.0); }
            >>>
                fragment <<<
            void main() { ard_FragColor = vec4(0.0); }
            >>>
            }
            """));
    }

    public void Dispose() => _t.Dispose();

    private void Frame(double dt = 0.25) => _t.Runtime.StepFrames(1, dt);

    private static (Camera Main, Camera Ui) Cameras()
    {
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        // Gives the interface camera a higher depth than the main one, which keeps its default.
        ui.Depth = 10;
        return (main, ui);
    }

    /// <summary>
    /// Finds the object by name on each call and throws when it is missing or, after a fade has
    /// ended, possibly no longer found, so tests keep the component in a local.
    /// </summary>
    private static SceneDistort Distort => SceneObject.Find("SceneDistort")!.GetComponent<SceneDistort>()!;

    [Fact]
    public void A_fade_out_asked_during_the_fade_in_runs_as_soon_as_it_completes()
    {
        var (_, ui) = Cameras();
        SceneDistort.FadeIn(null, null);
        var d = Distort;
        Assert.Equal(SceneDistort.FadeState.FadeIn, d.state);
        Assert.NotNull(d.Image);
        Assert.True(ui.SceneObject.GetComponent<SceneDistortRenderer>()!.Enabled);
        Frame();
        SceneDistort.FadeOut();
        // A fade out during the fade in is only remembered. Starting it at once would make the
        // strength jump from a partly faded value.
        Assert.True(d.delayFadeOut);
        Assert.Equal(SceneDistort.FadeState.FadeIn, d.state);
        Frame(); Frame(); Frame();
        Assert.Equal(SceneDistort.FadeState.FadeIn, d.state);
        // Full strength is reached on the fourth frame with the state still FadeIn. The fifth
        // frame sees that the time is up and starts the waiting fade out.
        Assert.Equal(0.1f, d.Material!.GetFloat("_Strength"), 3);
        Frame();
        Assert.Equal(SceneDistort.FadeState.FadeOut, d.state);
        // Progress runs down from 1 when fading out, so this is its starting point.
        Assert.Equal(1f, d.currentProgress);
        for (int i = 0; i < 5; i++)
            Frame();
        Assert.Equal(SceneDistort.FadeState.None, d.state);
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.False(ui.SceneObject.GetComponent<SceneDistortRenderer>()!.Enabled);
        Assert.Null(d.Image);
    }

    [Fact]
    public void A_fade_out_without_a_fade_in_makes_the_object_and_ends_the_next_frame()
    {
        Cameras();
        SceneDistort.FadeOut();
        var d = Distort;
        Assert.True(d.SceneObject.ActiveSelf);
        // Without a fade in the progress is already 0, the end of a fade out, so one frame
        // finishes it.
        Assert.Equal((SceneDistort.FadeState.FadeOut, 0f), (d.state, d.currentProgress));
        Frame();
        Assert.Equal(SceneDistort.FadeState.None, d.state);
        Assert.False(d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_template_or_the_interface_camera_nothing_happens()
    {
        // This folder is never created. Cameras still makes the interface camera, so the missing
        // template is what stops the call here.
        Resources.Folder = Path.Combine(_t.Folder, "empty");
        Cameras();
        SceneDistort.FadeIn(null, null);
        Assert.Null(SceneObject.Find("SceneDistort"));
    }

    [Fact]
    public void A_scene_fade_bends_and_fades_its_own_camera_over_its_time()
    {
        var (main, _) = Cameras();
        var fade = main.SceneObject.AddComponent<SceneFade>();
        fade.Fade();
        Assert.True(fade.isFading);
        var m = fade.Material!;
        Frame(0.25);
        // At a quarter of the time alpha is 1 - 0.25, strength is 0.1 * 0.25 and radius is 0.25.
        Assert.Equal(0.75f, m.GetFloat("_Alpha"), 4);
        Assert.Equal(0.025f, m.GetFloat("_Strength"), 4);
        Assert.Equal(0.25f, m.GetFloat("_Radius"), 4);
        Frame(0.25); Frame(0.25); Frame(0.25);
        Assert.Equal(0f, m.GetFloat("_Alpha"), 4);
        Assert.Equal(0.1f, m.GetFloat("_Strength"), 4);
        Assert.Equal(1f, m.GetFloat("_Radius"), 4);
        Assert.True(fade.isFading);
        Frame(0.25);
        Assert.False(fade.isFading);
        // The captured image is taken off the material at the end, so the finished fade does not
        // hold on to it.
        Assert.Null(m.GetTexture("_DistortTex"));
    }
}

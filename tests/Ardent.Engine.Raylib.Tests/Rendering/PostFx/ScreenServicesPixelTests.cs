/*
 * Checks effects that need more than one camera's picture: transitions, heat haze, depth of field,
 * an interface camera's post process and the displacement map. Each test class builds its own demo
 * world view when a window exists and disposes it afterwards. Tests set up scene objects, step an
 * exact number of frames, since timed effects are caught part way, and then compare with a
 * reference or read values back. The interface tests draw to the window itself, so they resize it
 * before the view is built and restore it at the end.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Raylib.Tests.Rendering.PostFx;

/// <summary>The distortion transitions, the heat haze over the scene copy and depth of field over the custom depth, on the demo world.</summary>
[Collection("window")]
public sealed class ScreenServicesPixelTests : IDisposable
{
    private readonly DemoWorldView? _view;

    public ScreenServicesPixelTests(WindowFixture fixture)
    {
        if (fixture.Window is not null)
            _view = new DemoWorldView(fixture);
    }

    public void Dispose() => _view?.Dispose();

    private DemoWorldView View => _view!;

    [PixelFact]
    public void A_scene_fade_half_way()
    {
        var fade = View.Camera.SceneObject.AddComponent<SceneFade>();
        // One frame first, so that the camera already draws into the view's target when the fade
        // begins.
        View.Frames(1);
        fade.Fade();
        // Half a second: the ring at half the radius, the frozen image at half strength.
        View.Frames(5, 0.1);
        Assert.True(fade.isFading);
        View.MatchesFixture("scenefade");
    }

    [PixelFact]
    public void A_scene_distortion_over_the_interface_camera()
    {
        // This camera draws no layer and clears nothing, so by itself it leaves the world's
        // picture in the shared target untouched.
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        ui.Depth = 10;
        ui.CullingMask = 0;
        ui.ClearFlags = CameraClearFlags.Nothing;
        ui.TargetTexture = View.Target;
        View.Frames(1);
        SceneDistort.FadeIn(null, null);
        // FadeIn is static and its result is not used here, so the running effect is found by its
        // object's name to check its state.
        var d = SceneObject.Find("SceneDistort")!.GetComponent<SceneDistort>()!;
        // The template's fade-in is 0.6 s: 0.3 s in, the ring is half way out.
        View.Frames(3, 0.1);
        Assert.Equal(SceneDistort.FadeState.FadeIn, d.state);
        View.MatchesFixture("scenedistort");
    }

    [PixelFact]
    public void Heat_haze_bends_the_scene_copy_behind_it()
    {
        View.Frames(1);
        var quad = new SceneObject("Heat");
        quad.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1);
        var mat = new Material(ShaderCache.Find("Kilnworks/FX/Heat Distortion")!);
        mat.SetFloat("_Strength", 0.03f);
        quad.AddComponent<MeshRenderer>().SharedMaterial = mat;
        quad.AddComponent<HeatDistortion>();
        // The quad sits 6 units ahead and takes the camera's rotation, so it lies parallel to the
        // picture and the world behind it shows through the haze.
        var cam = View.Camera.Transform;
        quad.Transform.Position = cam.Position + cam.Forward * 6;
        quad.Transform.Rotation = cam.Rotation;
        quad.Transform.LocalScale = new Vector3(3.5f, 2.5f, 1);
        View.Frames(3);
        Assert.True(quad.GetComponent<HeatDistortion>()!.IsUsing);
        View.MatchesFixture("heathaze");
    }

    [PixelFact]
    public void Depth_of_field_over_the_custom_depth_blurs_what_is_beyond_the_focus()
    {
        var cam = View.Camera;
        var depth = cam.SceneObject.AddComponent<CustomDepthRenderer>();
        depth.forceRender = true;
        // Every mesh renderer found under the scene's roots is marked, so that the world's
        // surfaces take part in the custom depth.
        foreach (var r in Renderers(cam.SceneObject.Scene!))
            r.SceneObject.AddComponent<CustomDepthObject>();
        cam.SceneObject.AddComponent<DepthOfField>(d => { d._focalDistance = 12; d._smoothness = 0.4f; d._blurWidth = 0.5f; });
        View.Frames(2);
        // Counted after the first frames, so that the assertion sees only the redraw caused by the
        // move; the 0.01 shift is tiny, yet has to cause exactly one.
        int before = depth.Renders;
        cam.Transform.Position += new Vector3(0, 0.01f, 0);   // moved: drawn again
        View.Frames(1);
        Assert.Equal(before + 1, depth.Renders);
        View.MatchesFixture("dof");
    }

    private static IEnumerable<MeshRenderer> Renderers(Scene scene) =>
        scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>());
}

internal static class ComponentSetup
{
    /// <summary>
    /// The inner call passes no argument and so binds to the object's own method, not back to this
    /// one. The setup runs after the component is attached.
    /// </summary>
    public static T AddComponent<T>(this SceneObject o, Action<T> setup) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        setup(c);
        return c;
    }
}

/// <summary>The interface camera's own post process over the world on the screen (the window sized to the view).</summary>
[Collection("window")]
public sealed class InterfacePostProcessPixelTests : IDisposable
{
    private readonly WindowFixture _fixture;
    private readonly DemoWorldView? _view;

    public InterfacePostProcessPixelTests(WindowFixture fixture)
    {
        _fixture = fixture;
        if (fixture.Window is null)
            return;
        // Resized before the view is built, because the screenshot has the window's size and the
        // comparison insists on 160 by 90.
        fixture.Window.Resize(DemoWorldView.Width, DemoWorldView.Height);
        _view = new DemoWorldView(fixture) { ToScreen = true };
    }

    public void Dispose()
    {
        // The view goes first, while the window still has its size; then the window, which other
        // tests share, is set to 64 by 64.
        _view?.Dispose();
        _fixture.Window?.Resize(64, 64);
    }

    private DemoWorldView View => _view!;

    // A bright badge and a dim bar drawn by a camera of their own, on the interface layer only.
    private UIPostProcess Interface(Action<UIPostProcess> setup)
    {
        int layer = Layers.NameToLayer("UI");
        // The main camera stops drawing the interface layer, so the cards reach the screen only
        // through the interface camera and its effect.
        View.Camera.CullingMask &= ~(1 << layer);
        var o = new SceneObject("UICamera");
        // Inactive while it is put together, so that the camera and the post process become active
        // with their settings in place.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, -200, 0);
        var cam = o.AddComponent<Camera>();
        cam.Depth = 10;
        cam.CullingMask = 1 << layer;
        cam.Orthographic = true;
        cam.OrthographicSize = 1;
        var ui = o.AddComponent<UIPostProcess>();
        setup(ui);
        o.SetActive(true);
        ui.UpdateKeywords();
        void Card(string name, Vector3 at, Vector3 size, Color color)
        {
            // Cards lie 2 units in front of the interface camera, 200 below the world's origin.
            // The camera sees 1 unit up and down and about 1.78 to each side, so the bar, from
            // -0.4 to 1.2 across, fits inside.
            var card = new SceneObject(name) { Layer = layer };
            card.Transform.Position = new Vector3(0, -200, 2) + at;
            card.Transform.LocalScale = size;
            card.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1);
            var m = new Material(Shader.Find("Ardent/Unlit")!);
            m.SetColor("_Color", color);
            card.AddComponent<MeshRenderer>().SharedMaterial = m;
        }
        Card("Badge", new Vector3(-0.9f, 0.3f, 0), new Vector3(0.5f, 0.5f, 1), new Color(1f, 0.85f, 0.3f, 1));
        Card("Bar", new Vector3(0.4f, -0.6f, 0), new Vector3(1.6f, 0.25f, 1), new Color(0.2f, 0.35f, 0.9f, 1));
        return ui;
    }

    [PixelFact]
    public void The_interface_glows_over_the_world()
    {
        Interface(ui => { ui.bloomEnabled = true; ui.threshhold = 0.5f; ui.intensity = 30; });
        // The comparison steps one more frame to take the screenshot, so the picture compared is
        // the third.
        View.Frames(2);
        View.ScreenMatchesFixture("ui-bloom");
    }

    [PixelFact]
    public void The_interface_in_grey_leaves_the_world_in_colour()
    {
        Interface(ui => { ui.GrayEnabled = true; ui.tonemapEnabled = true; });
        View.Frames(2);
        View.ScreenMatchesFixture("ui-grey");
    }
}

/// <summary>The top-down displacement map: a writer disc under the camera pushes outwards from its centre.</summary>
[Collection("window")]
public sealed class DisplacementPixelTests : IDisposable
{
    private readonly DemoWorldView? _view;

    public DisplacementPixelTests(WindowFixture fixture)
    {
        if (fixture.Window is not null)
            _view = new DemoWorldView(fixture);
    }

    public void Dispose() => _view?.Dispose();

    [PixelFact]
    public void A_writer_disc_pushes_away_from_its_centre_in_the_map()
    {
        int layer = 30;
        var o = new SceneObject("Displacement");
        // Held inactive until the texture size is set, since the lookups below count on 64 texels
        // per row.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, 40, 0);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 4;
        cam.CullingMask = 1 << layer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Zero in all channels means no push, which is why the corner can be compared with exactly
        // zero.
        cam.BackgroundColor = new Color(0, 0, 0, 0);
        var map = o.AddComponent<Displacement>();
        map.textureSize = 64;
        o.SetActive(true);
        var disc = new SceneObject("Writer") { Layer = layer };
        disc.Transform.Position = new Vector3(0, 1, 0);
        disc.Transform.EulerAngles = new Vector3(90, 0, 0);   // lying flat, seen from above
        disc.Transform.LocalScale = new Vector3(4, 4, 1);
        disc.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1);
        disc.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderCache.Find("Kilnworks/FX/Displacement Writer")!);
        _view!.Frames(2);
        Assert.True(Shader.IsKeywordEnabled(Displacement.Keyword));
        var px = map.rt!.ReadPixelsFloat();
        // Reads red and green of one texel as the push. The map spans 8 units over 64 texels, so
        // the 4 unit disc covers texels 16 to 48, and (40, 32) is 1 unit from the centre.
        Vector2 At(int x, int y) => new(px[(y * 64 + x) * 4], px[(y * 64 + x) * 4 + 1]);
        // The disc covers the middle half of the map: pushes point away from the centre there, nothing at the corners.
        Assert.True(At(40, 32).X > 0.3f, $"right of centre {At(40, 32)}");
        Assert.True(At(24, 32).X < -0.3f, $"left of centre {At(24, 32)}");
        // Only the size of the push is checked on this axis; its sign is left open.
        Assert.True(MathF.Abs(At(32, 40).Y) > 0.3f, $"beside the centre {At(32, 40)}");
        Assert.Equal(Vector2.Zero, At(2, 2));
        // The published centre has to be the map camera's own position.
        Assert.Equal(new Vector4(0, 40, 0, 0), Shader.GetGlobalVector(Shader.PropertyToId("_DisplaceCenter")));
    }
}

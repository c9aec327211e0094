/*
 * Counts how often the water reflection and the projected shadow are really drawn over a run of
 * frames. The theory sets up a lake, a shadow projector and three quads on different layers, draws
 * one frame, then makes one kind of change before each of four more and compares the Reflections
 * and Renders counters. The second test covers the redraws that need no movement: the periodic
 * refresh and a change of quality tier.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

/// <summary>The water's reflection and the projected shadow are drawn again only when something they show moved.</summary>
public sealed class RedrawTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public RedrawTests() => RegisterShaders();

    public void Dispose() => _t.Dispose();

    public enum Change { Nothing, MoveTheCamera, MoveAShownObject, SwitchAShownObjectOff, MoveAnUnshownObject, MoveTheProjector }

    // What changes between frames 2 and 5, and how many of the 5 frames draw the reflection and the shadow.
    public static TheoryData<Change, int, int> Cases => new()
    {
        { Change.Nothing, 1, 1 },
        { Change.MoveTheCamera, 5, 1 },
        { Change.MoveAShownObject, 5, 5 },
        { Change.SwitchAShownObjectOff, 2, 2 },
        { Change.MoveAnUnshownObject, 1, 1 },
        { Change.MoveTheProjector, 1, 5 },
    };

    /// <summary>
    /// The first frame draws both images, so 1 means no redraw and 5 means one in each later frame.
    /// A single change gives 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_change_in_the_view_or_what_it_shows_redraws(Change change, int reflections, int shadows)
    {
        var cam = MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        // The reflection shows layer 0 alone, so the quad on that layer can make it redraw, while
        // those on the shadow layer and layer 7 must not.
        var water = Lake(0, w => w.m_ReflectLayers = 1 << 0);
        var shown = Quad("Shown", new Material(ShaderCache.Find("Kilnworks/Diffuse")!), new Vector3(0, 2, 10), 1);
        shown.SceneObject.Layer = 0;
        var caster = Quad("Caster", new Material(ShaderCache.Find("Kilnworks/Diffuse")!), new Vector3(0, 1, 0), 1);
        caster.SceneObject.Layer = EnvironmentLayers.ShadowObject;
        var unshown = Quad("Unshown", new Material(ShaderCache.Find("Kilnworks/Diffuse")!), new Vector3(3, 2, 10), 1);
        unshown.SceneObject.Layer = 7;
        var shadow = MakeShadow();
        _t.Frames(1);
        for (int i = 0; i < 4; i++)
        {
            switch (change)
            {
                case Change.MoveTheCamera: cam.Transform.Position += new Vector3(0.1f, 0, 0); break;
                // Both quads move because each image shows only one of them: the reflection the
                // first, the shadow the caster.
                case Change.MoveAShownObject:
                    shown.Transform.Position += new Vector3(0.1f, 0, 0);
                    caster.Transform.Position += new Vector3(0.1f, 0, 0);
                    break;
                // The guard makes this a single event. In later rounds no case matches, nothing
                // changes, and both counts stay at 2.
                case Change.SwitchAShownObjectOff when i == 0:
                    shown.Enabled = false;
                    caster.Enabled = false;
                    break;
                case Change.MoveAnUnshownObject: unshown.Transform.Position += new Vector3(0.1f, 0, 0); break;
                case Change.MoveTheProjector: shadow.Transform.Position += new Vector3(0.1f, 0, 0); break;
            }
            _t.Frames(1);
        }
        Assert.Equal(reflections, water.Reflections);
        Assert.Equal(shadows, shadow.Renders);
    }

    [Fact]
    public void A_still_view_is_refreshed_now_and_then_and_a_tier_change_redraws_at_the_tier_size()
    {
        MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        var water = Lake(0, w => w.reflectResolution = Water.ReflectResolution.Size512);
        // Frame 1 draws because there is no image yet, and the still view is drawn again
        // StillRefreshFrames later, which makes 2.
        _t.Frames(RedrawGate.StillRefreshFrames + 1);
        Assert.Equal(2, water.Reflections);
        Assert.Equal(512, water.ReflectionTexture!.Width);
        WaterQuality.QualityLevel = WaterQuality.Quality.Low;
        // Nothing moved and the refresh is not due, so the third drawing comes from the tier
        // change alone. The material must point at the new 256 texture, not the one it replaced.
        _t.Frames(1);
        Assert.Equal(3, water.Reflections);
        Assert.Equal(256, water.ReflectionTexture!.Width);
        Assert.Same(water.ReflectionTexture, water.GetComponent<Renderer>()!.SharedMaterial!.GetTexture("_ReflectionTex"));
    }

    private static PJShadow MakeShadow()
    {
        var o = new SceneObject(PJShadow.ObjectName);
        o.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        // PJShadow switches itself off when it has no render_shader, so the object stays inactive
        // until the projector, its material and the shader are all set.
        o.SetActive(false);
        var projector = o.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 4;
        projector.Material = new Material(ShaderCache.Find("Kilnworks/Diffuse")!);
        var shadow = o.AddComponent<PJShadow>();
        shadow.render_shader = ShaderCache.Find("Hidden/Kilnworks/Shadow/Caster");
        o.SetActive(true);
        return shadow;
    }
}

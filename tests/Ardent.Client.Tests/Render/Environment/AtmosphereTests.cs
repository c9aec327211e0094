/*
 * Covers the underwater view, the caustics and the height fog, whose results are global shader
 * values, keywords and scene fog settings. A test sets up a camera or a component, steps frames
 * where the work is done per frame, and reads that shared state back. As the state is global, the
 * tests also check that it is withdrawn when a component is disabled. OnValidate is called
 * directly to show that edited values are published without waiting for a frame.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class AtmosphereTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Fields are set while the object is inactive, so the component starts up with its final
    /// values. The setup callback runs after the defaults and may override them.
    /// </summary>
    private static UnderWater Surface(float height, Action<UnderWater>? setup = null)
    {
        var o = new SceneObject("UnderWater");
        o.Transform.Position = new Vector3(0, height, 0);
        o.SetActive(false);
        var u = o.AddComponent<UnderWater>();
        u.fogColor = new Color(0, 0.2f, 0.4f, 1);
        u.fogStart = 1;
        u.fogEnd = 20;
        setup?.Invoke(u);
        o.SetActive(true);
        return u;
    }

    /// <summary>
    /// Each value differs from the water's own fog, so a test can tell which of the two is in
    /// force.
    /// </summary>
    private static void SceneFog()
    {
        var s = Graphics.Settings;
        s.Fog = true;
        s.FogColor = new Color(0.6f, 0.7f, 0.8f, 1);
        s.FogStartDistance = 25;
        s.FogEndDistance = 120;
    }

    // Camera looking level along +z; near plane 0.3 at 60° and a square viewport: the corners
    // are 0.173 above and below the camera's height.
    [Theory]
    [InlineData(-1f, true, true)]       // all four corners below
    [InlineData(-0.2f, true, true)]     // the top corners just below (0.173 < 0.2)
    [InlineData(0f, true, false)]       // half above
    [InlineData(-0.1f, true, false)]    // the top corners above
    [InlineData(-1f, false, false)]     // not swimming
    public void The_camera_is_under_water_only_with_all_near_plane_corners_at_or_below(float cameraY, bool swimming, bool under)
    {
        // The scene's fog has to be in place before the first frame, so that anything the water
        // saves for restoring is this fog.
        SceneFog();
        var cam = MainCamera(new Vector3(0, cameraY, 0), Vector3.Zero);
        cam.Aspect = 1;
        // The flag is static and outlives a test, so each row sets it, including the rows that
        // expect true.
        GraphicsManager.IsSwimming = swimming;
        var u = Surface(0);
        _t.Frames(1);
        Assert.Equal(under, UnderWater.IsUnderWater);
        Assert.Equal(under, Shader.IsKeywordEnabled(UnderWater.Keyword));
        Assert.Equal(under ? 20 : 120, Graphics.Settings.FogEndDistance);
        Assert.Equal(under ? new Color(0, 0.2f, 0.4f, 1) : new Color(0.6f, 0.7f, 0.8f, 1), Graphics.Settings.FogColor);
        Assert.Equal(4, u.FrustumCorners.Length);
    }

    [Fact]
    public void Forcing_the_state_leaves_the_fog_alone_and_disabling_puts_everything_back()
    {
        SceneFog();
        // Ten units above the surface, the camera can't count as under water by position; just the
        // forced flag can cause it.
        MainCamera(new Vector3(0, 10, 0), Vector3.Zero);
        var u = Surface(0, x => x.forceUnderWater = true);
        _t.Frames(1);
        Assert.True(UnderWater.IsUnderWater);
        Assert.True(Shader.IsKeywordEnabled(UnderWater.Keyword));
        // Forcing switches on the state and the keyword, but the distance keeps the scene's 120
        // instead of the water's 20.
        Assert.Equal(120, Graphics.Settings.FogEndDistance);

        u.forceUnderWater = false;
        // The object now lies above the camera, but the height read at start remains 0, so the
        // camera still counts as above the surface.
        u.Transform.Position = new Vector3(0, 50, 0);
        _t.Frames(1);
        Assert.Equal(0, u.height);  // taken once, at start
        Assert.False(UnderWater.IsUnderWater);

        u.forceUnderWater = true;
        _t.Frames(1);
        // Disabled while the state is on: the static flag and the global keyword must be cleared
        // at once, with no further frame.
        u.Enabled = false;
        Assert.False(UnderWater.IsUnderWater);
        Assert.False(Shader.IsKeywordEnabled(UnderWater.Keyword));
    }

    [Fact]
    public void Eight_caustic_frames_at_eight_per_second_advance_every_eighth_second_and_wrap_after_one()
    {
        MainCamera(new Vector3(0, -5, 0), Vector3.Zero);
        // Eight separate textures, so that the reference comparison below can tell one frame from
        // the next.
        var frames = Enumerable.Range(0, 8).Select(i => new Texture2D(1, 1) { Name = "caustic" + i }).ToArray<Texture?>();
        var u = Surface(0, x => x.causticTextures = frames);
        var seen = new List<(double Time, int Frame)>();
        for (int i = 0; i < 40; i++)
        {
            // 1/32 s is exact in binary, so the times hit the frame borders without rounding. Four
            // steps make one caustic frame, and 40 steps reach 1.25 s, past the wrap.
            _t.Runtime.StepFrames(1, 1.0 / 32);
            seen.Add((Time.GameTime, u.CausticFrame));
            Assert.Same(frames[u.CausticFrame], Shader.GetGlobalTexture(Shader.PropertyToId("_CausticTex")));
        }
        foreach (var (time, frame) in seen)
            Assert.Equal((int)(time * 8) % 8, frame);
        Assert.Contains(seen, s => s.Frame == 7);
        Assert.Equal(0, seen.First(s => s.Time >= 1.0).Frame);  // wrapped after one second
    }

    [Fact]
    public void The_uniforms_are_published_at_start()
    {
        var u = Surface(0, x => { x.causticColor = new Color(0.5f, 0.25f, 1, 1); x.causticScale = 16; });
        _t.Frames(1);
        // The fourth component carries the reciprocal of the scale, 1/16, in place of the colour's
        // alpha.
        Assert.Equal(new Vector4(0.5f, 0.25f, 1, 1f / 16), Shader.GetGlobalVector(Shader.PropertyToId("_CausticParam")));
        // With no sun assigned, a fixed direction is published with -1 in the fourth component;
        // with a sun it is the transform's forward vector and 0.
        Assert.Equal(new Vector4(-0.31f, -0.57f, -0.76f, -1f), Shader.GetGlobalVector(Shader.PropertyToId("_SunDir")));
        var sun = new SceneObject("sun");
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);
        u.sun = sun.Transform;
        u.OnValidate();
        Assert.Equal(new Vector4(sun.Transform.Forward, 0), Shader.GetGlobalVector(Shader.PropertyToId("_SunDir")));
    }

    [Fact]
    public void A_playing_camera_animation_marks_the_player_swimming()
    {
        // Cleared first, so that the true at the end can come from nothing but the playing
        // animation. The frame before the clip is added shows that an idle player leaves the flag
        // alone.
        GraphicsManager.IsSwimming = false;
        var o = new SceneObject("dive");
        var player = o.AddComponent<Ardent.Engine.Animation.AnimationPlayer>();
        o.AddComponent<UnderWaterCameraAnimation>();
        _t.Frames(1);
        Assert.False(GraphicsManager.IsSwimming);
        var clip = new Ardent.Engine.Animation.CurveSet("dive");
        clip.SetCurve("", "localPosition.y", Ardent.Engine.Animation.AnimationCurve.Linear(0, 0, 2, -3));
        player.AddClip(clip, "dive");
        player.Play("dive");
        _t.Frames(1);
        Assert.True(GraphicsManager.IsSwimming);
    }

    [Fact]
    public void The_height_fog_publishes_while_enabled_and_clamps_edited_values()
    {
        var o = new SceneObject("fog");
        var fog = o.AddComponent<HeightFog>();
        // No frame is stepped here: adding the component already enables the keyword and publishes
        // the values.
        Assert.True(Shader.IsKeywordEnabled(HeightFog.Keyword));
        // The second component is one divided by the height range, 1/50 here and 1/10 after the
        // edit; the third is the density.
        Assert.Equal(new Vector4(100, 1f / 50, 1, 8), Shader.GetGlobalVector(HeightFog.FogHeight));
        fog.heightRange = 10;
        fog.density = -2;
        fog.OnValidate();
        // The clamp writes back to the field itself, so -2 becomes 0 there as well as in the
        // published vector.
        Assert.Equal(0, fog.density);
        Assert.Equal(new Vector4(100, 0.1f, 0, 8), Shader.GetGlobalVector(HeightFog.FogHeight));
        fog.Enabled = false;
        Assert.False(Shader.IsKeywordEnabled(HeightFog.Keyword));
    }
}

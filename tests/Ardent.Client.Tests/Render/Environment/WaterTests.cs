/*
 * Checks the water surface: when its reflection is drawn, from which mirrored view, into which
 * part of which texture, and what is left after it is disabled. The tests place a main camera and
 * one or more lakes, run frames, and then read the Water component, its material and the
 * RecordingDevice that stands in for the graphics device. Geometry is checked by projecting the
 * same point through the reflection view and through the camera and comparing where it lands.
 * Later tests cover the quality tier, which changes the water's mode, and the set-up a bare Water
 * component does for itself.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class WaterTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    /// <summary>
    /// Lake and the quads need these shaders, and the runtime made by the field initializer is
    /// there before they are registered.
    /// </summary>
    public WaterTests() => RegisterShaders();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(2.0f, true)]     // exactly at the surface: still above
    [InlineData(2.5f, true)]
    [InlineData(1.999f, false)]  // strictly below: nothing
    public void A_camera_at_or_above_the_surface_renders_the_reflection(float cameraY, bool renders)
    {
        MainCamera(new Vector3(0, cameraY, -10), new Vector3(10, 0, 0));
        var water = Lake(2);
        _t.Frames(1);
        Assert.Equal(renders ? 1 : 0, water.Reflections);
        // Having a texture is not enough: the material must hold the same one. Below the surface
        // either part may fail, so the whole condition is compared with renders.
        Assert.Equal(renders, water.ReflectionTexture is not null && ReferenceEquals(
            water.GetComponent<Renderer>()!.SharedMaterial!.GetTexture("_ReflectionTex"), water.ReflectionTexture));
    }

    [Fact]
    public void The_reflection_view_mirrors_the_camera_and_clips_below_the_surface_without_a_camera_of_its_own()
    {
        var cam = MainCamera(new Vector3(1, 5, -10), new Vector3(20, 15, 0));
        var water = Lake(2);
        _t.Frames(1);
        var refl = water.ReflectionView;
        Assert.Same(cam, Assert.Single(Camera.AllCameras));
        Assert.Equal(0, ObjectsNamed("Water Refl Camera"));
        // Mirroring in the plane y = 2 turns height y into 2 * 2 - y, so the camera at 5 is
        // reflected to -1 while x and z stay.
        Assert.Equal(new Vector3(1, -1, -10), refl.Position, new Vec3Comparer());
        // A mirror turns the winding of every triangle round, so culling has to be inverted. The
        // flag belongs to this view, and the service's own must be unset once the frame is over.
        Assert.True(refl.InvertCulling);
        Assert.False(RenderingService.Current.InvertCulling);
        Assert.Equal(256, water.ReflectionTexture!.Width);

        // A point above the water seen by the reflection is where its mirror image is seen by the camera.
        var above = new Vector3(3, 4, 6);
        // The mirror image of height 4 in the surface at 2 is 2 * 2 - 4 = 0.
        var mirrored = new Vector3(3, 0, 6);
        var a = Vector3.Transform(above, refl.WorldToCamera);
        var b = Vector3.Transform(mirrored, cam.WorldToCameraMatrix);
        Assert.Equal(b, a, new Vec3Comparer());

        // The oblique near plane is the water: above it stays, below it is cut.
        static float NdcZ(RenderView c, Vector3 p)
        {
            var v = Vector4.Transform(new Vector4(Vector3.Transform(p, c.WorldToCamera), 1), c.Projection);
            // Visible depth runs from -1 to 1 after the divide by W, so a value below -1 lies in
            // front of the near plane and is cut. The two points below are half a metre on either
            // side of the surface.
            return v.Z / v.W;
        }
        Assert.InRange(NdcZ(refl, new Vector3(0, 2.5f, 10)), -1f, 1f);
        Assert.True(NdcZ(refl, new Vector3(0, 1.5f, 10)) < -1f);
    }

    // A camera at the origin looking along +z (90 degrees up and down, square): a box by centre and
    // half size, and where it lies on that screen in fractions (null: nowhere).
    public static TheoryData<string, Vector3, Vector3, Rect?> Boxes => new()
    {
        { "in front, in the middle", new Vector3(0, 0, 10), new Vector3(1, 1, 0), Rect.MinMax(0.45f, 0.45f, 0.55f, 0.55f) },
        { "in front, to the right and low", new Vector3(5, -5, 10), new Vector3(1, 1, 0), Rect.MinMax(0.7f, 0.2f, 0.8f, 0.3f) },
        // Its far edge, 2 below the eye and 20 ahead, is the top: 0.5 - 0.1 / 2.
        { "a floor reaching behind the eye", new Vector3(0, -2, 0), new Vector3(5, 0, 20), Rect.MinMax(0, 0, 1, 0.45f) },
        { "behind the eye", new Vector3(0, 0, -10), new Vector3(1, 1, 1), null },
        { "beside the screen", new Vector3(30, 0, 10), new Vector3(1, 1, 1), null },
        { "larger than the screen", new Vector3(0, 0, 10), new Vector3(50, 50, 1), Rect.MinMax(0, 0, 1, 1) },
    };

    /// <summary>
    /// At 90 degrees the half width of the screen equals the distance, so a point x to the side at
    /// depth z lies at 0.5 + x / (2z). The second box spans x from 4 to 6 at depth 10, which gives
    /// 0.7 to 0.8. Boxes larger than the screen are cut to 0..1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_screen_rectangle_of_a_box_holds_the_part_in_front_of_the_eye(string name, Vector3 centre, Vector3 half, Rect? expected)
    {
        // The engine's view space looks along +z.
        var r = Water.ScreenRect(new Bounds(centre, half * 2), MathX.Perspective(90, 1, 0.1f, 100));
        Assert.Equal(expected is null, r is null);
        // For a box that is nowhere on the screen the null check above is the whole test.
        if (expected is not { } e)
            return;
        var got = r!.Value;
        foreach (var (a, b) in new[] { (e.XMin, got.XMin), (e.YMin, got.YMin), (e.XMax, got.XMax), (e.YMax, got.YMax) })
            Assert.True(MathF.Abs(a - b) < 0.01f, $"{name}: {got} against {e}");
    }

    [Fact]
    public void Only_the_water_s_part_of_the_reflection_is_drawn_and_each_of_its_pixels_where_the_whole_image_had_it()
    {
        var cam = MainCamera(new Vector3(0, 3, -10), new Vector3(25, 0, 0));
        // A fixed 16:9 target gives the camera a known shape: an image 512 wide must then be 512 *
        // 180 / 320 = 288 high.
        cam.TargetTexture = new RenderTexture(320, 180);
        var water = Lake(0, w => w.reflectResolution = Water.ReflectResolution.Size512, new Vector3(0, 0, 25));
        _t.Frames(1);
        // The image has the camera's shape; the part drawn holds the lake with the ripple's margin, not the sky.
        Assert.Equal((512, 288), (water.ReflectionTexture!.Width, water.ReflectionTexture.Height));
        var part = water.LastDrawnPart;
        var lake = Water.ScreenRect(water.GetComponent<Renderer>()!.Bounds, cam.WorldToCameraMatrix * cam.ProjectionMatrix)!.Value;
        // The lake's rectangle is computed from the camera's own matrices, so this compares the
        // drawn part with what the camera really sees. The part may be larger, but may not cut the
        // lake on any side.
        Assert.True(part.XMin <= lake.XMin && part.YMin <= lake.YMin && part.XMax >= lake.XMax && part.YMax >= lake.YMax, $"{part} does not hold {lake}");
        Assert.True(part.YMax < 1, "the sky above the lake is drawn");
        var v = water.ReflectionView;
        // LastDrawnPart is in fractions of the image, and each edge and size is rounded to whole
        // pixels separately.
        Assert.Equal(new PixelRect((int)MathF.Round(part.X * 512), (int)MathF.Round(part.Y * 288), (int)MathF.Round(part.Width * 512), (int)MathF.Round(part.Height * 288)), v.Viewport);
        // A reflected point lands on the same pixel of the image as its mirror image on the camera's screen,
        // which is where the whole image had it.
        foreach (var p in new[] { new Vector3(0, 2, 20), new Vector3(-4, 1, 30), new Vector3(6, 0.5f, 15) })
        {
            var q = Vector4.Transform(new Vector4(Vector3.Transform(p, v.WorldToCamera), 1), v.Projection);
            // Clip coordinates are relative to the viewport, so its corner is added to get a pixel
            // of the whole image. Drawing only a part must therefore narrow the projection to
            // match, or the points would shift.
            float x = v.Viewport.X + (q.X / q.W * 0.5f + 0.5f) * v.Viewport.Width, y = v.Viewport.Y + (q.Y / q.W * 0.5f + 0.5f) * v.Viewport.Height;
            // The surface is at height 0 here, so mirroring only changes the sign of Y.
            var mirrored = p with { Y = -p.Y };
            var s = Vector4.Transform(new Vector4(mirrored, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
            Assert.Equal((s.X / s.W * 0.5f + 0.5f) * 512, x, 1);
            Assert.Equal((s.Y / s.W * 0.5f + 0.5f) * 288, y, 1);
        }
    }

    [Fact]
    public void The_reflection_draws_its_layers_mirrored_into_the_water_target_before_the_scene()
    {
        MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        var water = Lake(0, w => w.m_ReflectLayers = 1 << 0);
        Quad("Post", new Material(Shader.Find("Ardent/Unlit")!), new Vector3(0, 2, 10), 1);
        _t.Frames(1);
        var draws = ((RecordingDevice)_t.Runtime.Device).LastFrameDraws;
        // Targets are told apart by name, and the instance id in it keeps the textures of several
        // waters separate.
        string target = "__WaterReflection" + water.InstanceId;
        int mirrored = draws.ToList().FindIndex(d => d.Target == target);
        int scene = draws.ToList().FindIndex(d => d.Target != target);
        // FindIndex gives -1 when nothing matches. The first condition catches a missing
        // reflection, and the second also fails when the scene drew nothing, because -1 is not
        // above an index of 0 or more.
        Assert.True(mirrored >= 0 && mirrored < scene, "the reflection is drawn before the camera's scene");
        Assert.NotEqual(draws[mirrored].State.FrontFaceClockwise, draws[scene].State.FrontFaceClockwise);
    }

    [Fact]
    public void Two_waters_render_their_own_reflections_and_never_inside_each_other()
    {
        var cam = MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        // Each reflection sees the water layer, so without the guard one would render inside the other.
        var a = Lake(0, w => w.m_ReflectLayers = 1 << EnvironmentLayers.Water, new Vector3(-15, 0, 10));
        var b = Lake(0, w => w.m_ReflectLayers = 1 << EnvironmentLayers.Water, new Vector3(15, 0, 10));
        // A moving camera: every frame redraws both.
        for (int i = 0; i < 3; i++)
        {
            // A still view is not redrawn every frame, so without this step the counts would stay
            // below 3.
            cam.Transform.Position += new Vector3(0.1f, 0, 0);
            _t.Frames(1);
        }
        Assert.Equal(3, a.Reflections);
        Assert.Equal(3, b.Reflections);
        Assert.Single(Camera.AllCameras);
        // The guard is static and shared by the waters, so it must be clear again after the frame;
        // left set, it would concern every other water too.
        Assert.False(Water.s_InsideWater);
    }

    [Fact]
    public void Two_enable_cycles_leave_no_reflection_passes_or_targets_behind()
    {
        MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        var water = Lake(0, w => w.reflectResolution = Water.ReflectResolution.Size512);
        // Counted before the first frame, when no reflection has been drawn yet, so a target kept
        // by either cycle would raise the later count above this.
        int targets = ((RecordingDevice)_t.Runtime.Device).LiveRenderTargets;
        for (int cycle = 0; cycle < 2; cycle++)
        {
            _t.Frames(2);
            Assert.Equal(512, water.ReflectionTexture!.Width);
            Assert.Contains(water.Pass!, RenderingService.Current.ScenePasses);
            water.Enabled = false;
            // Disabling takes the pass out of the service and drops the texture at once, without
            // waiting for a frame. The Pass object itself can still be read.
            Assert.DoesNotContain(water.Pass!, RenderingService.Current.ScenePasses);
            Assert.Null(water.ReflectionTexture);
            water.Enabled = true;
        }
        water.Enabled = false;
        // The loop ends with the water enabled, so it is switched off once more, and a frame is
        // run before the live targets are counted.
        _t.Frames(1);
        Assert.Equal(0, ObjectsNamed("Water Refl Camera"));
        Assert.True(((RecordingDevice)_t.Runtime.Device).LiveRenderTargets <= targets, "reflection targets were left behind");
    }

    [Fact]
    public void The_water_tier_switches_depth_off_and_keeps_refraction()
    {
        var cam = MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        var water = Lake(0, w => { w.IsRefractive = true; w.useDepth = true; });
        _t.Frames(1);
        var mat = water.GetComponent<Renderer>()!.SharedMaterial!;
        Assert.True(mat.IsKeywordEnabled(Water.Refractive));
        Assert.True(mat.IsKeywordEnabled(Water.UseDepth));
        // The depth renderer is found on the camera's object although the test never added it:
        // asking for depth is what brings it there.
        var depth = cam.SceneObject.GetComponent<CustomDepthRenderer>();
        Assert.NotNull(depth);
        Assert.Equal(1, depth.Renders);
        // The lake is drawn: its frame made the scene copy.
        Assert.Equal(1, Scene2TextureHandler.Instance.Copies);

        // The tier reaches a living water at once: mode and keywords change on the same material
        // before the next frame.
        WaterQuality.QualityLevel = WaterQuality.Quality.Low;
        Assert.Equal(Water.WaterMode.Low, water.CurrentMode);
        Assert.True(mat.IsKeywordEnabled(Water.Refractive));
        Assert.False(mat.IsKeywordEnabled(Water.UseDepth));
        // The camera moves so that the frame is not a still one; the depth count staying at 1 is
        // then due to the low mode.
        cam.Transform.Position += new Vector3(1, 0, 0);
        _t.Frames(1);
        Assert.Equal(1, depth.Renders);  // no depth asked at the low mode

        // A water made while the tier is low starts low.
        var late = Lake(0, w => { w.IsRefractive = true; w.useDepth = true; }, new Vector3(50, 0, 0));
        Assert.Equal(Water.WaterMode.Low, late.CurrentMode);
        Assert.False(late.GetComponent<Renderer>()!.SharedMaterial!.IsKeywordEnabled(Water.UseDepth));

        water.Enabled = false;
        late.Enabled = false;
        // Read only after both waters are off, so the next frame shows whether anything still asks
        // for the scene copy.
        int copies = Scene2TextureHandler.Instance.Copies;
        _t.Frames(1);
        Assert.Equal(copies, Scene2TextureHandler.Instance.Copies);
    }

    [Fact]
    public void The_water_takes_its_shader_and_the_water_layer_at_start()
    {
        MainCamera(new Vector3(0, 6, -10), new Vector3(20, 0, 0));
        var r = Quad("Pond", new Material(Shader.Find("Ardent/Unlit")!), Vector3.Zero);
        // Added to a plain quad instead of through Lake, so that the shader, the layer and the
        // mode checked below come from Water itself.
        var w = r.SceneObject.AddComponent<Water>();
        _t.Frames(1);
        Assert.Equal(Water.WaterShaderName, r.SharedMaterial!.Shader.Name);
        Assert.Equal(4, r.SceneObject.Layer);
        Assert.Equal(Water.WaterMode.High, w.CurrentMode);
    }
}

/// <summary>
/// Compares by the distance between the two points, not axis by axis, with a millimetre allowed by
/// default. This absorbs the rounding of the matrix products in the reflection tests.
/// </summary>
internal sealed class Vec3Comparer(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must have equal hashes, and two close ones can differ in every
    /// bit, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/*
 * Checks the projected shadow: PJShadow draws the casters of the shadow layer into an image during
 * the main camera's frame and publishes it through a keyword, a global texture and a matrix.
 * Shadow builds the object under test; the tests then run frames and read its view, image,
 * projector and those globals. ShadowMatrix reads back the published matrix, and Authored gives
 * the projection before fitting, against which the fitted one is measured. The numbers in Shadow,
 * Authored and Fits belong together, so changing the projector in one means changing the others.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class ShadowTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    /// <summary>
    /// The tests look shaders up by name and assume they are found, so registration has to come
    /// before any test body.
    /// </summary>
    public ShadowTests() => RegisterShaders();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Without the shader render_shader stays unset, which is the case where the shadow switches
    /// itself off.
    /// </summary>
    private static PJShadow Shadow(bool withShader = true)
    {
        var o = new SceneObject(PJShadow.ObjectName);
        o.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        // Kept inactive while it is put together, so that PJShadow finds its projector, material
        // and shader when the object is switched on at the end.
        o.SetActive(false);
        var projector = o.AddComponent<Projector>();
        projector.Orthographic = true;
        // This is half the window's height. Looking straight down at aspect 1, it covers x and z
        // from -4 to 4.
        projector.OrthographicSize = 4;
        projector.Material = new Material(ShaderCache.Find("Kilnworks/Diffuse")!);
        var shadow = o.AddComponent<PJShadow>();
        if (withShader)
            shadow.render_shader = ShaderCache.Find("Hidden/Kilnworks/Shadow/Caster");
        o.SetActive(true);
        return shadow;
    }

    [Fact]
    public void A_2048_image_is_drawn_inside_a_one_pixel_border()
    {
        MainCamera(new Vector3(0, 5, -10), Vector3.Zero);
        var shadow = Shadow();
        _t.Frames(1);
        var view = shadow.shadowView;
        // No camera of its own: the main camera's frame draws the shadow first.
        Assert.Single(Camera.AllCameras);
        Assert.Null(SceneObject.Find("PJShadowCamera"));
        Assert.Equal(PassImages.ShadowMap, RenderingService.Current.PipelineOf(Camera.Main!).Passes[0].Name);
        Assert.Equal(2048, shadow.shadowTex!.Width);
        Assert.Equal(TextureFormat.R8, shadow.shadowTex.Format);
        // There is no caster to fit to, so the image keeps its full size. One texel stays free on
        // each side: 2048 - 2 = 2046.
        Assert.Equal(new PixelRect(1, 1, 2046, 2046), view.Viewport);
        Assert.Equal(1 << EnvironmentLayers.ShadowObject, view.CullingMask);
        Assert.True(Shader.IsKeywordEnabled(PJShadow.Keyword));
        Assert.Same(shadow.shadowTex, Shader.GetGlobalTexture(ShaderID.ShadowTex));
        // World to shadow texture space: the projector's centre lands in the middle of the image.
        var m = Shader.GetGlobalVector(ShaderID.ShadowCol);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), m);
        // The matrix is the one of this frame's view, from the first frame on.
        var uv = Vector4.Transform(new Vector4(0, 0, 0, 1), ShadowMatrix());
        Assert.Equal(0.5f, uv.X / uv.W, 3);
        Assert.Equal(0.5f, uv.Y / uv.W, 3);
    }

    /// <summary>
    /// Throws when no matrix was published, so that a missing one is not mistaken for one with
    /// wrong numbers.
    /// </summary>
    private static Matrix4x4 ShadowMatrix() =>
        RenderingService.Current.Globals.Properties.TryGetMatrix(ShaderID.ShadowMatrix, out var m) ? m : throw new InvalidOperationException("no shadow matrix");

    [Fact]
    public void A_new_size_remakes_the_image_and_the_same_size_does_nothing()
    {
        MainCamera(new Vector3(0, 5, -10), Vector3.Zero);
        var shadow = Shadow();
        _t.Frames(1);
        var before = shadow.shadowTex!;
        // The image is replaced at once: the old one is destroyed and the new one exists before
        // another frame runs. The viewport is read only after the next frame and keeps its border,
        // 1024 - 2 = 1022.
        PJShadow.setShadowSize(1024);
        Assert.True(before.IsDestroyed);
        Assert.Equal(1024, shadow.shadowTex!.Width);
        _t.Frames(1);
        Assert.Equal(new PixelRect(1, 1, 1022, 1022), shadow.shadowView.Viewport);
        var now = shadow.shadowTex;
        PJShadow.setShadowSize(1024);
        Assert.Same(now, shadow.shadowTex);
        // The quality tier sets the size too.
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.High;
        Assert.Equal(1024, shadow.shadowTex.Width);
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.Medium;
        Assert.Equal(2048, PJShadow.shadowSize);
        Assert.Equal(2048, shadow.shadowTex!.Width);
    }

    // Casters on the shadow layer (centre on the ground plane, side), the main camera's distance, and
    // the largest half extent the fitted window may have (the authored one is 4).
    public static TheoryData<string, (float X, float Z, float Side)[], float, float> Fits => new()
    {
        { "a small caster at the centre", [(0, 0, 1)], 12, 0.75f },
        { "the same caster seen from close by", [(0, 0, 1)], 2.5f, 0.75f },
        { "off the projector's axis", [(2.5f, -1.5f, 1)], 12, 0.75f },
        { "two casters apart", [(-2, -2, 0.5f), (2, 1, 0.5f)], 12, 2.5f },
        { "another caster far outside the volume", [(0, 0, 1), (30, 0, 1)], 12, 0.75f },
        { "reaching out of the volume", [(3.5f, 0, 4)], 12, 4 },
        { "none", [], 12, 4 },
    };

    /// <summary>
    /// The limits leave a margin around the casters. Side 1 has a half extent of 0.5 and may take
    /// 0.75; the two casters apart span x from -2.25 to 2.25 and may take 2.5. The caster at x = 30
    /// must not widen the window, and the one reaching from 1.5 to 5.5 is cut at the authored edge,
    /// 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fits))]
    public void The_projection_is_fitted_to_the_casters_and_the_image_to_the_screen(string name, (float X, float Z, float Side)[] casters, float distance, float largestHalf)
    {
        // 0.6 and 0.8 are the legs of a right triangle with hypotenuse 1, so the camera is exactly
        // this distance from the origin: 12 puts it at (0, 7.2, -9.6).
        var cam = MainCamera(new Vector3(0, distance * 0.6f, -distance * 0.8f), Vector3.Zero);
        cam.Transform.LookAt(Vector3.Zero);
        var bounds = new List<Bounds>();
        foreach (var (x, z, side) in casters)
        {
            var r = Quad("Caster", new Material(ShaderCache.Find("Kilnworks/Diffuse")!), new Vector3(x, 0.5f, z), side);
            r.SceneObject.Layer = EnvironmentLayers.ShadowObject;
            bounds.Add(r.Bounds);
        }
        var shadow = Shadow();
        var projector = shadow.projector!;
        _t.Frames(2);
        // The authored window: the projector looks down on x, z in -4..4.
        var fitted = projector.ViewProjection;
        var authored = Authored();
        // OrthographicSize is half the height and the aspect ratio turns it into half the width.
        // The two are checked separately because the fitted window need not be square.
        float halfW = projector.OrthographicSize * projector.AspectRatio, halfH = projector.OrthographicSize;
        Assert.True(halfW <= largestHalf + 1e-4f && halfH <= largestHalf + 1e-4f, $"{name}: {halfW} x {halfH}");
        // Every corner of every caster that lies in the authored window lies in the fitted one.
        int inside = 0;
        foreach (var b in bounds)
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c pick the sign on each axis, so 0 to 7 visits all eight
                // corners: c = 5 is +X, -Y, +Z.
                var p = b.Center + new Vector3((c & 1) == 0 ? -b.Extents.X : b.Extents.X, (c & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (c & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                var a = Vector4.Transform(new Vector4(p, 1), authored);
                // Corners outside the authored window could never receive a shadow there, so the
                // fitted window need not hold them. The projection is orthographic and W stays 1,
                // so no divide is needed.
                if (MathF.Abs(a.X) > 1 || MathF.Abs(a.Y) > 1)
                    continue;
                inside++;
                var f = Vector4.Transform(new Vector4(p, 1), fitted);
                Assert.True(MathF.Abs(f.X) <= 1 && MathF.Abs(f.Y) <= 1, $"{name}: {p} is outside the fitted window");
            }
        // Keeps the loop above from passing without having tested a corner: a row with casters
        // must have at least one corner inside.
        Assert.Equal(casters.Length > 0, inside > 0);
        // And the fitted window stays inside the authored one.
        Assert.True(Matrix4x4.Invert(fitted, out var toWorld));
        // Two opposite corners are enough for a rectangle. Both projections look along the same
        // axis, so the depth chosen here does not change X and Y.
        foreach (var corner in new[] { new Vector4(-1, -1, 0, 1), new Vector4(1, 1, 0, 1) })
        {
            var a = Vector4.Transform(Vector4.Transform(corner, toWorld), authored);
            Assert.True(MathF.Abs(a.X) <= 1 + 1e-4f && MathF.Abs(a.Y) <= 1 + 1e-4f, name);
        }
        var image = shadow.shadowTex!;
        if (casters.Length == 0)
        {
            // With nothing to fit to, the lens stays as authored and the image has the tier's full
            // size. The checks below need a caster and are skipped.
            Assert.Equal((4f, 1f, Vector2.Zero), (projector.OrthographicSize, projector.AspectRatio, projector.LensShift));
            Assert.Equal((PJShadow.shadowSize, PJShadow.shadowSize), (image.Width, image.Height));
            return;
        }
        // A texel of the image on the ground is no larger than a pixel of the screen there, and the
        // image not far larger than that needs: powers of two within the smallest side and the tier's size.
        float perMetre = cam.PixelRect.Height / (2 * distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360));
        foreach (var (side, extent) in new[] { (image.Width, 2 * halfW), (image.Height, 2 * halfH) })
        {
            Assert.True(System.Numerics.BitOperations.IsPow2(side), name);
            Assert.InRange(side, PJShadow.MinFittedSide, PJShadow.shadowSize);
            // The 0.9 leaves room for small differences in the measured scale, and a window that
            // needs more than the tier allows is held to the tier's size.
            Assert.True(side >= MathF.Min(PJShadow.shadowSize, extent * perMetre * 0.9f), $"{name}: {side} texels over {extent} m");
            // Rounding up to a power of two can nearly double a side, hence 2.2 rather than 1.
            // Very small windows are held up by MinFittedSide instead.
            Assert.True(side <= MathF.Max(PJShadow.MinFittedSide, extent * perMetre * PJShadow.TexelsPerScreenPixel * 2.2f), $"{name}: {side} texels over {extent} m");
        }
        // The shadow view and "_ShadowMatrix" follow the fitted projection.
        var uv = Vector4.Transform(new Vector4(bounds[0].Center with { Y = 0 }, 1), ShadowMatrix());
        var ndc = Vector4.Transform(new Vector4(bounds[0].Center with { Y = 0 }, 1), fitted);
        Assert.Equal(ndc.X * 0.5f + 0.5f, uv.X / uv.W, 2);
        // Switched off, the projector gets its authored lens back.
        shadow.Enabled = false;
        Assert.Equal((4f, 1f, Vector2.Zero), (projector.OrthographicSize, projector.AspectRatio, projector.LensShift));
    }

    // The projector's view-projection as authored in Shadow().
    private static Matrix4x4 Authored()
    {
        // Repeats the pose set in Shadow(): a quarter turn about X to look down, 10 m up.
        // Inverting that world matrix gives the view, and the 4s are the orthographic size at
        // aspect 1.
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0)) * Matrix4x4.CreateTranslation(0, 10, 0);
        Matrix4x4.Invert(world, out var view);
        return view * MathX.Orthographic(-4, 4, -4, 4, 0.1f, 100f);
    }

    [Fact]
    public void The_shadow_follows_the_main_camera_being_disabled_and_enabled()
    {
        var main = MainCamera(new Vector3(0, 5, -10), Vector3.Zero);
        var shadow = Shadow();
        _t.Frames(1);
        Assert.Equal(1, shadow.Renders);
        // The shadow is drawn within the main camera's frame, so without that camera the count
        // stands still.
        main.Enabled = false;
        _t.Frames(1);
        Assert.Equal(1, shadow.Renders);
        // Nothing in the scene has moved, yet the returning camera's first frame draws the shadow
        // again.
        main.Enabled = true;
        _t.Frames(1);
        Assert.Equal(2, shadow.Renders);
        // Switching the component off must take back everything it published at once, before
        // another frame can sample the texture or run the pass.
        shadow.Enabled = false;
        Assert.False(Shader.IsKeywordEnabled(PJShadow.Keyword));
        Assert.Null(Shader.GetGlobalTexture(ShaderID.ShadowTex));
        Assert.DoesNotContain(shadow.Pass!, RenderingService.Current.ScenePasses);
        _t.Frames(1);
        Assert.Equal(2, shadow.Renders);
    }

    [Fact]
    public void Without_a_replacement_shader_the_shadow_switches_itself_off()
    {
        var shadow = Shadow(withShader: false);
        _t.Frames(1);
        Assert.False(shadow.Enabled);
        // A null Pass shows that it gave up before registering anything for the renderer.
        Assert.Null(shadow.Pass);
        Assert.False(Shader.IsKeywordEnabled(PJShadow.Keyword));
    }

    /// <summary>
    /// Clamping moves the edges and does not keep the size. In the first row x runs from -0.1 to
    /// 0.4, so it becomes 0 with width 0.4; in the second 0.8 to 1.3 is cut at 1, which leaves 0.2.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.2f, 0.5f, 0.5f, 0f, 0.2f, 0.4f, 0.5f)]
    [InlineData(0.8f, -0.3f, 0.5f, 0.5f, 0.8f, 0f, 0.2f, 0.2f)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 0.25f, 0.25f, 0.5f, 0.5f)]
    public void The_scissor_rectangle_is_clamped_to_the_unit_square(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = PJShadow.ClipToUnit(new Rect(x, y, w, h));
        Assert.Equal(ex, r.X, 5);
        Assert.Equal(ey, r.Y, 5);
        Assert.Equal(ew, r.Width, 5);
        Assert.Equal(eh, r.Height, 5);
    }

    [Fact]
    public void A_scissored_camera_keeps_every_point_where_the_full_image_had_it()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(200, 100);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -0.5f, 2), new Vector3(-2, 1, 5) };
        // ToArray matters: Select is lazy, and without it the points would be projected after
        // SetScissorRect had already changed the camera.
        var full = points.Select(p => cam.WorldToViewportPoint(p)).ToArray();
        var shadow = Shadow();
        var r = new Rect(0.2f, 0.1f, 0.5f, 0.6f);
        shadow.SetScissorRect(cam, r);
        Assert.Equal(r, cam.Rect);
        for (int i = 0; i < points.Length; i++)
        {
            // A viewport point is now a fraction of the rectangle, so it is scaled back before
            // comparing. The origin was at 0.5 across the full image; in the narrowed one it is at
            // (0.5 - 0.2) / 0.5 = 0.6, and 0.2 + 0.6 * 0.5 is 0.5 again.
            var v = cam.WorldToViewportPoint(points[i]);
            Assert.Equal(full[i].X, r.X + v.X * r.Width, 4);
            Assert.Equal(full[i].Y, r.Y + v.Y * r.Height, 4);
        }
    }
}

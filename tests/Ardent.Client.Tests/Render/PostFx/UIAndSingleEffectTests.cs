/*
 * Tests the interface camera's own post process and the smaller effects that work alone on the
 * main camera. The interface is drawn into a target of its own, optionally bloomed, and then
 * composited onto the screen. The single effects are added by a generic helper, run for some
 * frames and judged by the recorded draws or by their fields. The last test builds a real content
 * bundle and starts the distortion from it.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Client.Tests.Net;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Pack;
using static Ardent.Client.Tests.Render.PostFx.PostFxScene;

namespace Ardent.Client.Tests.Render.PostFx;

public sealed class UIAndSingleEffectTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public UIAndSingleEffectTests() => LoadContentShaders();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object is inactive while the effect is added and set up, so the flags are in place when
    /// it is first enabled.
    /// </summary>
    private static UIPostProcess UiCamera(Action<UIPostProcess>? setup = null)
    {
        var o = new SceneObject("UICamera");
        o.SetActive(false);
        var cam = o.AddComponent<Camera>();
        cam.Depth = 10;
        var ui = o.AddComponent<UIPostProcess>();
        setup?.Invoke(ui);
        o.SetActive(true);
        return ui;
    }

    [Fact]
    public void The_interface_draws_into_its_own_target_and_is_composited_onto_the_screen_with_its_bloom()
    {
        _t.Runtime.Screen.SetSize(1920, 1080);
        var ui = UiCamera(u => u.bloomEnabled = true);
        ui.UpdateKeywords();
        _t.Frames(1);
        Assert.Equal(TextureFormat.RGBA16F, ui.Target!.Format);
        Assert.Equal((1920, 1080), (ui.Target.Width, ui.Target.Height));
        var draws = DrawsOf(UIPostProcess.ShaderName);
        // 1920x1080 gives six levels, one Prefilter and five Downsample draws, and five Upsample
        // draws lead back up.
        Assert.Equal(6, draws.Count(d => Pass(d) is "Prefilter" or "Downsample"));
        Assert.Equal(5, draws.Count(d => Pass(d) == "Upsample"));
        var composite = draws[^1];
        Assert.Equal("Composite", Pass(composite));
        Assert.Equal("screen", composite.Target);
        Assert.Equal("UIPostProcess", composite.Texture("_MainTex"));
        Assert.Equal(1.4069f, ui.Material!.GetFloat(ShaderID.SampleScale), 3);
        // The first component is 2^0.1 - 1, about 0.072, by the same power rule as the main bloom
        // factor.
        Assert.Equal(new Vector4(UIPostProcess.Exp2(0.1f) - 1, 4, 0, 0), ui.bloomParam);
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
        var first = ui.Target;
        _t.Frames(1);
        Assert.Same(first, ui.Target);                // made once and kept
        _t.Runtime.Screen.SetSize(1280, 720);
        _t.Frames(1);
        // A change of screen size makes a new target; otherwise the old one would be stretched
        // over the new screen.
        Assert.Equal((1280, 720), (ui.Target!.Width, ui.Target.Height));
    }

    [Fact]
    public void Grey_with_bloom_keeps_the_bloom_keyword_but_runs_no_chain_on_an_8_bit_target()
    {
        var ui = UiCamera(u => u.bloomEnabled = true);
        _t.Frames(1);
        var first = ui.Target;
        // Grey takes precedence over bloom when the format is chosen: the float target is replaced
        // by an 8-bit one and the bloom passes are skipped, though the keyword stays on.
        ui.GrayEnabled = true;
        ui.UpdateKeywords();
        _t.Frames(1);
        Assert.True(ui.Material!.IsKeywordEnabled("BLOOM_ON") && ui.Material.IsKeywordEnabled("GRAY_ON"));
        Assert.Equal(TextureFormat.RGBA8, ui.Target!.Format);
        Assert.NotSame(first, ui.Target);             // remade for the new format
        Assert.Equal(["Composite"], DrawsOf(UIPostProcess.ShaderName).Select(Pass));
    }

    [Fact]
    public void A_missing_interface_shader_disables_the_component()
    {
        ShaderCache.Clear();
        var ui = UiCamera();
        Assert.False(ui.Enabled);
        _t.Frames(1);
        // The camera must not be left with a target, or the interface would be drawn into an image
        // that nothing puts on the screen.
        Assert.Null(ui.SceneObject.GetComponent<Camera>()!.TargetTexture);
    }

    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void Saturation_is_kept_between_0_and_5(float written, float stored)
    {
        var c = new SceneObject("s").AddComponent<ColorSaturation>();
        c.Saturation = written;
        Assert.Equal(stored, c.Saturation);
    }

    /// <summary>
    /// A strip holds as many square slices as it is high: 16 * 16 = 256 and 32 * 32 = 1024. At
    /// height 16 a width of 512 does not fit, and the texture's name appears in the one log entry.
    /// </summary>
    [Theory]
    [InlineData(256, 16, true)]
    [InlineData(1024, 32, true)]
    [InlineData(512, 16, false)]
    public void A_lookup_strip_is_as_wide_as_its_height_squared(int w, int h, bool valid)
    {
        using var log = new LogCapture();
        var lut = new Texture2D(w, h) { Name = "grade" };
        Assert.Equal(valid, AmplifyColorBase.CheckLut(lut));
        Assert.Equal(valid ? 0 : 1, log.Count("[AmplifyColor] Lut grade has invalid dimensions."));
    }

    /// <summary>
    /// Runs setup before the object becomes active. MainCamera calls the delegate before it
    /// returns, so fx is set by then.
    /// </summary>
    private static T OnMainCamera<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        T? fx = null;
        MainCamera(o =>
        {
            fx = o.AddComponent<T>();
            setup?.Invoke(fx);
        });
        return fx!;
    }

    [Fact]
    public void The_classic_bloom_works_on_quarter_targets_with_offsets_of_the_full_size()
    {
        OnMainCamera<Bloom>();
        _t.Frames(1);
        var draws = DrawsOf(ZrPostEffect.BloomShaderName);
        // One threshold pass shrinks the image, two blurs follow, and the last pass combines the
        // result with the picture.
        Assert.Equal(["DownsampleOrThreshold", "UpsampleOrBlur", "UpsampleOrBlur", "PrefilterOrCombine"], draws.Select(Pass));
        Assert.Equal((320, 180), SizeOf(draws[0]));
        var first = draws[0].Value("_OffsetsA")!;
        // Offsets are in texels of the full 1280x720 image although the draw is 320x180. The blur
        // multiplies by 4, which makes its offset 1.5 texels of the quarter image.
        Assert.Equal(1.5f / 1280, first[0], 6);
        Assert.Equal(1.5f / 720, first[1], 6);
        Assert.Equal(1.5f * 4 / 1280, draws[1].Value("_OffsetsA")![0], 6);
        Assert.Contains("BLOOM_CLASSIC", draws[0].Program);
        // The last component is 1 / (1 - 0.27), which scales what remains above the threshold back
        // to full range. A missing value becomes a zero vector and fails the comparison.
        Assert.Equal(new Vector4(0, 0, 0.27f, 1 / 0.73f), draws[0].Value("_Parameter") is { } p ? new Vector4(p[0], p[1], p[2], p[3]) : default);
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
    }

    [Fact]
    public void Depth_of_field_sends_the_focal_objects_distance()
    {
        var target = new SceneObject("focus").Transform;
        target.Position = new Vector3(0, 0, 12);
        // Both sources are set with different distances, so the result of 12 shows that the object
        // wins over the fixed 50.
        var dof = OnMainCamera<DepthOfField>(d => { d._focalObject = target; d._focalDistance = 50; });
        _t.Frames(1);
        Assert.Equal(12f, dof.SentFocalDistance, 4);
        Assert.Equal(12f, DrawsOf(DepthOfField.ShaderName)[^1].Value("_Parameter")![0], 4);
        dof.Enabled = false;
        Assert.NotNull(dof.Material);                 // survives a disable
    }

    [Fact]
    public void Default_curves_write_grey_ramps_into_the_channel_texture()
    {
        var cc = OnMainCamera<ColorCorrection>();
        _t.Frames(1);
        var tex = cc._rgbChannelTex!;
        foreach (int k in new[] { 0, 64, 128, 254 })
            for (int row = 0; row < 3; row++)
                Assert.Equal(k / 255f, tex.GetPixel(k, row).R, 2);
        // The fourth row belongs to no channel and stays zero.
        Assert.Equal(0f, tex.GetPixel(10, 3).R);
        cc.Enabled = false;
        // Disabling drops the texture and leaves the startup flag true, so code that holds the
        // texture must not keep using it across a disable.
        Assert.True(cc._updateTexturesOnStartup);
        Assert.Null(cc._rgbChannelTex);
    }

    [Fact]
    public void Sun_scattering_fades_out_behind_a_wall_and_back_at_one_unit_a_second()
    {
        var sun = new SceneObject("sun").Transform;
        sun.Position = new Vector3(0, 0, 40);
        var fx = OnMainCamera<SunScattering>(s => s._sunTransform = sun);
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 20);
        // The wall blocks through its collider and has no renderer, so it is the physics test that
        // hides the sun.
        wall.AddComponent<Ardent.Engine.Physics.BoxCollider>().Size = new Vector3(10, 10, 1);
        _t.Runtime.StepFrames(4, 0.25);
        // Four steps of 0.25 take one unit off, so the intensity started at 1.15. The next step
        // would give -0.1 and is held at 0, where the pass is no longer drawn.
        Assert.Equal(0.15f, fx._curIntensity, 3);
        _t.Runtime.StepFrames(1, 0.25);
        Assert.Equal(0f, fx._curIntensity);
        Assert.DoesNotContain(PostFxScene.Device.LastFrameDraws, d => d.Program.StartsWith(SunScattering.ShaderName, StringComparison.Ordinal));
        // Removes the collider at once, so both following steps count as clear view: 2 * 0.25 =
        // 0.5.
        EngineObject.DestroyImmediate(wall);
        _t.Runtime.StepFrames(2, 0.25);
        Assert.Equal(0.5f, fx._curIntensity, 3);
    }

    [Fact]
    public void The_distortion_template_rides_in_the_shader_bundle()
    {
        // The bundle is built into the runtime's data folder and must be added to the cache before
        // FadeIn, which takes its template from there.
        ContentBuilder.Build(new BuildOptions { ContentFolder = Bundles.DemoContentTests.RepositoryContent(), DataFolder = _t.Runtime.App.DataFolder });
        ShaderCache.Add(AssetBundle.LoadFromFile(Path.Combine(_t.Runtime.App.DataFolder, ContentNames.FileName("shader/kilnworks"))));
        Assert.NotNull(ShaderCache.Find<ObjectTemplate>(SceneDistort.TemplatePath));
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        new SceneObject("UICamera").AddComponent<Camera>().Depth = 10;
        SceneDistort.FadeIn(null, null);
        var d = SceneObject.Find("SceneDistort")!.GetComponent<SceneDistort>()!;
        // The time comes from the template in the bundle, so this value shows that the template's
        // settings reached the component.
        Assert.Equal(0.6f, d.fadeInTime);
        Assert.Equal(SceneDistort.FadeState.FadeIn, d.state);
        _t.Frames(1);
        Assert.Equal("Distort", Pass(DrawsOf(DistortShader)[^1]));
    }

    /// <summary>
    /// Has to match the name in the shader source letter for letter, because DrawsOf compares it as
    /// a prefix of the recorded program.
    /// </summary>
    private const string DistortShader = "Hiden/Kilnworks/FX/Distort/SceneDistort";
}

/*
 * Runs the main post effect through whole frames on a recording device and reads back what was
 * drawn: pass order, viewport sizes, bound textures, uniforms and keywords. A test builds a camera
 * with the effect through WithPostEffect, sets fields on it and calls _t.Frames before it reads
 * any draw, because the device lists the draws of the last frame. Several tests end by checking
 * that the render target pool has nothing in use, which is how a target not given back shows.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Client.Tests.Net;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.PostFx.PostFxScene;

namespace Ardent.Client.Tests.Render.PostFx;

public sealed class MainPostEffectTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public MainPostEffectTests() => LoadContentShaders();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The expected values fit x = log2(half the larger side) + diffusion - 10: levels is the
    /// integer part of x, at least 1, and scale is 0.5 plus the fraction of x. For 1920 and 7, x =
    /// 9.9069 - 3 = 6.9069, so 6 levels and 1.4069. With diffusion 1, x = 0.9069, so the level
    /// count is raised from 0 to 1 while the scale still uses the fraction.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 7f, 6, 1.4069f)]
    [InlineData(1280, 720, 7f, 6, 0.8219f)]
    [InlineData(2340, 1080, 7f, 7, 0.6923f)]
    [InlineData(1920, 1080, 1f, 1, 1.4069f)]
    public void Bloom_levels_and_sample_scale_follow_the_camera_size(int w, int h, float diffusion, int levels, float scale)
    {
        _t.Runtime.Screen.SetSize(w, h);
        var fx = WithPostEffect(bloom: true);
        fx._bloomDiffusion = diffusion;
        _t.Frames(1);
        var bloom = DrawsOf(ZrPostEffect.BloomShaderName);
        var down = bloom.Where(d => Pass(d) != "UpsampleOrBlur").ToList();
        // The chain starts at a quarter of the camera's size, one level fewer, and stops at four;
        // its last upsample is the fold's.
        int drawn = Math.Clamp(levels - 1, 1, ZrPostEffect.MaxBloomLevels);
        Assert.Equal(drawn, down.Count);
        // n down levels need n - 1 upsample steps and the fold does the last, which leaves n - 2
        // here: 2 for four levels, and 0 rather than -1 for one.
        Assert.Equal(Math.Max(0, drawn - 2), bloom.Count - down.Count);
        // The first level a quarter of the image, each next one half the previous (integer parts).
        int ew = w, eh = h;
        // Each size comes from the truncated previous one, not from the camera's: 2340 x 1080
        // gives 585 x 270, 292 x 135, 146 x 67 and 73 x 33.
        foreach (var d in down)
        {
            int div = ReferenceEquals(d, down[0]) ? ZrPostEffect.BloomDivisor : 2;
            ew = Math.Max(1, ew / div);
            eh = Math.Max(1, eh / div);
            Assert.Equal((ew, eh), SizeOf(d));
            Assert.StartsWith("Temp", d.Target);
            Assert.Contains("RGBA16F", d.Target);
        }
        Assert.Equal(scale, fx.BloomMaterial!.GetFloat(ShaderID.SampleScale), 3);
        // The fold upsamples onto down level 0 the level below it (the last up, or down level 1 with
        // two levels; with one level down level 0 alone), at a quarter of the camera's size, and
        // the full-size composite reads the fold.
        var main = DrawsOf(ZrPostEffect.CompositeShaderName);
        Assert.Equal(["Fold", "CompositeFolded"], main.Select(Pass));
        var fold = main[0];
        Assert.Equal(down[0].Target, fold.Texture("_BaseTex"));
        Assert.Equal(drawn switch { 1 => down[0].Target, 2 => down[1].Target, _ => bloom[^1].Target }, fold.Texture("_BloomTex"));
        Assert.Equal((w / 4, h / 4), SizeOf(fold));
        Assert.Equal(fold.Target, main[1].Texture("_FoldTex"));
        // The slice takes z and w. With one level both fold inputs are the same target and the
        // pair is 1 and 0; otherwise it is 0.5 each.
        Assert.Equal(drawn == 1 ? new[] { 1f, 0f } : [0.5f, 0.5f], fold.Value("_BloomParam")![2..4]);
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
    }

    [Fact]
    public void The_passes_run_shafts_then_bloom_then_the_composite_and_every_target_goes_back()
    {
        using var log = new LogCapture();
        var fx = WithPostEffect(sunShafts: true, bloom: true, radialBlur: true, vignetting: true);
        var sun = new SceneObject("sun").Transform;
        sun.Position = new Vector3(0, 2, 40);
        fx._sunTransform = sun;
        _t.Frames(2);
        var passes = Device.LastFrameDraws.Where(d => d.Program.Contains("/Image Effects/")).Select(d => Pass(d)).ToList();
        Assert.Equal(["ShaftMask", "ShaftBlur", "ShaftBlur", "ShaftBlur",
            "PrefilterOrCombine", "DownsampleOrThreshold", "DownsampleOrThreshold", "DownsampleOrThreshold",
            "UpsampleOrBlur", "UpsampleOrBlur", "Fold", "CompositeFolded"], passes);
        // Radial blur, the bloom's last step and the shafts go into one quarter-size image, which the
        // one full-size pass reads.
        var fold = Device.LastFrameDraws.Last(d => Pass(d) == "Fold");
        Assert.Equal((320, 180), SizeOf(fold));
        Assert.Equal(Device.LastFrameDraws.Last(d => Pass(d) == "ShaftBlur").Target, fold.Texture("_ColorBuffer"));
        Assert.Equal([0.5f, 5f, 0, 0], fold.Value("_RadialBlurParam")!);
        var composite = Device.LastFrameDraws.Last(d => Pass(d) == "CompositeFolded");
        Assert.Equal(fold.Target, composite.Texture("_FoldTex"));
        Assert.Equal("screen", composite.Target);
        Assert.Equal(["BLOOM_ON", "RB_ON", "SS_SCREEN", "VIGN_ON"], fx.Material!.ShaderKeywords.Order(StringComparer.Ordinal));
        Assert.Equal([0.5f, 5f, 0, 0], composite.Value("_RadialBlurParam")!);
        Assert.Equal(0.5f, composite.Value("_VignettingIntensity")![0], 5);
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
        Assert.Equal(0, log.Count("not released this frame"));
    }

    [Fact]
    public void The_shaft_blur_steps_grow_from_r_over_768_at_an_eighth_size_and_the_last_value_stays()
    {
        var fx = WithPostEffect(sunShafts: true);
        fx._sunShaftsBlurRadius = 3f;
        fx._sunTransform = new SceneObject("sun").Transform;
        fx._sunTransform.Position = new Vector3(0, 0, 30);
        _t.Frames(1);
        var blurs = DrawsOf(ZrPostEffect.CompositeShaderName).Where(d => Pass(d) == "ShaftBlur").ToList();
        // Multiplying by 768 / 3 takes the radius out again and leaves the step factors: the first
        // draw's 1.2 * 3 / 768 = 0.0046875 comes back as 1.2. Rounding to three places absorbs the
        // float error.
        Assert.Equal([1.2f, 7.2f, 28.6f], blurs.Select(d => MathF.Round(d.Value("_BlurRadius4")![0] * 768f / 3f, 3)));
        Assert.All(blurs, d => Assert.Equal((160, 90), SizeOf(d)));
        // After the frame the material holds 24 * 3 / 768 = 0.09375, which is not the value of the
        // last blur draw (28.6 * 3 / 768, about 0.1117), so read the draws and not the material to
        // learn what a pass used.
        Assert.Equal(24f * 3 / 768, fx.Material!.GetVector(ShaderID.BlurRadius4).X, 5);
        var sunPos = fx.Material.GetVector(ShaderID.SunPosition);
        // A sun straight ahead lands in the middle of the image, hence 0.5 and 0.5, and the third
        // component is its distance of 30.
        Assert.Equal(new Vector4(0.5f, 0.5f, 30, 0.75f), sunPos);
        Assert.Equal(new Vector4(1.15f), fx.Material.GetVector(ShaderID.SunColor));
    }

    /// <summary>
    /// The text only labels a failed case. The second sun is in front but 300 to the side at depth
    /// 10, about 88 degrees off the view axis.
    /// </summary>
    public static TheoryData<string, Vector3> NoShafts => new()
    {
        { "behind the camera", new Vector3(0, 0, -30) },
        { "far off screen", new Vector3(300, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(NoShafts))]
    public void A_sun_behind_or_far_off_screen_switches_both_shaft_keywords_off(string why, Vector3 sunAt)
    {
        var fx = WithPostEffect(sunShafts: true);
        fx._sunTransform = new SceneObject("sun").Transform;
        fx._sunTransform.Position = sunAt;
        _t.Frames(1);
        Assert.True(DrawsOf(ZrPostEffect.CompositeShaderName).All(d => Pass(d) == "Composite"), why);
        Assert.False(fx.Material!.IsKeywordEnabled("SS_SCREEN") || fx.Material.IsKeywordEnabled("SS_ADD"), why);
    }

    [Fact]
    public void Under_water_there_are_no_shafts()
    {
        var fx = WithPostEffect(sunShafts: true);
        fx._sunTransform = new SceneObject("sun").Transform;
        // The same place gives three blur draws in the shaft blur test, so only the water can be
        // what stops them here.
        fx._sunTransform.Position = new Vector3(0, 0, 30);
        PostFxDevice.UnderWater = _ => true;
        _t.Frames(1);
        // The mask and blur passes belong to the composite shader too, so a single draw means the
        // composite alone.
        Assert.Single(DrawsOf(ZrPostEffect.CompositeShaderName));
    }

    [Fact]
    public void A_blend_mode_changed_by_script_switches_the_other_keyword_on_but_leaves_the_first_on()
    {
        var fx = WithPostEffect(sunShafts: true);
        fx._sunTransform = new SceneObject("sun").Transform;
        fx._sunTransform.Position = new Vector3(0, 0, 30);
        _t.Frames(1);
        // The next frame turns on the keyword of the new mode but does not clear the old one; the
        // call to EnableShaderKeywords below sets both from the current mode.
        fx._sunShaftsScreenBlendMode = ScreenBlendMode.Add;
        _t.Frames(1);
        Assert.True(fx.Material!.IsKeywordEnabled("SS_ADD") && fx.Material.IsKeywordEnabled("SS_SCREEN"));
        fx.EnableShaderKeywords();
        Assert.False(fx.Material.IsKeywordEnabled("SS_SCREEN"));
        Assert.True(fx.Material.IsKeywordEnabled("SS_ADD"));
    }

    [Fact]
    public void An_unknown_blend_mode_logs_and_switches_both_keywords_off()
    {
        using var log = new LogCapture();
        var fx = WithPostEffect(sunShafts: true);
        _t.Frames(1);
        fx._sunShaftsScreenBlendMode = (ScreenBlendMode)7;
        fx.EnableShaderKeywords();
        Assert.Equal(1, log.Count("7 not released"));
        Assert.False(fx.Material!.IsKeywordEnabled("SS_SCREEN") || fx.Material.IsKeywordEnabled("SS_ADD"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 1f)]
    [InlineData(20f, 3f)]
    public void The_bloom_factor_is_two_to_a_tenth_of_the_intensity_less_one(float intensity, float factor)
    {
        var fx = WithPostEffect(bloom: true);
        fx._bloomIntensity = intensity;
        _t.Frames(1);
        Assert.Equal(factor, fx.bloomParam.X, 4);
        Assert.Equal(factor, fx.Material!.GetVector(ShaderID.BloomParam).X, 4);
    }

    [Fact]
    public void The_threshold_is_linear_with_its_soft_knee()
    {
        var fx = WithPostEffect(bloom: true);
        fx._bloomThreshhold = 0.5f;
        _t.Frames(1);
        // The small constant keeps 0.25 / k finite when the threshold is 0: k is then 0.00001 and
        // the quotient 25000. The vectors are compared exactly, so this expression must round just
        // as the effect's does.
        float t = Color.ToLinear(0.5f), k = t * 0.5f + 0.00001f;
        Assert.Equal(new Vector4(t, t - k, 2 * k, 0.25f / k), fx.BloomMaterial!.GetVector(ShaderID.Threshold));
    }

    [Fact]
    public void Writing_the_same_value_does_nothing_and_bloom_follows_hdr()
    {
        var fx = WithPostEffect();
        _t.Frames(1);
        Assert.False(fx.Camera!.AllowHdr);
        fx.BloomEnabled = true;
        Assert.True(fx.Camera.AllowHdr);
        // Turned off behind the setter's back as a marker: if the second write did any work, the
        // keyword would come back on.
        fx.Material!.DisableKeyword("BLOOM_ON");
        fx.BloomEnabled = true;                     // no change: the keyword stays as it was left
        Assert.False(fx.Material.IsKeywordEnabled("BLOOM_ON"));
        Assert.False(fx.Camera.AllowMsaa);
    }

    [Fact]
    public void Without_float_targets_bloom_never_runs_and_hdr_stays_off()
    {
        // The first list leaves out only the bloom format, and it is set before the effect exists
        // so that the effect meets a device without it from the start.
        Device.Capabilities = new DeviceCapabilities(Enum.GetValues<TextureFormat>().Where(f => f != ZrPostEffect.BloomFormat), Enum.GetValues<TextureFormat>(), 8192, 16);
        var fx = WithPostEffect(bloom: true);
        _t.Frames(1);
        Assert.False(fx.BloomSupported);
        Assert.Empty(DrawsOf(ZrPostEffect.BloomShaderName));
        // Nothing to fold: the composite alone, which reads no folded image.
        Assert.Equal(["Composite"], DrawsOf(ZrPostEffect.CompositeShaderName).Select(Pass));
        // The keyword follows the flag, not the support, so it is on although no bloom pass draws.
        Assert.True(fx.Material!.IsKeywordEnabled("BLOOM_ON"));
        // Off first, because writing the value it already has does nothing and the setter would
        // not be tested.
        fx.BloomEnabled = false;
        fx.BloomEnabled = true;
        Assert.False(fx.Camera!.AllowHdr);
    }

    [Fact]
    public void The_lookup_is_read_from_a_fine_strip_made_once_and_again_for_a_new_lookup()
    {
        var fx = WithPostEffect(lut: true);
        fx._lutTexture = LutStrip.Warm();
        _t.Frames(1);
        List<string> Passes() => DrawsOf(ZrPostEffect.CompositeShaderName).Select(Pass).ToList();
        Assert.Equal(["LutFine", "Composite"], Passes());
        var fine = DrawsOf(ZrPostEffect.CompositeShaderName)[0];
        // 128 blue levels of 16 x 16, read by the composite with its layout.
        Assert.Equal((16 * ZrPostEffect.FineLutSlices, 16), SizeOf(fine));
        var composite = DrawsOf(ZrPostEffect.CompositeShaderName)[1];
        Assert.Equal(fine.Target, composite.Texture("_LutTex"));
        // The last column, the last slice and the texel sizes of the strip: 16 - 1, 128 - 1, 1 /
        // (16 * 128) and 1 / 16.
        Assert.Equal([15f, 127f, 1f / 2048, 1f / 16], composite.Value("_LutFineParams")!);
        _t.Frames(2);
        Assert.Equal(["Composite"], Passes());
        fx._lutTexture = LutStrip.Make(c => c, 8);
        _t.Frames(1);
        Assert.Equal(["LutFine", "Composite"], Passes());
        Assert.Equal((8 * ZrPostEffect.FineLutSlices, 8), SizeOf(DrawsOf(ZrPostEffect.CompositeShaderName)[0]));
        // The saturation after the lookup is in the table: made again when it changes, and only then.
        fx.SaturationEnable = true;
        fx._saturation = 1.4f;
        _t.Frames(1);
        Assert.Equal(["LutFine", "Composite"], Passes());
        Assert.Equal(1.4f, DrawsOf(ZrPostEffect.CompositeShaderName)[0].Value("_Saturation")![0]);
        _t.Frames(2);
        Assert.Equal(["Composite"], Passes());
        fx._saturation = 0.5f;
        _t.Frames(1);
        Assert.Equal(["LutFine", "Composite"], Passes());
        // The strip lives on between frames, yet nothing counts as in use, so it is not held as a
        // taken pool target.
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
    }

    [Fact]
    public void A_missing_composite_shader_passes_the_image_through()
    {
        ShaderCache.Clear();
        using var log = new LogCapture();
        WithPostEffect(bloom: true);
        _t.Frames(2);
        Assert.DoesNotContain(Device.LastFrameDraws, d => d.Program.Contains("/Image Effects/"));
        Assert.Equal("Hidden/Ardent/Blit/Copy", Device.LastFrameDraws[^1].Program);
        Assert.True(log.Count("Can't find shader: " + ZrPostEffect.CompositeShaderName) >= 2);   // reported at each lookup
    }

    [Fact]
    public void Exp2_is_two_to_the_power()
    {
        Assert.Equal(1f, ZrPostEffect.Exp2(0), 5);
        Assert.Equal(8f, ZrPostEffect.Exp2(3), 3);
        Assert.Equal(0.5f, UIPostProcess.Exp2(-1), 5);
    }
}

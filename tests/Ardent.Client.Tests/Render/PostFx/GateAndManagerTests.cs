/*
 * Checks which post effects may run at a quality tier, and how scripts, the manager and bloom
 * volumes switch them. Writes go through a proxy on the camera's object, which weighs them against
 * the options of the current tier and sets the flags on the post effect beside it. The manager
 * sits above the proxy and runs the timed radial blur, one step per Update. Tier, view mode and
 * manager are static state, so a test that depends on a tier sets it before reading the flags.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.PostFx.PostFxScene;

namespace Ardent.Client.Tests.Render.PostFx;

public sealed class GateAndManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, and field initializers run before the constructor
    /// body, so a fresh runtime is in place when the shaders are loaded.
    /// </summary>
    private readonly ClientTestRuntime _t = new();

    public GateAndManagerTests() => LoadContentShaders();

    public void Dispose() => _t.Dispose();

    private static ZrPostEffectProxy Proxy(ZrPostEffect fx) => fx.SceneObject.GetComponent<ZrPostEffectProxy>()!;

    /// <summary>
    /// The order must match the expected tuples in Tiers. Saturation is left out because the tier
    /// does not set it.
    /// </summary>
    private static (bool, bool, bool, bool, bool) Flags(ZrPostEffect fx) => (fx.SunShaftsEnabled, fx.BloomEnabled, fx.RadialBlurEnabled, fx.LutEnabled, fx.VignettingEnabled);

    /// <summary>
    /// Lookup and vignetting start at Medium, radial blur at High and bloom at Highest. Sun shafts
    /// start at High, but the two High rows show that they also need View3D there.
    /// </summary>
    public static TheoryData<PostEffectsQuality.Quality, bool, (bool, bool, bool, bool, bool)> Tiers => new()
    {
        { PostEffectsQuality.Quality.Low, true, (false, false, false, false, false) },
        { PostEffectsQuality.Quality.Medium, true, (false, false, false, true, true) },
        { PostEffectsQuality.Quality.High, true, (true, false, true, true, true) },
        { PostEffectsQuality.Quality.High, false, (false, false, true, true, true) },
        { PostEffectsQuality.Quality.Highest, true, (true, true, true, true, true) },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_tier_table_gates_each_effect(PostEffectsQuality.Quality tier, bool view3D, (bool, bool, bool, bool, bool) expected)
    {
        var fx = WithPostEffect(true, true, true, true, true, true);
        GraphicsSetup.View3D = view3D;
        // Dropping to Low first clears the flags the effect was created with, so what is read
        // after the next tier change was set by that change and is not left over.
        PostEffectsQuality.QualityLevel = PostEffectsQuality.Quality.Low;
        Assert.False(fx.Enabled);                        // nothing gated is left on
        PostEffectsQuality.QualityLevel = tier;
        Assert.Equal(expected, Flags(fx));
        Assert.Equal(tier != PostEffectsQuality.Quality.Low, fx.Enabled);
        Assert.False(Proxy(fx).OptnSaturationEnable);  // never set by the table
    }

    [Fact]
    public void Writing_true_at_low_does_nothing_and_writing_false_always_works()
    {
        var fx = WithPostEffect(vignetting: true);
        var proxy = Proxy(fx);
        Assert.True(proxy.VignettingEnabled);
        PostEffectsQuality.QualityLevel = PostEffectsQuality.Quality.Low;
        Assert.False(proxy.Enabled);
        // The write is refused rather than stored in the effect: the flag still reads false
        // straight afterwards.
        proxy.LutEnabled = true;
        Assert.False(fx.LutEnabled);
        PostEffectsQuality.QualityLevel = PostEffectsQuality.Quality.Highest;
        // Vignetting comes back without a new write, so the drop to Low only suppressed it. The
        // proxy still knows that it was wanted.
        Assert.True(fx.Enabled && fx.VignettingEnabled);
        proxy.LutEnabled = true;
        Assert.True(fx.LutEnabled);
        proxy.VignettingEnabled = false;
        // Lookup is still on and keeps the pass alive. Only the next write, which clears the last
        // counted flag, disables the component.
        Assert.True(fx.Enabled);
        proxy.LutEnabled = false;
        Assert.False(fx.Enabled);
    }

    [Fact]
    public void Saturation_alone_does_not_keep_the_pass_running_and_revert_restores_only_what_the_options_allow()
    {
        // No tier is set here, so the test relies on the starting tier allowing bloom.
        var fx = WithPostEffect(bloom: true, saturation: true);
        var proxy = Proxy(fx);
        proxy.DisableAllEffects();
        Assert.False(fx.Enabled);
        Assert.False(fx.BloomEnabled || fx.SaturationEnable);
        proxy.RevertAllEffects();
        Assert.True(fx.Enabled && fx.BloomEnabled);
        Assert.False(fx.SaturationEnable);            // its option was never set
        // Writing the option takes effect at once and turns the flag on, with no second call to
        // RevertAllEffects.
        proxy.OptnSaturationEnable = true;
        Assert.True(fx.SaturationEnable);
        proxy.BloomEnabled = false;
        Assert.False(fx.Enabled);                     // saturation is still on, but does not count
    }

    [Fact]
    public void A_proxy_without_a_post_effect_removes_itself()
    {
        var o = new SceneObject("lonely");
        o.AddComponent<ZrPostEffectProxy>();
        // The removal shows after a frame has been stepped, so the check cannot come straight
        // after AddComponent.
        _t.Frames(1);
        Assert.Null(o.GetComponent<ZrPostEffectProxy>());
    }

    private static float Width(ZrPostEffect fx) => fx._radialBlurWidth;

    [Fact]
    public void The_radial_blur_fades_in_holds_and_fades_out_then_switches_off()
    {
        var cam = MainCamera();
        var m = PostEffectsManager.Instance;
        var proxy = m.CreatePostEffectProxy(cam)!;
        Assert.Same(proxy, m.GetPostEffectProxy(cam));
        var fx = proxy.PostEffect!;
        // Steps one frame before the fade starts, so that the first Update already sees a frame
        // time of 0.125.
        _t.Runtime.StepFrames(1, 0.125);              // the frame time each step adds
        m.StartRadialBlur(cam, 0.5f);
        Assert.True(fx.RadialBlurEnabled);
        var widths = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            m.Update();                               // the frame step of the graphics manager is not running here
            widths.Add(Width(fx));
            _t.Runtime.StepFrames(1, 0.125);
        }
        // An update writes the width for the time gathered so far and then adds the frame time.
        // With a fade of 0.5 seconds the progress is 0, 0.25, 0.5, 0.75 and 1, times the full
        // width of 0.5; the sixth update holds the value.
        Assert.Equal([0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.5f], widths);
        Assert.Equal(2f, fx._radialBlurRange);
        Assert.Equal(PostEffectsManager.FadeState.None, m.RadialBlurFadeState);

        m.EndRadialBlur(1f);
        widths.Clear();
        // Fading out over one second takes eight steps of 0.125. Update 5 is half way (0.25),
        // update 8 has an eighth left (0.0625), and the ninth reaches the end, switches the blur
        // off and lets go of the proxy.
        for (int i = 0; i < 9; i++)
        {
            m.Update();
            widths.Add(Width(fx));
            _t.Runtime.StepFrames(1, 0.125);
        }
        Assert.Equal(0.5f, widths[0]);
        Assert.Equal(0.25f, widths[4], 4);
        Assert.Equal(0.0625f, widths[7], 4);
        Assert.False(fx.RadialBlurEnabled);
        Assert.Null(m.CurrentProxy);
    }

    [Fact]
    public void A_zero_fade_completes_on_the_first_step_and_a_refused_blur_still_gets_its_width()
    {
        PostEffectsQuality.QualityLevel = PostEffectsQuality.Quality.Medium;
        var cam = MainCamera();
        var m = PostEffectsManager.Instance;
        m.StartRadialBlur(cam, 0);
        m.Update();
        var fx = m.GetPostEffectProxy(cam)!.PostEffect!;
        Assert.False(fx.RadialBlurEnabled);           // the option is off at this tier
        // The tier refuses only the flag. Width and range are written regardless, and a fade time
        // of zero gives the full width at once instead of dividing into steps.
        Assert.Equal((0.5f, 2f), (fx._radialBlurWidth, fx._radialBlurRange));
    }

    [Fact]
    public void The_graphics_manager_drives_the_fade_every_frame()
    {
        new SceneObject("TotalManager");
        var cam = MainCamera();
        var m = PostEffectsManager.Instance;
        Assert.NotNull(GraphicsManager.instance);
        m.StartRadialBlur(cam, 1f);
        // Nobody calls Update by hand here. The four frames write progress 0, 0.25, 0.5 and 0.75,
        // and 0.75 of the full width 0.5 is 0.375.
        _t.Runtime.StepFrames(4, 0.25);
        Assert.Equal(0.375f, m.GetPostEffectProxy(cam)!.RadialBlurWidth, 4);
    }

    [Fact]
    public void Vignetting_through_the_manager_makes_the_post_effect_on_demand()
    {
        var cam = MainCamera();
        var m = PostEffectsManager.Instance;
        // Switching off something that does not exist must not create it; only the later write of
        // true adds the proxy and the effect.
        m.SetVignettingEnabled(false, cam);
        Assert.Null(m.GetPostEffectProxy(cam));
        m.SetVignettingEnabled(true, cam);
        Assert.True(m.GetPostEffectProxy(cam)!.VignettingEnabled);
        m.DisableAllPostEffects(cam);
        Assert.False(cam.SceneObject.GetComponent<ZrPostEffect>()!.Enabled);
    }

    [Fact]
    public void A_volume_changes_the_bloom_on_entry_and_restores_it_on_exit()
    {
        var fx = WithPostEffect(bloom: true);
        fx._bloomIntensity = 2;
        var v = new SceneObject("volume");
        // The object stays inactive until its fields and position are set, so the volume never
        // runs with half of its settings.
        v.SetActive(false);
        var volume = v.AddComponent<PostEffectVolume>();
        volume.extends = new Vector3(3, 3, 3);
        volume.bloomIntensity = 12;
        volume.bloomDiffusion = 4;
        v.Transform.Position = new Vector3(20, 0, 0);
        v.SetActive(true);
        _t.Frames(1);
        Assert.False(volume.inside);
        fx.Transform.Position = new Vector3(21, 1, 0);
        _t.Frames(1);
        Assert.True(volume.inside);
        Assert.Equal((12f, 4f), (fx._bloomIntensity, fx._bloomDiffusion));
        fx._bloomIntensity = 9;                       // a scripted change inside stays until leaving
        _t.Frames(1);
        Assert.Equal(9f, fx._bloomIntensity);
        fx.Transform.Position = Vector3.Zero;
        _t.Frames(1);
        Assert.False(volume.inside);
        // Leaving restores the values held before entry, 2 and the untouched diffusion of 7. The
        // scripted 9 is lost, as it was written while inside.
        Assert.Equal((2f, 7f), (fx._bloomIntensity, fx._bloomDiffusion));
    }

    [Fact]
    public void Entering_a_volume_with_bloom_off_sets_inside_only()
    {
        var fx = WithPostEffect();
        var v = new SceneObject("volume");
        var volume = v.AddComponent<PostEffectVolume>();
        volume.bloomIntensity = 12;
        // Volume and camera both stand at the origin, so the first frame already counts as an
        // entry.
        _t.Frames(1);
        Assert.True(volume.inside);
        fx.BloomEnabled = true;
        _t.Frames(1);
        Assert.Equal(0f, fx._bloomIntensity);         // not applied until it leaves and enters again
    }
}

/*
 * Renders the demo world with one or more post effects on its main camera and checks the picture.
 * The constructor opens a fresh view and disposal closes it, so effects do not carry over between
 * tests. A test attaches effects through Main or Single, steps frames so that they are drawn, then
 * compares the target with a stored image or measures its pixels. Where the sun's place matters,
 * the camera has to be tilted before the sun is put in front of it.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Raylib.Tests.Rendering.PostFx;

/// <summary>Each post effect on the demo world, against a reference image.</summary>
[Collection("window")]
public sealed class PostFxPixelTests : IDisposable
{
    /// <summary>
    /// Null when the fixture has no window; View hands it out unchecked, so a test body that runs
    /// without a window fails on first use.
    /// </summary>
    private readonly DemoWorldView? _view;

    public PostFxPixelTests(WindowFixture fixture)
    {
        if (fixture.Window is not null)
            _view = new DemoWorldView(fixture);
    }

    public void Dispose() => _view?.Dispose();

    private DemoWorldView View => _view!;

    /// <summary>
    /// The settings are applied after the component is attached but before another frame is
    /// stepped, so the next frame already sees them.
    /// </summary>
    private ZrPostEffect Main(Action<ZrPostEffect> setup)
    {
        var fx = View.Camera.SceneObject.AddComponent<ZrPostEffect>();
        setup(fx);
        return fx;
    }

    private T Single<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var fx = View.Camera.SceneObject.AddComponent<T>();
        setup?.Invoke(fx);
        return fx;
    }

    /// <summary>
    /// The position is worked out from the camera's pose at the time of the call, 150 units out, so
    /// LookUp must run first; turning the camera afterwards would move the sun within the picture.
    /// </summary>
    private Transform SunAt(float x, float y)
    {
        var sun = new SceneObject("Sun Position").Transform;
        sun.Position = View.Camera.ViewportToWorldPoint(new Vector3(x, y, 150));
        return sun;
    }

    // The sky shows above the far hills: raise the camera's view a little for the sun effects.
    private void LookUp() => View.Camera.Transform.EulerAngles = new Vector3(-4, 0, 0);

    [PixelFact]
    public void The_world_without_effects()
    {
        // Two frames are needed: the view assigns its target only after a stepped frame, and an
        // effect that starts may take it away again, so the second frame is the one sure to land
        // in the target.
        View.Frames(2);
        // With the default limits, up to 144 of the 14,400 pixels (1%) may differ by more than 10
        // in a colour channel.
        View.MatchesFixture("plain");
    }

    [PixelFact]
    public void Bloom()
    {
        Main(fx => { fx.BloomEnabled = true; fx._bloomIntensity = 10; fx._bloomThreshhold = 0.7f; });
        View.Frames(2);
        View.MatchesFixture("bloom");
    }

    [PixelFact]
    public void Sun_shafts()
    {
        LookUp();
        Main(fx => { fx.SunShaftsEnabled = true; fx._sunTransform = SunAt(0.62f, 0.82f); fx._sunShaftsIntensity = 1.6f; fx._sunColor = new Color(1, 0.9f, 0.6f, 1); });
        View.Frames(2);
        View.MatchesFixture("sunshafts");
    }

    [PixelFact]
    public void Radial_blur()
    {
        Main(fx => { fx.RadialBlurEnabled = true; fx._radialBlurWidth = 0.5f; fx._radialBlurRange = 2f; });
        View.Frames(2);
        View.MatchesFixture("radialblur");
    }

    [PixelFact]
    public void An_identity_lookup_leaves_the_image_as_it_was()
    {
        View.Frames(2);
        var plain = View.Pixels();
        Main(fx => { fx.LutEnabled = true; fx._lutTexture = LutStrip.Identity(); });
        // Time stands still, so that the water and the grass show the same moment.
        View.Frames(2, 0);
        var looked = View.Pixels();
        int worst = 0;
        // Every fourth byte is alpha and is left out; the lookup may shift a colour channel by up
        // to 6 of 255.
        for (int i = 0; i < plain.Length; i++)
            if (i % 4 != 3) worst = Math.Max(worst, Math.Abs(plain[i] - looked[i]));
        Assert.True(worst <= 6, $"worst channel difference {worst}");
    }

    // The amount against the mean saturation of the plain picture: 1 keeps it, the demo's 1.4 lifts it
    // visibly, a half washes it out.
    public static TheoryData<float, double, double> SaturationAmounts => new()
    {
        { 1f, -0.005, 0.005 },
        { 1.4f, 0.06, 0.3 },
        { 0.5f, -0.4, -0.12 },
    };

    [PixelTheory]
    [MemberData(nameof(SaturationAmounts))]
    public void Saturation_changes_the_mean_saturation_by_its_amount(float amount, double least, double most)
    {
        // Both measurements step with a zero time step, so the change comes from the effect and
        // not from moving scenery.
        View.Frames(2, 0);
        double plain = MeanSaturation(View.Pixels());
        Main(fx => { fx.SaturationEnable = true; fx._saturation = amount; });
        View.Frames(2, 0);
        double change = MeanSaturation(View.Pixels()) - plain;
        Assert.InRange(change, least, most);
    }

    /// <summary>
    /// Saturation per pixel is (max - min) / max, so (200, 100, 50) gives 150 / 200 = 0.75. Black
    /// counts as 0, which also avoids dividing by zero.
    /// </summary>
    private static double MeanSaturation(byte[] rgba)
    {
        double sum = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int max = Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])), min = Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2]));
            sum += max == 0 ? 0 : (max - min) / (double)max;
        }
        return sum / (rgba.Length / 4);
    }

    [PixelFact]
    public void A_warm_lookup()
    {
        Main(fx => { fx.LutEnabled = true; fx._lutTexture = LutStrip.Warm(); });
        View.Frames(2);
        View.MatchesFixture("lut");
    }

    [PixelFact]
    public void Vignetting_darkens_the_corners()
    {
        View.Frames(2);
        // Measured before the effect is added, as the baseline for the ratios below: a 16 by 9
        // block in the top left corner, and a 16 by 10 block around the centre at (80, 45).
        double corner = View.Mean(0, 0, 16, 9), centre = View.Mean(72, 40, 88, 50);
        Main(fx => { fx.VignettingEnabled = true; fx._vignettingIntensity = 10; });
        View.Frames(2);
        Assert.True(View.Mean(0, 0, 16, 9) < corner * 0.7, "corners darker");
        Assert.True(View.Mean(72, 40, 88, 50) > centre * 0.9, "centre kept");
        View.MatchesFixture("vignetting");
    }

    [PixelFact]
    public void Saturation()
    {
        Main(fx => { fx.SaturationEnable = true; fx._saturation = 0.25f; });
        View.Frames(2);
        View.MatchesFixture("saturation");
    }

    [PixelFact]
    public void The_whole_chain()
    {
        LookUp();
        Main(fx =>
        {
            fx.SunShaftsEnabled = true;
            fx._sunTransform = SunAt(0.62f, 0.82f);
            fx.BloomEnabled = true;
            fx._bloomIntensity = 8;
            fx._bloomThreshhold = 0.6f;
            fx.LutEnabled = true;
            fx._lutTexture = LutStrip.Warm();
            fx.VignettingEnabled = true;
        });
        View.Frames(2);
        View.MatchesFixture("chain");
        // The effects have to give back what they took from the pool by the end of the frame; a
        // count above zero means one of them kept a target.
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
    }

    [PixelFact]
    public void Single_effects()
    {
        // Each entry is a function, so its effect is attached only when the loop reaches it;
        // creating them here would stack all nine on the camera.
        var cases = new (string Name, Func<Behaviour> Add)[]
        {
            ("single-vignetting", () => Single<Vignetting>(v => v._intensity = 10)),
            ("single-saturation", () => Single<ColorSaturation>(s => s.Saturation = 0)),
            ("single-radialblur", () => Single<RadialBlur>(r => { r.BlurSpread = 0.6f; r.BlurRange = 2; })),
            ("single-lut", () => Single<AmplifyColorEffect>(a => a._lutTexture = LutStrip.Warm())),
            ("single-bloom", () => Single<Client.Render.PostFx.Bloom>(b => { b._threshhold = 0.6f; b._intensity = 0.6f; })),
            ("single-glow", () => Single<GlowEffect>(g => { g._threshhold = 0.4f; g._intensity = 2; g._blurWidth = 1; })),
            ("single-curves", () => Single<ColorCorrection>(c => c._redChannel = Engine.Animation.AnimationCurve.Linear(0, 1, 1, 0))),
            ("single-sunscattering", () => { LookUp(); return Single<SunScattering>(s => { s._sunTransform = SunAt(0.62f, 0.82f); s._maxRadius = 0.5f; }); }),
            ("single-sunshafts", () => { LookUp(); return Single<SunShafts>(s => { s._sunTransform = SunAt(0.62f, 0.82f); s._sunShaftIntensity = 1.6f; }); }),
        };
        var failures = new List<string>();
        foreach (var (name, add) in cases)
        {
            var fx = add();
            View.Frames(2);
            // A failed comparison is collected instead of ending the test, so one run reports
            // every case and writes all the references that are missing.
            try { View.MatchesFixture(name); }
            catch (Exception ex) { failures.Add(ex.Message); }
            // Removed at once, so that the next case draws with its own effect alone.
            EngineObject.DestroyImmediate(fx);
            // Undoes the tilt that the sun cases set through LookUp, so that a case's picture does
            // not depend on whether a sun case ran before it.
            View.Camera.Transform.EulerAngles = new Vector3(25, 0, 0);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

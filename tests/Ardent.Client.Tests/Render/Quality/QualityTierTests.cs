/*
 * Checks how one graphics tier drives the shader, post-effect, vegetation and water sub-tiers, the
 * shadow size and the objects that depend on the tier. Setting GraphicsDetails.QualityLevel,
 * directly or through the one-based GraphicsSetup, looks up a row of sub-tiers, and those that
 * change inform their followers. Small recording followers keep what they were told, so the tests
 * can check the order and number of notifications. The tier state belongs to a runtime and starts
 * at High with nothing applied. The remaining tests cover fog on a new camera and the graphics
 * manager.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Quality;

public sealed class QualityTierTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Water : IWaterQualityFollower
    {
        /// <summary>
        /// Keeps every notification in order, so a repeated or missing call shows up as well as a
        /// wrong value.
        /// </summary>
        public readonly List<WaterQuality.Quality> Modes = new();
        public void ChangeWaterQualityLevel(WaterQuality.Quality quality) => Modes.Add(quality);
    }

    private sealed class Vegetation : IVegetationQualityFollower
    {
        public readonly List<VegetationQuality.Quality> Levels = new();
        public void SetQualityLevel(VegetationQuality.Quality quality) => Levels.Add(quality);
    }

    /// <summary>
    /// Records the global state as it is during the callback. This shows that the sub-tier and
    /// View3D are already updated when the gates are called.
    /// </summary>
    private sealed class PostGate : Behaviour, IPostEffectsQualityFollower
    {
        public readonly List<(PostEffectsQuality.Quality, bool)> Seen = new();
        public void OnChangeQualityLevel() => Seen.Add((PostEffectsQuality.QualityLevel, GraphicsSetup.View3D));
    }

    private static string[] QualityKeywords() =>
        new[] { "SHADER_QUALITY_LOW", "SHADER_QUALITY_MEDIUM", "SHADER_QUALITY_HIGH" }.Where(Shader.IsKeywordEnabled).ToArray();

    /// <summary>
    /// The level is set while the object is inactive, so the component has its level before it is
    /// activated and starts to follow the tier.
    /// </summary>
    private static DisableBasedOnGraphicsQuality Dependent(string name, GraphicsDetails.Quality level)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<DisableBasedOnGraphicsQuality>()._graphicsDetailsLevel = level;
        o.SetActive(true);
        return o.GetComponent<DisableBasedOnGraphicsQuality>()!;
    }

    /// <summary>
    /// Gives the expected sub-tiers, shadow size and shader keyword for the three lower tiers. High
    /// has no row because the test returns to it at the end and checks it there.
    /// </summary>
    public static TheoryData<GraphicsDetails.Quality, ShaderQuality.Quality, PostEffectsQuality.Quality, VegetationQuality.Quality, WaterQuality.Quality, int, string> Table => new()
    {
        { GraphicsDetails.Quality.Lowest, ShaderQuality.Quality.Low, PostEffectsQuality.Quality.Low, VegetationQuality.Quality.Low, WaterQuality.Quality.Low, 1024, "SHADER_QUALITY_LOW" },
        { GraphicsDetails.Quality.Low, ShaderQuality.Quality.Medium, PostEffectsQuality.Quality.Low, VegetationQuality.Quality.High, WaterQuality.Quality.High, 1024, "SHADER_QUALITY_MEDIUM" },
        { GraphicsDetails.Quality.Medium, ShaderQuality.Quality.High, PostEffectsQuality.Quality.High, VegetationQuality.Quality.High, WaterQuality.Quality.High, 2048, "SHADER_QUALITY_HIGH" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachTierSetsItsRowAndExactlyOneShaderKeyword(GraphicsDetails.Quality tier, ShaderQuality.Quality shader, PostEffectsQuality.Quality post,
        VegetationQuality.Quality vegetation, WaterQuality.Quality water, int shadow, string keyword)
    {
        // From the tier furthest away, so that every sub-tier changes (a setter acts on a change only).
        GraphicsDetails.QualityLevel = tier == GraphicsDetails.Quality.Lowest ? GraphicsDetails.Quality.High : GraphicsDetails.Quality.Lowest;
        var sizes = new List<int>();
        // Subscribed after the preparatory change, so the list holds the notifications of the
        // tested change alone.
        GraphicsDetails.ProjectedShadowSizeChanged += sizes.Add;
        GraphicsDetails.QualityLevel = tier;
        Assert.Equal((shader, post, vegetation, water), (ShaderQuality.QualityLevel, PostEffectsQuality.QualityLevel, VegetationQuality.QualityLevel, WaterQuality.QualityLevel));
        Assert.Equal([shadow], sizes);   // set on every change, even to the same size
        Assert.Equal(shadow, GraphicsDetails.ProjectedShadowSize);
        // Comparing the whole list of enabled keywords also proves that the keyword of the
        // previous tier was switched off.
        Assert.Equal([keyword], QualityKeywords());
        Assert.Equal(1, RenderingService.Current.Quality.AnisotropicFiltering);
        // Back to the top tier: only the keyword of High stays on.
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.High;
        Assert.Equal(["SHADER_QUALITY_HIGH"], QualityKeywords());
        Assert.Equal(PostEffectsQuality.Quality.Highest, PostEffectsQuality.QualityLevel);
    }

    /// <summary>
    /// The setter subtracts one and limits the result to 0 through 3: 3 is stored as 2, 0 and -5
    /// become 0, and 9 becomes 3. A level that was read needs one added before it is written back,
    /// or the tier drops by one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, GraphicsDetails.Quality.Lowest)]
    [InlineData(1, 0, GraphicsDetails.Quality.Lowest)]
    [InlineData(2, 1, GraphicsDetails.Quality.Low)]
    [InlineData(3, 2, GraphicsDetails.Quality.Medium)]
    [InlineData(4, 3, GraphicsDetails.Quality.High)]
    [InlineData(9, 3, GraphicsDetails.Quality.High)]
    [InlineData(-5, 0, GraphicsDetails.Quality.Lowest)]
    public void ScriptsWriteTheLevelOneBasedAndReadItBackZeroBased(int written, int read, GraphicsDetails.Quality tier)
    {
        Assert.Equal(3, GraphicsSetup.QualityLevel);
        GraphicsSetup.QualityLevel = written;
        Assert.Equal(read, GraphicsSetup.QualityLevel);
        Assert.Equal(tier, GraphicsDetails.QualityLevel);
    }

    [Fact]
    public void UntilTheFirstChangeNothingIsAppliedAndTheSameTierAgainDoesNothing()
    {
        var dbop = Dependent("Tree", GraphicsDetails.Quality.High);
        // The tier already reads High, but no keyword is on, since the sub-tiers take effect on a
        // change. Writing High again is no change.
        Assert.Empty(QualityKeywords());
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.High;
        Assert.Empty(QualityKeywords());
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.Low;
        Assert.False(dbop.SceneObject.ActiveSelf);
        // Someone else switches things behind the tier's back; writing the same tier re-applies nothing.
        Shader.DisableKeyword("SHADER_QUALITY_MEDIUM");
        dbop.SceneObject.SetActive(true);
        // One-based 2 is Low, the current tier, so the setter returns without restoring the
        // keyword or hiding the object again.
        GraphicsSetup.QualityLevel = 2;
        Assert.Empty(QualityKeywords());
        Assert.True(dbop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HighToMediumChangesOnlyThePostEffectSubTier()
    {
        var water = new Water();
        var vegetation = new Vegetation();
        // Registration reports the current water level at once, while assigning Setup in the next
        // step reports nothing. The expected lists below differ for that reason.
        WaterQuality.RegisterWaterObject(water);
        VegetationQuality.Setup = vegetation;
        var gate = new SceneObject("Camera").AddComponent<PostGate>();
        var sizes = new List<int>();
        GraphicsDetails.ProjectedShadowSizeChanged += sizes.Add;
        // Switched on by hand because nothing has applied it yet. Medium and High share the same
        // shader sub-tier, so the change must leave it on.
        Shader.EnableKeyword("SHADER_QUALITY_HIGH");

        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.Medium;
        Assert.Equal([(PostEffectsQuality.Quality.High, true)], gate.Seen);
        Assert.Equal([WaterQuality.Quality.High], water.Modes);   // only the registration's
        Assert.Empty(vegetation.Levels);
        // The shadow size is announced on a tier change even though the water, vegetation and
        // shader sub-tiers stay as they were.
        Assert.Equal([2048], sizes);
        Assert.Equal(["SHADER_QUALITY_HIGH"], QualityKeywords());
    }

    [Fact]
    public void LowToLowestSwitchesTheFollowersDownInTheSameCall()
    {
        var water = new Water();
        var vegetation = new Vegetation();
        // Set before the followers join, so that Water hears High on registration and the later
        // drop to Lowest is a real change for both.
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.Low;
        WaterQuality.RegisterWaterObject(water);
        VegetationQuality.Setup = vegetation;
        var sizes = new List<int>();
        GraphicsDetails.ProjectedShadowSizeChanged += sizes.Add;

        GraphicsSetup.QualityLevel = 1;
        Assert.Equal(["SHADER_QUALITY_LOW"], QualityKeywords());
        // High comes from the registration and Low from the tier change. Vegetation has no first
        // entry because Setup sends none.
        Assert.Equal([WaterQuality.Quality.High, WaterQuality.Quality.Low], water.Modes);
        Assert.Equal([VegetationQuality.Quality.Low], vegetation.Levels);
        Assert.Equal([1024], sizes);
        // A water made now starts low; one unregistered hears no more.
        var late = new Water();
        WaterQuality.RegisterWaterObject(late);
        Assert.Equal([WaterQuality.Quality.Low], late.Modes);
        WaterQuality.UnregisterWaterObject(water);
        // One-based 4 is the top tier. The water that was unregistered keeps its two entries,
        // while the late one hears High.
        GraphicsSetup.QualityLevel = 4;
        Assert.Equal([WaterQuality.Quality.High, WaterQuality.Quality.Low], water.Modes);
        Assert.Equal([WaterQuality.Quality.Low, WaterQuality.Quality.High], late.Modes);
    }

    [Fact]
    public void TierDependentObjectsFollowInRegistrationOrder()
    {
        var medium = Dependent("Bush", GraphicsDetails.Quality.Medium);
        var lowest = Dependent("Rock", GraphicsDetails.Quality.Lowest);
        var objects = new[] { medium, lowest };
        var seen = new List<string>();
        // An object is active when the tier is at or above its own level: Bush needs Medium (2),
        // Rock accepts Lowest (0) and so stays on throughout. The last step goes back down to 1 to
        // check that Bush is hidden again.
        foreach (var (tier, active) in new[] { (0, "Rock"), (1, "Rock"), (2, "Bush Rock"), (3, "Bush Rock"), (1, "Rock") })
        {
            GraphicsDetails.QualityLevel = (GraphicsDetails.Quality)tier;
            Assert.Equal(active, string.Join(" ", objects.Where(d => d.SceneObject.ActiveSelf).Select(d => d.SceneObject.Name)));
        }
        // Registered once however often it is handed in; a destroyed one is forgotten.
        DBOPMgr.Instance.RegisterDBOP(medium);
        Assert.Equal(2, DBOPMgr.Instance.Count);
        EngineObject.DestroyImmediate(lowest.SceneObject);
        Assert.Equal(1, DBOPMgr.Instance.Count);
        // A tier outside the table skips the sub-tiers but still reaches the objects.
        GraphicsDetails.QualityLevel = (GraphicsDetails.Quality)7;
        // Bush was off after tier 1 and comes on because 7 is above its level of 2. The shader
        // sub-tier remains Medium, as tier 1 left it.
        Assert.True(medium.SceneObject.ActiveSelf);
        Assert.Equal(ShaderQuality.Quality.Medium, ShaderQuality.QualityLevel);
    }

    /// <summary>
    /// Changing View3D calls the gates although the post-effect sub-tier stays at Highest. The gate
    /// on the inactive object is not called.
    /// </summary>
    [Fact]
    public void View3DMakesEveryPostEffectGateReapply()
    {
        var gate = new SceneObject("Camera").AddComponent<PostGate>();
        var hidden = new SceneObject("Off");
        hidden.AddComponent<PostGate>();
        hidden.SetActive(false);
        GraphicsSetup.View3D = false;
        Assert.Equal([(PostEffectsQuality.Quality.Highest, false)], gate.Seen);
        Assert.Empty(hidden.GetComponent<PostGate>()!.Seen);
    }

    [Fact]
    public void ANewCameraUnderFogClearsToTheFogAndSeesNoFurther()
    {
        var fog = Graphics.Settings;
        var camera = new SceneObject("Main").AddComponent<Camera>();
        GraphicsDetails.CurrentCamera = camera;
        Assert.Equal(CameraClearFlags.Skybox, camera.ClearFlags);
        fog.Fog = true;
        fog.FogEndDistance = 150;
        fog.FogColor = new Color(0.3f, 0.4f, 0.5f, 1);
        var second = new SceneObject("Second").AddComponent<Camera>();
        GraphicsDetails.CurrentCamera = second;
        Assert.Same(second, GraphicsDetails.CurrentCamera);
        Assert.Equal(CameraClearFlags.SolidColor, second.ClearFlags);
        // The far plane becomes the smaller of its own value and the fog's end: 150 instead of
        // 1000 here, but still 1000 when the fog ends at 5000.
        Assert.Equal(150, second.FarClipPlane);
        Assert.Equal(fog.FogColor, second.BackgroundColor);
        // A far fog leaves a near far plane alone.
        fog.FogEndDistance = 5000;
        // The first camera is current again after the second, so this is a change and the fog is
        // applied to it.
        GraphicsDetails.CurrentCamera = camera;
        Assert.Equal(1000, camera.FarClipPlane);
    }

    [Fact]
    public void TheGraphicsManagerLivesOnTheScriptHostAndPublishesThePlayersPosition()
    {
        // Without an object named TotalManager there is nowhere to put the component, so Init
        // leaves instance null. Once the object exists, Init adds one component and a second call
        // adds no other.
        GraphicsManager.Init();
        Assert.Null(GraphicsManager.instance);
        var host = new SceneObject("TotalManager");
        GraphicsManager.Init();
        GraphicsManager.Init();
        Assert.Single(host.GetComponents<GraphicsManager>());
        int ticks = 0;
        GraphicsManager.RadialBlurUpdate = () => ticks++;
        // RadialBlurUpdate is called once a frame, so three frames give three ticks.
        _t.Frames(3);
        Assert.Equal(3, ticks);
        GraphicsManager.RolePosition = new Vector3(1, 2, 3);
        // The position reaches the shaders as a global vector with w set to 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector(ShaderID.WavePos));
        Assert.True(GraphicsManager.IsSwimming);
    }

    /// <summary>
    /// The tier belongs to the runtime of the current thread. The new thread's runtime starts at 3
    /// although this one was set to 0, and the write of 2 over there does not show here.
    /// </summary>
    [Fact]
    public void TwoRuntimesKeepTheirOwnTiers()
    {
        GraphicsSetup.QualityLevel = 1;
        // Starts at a value no tier can have, so the check for 3 also proves that the thread got
        // as far as reading it.
        int other = -1;
        var thread = new Thread(() =>
        {
            using var second = new ClientTestRuntimeLite();
            other = GraphicsSetup.QualityLevel;
            GraphicsSetup.QualityLevel = 2;
        });
        thread.Start();
        // Join must come before the checks, since the other thread writes the variable they read.
        thread.Join();
        Assert.Equal(3, other);
        Assert.Equal(0, GraphicsSetup.QualityLevel);
    }

    /// <summary>A bare runtime for another thread.</summary>
    private sealed class ClientTestRuntimeLite : IDisposable
    {
        /// <summary>
        /// The random folder name keeps this runtime's files apart from those of another runtime
        /// alive at the same time.
        /// </summary>
        private readonly EngineRuntime _runtime = new(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(Path.GetTempPath(), "ardent-q-" + Guid.NewGuid().ToString("N")) });

        public void Dispose() => _runtime.Dispose();
    }
}

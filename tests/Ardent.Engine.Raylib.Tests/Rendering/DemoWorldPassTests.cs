using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Engine.Raylib.Tests.Rendering.PostFx;
using Ardent.Pack;
using Xunit.Abstractions;

namespace Ardent.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The demo world as the app ships it, headless on the recording device, seen across the lake
/// with the main post effect on as the demo's scripts set it: the main camera's passes at each
/// quality tier, in order, with the pooled images each takes and gives back.
/// </summary>
public sealed class DemoWorldPassTests(ITestOutputHelper output)
{
    private static readonly Lazy<string> Packed = new(() =>
    {
        var data = Path.Combine(Path.GetTempPath(), "ardent-passes-world-" + Environment.ProcessId);
        ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(DemoWorldView.RepositoryRoot, "content"), DataFolder = data });
        return data;
    });

    private sealed class World : IDisposable
    {
        private readonly ClientTestRuntime _t = new();
        private readonly List<AssetBundle> _bundles = new();

        public World(int tier)
        {
            var data = Packed.Value;
            foreach (var name in new[] { "shader/kilnworks", "models/world", "environment/world", "scenes/world.ardent" })
                _bundles.Add(AssetBundle.LoadFromFile(Path.Combine(data, ContentNames.FileName(name))));
            ShaderCache.Add(_bundles[0]);
            var scene = _bundles[3].LoadAsset<SceneAsset>("World")!.Load(SceneLoadMode.Additive);
            _t.Runtime.Scenes.SetActiveScene(scene);
            var character = _bundles[1].LoadAsset<ObjectTemplate>("character")!.Instantiate(new Vector3(10.5f, -0.2f, 2.2f), Quaternion.Identity);
            EnvironmentScene.CastShadow(character);
            var cam = Camera.Main!;
            cam.Transform.Position = new Vector3(14f, 0.9f, -1.5f);
            cam.Transform.LookAt(new Vector3(15f, -0.8f, 12f));
            // The demo's post effect, as its scripts switch it on.
            PostEffectsManager.Instance.CreatePostEffectProxy(cam);
            var fx = cam.SceneObject.GetComponent<ZrPostEffect>()!;
            fx._sunTransform = new SceneObject("Sun Disc").Transform;
            fx._sunTransform.Position = cam.Transform.Position + new Vector3(0, 20, 100);
            fx.SunShaftsEnabled = true;
            fx.BloomEnabled = true;
            fx.VignettingEnabled = true;
            GraphicsSetup.QualityLevel = tier + 1;
            _t.Frames(3);
            cam.Transform.Position += new Vector3(0.01f, 0, 0);
            _t.Frames(1);
        }

        public RecordingDevice Device => (RecordingDevice)_t.Runtime.Device;

        public List<string> MainFrame() =>
            Device.LastFramePassEvents.Where(e => e.Camera == Camera.Main!.Name).Select(e => e.Pass ?? (e.Taken ? "+" : "-") + e.Image).ToList();

        public void Dispose()
        {
            foreach (var b in _bundles)
                b.Unload(true);
            _t.Dispose();
        }
    }

    // "+X": the pooled image X is taken; "-X": given back. The scene colour is taken by its first
    // writer and goes back after its last reader; the scene copy after the transparent geometry.
    public static TheoryData<int, string> Tiers => new()
    {
        // Lowest: water at its low mode (no custom depth), no post effect: the scene is drawn straight
        // onto the screen, which the scene copy is taken from, so there is no scene image to present.
        { 0, "ShadowMap Reflection:Lake Opaque Projectors +SceneCopy SceneCopy Transparent -SceneCopy" },
        // Low: the water's depth; still no post effect.
        { 1, "ShadowMap CustomDepth Reflection:Lake Opaque Projectors +SceneCopy SceneCopy Transparent -SceneCopy" },
        // Medium: the post effect without bloom.
        { 2, "ShadowMap CustomDepth Reflection:Lake +SceneColor Opaque Projectors +SceneCopy SceneCopy Transparent -SceneCopy SunShafts +SunShafts ZrPostEffect -SceneColor -SunShafts" },
        // High: and bloom (its top level and the one below, which the composite upsamples).
        { 3, "ShadowMap CustomDepth Reflection:Lake +SceneColor Opaque Projectors +SceneCopy SceneCopy Transparent -SceneCopy SunShafts +SunShafts Bloom +Bloom +Bloom:below ZrPostEffect -SceneColor -SunShafts -Bloom -Bloom:below" },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_main_camera_runs_its_passes_in_order_and_gives_every_image_back(int tier, string expected)
    {
        using var world = new World(tier);
        output.WriteLine(world.Device.PassList());
        output.WriteLine(string.Join(" ", world.MainFrame()));
        Assert.Equal(expected, string.Join(" ", world.MainFrame()));
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
    }

    [Fact]
    public void No_camera_but_the_authored_one_draws_the_world()
    {
        using var world = new World(3);
        Assert.Equal(["Main Camera"], Camera.AllCameras.Select(c => c.Name));
        var scene = SceneObject.Find("Main Camera")!.Scene!;
        var cameras = scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Camera>(true)).Select(c => c.SceneObject.Name).ToList();
        Assert.Equal(["Main Camera"], cameras);
        // The declared list names every pass the frame can run, skipped ones included.
        var declared = Camera.Main!.Pipeline.Describe();
        output.WriteLine(declared);
        Assert.Contains("  SceneCopy [BeforeTransparent] copies SceneColor writes SceneCopy\n", declared);
        Assert.Contains("  Present [Final] reads SceneColor writes Target\n", declared);
    }
}

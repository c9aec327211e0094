using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using Ardent.Pack;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ardent.Bench.Rendering;

/// <summary>
/// The demo world at 1280 x 720 as the app ships it, seen across the lake with the character's
/// projected shadow and the main post effect switched on as the demo's scripts do (sun shafts,
/// bloom, vignetting), at a quality tier. Only public API that every version of the engine has, so
/// that the same file measures an older commit too (compare-old-pipeline.sh). Needs a display.
/// The world benchmarks of this folder all start from it.
/// </summary>
internal sealed class DemoWorldFrame : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly EngineRuntime _runtime;
    private readonly string _folder;
    private readonly List<AssetBundle> _bundles = new();

    /// <param name="tier">The quality tier; below 0 the one the world starts with.</param>
    /// <param name="postEffect">The main post effect on, as the demo's scripts set it.</param>
    /// <param name="environment">False: the same world as authored without the environment effects' components.</param>
    /// <param name="plinth">The baked plinth placed beside the character.</param>
    /// <param name="still">Time moves a thirtieth of a second a step, whatever the frame took: the same frames every run.</param>
    public DemoWorldFrame(int tier, bool postEffect = true, bool environment = true, bool plinth = false, bool still = false)
    {
        _clock = still ? new SteppedClock() : null;
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-world-" + System.Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        var data = Path.Combine(_folder, "data");
        var built = ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(Repository(), "content"), DataFolder = data });
        _window = DesktopWindow.Open(1280, 720, "bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, Device = _window.Device, ScreenWidth = 1280, ScreenHeight = 720, PersistentFolder = Path.Combine(_folder, "p"), DataFolder = data });
        _runtime.TargetFrameRate = 0;
        // The client's services, where this version composes them in one call (older ones made them on first use).
        Type.GetType("Ardent.Client.Boot.ClientComposition, Ardent.Client")?.GetMethod("Compose", [typeof(EngineRuntime)])?.Invoke(null, [_runtime]);
        string FileOf(string logical)
        {
            var name = built.Entries.First(e => e.LogicalPath == logical).Name;
            return Directory.EnumerateFiles(data, name, SearchOption.AllDirectories).First();
        }
        foreach (var b in new[] { "shader/kilnworks", "models/world", "environment/world", "scenes/world.ardent" })
            _bundles.Add(AssetBundle.LoadFromFile(FileOf(b)));
        ShaderCache.Add(_bundles[0]);
        var scene = _bundles[3].LoadAsset<SceneAsset>("World")!.Load(SceneLoadMode.Additive);
        _runtime.Scenes.SetActiveScene(scene);
        if (!environment)
        {
            foreach (var name in new[] { "Wind", "Height Fog", "PJShadow", "Occluders" })
                SceneObject.Find(name)?.SetActive(false);
            var lake = SceneObject.Find("Lake")!;
            EngineObject.DestroyImmediate(lake.GetComponent<Water>());
            EngineObject.DestroyImmediate(lake.GetComponent<UnderWater>());
        }
        var character = _bundles[1].LoadAsset<ObjectTemplate>("character")!.Instantiate(new Vector3(10.5f, -0.2f, 2.2f), Quaternion.Identity);
        if (environment)
            EnvironmentScene.CastShadow(character);
        GraphicsManager.RolePosition = character.Transform.Position;
        if (SceneObject.Find("PJShadow") is { } shadow)
            shadow.Transform.Position = character.Transform.Position + new Vector3(0.369f, 0.766f, -0.527f) * 14;
        if (plinth)
            _bundles[2].LoadAsset<ObjectTemplate>("LitPlinth")!.Instantiate(new Vector3(12f, -0.3f, 3.5f), Quaternion.Identity);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(14f, 0.9f, -1.5f);
        cam.Transform.LookAt(new Vector3(15f, -0.8f, 12f));
        if (postEffect)
        {
            PostEffectsManager.Instance.CreatePostEffectProxy(cam);
            var fx = cam.SceneObject.GetComponent<ZrPostEffect>()!;
            fx._sunTransform = new SceneObject("Sun Disc").Transform;
            fx._sunTransform.Position = cam.Transform.Position + new Vector3(0, 20, 100);
            fx._bloomIntensity = 6;
            fx._bloomThreshhold = 0.8f;
            fx.SunShaftsEnabled = true;
            fx.BloomEnabled = true;
            fx.VignettingEnabled = true;
        }
        if (tier >= 0)
            GraphicsSetup.QualityLevel = tier + 1;
        for (int i = 0; i < 10; i++)
            Step();
    }

    private readonly SteppedClock? _clock;

    public void Step()
    {
        _clock?.Advance(1.0 / 30);
        _runtime.Step();
    }

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    public void Dispose()
    {
        foreach (var b in _bundles)
            b.Unload(true);
        _runtime.Dispose();
        _window.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// One frame of the demo world at the highest tier. Run by compare-old-pipeline.sh on this tree
/// and on an older commit in the same job: the ratio of the two means is what the pass list costs
/// against the cameras-and-command-lists frame; the allocated column is per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 30)]
public class PipelineWorldBench
{
    private DemoWorldFrame? _world;

    [GlobalSetup]
    public void Setup() => _world = new DemoWorldFrame(3);

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void HighestTierFrame() => _world!.Step();
}

/// <summary>
/// The same world and view at each lower tier against the highest: the passes a tier does not need
/// (bloom, sun shafts, the post effect, the water's depth) are skipped and take no image, and the
/// ratios show what that saves.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 30)]
public class PassSkippingBench
{
    private DemoWorldFrame? _world;

    [GlobalSetup(Target = nameof(Highest))]
    public void SetupHighest() => _world = new DemoWorldFrame(3);

    [GlobalSetup(Target = nameof(Medium))]
    public void SetupMedium() => _world = new DemoWorldFrame(2);

    [GlobalSetup(Target = nameof(Low))]
    public void SetupLow() => _world = new DemoWorldFrame(1);

    [GlobalSetup(Target = nameof(Lowest))]
    public void SetupLowest() => _world = new DemoWorldFrame(0);

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public void Highest() => _world!.Step();

    [Benchmark]
    public void Medium() => _world!.Step();

    [Benchmark]
    public void Low() => _world!.Step();

    [Benchmark]
    public void Lowest() => _world!.Step();
}

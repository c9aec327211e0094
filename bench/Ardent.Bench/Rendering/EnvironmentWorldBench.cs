using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using Ardent.Pack;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ardent.Bench.Rendering;

/// <summary>
/// One frame of the demo world at 1280 x 720 with every environment effect on (planar reflection,
/// refraction through the scene copy, water depth, under-water test, wind, height fog, projected
/// shadow, occluder fading, the lit plinth) against the same world and view with them off. The
/// world is packed from content/ as the app ships it. Needs a display (run under xvfb-run).
/// Frames per second are 1000 / the mean in ms; the ratio of the two means is the cost.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 30)]
public class EnvironmentWorldBench
{
    private DesktopWindow? _window;
    private EngineRuntime? _runtime;
    private string _folder = "";
    private readonly List<AssetBundle> _bundles = new();

    [GlobalSetup(Target = nameof(EffectsOn))]
    public void SetupOn() => Setup(effects: true);

    [GlobalSetup(Target = nameof(EffectsOff))]
    public void SetupOff() => Setup(effects: false);

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    private void Setup(bool effects)
    {
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-env-" + System.Environment.ProcessId);
        var data = Path.Combine(_folder, "data");
        var built = ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(Repository(), "content"), DataFolder = data });
        _window = DesktopWindow.Open(1280, 720, "bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Device = _window.Device, ScreenWidth = 1280, ScreenHeight = 720, PersistentFolder = Path.Combine(_folder, "p"), DataFolder = data });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        _runtime.TargetFrameRate = 0;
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
        if (!effects)
        {
            // The same world as authored, without the effects' components.
            foreach (var name in new[] { "Wind", "Height Fog", "PJShadow", "Occluders" })
                SceneObject.Find(name)?.SetActive(false);
            var lake = SceneObject.Find("Lake")!;
            EngineObject.DestroyImmediate(lake.GetComponent<Water>());
            EngineObject.DestroyImmediate(lake.GetComponent<UnderWater>());
        }
        var character = _bundles[1].LoadAsset<ObjectTemplate>("character")!.Instantiate(new Vector3(10.5f, -0.2f, 2.2f), Quaternion.Identity);
        if (effects)
            EnvironmentScene.CastShadow(character);
        GraphicsManager.RolePosition = character.Transform.Position;
        var shadow = SceneObject.Find("PJShadow");
        if (shadow is not null)
            shadow.Transform.Position = character.Transform.Position + new Vector3(0.369f, 0.766f, -0.527f) * 14;
        _bundles[2].LoadAsset<ObjectTemplate>("LitPlinth")!.Instantiate(new Vector3(12f, -0.3f, 3.5f), Quaternion.Identity);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(14f, 0.9f, -1.5f);
        cam.Transform.LookAt(new Vector3(15f, -0.8f, 12f));
        for (int i = 0; i < 10; i++)
            _runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var b in _bundles)
            b.Unload(true);
        _bundles.Clear();
        _runtime?.Dispose();
        _window?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void EffectsOff() => _runtime!.Step();

    [Benchmark]
    public void EffectsOn() => _runtime!.Step();
}

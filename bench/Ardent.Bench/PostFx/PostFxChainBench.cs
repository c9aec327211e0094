/*
 * Renders one scene of 60 cubes through several cameras that differ only in their image effects,
 * so differences in time come from the effects. Setup builds the scene, registers the cameras by
 * name in _cameras and warms each one up. Each benchmark then looks up its camera and passes it to
 * Frame, which renders, shrinks the result to one pixel and reads it back. Frames exposes the same
 * work to ChainRatio, which calls Setup and Cleanup itself.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using EColor = Ardent.Engine.Color;

namespace Ardent.Bench.PostFx;

/// <summary>
/// One 1280x720 camera frame with the main post effect's chain against the same frame with a
/// plain copy of the camera image; the single stages show what each costs. Every frame ends by
/// reading back one pixel, so the GPU work is inside the measurement.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PostFxChainBench
{
    private const int Width = 1280, Height = 720;
    private DesktopWindow? _window;
    private EngineRuntime? _runtime;
    /// <summary>
    /// The keys are repeated as literals in the benchmarks, and ChainRatio relies on "Copy" and
    /// prints the others, so a renamed camera has to be changed there too.
    /// </summary>
    private readonly Dictionary<string, Camera> _cameras = new();
    private RenderTexture? _target, _probe;

    private sealed class PlainCopy : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.Open(320, 180, "postfx bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Device = _window.Device, ScreenWidth = Width, ScreenHeight = Height });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        _runtime.TargetFrameRate = 0;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the output folder to the one holding Ardent.sln, where the shader sources
        // are; they are added to the cache before Shader.Find asks for one.
        while (!File.Exists(Path.Combine(root.FullName, "Ardent.sln")))
            root = root.Parent!;
        ShaderCache.Add(ShaderSources.LoadFolder(Path.Combine(root.FullName, "content", "shaders")).ToArray());
        var cube = Mesh.CreateCube(1);
        var lit = Shader.Find("Ardent/Unlit")!;
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Cube");
            // Ten columns by six rows at three depths, with integer division choosing the row:
            // cube 37 lands at x 2.5, y 0.5, z 13.
            o.Transform.Position = new Vector3(i % 10 - 4.5f, i / 10 - 2.5f, 12 + i % 3);
            o.AddComponent<MeshFilter>().SharedMesh = cube;
            var m = new Material(lit);
            // Each cube gets its own material: the hue runs once round over the 60 cubes, and
            // brightness alternates between 0.5 and 1.
            m.SetColor("_Color", EColor.FromHsv(i / 60f, 0.6f, 0.5f + 0.5f * (i % 2)));
            o.AddComponent<MeshRenderer>().SharedMaterial = m;
        }
        var sun = new SceneObject("Sun").Transform;
        sun.Position = new Vector3(3, 4, 60);
        var lut = LutStrip.Warm();
        Add("Copy", o => o.AddComponent<PlainCopy>());
        Add("Chain", o => WithMain(o, fx =>
        {
            fx.SunShaftsEnabled = true; fx._sunTransform = sun;
            fx.BloomEnabled = true; fx._bloomIntensity = 6;
            fx.RadialBlurEnabled = true; fx.LutEnabled = true; fx._lutTexture = lut;
            fx.VignettingEnabled = true; fx.SaturationEnable = true;
        }));
        Add("Shafts", o => WithMain(o, fx => { fx.SunShaftsEnabled = true; fx._sunTransform = sun; }));
        Add("Bloom", o => WithMain(o, fx => fx.BloomEnabled = true));
        Add("Composite", o => WithMain(o, fx =>
        {
            fx.RadialBlurEnabled = true; fx.LutEnabled = true; fx._lutTexture = lut;
            fx.VignettingEnabled = true; fx.SaturationEnable = true;
        }));
        _target = new RenderTexture(Width, Height, 24) { Name = "bench view" };
        _probe = new RenderTexture(1, 1, 0) { Name = "probe" };
        _runtime.Step();
        foreach (var cam in _cameras.Values)
        {
            // All cameras share one target, which works because they are drawn one at a time.
            // Three unmeasured frames each keep first-use costs out of the results.
            cam.TargetTexture = _target;
            for (int i = 0; i < 3; i++)
                Frame(cam);
        }
    }

    private static void WithMain(SceneObject o, Action<ZrPostEffect> setup) => setup(o.AddComponent<ZrPostEffect>());

    private void Add(string name, Action<SceneObject> effects)
    {
        var o = new SceneObject(name);
        var cam = o.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EColor(0.5f, 0.7f, 0.9f, 1);
        // Disabled because Frame draws each camera explicitly through Render.
        cam.Enabled = false;
        effects(o);
        _cameras[name] = cam;
    }

    /// <summary>
    /// The blit to the 1x1 probe depends on the finished camera image, so reading that pixel waits
    /// for the whole frame while transferring almost no data.
    /// </summary>
    private void Frame(Camera cam)
    {
        cam.Render();
        Graphics.Blit(_target, _probe);
        _probe!.ReadPixels();
    }

    /// <summary>Each camera's frame by name (the pass-cost probe).</summary>
    internal IEnumerable<(string Name, Action Frame)> Frames() => _cameras.Select(c => (c.Key, (Action)(() => Frame(c.Value))));

    [Benchmark(Baseline = true)]
    public void CopyOfTheCameraImage() => Frame(_cameras["Copy"]);

    [Benchmark]
    public void FullChain() => Frame(_cameras["Chain"]);

    [Benchmark]
    public void SunShaftsOnly() => Frame(_cameras["Shafts"]);

    [Benchmark]
    public void BloomOnly() => Frame(_cameras["Bloom"]);

    [Benchmark]
    public void CompositeKeywordsOnly() => Frame(_cameras["Composite"]);

    /// <summary>
    /// The runtime goes before the window because it draws through the window's device.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Dispose();
        _window?.Dispose();
    }
}

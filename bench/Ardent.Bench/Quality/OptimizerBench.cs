using Ardent.App.Tests;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ardent.Bench.Quality;

/// <summary>
/// One frame of the tier test scene (lit spheres, tier-dependent objects, about 1,700 painted
/// grass quads, distance-LOD posts) at the top tier, before and after the scene mesh optimizer:
/// frame time as the benchmark's ratio, draw calls printed by the set-up. Needs a display
/// (run under xvfb-run).
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class OptimizerBench
{
    private DesktopWindow? _window;
    private EngineRuntime? _runtime;

    private void Setup(bool optimize)
    {
        _window = DesktopWindow.Open(960, 540, "bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Device = _window.Device, ScreenWidth = 960, ScreenHeight = 540 });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        _runtime.TargetFrameRate = 0;
        var scene = QualityScene.Build();
        // The tier first: the optimizer times its merges as the frames will draw them.
        GraphicsSetup.QualityLevel = 4;
        if (optimize)
            scene.Optimize();
        else
            VegetationQuality.Setup = null;   // the painted quads draw one by one
        for (int i = 0; i < 5; i++)
            Frame();
        Console.WriteLine($"// draw calls {(optimize ? "after" : "before")} the optimizer: {RenderingService.Current.DrawCalls} (grass quads: {scene.GrassQuads})");
    }

    [GlobalSetup(Target = nameof(Before))]
    public void SetupBefore() => Setup(false);

    [GlobalSetup(Target = nameof(After))]
    public void SetupAfter() => Setup(true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Dispose();
        _window?.Dispose();
    }

    private void Frame()
    {
        _window!.Pump(_runtime!);
        _runtime!.Step();
    }

    [Benchmark(Baseline = true)]
    public void Before() => Frame();

    [Benchmark]
    public void After() => Frame();
}

using System.Numerics;
using Ardent.Client.Render.Character;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using BenchmarkDotNet.Attributes;
using WrapMode = Ardent.Engine.Animation.WrapMode;

namespace Ardent.Bench.Character;

/// <summary>
/// 20 swinging characters, each with a two-point trail sampling its animation every 0.003 s and
/// spreading the sections over its strip: one 1/30 s frame against the same frame without trails
/// (the floor: animating 20 characters at all). Allocation per frame is the figure to watch (goal 0 B).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TrailBenchmark
{
    private const int Characters = 20;
    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;

    [Params(false, true)]
    public bool Trails;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-trails");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        var clip = new CurveSet("swing") { WrapMode = WrapMode.Loop };
        clip.SetCurve("sword", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 0.8f, 360));
        var shader = Shader.Find("Ardent/Unlit")!;
        for (int c = 0; c < Characters; c++)
        {
            var root = new SceneObject("hero" + c);
            root.Transform.Position = new Vector3(c * 2, 0, 0);
            var sword = new SceneObject("sword");
            sword.Transform.SetParent(root.Transform, false);
            var inner = new SceneObject("inner");
            inner.Transform.SetParent(sword.Transform, false);
            inner.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
            var outer = new SceneObject("outer");
            outer.Transform.SetParent(sword.Transform, false);
            outer.Transform.LocalPosition = new Vector3(0, 1, 1.4f);
            var player = root.AddComponent<AnimationPlayer>();
            player.AddClip(clip);
            player.Play("swing");
            if (!Trails)
                continue;
            var trailObject = new SceneObject("trail" + c);
            trailObject.SetActive(false);
            trailObject.AddComponent<MeshFilter>();
            trailObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader);
            var trail = trailObject.AddComponent<ProceduralSimpleNew>();
            trail._innerPoint = inner.Transform;
            trail._outerPoint = outer.Transform;
            trail._time = 0.35f;
            trailObject.SetActive(true);
            trail.SetHostInfo(root.Transform, player);
            trail.StartTrail();
        }
        // Past the first frames: the section rings have grown to the trail's size.
        _runtime.StepFrames(60, 1.0 / 30);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 30);
        _runtime.Step();
    }
}

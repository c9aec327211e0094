/*
 * Times 30 frames of physics after 100 crates are broken against the same frames with their pieces
 * loose from the start. Both cases share Build, which makes a new runtime, ground and crate grid,
 * and differ there only in whether crates get a Destructable. The iteration set-up must fill the
 * runtime field before its benchmark steps it, and the clean-up disposes it, so each single-call
 * iteration starts with unbroken crates.
 */
using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Physics;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.Scene;

/// <summary>
/// 100 crates of 8 pieces shattered at once by one damage zone, then 30 frames of physics, against
/// the same 800 pieces as free bodies from the start (the floor: simulating that many bodies at all).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class ShatterBenchmark
{
    private const int Crates = 100, Frames = 30;
    private EngineRuntime _runtime = null!;
    private SteppedClock _clock = null!;

    private void Build(bool breakable)
    {
        _clock = new SteppedClock();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-shatter");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit high and centred at -0.5, so its top is at y = 0, where the crates' undersides
        // rest.
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int c = 0; c < Crates; c++)
        {
            var crate = new SceneObject("crate") { Layer = SceneLayers.Breakable };
            // Integer division picks the row: crate 23 is column 3, row 2, at x = -2.5, z = -4.
            crate.Transform.Position = new Vector3(c % 10 * 1.5f - 7, 0.5f, c / 10 * 1.5f - 7);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            for (int p = 0; p < 8; p++)
            {
                var piece = new SceneObject("piece");
                piece.Transform.SetParent(crate.Transform, false);
                // The bits of p choose the corner: 5 (binary 101) gives (0.25, -0.25, 0.25).
                piece.Transform.LocalPosition = new Vector3((p & 1) - 0.5f, (p >> 1 & 1) - 0.5f, (p >> 2) - 0.5f) * 0.5f;
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.45f);
                piece.AddComponent<PhysicsBody>();
            }
            if (breakable)
                crate.AddComponent<Destructable>();
        }
        // Stepped here so that the new objects' first frames stay out of the measured time.
        _runtime.StepFrames(2, 1.0 / 30);
    }

    [IterationSetup(Target = nameof(FreeBodies))]
    public void SetupFree() => Build(breakable: false);

    [IterationSetup(Target = nameof(Shatter))]
    public void SetupShatter() => Build(breakable: true);

    [IterationCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void FreeBodies() => _runtime.StepFrames(Frames, 1.0 / 30);

    /// <summary>
    /// The centres must repeat the grid formula in Build, or the damage misses the crates.
    /// </summary>
    [Benchmark]
    public void Shatter()
    {
        // Sixteen colliders per query: the zone is one query per crate, as a swing hits one crate.
        for (int c = 0; c < Crates; c++)
            Destruction.ApplyDamage(new Vector3(c % 10 * 1.5f - 7, 0, c / 10 * 1.5f - 7), 0.6f, 300);
        _runtime.StepFrames(Frames, 1.0 / 30);
    }
}

/*
 * Setup builds one world and mirrors it into plain arrays, so PlainLoop and CullerPass work on the
 * same positions and ranges. Both take their camera from NextCamera, which alternates between two
 * points near the centre of the field. PlainLoop returns its flip count so that the JIT can't drop
 * the loop as dead code. Setup has to run first, since it fills everything but the step counter.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.Quality;

/// <summary>
/// One pass of the distance culler over 10,000 LOD objects against a plain loop of the same
/// squared-distance checks over arrays (goal: at most 1.5 times the loop). The camera moves two
/// units between passes and nothing changes visibility, so both sides only check.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DistanceCullerBench
{
    private const int Objects = 10_000;
    private EngineRuntime _runtime = null!;
    private DistanceCuller _culler = null!;
    private Vector3[] _positions = null!;
    private float[] _sqrDistances = null!;
    private bool[] _visible = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = folder, DataFolder = folder, Shell = new RecordingShell() });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        var camera = new SceneObject("NormCamera").AddComponent<Camera>();
        _culler = camera.SceneObject.AddComponent<DistanceCuller>();
        var mesh = Mesh.CreateCube();
        var material = new Material(Shader.Find("Ardent/Unlit")!);
        // A fixed seed scatters the objects the same way in every run, so results from separate
        // runs compare.
        var random = new Random(3);
        _positions = new Vector3[Objects];
        _sqrDistances = new float[Objects];
        _visible = new bool[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Lod" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 400 - 200, 0, random.NextSingle() * 400 - 200);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            var lod = o.AddComponent<DistanceLOD>();
            // Objects lie within 200 units of the centre on x and z, and the camera sits at x = 10
            // or 12, so no distance exceeds about 291 (212 and 200 along the axes). A range of
            // 1000 therefore never flips an object; one below 291 could.
            lod.distance = 1000;
            _culler.AddLOD(lod);
            _positions[i] = o.Transform.Position;
            _sqrDistances[i] = lod.distance * lod.distance;
            _visible[i] = true;
        }
        _runtime.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// The low bit of the counter picks the point: steps 0, 1, 2 give x = 10, 12, 10. A counter
    /// that wraps to negative still yields 0 or 1.
    /// </summary>
    private Vector3 NextCamera() => new((_step++ & 1) * 2 + 10, 0, 0);

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var camera = NextCamera();
        var positions = _positions;
        var sqr = _sqrDistances;
        var visible = _visible;
        int flips = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            bool inRange = Vector3.DistanceSquared(camera, positions[i]) <= sqr[i];
            if (inRange != visible[i])
            {
                visible[i] = inRange;
                flips++;
            }
        }
        return flips;
    }

    [Benchmark]
    public Vector3 CullerPass()
    {
        _culler.Pass(NextCamera());
        return _culler.lastCameraPos;
    }
}

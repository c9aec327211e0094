/*
 * Draws the same grid of 2,000 coloured cubes through the engine and through direct raylib calls,
 * to show what the engine adds per frame. Each benchmark has its own set-up, which opens a window
 * and builds only the data that side needs. Both take positions and colours from the same two
 * helpers, so a change to the grid or palette reaches both pictures.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using EColor = Ardent.Engine.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Ardent.Bench.Rendering;

/// <summary>
/// One frame of 2,000 cubes with 20 materials: through the engine (cameras, culling, sorting,
/// materials, shader variants) against the same scene drawn directly with raylib's mesh calls.
/// Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SceneRenderingBench
{
    /// <summary>
    /// 2,000 cubes in 50 columns make 40 rows, and 20 materials give 100 cubes each.
    /// </summary>
    private const int Count = 2000, Materials = 20, Columns = 50;
    private DesktopWindow? _window;
    private EngineRuntime? _runtime;
    private RMesh _rMesh;
    private RMaterial[] _rMaterials = [];
    private Matrix4x4[] _rTransforms = [];
    private Camera3D _rCamera;

    /// <summary>
    /// The integer division i / Columns picks the row. Cube 0 lands at (-40, -32) and cube 1999 at
    /// (38.4, 30.4).
    /// </summary>
    private static Vector3 PositionOf(int i) => new((i % Columns - Columns / 2f) * 1.6f, (i / Columns - Count / Columns / 2f) * 1.6f, 0);

    /// <summary>
    /// Spreads the hues evenly: material 5 gets 0.25. Without the cast, integer division would make
    /// every hue 0.
    /// </summary>
    private static EColor ColorOf(int m) => EColor.FromHsv(m / (float)Materials, 0.7f, 0.9f);

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _window = DesktopWindow.Open(640, 360, "bench");
        _runtime = new EngineRuntime(new RuntimeOptions { Device = _window.Device, ScreenWidth = 640, ScreenHeight = 360 });
        _runtime.TargetFrameRate = 0;
        var cube = Ardent.Engine.Rendering.Mesh.CreateCube(1);
        var shader = Ardent.Engine.Rendering.Shader.Find("Ardent/Unlit")!;
        var mats = new Ardent.Engine.Rendering.Material[Materials];
        for (int m = 0; m < Materials; m++)
        {
            mats[m] = new Ardent.Engine.Rendering.Material(shader);
            mats[m].SetColor("_Color", ColorOf(m));
        }
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -60);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = EColor.Black;
        camera.FarClipPlane = 200;
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Cube");
            o.Transform.Position = PositionOf(i);
            o.AddComponent<MeshFilter>().SharedMesh = cube;
            // Neighbouring cubes get different materials, so the engine receives the scene
            // unsorted, while the raylib side draws it already grouped.
            o.AddComponent<MeshRenderer>().SharedMaterial = mats[i % Materials];
        }
        // Runs a few frames here so that first-frame work stays out of the measurement.
        for (int i = 0; i < 5; i++)
            _runtime.Step();
    }

    [GlobalSetup(Target = nameof(RaylibDirect))]
    public void SetupRaylib()
    {
        _window = DesktopWindow.Open(640, 360, "bench");
        // Generating the mesh uploads it to the graphics card, so the window must be open first.
        _rMesh = Raylib_cs.Raylib.GenMeshCube(1, 1, 1);
        _rMaterials = new RMaterial[Materials];
        for (int m = 0; m < Materials; m++)
        {
            _rMaterials[m] = Raylib_cs.Raylib.LoadMaterialDefault();
            var (r, g, b, a) = ColorOf(m).ToBytes();
            // Maps is a native pointer, hence unsafe. Each default material has its own maps, so
            // the colours do not overwrite one another.
            unsafe { _rMaterials[m].Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a); }
        }
        _rTransforms = new Matrix4x4[Count];
        for (int i = 0; i < Count; i++)
        {
            // X is negated because, in raylib's right-handed view from z = -60 towards the origin,
            // +X points left; this makes the columns run left to right.
            var p = PositionOf(i);
            // raylib takes column-vector matrices: the transpose of System.Numerics' layout.
            _rTransforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-p.X, p.Y, p.Z));
        }
        // At distance 60, a 60 degree vertical field shows about 34.6 units above and below the
        // centre, so the whole grid, which reaches 32.5, is in view.
        _rCamera = new Camera3D(new Vector3(0, 0, -60), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime is null after the raylib set-up. It goes before the window, whose device it
        // uses.
        _runtime?.Dispose();
        _window?.Dispose();
    }

    /// <summary>
    /// Cube i uses material i % Materials, so starting at m and stepping by 20 visits exactly the
    /// cubes of material m, with one draw call each.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RaylibDirect()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.BeginMode3D(_rCamera);
        // Sorted by material, as a hand-written renderer would draw them.
        for (int m = 0; m < Materials; m++)
            for (int i = m; i < Count; i += Materials)
                Raylib_cs.Raylib.DrawMesh(_rMesh, _rMaterials[m], _rTransforms[i]);
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public void Engine() => _runtime!.Step();
}

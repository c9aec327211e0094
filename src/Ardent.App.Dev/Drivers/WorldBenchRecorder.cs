/*
 * Samples frame times in a running world and dumps them, with the camera and scene geometry, to a
 * binary file. Start registers one EarlyUpdate handler whose captured locals act as a small state
 * machine: wait for the world's controls, run the warm-up frames, collect samples, then write, log
 * the median and quit. Write runs inside that last handler call, so the scene it captures is the
 * one standing when sampling ends.
 */
using System.Diagnostics;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.App.Dev;

/// <summary>
/// Development, for the demo-world benchmark (bench/Ardent.Bench/Demo): once the world's controls
/// show, lets frames run unpaced, times <see cref="Frames"/> whole frames, and writes what the
/// benchmark compares them with: the start-up times, and every mesh drawn with its world matrix and
/// the camera, so that a bare frame can draw the same meshes. Then quits.
/// </summary>
internal static class WorldBenchRecorder
{
    public const int WarmFrames = 60;
    public const int Frames = 300;
    public const int FormatVersion = 1;

    public static void Start(EngineRuntime runtime, string file)
    {
        // Both start-up times count from the process start, so they include what ran before this
        // method was called.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double firstFrame = -1, world = -1;
        int warm = 0;
        var times = new List<double>(Frames);
        long last = 0;
        bool done = false;
        void Feed()
        {
            // The handler stays registered, so without this flag a frame run after Quit is
            // requested would add a sample and write the file again.
            if (done)
                return;
            double sinceStart = (DateTime.UtcNow - started).TotalSeconds;
            if (firstFrame < 0)
                firstFrame = sinceStart;
            if (world < 0)
            {
                if (SceneObject.Find("WorldHud") is null)
                    return;
                world = sinceStart;
                runtime.TargetFrameRate = 0;
            }
            long now = Stopwatch.GetTimestamp();
            // Each warm frame moves last forward, so the first sample runs from the 60th warm call
            // to the next one: 360 calls in all give 300 samples.
            if (warm < WarmFrames)
            {
                warm++;
                last = now;
                return;
            }
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            if (times.Count < Frames)
                return;
            done = true;
            Write(file, runtime, firstFrame, world, times);
            Log.Info($"World bench: {Frames} frames, median {Median(times):0.00} ms, written to {file}");
            runtime.App.Quit();
        }
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Feed);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // With an even count this takes the upper of the two middle values: index 150 of 300.
        return sorted[sorted.Length / 2];
    }

    private static void Write(string file, EngineRuntime runtime, double firstFrame, double world, List<double> times)
    {
        // The file has no field names or offsets, so a reader must follow this exact order; change
        // FormatVersion whenever the layout changes.
        using var w = new BinaryWriter(File.Create(file));
        w.Write(FormatVersion);
        w.Write(firstFrame);
        w.Write(world);
        w.Write(times.Count);
        foreach (var t in times)
            w.Write(t);
        var camera = Camera.Main;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        var forward = camera?.Transform.Forward ?? Vector3.UnitZ;
        w.Write(eye.X); w.Write(eye.Y); w.Write(eye.Z);
        w.Write(forward.X); w.Write(forward.Y); w.Write(forward.Z);
        w.Write(camera?.FieldOfView ?? 60f);
        w.Write(camera?.FarClipPlane ?? 1000f);

        // Selection is by enabled renderer and active object, with no view test, so meshes behind
        // the camera are listed too. A mesh shared by several renderers is written once for each.
        var drawn = new List<(Mesh Mesh, Matrix4x4 World)>();
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                    if (r.Enabled && r.SceneObject.ActiveInHierarchy && r.SceneObject.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
                        drawn.Add((mesh, r.Transform.LocalToWorldMatrix));
                foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>())
                    if (r.Enabled && r.SceneObject.ActiveInHierarchy && r.SharedMesh is { } mesh)
                        drawn.Add((mesh, r.Transform.LocalToWorldMatrix));
            }
        w.Write(drawn.Count);
        foreach (var (mesh, m) in drawn)
        {
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
                w.Write(f);
            var v = mesh.Vertices;
            w.Write(v.Length);
            foreach (var p in v)
            {
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
            }
            // All submeshes are joined into one list, so their boundaries are not kept in the
            // file.
            var tris = Enumerable.Range(0, mesh.SubMeshCount).SelectMany(mesh.GetTriangles).ToArray();
            w.Write(tris.Length);
            foreach (var i in tris)
                w.Write(i);
        }
    }
}

/*
 * Compares the frame time of the built app's demo world with two floors: an empty engine frame and
 * plain raylib drawing the same meshes. The app is started as a child process that times itself
 * and writes its start-up times, frame times, camera and meshes to a binary file, which is read
 * back here. Only after all app runs have ended are the two floors timed in this process, each in
 * its own window. The results are printed as two Markdown tables, one for frames and one for
 * start-up.
 */
using System.Diagnostics;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Ardent.Bench.Demo;

/// <summary>
/// The demo world's whole frame in the built app (login, world, interface, other players' code,
/// all of it) against the engine's own empty frame and a bare raylib frame drawing the same meshes
/// at the same places, all measured in one run; and the app's start-up time to its first launcher
/// frame and to the world. Not a BenchmarkDotNet class: the world runs in the app's own process.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ardent.Bench -- demo-world
/// </summary>
public static class DemoWorldBench
{
    /// <summary>
    /// Both local windows use this one size, so their frames fill the same number of pixels.
    /// </summary>
    private const int Width = 1280, Height = 720;

    // A single run (Smoke.Active): one start of the app and a few frames of each side, unmeasured.
    private static int Warm => Smoke.Active ? 2 : 60;
    private static int Timed => Smoke.Active ? 5 : 300;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("demo-world needs a display: run it under xvfb-run.");
            return 2;
        }
        // The first argument is the number of app starts. Anything that is not a positive number,
        // such as "0" or "x", falls back to 3, or to 1 in a smoke run.
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : Smoke.Active ? 1 : 3;
        var worldRuns = new List<Recorded>();
        for (int i = 0; i < runs; i++)
            worldRuns.Add(RunApp());
        // The frame median pools the frames of all runs, but the meshes and camera that raylib
        // redraws come from the last run alone.
        var world = worldRuns[^1];
        double worldMs = Median(worldRuns.SelectMany(r => r.Frames));
        double emptyMs = Median(EngineEmptyFrames());
        double rayMs = Median(RaylibFrames(world));

        Console.WriteLine();
        Console.WriteLine($"| frame ({Width}x{Height}, {Timed} frames after {Warm}, median) | ms | ratio to bare raylib | ratio to empty engine |");
        Console.WriteLine("| --- | ---: | ---: | ---: |");
        Console.WriteLine($"| bare raylib, same {world.Meshes.Count} meshes ({world.Meshes.Sum(m => m.Indices.Length / 3):N0} triangles) | {rayMs:0.00} | 1.00 | {rayMs / emptyMs:0.00} |");
        Console.WriteLine($"| engine, empty frame (a camera) | {emptyMs:0.00} | {emptyMs / rayMs:0.00} | 1.00 |");
        Console.WriteLine($"| demo world, whole app frame | {worldMs:0.00} | {worldMs / rayMs:0.00} | {worldMs / emptyMs:0.00} |");
        Console.WriteLine();
        // One column per run and a last one for the median, so the header, the rule and both rows
        // must be built from the same list.
        Console.WriteLine("| start-up (process start to ...), s | " + string.Join(" | ", worldRuns.Select((_, i) => "run " + (i + 1))) + " | median |");
        Console.WriteLine("| --- | " + string.Join(" | ", worldRuns.Select(_ => "---:")) + " | ---: |");
        Console.WriteLine("| first launcher frame | " + string.Join(" | ", worldRuns.Select(r => r.FirstFrame.ToString("0.00"))) + $" | {Median(worldRuns.Select(r => r.FirstFrame)):0.00} |");
        Console.WriteLine("| in the world (login pressed after 1 s) | " + string.Join(" | ", worldRuns.Select(r => r.World.ToString("0.00"))) + $" | {Median(worldRuns.Select(r => r.World)):0.00} |");
        return 0;
    }

    /// <summary>
    /// Indices come in threes, one triangle each, and point into Vertices; World places the mesh.
    /// </summary>
    private sealed record MeshDump(Matrix4x4 World, Vector3[] Vertices, int[] Indices);

    private sealed record Recorded(double FirstFrame, double World, List<double> Frames, Vector3 Eye, Vector3 Forward, float Fov, List<MeshDump> Meshes);

    /// <summary>
    /// Takes the upper of the two middle values for an even count: of 4 values, sorted[2]. An empty
    /// sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Climbs from the folder of the running binary until one holds the solution file, so the
    /// working directory does not matter.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    // A later start (nothing to update) of the built app, logging in at once, until it has timed the world.
    private static Recorded RunApp()
    {
        var app = Path.Combine(RepoRoot(), "src", "Ardent.App", "bin", "Release", "net10.0", "Ardent.App.dll");
        if (!File.Exists(app))
            throw new InvalidOperationException(app + " is not built (dotnet build -c Release src/Ardent.App).");
        // A fresh folder per start, so no run sees preferences or downloads kept by another.
        var folder = Path.Combine(Path.GetTempPath(), "ardent-bench-world-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "world.bin");
        try
        {
            var start = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(app)!, RedirectStandardOutput = true, RedirectStandardError = true };
            // ArgumentList quotes each argument itself, so paths with spaces arrive whole.
            foreach (var a in new[] { app, "--auto-confirm", "--bench-world", file, "--persistent", Path.Combine(folder, "p") })
                start.ArgumentList.Add(a);
            start.Environment["ARDENT_DEV_UPDATE"] = "0";
            using var p = Process.Start(start)!;
            // Both pipes are drained while the app runs. If nobody read them, a full pipe would
            // block the app and the wait below would time out.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the app did not reach the world");
            }
            // A clean exit without a file counts as a failure too; the app's output goes into the
            // message, since the folder is about to be deleted.
            if (p.ExitCode != 0 || !File.Exists(file))
                throw new InvalidOperationException($"the app (exit {p.ExitCode}) wrote no timings: " + output.Result + errors.Result);
            // Reads everything into memory and closes the file before the finally block deletes
            // the folder.
            return Read(file);
        }
        finally
        {
            // A file still in use must not cost the finished measurement, so a failed delete is
            // ignored.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The file has no field names: the order of the reads is the format, and it must match what
    /// the app writes, value for value. A read added, dropped or moved garbles all that follows.
    /// </summary>
    private static Recorded Read(string file)
    {
        using var r = new BinaryReader(File.OpenRead(file));
        if (r.ReadInt32() != 1)
            throw new InvalidOperationException("an unknown timing file");
        double first = r.ReadDouble(), world = r.ReadDouble();
        // ToList makes the reads happen here. Left lazy, they would run after the fields below and
        // take the wrong bytes.
        var frames = Enumerable.Range(0, r.ReadInt32()).Select(_ => r.ReadDouble()).ToList();
        var eye = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var forward = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        float fov = r.ReadSingle();
        // Not used, but it must be consumed to reach the mesh count.
        r.ReadSingle();
        var meshes = new List<MeshDump>();
        int count = r.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            // Row by row, M11 to M44, the order the Matrix4x4 constructor takes.
            var f = Enumerable.Range(0, 16).Select(_ => r.ReadSingle()).ToArray();
            var m = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            var v = Enumerable.Range(0, r.ReadInt32()).Select(_ => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())).ToArray();
            var idx = Enumerable.Range(0, r.ReadInt32()).Select(_ => r.ReadInt32()).ToArray();
            meshes.Add(new MeshDump(m, v, idx));
        }
        return new Recorded(first, world, frames, eye, forward, fov, meshes);
    }

    /// <summary>
    /// Runs the warm-up frames untimed, then takes each sample from the end of one frame to the end
    /// of the next, so no time between frames is lost. Returns milliseconds.
    /// </summary>
    private static List<double> Time(Action frame)
    {
        for (int i = 0; i < Warm; i++)
            frame();
        var times = new List<double>(Timed);
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < Timed; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        return times;
    }

    private static List<double> EngineEmptyFrames()
    {
        // Declared before the runtime and so disposed after it: the runtime draws on this window's
        // device.
        using var window = DesktopWindow.Open(Width, Height, "bench");
        using var runtime = new EngineRuntime(new RuntimeOptions { Device = window.Device, ScreenWidth = Width, ScreenHeight = Height });
        runtime.TargetFrameRate = 0;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return Time(runtime.Step);
    }

    // The engine is left-handed, raylib right-handed: mirror x on both sides of every matrix.
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private static List<double> RaylibFrames(Recorded world)
    {
        using var window = DesktopWindow.Open(Width, Height, "bench");
        // All meshes share the default material, so this side measures geometry and draw calls,
        // not the world's own materials.
        var material = Raylib.LoadMaterialDefault();
        var meshes = new List<(RMesh Mesh, Matrix4x4 Transform)>();
        foreach (var d in world.Meshes)
        {
            // A translation of (3, 0, 5) becomes (-3, 0, 5), and the two mirrors cancel in the
            // determinant, so they do not flip the triangles' winding. The transpose is needed
            // because System.Numerics keeps the translation in the last row, while raylib expects
            // it in the last column.
            meshes.Add((Upload(d), Matrix4x4.Transpose(Mirror * d.World * Mirror)));
        }
        // The camera is mirrored like the matrices, or it would look at the wrong side of the
        // scene.
        var eye = new Vector3(-world.Eye.X, world.Eye.Y, world.Eye.Z);
        var forward = new Vector3(-world.Forward.X, world.Forward.Y, world.Forward.Z);
        // raylib takes a point to look at, not a direction, hence eye + forward.
        var camera = new Camera3D(eye, eye + forward, Vector3.UnitY, world.Fov, CameraProjection.Perspective);
        var times = Time(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, transform) in meshes)
                Raylib.DrawMesh(mesh, material, transform);
            Raylib.EndMode3D();
            // Swaps the buffers, so the presenting of the frame is part of the time.
            Raylib.EndDrawing();
        });
        // Must happen while the window is open, since the buffers belong to its graphics context;
        // the window closes when the method returns.
        foreach (var (mesh, _) in meshes)
            Raylib.UnloadMesh(mesh);
        return times;
    }

    // raylib indexes with 16 bits: larger meshes are drawn as plain triangle lists.
    private static unsafe RMesh Upload(MeshDump d)
    {
        // With 65535 vertices the highest index is 65534, which still fits. A mesh of 70000
        // vertices and 90000 indices becomes 90000 plain vertices, still 30000 triangles.
        bool indexed = d.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? d.Vertices.Length : d.Indices.Length;
        var mesh = new RMesh { VertexCount = vertexCount, TriangleCount = d.Indices.Length / 3 };
        // Allocated with raylib's own allocator because UnloadMesh frees these arrays with the
        // matching call.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        for (int i = 0; i < vertexCount; i++)
        {
            // Without indices, each index is replaced by a copy of its vertex, in triangle order.
            var p = d.Vertices[indexed ? i : d.Indices[i]];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(d.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < d.Indices.Length; i++)
                mesh.Indices[i] = (ushort)d.Indices[i];
        }
        // Passed by reference because the upload stores the buffer ids in the struct; the copy
        // returned must be the one taken afterwards. False asks for static buffers, as the
        // vertices do not change again.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

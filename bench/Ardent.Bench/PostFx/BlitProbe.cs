/*
 * Times full-screen copies into targets of several sizes and formats and prints the mean
 * milliseconds per pass. Each target is bounced between a 1280x720 source and a 1x1 probe, whose
 * readback makes the GPU finish the batch inside the timing. Comparing the large targets with the
 * 16x16 one separates per-pixel cost from fixed cost.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;

namespace Ardent.Bench.PostFx;

/// <summary>Development aid: what a full-screen pass costs by its size, against the fixed cost of any pass.</summary>
internal static partial class BlitProbe
{
    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    public static int Run(string[] args)
    {
        using var window = DesktopWindow.Open(320, 180, "blit probe");
        using var runtime = new EngineRuntime(new RuntimeOptions { Device = window.Device, ScreenWidth = 1280, ScreenHeight = 720 });
        runtime.Step();
        var src = new RenderTexture(1280, 720, 0) { Name = "src" };
        var probe = new RenderTexture(1, 1, 0);
        foreach (var (w, h, fmt) in new[] { (1280, 720, TextureFormat.RGBA8), (1280, 720, TextureFormat.RGBA16F), (640, 360, TextureFormat.RGBA8), (320, 180, TextureFormat.RGBA8), (16, 16, TextureFormat.RGBA8), (320, 180, TextureFormat.R11G11B10F) })
        {
            var dst = new RenderTexture(w, h, 0, fmt);
            // The first round runs the same work unprinted as a warm-up; only the second is
            // reported.
            for (int n = 0; n < 2; n++)
            {
                var sw = Stopwatch.StartNew();
                int reps = 40, per = 8;
                for (int r = 0; r < reps; r++)
                {
                    // Even passes write the target and odd ones shrink it into the probe, so the
                    // printed mean covers 160 passes of each kind, 320 in all.
                    for (int i = 0; i < per; i++)
                        Graphics.Blit(i % 2 == 0 ? src : dst, i % 2 == 0 ? dst : probe);
                    probe.ReadPixels();
                }
                glFinish();
                if (n == 1)
                    Console.WriteLine($"{w}x{h} {fmt}: {sw.Elapsed.TotalMilliseconds / (reps * per):F3} ms a pass");
            }
            dst.Release();
        }
        return 0;
    }
}

using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;

namespace Ardent.App;

/// <summary>Runs the engine loop in a window or headless until quit or the frame limit.</summary>
public static class AppHost
{
    public static int Run(AppOptions options, Action<EngineRuntime> buildFirstScene)
    {
        bool headless = options.Headless;
        if (!headless && !DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("No display is available; running headless. Use a virtual display (xvfb-run) for a window.");
            headless = true;
        }
        DesktopWindow? window = null;
        IGpuDevice device;
        if (headless)
        {
            device = new RecordingDevice();
        }
        else
        {
            window = DesktopWindow.Open(options.Width, options.Height, "Ardent");
            device = window.Device;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            using var runtime = new EngineRuntime(new RuntimeOptions
            {
                Device = device,
                DataFolder = options.DataFolder,
                PersistentFolder = options.PersistentFolder,
                ScreenWidth = window?.Width ?? options.Width,
                ScreenHeight = window?.Height ?? options.Height,
            });
            AudioSetup.Install(runtime, options with { Headless = headless });
            file = new FileLogSink(Path.Combine(runtime.App.PersistentFolder, "log.txt"));
            Log.AddSink(file);
            buildFirstScene(runtime);

            var pacer = new FramePacer();
            int frame = 0;
            while (!runtime.App.IsQuitRequested)
            {
                window?.Pump(runtime);
                if (runtime.App.IsQuitRequested)
                    break;
                bool last = options.Frames is int limit && frame + 1 >= limit;
                if (last && options.Screenshot is not null)
                    runtime.RequestScreenshot(options.Screenshot);
                runtime.Step();
                frame++;
                if (last)
                    break;
                pacer.Wait(runtime.TargetFrameRate);
            }
            if (options.Screenshot is not null && window is not null)
            {
                if (window.Device.LastScreenshot is null)
                {
                    Log.Error("The screenshot was not written.");
                    return 1;
                }
                Log.Info("Screenshot written to " + Path.GetFullPath(options.Screenshot));
            }
            runtime.RaiseQuit();
            // An update that gave up (an unattended run) ends the process as failed.
            return Ardent.Client.HotUpdate.HotFixManager.UpdateFailedInCurrent ? 1 : 0;
        }
        finally
        {
            window?.Dispose();
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }
}

using Ardent.Client.Boot;
using Ardent.Client.Common;
using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Engine.Rendering;

namespace Ardent.App;

/// <summary>Runs the engine loop in a window or headless until quit or the frame limit.</summary>
public static class AppHost
{
    /// <summary>The exit code of a start that could not go on (the reason is on standard error).</summary>
    public const int FailureExitCode = 3;

    /// <summary>The exit code of a run with a frame limit whose game never reached its play state (the reason is on standard error).</summary>
    public const int NotReachedExitCode = 4;

    /// <summary>The exit code of a run that something meant to carry it gave up on (an update, a development driver).</summary>
    public const int GaveUpExitCode = 1;

    public static int Run(AppOptions options, Action<EngineRuntime> buildFirstScene) => Run(options, buildFirstScene, []);

    /// <param name="header">Lines for the log's header beyond what the runtime knows (the development servers).</param>
    public static int Run(AppOptions options, Action<EngineRuntime> buildFirstScene, IReadOnlyList<string> header)
    {
        bool headless = options.Headless;
        if (!headless && !DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("No display is available; running headless. Use a virtual display (xvfb-run) for a window.");
            headless = true;
        }
        // Nobody can answer a failure screen in these runs: the reason goes to standard error instead.
        bool unattended = headless || options.Frames is not null;

        var persistent = Path.GetFullPath(options.PersistentFolder ?? ApplicationState.DefaultPersistentFolder("Ardent"));
        while (true)
        {
            var problem = WriteProblem(persistent);
            if (problem is null)
                break;
            var title = LaunchFailure.Title(LaunchFailureKind.Persistent);
            // A window run with a frame limit and a screenshot still shows the screen, to picture it.
            if (unattended && (headless || options.Screenshot is null))
            {
                Console.Error.WriteLine($"error: {title} {persistent}: {problem}");
                return FailureExitCode;
            }
            if (!ShowPersistentFailure(options, persistent, problem))
                return FailureExitCode;
        }

        var game = GameWindowSettings.Load();
        using var window = headless ? null : DesktopWindow.Open(options.Width, options.Height, game.Title, iconFile: game.IconFile);
        IGpuDevice device = window is null ? new RecordingDevice() : window.Device;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        RunLog? file = null;
        try
        {
            using var runtime = new EngineRuntime(new RuntimeOptions
            {
                Device = device,
                DataFolder = options.DataFolder,
                PersistentFolder = persistent,
                ScreenWidth = window?.Width ?? options.Width,
                ScreenHeight = window?.Height ?? options.Height,
            });
            // The app's runtime always carries the client, whichever first scene it builds.
            ClientComposition.Compose(runtime);
            // The client's own files on a full disk end the start: the failure screen, or exit 3 unattended.
            try
            {
                file = RunLog.Open(runtime.App.PersistentFolder);
                var opened = file;
                file.Failed += ex => LogFileFailed(runtime, opened.FilePath, ex);
                file.WriteHeader(RunLog.Header(runtime, [.. header, "log: " + file.FilePath + $" (the {RunLog.KeptRuns} runs before beside it)"]));
                Log.AddSink(file);
            }
            catch (IOException ex)
            {
                LogFileFailed(runtime, Path.Combine(runtime.App.PersistentFolder, RunLog.FileName), ex);
            }
            runtime.Preferences.SaveFailed += ex =>
            {
                if (DiskFull.Is(ex))
                    DiskFull.Report(runtime, "preferences", ex);
            };
            AudioSetup.Install(runtime, options with { Headless = headless });
            FailureScreen.Add();
            using var scriptTools = ScriptDevTools.Install(runtime, options, window);
            buildFirstScene(runtime);
            return Loop(runtime, window, options, unattended, scriptTools);
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    private static int Loop(EngineRuntime runtime, DesktopWindow? window, AppOptions options, bool unattended, ScriptDevTools? scriptTools = null)
    {
        var pacer = new FramePacer();
        int frame = 0;
        bool atLimit = false;
        string? stoppedAt = null;
        // The last line logged, to say where a run that never reached play stopped.
        string? lastLine = null;
        void Note(string message, string stack, LogKind kind) => Volatile.Write(ref lastLine, message);
        Log.MessageReceived += Note;
        try
        {
            return LoopFrames();
        }
        finally
        {
            Log.MessageReceived -= Note;
        }

        int LoopFrames()
        {
            // Ctrl+C or the system asking the process to end quits as the window's close button does.
            using var ended = new EndRequest();
            while (!runtime.App.IsQuitRequested)
            {
                window?.Pump(runtime);
                if (ended.Requested)
                {
                    Log.Info("Quit: the system asked the process to end");
                    runtime.App.Quit();
                }
                if (runtime.App.IsQuitRequested)
                    break;
                bool last = options.Frames is int limit && frame + 1 >= limit;
                if (last && options.Screenshot is not null)
                    runtime.RequestScreenshot(options.Screenshot);
                runtime.Step();
                scriptTools?.BetweenFrames(runtime);
                frame++;
                if (frame == 1)
                    Log.Info($"First frame {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds:0.00} s after the start");
                // With a screenshot to take, the failure screen stays until the last frame so that it is in the picture.
                if (unattended && options.Screenshot is null && runtime.App.Failure is { } failure)
                {
                    Console.Error.WriteLine($"error: {failure.Title} {failure.Detail}");
                    runtime.RaiseQuit();
                    return FailureExitCode;
                }
                if (last)
                {
                    atLimit = true;
                    stoppedAt = Volatile.Read(ref lastLine);
                    break;
                }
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
            if (runtime.App.Failure is { } unresolved)
            {
                Console.Error.WriteLine($"error: {unresolved.Title} {unresolved.Detail}");
                return FailureExitCode;
            }
            var outcome = RunOutcome.Of(runtime);
            if (outcome.GaveUp is { } reason)
            {
                Console.Error.WriteLine("error: " + reason);
                return GaveUpExitCode;
            }
            // An update that gave up (an unattended run) ends the process as failed.
            if (Ardent.Client.HotUpdate.HotFixManager.UpdateFailedInCurrent)
                return GaveUpExitCode;
            // A frame limit is a promise that the game is played by then: a run that never got there failed.
            if (atLimit && outcome.Expected && !outcome.Reached)
            {
                Console.Error.WriteLine($"error: the game did not reach its play state within {frame} frames; the last line logged: {stoppedAt ?? "(none)"}");
                return NotReachedExitCode;
            }
            return 0;
        }
    }

    // The log goes on to the console (which has every line already).
    private static void LogFileFailed(EngineRuntime runtime, string path, IOException ex)
    {
        Console.Error.WriteLine($"The log file {path} cannot be written ({ex.Message}); the log goes to the console only.");
        if (DiskFull.Is(ex))
            DiskFull.Report(runtime, path, ex);
    }

    /// <summary>Why the folder cannot be created or written; null when it can.</summary>
    internal static string? WriteProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            try
            {
                // A byte of content: on a full disk an empty file can still be made.
                File.WriteAllText(probe, "-");
            }
            finally
            {
                try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    // The failure screen alone, in a runtime on a temporary folder; true when the player asked to retry.
    private static bool ShowPersistentFailure(AppOptions options, string persistent, string problem)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "ardent-failure-" + Environment.ProcessId);
        bool retry = false;
        var game = GameWindowSettings.Load();
        using (var window = DesktopWindow.Open(options.Width, options.Height, game.Title, iconFile: game.IconFile))
        using (var runtime = new EngineRuntime(new RuntimeOptions
        {
            Device = window.Device,
            DataFolder = options.DataFolder,
            PersistentFolder = scratch,
            ScreenWidth = window.Width,
            ScreenHeight = window.Height,
        }))
        {
            ClientComposition.Compose(runtime);
            runtime.TargetFrameRate = 30;
            FailureScreen.Add();
            runtime.App.Fail(LaunchFailure.Title(LaunchFailureKind.Persistent), $"{persistent}: {problem}", () =>
            {
                retry = true;
                runtime.App.Quit();
            });
            Loop(runtime, window, options, unattended: false);
        }
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        return retry;
    }

    /// <summary>SIGINT and SIGTERM, noted for the main loop to quit on (handlers run on another thread).</summary>
    private sealed class EndRequest : IDisposable
    {
        private readonly System.Runtime.InteropServices.PosixSignalRegistration[] _registrations;
        private volatile bool _requested;

        public EndRequest()
        {
            _registrations =
            [
                System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Note),
                System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Note),
            ];
        }

        public bool Requested => _requested;

        private void Note(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            _requested = true;
        }

        public void Dispose()
        {
            foreach (var r in _registrations)
                r.Dispose();
        }
    }
}

using Ardent.Engine;
using Ardent.Engine.Raylib;
using Ardent.Lua;
using Ardent.Lua.Debugging;

namespace Ardent.App;

/// <summary>
/// Development tools on the game's script host, attached when the host is made: the debug adapter
/// (<c>--debug-port</c>, <c>--debug-wait</c>) and the profiler (<c>--profile</c>, F9, and
/// <c>require "profiler"</c> in the scripts); and the frame-time graph (F3). Nothing is attached
/// without those options, so a player's run pays nothing.
/// </summary>
internal sealed class ScriptDevTools : IDisposable
{
    private readonly AppOptions _options;
    private readonly DesktopWindow? _window;
    private readonly string _profiles;
    private LuaDebugger? _debugger;
    private LuaProfiler? _profiler;
    private bool _wholeRun;

    private ScriptDevTools(AppOptions options, DesktopWindow? window, string profiles)
    {
        _options = options;
        _window = window;
        _profiles = profiles;
    }

    /// <summary>The tools for this run, or null when no option asks for them.</summary>
    /// <param name="window">The window kept answering (showing the last frame) while the debugger has the game stopped.</param>
    public static ScriptDevTools? Install(EngineRuntime runtime, AppOptions options, DesktopWindow? window)
    {
        if (options.DebugPort is null && options.ProfileFile is null && !options.Development)
            return null;
        var tools = new ScriptDevTools(options, window, Path.Combine(runtime.App.PersistentFolder, "profiles"));
        runtime.Services.GetOrAdd(() => new LuaHostWatch()).Created += tools.OnHost;
        // Keys are read inside the frame: between frames this frame's presses are already cleared.
        runtime.AddPhaseHandler(FramePhase.AfterUpdate, () => tools.Keys(runtime), FramePart.Other);
        return tools;
    }

    private void OnHost(LuaHost host)
    {
        // One host per run; a second one (a test scene's) does not take the tools away.
        if (_profiler is not null)
            return;
        _profiler = new LuaProfiler(host);
        LuaProfiler.RegisterModule(host, _profiler, (_, path) => Log.Info("Script profile written to " + path));
        if (_options.DebugPort is int port)
        {
            _debugger = LuaDebugger.Listen(host, port, LuaSourceMap.ForContent(Directory.GetCurrentDirectory(), AppContext.BaseDirectory));
            if (_window is { } window)
            {
                _debugger.WhileStopped = window.KeepResponsive;
                _debugger.StoppedChanged += stopped =>
                {
                    if (!stopped)
                        window.Resume();
                };
            }
            Log.AddSink(_debugger);
            Log.Info($"Script debugger listening on 127.0.0.1:{_debugger.Port}");
            if (_options.DebugWait)
            {
                Log.Info("Waiting for the script debugger's client...");
                _debugger.WaitForClient(stopOnEntry: true);
            }
        }
        if (_options.ProfileFile is not null)
        {
            _wholeRun = true;
            _profiler.Start();
        }
    }

    /// <summary>The main loop's seam, once per frame: the debugger's settings; while it is attached, the window keeps each frame to show during a stop.</summary>
    public void BetweenFrames(EngineRuntime runtime)
    {
        if (_debugger is null)
            return;
        _debugger.BetweenFrames();
        if (_window is not null)
            _window.Device.KeepLastFrame = _debugger.IsAttached;
    }

    /// <summary>The frame-time graph's key (F3) and the profile's (F9).</summary>
    private void Keys(EngineRuntime runtime)
    {
#if !ARDENT_RELEASE
        if (runtime.Input.GetKeyDown(KeyCode.F3))
        {
            var recorder = FrameRecorder.For(runtime);
            recorder.ShowGraph = !recorder.ShowGraph;
            // Hidden, it stops recording too: the frame loop's timing points cost nothing again.
            if (!recorder.ShowGraph)
                recorder.Enabled = false;
        }
#endif
        if (_profiler is null || !runtime.Input.GetKeyDown(KeyCode.F9))
            return;
        if (!_profiler.Running)
        {
            _profiler.Start();
            Log.Info("Script profile started (F9 stops it)");
            return;
        }
        var path = _wholeRun && _options.ProfileFile is { } f ? f : Path.Combine(_profiles, "script-" + DateTime.Now.ToString("yyyyMMdd-HHmmss"));
        _wholeRun = false;
        Write(_profiler.Stop(), path);
    }

    private static void Write(LuaProfile profile, string path)
    {
        var (speedscope, collapsed) = profile.Write(path);
        Console.Out.Write(profile.Summary());
        Log.Info($"Script profile written to {speedscope} and {collapsed}");
    }

    public void Dispose()
    {
        if (_profiler is { Running: true } p)
            Write(p.Stop(), _wholeRun && _options.ProfileFile is { } f ? f : Path.Combine(_profiles, "script-" + DateTime.Now.ToString("yyyyMMdd-HHmmss")));
        if (_debugger is not null)
        {
            Log.RemoveSink(_debugger);
            _debugger.Dispose();
        }
    }
}

using Ardent.Engine;
using Ardent.Lua;
using Ardent.Lua.Debugging;

namespace Ardent.App;

/// <summary>
/// Development tools on the game's script host, attached when the host is made: the debug adapter
/// (<c>--debug-port</c>, <c>--debug-wait</c>) and the profiler (<c>--profile</c>, F9, and
/// <c>require "profiler"</c> in the scripts). Nothing is attached without those options, so a
/// player's run pays nothing.
/// </summary>
internal sealed class ScriptDevTools : IDisposable
{
    private readonly AppOptions _options;
    private readonly Func<bool>? _keepWindow;
    private readonly string _profiles;
    private LuaDebugger? _debugger;
    private LuaProfiler? _profiler;
    private bool _wholeRun;

    private ScriptDevTools(AppOptions options, Func<bool>? keepWindow, string profiles)
    {
        _options = options;
        _keepWindow = keepWindow;
        _profiles = profiles;
    }

    /// <summary>The tools for this run, or null when no option asks for them.</summary>
    public static ScriptDevTools? Install(EngineRuntime runtime, AppOptions options, Func<bool>? keepWindow)
    {
        if (options.DebugPort is null && options.ProfileFile is null && !options.Development)
            return null;
        var tools = new ScriptDevTools(options, keepWindow, Path.Combine(runtime.App.PersistentFolder, "profiles"));
        runtime.Services.GetOrAdd(() => new LuaHostWatch()).Created += tools.OnHost;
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
            _debugger.WhileStopped = _keepWindow;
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

    /// <summary>The main loop's seam, once per frame: the debugger's settings, the profile key.</summary>
    public void BetweenFrames(EngineRuntime runtime)
    {
        _debugger?.BetweenFrames();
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

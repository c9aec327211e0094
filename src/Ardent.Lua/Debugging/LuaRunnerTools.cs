using System.Globalization;

namespace Ardent.Lua.Debugging;

/// <summary>
/// The runner's development options: <c>--debug-port N</c> (a debug adapter on 127.0.0.1:N, 0 for
/// any free port, printed on standard error), <c>--debug-wait</c> (wait for the client and stop
/// before the first line) and <c>--profile FILE</c> (a profile of the whole run, written at the end
/// with its summary on standard error).
/// </summary>
public sealed class LuaRunnerTools
{
    public int? DebugPort { get; private set; }
    public bool DebugWait { get; private set; }
    public string? ProfileFile { get; private set; }

    /// <summary>True when <c>args[i]</c> was one of these options (i moved past its value), false when not, null for a bad value (reported).</summary>
    public bool? TryParse(string[] args, ref int i, TextWriter stderr)
    {
        switch (args[i])
        {
            case "--debug-wait":
                DebugWait = true;
                return true;
            case "--debug-port":
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                {
                    stderr.WriteLine("lua: --debug-port takes a port number (0 for any free one)");
                    return null;
                }
                DebugPort = port;
                i++;
                return true;
            case "--profile":
                if (i + 1 >= args.Length)
                {
                    stderr.WriteLine("lua: --profile takes a file");
                    return null;
                }
                ProfileFile = args[++i];
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Starts what was asked for on the host and registers <c>require "profiler"</c> for the
    /// script's own profiles; disposing ends it (writing the profile).
    /// </summary>
    public IDisposable Attach(LuaHost host, TextWriter stderr)
    {
        if (DebugWait && DebugPort is null)
            stderr.WriteLine("lua: --debug-wait without --debug-port does nothing");
        return new Session(this, host, stderr);
    }

    private sealed class Session : IDisposable
    {
        private readonly LuaDebugger? _debugger;
        private readonly LuaProfiler _profiler;
        private readonly string? _profileFile;
        private readonly TextWriter _stderr;

        public Session(LuaRunnerTools o, LuaHost host, TextWriter stderr)
        {
            _stderr = stderr;
            if (o.DebugPort is int port)
            {
                _debugger = LuaDebugger.Listen(host, port, LuaSourceMap.ForContent(Directory.GetCurrentDirectory()));
                stderr.WriteLine($"lua: debug adapter listening on 127.0.0.1:{_debugger.Port}");
                stderr.Flush();
                if (o.DebugWait)
                    _debugger.WaitForClient(stopOnEntry: true);
            }
            _profiler = new LuaProfiler(host);
            LuaProfiler.RegisterModule(host, _profiler);
            if (o.ProfileFile is { } file)
            {
                _profileFile = file;
                _profiler.Start();
            }
        }

        public void Dispose()
        {
            if (_profileFile is not null)
            {
                var profile = _profiler.Stop();
                var (speedscope, collapsed) = profile.Write(_profileFile);
                _stderr.Write(profile.Summary());
                _stderr.WriteLine($"lua: profile written to {speedscope} and {collapsed}");
            }
            _debugger?.Dispose();
        }
    }
}

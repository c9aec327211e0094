using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Ardent.Engine;
using KeraLua;

namespace Ardent.Lua.Debugging;

/// <summary>
/// A debug adapter in the script host: a client of the Debug Adapter Protocol connects on a
/// loopback port and sets breakpoints, steps, reads and changes values of the running scripts.
/// <para>
/// Costs: with no client there is no hook at all. With a client and breakpoints, a call hook looks
/// up each called function's file and lines once per call; the line hook runs only inside
/// functions that hold a breakpoint (and everywhere while stepping or pausing).
/// </para>
/// <para>
/// Threads: requests are read on the socket's thread; what touches Lua runs on the scripts' thread,
/// while it is stopped (in a hook or the error handler). A stop blocks that thread, so the game's
/// frame loop stops with it; <see cref="WhileStopped"/> keeps the window alive meanwhile.
/// </para>
/// </summary>
public sealed unsafe partial class LuaDebugger : IDisposable, ILogSink
{
    private const int MaskAll = LuaDebugNative.MaskCall | LuaDebugNative.MaskReturn | LuaDebugNative.MaskLine;
    private const string ThreadsKey = "ardent.debug.threads";
    internal const string ErrorKey = "ardent.debug.error";

    private readonly LuaHost _host;
    private readonly IntPtr _main;
    private readonly DapChannel _channel;
    private readonly LuaSourceMap _sources;
    private readonly BlockingCollection<JsonObject> _stoppedQueue = new();
    private readonly object _gate = new();
    private readonly Dictionary<IntPtr, SourceEntry> _sourceCache = new();
    private readonly Dictionary<IntPtr, int> _threadIds = new();
    private readonly List<IntPtr> _knownThreads = [];
    private int _nextThreadId = 2;

    private volatile Breakpoints _breakpoints = Breakpoints.None;
    private volatile bool _breakOnAll, _breakOnUncaught, _allWrappersWanted;
    private bool _allWrappersInstalled;
    private volatile bool _configured, _attached, _pauseRequested, _refreshRequested, _stopOnEntry;
    private bool _stopped;
    private bool _disposed;

    private enum StepKind { None, Into, Over, Out }
    private StepKind _step;
    private IntPtr _stepThread;
    private int _stepDepth;

    private LuaDebugger(LuaHost host, int port, LuaSourceMap sources)
    {
        _host = host;
        _main = host.State.Handle;
        _sources = sources;
        _channel = new DapChannel(port);
        _channel.Received += OnRequest;
        _channel.Disconnected += OnClientGone;
        InstallLuaSide();
        LuaHooks.Debugger = this;
        _channel.Start();
    }

    /// <summary>
    /// Starts the adapter on <paramref name="host"/>, listening on 127.0.0.1:<paramref name="port"/>
    /// (0: any free port, see <see cref="Port"/>). Call on the thread that runs the scripts.
    /// </summary>
    public static LuaDebugger Listen(LuaHost host, int port, LuaSourceMap? sources = null) =>
        new(host, port, sources ?? new LuaSourceMap());

    public int Port => _channel.Port;

    /// <summary>True while a client is connected and has configured its breakpoints.</summary>
    public bool IsAttached => _attached;

    /// <summary>True while the scripts are stopped (on the scripts' thread, inside the stop).</summary>
    public bool IsStopped => _stopped;

    /// <summary>
    /// Called about every 15 ms while stopped and while waiting for a client: the app redraws and
    /// reads its window's events here. Returning false leaves the stop (the window was closed).
    /// </summary>
    public Func<bool>? WhileStopped { get; set; }

    /// <summary>Raised on the scripts' thread when a stop begins and ends (true, false).</summary>
    public event Action<bool>? StoppedChanged;

    // ---- the client's requests (socket thread) ----

    private void OnRequest(JsonObject r)
    {
        var command = (string?)r["command"] ?? "";
        var args = r["arguments"] as JsonObject ?? [];
        switch (command)
        {
            case "initialize":
                _channel.Respond(r, Capabilities());
                _channel.Event("initialized");
                return;
            case "launch":
            case "attach":
                _attached = true;
                _channel.Respond(r);
                return;
            case "setBreakpoints":
                var set = SetBreakpoints(args);
                Wake();
                _channel.Respond(r, set);
                return;
            case "setExceptionBreakpoints":
                var filters = (args["filters"] as JsonArray)?.Select(f => (string?)f).ToHashSet() ?? [];
                _breakOnAll = filters.Contains("all");
                _breakOnUncaught = filters.Contains("uncaught");
                _allWrappersWanted = _breakOnAll;
                Wake();
                _channel.Respond(r, new JsonObject { ["breakpoints"] = new JsonArray() });
                return;
            case "configurationDone":
                _attached = true;
                _configured = true;
                Wake();
                _channel.Respond(r);
                return;
            case "pause":
                _pauseRequested = true;
                _channel.Respond(r);
                Wake();
                return;
            case "disconnect":
            case "terminate":
                _channel.Respond(r);
                OnClientGone();
                _channel.DropClient();
                return;
        }
        lock (_gate)
        {
            if (_stopped)
            {
                _stoppedQueue.Add(r);
                return;
            }
        }
        switch (command)
        {
            case "threads":
                _channel.Respond(r, new JsonObject { ["threads"] = new JsonArray(ThreadJson(1, "main")) });
                break;
            case "continue":
                _channel.Respond(r, new JsonObject { ["allThreadsContinued"] = true });
                break;
            default:
                _channel.Respond(r, error: "the scripts are running: '" + command + "' needs them stopped");
                break;
        }
    }

    private static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsHitConditionalBreakpoints"] = true,
        ["supportsLogPoints"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["supportsSetVariable"] = true,
        ["supportsExceptionInfoRequest"] = true,
        ["supportsTerminateRequest"] = true,
        ["exceptionBreakpointFilters"] = new JsonArray(
            new JsonObject { ["filter"] = "all", ["label"] = "Every error", ["default"] = false },
            new JsonObject { ["filter"] = "uncaught", ["label"] = "Errors no script handles", ["default"] = true }),
    };

    private void OnClientGone()
    {
        _attached = false;
        _configured = false;
        _breakpoints = Breakpoints.None;
        _breakOnAll = _breakOnUncaught = _allWrappersWanted = false;
        _pauseRequested = false;
        _stopOnEntry = false;
        _step = StepKind.None;
        lock (_gate)
        {
            if (_stopped)
                _stoppedQueue.Add(new JsonObject { ["command"] = "(gone)" });
        }
        Wake();
    }

    /// <summary>Has the scripts' thread look at the changed settings at its next Lua instruction (or frame).</summary>
    private void Wake()
    {
        _refreshRequested = true;
        // Only the main state: a coroutine's state may be gone by now, the main one lives as long as the host.
        lock (_gate)
        {
            if (_disposed || _stopped)
                return;
            LuaHooks.Poke(_main);
        }
    }

    // ---- waiting for a client, the frame seam ----

    /// <summary>
    /// Blocks (calling <see cref="WhileStopped"/>) until a client has connected and configured its
    /// breakpoints; with <paramref name="stopOnEntry"/> the scripts then stop before their next line.
    /// False when <paramref name="timeout"/> passed first or the wait was given up.
    /// </summary>
    public bool WaitForClient(bool stopOnEntry, TimeSpan? timeout = null)
    {
        var end = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        while (!_configured)
        {
            if (DateTime.UtcNow >= end)
                return false;
            if (WhileStopped is { } idle && !idle())
                return false;
            Thread.Sleep(15);
        }
        _stopOnEntry = stopOnEntry;
        Refresh(_main);
        return true;
    }

    /// <summary>The app's main loop calls this between frames: settings changed while no script ran take effect.</summary>
    public void BetweenFrames()
    {
        if (_refreshRequested)
            Refresh(_main);
    }

    // ---- hooks (scripts' thread) ----

    private bool Stepping => _step != StepKind.None || _pauseRequested || _stopOnEntry;

    private int BaseMask => Stepping ? MaskAll : _breakpoints.Any ? LuaDebugNative.MaskCall : 0;

    /// <summary>Puts every known state's hook in line with the settings; <paramref name="current"/> is the running state.</summary>
    private void Refresh(IntPtr current)
    {
        _refreshRequested = false;
        if (_allWrappersWanted != _allWrappersInstalled)
            SetAllErrorWrappers(current, _allWrappersWanted);
        var live = LiveThreads(current);
        lock (_gate)
        {
            _knownThreads.Clear();
            _knownThreads.AddRange(live);
        }
        // With breakpoints only, each state gets what its stack needs: a coroutine suspended inside
        // a function with a breakpoint must see its return from the yield.
        int mask = BaseMask;
        LuaHooks.Set(_main, mask == LuaDebugNative.MaskCall ? MaskFor(_main, 0) : mask);
        foreach (var t in live)
            LuaHooks.Set(t, mask == LuaDebugNative.MaskCall ? MaskFor(t, 0) : mask);
    }

    internal void OnCount(IntPtr l, LuaActivation* ar)
    {

        if (_stopped)
            return;
        if (_refreshRequested)
            Refresh(l);
        if (_pauseRequested)
        {
            _pauseRequested = false;
            Stop(l, "pause", null, 0);
        }
    }

    internal void OnEvent(IntPtr l, LuaActivation* ar)
    {
        if (_stopped)
            return;
        if (_refreshRequested)
            Refresh(l);
        switch (ar->Event)
        {
            case LuaDebugNative.HookCall:
            case LuaDebugNative.HookTailCall:
                if (Stepping)
                    return;
                {
                    int current = LuaDebugNative.lua_gethookmask(l) & MaskAll;
                    LuaDebugNative.GetInfo(l, LuaDebugNative.WhatSource, ar);
                    if (FunctionHasBreakpoint(ar))
                    {
                        if (current != MaskAll) LuaHooks.Set(l, MaskAll);
                    }
                    else if ((current & LuaDebugNative.MaskLine) != 0)
                        LuaHooks.Set(l, LuaDebugNative.MaskCall | LuaDebugNative.MaskReturn);
                }
                return;
            case LuaDebugNative.HookReturn:
                if (Stepping)
                    return;
                {
                    int current = LuaDebugNative.lua_gethookmask(l) & MaskAll;
                    int wanted = _breakpoints.Any ? MaskFor(l, 1) : 0;
                    if (wanted != current) LuaHooks.Set(l, wanted);
                }
                return;
            case LuaDebugNative.HookLine:
                OnLine(l, ar);
                return;
        }
    }

    private void OnLine(IntPtr l, LuaActivation* ar)
    {
        int line = ar->CurrentLine;
        LuaDebugNative.GetInfo(l, LuaDebugNative.WhatSource, ar);
        var entry = EntryFor(ar);
        if (entry.Lines is { } lines)
        {
            foreach (var bp in lines)
                if (bp.Line == line && ShouldBreak(l, bp))
                {
                    Stop(l, "breakpoint", null, 0, bp.Id);
                    return;
                }
        }
        if (_pauseRequested)
        {
            _pauseRequested = false;
            Stop(l, "pause", null, 0);
            return;
        }
        if (_stopOnEntry)
        {
            _stopOnEntry = false;
            Stop(l, "entry", null, 0);
            return;
        }
        switch (_step)
        {
            case StepKind.Into:
                Stop(l, "step", null, 0);
                return;
            case StepKind.Over:
            case StepKind.Out:
                if (l != _stepThread && IsActive(_stepThread))
                    return;
                int depth = Depth(l);
                if (l != _stepThread || (_step == StepKind.Over ? depth <= _stepDepth : depth < _stepDepth))
                    Stop(l, "step", null, 0);
                return;
        }
        // A line event outside a function with breakpoints (the hook was set by a wider rule): narrow it.
        if (!Stepping && entry.Lines is null)
            LuaHooks.Set(l, _breakpoints.Any ? MaskFor(l, 0) : 0);
    }

    /// <summary>The mask a state needs when its running function is at <paramref name="level"/>.</summary>
    private int MaskFor(IntPtr l, int level)
    {
        LuaActivation ar;
        for (int k = level; LuaDebugNative.lua_getstack(l, k, &ar) != 0; k++)
        {
            LuaDebugNative.GetInfo(l, LuaDebugNative.WhatSource, &ar);
            if (ar.IsC)
                continue;
            if (FunctionHasBreakpoint(&ar))
                return k == level ? MaskAll : LuaDebugNative.MaskCall | LuaDebugNative.MaskReturn;
        }
        return LuaDebugNative.MaskCall;
    }

    /// <summary>Whether the function of a record filled with "S" holds a breakpoint.</summary>
    private bool FunctionHasBreakpoint(LuaActivation* ar)
    {
        if (ar->IsC)
            return false;
        var lines = EntryFor(ar).Lines;
        if (lines is null)
            return false;
        if (ar->IsMain)
            return true;
        foreach (var bp in lines)
            if (bp.Line >= ar->LineDefined && bp.Line <= ar->LastLineDefined)
                return true;
        return false;
    }

    private static int Depth(IntPtr l)
    {
        LuaActivation ar;
        int n = 0;
        while (LuaDebugNative.lua_getstack(l, n, &ar) != 0)
            n++;
        return n;
    }

    // The stepped thread is kept alive by a registry reference while the step lasts.
    private static bool IsActive(IntPtr thread)
    {
        LuaActivation ar;
        return LuaDebugNative.lua_status(thread) == 0 && LuaDebugNative.lua_getstack(thread, 0, &ar) != 0;
    }

    // ---- breakpoints ----

    internal sealed class Breakpoint
    {
        public required int Id;
        public required int Line;
        public string? Condition;
        public string? HitCondition;
        public string? LogMessage;
        public int Hits;
    }

    private sealed class Breakpoints
    {
        public static readonly Breakpoints None = new([], 0);

        public Breakpoints(Dictionary<string, Breakpoint[]> byFile, int version)
        {
            ByFile = byFile;
            Version = version;
        }

        public Dictionary<string, Breakpoint[]> ByFile { get; }
        public int Version { get; }
        public bool Any => ByFile.Count > 0;
    }

    private sealed class SourceEntry
    {
        public required byte[] Source;
        public required int Version;
        public Breakpoint[]? Lines;
    }

    private int _nextBreakpointId = 1;
    private IntPtr _lastSource;
    private SourceEntry? _lastEntry;

    private JsonObject SetBreakpoints(JsonObject args)
    {
        var source = args["source"] as JsonObject;
        var file = (string?)source?["path"] ?? (string?)source?["name"] ?? "";
        var list = new List<Breakpoint>();
        var result = new JsonArray();
        foreach (var b in args["breakpoints"] as JsonArray ?? [])
        {
            if (b is not JsonObject o || (int?)o["line"] is not int line)
                continue;
            var bp = new Breakpoint
            {
                Id = Interlocked.Increment(ref _nextBreakpointId),
                Line = line,
                Condition = NonEmpty((string?)o["condition"]),
                HitCondition = NonEmpty((string?)o["hitCondition"]),
                LogMessage = NonEmpty((string?)o["logMessage"]),
            };
            string? problem = bp.HitCondition is { } h && !TryParseHits(h, out _, out _) ? "hit count: a number, or '>= n', '> n', '== n', '% n'" : null;
            if (problem is null)
                list.Add(bp);
            var answer = new JsonObject { ["id"] = bp.Id, ["verified"] = problem is null, ["line"] = line, ["source"] = source?.DeepClone() };
            if (problem is not null)
                answer["message"] = problem;
            result.Add(answer);
        }
        lock (_gate)
        {
            var byFile = new Dictionary<string, Breakpoint[]>(_breakpoints.ByFile, StringComparer.Ordinal);
            var key = file.Length > 0 && Path.IsPathRooted(file) ? LuaSourceMap.Normalize(file) : file;
            if (list.Count == 0) byFile.Remove(key);
            else byFile[key] = [.. list];
            _breakpoints = new Breakpoints(byFile, _breakpoints.Version + 1);
        }
        return new JsonObject { ["breakpoints"] = result };
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private SourceEntry EntryFor(LuaActivation* ar)
    {
        var set = _breakpoints;
        var key = (IntPtr)ar->Source;
        var bytes = new ReadOnlySpan<byte>(ar->Source, (int)ar->SourceLength);
        // Calls mostly stay within one file: the last entry first.
        if (key == _lastSource && _lastEntry!.Version == set.Version && bytes.SequenceEqual(_lastEntry.Source))
            return _lastEntry;
        if (_sourceCache.TryGetValue(key, out var e) && e.Version == set.Version && bytes.SequenceEqual(e.Source))
        {
            (_lastSource, _lastEntry) = (key, e);
            return e;
        }
        var name = System.Text.Encoding.UTF8.GetString(bytes);
        List<Breakpoint>? lines = null;
        foreach (var (file, bps) in set.ByFile)
            if (_sources.Matches(file, name))
                (lines ??= []).AddRange(bps);
        e = new SourceEntry { Source = bytes.ToArray(), Version = set.Version, Lines = lines?.ToArray() };
        if (_sourceCache.Count > 4096)
            _sourceCache.Clear();
        _sourceCache[key] = e;
        (_lastSource, _lastEntry) = (key, e);
        return e;
    }

    private bool ShouldBreak(IntPtr l, Breakpoint bp)
    {
        if (bp.Condition is { } condition)
        {
            var (ok, value) = EvaluateForBreak(l, condition);
            if (!ok)
            {
                Output($"breakpoint condition '{condition}' failed: {value}\n", "stderr");
                return true;
            }
            if (value is not "true")
                return false;
        }
        bp.Hits++;
        if (bp.HitCondition is { } hits && TryParseHits(hits, out var op, out int n))
        {
            bool met = op switch
            {
                "%" => n > 0 && bp.Hits % n == 0,
                ">" => bp.Hits > n,
                "==" => bp.Hits == n,
                _ => bp.Hits >= n,
            };
            if (!met)
                return false;
        }
        if (bp.LogMessage is { } message)
        {
            Output(Interpolate(l, message) + "\n", "console");
            return false;
        }
        return true;
    }

    internal static bool TryParseHits(string text, out string op, out int n)
    {
        var t = text.Trim();
        op = ">=";
        foreach (var candidate in new[] { ">=", "==", ">", "%" })
            if (t.StartsWith(candidate, StringComparison.Ordinal))
            {
                op = candidate;
                t = t[candidate.Length..].Trim();
                break;
            }
        return int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n) && n >= 0;
    }

    // ---- errors ----

    /// <summary>Called from the host's message handler (errors no script handles) and from the wrapped pcall (every error).</summary>
    private int OnError(KeraLua.Lua s, bool caughtByScript)
    {

        if (_stopped || !_configured || !(caughtByScript ? _breakOnAll : _breakOnUncaught || _breakOnAll))
            return 0;
        var l = s.Handle;
        var message = s.Type(1) is LuaType.String or LuaType.Number ? s.ToString(1, false) ?? "" : "(error object is a " + s.TypeName(s.Type(1)) + " value)";
        // The error's own frames start above the handler.
        int baseLevel = 0;
        LuaActivation ar;
        for (int k = 0; LuaDebugNative.lua_getstack(l, k, &ar) != 0 && k < 8; k++)
        {
            LuaDebugNative.GetInfo(l, LuaDebugNative.WhatSource, &ar);
            var src = ar.SourceText;
            if (src is "=handler" or "=debugger")
            {
                baseLevel = k + 1;
                break;
            }
        }
        // The raising C function (error, a bound call) is not where the editor should open.
        while (LuaDebugNative.lua_getstack(l, baseLevel, &ar) != 0)
        {
            LuaDebugNative.GetInfo(l, LuaDebugNative.WhatSource, &ar);
            if (!ar.IsC && ar.SourceText != "=trampoline")
                break;
            baseLevel++;
        }
        if (LuaDebugNative.lua_getstack(l, baseLevel, &ar) == 0)
            baseLevel = 0;
        Stop(l, "exception", message, baseLevel);
        return 0;
    }

    private void InstallLuaSide()
    {
        var l = _host.State;
        int top = l.GetTop();
        // Coroutines are tracked from their creation, so that threads lists them and their hooks follow.
        l.NewTable();
        l.NewTable();
        l.PushString("k");
        l.SetField(-2, "__mode");
        l.SetMetaTable(-2);
        l.SetField((int)LuaRegistry.Index, ThreadsKey);
        const string wrap = """
            local co, track = ...
            if type(co) ~= "table" then return end
            local create, wrap = co.create, co.wrap
            if create then co.create = function(f) local c = create(f) track(c) return c end end
            if wrap then co.wrap = function(f) local w = wrap(f) track(w) return w end end
            """;
        if (l.LoadString(wrap, "=debugger") == LuaStatus.OK)
        {
            l.GetGlobal("coroutine");
            LuaBridge.PushFunction(l, Track);
            l.PCall(2, 0, 0);
        }
        LuaBridge.PushFunction(l, s => OnError(s, false));
        l.SetField((int)LuaRegistry.Index, ErrorKey);
        l.SetTop(top);
    }

    private int Track(KeraLua.Lua s)
    {
        var h = s.Handle;
        if (s.Type(1) == LuaType.Function)
        {
            // A wrapped coroutine: the thread is the wrapper's upvalue.
            if (LuaDebugNative.lua_getupvalue(h, 1, 1) == null)
                return 0;
        }
        else
            s.PushCopy(1);
        var thread = LuaDebugNative.lua_tothread(h, -1);
        if (thread == IntPtr.Zero)
        {
            s.Pop(1);
            return 0;
        }
        s.GetField((int)LuaRegistry.Index, ThreadsKey);
        s.Insert(-2);
        s.PushBoolean(true);
        s.RawSet(-3);
        s.Pop(1);
        lock (_gate)
            _knownThreads.Add(thread);
        LuaHooks.Set(thread, BaseMask);
        return 0;
    }

    private void SetAllErrorWrappers(IntPtr current, bool on)
    {
        var l = KeraLua.Lua.FromIntPtr(current);
        int top = l.GetTop();
        const string src = """
            local on, hit, reg, G = ...
            local p, x = reg["ardent.debug.pcall"], reg["ardent.debug.xpcall"]
            if not on then
              if p then G.pcall, G.xpcall = p, x end
              return
            end
            if not p then p, x = G.pcall, G.xpcall reg["ardent.debug.pcall"], reg["ardent.debug.xpcall"] = p, x end
            local xpcall = x
            local function h(e) hit(e) return e end
            G.pcall = function(f, ...) return xpcall(f, h, ...) end
            G.xpcall = function(f, m, ...) return xpcall(f, function(e) hit(e) return m(e) end, ...) end
            """;
        if (l.LoadString(src, "=debugger") == LuaStatus.OK)
        {
            l.PushBoolean(on);
            LuaBridge.PushFunction(l, s => OnError(s, true));
            l.PushCopy((int)LuaRegistry.Index);
            l.PushGlobalTable();
            l.PCall(4, 0, 0);
        }
        l.SetTop(top);
        _allWrappersInstalled = on;
    }

    // ---- threads ----

    private List<IntPtr> LiveThreads(IntPtr current)
    {
        var l = KeraLua.Lua.FromIntPtr(current);
        var list = new List<IntPtr>();
        int top = l.GetTop();
        if (l.GetField((int)LuaRegistry.Index, ThreadsKey) == LuaType.Table)
        {
            l.PushNil();
            while (l.Next(-2))
            {
                var t = LuaDebugNative.lua_tothread(l.Handle, -2);
                l.Pop(1);
                if (t == IntPtr.Zero)
                    continue;
                LuaActivation ar;
                int status = LuaDebugNative.lua_status(t);
                // Suspended, running or resuming another: alive. Finished or failed: not.
                if (status == 1 || (status == 0 && LuaDebugNative.lua_getstack(t, 0, &ar) != 0))
                    list.Add(t);
            }
        }
        l.SetTop(top);
        return list;
    }

    private int ThreadId(IntPtr t)
    {
        if (t == _main)
            return 1;
        lock (_gate)
        {
            if (!_threadIds.TryGetValue(t, out int id))
                _threadIds[t] = id = _nextThreadId++;
            return id;
        }
    }

    private static JsonObject ThreadJson(int id, string name) => new() { ["id"] = id, ["name"] = name };

    // ---- output ----

    /// <summary>An output event (log lines, log points); nothing without a client.</summary>
    public void Output(string text, string category = "console")
    {
        if (_channel.Connected)
            _channel.Event("output", new JsonObject { ["category"] = category, ["output"] = text });
    }

    void ILogSink.Write(string message, string stackTrace, LogKind kind) =>
        Output(message + "\n", kind >= LogKind.Error ? "stderr" : "console");

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        _channel.Dispose();
        if (LuaHooks.Debugger == this)
            LuaHooks.Debugger = null;
        if (!_host.IsDisposed)
        {
            LuaHooks.Set(_main, 0);
            foreach (var t in LiveThreads(_main))
                LuaHooks.Set(t, 0);
            var l = _host.State;
            l.PushNil();
            l.SetField((int)LuaRegistry.Index, ErrorKey);
        }
    }
}

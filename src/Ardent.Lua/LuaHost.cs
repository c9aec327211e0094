using System.Collections.Concurrent;
using System.Text;
using Ardent.Engine;
using KeraLua;

namespace Ardent.Lua;

/// <summary>Finds a module's source text by name, or returns null.</summary>
public delegate byte[]? LuaModuleLoader(string name);

/// <summary>
/// A runtime's notice of each script host made in it, for development tools that attach to hosts
/// they did not make (the debugger, the profiler). Absent unless a tool asked for it.
/// </summary>
public sealed class LuaHostWatch
{
    public event Action<LuaHost>? Created;

    internal void Raise(LuaHost host) => Created?.Invoke(host);
}

/// <summary>
/// One Lua 5.4 state with the standard libraries as its <see cref="LuaRights"/> allow, the module
/// loader chain, environments, references and the object binding. Chunks load as source text only. Main thread only, except that script references may be
/// dropped (finalised) on any thread: their release waits for <see cref="Tick"/>.
/// </summary>
public sealed partial class LuaHost : IDisposable
{
    private sealed class HostState : KeraLua.Lua
    {
        public HostState() : base(true) { }
        public LuaHost? Host;
    }

    private const string TracebackKey = "ardent.traceback";
    private readonly HostState _state;
    private readonly ConcurrentQueue<int> _droppedRefs = new();
    private readonly List<LuaModuleLoader> _loaders = [];
    private int _handlerRef;
    private int _getRef;
    private bool _disposed;

    /// <summary>A host with the whole standard library (<see cref="LuaRights.Full"/>), for tools and tests; the game's scripts get <see cref="LuaRights.Game"/>.</summary>
    public LuaHost() : this(LuaRights.Full) { }

    public LuaHost(LuaRights rights)
    {
        Rights = rights;
        _state = new HostState { Encoding = Encoding.UTF8 };
        _state.Host = this;
        Objects = new LuaObjects(this);
        Values = new LuaValues(this);
        InstallHandler();
        InstallLoader();
        InstallReload();
        LuaRightsPrelude.Install(this, rights);
        Values.Install();
        EngineRuntime.CurrentOrNull?.Services.Find<LuaHostWatch>()?.Raise(this);
    }

    /// <summary>What the scripts of this host may do.</summary>
    public LuaRights Rights { get; }

    /// <summary>The only mode chunks load in: source text (Lua does not check precompiled chunks).</summary>
    public const string ChunkMode = "t";

    /// <summary>The main Lua state.</summary>
    public KeraLua.Lua State => _disposed ? throw new ObjectDisposedException(nameof(LuaHost)) : _state;

    public LuaObjects Objects { get; }

    public LuaValues Values { get; }

    /// <summary>The host that owns a state, or null for a state the host did not make.</summary>
    public static LuaHost? TryOf(KeraLua.Lua lua) => (lua.MainThread as HostState)?.Host;

    // Managed exceptions on their way through Lua, by the message they crossed as; a few are kept
    // (errors caught by the scripts never come back for theirs).
    private readonly Queue<(string Message, Exception Cause)> _crossed = new();

    internal void RememberCrossed(string message, Exception cause)
    {
        if (message.Length == 0)
            return;
        if (_crossed.Count >= 8)
            _crossed.Dequeue();
        _crossed.Enqueue((message, cause));
    }

    internal Exception? FindCrossed(string message)
    {
        // Lua prefixes positions ("chunk:1: ") when the error is re-raised with a level.
        foreach (var (m, cause) in _crossed)
            if (message.EndsWith(m, StringComparison.Ordinal))
                return cause;
        return null;
    }

    /// <summary>The host that owns a state (or one of its threads).</summary>
    public static LuaHost Of(KeraLua.Lua lua) =>
        (lua.MainThread as HostState)?.Host ?? throw new InvalidOperationException("this Lua state has no host");

    // ---- modules ----

    /// <summary>
    /// Adds a loader consulted by <c>require</c> before the standard searchers. A loader that
    /// returns null lets the next loader (and then the standard searchers) try.
    /// </summary>
    public void AddModuleLoader(LuaModuleLoader loader) => _loaders.Add(loader);

    /// <summary>Registers a module written in C#: <paramref name="open"/> pushes the module and returns 1.</summary>
    public void RegisterModule(string name, LuaManagedFunction open)
    {
        var l = State;
        if (l.GetField(LuaRegistry.Index, "_PRELOAD") != LuaType.Table)
        {
            l.Pop(1);
            throw new LuaException("package.preload is missing from the registry");
        }
        l.PushString(name);
        LuaBridge.PushFunction(l, open);
        l.RawSet(-3);
        l.Pop(1);
    }

    /// <summary>Registers a module written in Lua (source text), run on first <c>require</c>.</summary>
    public void RegisterModule(string name, byte[] chunk, string? chunkName = null)
    {
        var label = "=" + (chunkName ?? name);
        RegisterModule(name, l =>
        {
            int top = l.GetTop();
            if (l.LoadBuffer(chunk, label, ChunkMode) != LuaStatus.OK)
                throw LuaException.FromStack(l, LuaStatus.ErrSyntax);
            for (int i = 1; i <= top; i++)
                l.PushCopy(i);
            LuaBridge.Call(l, top, 1);
            return 1;
        });
    }

    public void RegisterModule(string name, string source) => RegisterModule(name, Encoding.UTF8.GetBytes(source));

    private void InstallLoader()
    {
        // package.searchers gets our searcher in first place; it asks the loaders in order.
        var l = _state;
        l.GetGlobal("package");
        l.GetField(-1, "searchers");
        int n = (int)l.RawLen(-1);
        for (int i = n; i >= 1; i--)
        {
            l.RawGetInteger(-1, i);
            l.RawSetInteger(-2, i + 1);
        }
        LuaBridge.PushFunction(l, Search);
        l.RawSetInteger(-2, 1);
        l.Pop(2);
    }

    private int Search(KeraLua.Lua l)
    {
        var name = LuaArgs.CheckString(l, 1, "searcher");
        foreach (var loader in _loaders)
        {
            var bytes = loader(name);
            if (bytes is null)
                continue;
            if (l.LoadBuffer(bytes, "@" + name, ChunkMode) != LuaStatus.OK)
            {
                var message = l.ToString(-1, false);
                throw new LuaException($"error loading module '{name}':\n\t{message}");
            }
            l.PushString(name);
            return 2;
        }
        l.PushString($"\n\tno module '{name}' in the host's loaders");
        return 1;
    }

    // ---- environments and chunks ----

    /// <summary>A new table whose metatable sends reads of missing keys to the globals.</summary>
    public LuaTableRef NewEnvironment()
    {
        var l = State;
        l.NewTable();
        l.NewTable();
        l.PushString("__index");
        l.PushGlobalTable();
        l.RawSet(-3);
        l.SetMetaTable(-2);
        return new LuaTableRef(this, l.Ref(LuaRegistry.Index));
    }

    public LuaTableRef Globals
    {
        get
        {
            State.PushGlobalTable();
            return new LuaTableRef(this, _state.Ref(LuaRegistry.Index));
        }
    }

    /// <summary>Runs a chunk of source text with its chunk name, optionally in an environment; returns its results.</summary>
    public object?[] DoChunk(byte[] chunk, string chunkName, LuaTableRef? environment = null)
    {
        var l = State;
        int top = l.GetTop();
        PushHandler();
        if (l.LoadBuffer(chunk, chunkName, ChunkMode) != LuaStatus.OK)
        {
            var ex = LuaException.FromStack(l, LuaStatus.ErrSyntax);
            l.SetTop(top);
            throw ex;
        }
        if (environment is not null)
        {
            environment.Push();
            l.SetUpValue(-2, 1);
        }
        return CallAndCollect(top, 0);
    }

    public object?[] DoString(string source, string chunkName = "=chunk", LuaTableRef? environment = null) =>
        DoChunk(Encoding.UTF8.GetBytes(source), chunkName, environment);

    /// <summary>The function stored under <paramref name="name"/> in the environment (globals if null), or null.</summary>
    public LuaFunctionRef? GetFunction(string name, LuaTableRef? environment = null)
    {
        var l = State;
        int top = l.GetTop();
        PushHandler();
        // A plain (non-raw) read in a protected call: environments find globals through __index.
        l.RawGetInteger(LuaRegistry.Index, _getRef);
        if (environment is null) l.PushGlobalTable(); else environment.Push();
        l.PushString(name);
        ProtectedCall(2, 1, top + 1, top);
        LuaFunctionRef? f = null;
        if (l.Type(-1) == LuaType.Function)
            f = new LuaFunctionRef(this, l.Ref(LuaRegistry.Index));
        l.SetTop(top);
        return f;
    }

    // ---- calls ----

    internal object?[] CallAndCollect(int baseTop, int nargs)
    {
        var l = _state;
        int handler = baseTop + 1;
        var status = l.PCall(nargs, -1, handler);
        if (status != LuaStatus.OK)
        {
            var ex = LuaException.FromStack(l, status, TakeTraceback());
            l.SetTop(baseTop);
            throw ex;
        }
        int n = l.GetTop() - handler;
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++)
            results[i] = Objects.ToObject(l, handler + 1 + i);
        l.SetTop(baseTop);
        return results;
    }

    /// <summary>Pushes the message handler that records a traceback and keeps the error value.</summary>
    public void PushHandler() => _state.RawGetInteger(LuaRegistry.Index, _handlerRef);

    /// <summary>Calls the function below <paramref name="nargs"/> arguments with the handler at <paramref name="handlerIndex"/>; throws on error.</summary>
    /// <remarks>On error the stack is cut back to <paramref name="restoreTop"/>.</remarks>
    public void ProtectedCall(int nargs, int nresults, int handlerIndex, int restoreTop)
    {
        var l = _state;
        var status = l.PCall(nargs, nresults, handlerIndex);
        if (status != LuaStatus.OK)
        {
            var ex = LuaException.FromStack(l, status, TakeTraceback());
            l.SetTop(restoreTop);
            throw ex;
        }
    }

    private void InstallHandler()
    {
        var l = _state;
        const string src = """
            local traceback, registry, key, debugKey = debug.traceback, ...
            return function(e)
              -- An attached debugger stops here, where the error was raised, before the stack unwinds.
              local stop = registry[debugKey]
              if stop then stop(e) end
              local msg = e
              if type(msg) ~= 'string' and type(msg) ~= 'number' then msg = nil end
              registry[key] = traceback(msg, 2)
              return e
            end
            """;
        if (l.LoadString(src, "=handler") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        l.PushCopy((int)LuaRegistry.Index);
        l.PushString(TracebackKey);
        l.PushString(Debugging.LuaDebugger.ErrorKey);
        l.Call(3, 1);
        _handlerRef = l.Ref(LuaRegistry.Index);
        if (l.LoadString("local t, k = ... return t[k]", "=get") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        _getRef = l.Ref(LuaRegistry.Index);

        // ManagedError.Type(e) and ManagedError.StackTrace(e): the managed exception behind an
        // error message a script caught, or nil when the error did not come from C#.
        l.NewTable();
        LuaBridge.SetFunction(l, -1, "Type", s => PushCrossed(s, c => c.GetType().FullName));
        LuaBridge.SetFunction(l, -1, "StackTrace", s => PushCrossed(s, c => c.StackTrace));
        l.SetGlobal("ManagedError");
    }

    private int PushCrossed(KeraLua.Lua s, Func<Exception, string?> part)
    {
        var cause = s.Type(1) == LuaType.String ? FindCrossed(s.ToString(1, false)!) : null;
        if (cause is null) s.PushNil();
        else s.PushString(part(cause) ?? "");
        return 1;
    }

    private string? TakeTraceback()
    {
        var l = _state;
        l.PushString(TracebackKey);
        l.RawGet(LuaRegistry.Index);
        var tb = l.Type(-1) == LuaType.String ? l.ToString(-1, false) : null;
        l.Pop(1);
        l.PushString(TracebackKey);
        l.PushNil();
        l.RawSet(LuaRegistry.Index);
        return tb;
    }

    // ---- references and the tick ----

    internal void DropRef(int reference)
    {
        if (!_disposed)
            _droppedRefs.Enqueue(reference);
    }

    /// <summary>
    /// The per-frame housekeeping: releases script references dropped on the host side and the
    /// object handles whose userdata Lua has collected.
    /// </summary>
    public void Tick()
    {
        if (_disposed)
            return;
        while (_droppedRefs.TryDequeue(out int r))
            _state.Unref(LuaRegistry.Index, r);
        Objects.ReleaseCollected();
    }

    /// <summary>Runs a full Lua garbage collection (tests and memory pressure).</summary>
    public void CollectGarbage() => State.GarbageCollector(LuaGC.Collect, 0);

    public void Dispose()
    {
        if (_disposed)
            return;
        _state.Close();
        _disposed = true;
        _state.Host = null;
        Objects.Clear();
    }

    internal bool IsDisposed => _disposed;
}

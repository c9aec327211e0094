using System.Collections;
using Ardent.Engine;
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// A Lua function run as a multi-frame operation: it runs in its own coroutine, and each
/// <c>coroutine.yield(wait)</c> hands the wait (nil for the next frame, <c>WaitSeconds(2)</c>,
/// <c>Wait.EndOfFrame</c>, another operation) to the runtime, which resumes it when the wait is over.
/// </summary>
public sealed class LuaSequence : IEnumerator
{
    private readonly LuaHost _host;
    private readonly KeraLua.Lua _thread;
    private int _threadRef;
    private bool _started;

    private LuaSequence(LuaHost host, LuaFunctionRef fn)
    {
        _host = host;
        var l = host.State;
        _thread = l.NewThread();
        _threadRef = l.Ref(LuaRegistry.Index);
        fn.Push(_thread);
    }

    /// <summary>Starts <paramref name="fn"/> on the current runtime (hosted by <paramref name="host"/> when given: it ends with it).</summary>
    public static Operation Start(LuaFunctionRef fn, Behaviour? host = null)
    {
        ArgumentNullException.ThrowIfNull(fn);
        return EngineRuntime.Current.Operations.Start(host, new LuaSequence(fn.Host, fn));
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_threadRef == 0 || _host.IsDisposed)
            return false;
        var status = _thread.Resume(_host.State, 0, out int results);
        _started = true;
        if (status == LuaStatus.Yield)
        {
            Current = results > 0 ? _host.Objects.ToObject(_thread, -results) : null;
            _thread.Pop(results);
            return true;
        }
        if (status == LuaStatus.OK)
        {
            Finish();
            return false;
        }
        var main = _host.State;
        main.Traceback(_thread, 0);
        var traceback = main.ToString(-1, false);
        main.Pop(1);
        var ex = LuaException.FromStack(_thread, status, traceback);
        Finish();
        throw ex;
    }

    private void Finish()
    {
        Current = null;
        if (_threadRef != 0 && !_host.IsDisposed)
            _host.State.Unref(LuaRegistry.Index, _threadRef);
        _threadRef = 0;
    }

    public bool IsRunning => _threadRef != 0 && _started;

    public void Reset() => throw new NotSupportedException();
}

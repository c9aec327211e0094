using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// A Lua value kept alive from C# through a registry reference. Dispose releases it at once
/// (main thread); a reference simply dropped is released at the host's next tick.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private const int Released = int.MinValue;
    private int _ref;

    protected LuaRef(LuaHost host, int reference)
    {
        Host = host;
        _ref = reference;
    }

    public LuaHost Host { get; }

    public bool IsReleased => _ref == Released || Host.IsDisposed;

    /// <summary>Pushes the referenced value onto the host's main stack.</summary>
    public void Push() => Push(Host.State);

    public void Push(KeraLua.Lua lua)
    {
        if (IsReleased)
            throw new ObjectDisposedException(GetType().Name, "the Lua reference was released");
        lua.RawGetInteger(LuaRegistry.Index, _ref);
    }

    public void Dispose()
    {
        if (_ref != Released && !Host.IsDisposed)
            Host.State.Unref(LuaRegistry.Index, _ref);
        _ref = Released;
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        if (_ref != Released)
            Host.DropRef(_ref);
    }
}

/// <summary>A Lua table held from C#.</summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(LuaHost host, int reference) : base(host, reference) { }

    // Raw table operations follow: the registry slot must still hold a table.
    private void PushTable(KeraLua.Lua l)
    {
        Push(l);
        if (l.Type(-1) != LuaType.Table)
        {
            l.Pop(1);
            throw new LuaException("the Lua table behind this reference was replaced (through the debug library)");
        }
    }

    /// <summary>Raw read of a field.</summary>
    public object? this[string key]
    {
        get
        {
            var l = Host.State;
            PushTable(l);
            l.PushString(key);
            l.RawGet(-2);
            var value = Host.Objects.ToObject(l, -1);
            l.Pop(2);
            return value;
        }
        set
        {
            var l = Host.State;
            PushTable(l);
            l.PushString(key);
            Host.Values.PushObject(l, value);
            l.RawSet(-3);
            l.Pop(1);
        }
    }

    public T? Get<T>(string key)
    {
        var l = Host.State;
        PushTable(l);
        l.PushString(key);
        l.RawGet(-2);
        try { return Host.Values.Read<T>(l, -1, 0, key); }
        finally { l.Pop(2); }
    }
}

/// <summary>A Lua function held from C#, callable with typed arguments and results.</summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaHost host, int reference) : base(host, reference) { }

    /// <summary>
    /// Pushes the message handler and the function; returns the stack top from before, to be
    /// handed to <see cref="EndCall"/> once the arguments are pushed.
    /// </summary>
    public int BeginCall()
    {
        var l = Host.State;
        int top = l.GetTop();
        if (!l.CheckStack(24))
            throw new LuaException("stack overflow (cannot call a Lua function)");
        Host.PushHandler();
        Push(l);
        return top;
    }

    /// <summary>Calls; on success the results start at <c>baseTop + 2</c>. The caller resets the top to <paramref name="baseTop"/>.</summary>
    public void EndCall(int baseTop, int nargs, int nresults) =>
        Host.ProtectedCall(nargs, nresults, baseTop + 1, baseTop);

    public object?[] Call(params object?[] args)
    {
        var l = Host.State;
        int top = BeginCall();
        if (!l.CheckStack(args.Length + 4))
        {
            l.SetTop(top);
            throw new LuaException("stack overflow (too many arguments)");
        }
        foreach (var a in args)
            Host.Values.PushObject(l, a);
        return Host.CallAndCollect(top, args.Length);
    }

    public void Call()
    {
        int top = BeginCall();
        EndCall(top, 0, 0);
        Host.State.SetTop(top);
    }

    public void Call<T1>(T1 a)
    {
        var l = Host.State;
        int top = BeginCall();
        Host.Values.Push(l, a);
        EndCall(top, 1, 0);
        l.SetTop(top);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        var l = Host.State;
        int top = BeginCall();
        Host.Values.Push(l, a);
        Host.Values.Push(l, b);
        EndCall(top, 2, 0);
        l.SetTop(top);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        var l = Host.State;
        int top = BeginCall();
        Host.Values.Push(l, a);
        Host.Values.Push(l, b);
        Host.Values.Push(l, c);
        EndCall(top, 3, 0);
        l.SetTop(top);
    }

    public TR? Invoke<TR>()
    {
        int top = BeginCall();
        EndCall(top, 0, 1);
        return Result<TR>(top);
    }

    public TR? Invoke<T1, TR>(T1 a)
    {
        var l = Host.State;
        int top = BeginCall();
        Host.Values.Push(l, a);
        EndCall(top, 1, 1);
        return Result<TR>(top);
    }

    public TR? Invoke<T1, T2, TR>(T1 a, T2 b)
    {
        var l = Host.State;
        int top = BeginCall();
        Host.Values.Push(l, a);
        Host.Values.Push(l, b);
        EndCall(top, 2, 1);
        return Result<TR>(top);
    }

    public TR? Invoke<T1, T2, T3, TR>(T1 a, T2 b, T3 c)
    {
        var l = Host.State;
        int top = BeginCall();
        Host.Values.Push(l, a);
        Host.Values.Push(l, b);
        Host.Values.Push(l, c);
        EndCall(top, 3, 1);
        return Result<TR>(top);
    }

    private TR? Result<TR>(int top)
    {
        var l = Host.State;
        try { return Host.Values.Read<TR>(l, top + 2, 0, "result"); }
        finally { l.SetTop(top); }
    }
}

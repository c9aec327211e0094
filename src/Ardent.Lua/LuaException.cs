using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// A Lua error seen from managed code. When the error value is not a plain string it is kept
/// in the registry so that rethrowing it into Lua hands the scripts the same value.
/// </summary>
public sealed class LuaException : Exception, Ardent.Engine.IScriptError
{
    private KeraLua.Lua? _owner;
    private int _valueRef = LuaRefNone;
    private const int LuaRefNone = -2;

    public LuaException(string message, string? luaTraceback = null, Exception? cause = null) : base(message, cause)
    {
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua traceback at the point of the error, when the caller asked for one.</summary>
    public string? LuaTraceback { get; }

    public LuaStatus Status { get; private init; } = LuaStatus.ErrRun;

    /// <summary>The traceback without the message it starts with ("stack traceback:" onwards).</summary>
    public string? ScriptTraceback
    {
        get
        {
            if (LuaTraceback is not { } tb)
                return null;
            int at = tb.IndexOf("stack traceback:", StringComparison.Ordinal);
            return at >= 0 ? tb[at..] : tb.StartsWith(Message, StringComparison.Ordinal) ? tb[Message.Length..].TrimStart('\n') : tb;
        }
    }

    internal bool HasValue => _owner != null;

    /// <summary>A Lua error (taken from the stack), not one raised by managed code: it crosses back unchanged.</summary>
    internal bool FromLua { get; private init; }

    /// <summary>Pops the error value on top of the stack into a new exception.</summary>
    public static LuaException FromStack(KeraLua.Lua lua, LuaStatus status, string? traceback = null)
    {
        string message;
        var type = lua.Type(-1);
        if (type == LuaType.String)
            message = lua.ToString(-1, false) ?? "";
        else if (type == LuaType.Number)
        {
            // Converting in place would turn the kept value into a string: convert a copy.
            lua.PushCopy(-1);
            message = lua.ToString(-1, false) ?? "";
            lua.Pop(1);
        }
        else if (type == LuaType.Nil)
            message = "nil";
        else
            message = "(error object is a " + lua.TypeName(type) + " value)";
        // A managed exception that crossed into Lua as this message is the cause, with its stack.
        var cause = type == LuaType.String ? LuaHost.TryOf(lua)?.FindCrossed(message) : null;
        var ex = new LuaException(message, traceback, cause) { Status = status, FromLua = true };
        if (type != LuaType.String)
        {
            ex._owner = lua.MainThread;
            ex._valueRef = lua.Ref(LuaRegistry.Index);
        }
        else
        {
            lua.Pop(1);
        }
        return ex;
    }

    /// <summary>Pushes the original error value (once; the registry slot is released).</summary>
    internal void PushValue(KeraLua.Lua lua)
    {
        lua.RawGetInteger(LuaRegistry.Index, _valueRef);
        lua.Unref(LuaRegistry.Index, _valueRef);
        _owner = null;
        _valueRef = LuaRefNone;
    }

    public override string ToString()
    {
        var text = LuaTraceback is null ? Message : Message + Environment.NewLine + LuaTraceback;
        return InnerException is null ? (LuaTraceback is null ? base.ToString() : text)
            : text + Environment.NewLine + "caused by " + InnerException;
    }
}

/*
 * Holds the scripts' thread inside Stop while a client inspects it. Stop announces the stop, then
 * takes requests from _stoppedQueue and passes them to HandleStopped until one resumes the scripts
 * or the client is gone. Stack traces hand out frame ids and scopes or values hand out variable
 * references; both are one-based positions in _frames and _containers and are valid only until
 * Stop clears the lists. Evaluate compiles client expressions against a frame, and conditions and
 * log messages reuse it while scripts run by pointing _w and _wl at the hooked state for the
 * duration.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using KeraLua;

namespace Ardent.Lua.Debugging;

// The stopped state: the scripts' thread waits here and answers the client's questions about
// threads, frames and values until it is told to go on. All of it runs on the stopped state (W),
// whose stack it leaves as it found it.
public sealed unsafe partial class LuaDebugger
{
    /// <summary>
    /// The first three kinds are found through a thread and stack level; Value is a table or bound
    /// object held in the registry.
    /// </summary>
    private enum ScopeKind { Locals, Upvalues, Globals, Value }

    /// <summary>
    /// Scope containers use Thread and Level and have Ref 0. Value containers use only Ref, a
    /// registry reference that must be released when the container is dropped.
    /// </summary>
    private readonly record struct Container(ScopeKind Kind, IntPtr Thread, int Level, int Ref);

    /// <summary>
    /// Level is the real Lua stack level, not the position in the displayed list, since WalkFrames
    /// leaves some levels out.
    /// </summary>
    private sealed record FrameInfo(int Level, string Name, string? Chunk, int Line, bool IsC)
    {
        /// <summary>
        /// Settable because WalkFrames learns a C frame's name only on reaching the next frame out.
        /// </summary>
        public string Name { get; set; } = Name;
    }

    /// <summary>
    /// A frame id is its index here plus one. Each stack trace appends, so one frame can have
    /// several ids during a stop.
    /// </summary>
    private readonly List<(IntPtr Thread, int Level)> _frames = [];
    /// <summary>
    /// A variables reference is an index here plus one; 0 is left free to mean that there is
    /// nothing to expand.
    /// </summary>
    private readonly List<Container> _containers = [];
    /// <summary>
    /// _w and _wl are the raw and wrapped forms of the same state and have to be changed together.
    /// </summary>
    private IntPtr _w;
    private KeraLua.Lua? _wl;
    /// <summary>
    /// The first level shown for the stopped thread; lower levels are left out of its stack.
    /// </summary>
    private int _baseLevel;
    private string? _exceptionText;
    /// <summary>
    /// Registry reference that keeps the stepped thread from being collected while _stepThread
    /// holds its bare pointer. 0 means none.
    /// </summary>
    private int _stepRef;

    private KeraLua.Lua W => _wl!;

    private void Stop(IntPtr l, string reason, string? text, int baseLevel, int? breakpointId = null)
    {
        // Any stop ends the step in progress. A step command received during this stop sets _step
        // again, and the cleanup below tests for that.
        _step = StepKind.None;
        _stopOnEntry = false;
        bool connected;
        lock (_gate)
        {
            connected = _channel.Connected;
            _stopped = connected;
        }
        if (!connected)
        {
            // The client left meanwhile: no stop, and the hooks go back to what is left to do.
            Refresh(l);
            return;
        }
        _w = l;
        _wl = KeraLua.Lua.FromIntPtr(l);
        int top = W.GetTop();
        // Releases the thread held for the previous step, which is over now.
        if (_stepRef != 0)
        {
            W.Unref(LuaRegistry.Index, _stepRef);
            _stepRef = 0;
        }
        _baseLevel = baseLevel;
        _exceptionText = text;
        StoppedChanged?.Invoke(true);
        var body = new JsonObject
        {
            ["reason"] = reason,
            ["threadId"] = ThreadId(l),
            ["allThreadsStopped"] = true,
        };
        if (text is not null)
        {
            body["description"] = reason == "exception" ? "Error: " + text : text;
            body["text"] = text;
        }
        if (breakpointId is int id)
            body["hitBreakpointIds"] = new JsonArray(id);
        _channel.Event("stopped", body);
        try
        {
            while (true)
            {
                // Waits up to 15 ms. Only when no request came in that time are the connection and
                // the WhileStopped callback checked, and a lost client or a false from the
                // callback ends the stop.
                if (!_stoppedQueue.TryTake(out var r, 15))
                {
                    if (!_channel.Connected || (WhileStopped is { } idle && !idle()))
                        break;
                    continue;
                }
                if (HandleStopped(r, l))
                    break;
            }
        }
        finally
        {
            // Each expanded value was pinned in the registry, so its reference is freed here
            // before the list that records it is cleared.
            foreach (var c in _containers)
                if (c.Ref != 0)
                    W.Unref(LuaRegistry.Index, c.Ref);
            _containers.Clear();
            _frames.Clear();
            W.SetTop(top);
            if (_step != StepKind.None)
            {
                // Records where the step began: the thread, and its depth without the levels below
                // baseLevel.
                _stepThread = l;
                _stepDepth = Depth(l) - baseLevel;
                // Ref pops the pushed thread, so anchoring it leaves the stack level.
                W.PushThread();
                _stepRef = W.Ref(LuaRegistry.Index);
            }
            // The flag is lowered before the queue is drained, so requests left over from this
            // stop are refused now and do not linger until the next one.
            lock (_gate)
                _stopped = false;
            while (_stoppedQueue.TryTake(out var late))
                _channel.Respond(late, error: "the scripts went on");
            StoppedChanged?.Invoke(false);
            Refresh(l);
            _wl = null;
        }
    }

    /// <summary>Answers one request while stopped; true when the scripts should go on.</summary>
    private bool HandleStopped(JsonObject r, IntPtr l)
    {
        var command = (string?)r["command"] ?? "";
        // A request without arguments gets an empty object, so the handlers can apply their
        // defaults.
        var args = r["arguments"] as JsonObject ?? [];
        try
        {
            switch (command)
            {
                // Ends the stop without a response.
                case "(gone)":
                    return true;
                case "continue":
                    _channel.Respond(r, new JsonObject { ["allThreadsContinued"] = true });
                    return true;
                case "next":
                case "stepIn":
                case "stepOut":
                    // Only records the kind of step; Stop fills in its thread and depth on the way
                    // out.
                    _step = command == "next" ? StepKind.Over : command == "stepIn" ? StepKind.Into : StepKind.Out;
                    _channel.Respond(r);
                    return true;
                case "threads":
                    _channel.Respond(r, Threads(l));
                    return false;
                case "stackTrace":
                    _channel.Respond(r, StackTrace(args, l));
                    return false;
                case "scopes":
                    _channel.Respond(r, Scopes(args));
                    return false;
                case "variables":
                    _channel.Respond(r, Variables(args));
                    return false;
                case "evaluate":
                    // Arguments are evaluated left to right, so error is already set by the call
                    // when it is passed on. A null body with an error makes a failed response.
                    _channel.Respond(r, EvaluateRequest(args, l, out var error), error);
                    return false;
                case "setVariable":
                    _channel.Respond(r, SetVariable(args, out var setError), setError);
                    return false;
                case "exceptionInfo":
                    _channel.Respond(r, new JsonObject
                    {
                        ["exceptionId"] = "error",
                        ["description"] = _exceptionText ?? "",
                        ["breakMode"] = _breakOnAll ? "always" : "unhandled",
                        ["details"] = new JsonObject { ["message"] = _exceptionText ?? "", ["stackTrace"] = Traceback(l) },
                    });
                    return false;
                default:
                    _channel.Respond(r, error: "unsupported request '" + command + "'");
                    return false;
            }
        }
        catch (Exception ex) when (ex is LuaException or InvalidOperationException or ArgumentException or FormatException or KeyNotFoundException)
        {
            // A bad id, a missing name or a Lua failure becomes a failed response and the scripts
            // stay stopped.
            _channel.Respond(r, error: ex.Message);
            return false;
        }
    }

    private JsonObject Threads(IntPtr l)
    {
        var list = new JsonArray(ThreadJson(1, "main"));
        var live = LiveThreads(l);
        // The stopped coroutine is listed even if the search for live threads did not find it.
        if (l != _main && !live.Contains(l))
            live.Add(l);
        foreach (var t in live)
        {
            int id = ThreadId(t);
            // Status 1 is Lua's yield status, so only coroutines waiting in a yield are marked as
            // suspended.
            list.Add(ThreadJson(id, $"coroutine {id}" + (LuaDebugNative.lua_status(t) == 1 ? " (suspended)" : "")));
        }
        return new JsonObject { ["threads"] = list };
    }

    private IntPtr ThreadById(int id)
    {
        // Id 1 is fixed for the main thread. Other ids are looked up by a search through the
        // thread table, and an unknown one throws, which the client sees as a failed request.
        if (id == 1)
            return _main;
        lock (_gate)
            foreach (var (t, n) in _threadIds)
                if (n == id)
                    return t;
        throw new ArgumentException("no thread " + id);
    }

    private List<FrameInfo> WalkFrames(IntPtr t, int from)
    {
        var frames = new List<FrameInfo>();
        LuaActivation ar;
        // Goes from the innermost level outwards; lua_getstack returns 0 once past the last one.
        for (int k = from; LuaDebugNative.lua_getstack(t, k, &ar) != 0; k++)
        {
            LuaDebugNative.GetInfo(t, LuaDebugNative.WhatAll, &ar);
            var src = ar.SourceText;
            var name = ar.NameText;
            if (src == "=trampoline")
            {
                // The Lua half of a bound call: the C frame below it is the call itself.
                if (frames.Count > 0 && frames[^1].IsC && name is not null)
                    frames[^1].Name = name;
                continue;
            }
            // Frames of these two chunks are hidden, so they get no row.
            if (src is "=handler" or "=debugger")
                continue;
            if (ar.IsC)
                frames.Add(new FrameInfo(k, name ?? "?", null, 0, true));
            else
                frames.Add(new FrameInfo(k, name ?? (ar.IsMain ? "main chunk" : $"function <{ChunkLabel(src)}:{ar.LineDefined}>"), src, ar.CurrentLine, false));
        }
        return frames;
    }

    private static string ChunkLabel(string chunk) => chunk.Length > 0 && chunk[0] is '@' or '=' ? chunk[1..] : "[string]";

    private JsonObject StackTrace(JsonObject args, IntPtr l)
    {
        var t = ThreadById((int?)args["threadId"] ?? 1);
        int start = (int?)args["startFrame"] ?? 0;
        int levels = (int?)args["levels"] ?? 0;
        // The base level applies only to the stopped thread; other threads are shown from level 0.
        var frames = WalkFrames(t, t == l ? _baseLevel : 0);
        var list = new JsonArray();
        // With startFrame 20 and levels 10, rows 20 to 29 are sent; levels of 0 or none means all
        // the rest. The total sent below is always the full count, so that the client can page.
        for (int i = start; i < frames.Count && (levels <= 0 || i < start + levels); i++)
        {
            var f = frames[i];
            // Stores the Lua level and not i, as the two differ once frames have been skipped.
            _frames.Add((t, f.Level));
            var frame = new JsonObject { ["id"] = _frames.Count, ["name"] = f.Name, ["line"] = f.Line, ["column"] = f.IsC ? 0 : 1 };
            if (f.IsC)
                frame["presentationHint"] = "subtle";
            else if (f.Chunk is { } chunk)
            {
                // A chunk with no known file is sent with a name but no path.
                var path = _sources.FileOf(chunk);
                var source = new JsonObject { ["name"] = path is null ? ChunkLabel(chunk) : Path.GetFileName(path) };
                if (path is not null)
                    source["path"] = path;
                frame["source"] = source;
            }
            list.Add(frame);
        }
        return new JsonObject { ["stackFrames"] = list, ["totalFrames"] = frames.Count };
    }

    private (IntPtr Thread, int Level) Frame(int? frameId, IntPtr l)
    {
        // A missing or unknown id falls back to the stopped thread's innermost Lua frame, or to
        // the base level if there are only C frames.
        if (frameId is int id && id >= 1 && id <= _frames.Count)
            return _frames[id - 1];
        var first = WalkFrames(l, _baseLevel).FirstOrDefault(f => !f.IsC);
        return (l, first?.Level ?? _baseLevel);
    }

    private JsonObject Scopes(JsonObject args)
    {
        int id = (int?)args["frameId"] ?? 0;
        // Unlike Frame, this has no fallback: scopes of an unknown frame are an error.
        if (id < 1 || id > _frames.Count)
            throw new ArgumentException("no frame " + id);
        var (t, level) = _frames[id - 1];
        JsonObject Scope(string name, ScopeKind kind, bool expensive)
        {
            // Only the frame's position is recorded; values are read when the client asks for the
            // variables. Globals are flagged as expensive so that a client can hold off fetching
            // them.
            _containers.Add(new Container(kind, t, level, 0));
            return new JsonObject { ["name"] = name, ["variablesReference"] = _containers.Count, ["expensive"] = expensive };
        }
        return new JsonObject
        {
            ["scopes"] = new JsonArray(
                Scope("Locals", ScopeKind.Locals, false),
                Scope("Upvalues", ScopeKind.Upvalues, false),
                Scope("Globals", ScopeKind.Globals, true)),
        };
    }

    private Container ContainerOf(int reference) =>
        reference >= 1 && reference <= _containers.Count ? _containers[reference - 1] : throw new ArgumentException("no variables " + reference);

    private JsonObject Variables(JsonObject args)
    {
        var c = ContainerOf((int?)args["variablesReference"] ?? 0);
        var list = new JsonArray();
        var w = W;
        int top = w.GetTop();
        try
        {
            switch (c.Kind)
            {
                case ScopeKind.Locals:
                    Locals(c.Thread, c.Level, list);
                    break;
                case ScopeKind.Upvalues:
                    if (PushFunction(c.Thread, c.Level))
                    {
                        int f = w.GetTop();
                        for (int i = 1; ; i++)
                        {
                            // A value is pushed only when a name comes back, so the end of the
                            // list leaves nothing to pop.
                            var name = LuaDebugNative.Text(LuaDebugNative.lua_getupvalue(_w, f, i));
                            if (name is null)
                                break;
                            // C functions have upvalues with empty names, shown by position as
                            // "?1", "?2" and so on.
                            list.Add(Describe(-1, name.Length == 0 ? "?" + i : name));
                            w.Pop(1);
                        }
                    }
                    break;
                case ScopeKind.Globals:
                    PushEnvironmentOf(c.Thread, c.Level);
                    ExpandTable(w.GetTop(), list);
                    break;
                case ScopeKind.Value:
                    // Fetches the pinned value by its reference; kinds other than tables and
                    // userdata give an empty list.
                    w.RawGetInteger(LuaRegistry.Index, c.Ref);
                    if (w.Type(-1) == LuaType.Table) ExpandTable(w.GetTop(), list);
                    else if (w.Type(-1) == LuaType.UserData) ExpandObject(w.GetTop(), list);
                    break;
            }
        }
        finally
        {
            // Drops the function, environment or value pushed above, also when a read throws.
            w.SetTop(top);
        }
        return new JsonObject { ["variables"] = list };
    }

    /// <summary>Describes each named local of a frame into <paramref name="list"/>; yields name and index.</summary>
    private List<(string Name, int Index)> Locals(IntPtr t, int level, JsonArray? list)
    {
        var found = new List<(string, int)>();
        LuaActivation ar;
        // A level that no longer exists gives an empty list.
        if (LuaDebugNative.lua_getstack(t, level, &ar) == 0)
            return found;
        for (int n = 1; ; n++)
        {
            var name = LuaDebugNative.Text(LuaDebugNative.lua_getlocal(t, &ar, n));
            if (name is null)
                break;
            // lua_getlocal pushes onto the inspected thread's own stack, so a value from another
            // coroutine is moved to _w, where Describe reads it.
            if (t != _w)
                LuaDebugNative.lua_xmove(t, _w, 1);
            // Names starting with a parenthesis are Lua's internal slots, such as loop state and
            // temporaries. They are skipped but still counted in n, which keeps each recorded
            // index right for lua_setlocal.
            if (!name.StartsWith('('))
            {
                found.Add((name, n));
                list?.Add(Describe(-1, name));
            }
            W.Pop(1);
        }
        return found;
    }

    private bool PushFunction(IntPtr t, int level)
    {
        LuaActivation ar;
        // False means that nothing was pushed; after true the frame's function is on top of _w,
        // and the caller has to remove it.
        if (LuaDebugNative.lua_getstack(t, level, &ar) == 0)
            return false;
        LuaDebugNative.GetInfo(t, LuaDebugNative.WhatFunction, &ar);
        if (t != _w)
            LuaDebugNative.lua_xmove(t, _w, 1);
        return true;
    }

    /// <summary>Pushes the frame function's _ENV (the script's environment), or the globals.</summary>
    private void PushEnvironmentOf(IntPtr t, int level)
    {
        var w = W;
        if (PushFunction(t, level))
        {
            int f = w.GetTop();
            for (int i = 1; ; i++)
            {
                var name = LuaDebugNative.Text(LuaDebugNative.lua_getupvalue(_w, f, i));
                if (name is null)
                    break;
                if (name == "_ENV" && w.Type(-1) == LuaType.Table)
                {
                    // Takes out the function underneath, so that the net effect is one pushed
                    // table, as on the fallback path.
                    w.Remove(f);
                    return;
                }
                w.Pop(1);
            }
            w.Pop(1);
        }
        // Reached for a missing frame and for functions without a table _ENV upvalue, such as C
        // functions or Lua functions that use no global name.
        w.PushGlobalTable();
    }

    private JsonObject Describe(int idx, string name)
    {
        var (value, type, reference) = Display(idx, quoteStrings: true);
        return new JsonObject { ["name"] = name, ["value"] = value, ["type"] = type, ["variablesReference"] = reference };
    }

    /// <summary>A value's text, type name and (for tables and bound objects) a reference to expand it later.</summary>
    private (string Value, string Type, int Reference) Display(int idx, bool quoteStrings)
    {
        var w = W;
        // Made absolute because the pushes below would shift a relative index.
        idx = w.AbsIndex(idx);
        var type = w.Type(idx);
        switch (type)
        {
            case LuaType.Nil: return ("nil", "nil", 0);
            case LuaType.Boolean: return (w.ToBoolean(idx) ? "true" : "false", "boolean", 0);
            case LuaType.Number:
                // Fourteen significant digits hide rounding noise: 0.1 + 0.2 shows as 0.3.
                return (w.IsInteger(idx) ? w.ToInteger(idx).ToString(CultureInfo.InvariantCulture) : w.ToNumber(idx).ToString("G14", CultureInfo.InvariantCulture), "number", 0);
            case LuaType.String:
                var s = w.ToString(idx, false) ?? "";
                return (quoteStrings ? Quote(s) : s, "string", 0);
            case LuaType.Table:
            {
                // The raw length runs no __len metamethod. A sequence of three shows as "table
                // [3]", while a table that the host reads as a vector shows the vector's own text.
                long n = (long)w.RawLen(idx);
                var vector = _host.Values.VectorOf(w, idx);
                var text = vector is not null ? vector.ToString() ?? "table" : n > 0 ? $"table [{n}]" : "table";
                return (text, "table", Keep(idx));
            }
            case LuaType.Function:
            {
                // The ">S" query pops the function it describes, so it is given a copy and the
                // stack stays balanced.
                w.PushCopy(idx);
                LuaActivation ar;
                LuaDebugNative.lua_getinfo(_w, (byte*)LuaDebugNative.WhatFunctionInfo, &ar);
                var where = ar.IsC ? "builtin" : $"{ChunkLabel(ar.SourceText)}:{ar.LineDefined}";
                return ("function " + where, "function", 0);
            }
            case LuaType.UserData:
            {
                var o = _host.Objects.TryGet(_w, idx);
                if (o is null)
                    return ("userdata", "userdata", 0);
                var cls = _host.Objects.ClassOf(o.GetType());
                string text;
                // ToString is host code and may throw; the type and exception names are then
                // shown, so one object cannot spoil the whole listing.
                try { text = o.ToString() ?? o.GetType().Name; }
                catch (Exception ex) { text = o.GetType().Name + " (" + ex.GetType().Name + ")"; }
                // Only an object whose class is bound gets a reference, as ExpandObject needs that
                // class's getters.
                return (text, cls?.Name ?? o.GetType().Name, cls is null ? 0 : Keep(idx));
            }
            case LuaType.Thread: return ("thread", "thread", 0);
            default: return (w.TypeName(type), w.TypeName(type), 0);
        }
    }

    private int Keep(int idx)
    {
        // Ref pops the copy and pins the value in the registry, so it can be expanded after the
        // stack is reset. It stays pinned until the containers are cleared, and showing a table
        // twice creates two references.
        W.PushCopy(idx);
        int r = W.Ref(LuaRegistry.Index);
        _containers.Add(new Container(ScopeKind.Value, IntPtr.Zero, 0, r));
        return _containers.Count;
    }

    private static string Quote(string s)
    {
        // Cut before escaping, so the quoted text can still come out longer than 400 characters.
        if (s.Length > 400)
            s = s[..400] + "…";
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
            sb.Append(ch switch { '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => ch.ToString() });
        return sb.Append('"').ToString();
    }

    private void ExpandTable(int t, JsonArray list)
    {
        var w = W;
        // Order groups the rows: 0 for integer keys, 1 for strings, 2 for the rest. The table {10,
        // x = 1, [true] = 2} is listed as [1], x, [true].
        var items = new List<(int Order, long Index, string Key, JsonObject Item)>();
        w.PushNil();
        while (w.Next(t) && items.Count < 1000)
        {
            JsonObject item;
            // The key is converted to a string only if it already is one, because converting a
            // number in place would change the key that Next needs to go on.
            if (w.Type(-2) == LuaType.String)
            {
                var key = w.ToString(-2, false) ?? "";
                item = Describe(-1, key);
                items.Add((1, 0, key, item));
            }
            else if (w.Type(-2) == LuaType.Number && w.IsInteger(-2))
            {
                long k = w.ToInteger(-2);
                items.Add((0, k, "", Describe(-1, "[" + k.ToString(CultureInfo.InvariantCulture) + "]")));
            }
            else
            {
                var (keyText, _, _) = Display(-2, quoteStrings: true);
                items.Add((2, 0, keyText, Describe(-1, "[" + keyText + "]")));
            }
            // Removes the value but leaves the key, from which Next continues.
            w.Pop(1);
        }
        if (items.Count >= 1000)
            w.Pop(1);
        // Lua's traversal order is unspecified, so rows are sorted: integers by value, the others
        // by ordinal text.
        foreach (var i in items.OrderBy(i => i.Order).ThenBy(i => i.Index).ThenBy(i => i.Key, StringComparer.Ordinal))
            list.Add(i.Item);
        if (w.GetMetaTable(t))
        {
            list.Add(Describe(-1, "(metatable)"));
            w.Pop(1);
        }
    }

    /// <summary>A bound object: each bound property read through its getter.</summary>
    private void ExpandObject(int u, JsonArray list)
    {
        var w = W;
        var o = _host.Objects.TryGet(_w, u);
        if (o is null || _host.Objects.ClassOf(o.GetType()) is not { } cls)
            return;
        // The class's table of getters, keyed by property name.
        w.RawGetInteger(LuaRegistry.Index, cls.GettersRef);
        int getters = w.GetTop();
        // Names are gathered first and the getters run afterwards in sorted order, so no getter is
        // called in the middle of the traversal.
        var names = new List<string>();
        w.PushNil();
        while (w.Next(getters))
        {
            if (w.Type(-2) == LuaType.String)
                names.Add(w.ToString(-2, false) ?? "");
            w.Pop(1);
        }
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            int top = w.GetTop();
            w.PushString(name);
            w.RawGet(getters);
            w.PushCopy(u);
            // Each getter is called with the object and asked for two results. A failed call
            // leaves an error on top, while a light userdata as first result marks a failure whose
            // message is the second; both are shown in angle brackets and the listing goes on.
            if (w.PCall(1, 2, 0) != LuaStatus.OK)
                list.Add(new JsonObject { ["name"] = name, ["value"] = "<" + w.ToString(-1, false) + ">", ["variablesReference"] = 0 });
            else if (w.Type(-2) == LuaType.LightUserData)
                list.Add(new JsonObject { ["name"] = name, ["value"] = "<" + w.ToString(-1, false) + ">", ["variablesReference"] = 0 });
            else
                list.Add(Describe(-2, name));
            w.SetTop(top);
        }
    }

    // ---- evaluation ----

    /// <summary>
    /// Compiles and runs <paramref name="code"/> in the frame: its locals and upvalues read as
    /// names (copies: assignments to them stay in the evaluation), other names through the frame's
    /// environment. On success one value is left on W.
    /// </summary>
    private bool Evaluate(IntPtr t, int level, string code, bool allowStatement, out string? error)
    {
        var w = W;
        int top = w.GetTop();
        // Tried as an expression first. "x = 5" fails as "return x = 5" and compiles only in the
        // second attempt, when statements are allowed.
        if (w.LoadString("return " + code, "=eval") != LuaStatus.OK)
        {
            w.SetTop(top);
            if (!allowStatement || w.LoadString(code, "=eval") != LuaStatus.OK)
            {
                // This is the message of the last attempt made.
                error = w.ToString(-1, false) ?? "syntax error";
                w.SetTop(top);
                return false;
            }
        }
        PushScope(t, level);
        // A freshly loaded chunk has _ENV as its first upvalue; replacing it with the scope table
        // makes every free name in the code resolve there.
        w.SetUpValue(-2, 1);
        // Exactly one result is requested, so a statement that returns nothing leaves nil. On
        // success the caller must reset the stack; on failure it is already restored.
        if (w.PCall(0, 1, 0) != LuaStatus.OK)
        {
            error = w.Type(-1) == LuaType.String ? w.ToString(-1, false) : "error (" + w.TypeName(w.Type(-1)) + ")";
            w.SetTop(top);
            return false;
        }
        error = null;
        return true;
    }

    private void PushScope(IntPtr t, int level)
    {
        var w = W;
        // Upvalues are copied first and locals second, in index order, so a local replaces an
        // upvalue of the same name and an inner local replaces an outer one.
        w.NewTable();
        int env = w.GetTop();
        if (PushFunction(t, level))
        {
            int f = w.GetTop();
            for (int i = 1; ; i++)
            {
                var name = LuaDebugNative.Text(LuaDebugNative.lua_getupvalue(_w, f, i));
                if (name is null)
                    break;
                // _ENV is left out because the metatable set at the end supplies the environment.
                if (name.Length == 0 || name == "_ENV")
                {
                    w.Pop(1);
                    continue;
                }
                w.SetField(env, name);
            }
            w.Pop(1);
        }
        LuaActivation ar;
        if (LuaDebugNative.lua_getstack(t, level, &ar) != 0)
        {
            for (int n = 1; ; n++)
            {
                var name = LuaDebugNative.Text(LuaDebugNative.lua_getlocal(t, &ar, n));
                if (name is null)
                    break;
                if (t != _w)
                    LuaDebugNative.lua_xmove(t, _w, 1);
                if (name.StartsWith('(')) w.Pop(1);
                else w.SetField(env, name);
            }
        }
        // The metatable goes on last: with __newindex already in place, filling the table above
        // would have written the frame's variables into the script's environment.
        w.NewTable();
        PushEnvironmentOf(t, level);
        // The environment serves both fields. Reading a name absent from the scope looks there,
        // and assigning to such a name writes there, while assigning to a copied local changes
        // only the copy.
        w.PushCopy(-1);
        w.SetField(-3, "__index");
        w.SetField(-2, "__newindex");
        w.SetMetaTable(env);
    }

    private JsonObject? EvaluateRequest(JsonObject args, IntPtr l, out string? error)
    {
        var expression = (string?)args["expression"] ?? "";
        var (t, level) = Frame((int?)args["frameId"], l);
        int top = W.GetTop();
        // Statements are accepted only from the client's console context; watches and hovers must
        // be expressions.
        if (!Evaluate(t, level, expression, (string?)args["context"] == "repl", out error))
            return null;
        var (value, type, reference) = Display(-1, quoteStrings: true);
        // Any reference in the result outlives this reset, since Keep put the value in the
        // registry.
        W.SetTop(top);
        return new JsonObject { ["result"] = value, ["type"] = type, ["variablesReference"] = reference };
    }

    /// <summary>A condition's truth ("true"/"false") or its error, in the frame of the line hook.</summary>
    private (bool Ok, string Value) EvaluateForBreak(IntPtr l, string condition)
    {
        // No stop is active here, so the working state is borrowed and put back afterwards, even
        // if the evaluation throws.
        var saved = (_w, _wl);
        _w = l;
        _wl = KeraLua.Lua.FromIntPtr(l);
        try
        {
            int top = W.GetTop();
            // Level 0 inside a hook is the function that triggered it.
            if (!Evaluate(l, 0, condition, false, out var error))
                return (false, error ?? "");
            // Lua's own truth applies: only nil and false are false, so a condition yielding 0
            // holds.
            bool truth = W.ToBoolean(-1);
            W.SetTop(top);
            return (true, truth ? "true" : "false");
        }
        finally
        {
            (_w, _wl) = saved;
        }
    }

    /// <summary>A log point's message with each <c>{expression}</c> replaced by its value.</summary>
    private string Interpolate(IntPtr l, string message)
    {
        var saved = (_w, _wl);
        _w = l;
        _wl = KeraLua.Lua.FromIntPtr(l);
        try
        {
            var sb = new StringBuilder();
            int i = 0;
            while (i < message.Length)
            {
                // An expression runs to the first closing brace. With hp at 7, "hp={hp}!" becomes
                // "hp=7!".
                int open = message.IndexOf('{', i);
                int close = open < 0 ? -1 : message.IndexOf('}', open + 1);
                // Without a complete pair of braces ahead, the rest of the message is copied as it
                // stands.
                if (close < 0)
                {
                    sb.Append(message, i, message.Length - i);
                    break;
                }
                sb.Append(message, i, open - i);
                int top = W.GetTop();
                if (Evaluate(l, 0, message[(open + 1)..close], false, out var error))
                {
                    // Strings go in without quotes; an expression that fails puts its error in
                    // angle brackets, and the message continues.
                    var (value, _, _) = Display(-1, quoteStrings: false);
                    sb.Append(value);
                }
                else
                    sb.Append('<').Append(error).Append('>');
                W.SetTop(top);
                i = close + 1;
            }
            return sb.ToString();
        }
        finally
        {
            // Only called while running: what the message kept is let go at once.
            foreach (var c in _containers)
                if (c.Ref != 0)
                    W.Unref(LuaRegistry.Index, c.Ref);
            _containers.Clear();
            (_w, _wl) = saved;
        }
    }

    private JsonObject? SetVariable(JsonObject args, out string? error)
    {
        var c = ContainerOf((int?)args["variablesReference"] ?? 0);
        var name = (string?)args["name"] ?? "";
        var valueText = (string?)args["value"] ?? "nil";
        var w = W;
        int top = w.GetTop();
        try
        {
            // The new value is evaluated in the frame of the scope (or the stopped frame for a table's field).
            var (t, level) = c.Kind == ScopeKind.Value ? Frame(null, _w) : (c.Thread, c.Level);
            // The text has to be an expression; if it fails, the error goes back and nothing has
            // been changed.
            if (!Evaluate(t, level, valueText, false, out error))
                return null;
            int value = w.GetTop();
            switch (c.Kind)
            {
                case ScopeKind.Locals:
                {
                    // The last match is the innermost variable when a name is shadowed. The
                    // default tuple has a null name, which marks no match.
                    var local = Locals(t, level, null).LastOrDefault(x => x.Name == name);
                    if (local.Name is null)
                        throw new KeyNotFoundException("no local '" + name + "'");
                    LuaActivation ar;
                    // The activation record used by Locals is gone, so the level is looked up
                    // again for lua_setlocal.
                    LuaDebugNative.lua_getstack(t, level, &ar);
                    w.PushCopy(value);
                    // lua_setlocal takes the value from the inspected thread's stack, so it is
                    // moved there first.
                    if (t != _w)
                        LuaDebugNative.lua_xmove(_w, t, 1);
                    LuaDebugNative.lua_setlocal(t, &ar, local.Index);
                    break;
                }
                case ScopeKind.Upvalues:
                {
                    if (!PushFunction(t, level))
                        throw new KeyNotFoundException("no frame");
                    int f = w.GetTop();
                    bool done = false;
                    for (int i = 1; !done; i++)
                    {
                        var n = LuaDebugNative.Text(LuaDebugNative.lua_getupvalue(_w, f, i));
                        if (n is null)
                            break;
                        // The current value is of no use here and is popped, so that the copy
                        // pushed next is on top for lua_setupvalue.
                        w.Pop(1);
                        if (n == name)
                        {
                            w.PushCopy(value);
                            // Closures that share this upvalue see the new value too.
                            LuaDebugNative.lua_setupvalue(_w, f, i);
                            done = true;
                        }
                    }
                    if (!done)
                        throw new KeyNotFoundException("no upvalue '" + name + "'");
                    break;
                }
                case ScopeKind.Globals:
                case ScopeKind.Value:
                {
                    if (c.Kind == ScopeKind.Globals) PushEnvironmentOf(c.Thread, c.Level);
                    else w.RawGetInteger(LuaRegistry.Index, c.Ref);
                    if (w.Type(-1) != LuaType.Table)
                        throw new InvalidOperationException("only a table's fields can be set here");
                    // Undoes the bracketed form in which ExpandTable shows integer keys: "[3]"
                    // becomes the integer 3 and "[-2]" becomes -2.
                    if (name.StartsWith('[') && name.EndsWith(']') && long.TryParse(name[1..^1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long k))
                        w.PushInteger(k);
                    else
                        w.PushString(name);
                    w.PushCopy(value);
                    // A raw write, so no __newindex metamethod runs.
                    w.RawSet(-3);
                    break;
                }
            }
            // Only copies were consumed above, so the evaluated value is still at its index and
            // can be described for the client.
            var (text, type, reference) = Display(value, quoteStrings: true);
            return new JsonObject { ["value"] = text, ["type"] = type, ["variablesReference"] = reference };
        }
        finally
        {
            w.SetTop(top);
        }
    }

    private string Traceback(IntPtr l)
    {
        var sb = new StringBuilder("stack traceback:");
        // Uses the same walk as the stack view, so the same frames are hidden.
        foreach (var f in WalkFrames(l, _baseLevel))
        {
            sb.Append("\n\t");
            // A Lua line reads "menu.lua:12: in function 'draw'"; names that WalkFrames made up,
            // such as "main chunk", are not wrapped again.
            if (f.IsC) sb.Append("[C]: in function '").Append(f.Name).Append('\'');
            else sb.Append(ChunkLabel(f.Chunk ?? "?")).Append(':').Append(f.Line).Append(": in ").Append(f.Name == "main chunk" || f.Name.StartsWith("function <", StringComparison.Ordinal) ? f.Name : "function '" + f.Name + "'");
        }
        return sb.ToString();
    }
}

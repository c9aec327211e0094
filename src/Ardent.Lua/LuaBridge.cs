using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// A managed function callable from Lua. It reads its arguments from the stack, pushes its
/// results and returns how many. It reports failure by throwing; it must never call
/// <c>lua_error</c> (or any API that raises) itself.
/// </summary>
public delegate int LuaManagedFunction(KeraLua.Lua lua);

/// <summary>
/// Pushes managed functions into Lua so that no Lua error ever unwinds through a managed frame.
/// The managed dispatcher catches every exception. With the native shim (see
/// <c>native/ardent_lua_shim.c</c>) Lua calls a C entry point that raises the error after the
/// dispatcher has returned; without it, the dispatcher returns an error marker and a small Lua
/// trampoline around it turns the marker into <c>error(value, 0)</c> on the Lua side.
/// </summary>
public static unsafe partial class LuaBridge
{
    private const string HandleMeta = "ardent.fnhandle";
    private const string FactoryKey = "ardent.trampoline";

    // The error marker: a light userdata at an address no script can forge.
    private static readonly IntPtr _errorMarker = (IntPtr)NativeMemory.Alloc(1);

    private const string TrampolineSource = """
        local raw, marker, err, rawequal = ...
        local function check(...)
          if rawequal((...), marker) then local _, e = ... err(e, 0) end
          return ...
        end
        return function(...) return check(raw(...)) end
        """;

    private static IntPtr Marker => _errorMarker;

    private const string ModeKey = "ardent.callshim";
    private static readonly LuaShim? _shim = LuaShim.TryLoad(&DispatchFromShim);

    /// <summary>States created on this thread while set use the Lua trampoline (tests of the fallback).</summary>
    [ThreadStatic] internal static bool ForceTrampoline;

    /// <summary>
    /// Whether functions pushed into this state go through the native shim. Decided once per
    /// state, on its first push, and kept in its registry so that every function of a state
    /// follows one protocol.
    /// </summary>
    internal static bool UsesShim(KeraLua.Lua lua)
    {
        if (_shim is null)
            return false;
        var h = lua.Handle;
        lua.PushString(ModeKey);
        int t = LuaNative.lua_rawget(h, LuaNative.RegistryIndex);
        bool on;
        if (t == LuaNative.TBoolean)
        {
            on = LuaNative.lua_toboolean(h, -1) != 0;
            LuaNative.Pop(h, 1);
            return on;
        }
        LuaNative.Pop(h, 1);
        on = !ForceTrampoline;
        lua.PushString(ModeKey);
        lua.PushBoolean(on);
        lua.RawSet((int)LuaRegistry.Index);
        return on;
    }

    /// <summary>
    /// Gives the object metatable at <paramref name="meta"/> C metamethods that find methods and
    /// call getters and setters without a Lua frame, through the member tables on the stack at
    /// <paramref name="fastGet"/> (name: method, or getter handle) and <paramref name="fastSet"/>
    /// (name: setter handle). The metatable's Lua metamethods stay as the fallback for anything
    /// else. False (nothing changed) without the shim.
    /// </summary>
    internal static bool InstallObjectAccess(KeraLua.Lua lua, int meta, int fastGet, int fastSet)
    {
        if (!UsesShim(lua))
            return false;
        meta = lua.AbsIndex(meta);
        fastGet = lua.AbsIndex(fastGet);
        fastSet = lua.AbsIndex(fastSet);
        lua.PushString("__index");
        lua.PushCopy(fastGet);
        lua.PushString("__index");
        lua.RawGet(meta);
        LuaNative.lua_pushcclosure(lua.Handle, (delegate* unmanaged[Cdecl]<IntPtr, int>)_shim!.Index, 2);
        lua.RawSet(meta);
        lua.PushString("__newindex");
        lua.PushCopy(fastSet);
        lua.PushString("__newindex");
        lua.RawGet(meta);
        LuaNative.lua_pushcclosure(lua.Handle, (delegate* unmanaged[Cdecl]<IntPtr, int>)_shim.NewIndex, 2);
        lua.RawSet(meta);
        return true;
    }

    /// <summary>Replaces the shim function on top of the stack by the userdata holding its handle.</summary>
    internal static void ToHandle(KeraLua.Lua lua)
    {
        lua.GetUpValue(-1, 1);
        lua.Remove(-2);
    }

    /// <summary>Pushes <paramref name="fn"/> as a Lua function (the trampoline included).</summary>
    public static void PushFunction(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        if (UsesShim(lua))
        {
            PushShimFunction(lua, fn);
            return;
        }
        PushRawFunction(lua, fn);
        PushTrampolineFactory(lua);
        lua.Insert(-2);
        lua.PushLightUserData(Marker);
        lua.GetGlobal("error");
        lua.GetGlobal("rawequal");
        if (lua.PCall(4, 1, 0) != LuaStatus.OK)
        {
            var message = lua.ToString(-1);
            lua.Pop(1);
            throw new LuaException("could not build a function trampoline: " + message);
        }
    }

    /// <summary>
    /// Pushes <paramref name="fn"/> behind a trampoline specialised for its shape: a fixed number
    /// of parameters (or -1 for any) and a fixed number of results. Faster than the general one;
    /// missing arguments arrive as nil rather than none.
    /// </summary>
    public static void PushFunction(KeraLua.Lua lua, LuaManagedFunction fn, int nparams, int nresults)
    {
        if (UsesShim(lua))
        {
            PushShimFunction(lua, fn);
            return;
        }
        if (nparams > 8 || nresults > 8 || nresults < 0)
        {
            PushFunction(lua, fn);
            return;
        }
        PushRawFunction(lua, fn);
        string key = "ardent.trampoline." + nparams + "." + nresults;
        if (lua.GetField((int)LuaRegistry.Index, key) != LuaType.Function)
        {
            lua.Pop(1);
            var source = TrampolineFor(nparams, nresults);
            if (lua.LoadString(source, "=trampoline") != LuaStatus.OK)
            {
                var message = lua.ToString(-1, false);
                lua.Pop(2);
                throw new LuaException("trampoline does not compile: " + message);
            }
            lua.PushCopy(-1);
            lua.SetField((int)LuaRegistry.Index, key);
        }
        lua.Insert(-2);
        lua.PushLightUserData(Marker);
        lua.GetGlobal("error");
        if (lua.PCall(3, 1, 0) != LuaStatus.OK)
        {
            var message = lua.ToString(-1, false);
            lua.Pop(1);
            throw new LuaException("could not build a function trampoline: " + message);
        }
    }

    private static string TrampolineFor(int nparams, int nresults)
    {
        string args = nparams < 0 ? "..." : string.Join(", ", Enumerable.Range(1, nparams).Select(i => "a" + i));
        int nlocals = Math.Max(nresults, 2);
        string locals = string.Join(", ", Enumerable.Range(1, nlocals).Select(i => "r" + i));
        string results = string.Join(", ", Enumerable.Range(1, nresults).Select(i => "r" + i));
        return $"local raw, marker, err = ...\nreturn function({args}) local {locals} = raw({args}) if r1 == marker then err(r2, 0) end return {results} end";
    }

    internal static void PushMarker(KeraLua.Lua lua) => lua.PushLightUserData(Marker);

    /// <summary>Sets <c>t[name] = fn</c> on the table at <paramref name="tableIndex"/> (raw set).</summary>
    public static void SetFunction(KeraLua.Lua lua, int tableIndex, string name, LuaManagedFunction fn)
    {
        tableIndex = lua.AbsIndex(tableIndex);
        lua.PushString(name);
        PushFunction(lua, fn);
        lua.RawSet(tableIndex);
    }

    /// <summary>
    /// Pushes the bare native closure without the trampoline: only for functions whose results
    /// Lua ignores (finalizers), where an exception simply ends the call.
    /// </summary>
    public static void PushRawFunction(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        PushHandle(lua, fn);
        LuaNative.lua_pushcclosure(lua.Handle, &Dispatch, 1);
    }

    // The userdata that keeps fn alive while Lua holds the closure: a cookie no script can forge
    // (Lua cannot write userdata memory) and the handle. Its size is SLOT_SIZE in the shim.
    [StructLayout(LayoutKind.Sequential)]
    private struct Slot
    {
        public ulong Cookie;
        public IntPtr Handle;
    }

    private static readonly ulong _slotCookie = (ulong)Random.Shared.NextInt64() | 1;

    private static void PushHandle(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        var slot = (Slot*)LuaNative.lua_newuserdatauv(lua.Handle, (nuint)sizeof(Slot), 0);
        slot->Cookie = _slotCookie;
        slot->Handle = GCHandle.ToIntPtr(GCHandle.Alloc(fn));
        if (lua.NewMetaTable(HandleMeta))
        {
            lua.PushString("__gc");
            LuaNative.lua_pushcclosure(lua.Handle, &ReleaseHandle, 0);
            lua.RawSet(-3);
        }
        lua.SetMetaTable(-2);
    }

    private static void PushShimFunction(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        PushHandle(lua, fn);
        LuaNative.lua_pushcclosure(lua.Handle, (delegate* unmanaged[Cdecl]<IntPtr, int>)_shim!.Call, 1);
    }

    /// <summary>
    /// A function called from our own Lua support code (getters, setters, indexers), which checks
    /// the error marker after the call: with the shim it raises by itself and never returns one.
    /// </summary>
    internal static void PushMemberFunction(KeraLua.Lua lua, LuaManagedFunction fn)
    {
        if (UsesShim(lua)) PushShimFunction(lua, fn);
        else PushRawFunction(lua, fn);
    }

    /// <summary>
    /// The position (<c>"chunk:line: "</c>) of the Lua code that called the running managed
    /// function, or "" when a C function called it: what <c>luaL_where(L, 1)</c> gives a C function,
    /// for error messages that name the caller's position as C functions' errors do.
    /// </summary>
    public static string Where(KeraLua.Lua lua)
    {
        // Without the shim the Lua trampoline is one more frame between the caller and us.
        lua.Where(UsesShim(lua) ? 1 : 2);
        var s = lua.ToString(-1, false) ?? "";
        lua.Pop(1);
        return s;
    }

    /// <summary>
    /// Protected call from managed code: on a Lua error throws <see cref="LuaException"/>
    /// carrying the error value, so that a managed function can rethrow it unchanged.
    /// </summary>
    public static void Call(KeraLua.Lua lua, int nargs, int nresults)
    {
        var status = lua.PCall(nargs, nresults, 0);
        if (status != LuaStatus.OK)
            throw LuaException.FromStack(lua, status);
    }

    private static void PushTrampolineFactory(KeraLua.Lua lua)
    {
        if (lua.GetField((int)LuaRegistry.Index, FactoryKey) == LuaType.Function)
            return;
        lua.Pop(1);
        if (lua.LoadString(TrampolineSource, "=trampoline") != LuaStatus.OK)
        {
            var message = lua.ToString(-1);
            lua.Pop(1);
            throw new LuaException("trampoline does not compile: " + message);
        }
        lua.PushCopy(-1);
        lua.SetField((int)LuaRegistry.Index, FactoryKey);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr state)
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        // The upvalue read is a plain pointer fetch: no GC transition needed.
        var slot = SlotAt(state, LuaNative.UpValueIndex(1));
        try
        {
            return FunctionOf(slot)(lua);
        }
        catch (Exception ex)
        {
            lua.SetTop(0);
            lua.PushLightUserData(Marker);
            PushError(lua, ex);
            return 2;
        }
    }

    // Called by the shim with the closure's handle slot; on failure leaves the error value alone
    // on the stack and returns -1, and the shim raises it once this frame is gone.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchFromShim(IntPtr state, IntPtr* slot)
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        try
        {
            return FunctionOf((Slot*)slot)(lua);
        }
        catch (Exception ex)
        {
            lua.SetTop(0);
            PushError(lua, ex);
            return -1;
        }
    }

    // A C function always has LUA_MINSTACK free slots once its stack is emptied: no check needed.
    // An error raised from managed code names the calling script's position ("chunk:line: ", as
    // luaL_where(L, 1) gives it), as the standard library's errors do; a message that starts with a
    // position already (a Lua error carried through managed code as text) keeps the one it has, and
    // a Lua error value that crossed managed frames goes on unchanged. An exception that is not a Lua
    // error keeps its cause: it crosses as its message, and the exception waits in the host, where
    // the script's handler can ask for its type and stack (ManagedError) and where it becomes the
    // inner exception, stack and all, of the LuaException that reaches C# and the log.
    private static void PushError(KeraLua.Lua lua, Exception ex)
    {
        if (ex is LuaException { HasValue: true } le)
        {
            le.PushValue(lua);
            return;
        }
        if (ex is LuaException { FromLua: true })
        {
            lua.PushString(ex.Message);
            return;
        }
        if (ex is not (LuaException or LuaRightsException))
            LuaHost.TryOf(lua)?.RememberCrossed(ex.Message, ex);
        lua.PushString(Positioned().IsMatch(ex.Message) ? ex.Message : Where(lua) + ex.Message);
    }

    // "chunk:line: " at the start, as Lua writes it: a file name (a drive letter allowed), or [string "..."].
    [GeneratedRegex(@"^(?:\[string "".*?""\]|(?:[A-Za-z]:)?[^\s:]+):\d+: ")]
    private static partial Regex Positioned();

    // The slot at idx, or null when the value there is not one (the shim checks the same in C).
    private static Slot* SlotAt(IntPtr state, int idx) =>
        LuaNative.lua_type(state, idx) == LuaNative.TUserData && LuaNative.lua_rawlen(state, idx) == (ulong)sizeof(Slot)
            ? (Slot*)LuaNative.lua_touserdata(state, idx) : null;

    // Upvalues and member tables can be swapped through the debug library: a value that is not a
    // live slot of ours is an error, never a pointer to follow.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static LuaManagedFunction FunctionOf(Slot* slot)
    {
        if (slot == null || slot->Cookie != _slotCookie || slot->Handle == IntPtr.Zero)
            throw new LuaException("not a live managed function (its upvalue was changed or released)");
        return (LuaManagedFunction)GCHandle.FromIntPtr(slot->Handle).Target!;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReleaseHandle(IntPtr state)
    {
        var slot = SlotAt(state, 1);
        if (slot != null && slot->Cookie == _slotCookie && slot->Handle != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(slot->Handle).Free();
            slot->Handle = IntPtr.Zero;
        }
        return 0;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ardent.Engine;

namespace Ardent.Lua.Debugging;

/// <summary>
/// The one Lua hook of a thread's states, shared by the debugger and the profiler (Lua has one
/// hook per state): count events go to the profiler and to the debugger's wake-up, the others to
/// the debugger. Both live on the thread that runs the scripts, so they are found thread-locally.
/// </summary>
internal static unsafe class LuaHooks
{
    [ThreadStatic] private static LuaDebugger? t_debugger;
    [ThreadStatic] private static LuaProfiler? t_profiler;

    public static LuaDebugger? Debugger { get => t_debugger; set => t_debugger = value; }
    public static LuaProfiler? Profiler { get => t_profiler; set => t_profiler = value; }

    public static delegate* unmanaged[Cdecl]<IntPtr, LuaActivation*, void> Pointer => &Hook;

    /// <summary>Sets a state's hook: the debugger's events plus the profiler's count, or none.</summary>
    public static void Set(IntPtr l, int debugMask)
    {
        int mask = debugMask, count = 0;
        if (t_profiler is { Running: true })
        {
            mask |= LuaDebugNative.MaskCount;
            count = LuaProfiler.Instructions;
        }
        LuaDebugNative.lua_sethook(l, mask == 0 ? null : &Hook, mask, count);
    }

    /// <summary>Makes the state call the hook at its next instruction (from any thread): a wake-up.</summary>
    public static void Poke(IntPtr l) =>
        LuaDebugNative.lua_sethook(l, &Hook, LuaDebugNative.lua_gethookmask(l) | LuaDebugNative.MaskCount, 1);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Hook(IntPtr l, LuaActivation* ar)
    {
        // Nothing may unwind into Lua from here.
        try
        {
            if (ar->Event == LuaDebugNative.HookCount)
            {
                t_profiler?.OnCount(l);
                if (t_debugger is { } d) d.OnCount(l, ar);
                else if (t_profiler is not { Running: true }) Set(l, 0);
            }
            else
                t_debugger?.OnEvent(l, ar);
        }
        catch (Exception ex)
        {
            Log.Exception("Lua debug hook failed:", ex);
        }
    }
}

/*
 * Finds the native shim library, checks that it fits, hands it the Lua functions it needs and
 * collects the addresses of its three entry points. TryLoad wraps Load and turns an unsuitable
 * setup into a logged reason and null, which tells the caller to use the trampoline. Load makes
 * its checks first and calls the library's init last, so a refused library has not been given the
 * dispatch pointer.
 */
using System.Runtime.InteropServices;
using Ardent.Engine;

namespace Ardent.Lua;

/// <summary>
/// The native call shim (<c>libardentluashim.so</c>, built from <c>native/ardent_lua_shim.c</c>):
/// C entry points that raise a managed function's error once the managed frame has returned.
/// Loaded once per process; when it is missing or unusable the Lua trampoline is used instead.
/// </summary>
internal sealed unsafe class LuaShim
{
    private const string FileName = "libardentluashim.so";
    /// <summary>
    /// Must equal what ardent_shim_version returns; raise it together with the C side whenever Api
    /// or the dispatch signature changes.
    /// </summary>
    private const int Version = 3;

    /// <summary>Set to 1 to run without the shim (diagnostics, and running the tests both ways).</summary>
    internal const string DisableVariable = "ARDENT_LUA_NO_SHIM";

    // Mirrors ardent_lua_api in the C source, field for field.
    [StructLayout(LayoutKind.Sequential)]
    private struct Api
    {
        /// <summary>
        /// Passed to C as nine consecutive pointers, so the order is the contract: swapping two
        /// names here would make the shim call the wrong Lua function.
        /// </summary>
        public IntPtr Error, ToUserData, RawGet, PushValue, SetTop, Rotate, CallK, Type, RawLen;
    }

    public IntPtr Call { get; private init; }
    public IntPtr Index { get; private init; }
    public IntPtr NewIndex { get; private init; }

    public static LuaShim? TryLoad(delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, int> dispatch)
    {
        string? why;
        try
        {
            var shim = Load(dispatch, out why);
            if (shim != null)
                return shim;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException)
        {
            why = ex.Message;
        }
        Log.Info($"Lua: native call shim not used ({why}); managed functions go through the Lua error trampoline");
        return null;
    }

    private static LuaShim? Load(delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, int> dispatch, out string? why)
    {
        // Matched exactly: "1" and "true" disable the shim, while "TRUE" does not.
        if (Environment.GetEnvironmentVariable(DisableVariable) is "1" or "true")
        {
            why = DisableVariable + " is set";
            return null;
        }
        if (!OperatingSystem.IsLinux())
        {
            why = "only built for Linux";
            return null;
        }
        IntPtr lib = IntPtr.Zero;
        // The assembly's location is empty when it was not loaded from a file, as in a single-file
        // application; that entry is skipped and the base directory is tried.
        foreach (var dir in new[] { Path.GetDirectoryName(typeof(LuaShim).Assembly.Location), AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(dir))
                continue;
            var path = Path.Combine(dir, FileName);
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out lib))
                break;
        }
        if (lib == IntPtr.Zero)
        {
            why = FileName + " not found next to the application";
            return null;
        }
        // A missing export throws EntryPointNotFoundException, which TryLoad turns into the
        // fallback. The version is checked before init because the layout of Api depends on it.
        var version = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(lib, "ardent_shim_version");
        if (version() != Version)
        {
            why = FileName + " is of another version";
            return null;
        }
        // The same Lua library KeraLua binds to, so that both sides work on one Lua.
        if (!NativeLibrary.TryLoad("lua54", typeof(KeraLua.Lua).Assembly, null, out var lua))
        {
            why = "the Lua library could not be located";
            return null;
        }
        var api = new Api
        {
            Error = NativeLibrary.GetExport(lua, "lua_error"),
            ToUserData = NativeLibrary.GetExport(lua, "lua_touserdata"),
            RawGet = NativeLibrary.GetExport(lua, "lua_rawget"),
            PushValue = NativeLibrary.GetExport(lua, "lua_pushvalue"),
            SetTop = NativeLibrary.GetExport(lua, "lua_settop"),
            Rotate = NativeLibrary.GetExport(lua, "lua_rotate"),
            CallK = NativeLibrary.GetExport(lua, "lua_callk"),
            Type = NativeLibrary.GetExport(lua, "lua_type"),
            RawLen = NativeLibrary.GetExport(lua, "lua_rawlen"),
        };
        var init = (delegate* unmanaged[Cdecl]<Api*, delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, int>, void>)NativeLibrary.GetExport(lib, "ardent_shim_init");
        // The struct is a local, so its address is good only during this call.
        init(&api, dispatch);
        why = null;
        // Each export is a getter: the trailing () calls it, and the address it returns is stored,
        // not that of the getter. The library is not freed, so these addresses stay valid.
        return new LuaShim
        {
            Call = ((delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(lib, "ardent_shim_call"))(),
            Index = ((delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(lib, "ardent_shim_index"))(),
            NewIndex = ((delegate* unmanaged[Cdecl]<IntPtr>)NativeLibrary.GetExport(lib, "ardent_shim_newindex"))(),
        };
    }
}

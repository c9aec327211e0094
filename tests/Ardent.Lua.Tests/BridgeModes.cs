using Ardent.Lua;

namespace Ardent.Lua.Tests;

/// <summary>States and hosts that call managed code through the native shim or through the Lua trampoline.</summary>
internal static class BridgeModes
{
    public static LuaHost NewHost(bool trampoline)
    {
        LuaBridge.ForceTrampoline = trampoline;
        try { return new LuaHost(); }
        finally { LuaBridge.ForceTrampoline = false; }
    }

    public static KeraLua.Lua NewState(bool trampoline)
    {
        var lua = new KeraLua.Lua();
        lua.OpenLibs();
        LuaBridge.ForceTrampoline = trampoline;
        try { LuaBridge.UsesShim(lua); }  // fixes the state's mode
        finally { LuaBridge.ForceTrampoline = false; }
        return lua;
    }

    /// <summary>Whether the shim should be in use: the build made it (Linux with a C compiler) and it is not disabled.</summary>
    public static bool ShimExpected =>
        OperatingSystem.IsLinux() && File.Exists(Path.Combine(AppContext.BaseDirectory, "libardentluashim.so"))
        && Environment.GetEnvironmentVariable("ARDENT_LUA_NO_SHIM") is not ("1" or "true");
}

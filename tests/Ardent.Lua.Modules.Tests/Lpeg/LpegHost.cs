/*
 * Builds Lua states for the LPeg tests and runs chunks in them. NewState fills package.preload, so
 * a later require call in a script opens the modules, and Run loads a chunk, calls it and turns
 * its result into text. The caller owns the state and has to dispose of it.
 */
using Ardent.Lua;
using Ardent.Lua.Modules.Lpeg;
using KeraLua;

namespace Ardent.Lua.Modules.Tests.Lpeg;

/// <summary>A Lua state with "lpeg" and "re" preloaded, as the script host registers them.</summary>
internal static class LpegHost
{
    public static KeraLua.Lua NewState()
    {
        var lua = new KeraLua.Lua();
        lua.OpenLibs();
        lua.GetGlobal("package");
        lua.GetField(-1, "preload");
        LuaBridge.PushFunction(lua, LpegModule.Open);
        lua.SetField(-2, "lpeg");
        var src = ReModule.Source;
        if (lua.LoadBuffer(src, "=re.lua") != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        // The loaded chunk is on top of the stack, not yet called; stored in preload, it runs when
        // a script first requires "re".
        lua.SetField(-2, "re");
        lua.Pop(2);
        return lua;
    }

    /// <summary>Runs a chunk; returns its first result as text (tostring), or throws with the Lua error.</summary>
    public static string Run(KeraLua.Lua lua, string chunk, string name = "=test")
    {
        if (lua.LoadString(chunk, name) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        LuaBridge.Call(lua, 0, 1);
        lua.GetGlobal("tostring");
        // A call needs the function below its argument, so tostring moves under the chunk's
        // result.
        lua.Insert(-2);
        LuaBridge.Call(lua, 1, 1);
        var s = lua.ToString(-1, false) ?? "";
        lua.Pop(1);
        return s;
    }

    public static string RepoPath(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
            dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("repository root not found");
        return Path.Combine([dir.FullName, .. parts]);
    }
}

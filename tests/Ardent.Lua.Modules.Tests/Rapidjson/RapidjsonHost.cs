using Ardent.Lua;
using Ardent.Lua.Modules.Rapidjson;
using KeraLua;

namespace Ardent.Lua.Modules.Tests.Rapidjson;

/// <summary>A Lua state with the standard libraries and "rapidjson" in package.preload.</summary>
internal sealed class RapidjsonHost : IDisposable
{
    public KeraLua.Lua Lua { get; } = new();

    public RapidjsonHost()
    {
        Lua.OpenLibs();
        Lua.GetGlobal("package");
        Lua.GetField(-1, "preload");
        LuaBridge.PushFunction(Lua, RapidjsonModule.Open);
        Lua.SetField(-2, "rapidjson");
        Lua.Pop(2);
    }

    /// <summary>Runs a chunk; a Lua error comes back as a <see cref="LuaException"/>.</summary>
    public void Run(string chunk, string name = "=test")
    {
        if (Lua.LoadString(chunk, name) != LuaStatus.OK)
            throw new LuaException(Lua.ToString(-1, false));
        LuaBridge.Call(Lua, 0, 0);
    }

    public void RunFile(string path)
    {
        if (Lua.LoadFile(path) != LuaStatus.OK)
            throw new LuaException(Lua.ToString(-1, false));
        LuaBridge.Call(Lua, 0, 0);
    }

    /// <summary>Runs a chunk that returns one value and gives it as a string (tostring'd in Lua).</summary>
    public string Eval(string expression)
    {
        if (Lua.LoadString("local rapidjson = require 'rapidjson' return tostring(" + expression + ")", "=eval") != LuaStatus.OK)
            throw new LuaException(Lua.ToString(-1, false));
        LuaBridge.Call(Lua, 0, 1);
        var s = Lua.ToString(-1, false);
        Lua.Pop(1);
        return s;
    }

    /// <summary>Runs a chunk returning a string; the raw bytes come back.</summary>
    public byte[] EvalBytes(string expression)
    {
        if (Lua.LoadString("local rapidjson = require 'rapidjson' return " + expression, "=eval") != LuaStatus.OK)
            throw new LuaException(Lua.ToString(-1, false));
        LuaBridge.Call(Lua, 0, 1);
        var b = Lua.ToBuffer(-1, false) ?? [];
        Lua.Pop(1);
        return b;
    }

    public void Dispose() => Lua.Dispose();

    public static string LuaTestFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "lua", "rapidjson");
            if (Directory.Exists(candidate)) return candidate;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("tests/lua/rapidjson not found above " + AppContext.BaseDirectory);
    }
}

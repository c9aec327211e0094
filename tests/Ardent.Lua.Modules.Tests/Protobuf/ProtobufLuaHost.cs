using Ardent.Lua;
using Ardent.Lua.Modules.Protobuf;
using KeraLua;

namespace Ardent.Lua.Modules.Tests.Protobuf;

/// <summary>
/// A Lua state with "protobuf.c" and the "protobuf" wrapper preloaded, as the host registers them;
/// or, with <c>direct</c> false, the wrapper loaded as a plain chunk (its own encode loop only).
/// </summary>
internal sealed class ProtobufLuaHost : IDisposable
{
    public KeraLua.Lua Lua { get; } = new();

    public ProtobufLuaHost(bool direct = true)
    {
        Lua.OpenLibs();
        Lua.GetGlobal("package");
        Lua.GetField(-1, "preload");
        LuaBridge.SetFunction(Lua, -1, "protobuf.c", ProtobufModule.Open);
        if (direct)
        {
            LuaBridge.SetFunction(Lua, -1, "protobuf", ProtobufModule.OpenWrapper);
        }
        Lua.PushString(direct ? PlainName : "protobuf");
        var source = ProtobufModule.WrapperSource.ToArray();
        if (Lua.LoadBuffer(source, "@protobuf.lua") != LuaStatus.OK)
            throw new InvalidOperationException(Lua.ToString(-1, false));
        Lua.RawSet(-3);
        Lua.Pop(2);
    }

    /// <summary>Beside the host's wrapper, the same wrapper as a plain chunk, under this name.</summary>
    public const string PlainName = "protobuf.plain";

    public static string FixtureDir
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test binaries' folder until an ancestor contains the fixtures, so
            // the working directory does not matter.
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tests", "lua", "protobuf")))
                dir = dir.Parent;
            return dir == null
                ? throw new DirectoryNotFoundException("tests/lua/protobuf not found above " + AppContext.BaseDirectory)
                : Path.Combine(dir.FullName, "tests", "lua", "protobuf");
        }
    }

    /// <summary>Runs a chunk; returns null on success or the error text with a traceback.</summary>
    public string? Run(string code, string chunkName = "=test")
    {
        Lua.GetGlobal("debug");
        Lua.GetField(-1, "traceback");
        Lua.Remove(-2);
        // Kept as an absolute index, because the chunk pushed next would shift a relative one.
        int handler = Lua.GetTop();
        if (Lua.LoadString(code, chunkName) != LuaStatus.OK)
        {
            var e = Lua.ToString(-1, false);
            Lua.SetTop(handler - 1);
            return e;
        }
        var status = Lua.PCall(0, 0, handler);
        string? error = status == LuaStatus.OK ? null : Lua.ToString(-1, false) ?? "(non-string error)";
        // Drops the handler and any error value, restoring the stack height from before the call.
        Lua.SetTop(handler - 1);
        return error;
    }

    public string? RunFile(string path) =>
        Run(File.ReadAllText(path), "@" + path);

    /// <summary>Evaluates an expression and returns it as a string (via tostring).</summary>
    public string Eval(string expression)
    {
        // Run asks for no results, so the value travels through a global that is read back
        // afterwards.
        var err = Run("__result = tostring(" + expression + ")");
        if (err != null)
            throw new InvalidOperationException(err);
        Lua.GetGlobal("__result");
        var s = Lua.ToString(-1, false) ?? "";
        Lua.Pop(1);
        return s;
    }

    public void Dispose() => Lua.Dispose();
}

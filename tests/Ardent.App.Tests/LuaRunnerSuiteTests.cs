using Ardent.Lua;
using Ardent.Lua.Modules;

namespace Ardent.App.Tests;

/// <summary>Every Lua test file of the modules also runs through the app's interpreter, as third-party suites would.</summary>
public class LuaRunnerSuiteTests
{
    public static IEnumerable<object[]> Files()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "tests", "lua")))
            dir = dir.Parent;
        if (dir is null)
            yield break;
        foreach (var file in Directory.GetFiles(Path.Combine(dir.FullName, "tests", "lua"), "*.lua", SearchOption.AllDirectories).Order())
            yield return [Path.GetRelativePath(dir.FullName, file), file];
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void RunsCleanly(string name, string path)
    {
        using var stdout = new MemoryStream();
        var stderr = new StringWriter();
        int code = LuaRunner.Run([path], host =>
        {
            BuiltinModules.Register(host);
            EngineBinding.Register(host);
        }, stdout, stderr);
        Assert.True(code == 0, $"{name} exited {code}: {stderr}");
    }
}

namespace Ardent.App.Tests;

/// <summary>
/// Every Lua test file (the modules' suites and the binding's scripts per family of types) runs
/// through the app's interpreter, as third-party suites would: all modules, the whole binding,
/// the headless engine runtime.
/// </summary>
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
        int code = ScriptRunner.Run([path], stdout, stderr);
        Assert.True(code == 0, $"{name} exited {code}: {stderr}");
    }
}

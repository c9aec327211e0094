namespace Ardent.Lua.Modules.Tests.Lpeg;

/// <summary>Runs the Lua test scripts under tests/lua/lpeg; each raises on its first failed assert.</summary>
public class LuaScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LpegHost.RepoPath("tests", "lua", "lpeg"), "*.lua").OrderBy(f => f))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script(string file)
    {
        using var lua = LpegHost.NewState();
        var path = LpegHost.RepoPath("tests", "lua", "lpeg", file);
        LpegHost.Run(lua, File.ReadAllText(path), "@" + file);
    }
}

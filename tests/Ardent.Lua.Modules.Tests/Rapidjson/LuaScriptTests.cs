namespace Ardent.Lua.Modules.Tests.Rapidjson;

/// <summary>Runs every Lua test file of the module; each file stops with an error on its first failure.</summary>
public class LuaScriptTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(RapidjsonHost.LuaTestFolder(), "*.lua").Order())
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LuaFilePasses(string file)
    {
        using var host = new RapidjsonHost();
        host.RunFile(Path.Combine(RapidjsonHost.LuaTestFolder(), file));
    }
}

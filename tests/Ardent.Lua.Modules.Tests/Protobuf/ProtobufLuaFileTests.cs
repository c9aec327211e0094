namespace Ardent.Lua.Modules.Tests.Protobuf;

/// <summary>
/// Runs every Lua test file under tests/lua/protobuf, each in a fresh state: with the wrapper as
/// the host opens it (whole tables encoded in one call) and as a plain chunk (its own loop).
/// </summary>
public class ProtobufLuaFileTests
{
    public static TheoryData<string, bool> Files()
    {
        var data = new TheoryData<string, bool>();
        foreach (var f in Directory.GetFiles(ProtobufLuaHost.FixtureDir, "*.lua").OrderBy(f => f))
        {
            data.Add(Path.GetFileName(f), true);
            data.Add(Path.GetFileName(f), false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LuaFilePasses(string file, bool direct)
    {
        using var host = new ProtobufLuaHost(direct);
        var error = host.RunFile(Path.Combine(ProtobufLuaHost.FixtureDir, file));
        Assert.True(error == null, error);
    }
}

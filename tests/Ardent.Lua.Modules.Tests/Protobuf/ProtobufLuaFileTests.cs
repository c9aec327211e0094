/*
 * Turns the .lua file names in the fixture folder into sorted theory cases; a case passes when the
 * host's RunFile returns null, and otherwise fails with the returned Lua error text as its
 * message.
 */
namespace Ardent.Lua.Modules.Tests.Protobuf;

/// <summary>Runs every Lua test file under tests/lua/protobuf, each in a fresh state.</summary>
public class ProtobufLuaFileTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ProtobufLuaHost.FixtureDir, "*.lua").OrderBy(f => f))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LuaFilePasses(string file)
    {
        using var host = new ProtobufLuaHost();
        var error = host.RunFile(Path.Combine(ProtobufLuaHost.FixtureDir, file));
        Assert.True(error == null, error);
    }
}

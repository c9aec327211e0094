/*
 * Runs short Lua chunks against the bound client classes and checks the values they return, along
 * with the C# state they leave behind. Each test first makes a client runtime, which holds the
 * state the static members read and write, then a Lua host with the engine and client bindings
 * registered, and only then runs its chunk. Results come back as an array in the order of the
 * chunk's return list.
 */
using Ardent.Lua;

namespace Ardent.Client.Tests.Boot;

public class ClientBindingTests
{
    [Fact]
    public void ScriptsReachTheClientClasses()
    {
        using var t = new ClientTestRuntime();
        using var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        // The pcall catches the refused assignment to SeverConfigUrl, so the chunk goes on and
        // returns false for ok instead of failing as a whole.
        var r = host.DoString("""
            AssetDataPath.GetInstance()
            AssetDataPath.ChannelStatus = 2
            ServerConfig.ChangeServerInfo("10.1.2.3", 6100)
            local heard
            local sdk = SDKManager.GetInstance()
            sdk:Listen(function(line) heard = line end)
            sdk.QsdkApi:LogOut()
            local ok, err = pcall(function() ServerConfig.SeverConfigUrl = "x" end)
            return AssetDataPath.OS == OperatingSystem.WINDOWS, ServerConfig.Ip, ServerConfig.Port, heard, ok, ServerConfig.GetMD5HashFromString("", nil)
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal("10.1.2.3", r[1]);
        Assert.Equal(6100L, Convert.ToInt64(r[2]));
        // LogOut reaches the Lua listener before the chunk returns, so the callback runs
        // synchronously.
        Assert.Equal("LogoutCallBack", r[3]);
        Assert.Equal(false, r[4]);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", r[5]);
        // Read from C#, this shows the script's assignment changed the real static member and not
        // a copy in Lua.
        Assert.Equal(2, AssetDataPath.ChannelStatus);
    }

    [Fact]
    public void BundleAndWebClassesReachTheScripts()
    {
        using var t = new ClientTestRuntime();
        using var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        var r = host.DoString("""
            local name = ABDLManager.GetStringByMd5("UI/BagWindow")
            local web = PostWebRequest.New()
            return name, DownLoaderState.Complete, type(web.Get)
            """);
        // The script passed "UI/BagWindow", so equality with the hash of the lower-case path shows
        // that the name is lowered before hashing.
        Assert.Equal(ServerConfig.GetMD5HashFromString("ui/bagwindow", null), r[0]);
        Assert.Equal(1L, Convert.ToInt64(r[1]));
        Assert.Equal("function", r[2]);
    }

    [Theory]
    [InlineData("RecLocker")]
    [InlineData("SendLocker")]
    [InlineData("EventLocker")]
    public void TheSocketsLockObjectsAreReadableAndCannotBeReplaced(string name)
    {
        using var t = new ClientTestRuntime();
        using var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        var before = typeof(Ardent.Client.Net.ClientSocket).GetProperty(name)!.GetValue(null);
        // With two dollar signs only doubled braces interpolate, so the single pair stays in the
        // script as an empty Lua table.
        var r = host.DoString($$"""
            local lock = ClientSocket.{{name}}
            local ok, err = pcall(function() ClientSocket.{{name}} = {} end)
            return lock ~= nil, ok, err
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("read-only", (string)r[2]!);
        // The error alone would not prove the lock survived; the same object must still be there,
        // or threads could end up locking different ones.
        Assert.Same(before, typeof(Ardent.Client.Net.ClientSocket).GetProperty(name)!.GetValue(null));
    }
}

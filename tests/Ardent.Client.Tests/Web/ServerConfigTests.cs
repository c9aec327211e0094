/*
 * Checks how the static ServerConfig state is filled from a channel number, the application's XML,
 * the server's JSON and a direct address change. Each test builds a ClientTestRuntime before it
 * touches ServerConfig. As the state is static, later calls in a test build on what earlier ones
 * left, so the order of calls matters.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Web;

public class ServerConfigTests
{
    [Theory]
    [InlineData(8, "http://127.0.0.1:83/login/getLoginParams?plat_id=0&ditch_id=0")]
    [InlineData(2, "https://127.0.0.1:88/login/getLoginParams?plat_id=0&ditch_id=0")]
    [InlineData(0, "DATA/ServerConfig")]
    [InlineData(15, "DATA/ServerConfig")]
    public void ServerConfigAddress(int channel, string expected)
    {
        using var t = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        AssetDataPath.ChannelStatus = channel;
        // The streaming assets path is known at run time and cannot stand in an attribute, so
        // "DATA/" marks its place. The slash is replaced too, so the path has to end in its own
        // separator.
        Assert.Equal(expected.Replace("DATA/", AssetDataPath.StreamingAssetsPath), ServerConfig.SeverConfigUrl);
    }

    [Fact]
    public void AppConfigDateTicksAndFlag()
    {
        using var t = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        // The elements are found at different depths. The XML entity becomes a plain & first,
        // which the address must then carry as %26, or it would split the query.
        ServerConfig.ReadAppConfig("<config><a><plat_id>7</plat_id></a><ditch_id>x&amp;y</ditch_id></config>");
        Assert.Equal("7", ServerConfig.PlatId);
        Assert.False(ServerConfig.DateTicks);
        Assert.EndsWith("plat_id=7&ditch_id=x%26y", ServerConfig.SeverConfigUrl);
        // A tick count in the past leaves DateTicks false and one ahead sets it, which moves the
        // address to the local file.
        ServerConfig.ReadAppConfig($"<c><date_ticks>{DateTime.Now.AddDays(-1).Ticks}</date_ticks><flag_id>5</flag_id></c>");
        Assert.False(ServerConfig.DateTicks);
        Assert.Equal("5", ServerConfig.FlagId);
        ServerConfig.ReadAppConfig($"<c><date_ticks>{DateTime.Now.AddDays(1).Ticks}</date_ticks></c>");
        Assert.True(ServerConfig.DateTicks);
        Assert.Equal(AssetDataPath.StreamingAssetsPath + "ServerConfig", ServerConfig.SeverConfigUrl);
        Assert.ThrowsAny<Exception>(() => ServerConfig.ReadAppConfig("<c><date_ticks>soon</date_ticks></c>"));
        Assert.ThrowsAny<Exception>(() => ServerConfig.ReadAppConfig("<c>"));
    }

    [Fact]
    public void ServerConfigFlagsVersionsAndEscapes()
    {
        using var t = new ClientTestRuntime();
        AssetDataPath.GetInstance();
        const string text = "{\"ResVersion\":\"1002000\",\"ClientVersion\":\"4\",\"Resource\":\"http:\\/\\/res\\/x\",\"flags\":\"1\"}";
        ServerConfig.ReadServerConfig(text);
        Assert.True(ServerConfig.Flags);
        // With flags "1" the versions must match AssetDataPath's own; without flags the reply's
        // number, 1002000, is taken.
        Assert.Equal(AssetDataPath.ResVersion, ServerConfig.ResVersion);
        Assert.Equal(AssetDataPath.ClientVersion, ServerConfig.ClientVersion);
        Assert.Equal("http://res/x", ServerConfig.Resource);
        Assert.Equal(text, ServerConfig.ServerConfigParams);

        ServerConfig.ReadServerConfig("{\"ResVersion\":\"1002000\",\"ClientVersion\":\"4\"}");
        Assert.False(ServerConfig.Flags);
        Assert.Equal(1002000, ServerConfig.ResVersion);
        Assert.Equal("", ServerConfig.Client);

        var ex = Assert.Throws<FormatException>(() => ServerConfig.ReadServerConfig("{\"ResVersion\":\"12a\"}"));
        Assert.Contains("ResVersion", ex.Message);
    }

    [Fact]
    public void ChangeServerInfoAndMd5()
    {
        using var t = new ClientTestRuntime();
        var errors = new List<string>();
        LogReceiver r = TestScope.Filter((m, _, k) => { if (k == LogKind.Error) errors.Add(m); });
        Log.MessageReceived += r;
        try
        {
            ServerConfig.ChangeServerInfo("10.0.0.2", 7000);
            ServerConfig.ChangeServerInfo("", 7001);
            ServerConfig.ChangeServerInfo("10.0.0.3", 0);
        }
        finally
        {
            Log.MessageReceived -= r;
        }
        // The two refused calls leave the first address and port in place.
        Assert.Equal(("10.0.0.2", 7000), (ServerConfig.Ip, ServerConfig.Port));
        Assert.Equal(["Ip地址无效", "Ip地址无效"], errors);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", ServerConfig.GetMD5HashFromString("", null));
        // Both arguments are hashed as one joined text.
        Assert.Equal(ServerConfig.GetMD5HashFromString("ab", null), ServerConfig.GetMD5HashFromString("a", "b"));
    }
}

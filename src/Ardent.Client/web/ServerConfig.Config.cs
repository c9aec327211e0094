using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Ardent.Engine;
using Ardent.Client.Boot;
using Ardent.Client.Common;
using Ardent.Client.Net;

namespace Ardent.Client.Web;

/// <summary>The application configuration and the server configuration read at launch.</summary>
public static partial class ServerConfig
{
    public static string? PlatId = "0";
    public static string? DitchId = "0";
    public static string FlagId = "-1";
    public static bool DateTicks = false;
    public static string UpdateNotice = "";
    public static string ServerList = "";
    public static string Resource = "";
    public static string Client = "";
    public static int ClientVersion = 0;
    public static int ResVersion = 0;
    public static string ClientBiUrl = "";
    public static string ClientMsgUrl = "";
    public static string PostWebRequestURL = "";
    public static bool Flags = false;
    public static int SmallGameToggle = 0;
    public static string ServerConfigParams = "";

    // Which of the nine login-parameter endpoints serves each channel 1..14.
    private static readonly int[] _endpointOfChannel = [0, 0, 1, 2, 0, 3, 0, 0, 4, 0, 5, 5, 6, 7, 8];

    /// <summary>Where the server configuration is fetched from.</summary>
    public static string SeverConfigUrl
    {
        get
        {
            int channel = AssetDataPath.ChannelStatus;
            if (DateTicks || channel < 1 || channel > 14)
                return AssetDataPath.StreamingAssetsPath + "ServerConfig";
            var endpoint = WebSettings.Current.LoginEndpoints[_endpointOfChannel[channel]];
            return endpoint + "/login/getLoginParams?plat_id=" + Escape(PlatId) + "&ditch_id=" + Escape(DitchId);
        }
    }

    // The ids come from a file in the read-only data folder; escaping keeps them inside their query values.
    private static string Escape(string? value) => value is null ? "" : Uri.EscapeDataString(value);

    public static void ReadAppConfig(string text)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(reader);
        PlatId = First(doc, "plat_id");
        DitchId = First(doc, "ditch_id");
        var ticks = First(doc, "date_ticks");
        if (!string.IsNullOrEmpty(ticks))
        {
            long cut = long.Parse(ticks, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (DateTime.Now.Ticks < cut)
                DateTicks = true;
        }
        var flag = First(doc, "flag_id");
        if (!string.IsNullOrEmpty(flag))
            FlagId = flag;
    }

    private static string? First(XmlDocument doc, string name)
    {
        var nodes = doc.GetElementsByTagName(name);
        return nodes.Count > 0 ? nodes[0]!.InnerText : null;
    }

    public static void ReadServerConfig(string text)
    {
        ServerConfigParams = text;
        ResVersion = ParseInt(GameUtils.GetJson("ResVersion", text), "ResVersion");
        ClientVersion = ParseInt(GameUtils.GetJson("ClientVersion", text), "ClientVersion");
        Resource = GameUtils.GetJson("Resource", text);
        Client = GameUtils.GetJson("Client", text);
        UpdateNotice = GameUtils.GetJson("UpdateNotice", text);
        ServerList = GameUtils.GetJson("ServerList", text);
        ClientBiUrl = GameUtils.GetJson("ClientBiUrl", text);
        ClientMsgUrl = GameUtils.GetJson("ClientMsgUrl", text);
        PostWebRequestURL = GameUtils.GetJson("PostWebRequestURL", text);
        if (AssetDataPath.ChannelStatus == 4)
            SmallGameToggle = ParseInt(GameUtils.GetJson("SmallGameToggle", text), "SmallGameToggle");
        var flagsText = GameUtils.GetJson("flags", text);
        int flags = flagsText.Length == 0 ? 0 : ParseInt(flagsText, "flags");
        int reference = FlagId == "-1" ? AssetDataPath.Flags : ParseInt(FlagId, "flag_id");
        Flags = flags == reference;
        if (DateTicks)
        {
            UpdateNotice = AssetDataPath.StreamingAssetsPath + "UpdateNotice";
            ServerList = AssetDataPath.StreamingAssetsPath + "ServerList";
        }
        if (Flags)
        {
            ClientVersion = AssetDataPath.ClientVersion;
            ResVersion = AssetDataPath.ResVersion;
        }
    }

    private static int ParseInt(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"\"{name}\" is not a decimal integer: \"{text}\"");

    public static void ChangeServerInfo(string? ip, int port)
    {
        if (port <= 0 || string.IsNullOrEmpty(ip))
        {
            Log.Error("Ip地址无效");
            return;
        }
        Ip = ip;
        Port = port;
    }

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="s"/> followed by <paramref name="key"/>, in lower-case hexadecimal.</summary>
    public static string GetMD5HashFromString(string s, string? key)
    {
        var bytes = Encoding.UTF8.GetBytes(s + key);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    internal static void ResetForTests()
    {
        Ip = NetSettings.Current.GameServerIp;
        Port = NetSettings.Current.GameServerPort;
        PlatId = "0"; DitchId = "0"; FlagId = "-1"; DateTicks = false;
        UpdateNotice = ServerList = Resource = Client = ClientBiUrl = ClientMsgUrl = PostWebRequestURL = ServerConfigParams = "";
        ClientVersion = ResVersion = 0; Flags = false; SmallGameToggle = 0;
    }
}

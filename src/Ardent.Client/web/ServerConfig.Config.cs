/*
 * Fills the launch configuration in two steps whose order matters. ReadAppConfig takes the ids,
 * the flag id and the date switch from an XML text; SeverConfigUrl builds an address from them,
 * and ReadServerConfig then parses the server's answer. That second step consults the flag id and
 * date switch again to decide which received values give way to local ones. The values live in the
 * State object behind S, so the properties here store nothing themselves.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Ardent.Engine;
using Ardent.Client.Common;
using Ardent.Client.Net;

namespace Ardent.Client.Web;

/// <summary>The application configuration and the server configuration read at launch.</summary>
public static partial class ServerConfig
{
    public static string? PlatId { get => S.PlatId; set => S.PlatId = value; }
    public static string? DitchId { get => S.DitchId; set => S.DitchId = value; }
    public static string FlagId { get => S.FlagId; set => S.FlagId = value; }
    public static bool DateTicks { get => S.DateTicks; set => S.DateTicks = value; }
    public static string UpdateNotice { get => S.UpdateNotice; set => S.UpdateNotice = value; }
    public static string ServerList { get => S.ServerList; set => S.ServerList = value; }
    public static string Resource { get => S.Resource; set => S.Resource = value; }
    public static string Client { get => S.Client; set => S.Client = value; }
    public static int ClientVersion { get => S.ClientVersion; set => S.ClientVersion = value; }
    public static int ResVersion { get => S.ResVersion; set => S.ResVersion = value; }
    public static string ClientBiUrl { get => S.ClientBiUrl; set => S.ClientBiUrl = value; }
    public static string ClientMsgUrl { get => S.ClientMsgUrl; set => S.ClientMsgUrl = value; }
    public static string PostWebRequestURL { get => S.PostWebRequestURL; set => S.PostWebRequestURL = value; }
    public static bool Flags { get => S.Flags; set => S.Flags = value; }
    public static int SmallGameToggle { get => S.SmallGameToggle; set => S.SmallGameToggle = value; }
    public static string ServerConfigParams { get => S.ServerConfigParams; set => S.ServerConfigParams = value; }

    // Which of the nine login-parameter endpoints serves each channel 1..14.
    private static readonly int[] _endpointOfChannel = [0, 0, 1, 2, 0, 3, 0, 0, 4, 0, 5, 5, 6, 7, 8];

    /// <summary>Where the server configuration is fetched from.</summary>
    public static string SeverConfigUrl
    {
        get
        {
            int channel = AssetDataPath.ChannelStatus;
            // The range check keeps the table lookup in bounds and leaves entry 0 of the table
            // unused. With DateTicks set, the local file wins whatever the channel is.
            if (DateTicks || channel < 1 || channel > 14)
                return AssetDataPath.StreamingAssetsPath + "ServerConfig";
            // Two lookups: channel 5 gives table entry 3, hence the fourth endpoint, while
            // channels 10 and 11 both give entry 5.
            var endpoint = WebSettings.Current.LoginEndpoints[_endpointOfChannel[channel]];
            return endpoint + "/login/getLoginParams?plat_id=" + Escape(PlatId) + "&ditch_id=" + Escape(DitchId);
        }
    }

    // The ids come from a file in the read-only data folder; escaping keeps them inside their query values.
    private static string Escape(string? value) => value is null ? "" : Uri.EscapeDataString(value);

    public static void ReadAppConfig(string text)
    {
        var doc = new XmlDocument { XmlResolver = null };
        // A document containing a DTD is rejected with an XmlException, and no external entity is
        // resolved.
        using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(reader);
        // A missing element stores null over the default "0", and Escape later turns that null
        // into an empty query value.
        PlatId = First(doc, "plat_id");
        DitchId = First(doc, "ditch_id");
        var ticks = First(doc, "date_ticks");
        if (!string.IsNullOrEmpty(ticks))
        {
            // The value counts .NET ticks of 100 nanoseconds, compared with the local clock. Text
            // that is not an integer throws here.
            long cut = long.Parse(ticks, NumberStyles.Integer, CultureInfo.InvariantCulture);
            // Only a moment still ahead switches DateTicks on; a past one leaves the flag as it
            // was and does not clear it.
            if (DateTime.Now.Ticks < cut)
                DateTicks = true;
        }
        var flag = First(doc, "flag_id");
        // Unlike the two ids, an absent or empty flag keeps the previous value, initially "-1".
        if (!string.IsNullOrEmpty(flag))
            FlagId = flag;
    }

    private static string? First(XmlDocument doc, string name)
    {
        // The search covers the whole document at any depth, and the first match in document order
        // wins.
        var nodes = doc.GetElementsByTagName(name);
        return nodes.Count > 0 ? nodes[0]!.InnerText : null;
    }

    public static void ReadServerConfig(string text)
    {
        ServerConfigParams = text;
        // The numeric members parsed here are mandatory: text that is not an integer throws, and
        // the assignments made before it stay in place.
        ResVersion = ParseInt(FlatJson.Member("ResVersion", text), "ResVersion");
        ClientVersion = ParseInt(FlatJson.Member("ClientVersion", text), "ClientVersion");
        Resource = FlatJson.Member("Resource", text);
        Client = FlatJson.Member("Client", text);
        UpdateNotice = FlatJson.Member("UpdateNotice", text);
        ServerList = FlatJson.Member("ServerList", text);
        ClientBiUrl = FlatJson.Member("ClientBiUrl", text);
        ClientMsgUrl = FlatJson.Member("ClientMsgUrl", text);
        PostWebRequestURL = FlatJson.Member("PostWebRequestURL", text);
        if (AssetDataPath.ChannelStatus == 4)
            SmallGameToggle = ParseInt(FlatJson.Member("SmallGameToggle", text), "SmallGameToggle");
        var flagsText = FlatJson.Member("flags", text);
        // Empty text counts as 0 here, so this member may be left blank where the versions may
        // not.
        int flags = flagsText.Length == 0 ? 0 : ParseInt(flagsText, "flags");
        // A flag id of "-1" means the application file named none, so the built-in flag is
        // compared. With flag_id "7", a server value of 7 sets Flags and 8 clears it.
        int reference = FlagId == "-1" ? AssetDataPath.Flags : ParseInt(FlagId, "flag_id");
        Flags = flags == reference;
        // These overrides must follow the parsing above, which would otherwise overwrite them.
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
        // Address and port change together or not at all; a rejected call logs an error and keeps
        // the old pair.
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
        // A null key concatenates as nothing, so the hash then covers s alone.
        var bytes = Encoding.UTF8.GetBytes(s + key);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }
}

using Ardent.Client.Common;
using Ardent.Client.Net;

namespace Ardent.Client.Web;

public static partial class ServerConfig
{
    // The configuration of the current runtime.
    internal sealed class State
    {
        public string Ip = NetSettings.Current.GameServerIp;
        public int Port = NetSettings.Current.GameServerPort;
        public string? PlatId = "0";
        public string? DitchId = "0";
        public string FlagId = "-1";
        public bool DateTicks = false;
        public string UpdateNotice = "";
        public string ServerList = "";
        public string Resource = "";
        public string Client = "";
        public int ClientVersion = 0;
        public int ResVersion = 0;
        public string ClientBiUrl = "";
        public string ClientMsgUrl = "";
        public string PostWebRequestURL = "";
        public bool Flags = false;
        public int SmallGameToggle = 0;
        public string ServerConfigParams = "";
    }

    private static State S => ClientServices.Get<State>();

    /// <summary>Game server address chosen by the scripts; the default comes from the connection settings.</summary>
    public static string Ip { get => S.Ip; set => S.Ip = value; }

    /// <summary>Game server port chosen by the scripts.</summary>
    public static int Port { get => S.Port; set => S.Port = value; }
}

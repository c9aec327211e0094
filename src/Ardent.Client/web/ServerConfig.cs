using Ardent.Client.Net;

namespace Ardent.Client.Web;

public static partial class ServerConfig
{
    /// <summary>Game server address chosen by the scripts; the default comes from the connection settings.</summary>
    public static string Ip = NetSettings.Current.GameServerIp;

    /// <summary>Game server port chosen by the scripts.</summary>
    public static int Port = NetSettings.Current.GameServerPort;
}

using Ardent.Engine;

namespace Ardent.Client.Web;

/// <summary>What web/ keeps per runtime.</summary>
internal static class WebServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Reserve<WebSettings>();
        services.Install<ServerConfig.State>();
    }
}

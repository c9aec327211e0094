using Ardent.Engine;
using Ardent.Engine.Net;

namespace Ardent.Client.Web;

/// <summary>What web/ keeps per runtime.</summary>
internal static class WebServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Reserve<WebSettings>();
        services.Install<ServerConfig.State>();
        // Every HTTP request of the runtime, the scripts' own included, takes the response cap of the web settings.
        services.Install(static () => new HttpLimits { MaxResponseBytes = WebSettings.Current.MaxResponseBytes });
    }
}

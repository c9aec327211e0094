/*
 * Makes the IPv6 hook available to Get, while NetSettings is only reserved and gets loaded on
 * first access.
 */
using Ardent.Engine;

namespace Ardent.Client.Net;

/// <summary>What net/ keeps per runtime.</summary>
internal static class NetServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Reserve<NetSettings>();
        services.Install<IPv6Utils.Hook>();
        services.Reserve<ClientSocket>();
    }
}

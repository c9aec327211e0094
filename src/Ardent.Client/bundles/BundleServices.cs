using Ardent.Engine;

namespace Ardent.Client.Bundles;

/// <summary>What bundles/ keeps per runtime.</summary>
internal static class BundleServices
{
    public static void Install(ServiceRegistry services) => services.Reserve<ABDLManager>();
}

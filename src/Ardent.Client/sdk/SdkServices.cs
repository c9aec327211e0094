/*
 * Installs the SDK creation choice and reserves the slot that SDKManager.GetInstance fills later.
 */
using Ardent.Engine;

namespace Ardent.Client.Sdk;

/// <summary>What sdk/ keeps per runtime.</summary>
internal static class SdkServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Install<SDKManager.Choice>();
        services.Reserve<SDKManager>();
    }
}

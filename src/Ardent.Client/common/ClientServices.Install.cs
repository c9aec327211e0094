/*
 * Declares common/'s types to a runtime's registry, since ClientServices.Get throws for undeclared
 * ones.
 */
using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>What common/ keeps per runtime.</summary>
internal static class CommonServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Install<ClientWiring>();
        // Only reserved: the constructor adds its own instance through AddSingle, which rejects a
        // second.
        services.Reserve<AssetDataPath>();
        services.Install<AssetDataPath.State>();
        services.Install<LanguageConfig.State>();
        services.Install<RunOutcome.State>();
        services.Reserve<FrameManager>();
    }
}

/*
 * Registers the boot classes' state holders in the registry the caller passes in, and keeps no
 * state itself.
 */
using Ardent.Engine;

namespace Ardent.Client.Boot;

/// <summary>What boot/ keeps per runtime.</summary>
internal static class BootServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Install<LaunchMono.State>();
        services.Install<TotalManager.Switches>();
        // Reserved, not installed like the nested state types around it: TotalManager is itself a
        // component on a scene object.
        services.Reserve<TotalManager>();
        services.Install<GameUtils.Sources>();
        services.Install<ExtensionMethod.Groups>();
    }
}

/*
 * Registers the hot update's settings, window state and manager with a service registry.
 */
using Ardent.Engine;

namespace Ardent.Client.HotUpdate;

/// <summary>What hotupdate/ keeps per runtime.</summary>
internal static class HotUpdateServices
{
    public static void Install(ServiceRegistry services)
    {
        // No value is passed here: HotUpdateSettings.Current loads the settings on first read
        // unless they were set before.
        services.Reserve<HotUpdateSettings>();
        services.Install<HotFixWindow.State>();
        services.Reserve<HotFixManager>();
    }
}

/*
 * Reserves the environment effects' shared state type in a runtime's service registry.
 */
using Ardent.Engine;

namespace Ardent.Client.Render.Environment;

/// <summary>What render/environment/ keeps per runtime.</summary>
internal static class EnvironmentServices
{
    /// <summary>
    /// Passes no instance; EnvironmentContext.Current supplies the factory.
    /// </summary>
    public static void Install(ServiceRegistry services) => services.Reserve<EnvironmentContext>();
}

/*
 * Installs the shared services of LinkImageText and ChatPictures into the caller's registry,
 * holding no state itself.
 */
using Ardent.Engine;

namespace Ardent.Client.UI;

/// <summary>What ui/ keeps per runtime.</summary>
internal static class UIServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Install<LinkImageText.Shared>();
        services.Install<ChatPictures.Atlas>();
    }
}

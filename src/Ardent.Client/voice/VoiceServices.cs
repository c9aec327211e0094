/*
 * Registers the voice services with the registry that Install is given.
 */
using Ardent.Engine;

namespace Ardent.Client.Voice;

/// <summary>What voice/ keeps per runtime.</summary>
internal static class VoiceServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Reserve<VoiceSettings>();
        // ClipPath reads this through Get, passing no factory to create it on demand.
        services.Install<SoundRecordMgr_Press.Folder>();
        services.Reserve<BaiDuMgr_Save>();
        services.Reserve<BaiDuMgr_Change>();
        services.Reserve<SoundRecordMgr>();
        services.Reserve<SkeinVoiceManager>();
    }
}

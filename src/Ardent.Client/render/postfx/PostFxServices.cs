/*
 * Registers the effects' per-runtime objects with the given registry: three types are reserved,
 * while the distortion slot is installed.
 */
using Ardent.Engine;

namespace Ardent.Client.Render.PostFx;

/// <summary>What render/postfx/ keeps per runtime.</summary>
internal static class PostFxServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Reserve<PostFxDevice>();
        services.Reserve<PostEffectsManager>();
        services.Reserve<Scene2TextureHandler>();
        services.Install<SceneDistort.Slot>();
    }
}

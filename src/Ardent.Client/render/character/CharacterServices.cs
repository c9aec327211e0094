/*
 * Installs the highlight values that RoleVision reads through Get; the shader map is only
 * reserved, and GetOrAdd fills it.
 */
using Ardent.Engine;

namespace Ardent.Client.Render.Character;

/// <summary>What render/character/ keeps per runtime.</summary>
internal static class CharacterServices
{
    public static void Install(ServiceRegistry services)
    {
        services.Reserve<RoleTransparentRenderer.Replacements>();
        services.Install<RoleVision.SharedValues>();
    }
}

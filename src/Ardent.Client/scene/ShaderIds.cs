using Ardent.Engine.Rendering;

namespace Ardent.Client.Scene;

// Property ids these helpers set; looked up once.
internal static class ShaderIds
{
    public static readonly int Color = ShaderPropertyIds.IdOf("_Color");
    public static readonly int RimColor = ShaderPropertyIds.IdOf("_RimColor");
    public static readonly int MainTexST = ShaderPropertyIds.IdOf("_MainTex_ST");
}

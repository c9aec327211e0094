/*
 * Turns shader property names into integer ids when the class is initialised, so code that runs
 * every frame can pass an int instead of a string. ChangeMaterialColor, for example, reads a
 * starting colour through Color and writes it back on each update with the same id. The fields are
 * plain statics outside QualityContext, so runtimes in one process share them. The string, not the
 * field name, ties an id to a shader, so it must match the shader's property letter for letter.
 */
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

/// <summary>Property ids of every shader property the rendering library sets from code, each computed once.</summary>
public static class ShaderID
{
    public static readonly int Color = Shader.PropertyToId("_Color");
    public static readonly int RimColor = Shader.PropertyToId("_RimColor");
    public static readonly int MainTex = Shader.PropertyToId("_MainTex");
    /// <summary>
    /// Has its own id, distinct from that of _MainTex, so the two cannot stand in for each other.
    /// </summary>
    public static readonly int MainTexST = Shader.PropertyToId("_MainTex_ST");
    public static readonly int AlphaTex = Shader.PropertyToId("_AlphaTex");
    public static readonly int Cutoff = Shader.PropertyToId("_Cutoff");
    public static readonly int Wind = Shader.PropertyToId("_Wind");
    public static readonly int GrassNoiseTex = Shader.PropertyToId("_GrassNoiseTex");
    public static readonly int GrassNoise = Shader.PropertyToId("_GrassNoise");
    public static readonly int WavePos = Shader.PropertyToId("_WavePos");
    public static readonly int ScreenCopy = Shader.PropertyToId("_ScreenCopyTexture");
    /// <summary>
    /// Field and property are spelled differently here; search shaders for the string, and callers
    /// for the field name.
    /// </summary>
    public static readonly int HightLightStrength = Shader.PropertyToId("_HighLightStrength");
    public static readonly int ShadowTex = Shader.PropertyToId("_ShadowTex");
    public static readonly int ShadowMatrix = Shader.PropertyToId("_ShadowMatrix");
    public static readonly int ShadowCol = Shader.PropertyToId("_ShadowCol");
    public static readonly int ColorBuffer = Shader.PropertyToId("_ColorBuffer");
    public static readonly int Skybox = Shader.PropertyToId("_Skybox");
    public static readonly int SunPosition = Shader.PropertyToId("_SunPosition");
    public static readonly int SunColor = Shader.PropertyToId("_SunColor");
    public static readonly int BlurRadius4 = Shader.PropertyToId("_BlurRadius4");
    public static readonly int BloomTex = Shader.PropertyToId("_BloomTex");
    public static readonly int BaseTex = Shader.PropertyToId("_BaseTex");
    public static readonly int Threshold = Shader.PropertyToId("_Threshold");
    public static readonly int SampleScale = Shader.PropertyToId("_SampleScale");
    public static readonly int BloomParam = Shader.PropertyToId("_BloomParam");
    public static readonly int LutTex = Shader.PropertyToId("_LutTex");
    public static readonly int LutParam = Shader.PropertyToId("_LutParam");
    public static readonly int VignettingIntensity = Shader.PropertyToId("_VignettingIntensity");
    public static readonly int Saturation = Shader.PropertyToId("_Saturation");
    public static readonly int RadialBlurParam = Shader.PropertyToId("_RadialBlurParam");
}

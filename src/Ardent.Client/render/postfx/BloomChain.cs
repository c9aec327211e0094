using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// The bloom chain the main post effect and the interface post process share: successively halved
/// pooled targets down from the image (prefilter, then downsample) and up again (upsample with the
/// same-size down level as "_BaseTex").
/// </summary>
public static class BloomChain
{
    public const int maxPyramidBlurLevel = 16;
    public const int PrefilterPass = 0, DownsamplePass = 1, UpsamplePass = 2;

    /// <summary>Levels and sample scale for a chain whose first level is <paramref name="maxHalf"/> pixels on its long side.</summary>
    public static (int Levels, float SampleScale, float L) Levels(float maxHalf, float diffusion)
    {
        float l = MathF.Log2(maxHalf) + diffusion - 10f;
        int floor = (int)MathF.Floor(l);
        return (Math.Clamp(floor, 1, maxPyramidBlurLevel), l + 0.5f - floor, l);
    }

    /// <summary>(t, t − k, 2k, 0.25/k): t the gamma-space threshold in linear space, k its soft knee.</summary>
    public static System.Numerics.Vector4 Threshold(float threshold, float softKnee)
    {
        float t = Color.ToLinear(threshold);
        float k = t * softKnee + 0.00001f;
        return new System.Numerics.Vector4(t, t - k, 2 * k, 0.25f / k);
    }

    /// <summary>
    /// Draws the chain of <paramref name="levels"/> from <paramref name="source"/> into the slots and
    /// gives the top of the up chain (down level 0 when there is one level). The first level is
    /// <paramref name="firstDivisor"/> times smaller than the source (2 or 4: the prefilter's four
    /// bilinear taps cover a 4 x 4 block).
    /// </summary>
    public static RenderTexture Run(Material material, Texture source, int levels, RenderTexture?[] down, RenderTexture?[] up, TextureFormat format, int firstDivisor = 2)
    {
        var (top, below) = RunBelowTop(material, source, levels, down, up, format, firstDivisor);
        if (below is null)
            return top;
        material.SetTexture(ShaderID.BaseTex, top);
        var rt = RenderTexture.GetTemporary(top.Width, top.Height, 0, format);
        rt.FilterMode = FilterMode.Bilinear;
        rt.WrapMode = WrapMode.Clamp;
        up[0] = rt;
        FullScreen.Blit(below, rt, material, UpsamplePass);
        return rt;
    }

    /// <summary>
    /// The chain without its last upsample, for a pass that does that step as part of its own work:
    /// gives down level 0 and the image its upsample reads (null when there is one level).
    /// </summary>
    public static (RenderTexture Top, RenderTexture? Below) RunBelowTop(Material material, Texture source, int levels, RenderTexture?[] down, RenderTexture?[] up, TextureFormat format, int firstDivisor = 2)
    {
        Texture last = source;
        for (int i = 0; i < levels; i++)
        {
            int div = i == 0 ? firstDivisor : 2;
            var rt = RenderTexture.GetTemporary(Math.Max(1, last.Width / div), Math.Max(1, last.Height / div), 0, format);
            down[i] = rt;
            FullScreen.Blit(last, rt, material, i == 0 ? PrefilterPass : DownsamplePass);
            last = rt;
        }
        var current = down[levels - 1]!;
        for (int i = levels - 2; i >= 1; i--)
        {
            var baseTex = down[i]!;
            material.SetTexture(ShaderID.BaseTex, baseTex);
            var rt = RenderTexture.GetTemporary(baseTex.Width, baseTex.Height, 0, format);
            rt.FilterMode = FilterMode.Bilinear;
            rt.WrapMode = WrapMode.Clamp;
            up[i] = rt;
            FullScreen.Blit(current, rt, material, UpsamplePass);
            current = rt;
        }
        return levels == 1 ? (current, null) : (down[0]!, current);
    }

    /// <summary>Empties every slot, returning its target to the pool, except <paramref name="keep"/> and <paramref name="keepToo"/>.</summary>
    public static void Clear(RenderTexture?[] down, RenderTexture?[] up, RenderTexture? keep, RenderTexture? keepToo = null)
    {
        for (int i = 0; i < maxPyramidBlurLevel; i++)
        {
            if (down[i] is { } d && !ReferenceEquals(d, keep) && !ReferenceEquals(d, keepToo))
                RenderTexture.ReleaseTemporary(d);
            if (up[i] is { } u && !ReferenceEquals(u, keep) && !ReferenceEquals(u, keepToo))
                RenderTexture.ReleaseTemporary(u);
            down[i] = null;
            up[i] = null;
        }
    }
}

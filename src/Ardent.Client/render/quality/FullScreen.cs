using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

/// <summary>The one full-screen triangle every image-effect pass is drawn with.</summary>
public static class FullScreen
{
    /// <summary>(-1, -1), (-1, 3), (3, -1): the whole of clip space with no diagonal seam. One per runtime, made on first use.</summary>
    public static Mesh fullscreenTriangle => RenderingService.Current.FullScreenTriangle;

    /// <summary>Draws <paramref name="source"/> through pass <paramref name="pass"/> of <paramref name="mat"/> into <paramref name="dest"/> (null: the screen).</summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material mat, int pass)
    {
        if (mat is null)
        {
            Ardent.Engine.Log.Error("[FullScreen.Blit] material is null!");
            return;
        }
        mat.SetTexture(ShaderID.MainTex, source);
        // The engine's blit draws that same triangle with identity matrices.
        Graphics.Blit(null, dest, mat, pass);
    }
}

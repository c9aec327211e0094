using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.PostFx;

/// <summary>
/// Colour lookup strips made by code: <c>size</c> slices of <c>size</c> x <c>size</c> side by side,
/// blue choosing the slice, red across a slice and green up it (the layout the lookup shaders read).
/// </summary>
public static class LutStrip
{
    public static Texture2D Make(Func<Vector3, Vector3> grade, int size = 16, string name = "Lut")
    {
        var tex = new Texture2D(size * size, size) { Name = name };
        float top = size - 1;
        for (int b = 0; b < size; b++)
            for (int g = 0; g < size; g++)
                for (int r = 0; r < size; r++)
                {
                    var c = Vector3.Clamp(grade(new Vector3(r / top, g / top, b / top)), Vector3.Zero, Vector3.One);
                    tex.SetPixel(b * size + r, g, new Color(c.X, c.Y, c.Z, 1));
                }
        tex.FilterMode = FilterMode.Bilinear;
        tex.WrapMode = WrapMode.Clamp;
        tex.Apply();
        return tex;
    }

    /// <summary>Gives the main post effect its lookup (set in the editor elsewhere; the demo scripts make theirs).</summary>
    public static void Apply(ZrPostEffect effect, Texture lut)
    {
        if (effect is not null)
            effect._lutTexture = lut;
    }

    public static Texture2D Identity(int size = 16) => Make(c => c, size, "Lut Identity");

    /// <summary>The demo's warm evening grade: reds lifted, blues pressed, shadows a little purple.</summary>
    public static Texture2D Warm(int size = 16) => Make(c =>
    {
        var lifted = new Vector3(c.X * 1.12f + 0.04f, c.Y * 0.98f + 0.01f, c.Z * 0.72f + 0.05f * (1 - c.X));
        return Vector3.Lerp(lifted, new Vector3(lifted.X * lifted.X, lifted.Y, lifted.Z), 0.25f);
    }, size, "Lut Warm");
}

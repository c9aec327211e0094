using System.Numerics;

namespace Ardent.Engine;

/// <summary>
/// The app's mark as pixels (RGBA, rows from the top): a ring of embers around a flame-coloured diamond,
/// the figure of the engine's own first scene. The window icon and the launcher's logos are drawn from it.
/// </summary>
public static class AppMark
{
    public enum Palette { Ember, Jade }

    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/>; the mark fills the height, centred.</summary>
    public static byte[] Draw(int width, int height, Palette palette = Palette.Ember, bool background = true)
    {
        var px = new byte[width * height * 4];
        var (top, bottom) = palette == Palette.Ember
            ? (new Vector3(18, 24, 48), new Vector3(92, 40, 36))
            : (new Vector3(14, 40, 38), new Vector3(30, 70, 52));
        var (hot, warm, deep) = palette == Palette.Ember
            ? (new Vector3(255, 220, 120), new Vector3(255, 120, 50), new Vector3(180, 40, 30))
            : (new Vector3(220, 255, 200), new Vector3(90, 210, 140), new Vector3(20, 110, 80));
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        float ring = height * 0.34f, r = height * 0.16f;
        const int samples = 4;
        for (int y = 0; y < height; y++)
        {
            var back = Vector3.Lerp(top, bottom, y / MathF.Max(1, height - 1));
            for (int x = 0; x < width; x++)
            {
                // Four by four samples per pixel keep the edges smooth at icon sizes.
                var sum = Vector3.Zero;
                float covered = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples) - centre;
                        if (Shade(p, ring, r, hot, warm, deep) is Vector3 c)
                        {
                            sum += c;
                            covered++;
                        }
                        else if (background)
                            sum += back;
                    }
                float n = samples * samples;
                var colour = background ? sum / n : covered > 0 ? sum / covered : Vector3.Zero;
                float alpha = background ? 1 : covered / n;
                int i = (y * width + x) * 4;
                px[i] = (byte)Math.Clamp(colour.X, 0, 255);
                px[i + 1] = (byte)Math.Clamp(colour.Y, 0, 255);
                px[i + 2] = (byte)Math.Clamp(colour.Z, 0, 255);
                px[i + 3] = (byte)Math.Clamp(alpha * 255, 0, 255);
            }
        }
        return px;
    }

    // The colour of the figure at a point relative to the centre, or null outside it.
    private static Vector3? Shade(Vector2 p, float ring, float r, Vector3 hot, Vector3 warm, Vector3 deep)
    {
        // The diamond: taller than wide, light at the top, dark at the foot.
        if (MathF.Abs(p.X) / r + MathF.Abs(p.Y) / (r * 1.4f) <= 1)
        {
            float t = (p.Y / (r * 1.4f) + 1) * 0.5f;
            return t < 0.5f ? Vector3.Lerp(hot, warm, t * 2) : Vector3.Lerp(warm, deep, (t - 0.5f) * 2);
        }
        // Twelve embers on the ring, growing clockwise from the top.
        for (int k = 0; k < 12; k++)
        {
            float a = -MathF.PI / 2 + k * MathF.PI / 6f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring;
            float half = r * (0.18f + 0.3f * (k / 11f));
            if (MathF.Abs(p.X - at.X) <= half && MathF.Abs(p.Y - at.Y) <= half)
                return Vector3.Lerp(hot, warm, k / 11f);
        }
        return null;
    }
}

using System.Numerics;
using Ardent.Engine;

namespace Ardent.ModelGen;

/// <summary>Pictures made from noise and patterns; the same seed gives the same bytes.</summary>
public static class Textures
{
    /// <summary>Smooth value noise in 0..1, tiling with period <paramref name="period"/> cells.</summary>
    public static float Noise(float x, float y, int period, int seed)
    {
        // Floor, not a plain cast, because FireSheet passes negative y and a cast rounds towards
        // zero. For y = -0.25 floor gives cell -1 and fraction 0.75, so the noise stays continuous
        // across zero.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Several octaves of tiling noise over a picture of <paramref name="size"/> pixels.</summary>
    public static float Fractal(int px, int py, int size, int baseCells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, total = 0;
        int cells = baseCells;
        for (int o = 0; o < octaves; o++)
        {
            // The period equals the octave's cell count, so a step of size pixels lands on the
            // same lattice point and the picture tiles. The seed moves by 31 per octave so that
            // the octaves do not repeat one pattern.
            sum += Noise(px * cells / (float)size, py * cells / (float)size, cells, seed + o * 31) * amp;
            total += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        // Dividing by the summed weights brings the result back to 0..1: four octaves add up to
        // 0.9375. At least one octave is needed, since none gives 0 / 0, a NaN.
        return sum / total;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // C# remainders keep the sign of the left side, so the period is added before the second
        // remainder: with period 8, x = -1 becomes 7 and x = 8 becomes 0. This wrap is what makes
        // the noise tile.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A picture from a colour function of (x, y) in pixels, top row first.</summary>
    public static byte[] Png(int size, Func<int, int, Color> color)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = color(x, y).ToBytes();
                int i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return PngWriter.Encode(size, size, px);
    }

    /// <summary>
    /// Eight frames of a flame in a 4 x 2 grid (tiles 64 x 128 of a 256 picture), frame 0 at the
    /// bottom left and rows advancing upward, as the texture-sheet animator steps them.
    /// </summary>
    public static byte[] FireSheet(int size = 256) => Png(size, (x, y) =>
    {
        int tw = size / 4, th = size / 2;
        // Pixel rows count down but sheet rows count up: with size 256, y = 0..127 gives ty = 1
        // (frames 4..7) and y = 128..255 gives ty = 0 (frames 0..3).
        int tx = x / tw, ty = 1 - y / th;
        int frame = tx + ty * 4;
        float u = (x % tw + 0.5f) / tw, v = 1 - (y % th + 0.5f) / th;
        float t = frame / 8f;
        // Scaling by v keeps the foot of the flame still. Eight frames make one full turn of the
        // sine, so frame 7 leads back to frame 0.
        float sway = 0.06f * MathF.Sin((v * 3 + t) * MathF.Tau) * v;
        float width = 0.34f * (1 - v * 0.85f) + 0.02f;
        float body = MathF.Exp(-MathF.Pow((u - 0.5f - sway) / width, 2));
        // Subtracting t moves the noise upward. Over eight frames the shifts are 6 and 12 cells,
        // exactly the two periods, so the loop closes without a jump.
        float flicker = Noise(u * 6, v * 6 - t * 6, 6, 41) * 0.6f + Noise(u * 12, v * 12 - t * 12, 12, 43) * 0.4f;
        float heat = Math.Clamp(body * (1.15f - v) * (0.6f + 0.8f * flicker), 0, 1);
        var c = heat > 0.75f ? Mix(new Color(1f, 0.85f, 0.3f, 1), new Color(1, 1, 0.85f, 1), (heat - 0.75f) / 0.25f)
              : heat > 0.4f ? Mix(new Color(0.95f, 0.35f, 0.05f, 1), new Color(1f, 0.85f, 0.3f, 1), (heat - 0.4f) / 0.35f)
              : Mix(new Color(0.4f, 0.05f, 0.02f, 0), new Color(0.95f, 0.35f, 0.05f, 1), heat / 0.4f);
        // Alpha follows heat and replaces the blended colour's own: heat 0.5 gives 0.8, and from
        // 0.625 up the flame is opaque.
        return new Color(c.R, c.G, c.B, Math.Clamp(heat * 1.6f, 0, 1));
    });

    /// <summary>
    /// Clamps t so that callers may pass weights beyond 1, as Grass (up to 1.1) and Bricks (up to
    /// 1.3) do.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));

    public static byte[] Grass(int size = 128) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y, size, 8, 4, 11);
        float blades = Fractal(x, y * 4, size, 32, 2, 12);
        return Mix(new Color(0.20f, 0.38f, 0.12f), new Color(0.42f, 0.60f, 0.22f), n * 0.8f + blades * 0.3f);
    });

    public static byte[] Rock(int size = 128) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y, size, 6, 5, 21);
        return Mix(new Color(0.33f, 0.30f, 0.27f), new Color(0.62f, 0.58f, 0.52f), n);
    });

    public static byte[] Sand(int size = 128) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y, size, 16, 3, 31);
        return Mix(new Color(0.62f, 0.55f, 0.38f), new Color(0.80f, 0.72f, 0.52f), n);
    });

    /// <summary>Terrain picture: grass above, mud and sand towards the lake (chosen per vertex colour in the mesh, so one picture).</summary>
    public static byte[] Ground(int size = 256) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y, size, 8, 5, 41);
        float speck = Fractal(x, y, size, 64, 2, 42);
        var grass = Mix(new Color(0.26f, 0.42f, 0.15f), new Color(0.45f, 0.58f, 0.24f), n);
        return Mix(grass, new Color(0.35f, 0.30f, 0.20f), MathF.Max(0, speck - 0.72f) * 4);
    });

    public static byte[] Water(int size = 64) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y, size, 4, 3, 51);
        return Mix(new Color(0.10f, 0.28f, 0.42f, 0.75f), new Color(0.25f, 0.48f, 0.62f, 0.75f), n);
    });

    public static byte[] Bark(int size = 64) => Png(size, (x, y) =>
    {
        // x runs four times as fast as y, which draws the noise out into vertical streaks.
        float n = Fractal(x * 4, y, size, 4, 4, 61);
        return Mix(new Color(0.25f, 0.16f, 0.09f), new Color(0.45f, 0.32f, 0.20f), n);
    });

    public static byte[] Leaves(int size = 64) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y, size, 8, 4, 71);
        return Mix(new Color(0.10f, 0.30f, 0.10f), new Color(0.28f, 0.52f, 0.18f), n);
    });

    /// <summary>
    /// Grass blades on a clear background: the clumps' cut-out picture. The alpha is each texel's
    /// share of a blade (by its distance from the blade's edge), so that the filtered cut follows
    /// the edge between texels instead of stepping along them.
    /// </summary>
    public static byte[] GrassBlades(int size = 128) => Png(size, (x, y) =>
    {
        float v = 1 - y / (float)(size - 1);
        int blade = x * 9 / size;
        float centre = (blade + 0.5f) * size / 9f + (Noise(blade, 0, 9, 81) - 0.5f) * size / 21f + v * v * (Noise(blade, 1, 9, 82) - 0.5f) * size / 6.4f;
        float height = 0.55f + Noise(blade, 2, 9, 83) * 0.45f;
        float width = (1 - v / height) * size / 22f + size / 160f;
        float side = width - MathF.Abs(x + 0.5f - centre);
        float tip = (height - v) * (size - 1);
        float alpha = Math.Clamp(MathF.Min(side, tip) + 0.5f, 0, 1);
        var c = Mix(new Color(0.22f, 0.40f, 0.12f), new Color(0.55f, 0.72f, 0.28f), v / height);
        return new Color(c.R, c.G, c.B, alpha);
    });

    public static byte[] Planks(int size = 128) => Png(size, (x, y) =>
    {
        int plank = y * 4 / size;
        float grain = Fractal(x, y * 6 + plank * 40, size, 4, 4, 91);
        bool gap = y % (size / 4) < 2 || x < 3 || x >= size - 3;
        var wood = Mix(new Color(0.45f, 0.30f, 0.16f), new Color(0.66f, 0.48f, 0.28f), grain);
        return gap ? new Color(0.18f, 0.11f, 0.06f) : wood;
    });

    /// <summary>Stone bricks; <paramref name="height"/> gives the relief the normal picture is made from.</summary>
    public static float BrickHeight(int x, int y, int size)
    {
        int rows = 4, cols = 2;
        int row = y * rows / size;
        // Odd rows shift by half a brick, 32 pixels at size 128, and wrap round so that the
        // pattern tiles.
        float bx = (x + (row % 2) * size / (cols * 2f)) % size;
        float inRowY = y % (size / rows);
        float inColX = bx % (size / cols);
        // Distance in pixels to the nearest brick edge. At size 128, pixel (10, 16) has distances
        // 16, 16, 10 and 54, so mortar is 10 and the relief reaches its full 0.7; on an edge only
        // the roughness is left.
        float mortar = MathF.Min(MathF.Min(inRowY, size / rows - inRowY), MathF.Min(inColX, size / cols - inColX));
        float rough = Fractal(x, y, size, 16, 3, 101) * 0.3f;
        return Math.Clamp(mortar / 3f, 0, 1) * 0.7f + rough;
    }

    public static byte[] Bricks(int size = 128) => Png(size, (x, y) =>
    {
        float h = BrickHeight(x, y, size);
        float tone = Fractal(x, y, size, 4, 2, 111);
        return Mix(new Color(0.30f, 0.29f, 0.27f), Mix(new Color(0.55f, 0.52f, 0.48f), new Color(0.68f, 0.64f, 0.58f), tone), h * 1.3f);
    });

    /// <summary>A tangent-space normal picture from a height function (rows top first).</summary>
    public static byte[] NormalMap(int size, Func<int, int, float> height, float strength) => Png(size, (x, y) =>
    {
        // Neighbours wrap at the borders, so a tiling height function gives a tiling normal
        // picture.
        float dx = height((x + 1) % size, y) - height((x + size - 1) % size, y);
        // Rows run downward, so the row above minus the row below makes green point up. A flat
        // spot gives (0.5, 0.5, 1).
        float dy = height(x, (y + size - 1) % size) - height(x, (y + 1) % size);
        var n = Vector3.Normalize(new Vector3(-dx * strength, -dy * strength, 1));
        return new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 1);
    });

    public static byte[] Metal(int size = 32) => Png(size, (x, y) =>
    {
        float n = Fractal(x, y * 8, size, 4, 2, 121);
        return Mix(new Color(0.62f, 0.64f, 0.68f), new Color(0.85f, 0.87f, 0.90f), n);
    });

    /// <summary>The character's colours in a 4x4 grid of swatches (skin, tunic, trousers, boots, hair, belt).</summary>
    public static byte[] CharacterPalette(int size = 64) => Png(size, (x, y) =>
    {
        int cell = (y * 4 / size) * 4 + x * 4 / size;
        var c = cell switch
        {
            0 => new Color(0.86f, 0.67f, 0.52f),
            1 => new Color(0.20f, 0.36f, 0.62f),
            2 => new Color(0.32f, 0.26f, 0.20f),
            3 => new Color(0.18f, 0.12f, 0.08f),
            4 => new Color(0.30f, 0.18f, 0.10f),
            5 => new Color(0.55f, 0.42f, 0.20f),
            _ => new Color(0.7f, 0.7f, 0.7f),
        };
        float n = Fractal(x, y, size, 16, 2, 131);
        return Mix(c, Color.Black, n * 0.15f);
    });

    /// <summary>The centre of a swatch of <see cref="CharacterPalette"/> as a texture coordinate (v from the bottom).</summary>
    public static Vector2 Swatch(int cell) => new(((cell % 4) + 0.5f) / 4f, 1 - ((cell / 4) + 0.5f) / 4f);
}

using Ardent.Client.Common;
using System.Globalization;
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>
/// The demo chat's pictures, drawn by code into one atlas per runtime on first use: still
/// pictures by name ("heart", "star", "gem", "speaker"), animated stickers whose frames are
/// numbered from their first frame's id (100: a bouncing face, 8 frames; 200: a beating heart,
/// 6 frames; 300: a turning star, 12 frames) and "bubble", the left half of a message frame
/// for mirrored drawing.
/// </summary>
public static class ChatPictures
{
    public const int Size = 64;

    /// <summary>First frame id and frame count of each sticker.</summary>
    public static readonly (int Id, int Frames)[] Stickers = [(100, 8), (200, 6), (300, 12)];

    internal sealed class Atlas
    {
        public SpriteAtlas? Sprites;
    }

    private static SpriteAtlas Sprites
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var slot = ClientServices.GetOrAdd(static () => new Atlas());
            return slot.Sprites ??= Trim(SpriteAtlas.Pack(runtime.Device, "chatpictures", Draw()));
        }
    }

    /// <summary>The sprite of a picture or sticker frame; null for an unknown name.</summary>
    public static Sprite? Get(string name) => Sprites.GetSprite(name);

    /// <summary>Gives <paramref name="image"/> the named sprite (none for an unknown name).</summary>
    public static void SetSprite(Image image, string name)
    {
        if (image is null)
            throw new ArgumentNullException(nameof(image));
        image.Sprite = Get(name);
    }

    /// <summary>Makes these pictures what the rich-text labels load.</summary>
    public static void Install() => LinkImageText.ImageTexthEvent = SetSprite;

    // The frame is drawn two columns wider than its sprite: filtering at the mirror seam then
    // blends the frame with itself, not with the atlas padding (which would draw a dark line).
    private const int SeamExtra = 2;

    private static SpriteAtlas Trim(SpriteAtlas packed)
    {
        var sprites = packed.Sprites.Select(s => s.Name != "bubble" ? s
            : new Sprite("bubble", s.TextureHandle, new Rect(s.Rect.X, s.Rect.Y, s.Rect.Width - SeamExtra, s.Rect.Height), s.Border));
        return new SpriteAtlas(packed.Name, sprites);
    }

    private static List<SpriteAtlas.Entry> Draw()
    {
        var list = new List<SpriteAtlas.Entry>
        {
            Picture("heart", (x, y) => Heart(x, y, 1f), new Color(0.93f, 0.22f, 0.33f)),
            Picture("star", (x, y) => Star(x, y, 0), new Color(1f, 0.8f, 0.2f)),
            Picture("gem", Gem, new Color(0.3f, 0.75f, 1f)),
            Picture("speaker", Speaker, new Color(0.85f, 0.92f, 1f)),
            Bubble(),
        };
        for (int k = 0; k < 8; k++)
            list.Add(Face(100 + k, k));
        for (int k = 0; k < 6; k++)
        {
            float beat = 0.78f + 0.22f * MathF.Abs(MathF.Sin(k / 6f * MathF.PI));
            list.Add(Picture(Id(200 + k), (x, y) => Heart(x, y, beat), new Color(1f, 0.35f, 0.5f)));
        }
        for (int k = 0; k < 12; k++)
        {
            float turn = k / 12f * MathF.Tau / 5;
            list.Add(Picture(Id(300 + k), (x, y) => Star(x, y, turn), Color.Lerp(new Color(1f, 0.85f, 0.25f), new Color(1f, 0.55f, 0.15f), k / 11f)));
        }
        return list;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    // Coverage by 4 x 4 samples per pixel; shapes take coordinates from -1 to 1, y up.
    private static SpriteAtlas.Entry Picture(string name, Func<float, float, bool> inside, Color color) =>
        Render(name, Size, Size, (x, y) => inside(x, y) ? color : default);

    private static SpriteAtlas.Entry Render(string name, int w, int h, Func<float, float, Color> paint, Vector4 border = default)
    {
        var px = new byte[w * h * 4];
        for (int py = 0; py < h; py++)
        {
            for (int pxl = 0; pxl < w; pxl++)
            {
                Vector4 sum = default;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float u = (pxl + (sx + 0.5f) / 4) / w * 2 - 1;
                        float v = 1 - (py + (sy + 0.5f) / 4) / h * 2;
                        var c = paint(u * w / Size, v * h / Size);
                        // Premultiplied while summing, so edges do not darken.
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }
                sum /= 16;
                int i = (py * w + pxl) * 4;
                float a = sum.W;
                px[i] = ToByte(a > 0 ? sum.X / a : 0);
                px[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                px[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                px[i + 3] = ToByte(a);
            }
        }
        return new SpriteAtlas.Entry(name, w, h, px, border);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static bool Heart(float x, float y, float scale)
    {
        x /= 0.9f * scale;
        y = y / (0.9f * scale) + 0.1f;
        float a = x * x + y * y - 0.6f;
        return a * a * a - x * x * y * y * y * 1.2f < 0;
    }

    private static bool Star(float x, float y, float turn)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x) - MathF.PI / 2 - turn;
        // Five points: the radius swings between the inner and outer one around the circle.
        float sector = MathF.Tau / 5;
        float t = MathF.Abs(((angle % sector) + sector) % sector / sector - 0.5f) * 2;
        float edge = 0.42f + (0.92f - 0.42f) * MathF.Pow(t, 1.6f);
        return r < edge;
    }

    private static bool Gem(float x, float y) => MathF.Abs(x) / 0.7f + MathF.Abs(y - 0.05f) / 0.85f < 1;

    private static bool Speaker(float x, float y)
    {
        bool box = x > -0.75f && x < -0.35f && MathF.Abs(y) < 0.25f;
        bool cone = x >= -0.35f && x < 0.05f && MathF.Abs(y) < 0.25f + (x + 0.35f) * 1.4f;
        float r = MathF.Sqrt((x + 0.1f) * (x + 0.1f) + y * y);
        bool waves = x > 0.15f && MathF.Abs(y) < x * 1.1f && ((r > 0.42f && r < 0.55f) || (r > 0.7f && r < 0.83f));
        return box || cone || waves;
    }

    private static SpriteAtlas.Entry Face(int id, int frame)
    {
        float bounce = MathF.Sin(frame / 8f * MathF.Tau) * 0.1f;
        bool blink = frame == 5;
        var skin = new Color(1f, 0.82f, 0.25f);
        var dark = new Color(0.35f, 0.2f, 0.05f);
        return Render(Id(id), Size, Size, (x, y) =>
        {
            y -= bounce;
            float r = x * x + y * y;
            if (r > 0.8f * 0.8f)
                return default;
            float ex = MathF.Abs(x) - 0.3f, ey = y - 0.22f;
            bool eye = blink ? MathF.Abs(ey) < 0.035f && MathF.Abs(ex) < 0.12f : ex * ex + ey * ey * 0.6f < 0.01f;
            float mr = MathF.Sqrt(x * x + (y + 0.02f) * (y + 0.02f));
            bool mouth = y < -0.12f && mr > 0.38f && mr < 0.48f && MathF.Abs(x) < 0.4f;
            bool rim = r > 0.72f * 0.72f;
            return eye || mouth ? dark : rim ? new Color(0.9f, 0.6f, 0.1f) : skin;
        });
    }

    // The left half of a rounded message frame; the right edge is where the mirror copy joins it.
    // White, so that the image colour tints it.
    private static SpriteAtlas.Entry Bubble()
    {
        const int w = 32 + SeamExtra, h = 64;
        const float radius = 14, line = 3;
        return Render("bubble", w, h, (u, v) =>
        {
            // Back to pixels: u, v were scaled to the picture's own size.
            float px = (u * Size / w + 1) / 2 * w, py = (v * Size / h + 1) / 2 * h;
            float cx = MathF.Max(radius - px, 0), cy = MathF.Max(MathF.Max(radius - py, py - (h - radius)), 0);
            float d = MathF.Sqrt(cx * cx + cy * cy);
            float outside = (cx > 0 || cy > 0) ? d - radius : -MathF.Min(px, MathF.Min(py, h - py));
            if (outside > 0)
                return default;
            return outside > -line ? new Color(1, 1, 1, 1) : new Color(0.82f, 0.84f, 0.9f, 0.92f);
        }, new Vector4(16, 16, 0, 16));
    }
}

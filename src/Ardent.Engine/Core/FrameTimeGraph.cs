/*
 * Draws a FrameRecorder's history as a panel of stacked frame bars, an allocation strip and a
 * legend. Draw first averages each column over the recent frames, because the number of legend
 * rows sets the panel's height, then paints from top to bottom and finishes with the legend. A
 * column index means a FramePart below FixedParts and a pass slot from there on; Value, NameOf and
 * ColorOf all decode it the same way. The text helpers return the x where the next piece starts,
 * so a line is built by chaining them. The averages live in a buffer reused by every call, so one
 * instance must not draw on two threads at once.
 */
using System.Numerics;

namespace Ardent.Engine;

/// <summary>
/// Draws the frame recorder's history in the overlay, above everything, at the top right: the
/// frames as stacked bars by part and pass, a legend with each one's recent milliseconds, and the
/// bytes allocated per frame with the collections. A frame drawn allocates nothing.
/// </summary>
public sealed class FrameTimeGraph
{
    private const float FontSize = 14f;
    private const float Row = 16f;
    private const float Margin = 10f, Pad = 8f;
    /// <summary>
    /// One pixel per recorded frame, so a full history exactly fills the graph and changing the
    /// capacity also changes the panel's width.
    /// </summary>
    private const float GraphWidth = FrameRecorder.Capacity, GraphHeight = 120f;
    private const float StripHeight = 26f;
    private const float RuleGap = 4f;
    private const float LegendWidth = 200f;
    /// <summary>Frames the legend's milliseconds are averaged over.</summary>
    private const int Recent = 30;

    /// <summary>
    /// Enum.GetNames orders names by value, so with FramePart numbered from 0 the index here equals
    /// the part's column.
    /// </summary>
    private static readonly string[] PartNames = Enum.GetNames<FramePart>().Select(n => n.ToLowerInvariant()).ToArray();
    // In the order of FramePart.
    private static readonly Color[] PartColors =
    [
        Color.FromBytes(150, 150, 160), Color.FromBytes(90, 200, 120), Color.FromBytes(250, 200, 60),
        Color.FromBytes(230, 120, 200), Color.FromBytes(120, 140, 255), Color.FromBytes(80, 220, 230),
        Color.FromBytes(200, 200, 140), Color.FromBytes(110, 110, 120), Color.FromBytes(170, 130, 100),
        Color.FromBytes(255, 60, 60),
    ];
    /// <summary>
    /// One colour for each of the 16 named pass slots, then a grey for the column that gathers the
    /// other passes.
    /// </summary>
    private static readonly Color[] PassColors =
    [
        Color.FromBytes(70, 110, 220), Color.FromBytes(255, 150, 70), Color.FromBytes(140, 90, 220), Color.FromBytes(60, 170, 90),
        Color.FromBytes(220, 90, 120), Color.FromBytes(40, 150, 170), Color.FromBytes(190, 170, 60), Color.FromBytes(160, 200, 250),
        Color.FromBytes(250, 170, 190), Color.FromBytes(120, 200, 60), Color.FromBytes(200, 120, 60), Color.FromBytes(100, 100, 200),
        Color.FromBytes(60, 200, 180), Color.FromBytes(230, 230, 230), Color.FromBytes(180, 80, 180), Color.FromBytes(140, 160, 90),
        Color.FromBytes(128, 128, 128),
    ];
    private static readonly Color Back = Color.FromBytes(10, 12, 20, 238);
    private static readonly Color GraphBack = Color.FromBytes(0, 0, 0, 150);
    private static readonly Color Guide = Color.FromBytes(255, 255, 255, 70);
    private static readonly Color Bright = Color.FromBytes(240, 240, 240);
    private static readonly Color Dim = Color.FromBytes(170, 175, 185);
    private static readonly Color AllocColor = Color.FromBytes(240, 170, 60);
    private static readonly Color CollectColor = Color.FromBytes(255, 60, 60);

    /// <summary>
    /// Must stay below PartNames: static initialisers run in textual order, and PartNames would
    /// still be null if this came first.
    /// </summary>
    private static readonly int FixedParts = PartNames.Length;
    /// <summary>
    /// Sized for the fullest case, 10 parts + 16 named passes + 1 for the rest = 27, so Draw never
    /// has to grow it.
    /// </summary>
    private readonly float[] _recent = new float[FixedParts + FrameRecorder.MaxPasses + 1];

    /// <summary>The panel's place on a screen of that width, for tests and for a caller laying out around it.</summary>
    public static Rect Bounds(int screenWidth, int legendRows)
    {
        // The left side sets the least height: 8 + 16 + 120 + 4 + 26 + 16 + 8 = 198.
        float height = Pad + Row + GraphHeight + 4 + StripHeight + Row + Pad;
        // The legend needs 36 + 16 per row, so it takes over from 11 rows on (212). The rule's gap
        // is counted even when no pass is listed.
        height = MathF.Max(height, Pad + Row + legendRows * Row + RuleGap + Pad);
        float width = Pad + GraphWidth + Pad + LegendWidth + Pad;
        // The width is 524, so a 1280 wide screen puts the left edge at 746. Below 534 the panel
        // sticks to the left edge and runs off the right.
        return new Rect(MathF.Max(0, screenWidth - Margin - width), Margin, width, height);
    }

    /// <summary>
    /// Shows finished frames only, since the recorder counts a frame when it ends, and draws
    /// nothing until there is one. That early return also keeps the averages below from dividing by
    /// zero.
    /// </summary>
    public void Draw(OverlayPainter p, FrameRecorder rec, int screenWidth)
    {
        int frames = rec.Count;
        if (frames == 0)
            return;
        // The extra column exists only once the named slots are full, so it falls at FixedParts +
        // MaxPasses, where the recorder keeps the other passes.
        int columns = FixedParts + rec.PassNames.Length + (rec.HasOtherPasses ? 1 : 0);
        int recent = Math.Min(Recent, frames);
        int rows = 0;
        for (int c = 0; c < columns; c++)
        {
            double sum = 0;
            for (int k = 0; k < recent; k++)
                sum += Value(rec, k, c);
            // With fewer than 30 frames recorded, the average covers those there are.
            _recent[c] = (float)(sum / recent);
            // 0.05 is the least that prints as 0.1. The legend loop must use the same limit, or
            // its rows would not match the height computed from this count.
            if (_recent[c] >= 0.05f)
                rows++;
        }

        var box = Bounds(screenWidth, rows);
        p.DrawRect(box, Back);
        float x0 = box.X + Pad, y = box.Y + Pad;

        // The title: the frame as seen (start to start), the work inside it, the rate.
        double interval = 0, work = 0;
        int intervals = 0;
        for (int k = 0; k < recent; k++)
        {
            work += rec.FrameMilliseconds(k);
            double i = rec.IntervalMilliseconds(k);
            // The newest frame's interval is 0 until the next frame begins; counting it would pull
            // the average down and overstate the rate.
            if (i > 0)
            {
                interval += i;
                intervals++;
            }
        }
        work /= recent;
        // With no finished interval yet, as after a single frame, the work time stands in for it.
        interval = intervals > 0 ? interval / intervals : work;
        float x = Text(p, "frame ", x0, y, Dim);
        x = Tenths(p, interval, x, y, Bright);
        x = Text(p, " ms   work ", x, y, Dim);
        x = Tenths(p, work, x, y, Bright);
        x = Text(p, " ms   ", x, y, Dim);
        x = Whole(p, interval > 0 ? 1000 / interval : 0, x, y, Bright);
        Text(p, " fps", x, y, Dim);
        y += Row;

        // The graph: a bar a frame, the oldest at the left; the scale grows in steps with the tallest frame.
        double tallest = 0;
        for (int k = 0; k < frames; k++)
            tallest = Math.Max(tallest, rec.FrameMilliseconds(k));
        double top = 1000.0 / 30;
        // Doubling keeps the scale still while frame times wander: a tallest frame of 50 ms gives
        // 66.7 ms, or 1.8 pixels per ms. Growth ends at the first step of 4000 or more, about 4267
        // ms.
        while (top < tallest && top < 4000)
            top *= 2;
        float scale = (float)(GraphHeight / top);
        var graph = new Rect(x0, y, GraphWidth, GraphHeight);
        p.DrawRect(graph, GraphBack);
        float bottom = graph.Y + GraphHeight;
        for (int k = 0; k < frames; k++)
        {
            // The newest frame takes the rightmost pixel and each older one sits a pixel further
            // left.
            float bx = graph.X + GraphWidth - 1 - k;
            float by = bottom;
            for (int c = 0; c < columns; c++)
            {
                float h = (float)Value(rec, k, c) * scale;
                if (h <= 0)
                    continue;
                // Limits the bar to the space left, so a frame beyond the largest scale is cut at
                // the graph's top.
                h = MathF.Min(h, by - graph.Y);
                by -= h;
                p.DrawRect(new Rect(bx, by, 1, h), ColorOf(c));
            }
        }
        // Guides at one and two frames of 60 per second (or the scale's halves when it grew).
        double step = top <= 1000.0 / 30 ? 1000.0 / 60 : top / 2;
        // Normally draws lines at 16.7 and 33.3 ms; with a top of 66.7, at 33.3 and 66.7. The
        // small allowance keeps rounding in g from dropping the last line.
        for (double g = step; g <= top + 1e-6; g += step)
        {
            float gy = bottom - (float)(g * scale);
            p.DrawRect(new Rect(graph.X, gy, GraphWidth, 1), Guide);
            Tenths(p, g, graph.X + 2, gy, Dim, 12f);
        }
        y = bottom + 4;

        // Bytes allocated per frame, with a tick where a collection ended.
        var strip = new Rect(x0, y, GraphWidth, StripHeight);
        p.DrawRect(strip, GraphBack);
        // Starts at 1 so that a history without allocations does not divide by zero below.
        long most = 1;
        long bytes = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        for (int k = 0; k < frames; k++)
        {
            long b = rec.AllocatedBytes(k);
            most = Math.Max(most, b);
            // The byte average covers the recent frames, while the collection counts cover the
            // whole history.
            if (k < recent)
                bytes += b;
            gen0 += rec.Collections(k, 0);
            gen1 += rec.Collections(k, 1);
            gen2 += rec.Collections(k, 2);
        }
        for (int k = 0; k < frames; k++)
        {
            float bx = strip.X + GraphWidth - 1 - k;
            // Bars are relative to the largest frame in the history, which gets 22 pixels; half as
            // many bytes gets 11. The top 4 pixels stay free for the collection ticks.
            float h = (StripHeight - 4) * rec.AllocatedBytes(k) / (float)most;
            if (h > 0)
                p.DrawRect(new Rect(bx, strip.Y + StripHeight - h, 1, h), AllocColor);
            // Testing generation 0 is enough, because .NET's count for it also rises when an older
            // generation is collected.
            if (rec.Collections(k, 0) > 0)
                p.DrawRect(new Rect(bx, strip.Y, 1, 4), CollectColor);
        }
        y += StripHeight;
        x = Text(p, "alloc ", x0, y, Dim);
        x = Bytes(p, bytes / recent, x, y);
        x = Text(p, "/frame   gc ", x, y, Dim);
        x = Whole(p, gen0, x, y, Bright);
        x = Text(p, " / ", x, y, Dim);
        x = Whole(p, gen1, x, y, Bright);
        x = Text(p, " / ", x, y, Dim);
        x = Whole(p, gen2, x, y, Bright);
        Text(p, " (gen 0/1/2)", x, y, Dim);

        // The legend: each part and pass that took time lately, with its milliseconds; a rule between the parts and the passes.
        float lx = x0 + GraphWidth + Pad, ly = box.Y + Pad + Row;
        bool ruled = false;
        for (int c = 0; c < columns; c++)
        {
            if (_recent[c] < 0.05f)
                continue;
            // The rule comes just before the first pass listed, and only once, using the gap that
            // Bounds set aside.
            if (c >= FixedParts && !ruled)
            {
                ruled = true;
                p.DrawRect(new Rect(lx, ly + 1, LegendWidth, 1), Guide);
                ly += RuleGap;
            }
            p.DrawRect(new Rect(lx, ly + 3, 10, 10), ColorOf(c));
            Text(p, NameOf(rec, c), lx + 16, ly, Bright);
            // Measured first so the figure can be right-aligned, ending 4 pixels before the unit
            // whatever its number of digits.
            float w = NumberWidth(p, _recent[c], "0.0", FontSize);
            Tenths(p, _recent[c], lx + LegendWidth - 24 - w, ly, Bright);
            Text(p, "ms", lx + LegendWidth - 20, ly, Dim);
            ly += Row;
        }
    }

    /// <summary>
    /// The cap sends a column past the named slots to the slot for the other passes.
    /// </summary>
    private static double Value(FrameRecorder rec, int framesAgo, int column) =>
        column < FixedParts ? rec.Milliseconds(framesAgo, (FramePart)column) : rec.PassMilliseconds(framesAgo, Math.Min(column - FixedParts, FrameRecorder.MaxPasses));

    private static string NameOf(FrameRecorder rec, int column) =>
        column < FixedParts ? PartNames[column] : column - FixedParts < rec.PassNames.Length ? rec.PassNames[column - FixedParts] : FrameRecorder.OtherPasses;

    /// <summary>
    /// The clamps make a part or pass without a colour of its own share the last one instead of
    /// failing.
    /// </summary>
    private static Color ColorOf(int column) =>
        column < FixedParts ? PartColors[Math.Min(column, PartColors.Length - 1)] : PassColors[Math.Min(column - FixedParts, PassColors.Length - 1)];

    private static float Text(OverlayPainter p, string s, float x, float y, Color color, float size = FontSize)
    {
        p.DrawText(s, new Vector2(x, y), size, color);
        return x + p.MeasureText(s, size).X;
    }

    /// <summary>
    /// Turns to MB at 1000 KB, not 1024, to keep figures short: 1536 prints as 1.5 KB and 1,024,000
    /// as 1.0 MB.
    /// </summary>
    private static float Bytes(OverlayPainter p, long bytes, float x, float y)
    {
        if (bytes < 1024)
        {
            x = Whole(p, bytes, x, y, Bright);
            return Text(p, " B", x, y, Dim);
        }
        if (bytes < 1000 * 1024)
        {
            x = Tenths(p, bytes / 1024.0, x, y, Bright);
            return Text(p, " KB", x, y, Dim);
        }
        x = Tenths(p, bytes / (1024.0 * 1024), x, y, Bright);
        return Text(p, " MB", x, y, Dim);
    }

    private static float Tenths(OverlayPainter p, double value, float x, float y, Color color, float size = FontSize) =>
        Number(p, value, "0.0", x, y, color, size);

    /// <summary>
    /// The format rounds rather than truncates, so 59.7 frames per second shows as 60.
    /// </summary>
    private static float Whole(OverlayPainter p, double value, float x, float y, Color color) =>
        Number(p, value, "0", x, y, color, FontSize);

    // Formatted on the stack and drawn a character at a time from single-character strings:
    // figures that change every frame allocate nothing.
    private static float Number(OverlayPainter p, double value, string format, float x, float y, Color color, float size)
    {
        Span<char> chars = stackalloc char[24];
        // Negative values print as 0, and a figure too long for the buffer draws nothing. The
        // invariant culture guarantees a point as separator; a comma would come out of Glyph as a
        // question mark.
        if (!Math.Max(0, value).TryFormat(chars, out int n, format, System.Globalization.CultureInfo.InvariantCulture))
            n = 0;
        for (int i = 0; i < n; i++)
            x = Text(p, Glyph(chars[i]), x, y, color, size);
        return x;
    }

    /// <summary>The width <see cref="Number"/> takes.</summary>
    private static float NumberWidth(OverlayPainter p, double value, string format, float size)
    {
        // Clamp, format and culture must match those in Number, or the legend's figures lose their
        // alignment.
        Span<char> chars = stackalloc char[24];
        if (!Math.Max(0, value).TryFormat(chars, out int n, format, System.Globalization.CultureInfo.InvariantCulture))
            n = 0;
        float w = 0;
        for (int i = 0; i < n; i++)
            w += p.MeasureText(Glyph(chars[i]), size).X;
        return w;
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>
    /// Returns existing strings, since making one from the character would allocate for each figure
    /// drawn. Characters other than digits and the point become a question mark, so a format with
    /// other symbols needs them added here.
    /// </summary>
    private static string Glyph(char c) => c is >= '0' and <= '9' ? Digits[c - '0'] : c == '.' ? "." : "?";
}

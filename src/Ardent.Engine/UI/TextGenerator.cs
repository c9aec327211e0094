/*
 * Turns a string with rich-text tags into lines, character positions and quads. Populate settles
 * on a font size, trying several when best fit is on, and hands it to Layout. Layout has Parse
 * fill one glyph record per source character, then breaks lines, stacks and truncates them, aligns
 * them and, given a mesh and an atlas, emits quads. Each pass overwrites the same buffers, so
 * Characters, Lines and Extent describe the latest pass, whether it came from Populate or Measure.
 * Text therefore measures with a second generator, which leaves the positions of its last rebuild
 * readable.
 */
using System.Numerics;

namespace Ardent.Engine.UI;

/// <summary>
/// The order of the values matters: the value modulo 3 is the column and the value divided by 3 is
/// the row. MiddleRight is 5, giving column 2 and row 1. Text.GetCaretPosition relies on the same
/// arithmetic.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// With Overflow, lines end at newlines alone.
/// </summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>
/// Truncate drops whole lines, starting from the first that does not fit the rectangle's height.
/// </summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>Where a character of the source text sits: the caret position before it (local space, y up) and its advance.</summary>
public struct CharInfo
{
    /// <summary>Left edge of the character on its baseline.</summary>
    public Vector2 CursorPosition;
    /// <summary>
    /// In canvas units. Zero for newlines, the low half of a surrogate pair and tag characters,
    /// except that the first character of a quad tag carries the picture's width.
    /// </summary>
    public float Advance;
    public int Line;
    /// <summary>True for characters of a rich-text tag (they take no room).</summary>
    public bool IsTag;
}

/// <summary>
/// Filled in three steps by Layout: EndLine sets the start and width, the height pass sets the
/// vertical values relative to zero, and the alignment pass shifts Top and Baseline into the
/// rectangle. A line ends where the next one starts.
/// </summary>
public struct LineInfo
{
    public int StartChar;
    /// <summary>Top of the line in local space.</summary>
    public float Top;
    /// <summary>
    /// NaturalHeight times the line spacing, except on the last line, which has nothing below it to
    /// be spaced from.
    /// </summary>
    public float Height;
    /// <summary>
    /// Lies below Top by the largest ascent on the line, so mixed sizes share one baseline.
    /// </summary>
    public float Baseline;
    /// <summary>
    /// Leaves out trailing blanks, so they do not shift centred or right-aligned lines.
    /// </summary>
    public float Width;
    /// <summary>The height without line spacing (what must fit for the line to show).</summary>
    public float NaturalHeight;
}

public struct TextSettings
{
    public Font Font;
    public int FontSize;
    public FontStyle Style;
    public float LineSpacing;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    /// <summary>Whether lines may also break at no-break spaces (for labels that turn every space into one).</summary>
    public bool WrapAtNoBreakSpaces;
    public VerticalWrapMode VerticalOverflow;
    public bool RichText;
    public bool BestFit;
    /// <summary>
    /// Best fit runs when MinSize is above zero and MaxSize is not below it; otherwise FontSize is
    /// used as it is.
    /// </summary>
    public int MinSize, MaxSize;
    public Color Color;
    /// <summary>Screen pixels per canvas unit: glyphs are rasterised at their drawn size.</summary>
    public float ScaleFactor;
    public Rect Rect;
}

/// <summary>
/// Lays out text into quads: four vertices per character of the source, in the order top left,
/// top right, bottom right, bottom left, tag characters included (collapsed where they stand).
/// Characters on lines cut off by vertical truncation produce no vertices. Buffers are reused.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Parse's result for the source character at the same index. The array is reused, so Parse
    /// resets each entry before filling it.
    /// </summary>
    private struct Glyph
    {
        public Font.Resolved Resolved;
        public float Size;
        public Color Color;
        public bool Bold, Italic, IsTag, IsQuad, Visible;
        public float Advance, QuadWidth;
        public FontAtlas.GlyphEntry Entry;
        public int PixelSize;
    }

    /// <summary>
    /// Grown together with _chars, so one length check in Layout covers both.
    /// </summary>
    private Glyph[] _glyphs = new Glyph[64];
    private CharInfo[] _chars = new CharInfo[64];
    private LineInfo[] _lines = new LineInfo[8];
    private int _charCount, _lineCount;
    /// <summary>
    /// Values to go back to at a closing tag: an opening tag pushes the outer value before
    /// replacing it.
    /// </summary>
    private readonly Stack<Color> _colors = new();
    private readonly Stack<float> _sizes = new();

    /// <summary>
    /// A view of the reused buffer; read it before the next layout.
    /// </summary>
    public ReadOnlySpan<CharInfo> Characters => _chars.AsSpan(0, _charCount);

    public ReadOnlySpan<LineInfo> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>Characters that produced vertices (those before the truncation point).</summary>
    public int VisibleCharCount { get; private set; }

    /// <summary>The laid-out width of the widest line and the total height.</summary>
    public Vector2 Extent { get; private set; }

    /// <summary>The font size used (best fit may choose a smaller one).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>Lays <paramref name="text"/> out and, when <paramref name="mesh"/> is given, adds its quads.</summary>
    public void Populate(string text, in TextSettings s, FontAtlas? atlas, MeshBuilder? mesh)
    {
        int size = s.FontSize;
        if (s.BestFit && s.MaxSize >= s.MinSize && s.MinSize > 0)
        {
            // Binary search, assuming that when a size fits, smaller ones fit too. With bounds 10
            // to 40 and 22 the largest that fits, it tries 25, 17, 21, 23 and 22. When nothing
            // fits, MinSize remains.
            int lo = s.MinSize, hi = s.MaxSize, best = s.MinSize;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(text, s, mid))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            size = best;
        }
        FontSizeUsed = size;
        // Needed even after a search, because the last size tried may not be the best one and the
        // trials ran without atlas or mesh.
        Layout(text, s, size, atlas, mesh);
    }

    /// <summary>
    /// Lays out without an atlas, so a trial requests no glyph images. The height test matters with
    /// vertical Overflow, where every character counts as visible; the width test catches unwrapped
    /// lines and single characters wider than the rectangle.
    /// </summary>
    private bool Fits(string text, in TextSettings s, int size)
    {
        Layout(text, s, size, null, null);
        return VisibleCharCount == text.Length && Extent.X <= s.Rect.Width + 0.01f && Extent.Y <= s.Rect.Height + 0.01f;
    }

    /// <summary>Width of the text on one line per paragraph and its height at <paramref name="width"/>.</summary>
    public Vector2 Measure(string text, TextSettings s, float width)
    {
        // The settings are a by-value copy, so these edits do not reach the caller. The height is
        // far beyond any real text, yet a quarter of the float limit, so the alignment sums stay
        // finite.
        s.Rect = new Rect(0, 0, width, float.MaxValue / 4);
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s.BestFit = false;
        Layout(text, s, s.FontSize, null, null);
        return Extent;
    }

    private void Layout(string text, in TextSettings s, int size, FontAtlas? atlas, MeshBuilder? mesh)
    {
        int n = text.Length;
        if (_glyphs.Length < n)
        {
            Array.Resize(ref _glyphs, Math.Max(n, _glyphs.Length * 2));
            Array.Resize(ref _chars, _glyphs.Length);
        }
        _charCount = n;
        _lineCount = 0;
        // Used as a divisor below, so zero or a negative factor becomes 1.
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        // Carries the best-fit change over to size tags: with FontSize 20 tried at 10 the ratio is
        // 0.5, and a tag asking for 30 gets 15.
        float sizeRatio = s.FontSize > 0 ? (float)size / s.FontSize : 1;
        Parse(text, s, size, sizeRatio, scale, atlas);

        var font = s.Font;
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = s.Rect.Width;

        // Break into lines: after a space (a word moves to the next line whole), between ideographs,
        // after a hyphen; inside a word only when the word alone is longer than the line.
        _nbspIsSpace = s.WrapAtNoBreakSpaces;
        int lineStart = 0;
        float x = 0;
        // Index of the character that would start the next line if it broke at the latest
        // opportunity; -1 when the line has none yet.
        int lastBreak = -1;
        float maxLineWidth = 0;
        for (int i = 0; i < n; i++)
        {
            ref var g = ref _glyphs[i];
            char ch = text[i];
            if (!g.IsTag && ch == '\n')
            {
                // The newline belongs to the line it ends. A text ending in one therefore gets a
                // last, empty line, where GetCaretPosition puts the caret.
                EndLine(lineStart, i + 1, text);
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            float adv = g.Advance;
            bool blank = !g.IsTag && IsBlank(ch);
            // Blanks may hang past the edge, since EndLine leaves them out of the width. Requiring
            // x > 0 keeps a first character wider than the rectangle from producing empty lines.
            if (wrap && x + adv > maxWidth + 0.01f && x > 0 && !blank)
            {
                // With characters 10 wide and a width of 45, "ab cd" overflows at 'd'. The break
                // at 3 ends the line after the space, and the new line starts with x = 10 for the
                // 'c' it takes along.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                EndLine(lineStart, breakAt, text);
                lineStart = breakAt;
                lastBreak = -1;
                x = 0;
                // The characters moved down were already passed, so their advances are summed
                // again for the new line.
                for (int k = breakAt; k < i; k++)
                    x += _glyphs[k].Advance;
            }
            x += adv;
            // The break falls after this character, hence i + 1. The second branch also allows one
            // before an ideograph that follows other text.
            if (!g.IsTag && (blank || IsCjk(ch) || ch == '-'))
                lastBreak = i + 1;
            else if (!g.IsTag && i + 1 < n && IsCjk(text[i + 1]))
                lastBreak = i + 1;
        }
        // Runs for empty text too, so there is at least one line.
        EndLine(lineStart, n, text);

        // Line heights and vertical placement.
        float lineFactor = s.LineSpacing;
        float total = 0;
        for (int li = 0; li < _lineCount; li++)
        {
            ref var line = ref _lines[li];
            int end = li + 1 < _lineCount ? _lines[li + 1].StartChar : n;
            // The largest size on the line sets its height. Ordinary tags do not count; an inline
            // picture does, with its whole size as ascent because it stands on the baseline.
            float maxSize = 0, maxAscent = 0;
            for (int i = line.StartChar; i < end; i++)
            {
                ref var g = ref _glyphs[i];
                if (g.IsTag && !g.IsQuad)
                    continue;
                maxSize = MathF.Max(maxSize, g.Size);
                maxAscent = MathF.Max(maxAscent, g.IsQuad ? g.Size : font.Primary.Ascent(g.Size));
            }
            // Nothing on the line has a size, as after a final newline or with tags alone, so the
            // base size gives it a height.
            if (maxSize == 0)
            {
                float baseSize = s.FontSize * sizeRatio;
                maxSize = baseSize;
                maxAscent = font.Primary.Ascent(baseSize);
            }
            float height = font.Primary.LineHeight(maxSize);
            line.NaturalHeight = height;
            // Three lines of 20 with spacing 1.5 take 30 + 30 + 20 = 80.
            line.Height = li == _lineCount - 1 ? height : height * lineFactor;
            // Measured down from zero for now; the alignment pass adds the block's real top.
            line.Top = -total;
            line.Baseline = -total - maxAscent;
            total += line.Height;
            maxLineWidth = MathF.Max(maxLineWidth, line.Width);
        }
        // Taken before truncation, so it includes lines that will be cut; Fits and Measure need
        // the full size.
        Extent = new Vector2(maxLineWidth, total);

        // Truncation: keep the lines that fit.
        int visibleLines = _lineCount;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            visibleLines = 0;
            float used = 0;
            for (int li = 0; li < _lineCount; li++)
            {
                // A line needs room for its natural height, while the lines above count with their
                // spacing. For three lines of 20 with spacing 1.5 in a height of 50, the second
                // fits (30 + 20) and the third does not (60 + 20).
                if (used + _lines[li].NaturalHeight > s.Rect.Height + 0.01f)
                    break;
                used += _lines[li].Height;
                visibleLines++;
            }
        }
        // The start of the first hidden line equals the number of characters before it.
        VisibleCharCount = visibleLines >= _lineCount ? n : _lines[visibleLines].StartChar;
        float visibleHeight = 0;
        for (int li = 0; li < visibleLines; li++)
            visibleHeight += _lines[li].Height;

        // Alignment within the rectangle.
        var r = s.Rect;
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        // The y of the first line's top. For the middle row, a rectangle from 0 to 100 with 40 of
        // visible text gives 70, so the text spans 70 down to 30.
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMin + (r.Height + visibleHeight) * 0.5f,
            _ => r.YMin + visibleHeight,
        };
        // Covers hidden lines as well, so each source character gets a position even when it gets
        // no vertices.
        for (int li = 0; li < _lineCount; li++)
        {
            ref var line = ref _lines[li];
            int end = li + 1 < _lineCount ? _lines[li + 1].StartChar : n;
            float left = col switch
            {
                0 => r.XMin,
                1 => r.XMin + (r.Width - line.Width) * 0.5f,
                _ => r.XMax - line.Width,
            };
            line.Top += top;
            line.Baseline += top;
            float pen = left;
            for (int i = line.StartChar; i < end; i++)
            {
                ref var c = ref _chars[i];
                c.CursorPosition = new Vector2(pen, line.Baseline);
                c.Advance = _glyphs[i].Advance;
                c.Line = li;
                c.IsTag = _glyphs[i].IsTag;
                // Zero-width characters leave the pen alone, so a tag shares its position with the
                // character after it.
                pen += _glyphs[i].Advance;
            }
        }

        // Measuring and best-fit trials end here, with positions and extent ready.
        if (mesh is null || atlas is null)
            return;
        float atlasInv = 1f / Math.Max(1, atlas.Size);
        // Each pass adds exactly one quad, so in a mesh that was empty beforehand the vertices of
        // character i start at 4 * i. Every branch must keep this. The mesh is not cleared here;
        // Text does that before calling.
        for (int i = 0; i < VisibleCharCount; i++)
        {
            ref var g = ref _glyphs[i];
            var p = _chars[i].CursorPosition;
            if (g.IsQuad)
            {
                // An inline picture's place: invisible, sized as the tag asks, on the baseline.
                var clear = new Color(1, 1, 1, 0);
                var bl = p;
                var tr = p + new Vector2(g.QuadWidth, g.Size);
                mesh.AddQuad(new Vector2(bl.X, tr.Y), tr, new Vector2(tr.X, bl.Y), bl, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, clear);
                continue;
            }
            if (!g.Visible)
            {
                // Spaces, tags, newlines and glyphs without an image collapse to a point, which
                // keeps the four-vertices-per-character numbering.
                mesh.AddQuad(p, p, p, p, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, g.Color);
                continue;
            }
            var e = g.Entry;
            // Atlas entries are in screen pixels, so dividing by the scale brings them back to
            // canvas units.
            float x0 = p.X + e.OffsetX / scale, x1 = x0 + e.Width / scale;
            // Offsets grow downwards while local y grows upwards, hence the subtraction. With
            // scale 2, baseline 50, OffsetY -20 and Height 24, the quad runs from 60 down to 48.
            float y0 = p.Y - e.OffsetY / scale, y1 = y0 - e.Height / scale;
            float u0 = e.X * atlasInv, v0 = e.Y * atlasInv, u1 = (e.X + e.Width) * atlasInv, v1 = (e.Y + e.Height) * atlasInv;
            // Italic leans the top of the glyph to the right.
            float lean0 = g.Italic ? (y0 - p.Y) * 0.2f : 0, lean1 = g.Italic ? (y1 - p.Y) * 0.2f : 0;
            // Each edge moves by a fifth of its own height above the baseline: an edge 10 above
            // goes 2 to the right, one 2 below goes 0.4 to the left.
            mesh.AddQuad(new Vector2(x0 + lean0, y0), new Vector2(x1 + lean0, y0), new Vector2(x1 + lean1, y1), new Vector2(x0 + lean1, y1),
                new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), g.Color);
        }
    }

    /// <summary>
    /// Records the start and width of the characters from start up to, but not including, end;
    /// Layout fills in the vertical values once all lines are known.
    /// </summary>
    private void EndLine(int start, int end, string text)
    {
        if (_lineCount == _lines.Length)
            Array.Resize(ref _lines, _lines.Length * 2);
        // Trailing spaces and the newline take no width.
        float w = 0, trailing = 0;
        for (int i = start; i < end; i++)
        {
            w += _glyphs[i].Advance;
            bool blank = !_glyphs[i].IsTag && (IsBlank(text[i]) || text[i] == '\n');
            // Blanks add to the trailing width and a character with width resets it. Zero-width
            // ones leave it alone, so a closing tag after a space does not make that space count.
            trailing = blank ? trailing + _glyphs[i].Advance : (_glyphs[i].Advance > 0 ? 0 : trailing);
        }
        _lines[_lineCount++] = new LineInfo { StartChar = start, Width = w - trailing };
    }

    /// <summary>
    /// Set by Layout before it breaks lines, so that IsBlank gives the same answer there and in
    /// EndLine.
    /// </summary>
    private bool _nbspIsSpace;

    /// <summary>
    /// A newline is not included; both callers test for it themselves.
    /// </summary>
    private bool IsBlank(char c) => c == ' ' || c == '\t' || (_nbspIsSpace && c == '\u00A0');

    /// <summary>
    /// Tests single UTF-16 units, so ideographs stored as surrogate pairs do not match and give no
    /// break of their own.
    /// </summary>
    private static bool IsCjk(char c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF);

    /// <summary>
    /// Gives each character its colour, size, style and advance, and with an atlas its image. It
    /// must run before line breaking, which reads the advances.
    /// </summary>
    private void Parse(string text, in TextSettings s, int size, float sizeRatio, float scale, FontAtlas? atlas)
    {
        // Unclosed tags leave entries behind, which must not leak into the next layout.
        _colors.Clear();
        _sizes.Clear();
        var color = s.Color;
        float curSize = size;
        // Counters rather than flags, so nested tags work: after two opening b tags, one closing
        // tag leaves the text bold.
        int bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        int italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            // TryTag updates the current style through its ref arguments. When it returns false it
            // has left them unchanged, and the '<' is laid out as an ordinary character.
            if (s.RichText && text[i] == '<' && TryTag(text, i, ref color, ref curSize, ref bold, ref italic, sizeRatio, out int tagEnd, out float quadSize, out float quadWidth))
            {
                for (int k = i; k < tagEnd; k++)
                {
                    ref var t = ref _glyphs[k];
                    t = default;
                    t.IsTag = true;
                    t.Color = color;
                    t.Size = curSize;
                }
                // The tag's first character carries the picture's size and whole advance; the rest
                // keep zero. A size of zero leaves an ordinary, empty tag.
                if (quadSize > 0)
                {
                    ref var q = ref _glyphs[i];
                    q.IsQuad = true;
                    q.Size = quadSize;
                    q.QuadWidth = quadSize * quadWidth;
                    q.Advance = q.QuadWidth;
                }
                // The loop's own increment then lands on the first character after the tag.
                i = tagEnd - 1;
                continue;
            }
            ref var g = ref _glyphs[i];
            g = default;
            g.Color = color;
            g.Size = curSize;
            g.Bold = bold > 0;
            g.Italic = italic > 0;
            char ch = text[i];
            // Line ends keep a zero advance and no image, but their size still counts towards the
            // line's height.
            if (ch == '\n' || ch == '\r')
                continue;
            // A no-break space looks like a space; fonts without its glyph would show a box.
            int cp = ch == '\u00A0' ? ' ' : ch;
            // An unpaired surrogate is not joined and goes to the font as it is.
            if (char.IsHighSurrogate(ch) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                // The low half takes no room of its own.
                ref var low = ref _glyphs[i + 1];
                low = default;
                low.Color = color;
                low.Size = curSize;
            }
            if (ch == '\t')
                cp = ' ';
            var res = s.Font.Resolve(cp, g.Bold);
            g.Resolved = res;
            // The advance is measured at the pixel size the glyph is drawn at, then scaled back,
            // so spacing matches the image. Size 14 at scale 1.5 is measured at 21 pixels.
            int px = Math.Max(1, (int)MathF.Round(curSize * scale));
            g.PixelSize = px;
            float adv = res.Face.Advance(res.Glyph, px) / scale;
            // Thickening widens the glyph's step by a sixteenth of its pixel size, at least one
            // pixel: 2 pixels at size 40.
            if (res.SyntheticBold)
                adv += Math.Max(1, px / 16) / scale;
            // A tab was resolved as a space, so it is four spaces wide wherever it stands.
            if (ch == '\t')
                adv *= 4;
            g.Advance = adv;
            // Spaces and tabs have nothing to draw, so they take no place in the atlas.
            if (atlas is not null && cp != ' ' && ch != '\t')
            {
                try
                {
                    g.Entry = atlas.Get(res.Face, res.Glyph, px, res.SyntheticBold);
                    g.Visible = g.Entry.Width > 0;
                }
                catch (InvalidOperationException)
                {
                    // The atlas is full (text of very many sizes): the glyph keeps its place, unseen.
                    g.Visible = false;
                }
            }
            // The low half was filled in above; visiting it again would lay it out as a character
            // of its own.
            if (cp > 0xFFFF)
                i++;
        }
    }

    /// <summary>The largest size a size or quad tag may ask for; rich text comes from other players.</summary>
    public const float MaxTagSize = 256;

    /// <summary>Characters of a tag between its brackets; a longer run is text (and each '&lt;' costs at most this much).</summary>
    public const int MaxTagLength = 256;

    // Recognised tags: b, i, color=, size=, material= (ignored), quad ... />. Anything else is text.
    private bool TryTag(string text, int start, ref Color color, ref float size, ref int bold, ref int italic, float sizeRatio,
        out int end, out float quadSize, out float quadWidth)
    {
        // A quadSize of zero tells Parse there is no picture. The width is a multiple of the size,
        // so 1 means a square.
        quadSize = 0;
        quadWidth = 1;
        end = start;
        // The count limits the search to the longest allowed body plus its bracket, and to what is
        // left of the text.
        int close = text.IndexOf('>', start + 1, Math.Min(MaxTagLength + 1, text.Length - start - 1));
        if (close < 0)
            return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        bool closing = body.Length > 0 && body[0] == '/';
        var name = closing ? body[1..] : body;
        if (closing)
        {
            // A closing colour or size tag with no opening one is still swallowed as a tag, but
            // changes nothing.
            switch (name)
            {
                case "b": bold = Math.Max(0, bold - 1); return true;
                case "i": italic = Math.Max(0, italic - 1); return true;
                case "color": color = _colors.Count > 0 ? _colors.Pop() : color; return true;
                case "size": size = _sizes.Count > 0 ? _sizes.Pop() : size; return true;
                case "material": return true;
                default: return false;
            }
        }
        if (name.SequenceEqual("b")) { bold++; return true; }
        if (name.SequenceEqual("i")) { italic++; return true; }
        if (name.StartsWith("color="))
        {
            // Checked before the push, so an unreadable colour shows as text and leaves the stack
            // as it was.
            if (!TryParseColor(Unquote(name[6..]), out var c))
                return false;
            _colors.Push(color);
            color = c;
            return true;
        }
        if (name.StartsWith("size="))
        {
            // Zero, negative and non-finite sizes make the tag plain text. The invariant culture
            // keeps '.' as the decimal point on every machine.
            if (!float.TryParse(Unquote(name[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v <= 0)
                return false;
            _sizes.Push(size);
            // The cap applies before the best-fit ratio: 300 becomes 256, and at ratio 0.5 it
            // becomes 128.
            size = MathF.Min(v, MaxTagSize) * sizeRatio;
            return true;
        }
        if (name.StartsWith("material="))
            return true;
        // The length and space test keeps longer words that begin with "quad" as text.
        if (name.StartsWith("quad") && (name.Length == 4 || name[4] == ' '))
        {
            quadSize = size;
            // The attributes "size=20 width=1.5" give a picture 20 high and 30 wide. Without a
            // size, the current text size applies.
            foreach (var range in name[4..].TrimEnd('/').Split(' '))
            {
                var attr = name[4..].TrimEnd('/')[range].Trim();
                int eq = attr.IndexOf('=');
                // Skips the empty pieces between spaces and anything without a key.
                if (eq <= 0)
                    continue;
                var key = attr[..eq];
                var val = Unquote(attr[(eq + 1)..]);
                if (key.SequenceEqual("size") && float.TryParse(val, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float qs))
                    quadSize = float.IsFinite(qs) ? Math.Clamp(qs, 0, MaxTagSize) : 0;
                else if (key.SequenceEqual("width") && float.TryParse(val, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float qw))
                    quadWidth = float.IsFinite(qw) ? Math.Clamp(qw, 0, MaxTagSize) : 1;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a quote without its partner stays, and the value then
    /// fails to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            v = v[1..^1];
        return v;
    }

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                // Short forms repeat each digit: "#f80" becomes "#ff8800", and a fourth digit
                // gives the alpha. The longer string has 6 or 8 digits, so the call goes just one
                // level deep.
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (int i = 0; i < hex.Length; i++)
                    wide[i * 2] = wide[i * 2 + 1] = hex[i];
                return TryParseColor(string.Concat("#", wide), out color);
            }
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint x))
                return false;
            // Without alpha digits the colour is opaque: ff8800 becomes ff8800ff.
            if (hex.Length == 6)
                x = (x << 8) | 0xFF;
            color = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        // Names match exactly, in lower case. "green" is the half-bright 0, 128, 0, while "lime"
        // is the full 0, 255, 0.
        switch (v)
        {
            case "aqua": case "cyan": color = Color.FromBytes(0, 255, 255); return true;
            case "black": color = Color.Black; return true;
            case "blue": color = Color.Blue; return true;
            case "brown": color = Color.FromBytes(165, 42, 42); return true;
            case "darkblue": color = Color.FromBytes(0, 0, 160); return true;
            case "fuchsia": case "magenta": color = Color.FromBytes(255, 0, 255); return true;
            case "green": color = Color.FromBytes(0, 128, 0); return true;
            case "grey": case "gray": color = Color.FromBytes(128, 128, 128); return true;
            case "lightblue": color = Color.FromBytes(173, 216, 230); return true;
            case "lime": color = Color.FromBytes(0, 255, 0); return true;
            case "maroon": color = Color.FromBytes(128, 0, 0); return true;
            case "navy": color = Color.FromBytes(0, 0, 128); return true;
            case "olive": color = Color.FromBytes(128, 128, 0); return true;
            case "orange": color = Color.FromBytes(255, 165, 0); return true;
            case "purple": color = Color.FromBytes(128, 0, 128); return true;
            case "red": color = Color.Red; return true;
            case "silver": color = Color.FromBytes(192, 192, 192); return true;
            case "teal": color = Color.FromBytes(0, 128, 128); return true;
            case "white": color = Color.White; return true;
            case "yellow": color = Color.FromBytes(255, 255, 0); return true;
            default: return false;
        }
    }
}

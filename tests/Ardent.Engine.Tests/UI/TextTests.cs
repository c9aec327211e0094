/*
 * Checks how the text component turns a string into lines and quads, and how fonts and the glyph
 * atlas serve it. Most tests make a label in a fixture, step a frame so that the text is laid out,
 * and read back its mesh, lines or character positions. A change to the label shows after the next
 * frame. Quads are found by character index, four vertices apiece, which the helpers and many of
 * the checks rely on. Tests that need a certain font return early on machines without it.
 */
using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

// The fonts are process-wide and warn once per font; these tests take turns so their logs stay their own.
[Collection("ui")]
public class TextTests
{
    /// <summary>
    /// A font file without Chinese characters, used where the lack of them matters.
    /// </summary>
    private const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// The default box is wide and high enough for short strings, so a test that wants wrapping or
    /// cutting passes its own size.
    /// </summary>
    private static Text Label(UIFixture ui, string value, float w = 400, float h = 200, int size = 20)
    {
        var t = ui.Add<Text>("label", 0, 0, w, h);
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// The quad of character ch starts at vertex 4 * ch, with corners in the order top left, top
    /// right, bottom right, bottom left. It counts as collapsed when the first three share one
    /// point.
    /// </summary>
    private static bool IsCollapsed(MeshBuilder m, int ch) =>
        m[4 * ch].Position == m[4 * ch + 2].Position && m[4 * ch].Position == m[4 * ch + 1].Position;

    [Fact]
    public void Every_character_gets_four_vertices_and_tags_collapse_where_they_stand()
    {
        using var ui = new UIFixture();
        const string s = "<color=#ff0000>红</color>A<b>b</b><size=40>C</size>";
        var t = Label(ui, s);
        ui.Frame();
        var m = t.BuiltMesh;
        Assert.Equal(4 * s.Length, m.VertexCount);
        // The shown b is searched for together with its closing tag, because the first 'b' in the
        // string belongs to the tag "<b>".
        int red = s.IndexOf('红'), a = s.IndexOf('A'), b = s.IndexOf("b</b>"), c = s.IndexOf('C');
        int[] shown = [red, a, b, c];
        // Characters of tags keep their four vertices but show nothing, so vertex numbers follow
        // from string positions without a table.
        for (int i = 0; i < s.Length; i++)
            Assert.Equal(!shown.Contains(i), IsCollapsed(m, i));
        Assert.Equal(Color.Red, m[4 * red].Color);
        Assert.Equal(Color.White, m[4 * a].Color);
        // The size tag makes C taller than A.
        float HeightOf(int ch) => m[4 * ch].Position.Y - m[4 * ch + 3].Position.Y;
        Assert.True(HeightOf(c) > HeightOf(a) * 1.5f);
        // Characters advance left to right on one baseline.
        var chars = t.Characters;
        Assert.True(chars[c].CursorPosition.X > chars[a].CursorPosition.X);
        Assert.Equal(chars[a].CursorPosition.Y, chars[c].CursorPosition.Y);
        Assert.True(chars[0].IsTag);
    }

    [Fact]
    public void Unknown_or_unclosed_tags_are_shown_as_text()
    {
        using var ui = new UIFixture();
        var t = Label(ui, "<u>x</u> <color=nonsense>y 1<2");
        ui.Frame();
        Assert.False(IsCollapsed(t.BuiltMesh, 0));
        Assert.False(t.Characters[0].IsTag);
        // Index 9 is the '<' of the color tag: "<u>x</u>" takes 0 to 7 and the space is 8.
        Assert.False(t.Characters[9].IsTag);
    }

    [Fact]
    public void Chinese_characters_come_from_a_CJK_face_of_the_default_chain()
    {
        var font = Font.Default;
        var latin = font.Resolve('A', false);
        Assert.False(latin.Missing);
        var han = font.Resolve('中', false);
        // Glyph 0 means that a face lacks the character, so this asks whether some face of the
        // chain has it.
        if (!font.Faces.Any(f => f.FindGlyph('中') != 0))
            return; // no CJK font on this machine: covered by the next test
        Assert.False(han.Missing);
        Assert.NotEqual(0, han.Glyph);
    }

    [Fact]
    public void Without_a_CJK_font_Latin_still_renders_and_one_warning_is_logged()
    {
        if (!File.Exists(Latin))
            return;
        using var log = new LogCapture();
        using var ui = new UIFixture();
        // With one source there is no other face to fall back on for the Chinese characters.
        var font = Font.FromSources("latin only", [new FontSource(Latin)]);
        var t = Label(ui, "Hi 中文");
        t.Font = font;
        ui.Frame();
        var other = Label(ui, "又中");
        other.Font = font;
        ui.Frame();
        // U+4E2D is 中, which stands in both labels. They share the font, so a warning per label or
        // per use would show up as a second line.
        Assert.Single(log.Lines, l => l.Kind == LogKind.Warning && l.Message.Contains("U+4E2D"));
        // The missing characters must not cost the label its Latin ones: H and i still have real
        // quads.
        Assert.False(IsCollapsed(t.BuiltMesh, 0));
        Assert.False(IsCollapsed(t.BuiltMesh, 1));
    }

    [Fact]
    public void A_font_shared_by_runtimes_on_several_threads_gives_every_character_a_face()
    {
        // The default font is one per process while runtimes (and test classes) run on their own threads.
        var font = new Font("shared", [FontFace.Load(new FontSource(Latin))]);
        // Raised from several threads at once, hence the interlocked increment.
        var faceless = 0;
        Parallel.For(0, 8, t =>
        {
            // 7919 shares no factor with 30000, so the loop meets each code point below 30000
            // once, in scattered order. The offset by t gives the runs different orders, so they
            // add the same characters at different moments. It also flips which code points are
            // asked for in bold: even ones when t is even, odd ones when t is odd.
            for (int cp = 0; cp < 30000; cp++)
                if (font.Resolve((cp * 7919 + t * 104729) % 30000, bold: (cp & 1) == 0).Face is null)
                    Interlocked.Increment(ref faceless);
        });
        Assert.Equal(0, faceless);
    }

    [Fact]
    public void Font_collections_are_read_face_by_face()
    {
        const string ttc = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(ttc))
            return;
        // The second argument picks a face within the collection; two indexes must give two
        // separate faces.
        var sc = FontFace.Load(new FontSource(ttc, 2));
        var jp = FontFace.Load(new FontSource(ttc, 0));
        Assert.NotSame(sc, jp);
        Assert.NotEqual(0, sc.FindGlyph('汉'));
        // An index beyond the faces in the collection is an error and does not fall back to
        // another face.
        Assert.Throws<InvalidDataException>(() => FontFace.Load(new FontSource(ttc, 99)));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_ideographs_but_not_at_no_break_spaces()
    {
        using var ui = new UIFixture();
        var t = Label(ui, "alpha beta gamma", w: 90);
        ui.Frame();
        Assert.Equal(3, t.Lines.Length);
        // The second line starts at 6 and the third at 11. The difference of five counts the
        // space, so a space belongs to the line it ends.
        Assert.Equal("beta ".Length, t.Lines[2].StartChar - t.Lines[1].StartChar);
        t.Value = "alpha\u00A0beta\u00A0gamma";
        ui.Frame();
        // No break opportunity: it breaks only where a word no longer fits.
        Assert.True(t.Lines.Length >= 2);
        // Index 6 is the b of "beta"; a line starting there would mean that the no-break space was
        // used as a break.
        Assert.NotEqual(6, t.Lines[1].StartChar);
        t.Value = "一二三四五六七八九十";
        // An ideograph is about 20 wide at this size, so three fit into 65 and ten need four
        // lines.
        t.RectTransform.SizeDelta = new(65, 200);
        ui.Frame();
        Assert.True(t.Lines.Length >= 3);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ui.Frame();
        Assert.Equal(1, t.Lines.Length);
    }

    // The lines of a label as text, without the spaces they end with.
    private static string[] LineTexts(Text t) =>
        Enumerable.Range(0, t.Lines.Length)
            .Select(i => t.Value[t.Lines[i].StartChar..(i + 1 < t.Lines.Length ? t.Lines[i + 1].StartChar : t.Value.Length)].TrimEnd(' ', '\u00A0'))
            .ToArray();

    /// <summary>
    /// Ideographs are about 20 wide here, so six fill a line of 120, as in "光宝石月光宝". The long word
    /// starts on a line of its own after "a" and is split where the width runs out, while "word"
    /// does not join its tail. Tags stay in the expected strings because lines are cut from the raw
    /// value, though they add no width.
    /// </summary>
    public static TheoryData<string, string, float, bool, string[]> Wraps => new()
    {
        // name, text, width, no-break spaces break too, the lines expected
        { "Latin wraps at spaces", "the player one left the world", 120, false, ["the player", "one left the", "world"] },
        { "Latin with no-break spaces that may break", "the\u00A0player\u00A0one\u00A0left\u00A0the\u00A0world", 120, true, ["the\u00A0player", "one\u00A0left\u00A0the", "world"] },
        { "A word longer than the line breaks inside it", "a Supercalifragilistic word", 120, false, ["a", "Supercalifr", "agilistic", "word"] },
        { "Chinese wraps between characters", "一二三四五六七八九十", 65, false, ["一二三", "四五六", "七八九", "十"] },
        { "Mixed: Latin whole, ideographs one by one", "Found a 月光宝石月光宝石 near the bridge", 120, false, ["Found a 月", "光宝石月光宝", "石 near the", "bridge"] },
        { "Tags take no room and give no break", "<b>Mira:</b> Did you finish", 120, false, ["<b>Mira:</b> Did", "you finish"] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Lines_break_at_spaces_between_ideographs_and_inside_a_word_only_when_it_is_longer_than_the_line(
        string name, string value, float width, bool breakAtNoBreakSpaces, string[] lines)
    {
        _ = name;
        using var ui = new UIFixture();
        var t = Label(ui, value, w: width);
        // Has to be set before the frame that lays the text out.
        t.WrapAtNoBreakSpaces = breakAtNoBreakSpaces;
        ui.Frame();
        Assert.Equal(lines, LineTexts(t));
    }

    [Fact]
    public void Truncated_lines_produce_no_vertices_and_overflow_keeps_them()
    {
        using var ui = new UIFixture();
        var t = Label(ui, "one\ntwo\nthree", h: 50);
        ui.Frame();
        // A height of 50 holds two lines of this size. The count of 8 includes both line breaks,
        // so the mesh has 32 vertices; with overflow the full 13 characters give 52.
        Assert.Equal("one\ntwo\n".Length, t.VisibleCharCount);
        Assert.Equal(4 * t.VisibleCharCount, t.BuiltMesh.VertexCount);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        ui.Frame();
        Assert.Equal(4 * t.Value.Length, t.BuiltMesh.VertexCount);
    }

    /// <summary>
    /// The two numbers name the edge to touch: hx -1 is left, 0 the centre, 1 right; hy 1 is top, 0
    /// the centre, -1 bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, int hx, int hy)
    {
        using var ui = new UIFixture();
        var t = Label(ui, "Wide", w: 400, h: 200);
        t.Alignment = anchor;
        ui.Frame();
        var r = t.RectTransform.Rect;
        var line = t.Lines[0];
        // Measured from the first caret position and the line's width, not from the quads, since a
        // glyph's shape need not start at its caret.
        float left = t.Characters[0].CursorPosition.X, right = left + line.Width;
        float top = line.Top, bottom = line.Top - line.Height;
        // The expected value comes from the rectangle and the actual one from the line, both by
        // the same hx, to two decimals.
        Assert.Equal(hx switch { -1 => r.XMin, 0 => r.Center.X, _ => r.XMax }, hx switch { -1 => left, 0 => (left + right) / 2, _ => right }, 2);
        Assert.Equal(hy switch { 1 => r.YMax, 0 => r.Center.Y, _ => r.YMin }, hy switch { 1 => top, 0 => (top + bottom) / 2, _ => bottom }, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var ui = new UIFixture();
        var t = Label(ui, "Fit me in", w: 100, h: 30, size: 60);
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 6;
        t.ResizeTextMaxSize = 60;
        ui.Frame();
        int used = t.FontSizeUsed;
        // The upper bound is 59 and not 60, so the test also shows that the size was really
        // reduced.
        Assert.InRange(used, 6, 59);
        Assert.Equal(4 * t.Value.Length, t.BuiltMesh.VertexCount);
        var gen = new TextGenerator();
        var s = t.Settings(t.RectTransform.Rect);
        // With best fit left on, the generator would shrink the text again and the larger size
        // would not be tried.
        s.BestFit = false;
        s.FontSize = used + 1;
        gen.Populate(t.Value, s, null, null);
        // One size up must fail in at least one way: characters cut off, wider than 100 or higher
        // than 30. Otherwise the size chosen was not the largest.
        Assert.True(gen.VisibleCharCount < t.Value.Length || gen.Extent.X > 100 || gen.Extent.Y > 30);
    }

    [Fact]
    public void A_quad_tag_reserves_an_invisible_cell_at_the_tag_position()
    {
        using var ui = new UIFixture();
        const string s = "ab<quad name=smile size=30 width=1.5 frame=1/>c";
        var t = Label(ui, s);
        ui.Frame();
        var m = t.BuiltMesh;
        // The cell's quad belongs to the '<' that opens the tag.
        int q = s.IndexOf('<');
        var tl = m[4 * q].Position; var br = m[4 * q + 2].Position; var bl = m[4 * q + 3].Position;
        // The width in the tag is a factor of its size: 1.5 * 30 = 45.
        Assert.Equal(45, br.X - bl.X, 3);
        Assert.Equal(30, tl.Y - bl.Y, 3);
        Assert.Equal(0, m[4 * q].Color.A);
        // c follows the cell.
        Assert.Equal(bl.X + 45, t.Characters[s.IndexOf('c')].CursorPosition.X, 3);
    }

    [Fact]
    public void Glyphs_are_added_to_the_atlas_on_first_use_and_texts_rebuild_when_it_grows()
    {
        using var ui = new UIFixture();
        var t = Label(ui, "ab", size: 20);
        ui.Frame();
        int before = ui.UI.Atlas.GlyphCount;
        t.Value = "abc";
        ui.Frame();
        // a and b are already in the atlas at this size, so one more glyph is added, for c.
        Assert.Equal(before + 1, ui.UI.Atlas.GlyphCount);
        var early = Label(ui, "early", size: 20);
        ui.Frame();
        int stamp = ui.UI.Atlas.Stamp;
        // Enough large glyphs to overflow the first texture.
        var many = new string(Enumerable.Range(0, 120).Select(i => (char)('一' + i * 7)).ToArray());
        // The box is large enough to show them all; cut characters might not reach the atlas.
        var big = Label(ui, many, w: 4000, h: 4000, size: 72);
        ui.Frame();
        Assert.True(ui.UI.Atlas.Size > FontAtlas.InitialSize);
        // The stamp is how a change of the atlas can be noticed by texts built before it.
        Assert.NotEqual(stamp, ui.UI.Atlas.Stamp);
        // The earlier text was rebuilt against the grown texture: its uvs moved into the top-left quarter.
        foreach (var v in early.BuiltMesh.Vertices)
            Assert.InRange(v.Uv.X, 0, 0.5f);
        // The newest triangles must use the grown texture, not the one it replaced.
        Assert.Equal(ui.UI.Atlas.Texture, ui.Triangles().Last().Texture);
    }
}

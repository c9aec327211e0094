/*
 * Checks the rich-text label LinkImageText and the clock of the Sticker that animates its
 * pictures. RichTextFixture builds a canvas with one label and installs a static sprite callback
 * that records what the label asks for; the label tests each create one and drive it through the
 * text property. Setting the text rewrites the markup and prepares images and stickers at once,
 * while lines, link boxes, vertices and picture positions are read only after Rebuild or a stepped
 * frame. StickerTests needs no fixture and advances bare stickers by hand.
 */
using System.Numerics;
using Ardent.Client.UI;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.UI;

/// <summary>A canvas with one rich-text label at the lower left and sprites named as the tests ask.</summary>
[Collection(SharedFontCollection.Name)]
public sealed class RichTextFixture : IDisposable
{
    public RichTextFixture(float width = 400, float height = 300)
    {
        Widgets = new WidgetFixture();
        var o = SceneObject.CreateWithRect("Label");
        var rt = o.RectTransform!;
        rt.SetParent(Widgets.Canvas.RectTransform, false);
        // Anchors and pivot at zero put the label's local origin at its lower left corner, so the
        // tests can give click points as plain offsets from there.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(50, 50);
        Label = o.AddComponent<LinkImageText>();
        Label.FontSize = 20;
        // A 4 by 4 texture at 4 bytes a pixel, 64 bytes in all, every one at 255.
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        _texture = Widgets.Client.Runtime.Device.CreateTexture(4, 4, pixels);
        // The callback is static, so it replaces the one an earlier fixture set. It must give the
        // image a sprite itself, since the tests compare image.Sprite with SpriteNamed.
        LinkImageText.ImageTexthEvent = (image, name) =>
        {
            Loads.Add(name);
            image.Sprite = SpriteNamed(name);
        };
    }

    private readonly Ardent.Engine.Rendering.TextureHandle _texture;
    private readonly Dictionary<string, Sprite> _sprites = new();

    public WidgetFixture Widgets { get; }
    public LinkImageText Label { get; }
    /// <summary>
    /// Names in the order they were requested, repeats included, so a test can tell a reused sprite
    /// from one loaded again.
    /// </summary>
    public List<string> Loads { get; } = new();

    /// <summary>
    /// One name gives the same Sprite object for the life of the fixture, which is what lets the
    /// tests compare with Assert.Same.
    /// </summary>
    public Sprite SpriteNamed(string name)
    {
        if (!_sprites.TryGetValue(name, out var s))
            _sprites[name] = s = new Sprite(name, _texture, new Rect(0, 0, 4, 4));
        return s;
    }

    /// <summary>Screen point of a point in the label's local space.</summary>
    public Vector2 Screen(Vector2 local) => Widgets.Canvas.LocalToScreen(Label.RectTransform, local);

    /// <summary>
    /// Press and release happen at one point with no move between them; the point is in the label's
    /// local space, as the link boxes are.
    /// </summary>
    public void ClickAt(Vector2 local)
    {
        var p = Widgets.Pointer;
        p.MoveTo(Screen(local));
        p.Press();
        p.Release();
    }

    public void Dispose() => Widgets.Dispose();
}

[Collection(SharedFontCollection.Name)]
public class LinkImageTextTests
{
    /// <summary>
    /// The frame part is either one item for a still picture, or a frame count followed by times in
    /// seconds, as in "4,0.1".
    /// </summary>
    private const string Quad = "<quad name={0} size=20 width=1 frame={1}/>";

    private static string Picture(string name, string frame) => string.Format(Quad, name, frame);

    [Theory]
    [InlineData("hello big world", "hello\u00A0big\u00A0world")]
    [InlineData("go <a href=the map>to the map</a> now", "go\u00A0<color=blue>to\u00A0the\u00A0map</color>\u00A0now")]
    [InlineData("a <quad name=x y size=20 width=1 frame=1/> b", "a\u00A0<quad name=x y size=20 width=1 frame=1/>\u00A0b")]
    public void Spaces_become_no_break_spaces_except_inside_the_opening_tags(string input, string shown)
    {
        using var f = new RichTextFixture();
        f.Label.text = input;
        // Both properties return the rewritten text, not the input: the link tag has become a
        // colour tag, and the picture tag keeps its ordinary spaces because its attributes are
        // still to be read.
        Assert.Equal(shown, f.Label.text);
        Assert.Equal(shown, f.Label.Value);
    }

    [Fact]
    public void With_wrapping_at_no_break_spaces_a_line_breaks_between_words()
    {
        using var f = new RichTextFixture(width: 120);
        f.Label.WrapAtNoBreakSpaces = true;
        f.Label.text = "<b>Tor:</b> player one left the world";
        // Stepping a frame does the layout here, where other tests call Rebuild directly.
        f.Widgets.Pointer.Frame(0.1);
        var value = f.Label.Value;
        var lines = f.Label.Lines;
        Assert.True(lines.Length >= 2);
        // Every line after the first starts a word.
        for (int i = 1; i < lines.Length; i++)
            Assert.Equal('\u00A0', value[lines[i].StartChar - 1]);
    }

    [Fact]
    public void A_text_of_words_does_not_wrap_at_its_spaces()
    {
        using var f = new RichTextFixture(width: 120);
        const string words = "aaaa bbbb cccc dddd eeee";
        f.Label.text = words;
        f.Label.Rebuild();
        var shown = f.Label.text;
        var lines = f.Label.Lines.ToArray();
        Assert.True(lines.Length > 1);
        // A plain label breaks after a space; this one breaks inside a word.
        Assert.Contains(lines.Skip(1), l => char.IsLetter(shown[l.StartChar - 1]) && char.IsLetter(shown[l.StartChar]));
        // The control: an ordinary Text with the same words, width and font size, so the different
        // line breaks come from the label's no-break spaces.
        var o = SceneObject.CreateWithRect("Plain");
        o.RectTransform!.SetParent(f.Widgets.Canvas.RectTransform, false);
        o.RectTransform.SizeDelta = new Vector2(120, 300);
        var plain = o.AddComponent<Text>();
        plain.FontSize = 20;
        plain.Value = words;
        plain.Rebuild();
        Assert.All(plain.Lines.ToArray().Skip(1), l => Assert.Equal(' ', words[l.StartChar - 1]));
    }

    [Fact]
    public void Links_show_their_text_in_the_colour_the_scripts_choose_and_hide_the_target()
    {
        using var f = new RichTextFixture();
        // The returned string goes straight into the colour tag, so a hex value and a colour name
        // both work.
        LinkImageText.LinkTexthEvent = href => href.StartsWith("item:") ? "#ff0000" : "blue";
        f.Label.text = "see <a href=item:gem>Moon Gem</a> or <a href=map:x>map</a>";
        Assert.DoesNotContain("item:gem", f.Label.text);
        Assert.Contains("<color=#ff0000>Moon\u00A0Gem</color>", f.Label.text);
        Assert.Contains("<color=blue>map</color>", f.Label.text);
        f.Label.Rebuild();
        // startIndex and endIndex count vertices, not characters, and the end is exclusive, so
        // they index the built mesh directly.
        var link = f.Label.HrefInfos[0];
        Assert.Equal("item:gem", link.name);
        var mesh = f.Label.BuiltMesh;
        // Every vertex of the link's visible text carries the link colour.
        for (int i = link.startIndex; i < link.endIndex; i++)
            Assert.Equal(new Color(1, 0, 0, 1), mesh[i].Color);
        // Vertex 0 belongs to the "s" of "see", outside the link, and keeps the label's own
        // colour.
        Assert.Equal(f.Label.Color, mesh[0].Color);
    }

    [Fact]
    public void Setting_the_colour_callback_to_none_gives_the_default_blue()
    {
        using var f = new RichTextFixture();
        LinkImageText.LinkTexthEvent = null;
        f.Label.text = "<a href=x>y</a>";
        Assert.Equal("<color=blue>y</color>", f.Label.text);
    }

    [Fact]
    public void A_link_wrapped_over_two_lines_has_two_boxes_and_a_click_in_either_raises_it_once()
    {
        using var f = new RichTextFixture(width: 160);
        f.Label.text = "<a href=far>abcdefghijklmnopqrstuvwxyz</a>";
        var clicks = new List<string>();
        f.Label.onHrefClick.AddListener(clicks.Add);
        f.Label.Rebuild();
        var boxes = f.Label.HrefInfos[0].boxes;
        Assert.Equal(2, boxes.Count);
        // Y grows upwards, so the lower line's top must not rise above the upper line's bottom;
        // half a unit of overlap is allowed.
        Assert.True(boxes[1].YMax <= boxes[0].YMin + 0.5f, "the second box is below the first");
        Assert.True(boxes[1].XMin < boxes[0].XMax);

        f.ClickAt(boxes[0].Center);
        Assert.Equal(["far"], clicks);
        f.ClickAt(boxes[1].Center);
        Assert.Equal(["far", "far"], clicks);
        // Beside the text: no link.
        f.ClickAt(new Vector2(f.Label.RectTransform.Rect.XMax - 2, 2));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Pictures_sit_over_their_tag_whose_glyph_is_collapsed()
    {
        using var f = new RichTextFixture();
        f.Label.text = "ab " + Picture("heart", "1") + " cd";
        f.Label.Rebuild();
        Assert.Equal(["heart"], f.Loads);
        int v = f.Label.ImageVertexIndices[0];
        // A character has four vertices and the index names the last one of the tag's "<". Here
        // the tag starts at character 3, giving 4 * 3 + 3 = 15, so v - 3 to v are that glyph's
        // corners.
        Assert.Equal(4 * f.Label.text.IndexOf("<quad", StringComparison.Ordinal) + 3, v);
        var image = f.Label.Images[0];
        Assert.True(image.Enabled);
        Assert.Same(f.SpriteNamed("heart"), image.Sprite);
        Assert.Equal(new Vector2(20, 20), image.RectTransform.SizeDelta);
        var mesh = f.Label.BuiltMesh;
        // All four corners in one point give the glyph no area, so the tag's placeholder does not
        // show behind the picture.
        var corner = mesh[v - 3].Position;
        Assert.Equal(corner, mesh[v].Position);
        Assert.Equal(corner, mesh[v - 1].Position);
        Assert.Equal(corner, mesh[v - 2].Position);
        // Placed from the glyph's lower left: half a size right and up, six units down.
        var placed = image.RectTransform.AnchoredPosition;
        var chars = f.Label.Characters;
        var baseline = chars[f.Label.text.IndexOf("<quad", StringComparison.Ordinal)].CursorPosition;
        Assert.Equal(baseline.X + 10, placed.X, 3);
        Assert.Equal(baseline.Y + 10 - 6, placed.Y, 3);
    }

    [Fact]
    public void A_picture_cut_off_by_the_overflow_keeps_its_previous_place()
    {
        // A height of 30 has room for one line at font size 20, so the second line with the
        // picture is cut off.
        using var f = new RichTextFixture(height: 30);
        f.Label.VerticalOverflow = VerticalWrapMode.Truncate;
        f.Label.text = "first line\nsecond " + Picture("star", "1");
        var image = f.Label.Images[0];
        // The image exists as soon as the text is set. This arbitrary position shows whether the
        // later layout touched it.
        image.RectTransform.AnchoredPosition = new Vector2(123, 45);
        f.Label.Rebuild();
        // An index past the end of the mesh means the tag's glyph was not generated, so there is
        // no corner to place the picture from.
        Assert.True(f.Label.ImageVertexIndices[0] >= f.Label.BuiltMesh.VertexCount);
        Assert.Equal(new Vector2(123, 45), image.RectTransform.AnchoredPosition);
        // With room for both lines it is placed.
        f.Label.RectTransform.SizeDelta = new Vector2(400, 300);
        f.Label.Rebuild();
        Assert.NotEqual(new Vector2(123, 45), image.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Images_are_reused_and_the_ones_not_needed_are_switched_off()
    {
        using var f = new RichTextFixture();
        f.Label.text = Picture("a", "1") + Picture("b", "1") + Picture("c", "1");
        // A copy of the list, so the comparison after the second text proves the same objects are
        // still there in the same order.
        var images = f.Label.Images.ToArray();
        Assert.Equal(3, images.Length);
        Assert.All(images, i => Assert.Equal("Image", i.SceneObject.Name));
        f.Label.text = Picture("a", "1");
        Assert.Equal(images, f.Label.Images);
        Assert.True(images[0].Enabled);
        Assert.False(images[1].Enabled);
        Assert.False(images[2].Enabled);
        // The first image already shows "a": it is not loaded again.
        Assert.Equal(["a", "b", "c"], f.Loads);
    }

    [Fact]
    public void Two_pictures_of_one_sticker_share_it_and_its_frames_load_once()
    {
        using var f = new RichTextFixture();
        f.Label.text = Picture("10", "4,0.1") + " x " + Picture("10", "4,0.1");
        Assert.Single(f.Label.Stickers);
        // The sticker is keyed by the number in the picture's name, and its frames are named by
        // counting up from it: 10, 11, 12, 13.
        var sticker = f.Label.Stickers[10];
        Assert.Equal(2, sticker.images.Count);
        Assert.Equal(4, sticker.sprites.Count);
        // Frame 0 for each picture, frames 1 to 3 for the first only.
        Assert.Equal(["10", "11", "12", "13", "10"], f.Loads);
        Assert.All(f.Label.Images.Take(2), i => Assert.Same(f.SpriteNamed("10"), i.Sprite));

        // 0.25 s at 0.1 s a frame is two whole frames with 0.05 s left over, so both pictures show
        // frame 2, named "12".
        f.Widgets.Client.Runtime.StepFrames(1, 0.25);
        var a = f.Label.Images[0].Sprite;
        Assert.Same(f.SpriteNamed("12"), a);
        Assert.Same(a, f.Label.Images[1].Sprite);
    }

    /// <summary>
    /// "1" and "4" lack a time, "1,0.1" has only one frame, and "x,0.1" has a count that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("4")]
    [InlineData("1,0.1")]
    [InlineData("x,0.1")]
    public void A_frame_description_of_one_frame_or_one_item_gives_a_still_picture(string frame)
    {
        using var f = new RichTextFixture();
        f.Label.text = Picture("10", frame);
        Assert.Empty(f.Label.Stickers);
        Assert.Equal(["10"], f.Loads);
    }

    [Fact]
    public void Per_frame_times_are_read_in_order_and_too_few_give_a_constant_time()
    {
        using var f = new RichTextFixture();
        // Three frames with a time each (the item after them is not used).
        f.Label.text = Picture("20", "3,0.1,0.3,0.2,0.5");
        var s = f.Label.Stickers[20];
        Assert.False(s.IsConstFrameTime);
        // The sticker stores when each frame ends, not how long it lasts: 0.1, then 0.1 + 0.3 =
        // 0.4, then 0.4 + 0.2 = 0.6. Rounding hides the float error of the sums.
        Assert.Equal([0.1f, 0.4f, 0.6f], s.frames.Select(x => MathF.Round(x, 4)));
        f.Label.text = Picture("20", "3,0.1,0.3");
        Assert.True(f.Label.Stickers[20].IsConstFrameTime);
    }

    [Fact]
    public void A_new_text_clears_its_stickers_into_the_pool()
    {
        using var f = new RichTextFixture();
        f.Label.text = Picture("10", "4,0.1");
        var first = f.Label.Stickers[10];
        var image = f.Label.Images[0];
        f.Label.text = "plain";
        Assert.Empty(f.Label.Stickers);
        // The pooled sticker must let go of its images, or its next use would also animate
        // pictures of the old text.
        Assert.Empty(first.images);
        Assert.Null(image.Sprite);
        f.Label.text = Picture("30", "2,0.5");
        // The same object comes back under another key, so a reference to a sticker is only good
        // until the label's text changes.
        Assert.Same(first, f.Label.Stickers[30]);
    }
}

[Collection(SharedFontCollection.Name)]
public class StickerTests
{
    /// <summary>
    /// A positive constant gives five frames and ignores the times; otherwise there is one frame
    /// for each time. The sprites are null because only the clock is tested.
    /// </summary>
    private static Sticker Make(float constant, params float[] times)
    {
        var s = new Sticker();
        s.SetConstFrameTime(constant);
        int frames = constant > 0 ? 5 : times.Length;
        for (int i = 0; i < frames; i++)
            s.AddFrame(null, constant > 0 ? 0 : times[i]);
        return s;
    }

    [Fact]
    public void A_constant_frame_time_advances_several_frames_at_once_and_keeps_the_rest()
    {
        var s = Make(0.1f);
        Assert.Equal(0.5f, s.length, 4);
        s.Update(0.35f);
        Assert.Equal(3, s.currentFrame);
        Assert.Equal(0.05f, s.currentTime, 4);
        // The 0.05 s left over counts: 0.05 + 0.2 = 0.25 s, which is two more frames and 0.05 s
        // left again.
        s.Update(0.2f);
        // 3 + 2 frames wraps to 0.
        Assert.Equal(0, s.currentFrame);
        Assert.Equal(0.05f, s.currentTime, 4);
    }

    /// <summary>
    /// The clock adds up over the updates and wraps at 0.6 s: 0.25 + 0.1 = 0.35 falls in frame 2,
    /// 0.75 becomes 0.15 in frame 1, and 1.25 becomes 0.05 in frame 0.
    /// </summary>
    [Theory]
    // Frame ends at 0.1, 0.3 and 0.6 seconds.
    [InlineData(new[] { 0.05f }, 0)]
    [InlineData(new[] { 0.25f }, 1)]
    [InlineData(new[] { 0.25f, 0.1f }, 2)]
    [InlineData(new[] { 0.75f }, 1)]
    [InlineData(new[] { 1.25f }, 0)]
    public void Per_frame_times_pick_the_frame_whose_time_span_holds_the_clock(float[] deltas, int frame)
    {
        var s = Make(0, 0.1f, 0.2f, 0.3f);
        foreach (var d in deltas)
            s.Update(d);
        Assert.Equal(frame, s.currentFrame);
    }

    [Fact]
    public void Frames_of_no_length_stay_on_the_first()
    {
        // Constant time 0 and two frames of 0 s: the total length is zero, so the clock has no
        // span to wrap within.
        var s = Make(0, 0, 0);
        s.Update(1);
        Assert.Equal(0, s.currentFrame);
    }
}

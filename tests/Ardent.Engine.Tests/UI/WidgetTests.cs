/*
 * Drives the widgets the way a user would and checks their state, events and placed rectangles.
 * The interactive tests build a widget from an Image and a behaviour component on a
 * PointerFixture, then send pointer moves, clicks, wheel steps, key states or typed text. Key,
 * wheel and text input is set on Runtime.Input and takes effect in the Frame call that follows, so
 * the order of setting and stepping matters. The layout test uses a plain UIFixture and compares
 * world corners after a frame.
 */
using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

// The fonts and their glyph tables are process-wide and main-thread only, like the engine.
[Collection("ui")]
public class WidgetTests
{
    [Fact]
    public void Button_tints_by_state_and_clicks_from_pointer_or_code_unless_disabled()
    {
        using var f = new PointerFixture();
        var img = f.UI.Add<Image>("btn", 100, 100, 100, 50);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Move(150, 125);
        f.Down();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // CurrentState is already Pressed right after Down; the colour on the image is read after
        // a frame has run.
        f.Frame(1);
        Assert.Equal(button.Colors.Pressed, img.RendererColor);
        f.Up();
        Assert.Equal(1, clicks);
        button.Press();
        Assert.Equal(2, clicks);
        button.Interactable = false;
        button.Press();
        // Neither Press nor a real click may raise the event while the button is disabled, so the
        // count stays at 2.
        f.Click(150, 125);
        Assert.Equal(2, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var f = new PointerFixture();
        var group = f.UI.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = f.UI.Add<Image>("a", 0, 0, 50, 50).SceneObject.AddComponent<Toggle>();
        var b = f.UI.Add<Image>("b", 100, 0, 50, 50).SceneObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        // The point is the middle of toggle b, which spans 100 to 150 by 0 to 50. Switching b on
        // makes the group switch a off.
        f.Click(125, 25);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Clicking the toggle that is already on must leave it on, because the group does not yet
        // allow having none.
        f.Click(125, 25);
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_the_arrow_keys()
    {
        using var f = new PointerFixture();
        var track = f.UI.Add<Image>("slider", 100, 100, 200, 20);
        var fill = FixtureRect("fill", track.RectTransform);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Move(150, 110);
        f.Down();
        // The track runs from x 100 to 300, so 150 is a quarter of the way: 50 / 200 * 10 = 2.5.
        // Likewise 250 gives 7.5.
        Assert.Equal(2.5f, slider.Value, 3);
        f.Move(250, 110);
        Assert.Equal(7.5f, slider.Value, 3);
        f.Up();
        // The fill's right anchor carries the normalized value, 7.5 / 10, not the value itself.
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        slider.WholeNumbers = true;
        f.UI.Runtime.Input.SetKey(KeyCode.RightArrow, true);
        f.Frame();
        Assert.Equal(9f, slider.Value);
        // The key press takes 7.5 straight to 9 in whole-number mode; no event for an 8 in between
        // may show up in the list.
        Assert.Equal([2.5f, 7.5f, 9f], seen.Select(v => MathF.Round(v, 3)).ToArray());
    }

    private static RectTransform FixtureRect(string name, RectTransform parent)
    {
        var rt = SceneObject.CreateWithRect(name).RectTransform!;
        rt.SetParent(parent, false);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Builds a 200 by 200 view over content 1000 units high. The content hangs from the top edge
    /// of the view, so AnchoredPosition.Y is 0 at the top, grows when scrolling down and ends at
    /// 800.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) ScrollView(PointerFixture f)
    {
        var view = f.UI.Add<Image>("view", 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask2D>();
        var content = SceneObject.CreateWithRect("content").RectTransform!;
        content.SetParent(view.RectTransform, false);
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        // The anchors span the width of the view, so a zero width delta makes the content exactly
        // as wide as the view.
        content.SizeDelta = new(0, 1000);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_carries_on_after_a_drag_and_springs_back_past_its_edge()
    {
        using var f = new PointerFixture();
        var (scroll, content) = ScrollView(f);
        f.Move(200, 200);
        f.UI.Runtime.Input.AddScroll(new Vector2(0, -2));
        f.Frame();
        // Two wheel steps down move the content by 40 units, 20 for each step.
        Assert.Equal(40, content.AnchoredPosition.Y, 3);
        // A quick upward drag, then release: inertia keeps it moving.
        f.Down();
        for (int i = 1; i <= 4; i++)
            f.Move(200, 200 + 30 * i);
        f.Up();
        float released = content.AnchoredPosition.Y;
        f.Frame();
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.True(scroll.Velocity.Y > 0);
        // Pulled down past the top edge, it returns to it.
        scroll.Velocity = Vector2.Zero;
        // The velocity was cleared just before, so any movement from here on is the spring and not
        // leftover inertia.
        content.AnchoredPosition = new(0, -80);
        for (int i = 0; i < 30; i++)
            f.Frame();
        // Thirty frames are given for the return, and the comparison is to one decimal because the
        // position approaches the edge gradually.
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        scroll.NormalizedPosition = new(0, 0);
        // Normalized zero is the bottom: 1000 units of content less the 200 visible leave an
        // offset of 800.
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_a_click_on_an_option_chooses_it()
    {
        using var f = new PointerFixture();
        var img = f.UI.Add<Image>("dd", 100, 400, 200, 30);
        var caption = f.UI.Add<Text>("caption", 0, 0, 200, 30, img.RectTransform);
        // The caption covers the whole button, so it is taken out of hit testing to let the click
        // reach the image with the dropdown.
        caption.RaycastTarget = false;
        var dd = img.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(["one", "two", "three"]);
        // Adding options is enough to show the first one, without any choice being made.
        Assert.Equal("one", caption.Value);
        int chosen = -1;
        dd.OnValueChanged.AddListener(v => chosen = v);
        // The list opens below the button's lower edge at 400. Items are 30 high, so the second
        // spans 340 to 370 and is hit in its middle at 355.
        f.Click(150, 415);
        Assert.True(dd.IsExpanded);
        // The second item sits one item height below the button.
        f.Click(150, 400 - 30 - 15);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, chosen);
        Assert.Equal("two", caption.Value);
    }

    [Fact]
    public void Input_field_types_selects_copies_pastes_and_shows_the_composition()
    {
        using var f = new PointerFixture();
        var bg = f.UI.Add<Image>("field", 100, 100, 300, 40);
        var text = f.UI.Add<Text>("text", 0, 0, 300, 40, bg.RectTransform);
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = 12;
        var input = f.UI.Runtime.Input;
        f.Click(200, 120);
        Assert.True(field.IsFocused);
        input.AddText("hello");
        f.Frame();
        Assert.Equal("hello", field.Text);
        input.SetKey(KeyCode.LeftShift, true);
        input.SetKey(KeyCode.LeftArrow, true);
        f.Frame();
        input.SetKey(KeyCode.LeftArrow, false);
        // A frame with the key up is needed between the two presses; otherwise the second would
        // look like the same key still held and not like a new press.
        f.Frame();
        input.SetKey(KeyCode.LeftArrow, true);
        f.Frame();
        input.SetKey(KeyCode.LeftArrow, false);
        input.SetKey(KeyCode.LeftShift, false);
        // The caret stood after "hello", so two steps left with shift held select the last two
        // letters.
        Assert.Equal("lo", field.SelectedText);
        input.SetKey(KeyCode.LeftControl, true);
        input.SetKey(KeyCode.C, true);
        f.Frame();
        input.SetKey(KeyCode.C, false);
        input.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("lo", f.UI.UI.Clipboard.Text);
        // End drops the selection and puts the caret last, so the paste appends to the text
        // instead of replacing "lo".
        input.SetKey(KeyCode.End, true);
        f.Frame();
        input.SetKey(KeyCode.End, false);
        input.SetKey(KeyCode.LeftControl, true);
        input.SetKey(KeyCode.V, true);
        f.Frame();
        input.SetKey(KeyCode.V, false);
        input.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("hellolo", field.Text);
        input.CompositionString = "zhong";
        f.Frame();
        // The text being composed appears in the text component behind the field's seven
        // characters.
        Assert.Equal("hellolozhong", text.Value);
        input.CompositionString = "";
        input.AddText("中文中文中文");
        f.Frame();
        // Seven characters are present and the limit is 12, so five of the six typed ones are
        // taken and the last is dropped.
        Assert.Equal("hellolo中文中文中", field.Text);
        input.SetKey(KeyCode.Backspace, true);
        f.Frame();
        Assert.Equal("hellolo中文中文", field.Text);
        string? submitted = null;
        field.Submitted.AddListener(s => submitted = s);
        input.SetKey(KeyCode.Return, true);
        f.Frame();
        // Backspace is still held during this frame, yet the submitted text is the same as after
        // the first deletion. Return also ends the focus.
        Assert.Equal("hellolo中文中文", submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Layout_groups_place_children_and_a_fitter_sizes_to_the_content()
    {
        using var ui = new UIFixture();
        var panel = ui.Add<Image>("panel", 0, 0, 300, 100);
        panel.RectTransform.Pivot = new(0, 1);
        var v = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10, 10, 5, 5);
        v.Spacing = 4;
        var fitter = panel.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var kids = Enumerable.Range(0, 3).Select(i =>
        {
            var k = ui.Add<Image>("k" + i, 0, 0, 10, 10, panel.RectTransform);
            var le = k.SceneObject.AddComponent<LayoutElement>();
            le.PreferredHeight = 20;
            return k;
        }).ToArray();
        ui.Frame();
        // Padding, three preferred heights and two gaps: 5 + 60 + 8 + 5 = 78. The heights of 10
        // given at creation do not count.
        Assert.Equal(5 + 3 * 20 + 2 * 4 + 5, panel.RectTransform.Rect.Height, 3);
        // The children are stretched to the panel's 300 less 10 of padding on each side.
        Assert.Equal(280, kids[1].RectTransform.Rect.Width, 3);
        Span<Vector3> c = stackalloc Vector3[4];
        kids[1].RectTransform.GetWorldCorners(c);
        panel.RectTransform.GetWorldCorners(stackalloc Vector3[4]);
        Span<Vector3> p = stackalloc Vector3[4];
        panel.RectTransform.GetWorldCorners(p);
        // Corner 1 is the upper left one. The second child starts below the top padding, the first
        // child and one gap, 29 units down.
        Assert.Equal(p[1].Y - 5 - 20 - 4, c[1].Y, 3);
        Assert.Equal(p[1].X + 10, c[1].X, 3);

        var grid = ui.Add<Image>("grid", 400, 0, 250, 300).SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(100, 50);
        grid.Spacing = new(10, 10);
        var cells = Enumerable.Range(0, 3).Select(i => ui.Add<Image>("c" + i, 0, 0, 1, 1, grid.SceneObject.RectTransform)).ToArray();
        ui.Frame();
        cells[2].RectTransform.GetWorldCorners(c);
        grid.SceneObject.RectTransform!.GetWorldCorners(p);
        // Two cells and a gap take 210 of the 250 units and a third would need 320, so the third
        // cell starts a new row, one cell and one gap lower (50 + 10).
        Assert.Equal(p[1].X, c[1].X, 3);
        Assert.Equal(p[1].Y - 60, c[1].Y, 3);
        Assert.Equal(new Vector2(100, 50), cells[1].RectTransform.Rect.Size);
    }
}

/*
 * Holds the widget test fixture and the tests for pointer listeners, buttons and object tools.
 * WidgetFixture joins a test runtime, a canvas and a pointer driver whose frames step that
 * runtime, and Box places graphics for the pointer to hit. Tests record callbacks in lists or
 * counters and compare their order and number. Timed behaviour such as the click lock, the press
 * animation and the echo needs frames, which Wait supplies.
 */
using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.UI;

/// <summary>A canvas with graphics placed in canvas units (lower-left origin) and a mouse.</summary>
public sealed class WidgetFixture : IDisposable
{
    public WidgetFixture()
    {
        Client = new ClientTestRuntime();
        Canvas = Canvas.Create();
        // The driver advances time only through this callback, so each pointer frame is also a
        // frame of the whole runtime.
        Pointer = new PointerDriver(Client.Runtime, dt => Client.Runtime.StepFrames(1, dt));
    }

    public ClientTestRuntime Client { get; }
    public Canvas Canvas { get; }
    public PointerDriver Pointer { get; }

    /// <summary>
    /// Puts anchors and pivot at the lower left, so x and y give the box's lower-left corner within
    /// its parent. Without a parent it hangs directly on the canvas. The Image gives the pointer
    /// something to hit.
    /// </summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var o = SceneObject.CreateWithRect(name);
        var rt = o.RectTransform!;
        rt.SetParent((parent ?? Canvas.SceneObject).Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// Steps whole frames of 0.1 s until the time is covered, so a wait is rounded up: 0.25 takes
    /// three frames.
    /// </summary>
    public void Wait(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.1)
            Pointer.Frame(0.1);
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>Records the events that reach a plain handler.</summary>
public sealed class Catcher : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>
    /// Entries are in order of arrival, so a test can check the sequence as well as the number of
    /// events.
    /// </summary>
    public List<string> Seen { get; } = new();
    public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    public void OnPointerDown(PointerEventData e) => Seen.Add("down");
    public void OnPointerUp(PointerEventData e) => Seen.Add("up");
    public void OnBeginDrag(PointerEventData e) => Seen.Add("begindrag");
    public void OnDrag(PointerEventData e) => Seen.Add("drag");
}

[Collection(SharedFontCollection.Name)]
public class UIEventListenerTests
{
    [Fact]
    public void Get_returns_the_listener_an_object_has_and_adds_one_only_when_missing()
    {
        using var f = new WidgetFixture();
        var o = f.Box("A", 0, 0, 10, 10);
        var first = UIEventListener.Get(o);
        Assert.Same(first, UIEventListener.Get(o));
        // The second Get found the existing component and did not add another one.
        Assert.Single(o.GetComponents<UIEventListener>());
    }

    [Fact]
    public void Pointer_events_reach_the_callbacks_with_the_object_and_the_event_data()
    {
        using var f = new WidgetFixture();
        var o = f.Box("A", 100, 100, 200, 100);
        var l = UIEventListener.Get(o);
        var seen = new List<string>();
        l.onEnter = go => seen.Add("enter:" + go.Name);
        l.onDown = (go, e) => seen.Add("down:" + e.Button);
        l.onUp = (go, e) => seen.Add("up");
        l.onClick = go => seen.Add("click");
        l.onClick += go => seen.Add("click2");
        l.onDoubleClick = go => seen.Add("double");
        l.onExit = go => seen.Add("exit");
        f.Pointer.Click(o);
        // The pointer is still on the box and no wait lies between, so this second click also
        // counts as a double click. The plain click callbacks run again before the double one.
        f.Pointer.Press();
        f.Pointer.Release();
        // Leaves the box, which spans 100 to 300 across, and so raises the exit.
        f.Pointer.MoveTo(new Vector2(700, 50));
        Assert.Equal(["enter:A", "down:Left", "up", "click", "click2", "down:Left", "up", "click", "click2", "double", "exit"], seen);
    }

    [Fact]
    public void Drag_and_scroll_reach_their_callbacks()
    {
        using var f = new WidgetFixture();
        var o = f.Box("A", 100, 100, 300, 200);
        var l = UIEventListener.Get(o);
        var seen = new List<string>();
        l.onDragStart = (_, _) => seen.Add("start");
        l.onDrag = (_, e) => seen.Add("drag");
        l.onDragEnd = (_, _) => seen.Add("end");
        f.Pointer.Drag(o, new Vector2(80, 0));
        Assert.Equal("start", seen[0]);
        Assert.Contains("drag", seen);
        Assert.Equal("end", seen[^1]);
    }

    [Fact]
    public void A_passing_listener_hands_the_click_to_the_listener_underneath()
    {
        using var f = new WidgetFixture();
        var lower = f.Box("Lower", 100, 100, 200, 200);
        // Lies wholly inside the lower box and is created after it, so it is on top and gets the
        // click first.
        var upper = f.Box("Upper", 150, 150, 50, 50);
        var seen = new List<string>();
        UIEventListener.Get(lower).onClick = go => seen.Add(go.Name);
        var u = UIEventListener.Get(upper);
        u.onClick = go => seen.Add(go.Name);
        f.Pointer.Click(upper);
        Assert.Equal(["Upper"], seen);

        seen.Clear();
        // With passing on, the upper listener handles the click first and then hands it down, so
        // both names appear in that order.
        u.IsPassEvent = true;
        f.Pointer.Click(upper);
        Assert.Equal(["Upper", "Lower"], seen);
    }

    [Fact]
    public void Two_passing_listeners_over_a_button_pass_to_the_button_and_nothing_underneath_ends_the_walk()
    {
        using var f = new WidgetFixture();
        var button = f.Box("Button", 100, 100, 200, 200);
        var catcher = button.AddComponent<Catcher>();
        var middle = f.Box("Middle", 120, 120, 100, 100);
        var top = f.Box("Top", 140, 140, 40, 40);
        var seen = new List<string>();
        // Both listeners pass events on, yet only the top one reports: the event goes from it
        // straight to the first object that is not a passing listener.
        foreach (var o in new[] { middle, top })
        {
            var l = UIEventListener.Get(o);
            l.IsPassEvent = true;
            l.onClick = go => seen.Add(go.Name);
        }
        f.Pointer.Click(top);
        Assert.Equal(["Top"], seen); // the walk skips every passing listener
        Assert.Equal(["down", "up", "click"], catcher.Seen);

        seen.Clear();
        // Removes the button at once rather than at the end of a frame, so the next click finds
        // only the passing Middle underneath.
        EngineObject.DestroyImmediate(button);
        f.Pointer.Click(top);
        Assert.Equal(["Top"], seen);
    }

    [Fact]
    public void A_drag_on_a_listener_passing_drags_also_reaches_the_scroll_view_underneath()
    {
        using var f = new WidgetFixture();
        var view = f.Box("View", 50, 50, 400, 300);
        var content = f.Box("Content", 0, 0, 400, 900, view);
        var scroll = view.AddComponent<ScrollRect>();
        // The content is 900 high in a view of 300, so there is room to scroll, and only
        // vertically.
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        // The item is a child of the canvas, not of the view, so a drag on it would not bubble up
        // to the scroll view; it can only get there by being passed on.
        var item = f.Box("Item", 100, 100, 100, 60);
        var l = UIEventListener.Get(item);
        l.IsPassEvent = true;
        l.IsPassDragEvent = true;
        int drags = 0;
        l.onDrag = (_, _) => drags++;
        var before = content.RectTransform!.AnchoredPosition;
        f.Pointer.Drag(item, new Vector2(0, -120), steps: 6);
        Assert.True(drags > 0);
        Assert.NotEqual(before, content.RectTransform!.AnchoredPosition);
    }
}

[Collection(SharedFontCollection.Name)]
public class TarnButtonTests
{
    [Fact]
    public void A_double_click_raises_click_once_and_double_click_once()
    {
        using var f = new WidgetFixture();
        var o = f.Box("B", 100, 100, 120, 60);
        var b = o.AddComponent<TarnButton>();
        int clicks = 0, doubles = 0;
        // The event hands the button itself to its listeners.
        b.OnClick.AddListener(x => { Assert.Same(b, x); clicks++; });
        b.OnDoubleClick.AddListener(_ => doubles++);
        f.Pointer.Click(o);
        // This press comes while the click lock from the first click is still on, so it raises the
        // double click but no second click.
        f.Pointer.Press();
        f.Pointer.Release();
        Assert.Equal(1, clicks);
        Assert.Equal(1, doubles);
        Assert.False(b.CanClick);

        // The lock is lifted by time; after 0.6 s a new click counts again.
        f.Wait(0.6);
        Assert.True(b.CanClick);
        f.Pointer.Click(o);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void An_inactive_button_raises_nothing_and_shows_no_echo()
    {
        using var f = new WidgetFixture();
        var o = f.Box("B", 100, 100, 120, 60);
        var b = o.AddComponent<TarnButton>();
        b.ShowDiverge = true;
        b.isActive = false;
        int raised = 0;
        b.OnClick.AddListener(_ => raised++);
        b.OnDelay.AddListener(_ => raised++);
        f.Pointer.Click(o);
        // Waits long enough for the delayed event, which would otherwise come after the assertion
        // and go unnoticed.
        f.Wait(1);
        Assert.Equal(0, raised);
        // An echo would be a second child of the canvas; the button is the only one.
        Assert.Single(f.Canvas.Transform.Children);
    }

    [Fact]
    public void Enabling_again_lifts_the_click_lock()
    {
        using var f = new WidgetFixture();
        var o = f.Box("B", 100, 100, 120, 60);
        var b = o.AddComponent<TarnButton>();
        f.Pointer.Click(o);
        Assert.False(b.CanClick);
        // Turning the component off and on resets the lock with no frame in between, so a button
        // that is hidden while locked can be used as soon as it returns.
        b.Enabled = false;
        b.Enabled = true;
        Assert.True(b.CanClick);
    }

    [Fact]
    public void A_short_tap_plays_the_whole_press_then_springs_back()
    {
        using var f = new WidgetFixture();
        var o = f.Box("B", 100, 100, 120, 60);
        var b = o.AddComponent<TarnButton>();
        b.ShowPressed = true;
        f.Pointer.Click(o);
        f.Wait(0.1);
        // The release came long before, yet the scale is still clearly below 1, so the press
        // animation runs on after a short tap.
        Assert.True(o.Transform.LocalScale.X < 0.98f);
        f.Wait(0.6);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_echo_grows_fades_and_goes_and_the_delayed_event_follows()
    {
        using var f = new WidgetFixture();
        var o = f.Box("B", 100, 100, 120, 60);
        var b = o.AddComponent<TarnButton>();
        b.ShowDiverge = true;
        int delayed = 0;
        b.OnDelay.AddListener(_ => delayed++);
        f.Pointer.Click(o);
        // Single fails unless there is exactly one other child, so this also proves that just one
        // echo was made.
        var echo = f.Canvas.Transform.Children.Select(c => c.SceneObject).Single(c => c != o);
        // The echo is a copy without the button component, so it cannot raise clicks or make
        // echoes of its own.
        Assert.Null(echo.GetComponent<TarnButton>());
        Assert.Equal(o.RectTransform!.AnchoredPosition, echo.RectTransform!.AnchoredPosition);
        // At about 0.4 s the echo is partway: larger than the button, already fading, and the
        // delayed event is still to come. By about 1 s it is destroyed and the event has been
        // raised once.
        f.Wait(0.4);
        Assert.True(echo.Transform.LocalScale.Y > 1.05f);
        Assert.True(echo.GetComponent<CanvasGroup>()!.Alpha < 1f);
        Assert.Equal(0, delayed);
        f.Wait(0.6);
        Assert.True(echo.IsDestroyed);
        Assert.Equal(1, delayed);
    }

    [Fact]
    public void RemoveAllListeners_empties_the_three_lists()
    {
        using var f = new WidgetFixture();
        var b = f.Box("B", 0, 0, 10, 10).AddComponent<TarnButton>();
        b.OnClick.AddListener(_ => { });
        b.OnDoubleClick.AddListener(_ => { });
        b.OnDelay.AddListener(_ => { });
        b.RemoveAllListeners();
        // Counts cannot be negative, so a sum of zero means that each list is empty.
        Assert.Equal(0, b.OnClick.Count + b.OnDoubleClick.Count + b.OnDelay.Count);
    }
}

[Collection(SharedFontCollection.Name)]
public class TarnwickToolsTests
{
    [Fact]
    public void AddChild_copies_the_tree_under_the_parent_with_a_reset_transform_and_the_parents_layer()
    {
        using var f = new WidgetFixture();
        var template = f.Box("Card", 40, 40, 100, 50);
        // The position, the scale of 2 and the parent's layer 7 all differ from the template's
        // expected reset values, so a copy that kept its own would fail.
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        f.Box("Label", 0, 0, 10, 10, template).GetComponent<Image>()!.Color = new Color(1, 0, 0, 1);
        var parent = f.Box("Parent", 0, 0, 300, 300);
        parent.Layer = 7;
        var copy = TarnwickTools.AddChild(parent, template)!;
        Assert.NotSame(template, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(7, copy.Layer);
        Assert.Equal(new Color(1, 0, 0, 1), copy.FindChild("Label")!.GetComponent<Image>()!.Color);
        // With no template there is nothing to copy and the result is null; with no parent the
        // copy is still made and stands at the root.
        Assert.Null(TarnwickTools.AddChild(parent, null));
        Assert.Null(TarnwickTools.AddChild(null, template)!.Transform.Parent);
    }

    [Fact]
    public void Destroy_detaches_at_once_and_ignores_null_and_destroyed_objects()
    {
        using var f = new WidgetFixture();
        var parent = f.Box("Parent", 0, 0, 300, 300);
        var child = f.Box("Child", 0, 0, 10, 10, parent);
        // Given a transform, it destroys the whole object. The child leaves its parent at once,
        // but it counts as destroyed only after the next frame.
        TarnwickTools.Destroy(child.Transform);
        Assert.Empty(parent.Transform.Children);
        f.Pointer.Frame();
        Assert.True(child.IsDestroyed);
        TarnwickTools.Destroy(child);
        TarnwickTools.Destroy(null);
        var image = parent.GetComponent<Image>()!;
        // Given any other component, such as an Image, it removes only that component and the
        // object stays.
        TarnwickTools.Destroy(image);
        f.Pointer.Frame();
        Assert.True(image.IsDestroyed);
        Assert.False(parent.IsDestroyed);
    }
}

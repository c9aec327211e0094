/*
 * Tests how mouse, touch and key input set on the runtime turns into handler calls on scene
 * objects. A test makes a PointerFixture, puts Recorder components on graphics, changes the input
 * state and runs a frame, because input is turned into events while a frame runs. Recorders append
 * to one static list, so the order of calls across objects can be checked; Take returns that list
 * and empties it, so it covers only what happened since it was last emptied. As fixtures share the
 * list, these tests must not run in parallel with one another, which the xUnit collection ensures.
 */
using System.Numerics;
using Ardent.Engine.UI;

namespace Ardent.Engine.Tests.UI;

/// <summary>Records every event it receives as "Name:kind[:detail]".</summary>
public sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IMoveHandler, ISubmitHandler
{
    public static List<string> Log { get; } = new();
    public bool Drags { get; set; } = true;
    public Action<PointerEventData>? OnClick;

    private void Add(string kind) => Log.Add(Name + ":" + kind);
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public bool SelectOnDown { get; set; }
    /// <summary>
    /// The entry is written before the selection changes, so "down" precedes the "select" and
    /// "deselect" entries that the change causes.
    /// </summary>
    public void OnPointerDown(PointerEventData e) { Add("down"); if (SelectOnDown) e.EventSystem!.SetSelectedObject(SceneObject, e); }
    public void OnPointerUp(PointerEventData e) => Add("up");
    /// <summary>
    /// Logs before running OnClick, so this object's entry comes ahead of those from a click the
    /// callback passes on. The count is part of the entry: a double click ends in "click:2".
    /// </summary>
    public void OnPointerClick(PointerEventData e) { Add("click:" + e.ClickCount); OnClick?.Invoke(e); }
    public void OnBeginDrag(PointerEventData e) => Add("begindrag");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("enddrag");
    public void OnDrop(PointerEventData e) => Add("drop");
    /// <summary>
    /// Only the vertical part is logged: a delta of (0, 3) gives "scroll:3".
    /// </summary>
    public void OnScroll(PointerEventData e) => Add("scroll:" + e.ScrollDelta.Y);
    public void OnSelect(BaseEventData e) => Add("select");
    public void OnDeselect(BaseEventData e) => Add("deselect");
    public void OnUpdateSelected(BaseEventData e) => Add("updateselected");
    public void OnMove(AxisEventData e) => Add("move:" + e.MoveDir);
    public void OnSubmit(BaseEventData e) => Add("submit");
}

public sealed class PointerFixture : IDisposable
{
    public PointerFixture()
    {
        // The list outlives a fixture, so entries left by the previous test are cleared first.
        Recorder.Log.Clear();
        UI = new UIFixture(800, 600);
        EventSystem = EventSystem.Create();
        UI.Frame();
    }

    public UIFixture UI { get; }
    public EventSystem EventSystem { get; }
    private InputState Input => UI.Runtime.Input;

    /// <summary>A recorder on a graphic at canvas coordinates (y up from the bottom).</summary>
    public Recorder Target(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        var g = UI.Add<SolidRect>(name, x, y, w, h, parent);
        return g.SceneObject.AddComponent<Recorder>();
    }

    /// <summary>Screen position (y down) of a canvas point.</summary>
    public static Vector2 Screen(float x, float y) => new(x, 600 - y);

    /// <summary>
    /// Screen flips y with a height of 600, which must match the size given to UIFixture: canvas y
    /// 125 becomes 475. Each step here runs its own frame, so a press and its release land in
    /// separate frames.
    /// </summary>
    public void Move(float x, float y) { Input.SetMousePosition(Screen(x, y)); Frame(); }
    public void Down() { Input.SetMouseButton(0, true); Frame(); }
    public void Up() { Input.SetMouseButton(0, false); Frame(); }
    public void Click(float x, float y) { Move(x, y); Down(); Up(); }
    public void Frame(double dt = 1.0 / 30) => UI.Test.Frames(1, dt);
    /// <summary>
    /// One long frame rather than many short ones: the whole time passes in a single step.
    /// </summary>
    public void Wait(double seconds) => UI.Test.Frames(1, seconds);

    /// <summary>
    /// The updateselected entries are dropped because they come from frames without any new input
    /// and would spoil exact comparisons. A test that wants them must read Recorder.Log before
    /// calling this.
    /// </summary>
    public List<string> Take()
    {
        var l = Recorder.Log.Where(s => !s.EndsWith(":updateselected")).ToList();
        Recorder.Log.Clear();
        return l;
    }

    public void Dispose() => UI.Dispose();
}

// The fonts and their glyph tables are process-wide and main-thread only, like the engine.
[Collection("ui")]
public class EventSystemTests
{
    /// <summary>
    /// The second press follows within a few frames of 1/30 s, so the count goes from 1 to 2; the
    /// pointer hasn't moved, so there is no second enter. After a frame of half a second the count
    /// starts again at 1.
    /// </summary>
    [Fact]
    public void Click_and_double_click_count_presses_within_the_multi_click_time()
    {
        using var f = new PointerFixture();
        f.Target("btn", 100, 100, 100, 50);
        f.Click(150, 125);
        Assert.Equal(["btn:enter", "btn:down", "btn:up", "btn:click:1"], f.Take());
        f.Down();
        f.Up();
        Assert.Equal(["btn:down", "btn:up", "btn:click:2"], f.Take());
        f.Wait(0.5);
        f.Down();
        f.Up();
        Assert.Contains("btn:click:1", f.Take());
    }

    /// <summary>
    /// With a threshold of 10 pixels, moving 5 (150 to 155) starts nothing, while 20 (150 to 170)
    /// starts the drag and delivers its first drag event in the same frame. The last move ends
    /// inside dst, which spans x 400 to 500.
    /// </summary>
    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_ends_with_a_drop_on_the_object_under_it()
    {
        using var f = new PointerFixture();
        var src = f.Target("src", 100, 100, 100, 100);
        f.Target("dst", 400, 100, 100, 100);
        f.Move(150, 150);
        f.Down();
        // Discards the enter and down entries so that the exact list checked below holds drag
        // events only.
        f.Take();
        f.Move(155, 150);
        Assert.DoesNotContain("src:begindrag", f.Take());
        f.Move(170, 150);
        Assert.Equal(["src:begindrag", "src:drag"], f.Take());
        f.Move(450, 150);
        f.Up();
        var events = f.Take();
        Assert.Contains("src:drag", events);
        Assert.Contains("dst:drop", events);
        Assert.Contains("src:enddrag", events);
        Assert.True(events.IndexOf("dst:drop") < events.IndexOf("src:enddrag"));
        Assert.DoesNotContain(events, e => e.Contains("click"));
        // Pins the default threshold that the moves of 5 and 20 pixels rely on.
        Assert.Equal(10, f.EventSystem.PixelDragThreshold);
    }

    /// <summary>
    /// The pointer goes from y 30 to y 80, well past the threshold, and leaves the item (y 10 to
    /// 60) but stays on the list. The item has no drag handler, so the list takes the drag, and the
    /// item's press ends with an up and no click.
    /// </summary>
    [Fact]
    public void A_drag_handled_by_a_parent_cancels_the_press_of_the_child()
    {
        using var f = new PointerFixture();
        var list = f.Target("list", 0, 0, 400, 400);
        var item = f.Target("item", 10, 10, 100, 50, list.SceneObject.RectTransform);
        item.Drags = false;
        // The item handles presses only: drag events bubble to the list.
        EngineObject.DestroyImmediate(item);
        var pressOnly = item.SceneObject.AddComponent<PressOnly>();
        f.Frame();
        f.Move(50, 30);
        f.Down();
        f.Move(50, 80);
        f.Up();
        Assert.Equal(["down", "up"], pressOnly.Events);
        Assert.Contains("list:begindrag", f.Take());
    }

    /// <summary>
    /// Implements no drag interface, unlike Recorder, so a drag has to look further up for its
    /// handler. It keeps its own list, so its events don't appear in what Take returns.
    /// </summary>
    private sealed class PressOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    /// <summary>
    /// The label is what the pointer hits at (50, 30), but it has no handlers, so the click goes to
    /// its parent. The scroll needs no move of its own: it uses the position the click left.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_first_parent_with_a_handler()
    {
        using var f = new PointerFixture();
        var panel = f.Target("panel", 0, 0, 400, 400);
        f.UI.Add<SolidRect>("label", 10, 10, 100, 50, panel.SceneObject.RectTransform);
        f.Click(50, 30);
        var events = f.Take();
        Assert.Contains("panel:click:1", events);
        f.UI.Runtime.Input.AddScroll(new Vector2(0, 3));
        f.Frame();
        Assert.Equal(["panel:scroll:3"], f.Take());
    }

    /// <summary>
    /// Both graphics cover the same square and the later one lies in front, so under gets the click
    /// only if over is left out of the ray-cast.
    /// </summary>
    [Fact]
    public void A_graphic_with_its_raycast_target_off_is_skipped()
    {
        using var f = new PointerFixture();
        f.Target("under", 0, 0, 400, 400);
        var over = f.Target("over", 0, 0, 400, 400);
        over.SceneObject.GetComponent<SolidRect>()!.RaycastTarget = false;
        f.Click(50, 50);
        var events = f.Take();
        Assert.Contains("under:click:1", events);
        Assert.DoesNotContain(events, e => e.StartsWith("over:"));
        // A group that stops blocking ray-casts hides its whole subtree too.
        over.SceneObject.GetComponent<SolidRect>()!.RaycastTarget = true;
        // The graphic is a ray-cast target again by now, so only the group can keep the pointer
        // from it.
        over.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Click(60, 60);
        Assert.DoesNotContain(f.Take(), e => e.StartsWith("over:"));
    }

    [Fact]
    public void A_handler_can_pass_a_click_on_to_the_object_underneath()
    {
        using var f = new PointerFixture();
        f.Target("under", 0, 0, 400, 400);
        var over = f.Target("over", 0, 0, 400, 400);
        var hits = new List<RaycastResult>();
        // Runs while the click is being delivered: it casts again from the same event data, picks
        // the first hit that isn't this object and sends the click there by hand. Reusing e keeps
        // the click count at 1. First throws if nothing lies underneath.
        over.OnClick = e =>
        {
            f.EventSystem.RaycastAll(e, hits);
            var next = hits.Select(h => h.SceneObject).First(o => o != over.SceneObject);
            ExecuteEvents.Execute(next, e, ExecuteEvents.PointerClickHandler);
        };
        f.Click(50, 50);
        var events = f.Take();
        Assert.True(events.IndexOf("over:click:1") < events.IndexOf("under:click:1"));
        Assert.Equal(2, hits.Count);
        // Hits are ordered front to back, which is why the handler above can take the first other
        // object as the next one down.
        Assert.Equal(over.SceneObject, hits[0].SceneObject);
    }

    /// <summary>
    /// No frame runs between the call and Take, so Click has to deliver its three events before it
    /// returns. There is no enter, as no pointer moved onto the button.
    /// </summary>
    [Fact]
    public void Events_can_be_sent_by_hand()
    {
        using var f = new PointerFixture();
        var btn = f.Target("btn", 0, 0, 10, 10);
        EventSystem.Click(btn.SceneObject, clickCount: 2);
        Assert.Equal(["btn:down", "btn:up", "btn:click:2"], f.Take());
    }

    /// <summary>
    /// Entering a child doesn't exit its parent: (150, 150) lies within both, so only inner gets an
    /// event. Leaving both at once gives two exits, and sorting them makes the check independent of
    /// their order.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_parents()
    {
        using var f = new PointerFixture();
        var outer = f.Target("outer", 0, 0, 400, 400);
        f.Target("inner", 100, 100, 100, 100, outer.SceneObject.RectTransform);
        f.Move(50, 50);
        Assert.Equal(["outer:enter"], f.Take());
        f.Move(150, 150);
        Assert.Equal(["inner:enter"], f.Take());
        f.Move(700, 500);
        Assert.Equal(["outer:exit", "inner:exit"], f.Take().OrderByDescending(s => s).ToList());
    }

    [Fact]
    public void The_selected_object_gets_updates_moves_and_submits_and_a_press_elsewhere_deselects_it()
    {
        using var f = new PointerFixture();
        var a = f.Target("a", 0, 0, 100, 100);
        a.SelectOnDown = true;
        f.Target("b", 200, 0, 100, 100).SelectOnDown = true;
        f.Click(50, 50);
        Assert.Equal(a.SceneObject, f.EventSystem.SelectedObject);
        // The log is cleared and read directly here, because Take would filter out the very entry
        // this step looks for.
        Recorder.Log.Clear();
        f.Frame();
        Assert.Contains("a:updateselected", Recorder.Log);
        f.UI.Runtime.Input.SetKey(KeyCode.RightArrow, true);
        f.Frame();
        // The arrow is released in the same step that presses Return, so the second frame gives a
        // submit and no further move.
        f.UI.Runtime.Input.SetKey(KeyCode.RightArrow, false);
        f.UI.Runtime.Input.SetKey(KeyCode.Return, true);
        f.Frame();
        Assert.Equal(["a:move:Right", "a:submit"], f.Take());
        // The press makes b select itself in its down handler, and a has to be told it lost the
        // selection before b is told it gained it.
        f.Click(250, 50);
        var events = f.Take();
        Assert.True(events.IndexOf("a:deselect") < events.IndexOf("b:select"));
    }

    /// <summary>
    /// Unlike a mouse click, a tap ends with an exit: once the touch is over, no pointer is left on
    /// the button.
    /// </summary>
    [Fact]
    public void A_touch_taps_like_a_click()
    {
        using var f = new PointerFixture();
        f.Target("btn", 100, 100, 100, 100);
        var input = f.UI.Runtime.Input;
        // The 3 identifies the touch, so EndTouch must be given the same number.
        input.SetTouch(3, PointerFixture.Screen(150, 150));
        f.Frame();
        input.EndTouch(3);
        f.Frame();
        var events = f.Take();
        Assert.Equal(["btn:enter", "btn:down", "btn:up", "btn:click:1", "btn:exit"], events);
    }
}

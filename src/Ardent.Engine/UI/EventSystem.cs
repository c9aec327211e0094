/*
 * Turns mouse, touch and keyboard state into calls on handler interfaces implemented by components
 * in the scene. EventSystem.Process first updates the selected object, then hands the frame to
 * StandaloneInputModule, which ray-casts a pointer, compares the result with the state kept from
 * earlier frames and works out enter, press, drag, release and scroll. Delivery goes through
 * ExecuteEvents, which finds components by interface and calls them with a shared event data
 * object. A PointerEventData lives across frames, so what Press stores in it decides what Drag and
 * Release do later. Selection belongs to EventSystem and is changed through SetSelectedObject,
 * which refuses nested changes.
 */
using System.Numerics;

namespace Ardent.Engine.UI;

public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>
    /// Marks the event but does not stop delivery: ExecuteEvents.Execute still calls the remaining
    /// handlers of the object.
    /// </summary>
    public void Use() => Used = true;

    /// <summary>
    /// Needed because event data objects are reused; without it a mark left by one event would
    /// still be set on the next.
    /// </summary>
    public void Reset() => Used = false;

    /// <summary>
    /// Read live from the event system, so its value can change while an event is being handled;
    /// null without an event system.
    /// </summary>
    public SceneObject? SelectedObject => EventSystem?.SelectedObject;
}

/// <summary>
/// The order matters: the input module casts mouse button indices 0 to 2 straight to this enum.
/// Touch pointers keep the default, Left.
/// </summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}

/// <summary>One pointer's state as the event system sees it; positions are screen pixels, origin top left.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    /// <summary>-1, -2, -3 for the mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; set; } = -1;
    public InputButton Button { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>
    /// Movement since the pointer was last processed. A press sets it to zero, so the jump to the
    /// press position is not taken for dragging.
    /// </summary>
    public Vector2 Delta { get; set; }
    /// <summary>
    /// Fixed when the press begins; the drag threshold is measured from here and not from the
    /// previous frame.
    /// </summary>
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    /// <summary>
    /// Unscaled time of the latest press, not of the release; the multi-click window runs from one
    /// press to the next.
    /// </summary>
    public double ClickTime { get; set; }
    public int ClickCount { get; set; }
    public bool EligibleForClick { get; set; }
    /// <summary>
    /// Set back to true by each press before OnInitializePotentialDrag runs, so a handler that
    /// wants drags to start at once must clear it there, for every press.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; set; }
    /// <summary>
    /// True from Press to Release. Drag runs only while it is set, and a release without a matching
    /// press is ignored.
    /// </summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The object the pointer is over (the first hit).</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (handler of down or click).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit when the press began, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>
    /// Outlives the release, unlike PointerPress, so that the next press can tell whether it hits
    /// the same object again.
    /// </summary>
    public SceneObject? LastPress { get; set; }
    /// <summary>
    /// The nearest drag handler found when the press began. It stays the target until release even
    /// if the pointer leaves it.
    /// </summary>
    public SceneObject? PointerDrag { get; set; }
    /// <summary>
    /// Replaced each time the pointer is processed, whereas PointerPressRaycast keeps the hit from
    /// the start of the press.
    /// </summary>
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>Objects the pointer is inside, from the hit up to the canvas.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>
    /// Null when nothing is under the pointer, so handlers must allow for that during a drag that
    /// has left the interface.
    /// </summary>
    public ICanvasCamera? EnterEventCamera => PointerCurrentRaycast.IsValid ? PointerCurrentRaycast.Canvas.WorldCamera : null;
    public ICanvasCamera? PressEventCamera => PointerPressRaycast.IsValid ? PointerPressRaycast.Canvas.WorldCamera : null;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}

/// <summary>
/// Carries no members; it is the constraint that lets ExecuteEvents look up any kind of handler
/// with the same generic code.
/// </summary>
public interface IEventHandler { }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
/// <summary>
/// Sent on the press itself, before it is known whether a drag will follow.
/// </summary>
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
/// <summary>
/// Goes to what lies under the pointer at release, not to the object being dragged, and comes
/// before that object's OnEndDrag.
/// </summary>
public interface IDropHandler : IEventHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventHandler { void OnDeselect(BaseEventData e); }
public interface IUpdateSelectedHandler : IEventHandler { void OnUpdateSelected(BaseEventData e); }
public interface IMoveHandler : IEventHandler { void OnMove(AxisEventData e); }
public interface ISubmitHandler : IEventHandler { void OnSubmit(BaseEventData e); }
public interface ICancelHandler : IEventHandler { void OnCancel(BaseEventData e); }

/// <summary>
/// Joins a handler kind to the method to call on it, so Execute can stay generic over both. The
/// data must be of the type the function casts to.
/// </summary>
public delegate void EventFunction<in T>(T handler, BaseEventData data);

/// <summary>Sends events to the handlers on an object, or on the first of its parents that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The pointer functions cast the data to PointerEventData. Plain BaseEventData makes the cast
    /// throw inside Execute, which logs it, so the handler is not reached.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> DropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    /// <summary>
    /// Unlike its neighbours this one needs AxisEventData.
    /// </summary>
    public static readonly EventFunction<IMoveHandler> MoveHandler = (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> CancelHandler = (h, d) => h.OnCancel(d);

    /// <summary>
    /// One list per thread, shared by nested Execute calls as a stack. ThreadStatic fields get no
    /// initializer on other threads, hence the creation on first use.
    /// </summary>
    [ThreadStatic] private static List<Component>? _scratch;

    /// <summary>
    /// Components that are not Behaviours have no enabled state to test, so for them not being
    /// destroyed is enough.
    /// </summary>
    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Calls every enabled handler of kind T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, EventFunction<T> function) where T : class, IEventHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return false;
        var list = _scratch ??= new List<Component>();
        // A handler may call Execute again, so each call works only on its own tail of the list.
        // With two handlers at 0 and 1, a nested call starts at 2 and removes its entries before
        // returning, leaving 0 and 1 in place.
        int start = list.Count;
        // Copied first: a handler may add or remove components.
        foreach (var c in target.ComponentList)
            if (c is T && Usable(c))
                list.Add(c);
        int count = list.Count - start;
        try
        {
            for (int i = start; i < start + count; i++)
            {
                // The try is inside the loop so that one failing handler does not keep the others
                // from being called.
                try
                {
                    function((T)(object)list[i], data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            // Removes exactly this call's entries; leaving them would keep components alive and
            // shift the start of later calls.
            list.RemoveRange(start, count);
        }
        // Counts handlers found, not handlers that succeeded: one that threw still gives true.
        return count > 0;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, EventFunction<T> function) where T : class, IEventHandler
    {
        // Only the nearest handling object receives the event; its parents do not, even if they
        // handle T too.
        var handler = GetEventHandler<T>(root);
        if (handler is null)
            return null;
        Execute(handler, data, function);
        return handler;
    }

    /// <summary>
    /// Applies the same component test as Execute, so a disabled handler is passed over and the
    /// search goes on to the parent.
    /// </summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventHandler
    {
        foreach (var c in obj.ComponentList)
            if (c is T && Usable(c))
                return true;
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of kind T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventHandler
    {
        // Starts with root itself; a null root ends the loop at once and gives null.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject))
                return t.SceneObject;
        return null;
    }
}

/// <summary>
/// Turns input into interface events: pointers are ray-cast against the canvases' graphics and
/// their presses, clicks, drags and scrolls dispatched; the selected object gets keyboard moves,
/// submits and per-frame updates. One per runtime handles input (the first enabled).
/// </summary>
public sealed class EventSystem : Behaviour
{
    private SceneObject? _selected;
    private bool _selecting;
    private BaseEventData? _baseData;

    public static EventSystem? Current => UISystem.CurrentOrNull?.EventSystem;

    /// <summary>Pixels a pointer must move with a button held before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds within which a second click on the same object counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Whether keyboard moves, submit and cancel reach the selected object.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>
    /// Hides a destroyed object as null, although the field still refers to it until the next
    /// selection change.
    /// </summary>
    public SceneObject? SelectedObject => _selected is { IsDestroyed: false } s ? s : null;

    public SceneObject? FirstSelected { get; set; }

    /// <summary>
    /// One object reused for events that carry no further data. Reading it clears Used, so handlers
    /// should not keep it for later.
    /// </summary>
    internal BaseEventData BaseData
    {
        get
        {
            _baseData ??= new BaseEventData(this);
            _baseData.Reset();
            return _baseData;
        }
    }

    /// <summary>A new event system with its input module on a new object.</summary>
    public static EventSystem Create(string name = "EventSystem")
    {
        var obj = new SceneObject(name);
        // Both components go on the same object because Process and IsPointerOverObject look for
        // the module there.
        var es = obj.AddComponent<EventSystem>();
        obj.AddComponent<StandaloneInputModule>();
        return es;
    }

    protected override void OnEnabled()
    {
        var ui = UISystem.Current;
        // Takes the place only when it is empty or its holder is no longer active, so a second
        // event system does not displace a working one.
        if (ui.EventSystem is null || !ui.EventSystem.IsActiveAndEnabled)
            ui.EventSystem = this;
    }

    protected override void OnDisabled()
    {
        var ui = UISystem.CurrentOrNull;
        // Only the registered system clears the place; disabling a spare one must not unregister
        // the one in use.
        if (ui is not null && ReferenceEquals(ui.EventSystem, this))
            ui.EventSystem = null;
    }

    protected override void OnStart()
    {
        // An object selected before start takes precedence over FirstSelected.
        if (FirstSelected is not null && _selected is null)
            SetSelectedObject(FirstSelected);
    }

    /// <summary>Selects an object (deselecting the previous one); null clears the selection.</summary>
    public void SetSelectedObject(SceneObject? obj, BaseEventData? data = null)
    {
        // Raised when a select or deselect handler tries to change the selection. Execute catches
        // and logs it if the handler does not, so the nested change is dropped while the outer one
        // completes. Handlers can test AlreadySelecting first.
        if (_selecting)
            throw new InvalidOperationException("An object cannot be selected while selection is changing.");
        // Compares the raw field, not SelectedObject, so passing null still clears a reference to
        // a destroyed object.
        if (ReferenceEquals(obj, _selected))
            return;
        _selecting = true;
        try
        {
            data ??= BaseData;
            // The old object is told while it is still the selected one; the new one is told after
            // the field has changed. Handlers reading SelectedObject depend on this order.
            ExecuteEvents.Execute(_selected, data, ExecuteEvents.DeselectHandler);
            _selected = obj;
            ExecuteEvents.Execute(_selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    public bool AlreadySelecting => _selecting;

    /// <summary>Every graphic under the event's pointer, front to back.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) =>
        UISystem.Current.RaycastAll(data.Position, results);

    /// <summary>Whether the pointer (mouse by default) is over an interface graphic.</summary>
    public bool IsPointerOverObject(int pointerId = -1) =>
        SceneObject.GetComponent<StandaloneInputModule>()?.GetLastPointer(pointerId)?.PointerEnter is not null;

    internal void Process()
    {
        // Runs before the module, so an object selected by this frame's input gets its first
        // update on the next call.
        if (SendNavigationEvents && SelectedObject is { } sel)
        {
            var data = BaseData;
            ExecuteEvents.Execute(sel, data, ExecuteEvents.UpdateSelectedHandler);
        }
        var module = SceneObject.GetComponent<StandaloneInputModule>();
        if (module is { IsActiveAndEnabled: true })
            module.Process(this);
    }

    /// <summary>Presses, releases and clicks an object by hand, as a pointer would (for scripts and tests).</summary>
    public static void Click(SceneObject target, int clickCount = 1)
    {
        var es = Current;
        var data = new PointerEventData(es) { ClickCount = clickCount, EligibleForClick = true, PointerPress = target, RawPointerPress = target };
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler);
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerUpHandler);
        ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerClickHandler);
    }
}

/// <summary>Reads mouse, touches and keys from the runtime's input each frame and drives the event system.</summary>
public sealed class StandaloneInputModule : Behaviour
{
    /// <summary>
    /// Keyed by pointer id. Mouse entries stay, while a touch's entry is removed when it lifts.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<SceneObject> _newHover = new();
    private AxisEventData? _axis;

    /// <summary>
    /// Null for an id that has not been seen or for a touch that has lifted.
    /// </summary>
    public PointerEventData? GetLastPointer(int id) => _pointers.GetValueOrDefault(id);

    private PointerEventData Pointer(EventSystem es, int id, out bool created)
    {
        created = false;
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(es) { PointerId = id };
            _pointers[id] = p;
            created = true;
        }
        return p;
    }

    internal void Process(EventSystem es)
    {
        var input = EngineRuntime.Current.Input;
        // Touches take precedence: the mouse pointers are not processed in a frame that has any.
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                var p = Pointer(es, t.FingerId, out bool created);
                // A finger first seen in a later phase than Began still counts as a press, so its
                // state is set up before any drag or release.
                bool pressed = t.Phase == TouchPhase.Began || created;
                bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                // Without this the first Delta would be measured from the default position (0, 0).
                if (created)
                    p.Position = t.Position;
                ProcessPointer(es, p, t.Position, pressed, released, Vector2.Zero, false);
                // Finger ids can come back; dropping the entry makes the next touch with this id
                // start with fresh state.
                if (released)
                    _pointers.Remove(t.FingerId);
            }
        }
        else if (input.MousePresent)
        {
            for (int b = 0; b < 3; b++)
            {
                // Gives ids -1, -2 and -3 for buttons 0, 1 and 2, so each button has its own press
                // and drag state.
                var p = Pointer(es, -1 - b, out _);
                p.Button = (InputButton)b;
                // Only the left button reports enter, exit and scroll.
                ProcessPointer(es, p, input.MousePosition, input.GetMouseButtonDown(b), input.GetMouseButtonUp(b), b == 0 ? input.MouseScroll : Vector2.Zero, b == 0);
            }
        }
        if (es.SendNavigationEvents)
            ProcessKeys(es, input);
    }

    /// <summary>
    /// Steps run in the order press, drag, release, so a press and release within one frame still
    /// make a full click. With hover, enter and exit follow the pointer on every call; without it
    /// they are updated on a press and cleared on release.
    /// </summary>
    private void ProcessPointer(EventSystem es, PointerEventData p, Vector2 position, bool pressed, bool released, Vector2 scroll, bool hover)
    {
        p.Reset();
        // Must come before Position is overwritten, as it needs the previous one.
        p.Delta = position - p.Position;
        p.Position = position;
        p.ScrollDelta = scroll;
        UISystem.Current.RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.PointerCurrentRaycast = hit;
        var over = hit.IsValid ? hit.SceneObject : null;
        if (hover || pressed)
            HandleEnterExit(p, over);

        if (pressed)
            Press(es, p, over, hit);
        if (p.IsPressed)
            Drag(es, p);
        if (released)
            Release(p, over);
        if (scroll != Vector2.Zero && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.ScrollHandler);
        // A touch that lifts leaves the objects it was over.
        if (released && !hover)
            HandleEnterExit(p, null);
    }

    private void Press(EventSystem es, PointerEventData p, SceneObject? over, RaycastResult hit)
    {
        // Sets all per-press state before any handler is called, since handlers receive this
        // object and may read or change it.
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = hit;
        p.Delta = Vector2.Zero;

        // A press on anything but the selected object clears the selection; selectable widgets
        // select themselves in their own down handler.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // Done before the down handlers, so a widget that selects itself there is not deselected
        // again. Both sides being null counts as equal and nothing is sent.
        if (!ReferenceEquals(selectable, es.SelectedObject))
            es.SetSelectedObject(null, p);

        // The object whose down handler ran takes the press. If there is none, the nearest click
        // handler takes it without being called yet, so widgets that only handle clicks still
        // work.
        var press = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        double now = EngineRuntime.Current.Time.UnscaledTime;
        // Each press restarts the window. With 0.3 seconds, presses on one object at 1.0, 1.2 and
        // 1.4 count 1, 2 and 3; one at 1.8 starts again at 1. Presses that no object took are not
        // counted together.
        if (press is not null && ReferenceEquals(press, p.LastPress) && now - p.ClickTime < es.MultiClickTime)
            p.ClickCount++;
        else
            p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = press;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
    }

    private void Drag(EventSystem es, PointerEventData p)
    {
        if (p.PointerDrag is null)
            return;
        if (!p.Dragging)
        {
            float threshold = es.PixelDragThreshold;
            // Compares squares to avoid a root. With a threshold of 10, a move of (7, 7) gives 98
            // < 100 and waits; (6, 8) gives 100 and begins the drag.
            if (p.UseDragThreshold && (p.Position - p.PressPosition).LengthSquared() < threshold * threshold)
                return;
            // Handlers see Dragging still false here; it is set once they have returned.
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
            // A drag that is not the pressed object's own cancels its click.
            if (!ReferenceEquals(p.PointerPress, p.PointerDrag))
            {
                // The pressed object gets its up event now, because PointerPress is cleared below
                // and Release could no longer reach it. A button inside a scrolling list is thus
                // let go when the list starts to move.
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        // The frame that begins a drag also sends OnDrag if the pointer moved; a held but still
        // pointer sends none.
        if (p.Dragging && p.IsPointerMoving)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    private void Release(PointerEventData p, SceneObject? over)
    {
        if (!p.IsPressed)
            return;
        // Up goes to the object that took the press wherever the pointer is now, so it can always
        // undo its pressed look.
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the nearest click handler under the release to be the very object that
        // took the press; pressing one button and releasing over another clicks neither. Click and
        // drop exclude each other.
        if (p.PointerPress is not null && ReferenceEquals(p.PointerPress, clickHandler) && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        else if (p.Dragging && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.DropHandler);
        if (p.Dragging && p.PointerDrag is not null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.EligibleForClick = false;
        // Has to precede the clearing of PointerPress. When a drag took the press away, the
        // earlier LastPress is kept.
        p.LastPress = p.PointerPress ?? p.LastPress;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.Dragging = false;
        p.PointerDrag = null;
        p.IsPressed = false;
    }

    private void HandleEnterExit(PointerEventData p, SceneObject? over)
    {
        // Builds the chain from the hit object to its root, then compares it with the previous
        // one. Moving from button A to button B in one panel sends exit to A and enter to B, while
        // the panel, present in both chains, hears nothing. A null object gives an empty chain, so
        // everything is left.
        _newHover.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            _newHover.Add(t.SceneObject);
        // Leave what is no longer under the pointer, deepest first; enter what is new, outermost first.
        for (int i = 0; i < p.Hovered.Count; i++)
        {
            var old = p.Hovered[i];
            if (!_newHover.Contains(old))
                ExecuteEvents.Execute(old, p, ExecuteEvents.PointerExitHandler);
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var now = _newHover[i];
            if (!p.Hovered.Contains(now))
                ExecuteEvents.Execute(now, p, ExecuteEvents.PointerEnterHandler);
        }
        // Replaced only after both loops, so enter and exit handlers still see the previous
        // Hovered and PointerEnter.
        p.Hovered.Clear();
        p.Hovered.AddRange(_newHover);
        p.PointerEnter = over;
    }

    private void ProcessKeys(EventSystem es, InputState input)
    {
        var sel = es.SelectedObject;
        if (sel is null)
            return;
        var data = es.BaseData;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(sel, data, ExecuteEvents.SubmitHandler);
        if (input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(sel, data, ExecuteEvents.CancelHandler);
        // One direction per frame: if several arrows go down together, left wins over right, then
        // up, then down.
        var dir = input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        // Read again because a submit or cancel handler may have changed or cleared the selection;
        // the move goes to the object selected now.
        if (dir == MoveDirection.None || es.SelectedObject is not { } target)
            return;
        var axis = _axis ??= new AxisEventData(es);
        axis.Reset();
        axis.MoveDir = dir;
        // Up is positive y here, opposite to pointer positions, whose y grows downwards.
        axis.MoveVector = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        ExecuteEvents.Execute(target, axis, ExecuteEvents.MoveHandler);
    }
}

using System.Numerics;

namespace Ardent.Engine.UI;

/// <summary>A list of callbacks, called in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke()
    {
        // Iterating over a copy lets a listener add or remove listeners while the event runs; the
        // change counts from the next Invoke. An exception from one listener is logged and the
        // rest are still called.
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>
/// The same list for callbacks that take a value, with the same copy and exception rules in Invoke.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Colours of the tint transition, multiplied over the target graphic.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = Color.FromBytes(245, 245, 245),
        Pressed = Color.FromBytes(200, 200, 200),
        Selected = Color.FromBytes(245, 245, 245),
        Disabled = Color.FromBytes(200, 200, 200, 128),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };
}

/// <summary>
/// The base of interactive widgets: interactable switch, pointer and selection state, a colour
/// tint of a target graphic, and keyboard navigation to the nearest selectable in a direction.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private bool _interactable = true;
    private bool _inside, _down, _selected;
    private SelectionState _applied = (SelectionState)(-1);

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(false); }
    }

    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>
    /// The order is the priority: disabled hides the rest, and pressed wins over selected. A widget
    /// held down while the pointer slides off it stays Pressed here, whereas IsPressed then turns
    /// false.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _down ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _inside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsPressed => _down && _inside && IsInteractable();

    protected override void OnCreated() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected override void OnEnabled()
    {
        UISystem.Current.Selectables.Add(this);
        ApplyState(true);
    }

    protected override void OnDisabled()
    {
        UISystem.Current.Selectables.Remove(this);
        _inside = _down = false;
        ApplyState(true);
    }

    /// <summary>
    /// A CanvasGroup can withdraw interaction without a call to this widget, so the state is
    /// checked again here; when nothing changed, ApplyState returns at once.
    /// </summary>
    protected override void OnLateUpdate() => ApplyState(false);

    /// <summary>Puts the tint of the current state on the target graphic.</summary>
    protected void ApplyState(bool instant)
    {
        var state = CurrentState;
        // An unchanged state must not restart the fade. New Colors therefore show at the next
        // state change or instant call.
        if (state == _applied && !instant)
            return;
        _applied = state;
        var c = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        } * c.ColorMultiplier;
        TargetGraphic?.CrossFadeColor(tint, instant ? 0 : c.FadeDuration, true, true);
        OnStateChanged(state);
    }

    protected virtual void OnStateChanged(SelectionState state) { }

    /// <summary>Selects this widget through the current event system.</summary>
    public void Select()
    {
        var es = EventSystem.Current;
        // Skips the request while the event system is in the middle of a selection, so a select or
        // deselect handler can call this without nesting one change in another.
        if (es is not null && !es.AlreadySelecting)
            es.SetSelectedObject(SceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData e) { _inside = true; ApplyState(false); }

    public virtual void OnPointerExit(PointerEventData e) { _inside = false; ApplyState(false); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != InputButton.Left)
            return;
        if (IsInteractable())
            Select();
        _down = true;
        _inside = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != InputButton.Left)
            return;
        _down = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData e) { _selected = true; ApplyState(false); }

    public virtual void OnDeselect(BaseEventData e) { _selected = false; ApplyState(false); }

    public virtual void OnMove(AxisEventData e)
    {
        var next = FindSelectable(e.MoveVector);
        if (next is not null)
        {
            next.Select();
            e.Use();
        }
    }

    /// <summary>The nearest interactable selectable whose centre lies in the direction (canvas space).</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero || SceneObject.RectTransform is not { } rt)
            return null;
        direction = Vector2.Normalize(direction);
        var from = Center(rt);
        Selectable? best = null;
        float bestScore = float.MinValue;
        foreach (var s in UISystem.Current.Selectables)
        {
            if (s == this || !s.IsInteractable() || s.SceneObject.RectTransform is not { } other)
                continue;
            var d = Center(other) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0)
                continue;
            // Favour what is straight ahead and close.
            float score = along / d.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;

        static Vector2 Center(RectTransform r)
        {
            var c = r.Rect.Center;
            var w = r.TransformPoint(new Vector3(c, 0));
            return new Vector2(w.X, w.Y);
        }
    }
}

/// <summary>A button: tints by state and raises <see cref="OnClick"/> on click or submit.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code, as a player would.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == InputButton.Left)
            Press();
    }

    public virtual void OnSubmit(BaseEventData e) => Press();
}

/// <summary>An on/off switch with a checkmark graphic; in a group, at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? Checkmark { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one; a toggle that is already on then
            // switches off the others in the new group.
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
                _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        // The group may refuse to switch off its last toggle.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && IsActiveAndEnabled)
            return;
        // The state is stored before the group is told: the others then see this toggle on while
        // they go off, and their listeners run before this toggle's. They are notified even when
        // this call has notify false.
        _isOn = value;
        if (value)
            _group?.NotifyOn(this);
        if (Checkmark is not null)
            Checkmark.CrossFadeAlpha(value ? 1 : 0, 0, true);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected override void OnStart()
    {
        // Set returns early for a value that is already in place, so a toggle that was never
        // switched hasn't touched its checkmark; this brings it in line.
        if (Checkmark is not null)
            Checkmark.CrossFadeAlpha(_isOn ? 1 : 0, 0, true);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == InputButton.Left && IsInteractable())
            IsOn = !IsOn;
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (IsInteractable())
            IsOn = !IsOn;
    }
}

/// <summary>
/// Keeps its toggles exclusive: members join and leave through Toggle.Group, and NotifyOn switches
/// the others off once one goes on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the last toggle that is on may be switched off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn)
                t.IsOnForGroup(false);
    }

    internal bool IsOnlyOn(Toggle t) => _toggles.All(o => o == t || !o.IsOn);

    public bool AnyTogglesOn => _toggles.Any(t => t.IsOn);

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Lifts the rule that keeps the last toggle on, otherwise Set would refuse it, and puts
        // back the old setting afterwards.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            t.IsOn = false;
        AllowSwitchOff = allow;
    }
}

internal static class ToggleExtensions
{
    // The group switches the others off even when switching off is not allowed to players.
    public static void IsOnForGroup(this Toggle t, bool value)
    {
        // The group is read before the change and its setting restored on that same group, even if
        // a listener moves the toggle elsewhere.
        var g = t.Group;
        bool allow = g?.AllowSwitchOff ?? true;
        if (g is not null) g.AllowSwitchOff = true;
        t.IsOn = value;
        if (g is not null) g.AllowSwitchOff = allow;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between bounds, set by dragging along the slider or by the arrow keys.</summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1, _value;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// A moved bound clamps the value again and redraws, without raising OnValueChanged even if the
    /// value shifts.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MathX.InverseLerp(_min, _max, _value);
        set => Value = MathX.Lerp(_min, _max, value);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The bounds are sorted first because Math.Clamp throws when the minimum exceeds the
        // maximum, as with MinValue 10 and MaxValue 0.
        v = Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        // Halves round away from zero, so 2.5 becomes 3, where the default rounding would give 2.
        if (WholeNumbers)
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since the bounds may have moved and with them the
        // normalised position.
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        // RightToLeft at a normalised 0.25 gives t = 0.75: the fill spans anchors 0.75 to 1 and
        // the handle sits at 0.75. Anchors on the other axis are left as they are.
        float t = NormalizedValue;
        if (Reversed)
            t = 1 - t;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is not null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (Reversed) { if (axis == 0) { min.X = t; max.X = 1; } else { min.Y = t; max.Y = 1; } }
            else { if (axis == 0) { min.X = 0; max.X = t; } else { min.Y = 0; max.Y = t; } }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            if (axis == 0) min.X = max.X = t; else min.Y = max.Y = t;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
            SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            SetFromPointer(e);
    }

    private void SetFromPointer(PointerEventData e)
    {
        // Fill and handle anchors are fractions of their parent's rectangle, so the pointer is
        // measured in that one; the slider's own rectangle serves when neither gives a parent.
        var track = (FillRect?.ParentRect ?? HandleRect?.ParentRect) ?? SceneObject.RectTransform;
        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (track is null || canvas is null || !canvas.ScreenToLocal(track, e.Position, out var local))
            return;
        var r = track.Rect;
        float t = Horizontal ? MathX.InverseLerp(r.XMin, r.XMax, local.X) : MathX.InverseLerp(r.YMin, r.YMax, local.Y);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnMove(AxisEventData e)
    {
        // A move is one unit for whole numbers and a tenth of the range otherwise, so 0 to 50 goes
        // in steps of 5.
        float step = WholeNumbers ? 1 : (_max - _min) * 0.1f;
        float along = Horizontal ? e.MoveVector.X : e.MoveVector.Y;
        // Moves across the slider's axis go to the base, which looks for a neighbour; so do moves
        // on a slider that isn't interactable.
        if (along == 0 || !IsInteractable())
        {
            base.OnMove(e);
            return;
        }
        Value += (Reversed ? -along : along) * step;
        e.Use();
    }
}

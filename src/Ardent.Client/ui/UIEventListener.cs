using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>
/// Turns every interface event its object receives into a call of a script callback, and can
/// hand click, down and up (<see cref="IsPassEvent"/>) and drag start and drag steps
/// (<see cref="IsPassDragEvent"/>) on to the object underneath.
/// </summary>
public sealed class UIEventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler, IBeginDragHandler, IDeselectHandler,
    IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, IMoveHandler
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void VectorDelegate(SceneObject go, PointerEventData eventData);

    public VoidDelegate? onClick;
    public VoidDelegate? onDoubleClick;
    public VectorDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VectorDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public VoidDelegate? onDeSelect;
    public VectorDelegate? onDrag;
    public VectorDelegate? onDragEnd;
    public VoidDelegate? onDrop;
    public VectorDelegate? onScroll;
    public VoidDelegate? onMove;
    public VectorDelegate? onDragStart;

    public bool IsPassEvent;
    public bool IsPassDragEvent;

    // Hits of the pass-on walk, reused across events.
    private readonly List<RaycastResult> _hits = new();

    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static UIEventListener Get(SceneObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    public void OnPointerClick(PointerEventData eventData)
    {
        onClick?.Invoke(SceneObject);
        if (eventData.ClickCount == 2)
            onDoubleClick?.Invoke(SceneObject);
        if (IsPassEvent)
            Pass(eventData, ExecuteEvents.PointerClickHandler);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        onDown?.Invoke(SceneObject, eventData);
        if (IsPassEvent)
            Pass(eventData, ExecuteEvents.PointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onUp?.Invoke(SceneObject, eventData);
        if (IsPassEvent)
            Pass(eventData, ExecuteEvents.PointerUpHandler);
    }

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(SceneObject);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(SceneObject);

    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(SceneObject);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(SceneObject);

    public void OnDeselect(BaseEventData eventData) => onDeSelect?.Invoke(SceneObject);

    public void OnBeginDrag(PointerEventData eventData)
    {
        onDragStart?.Invoke(SceneObject, eventData);
        if (IsPassDragEvent)
            Pass(eventData, ExecuteEvents.BeginDragHandler);
    }

    public void OnDrag(PointerEventData eventData)
    {
        onDrag?.Invoke(SceneObject, eventData);
        if (IsPassDragEvent)
            Pass(eventData, ExecuteEvents.DragHandler);
    }

    public void OnEndDrag(PointerEventData eventData) => onDragEnd?.Invoke(SceneObject, eventData);

    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(SceneObject);

    public void OnScroll(PointerEventData eventData) => onScroll?.Invoke(SceneObject, eventData);

    public void OnMove(AxisEventData eventData) => onMove?.Invoke(SceneObject);

    /// <summary>
    /// Delivers the event to the first object under the pointer that is not a passing listener.
    /// Listeners that pass are skipped; this object is never the target, so a listener that passes
    /// drags but not clicks does not receive its own drag again.
    /// </summary>
    private void Pass<T>(PointerEventData eventData, EventFunction<T> function) where T : class, IEventHandler
    {
        var es = eventData.EventSystem ?? EventSystem.Current;
        if (es is null)
            return;
        _hits.Clear();
        es.RaycastAll(eventData, _hits);
        SceneObject? target = null;
        foreach (var hit in _hits)
        {
            var obj = hit.SceneObject;
            // A hit on this object, or on a child whose events bubble up to it, is this listener again.
            if (ExecuteEvents.GetEventHandler<T>(obj) == SceneObject)
                continue;
            if (obj.GetComponent<UIEventListener>() is { IsPassEvent: true })
                continue;
            target = obj;
            break;
        }
        _hits.Clear();
        if (target is not null)
            ExecuteEvents.ExecuteHierarchy(target, eventData, function);
    }
}

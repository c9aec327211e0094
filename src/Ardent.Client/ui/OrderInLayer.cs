using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

public enum LayoutType
{
    Depth = 0,
    Above = 1,
    Below = 2,
}

/// <summary>Gives the renderers of an effect shown in the interface a sorting order, fixed or just above or below a canvas.</summary>
public sealed class OrderInLayer : Behaviour
{
    public int mIndex;
    public Canvas? mPanel;
    public LayoutType mLayoutType = LayoutType.Depth;
    private readonly List<Renderer> _renderers = new();
    private bool _collected;

    public LayoutType layoutType
    {
        get => mLayoutType;
        set
        {
            mLayoutType = value;
            OnChangeLayoutType();
        }
    }

    /// <summary>The renderers the order is given to (the object's and its children's).</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            Collect();
            return _renderers;
        }
    }

    protected override void OnStart()
    {
        Collect();
        OnChangeLayoutType();
    }

    private void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        SceneObject.GetComponentsInChildren(_renderers, true);
    }

    /// <summary>Applies the layout type: next to the canvas for Above and Below, else <see cref="mIndex"/>.</summary>
    public void OnChangeLayoutType()
    {
        int order = mLayoutType switch
        {
            LayoutType.Above when mPanel is not null => mPanel.SortingOrder + 1,
            LayoutType.Below when mPanel is not null => mPanel.SortingOrder - 1,
            _ => mIndex,
        };
        UpdateSortingOrder(order);
    }

    public void UpdateSortingOrder(int value)
    {
        Collect();
        mIndex = value;
        foreach (var r in _renderers)
            if (EngineObject.IsAlive(r))
                r.SortingOrder = mIndex;
    }

    /// <summary>Moves the order by <paramref name="value"/>.</summary>
    public void SetIndex(int value) => UpdateSortingOrder(mIndex + value);

    /// <summary>The canvas's order changed to <paramref name="value"/>.</summary>
    public void OnPanelChange(int value) => UpdateSortingOrder(mLayoutType switch
    {
        LayoutType.Below => value - 1,
        LayoutType.Above => value + 1,
        _ => value,
    });
}

/// <summary>Keeps the renderers of an effect inside a canvas one sorting order above that canvas, every frame.</summary>
public sealed class UIEffectOrderInLayer : Behaviour
{
    private Canvas? _canvas;
    private readonly List<Renderer> _renderers = new();
    private int _lastOrder;

    protected override void OnCreated()
    {
        _canvas = Transform.Root.SceneObject.GetComponent<Canvas>();
        SceneObject.GetComponentsInChildren(_renderers, true);
        if (_canvas is not null)
            SetSortingOrder(_canvas.SortingOrder);
    }

    protected override void OnLateUpdate()
    {
        if (_canvas is not null && !_canvas.IsDestroyed)
            SetSortingOrder(_canvas.SortingOrder + 1);
    }

    public void SetSortingOrder(int order)
    {
        if (order == _lastOrder)
            return;
        foreach (var r in _renderers)
            if (EngineObject.IsAlive(r))
                r.SortingOrder = order;
        _lastOrder = order;
    }
}

/*
 * Builds a picker whose open list is a temporary tree of objects parented under the dropdown
 * itself. A left click or a submit toggles between Show and Hide; a click on a row runs
 * SelectOption, which sets Value, destroys the list and selects the dropdown again. Value goes
 * through Set, which clamps, refreshes the caption and then notifies. Options is a plain list, so
 * code that edits it directly must call RefreshShownValue, and an open list keeps the rows it was
 * built with.
 */
using System.Numerics;

namespace Ardent.Engine.UI;

/// <summary>
/// A button that opens a list of options below it and shows the chosen one in its caption.
/// The list is built when shown (a background image and one button per option) and removed when hidden.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Index into Options, kept at zero or above. It can lie past the end after Options is
    /// shortened directly, so RefreshShownValue checks the upper bound.
    /// </summary>
    private int _value;
    private SceneObject? _list;

    public sealed record Option(string Text, Sprite? Image = null);

    public List<Option> Options { get; } = new();

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public float ItemHeight { get; set; } = 30;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemTextColor { get; set; } = Color.Black;

    public int FontSize { get; set; } = 16;

    public UIEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The list's object while it is shown.</summary>
    public SceneObject? List => IsExpanded ? _list : null;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// With three options, 7 becomes 2 and -1 becomes 0; with no options the result is 0. The
    /// caption is refreshed even when the index stays the same, and listeners run last so that they
    /// see the new value and caption.
    /// </summary>
    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            Options.Add(new Option(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written directly rather than through Set, so OnValueChanged is not raised.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null)
            CaptionText.Value = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable())
            return;
        var rt = SceneObject.RectTransform!;
        var list = SceneObject.CreateWithRect("Dropdown List");
        list.Layer = SceneObject.Layer;
        var lrt = list.RectTransform!;
        lrt.SetParent(rt, false);
        // Anchored to the dropdown's bottom edge with its pivot at the top, the list hangs below
        // at the same width; four options of height 30 make it 120 high.
        lrt.AnchorMin = new Vector2(0, 0);
        lrt.AnchorMax = new Vector2(1, 0);
        lrt.Pivot = new Vector2(0.5f, 1);
        lrt.SizeDelta = new Vector2(0, ItemHeight * Options.Count);
        lrt.AnchoredPosition = Vector2.Zero;
        list.AddComponent<Image>().Color = ListColor;
        // The open list draws over its neighbours.
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Ranks the list far above the canvas that draws the dropdown: a root order of 5 gives
        // 30005.
        canvas.SortingOrder = (SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.SortingOrder ?? 0) + 30000;
        list.AddComponent<GraphicRaycaster>();
        for (int i = 0; i < Options.Count; i++)
        {
            // A copy for each pass: closures share a for loop's variable, which would equal
            // Options.Count by the time a row is clicked.
            int index = i;
            var item = SceneObject.CreateWithRect("Item " + i + ": " + Options[i].Text);
            var irt = item.RectTransform!;
            irt.SetParent(lrt, false);
            irt.AnchorMin = new Vector2(0, 1);
            irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, ItemHeight);
            // Rows stack down from the list's top edge: with a height of 30, row 2 sits at -60.
            irt.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? new Color(0.85f, 0.9f, 1f) : ListColor;
            var button = item.AddComponent<Button>();
            button.TargetGraphic = bg;
            button.OnClick.AddListener(() => SelectOption(index));
            var label = SceneObject.CreateWithRect("Text");
            label.RectTransform!.SetParent(irt, false);
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(10, 0);
            var text = label.AddComponent<Text>();
            text.Value = Options[i].Text;
            text.FontSize = FontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }
        _list = list;
    }

    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed)
            EngineObject.DestroyImmediate(_list);
        _list = null;
    }

    /// <summary>Chooses an option as a click on it would, and closes the list.</summary>
    public void SelectOption(int index)
    {
        // Listeners of OnValueChanged run here, while the list is still open.
        Value = index;
        Hide();
        Select();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != InputButton.Left)
            return;
        if (IsExpanded) Hide(); else Show();
    }

    public void OnSubmit(BaseEventData e)
    {
        if (IsExpanded) Hide(); else Show();
    }

    public void OnCancel(BaseEventData e) => Hide();

    protected override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }
}

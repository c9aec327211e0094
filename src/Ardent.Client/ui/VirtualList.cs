using System.Numerics;
using Ardent.Engine;
using Ardent.Engine.UI;

namespace Ardent.Client.UI;

/// <summary>
/// A long list of text rows under a scroll view that lays out and draws only the rows in sight.
/// Every row is measured once, when added (its text set on a measuring copy of the template), and
/// kept as its text, tint, top and height; the rows on screen are shown by a few pooled copies of
/// the template, bound again only when the visible range changes. So adding a row costs the same
/// at any length and a still frame does no work. Sits on the scroll view's content; the template
/// holds a "Frame" image (tinted) and a "Line" rich-text label.
/// </summary>
public sealed class VirtualList : Behaviour
{
    private readonly record struct Row(string Text, Color Tint, bool Tinted, float Top, float Height);

    private sealed class Slot
    {
        public required SceneObject Entry;
        public required LinkImageText Label;
        public Image? Frame;
        public Color FrameColor;
        public int Row = -1;
    }

    public SceneObject? Template;
    public float Gap = 6;
    /// <summary>Height of a row beyond its text's.</summary>
    public float Padding = 16;
    /// <summary>The rows' width against the content's.</summary>
    public float WidthDelta = -12;
    /// <summary>Rows drawn beyond each edge of the view, so a small scroll shows no gap.</summary>
    public int Margin = 1;

    private readonly List<Row> _rows = new();
    private readonly List<Slot> _slots = new();
    private Slot? _measure;
    private float _height;
    private int _first = -1, _last = -1;
    private bool _dirty;

    /// <summary>Raised with each link's target when a link in any row is clicked.</summary>
    public UIEvent<string> onHrefClick { get; } = new();

    /// <summary>Raised once for every copy of the template the list makes (its look set up there).</summary>
    public UIEvent<SceneObject> onCreate { get; } = new();

    public int Count => _rows.Count;

    /// <summary>The height of all rows with their gaps.</summary>
    public float ContentHeight => _height;

    /// <summary>How many copies of the template show rows now.</summary>
    public int Shown
    {
        get
        {
            int n = 0;
            foreach (var s in _slots)
                if (s.Row >= 0)
                    n++;
            return n;
        }
    }

    /// <summary>The text of row <paramref name="index"/>.</summary>
    public string TextOf(int index) => _rows[index].Text;

    /// <summary>Puts a list on <paramref name="content"/> showing copies of <paramref name="template"/>.</summary>
    public static VirtualList Attach(SceneObject content, SceneObject template, float gap)
    {
        var list = content.GetComponent<VirtualList>() ?? content.AddComponent<VirtualList>();
        list.Template = template;
        list.Gap = gap;
        return list;
    }

    /// <summary>Adds a row in the template's colour; returns its index.</summary>
    public int Add(string text) => Append(text, default, false);

    /// <summary>Adds a row whose frame takes <paramref name="tint"/>; returns its index.</summary>
    public int AddTinted(string text, Color tint) => Append(text, tint, true);

    private int Append(string text, Color tint, bool tinted)
    {
        text ??= "";
        _measure ??= MakeSlot(false);
        float h = Padding;
        if (_measure is not null)
        {
            SizeRow(_measure, 0);
            _measure.Label.text = text;
            h += _measure.Label.PreferredHeight;
        }
        float top = _height + Gap;
        _rows.Add(new Row(text, tint, tinted, top, h));
        _height = top + h;
        if (SceneObject.RectTransform is { } rt)
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, _height);
        _dirty = true;
        return _rows.Count - 1;
    }

    /// <summary>Scrolls so that the newest row is in sight (the top when everything fits).</summary>
    public void ScrollToEnd()
    {
        if (SceneObject.RectTransform is not { } rt)
            return;
        float overflow = _height - ViewHeight();
        rt.AnchoredPosition = new Vector2(0, overflow > 0 ? overflow : 0);
        Refresh();
    }

    /// <summary>Removes every row.</summary>
    public void Clear()
    {
        _rows.Clear();
        _height = 0;
        foreach (var s in _slots)
            Free(s);
        _first = _last = -1;
        if (SceneObject.RectTransform is { } rt)
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, 0);
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Shows the rows in sight now; does nothing when that range and the rows are as they were.</summary>
    public void Refresh()
    {
        if (SceneObject.RectTransform is not { } rt || _rows.Count == 0)
            return;
        float scroll = rt.AnchoredPosition.Y, view = ViewHeight();
        int first = Math.Max(0, FirstBelow(scroll) - Margin);
        int last = Math.Min(_rows.Count - 1, FirstBelow(scroll + view) + Margin);
        if (!_dirty && first == _first && last == _last)
            return;
        _dirty = false;
        _first = first;
        _last = last;
        foreach (var s in _slots)
            if (s.Row >= 0 && (s.Row < first || s.Row > last))
                Free(s);
        for (int i = first; i <= last; i++)
        {
            if (Holding(i))
                continue;
            var slot = FreeSlot() ?? MakeSlot(true);
            if (slot is null)
                return;
            Bind(slot, i);
        }
        // The shown copies in row order among the content's children, as a plain list has them.
        for (int i = first; i <= last; i++)
            foreach (var s in _slots)
                if (s.Row == i)
                    s.Entry.Transform.SetAsLastSibling();
    }

    // The first row whose bottom lies below y (measured down from the content's top); rows are in order.
    private int FirstBelow(float y)
    {
        int lo = 0, hi = _rows.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var r = _rows[mid];
            if (r.Top + r.Height < y)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private bool Holding(int row)
    {
        foreach (var s in _slots)
            if (s.Row == row)
                return true;
        return false;
    }

    private Slot? FreeSlot()
    {
        foreach (var s in _slots)
            if (s.Row < 0)
                return s;
        return null;
    }

    private float ViewHeight() => SceneObject.Transform.Parent?.SceneObject.RectTransform is { } view ? view.Size.Y : 0;

    private Slot? MakeSlot(bool shown)
    {
        var entry = TarnwickTools.AddChild(SceneObject, Template);
        if (entry is null || entry.FindChild("Line")?.GetComponent<LinkImageText>() is not { } label)
            return null;
        var frame = entry.FindChild("Frame")?.GetComponent<Image>();
        var slot = new Slot { Entry = entry, Label = label, Frame = frame, FrameColor = frame?.Color ?? Color.White };
        entry.SetActive(false);
        onCreate.Invoke(entry);
        if (frame is not null)
            slot.FrameColor = frame.Color;
        if (shown)
        {
            label.onHrefClick.AddListener(onHrefClick.Invoke);
            _slots.Add(slot);
        }
        return slot;
    }

    private void SizeRow(Slot slot, int row)
    {
        var rt = slot.Entry.RectTransform!;
        float h = row < _rows.Count ? _rows[row].Height : 40;
        rt.SizeDelta = new Vector2(WidthDelta, h);
        rt.AnchoredPosition = new Vector2(0, row < _rows.Count ? -_rows[row].Top : 0);
    }

    private void Bind(Slot slot, int row)
    {
        var r = _rows[row];
        slot.Row = row;
        SizeRow(slot, row);
        if (slot.Frame is not null)
            slot.Frame.Color = r.Tinted ? r.Tint : slot.FrameColor;
        slot.Label.text = r.Text;
        slot.Entry.SetActive(true);
    }

    private static void Free(Slot slot)
    {
        slot.Row = -1;
        slot.Entry.SetActive(false);
    }
}

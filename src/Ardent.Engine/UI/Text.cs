using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.UI;

/// <summary>
/// A text label: rich-text tags (b, i, color, size, quad), alignment, wrapping, overflow and best
/// fit, drawn from the runtime's glyph atlas. Its mesh holds four vertices per character of
/// <see cref="Value"/>, tags included (see <see cref="TextGenerator"/>), and the laid-out
/// character positions stay readable after each rebuild.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _measure = new();
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _style;
    private float _lineSpacing = 1;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    private bool _wrapAtNbsp;
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    private bool _richText = true, _bestFit;
    private int _minSize = 10, _maxSize = 40;

    public string Value
    {
        get => _text;
        set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; SetVerticesDirty(); } }
    }

    /// <summary>The font; the machine's default chain when unset.</summary>
    public Font Font
    {
        get => _font ??= Font.Default;
        set { if (!ReferenceEquals(_font, value)) { _font = value; SetVerticesDirty(); } }
    }

    public int FontSize { get => _fontSize; set { int v = Math.Max(1, value); if (v != _fontSize) { _fontSize = v; SetVerticesDirty(); } } }

    public FontStyle FontStyle { get => _style; set { _style = value; SetVerticesDirty(); } }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }

    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }

    public HorizontalWrapMode HorizontalOverflow { get => _horizontal; set { _horizontal = value; SetVerticesDirty(); } }

    /// <summary>Whether lines may also break at no-break spaces (for labels that turn every space into one).</summary>
    public bool WrapAtNoBreakSpaces { get => _wrapAtNbsp; set { _wrapAtNbsp = value; SetVerticesDirty(); } }

    public VerticalWrapMode VerticalOverflow { get => _vertical; set { _vertical = value; SetVerticesDirty(); } }

    public bool SupportRichText { get => _richText; set { _richText = value; SetVerticesDirty(); } }

    /// <summary>Chooses the largest size between the bounds at which everything fits.</summary>
    public bool ResizeTextForBestFit { get => _bestFit; set { _bestFit = value; SetVerticesDirty(); } }

    public int ResizeTextMinSize { get => _minSize; set { _minSize = value; SetVerticesDirty(); } }

    public int ResizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetVerticesDirty(); } }

    private UISystem? System => EngineRuntime.CurrentOrNull is { } r ? UISystem.For(r) : null;

    public override TextureHandle MainTexture => System?.Atlas.Texture ?? TextureHandle.White;

    /// <summary>Where each character of the text was placed in the last rebuild (local space, y up).</summary>
    public ReadOnlySpan<CharInfo> Characters => _generator.Characters;

    public ReadOnlySpan<LineInfo> Lines => _generator.Lines;

    /// <summary>Characters that got vertices; those after it were cut off by truncation.</summary>
    public int VisibleCharCount => _generator.VisibleCharCount;

    /// <summary>The font size the last rebuild used (best fit may pick a smaller one).</summary>
    public int FontSizeUsed => _generator.FontSizeUsed;

    private float ScaleFactor => Canvas?.RootCanvas.ScaleFactor ?? 1;

    protected override int DependencyStamp()
    {
        int stamp = System?.Atlas.Stamp ?? 0;
        return HashCode.Combine(stamp, ScaleFactor);
    }

    /// <summary>The generator settings this label lays out with, for a given rectangle.</summary>
    public TextSettings Settings(Rect rect) => new()
    {
        Font = Font,
        FontSize = _fontSize,
        Style = _style,
        LineSpacing = _lineSpacing,
        Alignment = _alignment,
        HorizontalOverflow = _horizontal,
        WrapAtNoBreakSpaces = _wrapAtNbsp,
        VerticalOverflow = _vertical,
        RichText = _richText,
        BestFit = _bestFit,
        MinSize = _minSize,
        MaxSize = _maxSize,
        Color = Color,
        ScaleFactor = ScaleFactor,
        Rect = rect,
    };

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var sys = System;
        _generator.Populate(_text, Settings(RectTransform.Rect), sys?.Atlas, mesh);
    }

    /// <summary>The index of the caret position nearest a local point (0 .. length).</summary>
    public int GetCaretIndexAt(Vector2 local)
    {
        Rebuild();
        var chars = Characters;
        var lines = Lines;
        if (chars.Length == 0 || lines.Length == 0)
            return 0;
        int line = lines.Length - 1;
        for (int i = 0; i < lines.Length; i++)
        {
            if (local.Y >= lines[i].Top - lines[i].Height)
            {
                line = i;
                break;
            }
        }
        int start = lines[line].StartChar;
        int end = line + 1 < lines.Length ? lines[line + 1].StartChar : chars.Length;
        for (int i = start; i < end; i++)
        {
            if (chars[i].IsTag || chars[i].Advance <= 0)
                continue;
            if (local.X < chars[i].CursorPosition.X + chars[i].Advance * 0.5f)
                return i;
        }
        // After the last character of the line (before its newline, if any).
        return end > start && end <= _text.Length && end - 1 >= 0 && _text[end - 1] == '\n' && end - 1 >= start ? end - 1 : end;
    }

    /// <summary>The caret's place before character <paramref name="index"/> (after the last one at the end).</summary>
    public Vector2 GetCaretPosition(int index, out float lineHeight)
    {
        Rebuild();
        var chars = Characters;
        var lines = Lines;
        lineHeight = lines.Length > 0 ? lines[0].NaturalHeight : Font.Primary.LineHeight(_fontSize);
        if (chars.Length == 0)
        {
            var r = RectTransform.Rect;
            int col = (int)_alignment % 3;
            float x = col == 0 ? r.XMin : col == 1 ? r.Center.X : r.XMax;
            float top = lines.Length > 0 ? lines[0].Top : r.YMax;
            return new Vector2(x, top - lineHeight);
        }
        if (index < chars.Length)
        {
            var c = chars[index];
            lineHeight = lines[c.Line].NaturalHeight;
            return new Vector2(c.CursorPosition.X, lines[c.Line].Top - lineHeight);
        }
        var last = chars[^1];
        var ll = lines[last.Line];
        lineHeight = ll.NaturalHeight;
        if (_text.Length > 0 && _text[^1] == '\n' && last.Line + 1 < lines.Length)
        {
            var next = lines[last.Line + 1];
            return new Vector2(RectTransform.Rect.XMin, next.Top - next.NaturalHeight);
        }
        return new Vector2(last.CursorPosition.X + last.Advance, ll.Top - lineHeight);
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    /// <summary>The width of the longest paragraph on one line.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = Settings(default);
            s.HorizontalOverflow = HorizontalWrapMode.Overflow;
            return _measure.Measure(_text, s, float.MaxValue / 4).X;
        }
    }

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    /// <summary>The height at the current width.</summary>
    public float PreferredHeight => _measure.Measure(_text, Settings(default), RectTransform.Rect.Width).Y;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;
}

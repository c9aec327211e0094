/*
 * Keeps the edited string with two indexes, caret and anchor, and mirrors that state into a text
 * component, a placeholder and a child graphic. Selection or a pointer press starts an edit, which
 * takes the keyboard. While it lasts, OnUpdateSelected turns keys, shortcuts and typed characters
 * into caret moves or calls to Insert. Typing, pasting, cutting and erasing go through Insert,
 * while text assigned by code goes through SetText; both filter, limit and finish in Refresh.
 * Enter in a single-line field, Escape, deselection and disabling end the edit through
 * DeactivateInputField.
 */
using System.Numerics;
using System.Text;

namespace Ardent.Engine.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Password,
}

/// <summary>
/// Besides admitting line breaks, the choice decides what Enter, Up and Down do: a single-line
/// field submits on Enter and sends Up and Down to the ends of the text.
/// </summary>
public enum LineType
{
    SingleLine,
    MultiLine,
}

/// <summary>
/// Editable text: typed characters (and the input method's composition, shown at the caret),
/// caret and selection by keys and pointer, clipboard, character limit and content filters.
/// It draws its caret and selection through a child graphic.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDragHandler, IBeginDragHandler, IUpdateSelectedHandler, ISubmitHandler
{
    private string _text = "";
    /// <summary>
    /// Indexes into _text in UTF-16 units, both kept within 0.._text.Length. The anchor is the
    /// fixed end of the selection and the caret the moving end, so either may be the larger; equal
    /// values mean nothing is selected.
    /// </summary>
    private int _caret, _anchor;
    /// <summary>
    /// Separate from being selected: after Enter or Escape the field may stay selected while this
    /// is false, and keys are then ignored.
    /// </summary>
    private bool _focused;
    private CaretGraphic? _caretGraphic;
    /// <summary>
    /// Unscaled time from which the blink phase is counted; resetting it makes the caret show at
    /// once.
    /// </summary>
    private double _blinkStart;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>
    /// Counted in UTF-16 units; zero or less means no limit. Setting it leaves the present text
    /// alone, as it is applied only when text is next set or inserted.
    /// </summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }

    public LineType LineType { get; set; }

    public char AsteriskChar { get; set; } = '*';

    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>
    /// Raised by SetText and Insert only when the string really differs, so a refused character or
    /// a same-value assignment stays silent.
    /// </summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>
    /// Raised before OnEndEdit, since OnSubmit invokes it and then deactivates the field.
    /// </summary>
    public UIEvent<string> Submitted { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        // Collapses any selection, because caret and anchor get the same value.
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); }
    }

    public int SelectionAnchor => _anchor;

    public string SelectedText => _text.Substring(Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    /// <summary>The text being composed by the input method (not yet part of <see cref="Text"/>).</summary>
    public string Composition { get; private set; } = "";

    private void SetText(string value, bool notify)
    {
        value = Filter(value ?? "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        // Compared after filtering and cutting, so a value that reduces to the present text causes
        // neither a refresh nor an event.
        if (value == _text)
            return;
        _text = value;
        // Shorter text could leave the indexes past its end, and Substring and Insert would then
        // throw.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        // The pattern groups as (Standard or Password) and multi-line; that combination is
        // returned unchanged. The others are tested one character at a time against what has been
        // accepted so far.
        if (ContentType is ContentType.Standard or ContentType.Password && LineType == LineType.MultiLine)
            return s;
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
            if (Accepts(c, sb))
                sb.Append(c);
        return sb.ToString();
    }

    /// <summary>
    /// Judges a character by what precedes it. For IntegerNumber, '-' passes only while soFar is
    /// empty: "-12" is kept whole, whereas "1-2" becomes "12".
    /// </summary>
    private bool Accepts(char c, StringBuilder soFar)
    {
        // Tested before the control-character check, which would otherwise refuse line breaks in
        // multi-line fields too.
        if (c == '\n' || c == '\r')
            return LineType == LineType.MultiLine;
        if (char.IsControl(c))
            return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && soFar.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && soFar.Length == 0) || (c == '.' && !soFar.ToString().Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>Starts editing (the field is selected and takes the keyboard).</summary>
    public void ActivateInputField()
    {
        Select();
        _focused = true;
        EngineRuntime.Current.Input.TakeKeyboard(this);
        _blinkStart = EngineRuntime.Current.Time.UnscaledTime;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused)
            return;
        // Cleared before the event is raised, so a listener that deactivates the field again
        // returns at the guard and OnEndEdit is not repeated.
        _focused = false;
        EngineRuntime.Current.Input.ReleaseKeyboard(this);
        Composition = "";
        // Drops the selection but leaves the caret where it was, so a later Shift-click extends
        // from there.
        _anchor = _caret;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    // A field that goes away while editing gives the keyboard back.
    protected override void OnDisabled()
    {
        DeactivateInputField();
        base.OnDisabled();
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        if (!_focused)
            ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
            return;
        // Still selected after Enter or Escape ended the edit: a click starts editing again.
        if (!_focused)
            ActivateInputField();
        int at = IndexAt(e.Position);
        _caret = at;
        // With Shift held the old anchor stays, which extends the selection to the clicked
        // position.
        if (!IsShiftHeld())
            _anchor = at;
        _blinkStart = EngineRuntime.Current.Time.UnscaledTime;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Relies on the preceding press having placed the caret. Only a count of exactly two
        // selects a word.
        if (e.ClickCount == 2 && IsInteractable())
            SelectWordAt(_caret);
    }

    /// <summary>
    /// Nothing to prepare: the press has already set the anchor, and OnDrag moves just the caret
    /// away from it.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!_focused)
            return;
        _caret = IndexAt(e.Position);
        Refresh();
    }

    private void SelectWordAt(int i)
    {
        // Grows both ways over letters and digits: in "foo bar" with i = 5, a stops at 4 and b at
        // 7, selecting "bar". With no such neighbour a and b stay equal and the selection is
        // empty.
        int a = i, b = i;
        while (a > 0 && char.IsLetterOrDigit(_text[a - 1])) a--;
        while (b < _text.Length && char.IsLetterOrDigit(_text[b])) b++;
        _anchor = a;
        _caret = b;
        Refresh();
    }

    private int IndexAt(Vector2 screen)
    {
        if (TextComponent is null)
            return _text.Length;
        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        // When the point can't be mapped, returning the present caret leaves it in place.
        if (canvas is null || !canvas.ScreenToLocal(TextComponent.RectTransform, screen, out var local))
            return _caret;
        // The component may also be showing a composition, which makes its text longer than _text,
        // hence the clamp.
        return Math.Clamp(TextComponent.GetCaretIndexAt(local), 0, _text.Length);
    }

    private static bool IsShiftHeld() => (EngineRuntime.Current.Input.Modifiers & KeyModifiers.Shift) != 0;

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!_focused)
            return;
        var input = EngineRuntime.Current.Input;
        var clipboard = UISystem.Current.Clipboard;
        // A shortcut counts with the modifiers held when its key went down, so that a chord typed
        // faster than a frame still selects, copies or pastes.
        bool Chord(KeyCode key) => input.GetKeyDown(key) && (input.ModifiersAtPress(key) & KeyModifiers.Control) != 0;
        bool Shifted(KeyCode key) => (input.ModifiersAtPress(key) & KeyModifiers.Shift) != 0;
        // Editing keys repeat while held, as in any text editor.
        void Move(KeyCode key, int to)
        {
            if (input.GetKeyRepeat(key))
                MoveCaret(to, Shifted(key));
        }
        // Shortcuts come first in an else-if chain, so a frame that handles one skips the editing
        // keys and typed characters.
        if (Chord(KeyCode.A)) { _anchor = 0; _caret = _text.Length; Refresh(); }
        else if (Chord(KeyCode.C)) { if (ContentType != ContentType.Password) clipboard.Text = SelectedText; }
        else if (Chord(KeyCode.X)) { if (ContentType != ContentType.Password) { clipboard.Text = SelectedText; Insert(""); } }
        else if (Chord(KeyCode.V)) Insert(clipboard.Text);
        else
        {
            if (input.GetKeyRepeat(KeyCode.Backspace)) Erase(-1);
            if (input.GetKeyRepeat(KeyCode.Delete)) Erase(1);
            // Without Shift, an arrow collapses a selection to its edge on that side instead of
            // stepping: with 2..5 selected, Left goes to 2 and Right to 5.
            Move(KeyCode.LeftArrow, _caret != _anchor && !Shifted(KeyCode.LeftArrow) ? Math.Min(_caret, _anchor) : _caret - 1);
            Move(KeyCode.RightArrow, _caret != _anchor && !Shifted(KeyCode.RightArrow) ? Math.Max(_caret, _anchor) : _caret + 1);
            Move(KeyCode.Home, 0);
            Move(KeyCode.End, _text.Length);
            if (LineType == LineType.SingleLine)
            {
                Move(KeyCode.UpArrow, 0);
                Move(KeyCode.DownArrow, _text.Length);
            }
            // Ends the edit but keeps the changes made so far; characters typed in the same frame
            // are not inserted.
            if (input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); e.Use(); return; }
            var typed = input.InputString;
            if (typed.Length > 0)
            {
                var sb = new StringBuilder(typed.Length);
                foreach (char c in typed)
                {
                    // Backspace and Delete were already handled as keys above.
                    if (c == '\b' || c == '\u007f')
                        continue;
                    if ((c == '\n' || c == '\r') && LineType == LineType.SingleLine)
                        continue;
                    sb.Append(c == '\r' ? '\n' : c);
                }
                if (sb.Length > 0)
                    Insert(sb.ToString());
            }
            // Adds the line break only if the typed characters carried none, so one press of Enter
            // doesn't insert two.
            if (LineType == LineType.MultiLine && input.GetKeyDown(KeyCode.Return) && !typed.Contains('\n') && !typed.Contains('\r'))
                Insert("\n");
        }
        var comp = input.CompositionString ?? "";
        if (comp != Composition)
        {
            Composition = comp;
            Refresh();
        }
        // The field keeps arrows and submit for itself.
        e.Use();
    }

    public void OnSubmit(BaseEventData e)
    {
        if (LineType == LineType.MultiLine)
            return;
        Submitted.Invoke(_text);
        DeactivateInputField();
    }

    public override void OnMove(AxisEventData e)
    {
        // While editing, arrows belong to the caret, so moving to another control is left to the
        // base only when the field is idle.
        if (!_focused)
            base.OnMove(e);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend)
            _anchor = _caret;
        _blinkStart = EngineRuntime.Current.Time.UnscaledTime;
        Refresh();
    }

    /// <summary>Replaces the selection with <paramref name="s"/> (filtered and limited) and puts the caret after it.</summary>
    public void Insert(string s)
    {
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        var sb = new StringBuilder();
        var head = _text[..a];
        // Holds the text before the selection plus what has been accepted, so that position rules
        // such as a leading '-' see the real context. Text after the selection is not consulted.
        var prefix = new StringBuilder(head);
        foreach (char c in s)
            if (Accepts(c, prefix)) { sb.Append(c); prefix.Append(c); }
        string ins = sb.ToString();
        // The selected characters are about to go, so they free room: with a limit of 5 and 2 of 5
        // characters selected, room is 5 - (5 - 2) = 2. It is negative if the text already exceeds
        // the limit, which the Math.Max below turns into zero.
        int room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - (b - a)) : int.MaxValue;
        if (ins.Length > room)
            ins = ins[..Math.Max(0, room)];
        var next = head + ins + _text[b..];
        // Set before the event so that listeners see the new caret. The Refresh at the end then
        // shows whatever text and caret they leave behind.
        _caret = _anchor = a + ins.Length;
        if (next != _text)
        {
            _text = next;
            OnValueChanged.Invoke(_text);
        }
        Refresh();
    }

    /// <summary>
    /// Deletes by first selecting the neighbouring character, then replacing the selection with
    /// nothing. A surrogate pair counts as one character, so two units go together.
    /// </summary>
    private void Erase(int dir)
    {
        if (_caret != _anchor)
        {
            Insert("");
            return;
        }
        if (dir < 0 && _caret > 0)
        {
            int n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
            _anchor = _caret - n;
            Insert("");
        }
        else if (dir > 0 && _caret < _text.Length)
        {
            int n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
            _anchor = _caret + n;
            Insert("");
        }
    }

    /// <summary>What the text component shows: the text (masked for passwords) with the composition at the caret.</summary>
    public string DisplayText
    {
        get
        {
            // One mask character per UTF-16 unit keeps caret indexes valid in the masked string.
            // With "abcd", caret 2 and composition "xy", an unmasked field shows "abxycd".
            var shown = ContentType == ContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
            return Composition.Length > 0 ? shown.Insert(_caret, Composition) : shown;
        }
    }

    /// <summary>
    /// Must follow any change to text, caret, selection, focus or composition, as the visible
    /// components don't watch those fields.
    /// </summary>
    private void Refresh()
    {
        if (TextComponent is not null)
        {
            // Typed markup has to appear as plain characters, or positions in the shown text would
            // no longer match indexes into _text.
            TextComponent.SupportRichText = false;
            TextComponent.Value = DisplayText;
        }
        if (Placeholder is not null)
            Placeholder.Enabled = _text.Length == 0 && Composition.Length == 0;
        EnsureCaretGraphic()?.SetVerticesDirty();
    }

    private CaretGraphic? EnsureCaretGraphic()
    {
        if (TextComponent is null)
            return null;
        if (_caretGraphic is null || _caretGraphic.IsDestroyed)
        {
            var obj = SceneObject.CreateWithRect("Caret");
            obj.Transform.SetParent(TextComponent.Transform, false);
            obj.RectTransform!.Stretch();
            // With the same rectangle and pivot as the text, caret positions in the text's local
            // space can be used unchanged in this mesh.
            obj.RectTransform.Pivot = TextComponent.RectTransform.Pivot;
            _caretGraphic = obj.AddComponent<CaretGraphic>();
            _caretGraphic.Field = this;
            // Keeps the overlay from taking pointer hits meant for the field.
            _caretGraphic.RaycastTarget = false;
            // Drawn under the text: first child.
            obj.Transform.SetAsFirstSibling();
        }
        return _caretGraphic;
    }

    protected override void OnUpdate()
    {
        // Blinking changes with time alone, which the graphic's rebuild check doesn't notice, so
        // the mesh is marked on each update during an edit.
        if (_focused && _caretGraphic is not null)
            _caretGraphic.SetVerticesDirty();
    }

    /// <summary>
    /// Shown for the first half of each second since _blinkStart: 2.3 s after it the remainder is
    /// 0.3 and the caret shows, at 2.7 s it is hidden. Unscaled time keeps it blinking whatever the
    /// time scale.
    /// </summary>
    internal bool CaretVisible => _focused && ((EngineRuntime.Current.Time.UnscaledTime - _blinkStart) % 1.0) < 0.5;

    /// <summary>The caret bar and selection boxes, built from the text's character positions.</summary>
    internal sealed class CaretGraphic : Graphic
    {
        public InputField? Field;

        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            mesh.Clear();
            var f = Field;
            var text = f?.TextComponent;
            if (f is null || text is null || !f._focused)
                return;
            int a = Math.Min(f._caret, f._anchor), b = Math.Max(f._caret, f._anchor);
            if (a != b)
            {
                // One box per character, so a selection over several lines needs no special case.
                // The second bound guards against the text having recorded fewer characters than
                // the selection spans.
                for (int i = a; i < b && i < text.Characters.Length; i++)
                {
                    var c = text.Characters[i];
                    var p = text.GetCaretPosition(i, out float h);
                    // The minimum width of 1 keeps characters without an advance visible in the
                    // selection.
                    mesh.AddRect(new Rect(p.X, p.Y, MathF.Max(c.Advance, 1), h), new Rect(0, 0, 1, 1), f.SelectionColor);
                }
                return;
            }
            if (!f.CaretVisible)
                return;
            // The composition is displayed from the caret onwards, so the bar is moved past it:
            // caret 2 with a composition of 2 characters draws at position 4.
            var pos = text.GetCaretPosition(f._caret + f.Composition.Length, out float height);
            mesh.AddRect(new Rect(pos.X, pos.Y, 1.5f, height), new Rect(0, 0, 1, 1), f.CaretColor);
        }
    }
}

using System.Numerics;

namespace Ardent.Engine;

/// <summary>Keys the engine knows; the backend maps its own codes to these.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Return, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    Count,
}

/// <summary>Modifier keys held together with another key.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame; positions are screen pixels, origin top left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public int TapCount;
}

/// <summary>
/// Keyboard, mouse, wheel and text input for the current frame, fed by the host before each step.
/// Positions are screen pixels with the origin at the top left.
/// </summary>
/// <remarks>
/// The keyboard has one owner at a time: while a text field owns it, and for the rest of the frame
/// in which it gave it up, the game's key queries (<see cref="GameKeys"/>, and through it the
/// <see cref="Input"/> facade) see no keys and no typed text; the interface reads the keys here directly.
/// </remarks>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly KeyModifiers[] _modifiersAtPress = new KeyModifiers[(int)KeyCode.Count];
    private object? _keyboardOwner;
    private bool _ownedThisFrame;
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly float[] _heldFor = new float[(int)KeyCode.Count];
    private readonly float[] _nextRepeat = new float[(int)KeyCode.Count];
    private readonly bool[] _repeat = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly System.Text.StringBuilder _text = new(16);
    private string _textThisFrame = "";
    private readonly List<Touch> _touches = new();

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame: Y is the usual vertical wheel.</summary>
    public Vector2 MouseScroll { get; private set; }

    public bool MousePresent { get; set; } = true;

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    /// <summary>Seconds a key is held before it starts repeating.</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>Seconds between repeats of a held key; a slow frame gives one repeat, not a burst.</summary>
    public const float RepeatInterval = 1f / 30;

    /// <summary>
    /// Whether <paramref name="key"/> went down this frame or repeats as a held key does in a text
    /// editor (after <see cref="RepeatDelay"/>, every <see cref="RepeatInterval"/>).
    /// </summary>
    public bool GetKeyRepeat(KeyCode key) => _down[(int)key] || (_held[(int)key] && _repeat[(int)key]);

    /// <summary>The modifiers that were held when <paramref name="key"/> last went down (a chord typed between two frames included).</summary>
    public KeyModifiers ModifiersAtPress(KeyCode key) => _modifiersAtPress[(int)key];

    /// <summary>The modifiers held now.</summary>
    public KeyModifiers Modifiers =>
        (_held[(int)KeyCode.LeftShift] || _held[(int)KeyCode.RightShift] ? KeyModifiers.Shift : 0) |
        (_held[(int)KeyCode.LeftControl] || _held[(int)KeyCode.RightControl] ? KeyModifiers.Control : 0) |
        (_held[(int)KeyCode.LeftAlt] || _held[(int)KeyCode.RightAlt] ? KeyModifiers.Alt : 0);

    /// <summary>Whether <paramref name="key"/> went down this frame with exactly these modifiers held.</summary>
    public bool GetKeyDown(KeyCode key, KeyModifiers modifiers) => _down[(int)key] && _modifiersAtPress[(int)key] == modifiers;

    /// <summary>Whether a text field owns the keyboard, or gave it up during this frame.</summary>
    public bool KeyboardOwned => _keyboardOwner is not null || _ownedThisFrame;

    /// <summary>Makes <paramref name="owner"/> the keyboard's owner (a text field that starts editing).</summary>
    public void TakeKeyboard(object owner)
    {
        _keyboardOwner = owner;
        _ownedThisFrame = true;
    }

    /// <summary>Gives the keyboard back if <paramref name="owner"/> has it; the game sees keys again from the next frame.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(_keyboardOwner, owner))
            _keyboardOwner = null;
    }

    /// <summary>The keys as the game sees them: none while the keyboard is owned.</summary>
    public GameKeyView GameKeys => new(this);

    public bool AnyKey
    {
        get
        {
            foreach (var h in _held)
                if (h)
                    return true;
            return _mouseHeld[0] || _mouseHeld[1] || _mouseHeld[2];
        }
    }

    public bool GetMouseButton(int button) => (uint)button < 3 && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _mouseUp[button];

    /// <summary>Characters typed this frame.</summary>
    public string InputString
    {
        get
        {
            if (_text.Length > 0 && _textThisFrame.Length != _text.Length)
                _textThisFrame = _text.ToString();
            return _text.Length == 0 ? "" : _textThisFrame;
        }
    }

    /// <summary>Text being composed by an input method, not yet committed (empty when none).</summary>
    public string CompositionString { get; set; } = "";

    public bool TouchSupported { get; set; }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    // Feeding, by the host.

    /// <summary>Reports a finger down, moved or held at a position; the phase follows from the last frame.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        TouchSupported = true;
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.FingerId != fingerId)
                continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            t.DeltaPosition += position - t.Position;
            t.Position = position;
            if (t.Phase != TouchPhase.Began)
                t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[i] = t;
            return;
        }
        _touches.Add(new Touch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began, TapCount = 1 });
    }

    /// <summary>Reports a finger lifted (or cancelled by the system).</summary>
    public void EndTouch(int fingerId, bool canceled = false)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.FingerId != fingerId || t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            t.Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            _touches[i] = t;
            return;
        }
    }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= _held.Length || _held[i] == held)
            return;
        if (held)
        {
            _modifiersAtPress[i] = Modifiers;
            _heldFor[i] = 0;
            _nextRepeat[i] = RepeatDelay;
            _repeat[i] = false;
        }
        _held[i] = held;
        if (held)
            _down[i] = true;
        else
            _up[i] = true;
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= 3 || _mouseHeld[button] == held)
            return;
        _mouseHeld[button] = held;
        if (held)
            _mouseDown[button] = true;
        else
            _mouseUp[button] = true;
    }

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void AddScroll(Vector2 delta) => MouseScroll += delta;

    public void AddText(char c) => _text.Append(c);

    public void AddText(string s) => _text.Append(s);

    /// <summary>Clears this frame's edges and counts held keys towards their repeats; the runtime calls it at the end of each frame.</summary>
    internal void EndFrame(float unscaledDelta)
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (!_held[i])
                continue;
            float held = _heldFor[i] += unscaledDelta;
            _repeat[i] = held >= _nextRepeat[i];
            // Frames slower than the interval repeat once each; the schedule never runs behind.
            if (_repeat[i])
                _nextRepeat[i] = Math.Max(_nextRepeat[i] + RepeatInterval, held);
        }
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        MouseDelta = Vector2.Zero;
        MouseScroll = Vector2.Zero;
        _ownedThisFrame = _keyboardOwner is not null;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
                continue;
            }
            t.DeltaPosition = Vector2.Zero;
            t.Phase = TouchPhase.Stationary;
            _touches[i] = t;
        }
        if (_text.Length > 0)
        {
            _text.Clear();
            _textThisFrame = "";
        }
    }
}

/// <summary>The game's view of the keyboard: the keys and text of <see cref="InputState"/>, or nothing while the keyboard is owned.</summary>
public readonly struct GameKeyView
{
    private readonly InputState _input;

    internal GameKeyView(InputState input) => _input = input;

    private bool Free => !_input.KeyboardOwned;

    public bool GetKey(KeyCode key) => Free && _input.GetKey(key);

    public bool GetKeyDown(KeyCode key) => Free && _input.GetKeyDown(key);

    public bool GetKeyUp(KeyCode key) => Free && _input.GetKeyUp(key);

    /// <summary>Any key held (for the game) or any mouse button.</summary>
    public bool AnyKey => Free ? _input.AnyKey : _input.GetMouseButton(0) || _input.GetMouseButton(1) || _input.GetMouseButton(2);

    public string InputString => Free ? _input.InputString : "";
}

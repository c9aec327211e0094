using System.Numerics;
using Raylib_cs;

namespace Ardent.Engine.Raylib;

using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;

/// <summary>
/// The desktop window: opens raylib's window and GL context, feeds input into the runtime,
/// maps focus to pause and resume and the close button to quit.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] _keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> _keyOf = _keys.ToDictionary(k => k.Raylib, k => k.Key);
    private bool _focused = true;
    private bool _open;
    private readonly RaylibClipboard _clipboard = new();
    private readonly WeakReference<EngineRuntime?> _clipboardGiven = new(null);

    private DesktopWindow(RaylibDevice device)
    {
        Device = device;
        _open = true;
    }

    public RaylibDevice Device { get; }

    /// <summary>True when a display server is reachable; raylib crashes the process without one.</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens a resizable window; throws when there is no display. The screen is not multisampled
    /// unless asked: on software GL four samples cost more than the whole 3D world's frame.
    /// </summary>
    /// <param name="iconFile">A picture file for the window's icon; the engine's mark without one.</param>
    public static DesktopWindow Open(int width, int height, string title, bool multisample = false, string? iconFile = null)
    {
        if (!DisplayAvailable)
            throw new InvalidOperationException("No display is available (DISPLAY is not set); run headless or under a virtual display.");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be created.");
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        // The loop paces frames itself; Escape is a key like any other.
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (iconFile is null || !SetIcon(iconFile))
            SetIcon();
        unsafe { ButtonEdges.Install((nint)Raylib_cs.Raylib.GetWindowHandle()); }
        return new DesktopWindow(new RaylibDevice());
    }

    // A picture of the game's own (raylib reads images without the GPU); false when it does not read.
    private static bool SetIcon(string file)
    {
        var image = Raylib_cs.Raylib.LoadImage(file);
        if (image.Width <= 0 || image.Height <= 0)
            return false;
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.SetWindowIcon(image);
        Raylib_cs.Raylib.UnloadImage(image);
        return true;
    }

    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = AppMark.Draw(size, size);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Full screen without a mode change and back; F11 and Alt+Enter do this.</summary>
    public void ToggleFullscreen() => Raylib_cs.Raylib.ToggleBorderlessWindowed();

    /// <summary>Asks the window system for a new client size (tests share one window at different sizes).</summary>
    public void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        // The new size arrives with the window events of the next frame.
        for (int i = 0; i < 10 && (Width != width || Height != height); i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();

    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    /// <summary>Reads this frame's window events into the runtime; call before each step.</summary>
    public void Pump(EngineRuntime runtime)
    {
        if (Raylib_cs.Raylib.WindowShouldClose())
            runtime.App.Quit();
        runtime.Screen.SetSize(Width, Height);
        // Input fields of a windowed runtime copy and paste through the desktop's clipboard
        // (given once, so that a clipboard installed on purpose afterwards stays).
        if (!_clipboardGiven.TryGetTarget(out var given) || !ReferenceEquals(given, runtime))
        {
            _clipboardGiven.SetTarget(runtime);
            var ui = Ardent.Engine.UI.UISystem.For(runtime);
            if (ui.Clipboard is Ardent.Engine.UI.MemoryClipboard)
                ui.Clipboard = _clipboard;
        }
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            runtime.SetFocused(focused);
            if (!runtime.App.RunInBackground)
                runtime.SetPaused(!focused);
        }
        var input = runtime.Input;
        // raylib queues every key press of the poll in order but keeps only the state left at its end, so a
        // chord typed between two frames (Ctrl down, A down, A up, Ctrl up) is held by nothing any more.
        // The presses go in first, in their order, so that each sees the modifiers pressed before it;
        // then the held state, which releases what is up.
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)k;
            if (pressed == KeyboardKey.F11 || (alt && pressed is KeyboardKey.Enter or KeyboardKey.KpEnter))
                ToggleFullscreen();
            if (_keyOf.TryGetValue(pressed, out var code))
            {
                // Only presses are queued: a key still down from before was released in between.
                input.SetKey(code, false);
                input.SetKey(code, true);
            }
        }
        foreach (var (rk, key) in _keys)
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(rk));
        input.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());
        // Each recorded edge in order, so a press and release between two frames is a click; then the state
        // raylib keeps, which is all there is when the recording could not be set up.
        while (ButtonEdges.TryTake(out int button, out bool down))
            input.SetMouseButton(button, down);
        input.SetMouseButton(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.AddScroll(wheel);
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF)
                input.AddText((char)c);
            else
                input.AddText(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>
    /// Keeps the window answering the desktop while the game's loop is held (a debugger's stop):
    /// reads its events and shows the last presented frame again. False once closed.
    /// </summary>
    public bool KeepResponsive()
    {
        Raylib_cs.Raylib.PollInputEvents();
        Device.PresentHeldFrame();
        return !Raylib_cs.Raylib.WindowShouldClose();
    }

    /// <summary>The loop goes on again: a frame the stop interrupted gets back what it had drawn.</summary>
    public void Resume() => Device.EndHeldFrame();

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Device.Dispose();
        ButtonEdges.Uninstall();
        Raylib_cs.Raylib.CloseWindow();
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        ]);
        return list.ToArray();
    }
}

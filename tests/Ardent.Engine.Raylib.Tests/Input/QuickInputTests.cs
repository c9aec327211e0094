/*
 * Sends synthetic X11 mouse and key events through XTest, so that input travels from the X server
 * through raylib's polling and the window's Pump into the runtime. Each test opens its own display
 * connection, queues events, syncs them, and calls PollAndPump to deliver them as one batch. That
 * order matters: events must reach the server before the poll, and the pump must run before a step
 * or an assertion reads the input. The window is shared through the fixture, while the runtime and
 * folder belong to one test.
 */
using System.Runtime.InteropServices;
using Ardent.Engine.Raylib.Tests.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Engine.Raylib.Tests.Input;

/// <summary>
/// A press and release that both land between two frames still reach the runtime as a click, a chord
/// typed between two frames keeps its modifiers, and a focused text field keeps the keys from the game.
/// </summary>
[Collection("window")]
public sealed partial class QuickInputTests : IDisposable
{
    private readonly WindowFixture _fixture;
    private readonly EngineRuntime? _runtime;
    /// <summary>
    /// xUnit constructs the class anew for each test, so the GUID gives each its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-input", Guid.NewGuid().ToString("N"));

    public QuickInputTests(WindowFixture fixture)
    {
        _fixture = fixture;
        _runtime = fixture.NewRuntime(_folder);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        // DirectoryNotFoundException is an IOException, so a folder that was never created does
        // not fail the test either.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>
    /// Flushes this connection and waits until the server has handled its requests; discard 0 keeps
    /// queued events.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    /// <summary>
    /// Coordinates are relative to the root window, and screen -1 means the screen the pointer is
    /// already on.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    /// <summary>
    /// XTest takes keycodes, which depend on the keyboard layout, so keys are named by keysym and
    /// looked up here.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    // The window's events of one poll, read into the runtime the way the app does before a step.
    private void PollAndPump()
    {
        // XSync only vouches for the test's own connection; the pause leaves time for the events
        // to arrive at the window's connection before the poll.
        Thread.Sleep(100);
        Raylib_cs.Raylib.PollInputEvents();
        _fixture.Window!.Pump(_runtime!);
    }

    [PixelFact]
    public void A_click_and_a_key_tap_between_two_frames_are_seen()
    {
        var window = _fixture.Window!;
        Raylib_cs.Raylib.SetWindowFocused();
        var at = Raylib_cs.Raylib.GetWindowPosition();
        nint x = XOpenDisplay(0);
        Assert.NotEqual(0, x);
        try
        {
            // The window position is added to get root coordinates: a window at (100, 50) puts the
            // pointer at (120, 70). The move gets a frame of its own, so the next poll holds just
            // the click and the key.
            XTestFakeMotionEvent(x, -1, (int)at.X + 20, (int)at.Y + 20, 0);
            XSync(x, 0);
            PollAndPump();
            _runtime!.Step();

            XTestFakeButtonEvent(x, 1, 1, 0);
            XTestFakeButtonEvent(x, 1, 0, 0);
            uint space = XKeysymToKeycode(x, 0x20);
            XTestFakeKeyEvent(x, space, 1, 0);
            XTestFakeKeyEvent(x, space, 0, 0);
            XSync(x, 0);
            PollAndPump();

            var input = _runtime.Input;
            Assert.True(input.GetMouseButtonDown(0), "the press was lost");
            Assert.True(input.GetMouseButtonUp(0), "the release was lost");
            // Both releases came in the same poll as the presses, so the held state is already
            // false and only the down and up flags still tell of the tap.
            Assert.False(input.GetMouseButton(0));
            Assert.True(input.GetKeyDown(KeyCode.Space), "the key press was lost");
            Assert.True(input.GetKeyUp(KeyCode.Space));
            Assert.False(input.GetKey(KeyCode.Space));
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    [PixelFact]
    public void F11_fills_the_screen_and_a_second_F11_brings_the_window_back()
    {
        var window = _fixture.Window!;
        int w = window.Width, h = window.Height;
        nint x = XOpenDisplay(0);
        try
        {
            uint f11 = XKeysymToKeycode(x, 0xFFC8);
            void Tap()
            {
                XTestFakeKeyEvent(x, f11, 1, 0);
                XTestFakeKeyEvent(x, f11, 0, 0);
                XSync(x, 0);
                PollAndPump();
                // EndDrawing swaps buffers and polls window events, so these empty frames let the
                // size change come through before the test reads it.
                for (int i = 0; i < 5; i++) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.EndDrawing(); }
            }
            Tap();
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            Assert.Equal((Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor)), (window.Width, window.Height));
            Tap();
            Assert.Equal((w, h), (window.Width, window.Height));
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    /// <summary>
    /// Notes a watched key once per frame, whether it is held, pressed or released, so a tap within
    /// one frame gives one entry.
    /// </summary>
    private sealed class GameProbe : Behaviour
    {
        public readonly List<KeyCode> Seen = new();

        protected override void OnUpdate()
        {
            foreach (var key in new[] { KeyCode.W, KeyCode.A, KeyCode.LeftControl, KeyCode.Escape })
                if (Engine.Input.GetKey(key) || Engine.Input.GetKeyDown(key) || Engine.Input.GetKeyUp(key))
                    Seen.Add(key);
        }
    }

    [PixelFact]
    public void A_focused_field_takes_a_fast_Ctrl_A_and_typed_keys_and_the_game_sees_none_of_them()
    {
        Raylib_cs.Raylib.SetWindowFocused();
        Canvas.Create();
        EventSystem.Create();
        var field = SceneObject.CreateWithRect("Field").AddComponent<InputField>();
        var game = new SceneObject("Game").AddComponent<GameProbe>();
        _runtime!.Step();
        field.ActivateInputField();
        field.Text = "hello world";
        nint x = XOpenDisplay(0);
        Assert.NotEqual(0, x);
        try
        {
            void Keys(params (ulong Sym, bool Down)[] events)
            {
                foreach (var (sym, down) in events)
                    XTestFakeKeyEvent(x, XKeysymToKeycode(x, sym), down ? 1 : 0, 0);
                XSync(x, 0);
                PollAndPump();
                _runtime.Step();
            }
            const ulong ctrl = 0xFFE3, a = 0x61, w = 0x77, escape = 0xFF1B;
            // The whole chord between two frames: nothing is held any more when the frame reads the keys.
            Keys((ctrl, true), (a, true), (a, false), (ctrl, false));
            Assert.Equal("hello world", field.SelectedText);
            // The typed letter replaces the selection left by the chord; without it the text would
            // end up as "hello worldw".
            Keys((w, true), (w, false));
            Assert.Equal("w", field.Text);
            Keys((escape, true), (escape, false));
            Assert.False(field.IsFocused);
            Assert.Empty(game.Seen);
            // With the focus gone the same tap must reach the game, which shows that the empty
            // list above was not due to a deaf probe.
            Keys((w, true), (w, false));
            Assert.Equal([KeyCode.W], game.Seen);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }
}

/*
 * Runs the app in a real window and works on it from outside through X11, tapping keys and reading
 * the screen. In the debugger test AppHost.Run has a thread of its own, where Ticker calls a Lua
 * function every frame; the test thread holds it at a breakpoint through DapTestClient, covers the
 * window and waits for the picture to return. The graph test runs the app on the test's own thread
 * and judges the saved screenshot. Without DISPLAY both return early and pass.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Ardent.App;
using Ardent.Engine;
using Ardent.Lua;
using Ardent.Lua.Tests.Debugging;

namespace Ardent.App.Tests;

/// <summary>The development tools in a window run: the held frame while the debugger stops the game, the frame-time graph's key.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class DevToolsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder, removed in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ardent-devtools-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        Console.WriteLine("skipped: no display");
        return true;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is stopped again so that the app can
    /// bind the number, which the test must know before the app starts.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Calls the script's function every frame from the 20th on, until told to quit.</summary>
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Set in the setup callback right after AddComponent; OnUpdate relies on it from the 20th
        /// frame.
        /// </summary>
        public LuaHost? Host;
        /// <summary>
        /// Volatile because the test thread sets it while the app's thread reads it.
        /// </summary>
        public volatile bool Quit;
        private int _frames;

        protected override void OnUpdate()
        {
            // Checked before the script is called, so once it is set no further tick can run into
            // the breakpoint.
            if (Quit)
                EngineRuntime.Current.App.Quit();
            else if (++_frames >= 20)
                Host!.DoString("tick(1)");
        }
    }

    [Fact]
    public void While_the_debugger_has_the_game_stopped_the_window_shows_the_last_frame_even_after_being_covered()
    {
        if (NoDisplay())
            return;
        var script = Path.Combine(_folder, "tick.lua");
        File.WriteAllText(script, "function tick(n)\n  local shown = n\n  return shown\nend\n");
        int port = FreePort();
        Ticker? ticker = null;
        LuaHost? host = null;
        // Stays -1 if the run does not return, so the last assertion fails.
        int code = -1;
        // A breakpoint blocks the thread that runs the scripts, so the app cannot share the test's
        // thread.
        var app = new Thread(() => code = AppHost.Run(
            new AppOptions { Width = 640, Height = 360, DebugPort = port, PersistentFolder = _folder, DataFolder = _folder },
            runtime =>
            {
                FirstScene.Build(runtime);
                host = new LuaHost();
                // The chunk is named after the script's full path, the same path the test hands to
                // Configure.
                host.DoString(File.ReadAllText(script), "@" + script);
                ticker = new SceneObject("Ticker").AddComponent<Ticker>();
                ticker.Host = host;
            }));
        app.Start();
        try
        {
            using var c = Connect(port);
            // It does not matter whether this comes before or after the 20th frame, since tick is
            // called again every frame.
            c.Configure(script, [DapTestClient.Line(2)]);
            // The first stop comes before any frame was kept for it, the second after frames were.
            for (int stop = 0; stop < 2; stop++)
            {
                var (reason, _, top, _) = c.Stopped();
                Assert.Equal(("breakpoint", 2), (reason, (int)top["line"]!));
                // Another window over the game's and away again: the game must draw its frame anew.
                using (var x = new XScreen())
                {
                    x.Cover();
                    // The first scene's coloured gradient fills the 640x360 window; black (or the root's grey) counts nothing.
                    // The redraw comes when the stopped game next looks at its window: wait for it, generously.
                    int lit = 0;
                    // Four fifths of the window, 184320 of 230400 pixels, must be coloured. The
                    // screen is read again every 50 ms for up to 20 seconds, and the last count
                    // goes into the message.
                    for (var end = DateTime.UtcNow.AddSeconds(20); (lit = Lit(x.Grab())) <= 640 * 360 * 8 / 10 && DateTime.UtcNow < end;)
                        Thread.Sleep(50);
                    Assert.True(lit > 640 * 360 * 8 / 10, $"stop {stop}: lit pixels {lit}");
                }
                // Set while the game is still held, before continue. Otherwise the next frame
                // would stop at the breakpoint a third time and the Join below would run out.
                if (stop == 1)
                    ticker!.Quit = true;
                c.Ok("continue", new JsonObject { ["threadId"] = 1 });
            }
            Assert.True(app.Join(TimeSpan.FromSeconds(30)), "the run ends once the scripts go on");
        }
        finally
        {
            if (ticker is not null)
                ticker.Quit = true;
            // Waits before the host is disposed, because the app's thread may still be using it.
            app.Join(TimeSpan.FromSeconds(30));
            host?.Dispose();
        }
        Assert.Equal(0, code);
    }

    [Fact]
    public void F3_shows_the_frame_time_graph_at_the_top_right_of_a_development_run()
    {
        if (NoDisplay())
            return;
        var shot = Path.Combine(Environment.GetEnvironmentVariable("ARDENT_SHOTS") ?? _folder, "frame-times.png");
        int code = AppHost.Run(new AppOptions { Frames = 90, Screenshot = shot, Development = true, PersistentFolder = _folder, DataFolder = _folder, Width = 1280, Height = 720 }, runtime =>
        {
            FirstScene.Build(runtime);
            runtime.TargetFrameRate = 0;
            int frame = 0;
            // Pressed on the real keyboard, as a developer would.
            runtime.AddPhaseHandler(FramePhase.EndOfFrame, () =>
            {
                // Tapping in the tenth frame leaves 80 of the 90 for the key to arrive through the
                // X server and for the graph to gather times.
                if (++frame == 10)
                {
                    using var x = new XScreen();
                    x.Tap(0xFFC0); // F3
                }
            });
        });
        Assert.Equal(0, code);
        var image = Screenshot.Read(shot);
        // The panel's dark back at the top right, with light legend text in it; the rest of the screen is the scene's.
        int dark = image.Count(760, 10, 1270, 170, (r, g, b) => r + g + b < 90);
        int text = image.Count(1070, 20, 1270, 120, (r, g, b) => r > 200 && g > 200 && b > 200);
        // The counted area has about 82000 pixels, so roughly half of it must be dark.
        Assert.True(dark > 40000, $"dark panel pixels {dark}");
        Assert.True(text > 150, $"legend text pixels {text}");
        Assert.Equal(0, image.Count(0, 300, 700, 720, (r, g, b) => r + g + b < 60));
    }

    /// <summary>
    /// Counts pixels whose strongest and weakest channels differ by more than 8, so black and every
    /// grey drop out. 0x204060 has 32, 64 and 96, a spread of 64, and counts; 0x808080 has a spread
    /// of 0.
    /// </summary>
    private static int Lit((int Width, int Height, uint[] Pixels) g)
    {
        int lit = 0;
        foreach (uint p in g.Pixels)
        {
            int r = (int)(p >> 16) & 255, gg = (int)(p >> 8) & 255, b = (int)p & 255;
            if (Math.Max(r, Math.Max(gg, b)) - Math.Min(r, Math.Min(gg, b)) > 8)
                lit++;
        }
        return lit;
    }

    /// <summary>
    /// Connections are refused until the app listens, so it tries again every 50 ms. After 30
    /// seconds the filter no longer matches and the SocketException reaches the test.
    /// </summary>
    private static DapTestClient Connect(int port)
    {
        for (var end = DateTime.UtcNow.AddSeconds(30); ; Thread.Sleep(50))
        {
            try { return new DapTestClient(port); }
            catch (SocketException) when (DateTime.UtcNow < end) { }
        }
    }

    /// <summary>The X screen from outside the game: a window laid over it and taken away, a key tap, the pixels shown.</summary>
    private sealed partial class XScreen : IDisposable
    {
        /// <summary>
        /// A null name makes Xlib use DISPLAY. Each instance has its own connection, closed in
        /// Dispose.
        /// </summary>
        private readonly nint _display = XOpenDisplay(0);

        /// <summary>
        /// Maps a black window much larger than the game's on top of it, then destroys it, which
        /// leaves the game's area to be drawn again. Xlib buffers requests; XSync sends them and
        /// waits until the server has handled them, so the cover is mapped before the pause begins.
        /// </summary>
        public void Cover()
        {
            nint root = XDefaultRootWindow(_display);
            nint cover = XCreateSimpleWindow(_display, root, 0, 0, 4000, 4000, 0, 0, 0);
            XMapRaised(_display, cover);
            XSync(_display, 0);
            Thread.Sleep(200);
            XDestroyWindow(_display, cover);
            XSync(_display, 0);
        }

        /// <summary>
        /// Key events are sent by keycode, so the keysym is translated through the server's
        /// keyboard map first. Press and release go as a pair, and XSync delivers them before the
        /// caller closes the connection.
        /// </summary>
        public void Tap(ulong keysym)
        {
            uint key = XKeysymToKeycode(_display, keysym);
            XTestFakeKeyEvent(_display, key, 1, 0);
            XTestFakeKeyEvent(_display, key, 0, 0);
            XSync(_display, 0);
        }

        /// <summary>
        /// Copies the whole screen, not just the game's window, into an array of w * h pixels
        /// without row padding.
        /// </summary>
        public unsafe (int Width, int Height, uint[] Pixels) Grab()
        {
            nint root = XDefaultRootWindow(_display);
            int screen = XDefaultScreen(_display);
            int w = XDisplayWidth(_display, screen), h = XDisplayHeight(_display, screen);
            byte* image = (byte*)XGetImage(_display, root, 0, 0, (uint)w, (uint)h, ~0UL, 2);
            Assert.True(image != null, "the screen could be read");
            try
            {
                // XImage: width, height, xoffset, format, data, byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel.
                byte* data = *(byte**)(image + 16);
                // Offsets for 8-byte pointers: four ints put data at 16, it ends at 24, and five
                // more ints put bytes_per_line at 44 and bits_per_pixel at 48.
                int stride = *(int*)(image + 44), bpp = *(int*)(image + 48);
                // The rows are copied as uint, which is right only for four bytes a pixel.
                Assert.Equal(32, bpp);
                var pixels = new uint[w * h];
                // Row by row, because a row in the image may be longer than w * 4 bytes.
                for (int y = 0; y < h; y++)
                    new ReadOnlySpan<uint>(data + y * stride, w).CopyTo(pixels.AsSpan(y * w, w));
                return (w, h, pixels);
            }
            finally
            {
                // The pixel data goes first, because its pointer is read from the structure freed
                // next.
                XFree(*(nint*)(image + 16));
                XFree((nint)image);
            }
        }

        public void Dispose() => XCloseDisplay(_display);

        /// <summary>
        /// C's unsigned long has 64 bits on 64-bit Linux, hence ulong for keysyms, colours, planes
        /// and the delay.
        /// </summary>
        [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
        [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
        [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
        [LibraryImport("libX11.so.6")] private static partial nint XDefaultRootWindow(nint display);
        [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
        [LibraryImport("libX11.so.6")] private static partial int XDisplayWidth(nint display, int screen);
        [LibraryImport("libX11.so.6")] private static partial int XDisplayHeight(nint display, int screen);
        [LibraryImport("libX11.so.6")] private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);
        [LibraryImport("libX11.so.6")] private static partial int XMapRaised(nint display, nint window);
        [LibraryImport("libX11.so.6")] private static partial int XDestroyWindow(nint display, nint window);
        [LibraryImport("libX11.so.6")] private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
        [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, ulong keysym);
        [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
    }
}

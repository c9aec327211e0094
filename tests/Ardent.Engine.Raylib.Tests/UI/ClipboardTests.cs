/*
 * Checks how a runtime with a window gets its clipboard. The UI system starts with an in-memory
 * clipboard, and the first pump of the window swaps in the desktop one, whose text is then read
 * back both through the engine and directly through Raylib. A clipboard set by the caller must
 * survive later pumps.
 */
using Ardent.Engine.Raylib;
using Ardent.Engine.Raylib.Tests.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Engine.Raylib.Tests.UI;

[Collection("window")]
public class ClipboardTests(WindowFixture fixture)
{
    [PixelFact]
    public void A_windowed_runtime_copies_and_pastes_through_the_desktop_clipboard()
    {
        var window = fixture.Window!;
        var folder = Path.Combine(Path.GetTempPath(), "ardent-clipboard-" + Guid.NewGuid().ToString("N"));
        using var runtime = new EngineRuntime(new RuntimeOptions
        {
            Device = window.Device, Clock = new SteppedClock(), DataFolder = folder, PersistentFolder = folder,
        });
        var ui = UISystem.For(runtime);
        Assert.IsType<MemoryClipboard>(ui.Clipboard);
        window.Pump(runtime);
        var clipboard = Assert.IsType<RaylibClipboard>(ui.Clipboard);
        // Mixed Chinese, ASCII and a symbol show that non-ASCII text survives the round trip.
        clipboard.Text = "复制 copy ✓";
        Assert.Equal("复制 copy ✓", clipboard.Text);
        // What another program would see: the window system's own copy.
        Assert.Equal("复制 copy ✓", Raylib_cs.Raylib.GetClipboardText_());

        // A clipboard installed on purpose is left alone.
        var own = new MemoryClipboard();
        // This has the same type as the initial default, so a pump that replaced clipboards by
        // type alone would fail the identity check below.
        ui.Clipboard = own;
        window.Pump(runtime);
        Assert.Same(own, ui.Clipboard);
        ui.Clipboard = new MemoryClipboard();
    }
}

using Ardent.Engine.Raylib;
using Xunit;

namespace Ardent.Testing;

/// <summary>
/// One window (and GL context) for every pixel test of a test assembly: declare a collection with
/// it as the collection fixture. Without a display there is no window and <see cref="PixelFactAttribute"/> skips.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (DesktopWindow.DisplayAvailable)
            Window = DesktopWindow.Open(64, 64, "pixel tests");
    }

    public DesktopWindow? Window { get; }

    /// <summary>A runtime drawing through the window on a stepped clock, with <paramref name="folder"/> as both folders; null without a window.</summary>
    public Ardent.Engine.EngineRuntime? NewRuntime(string folder, int width = 64, int height = 64) =>
        Window is null ? null : new Ardent.Engine.EngineRuntime(new Ardent.Engine.RuntimeOptions
        {
            Clock = new Ardent.Engine.SteppedClock(),
            Device = Window.Device,
            PersistentFolder = folder,
            DataFolder = folder,
            ScreenWidth = width,
            ScreenHeight = height,
        });

    public void Dispose() => Window?.Dispose();
}

/// <summary>A "fact" that is skipped, with its reason, when no display is reachable.</summary>
public sealed class PixelFactAttribute : FactAttribute
{
    public PixelFactAttribute()
    {
        if (!DesktopWindow.DisplayAvailable)
            Skip = "No display (DISPLAY is unset): pixel tests need a display, e.g. xvfb-run.";
    }
}

/// <summary>A table of pixel cases; skipped without a display as <see cref="PixelFactAttribute"/>.</summary>
public sealed class PixelTheoryAttribute : TheoryAttribute
{
    public PixelTheoryAttribute()
    {
        if (!DesktopWindow.DisplayAvailable)
            Skip = "No display (DISPLAY is unset): pixel tests need a display, e.g. xvfb-run.";
    }
}

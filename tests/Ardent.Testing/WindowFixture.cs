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

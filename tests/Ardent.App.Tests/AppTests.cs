/*
 * Tests how the app reads its options and how whole runs of it behave, inside the test process.
 * The parsing tests hand argument arrays to AppOptions.Parse, while the run tests fill in
 * AppOptions themselves and give AppHost.Run a callback that builds the scene. They then judge the
 * exit code and what the run left on disk. Each run has a fresh folder for its data, deleted only
 * once the assertions before it have passed.
 */
using Ardent.App;
using Ardent.Engine;
using StbImageSharp;

namespace Ardent.App.Tests;

[Collection(WindowCollection.Name)]
public class AppTests
{
    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "--headless", "--frames", "300" }, true, 300)]
    [InlineData(new[] { "--frames", "5", "--screenshot", "a.png", "--data", "d", "--persistent", "p" }, false, 5)]
    public void ParsesOptions(string[] args, bool headless, int? frames)
    {
        var o = AppOptions.Parse(args);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--size", "10x10")]
    [InlineData("--bogus")]
    [InlineData("--debug-port", "-1")]
    [InlineData("--debug-port", "70000")]
    [InlineData("--debug-port")]
    [InlineData("--profile")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    public void RejectsBadOptions(params string[] args)
    {
        // Throws wants exactly ArgumentException: a derived type such as ArgumentNullException
        // fails the test too.
        var ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.NotEmpty(ex.Message);
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "ardent-app-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void HeadlessRunStopsAfterTheFrameLimit()
    {
        var folder = TempFolder();
        int frames = 0;
        int code = AppHost.Run(new AppOptions { Headless = true, Frames = 12, PersistentFolder = folder, DataFolder = folder }, rt =>
        {
            rt.TargetFrameRate = 0;
            FirstScene.Build(rt);
            // Set again after Build, so that 0 stands whatever rate the scene chose.
            rt.TargetFrameRate = 0;
            rt.AddPhaseHandler(FramePhase.EndOfFrame, () => frames++);
        });
        Assert.Equal(0, code);
        Assert.Equal(12, frames);
        Assert.True(File.Exists(Path.Combine(folder, "log.txt")));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void WindowRunWritesAScreenshotOfTheFirstScene()
    {
        // Without DISPLAY the test returns early and counts as passed, not as skipped.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var folder = TempFolder();
        var shot = Path.Combine(folder, "shot.png");
        int code = AppHost.Run(new AppOptions { Frames = 10, Screenshot = shot, PersistentFolder = folder, DataFolder = folder, Width = 640, Height = 360 }, FirstScene.Build);
        Assert.Equal(0, code);
        var image = Screenshot.Read(shot);
        Assert.Equal(640, image.Width);
        Assert.Equal(360, image.Height);
        (int R, int G, int B) Pixel(int x, int y)
        {
            // Four bytes a pixel, row after row: at width 640, Pixel(5, 2) starts at (2 * 640 + 5)
            // * 4 = 5140.
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // Dusk blue at the top, ember red at the bottom, the title's light letters in between.
        var top = Pixel(5, 2);
        var bottom = Pixel(5, 357);
        Assert.True(top.B > top.R, $"top {top}");
        Assert.True(bottom.R > bottom.B + 20, $"bottom {bottom}");
        int bright = 0;
        // The box is 240 by 35, or 8400 pixels; just over 100 bright ones suffice, so exact letter
        // shapes do not matter.
        for (int x = 200; x < 440; x++)
            for (int y = 215; y < 250; y++)
                if (Pixel(x, y).R > 200)
                    bright++;
        Assert.True(bright > 100, $"title pixels {bright}");
        Directory.Delete(folder, true);
    }
}

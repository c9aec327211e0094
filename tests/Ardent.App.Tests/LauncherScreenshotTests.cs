using Ardent.Engine;
using StbImageSharp;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;

namespace Ardent.App.Tests;

/// <summary>The tests of this assembly that open the desktop window; two windows at once crash the display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    /// <summary>
    /// The screenshot class takes its collection name from this constant. xUnit runs tests of one
    /// collection one after another, which keeps two windows from being open together.
    /// </summary>
    public const string Name = "desktop window";
}

[Collection(WindowCollection.Name)]
public class LauncherScreenshotTests
{
    // A dusk gradient standing in for the launch sequence's background picture.
    private static TextureAsset Background(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Goes from 0 in the top row to 1 in the bottom one, so h must be at least 2. With
                // h = 36, row 0 is (30, 40, 90) and row 35 is (150, 80, 50); blue stays above
                // green until t reaches 0.625, which the check near the top relies on.
                float t = y / (float)(h - 1);
                rgba[i] = (byte)(30 + 120 * t);
                rgba[i + 1] = (byte)(40 + 40 * t);
                rgba[i + 2] = (byte)(90 - 40 * t);
                rgba[i + 3] = 255;
            }
        return new TextureAsset("LauncherBackground", w, h, rgba);
    }

    // The panel, in the launcher's language (pinned: the machine's own must not decide).
    [Theory]
    [InlineData("size-prompt", "zh-Hans")]
    [InlineData("size-prompt", "en")]
    [InlineData("progress", "zh-Hans")]
    [InlineData("progress", "en")]
    [InlineData("agreement", "zh-Hans")]
    [InlineData("agreement", "en")]
    public void The_launcher_window_draws_its_panels(string panel, string language)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "ardent-launcher-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(Environment.GetEnvironmentVariable("ARDENT_SHOTS") ?? folder, "launcher-" + panel + "-" + language + ".png");
        int code = AppHost.Run(new AppOptions { Frames = 8, Screenshot = shot, PersistentFolder = folder, DataFolder = folder, Width = 1280, Height = 720 }, runtime =>
        {
            LanguageConfig.Setting = language;
            HotFixWindow.DynamicTexture = Background(64, 36);
            HotFixWindow.SetVersionValue(1001128, 1001135);
            switch (panel)
            {
                case "size-prompt":
                    HotFixWindow.ShowTipsTwoKey(L.Language(12, HotFixManager.GetSizeString(25.6 * 1048576)), null, false);
                    break;
                case "progress":
                    HotFixWindow.SetSliderShow(true);
                    HotFixWindow.ShowBubbleTips(L.Language(13) + "12.8MB/25.6MB", false);
                    HotFixWindow.SetSliderValue(0.5f);
                    break;
                default:
                    HotFixWindow.ShowBubbleTips("", false);
                    HotFixWindow.ShowUserAgreementPanel(null);
                    break;
            }
        });
        Assert.Equal(0, code);
        var image = Screenshot.Read(shot);
        Assert.Equal(1280, image.Width);
        (int R, int G, int B) Pixel(int x, int y)
        {
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // The background picture fills the screen: bluish at the top, warmer at the bottom.
        var top = Pixel(20, 120);
        Assert.True(top.B > top.G, $"top {top}");
        if (panel == "progress")
        {
            // The fill's orange covers the left half of the bar and stops at the middle.
            var fill = Pixel(400, 720 - 51);
            var empty = Pixel(900, 720 - 51);
            Assert.True(fill.R > 180 && fill.G > 100 && fill.B < 100, $"fill {fill}");
            Assert.True(empty.R < 100, $"empty {empty}");
        }
        else
        {
            // The dialog box's dark panel in the middle, framed in gold.
            var box = Pixel(640, 320);
            Assert.True(box.R < 80 && box.G < 60, $"box {box}");
        }
        Directory.Delete(folder, true);
    }
}

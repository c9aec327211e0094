namespace Ardent.App.Tests;

/// <summary>
/// The demo world's interface at the screen sizes players use: no interactive widget over another
/// or under another canvas, no label cut off, with the panels as they open and with the graphics
/// panel opened and the other panels folded.
/// </summary>
[Collection(AppProcess.DevServersCollection)]
public class WorldLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public async Task Every_visible_canvas_of_the_world_has_no_overlap_and_no_cut_label(int width, int height)
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-layout-" + Guid.NewGuid().ToString("N"));
        try
        {
            var keys = "layout@1,click:GraphicsSettings/Open@1.2,click:ChatWindow/Panel/Fold@1.2,click:PostFxPanel/Panel/Fold@1.2,layout@1.6,quit@1.8";
            var output = await AppProcess.Run(
                ["--headless", "--persistent", persistent, "--size", $"{width}x{height}", "--demo-keys", keys], TimeSpan.FromSeconds(90));
            var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Layout: ", StringComparison.Ordinal)).ToArray();
            Assert.Equal([$"Layout: 0 problems at {width}x{height}", $"Layout: 0 problems at {width}x{height}"], lines);
            Assert.DoesNotContain("nothing to click", output);
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

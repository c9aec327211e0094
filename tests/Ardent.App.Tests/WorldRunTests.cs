using StbImageSharp;

namespace Ardent.App.Tests;

/// <summary>The built app through launch and update into the demo world, the character walked by the development driver.</summary>
// The app's development servers keep one published tree per user: their runs take turns.
[Collection(AppProcess.DevServersCollection)]
public class WorldRunTests
{
    private static async Task<string> Run(params string[] args)
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-world-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = await AppProcess.Run(new[] { "--auto-confirm", "--demo-walk", "--persistent", persistent }.Concat(args), TimeSpan.FromSeconds(90));
            Assert.Contains("Game.World: the character is in the world", output);
            Assert.Contains("Game.PostFx: the world camera has its post effect", output);
            Assert.Contains("path found", output);
            Assert.Contains("along the path, running True", output);
            return output;
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Headless_the_scripts_open_the_world_and_the_character_runs_to_a_clicked_point() =>
        await Run("--headless");

    [Fact]
    public async Task In_a_window_the_world_shows_under_the_interface_while_the_character_runs()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var folder = Environment.GetEnvironmentVariable("ARDENT_SHOTS") ?? Path.GetTempPath();
        var shot = Path.Combine(folder, "world-walk-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        await Run("--screenshot", shot);
        var image = Screenshot.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        (int R, int G, int B) Pixel(int x, int y)
        {
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // Grass under the character's feet, the interface's dark bar across the top.
        var ground = Pixel(640, 560);
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        var bar = Pixel(640, 8);
        Assert.True(bar.R < 120 && bar.B > bar.R, $"bar {bar}");
        // The world is drawn, not a flat clear colour: the middle band holds many colours.
        var colours = new HashSet<int>();
        for (int x = 0; x < 1280; x += 8)
        {
            var (r, g, b) = Pixel(x, 360);
            colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
        }
        Assert.True(colours.Count > 12, $"{colours.Count} colours across the middle");
        if (Environment.GetEnvironmentVariable("ARDENT_SHOTS") is null)
            File.Delete(shot);
    }
}

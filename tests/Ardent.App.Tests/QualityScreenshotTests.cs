using Ardent.Client.Render.Quality;
using Ardent.Engine;
using StbImageSharp;

namespace Ardent.App.Tests;

// A window of its own in this process: one at a time with the other window tests.
[Collection(WindowCollection.Name)]
public class QualityScreenshotTests
{
    /// <summary>Every few frames switches to the next tier and has that same frame written out.</summary>
    private sealed class TierTour : Behaviour
    {
        public string Folder = "";
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            // Acts on frames 4, 8, 12 and 16, for tiers 1 to 4. The run lasts 18 frames, so the
            // last request still falls inside it; a longer interval needs more frames.
            if (_frame % 4 != 0 || _frame / 4 > 4)
                return;
            int tier = _frame / 4;
            GraphicsSetup.QualityLevel = tier;
            EngineRuntime.Current.RequestScreenshot(Path.Combine(Folder, $"quality-tier-{tier}.png"));
        }
    }

    [Fact]
    public void Each_tier_of_the_same_view_shows_its_differences()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "ardent-quality-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shots = Environment.GetEnvironmentVariable("ARDENT_SHOTS") ?? folder;
        int code = AppHost.Run(new AppOptions { Frames = 18, PersistentFolder = folder, DataFolder = folder, Width = 960, Height = 540 }, runtime =>
        {
            var scene = QualityScene.Build();
            scene.Optimize();
            new SceneObject("Tour").AddComponent<TierTour>().Folder = shots;
        });
        Assert.Equal(0, code);
        var images = Enumerable.Range(1, 4).Select(t => Screenshot.Read(Path.Combine(shots, $"quality-tier-{t}.png"))).ToArray();
        Assert.All(images, i => Assert.Equal(960, i.Width));
        (int R, int G, int B) Px(int tier, int x, int y)
        {
            var img = images[tier - 1];
            int i = (y * img.Width + x) * 4;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }
        bool Green((int R, int G, int B) c) => c.G > c.R + 30 && c.G > c.B + 30;
        // Combined grass from tier 2 (vegetation High); bare ground at tier 1.
        Assert.False(Green(Px(1, 60, 420)), $"{Px(1, 60, 420)}");
        Assert.All(new[] { 2, 3, 4 }, t => Assert.True(Green(Px(t, 60, 420)), $"tier {t}: {Px(t, 60, 420)}"));
        // Trees need Medium (tier 3): a crown against the sky only from there.
        Assert.All(new[] { 1, 2 }, t => Assert.True(Px(t, 287, 205).B > 180, $"tier {t}: {Px(t, 287, 205)}"));
        Assert.All(new[] { 3, 4 }, t => Assert.True(Green(Px(t, 287, 205)), $"tier {t}: {Px(t, 287, 205)}"));
        // Lanterns need High (tier 4).
        Assert.True(Px(4, 228, 256).R > Px(3, 228, 256).R + 30, $"{Px(4, 228, 256)} / {Px(3, 228, 256)}");
        // Shader quality: low is dim (half diffuse), medium lit, high adds the white specular highlight.
        Assert.True(Px(1, 480, 290).R + 20 < Px(2, 480, 290).R, $"{Px(1, 480, 290)} / {Px(2, 480, 290)}");
        Assert.True(Px(3, 462, 250).B > Px(2, 462, 250).B + 50, $"{Px(3, 462, 250)} / {Px(2, 462, 250)}");
    }
}

/*
 * Starts the app headless on an empty persistent folder, where no graphics tier is stored yet, and
 * reads the order of events from its log.
 */
namespace Ardent.App.Tests;

/// <summary>The benchmark that picks the first graphics tier measures the world, not the login screen.</summary>
[Collection(AppProcess.DevServersCollection)]
public class FirstTierBenchmarkTests
{
    [Fact]
    public async Task On_a_first_start_the_benchmark_starts_once_the_world_shows_and_picks_a_tier()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = await AppProcess.Run(["--headless", "--persistent", persistent, "--demo-keys", "quit@12"], TimeSpan.FromSeconds(90));
            int world = output.IndexOf("Game.Main: in the world", StringComparison.Ordinal);
            int starts = output.IndexOf("Game.Graphics: the benchmark starts in the world", StringComparison.Ordinal);
            int chose = output.IndexOf("Game.Graphics: the benchmark chose level", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing line, and the chain rules that out for all three:
            // 500, 900 and 1400 pass, while a missing start fails as -1 > 500. Comparing positions
            // proves the order, not just the presence.
            Assert.True(world >= 0 && starts > world && chose > starts, output);
            Assert.Contains("\"GraphicsTier\"", File.ReadAllText(Path.Combine(persistent, "preferences.json")));
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

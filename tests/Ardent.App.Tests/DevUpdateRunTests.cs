namespace Ardent.App.Tests;

/// <summary>The built app against its development servers' newer resource version, started twice as one user.</summary>
// The app's development servers keep one published tree per user: their runs take turns.
[Collection(AppProcess.DevServersCollection)]
public class DevUpdateRunTests
{
    private static async Task<string> RunApp(string persistent, params string[] until)
    {
        var run = await AppProcess.RunUntil(["--headless", "--auto-confirm", "--persistent", persistent], ["The game reached its play state", .. until], TimeSpan.FromSeconds(180));
        var output = run.Out + run.Err;
        Assert.True(run.Code == 0, output);
        Assert.DoesNotContain("[exception]", output);
        return output;
    }

    // The scripts print their configuration as JSON, whose member order is not fixed.
    private static bool LaunchedVersion2(string output) =>
        output.Split('\n').Any(l => l.StartsWith("Launch.LaunchStart: demo ", StringComparison.Ordinal) && l.Contains("\"version\":2", StringComparison.Ordinal));

    // Downloaded files are named by a 32-digit hash; the log files are not.
    private static Dictionary<string, DateTime> StoredFiles(string folder) =>
        Directory.GetFiles(folder)
            .Where(f => Path.GetFileName(f).Length == 32)
            .ToDictionary(f => Path.GetFileName(f), File.GetLastWriteTimeUtc);

    [Fact]
    public async Task First_start_downloads_the_update_and_the_second_launches_from_the_stored_files()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-devupdate-user-" + Guid.NewGuid().ToString("N"));
        try
        {
            // In play, and the rest of the update downloaded in the background.
            var first = await RunApp(persistent, "End HotFixPlayAndDown!");
            Assert.Contains("Start HitFix!", first);
            Assert.Contains("AutoConfirm: answering the launcher's prompt yes", first);
            Assert.Contains("End HotFixPlayAndDown!", first);
            Assert.True(LaunchedVersion2(first), first);
            var stored = StoredFiles(persistent);
            // The changed bundles before launch and in the background, and the version file.
            Assert.True(stored.Count >= 4, string.Join(", ", stored.Keys));

            var second = await RunApp(persistent);
            Assert.DoesNotContain("Start HitFix!", second);
            Assert.DoesNotContain("HotFixPlayAndDown", second);
            Assert.True(LaunchedVersion2(second), second);
            Assert.Equal(stored, StoredFiles(persistent));
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

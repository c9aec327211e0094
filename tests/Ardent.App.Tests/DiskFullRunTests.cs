using Ardent.Testing;

namespace Ardent.App.Tests;

/// <summary>
/// The app on a persistent folder whose disk is full, or fills while the update stores its files
/// and the log is written: a failed start with its reason, never a crash.
/// </summary>
[Collection(AppProcess.DevServersCollection)]
public class DiskFullRunTests
{
    [FullDiskFact]
    public Task A_full_disk_at_start() => RunsOutOfSpace(sizeKb: 64, freeKb: 0, devServers: false);

    [FullDiskFact]
    public Task A_disk_that_fills_during_the_update() => RunsOutOfSpace(sizeKb: 256, freeKb: 16, devServers: true);

    private static async Task RunsOutOfSpace(int sizeKb, int freeKb, bool devServers)
    {
        using var disk = FullDisk.Mount(sizeKb, freeKb);
        // It ends by itself, failed: the frames it takes to get there do not matter.
        var run = await AppProcess.RunUntil(["--headless", "--persistent", disk.Folder], [], TimeSpan.FromSeconds(150),
            devServers ? null : new Dictionary<string, string> { ["ARDENT_DEV_SERVERS"] = "0" });
        var err = run.Err;
        Assert.True(run.Code == AppHost.FailureExitCode, $"exit {run.Code}: {run.Out}{err}");
        Assert.Contains("No space left on device", err);
        Assert.Contains(disk.Folder, err);
        Assert.DoesNotContain("Unhandled exception", err);
    }
}

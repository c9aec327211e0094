using System.Diagnostics;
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
        var app = AppProcess.Assembly();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        foreach (var a in new[] { app, "--headless", "--frames", "900", "--persistent", disk.Folder })
            start.ArgumentList.Add(a);
        foreach (var v in AppProcess.Overrides)
            start.Environment.Remove(v);
        if (!devServers)
            start.Environment["ARDENT_DEV_SERVERS"] = "0";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(cancel.Token);
        var err = await stderr;
        Assert.True(process.ExitCode == AppHost.FailureExitCode, $"exit {process.ExitCode}: {await stdout}{err}");
        Assert.Contains("No space left on device", err);
        Assert.Contains(disk.Folder, err);
        Assert.DoesNotContain("Unhandled exception", err);
    }
}

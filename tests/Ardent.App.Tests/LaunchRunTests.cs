using System.Diagnostics;

namespace Ardent.App.Tests;

/// <summary>The built app on its embedded defaults: its own loopback servers, the launch, the update, the scripts.</summary>
public class LaunchRunTests
{
    private static string AppAssembly() => AppProcess.Assembly();

    [Fact]
    public async Task Headless_run_on_the_embedded_defaults_reaches_the_scripts()
    {
        var app = AppAssembly();
        Assert.True(File.Exists(app), app + " is not built");
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-app-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        foreach (var a in new[] { app, "--headless", "--frames", "300", "--persistent", persistent })
            start.ArgumentList.Add(a);
        foreach (var v in new[] { "ARDENT_DEV_SERVERS", "ARDENT_WEB_SETTINGS", "ARDENT_NET_SETTINGS", "ARDENT_GAME_SERVER_IP", "ARDENT_GAME_SERVER_PORT" })
            start.Environment.Remove(v);
        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await process.WaitForExitAsync(limit.Token);
            var output = await stdout + await stderr;
            Assert.True(process.ExitCode == 0, output);
            Assert.Contains("Launch.LaunchStart: demo", output);
            Assert.Contains("Launch.LaunchUpdate: first frame", output);
            Assert.DoesNotContain("OnConnectSeverConfig", output);
            Assert.DoesNotContain("[exception]", output);
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

/*
 * Runs the built app as a separate headless process and judges it from outside, by exit code,
 * console text and the files it leaves. The successful launch goes through AppProcess.RunUntil
 * with the play-state line as its marker, while the failing starts go through RunApp, which waits
 * for the process to exit. Both tests work under a temp folder with a fresh GUID in its name and
 * delete it in a finally block, so one run's files cannot satisfy another run's checks.
 */
using System.Diagnostics;

namespace Ardent.App.Tests;

/// <summary>The built app on its embedded defaults: its own loopback servers, the launch, the update, the scripts.</summary>
// The app's development servers keep one published tree per user: their runs take turns.
[Collection(AppProcess.DevServersCollection)]
public class LaunchRunTests
{
    private static string AppAssembly() => AppProcess.Assembly();

    [Fact]
    public async Task Headless_run_on_the_embedded_defaults_reaches_the_scripts()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await AppProcess.RunUntil(["--headless", "--persistent", persistent], ["The game reached its play state: in the world as "], TimeSpan.FromSeconds(180));
            var output = run.Out + run.Err;
            // The whole console text is the assertion message, so a failed launch shows its own
            // output in the test report.
            Assert.True(run.Code == 0, output);
            Assert.Contains("Launch.LaunchStart: demo", output);
            Assert.Contains("Launch.LaunchUpdate: first frame", output);
            Assert.Contains("The game reached its play state: in the world as ", output);
            Assert.DoesNotContain("OnConnectSeverConfig", output);
            Assert.DoesNotContain("[exception]", output);
            // A normal run is calm: no error line on the console or in the log, a header, dated lines.
            Assert.DoesNotContain("[error]", output);
            Assert.DoesNotContain("ALSA lib", output);
            var log = File.ReadAllLines(Path.Combine(persistent, "log.txt"));
            Assert.DoesNotContain(log, l => l.Contains("[error]") || l.Contains("[exception]"));
            Assert.Contains(log, l => l == "# persistent folder: " + persistent);
            Assert.Contains(log, l => l.StartsWith("# development servers: resources http://127.0.0.1:"));
            // Header lines start with '#', so the first other line must open with a timestamp down
            // to milliseconds; a log holding only headers makes First throw.
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", log.First(l => !l.StartsWith('#')));
        }
        finally
        {
            // An IOException during cleanup is swallowed so that it cannot replace the assertion
            // failure that led here.
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }

    private static async Task<(int Code, string Out, string Err)> RunApp(params string[] args)
    {
        using var process = Process.Start(AppProcess.StartInfo(args, [new("ARDENT_DEV_SERVERS", "0")]))!;
        // Both reads start before the wait: a child that fills an unread pipe blocks on writing
        // and would not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // After 60 seconds the token cancels the wait, and the exception fails the test instead of
        // letting it hang.
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    // The titles are the edition's texts, read from a client: it lives in a runtime.
    private static string FailureTitle(Ardent.Client.Boot.LaunchFailureKind kind)
    {
        // Compose has to run before Title is asked for, and the runtime is disposed once the
        // string is returned.
        using var runtime = new Ardent.Engine.EngineRuntime();
        Ardent.Client.Boot.ClientComposition.Compose(runtime);
        return Ardent.Client.Boot.LaunchFailure.Title(kind);
    }

    [Fact]
    public async Task Starts_that_cannot_go_on_exit_non_zero_with_the_reason_on_stderr()
    {
        var root = Path.Combine(Path.GetTempPath(), "ardent-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The no-data folder is not created, and the error must name the AppConfig path inside
            // it.
            var missingData = await RunApp("--headless", "--frames", "600", "--data", Path.Combine(root, "no-data"), "--persistent", Path.Combine(root, "p1"));
            Assert.Equal(AppHost.FailureExitCode, missingData.Code);
            Assert.Contains("error: " + FailureTitle(Ardent.Client.Boot.LaunchFailureKind.Data), missingData.Err);
            Assert.Contains(Path.Combine(root, "no-data", "AppConfig"), missingData.Err);

            // A plain file stands where a parent folder is needed, so the persistent folder cannot
            // be created whatever the user's permissions.
            var blocker = Path.Combine(root, "a-file");
            File.WriteAllText(blocker, "");
            var unwritable = await RunApp("--headless", "--frames", "10", "--persistent", Path.Combine(blocker, "p"));
            Assert.Equal(AppHost.FailureExitCode, unwritable.Code);
            Assert.Contains("error: " + FailureTitle(Ardent.Client.Boot.LaunchFailureKind.Persistent), unwritable.Err);
            Assert.DoesNotContain("Unhandled exception", unwritable.Err);

            var shot = await RunApp("--headless", "--screenshot", Path.Combine(root, "no-folder", "x.png"));
            Assert.Equal(2, shot.Code);
            Assert.Contains("does not exist", shot.Err);
            // The refused screenshot must not create the missing folder as a side effect.
            Assert.False(Directory.Exists(Path.Combine(root, "no-folder")));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

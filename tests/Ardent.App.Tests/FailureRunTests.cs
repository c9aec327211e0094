/*
 * Checks how the app ends when something it needs is missing: a bundle cut short, a second player
 * who never comes, or a server configuration that does not arrive. Except for the Escape test,
 * which calls AppHost.Run inside the test process, the app runs as a child process and is judged
 * by its exit code, its output and, where there is a display, pixels of the screenshot it leaves.
 * FailureRun holds the shared steps: start and wait, name a picture, sample it, look up a launcher
 * text. Each test works in a randomly named temporary folder and deletes it in a finally block.
 */
using System.Diagnostics;
using Ardent.Client.Boot;
using Ardent.Client.Common;
using Ardent.Client.HotUpdate;
using Ardent.Client.Web;
using Ardent.Engine;
using StbImageSharp;

namespace Ardent.App.Tests;

/// <summary>The built app as a process, its exit code, what it says on standard error, and the picture it leaves.</summary>
internal static class FailureRun
{
    /// <summary>
    /// Returns only when the process ended by itself. Past the limit it is killed and Assert.Fail
    /// throws with what it had written, so a hanging app shows up as a failed test and not as an
    /// exit code.
    /// </summary>
    public static async Task<(int Code, string Out, string Err)> Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int seconds = 150)
    {
        using var process = Process.Start(AppProcess.StartInfo(args, environment))!;
        // Both reads start before the wait: a child whose output pipe fills up blocks on its next
        // write, and would then never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The tree is killed, not just the process, because a surviving child that inherited
            // the pipes would keep them open and the two awaits in the message below would not
            // finish.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not end within {seconds} s: {await stdout}{await stderr}");
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// Only the DISPLAY variable decides, so a machine that does not set it counts as having no
    /// display, whatever screen it has.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Eight random hex digits keep runs from overwriting each other's picture, as in
    /// failure-nobody-came-1a2b3c4d.png. The tests do not delete it, so it can be looked at after a
    /// failure.
    /// </summary>
    public static string Shot(string name) =>
        Path.Combine(Environment.GetEnvironmentVariable("ARDENT_SHOTS") ?? Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N")[..8] + ".png");

    /// <summary>
    /// Expects four bytes a pixel and rows without padding; the fourth byte is left out. In a
    /// picture 1280 wide, (320, 420) is pixel 420 * 1280 + 320 = 537920, which starts at byte
    /// 2151680. An x past the width would silently read from the next row.
    /// </summary>
    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Fails or succeeds with Screenshot.Read; the tests read the file only after the run has
    /// ended.
    /// </summary>
    public static ImageResult Read(string shot) => Screenshot.Read(shot);

    /// <summary>The failure screen's panel fills the left of the middle of the screen.</summary>
    public static void AssertFailureScreen(string shot)
    {
        // The positions are absolute pixels, so they hold only for the picture size the screen was
        // laid out for. Each panel channel may differ by at most 11: red passes from 25 to 47.
        var image = Read(shot);
        var panel = Pixel(image, 215, 360);
        Assert.True(Math.Abs(panel.R - 36) < 12 && Math.Abs(panel.G - 30) < 12 && Math.Abs(panel.B - 44) < 12, $"panel {panel}");
        // The edge is held to bounds instead of one colour: 230, 170, 60 passes, while the panel's
        // own 36, 30, 44 does not.
        var edge = Pixel(image, 640, 149);
        Assert.True(edge.R > 200 && edge.G > 110 && edge.B < 120, $"edge {edge}");
    }

    // Texts of the launcher's language, as the app's own runtime chooses it on this machine.
    public static string InClient(Func<string> text)
    {
        // The text comes as a function so that it is looked up after Compose and before the
        // runtime is disposed. A plain string argument would be evaluated by the caller, before
        // either.
        using var runtime = new EngineRuntime();
        ClientComposition.Compose(runtime);
        return text();
    }
}

/// <summary>Damaged content and a player nobody joins: the runs end, non-zero, saying why.</summary>
[Collection(AppProcess.DevServersCollection)]
public class DamagedContentRunTests
{
    // A copy of the app's data folder with its largest bundle cut short.
    private static (string Data, string Bundle) DamagedData(string root)
    {
        // Only files directly in the data folder are copied, and the cut is made in the copy, so
        // the built app's own data stays whole for other tests.
        var source = Path.Combine(Path.GetDirectoryName(AppProcess.Assembly())!, "data");
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        foreach (var f in Directory.GetFiles(source))
            File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        // Pictures are left out of the choice, so that the cut does not land on a large PNG
        // instead of a bundle.
        var largest = Directory.GetFiles(data).Where(f => !f.EndsWith(".png", StringComparison.Ordinal)).OrderByDescending(f => new FileInfo(f).Length).First();
        // Keeps the first two fifths: 1,000,000 bytes become 400,000. Multiplying comes first
        // because 2 / 5 alone is 0 in integer arithmetic, which would empty the file.
        using (var fs = new FileStream(largest, FileMode.Open))
            fs.SetLength(fs.Length * 2 / 5);
        // The bare file name is what the tests search for in the log and in the persistent folder.
        return (data, Path.GetFileName(largest));
    }

    [Fact]
    public async Task A_cut_short_bundle_is_fetched_again_and_the_world_opens()
    {
        var root = Path.Combine(Path.GetTempPath(), "ardent-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (data, bundle) = DamagedData(root);
            var run = await AppProcess.RunUntil(["--headless", "--data", data, "--persistent", Path.Combine(root, "p")], ["The game reached its play state: in the world as"], TimeSpan.FromSeconds(180));
            Assert.True(run.Code == 0, $"exit {run.Code}: {run.Out}{run.Err}");
            // The Refetch line may come on either stream, so both are joined for it; the world
            // line is expected on standard output alone.
            var output = run.Out + run.Err;
            Assert.Contains("Ardent.HotFixManager.Refetch:" + bundle + " does not load", output);
            Assert.Contains("The game reached its play state: in the world as", run.Out);
            // The good copy is looked for in the persistent folder under the bundle's own file
            // name, not in the damaged data folder.
            Assert.True(File.Exists(Path.Combine(root, "p", bundle)), "the fetched copy is stored");
            // Once, not every frame.
            Assert.Single(output.Split('\n'), l => l.Contains("Refetch:", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_cut_short_bundle_that_cannot_be_fetched_again_ends_in_the_failure_screen()
    {
        var root = Path.Combine(Path.GetTempPath(), "ardent-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (data, bundle) = DamagedData(root);
            // A folder where the fetched copy would go: the second fetch cannot be stored.
            var persistent = Path.Combine(root, "p");
            Directory.CreateDirectory(Path.Combine(persistent, bundle));
            var shot = FailureRun.Shot("failure-damaged-bundle");
            // Without a display no screenshot is asked for, and only the exit code and the text
            // are checked. Both forms carry the same frame limit, so the run ends even if the
            // failure is never reported.
            string[] args = FailureRun.HasDisplay
                ? ["--frames", "900", "--screenshot", shot, "--auto-confirm", "--data", data, "--persistent", persistent]
                : ["--headless", "--frames", "900", "--data", data, "--persistent", persistent];
            var run = await FailureRun.Run(args);
            // Running out of frames has an exit code of its own, NotReachedExitCode, so this one
            // tells a reported failure from a run that merely used up its 900 frames.
            Assert.True(run.Code == AppHost.FailureExitCode, $"exit {run.Code}: {run.Out}{run.Err}");
            Assert.Contains("error: " + FailureRun.InClient(() => LaunchFailure.Title(LaunchFailureKind.Data)), run.Err);
            Assert.Contains(bundle + "): ", run.Err);
            // The cause is checked as well, so a second fetch that fails for some reason other
            // than storing the file does not pass.
            Assert.Contains("fetching it again failed: WriteFailed", run.Err);
            // The same exception is not logged frame after frame meanwhile.
            Assert.True(run.Out.Length + run.Err.Length < 200_000, $"{run.Out.Length + run.Err.Length} characters of output");
            if (FailureRun.HasDisplay)
                FailureRun.AssertFailureScreen(shot);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Saying_a_line_when_nobody_comes_ends_non_zero_saying_so()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-alone-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = FailureRun.Shot("failure-nobody-came");
            string[] args = FailureRun.HasDisplay
                ? ["--auto-confirm", "--demo-say", "Is anyone here?", "--screenshot", shot, "--persistent", persistent]
                : ["--headless", "--demo-say", "Is anyone here?", "--persistent", persistent];
            // The 6 comes back in the expected message as "within 6 s", so the two change
            // together. No frame limit is given: the app has to give up by itself before Run's 150
            // seconds are over.
            var run = await FailureRun.Run(args, new Dictionary<string, string> { ["ARDENT_DEMO_SAY_SECONDS"] = "6", ["ARDENT_DEV_UPDATE"] = "0" });
            Assert.True(run.Code == AppHost.GaveUpExitCode, $"exit {run.Code}: {run.Out}{run.Err}");
            Assert.Contains("error: Demo say: nobody else came within 6 s (another player moving not seen, talking not seen; this window's line back seen).", run.Err);
            if (FailureRun.HasDisplay)
            {
                // The world with its chat window, no failure screen over it.
                var image = FailureRun.Read(shot);
                // Only the order of the channels counts, so the shade of the ground may vary. A
                // failure panel of 36, 30, 44 over this point would fail, its green being the
                // lowest.
                var ground = FailureRun.Pixel(image, 640, 600);
                Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
            }
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

/// <summary>The development servers off: no server configuration comes.</summary>
public class ServersOffRunTests
{
    /// <summary>
    /// Handed to the child process by both tests of this class, which differ in whether anyone
    /// could answer the tip.
    /// </summary>
    private static readonly Dictionary<string, string> Off = new() { ["ARDENT_DEV_SERVERS"] = "0" };

    [Fact]
    public async Task Headless_it_retries_a_few_times_then_ends_with_the_reason()
    {
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-off-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The 90 seconds have to cover every retry and the pauses between them, or Run kills
            // the app before it can give its reason.
            var run = await FailureRun.Run(["--headless", "--persistent", persistent], Off, seconds: 90);
            Assert.True(run.Code == AppHost.FailureExitCode, $"exit {run.Code}: {run.Out}{run.Err}");
            Assert.Contains("error: " + FailureRun.InClient(() => L.Language(2)), run.Err);
            Assert.Contains("/login/getLoginParams", run.Err);
            // The first try counts too: 3 retries would read "(4 attempts)". Taking the number
            // from the settings keeps the test in step when the default changes.
            Assert.Contains($"({new HotUpdateSettings().UnattendedRetries + 1} attempts)", run.Err);
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task In_a_window_with_a_frame_limit_the_tip_shows_and_the_run_fails_for_not_reaching_play()
    {
        if (!FailureRun.HasDisplay)
        {
            // The test runner counts this return as a pass; only the console line tells that
            // nothing was checked.
            Console.WriteLine("skipped: no display");
            return;
        }
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-off-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = FailureRun.Shot("failure-servers-off-tip");
            // Without --auto-confirm the tip stays unanswered until frame 300, so it is still on
            // the screen for the picture.
            var run = await FailureRun.Run(["--frames", "300", "--screenshot", shot, "--persistent", persistent], Off, seconds: 90);
            Assert.True(run.Code == AppHost.NotReachedExitCode, $"exit {run.Code}: {run.Out}{run.Err}");
            Assert.Contains("error: the game did not reach its play state within 300 frames; the last line logged: OnConnectSeverConfig:", run.Err);
            // The tip's dark box in the middle, its gold frame around it.
            var image = FailureRun.Read(shot);
            var box = FailureRun.Pixel(image, 320, 420);
            Assert.True(Math.Abs(box.R - 42) < 10 && Math.Abs(box.G - 31) < 10 && Math.Abs(box.B - 26) < 10, $"box {box}");
            // The top edge of the frame, 192 pixels above the middle of a screen 720 high: y is
            // 168.
            var frame = FailureRun.Pixel(image, 640, 360 - 192);
            Assert.True(frame.R > 170 && frame.G > 120 && frame.B < 110, $"frame {frame}");
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

/// <summary>The windowed "server configuration failed" tip, left with Escape.</summary>
[Collection(WindowCollection.Name)]
public class ServersOffWindowTests
{
    /// <summary>
    /// The app runs inside the test process because the test has to count frames, ask for the
    /// picture and press the key from a frame handler.
    /// </summary>
    [Fact]
    public void Escape_on_the_server_configuration_tip_quits_the_app()
    {
        if (!FailureRun.HasDisplay)
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var persistent = Path.Combine(Path.GetTempPath(), "ardent-off-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(Path.GetDirectoryName(AppProcess.Assembly())!, "data");
        var shot = FailureRun.Shot("failure-servers-off-escape");
        // Written by the frame handler and read after the run has returned.
        int tipFrames = 0;
        try
        {
            int code = AppHost.Run(new AppOptions { Frames = 900, PersistentFolder = persistent, DataFolder = data, Width = 1280, Height = 720 }, runtime =>
            {
                // Nothing listens here: the server configuration fails at once.
                WebSettings.Current = WebSettings.Current with { LoginEndpoints = Enumerable.Repeat("http://127.0.0.1:9", 9).ToArray() };
                // With autoConfirm on, the launcher's prompt would be answered without the player;
                // here the tip has to wait for the key.
                ClientComposition.Launch(runtime, autoConfirm: false);
                runtime.AddPhaseHandler(FramePhase.EarlyUpdate, () =>
                {
                    bool shown = HotFixWindow.CurrentPanel == "OneKeyPanel";
                    // Counts frames in a row with the tip up and starts again at 0 when it goes,
                    // so a tip that only flashes by triggers neither the picture nor the key.
                    tipFrames = shown ? tipFrames + 1 : 0;
                    if (tipFrames == 10)
                        runtime.RequestScreenshot(shot);
                    // Set on every frame, so the key is down for one frame only: true at count 15,
                    // false again at 16. The picture is asked for five frames earlier, while the
                    // tip is still open.
                    runtime.Input.SetKey(KeyCode.Escape, tipFrames == 15);
                });
            });
            // Quit by the player before the frame limit, not at it.
            Assert.Equal(0, code);
            // The count stops when the app quits, so it shows the app ended within five frames of
            // the key press, with the tip up until then.
            Assert.InRange(tipFrames, 15, 20);
            var image = FailureRun.Read(shot);
            var box = FailureRun.Pixel(image, 320, 420);
            Assert.True(Math.Abs(box.R - 42) < 10 && Math.Abs(box.G - 31) < 10 && Math.Abs(box.B - 26) < 10, $"box {box}");
        }
        finally
        {
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }
}

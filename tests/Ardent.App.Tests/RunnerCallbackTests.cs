/*
 * Checks how the script runner reports errors that arise in callbacks, where no script code is
 * waiting to catch them, and how it handles log output and stepped time. The tests go through Run,
 * which writes the Lua source to a temporary file, runs it in this process and returns the exit
 * code, both outputs and the file's path. The path is needed because the expected messages begin
 * with it and a line number. The class shares the window tests' collection, so xUnit does not run
 * it in parallel with them.
 */
using System.Text;

namespace Ardent.App.Tests;

/// <summary>
/// The runner hears what a script's callbacks do: an error in any of them fails the run with the
/// script's file and line and its traceback, the log's lines print, and stepping for seconds
/// steps game time.
/// </summary>
[Collection(WindowCollection.Name)]
public class RunnerCallbackTests
{
    /// <summary>
    /// The script receives the listener's port as arg[1]; only the network case reads it. The file
    /// is deleted even when the runner throws, so the returned path serves for matching messages,
    /// not for reading.
    /// </summary>
    private static (int Code, string Stdout, string Stderr, string File) Run(string source)
    {
        // A loopback listener for the network handler's connection event.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 asks the system for a free port, and the real number can be read only once the
        // listener has started.
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var file = Path.Combine(Path.GetTempPath(), "ardent-runner-" + Guid.NewGuid().ToString("N")[..8] + ".lua");
        File.WriteAllText(file, source);
        try
        {
            using var stdout = new MemoryStream();
            var stderr = new StringWriter();
            int code = ScriptRunner.Run([file, port.ToString(System.Globalization.CultureInfo.InvariantCulture)], stdout, stderr);
            // The runner writes bytes to stdout but text to stderr, hence the decoding of just the
            // first.
            return (code, Encoding.UTF8.GetString(stdout.ToArray()), stderr.ToString(), file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Each script fails in a callback on the line marked "--!"; nothing propagates to the script itself.
    public static TheoryData<string, string> FailingCallbacks => new()
    {
        { "interface event", """
            local b = SceneObject.New("b"):AddComponent(Button)
            b.OnClick:AddListener(function()
              error("pressed wrong") --!
            end)
            assert(pcall(function() b:Press() end))
            """ },
        { "tween", """
            LuaUIUtils.DoFloat(0, 1, 0.1, function(v)
              if v > 0.5 then error("tween went wrong") end --!
            end)
            Frames.Step(10)
            """ },
        { "sequence", """
            Sequence.Start(function()
              coroutine.yield()
              local t = nil
              return t.field --!
            end)
            Frames.Step(3)
            """ },
        { "timer", """
            FrameTick.New(2, function()
              error("timer fired badly") --!
            end)
            Frames.Step(5)
            """ },
        { "coroutine", """
            local runner = SceneObject.New("r"):AddComponent(Coroutine_Runner)
            local function deeper() error("after the wait") end --!
            runner:YieldAndCallback(nil, function() deeper() end)
            Frames.Step(3)
            """ },
        { "network handler", """
            local socket = ClientSocket.GetInstance()
            local heard = false
            socket:LuaDispatchEvent(function() end, function(code)
              heard = true
              error("event " .. tostring(code) .. " unhandled") --!
            end)
            ServerConfig.Ip = "127.0.0.1"
            ServerConfig.Port = tonumber(arg[1])
            socket:Connect()
            Frames.StepUntil(function() socket:Run() return heard end, 3000)
            assert(heard, "no connection event came")
            """ },
    };

    /// <summary>
    /// Runs each failing script and looks for exit code 1, the position of the error, and both
    /// stacks in order.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingCallbacks))]
    public void An_error_in_a_callback_fails_the_run_with_the_scripts_file_and_line(string kind, string source)
    {
        int line = source.Split('\n').ToList().FindIndex(l => l.Contains("--!")) + 1;
        var (code, _, stderr, file) = Run(source);
        Assert.True(code == 1, $"{kind}: exit {code}\n{stderr}");
        Assert.Contains($"{file}:{line}:", stderr);
        // The script's traceback comes before the managed stack.
        int traceback = stderr.IndexOf("stack traceback:", StringComparison.Ordinal);
        int managed = stderr.IndexOf("managed stack", StringComparison.Ordinal);
        // Checking that the traceback was found matters, since a missing one gives -1 and any
        // managed stack would then count as later.
        Assert.True(traceback >= 0 && managed > traceback, $"{kind}:\n{stderr}");
        Assert.Contains("not handled", stderr);
    }

    /// <summary>
    /// Two ways to handle an error: catching it with pcall inside the callback, or collecting it
    /// afterwards with Frames.TakeErrors. Either must leave the exit code at 0.
    /// </summary>
    [Theory]
    [InlineData("""
        local b = SceneObject.New("b"):AddComponent(Button)
        b.OnClick:AddListener(function() local ok = pcall(error, "caught inside") assert(not ok) end)
        b:Press()
        """)]
    [InlineData("""
        FrameTick.New(1, function() error("expected") end)
        Frames.Step(3)
        local errors = Frames.TakeErrors()
        assert(#errors >= 1 and errors[1]:find("expected", 1, true), tostring(errors[1]))
        """)]
    public void An_error_the_script_handles_does_not_fail_the_run(string source)
    {
        var (code, _, stderr, _) = Run(source);
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void An_error_repeating_every_frame_is_printed_once_and_counted()
    {
        // The timer stays registered when its callback throws: it fails on every frame after its first.
        var (code, _, stderr, file) = Run("""
            FrameTick.New(1, function() error("every frame") end)
            Frames.Step(60)
            """);
        // Repetition shortens the report but does not excuse the error: the run still fails.
        Assert.Equal(1, code);
        // Once in full, once counted when the run ends.
        Assert.Equal(2, CountOf(stderr, $"{file}:1: every frame"));
        Assert.Matches(@"every frame \(repeated \d+ more times in [\d.]+ s, \d+ in all\)", stderr);
        // The summary has no traceback of its own.
        Assert.Equal(1, CountOf(stderr, "stack traceback:"));
        Assert.Contains("script errors raised in callbacks", stderr);
    }

    /// <summary>
    /// Logging an error is not raising one, so the exit code stays 0 even with an error line on
    /// stderr.
    /// </summary>
    [Fact]
    public void Log_lines_print_information_on_stdout_and_warnings_and_errors_on_stderr()
    {
        var (code, stdout, stderr, _) = Run("""
            Log.Info("an information line")
            Log.Warning("a warning line")
            Log.Error("an error line")
            """);
        Assert.True(code == 0, stderr);
        Assert.Contains("an information line", stdout);
        Assert.DoesNotContain("a warning line", stdout);
        Assert.Contains("[warning] a warning line", stderr);
        Assert.Contains("[error] an error line", stderr);
    }

    /// <summary>
    /// Frames are 1/30 s long, so 0.5 s takes 15. A part of a frame is stepped as a whole one: 0.01
    /// s is 0.3 of a frame and gives 1, while 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(0.5, 15)]
    [InlineData(1.0, 30)]
    [InlineData(0.01, 1)]
    [InlineData(0, 0)]
    public void Stepping_for_seconds_steps_that_much_game_time(double seconds, int frames)
    {
        // The number becomes Lua source, so it is written with a decimal point whatever the
        // machine's culture.
        var (code, stdout, stderr, _) = Run($$"""
            local f, t = Frames.Count, Time.GameTime
            Frames.StepFor({{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}})
            print(string.format("frames %d time %.3f", Frames.Count - f, Time.GameTime - t))
            """);
        Assert.True(code == 0, stderr);
        // The time expected is that of the whole frames, not the seconds asked for: the 0.01 case
        // must print "frames 1 time 0.033".
        Assert.Contains($"frames {frames} time {(frames / 30.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}", stdout);
    }

    /// <summary>
    /// Counts occurrences that do not overlap, by ordinal comparison. The part must not be empty,
    /// because the search moves on by its length.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }
}

/*
 * Runs TotalManager against real Lua bundles and checks how it starts the scripts, drives them
 * each frame, recovers from their errors and schedules notifications. Each test packs its modules
 * into a ScriptHostWorld, which resets the client's static instances, and then obtains the host
 * through TotalManager.GetInstance. StartHost or RunUntil steps frames until the launch chunk has
 * got far enough; after that the tests read Lua globals, the calls recorded by the SDK and the
 * collected log lines. Some tests replace the static clock TotalManager.Now, which the world's
 * Dispose puts back.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Boot;

[Collection(SharedFontCollection.Name)]
public class TotalManagerTests
{
    // Counts the entry points and records the commands through the SDK, so that their order
    // against the notification calls shows.
    private const string Launch = """
        local json = require 'rapidjson'
        local lpeg = require 'lpeg'
        local pb = require 'protobuf.c'
        local item = require 'Config/Item'
        starts, updates, lates = 0, 0, 0
        builtins = (json.encode({1}) == '[1]') and type(lpeg.P) == 'function' and type(pb) == 'table' and item.sword == 1
        function LaunchStart() starts = starts + 1 end
        function LaunchUpdate() updates = updates + 1 end
        function LaunchLateUpdate() lates = lates + 1 end
        function LaunchCommand(name, paused)
          SDKManager.GetInstance().QsdkApi:AfSdk_Event('cmd:' .. name .. ':' .. tostring(paused))
        end
        function requireLater() return pcall(require, 'Later') end
        return true
        """;

    private static Dictionary<string, string> Modules(string launch = Launch) => new()
    {
        ["Launch"] = launch,
        ["Later"] = "return 'later'",
    };

    /// <summary>
    /// Accepts whatever numeric type Lua hands back. A global that is nil arrives as null and
    /// converts to 0, so use Global where unset and zero must differ.
    /// </summary>
    private static long Number(ScriptHostWorld w, string name) => Convert.ToInt64(w.Global(name));

    [Fact]
    public void Start_sets_the_engine_up_runs_LaunchStart_once_and_then_drives_the_scripts_every_frame()
    {
        using var w = new ScriptHostWorld(Modules());
        var host = w.StartHost();

        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0, QualitySettings.Level);
        Assert.Equal("clean", w.Sdk.Calls[0]);
        Assert.Equal(true, w.Global("builtins"));
        Assert.Equal(1, Number(w, "starts"));
        Assert.Same(host, host.ScriptEnvTable!["self"]);
        Assert.Null(host.ScriptEnvTable["starts"]); // only 'self' is its own; the rest reads through to the globals
        Assert.False(GameUtils.HaveBundle);

        // Frames may already have run while the host started, so the counts are compared with this
        // baseline and not with fixed numbers.
        long updates = Number(w, "updates"), lates = Number(w, "lates");
        w.Frames(3);
        Assert.Equal(updates + 3, Number(w, "updates"));
        Assert.Equal(lates + 3, Number(w, "lates"));
        Assert.Equal(1, Number(w, "starts"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_module_required_after_initialisation_is_not_found()
    {
        using var w = new ScriptHostWorld(Modules());
        w.StartHost();
        var result = TotalManager.GetInstance().Lua.DoString("return requireLater()", "=probe");
        Assert.Equal(false, result[0]);
        Assert.Contains("module 'Later' not found", (string)result[1]!);
    }

    [Theory]
    [InlineData("true", false)]
    [InlineData("True", true)]
    [InlineData("", true)]
    public void IsShowRequirePorgress_true_leaves_the_initialisation_to_the_scripts(string value, bool initialisedAtOnce)
    {
        using var w = new ScriptHostWorld(Modules(Launch.Replace("return true", "loaded = true")));
        // The argument is the key, a comma and the value. Lower-case true defers initialisation,
        // while True and an empty value do not.
        SDKManager.GetInstance().QsdkApi.SetDic("IsShowRequirePorgress," + value);
        var host = TotalManager.GetInstance();
        w.RunUntil(() => w.Global("loaded") is true);
        w.Frames(5);
        Assert.Equal(initialisedAtOnce, host.Initialization);
        if (initialisedAtOnce)
            return;
        Assert.Equal(0, Number(w, "starts"));
        Assert.Equal(0, Number(w, "updates"));
        Assert.True(GameUtils.HaveBundle);

        // Until the scripts report that they are done, the bundles stay available, so Later can
        // still be required; OnLuaInitialization then ends that phase.
        host.Lua.DoString("require 'Later'; TotalManager.GetInstance():OnLuaInitialization()", "=scripts");
        w.Frames(2);
        Assert.True(host.Initialization);
        Assert.Equal(1, Number(w, "starts"));
        Assert.Equal(2, Number(w, "updates"));
    }

    [Fact]
    public void An_error_in_the_launch_chunk_leaves_the_host_uninitialised()
    {
        // LaunchUpdate is defined before the error, so it exists and could be called; the nil
        // counter at the end shows that no frame called it.
        using var w = new ScriptHostWorld(Modules("function LaunchUpdate() updates = (updates or 0) + 1 end\nerror('broken launch')"));
        var host = TotalManager.GetInstance();
        w.RunUntil(() => w.Errors.Any(e => e.Contains("broken launch")));
        w.Frames(3);
        Assert.False(host.Initialization);
        Assert.Null(w.Global("updates"));
    }

    [Fact]
    public void A_Lua_error_while_the_scripts_start_is_a_failure_whose_retry_starts_them_again()
    {
        // The counter lives in _G and so survives the failed run: the first try makes it 1 and
        // raises the error, the retry makes it 2 and goes on to define LaunchStart.
        var modules = new Dictionary<string, string>(Modules("_G.attempts = (_G.attempts or 0) + 1\nif _G.attempts == 1 then error('broken launch') end\nfunction LaunchStart() _G.started = true end"));
        using var w = new ScriptHostWorld(modules);
        var host = TotalManager.GetInstance();
        w.RunUntil(() => w.Runtime.App.Failure is not null);
        var failure = w.Runtime.App.Failure!;
        Assert.Equal(Ardent.Client.Boot.LaunchFailure.Title(Ardent.Client.Boot.LaunchFailureKind.Scripts), failure.Title);
        Assert.Contains("broken launch", failure.Detail);
        Assert.False(host.Initialization);

        // No frame is stepped after this call, so the reload, LaunchStart and the clearing of the
        // failure all happen inside Retry.
        w.Runtime.App.Retry();
        Assert.Null(w.Runtime.App.Failure);
        Assert.True(host.Initialization);
        Assert.Equal(true, w.Global("started"));
    }

    // What the frame function does: the frames it fails, then whether the failure screen comes up.
    [Theory]
    [InlineData("the same step fails every frame before play", true)]
    [InlineData("a different error each frame before play", false)]
    [InlineData("the same step fails every frame once play began", false)]
    [InlineData("it fails for a while, then goes on", false)]
    public void A_loading_step_that_fails_frame_after_frame_ends_in_the_failure_screen(string how, bool failureScreen)
    {
        // The screen needs the same error in an unbroken run of frames. With step 1, step 2 and so
        // on the text differs each time; after ReachPlay the errors no longer count; and the
        // recovering case fails for n = 1 to LoadingErrorFrames - 3, then succeeds, which ends the
        // run short of the limit.
        var update = how switch
        {
            "a different error each frame before play" => "n = (n or 0) + 1; error('step ' .. n)",
            "the same step fails every frame once play began" => "RunOutcome.ReachPlay('test'); error('opening the world')",
            "it fails for a while, then goes on" => $"n = (n or 0) + 1; if n < {TotalManager.LoadingErrorFrames - 2} then error('opening the world') end",
            _ => "n = (n or 0) + 1; error('opening the world')",
        };
        using var w = new ScriptHostWorld(Modules($"function LaunchUpdate() {update} end\nfunction LaunchStart() end\nreturn true"));
        w.StartHost();
        w.Frames(TotalManager.LoadingErrorFrames + 5);
        Assert.Equal(failureScreen, w.Runtime.App.Failure is not null);
        if (!failureScreen)
            return;
        var failure = w.Runtime.App.Failure!;
        Assert.Equal(Ardent.Client.Boot.LaunchFailure.Title(Ardent.Client.Boot.LaunchFailureKind.Scripts), failure.Title);
        Assert.Contains("opening the world", failure.Detail);
        // The scripts wait behind the screen, the log no longer grows with the same error.
        long halted = Number(w, "n");
        // n is raised before the error, so it counts calls even when they fail; an unchanged n
        // means LaunchUpdate was not called at all.
        w.Frames(10);
        Assert.Equal(halted, Number(w, "n"));
        // Retrying runs the frame function again, and fails again as many frames later.
        w.Runtime.App.Retry();
        w.Frames(3);
        Assert.Equal(halted + 3, Number(w, "n"));
        Assert.Null(w.Runtime.App.Failure);
    }

    [Fact]
    public void An_exception_in_the_frame_timers_skips_the_rest_of_that_frame_only()
    {
        using var w = new ScriptHostWorld(Modules());
        w.StartHost();
        long updates = Number(w, "updates"), lates = Number(w, "lates");
        bool thrown = false;
        // Creating the FrameTick registers it, so the object is discarded. The flag limits the
        // exception to its first run, leaving later frames undisturbed.
        _ = new FrameTick(1, () =>
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("timer failed");
        });

        w.Frames(1);
        Assert.Equal(updates, Number(w, "updates"));
        // The timer fails before LaunchUpdate is reached, which is why that call is lost while
        // LaunchLateUpdate still runs.
        Assert.Equal(lates + 1, Number(w, "lates"));
        Assert.Contains(w.Lines, l => l.Kind == LogKind.Exception && l.Text.Contains("timer failed"));

        w.Frames(1);
        Assert.Equal(updates + 1, Number(w, "updates"));
    }

    [Fact]
    public void Pause_tells_the_scripts_first_then_reschedules_and_resume_clears()
    {
        using var w = new ScriptHostWorld(Modules());
        var host = w.StartHost();
        TotalManager.Now = () => new DateTime(2025, 1, 15, 10, 0, 0);
        host.AddNotificationMessage(7, -1, "20:00", "t", "c");
        // Adding the notification already scheduled it once, so the record is emptied to leave
        // just what the pause causes.
        w.Sdk.Calls.Clear();

        w.Runtime.SetPaused(true);
        Assert.Equal(["event:cmd:ApplicationPause:true", "clean", "notify:7"], w.Sdk.Calls);

        w.Sdk.Calls.Clear();
        w.Runtime.SetPaused(false);
        Assert.Equal(["event:cmd:ApplicationPause:false", "clean"], w.Sdk.Calls);
    }

    // 15 January 2025 is a Wednesday (weekday 3).
    [Theory]
    [InlineData(-1, "11:00", "2025-01-15 11:00", true)]   // daily, later today
    [InlineData(-1, "09:30", "2025-01-16 09:30", true)]   // daily, already past: tomorrow
    [InlineData(3, "12:00", "2025-01-15 12:00", false)]   // today's weekday, still ahead
    [InlineData(3, "09:00", "2025-01-22 09:00", false)]   // today's weekday, already past: next week
    [InlineData(4, "09:00", "2025-01-16 09:00", false)]   // tomorrow's weekday
    [InlineData(0, "7:5", "2025-01-19 07:05", false)]     // Sunday = 0
    public void A_notification_is_scheduled_for_the_next_matching_time(int week, string time, string expected, bool repeat)
    {
        using var w = new ScriptHostWorld(Modules());
        TotalManager.Now = () => new DateTime(2025, 1, 15, 10, 0, 0);
        var host = TotalManager.GetInstance();
        // The host need not be initialised: adding a message schedules it at once. With the clock
        // at Wednesday 10:00, weekday 0 lies four days ahead, giving the 19th, while weekday 3 at
        // 09:00 has passed today and moves seven days on to the 22nd. A week of -1 asks for the
        // daily repeat.
        host.AddNotificationMessage(1, week, time, "title", "content");
        var (id, date, isRepeat) = Assert.Single(w.Sdk.Scheduled);
        Assert.Equal(1, id);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), date);
        Assert.Equal(repeat, isRepeat);
    }

    [Fact]
    public void A_known_id_is_neither_replaced_nor_rescheduled_and_a_bad_time_is_refused()
    {
        using var w = new ScriptHostWorld(Modules());
        var host = TotalManager.GetInstance();
        host.AddNotificationMessage(1, -1, "08:00", "first", "a");
        // The id alone decides: weekday, time and title all differ, yet the first entry stays and
        // the SDK gets no second call.
        host.AddNotificationMessage(1, 2, "09:00", "second", "b");
        Assert.Single(w.Sdk.Scheduled);
        Assert.Equal("first", host.Notifications[1].Title);

        // Without a colon, or with minutes that are not digits, the time cannot be parsed. The
        // exception leaves no entry stored, so the id stays free.
        Assert.Throws<FormatException>(() => host.AddNotificationMessage(2, -1, "0800", "t", "c"));
        Assert.Throws<FormatException>(() => host.AddNotificationMessage(3, -1, "8:xx", "t", "c"));
        Assert.False(host.Notifications.ContainsKey(2));
        Assert.False(host.Notifications.ContainsKey(3));
    }
}

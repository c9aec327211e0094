/*
 * Runs the launch sequence of LaunchMono against a local server and checks where it waits, fails,
 * resumes and hands over. LaunchWorld resets the static launch state, fills the data folder and
 * redirects the login endpoints; a test then adjusts its properties or other statics before it
 * calls Start. Frames have to be stepped for the sequence to advance, so the tests wait with
 * RunUntil and read progress from the SDK events, HotFixWindow.CurrentPanel and HandedOver. Much
 * of this state is process-wide, so the test class belongs to a collection whose tests do not run
 * in parallel with each other.
 */
using Ardent.DevServices;
using Ardent.Engine;

namespace Ardent.Client.Tests.Boot;

/// <summary>
/// A client runtime with launcher pictures in its data folder, a recording SDK and a loopback
/// login-parameter endpoint answering with <see cref="ConfigAnswer"/>; the launcher object carries
/// the launch sequence. The update controller's hand-over to the scripts is only counted.
/// </summary>
internal sealed class LaunchWorld : IDisposable
{
    private readonly WebSettings _savedWeb = WebSettings.Current;
    private readonly ClientTestRuntime _rt;
    private readonly LoopbackHttpServer _server;
    private readonly LogReceiver _receiver;

    /// <summary>
    /// The picture flags decide which files exist, and with them which stages the sequence shows.
    /// The launch state is reset first, because the sequence otherwise runs only once per process.
    /// </summary>
    public LaunchWorld(bool background = true, bool logo = true, bool channelLogo = true, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        LaunchMono.ResetForTests();
        _rt = new ClientTestRuntime(platform);
        var data = _rt.Runtime.App.DataFolder;
        Directory.CreateDirectory(data);
        var png = PngWriter.Encode(4, 4, new byte[4 * 4 * 4]);
        if (background) File.WriteAllBytes(Path.Combine(data, "Loading1.png"), png);
        if (logo) File.WriteAllBytes(Path.Combine(data, "HotFixLogo.png"), png);
        if (channelLogo) File.WriteAllBytes(Path.Combine(data, "HotFixChannelLogo.png"), png);
        File.WriteAllText(Path.Combine(data, "AppConfig"), "<config><plat_id>1</plat_id><ditch_id>2</ditch_id></config>");

        // The status and answer are read on each request, so a test can still change them after
        // construction.
        _server = new LoopbackHttpServer(r => r.Path == "/login/getLoginParams"
            ? new DevResponse(ConfigStatus, System.Text.Encoding.UTF8.GetBytes(ConfigAnswer))
            : DevResponse.NotFound);
        var endpoint = _server.BaseAddress.TrimEnd('/');
        // All nine entries name the same server, so the request stays local whichever of them is
        // picked. The copy leaves the saved settings untouched for Dispose.
        WebSettings.Current = _savedWeb with { LoginEndpoints = Enumerable.Repeat(endpoint, 9).ToArray() };

        AssetDataPath.GetInstance();
        AssetDataPath.IsHotFix = false;
        SDKManager.GetInstance().QsdkApi = Sdk;
        HotFixManager.LaunchScripts = () => HandedOver++;
        _receiver = (message, _, kind) => { if (kind != LogKind.Info) lock (Errors) Errors.Add(message); };
        Log.MessageReceived += _receiver;
    }

    public RecordingSdk Sdk { get; } = new();
    public List<string> Errors { get; } = new();
    public string ConfigAnswer { get; set; } = "{\"ResVersion\":\"1\",\"ClientVersion\":\"1\",\"Resource\":\"http://127.0.0.1:1\",\"flags\":\"0\"}";
    public int ConfigStatus { get; set; } = 200;
    public int HandedOver { get; private set; }
    public EngineRuntime Runtime => _rt.Runtime;

    /// <summary>
    /// Cuts off the six characters of "event:" and leaves out the other recorded calls, such as
    /// "clean" and "notify:7".
    /// </summary>
    public IEnumerable<string> Events => Sdk.Calls.Where(c => c.StartsWith("event:")).Select(c => c[6..]);

    public LaunchMono Start() => new SceneObject("Launcher").AddComponent<LaunchMono>();

    public void Frames(int n) => _rt.Frames(n);

    /// <summary>
    /// Steps one frame at a time until the condition holds, sleeping a millisecond in between so
    /// that the server can answer. The limit of 20 seconds is wall-clock time, not engine time.
    /// </summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen; SDK events: " + string.Join(",", Events));
            _rt.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The shared settings stop pointing at the server before it is disposed. The last reset lets
    /// the next launcher in this process run its sequence.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= _receiver;
        WebSettings.Current = _savedWeb;
        _server.Dispose();
        _rt.Dispose();
        LaunchMono.ResetForTests();
    }
}

[Collection("client singletons")]
public class LaunchMonoTests
{
    [Fact]
    public void The_sequence_fetches_the_configuration_and_hands_over_once_per_process()
    {
        using var w = new LaunchWorld(logo: false);
        w.Start();
        w.RunUntil(() => w.HandedOver == 1, "the hand-over");
        // Comparing the whole list fixes the order too: the configuration fetch follows Init, and
        // the update check follows a successful fetch.
        Assert.Equal(["SdkRightData", "Init", "logStartGetServerConfig", "logGetServerConfigSuccess", "checkGameUpdateLog"], w.Events);
        Assert.Equal("1", ServerConfig.PlatId);
        Assert.Equal(1, ServerConfig.ResVersion);
        Assert.NotNull(LaunchMono.DynamicTexture);
        Assert.Null(LaunchMono.DynamicLogo); // no logo: straight on after the background

        // The first scene started again in the same process does nothing.
        w.Sdk.Calls.Clear();
        w.Start();
        // Twenty frames give a wrongly restarted sequence the time to reach the SDK.
        w.Frames(20);
        Assert.Empty(w.Sdk.Calls);
    }

    [Fact]
    public void Each_logo_stays_three_seconds_and_the_channel_logo_replaces_the_first()
    {
        using var w = new LaunchWorld();
        w.Start();
        w.RunUntil(() => LaunchMono.DynamicLogo is not null, "the first logo");
        var first = LaunchMono.DynamicLogo!;
        // Both time checks below measure from the moment the first logo is seen.
        double shown = Time.RealTimeSinceStartup;
        Assert.Equal("Logo", HotFixWindow.CurrentPanel);

        w.RunUntil(() => !ReferenceEquals(LaunchMono.DynamicLogo, first), "the channel logo");
        Assert.True(first.IsDestroyed);
        Assert.True(Time.RealTimeSinceStartup - shown >= LaunchMono.LogoSeconds);
        // The SDK must not hear anything while a logo is still on show.
        Assert.Empty(w.Events);

        w.RunUntil(() => w.Events.Any(), "the SDK start");
        Assert.True(Time.RealTimeSinceStartup - shown >= 2 * LaunchMono.LogoSeconds);
    }

    /// <summary>
    /// Just one combination shows the panel: the agreement is enabled and the stored value is 0. A
    /// stored 1 counts as accepted.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 0, true)]
    public void The_agreement_is_shown_only_when_enabled_and_not_yet_accepted(bool enabled, int stored, bool shown)
    {
        using var w = new LaunchWorld(logo: false);
        AssetDataPath.isUserAgreement = enabled;
        Preferences.SetInt("UserAgreement", stored);
        w.Start();
        if (!shown)
        {
            w.RunUntil(() => w.HandedOver == 1, "the hand-over");
            return;
        }
        w.RunUntil(() => HotFixWindow.CurrentPanel is not null, "the agreement panel");
        // The extra frames show that the sequence really waits at the panel instead of passing it.
        w.Frames(30);
        Assert.StartsWith("UserAgreement", HotFixWindow.CurrentPanel);
        Assert.Empty(w.Events);
    }

    /// <summary>
    /// Platform and directory must both match, and the directory in full: a name that only begins
    /// the same does not cause the wait.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "VetchSdk", true)]
    [InlineData(RuntimePlatform.LinuxPlayer, "VetchSdk", false)]
    [InlineData(RuntimePlatform.Android, "VetchSdk2", false)]
    public void The_protocol_wait_happens_only_for_that_SDK_on_Android(RuntimePlatform platform, string sdkDir, bool waits)
    {
        using var w = new LaunchWorld(logo: false, platform: platform);
        AssetDataPath.SdkDir = sdkDir;
        w.Start();
        if (!waits)
        {
            w.RunUntil(() => w.HandedOver == 1, "the hand-over");
            Assert.DoesNotContain("showProtocol", w.Events);
            return;
        }
        w.RunUntil(() => w.Events.Contains("showProtocol"), "the protocol dialog");
        var sdk = SDKManager.GetInstance();
        // A refusal leaves the callback in place and the sequence waiting, so the success below
        // can still arrive through it. Success clears the callback at once, before another frame
        // runs.
        sdk.CallBack!("ProtocolFailed");
        w.Frames(20);
        Assert.DoesNotContain("logStartGetServerConfig", w.Events);

        sdk.CallBack!("ProtocolSuccess");
        Assert.Null(sdk.CallBack);
        w.RunUntil(() => w.HandedOver == 1, "the hand-over");
    }

    /// <summary>
    /// Two failures with one outcome: a download that succeeds but holds a version that is no
    /// integer, and an HTTP error. The first must log the received text with the reason, the second
    /// the status.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"ResVersion\":\"soon\"}", "{\"ResVersion\":\"soon\"}\n\"ResVersion\" is not a decimal integer")]
    [InlineData(503, "down", "503")]
    public void A_configuration_that_fails_to_download_or_to_read_shows_the_retry_tip(int status, string answer, string logged)
    {
        using var w = new LaunchWorld(logo: false);
        w.ConfigStatus = status;
        w.ConfigAnswer = answer;
        w.Start();
        w.RunUntil(() => w.Events.Contains("logGetServerConfigFail"), "the failure");
        Assert.Equal(0, w.HandedOver);
        Assert.Equal("OneKeyPanel", HotFixWindow.CurrentPanel);
        var line = Assert.Single(w.Errors, e => e.StartsWith("OnConnectSeverConfig:"));
        Assert.StartsWith("OnConnectSeverConfig:" + ServerConfig.SeverConfigUrl + "\n>", line);
        Assert.Contains(logged, line);
    }

    /// <summary>
    /// A null text deletes the file, and the other case is XML that breaks off. Both must surface
    /// as an application failure naming the file, not as the retry panel of a failed download.
    /// </summary>
    [Theory]
    [InlineData(null, "AppConfig")]
    [InlineData("<config><plat_id>1", "AppConfig")]
    public void A_missing_or_damaged_configuration_in_the_data_folder_is_a_failure_with_a_retry(string? text, string named)
    {
        using var w = new LaunchWorld(logo: false);
        var file = Path.Combine(w.Runtime.App.DataFolder, "AppConfig");
        if (text is null) File.Delete(file); else File.WriteAllText(file, text);
        w.Start();
        w.RunUntil(() => w.Runtime.App.Failure is not null, "the failure");
        var failure = w.Runtime.App.Failure!;
        Assert.Equal(Ardent.Client.Boot.LaunchFailure.Title(Ardent.Client.Boot.LaunchFailureKind.Data), failure.Title);
        Assert.Contains(named, failure.Detail);
        Assert.DoesNotContain("logGetServerConfigSuccess", w.Events);

        // The file is repaired before the retry, which has to read it again for the sequence to
        // reach the hand-over.
        File.WriteAllText(file, "<config><plat_id>1</plat_id><ditch_id>2</ditch_id></config>");
        w.Runtime.App.Retry();
        w.RunUntil(() => w.HandedOver == 1, "the hand-over after the retry");
        Assert.Null(w.Runtime.App.Failure);
    }

    [Theory]
    [InlineData(true, "OnApplicationPause,1")]
    [InlineData(false, "OnApplicationPause,0")]
    public void Pause_and_resume_reach_the_SDK_callback_as_digits(bool paused, string expected)
    {
        using var w = new LaunchWorld(logo: false);
        LaunchMono.LaunchGame = false; // the component only, not the sequence
        w.Start();
        w.Frames(1);
        var lines = new List<string>();
        SDKManager.GetInstance().CallBack = lines.Add;
        // The resume case pauses first so that there is a pause to end. The callback then receives
        // both changes, which is why only the last line is compared.
        if (!paused)
            w.Runtime.SetPaused(true);
        w.Runtime.SetPaused(paused);
        Assert.Equal(expected, lines[^1]);

        SDKManager.GetInstance().CallBack = null;
        w.Runtime.SetPaused(!paused); // dropped without a callback
    }
}

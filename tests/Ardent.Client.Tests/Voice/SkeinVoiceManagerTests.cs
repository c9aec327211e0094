/*
 * Checks which back end SkeinVoiceManager picks for a channel and when it passes calls on to it. A
 * test creates a ClientTestRuntime first and then takes the shared manager from GetInstance. To
 * watch the forwarding, CountingBackend is put in the manager's RealTimeBase property, and its
 * counters are compared before, during and after a login.
 */
namespace Ardent.Client.Tests.Voice;

public class SkeinVoiceManagerTests
{
    /// <summary>
    /// Counts the calls it is passed and keeps the callback and region it was given. Its Login
    /// returns false while the manager's Login must return true, so the manager's answer does not
    /// depend on the back end's.
    /// </summary>
    private sealed class CountingBackend : RealTimeBase
    {
        public int Polls, Pauses, Resumes, LoginOuts;
        public EventUtils.EventWithString? Given;
        public string? Region;

        public override bool Login(string appID, string appKey, string openID, EventUtils.EventWithString? callBack, int regionID)
        {
            Given = callBack;
            return false;
        }

        public override bool SetServerRegion(string regionId)
        {
            Region = regionId;
            return true;
        }

        public override void Poll() => Polls++;
        public override void Pause() => Pauses++;
        public override void Resume() => Resumes++;
        public override void LoginOut() => LoginOuts++;
    }

    [Theory]
    [InlineData(1, typeof(RealTimeForSkeen))]
    [InlineData(8, typeof(RealTimeBase))]
    public void BackEndIsChosenOnceByChannel(int channel, Type backEnd)
    {
        using var t = new ClientTestRuntime();
        // Set before GetInstance, because the back end is chosen when the manager is created.
        AssetDataPath.ChannelStatus = channel;
        var m = SkeinVoiceManager.GetInstance();
        Assert.Equal(backEnd, m.RealTimeBase.GetType());
        Assert.Same(m, SkeinVoiceManager.GetInstance());
        // The constructor is public but throws once the shared instance exists.
        Assert.Equal("单件实例错误", Assert.Throws<InvalidOperationException>(() => new SkeinVoiceManager()).Message);
    }

    [Fact]
    public void InertBackEndLogsInAndAnswersFalse()
    {
        using var t = new ClientTestRuntime();
        var m = SkeinVoiceManager.GetInstance();
        Assert.True(m.Login("a", "k", "o", null, 0));
        Assert.True(m.AddRequsetEvent(null));
        // Besides Login and AddRequsetEvent above, these calls must answer false, and none may
        // throw.
        Assert.All(new[]
        {
            m.OnJoinRoom("team", "r1", true, 1000), m.OnChangeRole("r1", false), m.OnQuitRoom("r1", 1000), m.OnQuitAllRoom(),
            m.OnOpenMic(), m.OnCloseMic(), m.OnOpeSpeake(), m.OnCloseSpeake(), m.OnSetMicVolume(50), m.OnSetSpeakerVolume(-1),
            m.SetServerInfo("udp://x"), m.PlayBackgroundMusic("bgm.mp3", true), m.StopBackgroundMusic(), m.GetChannelUserList("c", 10, true),
            m.RequestRestApi("cmd", "{}"), m.KickOtherFromChannel("u", "c", 5), m.SetListenOtherVoice("u", true), m.SetOtherMicMute("u", true),
            m.SetOtherSpeakerMute("u", true), m.SetBackgroundMusicVolume(3), m.ReleaseMicSync(), m.ResumeMicSync(), m.SetReleaseMicWhenMute(true),
            m.GetMicState(), m.GetSpeakerState(),
        }, Assert.False);
        // There is nothing to compare here; the calls only have to return without an exception.
        m.Update();
        m.LoginOut();
    }

    [Fact]
    public void LoginOnceAndPollOnlyWhileLoggedIn()
    {
        using var t = new ClientTestRuntime();
        var m = SkeinVoiceManager.GetInstance();
        var back = new CountingBackend();
        m.RealTimeBase = back;
        m.Update();
        m.Pause();
        m.Resume();
        m.LoginOut();
        // Before a login nothing is passed on to the back end.
        Assert.Equal((0, 0, 0, 0), (back.Polls, back.Pauses, back.Resumes, back.LoginOuts));

        var heard = new List<string>();
        Assert.True(m.Login("a", "k", "o", s => heard.Add("first:" + s), 3));
        // A second login is refused and its callback dropped, so the message sent below is heard
        // by the first callback only.
        Assert.False(m.Login("a", "k", "o", s => heard.Add("second:" + s), 3));
        back.Given!("room joined");
        Assert.Equal(["first:room joined"], heard);
        Assert.True(m.SetServerInfo("region-7"));
        Assert.Equal("region-7", back.Region);

        m.Update();
        m.Pause();
        m.Resume();
        m.LoginOut();
        // This update comes after the logout and must not poll, so the count stays at 1.
        m.Update();
        Assert.Equal((1, 1, 1, 1), (back.Polls, back.Pauses, back.Resumes, back.LoginOuts));
        // Logging out makes a new login possible.
        Assert.True(m.Login("a", "k", "o", null, 3));
    }
}

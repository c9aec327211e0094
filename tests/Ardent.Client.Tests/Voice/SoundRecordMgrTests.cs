/*
 * Drives SoundRecordMgr through recording, stopping, cancelling and making playback clips, with
 * time moved by hand through VoiceHarness.Frames. A new record is in Record_Record, or in
 * Record_Busy if another one is running; stopping turns it into Record_Change, or into
 * Record_Short if it is too brief, and cancelling into Record_Destroy. Expected lengths follow
 * from 22050 samples per second. Nearly all tests use channel 2, on which no speech request is
 * sent.
 */
using Ardent.Engine;
using Ardent.Engine.Audio;

namespace Ardent.Client.Tests.Voice;

public class SoundRecordMgrTests
{
    /// <summary>
    /// The sample count is seconds times 22050, so 0.5 s gives 11025 and is still kept, while 0.375
    /// s is dropped and leaves no data.
    /// </summary>
    [Theory]
    [InlineData(0.375, RecordState.Record_Short, 0)]
    [InlineData(0.5, RecordState.Record_Change, 11025)]
    [InlineData(1.0, RecordState.Record_Change, 22050)]
    public void ShortRecordingsAreDiscarded(double seconds, int expected, int samples)
    {
        using var h = new VoiceHarness(channel: 2);
        var states = new List<int>();
        // Declared ahead of the call because the callback captures it. The callback must not run
        // inside Record, when the variable is still null.
        SoundRecordVO? vo = null;
        vo = h.Mgr.Record("m1", () => states.Add(vo!.State));
        Assert.Equal(RecordState.Record_Record, vo.State);
        // Playback is muted while recording, and stopping must restore the volume, for a discarded
        // recording too.
        Assert.Equal(0f, AudioListener.Volume);
        // A step of 0.125 s is exact in binary, so the frames add up without rounding error: 0.375
        // s is 3 frames and 1.0 s is 8.
        h.Frames((int)Math.Round(seconds / 0.125), 0.125);
        h.Mgr.Stop(vo);

        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(expected, states[0]);
        Assert.False(Microphone.IsRecording(null));
        if (samples == 0)
        {
            Assert.Null(vo.Data);
            Assert.Single(states);
            return;
        }
        Assert.Equal(samples, vo.Data!.Length);
        Assert.Equal((float)seconds, vo.Second);
        // The data must match Phrase from its first sample, so nothing may be lost or shifted at
        // the start.
        Assert.Equal(VoiceHarness.Phrase.AsSpan(0, samples).ToArray(), vo.Data);
        Assert.Equal("m1", vo.Clip!.Name);
    }

    [Fact]
    public void FourTenthsOfASecondIsTooShort()
    {
        using var h = new VoiceHarness(channel: 2);
        var vo = h.Mgr.Record("m", null);
        h.Frames(4, 0.1);
        // Four frames of 0.1 s at 22050 samples per second give 8820, below the 11025 of the half
        // second that is kept.
        Assert.Equal(8820, Microphone.GetPosition(null));
        h.Mgr.Stop(vo);
        Assert.Equal(RecordState.Record_Short, vo.State);
    }

    [Fact]
    public void RecordingStopsByItselfAfterTwentySeconds()
    {
        using var h = new VoiceHarness(channel: 2);
        var states = new List<int>();
        SoundRecordVO? vo = null;
        vo = h.Mgr.Record("long", () => states.Add(vo!.State));
        // 159 frames make 19.875 s, just under the limit. The next one reaches 20 s and ends the
        // recording without a call to Stop.
        h.Frames(159, 0.125);
        Assert.Empty(states);
        h.Frames(1, 0.125);
        Assert.Equal([RecordState.Record_Change], states);
        Assert.Equal(20 * 22050, vo.Data!.Length);
        Assert.Equal(20f, vo.Second);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void SecondRecordingIsBusyAndFirstKeepsRunning()
    {
        using var h = new VoiceHarness(channel: 2);
        var first = h.Mgr.Record("a", null);
        h.Frames(2, 0.125);
        int busyCalls = 0;
        // The refusal shows only in the returned record's state; its callback is not run.
        var busy = h.Mgr.Record("b", () => busyCalls++);
        Assert.Equal(RecordState.Record_Busy, busy.State);
        Assert.Equal(0, busyCalls);
        Assert.True(Microphone.IsRecording(null));
        h.Frames(2, 0.125);
        h.Mgr.Stop(first);
        Assert.Equal(RecordState.Record_Change, first.State);
        // Two frames before the refused request and two after it make 0.5 s, so the first
        // recording went on without a gap.
        Assert.Equal(11025, first.Data!.Length);

        // Stopping a record that is not the current one cancels it.
        h.Mgr.Stop(busy);
        Assert.Equal((RecordState.Record_Destroy, 1), (busy.State, busyCalls));
    }

    [Fact]
    public void CleanCancelsAndLaterReportsAreIgnored()
    {
        using var h = new VoiceHarness(channel: 2);
        var states = new List<int>();
        SoundRecordVO? vo = null;
        vo = h.Mgr.Record("c", () => states.Add(vo!.State));
        h.Frames(8, 0.125);
        h.Mgr.Clean();
        Assert.Equal([RecordState.Record_Destroy], states);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(1f, AudioListener.Volume);
        // A report that arrives after the cancel must not reach the callback, so the list keeps
        // its single entry.
        vo.RunEvent(RecordState.Record_OK);
        Assert.Equal([RecordState.Record_Destroy], states);

        // The recorder is free again.
        var next = h.Mgr.Record("d", null);
        Assert.Equal(RecordState.Record_Record, next.State);
    }

    [Fact]
    public void CallbackMayStartTheNextRecording()
    {
        using var h = new VoiceHarness(channel: 2);
        SoundRecordVO? second = null;
        // The recorder must be free before the callback runs, or this Record call would return a
        // busy record. The ??= keeps later callbacks of the first record from starting a third
        // recording.
        var first = h.Mgr.Record("x", () => second ??= h.Mgr.Record("y", null));
        h.Frames(4, 0.125);
        h.Mgr.Stop(first);
        Assert.Equal(RecordState.Record_Record, second!.State);
        Assert.True(Microphone.IsRecording(null));
        h.Frames(4, 0.125);
        h.Mgr.Stop(second);
        Assert.Equal(RecordState.Record_Change, second.State);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 4)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1)]
    [InlineData(RuntimePlatform.Editor, 4)]
    public void ClipChannelsFollowThePlatform(RuntimePlatform platform, int channels)
    {
        using var h = new VoiceHarness(platform, channel: 2);
        var vo = h.Record("ch", 1.0);
        var clip = vo.Clip!;
        // Frames counts samples per channel: with 4 channels, one second is 22050 frames but 88200
        // values.
        Assert.Equal((22050, channels, 22050), (clip.Frames, clip.Channels, clip.Frequency));
        var samples = clip.Samples;
        // Each recorded sample must be repeated in every channel of its frame; with 4 channels,
        // sample 997 fills positions 3988 to 3991. The step of 997 checks a spread of samples
        // instead of all of them.
        for (int i = 0; i < 22050; i += 997)
            for (int c = 0; c < channels; c++)
                Assert.Equal(vo.Data![i], samples[i * channels + c]);
    }

    [Fact]
    public void OnlyTheNewestPlaybackClipStaysAlive()
    {
        using var h = new VoiceHarness(channel: 2);
        var data = new float[11025];
        var a = h.Mgr.GetClip("a", data)!;
        var b = h.Mgr.GetClip("b", data)!;
        // 11025 samples are enough for a clip and 11024 are not. The refused calls must not
        // displace b as the newest clip.
        Assert.Null(h.Mgr.GetClip("short", new float[11024]));
        Assert.Null(h.Mgr.GetClip("none", null));
        h.Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Equal([b], h.Mgr.Clips);
    }

    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "ab", true)]
    [InlineData("ab", "abc", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("", "abc", true)]
    public void SamePanName(string a, string b, bool same) => Assert.Equal(same, SoundRecordMgr.IsSamePanNam(a, b));

    [Fact]
    public void PermissionHooksAnswerFixedValues()
    {
        using var h = new VoiceHarness();
        Assert.True(h.Mgr.HasRight());
        Assert.False(h.Mgr.OnAskRight("x"));
        // Passes if the call returns without an exception.
        h.Mgr.AskRight();
    }
}

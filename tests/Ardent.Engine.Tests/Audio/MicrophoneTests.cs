/*
 * Tests microphone capture against a simulated device, then sample buffers and 16-bit wave files.
 * In the capture tests an array or wave file feeds a virtual device, and stepped frames move the
 * runtime's clock, which decides how many samples have arrived, so positions are exact without
 * hardware. The backend must be installed before capture starts, because the static Microphone
 * calls use the current MicrophoneSystem.
 */
using Ardent.Engine.Audio;

namespace Ardent.Engine.Tests.Audio;

public class MicrophoneTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Neighbouring samples differ by 1/20000, so a capture shifted by one sample fails the
    /// comparison. Values return to 0 at index 20000 and stay below 1.
    /// </summary>
    private static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => (i % 20000) / 20000f).ToArray();

    private VirtualCaptureBackend Install(float[] feed, int rate)
    {
        var backend = new VirtualCaptureBackend(_t.Clock).AddDevice("Virtual Mic", feed, rate);
        MicrophoneSystem.Current.Backend = backend;
        return backend;
    }

    [Fact]
    public void Capture_returns_the_given_samples_at_the_right_positions()
    {
        var feed = Ramp(100_000);
        Install(feed, 22050);
        Assert.Equal(["Virtual Mic"], Microphone.Devices);
        var clip = Microphone.Start(null, false, 23, 22050)!;
        Assert.Equal((23 * 22050, 1, 22050), (clip.Frames, clip.Channels, clip.Frequency));
        // 0.1 s at 22050 Hz gives 2205 samples; four more frames make 0.5 s, or 11025.
        _t.Frames(1, 0.1);
        Assert.Equal(2205, Microphone.GetPosition(null));
        _t.Frames(4, 0.1);
        int len = Microphone.GetPosition(null);
        Assert.Equal(11025, len);
        // Ending the capture resets the position to 0, so the length is read first; the clip keeps
        // its samples.
        Microphone.End(null);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        var got = new float[len];
        clip.GetData(got, 0);
        Assert.Equal(feed[..len], got);
    }

    [Fact]
    public void A_full_clip_ends_the_capture_unless_it_loops()
    {
        var feed = Ramp(100_000);
        Install(feed, 1000);
        var once = Microphone.Start("Virtual Mic", loop: false, 2, 1000)!;
        // The clip holds 2 s: after 1.25 s it is still filling, after 2.5 s the capture has ended
        // by itself.
        _t.Frames(5, 0.25);
        Assert.True(Microphone.IsRecording(null));
        _t.Frames(5, 0.25);
        Assert.False(Microphone.IsRecording(null));
        var all = new float[2000];
        once.GetData(all, 0);
        Assert.Equal(feed[..2000], all);

        var looped = Microphone.Start("Virtual Mic", loop: true, 1, 1000)!;
        // 1.5 s brings 1500 samples into a clip of 1000, so the last 500 overwrite the start:
        // indices 0 to 499 hold feed 1000 to 1499, the rest still holds the first pass. The total
        // goes on counting while the position wraps.
        _t.Frames(6, 0.25);
        Assert.Equal(500, Microphone.GetPosition("Virtual Mic"));
        Assert.Equal(1500, MicrophoneSystem.Current.GetTotalCaptured("Virtual Mic"));
        var wrapped = new float[1000];
        looped.GetData(wrapped, 0);
        Assert.Equal(feed[1000..1500], wrapped[..500]);
        Assert.Equal(feed[500..1000], wrapped[500..]);
    }

    [Fact]
    public void Capture_at_another_rate_is_resampled_and_silence_follows_the_feed()
    {
        var feed = Ramp(1000);
        Install(feed, 44100);
        var clip = Microphone.Start(null, false, 1, 22050)!;
        _t.Frames(1, 0.1);
        var got = new float[600];
        clip.GetData(got, 0);
        // Halving the rate keeps every second feed sample, so 1000 samples become 500. Index 499,
        // the last one before the feed runs out, is left unchecked.
        for (int k = 0; k < 499; k++)
            Assert.Equal(feed[2 * k], got[k], 5);
        Assert.All(got[500..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_virtual_device_can_be_fed_from_a_wav_file()
    {
        var samples = Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray();
        var stereo = samples.SelectMany(s => new[] { s, s }).ToArray();
        var path = Path.Combine(_t.Folder, "voice.wav");
        Directory.CreateDirectory(_t.Folder);
        File.WriteAllBytes(path, PcmWave.Write16(stereo, 2, 8000));
        MicrophoneSystem.Current.Backend = new VirtualCaptureBackend(_t.Clock).AddDeviceFromWav("wav", path);
        var clip = Microphone.Start("wav", false, 1, 8000)!;
        _t.Frames(1, 0.1);
        var got = new float[800];
        clip.GetData(got, 0);
        for (int i = 0; i < 800; i++)
            Assert.Equal(samples[i], got[i], 0.001);
    }

    [Fact]
    public void Without_a_device_capture_reports_none_with_one_clear_message()
    {
        var errors = new List<string>();
        LogReceiver receiver = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        Log.MessageReceived += receiver;
        try
        {
            Assert.Empty(Microphone.Devices);
            Assert.Null(Microphone.Start(null, false, 23, 22050));
            // A second attempt fails like the first but must not log again.
            Assert.Null(Microphone.Start(null, false, 23, 22050));
            Assert.False(Microphone.IsRecording(null));
        }
        finally
        {
            Log.MessageReceived -= receiver;
        }
        Assert.Single(errors, e => e.StartsWith("Microphone: no capture device is available."));
        Install(Ramp(10), 1000);
        Assert.Null(Microphone.Start("Other", false, 1, 1000));
    }
}

public class SampleBufferAndWaveTests
{
    [Fact]
    public void Reads_and_writes_wrap_around_the_end()
    {
        var b = new SampleBuffer("b", 4, 2, 100);
        // Offsets count frames, not values: three stereo frames written from frame 3 land in
        // frames 3, 0 and 1, and frame 2 stays zero. Offset -1 reads from the last frame.
        b.SetData([1, 2, 3, 4, 5, 6], 3);
        var all = new float[8];
        b.GetData(all, 0);
        Assert.Equal([3, 4, 5, 6, 0, 0, 1, 2], all);
        var two = new float[4];
        b.GetData(two, -1);
        Assert.Equal([1, 2, 3, 4], two);
        EngineObject.DestroyImmediate(b);
        Assert.Throws<ObjectDisposedException>(() => b.GetData(two, 0));
    }

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Wave_files_round_trip(int channels, int rate)
    {
        var samples = Enumerable.Range(0, 100 * channels).Select(i => (i - 100) / 120f).ToArray();
        var wave = PcmWave.Read(PcmWave.Write16(samples, channels, rate));
        Assert.Equal((channels, rate, 100), (wave.Channels, wave.Frequency, wave.Frames));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], wave.Samples[i], 0.001);
    }

    [Fact]
    public void Broken_wave_files_are_rejected()
    {
        Assert.Throws<InvalidDataException>(() => PcmWave.Read("not a wave file"u8));
        // In the usual PCM layout the RIFF header and format chunk take 12 + 24 = 36 bytes, so
        // this cut removes the data chunk.
        var noData = PcmWave.Write16([0.5f], 1, 8000)[..36];
        Assert.Throws<InvalidDataException>(() => PcmWave.Read(noData));
    }
}

/*
 * Tests microphone capture by feeding a synthesised phrase through SDL's disk driver and searching
 * for it in the recorded clip. The phrase is padded with silence, resampled to the disk format and
 * written as a raw file, which the backend then records. Resample and Decimate bring recording and
 * phrase to one rate, and BestMatch scores their likeness. A second test covers a driver that
 * cannot start. xUnit builds a new instance per test, so each has its own folder and runtime.
 */
using System.Diagnostics;
using Ardent.Engine.Audio;
using Ardent.Engine.Raylib.Audio;

namespace Ardent.Engine.Raylib.Tests.Audio;

/// <summary>
/// Capture through the real SDL3 path. SDL's disk driver reads its recording device from a raw
/// file (32-bit float, one channel, 44.1 kHz), so no sound server is needed. SDL state is
/// process-wide: these tests stay in one class so they never run side by side.
/// </summary>
public sealed class SdlCaptureTests : IDisposable
{
    private const int DiskRate = 44100;
    /// <summary>
    /// Half the disk rate, so the sound has to be converted on its way into the clip.
    /// </summary>
    private const int CaptureRate = 22050;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-sdl-" + Guid.NewGuid().ToString("N"));
    private readonly SteppedClock _clock = new();
    private readonly EngineRuntime _runtime;

    public SdlCaptureTests()
    {
        Directory.CreateDirectory(_folder);
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = _clock, PersistentFolder = _folder, DataFolder = _folder });
    }

    public void Dispose()
    {
        // The runtime uses the folder, so it is disposed before the folder is deleted.
        _runtime.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A spoken phrase from espeak-ng, mono at its own rate.</summary>
    private float[] SpokenReference(out int rate)
    {
        var wav = Path.Combine(_folder, "phrase.wav");
        var psi = new ProcessStartInfo("espeak-ng", ["-w", wav, "voice message one two three"]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using (var p = Process.Start(psi)!)
        {
            p.WaitForExit(20000);
            Assert.True(p.ExitCode == 0 && File.Exists(wav), "espeak-ng could not write the reference phrase (install the espeak-ng package).");
        }
        var wave = PcmWave.Read(wav);
        rate = wave.Frequency;
        return wave.Mono();
    }

    /// <summary>
    /// Resamples by linear interpolation. Going from 22050 to 44100, output 1 falls at source
    /// position 0.5 and becomes the mean of samples 0 and 1.
    /// </summary>
    private static float[] Resample(float[] src, int from, int to)
    {
        // The product is taken as a long: five seconds at 22050 is 110250 samples, and times 44100
        // that exceeds an int.
        var dst = new float[(int)((long)src.Length * to / from)];
        for (int i = 0; i < dst.Length; i++)
        {
            double at = i * (double)from / to;
            int i0 = (int)at;
            // Both indexes are clamped, so positions past the last sample repeat it.
            float a = src[Math.Min(i0, src.Length - 1)], b = src[Math.Min(i0 + 1, src.Length - 1)];
            dst[i] = a + (b - a) * (float)(at - i0);
        }
        return dst;
    }

    /// <summary>The best normalised correlation of <paramref name="reference"/> anywhere inside <paramref name="signal"/>.</summary>
    private static (double Score, int Lag) BestMatch(float[] signal, float[] reference)
    {
        double refEnergy = reference.Sum(x => (double)x * x);
        double best = 0;
        // The lag stays -1, with score 0, when the reference is longer than the signal or no
        // window correlates positively.
        int bestLag = -1;
        for (int lag = 0; lag + reference.Length <= signal.Length; lag++)
        {
            double dot = 0, energy = 0;
            for (int i = 0; i < reference.Length; i++)
            {
                float s = signal[lag + i];
                dot += s * reference[i];
                energy += s * s;
            }
            // Dividing by both energies removes loudness, so a copy at half volume still scores 1.
            // A silent window scores 0 instead of dividing by zero.
            double score = energy > 0 ? dot / Math.Sqrt(energy * refEnergy) : 0;
            if (score > best)
                (best, bestLag) = (score, lag);
        }
        return (best, bestLag);
    }

    [Fact]
    public void Capture_through_the_disk_driver_finds_the_spoken_reference()
    {
        var phrase = SpokenReference(out int phraseRate);
        // Half a second of silence either side, then the file in the disk device's format.
        var padded = new float[phraseRate / 2].Concat(phrase).Concat(new float[phraseRate / 2]).ToArray();
        var disk = Resample(padded, phraseRate, DiskRate);
        var raw = Path.Combine(_folder, "input.raw");
        File.WriteAllBytes(raw, System.Runtime.InteropServices.MemoryMarshal.AsBytes(disk.AsSpan()).ToArray());

        var mic = MicrophoneSystem.For(_runtime);
        var backend = new SdlCaptureBackend("disk", raw);
        mic.Backend = backend;
        Assert.Equal("disk", backend.Driver);
        Assert.NotEmpty(mic.Devices);

        float seconds = disk.Length / (float)DiskRate;
        // A 3.2 s file gives a clip of 4 + 2 = 6 s, so this non-looping recording has room beyond
        // the 0.3 s margin awaited below.
        int length = (int)Math.Ceiling(seconds) + 2;
        var clip = mic.Start(null, loop: false, length, CaptureRate)!;
        Assert.NotNull(clip);
        var deadline = DateTime.UtcNow.AddSeconds(length + 10);
        // SDL records in real time while the runtime's clock moves only by Advance, so the loop
        // does both. Running into the deadline just ends the loop; the sample count checked
        // afterwards decides the result.
        while (mic.GetTotalCaptured(null) < (seconds + 0.3f) * CaptureRate && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            _clock.Advance(0.02);
            _runtime.Step();
        }
        // The position is read while recording is still on and gives the length of the valid part
        // of the clip.
        int captured = mic.GetPosition(null);
        mic.End(null);
        Assert.True(captured >= seconds * CaptureRate, $"only {captured} samples were captured");

        var got = new float[captured];
        clip.GetData(got, 0);
        // Correlate at a quarter of the rate to keep the search short.
        var reference = Decimate(Resample(phrase, phraseRate, CaptureRate), 4);
        var (score, lag) = BestMatch(Decimate(got, 4), reference);
        Assert.True(score > 0.9, $"best correlation {score:F3} at {lag * 4}");
    }

    [Fact]
    public void Without_a_capture_device_the_microphone_reports_none_clearly()
    {
        var backend = new SdlCaptureBackend("no-such-driver");
        Assert.Empty(backend.Devices);
        Assert.Contains("SDL audio could not start", backend.UnavailableReason);
        var mic = MicrophoneSystem.For(_runtime);
        mic.Backend = backend;
        var errors = new List<string>();
        LogReceiver receiver = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        Log.MessageReceived += receiver;
        try
        {
            // Start reports the missing device by returning null and logging one error, whereas
            // calling Open on the backend throws.
            Assert.Null(mic.Start(null, false, 23, CaptureRate));
        }
        finally
        {
            Log.MessageReceived -= receiver;
        }
        var line = Assert.Single(errors);
        Assert.StartsWith("Microphone: no capture device is available. SDL audio could not start", line);
        Assert.Throws<InvalidOperationException>(() => backend.Open(null, CaptureRate));
    }

    /// <summary>
    /// Averages blocks of samples, which also damps high frequencies that plain skipping would fold
    /// back. An incomplete last block is dropped: 10 samples at factor 4 give 2 values.
    /// </summary>
    private static float[] Decimate(float[] s, int factor)
    {
        var d = new float[s.Length / factor];
        for (int i = 0; i < d.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < factor; k++)
                sum += s[i * factor + k];
            d[i] = sum / factor;
        }
        return d;
    }
}

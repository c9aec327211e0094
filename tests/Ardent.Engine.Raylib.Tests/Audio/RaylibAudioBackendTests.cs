/*
 * Plays a short tone through the raylib backend on a stepped clock and checks that it starts and
 * ends on time, with or without an output device.
 */
using Ardent.Engine.Audio;
using Ardent.Engine.Raylib.Audio;

namespace Ardent.Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void Sources_play_through_raylib_or_silently_without_a_device()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-rl-" + Guid.NewGuid().ToString("N"));
        var clock = new SteppedClock();
        using var runtime = new EngineRuntime(new RuntimeOptions { Clock = clock, PersistentFolder = folder, DataFolder = folder });
        var warnings = new List<string>();
        LogReceiver receiver = (m, _, k) => { if (k == LogKind.Warning) warnings.Add(m); };
        // The receiver is attached before the backend is built, since the constructor is where the
        // warning is expected.
        Log.MessageReceived += receiver;
        RaylibAudioBackend backend;
        try
        {
            backend = new RaylibAudioBackend();
        }
        finally
        {
            Log.MessageReceived -= receiver;
        }
        Assert.Equal(backend.IsAvailable ? 0 : 1, warnings.Count(w => w.StartsWith("Audio: no output device")));
        AudioSystem.For(runtime).Backend = backend;

        var source = new SceneObject("s").AddComponent<AudioSource>();
        // 22050 mono samples at 22050 Hz last exactly one second.
        var samples = Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray();
        source.Clip = SampleBuffer.FromSamples("tone", samples, 1, 22050);
        source.Play();
        Assert.True(source.IsPlaying);
        // Two steps of 0.25 s reach 0.5 s, inside the tone; the three further steps reach 1.25 s,
        // past its end.
        runtime.StepFrames(2, 0.25);
        Assert.True(source.IsPlaying);
        runtime.StepFrames(3, 0.25);
        Assert.False(source.IsPlaying);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/*
 * Checks AudioSource playback and mixing by advancing frames of a chosen length, so positions
 * follow from the frame times and not from a real clock. xUnit creates the class anew for each
 * test, which gives each its own TestRuntime, disposed afterwards.
 */
using System.Numerics;
using Ardent.Engine.Audio;

namespace Ardent.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// At 1000 samples a second, Clip(0.5f) has 500 samples.
    /// </summary>
    private static SampleBuffer Clip(float seconds) => new("clip", (int)(seconds * 1000), 1, 1000);

    [Fact]
    public void A_silent_source_plays_for_its_clip_length_and_loops_when_asked()
    {
        var once = new SceneObject("a").AddComponent<AudioSource>();
        var loop = new SceneObject("b").AddComponent<AudioSource>();
        once.Clip = Clip(0.5f);
        loop.Clip = Clip(0.5f);
        loop.Loop = true;
        once.Play();
        loop.Play();
        Assert.True(once.IsPlaying);
        _t.Frames(1, 0.25);
        Assert.Equal(0.25f, once.Time, 3);
        // Brings the total to 0.75 seconds, past the 0.5 second clip, so only the looping source
        // still plays.
        _t.Frames(2, 0.25);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Listener_volume_distance_and_pan_shape_the_mix()
    {
        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        var flat = new SceneObject("flat").AddComponent<AudioSource>();
        var placed = new SceneObject("placed").AddComponent<AudioSource>();
        flat.Clip = placed.Clip = Clip(10);
        flat.Volume = 0.8f;
        placed.SpatialBlend = 1;
        placed.MinDistance = 1;
        placed.MaxDistance = 11;
        placed.Transform.Position = new Vector3(6, 0, 0); // half way, to the listener's right
        flat.Play();
        placed.Play();
        AudioListener.Volume = 0.5f;
        // LastMix is worked out during a frame, so one must run after each change before the gains
        // are read.
        _t.Frames(1);
        Assert.Equal(0.4f, flat.LastMix.Gain, 4);
        Assert.Equal(0f, flat.LastMix.Pan);
        // At distance 6 the fade is (11 - 6) / (11 - 1) = 0.5, and the listener volume of 0.5
        // halves it to 0.25.
        Assert.Equal(0.25f, placed.LastMix.Gain, 4);
        Assert.Equal(1f, placed.LastMix.Pan, 4);
        placed.Transform.Position = new Vector3(0, 0, 20);
        AudioListener.Volume = 0f;
        _t.Frames(1);
        Assert.Equal(0f, flat.LastMix.Gain);
        Assert.Equal(0f, placed.LastMix.Gain);
        Assert.Same(listener, AudioSystem.Current.Listener);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing_and_pause_holds_the_position()
    {
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
        s.Clip = Clip(1);
        s.Play();
        _t.Frames(1, 0.25);
        s.Pause();
        // Half a second passes while paused and must not count, so the position resumes from 0.25
        // and reaches 0.5.
        _t.Frames(2, 0.25);
        Assert.Equal(0.25f, s.Time, 3);
        s.UnPause();
        _t.Frames(1, 0.25);
        Assert.Equal(0.5f, s.Time, 3);
    }
}

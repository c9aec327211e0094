namespace Ardent.Engine.Audio;

/// <summary>Where sources are heard: the desktop device, or nothing.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no output device exists; voices then play silently.</summary>
    bool IsAvailable { get; }

    IAudioVoice CreateVoice(SampleBuffer clip);

    /// <summary>Once per frame with the real seconds since the last frame.</summary>
    void Update(float realDelta);
}

/// <summary>One playing clip on a back-end.</summary>
public interface IAudioVoice : IDisposable
{
    SampleBuffer Clip { get; }

    bool IsPlaying { get; }

    bool Loop { get; set; }

    /// <summary>Frame position in the clip.</summary>
    int Position { get; }

    void Play(int fromFrame);

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Final gain (listener, source and distance together), pitch, and pan from -1 (left) to 1 (right).</summary>
    void SetMix(float gain, float pitch, float pan);
}

/// <summary>
/// Plays nothing but keeps time: a voice reports playing for as long as its clip would sound,
/// so game logic that waits for a sound to end behaves the same without a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> _voices = new();

    public bool IsAvailable => false;

    public IAudioVoice CreateVoice(SampleBuffer clip)
    {
        var v = new SilentVoice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float realDelta)
    {
        foreach (var v in _voices)
            v.Advance(realDelta);
    }

    public void Dispose() => _voices.Clear();

    private sealed class SilentVoice(SilentAudioBackend owner, SampleBuffer clip) : IAudioVoice
    {
        private double _position;
        private float _pitch = 1f;
        private bool _paused;

        public SampleBuffer Clip { get; } = clip;
        public bool IsPlaying { get; private set; }
        public bool Loop { get; set; }
        public int Position => (int)_position;

        public void Play(int fromFrame)
        {
            _position = Math.Clamp(fromFrame, 0, Math.Max(0, Clip.Frames - 1));
            IsPlaying = Clip.Frames > 0;
            _paused = false;
        }

        public void Stop()
        {
            IsPlaying = false;
            _position = 0;
        }

        public void Pause() => _paused = true;

        public void Resume() => _paused = false;

        public void SetMix(float gain, float pitch, float pan) => _pitch = pitch;

        public void Advance(float dt)
        {
            if (!IsPlaying || _paused || Clip.IsDestroyed)
                return;
            _position += dt * Clip.Frequency * MathF.Abs(_pitch);
            if (_position < Clip.Frames)
                return;
            if (Loop && Clip.Frames > 0)
                _position %= Clip.Frames;
            else
                Stop();
        }

        public void Dispose() => owner._voices.Remove(this);
    }
}

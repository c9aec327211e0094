/*
 * Plays sample buffers as raylib sounds while keeping its own clock for each voice. CreateVoice
 * registers a voice, Play uploads its clip and starts it, and Update must be called regularly
 * because only Advance moves positions, restarts loops and ends finished voices. Without a device
 * no sound is ever loaded, and the _loaded checks keep voices away from raylib while their clocks
 * run on. Disposing the back-end releases the voices before closing the device.
 */
using Ardent.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ardent.Engine.Raylib.Audio;

/// <summary>
/// Playback through raylib's audio device. Without a device (no sound server) raylib fails
/// cleanly; the back-end then logs that once and its voices keep silent time, like the silent one.
/// Raylib sounds have no loop switch or play position, so both are kept here by time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
    /// <summary>
    /// True only if the constructor opened the device; one that was already open is left open by
    /// Dispose.
    /// </summary>
    private bool _ownsDevice;

    public RaylibAudioBackend()
    {
        if (!RL.IsAudioDeviceReady())
        {
            AlsaQuiet.Install();
            // The outcome is reported below, once; raylib's own warning would say it twice.
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            _ownsDevice = RL.IsAudioDeviceReady();
        }
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable)
            Log.Warning("Audio: no output device could be opened; sound is silent.");
    }

    public bool IsAvailable { get; }

    public IAudioVoice CreateVoice(SampleBuffer clip)
    {
        var v = new Voice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void Update(float realDelta)
    {
        foreach (var v in _voices.ToArray())
            v.Advance(realDelta);
    }

    public void Dispose()
    {
        // Each voice removes itself from _voices when disposed, so the loop walks a copy; changing
        // the list while enumerating it would throw.
        foreach (var v in _voices.ToArray())
            v.Dispose();
        if (_ownsDevice)
        {
            RL.CloseAudioDevice();
            _ownsDevice = false;
        }
    }

    private sealed class Voice(RaylibAudioBackend owner, SampleBuffer clip) : IAudioVoice
    {
        private Sound _sound;
        private bool _loaded, _paused;
        /// <summary>
        /// The Clip.Version that was last uploaded; a difference makes EnsureLoaded upload again.
        /// </summary>
        private int _version = -1;
        /// <summary>
        /// Counted in clip frames, with the fraction kept so that short time steps do not lose
        /// progress to rounding.
        /// </summary>
        private double _position;
        private float _gain = 1f, _pitch = 1f, _pan;

        public SampleBuffer Clip { get; } = clip;
        public bool IsPlaying { get; private set; }
        public bool Loop { get; set; }
        public int Position => (int)_position;

        public void Play(int fromFrame)
        {
            // Limits the start to an existing frame: for 100 frames, 150 becomes 99. The inner Max
            // keeps the upper bound at 0 for an empty clip, since Clamp throws when the maximum is
            // below the minimum.
            _position = Math.Clamp(fromFrame, 0, Math.Max(0, Clip.Frames - 1));
            IsPlaying = Clip.Frames > 0 && !Clip.IsDestroyed;
            _paused = false;
            // Without a device IsPlaying stays true, so Advance still moves the position and ends
            // the voice on time.
            if (!IsPlaying || !owner.IsAvailable)
                return;
            EnsureLoaded();
            // A raylib sound always starts at its beginning; a later start frame is not supported there.
            Apply();
            RL.PlaySound(_sound);
        }

        public void Stop()
        {
            IsPlaying = false;
            _position = 0;
            // The sound stays loaded, so a later Play of an unchanged clip needs no new upload.
            if (_loaded)
                RL.StopSound(_sound);
        }

        public void Pause()
        {
            if (_paused)
                return;
            _paused = true;
            if (_loaded)
                RL.PauseSound(_sound);
        }

        public void Resume()
        {
            if (!_paused)
                return;
            _paused = false;
            // A voice stopped while paused must stay silent, hence the IsPlaying check.
            if (_loaded && IsPlaying)
                RL.ResumeSound(_sound);
        }

        public void SetMix(float gain, float pitch, float pan)
        {
            // Unchanged values skip the raylib calls. New ones are stored even before loading, and
            // Play applies them later.
            if (gain == _gain && pitch == _pitch && pan == _pan)
                return;
            (_gain, _pitch, _pan) = (gain, pitch, pan);
            if (_loaded)
                Apply();
        }

        public void Advance(float dt)
        {
            if (!IsPlaying || _paused)
                return;
            if (Clip.IsDestroyed)
            {
                Stop();
                return;
            }
            // At 44100 Hz and pitch 1.5, a step of 0.02 s adds 1323 frames. The absolute value
            // makes a negative pitch run forwards too.
            _position += dt * Clip.Frequency * MathF.Abs(_pitch);
            if (_position < Clip.Frames)
                return;
            if (Loop)
            {
                // Keeps the overshoot: position 1030 in a clip of 1000 frames becomes 30, and a
                // step spanning several loops wraps just as well.
                _position %= Clip.Frames;
                if (_loaded)
                    RL.PlaySound(_sound);
            }
            else
            {
                Stop();
            }
        }

        private void Apply()
        {
            RL.SetSoundVolume(_sound, _gain);
            // The floor of 0.01 keeps a zero pitch from reaching raylib.
            RL.SetSoundPitch(_sound, MathF.Max(0.01f, MathF.Abs(_pitch)));
            // raylib's pan runs from 0 (left) through 0.5 (centre) to 1 (right).
            RL.SetSoundPan(_sound, Math.Clamp((_pan + 1f) * 0.5f, 0f, 1f));
        }

        private void EnsureLoaded()
        {
            if (_loaded && _version == Clip.Version)
                return;
            // The old sound must go before _sound is overwritten, or its handle would be lost and
            // never unloaded.
            Unload();
            var samples = Clip.Samples.ToArray();
            // Pinning stops the garbage collector from moving the array while raylib reads it;
            // raylib copies the data, so the pin can end after loading.
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)Clip.Frames,
                    SampleRate = (uint)Clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)Math.Min(Clip.Channels, 2),
                    Data = data,
                };
                if (Clip.Channels > 2)
                {
                    // raylib mixes at most two channels: keep the first two of each frame.
                    var two = new float[Clip.Frames * 2];
                    for (int f = 0; f < Clip.Frames; f++)
                    {
                        // Samples are interleaved by frame: with 6 channels, frame 2 takes samples
                        // 12 and 13 into slots 4 and 5.
                        two[f * 2] = samples[f * Clip.Channels];
                        two[f * 2 + 1] = samples[f * Clip.Channels + 1];
                    }
                    fixed (float* d2 = two)
                    {
                        wave.Data = d2;
                        _sound = RL.LoadSoundFromWave(wave);
                    }
                }
                else
                {
                    _sound = RL.LoadSoundFromWave(wave);
                }
            }
            _loaded = true;
            _version = Clip.Version;
        }

        private void Unload()
        {
            if (!_loaded)
                return;
            RL.StopSound(_sound);
            RL.UnloadSound(_sound);
            _loaded = false;
        }

        public void Dispose()
        {
            // A second call is harmless: nothing is loaded any more, and removing an absent voice
            // does nothing.
            Unload();
            IsPlaying = false;
            owner._voices.Remove(this);
        }
    }
}

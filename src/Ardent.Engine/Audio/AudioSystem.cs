/*
 * Mixes a runtime's sounds and drives its output back-end. Sources register when enabled or played
 * and stay registered, even while disabled, until they are destroyed. After each frame's updates,
 * the system reads the active listener, has the live registered sources push gain, pitch and pan
 * to their voices, then advances the back-end. A source holds one main voice, created on first
 * play and reused, plus a list of short-lived one-shot voices. Voices belong to the back-end that
 * made them, so they are dropped before it is disposed.
 */
using System.Numerics;

namespace Ardent.Engine.Audio;

/// <summary>
/// The audio state of one runtime: the back-end, the listener's global volume and pause, and the
/// playing sources, mixed once per frame after the updates.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly List<AudioSource> _sources = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _volume = 1f;

    internal AudioSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.AfterUpdate, Update, FramePart.Other);
    }

    public static AudioSystem For(EngineRuntime runtime) => runtime.Services.Installed<AudioSystem>();

    public static AudioSystem Current => For(EngineRuntime.Current);

    /// <summary>The output; silent unless the app installs a device back-end. Replacing it restarts nothing.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
                return;
            // Only the voices go: a source keeps its clip and settings, and its next play creates
            // a voice on the new back-end.
            foreach (var s in _sources)
                s.DropVoice();
            _backend.Dispose();
            _backend = value;
        }
    }

    /// <summary>The listener's volume over everything, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source (the application going to the background).</summary>
    public bool Paused { get; set; }

    public AudioListener? Listener { get; internal set; }

    internal void Register(AudioSource s)
    {
        // Enabling, playing and one-shots all register, so a repeat must be ignored or the source
        // would be mixed twice per frame.
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    private void Update()
    {
        var listener = Listener;
        bool hasListener = EngineObject.IsAlive(listener) && listener.IsActiveAndEnabled;
        Vector3 lp = hasListener ? listener!.Transform.Position : Vector3.Zero;
        Vector3 right = hasListener ? listener!.Transform.Right : MathX.Right;
        // Walks backwards so that removing a dead source does not skip the one that moves into its
        // place.
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!EngineObject.IsAlive(s))
            {
                _sources.RemoveAt(i);
                continue;
            }
            s.Mix(_volume, Paused, hasListener, lp, right);
        }
        // Runs after the mix so voices advance with this frame's pitch, and takes unscaled time so
        // that slowing game time does not slow sound.
        _backend.Update(_runtime.Time.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        foreach (var s in _sources)
            s.DropVoice();
        _sources.Clear();
        _backend.Dispose();
    }
}

/// <summary>Where the player's ears are; one per scene. Its global volume mutes or fades all sound.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The global listener volume, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = value;
    }

    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    protected override void OnEnabled() => AudioSystem.Current.Listener = this;

    protected override void OnDisabled()
    {
        var system = AudioSystem.Current;
        // A listener enabled later replaces this one, so disabling the older one must leave the
        // newer in place.
        if (ReferenceEquals(system.Listener, this))
            system.Listener = null;
    }
}

/// <summary>
/// Plays a clip: 2D (spatial blend 0) or positioned (1), with linear fall-off between the
/// minimum and maximum distance and panning by the listener's right direction.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? _voice;
    private SampleBuffer? _clip;
    /// <summary>
    /// The scale is kept with the voice because each mix recomputes the gain from the source's
    /// current state.
    /// </summary>
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = new();
    /// <summary>
    /// _wantsPlay stays true after a clip runs out, until Stop; _paused is the source's own pause,
    /// separate from the system-wide one.
    /// </summary>
    private bool _wantsPlay, _paused;
    private float _volume = 1f, _pitch = 1f;

    public SampleBuffer? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            Stop();
            _clip = value;
            // A voice is tied to the clip it was created with, so it must go for the next play to
            // create one for the new clip.
            DropVoice();
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = value;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>0 = 2D (no distance or pan), 1 = fully positioned.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    /// <summary>Gain, pan and pitch last sent to the back-end (for checks and read-outs).</summary>
    public (float Gain, float Pan, float Pitch) LastMix { get; private set; }

    /// <summary>
    /// Needs the voice's own answer too, since that is what turns false when the clip ends.
    /// One-shots do not count.
    /// </summary>
    public bool IsPlaying => _wantsPlay && !_paused && _voice is { IsPlaying: true };

    /// <summary>Position in seconds.</summary>
    public float Time => _voice is null || _clip is null ? 0f : _voice.Position / (float)_clip.Frequency;

    public int TimeSamples => _voice?.Position ?? 0;

    public void Play() => PlayFrom(0);

    public void PlayFrom(int frame)
    {
        if (!EngineObject.IsAlive(_clip))
        {
            Log.Warning($"AudioSource '{Name}': Play without a clip.");
            return;
        }
        AudioSystem.Current.Register(this);
        _voice ??= AudioSystem.Current.Backend.CreateVoice(_clip);
        _voice.Loop = Loop;
        _wantsPlay = true;
        _paused = false;
        // Sent before the voice starts, so the first sound has the right gain and pan instead of
        // waiting for the next frame's mix.
        PushMix(AudioSystem.Current);
        _voice.Play(frame);
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's mix times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SampleBuffer clip, float volumeScale = 1f)
    {
        if (!EngineObject.IsAlive(clip))
            return;
        var system = AudioSystem.Current;
        system.Register(this);
        var v = system.Backend.CreateVoice(clip);
        _oneShots.Add((v, volumeScale));
        // Starts from the last computed mix; the next one recalculates it from current positions.
        v.SetMix(LastMix.Gain * volumeScale, _pitch, LastMix.Pan);
        v.Play(0);
    }

    public void Stop()
    {
        _wantsPlay = false;
        _paused = false;
        // The main voice is only stopped, ready for reuse, while one-shots are disposed.
        _voice?.Stop();
        foreach (var (v, _) in _oneShots)
            v.Dispose();
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (!_wantsPlay || _paused)
            return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        _voice?.Resume();
    }

    protected override void OnEnabled()
    {
        AudioSystem.Current.Register(this);
        if (PlayOnEnable && _clip is not null)
            Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed()
    {
        DropVoice();
        // With no current runtime there is no source list to leave.
        if (EngineRuntime.CurrentOrNull is { } r)
            AudioSystem.For(r).Unregister(this);
    }

    internal void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
        foreach (var (v, _) in _oneShots)
            v.Dispose();
        _oneShots.Clear();
    }

    private void PushMix(AudioSystem system)
    {
        var listener = system.Listener;
        bool has = EngineObject.IsAlive(listener) && listener.IsActiveAndEnabled;
        Mix(system.Volume, system.Paused, has, has ? listener!.Transform.Position : Vector3.Zero, has ? listener!.Transform.Right : MathX.Right);
    }

    internal void Mix(float listenerVolume, bool paused, bool hasListener, Vector3 listenerPos, Vector3 listenerRight)
    {
        // Muting zeroes the gain but leaves the voice running, so unmuting is heard further into
        // the clip.
        float gain = Mute ? 0f : listenerVolume * _volume;
        float pan = 0f;
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend > 0f && hasListener)
        {
            var offset = Transform.Position - listenerPos;
            float d = offset.Length();
            // Keeps the range at least 0.001 wide, so equal or reversed distances still give a
            // usable fall-off.
            float min = MathF.Max(0f, MinDistance), max = MathF.Max(min + 1e-3f, MaxDistance);
            float fall = d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
            // Blends between no fall-off and full fall-off. With distances 1 and 500, a source at
            // 250.5 has fall 0.5: blend 1 halves the gain, blend 0.5 multiplies it by 0.75.
            gain *= 1f - blend + blend * fall;
            // Too close to the listener there is no usable direction, so pan stays centred.
            // Otherwise a source directly to the right at blend 0.5 gets pan 0.5.
            if (d > 1e-5f)
                pan = blend * Math.Clamp(Vector3.Dot(offset / d, listenerRight), -1f, 1f);
        }
        LastMix = (gain, pan, _pitch);
        if (_voice is not null)
        {
            _voice.Loop = Loop;
            _voice.SetMix(gain, _pitch, pan);
            // The system pause acts on the voice and leaves _paused alone, so lifting it does not
            // resume a source that was paused by itself.
            if (paused && _wantsPlay && !_paused)
                _voice.Pause();
            else if (!paused && _wantsPlay && !_paused)
                _voice.Resume();
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (v, scale) = _oneShots[i];
            // Finished one-shots are released here, at the first mix after they end.
            if (!v.IsPlaying)
            {
                v.Dispose();
                _oneShots.RemoveAt(i);
                continue;
            }
            v.SetMix(gain * scale, _pitch, pan);
        }
    }
}

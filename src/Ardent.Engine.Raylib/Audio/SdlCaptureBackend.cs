using Ardent.Engine.Audio;
using SDL;
using static SDL.SDL3;

namespace Ardent.Engine.Raylib.Audio;

/// <summary>
/// Microphone capture through SDL3's audio subsystem. SDL converts whatever the device delivers
/// to one float channel at the asked rate. A driver and, for the disk driver, an input file can
/// be named (tests capture from a file that way without any sound server).
/// </summary>
public sealed unsafe class SdlCaptureBackend : ICaptureBackend
{
    private readonly List<string> _names = new();
    private readonly List<SDL_AudioDeviceID> _ids = new();
    private readonly List<Stream> _open = new();
    private bool _initialised;

    /// <param name="driver">An SDL audio driver name ("pulseaudio", "disk"...); null for SDL's choice.</param>
    /// <param name="diskInputFile">Raw samples the disk driver reads as its recording device.</param>
    public SdlCaptureBackend(string? driver = null, string? diskInputFile = null)
    {
        AlsaQuiet.Install();
        if (driver is not null)
            SDL_SetHint("SDL_AUDIO_DRIVER", driver);
        if (diskInputFile is not null)
            SDL_SetHint("SDL_AUDIO_DISK_INPUT_FILE", diskInputFile);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            UnavailableReason = "SDL audio could not start: " + SDL_GetError();
            return;
        }
        _initialised = true;
        Driver = SDL_GetCurrentAudioDriver() ?? "";
        using var devices = SDL_GetAudioRecordingDevices();
        if (devices is not null)
        {
            for (int i = 0; i < devices.Count; i++)
            {
                _ids.Add(devices[i]);
                _names.Add(SDL_GetAudioDeviceName(devices[i]) ?? $"Recording device {i}");
            }
        }
        UnavailableReason = _names.Count == 0 ? $"The audio driver '{Driver}' reports no recording device." : "";
    }

    public string Driver { get; } = "";

    public IReadOnlyList<string> Devices => _names;

    public string UnavailableReason { get; }

    public ICaptureStream Open(string? device, int frequency)
    {
        if (!_initialised || _names.Count == 0)
            throw new InvalidOperationException(UnavailableReason);
        int index = string.IsNullOrEmpty(device) ? 0 : _names.IndexOf(device);
        if (index < 0)
            throw new InvalidOperationException($"No recording device named '{device}'.");
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        var stream = SDL_OpenAudioDeviceStream(_ids[index], &spec, null, IntPtr.Zero);
        if (stream == null)
            throw new InvalidOperationException("SDL could not open the recording device: " + SDL_GetError());
        if (!SDL_ResumeAudioStreamDevice(stream))
        {
            string error = SDL_GetError() ?? "";
            SDL_DestroyAudioStream(stream);
            throw new InvalidOperationException("SDL could not start the recording device: " + error);
        }
        var s = new Stream(this, stream);
        _open.Add(s);
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _open.ToArray())
            s.Dispose();
        if (_initialised)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            _initialised = false;
        }
    }

    private sealed class Stream(SdlCaptureBackend owner, SDL_AudioStream* stream) : ICaptureStream
    {
        private SDL_AudioStream* _stream = stream;

        public int Read(Span<float> destination)
        {
            if (_stream == null || destination.IsEmpty)
                return 0;
            fixed (float* p = destination)
            {
                int bytes = SDL_GetAudioStreamData(_stream, (IntPtr)p, destination.Length * sizeof(float));
                return bytes <= 0 ? 0 : bytes / sizeof(float);
            }
        }

        public void Dispose()
        {
            if (_stream == null)
                return;
            // Pause first: the device thread stops pushing before the stream goes away.
            SDL_PauseAudioStreamDevice(_stream);
            SDL_DestroyAudioStream(_stream);
            _stream = null;
            owner._open.Remove(this);
        }
    }
}

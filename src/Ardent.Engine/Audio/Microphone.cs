namespace Ardent.Engine.Audio;

/// <summary>A source of captured sound.</summary>
public interface ICaptureBackend : IDisposable
{
    /// <summary>Names of the capture devices; empty when there are none.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Why there are no devices (shown when a capture is asked for anyway).</summary>
    string UnavailableReason { get; }

    /// <summary>Opens a device (null or empty: the default) delivering one channel at <paramref name="frequency"/>.</summary>
    ICaptureStream Open(string? device, int frequency);
}

/// <summary>An open capture: samples arrive in the background and are taken without blocking.</summary>
public interface ICaptureStream : IDisposable
{
    /// <summary>Takes up to <paramref name="destination"/>.Length mono samples captured so far; returns how many.</summary>
    int Read(Span<float> destination);
}

/// <summary>No capture device at all.</summary>
public sealed class NoCaptureBackend(string reason = "No microphone back-end is installed.") : ICaptureBackend
{
    public IReadOnlyList<string> Devices => [];

    public string UnavailableReason { get; } = reason;

    public ICaptureStream Open(string? device, int frequency) => throw new InvalidOperationException(UnavailableReason);

    public void Dispose()
    {
    }
}

/// <summary>
/// Microphone capture into a clip of a given length and rate, looping over it or stopping when
/// it is full. Captured samples are moved into the clip at the start of every frame (and when
/// the position is read), so positions are in samples written so far.
/// </summary>
public sealed class MicrophoneSystem : IDisposable
{
    private sealed class Recording
    {
        public required string Device;
        public required ICaptureStream Stream;
        public required SampleBuffer Clip;
        public required bool Loop;
        public int Position;
        public long Total;
    }

    private readonly List<Recording> _recordings = new();
    private readonly float[] _scratch = new float[4096];
    private ICaptureBackend _backend = new NoCaptureBackend();
    private bool _reportedMissing;

    internal MicrophoneSystem(EngineRuntime runtime)
    {
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, Pump);
    }

    public static MicrophoneSystem For(EngineRuntime runtime) => runtime.Services.Installed<MicrophoneSystem>();

    public static MicrophoneSystem Current => For(EngineRuntime.Current);

    public ICaptureBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
                return;
            EndAll();
            _backend.Dispose();
            _backend = value;
            _reportedMissing = false;
        }
    }

    public IReadOnlyList<string> Devices => _backend.Devices;

    /// <summary>
    /// Starts capturing from <paramref name="device"/> (null or empty: the first device) into a new
    /// one-channel clip of <paramref name="lengthSeconds"/> at <paramref name="frequency"/>. Returns
    /// null, with one error line, when no device exists or it cannot be opened.
    /// </summary>
    public SampleBuffer? Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        if (lengthSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "The capture length must be at least one second.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), "The capture frequency must be positive.");
        var devices = _backend.Devices;
        if (devices.Count == 0)
        {
            if (!_reportedMissing)
            {
                Log.Error("Microphone: no capture device is available. " + _backend.UnavailableReason);
                _reportedMissing = true;
            }
            return null;
        }
        string name = string.IsNullOrEmpty(device) ? devices[0] : device;
        if (!devices.Contains(name))
        {
            Log.Error($"Microphone: no capture device named '{name}'.");
            return null;
        }
        End(name);
        ICaptureStream stream;
        try
        {
            stream = _backend.Open(name, frequency);
        }
        catch (Exception ex)
        {
            Log.Warning($"Microphone: could not open '{name}': {ex.Message}");
            return null;
        }
        var clip = new SampleBuffer("Microphone", lengthSeconds * frequency, 1, frequency);
        _recordings.Add(new Recording { Device = name, Stream = stream, Clip = clip, Loop = loop });
        return clip;
    }

    public void End(string? device)
    {
        var r = Find(device);
        if (r is null)
            return;
        Drain(r);
        Close(r);
    }

    public bool IsRecording(string? device) => Find(device) is not null;

    /// <summary>The next write position in the clip, in samples; 0 when not recording.</summary>
    public int GetPosition(string? device)
    {
        var r = Find(device);
        if (r is null)
            return 0;
        Drain(r);
        return Find(device) is null ? 0 : r.Position;
    }

    /// <summary>Samples captured since the start, not wrapped by looping.</summary>
    public long GetTotalCaptured(string? device) => Find(device)?.Total ?? 0;

    private Recording? Find(string? device)
    {
        foreach (var r in _recordings)
            if (string.IsNullOrEmpty(device) || r.Device == device)
                return r;
        return null;
    }

    private void Pump()
    {
        for (int i = _recordings.Count - 1; i >= 0; i--)
            if (i < _recordings.Count)
                Drain(_recordings[i]);
    }

    private void Drain(Recording r)
    {
        if (r.Clip.IsDestroyed)
        {
            Close(r);
            return;
        }
        int length = r.Clip.Frames;
        while (true)
        {
            int n = r.Stream.Read(_scratch);
            if (n <= 0)
                return;
            var got = _scratch.AsSpan(0, n);
            while (!got.IsEmpty)
            {
                int room = length - r.Position;
                int take = Math.Min(room, got.Length);
                r.Clip.SetData(got[..take], r.Position);
                r.Position += take;
                r.Total += take;
                got = got[take..];
                if (r.Position < length)
                    continue;
                if (!r.Loop)
                {
                    // A full clip ends the capture; the rest is dropped.
                    Close(r);
                    return;
                }
                r.Position = 0;
            }
        }
    }

    private void Close(Recording r)
    {
        _recordings.Remove(r);
        try { r.Stream.Dispose(); }
        catch (Exception ex) { Log.Exception("Microphone: closing the capture failed:", ex); }
    }

    private void EndAll()
    {
        foreach (var r in _recordings.ToArray())
            Close(r);
    }

    public void Dispose()
    {
        EndAll();
        _backend.Dispose();
    }
}

/// <summary>The current runtime's microphone.</summary>
public static class Microphone
{
    public static IReadOnlyList<string> Devices => MicrophoneSystem.Current.Devices;

    public static SampleBuffer? Start(string? device, bool loop, int lengthSeconds, int frequency) =>
        MicrophoneSystem.Current.Start(device, loop, lengthSeconds, frequency);

    public static void End(string? device) => MicrophoneSystem.Current.End(device);

    public static bool IsRecording(string? device) => MicrophoneSystem.Current.IsRecording(device);

    public static int GetPosition(string? device) => MicrophoneSystem.Current.GetPosition(device);
}

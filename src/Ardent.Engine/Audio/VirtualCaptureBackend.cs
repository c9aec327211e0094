namespace Ardent.Engine.Audio;

/// <summary>
/// Capture devices fed with given samples, paced by a clock: after t seconds of capture a stream
/// has delivered t x frequency samples of its feed (resampled linearly when the rates differ),
/// then silence. Tests drive it with the runtime's stepped clock.
/// </summary>
public sealed class VirtualCaptureBackend : ICaptureBackend
{
    private readonly IClock _clock;
    private readonly Dictionary<string, (float[] Mono, int Rate)> _feeds = new();
    private readonly List<string> _names = new();

    public VirtualCaptureBackend(IClock? clock = null) => _clock = clock ?? EngineRuntime.Current.Clock;

    public IReadOnlyList<string> Devices => _names;

    public string UnavailableReason => "No virtual capture device was added.";

    public VirtualCaptureBackend AddDevice(string name, float[] mono, int frequency)
    {
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency));
        if (!_feeds.ContainsKey(name))
            _names.Add(name);
        _feeds[name] = (mono, frequency);
        return this;
    }

    /// <summary>A device fed by a WAV file (its channels mixed to one).</summary>
    public VirtualCaptureBackend AddDeviceFromWav(string name, string path)
    {
        var wave = PcmWave.Read(path);
        return AddDevice(name, wave.Mono(), wave.Frequency);
    }

    public ICaptureStream Open(string? device, int frequency)
    {
        string name = string.IsNullOrEmpty(device) && _names.Count > 0 ? _names[0] : device ?? "";
        if (!_feeds.TryGetValue(name, out var feed))
            throw new InvalidOperationException($"No virtual capture device named '{name}'.");
        return new Stream(_clock, feed.Mono, feed.Rate, frequency);
    }

    public void Dispose()
    {
    }

    private sealed class Stream(IClock clock, float[] feed, int feedRate, int rate) : ICaptureStream
    {
        private readonly double _start = clock.Seconds;
        private long _delivered;

        public int Read(Span<float> destination)
        {
            long due = (long)Math.Floor((clock.Seconds - _start) * rate + 1e-9);
            int n = (int)Math.Min(destination.Length, due - _delivered);
            for (int i = 0; i < n; i++)
                destination[i] = Sample(_delivered + i);
            _delivered += Math.Max(0, n);
            return Math.Max(0, n);
        }

        private float Sample(long index)
        {
            if (feedRate == rate)
                return index < feed.Length ? feed[index] : 0f;
            double at = index * (double)feedRate / rate;
            long i0 = (long)at;
            if (i0 >= feed.Length)
                return 0f;
            float a = feed[i0], b = i0 + 1 < feed.Length ? feed[i0 + 1] : 0f;
            return a + (b - a) * (float)(at - i0);
        }

        public void Dispose()
        {
        }
    }
}

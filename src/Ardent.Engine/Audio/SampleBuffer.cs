namespace Ardent.Engine.Audio;

/// <summary>
/// Audio samples in memory: float frames, interleaved channels, at a frequency. Reads and writes
/// at a frame offset wrap around the end, so a looping capture can be read across its seam.
/// </summary>
public class SampleBuffer : EngineObject
{
    private float[] _data;

    public SampleBuffer(string name, int frames, int channels, int frequency)
    {
        if (frames < 0)
            throw new ArgumentOutOfRangeException(nameof(frames), "The length cannot be negative.");
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), "The frequency must be positive.");
        Name = name;
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        _data = new float[(long)frames * channels];
    }

    /// <summary>A buffer holding <paramref name="interleaved"/> (copied).</summary>
    public static SampleBuffer FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || interleaved.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        var b = new SampleBuffer(name, interleaved.Length / channels, channels, frequency);
        interleaved.CopyTo(b._data);
        return b;
    }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    public int Channels { get; }

    public int Frequency { get; }

    public float LengthSeconds => Frames / (float)Frequency;

    /// <summary>Counts writes, so playback back-ends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The samples themselves (interleaved); call <see cref="MarkChanged"/> after writing into them.</summary>
    public Span<float> Samples => _data;

    public void MarkChanged() => Version++;

    /// <summary>Fills <paramref name="destination"/> with interleaved samples from frame <paramref name="frameOffset"/>, wrapping at the end.</summary>
    public bool GetData(Span<float> destination, int frameOffset)
    {
        ThrowIfDestroyed();
        if (_data.Length == 0)
            return false;
        int start = (int)(((long)Mod(frameOffset, Frames) * Channels) % _data.Length);
        int done = 0;
        while (done < destination.Length)
        {
            int n = Math.Min(destination.Length - done, _data.Length - start);
            _data.AsSpan(start, n).CopyTo(destination[done..]);
            done += n;
            start = 0;
        }
        return true;
    }

    public bool GetData(float[] destination, int frameOffset) => GetData(destination.AsSpan(), frameOffset);

    /// <summary>Writes interleaved samples at frame <paramref name="frameOffset"/>, wrapping at the end.</summary>
    public bool SetData(ReadOnlySpan<float> source, int frameOffset)
    {
        ThrowIfDestroyed();
        if (_data.Length == 0)
            return false;
        int start = (int)(((long)Mod(frameOffset, Frames) * Channels) % _data.Length);
        int done = 0;
        // Only the last buffer's worth matters when the source is longer than the clip.
        if (source.Length > _data.Length)
        {
            start = (int)((start + (long)(source.Length - _data.Length)) % _data.Length);
            source = source[^_data.Length..];
        }
        while (done < source.Length)
        {
            int n = Math.Min(source.Length - done, _data.Length - start);
            source.Slice(done, n).CopyTo(_data.AsSpan(start));
            done += n;
            start = 0;
        }
        Version++;
        return true;
    }

    public bool SetData(float[] source, int frameOffset) => SetData(source.AsSpan(), frameOffset);

    private static int Mod(int a, int m) => m == 0 ? 0 : ((a % m) + m) % m;

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDisposedException(Name, "The audio clip was destroyed.");
    }

    protected override void OnDestroyObject()
    {
        _data = [];
        Version++;
    }
}

/*
 * Keeps decoded sound in memory as one float array and works out frame counts and seconds from
 * that array, the channel count and the rate. Decode recognises WAV or Ogg Vorbis from the leading
 * bytes and passes them to a reader that builds a new clip and fills its array directly. SetData
 * and ReplaceFrom change the sound of an existing clip and raise Version, which a player can
 * compare with the value it last saw. EncodeWav and ToSampleBuffer hand the current samples on to
 * the audio code.
 */
using System.Buffers.Binary;

namespace Ardent.Engine;

/// <summary>Decoded sound: interleaved float samples (-1..1), a channel count and a sample rate.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>
    /// The length is always a whole multiple of Channels, because the constructor sizes it that way
    /// and ReplaceFrom swaps both together.
    /// </summary>
    private float[] _samples;

    public AudioClip(string name, int lengthFrames, int channels, int frequency, bool stream = false)
    {
        if (lengthFrames < 0) throw new ArgumentOutOfRangeException(nameof(lengthFrames));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        Name = name;
        Channels = channels;
        Frequency = frequency;
        IsStream = stream;
        // Without checked, a large product would wrap: 1,500,000,000 frames of 2 channels exceed
        // the int range, so this throws OverflowException instead.
        _samples = new float[checked(lengthFrames * channels)];
    }

    public static AudioClip Create(string name, int lengthFrames, int channels, int frequency, bool stream = false) =>
        new(name, lengthFrames, channels, frequency, stream);

    public override AssetKind Kind => AssetKind.AudioClip;

    public int Channels { get; private set; }
    public int Frequency { get; private set; }
    public bool IsStream { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples => _samples.Length / Channels;

    /// <summary>
    /// In seconds; the cast prevents integer division, so 22050 frames at 44100 give 0.5 and not 0.
    /// </summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; callers must not change them.</summary>
    public ReadOnlySpan<float> Data => _samples;

    /// <summary>Increases when the samples change, so players can refresh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Returns false and leaves this clip untouched when the fresh asset is of another type or
    /// differs in IsStream; Name is kept either way.
    /// </summary>
    internal override bool ReplaceFrom(Asset fresh)
    {
        if (fresh is not AudioClip c || c.IsStream != IsStream)
            return false;
        // Takes over the array without copying, so both clips share it afterwards and a SetData on
        // one would show in the other.
        _samples = c._samples;
        Channels = c.Channels;
        Frequency = c.Frequency;
        Version++;
        return true;
    }

    /// <summary>Copies samples from frame <paramref name="offsetFrames"/> on into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        // An offset equal to Samples is accepted: it copies nothing and still returns true.
        if (offsetFrames < 0 || offsetFrames > Samples)
            return false;
        int start = offsetFrames * Channels;
        // Copies only what both sides can hold. With 10 stereo frames and offset 8, start is 16
        // and at most 4 floats are copied; the rest of a longer array keeps its old values.
        int n = Math.Min(data.Length, _samples.Length - start);
        Array.Copy(_samples, start, data, 0, n);
        return true;
    }

    /// <summary>Writes samples from frame <paramref name="offsetFrames"/> on; what does not fit is dropped.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > Samples)
            return false;
        int start = offsetFrames * Channels;
        int n = Math.Min(data.Length, _samples.Length - start);
        data[..n].CopyTo(_samples.AsSpan(start));
        // Raised even when nothing fitted, so a new Version does not prove that a sample changed.
        Version++;
        return true;
    }

    /// <summary>Decodes a WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis file.</summary>
    /// <summary>The samples as a buffer the audio service plays (a copy).</summary>
    public Audio.SampleBuffer ToSampleBuffer() => Audio.SampleBuffer.FromSamples(Name, Data, Channels, Frequency);

    /// <summary>
    /// The length tests come first so that short input reaches the ContentException below rather
    /// than failing in AsSpan. Bytes 4 to 7 of a RIFF header are not compared.
    /// </summary>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(name, bytes);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return DecodeOgg(name, bytes);
        throw new ContentException($"Audio clip '{name}' is neither a WAV nor an Ogg Vorbis file.");
    }

    private static AudioClip DecodeWav(string name, byte[] bytes)
    {
        Audio.PcmWave.Wave wave;
        try
        {
            wave = Audio.PcmWave.Read(bytes);
        }
        catch (InvalidDataException ex)
        {
            // Rewraps the reader's format error so that callers see a ContentException naming the
            // clip.
            throw new ContentException($"Audio clip '{name}': {ex.Message}");
        }
        // Rounds down, so an incomplete last frame is dropped: 7 floats in stereo give 3 frames,
        // and 6 floats are copied.
        int frames = wave.Samples.Length / wave.Channels;
        var clip = new AudioClip(name, frames, wave.Channels, wave.Frequency);
        wave.Samples.AsSpan(0, frames * wave.Channels).CopyTo(clip._samples);
        return clip;
    }

    private static AudioClip DecodeOgg(string name, byte[] bytes)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, false), true);
            int channels = reader.Channels;
            // The capacity is only a starting size, limited to 1,048,576 floats so that the
            // stream's stated length cannot force a huge allocation; the list grows past it when
            // needed.
            var all = new List<float>((int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 20));
            // A multiple of the channel count, so each read can hold whole frames: 8192 floats for
            // stereo.
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < n; i++) all.Add(buffer[i]);
            var clip = new AudioClip(name, all.Count / channels, channels, reader.SampleRate);
            // Copies the clip's length rather than the list's, since the division above may have
            // dropped a partial frame.
            all.CopyTo(0, clip._samples, 0, clip._samples.Length);
            return clip;
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException($"Audio clip '{name}': the Ogg Vorbis stream is damaged: {ex.Message}", ex);
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] EncodeWav() => Audio.PcmWave.Write16(_samples, Channels, Frequency);
}

using System.Buffers.Binary;

namespace Ardent.Engine;

/// <summary>Decoded sound: interleaved float samples (-1..1), a channel count and a sample rate.</summary>
public sealed class AudioClip : Asset
{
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
        _samples = new float[checked(lengthFrames * channels)];
    }

    public static AudioClip Create(string name, int lengthFrames, int channels, int frequency, bool stream = false) =>
        new(name, lengthFrames, channels, frequency, stream);

    public override AssetKind Kind => AssetKind.AudioClip;

    public int Channels { get; }
    public int Frequency { get; }
    public bool IsStream { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples => _samples.Length / Channels;

    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; callers must not change them.</summary>
    public ReadOnlySpan<float> Data => _samples;

    /// <summary>Increases when the samples change, so players can refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Copies samples from frame <paramref name="offsetFrames"/> on into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetFrames < 0 || offsetFrames > Samples)
            return false;
        int start = offsetFrames * Channels;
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
        Version++;
        return true;
    }

    /// <summary>Decodes a WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis file.</summary>
    /// <summary>The samples as a buffer the audio service plays (a copy).</summary>
    public Audio.SampleBuffer ToSampleBuffer() => Audio.SampleBuffer.FromSamples(Name, Data, Channels, Frequency);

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
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            pos += 8;
            long available = bytes.Length - pos;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                    throw new ContentException($"Audio clip '{name}': the WAV format chunk is damaged.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos + 14));
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Writers that stream leave the size open; take what is there.
                data = bytes.AsSpan(pos, (int)Math.Min(size, available));
                haveData = true;
                break;
            }
            pos += (int)Math.Min(size + (size & 1), available);
        }
        if (channels <= 0 || rate <= 0 || !haveData)
            throw new ContentException($"Audio clip '{name}': the WAV file has no format or data chunk.");
        int bytesPerSample = bits / 8;
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee)
            throw new ContentException($"Audio clip '{name}': WAV format {format} with {bits} bits is not supported.");
        int frames = data.Length / (bytesPerSample * channels);
        var clip = new AudioClip(name, frames, channels, rate);
        var s = clip._samples;
        for (int i = 0; i < s.Length; i++)
        {
            var b = data.Slice(i * bytesPerSample, bytesPerSample);
            s[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(b) : bits switch
            {
                8 => (b[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return clip;
    }

    private static AudioClip DecodeOgg(string name, byte[] bytes)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, false), true);
            int channels = reader.Channels;
            var all = new List<float>((int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 20));
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < n; i++) all.Add(buffer[i]);
            var clip = new AudioClip(name, all.Count / channels, channels, reader.SampleRate);
            all.CopyTo(0, clip._samples, 0, clip._samples.Length);
            return clip;
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException($"Audio clip '{name}': the Ogg Vorbis stream is damaged: {ex.Message}", ex);
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] EncodeWav()
    {
        int n = _samples.Length * 2;
        var bytes = new byte[44 + n];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + n);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Frequency * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], n);
        for (int i = 0; i < _samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768, 32767));
        return bytes;
    }
}

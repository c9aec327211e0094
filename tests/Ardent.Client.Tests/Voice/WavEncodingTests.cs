/*
 * Pins the two encodings of recorded samples: the 8000 Hz mono 16-bit WAV built by FloatToWav, and
 * the headerless 16-bit form written by ToStoredBytes and read by FromStoredBytes. Expected values
 * are exact because the resampling step is summed in single precision and samples are truncated,
 * so a tidier formula would change the output.
 */
using System.Buffers.Binary;
using Ardent.Engine.Audio;

namespace Ardent.Client.Tests.Voice;

public class WavEncodingTests
{
    /// <summary>
    /// The step is 22050 / 8000 = 2.75625, so exact arithmetic would give 8000, 4000 and 24000
    /// samples for the first three rows. Rounding in the running float sum moves the end of the
    /// loop, giving 8001, 4001 and 23995.
    /// </summary>
    [Theory]
    [InlineData(22050, 8001)]
    [InlineData(11025, 4001)]
    [InlineData(66150, 23995)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void SampleCountFollowsTheSinglePrecisionStep(int input, int output)
    {
        var wav = BaiDuMgr_Wav.FloatToWav(new float[input]).ToArray();
        var s = wav.AsSpan();
        // The header takes 44 bytes and each sample 2; the RIFF size field leaves out its own
        // first 8 bytes, hence 36 + 2 * output.
        Assert.Equal(44 + 2 * output, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(36 + 2 * output, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal((1, 1), (BinaryPrimitives.ReadInt16LittleEndian(s[20..]), BinaryPrimitives.ReadInt16LittleEndian(s[22..])));
        Assert.Equal((8000, 16000), (BinaryPrimitives.ReadInt32LittleEndian(s[24..]), BinaryPrimitives.ReadInt32LittleEndian(s[28..])));
        Assert.Equal((2, 16), (BinaryPrimitives.ReadInt16LittleEndian(s[32..]), BinaryPrimitives.ReadInt16LittleEndian(s[34..])));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * output, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
    }

    [Fact]
    public void OneSecondIsSixteenThousandFortySixBytesThatReadBack()
    {
        var data = new float[22050];
        for (int i = 0; i < data.Length; i++)
            data[i] = i / 22050f * 2 - 1;
        var wav = BaiDuMgr_Wav.FloatToWav(data).ToArray();
        Assert.Equal(16046, wav.Length);
        var back = PcmWave.Read(wav);
        Assert.Equal((8000, 1, 8001), (back.Frequency, back.Channels, back.Samples.Length));

        // Output k is input floor(p_k), p accumulated in floats, truncated toward zero.
        float p = 0;
        // p must be accumulated in float as here; computing k * 2.75625 would pick other input
        // samples once rounding errors build up.
        for (int k = 0; k < 8001; k++, p += 22050f / 8000f)
        {
            short expected = (short)(data[(int)p] * 32767f);
            Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * k)));
        }
    }

    /// <summary>
    /// 0.5 * 32767 is 16383.5 and 0.00002 * 32767 is about 0.66, so rounding to nearest would fail
    /// these rows. 1.5 is clamped to 32767.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.00002f, 0)]
    [InlineData(-0.00002f, 0)]
    [InlineData(1.5f, 32767)]
    public void StoredValuesTruncateTowardZero(float sample, short stored) => Assert.Equal(stored, BaiDuMgr_Wav.ToStored(sample));

    [Fact]
    public void StoredFormatRoundTripsAndIgnoresAnOddByte()
    {
        var data = new[] { 0f, 0.25f, -1f, 1f, 0.999f };
        var bytes = BaiDuMgr_Wav.ToStoredBytes(data);
        Assert.Equal(10, bytes.Length);
        // 0.25 * 32767 truncates to 8191, or 0x1FFF, stored low byte first.
        Assert.Equal([0x00, 0x00, 0xFF, 0x1F], bytes[..4]);
        var back = BaiDuMgr_Wav.FromStoredBytes([.. bytes, 0x7F]);
        Assert.Equal(5, back.Length);
        // One 16-bit step is about 3.1e-5, so the 1e-4 tolerance covers the truncation loss.
        for (int i = 0; i < data.Length; i++)
            Assert.Equal(data[i], back[i], 1e-4f);
    }
}

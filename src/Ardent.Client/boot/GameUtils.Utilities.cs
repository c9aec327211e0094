using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Audio;
using EngineLog = Ardent.Engine.Log;
using Ardent.Client.Common;
using Ardent.Client.Sdk;
using Ardent.Client.Web;
using OperatingSystem = Ardent.Client.Common.OperatingSystem;

namespace Ardent.Client.Boot;

/// <summary>Byte, text, hash, cipher and audio conversions the scripts call.</summary>
public static partial class GameUtils
{
    /// <summary>The fixed parts of the WAV header: "RIFF" before the size, "WAVEfmt " after it.</summary>
    public static readonly byte[][] Wav = [Encoding.ASCII.GetBytes("RIFF"), Encoding.ASCII.GetBytes("WAVEfmt ")];

    private static readonly UTF8Encoding _strictUtf8 = new(false, true);

    /// <summary>
    /// Descrambles a script bundle file: drops the variant prefix (as many bytes as the variant key
    /// has characters) when <paramref name="isMaJia"/>, then XORs with the shared 33-character key.
    /// </summary>
    public static byte[] ABDecryption(byte[] bt, bool isMaJia)
    {
        ArgumentNullException.ThrowIfNull(bt);
        return ABDecryption(bt, isMaJia ? AssetDataPath.KeyMaJia.Length : 0, WebSettings.Current.ScriptBundleKey);
    }

    internal static byte[] ABDecryption(byte[] bt, int skip, string key)
    {
        if (bt.Length < skip)
            throw new InvalidDataException($"A script bundle of {bt.Length} bytes is shorter than its {skip}-byte prefix.");
        var result = new byte[bt.Length - skip];
        for (int i = 0; i < result.Length; i++)
            result[i] = (byte)(bt[i + skip] ^ key[i % key.Length]);
        return result;
    }

    public static byte[] GetBase64_Byte(string s) => Convert.FromBase64String(s);

    public static string GetBase64(byte[] bytes) => Convert.ToBase64String(bytes);

    public static string GetStrX2(byte[] bytes) => Convert.ToHexStringLower(bytes);

    public static byte[] GetStrByte(string s) => Encoding.UTF8.GetBytes(s);

    public static string GetSHA256(string s) => GetStrX2(SHA256.HashData(GetStrByte(s)));

    public static byte[] GetHMACSHA256(byte[] bytesS, byte[] byteKey) => HMACSHA256.HashData(byteKey, bytesS);

    // ---- reversible text cipher ----

    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Enciphers (<paramref name="isCode"/> true) or deciphers a short text shared with a web service.
    /// The text travels URL-escaped behind a 10-digit time field and a 16-digit check. Never throws:
    /// a deciphered text that is too short or quoted comes back unchanged, a corrupt one as "".
    /// </summary>
    public static string AuthCode(string s, bool isCode, string sKey, long iT, long iNowT)
    {
        s ??= "";
        sKey ??= "";
        string escaped = "";
        if (isCode)
        {
            escaped = Escape(s);
        }
        else if (s.Length < 16 || s.Contains('"'))
        {
            return s;
        }

        string key = Md5(sKey);
        string keyA = Md5(key.Substring(0, 16));
        string keyB = Md5(key.Substring(16, 16));
        string keyC = isCode
            ? Md5("0.00000000 " + iNowT.ToString(CultureInfo.InvariantCulture))[^4..]
            : s.Substring(0, 4);
        string cryptKey = keyA + Md5(keyA + keyC);

        string working;
        if (isCode)
        {
            working = (iT + iNowT).ToString(CultureInfo.InvariantCulture) + Md5(escaped + keyB).Substring(0, 16) + escaped;
        }
        else
        {
            var prepared = new StringBuilder(s, 4, s.Length - 4, s.Length).Replace('_', '/').Replace('-', '+');
            while (prepared.Length % 4 != 0)
                prepared.Append('=');
            try
            {
                working = _strictUtf8.GetString(Convert.FromBase64String(prepared.ToString()));
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                EngineLog.Error("Ardent.AuthCode:" + ex.Message + "\n" + prepared);
                return "";
            }
        }

        string output = Rc4(working, cryptKey);

        if (isCode)
        {
            try
            {
                string b64 = Convert.ToBase64String(_strictUtf8.GetBytes(output));
                return keyC + b64.Replace("=", "").Replace('/', '_').Replace('+', '-');
            }
            catch (ArgumentException ex)
            {
                EngineLog.Error("Ardent.AuthCode.result:" + ex.Message + "\n" + output);
                return "";
            }
        }

        if (output.Length < 26)
            return "";
        string body = output.Substring(26);
        if (!string.Equals(output.Substring(10, 16), Md5(body + keyB).Substring(0, 16), StringComparison.Ordinal))
            return "";
        try
        {
            return Uri.UnescapeDataString(body);
        }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException)
        {
            EngineLog.Error("Ardent.AuthCode.s26:" + ex.Message + "\n" + body);
            return "";
        }
    }

    // Each character (a surrogate pair counts as one) as its upper-case percent form, or itself when unreserved.
    private static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length * 3);
        foreach (var rune in s.EnumerateRunes())
        {
            string form = Uri.EscapeDataString(rune.ToString());
            if (form.Length >= 2)
                sb.Append(form.ToUpperInvariant());
            else
                sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private static string Rc4(string working, string cryptKey)
    {
        Span<int> box = stackalloc int[256];
        for (int i = 0; i < 256; i++)
            box[i] = i;
        for (int i = 0, j = 0; i < 256; i++)
        {
            j = (j + box[i] + cryptKey[i % cryptKey.Length]) % 256;
            (box[i], box[j]) = (box[j], box[i]);
        }
        var output = new char[working.Length];
        for (int k = 0, a = 0, j = 0; k < working.Length; k++)
        {
            a = (a + 1) % 256;
            j = (j + box[a]) % 256;
            (box[a], box[j]) = (box[j], box[a]);
            output[k] = (char)(working[k] ^ box[(box[a] + box[j]) % 256]);
        }
        return new string(output);
    }

    // ---- audio samples ----

    /// <summary>Interleaved samples <paramref name="start"/> up to but excluding <paramref name="end"/> of a clip.</summary>
    public static float[] GetClipFloats(SampleBuffer clip, int start, int end)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var all = clip.Samples;
        if (start < 0 || end < start || end > all.Length)
            throw new ArgumentOutOfRangeException(nameof(end), $"Samples {start} to {end} are outside the clip's {all.Length}.");
        return all[start..end].ToArray();
    }

    /// <summary>A clip of <paramref name="data"/>.Length frames, each sample repeated on all <paramref name="iRoad"/> channels.</summary>
    public static SampleBuffer GetClip(string name, int iRoad, int frequency, float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = new SampleBuffer(name, data.Length, iRoad, frequency);
        if (iRoad > 1)
        {
            var spread = new float[(long)data.Length * iRoad];
            for (int i = 0; i < data.Length; i++)
                spread.AsSpan(i * iRoad, iRoad).Fill(data[i]);
            clip.SetData(spread, 0);
        }
        else
        {
            clip.SetData(data, 0);
        }
        return clip;
    }

    /// <summary>
    /// A single-channel 16-bit WAV file at <paramref name="iWavHZ"/> of samples recorded at
    /// <paramref name="iSoundHz"/>, resampled by picking every (iSoundHz / iWavHZ)-th sample.
    /// </summary>
    public static byte[] GetWav(float[] data, int iWavHZ, int iSoundHz)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A zero or negative step would never reach the end of the samples.
        if (iWavHZ <= 0)
            throw new ArgumentOutOfRangeException(nameof(iWavHZ), "The WAV rate must be positive.");
        if (iSoundHz <= 0)
            throw new ArgumentOutOfRangeException(nameof(iSoundHz), "The recording rate must be positive.");
        float step = (float)iSoundHz / iWavHZ;
        var samples = new MemoryStream();
        Span<byte> two = stackalloc byte[2];
        for (float pos = 0f; pos < data.Length; pos += step)
        {
            BinaryPrimitives.WriteInt16LittleEndian(two, ToPcm(data[(int)pos]));
            samples.Write(two);
        }
        int n = (int)samples.Length;
        var wav = new byte[44 + n];
        var w = wav.AsSpan();
        Wav[0].CopyTo(w);
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], n + 36);
        Wav[1].CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], iWavHZ);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], iWavHZ * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        Encoding.ASCII.GetBytes("data", w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], n);
        samples.GetBuffer().AsSpan(0, n).CopyTo(w[44..]);
        return wav;
    }

    /// <summary>Each sample × 32767 as a little-endian signed 16-bit integer.</summary>
    public static byte[] GetClipByte(float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = new byte[data.Length * 2];
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToPcm(data[i]));
        return bytes;
    }

    /// <summary>Little-endian signed 16-bit samples divided by 32767; a trailing odd byte is ignored.</summary>
    public static float[] GetFloatByByte(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var data = new float[bytes.Length / 2];
        for (int i = 0; i < data.Length; i++)
            data[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32767f;
        return data;
    }

    // Truncates toward zero; samples beyond full scale are held at the limits instead of wrapping
    // round into loud clicks of the opposite sign.
    private static short ToPcm(float sample) => (short)Math.Clamp((int)(sample * 32767f), short.MinValue, short.MaxValue);

    // ---- objects and the platform ----

    /// <summary>True for none and for an engine object that has been destroyed.</summary>
    public static bool IsNull(object? obj) => obj is null || (obj is EngineObject e && e.IsDestroyed);

    /// <summary>Opens a web page: through the SDK on iOS, with the platform's handler elsewhere.</summary>
    public static void OpenURL(string s) => SDKManager.OpenPage(s);
}

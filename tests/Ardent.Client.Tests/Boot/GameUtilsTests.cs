/*
 * Pins the exact results of the helpers for bundle descrambling, text encoding, authentication
 * codes, audio samples and opening links. Most are pure functions checked against hand-worked
 * bytes or a round trip. Those that read shared settings, make clips or open links need a composed
 * client runtime first. The link test builds its own runtime with a recording shell and SDK, so
 * nothing really opens and each call can be inspected.
 */
using System.Buffers.Binary;
using System.Text;
using Ardent.Client.Tests.Net;
using Ardent.Engine;
using Ardent.Engine.Audio;

namespace Ardent.Client.Tests.Boot;

public class GameUtilsTests
{
    /// <summary>
    /// It has 33 characters, the cycle length used by the modulo in the first test.
    /// </summary>
    private const string Key = "abcdefghijklmnopqrstuvwxyz0123456";

    [Fact]
    public void DescramblingSkipsTheVariantPrefixAndCyclesTheKey()
    {
        // A hundred bytes go through the 33-character key three times and one byte more, so byte
        // 99 is combined with Key[0] again and a failure to wrap would show.
        byte[] plain = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        byte[] scrambled = plain.Select((b, i) => (byte)(b ^ Key[i % 33])).ToArray();
        Assert.Equal(plain, GameUtils.ABDecryption(scrambled, 0, Key));

        // The five prefix bytes are dropped and the key starts at its first character on the byte
        // after them, not at index 5.
        byte[] variant = [.. "abcde"u8.ToArray(), .. scrambled];
        var result = GameUtils.ABDecryption(variant, 5, Key);
        Assert.Equal(variant.Length - 5, result.Length);
        Assert.Equal(plain, result);
        // Two bytes cannot hold a five-byte prefix, so the input is rejected.
        Assert.Throws<InvalidDataException>(() => GameUtils.ABDecryption([1, 2], 5, Key));
    }

    [Fact]
    public void DescramblingUsesTheSharedKeyAndTheVariantKeyLength()
    {
        using var rt = new ClientTestRuntime();
        string saved = AssetDataPath.KeyMaJia;
        try
        {
            AssetDataPath.KeyMaJia = "mj";
            string key = WebSettings.Current.ScriptBundleKey;
            // The two leading bytes are not "mj", yet they are skipped: only the length of
            // KeyMaJia matters, not its text. With the flag false all four bytes count as content.
            byte[] file = [7, 7, (byte)('x' ^ key[0]), (byte)('y' ^ key[1])];
            Assert.Equal("xy"u8.ToArray(), GameUtils.ABDecryption(file, true));
            Assert.Equal(4, GameUtils.ABDecryption(file, false).Length);
        }
        finally
        {
            AssetDataPath.KeyMaJia = saved;
        }
    }

    [Theory]
    [InlineData("{\"ResVersion\":\"1001128\",\"x\":\"y\"}", "1001128")]
    [InlineData("{\"ResVersion\": \"1001128\"}", "")]
    [InlineData("{\"Resource\":\"http:\\/\\/a\\/b\"}", "")]
    public void GetJsonFindsFlatStringMembers(string json, string expected)
    {
        // The member is matched as flat text and not parsed: a space after the colon already gives
        // an empty string, just as a missing member does.
        Assert.Equal(expected, GameUtils.GetJson("ResVersion", json));
    }

    [Fact]
    public void TextBytesAndHashes()
    {
        Assert.Equal([0xE4, 0xB8, 0xAD, 0x41], GameUtils.GetStrByte("中A"));
        Assert.Equal("00ff10", GameUtils.GetStrX2([0, 255, 16]));
        Assert.Equal("AP8Q", GameUtils.GetBase64([0, 255, 16]));
        Assert.Equal([0, 255, 16], GameUtils.GetBase64_Byte("AP8Q"));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", GameUtils.GetSHA256("abc"));
        // RFC 4231 test case 2.
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843",
            GameUtils.GetStrX2(GameUtils.GetHMACSHA256("what do ya want for nothing?"u8.ToArray(), "Jefe"u8.ToArray())));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData("角色名：龙骑士 🐉 & 100% +/=?")]
    [InlineData("{\"uid\":\"12345\",\"sign\":\"a b\"}")]
    public void AuthCodeRoundTrips(string text)
    {
        // The last argument is the time, and the first four characters of the code come from it
        // alone, so a fixed time makes that prefix predictable whatever the text or key.
        string code = GameUtils.AuthCode(text, true, "secret", 3600, 1_700_000_000);
        // Plus, slash and the padding sign never appear, so the code can stand in a URL unescaped.
        Assert.Matches("^[A-Za-z0-9_-]+$", code);
        Assert.Equal(Md5Last4("0.00000000 1700000000"), code[..4]);
        Assert.Equal(text, GameUtils.AuthCode(code, false, "secret", 0, 0));
        // A wrong key gives an empty string, not an exception or garbled text.
        Assert.Equal("", GameUtils.AuthCode(code, false, "other", 0, 0));
    }

    private static string Md5Last4(string s) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(s)))[^4..];

    [Fact]
    public void AuthCodeRejectsCorruptInputWithoutThrowing()
    {
        using var log = new LogCapture();
        string code = GameUtils.AuthCode("some text", true, "k", 0, 1_700_000_000);
        // Too short or quoted: returned as given.
        Assert.Equal("short", GameUtils.AuthCode("short", false, "k", 0, 0));
        Assert.Equal("\"0123456789abcdef\"", GameUtils.AuthCode("\"0123456789abcdef\"", false, "k", 0, 0));
        // A flipped character fails the check; text that is not Base64 is logged.
        char flipped = code[10] == 'A' ? 'B' : 'A';
        // Index 10 lies past the four-character time prefix, and the replacement differs from
        // whatever letter stood there, so the input is certain to be changed.
        Assert.Equal("", GameUtils.AuthCode(code[..10] + flipped + code[11..], false, "k", 0, 0));
        Assert.Equal("", GameUtils.AuthCode(code[..^2], false, "k", 0, 0));
        Assert.Equal("", GameUtils.AuthCode("abcd!!!!!!!!!!!!!!!!!", false, "k", 0, 0));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Ardent.AuthCode:", StringComparison.Ordinal) && l.Kind == LogKind.Error);
    }

    [Fact]
    public void WavPicksSamplesAndWritesTheHeader()
    {
        float[] data = Enumerable.Range(0, 10).Select(i => i / 10f).ToArray();
        // Going from 24000 to 8000 keeps every third sample: of the ten, those at 0, 3, 6 and 9,
        // which makes 4 samples or 8 bytes of data.
        byte[] wav = GameUtils.GetWav(data, 8000, 24000);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size counts everything after its own field: 36 remaining header bytes plus 8 of
        // data.
        Assert.Equal(8 + 36, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        // In order: format chunk size, PCM, one channel, sample rate, bytes per second (8000 × 2),
        // bytes per frame and bits per sample.
        Assert.Equal((16, 1, 1, 8000, 16000, 2, 16), (
            BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)),
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)),
            BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)),
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + 8, wav.Length);
        short[] picked = Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Scaling is by 32767 and the cast drops the fraction, so 0.3 becomes 9830.
        Assert.Equal(new[] { 0, 3, 6, 9 }.Select(i => (short)(i / 10f * 32767f)), picked);

        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtils.GetWav(data, 0, 16000));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtils.GetWav(data, 16000, 0));
    }

    [Fact]
    public void SampleBytesConvertBothWays()
    {
        byte[] bytes = GameUtils.GetClipByte([0f, 1f, -1f, 0.5f, 1.5f, -2f]);
        // Values are scaled by 32767 first and limited to the 16-bit range afterwards. So -1 gives
        // -32767 (01 80), -2 stops at -32768 (00 80), 1.5 stops at 32767, and 0.5 is cut from
        // 16383.5 to 16383.
        Assert.Equal([0, 0, 0xFF, 0x7F, 0x01, 0x80, 0xFF, 0x3F, 0xFF, 0x7F, 0x00, 0x80], bytes);
        Assert.Equal([0f, 1f, -1f], GameUtils.GetFloatByByte(bytes[..6]));
        // A trailing odd byte is dropped, since it is only half a sample.
        Assert.Single(GameUtils.GetFloatByByte([0xFF, 0x7F, 0x11]));
        Assert.Empty(GameUtils.GetFloatByByte([0x11]));
    }

    [Fact]
    public void ClipsSpreadSamplesOverChannels()
    {
        using var t = new ClientTestRuntime();
        var clip = GameUtils.GetClip("voice", 2, 16000, [0.25f, -0.5f, 1f]);
        Assert.Equal(("voice", 3, 2, 16000), (clip.Name, clip.Frames, clip.Channels, clip.Frequency));
        // Each input sample fills one frame and is repeated for both channels, so three samples
        // give six values.
        Assert.Equal([0.25f, 0.25f, -0.5f, -0.5f, 1f, 1f], clip.Samples.ToArray());
        // The bounds index single values, not frames, and the end is exclusive: 1 to 4 takes
        // indices 1, 2 and 3. An empty range at the very end is allowed, but an end of 7 is past
        // the six values.
        Assert.Equal([0.25f, -0.5f, -0.5f], GameUtils.GetClipFloats(clip, 1, 4));
        Assert.Empty(GameUtils.GetClipFloats(clip, 6, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtils.GetClipFloats(clip, 2, 7));

        var mono = GameUtils.GetClip("m", 1, 8000, [0.1f, 0.2f]);
        Assert.Equal([0.1f, 0.2f], mono.Samples.ToArray());
        Assert.False(GameUtils.IsNull(mono));
        EngineObject.DestroyImmediate(mono);
        // The variable still holds a reference after the destroy, so IsNull must look at the
        // object's engine state and not only compare with null.
        Assert.True(GameUtils.IsNull(mono));
        Assert.True(GameUtils.IsNull(null));
        Assert.False(GameUtils.IsNull("text"));
    }

    [Fact]
    public void OpenUrlGoesThroughTheSdkOnIosOnly()
    {
        var shell = new RecordingShell();
        string folder = Path.Combine(Path.GetTempPath(), "ardent-open-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        try
        {
            // Declared inside the try, the runtime is disposed before the finally block deletes
            // the folder it uses.
            using var runtime = new EngineRuntime(new RuntimeOptions
            {
                Clock = new SteppedClock(), Shell = shell, DataFolder = folder, PersistentFolder = Path.Combine(folder, "p"),
            });
            ClientComposition.Compose(runtime);
            AssetDataPath.OS = OperatingSystem.WINDOWS;
            GameUtils.OpenURL("https://example.com/notice?a=1");
            GameUtils.OpenURL("file:///etc/passwd");
            // Only the https address reached the shell; the file URL was dropped without an
            // exception.
            Assert.Equal(["https://example.com/notice?a=1"], shell.Opened.Select(u => u.AbsoluteUri));

            SDKManager.GetInstance().QsdkApi = new RecordingSdk(lines);
            AssetDataPath.OS = OperatingSystem.IOS;
            GameUtils.OpenURL("https://example.com/pay");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
        // On iOS the SDK receives one event of "Web," followed by the address, and the shell's
        // count stays at the one opened earlier.
        Assert.Equal(["Web,https://example.com/pay"], lines);
        Assert.Single(shell.Opened);
    }

    /// <summary>
    /// Stands in for the platform SDK and keeps each event string in the caller's list, which
    /// outlives the runtime.
    /// </summary>
    private sealed class RecordingSdk(List<string> lines) : SDKBase
    {
        public override void AfSdk_Event(string sNam) => lines.Add(sNam);
    }
}

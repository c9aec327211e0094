/*
 * Checks the wire format, the cipher helpers and the settings of the network layer, with
 * hand-computed bytes as the expectation. Outgoing frames are compared byte by byte, and incoming
 * bodies are parsed from literal arrays, so both directions are pinned to the same big-endian
 * layout of serial, protocol id and payload. The cipher tests undo each transformation and compare
 * with the input. The settings tests parse JSON text or pass Load a lookup function, so no real
 * environment variable has to be changed.
 */
using System.Security.Cryptography;

namespace Ardent.Client.Tests.Net;

public sealed class MessageRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// runtime and Dispose releases it afterwards.
    /// </summary>
    private readonly ClientTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void SendStream_LaysOutTheFrame()
    {
        // Serial 258 is 0x0102 and id 1001 is 0x03E9. The length prefix holds 0x0D = 13, which is
        // 8 serial bytes + 2 id bytes + 3 payload bytes; its own 4 bytes are not counted, hence 17
        // in total.
        var stream = new SendProtoMsg(258, 1001, [0xAA, 0xBB, 0xCC]).SendStream;

        // The stream is left at its end, so a reader that starts from Position has to rewind
        // first; ToArray ignores the position.
        Assert.Equal(17, stream.Position);
        Assert.Equal(
            new byte[] { 0, 0, 0, 0x0D, 0, 0, 0, 0, 0, 0, 1, 2, 0x03, 0xE9, 0xAA, 0xBB, 0xCC },
            stream.ToArray());
    }

    /// <summary>
    /// 70000 is 0x11170, so dropping the high bits leaves 0x1170. Ids -1 and 65535 give the same
    /// two bytes and can't be told apart on the wire.
    /// </summary>
    [Theory]
    [InlineData(70000, 0x11, 0x70)]
    [InlineData(65535, 0xFF, 0xFF)]
    [InlineData(-1, 0xFF, 0xFF)]
    [InlineData(0, 0, 0)]
    public void SendStream_WritesTheLow16BitsOfTheProtocolId(int protoId, byte high, byte low)
    {
        byte[] frame = new SendProtoMsg(0, protoId, []).SendStream.ToArray();

        Assert.Equal(14, frame.Length);
        Assert.Equal(new byte[] { high, low }, frame[12..14]);
    }

    [Fact]
    public void SendStream_IsRebuiltWithTheCurrentSerial()
    {
        var msg = new SendProtoMsg(5, 1, [9]);
        var first = msg.SendStream;
        // The serial changes after the stream was read once, so a cached frame would still carry
        // 5. As a signed 64-bit value, -2 is seven 0xFF bytes and then 0xFE.
        msg.UlSn = -2;

        byte[] second = msg.SendStream.ToArray();

        Assert.NotSame(first, msg.SendStream);
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFE }, second[4..12]);
    }

    [Fact]
    public void ReceiveProtoMsg_ParsesSerialIdAndCopiesThePayload()
    {
        byte[] body = [0x80, 0, 0, 0, 0, 0, 0, 1, 0xFF, 0xFE, 7, 8];

        var msg = new ReceiveProtoMsg(body);
        // Overwriting the 7 after parsing would show up in Bytes if the message kept a reference
        // to the caller's array.
        body[10] = 0;

        // The serial is signed: the leading 0x80 sets the sign bit. The id is unsigned, so 0xFFFE
        // reads as 65534 and not as -2.
        Assert.Equal(long.MinValue + 1, msg.DlSn);
        Assert.Equal(65534, msg.ProtoId);
        Assert.Equal(new byte[] { 7, 8 }, msg.Bytes);
    }

    [Fact]
    public void ReceiveProtoMsg_TenByteBodyHasAnEmptyPayload()
    {
        var msg = new ReceiveProtoMsg([0, 0, 0, 0, 0, 0, 0, 3, 0, 4]);

        Assert.Equal(3, msg.DlSn);
        Assert.Equal(4, msg.ProtoId);
        Assert.Empty(msg.Bytes);
    }

    [Fact]
    public void ReceiveProtoMsg_RejectsABodyShorterThanTheHeader() =>
        Assert.Throws<ArgumentException>(() => new ReceiveProtoMsg(new byte[9]));

    /// <summary>
    /// A count of zero or less yields 0. The first byte read is 0x81, whose high bit would make the
    /// result negative if bytes were sign-extended.
    /// </summary>
    [Theory]
    [InlineData(0, 0L)]
    [InlineData(-3, 0L)]
    [InlineData(1, 0x81L)]
    [InlineData(2, 0x8102L)]
    [InlineData(4, 0x81020304L)]
    public void ReadBytes_AreUnsignedBigEndian(int count, long expected)
    {
        byte[] bytes = [0xEE, 0x81, 2, 3, 4];

        Assert.Equal(expected, ReceiveProtoMsg.ReadBytesLong(bytes, 1, count));
        // 0x81020304 is above int.MaxValue, so the int version wraps to a negative number with the
        // same bits; unchecked keeps the expected value wrapping too.
        Assert.Equal(unchecked((int)expected), ReceiveProtoMsg.ReadBytesInt(bytes, 1, count));
    }

    [Fact]
    public void DecryptXor_TwiceGivesBackTheInput()
    {
        byte[] original = [1, 2, 3, 250, 0];
        byte[] data = (byte[])original.Clone();

        // The XOR works in place and returns the array it was given, so a caller that still needs
        // the input must clone it first, as here.
        Assert.Same(data, SocketEncryption.DecryptXor(data, 17));
        Assert.Equal(original.Select(b => (byte)(b ^ NetSettings.Current.Codes[17])), data);
        SocketEncryption.DecryptXor(data, 17);
        Assert.Equal(original, data);
        Assert.Empty(SocketEncryption.DecryptXor([], 254));
    }

    /// <summary>
    /// The two values sit just outside the valid range 0 to 254. The index has to be looked up
    /// before the first byte is changed, or a failed call would leave half-converted data.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(255)]
    public void DecryptXor_RejectsAKeyIndexOutsideTheTableWithoutTouchingTheData(int keyIndex)
    {
        byte[] data = [1, 2, 3];

        Assert.Throws<IndexOutOfRangeException>(() => SocketEncryption.DecryptXor(data, keyIndex));
        Assert.Equal(new byte[] { 1, 2, 3 }, data);
    }

    /// <summary>
    /// Padding adds 1 to 16 bytes, so a full block grows by another one: 15 gives 16, 16 gives 32,
    /// and 100 gives 112.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 16)]
    [InlineData(1, 16, 16)]
    [InlineData(15, 24, 16)]
    [InlineData(16, 32, 32)]
    [InlineData(17, 16, 32)]
    [InlineData(100, 32, 112)]
    public void Encrypt_IsAesCfb128WithPkcs7Padding(int inputLength, int keyLength, int expectedLength)
    {
        byte[] input = Enumerable.Range(0, inputLength).Select(i => (byte)i).ToArray();
        byte[] key = Enumerable.Range(100, keyLength).Select(i => (byte)i).ToArray();
        byte[] iv = Enumerable.Range(7, 16).Select(i => (byte)i).ToArray();

        byte[] cipher = SocketEncryption.Encrypt(input, key, iv);

        Assert.Equal(expectedLength, cipher.Length);
        using var aes = Aes.Create();
        aes.Key = key;
        // The feedback size must be passed, because DecryptCfb defaults to 8 bits and would not
        // undo 128-bit CFB.
        Assert.Equal(input, aes.DecryptCfb(cipher, iv, PaddingMode.PKCS7, 128));
    }

    [Theory]
    [InlineData(15, 16)]
    [InlineData(16, 15)]
    [InlineData(33, 16)]
    public void Encrypt_RejectsIllegalKeyOrIvLengths(int keyLength, int ivLength) =>
        Assert.ThrowsAny<Exception>(() => SocketEncryption.Encrypt([1], new byte[keyLength], new byte[ivLength]));

    [Fact]
    public void Settings_RequireExactly255Codes()
    {
        // Two hex digits make one code, so 510 digits give 255 codes and the 508 used below give
        // 254, one too few.
        string valid = "{\"codes\":\"" + new string('a', 510) + "\",\"maxFrameSize\":100,\"gameServerIp\":\"10.0.0.1\",\"gameServerPort\":5200}";
        Assert.Equal(255, NetSettings.Parse(valid, "test").Codes.Length);

        var error = Assert.Throws<FormatException>(() => NetSettings.Parse(valid.Replace(new string('a', 510), new string('a', 508)), "test"));
        Assert.Contains("255", error.Message);
        Assert.Throws<FormatException>(() => NetSettings.Parse("{\"codes\":\"00\"}", "test"));
    }

    [Fact]
    public void Settings_TheEnvironmentOverridesTheShippedValues()
    {
        // The port is left out on purpose: the lookup returns null for it and the default must
        // remain.
        var env = new Dictionary<string, string?>
        {
            ["ARDENT_NET_CODES"] = new string('0', 508) + "7f",
            ["ARDENT_NET_MAX_FRAME_SIZE"] = "4096",
            ["ARDENT_GAME_SERVER_IP"] = "10.1.1.1",
        };

        var settings = NetSettings.Load(name => env.GetValueOrDefault(name));

        Assert.Equal(0x7F, settings.Codes[254]);
        Assert.Equal(4096, settings.MaxFrameSize);
        Assert.Equal("10.1.1.1", settings.GameServerIp);
        Assert.Equal(NetSettings.Defaults.GameServerPort, settings.GameServerPort);
        Assert.Equal(16 * 1024 * 1024, NetSettings.Defaults.MaxFrameSize);
        // The lambda reads the dictionary when called, so this edit reaches the next Load. A
        // negative size has to fail rather than fall back to the default.
        env["ARDENT_NET_MAX_FRAME_SIZE"] = "-5";
        Assert.Throws<FormatException>(() => NetSettings.Load(name => env.GetValueOrDefault(name)));
    }
}

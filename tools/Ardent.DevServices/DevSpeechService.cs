using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ardent.DevServices;

/// <summary>
/// A stand-in for the speech-recognition service: "/oauth/2.0/token" hands out an access token
/// for the client-credentials grant of the configured client, and "/server_api?cuid=..&amp;token=.."
/// answers a WAV upload with a configurable recognised text, both in the service's JSON forms.
/// Unknown clients, unknown tokens and bodies that are not 8 kHz mono 16-bit WAV are refused with
/// the service's error answers.
/// </summary>
public sealed class DevSpeechService
{
    public const string TokenPath = "/oauth/2.0/token", RecognitionPath = "/server_api";

    /// <summary>The service's error numbers for a bad token, bad audio and a bad parameter.</summary>
    public const int AuthenticationFailed = 3302, AudioQualityError = 3301, ParameterError = 3300;

    private static readonly JsonSerializerOptions Unescaped = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly byte[] _clientId, _clientSecret;
    private readonly ConcurrentDictionary<string, byte> _tokens = new(StringComparer.Ordinal);
    private long _serial;

    public DevSpeechService(string clientId, string clientSecret)
    {
        ArgumentException.ThrowIfNullOrEmpty(clientId);
        ArgumentException.ThrowIfNullOrEmpty(clientSecret);
        _clientId = Encoding.UTF8.GetBytes(clientId);
        _clientSecret = Encoding.UTF8.GetBytes(clientSecret);
    }

    /// <summary>The text every accepted recording is recognised as.</summary>
    public string RecognisedText
    {
        get => _text;
        set => _text = value ?? throw new ArgumentNullException(nameof(value));
    }

    private volatile string _text = DefaultText;

    public const string DefaultText = "你好，这是一条语音消息";

    /// <summary>Token requests answered, with whether a token was issued.</summary>
    public ConcurrentQueue<bool> TokenRequests { get; } = new();

    /// <summary>Recognition requests answered, with the error number given (0 accepted).</summary>
    public ConcurrentQueue<int> RecognitionRequests { get; } = new();

    public DevResponse Handle(DevRequest request) => request.Path switch
    {
        TokenPath => Token(request),
        RecognitionPath => Recognise(request),
        _ => DevResponse.NotFound,
    };

    private DevResponse Token(DevRequest request)
    {
        if (request.Method != "POST")
            return DevResponse.Text("POST only", 405);
        var form = DevRequest.ParseQuery(Encoding.UTF8.GetString(request.Body));
        if (form.GetValueOrDefault("grant_type") != "client_credentials")
        {
            TokenRequests.Enqueue(false);
            return DevResponse.Json("{\"error\":\"unsupported_grant_type\",\"error_description\":\"unsupported grant type\"}", 400);
        }
        if (!Matches(form.GetValueOrDefault("client_id"), _clientId) || !Matches(form.GetValueOrDefault("client_secret"), _clientSecret))
        {
            TokenRequests.Enqueue(false);
            return DevResponse.Json("{\"error\":\"invalid_client\",\"error_description\":\"unknown client id or secret\"}", 401);
        }
        string token = "24." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + ".2592000." +
            DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "." + Interlocked.Increment(ref _serial);
        _tokens[token] = 0;
        TokenRequests.Enqueue(true);
        return DevResponse.Json("{\"access_token\":\"" + token + "\",\"expires_in\":2592000,\"scope\":\"audio_voice_assistant_get\"}");
    }

    private DevResponse Recognise(DevRequest request)
    {
        if (request.Method != "POST")
            return DevResponse.Text("POST only", 405);
        var token = request.QueryValue("token");
        if (string.IsNullOrEmpty(token) || !_tokens.ContainsKey(token))
            return Error(AuthenticationFailed, "authentication failed.");
        if (!(request.Header("Content-Type") ?? "").StartsWith("audio/wav", StringComparison.OrdinalIgnoreCase))
            return Error(ParameterError, "param content-type error.");
        if (!IsRecognisableWav(request.Body))
            return Error(AudioQualityError, "speech quality error.");
        RecognitionRequests.Enqueue(0);
        long sn = Interlocked.Increment(ref _serial);
        return DevResponse.Json("{\"corpus_no\":\"" + (6433214037620000000 + sn) + "\",\"err_msg\":\"success.\",\"err_no\":0,\"result\":["
            + JsonSerializer.Serialize(_text, Unescaped) + "],\"sn\":\"" + sn + "\"}");
    }

    private DevResponse Error(int number, string message)
    {
        RecognitionRequests.Enqueue(number);
        return DevResponse.Json("{\"err_msg\":\"" + message + "\",\"err_no\":" + number + ",\"sn\":\"" + Interlocked.Increment(ref _serial) + "\"}");
    }

    /// <summary>A RIFF/WAVE file of 16-bit mono integer PCM at 8000 Hz with at least one sample.</summary>
    public static bool IsRecognisableWav(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 46 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8) ||
            !wav.Slice(12, 4).SequenceEqual("fmt "u8) || !wav.Slice(36, 4).SequenceEqual("data"u8))
            return false;
        int format = BinaryPrimitives.ReadUInt16LittleEndian(wav[20..]), channels = BinaryPrimitives.ReadUInt16LittleEndian(wav[22..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(wav[34..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav[24..]), size = BinaryPrimitives.ReadInt32LittleEndian(wav[40..]);
        return format == 1 && channels == 1 && bits == 16 && rate == 8000 && size > 0 && size == wav.Length - 44;
    }

    private static bool Matches(string? given, byte[] expected) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);
}

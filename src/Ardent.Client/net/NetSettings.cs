using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Ardent.Client.Common;

namespace Ardent.Client.Net;

/// <summary>
/// Settings of the game connection. Read once from, in order of precedence: the environment
/// (ARDENT_NET_CODES, ARDENT_NET_MAX_FRAME_SIZE, ARDENT_NET_MAX_QUEUED_MESSAGES, ARDENT_GAME_SERVER_IP,
/// ARDENT_GAME_SERVER_PORT), the file named by
/// ARDENT_NET_SETTINGS, a "net.settings.json" beside the executable, and the defaults shipped inside this assembly.
/// The code table must match what the game server uses.
/// </summary>
public sealed record NetSettings
{
    public const string FileName = "net.settings.json";
    public const int CodeCount = 255;

    /// <summary>The 255 one-byte codes of the payload XOR cipher.</summary>
    public byte[] Codes { get; init; } = [];

    /// <summary>Largest frame length field (bytes after the length) the connection accepts.</summary>
    public int MaxFrameSize { get; init; }

    /// <summary>
    /// Most received messages waiting for delivery; a server that sends faster than the scripts take them
    /// breaks the connection instead of growing the heap. Optional in a file (older files lack it).
    /// </summary>
    public int MaxQueuedMessages { get; init; } = DefaultMaxQueuedMessages;

    public const int DefaultMaxQueuedMessages = 20000;

    public string GameServerIp { get; init; } = "";

    public int GameServerPort { get; init; }

    /// <summary>The settings in force; tests may replace them.</summary>
    public static NetSettings Current
    {
        get => ClientServices.GetOrAdd(static () => Load(Environment.GetEnvironmentVariable));
        set => ClientServices.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The defaults shipped inside the assembly, without file or environment overrides.</summary>
    public static NetSettings Defaults => Parse(ReadEmbedded(), "embedded defaults");

    public static NetSettings Load(Func<string, string?> environment)
    {
        string? path = environment("ARDENT_NET_SETTINGS");
        NetSettings settings;
        if (!string.IsNullOrEmpty(path))
            settings = Parse(File.ReadAllText(path), path);
        else
        {
            string beside = Path.Combine(AppContext.BaseDirectory, FileName);
            settings = File.Exists(beside) ? Parse(File.ReadAllText(beside), beside) : Defaults;
        }

        if (environment("ARDENT_NET_CODES") is { Length: > 0 } codes)
            settings = settings with { Codes = ParseCodes(codes, "ARDENT_NET_CODES") };
        if (environment("ARDENT_NET_MAX_FRAME_SIZE") is { Length: > 0 } max)
            settings = settings with { MaxFrameSize = ParsePositive(max, "ARDENT_NET_MAX_FRAME_SIZE") };
        if (environment("ARDENT_NET_MAX_QUEUED_MESSAGES") is { Length: > 0 } queued)
            settings = settings with { MaxQueuedMessages = ParsePositive(queued, "ARDENT_NET_MAX_QUEUED_MESSAGES") };
        if (environment("ARDENT_GAME_SERVER_IP") is { Length: > 0 } ip)
            settings = settings with { GameServerIp = ip };
        if (environment("ARDENT_GAME_SERVER_PORT") is { Length: > 0 } port)
            settings = settings with { GameServerPort = ParsePositive(port, "ARDENT_GAME_SERVER_PORT") };
        return settings;
    }

    /// <summary>Parses a settings document; every member is required so a mistyped file fails loudly.</summary>
    public static NetSettings Parse(string json, string origin)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var settings = new NetSettings
            {
                Codes = ParseCodes(root.GetProperty("codes").GetString() ?? "", origin),
                MaxFrameSize = root.GetProperty("maxFrameSize").GetInt32(),
                GameServerIp = root.GetProperty("gameServerIp").GetString() ?? "",
                GameServerPort = root.GetProperty("gameServerPort").GetInt32(),
                MaxQueuedMessages = root.TryGetProperty("maxQueuedMessages", out var queued) ? queued.GetInt32() : DefaultMaxQueuedMessages,
            };
            if (settings.MaxFrameSize < 10)
                throw new FormatException("maxFrameSize must be at least 10");
            if (settings.MaxQueuedMessages < 1)
                throw new FormatException("maxQueuedMessages must be at least 1");
            return settings;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"Invalid connection settings in {origin}: {e.Message}", e);
        }
    }

    public static byte[] ParseCodes(string hex, string origin)
    {
        byte[] codes;
        try { codes = Convert.FromHexString(hex.Trim()); }
        catch (FormatException) { throw new FormatException($"{origin}: the codes are not hexadecimal"); }
        if (codes.Length != CodeCount)
            throw new FormatException($"{origin}: expected {CodeCount} code bytes, found {codes.Length}");
        return codes;
    }

    private static int ParsePositive(string text, string origin)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
            throw new FormatException($"{origin}: expected a positive integer, found \"{text}\"");
        return value;
    }

    private static string ReadEmbedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Ardent.Client." + FileName)
            ?? throw new InvalidOperationException("The default connection settings are missing from the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

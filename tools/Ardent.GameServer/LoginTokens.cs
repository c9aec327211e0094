using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ardent.GameServer;

/// <summary>
/// Tokens the development login endpoint hands out and the game server checks: the player's name
/// and an expiry, signed with a key the two share (made per run), so the game server takes a
/// name only from a login it can verify.
/// </summary>
public sealed class LoginTokens
{
    /// <summary>Longest name in characters (as a reader counts them).</summary>
    public const int NameLimit = 16;

    /// <summary>Longest name in UTF-8 bytes: combining marks make one character of any number of bytes.</summary>
    public const int NameByteLimit = 48;

    /// <summary>Longest token, in bytes.</summary>
    public const int TokenLimit = 512;

    private readonly byte[] _key;
    private readonly Func<DateTimeOffset> _now;

    public LoginTokens(byte[] key, Func<DateTimeOffset>? now = null)
    {
        if (key.Length < 16)
            throw new ArgumentException("a token key needs at least 16 bytes", nameof(key));
        _key = key.ToArray();
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public static LoginTokens CreateRandom() => new(RandomNumberGenerator.GetBytes(32));

    public string KeyHex => Convert.ToHexString(_key);

    /// <summary>Why a name cannot log in, or null when it can.</summary>
    public static string? CheckName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "Enter a name to play with.";
        // The cheap bound first: a name of many thousand code units is refused before it is read whole.
        if (name.Length > NameByteLimit || Encoding.UTF8.GetByteCount(name) > NameByteLimit)
            return $"A name has at most {NameByteLimit} bytes.";
        if (name.Trim() != name)
            return "A name cannot start or end with a space.";
        if (new StringInfo(name).LengthInTextElements > NameLimit)
            return $"A name has at most {NameLimit} characters.";
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c == ' ' || c == '_' || c == '-'))
                return "A name may hold letters, digits, spaces, '_' and '-'.";
        return null;
    }

    public string Issue(string name, TimeSpan lifetime)
    {
        if (CheckName(name) is { } problem)
            throw new ArgumentException(problem, nameof(name));
        var body = Base64Url(Encoding.UTF8.GetBytes(name)) + "."
            + _now().Add(lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return body + "." + Sign(body);
    }

    /// <summary>The name a token was issued for, or null for a token that is forged, damaged or expired.</summary>
    public string? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > TokenLimit)
            return null;
        int last = token.LastIndexOf('.');
        if (last <= 0)
            return null;
        string body = token[..last];
        var expected = Encoding.ASCII.GetBytes(Sign(body));
        var given = Encoding.ASCII.GetBytes(token[(last + 1)..]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
            return null;
        var parts = body.Split('.');
        if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry))
            return null;
        if (_now().ToUnixTimeSeconds() > expiry)
            return null;
        try
        {
            var name = Encoding.UTF8.GetString(FromBase64Url(parts[0]));
            return CheckName(name) is null ? name : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private string Sign(string body) => Base64Url(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(body)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}

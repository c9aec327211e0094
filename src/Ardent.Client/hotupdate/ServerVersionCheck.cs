using System.Globalization;
using System.Text;
using Ardent.Client;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// What a server version file must be before anything it lists is fetched or it is saved: the
/// header of the version asked for, and every entry whole, with a hashed name, a checksum and a
/// size. A file that fails is a failed fetch, never a damaged record taken as the update.
/// </summary>
public static class ServerVersionCheck
{
    /// <summary>Null when the bytes are a sound version file of <paramref name="resVersion"/>; otherwise what is wrong.</summary>
    public static string? Problem(byte[]? bytes, int resVersion)
    {
        if (bytes is null || bytes.Length == 0)
            return "the version file is empty";
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "the version file is not UTF-8 text";
        }
        var lines = text.Split('\n');
        var header = lines[0].Split(',');
        if (header.Length < 2 || !int.TryParse(header[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int version) ||
            !bool.TryParse(header[1], out _))
            return "the header is not a version and a full flag: " + HotFixNames.Printable(lines[0]);
        if (version != resVersion)
            return "the header names version " + version.ToString(CultureInfo.InvariantCulture) + ", not " + resVersion.ToString(CultureInfo.InvariantCulture);
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            var f = line.Split(',');
            if (f.Length < 3)
                return "line " + (i + 1) + " has fewer than three fields: " + HotFixNames.Printable(line);
            if (!HotFixNames.IsPlainName(f[0]))
                return "line " + (i + 1) + " names a file that is not a plain hashed name: " + HotFixNames.Printable(f[0]);
            if (!HotFixNames.IsChecksum(f[1]))
                return "line " + (i + 1) + " has no checksum of the hashed form: " + HotFixNames.Printable(f[1]);
            if (!int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) || size < 0)
                return "line " + (i + 1) + " has no size: " + HotFixNames.Printable(f[2]);
            if (f.Length >= 4 && !bool.TryParse(f[3], out _))
                return "line " + (i + 1) + " has a must-have field that is not True or False: " + HotFixNames.Printable(f[3]);
        }
        return null;
    }
}

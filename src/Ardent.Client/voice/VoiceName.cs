namespace Ardent.Client.Voice;

/// <summary>Voice names come from other players; only plain file names may name a cache file.</summary>
internal static class VoiceName
{
    /// <summary>True when <paramref name="nam"/> is one plain file name: no folder parts, no "..", not rooted.</summary>
    public static bool IsPlainFileName(string? nam)
    {
        if (string.IsNullOrEmpty(nam) || nam == "." || nam.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (char c in nam)
            // ':' would name a drive or a stream on Windows.
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c))
                return false;
        return !Path.IsPathRooted(nam) && nam.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>The name for a log line: quoted, control characters escaped, long names cut.</summary>
    public static string ForLog(string? nam)
    {
        if (nam is null)
            return "null";
        var s = nam.Length > 80 ? nam[..80] + "..." : nam;
        var b = new System.Text.StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
            b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return b.Append('"').ToString();
    }
}

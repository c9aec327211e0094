namespace Ardent.Client.Voice;

/// <summary>Voice names come from other players; only plain file names may name a cache file.</summary>
internal static class VoiceName
{
    /// <summary>True when <paramref name="nam"/> is one plain file name (the rule every outside name follows).</summary>
    public static bool IsPlainFileName(string? nam) => Ardent.Engine.FileNames.IsPlainFileName(nam);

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

namespace Ardent.Client.Common;

/// <summary>The server's flat JSON answers, read the way the client always has: by text, not by parsing.</summary>
internal static class FlatJson
{
    /// <summary>
    /// The value of a member written as a string: the text between the first <c>"name":"</c> and the
    /// next double quote, with every "\/" turned into "/"; empty when absent.
    /// </summary>
    public static string Member(string name, string? json)
    {
        if (json is null)
            return "";
        var marker = "\"" + name + "\":\"";
        int start = json.IndexOf(marker, StringComparison.Ordinal);
        if (start < 0)
            return "";
        start += marker.Length;
        int end = json.IndexOf('"', start);
        if (end < 0)
            return "";
        return json.Substring(start, end - start).Replace("\\/", "/");
    }
}

using Ardent.Client.Common;

namespace Ardent.Client.Boot;

/// <summary>Script bytes and file utilities.</summary>
public static partial class GameUtils
{
    /// <summary>
    /// The value of a flat JSON member written as a string: the text between the first
    /// <c>"name":"</c> and the next double quote, with every "\/" turned into "/"; empty when absent.
    /// </summary>
    public static string GetJson(string sFind, string? sJson) => FlatJson.Member(sFind, sJson);
}

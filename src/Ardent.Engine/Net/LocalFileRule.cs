namespace Ardent.Engine;

/// <summary>
/// Which local files a runtime's requests may read through "file://" addresses: a runtime whose
/// scripts come from outside registers one in its services; without one every file may be read.
/// </summary>
public sealed class LocalFileRule(Func<string, string?> refusal)
{
    /// <summary>Null when <paramref name="path"/> may be read; otherwise why not. Asked on the main thread.</summary>
    public string? Refusal(string path) => refusal(path);
}

namespace Ardent.Client.Tests;

/// <summary>
/// The engine's default font and its glyph tables are one for the process and main-thread only;
/// tests that lay out interface text take turns. Everything else runs side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedFontCollection
{
    public const string Name = "shared font";
}

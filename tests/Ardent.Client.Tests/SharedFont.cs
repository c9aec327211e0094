namespace Ardent.Client.Tests;

/// <summary>
/// The engine's default font is one for the process and warns once about a missing glyph; tests that
/// lay out interface text take turns so what they log stays their own. Everything else runs side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedFontCollection
{
    public const string Name = "shared font";
}

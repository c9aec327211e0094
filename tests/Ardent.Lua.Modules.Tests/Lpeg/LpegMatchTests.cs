/*
 * Checks match results by pasting Lua source from the inline data into a chunk, running it in a
 * fresh state and comparing the text that LpegHost.Run returns.
 */
namespace Ardent.Lua.Modules.Tests.Lpeg;

/// <summary>Tables of matches checked from the host side: start positions and result shapes.</summary>
public class LpegMatchTests
{
    /// <summary>
    /// Negative positions count from the end, so -1 starts at 'e'; -6 is clamped to the start, and
    /// 6 or 99 to just past the end.
    /// </summary>
    [Theory]
    [InlineData("1", "abcde")]
    [InlineData("3", "cde")]
    [InlineData("0", "")]
    [InlineData("-1", "e")]
    [InlineData("-5", "abcde")]
    [InlineData("-6", "abcde")]
    [InlineData("6", "")]
    [InlineData("99", "")]
    [InlineData("'2'", "bcde")]
    [InlineData("2.0", "bcde")]
    public void StartPositions(string init, string expected)
    {
        using var lua = LpegHost.NewState();
        var got = LpegHost.Run(lua, $"local l = require 'lpeg' return l.match(l.C(l.P(1)^0), 'abcde', {init})");
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// A match without captures gives the position after it: 'ab' gives 3, and four 'a's give 5.
    /// </summary>
    [Theory]
    [InlineData("l.P'ab'", "ab", "3")]
    [InlineData("l.P'ab'", "ax", "nil")]
    [InlineData("l.C'a' / 0", "a", "2")]
    [InlineData("l.Cc(nil)", "", "nil")]
    [InlineData("l.Cg(l.C'a', 'k')", "a", "2")]
    [InlineData("l.C(l.C'a' * l.C'b') / '%1-%2-%3'", "ab", "ab-a-b")]
    [InlineData("l.Cs((l.P'a' / 'b' + 1)^0)", "banana", "bbnbnb")]
    [InlineData("l.P{ 'a' * l.V(1) + '' }", "aaaa", "5")]
    public void ResultShapes(string pattern, string subject, string expected)
    {
        using var lua = LpegHost.NewState();
        Assert.Equal(expected, LpegHost.Run(lua, $"local l = require 'lpeg' return (l.match({pattern}, '{subject}'))"));
    }

    /// <summary>
    /// The "=" in the chunk name makes Lua show the rest as it stands, hence "chunk:1:".
    /// </summary>
    [Fact]
    public void ErrorsCarryTheCallersPosition()
    {
        using var lua = LpegHost.NewState();
        var got = LpegHost.Run(lua, "local l = require 'lpeg' local ok, e = pcall(function() return l.P'' ^ 0 end) return e", "=chunk");
        Assert.Equal("chunk:1: loop body may accept empty string", got);
    }
}

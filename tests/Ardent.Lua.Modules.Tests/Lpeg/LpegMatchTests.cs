/*
 * Runs short Lua scripts against the lpeg module and compares the text they return with an
 * expected string. Each test opens a fresh state through LpegHost.NewState, so nothing carries
 * over between rows. The theories splice their row into a one-line script, which makes each row a
 * piece of Lua code rather than a plain value.
 */
namespace Ardent.Lua.Modules.Tests.Lpeg;

/// <summary>Tables of matches checked from the host side: start positions and result shapes.</summary>
public class LpegMatchTests
{
    /// <summary>
    /// The pattern captures everything from the start position on, so the result shows where
    /// matching began. In the five-letter subject -1 is the last letter, -6 is held at the start
    /// and 99 at the end. The quoted '2' arrives as a Lua string and is converted to a number.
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
    /// A match without capture values returns the position after it, so 'ab' gives 3. Dropping
    /// captures with / 0 and naming a group both leave no values and fall back to that position.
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
        // The extra parentheses cut the results down to the first value.
        Assert.Equal(expected, LpegHost.Run(lua, $"local l = require 'lpeg' return (l.match({pattern}, '{subject}'))"));
    }

    /// <summary>
    /// Each row is the argument list of pcall. The script is one line in a chunk named chunk, hence
    /// the chunk:1: prefix.
    /// </summary>
    [Theory]
    [InlineData("function() return l.P'' ^ 0 end", "chunk:1: loop body may accept empty string")]
    [InlineData("function() return l.match(l.V'x', 'x') end", "chunk:1: rule 'x' used outside a grammar")]
    [InlineData("function() return l.match(l.P{ l.V'y' }, 'x') end", "chunk:1: rule 'y' undefined in given grammar")]
    [InlineData("function() return l.match({}, 'x') end", "chunk:1: grammar has no initial rule")]
    [InlineData("function() return l.R('abc') end", "chunk:1: bad argument #1 to 'R' (range must have two characters)")]
    [InlineData("l.match, l.V'x', 'x'", "rule 'x' used outside a grammar")]
    [InlineData("function() return l.match(l.Cmt(1, function() error('mine', 0) end), 'x') end", "mine")]
    [InlineData("function() local p = l.Cc(1) debug.setuservalue(p, 42, 1) return p * l.Cc(2) end", "chunk:1: a pattern's constant table was replaced")]
    public void ErrorsCarryTheCallersPosition(string call, string expected)
    {
        // pcall calling the function directly leaves no Lua caller to name; a script's own error passes unchanged.
        using var lua = LpegHost.NewState();
        var got = LpegHost.Run(lua, $"local l = require 'lpeg' local ok, e = pcall({call}) return e", "=chunk");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void CollectingByHandTouchesOnlyPatterns()
    {
        // __gc is reachable from scripts: other values are left alone, a collected pattern is refused.
        using var lua = LpegHost.NewState();
        // The second gc(p) checks that collecting twice does no harm, and kept shows that other
        // patterns survive. Writing to io.stdout returns the file itself while it is open, which
        // proves that gc left it alone.
        var got = LpegHost.Run(lua, """
            local l = require 'lpeg'
            local gc = getmetatable(l.P'a').__gc
            gc(io.stdout) gc({}) gc(1)
            local p = l.P'abc'
            gc(p) gc(p)
            local kept = l.P'x'
            collectgarbage()
            return tostring(pcall(l.match, p, 'abc')) .. ' ' .. tostring(io.stdout:write('') == io.stdout) .. ' ' .. l.match(kept, 'x')
            """);
        // In order: matching the collected pattern failed, stdout still works, and kept matched
        // one character and so returned position 2.
        Assert.Equal("false true 2", got);
    }
}

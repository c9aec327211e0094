/*
 * Checks that a JsonTape yields identical JSON text by three routes: written directly, replayed
 * into a TextSink, and turned into a tree that TreeWalker feeds to another TextSink. The tree's
 * output is the reference. ParsedFormWritesWhatTheTreeWrites does the comparison for both the
 * fixed documents and the random decimals, which the sweep passes to it by a plain call.
 */
using System.Globalization;
using System.Text;
using Ardent.Lua.Modules.Rapidjson;

namespace Ardent.Lua.Modules.Tests.Rapidjson;

/// <summary>A parsed document writes the same text straight from its parsed form as through its tree.</summary>
public unsafe class DocumentTextTests
{
    public static TheoryData<string, bool> Documents()
    {
        var data = new TheoryData<string, bool>();
        string[] texts =
        [
            "{}", "[]", "0", "-1.5", "\"\"", "null", "true",
            """{"a":[1,2,{"b":null,"c":[]}],"d":{},"e":"x"}""",
            """[[[]],[{}],{"k":[{"k":[]}]}]""",
            // escapes come back escaped, in the writer's own form
            """["tab\there","q\"b\\s\/","\u0001\u001f","\u00e9\ud83d\ude00","new\nline\r\f\b"]""",
            """{"ke\"y":1,"k\\":{"\n":2},"plain":3}""",
            // numbers of every kind
            """[0,-0,1e2,1.25e-7,123456789012345678901,-9223372036854775808,18446744073709551615,0.1,39.506571428571429,1e308,5e-324]""",
            // numbers printed as written, and near misses: trailing zeros, leading zeros, exponents
            """[1234.56,-0.5,0.00012,0.000012,0.0000012,12.340,1.0,-0.0,1.5e1,9007199254740.993,0.30000000000000004,5e-1,0.1e1]""",
            " \n[ 1 , \"a\" , { \"x\" : [ ] } ] \t",
        ];
        // Every text is listed twice, compact and pretty.
        foreach (var t in texts)
        {
            data.Add(t, false);
            data.Add(t, true);
        }
        return data;
    }

    [Fact]
    public void SeededSweepOfDecimalsWritesWhatTheTreeWrites()
    {
        // The fixed seed makes a failing document come up again on the next run.
        var rng = new Random(4);
        for (int doc = 0; doc < 40; doc++)
        {
            var text = new StringBuilder("[");
            for (int i = 0; i < 2500; i++)
            {
                if (i > 0) text.Append(',');
                if (rng.Next(2) == 0) text.Append('-');
                // The bound runs from 10^1 to 10^17, which gives numbers of 1 to 17 digits spread
                // over all lengths.
                string digits = rng.NextInt64(0, (long)Math.Pow(10, rng.Next(1, 18))).ToString(CultureInfo.InvariantCulture);
                int point = rng.Next(0, digits.Length + 1);
                // Places the point so that the result stays valid JSON, with a digit on both
                // sides. For digits 1234, point 0 gives 0.1234 with up to seven extra zeros after
                // the point, point 2 gives 12.34 and point 4 gives 1234.0.
                text.Append(point == 0 ? "0." + new string('0', rng.Next(0, 8)) + digits : point == digits.Length ? digits + ".0" : digits[..point] + "." + digits[point..]);
            }
            text.Append(']');
            ParsedFormWritesWhatTheTreeWrites(text.ToString(), doc % 2 == 0);
        }
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void ParsedFormWritesWhatTheTreeWrites(string text, bool pretty)
    {
        // The closing zero byte is not counted in the length given to Parse.
        byte[] bytes = [.. Encoding.UTF8.GetBytes(text), 0];
        JsonTape? tape;
        // The bytes are pinned for the parse only, so the steps below depend on the tape no longer
        // needing p.
        fixed (byte* p = bytes)
            Assert.True(JsonTape.Parse(p, bytes.Length - 1, out tape).Ok);
        try
        {
            var direct = new OutputBuffer();
            tape!.WriteText(direct, pretty);
            var replayed = new OutputBuffer();
            var sink = new TextSink(replayed, pretty, []);
            tape.Replay(ref sink);
            var throughTree = new OutputBuffer();
            var treeSink = new TextSink(throughTree, pretty, []);
            TreeWalker.Walk(tape.ToTree(), ref treeSink);

            string expected = Encoding.UTF8.GetString(throughTree.Written);
            // Replay is compared first to narrow down a failure: if it matches and the next line
            // fails, the difference lies in WriteText and not in the parsed content.
            Assert.Equal(expected, Encoding.UTF8.GetString(replayed.Written));
            Assert.Equal(expected, Encoding.UTF8.GetString(direct.Written));
        }
        finally
        {
            // Runs even when an assert throws, so a failing case still releases its tape.
            tape!.Release();
        }
    }
}

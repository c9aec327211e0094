/*
 * Checks that JsonReader turns decimal text into the same double as double.Parse with the
 * invariant culture. Read parses one number into a LastNumber sink and returns what the sink kept.
 * A list of hard cases and a seeded sweep of long decimals both go through it.
 */
using System.Globalization;
using System.Text;
using Ardent.Lua.Modules.Rapidjson;

namespace Ardent.Lua.Modules.Tests.Rapidjson;

/// <summary>Numbers read back as the nearest double, as the runtime's own parser gives them.</summary>
public unsafe class NumberParsingTests
{
    /// <summary>
    /// Keeps the latest number as a double, whichever numeric callback delivers it, and answers
    /// true to every event. DoubleText forwards to Double, so the value is recorded the same way
    /// there.
    /// </summary>
    private struct LastNumber : IJsonSink
    {
        public double Value;
        public bool Null() => true;
        public bool Bool(bool b) => true;
        public bool Integer(long v) { Value = v; return true; }
        public bool UInteger(ulong v) { Value = v; return true; }
        public bool Double(double v) { Value = v; return true; }
        public bool KeepsNumberText => false;
        public bool DoubleText(double v, byte* p, int n) => Double(v);
        public bool String(byte* p, int n) => true;
        public bool Key(byte* p, int n) => true;
        public bool StartObject() => true;
        public bool StartArray() => true;
        public bool Element(long index) => true;
        public bool Member() => true;
        public bool EndObject() => true;
        public bool EndArray() => true;
    }

    private static double Read(string text)
    {
        byte[] bytes = [.. Encoding.ASCII.GetBytes(text), 0];
        // The sink is a struct and goes to Parse by reference; handing over a copy would leave
        // Value at 0 here.
        var sink = new LastNumber();
        var reader = JsonReader.Rent();
        try
        {
            fixed (byte* p = bytes)
                Assert.True(reader.Parse(p, bytes.Length - 1, ref sink).Ok, text);
        }
        finally
        {
            // The reader is rented, so it goes back even when the assert above throws.
            JsonReader.Return(reader);
        }
        return sink.Value;
    }

    /// <summary>
    /// One case traced: near 2^53 doubles are 2 apart, so 9007199254740993 is exactly between
    /// ...992 and ...994, and the tie goes to the even ...992. The extra .5 tips it to ...994, so a
    /// parser that drops late digits gets it wrong.
    /// </summary>
    [Theory]
    // 17 to 19 digits, halfway cases and their neighbours, powers of two, tiny and negative
    [InlineData("0.12345678901234567")]
    [InlineData("0.30000000000000004")]
    [InlineData("9007199254740993.5")]
    [InlineData("0.1000000000000000055511151231257827")]
    [InlineData("0.10000000000000000555")]
    [InlineData("0.5000000000000000277")]
    [InlineData("0.50000000000000002775")]
    [InlineData("0.25000000000000001387")]
    [InlineData("0.24999999999999998612")]
    [InlineData("1.0000000000000001110")]
    [InlineData("0.99999999999999994449")]
    [InlineData("0.9999999999999999444888487687421729")]
    [InlineData("1844674407370955161.5")]
    [InlineData("0.0000012345678901234567")]
    [InlineData("0.0000000000000000000012345678901234567")]
    [InlineData("-0.73260156985940117")]
    [InlineData("123456789.12345678901")]
    public void ReadsAsTheRuntimeParserDoes(string text) =>
        Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), Read(text));

    [Fact]
    public void SeededSweepOfLongDecimals()
    {
        var rng = new Random(104);
        for (int i = 0; i < 200_000; i++)
        {
            int digits = rng.Next(15, 20);
            // The remainder keeps m below 10^digits, though it may have fewer digits. For 19 the
            // divisor 10^19 still fits a ulong and exceeds long.MaxValue, so m stays as drawn.
            ulong m = (ulong)rng.NextInt64(1, long.MaxValue) % (ulong)Math.Pow(10, digits);
            string s = m.ToString(CultureInfo.InvariantCulture);
            // The upper bound is exclusive, so at least one digit follows the point: 12345 with
            // point 2 becomes 12.345, and point 0 gives 0.12345 with up to four more zeros.
            int point = rng.Next(0, s.Length);
            string text = point == 0 ? "0." + new string('0', rng.Next(0, 5)) + s : s[..point] + "." + s[point..];
            if (i % 7 == 0)
            {
                // halfway between two doubles, written out
                double d = rng.NextDouble();
                text = ((decimal)d + (decimal)(Math.BitIncrement(d) - d) / 2).ToString(CultureInfo.InvariantCulture);
            }
            double expected = double.Parse(text, CultureInfo.InvariantCulture);
            double got = Read(text);
            // Comparing bits makes a result one step off fail and also tells 0 from -0, which ==
            // would not. The R format in the message keeps neighbouring doubles distinguishable.
            if (BitConverter.DoubleToInt64Bits(expected) != BitConverter.DoubleToInt64Bits(got))
                Assert.Fail($"{text}: {got:R}, expected {expected:R}");
        }
    }
}

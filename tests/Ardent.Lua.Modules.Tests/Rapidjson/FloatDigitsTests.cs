using System.Text;
using Ardent.Lua.Modules.Rapidjson;

namespace Ardent.Lua.Modules.Tests.Rapidjson;

/// <summary>The short path of the float printer gives exactly the digit method's text.</summary>
public class FloatDigitsTests
{
    private static (string Printed, string ByDigitMethod) Both(double v)
    {
        Span<byte> a = stackalloc byte[64], b = stackalloc byte[64];
        int na = DoubleFormat.Format(v, a), nb = DoubleFormat.FormatByDigitMethod(v, b);
        return (Encoding.ASCII.GetString(a[..na]), Encoding.ASCII.GetString(b[..nb]));
    }

    public static TheoryData<double> Tricky() =>
    [
        // integers and halves near the limits of exact integers
        1, 5, 10, 1e15, 9007199254740991, 9007199254740992, 4503599627370495.5, 4503599627370496,
        // powers of two: the lower half-interval is half as wide
        0.5, 0.25, 0.125, 1.0 / 1024, 1L << 40, 1.0 / (1L << 40), Math.Pow(2, -24), Math.Pow(2, -25),
        // short decimals, and where the digit method is not shortest
        0.1, 0.2, 0.3, 0.7, 1.1, 2.675, 1234.56, 99.99, 0.001, 1e-6, 6e-8, 5.96e-8, 39.506571428571429,
        // the neighbours of a short decimal (the interval edges)
        BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(0.1) + 1),
        BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(0.1) - 1),
        BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(1e15) - 1),
        // long forms, tiny, huge, subnormal
        1.0 / 3, 2.0 / 3, Math.PI, Math.E, 0.1 + 0.2, 1e-7, 1.5e-7, 1e21, 1e22, 1e23, 123456789012345680,
        double.Epsilon, 2.2250738585072014e-308, double.MaxValue, -0.1, -1234.5,
        // eighths, each fraction, up to and past 2^40
        0.375, 0.625, 0.75, 0.875, -0.625, 12345.25, 1099511627775.875, 549755813887.125, 1099511627776.5, 4398046511103.875,
    ];

    [Theory]
    [MemberData(nameof(Tricky))]
    public void TrickyValuesPrintAsTheDigitMethodPrintsThem(double v)
    {
        var (printed, reference) = Both(v);
        Assert.Equal(reference, printed);
    }

    [Fact]
    public void SeededSweepPrintsAsTheDigitMethod()
    {
        var rng = new Random(20270104);
        for (int i = 0; i < 300_000; i++)
        {
            double v = (i % 6) switch
            {
                5 => rng.NextInt64(1, 1L << 46) / 8.0 * (rng.Next(2) * 2 - 1),
                0 => BitConverter.Int64BitsToDouble(rng.NextInt64() & long.MaxValue),
                1 => rng.Next(1, 100_000_000) / Math.Pow(10, rng.Next(0, 12)),
                2 => rng.NextInt64(1, 1L << 53) / (double)(1L << rng.Next(0, 60)),
                3 => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(rng.Next(1, 100_000) / Math.Pow(10, rng.Next(0, 9))) + rng.Next(-3, 4)),
                _ => rng.NextDouble() * Math.Pow(10, rng.Next(-8, 17)),
            };
            if (!double.IsFinite(v) || v == 0) continue;
            var (printed, reference) = Both(v);
            if (printed != reference) Assert.Fail($"{v:R}: {printed}, digit method {reference}");
        }
    }
}

/*
 * Runs the decoder fuzzer for a limited time and fails if it reports a fault; a second test checks
 * that its inputs can be reproduced.
 */
using Xunit.Abstractions;

namespace Ardent.Lua.Modules.Tests.Fuzz;

/// <summary>A few seconds of the decoder fuzzer (longer with ARDENT_FUZZ_SECONDS; see README.md).</summary>
public class DecoderFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void DecoderFuzzFindsNoFault()
    {
        // An unset or unparsable variable falls back to 3 seconds, and to seed 1 below.
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("ARDENT_FUZZ_SECONDS"), out var s) ? s : 3;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ARDENT_FUZZ_SEED"), out var d) ? d : 1;
        using var fuzzer = new DecoderFuzzer();
        var report = fuzzer.Run(seed, TimeSpan.FromSeconds(seconds));
        // Written before the assertions, so the seed and the fault list are in the output when the
        // test fails.
        output.WriteLine($"seed {seed}: {report.Inputs} inputs in {report.Elapsed.TotalSeconds:F1} s " +
            $"(json {report.PerTarget[DecoderFuzzer.Target.Json]}, re {report.PerTarget[DecoderFuzzer.Target.Re]}, " +
            $"protobuf {report.PerTarget[DecoderFuzzer.Target.Protobuf]}), slowest {report.Slowest.TotalMilliseconds:F0} ms, " +
            $"faults {report.Faults.Count}");
        foreach (var f in report.Faults.Take(20))
            output.WriteLine($"  {f.Target} input {f.Input}: {f.What} [{f.Sample}]");
        // Without this check a run of zero seconds would pass without having tried a single input.
        Assert.True(report.Inputs > 0);
        Assert.Empty(report.Faults);
    }

    [Fact]
    public void InputsDependOnSeedAndIndexOnly()
    {
        foreach (var target in Enum.GetValues<DecoderFuzzer.Target>())
        {
            Assert.Equal(DecoderFuzzer.Generate(7, 12345, target), DecoderFuzzer.Generate(7, 12345, target));
            // Two different seeds at the same index must give different bytes, or the seed would
            // have no effect.
            Assert.NotEqual(DecoderFuzzer.Generate(7, 12345, target), DecoderFuzzer.Generate(8, 12345, target));
        }
    }
}

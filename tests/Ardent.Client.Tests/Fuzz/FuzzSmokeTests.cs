using Ardent.Client.Tests.Net;
using Xunit.Abstractions;

namespace Ardent.Client.Tests.Fuzz;

/// <summary>
/// A short fuzzing run in every test run. A longer one by hand, for example ten minutes of seed 7:
/// <c>ARDENT_FUZZ_SECONDS=600 ARDENT_FUZZ_SEED=7 dotnet test tests/Ardent.Client.Tests -c Release --filter FuzzSmokeTests</c>
/// (ARDENT_FUZZ_TARGETS=objecttext,bundle,wav,png,frames,serverframes,serverconnections,gltf,shader,xml,richtext picks targets); the report is in the test's output.
/// </summary>
// The rich-text target lays text out with the engine's default font.
[Collection(SharedFontCollection.Name)]
public class FuzzSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void Hostile_inputs_end_in_the_decoders_own_errors()
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("ARDENT_FUZZ_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 3;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ARDENT_FUZZ_SEED"), out var n) ? n : 1;
        var targets = (Environment.GetEnvironmentVariable("ARDENT_FUZZ_TARGETS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        using var log = new LogCapture();
        using var fuzzer = new Fuzzer(seed);
        var report = fuzzer.Run(TimeSpan.FromSeconds(seconds), targets);
        output.WriteLine(report.ToString());
        Assert.True(report.Faults.Count == 0, report.ToString());
        Assert.All(Fuzzer.Targets.Where(t => targets.Length == 0 || targets.Contains(t)), t => Assert.True(report.Inputs[t] > 0, t + " was not tried"));
    }

    /// <summary>Replays one input of a report: ARDENT_FUZZ_REPLAY=png:14492 with the run's ARDENT_FUZZ_SEED.</summary>
    [Fact]
    public void Replay()
    {
        if (Environment.GetEnvironmentVariable("ARDENT_FUZZ_REPLAY") is not { } replay || replay.Split(':') is not [var target, var number])
            return;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ARDENT_FUZZ_SEED"), out var n) ? n : 1;
        using var rt = new ClientTestRuntime();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var fuzzer = new Fuzzer(seed);
        var outcome = fuzzer.One(target, long.Parse(number), rt.Runtime);
        output.WriteLine($"{target} #{number}: {outcome ?? "ok"} in {clock.Elapsed.TotalMilliseconds:0} ms; input {fuzzer.Describe(target, long.Parse(number))}");
    }

    [Fact]
    public void The_same_seed_makes_the_same_inputs()
    {
        // Input numbers replay a fault: the outcome of each numbered input is fixed by the seed.
        using var rt = new ClientTestRuntime();
        using var a = new Fuzzer(5);
        using var b = new Fuzzer(5);
        for (int i = 0; i < 50; i++)
            Assert.Equal(a.Decode("objecttext", i, rt.Runtime), b.Decode("objecttext", i, rt.Runtime));
    }
}

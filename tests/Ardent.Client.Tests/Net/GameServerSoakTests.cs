using System.Globalization;
using Xunit.Abstractions;

namespace Ardent.Client.Tests.Net;

/// <summary>
/// The shared world under load. Kept short in every test run; the full soak by hand:
/// <c>ARDENT_SOAK_SECONDS=60 dotnet test tests/Ardent.Client.Tests -c Release --filter GameServerSoakTests</c>
/// (500 players, 100 idle sockets, 20 stopped readers; the figures are in the test's output).
/// </summary>
public class GameServerSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Players_are_heard_promptly_and_newcomers_get_in_while_others_idle_or_stop_reading()
    {
        bool full = double.TryParse(Environment.GetEnvironmentVariable("ARDENT_SOAK_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds);
        var plan = full
            ? new SoakPlan(500, 100, 20, TimeSpan.FromSeconds(seconds))
            // Small buffers, so that the stopped readers are found within the short run.
            : new SoakPlan(60, 20, 4, TimeSpan.FromSeconds(4), MovesPerSecond: 5, SecondsBetweenLines: 1, SendQueueLimit: 4096, SocketSendBuffer: 4096);
        var report = new GameServerSoak(plan).Run();
        output.WriteLine(report.ToString());

        Assert.Equal(plan.Players, report.Joined);
        Assert.True(report.LinesDelivered > 0, report.ToString());
        Assert.True(report.Probes > 0 && report.ProbesFailed == 0, report.ToString());
        Assert.True(report.StoppedDropped >= plan.StoppedReaders, report.ToString());
        // Timing is judged on the full run by hand, not on a short one beside other tests.
        if (full)
        {
            Assert.True(report.P99Ms <= 100, report.ToString());
            Assert.True(report.ProbeMaxMs <= 1000, report.ToString());
            Assert.True(report.IdleClosed >= plan.IdleSockets, report.ToString());
        }
    }
}

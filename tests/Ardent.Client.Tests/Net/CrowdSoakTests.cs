using System.Diagnostics;
using System.Globalization;
using Ardent.GameServer;
using Xunit.Abstractions;

namespace Ardent.Client.Tests.Net;

/// <summary>
/// The shared world crowded with simulated players: what each client is sent stays bounded by the
/// view cap however many players the world holds, and a state reaches the players who see it
/// within a tick. Short in every test run; the full soak by hand:
/// <c>ARDENT_CROWD_SECONDS=60 dotnet test tests/Ardent.Client.Tests -c Release --filter CrowdSoakTests</c>
/// (1,000 bots; server CPU, memory, bandwidth per client and the delay are in the test's output), or
/// with the server and the bots in processes of their own as tools/Ardent.GameServer/README.md says.
/// </summary>
public class CrowdSoakTests(ITestOutputHelper output)
{
    private static readonly WalkMap Map = WalkMap.Load(Path.Combine(AppContext.BaseDirectory, WalkMap.FileName));

    private (BotReport Bots, double CpuSeconds, long ManagedBytes, double LongestTickMs) Soak(int bots, TimeSpan length, int cap)
    {
        using var server = new GameServer.GameServer(new GameServerOptions { World = true, MaxPlayers = bots + 10, ViewCap = cap, Walk = Map });
        server.Start();
        using var swarm = new BotSwarm(server.Port, bots, Map, seed: bots);
        Assert.True(swarm.Start(TimeSpan.FromSeconds(60)), $"only {swarm.Joined} of {bots} bots got in");
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        Thread.Sleep(length);
        var report = swarm.Report();
        process.Refresh();
        var result = (report, (process.TotalProcessorTime - cpu).TotalSeconds, GC.GetTotalMemory(false), server.InterestTicks.LongestMs);
        output.WriteLine($"{bots} bots, view cap {cap}: {report}; this process (server and bots) {result.Item2 / length.TotalSeconds * 100:0}% of a core, " +
            $"{result.Item3 / (1024 * 1024)} MiB managed, {process.WorkingSet64 / (1024 * 1024)} MiB resident; longest interest tick {result.LongestMs:0.0} ms");
        return result;
    }

    [Fact]
    public void A_client_is_sent_what_it_sees_however_many_are_in_the_world()
    {
        if (double.TryParse(Environment.GetEnvironmentVariable("ARDENT_CROWD_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
        {
            var full = Soak(1000, TimeSpan.FromSeconds(seconds), cap: 64).Bots;
            Assert.Equal(1000, full.Joined);
            Assert.True(full.P99Ms <= 150, full.ToString());
            return;
        }
        const int cap = 12;
        var few = Soak(40, TimeSpan.FromSeconds(3), cap).Bots;
        var many = Soak(300, TimeSpan.FromSeconds(3), cap).Bots;
        Assert.True(few.Samples > 0 && many.Samples > 0, many.ToString());
        // With more than the cap in view either way, seven times the players cost a client about the same.
        Assert.True(many.MaxBytesPerClientPerSecond < few.MaxBytesPerClientPerSecond * 2, $"{few}\n{many}");
        // A state goes out at the next tick: within two tick lengths even beside other tests.
        Assert.True(many.P50Ms <= 200, many.ToString());
    }
}

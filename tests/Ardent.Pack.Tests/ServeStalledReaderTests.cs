using System.Net;
using System.Net.Sockets;
using System.Text;
using Ardent.Pack;

namespace Ardent.Pack.Tests;

// Measures the process's memory, so nothing else may run beside it.
[CollectionDefinition(nameof(ServeMemory), DisableParallelization = true)]
public sealed class ServeMemory;

/// <summary>Clients of the resource server that ask for a large file and stop reading.</summary>
[Collection(nameof(ServeMemory))]
public class ServeStalledReaderTests
{
    // what the readers do, how many of them: each asks for a large file and then takes nothing (or the head only).
    public static TheoryData<string, int, int> HostileReaders => new()
    {
        { "readers that never read", 12, 0 },
        { "readers that stop after the head", 6, 200 },
    };

    [Theory]
    [MemberData(nameof(HostileReaders))]
    public async Task Readers_that_stop_hold_no_copy_of_the_file_and_lose_their_slot(string what, int readers, int bytesTaken)
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        const int size = 16 * 1024 * 1024;
        var big = Path.Combine(f.Server, "big.bin");
        await File.WriteAllBytesAsync(big, new byte[size]);
        using var server = new DevServer(new DevServerOptions { Root = f.Server, MaxConnections = readers, WriteTimeoutMs = 500 });
        server.Start();
        long before = GC.GetTotalMemory(true);
        var stuck = new List<TcpClient>();
        try
        {
            for (int i = 0; i < readers; i++)
            {
                var c = new TcpClient { ReceiveBufferSize = 4096 };
                stuck.Add(c);
                await c.ConnectAsync(IPAddress.Loopback, server.Port);
                await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /big.bin HTTP/1.1\r\nHost: x\r\n\r\n"));
                if (bytesTaken > 0)
                    await c.GetStream().ReadAtLeastAsync(new byte[bytesTaken], bytesTaken);
            }
            await Task.Delay(200);
            long held = GC.GetTotalMemory(true) - before;
            Assert.True(held < size, $"{what}: the server held {held / 1024 / 1024} MB for {readers} readers of a {size / 1024 / 1024} MB file");
            // Every slot is taken by a stuck reader; the write time-out frees them.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseAddress + "/" + PackCommand.VersionFilePrefix + "7")).StatusCode);
        }
        finally
        {
            foreach (var c in stuck)
                c.Dispose();
        }
    }

}

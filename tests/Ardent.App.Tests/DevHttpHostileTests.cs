/*
 * Runs LoopbackHttpServer inside the test process and talks to it over raw sockets and HttpClient.
 * The theory first opens a row's hostile connections, then times an honest login while they are
 * still open, and only then reads the answer on each of them. The other test sends a body exactly
 * as long as the cap, whole and chunked, and compares the bytes the handler received. Both use the
 * same Limits, so changing one of them means checking the rows again.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Ardent.App.Dev;
using Ardent.DevServices;
using Ardent.GameServer;

namespace Ardent.App.Tests;

/// <summary>
/// Requests from outside to the development HTTP server behind the login endpoint, the server list,
/// the configuration and the file server, one row each: while the hostile connections are held open,
/// an honest login is answered within a second, and each hostile request ends with the row's status.
/// </summary>
public class DevHttpHostileTests
{
    /// <summary>
    /// The rows depend on these sizes: a header of 4000 characters exceeds the 2048 bytes for a
    /// head, and a body may have 4096 bytes. The timeouts must stay well below the three seconds
    /// the test waits for each answer.
    /// </summary>
    private static readonly LoopbackHttpLimits Limits = new()
    {
        HeadTimeout = TimeSpan.FromMilliseconds(600), BodyTimeout = TimeSpan.FromMilliseconds(600), MaxBody = 4096, MaxHeadBytes = 2048,
    };

    /// <summary>
    /// Ends without the blank line that closes a head, so each row can add headers and decide
    /// whether the head is ever finished.
    /// </summary>
    private const string Post = "POST /login/login HTTP/1.1\r\nHost: 127.0.0.1\r\n";

    /// <summary>
    /// Chunk sizes are hexadecimal: 800 is 2048 bytes, so two chunks fill the 4096-byte cap exactly
    /// and the third size line passes it before any of its data is sent.
    /// </summary>
    public static TheoryData<string, int, string, int> HostileRequests => new()
    {
        // what, connections, bytes sent (then held open), status answered
        { "an unfinished body", 1, Post + "Content-Length: 100\r\n\r\n{\"name\":", 408 },
        { "a head that never ends", 1, Post + "X-Slow: 1\r\n", 408 },
        { "many connections that send nothing", 60, "", 408 },
        { "a declared body past the cap", 1, Post + "Content-Length: 999999999999\r\n\r\n", 413 },
        { "a chunked body past the cap", 1, Post + "Transfer-Encoding: chunked\r\n\r\n800\r\n" + new string('x', 2048) + "\r\n800\r\n" + new string('x', 2048) + "\r\n800\r\n", 413 },
        { "a head past its size", 1, Post + "X-Big: " + new string('x', 4000) + "\r\n\r\n", 431 },
        { "a NUL in the head", 1, Post + "X-Nul: a\0b\r\n\r\n", 400 },
        { "a length that is not a number", 1, Post + "Content-Length: -1\r\n\r\n", 400 },
        { "a chunk size that is not a number", 1, Post + "Transfer-Encoding: chunked\r\n\r\nzz\r\n", 400 },
        { "a request line without a version", 1, "GET /login/serverList\r\n\r\n", 400 },
    };

    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task An_honest_login_is_answered_while_hostile_requests_are_refused(string what, int connections, string sent, int status)
    {
        var login = new DevLogin(LoginTokens.CreateRandom(), 1);
        using var server = new LoopbackHttpServer(r => login.Route(r) ?? DevResponse.NotFound, limits: Limits);
        var hostile = new List<TcpClient>();
        try
        {
            for (int i = 0; i < connections; i++)
            {
                var c = new TcpClient();
                // Added before connecting, so the finally block disposes it even when the
                // connection fails.
                hostile.Add(c);
                await c.ConnectAsync("127.0.0.1", server.Port);
                // An empty string leaves the connection open and silent. Latin1 turns each of
                // these characters into one byte, so lengths and the NUL arrive as written.
                if (sent.Length > 0)
                    await c.GetStream().WriteAsync(Encoding.Latin1.GetBytes(sent));
            }

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var clock = Stopwatch.StartNew();
            var answer = await http.PostAsync(server.BaseAddress + "login/login", new StringContent("{\"name\":\"Mira\"}", Encoding.UTF8, "application/json"));
            // Serving connections strictly one after another would fail here: 60 silent ones at
            // 600 ms each take 36 seconds.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{what}: the honest login took {clock.Elapsed.TotalMilliseconds:0} ms");
            Assert.Equal(200, (int)answer.StatusCode);
            Assert.Contains("\"token\"", await answer.Content.ReadAsStringAsync());

            foreach (var c in hostile)
            {
                var stream = c.GetStream();
                stream.ReadTimeout = 3000;
                var reply = new byte[64];
                // WaitAsync puts the limit on this asynchronous read. If the server closes without
                // answering, n is 0 and the empty text fails the check below.
                int n = await stream.ReadAsync(reply).AsTask().WaitAsync(TimeSpan.FromSeconds(3));
                Assert.StartsWith($"HTTP/1.1 {status} ", Encoding.ASCII.GetString(reply, 0, n));
            }
        }
        finally
        {
            foreach (var c in hostile)
                c.Dispose();
        }
    }

    [Fact]
    public async Task A_body_within_the_cap_arrives_whole_in_one_piece_or_in_chunks()
    {
        byte[]? seen = null;
        using var server = new LoopbackHttpServer(r => { seen = r.Body; return DevResponse.Text("ok"); }, limits: Limits);
        using var http = new HttpClient();
        // As long as MaxBody, so the cap itself is still allowed. The cast wraps every 256, which
        // puts each byte value in the body 16 times.
        var body = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        Assert.Equal("ok", await (await http.PostAsync(server.BaseAddress, new ByteArrayContent(body))).Content.ReadAsStringAsync());
        Assert.Equal(body, seen);
        // A stream of unknown length goes chunked.
        var chunked = new StreamContent(new MemoryStream(body));
        var request = new HttpRequestMessage(HttpMethod.Post, server.BaseAddress + "x?a=1") { Content = chunked };
        // The length of a MemoryStream can be known in advance; this flag makes the client send
        // chunks instead of a Content-Length.
        request.Headers.TransferEncodingChunked = true;
        Assert.Equal("ok", await (await http.SendAsync(request)).Content.ReadAsStringAsync());
        Assert.Equal(body, seen);
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ardent.Pack.Tests;

/// <summary>Mistakes on the command line and hostile requests to serve end in a clear sentence, never a crash.</summary>
public class ToolErrorTests
{
    /// <summary>
    /// Each row holds the arguments, the exit code and a fragment of the error text. Code 2 marks a
    /// malformed command line: an unknown command, an unknown option or one given twice. Code 1
    /// marks a well-formed command whose value cannot be used, such as port 70000 or a file that is
    /// not there.
    /// </summary>
    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { ["serve", "--root", ".", "--port", "70000"], 1, "--port takes a port number from 0 to 65535, not 70000." },
        { ["serve", "--root", ".", "--port", "-1"], 1, "--port needs a whole number, not '-1'." },
        { ["build", "--content", "c", "--out", "o", "--rezversion", "3"], 2, "build has no option --rezversion" },
        { ["sign", "--file", "f", "--key", "k", "--key", "k"], 2, "option --key is given twice." },
        { ["frobnicate"], 2, "unknown command 'frobnicate'." },
        { ["sign", "--file", "/no/such/file", "--key", "k"], 1, "sign a server tree's version file, " + PackCommand.VersionFilePrefix + "N" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Mistakes_are_refused_with_a_sentence(string[] args, int code, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(code, PackCommand.Run(args, output, error));
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void Signing_with_the_public_key_is_refused_and_the_usage_names_the_version_file()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        var priv = Path.Combine(f.Root, "private.pem");
        var pub = Path.Combine(f.Root, "public.pem");
        Assert.Equal(0, f.Run("keygen", "--private", priv, "--public", pub).Code);
        var version = Path.Combine(f.Server, PackCommand.VersionFilePrefix + "7");
        var (code, _, err) = f.Run("sign", "--file", version, "--key", pub);
        Assert.Equal(1, code);
        Assert.Contains("is a public key; sign with the private key", err);
        // The refusal must come before anything is written, so no signature file may appear next
        // to the version file.
        Assert.False(File.Exists(version + ".sig"));
        // Matches the usage text literally, including the run of spaces after "sign", so
        // realigning the usage columns means changing this line.
        Assert.Contains("sign     --file SERVER/" + Fixture.Name("Version") + "_N", PackCommand.Usage);
    }

    /// <summary>
    /// Returns only the status line, or an empty string when the server closes without answering.
    /// With closeWrite false the sending side stays open, so the server gets no end of stream and
    /// has to judge the request by its bytes or by its own timeout. The ten second limit covers the
    /// read alone and turns a silent server into a failed test instead of a hang.
    /// </summary>
    private static async Task<string> Exchange(int port, byte[] request, bool closeWrite = true)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(request);
        if (closeWrite) client.Client.Shutdown(SocketShutdown.Send);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return (await reader.ReadLineAsync(cts.Token)) ?? "";
    }

    /// <summary>
    /// Sent as raw bytes, because an ordinary HTTP client would not produce such requests. In the
    /// oversized case the filler alone is MaxHeadBytes long, so the request line and header name
    /// push the head past the limit.
    /// </summary>
    public static TheoryData<string, byte[], string> HostileHeads => new()
    {
        { "a NUL in the head", Encoding.ASCII.GetBytes("GET /a\0b HTTP/1.1\r\nHost: x\r\n\r\n"), "HTTP/1.1 400 Bad Request" },
        { "an oversized head", Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nX: " + new string('a', DevServer.MaxHeadBytes) + "\r\n\r\n"), "HTTP/1.1 400 Bad Request" },
        { "a one-word request line", Encoding.ASCII.GetBytes("GET\r\n\r\n"), "HTTP/1.1 400 Bad Request" },
    };

    [Theory]
    [MemberData(nameof(HostileHeads))]
    public async Task Serve_answers_400_to_a_bad_head_and_keeps_serving(string what, byte[] request, string expected)
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        using var server = new DevServer(new DevServerOptions { Root = f.Server });
        server.Start();
        Assert.True((await Exchange(server.Port, request, closeWrite: false)).StartsWith(expected), what);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseAddress + "/" + PackCommand.VersionFilePrefix + "7")).StatusCode);
    }

    [Fact]
    public async Task A_slow_head_times_out_while_other_requests_are_served()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        // The 300 ms timeout is far below the ten seconds Exchange waits, so the 408 arrives well
        // before the read is cancelled.
        using var server = new DevServer(new DevServerOptions { Root = f.Server, HeadTimeoutMs = 300 });
        server.Start();
        // Deliberately not awaited yet: the unfinished request must still be pending while the
        // next one is sent.
        var slow = Exchange(server.Port, Encoding.ASCII.GetBytes("GET / HT"), closeWrite: false);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseAddress + "/" + PackCommand.VersionFilePrefix + "7")).StatusCode);
        Assert.StartsWith("HTTP/1.1 408", await slow);
    }

    [Fact]
    public async Task Connections_past_the_cap_wait_and_are_served_once_idle_ones_time_out()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        using var server = new DevServer(new DevServerOptions { Root = f.Server, HeadTimeoutMs = 300, MaxConnections = 2 });
        server.Start();
        // ToArray starts all four exchanges at once; without it the lazy query would open no
        // connection until it was enumerated. With a cap of 2, the four idle clients need two
        // rounds of 300 ms, so the real request may wait roughly 600 ms, well inside its ten
        // second timeout.
        var idle = Enumerable.Range(0, 4).Select(_ => Exchange(server.Port, Encoding.ASCII.GetBytes("GET /"), closeWrite: false)).ToArray();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseAddress + "/" + PackCommand.VersionFilePrefix + "7")).StatusCode);
        // Idle connections that had to queue get their 408 too, rather than being dropped without
        // an answer.
        foreach (var answer in await Task.WhenAll(idle))
            Assert.StartsWith("HTTP/1.1 408", answer);
    }

    [Fact]
    public async Task A_large_file_arrives_whole_and_unchanged()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Build().Code);
        var bytes = Enumerable.Range(0, 3 * 1024 * 1024 + 17).Select(i => (byte)(i * 31)).ToArray();
        await File.WriteAllBytesAsync(Path.Combine(f.Server, "big.bin"), bytes);
        using var server = new DevServer(new DevServerOptions { Root = f.Server });
        server.Start();
        using var http = new HttpClient();
        Assert.Equal(bytes, await http.GetByteArrayAsync(server.BaseAddress + "/big.bin"));
    }
}

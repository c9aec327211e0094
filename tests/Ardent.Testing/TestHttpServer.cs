using System.Net;
using System.Net.Sockets;
using System.Text;
using Ardent.DevServices;

namespace Ardent.Testing;

/// <summary>One request as a <see cref="TestHttpServer"/> saw it: the path without the query, the query as sent.</summary>
public sealed record TestRequest(string Method, string Path, string Query, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The query values, unescaped as the development servers read them.</summary>
    public IReadOnlyDictionary<string, string> QueryValues => DevRequest.ParseQuery(Query);

    /// <summary>A query value, unescaped; null when absent.</summary>
    public string? QueryValue(string name) => QueryValues.TryGetValue(name, out var v) ? v : null;

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// The tests' HTTP/1.1 server on 127.0.0.1 (a free port), written over a raw socket and serving
/// every connection on its own, so that a test can hold one request in flight (the handler awaits
/// a gate the test opens) while others are answered, and can answer badly (half an answer, then
/// hang up). Stopped on dispose.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<TestRequest, NetworkStream, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TestRequest> _received = new();
    private readonly Task _loop;

    /// <summary>A server whose handler writes the whole answer itself (see <see cref="Respond"/>).</summary>
    public TestHttpServer(Func<TestRequest, NetworkStream, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>A server whose handler gives the status and a text answer.</summary>
    public TestHttpServer(Func<TestRequest, Task<(int Status, string Body)>> handler)
        : this(async (request, stream) =>
        {
            var (status, body) = await handler(request);
            await Respond(stream, status, status == 200 ? "OK" : "Error", Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");
        })
    {
    }

    /// <summary>A server whose handler gives the status and a text answer at once.</summary>
    public TestHttpServer(Func<TestRequest, (int Status, string Body)> handler)
        : this(request => Task.FromResult(handler(request)))
    {
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>"http://127.0.0.1:port", without a trailing "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress => BaseUrl + "/";

    public TestRequest[] Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    public int Count(string path) => Received.Count(r => r.Path == path);

    public int RequestCount
    {
        get { lock (_received) return _received.Count; }
    }

    /// <summary>Writes a whole answer and asks the client to close.</summary>
    public static async Task Respond(Stream s, int status, string reason, byte[] body, string contentType = "application/octet-stream")
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(body);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                lock (_received)
                    _received.Add(request);
                await _handler(request, stream);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<TestRequest> Read(NetworkStream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r'))
        {
            if (await s.ReadAsync(one) == 0)
                throw new IOException("closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        int read = 0;
        while (read < body.Length)
        {
            int n = await s.ReadAsync(body.AsMemory(read));
            if (n == 0)
                break;
            read += n;
        }
        int q = parts[1].IndexOf('?');
        return q < 0
            ? new TestRequest(parts[0], parts[1], "", headers, body)
            : new TestRequest(parts[0], parts[1][..q], parts[1][q..], headers, body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}

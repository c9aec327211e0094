/*
 * Serves HTTP over a loopback socket and builds a fake speech service on top of it. The
 * LoopbackService constructor starts the listener and AcceptLoop, which hands each connection to
 * its own Serve task; Serve reads one request, records it, awaits the handler and writes one
 * answer. Recording comes before the handler, so a test can see a request that is still held. The
 * list of requests is shared by the Serve tasks and the test thread, and is reached only under its
 * lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ardent.Client.Tests.Voice;

/// <summary>One request as a <see cref="LoopbackService"/> saw it.</summary>
public sealed record ServiceRequest(string Method, string Path, string Query, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// Returns the unescaped value of the first pair with this name, or null when there is none.
    /// Names are compared as sent, and a pair without '=' is skipped. In "?cuid=0&amp;token=a%20b",
    /// "token" gives "a b".
    /// </summary>
    public string? QueryValue(string name)
    {
        foreach (var pair in Query.TrimStart('?').Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && pair[..eq] == name)
                return Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return null;
    }
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 over a raw socket. The handler returns the status and the
/// answer text; it may wait (on a gate the test opens) to keep a request in flight.
/// </summary>
public sealed class LoopbackService : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side. The port
    /// is known only after Start, which is why BaseUrl reads it from LocalEndpoint.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ServiceRequest, Task<(int Status, string Body)>> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<ServiceRequest> _received = new();
    private readonly Task _loop;

    public LoopbackService(Func<ServiceRequest, Task<(int Status, string Body)>> handler)
    {
        _handler = handler;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Hands out a copy made under the lock, so a caller can enumerate it while Serve tasks go on
    /// adding.
    /// </summary>
    public ServiceRequest[] Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    public int Count(string path) => Received.Count(r => r.Path == path);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling _stop or stopping the listener makes a pending accept throw, and that is
            // how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a held request does not keep the next connection from being
            // accepted.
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
                var (status, body) = await _handler(request);
                var bytes = Encoding.UTF8.GetBytes(body);
                // Content-Length must count the UTF-8 bytes, not the characters: "你好" is 2
                // characters but 6 bytes. "Connection: close" tells the client not to reuse a
                // connection on which only one request is read.
                var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<ServiceRequest> Read(NetworkStream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the head, so no byte of the body is
        // swallowed with it.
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
        // Without a Content-Length header the body is empty and the loop below does not run.
        var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
        int read = 0;
        while (read < body.Length)
        {
            // One read may return fewer bytes than asked for, so reading goes on from the current
            // offset until the body is full.
            int n = await s.ReadAsync(body.AsMemory(read));
            if (n == 0)
                break;
            read += n;
        }
        // The '?' stays with the query: "/a?x=1" becomes Path "/a" and Query "?x=1", and
        // QueryValue trims it off again.
        int q = parts[1].IndexOf('?');
        return q < 0
            ? new ServiceRequest(parts[0], parts[1], "", headers, body)
            : new ServiceRequest(parts[0], parts[1][..q], parts[1][q..], headers, body);
    }

    public void Dispose()
    {
        // Cancelling and stopping both end the pending accept, so the loop normally finishes at
        // once. The wait is limited to two seconds so that a stuck loop cannot hang the test run.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}

/// <summary>
/// A stand-in for the speech service: the token endpoint and the recognition endpoint with the
/// service's answer formats. Answers can be replaced, and held back to keep a request in flight.
/// </summary>
public sealed class FakeSpeechService : IDisposable
{
    public const string Token = "24.dev-token.2592000.1234";
    public const string ClientId = "VoiceTestClientId0000001";
    public const string ClientSecret = "VoiceTestClientSecret00000000001";

    private readonly LoopbackService _server;

    public FakeSpeechService()
    {
        // The server must be running before Settings is built, because its port goes into both
        // addresses.
        _server = new LoopbackService(Handle);
        Settings = new VoiceSettings
        {
            TokenUrl = _server.BaseUrl + "/oauth/2.0/token",
            RecognitionUrl = _server.BaseUrl + "/server_api",
            ClientId = ClientId,
            ClientSecret = ClientSecret,
        };
    }

    public VoiceSettings Settings { get; }

    public Func<ServiceRequest, string> TokenAnswer { get; set; } = _ => $"{{\"access_token\":\"{Token}\",\"expires_in\":2592000,\"scope\":\"audio_voice_assistant_get\"}}";

    public Func<ServiceRequest, string> RecognitionAnswer { get; set; } =
        _ => "{\"corpus_no\":\"6433214037620997779\",\"err_msg\":\"success.\",\"err_no\":0,\"result\":[\"voice message one two three\"],\"sn\":\"371191073711497849365\"}";

    /// <summary>While set, recognition answers wait for it.</summary>
    public TaskCompletionSource? Hold { get; set; }

    public ServiceRequest[] Received => _server.Received;

    public ServiceRequest[] TokenRequests => Received.Where(r => r.Path == "/oauth/2.0/token").ToArray();

    public ServiceRequest[] RecognitionRequests => Received.Where(r => r.Path == "/server_api").ToArray();

    private async Task<(int, string)> Handle(ServiceRequest r)
    {
        // TokenAnswer runs synchronously inside the server's task, so a test can hold a token
        // request by blocking in it. Hold applies to recognition only.
        if (r.Path == "/oauth/2.0/token" && r.Method == "POST")
            return (200, TokenAnswer(r));
        if (r.Path == "/server_api" && r.Method == "POST")
        {
            if (Hold is { } hold)
                await hold.Task;
            if (r.QueryValue("token") != Token)
                return (200, "{\"err_msg\":\"authentication failed.\",\"err_no\":3302}");
            return (200, RecognitionAnswer(r));
        }
        return (404, "not found");
    }

    public void Dispose()
    {
        // Releases a waiting recognition handler before the server stops.
        Hold?.TrySetResult();
        _server.Dispose();
    }
}

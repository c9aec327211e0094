/*
 * Accepts connections on a background loop, parses one request from each, records it and passes it
 * with the raw stream to the test's handler. The handler writes the whole answer, through Respond
 * or by hand, and the connection closes once it returns. Each connection runs on its own task, so
 * handlers can overlap.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ardent.Engine.Tests.Services;

/// <summary>The request a <see cref="LoopbackHttpServer"/> received.</summary>
public sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 written over a raw socket, so that a test can also
/// answer badly (close the connection half way).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl is meaningful only after the listener
    /// has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, NetworkStream, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer(Func<ReceivedRequest, NetworkStream, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Filled under a lock on the list itself, before the handler runs, so a request is already
    /// here when its answer arrives. Reading it while other requests are in flight needs the same
    /// lock.
    /// </summary>
    public List<ReceivedRequest> Received { get; } = new();

    public static async Task Respond(NetworkStream s, int status, string reason, byte[] body, string contentType = "application/octet-stream")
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
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    try
                    {
                        var request = await ReadRequest(stream);
                        lock (Received)
                            Received.Add(request);
                        await _handler(request, stream);
                    }
                    catch (IOException) { }
                }
            });
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(NetworkStream s)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops right after the blank line, so no body byte is swallowed with
        // the head.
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
        // One read may return fewer bytes than asked for, so reading repeats until Content-Length
        // is met or the client closes.
        while (read < body.Length)
        {
            int n = await s.ReadAsync(body.AsMemory(read));
            if (n == 0)
                break;
            read += n;
        }
        return new ReceivedRequest(parts[0], parts[1], headers, body);
    }

    public void Dispose()
    {
        // Ends the accept loop and waits up to two seconds for it; handlers still running are not
        // awaited.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); } catch (AggregateException) { }
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ardent.DevServices;

/// <summary>An answer of a <see cref="LoopbackHttpServer"/> handler.</summary>
public sealed record DevResponse(int Status, byte[] Body, string ContentType = "text/plain; charset=utf-8")
{
    public static DevResponse Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));

    public static DevResponse Json(string json, int status = 200) => new(status, Encoding.UTF8.GetBytes(json), "application/json; charset=utf-8");

    public static readonly DevResponse NotFound = Text("not found", 404);
}

/// <summary>A request as a handler sees it: method, path, raw query values, headers and the whole body.</summary>
public sealed class DevRequest
{
    public required string Method { get; init; }

    /// <summary>The path, not unescaped ("/file", "/optik/imageapi/imageporn").</summary>
    public required string Path { get; init; }

    public required IReadOnlyDictionary<string, string> Query { get; init; }

    public required IReadOnlyDictionary<string, string> Headers { get; init; }

    public required byte[] Body { get; init; }

    public string? QueryValue(string name) => Query.TryGetValue(name, out var v) ? v : null;

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Query values unescaped exactly (a "+" stays a "+"), so that signed values read back as they
    /// were signed. A repeated name keeps its first value.
    /// </summary>
    public static Dictionary<string, string> ParseQuery(string query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string name = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
            string value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
            result.TryAdd(name, value);
        }
        return result;
    }
}

/// <summary>How long a <see cref="LoopbackHttpServer"/> waits for a request and how much it takes.</summary>
public sealed record LoopbackHttpLimits
{
    /// <summary>The request line and headers must arrive whole within this time (else 408).</summary>
    public TimeSpan HeadTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The body must arrive whole within this time after the head (else 408).</summary>
    public TimeSpan BodyTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Writing the answer must finish within this time, or the connection is dropped.</summary>
    public TimeSpan WriteTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Bodies larger than this are refused with 413; a development server has no need for more.</summary>
    public int MaxBody { get; init; } = LoopbackHttpServer.MaxBody;

    public int MaxHeadBytes { get; init; } = 16 * 1024;

    /// <summary>Connections served at once; more wait in the listen queue.</summary>
    public int MaxConnections { get; init; } = 256;
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that hands every request to one handler. Port 0 picks a free
/// port. Each connection is served on its own, one request a connection, within the time and size
/// limits of <see cref="LoopbackHttpLimits"/>: an unfinished request holds its own connection only.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>Bodies larger than this are refused by default.</summary>
    public const int MaxBody = 32 * 1024 * 1024;

    private readonly TcpListener _listener;
    private readonly Func<DevRequest, DevResponse> _handler;
    private readonly LoopbackHttpLimits _limits;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accept;
    private int _requestCount;

    public LoopbackHttpServer(Func<DevRequest, DevResponse> handler, int port = 0, LoopbackHttpLimits? limits = null)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _limits = limits ?? new LoopbackHttpLimits();
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accept = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>Requests received so far (counted once their head has arrived, before they are answered).</summary>
    public int RequestCount => Volatile.Read(ref _requestCount);

    private async Task AcceptLoop()
    {
        using var slots = new SemaphoreSlim(_limits.MaxConnections);
        while (!_stop.IsCancellationRequested)
        {
            try { await slots.WaitAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(_stop.Token); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException)
            {
                slots.Release();
                continue;
            }
            _ = Task.Run(async () =>
            {
                try { await Serve(socket); }
                finally
                {
                    socket.Dispose();
                    try { slots.Release(); } catch (ObjectDisposedException) { }
                }
            });
        }
    }

    private sealed class Refusal(int status, string message) : Exception(message)
    {
        public int Status { get; } = status;
    }

    private async Task Serve(Socket socket)
    {
        socket.NoDelay = true;
        using var stream = new NetworkStream(socket, ownsSocket: false);
        DevResponse response;
        try
        {
            var request = await ReadRequest(stream);
            if (request is null)
                return;
            try
            {
                response = _handler(request);
            }
            catch (Exception ex)
            {
                response = DevResponse.Text("handler failed: " + ex.Message, 500);
            }
        }
        catch (Refusal r)
        {
            response = DevResponse.Text(r.Message, r.Status);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            return;
        }
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timeout.CancelAfter(_limits.WriteTimeout);
            var head = $"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\nContent-Type: {response.ContentType}\r\n" +
                $"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token);
            await stream.WriteAsync(response.Body, timeout.Token);
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A client that went away, or stopped reading, mid-answer.
        }
    }

    // The request, or null when the client left before sending one; a Refusal for what is not served.
    private async Task<DevRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[_limits.MaxHeadBytes];
        int used = 0, headEnd;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            timeout.CancelAfter(_limits.HeadTimeout);
            while (true)
            {
                if (used == buffer.Length)
                    throw new Refusal(431, $"request head longer than {_limits.MaxHeadBytes} bytes");
                int n;
                try { n = await stream.ReadAsync(buffer.AsMemory(used), timeout.Token); }
                catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { throw new Refusal(408, "request head too slow"); }
                if (n == 0)
                    return null;
                int from = Math.Max(0, used - 3);
                used += n;
                int at = buffer.AsSpan(from, used - from).IndexOf("\r\n\r\n"u8);
                // Only the head is text; a body that came along in the same read may hold any byte.
                int textEnd = at >= 0 ? from + at : used;
                if (buffer.AsSpan(0, textEnd).Contains((byte)0))
                    throw new Refusal(400, "a NUL byte in the request head");
                if (at >= 0)
                {
                    headEnd = from + at + 4;
                    break;
                }
            }
        }
        Interlocked.Increment(ref _requestCount);
        var lines = Encoding.Latin1.GetString(buffer, 0, headEnd - 4).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length != 3 || !first[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || first[1].Length == 0)
            throw new Refusal(400, "bad request line");
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0)
                throw new Refusal(400, "bad header line");
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + "," + value : value;
        }
        string target = first[1];
        int q = target.IndexOf('?');
        string path = q < 0 ? target : target[..q];
        if (Uri.TryCreate(path, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
            path = absolute.AbsolutePath;

        byte[] body;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            timeout.CancelAfter(_limits.BodyTimeout);
            var leftover = buffer.AsMemory(headEnd, used - headEnd);
            if (headers.TryGetValue("Expect", out var expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
                await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), timeout.Token);
            try
            {
                body = await ReadBody(stream, headers, leftover, timeout.Token);
            }
            catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
            {
                throw new Refusal(408, "request body too slow");
            }
        }
        return new DevRequest
        {
            Method = first[0],
            Path = path,
            Query = DevRequest.ParseQuery(q < 0 ? "" : target[(q + 1)..]),
            Headers = headers,
            Body = body,
        };
    }

    private async Task<byte[]> ReadBody(NetworkStream stream, Dictionary<string, string> headers, ReadOnlyMemory<byte> leftover, CancellationToken token)
    {
        var reader = new BodyReader(stream, leftover, token);
        if (headers.TryGetValue("Transfer-Encoding", out var coding))
        {
            if (!coding.Equals("chunked", StringComparison.OrdinalIgnoreCase))
                throw new Refusal(501, "transfer coding " + coding + " is not served");
            var body = new MemoryStream();
            while (true)
            {
                string sizeLine = await reader.ReadLine(64);
                int semi = sizeLine.IndexOf(';');
                if (!long.TryParse(semi < 0 ? sizeLine : sizeLine[..semi], System.Globalization.NumberStyles.AllowHexSpecifier, null, out long size) || size < 0)
                    throw new Refusal(400, "bad chunk size");
                if (size == 0)
                {
                    while ((await reader.ReadLine(8192)).Length > 0) { }
                    return body.ToArray();
                }
                if (body.Length + size > _limits.MaxBody)
                    throw new Refusal(413, "body too large");
                await reader.CopyTo(body, (int)size);
                if ((await reader.ReadLine(2)).Length != 0)
                    throw new Refusal(400, "bad chunk end");
            }
        }
        if (!headers.TryGetValue("Content-Length", out var lengthText))
            return [];
        if (!long.TryParse(lengthText, System.Globalization.NumberStyles.None, null, out long length))
            throw new Refusal(400, "bad Content-Length");
        // Refused on the declared length, before a byte of the body is taken or a buffer sized.
        if (length > _limits.MaxBody)
            throw new Refusal(413, "body too large");
        var whole = new MemoryStream();
        await reader.CopyTo(whole, (int)length);
        return whole.ToArray();
    }

    // The bytes after the head: first what came with it, then the stream.
    private sealed class BodyReader(NetworkStream stream, ReadOnlyMemory<byte> leftover, CancellationToken token)
    {
        private readonly byte[] _chunk = new byte[16 * 1024];
        private ReadOnlyMemory<byte> _pending = leftover;

        private async Task<bool> Fill()
        {
            if (_pending.Length > 0)
                return true;
            int n = await stream.ReadAsync(_chunk, token);
            if (n == 0)
                throw new IOException("the client closed the connection inside the body");
            _pending = _chunk.AsMemory(0, n);
            return true;
        }

        public async Task CopyTo(MemoryStream target, int count)
        {
            while (count > 0)
            {
                await Fill();
                int n = Math.Min(count, _pending.Length);
                target.Write(_pending.Span[..n]);
                _pending = _pending[n..];
                count -= n;
            }
        }

        public async Task<string> ReadLine(int max)
        {
            var line = new StringBuilder();
            while (true)
            {
                await Fill();
                byte b = _pending.Span[0];
                _pending = _pending[1..];
                if (b == (byte)'\n')
                    return line.ToString().TrimEnd('\r');
                if (line.Length > max)
                    throw new Refusal(400, "a chunk line too long");
                line.Append((char)b);
            }
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 400 => "Bad Request", 401 => "Unauthorized", 403 => "Forbidden", 404 => "Not Found",
        405 => "Method Not Allowed", 408 => "Request Timeout", 413 => "Content Too Large", 431 => "Request Header Fields Too Large",
        500 => "Internal Server Error", 501 => "Not Implemented", 503 => "Service Unavailable", _ => "Status",
    };

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        try { _listener.Stop(); } catch (SocketException) { }
        try { _accept.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

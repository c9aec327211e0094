using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ardent.Pack;

public sealed class DevServerOptions
{
    public required string Root { get; init; }
    public int Port { get; init; }
    public int LatencyMs { get; init; }

    /// <summary>Answer matching requests with this status instead of the file.</summary>
    public int? FailStatus { get; init; }

    /// <summary>Only the first N matching requests fail; null means all.</summary>
    public int? FailFirst { get; init; }

    /// <summary>Only requests whose path contains this text fail; null means all.</summary>
    public string? FailMatch { get; init; }

    /// <summary>Close the connection after this many body bytes (the announced length stays whole).</summary>
    public int? DropAfterBytes { get; init; }

    public int? BytesPerSecond { get; init; }

    /// <summary>Served at /config and /login/getLoginParams (where a client asks for it), with {resource} and {resversion} replaced.</summary>
    public string? ConfigFile { get; init; }

    /// <summary>A request whose head has not arrived whole by then is answered 408 and closed.</summary>
    public int HeadTimeoutMs { get; init; } = 10000;

    /// <summary>A write the client does not take within this time drops the connection, so a reader that stops frees its slot.</summary>
    public int WriteTimeoutMs { get; init; } = 30000;

    /// <summary>Connections handled at once; more wait in the listen queue. Null: a share of the descriptor limit.</summary>
    public int? MaxConnections { get; init; }
}

/// <summary>
/// A development resource server on 127.0.0.1 for a server tree: GET and HEAD of its files, with
/// injectable latency, failure codes, dropped connections and a byte-rate limit.
/// </summary>
public sealed class DevServer : IDisposable
{
    private readonly DevServerOptions _o;
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();
    private TcpListener? _listener;
    private Task? _accept;
    private int _failed;
    private int _requests;

    public DevServer(DevServerOptions options)
    {
        _o = options;
        _root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(_root))
            throw new PackException($"The server tree '{_root}' does not exist.");
    }

    public int Port { get; private set; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public int Requests => Volatile.Read(ref _requests);

    public void Start()
    {
        _listener = new TcpListener(IPAddress.Loopback, _o.Port);
        try { _listener.Start(); }
        catch (SocketException ex) { throw new PackException($"Cannot listen on 127.0.0.1:{_o.Port}: {ex.Message}"); }
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accept = Task.Run(AcceptLoop);
    }

    /// <summary>Largest request head taken; a longer one is answered 400.</summary>
    public const int MaxHeadBytes = 16384;

    // The runtime itself aborts when it cannot get a descriptor for a new thread, so connections stay well
    // below the process's limit instead of running into it.
    private static int DefaultMaxConnections()
    {
        int limit = 1024;
        try
        {
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(3);
            if (int.TryParse(soft, out int n)) limit = n;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Math.Clamp((limit - 128) / 2, 4, 1024);
    }

    private async Task AcceptLoop()
    {
        using var slots = new SemaphoreSlim(_o.MaxConnections ?? DefaultMaxConnections());
        while (!_stop.IsCancellationRequested)
        {
            try { await slots.WaitAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            TcpClient client;
            try { client = await _listener!.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException)
            {
                // Out of descriptors, or a client that reset before it was taken: the listener itself is fine.
                slots.Release();
                try { await Task.Delay(50, _stop.Token); } catch (OperationCanceledException) { return; }
                continue;
            }
            _ = Task.Run(async () =>
            {
                try { await Handle(client); }
                finally { if (!_stop.IsCancellationRequested) slots.Release(); }
            });
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var (head, fault) = await ReadHead(stream);
                if (fault is not null)
                {
                    await Respond(stream, fault == "slow" ? 408 : 400, Encoding.ASCII.GetBytes(fault == "slow" ? "request head too slow" : fault), true);
                    return;
                }
                if (head is null) return;
                Interlocked.Increment(ref _requests);
                var requestLine = head.Split("\r\n")[0].Split(' ');
                if (requestLine.Length < 3) { await Respond(stream, 400, "bad request"u8.ToArray(), true); return; }
                string method = requestLine[0], target = requestLine[1];
                if (_o.LatencyMs > 0) await Task.Delay(_o.LatencyMs, _stop.Token);
                if (method is not ("GET" or "HEAD")) { await Respond(stream, 405, "only GET and HEAD"u8.ToArray(), true); return; }
                var path = Uri.UnescapeDataString(target.Split('?')[0]).TrimStart('/');
                if (ShouldFail(path)) { await Respond(stream, _o.FailStatus!.Value, Encoding.UTF8.GetBytes($"injected failure {_o.FailStatus}"), method == "GET"); return; }
                // The server configuration, also where a client asks its login endpoint for it.
                if (path is ("config" or "login/getLoginParams") && _o.ConfigFile is not null)
                {
                    var newest = Publisher.PublishedVersions(_root);
                    var text = File.ReadAllText(_o.ConfigFile)
                        .Replace("{resource}", BaseAddress, StringComparison.Ordinal)
                        .Replace("{resversion}", (newest.Count == 0 ? 0 : newest[^1]).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
                    await Respond(stream, 200, Encoding.UTF8.GetBytes(text), method == "GET", "application/json");
                    return;
                }
                var file = Path.GetFullPath(Path.Combine(_root, path));
                if (path.Length == 0 || path.Split('/').Any(s => s is ".." or "") || !file.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
                {
                    await Respond(stream, 404, "not found"u8.ToArray(), method == "GET");
                    return;
                }
                // Streamed from the file: a reader holds one chunk, not a copy of the file.
                await using var content = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
                await Respond(stream, 200, content, method == "GET");
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
            catch (SocketException) { }
            catch (OperationCanceledException) { }
        }
    }

    private bool ShouldFail(string path)
    {
        if (_o.FailStatus is null) return false;
        if (_o.FailMatch is not null && !path.Contains(_o.FailMatch, StringComparison.Ordinal)) return false;
        int n = Interlocked.Increment(ref _failed);
        return _o.FailFirst is null || n <= _o.FailFirst;
    }

    // The head, or the reason it is refused ("slow" when it did not arrive in time); both null when the client left.
    private async Task<(string? Head, string? Fault)> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[MaxHeadBytes];
        int used = 0;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(_o.HeadTimeoutMs);
        while (used < buffer.Length)
        {
            int n;
            try { n = await stream.ReadAsync(buffer.AsMemory(used), timeout.Token); }
            catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { return (null, "slow"); }
            if (n == 0) return (null, null);
            int from = Math.Max(0, used - 3);
            used += n;
            if (buffer.AsSpan(used - n, n).Contains((byte)0)) return (null, "a NUL byte in the request head");
            if (buffer.AsSpan(from, used - from).IndexOf("\r\n\r\n"u8) >= 0) return (Encoding.ASCII.GetString(buffer, 0, used), null);
        }
        return (null, $"request head longer than {MaxHeadBytes} bytes");
    }

    private Task Respond(NetworkStream stream, int status, byte[] body, bool withBody, string type = "application/octet-stream") =>
        Respond(stream, status, new MemoryStream(body, writable: false), withBody, type);

    private async Task Respond(NetworkStream stream, int status, Stream body, bool withBody, string type = "application/octet-stream")
    {
        long length = body.Length;
        var head = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        await Write(stream, Encoding.ASCII.GetBytes(head));
        if (!withBody) return;
        long limit = _o.DropAfterBytes is { } drop ? Math.Min(drop, length) : length;
        int chunk = _o.BytesPerSecond is { } rate and > 0 ? Math.Max(1, rate / 20) : 65536;
        var buffer = new byte[Math.Min(chunk, 65536)];
        long sent = 0;
        while (sent < limit)
        {
            int n = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit - sent)), _stop.Token);
            if (n == 0) break; // the file shrank while being sent
            await Write(stream, buffer.AsMemory(0, n));
            sent += n;
            if (_o.BytesPerSecond is > 0 && sent < limit) await Task.Delay(50, _stop.Token);
        }
        await stream.FlushAsync(_stop.Token);
        if (limit < length)
            stream.Socket.Close(0); // a reset, as a broken connection looks
    }

    // One write, given up when the client does not take it in time.
    private async Task Write(NetworkStream stream, ReadOnlyMemory<byte> bytes)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(_o.WriteTimeoutMs);
        try { await stream.WriteAsync(bytes, timeout.Token); }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { throw new IOException("the client stopped reading"); }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 400 => "Bad Request", 403 => "Forbidden", 404 => "Not Found", 405 => "Method Not Allowed", 408 => "Request Timeout",
        500 => "Internal Server Error", 502 => "Bad Gateway", 503 => "Service Unavailable", _ => "Status",
    };

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener?.Stop(); } catch (SocketException) { }
        try { _accept?.Wait(1000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}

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

/// <summary>
/// A small HTTP server on 127.0.0.1 that hands every request to one handler. Port 0 picks a free
/// port. Requests are served one after another on a background thread.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>Bodies larger than this are refused; a development server has no need for more.</summary>
    public const int MaxBody = 32 * 1024 * 1024;

    private readonly HttpListener _listener;
    private readonly Func<DevRequest, DevResponse> _handler;
    private readonly Thread _thread;
    private volatile bool _stopping;

    public LoopbackHttpServer(Func<DevRequest, DevResponse> handler, int port = 0)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        (_listener, Port) = Listen(port);
        _thread = new Thread(Serve) { IsBackground = true, Name = "LoopbackHttpServer:" + Port };
        _thread.Start();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    /// <summary>Requests received so far (counted before they are answered).</summary>
    public int RequestCount => _requestCount;

    private int _requestCount;

    private static (HttpListener, int) Listen(int port)
    {
        // HttpListener cannot bind port 0 itself: borrow a free port from the system, retrying on a race.
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port != 0 ? port : FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{chosen}/");
            try
            {
                listener.Start();
                return (listener, chosen);
            }
            catch (HttpListenerException) when (port == 0 && attempt < 20)
            {
                // Closing a listener that never bound tries the taken port again.
                try { listener.Close(); } catch (HttpListenerException) { }
            }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void Serve()
    {
        while (!_stopping)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception) when (_stopping)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _requestCount);
            try
            {
                Answer(context);
            }
            catch (Exception)
            {
                // A client that went away mid-answer must not stop the server.
                try { context.Response.Abort(); } catch (Exception) { }
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var req = context.Request;
        DevResponse response;
        if (req.ContentLength64 > MaxBody)
        {
            response = DevResponse.Text("body too large", 413);
        }
        else
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = req.InputStream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxBody)
                    break;
            }
            if (buffer.Length > MaxBody)
            {
                response = DevResponse.Text("body too large", 413);
            }
            else
            {
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (string? name in req.Headers.AllKeys)
                    if (name is not null)
                        headers[name] = req.Headers[name] ?? "";
                var request = new DevRequest
                {
                    Method = req.HttpMethod,
                    Path = req.Url?.AbsolutePath ?? "/",
                    Query = DevRequest.ParseQuery(req.Url?.Query ?? ""),
                    Headers = headers,
                    Body = buffer.ToArray(),
                };
                try
                {
                    response = _handler(request);
                }
                catch (Exception ex)
                {
                    response = DevResponse.Text("handler failed: " + ex.Message, 500);
                }
            }
        }
        var res = context.Response;
        res.StatusCode = response.Status;
        res.ContentType = response.ContentType;
        res.ContentLength64 = response.Body.Length;
        res.OutputStream.Write(response.Body, 0, response.Body.Length);
        res.Close();
    }

    public void Dispose()
    {
        if (_stopping)
            return;
        _stopping = true;
        // Close alone: after a Stop, Close binds the port once more to unregister it, and fails
        // when the freed port has been taken in the meantime.
        _listener.Close();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}

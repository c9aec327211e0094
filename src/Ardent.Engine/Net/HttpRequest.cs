using System.Net.Http.Headers;
using System.Text;
using StbImageSharp;

namespace Ardent.Engine.Net;

/// <summary>An image decoded from a response: RGBA bytes, rows from the top.</summary>
public sealed class DecodedImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            throw new InvalidDataException("No image data.");
        try
        {
            // Four channels are requested whatever the source holds, so Rgba has width * height *
            // 4 bytes: a 2 by 2 image gives 16.
            var result = ImageResult.FromMemory(bytes.ToArray(), ColorComponents.RedGreenBlueAlpha);
            return new DecodedImage(result.Width, result.Height, result.Data);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            // RunAsync and TryDecodeImage catch only InvalidDataException. Another type escaping
            // here would reach the general handler in RunAsync, which fails the whole request and
            // drops its bytes.
            throw new InvalidDataException("The data is not a supported image: " + ex.Message, ex);
        }
    }
}

/// <summary>What the runtime's HTTP requests take at most; a setting of the runtime's services.</summary>
public sealed record HttpLimits
{
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    /// <summary>The largest response body kept; a longer one (or one declared longer) is an error.</summary>
    public long MaxResponseBytes { get; init; } = DefaultMaxResponseBytes;
}

/// <summary>
/// One HTTP GET or POST, or a read of a file URL or absolute path. The transfer runs off the
/// main thread; its result lands on the main thread through the runtime's queue, so
/// <see cref="IsDone"/> turns true at the start of a frame and operations can wait on it.
/// </summary>
public sealed class HttpRequest : IAsyncRequest, IDisposable
{
    // One client for the process: pooled connections, the platform's certificate validation.
    [ProcessWide("one connection pool for the process, as the HTTP client is meant to be used")]
    private static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        // No time limit applies, so a stalled server keeps a request pending until Abort is called
        // or the connection fails.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Names are unique ignoring case, because SetHeader removes an earlier entry before adding.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private readonly byte[]? _body;
    private string? _text;
    /// <summary>
    /// Both this and _imageError being null means no decode was tried yet; an attempt sets exactly
    /// one of them.
    /// </summary>
    private DecodedImage? _image;
    private string? _imageError;
    /// <summary>
    /// Written last in Finish; being volatile, a thread that reads true also sees the results
    /// stored before it.
    /// </summary>
    private volatile bool _isDone;
    private volatile float _downloadProgress, _uploadProgress;
    /// <summary>
    /// The worker writes this while others read it, and a plain 64-bit access can tear on 32-bit
    /// platforms, hence Interlocked.
    /// </summary>
    private long _downloadedBytes;
    private bool _started, _disposed;

    private HttpRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        _body = body;
        _maxResponseBytes = EngineRuntime.CurrentOrNull?.Services.Get<HttpLimits>().MaxResponseBytes ?? HttpLimits.DefaultMaxResponseBytes;
        if (contentType is not null)
        {
            CheckHeader("Content-Type", contentType);
            _headers.Add(new("Content-Type", contentType));
        }
    }

    /// <summary>
    /// The largest response body taken; past it the request fails. From the runtime's <see cref="HttpLimits"/>;
    /// a request may lower it for itself, never raise it (scripts set it too).
    /// </summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value > _maxResponseBytes)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The response cap can only be lowered (it is {_maxResponseBytes} bytes).");
            if (_started)
                throw new InvalidOperationException("The limit cannot change once the request was sent.");
            _maxResponseBytes = value;
        }
    }

    private long _maxResponseBytes;

    /// <summary>
    /// Refuses a header that would change the request around it: a name that is not a token, or a
    /// value with a control character (a CR or LF would start a header of its own, a NUL cut it short).
    /// </summary>
    public static void CheckHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (char c in name)
            if (!IsTokenChar(c))
                throw new ArgumentException($"Header name '{Printable(name)}' holds a character a header name cannot hold.", nameof(name));
        foreach (char c in value)
            if (c is < ' ' and not '\t' or '\x7F')
                throw new ArgumentException($"The value of header '{name}' holds a control character (U+{(int)c:X4}).", nameof(value));
    }

    private static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || "!#$%&'*+-.^_`|~".Contains(c);

    private static string Printable(string s) =>
        string.Concat(s.Take(64).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    public static HttpRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>A POST of raw bytes (no body when null).</summary>
    public static HttpRequest Post(string url, byte[]? body, string? contentType = "application/octet-stream") =>
        new(url, "POST", body, body is null ? null : contentType);

    /// <summary>A POST of text sent as UTF-8.</summary>
    public static HttpRequest Post(string url, string text, string contentType = "text/plain; charset=utf-8") =>
        new(url, "POST", Encoding.UTF8.GetBytes(text ?? ""), contentType);

    public string Url { get; }

    public string Method { get; }

    /// <summary>Decode the answer as an image off the main thread, ready in <see cref="Image"/>.</summary>
    public bool DecodeImage { get; set; }

    public bool IsDone => _isDone;

    /// <summary>Null on success; the transport error or "HTTP/1.1 code reason" for a non-success status.</summary>
    public string? Error { get; private set; }

    /// <summary>The response status (200 for a file read); 0 when nothing was received.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body, also kept for non-success statuses.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as text: UTF-8 unless the response named another charset; a byte order mark is dropped.</summary>
    public string? Text
    {
        get
        {
            // Decoded on first read and cached. It stays null before completion and after a
            // failure that left no bytes.
            if (_text is null && Bytes is not null)
                _text = DecodeText(Bytes, ResponseCharset);
            return _text;
        }
    }

    /// <summary>The body as an image; null when it is not one (see <see cref="ImageError"/>).</summary>
    public DecodedImage? Image
    {
        get
        {
            // Decodes on the calling thread if the worker did not do so already. A failed attempt
            // is remembered in _imageError and not repeated.
            if (_image is null && _imageError is null && Bytes is not null)
                TryDecodeImage();
            return _image;
        }
    }

    public string? ImageError
    {
        get
        {
            // Reading Image first forces the decode attempt, without which the error would not be
            // known yet.
            _ = Image;
            return _imageError;
        }
    }

    public float DownloadProgress => _downloadProgress;

    public float UploadProgress => _uploadProgress;

    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    private string? ResponseCharset { get; set; }

    /// <summary>Raised on the main thread once the request is done.</summary>
    public event Action<HttpRequest>? Completed;

    public HttpRequest SetHeader(string name, string value)
    {
        if (_started)
            throw new InvalidOperationException("Headers cannot change once the request was sent.");
        value ??= "";
        CheckHeader(name, value);
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>Starts the transfer and returns at once.</summary>
    public HttpRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started)
            throw new InvalidOperationException("The request was already sent.");
        _started = true;
        var runtime = EngineRuntime.CurrentOrNull;
        var token = _cancel.Token;
        // Decided here, on the thread that knows the runtime's folders.
        var refused = TryGetLocalPath(Url, out var local) && runtime?.Services.Find<LocalFileRule>() is { } rule ? rule.Refusal(local) : null;
        _ = Task.Run(async () =>
        {
            var result = await RunAsync(token, refused).ConfigureAwait(false);
            if (runtime is not null)
                runtime.MainThread.Post(() => Finish(result));
            else
                Finish(result);
        });
        return this;
    }

    /// <summary>Stops the transfer; the request finishes with the error "Request aborted".</summary>
    public void Abort()
    {
        // Cancelling before Send also counts, since the token is kept. Once the last read has
        // returned the token is not consulted again, so a late call lets the request finish
        // normally.
        if (!_isDone)
            _cancel.Cancel();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Abort();
        // Finish still runs for a transfer under way and sets IsDone, but the handlers attached so
        // far are not called.
        Completed = null;
    }

    /// <summary>
    /// Owned by the worker until Finish takes it over, so callers do not see half-filled results.
    /// </summary>
    private sealed class Outcome
    {
        public string? Error;
        public int Status;
        public byte[]? Bytes;
        public string? Charset;
        public DecodedImage? Image;
        public string? ImageError;
        public List<KeyValuePair<string, string>> Headers = new();
    }

    private void Finish(Outcome o)
    {
        Error = o.Error;
        StatusCode = o.Status;
        Bytes = o.Bytes;
        ResponseCharset = o.Charset;
        _image = o.Image;
        _imageError = o.ImageError;
        foreach (var h in o.Headers)
            _responseHeaders[h.Key] = h.Value;
        // A body of unknown length reports no progress while it is read, so success sets it to 1
        // here. After an error the last value stays.
        if (o.Error is null)
            _downloadProgress = 1f;
        _isDone = true;
        var completed = Completed;
        // Cleared before the call, so handlers run once at most and are then released. One
        // attached after completion is not called.
        Completed = null;
        if (completed is not null)
        {
            try { completed(this); }
            catch (Exception ex) { Log.Exception("HTTP completion handler failed:", ex); }
        }
    }

    private async Task<Outcome> RunAsync(CancellationToken token, string? refused)
    {
        var o = new Outcome();
        try
        {
            if (refused is not null)
                o.Error = "Cannot read file: " + refused;
            else if (TryGetLocalPath(Url, out var path))
                await ReadFileAsync(path, o, token).ConfigureAwait(false);
            else
                await SendHttpAsync(o, token).ConfigureAwait(false);
            if (DecodeImage && o.Bytes is not null)
            {
                try { o.Image = DecodedImage.Decode(o.Bytes); }
                catch (InvalidDataException ex) { o.ImageError = ex.Message; }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            o.Error = "Request aborted";
            o.Bytes = null;
        }
        catch (Exception ex)
        {
            o.Error = Describe(ex);
            o.Bytes = null;
        }
        return o;
    }

    private async Task ReadFileAsync(string path, Outcome o, CancellationToken token)
    {
        if (Method != "GET")
            throw new NotSupportedException($"A file URL can only be read, not sent a {Method}.");
        if (!File.Exists(path))
        {
            // Set directly instead of thrown; StatusCode stays 0.
            o.Error = $"Cannot read file: {path} (not found)";
            return;
        }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
        o.Bytes = await ReadAllAsync(stream, stream.Length, token).ConfigureAwait(false);
        o.Status = 200;
    }

    private async Task SendHttpAsync(Outcome o, CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an absolute http, https or file address: '{Url}'.");
        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (_body is not null)
            message.Content = new ByteArrayContent(_body);
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"Header '{name}' cannot be set.");
        }
        _uploadProgress = 0f;
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        _uploadProgress = 1f;
        o.Status = (int)response.StatusCode;
        foreach (var h in response.Headers)
            o.Headers.Add(new(h.Key, string.Join(", ", h.Value)));
        foreach (var h in response.Content.Headers)
            o.Headers.Add(new(h.Key, string.Join(", ", h.Value)));
        o.Charset = response.Content.Headers.ContentType?.CharSet;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long declared = response.Content.Headers.ContentLength ?? -1;
        if (declared > MaxResponseBytes)
            throw new IOException(TooLarge(declared + " bytes declared"));
        o.Bytes = await ReadAllAsync(stream, declared, token, MaxResponseBytes).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            o.Error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {o.Status} {response.ReasonPhrase}".TrimEnd();
    }

    private string TooLarge(string what) => $"The response is larger than the limit of {MaxResponseBytes} bytes ({what}).";

    private async Task<byte[]> ReadAllAsync(Stream stream, long length, CancellationToken token, long limit = long.MaxValue)
    {
        // A declared length is only a claim: the buffer grows with the bytes that actually arrive.
        var buffer = new MemoryStream(length > 0 ? (int)Math.Min(length, 64 * 1024) : 16384);
        var chunk = new byte[81920];
        long total = 0;
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
                break;
            total += n;
            if (total > limit)
                throw new IOException(TooLarge("more arrived"));
            buffer.Write(chunk, 0, n);
            Interlocked.Exchange(ref _downloadedBytes, total);
            if (length > 0)
                _downloadProgress = Math.Min(1f, (float)total / length);
        }
        if (length > 0 && total < length)
            throw new IOException($"The connection closed after {total} of {length} bytes.");
        return buffer.ToArray();
    }

    private void TryDecodeImage()
    {
        try { _image = DecodedImage.Decode(Bytes); }
        catch (InvalidDataException ex) { _imageError = ex.Message; }
    }

    private static string Describe(Exception ex)
    {
        // The innermost message names the real cause (refused, reset, name not found).
        var inner = ex;
        while (inner.InnerException is not null)
            inner = inner.InnerException;
        // Joins the outermost and innermost messages and skips those between: "Send failed."
        // around "Connection refused" gives "Send failed. Connection refused". Equal messages
        // appear once.
        return ReferenceEquals(inner, ex) || inner.Message == ex.Message ? ex.Message : ex.Message + " " + inner.Message;
    }

    private static string DecodeText(byte[] bytes, string? charset)
    {
        ReadOnlySpan<byte> span = bytes;
        // The mark outranks the named charset, and is sliced off because GetString would keep it
        // as a character.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            return Encoding.UTF8.GetString(span[3..]);
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            // Servers may send the name in quotes. An unknown name falls back to UTF-8.
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(span);
    }

    /// <summary>True for "file://" addresses and plain absolute paths, with the path they name.</summary>
    public static bool TryGetLocalPath(string url, out string path)
    {
        path = "";
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            // Percent escapes are decoded only in file addresses, so "%20" becomes a space here
            // but stays as written in a plain path.
            var rest = Uri.UnescapeDataString(url["file://".Length..]);
            // "file:///C:/x" names a drive path on Windows.
            if (rest.Length >= 3 && rest[0] == '/' && char.IsLetter(rest[1]) && rest[2] == ':')
                rest = rest[1..];
            if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
                rest = rest["localhost".Length..];
            path = rest;
            return true;
        }
        // A relative path such as "images/a.png" yields false, and SendHttpAsync then rejects it
        // as an address.
        if (Path.IsPathFullyQualified(url) && !url.Contains("://", StringComparison.Ordinal))
        {
            path = url;
            return true;
        }
        return false;
    }
}

using System.Text;

namespace Ardent.Engine.Net;

/// <summary>
/// Fields and files for a POST body, encoded as "application/x-www-form-urlencoded" when it
/// holds only fields and as "multipart/form-data" once a file is added.
/// </summary>
public sealed class HttpForm
{
    private readonly List<(string Name, byte[] Data, string? FileName, string? MimeType)> _parts = new();
    /// <summary>
    /// Fixed for the life of the form, since ContentType announces the same boundary that Data
    /// writes. The random part makes a clash with the content very unlikely.
    /// </summary>
    private readonly string _boundary = "ardent-" + Guid.NewGuid().ToString("N");

    public int Count => _parts.Count;

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parts.Add((name, Encoding.UTF8.GetBytes(value ?? ""), null, null));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddBinaryData(string name, byte[] data, string fileName = "file.dat", string mimeType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        // The type is written into the part's head as it stands: only a plain "type/subtype" may go there.
        if (!IsMimeType(mimeType ?? ""))
            throw new ArgumentException($"'{Quote(mimeType ?? "")}' is not a MIME type (type/subtype).", nameof(mimeType));
        _parts.Add((name, data, fileName ?? "file.dat", mimeType));
    }

    /// <summary>
    /// A null file name marks a plain field; a single part with a name switches the whole body to
    /// multipart.
    /// </summary>
    private bool Multipart => _parts.Exists(p => p.FileName != null);

    public string ContentType => Multipart ? "multipart/form-data; boundary=" + _boundary : "application/x-www-form-urlencoded";

    /// <summary>
    /// Encoded anew on each read, so keep the result rather than reading it repeatedly.
    /// </summary>
    public byte[] Data
    {
        get
        {
            var ms = new MemoryStream();
            if (!Multipart)
            {
                // A field "a b" with value "1&2" becomes "a%20b=1%262", so separators inside
                // values cannot split the pairs.
                var text = string.Join("&", _parts.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(Encoding.UTF8.GetString(p.Data))));
                return Encoding.UTF8.GetBytes(text);
            }
            foreach (var p in _parts)
            {
                var head = new StringBuilder().Append("--").Append(_boundary).Append("\r\n")
                    .Append("Content-Disposition: form-data; name=\"").Append(Quote(p.Name)).Append('"');
                if (p.FileName != null)
                    head.Append("; filename=\"").Append(Quote(p.FileName)).Append("\"\r\nContent-Type: ").Append(p.MimeType);
                // Ends the header line, then adds the blank line that separates a part's headers
                // from its data.
                head.Append("\r\n\r\n");
                ms.Write(Encoding.UTF8.GetBytes(head.ToString()));
                ms.Write(p.Data);
                // This line break belongs to the next boundary, not to the part's data.
                ms.Write("\r\n"u8);
            }
            // The two trailing dashes mark the end of the body.
            ms.Write(Encoding.UTF8.GetBytes("--" + _boundary + "--\r\n"));
            return ms.ToArray();
        }
    }

    // Quotes, backslashes and control characters would end or bend the quoted header value.
    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c is '"' or '\\' || char.IsControl(c))
                sb.Append('%').Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsMimeType(string s)
    {
        int slash = s.IndexOf('/');
        return slash > 0 && slash < s.Length - 1 && s.IndexOf('/', slash + 1) < 0
            && s.All(c => c == '/' || c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || "!#$&-^_.+".Contains(c));
    }
}

/// <summary>
/// The simple request kind: started by construction (a GET, or a POST of a form or bytes), then
/// read once <see cref="IsDone"/>. A thin shape over <see cref="HttpRequest"/>, which does the work.
/// </summary>
public sealed class WebFetch : IAsyncRequest, IDisposable
{
    private readonly HttpRequest _request;

    public WebFetch(string url) => _request = HttpRequest.Get(url).Send();

    public WebFetch(string url, HttpForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        // The form is encoded here, so later changes to it do not affect this request.
        _request = HttpRequest.Post(url, form.Data, form.ContentType).Send();
    }

    public WebFetch(string url, byte[] body, Dictionary<string, string>? headers = null)
    {
        _request = HttpRequest.Post(url, body);
        // Headers go in before Send, after which SetHeader throws. A Content-Type among them
        // replaces the default "application/octet-stream".
        if (headers != null)
            foreach (var (k, v) in headers)
                _request.SetHeader(k, v);
        _request.Send();
    }

    public string Url => _request.Url;
    public bool IsDone => _request.IsDone;
    public string? Error => _request.Error;
    public string? Text => _request.Text;
    public byte[]? Bytes => _request.Bytes;
    public float Progress => _request.DownloadProgress;
    public int StatusCode => _request.StatusCode;
    /// <summary>
    /// Gives access to what is not forwarded here, such as response headers, images, Abort and
    /// Completed.
    /// </summary>
    public HttpRequest Request => _request;

    public void Dispose() => _request.Dispose();
}

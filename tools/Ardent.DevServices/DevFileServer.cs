using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Ardent.DevServices;

/// <summary>
/// The file server's signed put and get, for development. A put is a POST of Base64 text to
/// "?action=put&amp;md5=S&amp;cross_uuid=U" with S the MD5 of the put salt followed by the text; a get
/// is "?action=get&amp;md5=S&amp;cross_uuid=U&amp;status=N" with S the MD5 of the get salt, U and N.
/// Answers are "code,x,payload": 0 done (a get carries the blob in Base64), 2 a malformed request,
/// 3 a bad signature, 4 no such blob.
/// </summary>
public sealed class DevFileServer
{
    public const int Ok = 0, BadRequest = 2, BadSignature = 3, NotFound = 4;

    private readonly string _putKey, _getKey;
    private readonly string? _folder;
    private readonly ConcurrentDictionary<string, byte[]> _blobs = new(StringComparer.Ordinal);

    /// <param name="folder">Where blobs are kept across runs; in memory only when null.</param>
    public DevFileServer(string putKey, string getKey, string? folder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(putKey);
        ArgumentException.ThrowIfNullOrEmpty(getKey);
        _putKey = putKey;
        _getKey = getKey;
        if (folder is not null)
            _folder = Directory.CreateDirectory(folder).FullName;
    }

    /// <summary>Signed requests refused so far.</summary>
    public int Refused => _refused;

    private int _refused;

    public bool TryGetBlob(string uuid, out byte[] blob)
    {
        if (_blobs.TryGetValue(uuid, out blob!))
            return true;
        if (_folder is not null && File.Exists(BlobPath(uuid)))
        {
            blob = File.ReadAllBytes(BlobPath(uuid));
            return true;
        }
        blob = [];
        return false;
    }

    public DevResponse Handle(DevRequest request)
    {
        var uuid = request.QueryValue("cross_uuid");
        var md5 = request.QueryValue("md5");
        if (string.IsNullOrEmpty(uuid) || string.IsNullOrEmpty(md5))
            return Answer(BadRequest, "missing cross_uuid or md5");
        switch (request.QueryValue("action"))
        {
            case "put" when request.Method == "POST":
            {
                string body = Encoding.ASCII.GetString(request.Body);
                if (!SignatureMatches(md5, _putKey + body))
                    return Refuse();
                byte[] blob;
                try { blob = Convert.FromBase64String(body); }
                catch (FormatException) { return Answer(BadRequest, "body is not Base64"); }
                Store(uuid, blob);
                return Answer(Ok, "stored");
            }
            case "get" when request.Method == "GET":
            {
                var status = request.QueryValue("status") ?? "";
                if (!SignatureMatches(md5, _getKey + uuid + status))
                    return Refuse();
                return TryGetBlob(uuid, out var blob)
                    ? Answer(Ok, "x", Convert.ToBase64String(blob))
                    : Answer(NotFound, "x", "");
            }
            default:
                return Answer(BadRequest, "unknown action or method");
        }
    }

    private DevResponse Refuse()
    {
        Interlocked.Increment(ref _refused);
        return Answer(BadSignature, "bad signature");
    }

    private static DevResponse Answer(int code, string field, string? payload = null) =>
        DevResponse.Text(code + "," + field + (payload is null ? "" : "," + payload));

    private static bool SignatureMatches(string given, string signed)
    {
        byte[] expected = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signed))));
        byte[] actual = Encoding.ASCII.GetBytes(given.ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }

    private void Store(string uuid, byte[] blob)
    {
        _blobs[uuid] = blob;
        if (_folder is null)
            return;
        // Stored under a hash of the name: a name from the network never becomes a path.
        string path = BlobPath(uuid), temp = path + ".tmp";
        File.WriteAllBytes(temp, blob);
        File.Move(temp, path, overwrite: true);
    }

    private string BlobPath(string uuid) =>
        Path.Combine(_folder!, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(uuid))));
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ardent.DevServices;

/// <summary>One tag of a moderation answer with its confidence (0 to 100).</summary>
public readonly record struct ModerationTag(string Name, int Confidence);

/// <summary>
/// A stand-in for the cloud image-moderation service: POSTs to ".../imageporn" and
/// ".../imageterrorism" with the account's HMAC-SHA1 authorisation and a JSON body carrying
/// "app_id" and the Base64 "image". The answer lists tags with confidences in the service's text
/// form; a request whose authorisation or body does not check out gets HTTP 401 or 400.
/// </summary>
public sealed class DevModerationService(string appId, string userId, string secretId, string secretKey)
{
    public const string SexCheck = "imageporn", ViolenceCheck = "imageterrorism";

    /// <summary>Endpoint names of the requests received, in order, with whether they were accepted.</summary>
    public ConcurrentQueue<(string Check, bool Accepted)> Requests { get; } = new();

    /// <summary>The tags answered for a check and an image; by default every image is normal.</summary>
    public Func<string, byte[], IReadOnlyList<ModerationTag>> Tags { get; set; } =
        static (_, _) => [new ModerationTag("normal", 99)];

    public DevResponse Handle(DevRequest request)
    {
        string check = request.Path[(request.Path.LastIndexOf('/') + 1)..];
        if (check is not (SexCheck or ViolenceCheck))
            return DevResponse.NotFound;
        if (request.Method != "POST")
            return DevResponse.Text("POST only", 405);
        if (!Authorized(request.Header("Authorization"), DateTimeOffset.UtcNow.ToUnixTimeSeconds()))
        {
            Requests.Enqueue((check, false));
            return DevResponse.Json("{\"errorcode\":-1401,\"errormsg\":\"authorization failed\"}", 401);
        }
        byte[] image;
        try
        {
            using var doc = JsonDocument.Parse(request.Body);
            if (doc.RootElement.GetProperty("app_id").GetString() != appId)
                throw new FormatException("app_id does not match the account");
            image = Convert.FromBase64String(doc.RootElement.GetProperty("image").GetString() ?? "");
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Requests.Enqueue((check, false));
            return DevResponse.Json("{\"errorcode\":-1300,\"errormsg\":\"bad request\"}", 400);
        }
        Requests.Enqueue((check, true));
        var sb = new StringBuilder("{\"errorcode\":0,\"errormsg\":\"OK\",\"tags\":[");
        var tags = Tags(check, image);
        for (int i = 0; i < tags.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append("{\"tag_name\":").Append(JsonSerializer.Serialize(tags[i].Name))
              .Append(",\"tag_confidence\":").Append(tags[i].Confidence.ToString(CultureInfo.InvariantCulture))
              .Append(",\"tag_confidence_f\":").Append((tags[i].Confidence / 100.0).ToString("0.00", CultureInfo.InvariantCulture))
              .Append('}');
        }
        sb.Append("]}");
        return DevResponse.Json(sb.ToString());
    }

    /// <summary>Base64 of HMAC-SHA1(signing text) + signing text, naming this account and an expiry still ahead.</summary>
    public bool Authorized(string? header, long now)
    {
        if (string.IsNullOrEmpty(header))
            return false;
        byte[] raw;
        try { raw = Convert.FromBase64String(header); }
        catch (FormatException) { return false; }
        if (raw.Length <= 20)
            return false;
        byte[] expected = HMACSHA1.HashData(Encoding.UTF8.GetBytes(secretKey), raw.AsSpan(20));
        if (!CryptographicOperations.FixedTimeEquals(expected, raw.AsSpan(0, 20)))
            return false;
        var fields = DevRequest.ParseQuery(Encoding.UTF8.GetString(raw, 20, raw.Length - 20));
        return fields.GetValueOrDefault("u") == userId && fields.GetValueOrDefault("a") == appId &&
            fields.GetValueOrDefault("k") == secretId &&
            long.TryParse(fields.GetValueOrDefault("e"), NumberStyles.None, CultureInfo.InvariantCulture, out long expiry) && expiry > now;
    }
}

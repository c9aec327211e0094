using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ardent.Engine.Net;
using EngineLog = Ardent.Engine.Log;
// The decoded image stands in for a texture until the engine has texture assets; callers only
// pass the field along, so swapping the type here is the whole change.
using FetchedTexture = Ardent.Engine.Net.DecodedImage;
using Ardent.Client.Common;
using Ardent.Client.Sdk;

namespace Ardent.Client.Web;

/// <summary>
/// The client's HTTP helper: plain fetches, the signed upload and download of the file server,
/// image moderation and generic posts. Each is a multi-frame operation that waits for the engine's
/// HTTP requests on the main thread.
/// </summary>
public sealed partial class PostWebRequest
{
    public delegate void PostWebRequestEvent(int evt);

    public delegate void PostWebRequestWithBytes(int evt, byte[]? bytes);

    public delegate void PostWebPhotoInspectEvent(int evt);

    public delegate void OnPostWebForStr(string sEnd);

    private bool _isDestroy;

    /// <summary>Result of a bytes fetch.</summary>
    public byte[]? data;

    /// <summary>Error of the last fetch; null or empty means success.</summary>
    public string? error;

    /// <summary>Result of an image fetch.</summary>
    public FetchedTexture? texture;

    /// <summary>Result of a text fetch.</summary>
    public string? text;

    /// <summary>The request of the current fetch or generic post.</summary>
    public HttpRequest? Http;

    private int _iT;

    public static readonly string[] PhotoInspectSexs = ["porn", "normal_hot_porn", "pubes", "female-genital", "hot"];

    public static readonly string[] PhotoInspectBloods = ["blood", "knife", "guns"];

    /// <summary>True once <see cref="OnDestroy"/> or a fetch ran: signed, moderation and generic requests are refused.</summary>
    public bool IsDestroyed => _isDestroy;

    // ---- fetch ----

    /// <summary>Reads <paramref name="sP"/> as text (kind 0 and any unknown kind), bytes (1) or an image (2).</summary>
    public IEnumerator Get(string sP, int iT)
    {
        yield return GetIn(sP, iT);
        GetIn2();
    }

    public HttpRequest GetIn(string sP, int iT)
    {
        data = null;
        texture = null;
        text = null;
        _iT = iT;
        _isDestroy = true;
        var request = HttpRequest.Get(sP);
        request.DecodeImage = iT == 2;
        Http = request;
        return request.Send();
    }

    public void GetIn2()
    {
        var request = Http;
        if (request is null)
            return;
        error = request.Error;
        if (string.IsNullOrEmpty(error))
        {
            switch (_iT)
            {
                case 1:
                    data = request.Bytes;
                    break;
                case 2:
                    texture = request.Image;
                    // An answer that is not an image must not look like a successful fetch.
                    if (texture is null)
                        error = "Not an image: " + request.ImageError;
                    break;
                default:
                    text = request.Text;
                    break;
            }
        }
        Release(request);
    }

    // ---- signed upload and download ----

    public void OnPut(byte[] bytes, string uuid, PostWebRequestEvent? evt)
    {
        if (_isDestroy)
            return;
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(uuid);
        SDKManager.GetInstance().StartOperation(OnAsyncPut(bytes, uuid, evt));
    }

    private IEnumerator OnAsyncPut(byte[] bytes, string uuid, PostWebRequestEvent? evt)
    {
        string body = Convert.ToBase64String(bytes);
        string url = ServerConfig.PostWebRequestURL + "action=put&md5=" + Md5Hex(WebSettings.Current.PutKey + body) +
            "&cross_uuid=" + Uri.EscapeDataString(uuid);
        var request = HttpRequest.Post(url, Encoding.ASCII.GetBytes(body), "text/plain");
        try
        {
            request.Send();
            yield return request;
            if (_isDestroy)
                yield break;
            if (!string.IsNullOrEmpty(request.Error))
            {
                EngineLog.Error("Ardent.PostWebRequest.OnAsyncPut.error:" + url + ">" + request.Error);
                evt?.Invoke(1);
                yield break;
            }
            string answer = request.Text ?? "";
            int comma = answer.IndexOf(',');
            string field = comma < 0 ? answer : answer.Substring(0, comma);
            if (!TryParseStatus(field, out int code))
            {
                // No status to pass on: the exchange failed like a broken transfer.
                L.LogError("Ardent.PostWebRequest.OnAsyncPut:" + url + ">无效回应:" + Clip(answer));
                evt?.Invoke(1);
                yield break;
            }
            if (code != 0)
                L.LogError("Ardent.PostWebRequest.OnAsyncPut:" + url + ">服端bug报" + code.ToString(CultureInfo.InvariantCulture));
            evt?.Invoke(code);
        }
        finally
        {
            request.Dispose();
        }
    }

    public void OnGet(string uuid, PostWebRequestWithBytes? evt)
    {
        if (_isDestroy)
            return;
        SDKManager.GetInstance().StartOperation(OnAsyncGet(uuid, evt));
    }

    /// <summary>The signed download as an operation the caller runs itself.</summary>
    public IEnumerator OnAsyncGet(string uuid, PostWebRequestWithBytes? evt)
    {
        ArgumentNullException.ThrowIfNull(uuid);
        const int status = 0;
        string statusText = status.ToString(CultureInfo.InvariantCulture);
        string url = ServerConfig.PostWebRequestURL + "action=get&md5=" + Md5Hex(WebSettings.Current.GetKey + uuid + statusText) +
            "&cross_uuid=" + Uri.EscapeDataString(uuid) + "&status=" + statusText;
        var request = HttpRequest.Get(url);
        try
        {
            request.Send();
            yield return request;
            if (_isDestroy)
                yield break;
            if (!string.IsNullOrEmpty(request.Error))
            {
                evt?.Invoke(1, null);
                yield break;
            }
            string answer = request.Text ?? "";
            if (!TryParseDownload(answer, out int code, out byte[]? payload))
            {
                L.LogError("Ardent.PostWebRequest.OnAsyncGet:" + url + ">无效回应:" + Clip(answer));
                evt?.Invoke(1, null);
                yield break;
            }
            evt?.Invoke(code, payload);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Splits a download answer "code,field,payload": the code before the first comma, the Base64
    /// payload after the second. No comma gives code 0 and no bytes. False when the code is not a
    /// decimal integer or the payload is not Base64.
    /// </summary>
    internal static bool TryParseDownload(string answer, out int code, out byte[] payload)
    {
        code = 0;
        payload = [];
        int first = answer.IndexOf(',');
        if (first < 0)
            return true;
        if (!TryParseStatus(answer.Substring(0, first), out code))
            return false;
        int second = answer.IndexOf(',', first + 1);
        if (second < 0)
            return true;
        try
        {
            payload = Convert.FromBase64String(answer.Substring(second + 1));
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static bool TryParseStatus(string field, out int code) =>
        int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out code);

    // ---- generic post ----

    public void PostWebForStr(string sUrl, string? sPostJson, string? sDicSign, OnPostWebForStr? func)
    {
        if (_isDestroy)
            return;
        byte[]? body = string.IsNullOrEmpty(sPostJson) ? null : Encoding.UTF8.GetBytes(sPostJson);
        SDKManager.GetInstance().StartOperation(PostWebForBytes(sUrl, body, sDicSign, func));
    }

    public void PostWeb_ByteJson(string sUrl, byte[]? bytesPost, string? sDicSign, OnPostWebForStr? func)
    {
        if (_isDestroy)
            return;
        SDKManager.GetInstance().StartOperation(PostWebForBytes(sUrl, bytesPost, sDicSign, func));
    }

    private IEnumerator PostWebForBytes(string sUrl, byte[]? body, string? sDicSign, OnPostWebForStr? func)
    {
        var headers = ParseHeaders(sDicSign);
        HttpRequest request;
        if (headers.Count > 0 || body is not null)
            request = HttpRequest.Post(sUrl, body, "application/json");
        else
            request = HttpRequest.Get(sUrl);
        Http = request;
        string result;
        try
        {
            string? setupError = null;
            try
            {
                foreach (var (name, value) in headers)
                    request.SetHeader(name, value);
            }
            catch (ArgumentException ex)
            {
                setupError = ex.Message;
            }
            if (setupError is null)
            {
                request.Send();
                yield return request;
                result = !string.IsNullOrEmpty(request.Error) ? request.Error : request.Text ?? "";
            }
            else
            {
                result = setupError;
            }
        }
        finally
        {
            Release(request);
        }
        if (func is not null && !_isDestroy)
            func(result);
    }

    /// <summary>
    /// Header pairs from "name,value,name,value": an odd last field is dropped and a full-width
    /// comma in a value stands for an ASCII comma.
    /// </summary>
    public static List<KeyValuePair<string, string>> ParseHeaders(string? sDicSign)
    {
        var headers = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(sDicSign))
            return headers;
        var fields = sDicSign.Split(',');
        for (int i = 0; i + 1 < fields.Length; i += 2)
            headers.Add(new(fields[i], fields[i + 1].Replace('，', ',')));
        return headers;
    }

    // ---- life cycle and helpers ----

    public void OnDestroy()
    {
        data = null;
        texture = null;
        text = null;
        _isDestroy = true;
    }

    /// <summary>Now plus <paramref name="t"/> seconds, in whole seconds since 1970-01-01 UTC.</summary>
    public static long UnixTime(long t) => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + t;

    private void Release(HttpRequest request)
    {
        request.Dispose();
        if (ReferenceEquals(Http, request))
            Http = null;
    }

    internal static string Md5Hex(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    // Server answers go to the log only in part, so a large or odd body cannot flood it.
    private static string Clip(string answer) => answer.Length <= 64 ? answer : answer.Substring(0, 64) + "...";
}

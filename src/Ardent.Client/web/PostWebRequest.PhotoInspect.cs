using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ardent.Engine.Net;
using EngineLog = Ardent.Engine.Log;
using Ardent.Client.Sdk;

namespace Ardent.Client.Web;

public sealed partial class PostWebRequest
{
    /// <summary>Moderation check of the sexual-content endpoint (also the <c>inspect</c> mode that runs only it).</summary>
    public const int CheckSex = 1;

    /// <summary>Moderation check of the violence endpoint.</summary>
    public const int CheckBlood = 2;

    /// <summary>
    /// Moderates an encoded image: <paramref name="inspect"/> 0 runs both checks (the second only when the
    /// first passed), 1 the sexual-content check, 2 the violence check; <paramref name="evt"/> gets 0 passed,
    /// 1 rejected or 2 failed. Any other mode passes at once.
    /// </summary>
    public void OnPhotoInspect(byte[] bytes, int inspect, PostWebPhotoInspectEvent? evt)
    {
        if (_isDestroy)
            return;
        ArgumentNullException.ThrowIfNull(bytes);
        SDKManager.GetInstance().StartOperation(OnAsyncPhotoInspect(bytes, inspect, evt));
    }

    private IEnumerator OnAsyncPhotoInspect(byte[] bytes, int inspect, PostWebPhotoInspectEvent? evt)
    {
        int[] checks = inspect switch
        {
            0 => [CheckSex, CheckBlood],
            1 => [CheckSex],
            2 => [CheckBlood],
            _ => [],
        };
        if (checks.Length == 0)
        {
            evt?.Invoke(0);
            yield break;
        }

        var settings = WebSettings.Current;
        byte[] body = Encoding.UTF8.GetBytes("{\"app_id\":\"" + settings.AppID + "\",\"image\":\"" + Convert.ToBase64String(bytes) + "\"}");
        string authorization = PhotoInspectAuthorization(settings, UnixTime(0), Random.Shared.Next(0, 1_000_000_000));
        foreach (int check in checks)
        {
            string endpoint = check == CheckSex ? "imageporn" : "imageterrorism";
            var request = HttpRequest.Post(settings.UrlCheck + endpoint, body, "text/json");
            string? answer = null;
            bool failed;
            try
            {
                request.SetHeader("Authorization", authorization);
                request.Send();
                yield return request;
                if (_isDestroy)
                    yield break;
                failed = !string.IsNullOrEmpty(request.Error);
                if (!failed)
                    answer = request.Text ?? "";
            }
            finally
            {
                request.Dispose();
            }
            if (failed)
            {
                evt?.Invoke(2);
                yield break;
            }
            if (PhotoInspectJudge(answer!, check))
            {
                evt?.Invoke(1);
                yield break;
            }
        }
        evt?.Invoke(0);
    }

    /// <summary>
    /// The authorisation header: Base64 of HMAC-SHA1(signing text) followed by the signing text, where
    /// the signing text names the account, a 30-day expiry, the time and a random number.
    /// </summary>
    internal static string PhotoInspectAuthorization(WebSettings settings, long now, int random)
    {
        string signing = "u=" + settings.UserID + "&a=" + settings.AppID + "&k=" + settings.SecretID +
            "&e=" + (now + 2592000).ToString(CultureInfo.InvariantCulture) +
            "&t=" + now.ToString(CultureInfo.InvariantCulture) +
            "&r=" + random.ToString(CultureInfo.InvariantCulture) + "&f=";
        byte[] plain = Encoding.UTF8.GetBytes(signing);
        byte[] mac = HMACSHA1.HashData(Encoding.UTF8.GetBytes(settings.SecretKey), plain);
        return Convert.ToBase64String([.. mac, .. plain]);
    }

    /// <summary>
    /// True when a moderation answer rejects the image for <paramref name="check"/> (<see cref="CheckSex"/>
    /// or <see cref="CheckBlood"/>). The answer is scanned as text; a missing or non-zero "errorcode" is
    /// logged and passes.
    /// </summary>
    public static bool PhotoInspectJudge(string sEnd, int check)
    {
        const string errorName = "\"errorcode\":";
        int at = sEnd.IndexOf(errorName, StringComparison.Ordinal);
        if (at < 0)
        {
            EngineLog.Error("Ardent.PhotoManager_Sex.SexEnd:云端报错\n" + sEnd);
            return false;
        }
        at += errorName.Length;
        if (ReadInteger(sEnd, ref at) != 0)
        {
            EngineLog.Error("Ardent.PhotoManager_Sex.SexEnd:云端读图失败\n" + sEnd);
            return false;
        }

        var tags = check == CheckSex ? PhotoInspectSexs : PhotoInspectBloods;
        var confidence = new int[tags.Length];
        const string tagName = "\"tag_name\":\"";
        const string tagConfidence = "\"tag_confidence\":";
        while (true)
        {
            int name = sEnd.IndexOf(tagName, at, StringComparison.Ordinal);
            if (name < 0)
                break;
            name += tagName.Length;
            int close = sEnd.IndexOf('"', name);
            if (close < 0)
                break;
            int index = Array.IndexOf(tags, sEnd.Substring(name, close - name));
            at = close + 1;
            if (index < 0)
                continue;
            int value = sEnd.IndexOf(tagConfidence, at, StringComparison.Ordinal);
            if (value < 0)
                break;
            int read = value + tagConfidence.Length;
            int c = ReadInteger(sEnd, ref read);
            if (c >= 10)
                confidence[index] = c;
        }

        if (check == CheckSex)
        {
            // porn, normal_hot_porn, pubes, female-genital, hot
            return confidence[0] >= 50 || confidence[1] >= 50 || confidence[2] >= 50 || confidence[3] >= 50 ||
                (confidence[1] >= 30 && confidence[4] >= 75);
        }
        // blood, knife, guns
        return confidence[0] >= 30 || confidence[2] >= 10 || confidence[1] >= 10;
    }

    // The integer from position to the next comma (or the end); when that field carries more than a
    // number (the last member of an object ends in "}"), its leading number counts; otherwise 0.
    private static int ReadInteger(string s, ref int position)
    {
        int comma = s.IndexOf(',', position);
        int end = comma < 0 ? s.Length : comma;
        string field = s.Substring(position, end - position);
        position = end;
        if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            return v;
        var t = field.AsSpan().TrimStart();
        int n = t.Length > 0 && (t[0] == '-' || t[0] == '+') ? 1 : 0;
        while (n < t.Length && char.IsAsciiDigit(t[n]))
            n++;
        return int.TryParse(t[..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) ? v : 0;
    }
}

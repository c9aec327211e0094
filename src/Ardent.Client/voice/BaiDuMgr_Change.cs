using Ardent.Engine.Net;
using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>
/// Turns each accepted recording into text at the speech service (one access token per run), then
/// stores it on the file server and in the local cache. One record at a time, polled every frame.
/// </summary>
public sealed partial class BaiDuMgr_Change : BaiDuMgr_Wav, IDisposable
{
    private const string TokenMarker = "\"access_token\":\"";
    private const string ResultMarker = "\"result\":[\"";
    private const string ResultEnd = "\"]";

    /// <summary>The token or recognition request in flight.</summary>
    private HttpRequest? _httpChange;
    private readonly List<SoundRecordVO> _records = new();
    private SoundRecordVO? _record;
    private bool _hasChange;

    /// <summary>-2 no token attempt yet; 0 idle; 3 recognising; 5 uploading with text; 6 uploading without.</summary>
    private int _state = -2;

    private string _access = "";

    public static BaiDuMgr_Change Instance => ClientServices.GetOrAdd(static () => new BaiDuMgr_Change());

    // A request in flight is let go with the runtime.
    void IDisposable.Dispose() => Release();

    /// <summary>Token endpoint of the speech service.</summary>
    public static string Url => VoiceSettings.Current.TokenUrl;

    /// <summary>The application's client id at the speech service.</summary>
    public static string KeyAccess => VoiceSettings.Current.ClientId;

    /// <summary>The application's client secret at the speech service.</summary>
    public static string KeySecret => VoiceSettings.Current.ClientSecret;

    /// <summary>Recognition endpoint of the speech service.</summary>
    public static string UrlChange => VoiceSettings.Current.RecognitionUrl;

    /// <summary>Queues a recording for recognition and upload.</summary>
    public void Change(SoundRecordVO vo)
    {
        _records.Add(vo);
        _hasChange = true;
    }

    public void Update()
    {
        if (!_hasChange)
            return;
        if (_state == -2 && !UpdateToken())
            return;
        if (_access.Length == 0)
        {
            if (_state == 0 && GetNext())
            {
                L.LogError("Ardent.BaiDuMgr_Change.Update.翻译失败:验证失败");
                Up(RecordState.Record_Up);
            }
            return;
        }
        if (_state == 0)
        {
            if (!GetNext())
                return;
            var wav = FloatToWav(_record!.Data).ToArray();
            // The token comes from a server answer: escaped so it cannot change the address.
            var url = UrlChange + "?cuid=0&token=" + Uri.EscapeDataString(_access);
            _httpChange = HttpRequest.Post(url, wav, "audio/wav; rate=" + WavHZ).Send();
            _state = 3;
            return;
        }
        if (_state == 3 && _httpChange is { IsDone: true })
        {
            string text = Answer(_httpChange);
            Release();
            int next = RecordState.Record_Up;
            if (Cut(text, ResultMarker, ResultEnd) is { } result)
            {
                _record!.Text = result;
                next = RecordState.Record_UpChange;
            }
            else
                L.LogError("Ardent.BaiDuMgr_Change.Update.翻译失败:" + Redact(text));
            Up(next);
        }
    }

    /// <summary>The one token attempt of the run. False while it is in flight.</summary>
    private bool UpdateToken()
    {
        int channel = AssetDataPath.ChannelStatus;
        if (channel is 2 or 3 or 5)
        {
            _state = 0;
            return true;
        }
        if (_httpChange is null)
        {
            var body = "grant_type=client_credentials&client_id=" + KeyAccess + "&client_secret=" + KeySecret;
            _httpChange = HttpRequest.Post(Url, body, "application/x-www-form-urlencoded").Send();
            return false;
        }
        if (!_httpChange.IsDone)
            return false;
        string text = Answer(_httpChange);
        Release();
        // No closing quote counts as no token, so the same answer is never cut twice.
        if (Cut(text, TokenMarker, "\"") is { Length: > 0 } token)
            _access = token;
        else
            L.LogError("Ardent.BaiDuMgr_Change.Update.翻译验证失败:" + Redact(text));
        _state = 0;
        return true;
    }

    /// <summary>Takes the next record with a storable name; refused names fail as uploads. False when the queue is empty.</summary>
    private bool GetNext()
    {
        while (_records.Count > 0)
        {
            var vo = _records[0];
            _records.RemoveAt(0);
            if (VoiceName.IsPlainFileName(vo.Nam))
            {
                _record = vo;
                return true;
            }
            L.LogError("Ardent.BaiDuMgr_Change.GetNext:语音名无效,不上传:" + VoiceName.ForLog(vo.Nam));
            vo.RunEvent(RecordState.Record_Fail);
        }
        _hasChange = false;
        return false;
    }

    /// <summary>The error text when there is one, else the answer text.</summary>
    private static string Answer(HttpRequest http) => !string.IsNullOrEmpty(http.Error) ? http.Error : http.Text ?? "";

    /// <summary>The text between <paramref name="open"/> and the next <paramref name="close"/>, or null.</summary>
    private static string? Cut(string text, string open, string close)
    {
        int at = text.IndexOf(open, StringComparison.Ordinal);
        if (at < 0)
            return null;
        at += open.Length;
        int end = text.IndexOf(close, at, StringComparison.Ordinal);
        return end < 0 ? null : text[at..end];
    }

    /// <summary>Log text with the credentials and the token taken out.</summary>
    private string Redact(string text)
    {
        foreach (var secret in new[] { KeySecret, KeyAccess, _access })
            if (secret.Length > 0)
                text = text.Replace(secret, "***", StringComparison.Ordinal);
        return text;
    }

    private void Release()
    {
        _httpChange?.Dispose();
        _httpChange = null;
    }

    /// <summary>Drops the queue and any request; the recognizer is idle afterwards.</summary>
    public void Dispose()
    {
        _records.Clear();
        _hasChange = false;
        DropUpload();
        // An abandoned token attempt is made again with the next recording.
        bool tokenPending = _state == -2;
        Release();
        _record = null;
        _state = tokenPending ? -2 : 0;
    }

    internal int StateForTests => _state;
}

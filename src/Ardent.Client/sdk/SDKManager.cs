/*
 * Passes requests to a platform SDK object and brings its answers back through stored callbacks.
 * GetInstance makes the manager on first use and gives it the QsdkApi that CreateApi builds.
 * PhotoUI, AudioUI and VideoUI store a callback before calling the SDK; SetPhoto, SetAudio and
 * SetVideo later deliver to it, with null for an empty path. Each kind has one slot, so a newer
 * request replaces the older receiver.
 */
using System.Collections;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Client.Common;
using OperatingSystem = Ardent.Client.Common.OperatingSystem;

namespace Ardent.Client.Sdk;

/// <summary>
/// The facade over the platform SDK, on the persistent scene object "SDKManager" that native
/// code sends its result lines to.
/// </summary>
public sealed class SDKManager : Behaviour
{
    public SDKBase QsdkApi = new SDKBase();

    public EventUtils.EventWithString? CallBack = static _ => { };

    private EventUtils.EventWithByte? _funcImg;
    private EventUtils.EventWithString? _funcAudio;
    private EventUtils.EventWithString? _funcVideo;

    public static SDKManager GetInstance()
    {
        // A registered manager that has been destroyed is passed over, and a new one takes its
        // slot.
        var instance = ClientServices.Find<SDKManager>();
        if (instance is not null && !instance.IsDestroyed)
            return instance;
        var go = new SceneObject("SDKManager");
        SceneObject.KeepAcrossScenes(go);
        var manager = go.AddComponent<SDKManager>();
        manager.QsdkApi = CreateApi();
        return ClientServices.Set(manager);
    }

    // The implementation the facade speaks through, per runtime; the composition chooses it.
    internal sealed class Choice { public Func<SDKBase> Create = static () => new SDKForAndroid(); }

    internal static Func<SDKBase> CreateApi { get => ClientServices.Get<Choice>().Create; set => ClientServices.Get<Choice>().Create = value; }

    /// <summary>Opens a web page: through the SDK on iOS, with the platform's handler elsewhere.</summary>
    internal static void OpenPage(string address)
    {
        if (AssetDataPath.OS == OperatingSystem.IOS)
            GetInstance().QsdkApi.AfSdk_Event("Web," + address);
        else
            Application.OpenUrl(address);
    }

    public void Listen(EventUtils.EventWithString? func) => CallBack = func;

    public void PhotoUI(string sImg, int w, int h, EventUtils.EventWithByte? func)
    {
        // Stored before the SDK call, so an answer arriving during that call finds its receiver. A
        // null func only drops the pending receiver; the SDK is not called.
        _funcImg = func;
        if (func != null)
            QsdkApi.PhotoUI(sImg, w, h);
    }

    public void AudioUI(string sFile, EventUtils.EventWithString? func)
    {
        _funcAudio = func;
        if (func != null)
            QsdkApi.AudioUI(sFile);
    }

    public void VideoUI(string sFile, EventUtils.EventWithString? func)
    {
        _funcVideo = func;
        if (func != null)
            QsdkApi.VideoUI(sFile);
    }

    /// <summary>A result line from the native side.</summary>
    public void JavaEvent(string sData)
    {
        // Prefixes match by exact case and are cut off: "SetDic,a,b" passes "a,b" on. Other lines
        // reach CallBack whole.
        if (sData.StartsWith("SetDic,", StringComparison.Ordinal))
            QsdkApi.SetDic(sData.Substring(7));
        else if (sData.StartsWith("ScreenLog,", StringComparison.Ordinal))
            FPS.Log(sData.Substring(10));
        else
            CallBack?.Invoke(sData);
    }

    public void SetPhoto(string sUrl)
    {
        if (!string.IsNullOrEmpty(sUrl))
        {
            StartOperation(Cor_Photo(sUrl));
            return;
        }
        // Cleared before the call, so a new request made inside the callback is not wiped
        // afterwards.
        var f = _funcImg;
        _funcImg = null;
        f?.Invoke(null!);
    }

    private IEnumerator Cor_Photo(string sUrl)
    {
        var path = GetPhonePath(sUrl);
        L.Log("Ardent.SDKManager.Cor_Photo:" + path);
        byte[]? bytes;
        if (AssetDataPath.OS is OperatingSystem.ANDROID or OperatingSystem.IOS)
        {
            var request = Ardent.Engine.Net.HttpRequest.Get(path).Send();
            yield return request;
            bytes = request.Error is null ? request.Bytes : null;
            request.Dispose();
        }
        else
        {
            bytes = ReadFile(path);
        }
        // The slot is read only after the load, so a PhotoUI call made meanwhile receives these
        // bytes instead of the earlier caller. They are null when the load failed.
        var f = _funcImg;
        _funcImg = null;
        f?.Invoke(bytes!);
    }

    private static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            L.LogError("Ardent.SDKManager.Cor_Photo:" + ex.Message);
            return null;
        }
    }

    public void SetAudio(string sUrl) => SetMedia(sUrl, ref _funcAudio);

    public void SetVideo(string sUrl) => SetMedia(sUrl, ref _funcVideo);

    /// <summary>
    /// A path leaves the callback in place, so further results reach it too; an empty one clears it
    /// first, then reports null. The ref makes the clearing reach the caller's field.
    /// </summary>
    private static void SetMedia(string sUrl, ref EventUtils.EventWithString? func)
    {
        if (!string.IsNullOrEmpty(sUrl))
        {
            func?.Invoke(GetPhonePath(sUrl));
            return;
        }
        var f = func;
        func = null;
        f?.Invoke(null!);
    }

    public static string GetPhonePath(string sUrl) =>
        AssetDataPath.OS is OperatingSystem.ANDROID or OperatingSystem.IOS ? "file://" + sUrl : sUrl;

    protected override void OnUpdate() => QsdkApi.Update();

    protected override void OnApplicationQuit() => QsdkApi.OnApplicationQuit();
}

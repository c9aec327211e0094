/*
 * Sends SDK operations to the native activity object, or to the base class when that object is
 * missing. The constructor makes this choice once by setting _androidJO, and the overrides test it
 * on each call. Logout and account switching also depend on the login type, which
 * DetermineLoginType obtains through IsSdkLoginIn. Notifications use a separate native class and
 * need both handles.
 */
using Ardent.Engine.Platform.Bridge;
using Ardent.Client.Common;

namespace Ardent.Client.Sdk;

/// <summary>
/// The SDK on Android: forwards to the native activity through the platform bridge. When the
/// bridge cannot be set up (not on Android, or the classes are missing) every operation falls
/// back to the default behaviour.
/// </summary>
public class SDKForAndroid : SDKBase
{
    private const string NotificationClass = "com.quillon.brak.vt.Utils.ArdentNotificationManager";
    private const string ActivityClass = "com.quillon.brak.vt.MainActivity";

    /// <summary>
    /// Can be set while _androidJO is null, if the activity lookup fails after this one succeeded;
    /// the notification methods therefore test both.
    /// </summary>
    private readonly INativeClass? _notificationJC;
    private readonly INativeObject? _androidJO;

    public SDKForAndroid()
    {
        var bridge = NativeBridge.Current;
        if (!bridge.IsAvailable)
        {
            // The desktop has no native SDK: the default behaviour is the designed path there.
            Ardent.Engine.Log.Info("SDK: no native SDK on this platform; using the default behaviour.");
            return;
        }
        try
        {
            _notificationJC = bridge.FindClass(NotificationClass);
            // Only the object read from the static field is kept; the class handle is disposed on
            // leaving the block.
            using var activity = bridge.FindClass(ActivityClass);
            _androidJO = activity.GetStatic<INativeObject>("SdkActivity");
        }
        catch (Exception ex)
        {
            L.LogError("Ardent.SDKForAndroid:" + ex.Message);
            _androidJO = null;
        }
    }

    public override void AfSdk_Event(string sNam)
    {
        if (_androidJO is null)
        {
            base.AfSdk_Event(sNam);
            return;
        }
        DetermineLoginType();
        if (SdkLoginType == 1 && (sNam == "Logout" || sNam == "SwitchAccount"))
        {
            // The game logs out by itself when the SDK has no login of its own.
            base.AfSdk_Event(sNam);
            return;
        }
        // The line is forwarded unparsed, so a "SetDic," command sent this way is not stored in
        // _dic here.
        _androidJO.Call("AfSdk_Event", sNam);
    }

    public override void PhotoUI(string sImg, int w, int h)
    {
        // The native picker bypasses StartDefaultPicker, so neither its one-at-a-time check nor
        // the delivery in Update applies.
        if (_androidJO is null) base.PhotoUI(sImg, w, h);
        else _androidJO.Call("PhotoUI", sImg, w, h);
    }

    public override void AudioUI(string sFile)
    {
        if (_androidJO is null) base.AudioUI(sFile);
        else _androidJO.Call("AudioUI", sFile);
    }

    public override void VideoUI(string sFile)
    {
        if (_androidJO is null) base.VideoUI(sFile);
        else _androidJO.Call("VideoUI", sFile);
    }

    public override bool OpenQuitPanel()
    {
        if (_androidJO is null)
            return base.OpenQuitPanel();
        DetermineLoginType();
        // The native side is asked only when the SDK has its own login; otherwise the answer is
        // false without a call.
        return SdkLoginType == 2 && _androidJO.Call<bool>("OpenQuitPanel");
    }

    protected override bool IsSdkLoginIn() => _androidJO is null ? base.IsSdkLoginIn() : _androidJO.Call<bool>("IsSdkLogin");

    public override int GetLiuHai() => _androidJO is null ? base.GetLiuHai() : _androidJO.Call<int>("GetLiuHai");

    public override string GetSafeInsets() => _androidJO is null ? base.GetSafeInsets() : _androidJO.Call<string>("GetSafeInsets");

    public override bool IsFullScreen() => _androidJO is null ? base.IsFullScreen() : _androidJO.Call<bool>("IsFullScreen");

    public override bool HasRight(string sRight) => _androidJO is null ? base.HasRight(sRight) : _androidJO.Call<bool>("HasRight", sRight);

    public override void NotificationMessage(int id, string title, string content, DateTime newDate, bool isRepeatDay)
    {
        if (_androidJO is null || _notificationJC is null)
            return;
        // Read once, so the check and the delay agree. The comparison ignores DateTime.Kind, so
        // newDate must be local time. A past time is dropped even for a daily repeat, not moved to
        // the next day.
        var now = DateTime.Now;
        if (newDate <= now)
            return;
        // Rounded up to whole milliseconds, so 0.3 ms becomes 1 and the delay is never zero.
        long delay = (long)Math.Ceiling((newDate - now).TotalMilliseconds);
        if (isRepeatDay)
            _notificationJC.CallStatic("AddRepeatingNotification", id, delay, title, content, 86400000L);
        else
            _notificationJC.CallStatic("AddNotification", id, delay, title, content);
    }

    public override void CleanNotification()
    {
        if (_androidJO is null || _notificationJC is null)
            return;
        _notificationJC.CallStatic("CancelNotifications");
    }
}

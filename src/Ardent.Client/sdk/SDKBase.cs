/*
 * Turns game requests into comma-separated command lines and handles them locally unless a
 * subclass overrides the virtual methods. Helpers such as Login, Pay and SetRoleInfo build a line
 * and pass it to AfSdk_Event; answers go back through SDKManager. A default pick ends on a worker
 * thread that only posts to _sImgEnd, and Update delivers it on the thread that calls Update.
 * DetermineLoginType settles the login type on first need, which decides whether UserID lives in
 * Preferences or in _dic.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Sdk;

/// <summary>
/// The SDK interface and its default behaviour, which stands in when no native SDK is present:
/// commands are handled locally, the dictionary lives here, pickers end with no file.
/// </summary>
public class SDKBase
{
    protected readonly Dictionary<string, string> _dic = new();
    /// <summary>
    /// Non-null while a default pick is pending; it serves here only as that marker.
    /// </summary>
    protected string? _sImgPhoto;
    protected string? _sFileRight;
    /// <summary>
    /// Written by the picker thread and read by Update, hence volatile. Null means no result yet;
    /// any other value ends the pick.
    /// </summary>
    protected volatile string? _sImgEnd;

    /// <summary>0 = not yet known, 1 = the SDK has no login of its own, 2 = the SDK logs the user in.</summary>
    public int SdkLoginType;

    /// <summary>
    /// -1 until GetLiuHai first runs, then the cached answer: 1 if the system description matched,
    /// otherwise 0.
    /// </summary>
    protected int _isAndroidP = -1;

    /// <summary>
    /// Commands other than SetDic, Logout and SwitchAccount have no effect here beyond the optional
    /// log line.
    /// </summary>
    public virtual void AfSdk_Event(string sNam)
    {
        if (GetDic("sdk_log") == "1")
            L.Log("Ardent.SDKBase.AfSdk_Event:" + sNam);
        // 7 is the length of "SetDic,", so "SetDic,Sign,abc" reaches SetDic as "Sign,abc".
        if (sNam.StartsWith("SetDic,", StringComparison.Ordinal))
            SetDic(sNam.Substring(7));
        if (sNam == "Logout" || sNam == "SwitchAccount")
            SDKManager.GetInstance().JavaEvent("LogoutCallBack");
    }

    /// <summary>Every frame: hands a finished default pick to the facade.</summary>
    public virtual void Update()
    {
        // Read once, so the value tested for null is the value delivered.
        var end = _sImgEnd;
        if (end is null)
            return;
        var manager = SDKManager.GetInstance();
        switch (_sFileRight)
        {
            case "png": manager.SetPhoto(end); break;
            case "mp3": manager.SetAudio(end); break;
            case "mp4": manager.SetVideo(end); break;
        }
        // A leftover _sImgEnd would be delivered again next frame, and a leftover _sImgPhoto would
        // block further picks.
        _sFileRight = null;
        _sImgEnd = null;
        _sImgPhoto = null;
    }

    public virtual void OnApplicationQuit()
    {
    }

    public virtual void QuitNow() => Application.Quit();

    public virtual void PhotoUI(string sImg, int w, int h) => StartDefaultPicker("png");

    public virtual void AudioUI(string sFile) => StartDefaultPicker("mp3");

    public virtual void VideoUI(string sFile) => StartDefaultPicker("mp4");

    public virtual bool OpenQuitPanel() => false;

    protected virtual bool IsSdkLoginIn() => false;

    /// <summary>Height of the screen notch in pixels.</summary>
    public virtual int GetLiuHai()
    {
        if (_isAndroidP < 0)
        {
            var description = SystemDescription;
            _isAndroidP = description.Contains("Android OS 8.1", StringComparison.Ordinal) || description.Contains("API-27", StringComparison.Ordinal) ? 1 : 0;
        }
        // The cast prevents integer division: 2280 x 1080 gives 2.11 and so 64, while 1920 x 1080
        // gives 1.78 and so 0.
        if (_isAndroidP == 1)
            return (float)Screen.Width / Screen.Height > 1.87f ? 64 : 0;
        return 0;
    }

    /// <summary>The operating system's description, as the notch rule reads it.</summary>
    protected virtual string SystemDescription => RuntimeInformation.OSDescription;

    public virtual string GetSafeInsets() => "0,0,0,0";

    public virtual bool IsFullScreen() => false;

    public virtual bool HasRight(string sRight) => true;

    public virtual bool CanAskRight(string sRight) => true;

    public virtual void RegisterRight()
    {
    }

    public virtual void NotificationMessage(int id, string title, string content, DateTime newDate, bool isRepeatDay)
    {
    }

    public virtual void CleanNotification()
    {
    }

    // ---- built on the operations above ----

    protected void DetermineLoginType()
    {
        if (SdkLoginType > 0)
            return;
        // Set before asking, so that an IsSdkLoginIn override which reads the dictionary returns
        // at the check above instead of recursing.
        SdkLoginType = 1;
        if (IsSdkLoginIn())
            SdkLoginType = 2;
    }

    public bool IsSdkLogin()
    {
        DetermineLoginType();
        return SdkLoginType == 2;
    }

    public string GetDic(string sNam)
    {
        DetermineLoginType();
        if (SdkLoginType <= 1 && sNam == "UserID")
            return Preferences.GetString("UserID", "");
        return _dic.TryGetValue(sNam, out var v) ? v : "";
    }

    /// <summary>"key,value": the key is everything before the first comma.</summary>
    public void SetDic(string s)
    {
        if (s.StartsWith(','))
            return;
        // Later commas belong to the value: "a,b,c" stores "b,c" under "a", and "a" alone stores
        // an empty value. A line that starts with a comma has no key and is dropped above.
        int comma = s.IndexOf(',');
        string key = comma < 0 ? s : s.Substring(0, comma);
        string value = comma < 0 ? "" : s.Substring(comma + 1);
        DetermineLoginType();
        if (SdkLoginType <= 1 && key == "UserID")
        {
            Preferences.SetString("UserID", value);
            return;
        }
        _dic[key] = value;
    }

    public string GetUserID() => GetDic("UserID");

    public void SetUserID(string s) => SetDic("UserID," + s);

    public string GetSign() => GetDic("Sign");

    public void SetSign(string s) => SetDic("Sign," + s);

    public void Login(bool flag) => AfSdk_Event("Login");

    public void Quit() => AfSdk_Event("QuitUI");

    public void LogOut() => AfSdk_Event("Logout");

    public void SwitchAccount() => AfSdk_Event("SwitchAccount");

    public void AskRight(string sRight, string sAsk) => AfSdk_Event("AskRight," + sRight);

    /// <summary>
    /// The fields go out in a different order from the parameters: sizes and speed first, the error
    /// text last.
    /// </summary>
    public void SendDown(string sError, string sRes, string sVersion, long iSize, long iNowSize, float fSpeed) =>
        AfSdk_Event(Join("SendDown", N(iSize), N(iNowSize), F(fSpeed), sRes, sVersion, sError));

    public int Pay(string server, string serverName, string roleName, string roleID, string roleLevel, string vipLevel,
        string balance, string partyName, string cpOrderID, string goodsName, int count, float amount, string goodsID,
        string extras, string sRate)
    {
        AfSdk_Event(Join("Pay", server, serverName, roleName, roleID, roleLevel, vipLevel, balance, partyName, cpOrderID,
            goodsName, N(count), F(amount), goodsID, extras, sRate));
        return 3;
    }

    public void SetRoleInfo(string server, string serverName, string roleName, string roleID, int roleLevel, int vipLevel,
        long createT, string createType, int iCoin, long levelT, string sJob) =>
        AfSdk_Event(Join("RoleInfo", server, serverName, roleName, roleID, N(roleLevel), N(vipLevel), N(createT), createType,
            N(iCoin), N(levelT), sJob));

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5"; a culture with a decimal comma would write "1,5"
    /// and split the field in two.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null field becomes an empty one, so later fields keep their positions. Commas inside a
    /// field are not escaped.
    /// </summary>
    private static string Join(params string?[] fields) => string.Join(",", fields);

    private void StartDefaultPicker(string kind)
    {
        // One pick at a time, whatever its kind: a request made while another is pending is
        // ignored.
        if (_sImgPhoto != null)
            return;
        _sImgPhoto = Application.DataFolder;
        // Set before the worker starts, so Update knows which callback to use once the result
        // appears.
        _sFileRight = kind;
        var worker = new Thread(() =>
        {
            if (_sImgEnd == null)
                _sImgEnd = "";
        }) { IsBackground = true, Name = "SDK picker" };
        worker.Start();
    }
}

/// <summary>The desktop SDK: the default behaviour throughout.</summary>
public class SDKForWin : SDKBase
{
}

/*
 * Holds one voice back end and passes script calls to it, keeping only a login flag and the
 * scripts' callback as its own state. GetInstance finds the registered manager or constructs one,
 * and the constructor registers it and picks the back end. Login stores the callback and sets the
 * flag, which opens Update, Pause and Resume; LoginOut clears the flag and closes them again.
 * Notifications travel the other way, from the back end through CallBack to the scripts.
 */
using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>
/// The scripts' entry to real-time voice: forwards every operation to the back end chosen once by
/// the channel. Polls, pauses and resumes it only while logged in.
/// </summary>
public sealed class SkeinVoiceManager
{
    /// <summary>The back end, fixed for the run.</summary>
    public RealTimeBase RealTimeBase;

    /// <summary>
    /// Set by Login and cleared by LoginOut; it records that Login was called, not that the back
    /// end accepted it.
    /// </summary>
    private bool _isInited;
    private EventUtils.EventWithString? _callBack;

    public SkeinVoiceManager()
    {
        ClientServices.AddSingle(this);
        // Channel status 1 selects RealTimeForSkeen; any other value gets a plain RealTimeBase, so
        // the field is set in either case and the forwards need no null check.
        RealTimeBase = AssetDataPath.ChannelStatus == 1 ? new RealTimeForSkeen() : new RealTimeBase();
    }

    /// <summary>
    /// The new manager is not registered here because its constructor does that, which lets the
    /// next call find it.
    /// </summary>
    public static SkeinVoiceManager GetInstance() => ClientServices.Find<SkeinVoiceManager>() ?? new SkeinVoiceManager();

    /// <summary>Logs in once; true whatever the back end answered, false when already logged in.</summary>
    public bool Login(string appID, string appKey, string openID, EventUtils.EventWithString? callback, int regionID)
    {
        if (_isInited)
            return false;
        // Stored before the back end's login starts, so a notification raised during that call
        // already reaches the scripts.
        _callBack = callback;
        RealTimeBase.Login(appID, appKey, openID, CallBack, regionID);
        // Set only after the back end's Login returns: if it throws, the flag stays false and
        // Login can be tried again.
        _isInited = true;
        return true;
    }

    /// <summary>A notification of the back end, passed to the scripts.</summary>
    public void CallBack(string str) => _callBack?.Invoke(str);

    /// <summary>
    /// Returns true in every case and does not depend on login, so the result tells the caller
    /// nothing about the back end.
    /// </summary>
    public bool AddRequsetEvent(EventUtils.EventWithString? requsetPostCallBack)
    {
        RealTimeBase.AddRequsetEvent(requsetPostCallBack);
        return true;
    }

    public bool SetServerInfo(string url) => RealTimeBase.SetServerRegion(url);

    /// <summary>
    /// Neither this forward nor the ones below it check _isInited: a call made before Login or
    /// after LoginOut still reaches the back end, and its bool comes back unchanged.
    /// </summary>
    public bool OnJoinRoom(string roomType, string roomName, bool anchor, int msTimeout) => RealTimeBase.OnJoinRoom(roomType, roomName, anchor, msTimeout);
    public bool OnChangeRole(string roomName, bool anchor) => RealTimeBase.OnChangeRole(roomName, anchor);
    public bool OnQuitRoom(string roomName, int msTimeout) => RealTimeBase.OnQuitRoom(roomName, msTimeout);
    public bool OnQuitAllRoom() => RealTimeBase.OnQuitAllRoom();
    public bool OnOpenMic() => RealTimeBase.OnOpenMic();
    public bool OnCloseMic() => RealTimeBase.OnCloseMic();
    public bool OnOpeSpeake() => RealTimeBase.OnOpeSpeake();
    public bool OnCloseSpeake() => RealTimeBase.OnCloseSpeake();
    public bool OnSetMicVolume(int value) => RealTimeBase.OnSetMicVolume(value);
    public bool OnSetSpeakerVolume(int value) => RealTimeBase.OnSetSpeakerVolume(value);
    public bool PlayBackgroundMusic(string pFilePath, bool bRepeat) => RealTimeBase.PlayBackgroundMusic(pFilePath, bRepeat);
    public bool StopBackgroundMusic() => RealTimeBase.StopBackgroundMusic();
    public bool GetChannelUserList(string channelID, int maxCount, bool notifyMemChange) => RealTimeBase.GetChannelUserList(channelID, maxCount, notifyMemChange);
    public bool RequestRestApi(string command, string queryBody) => RealTimeBase.RequestRestApi(command, queryBody);
    public bool KickOtherFromChannel(string userID, string channelID, int lastTime) => RealTimeBase.KickOtherFromChannel(userID, channelID, lastTime);
    public bool SetListenOtherVoice(string userID, bool isOn) => RealTimeBase.SetListenOtherVoice(userID, isOn);
    public bool SetOtherMicMute(string userID, bool mute) => RealTimeBase.SetOtherMicMute(userID, mute);
    public bool SetOtherSpeakerMute(string userID, bool mute) => RealTimeBase.SetOtherSpeakerMute(userID, mute);
    public bool SetBackgroundMusicVolume(int vol) => RealTimeBase.SetBackgroundMusicVolume(vol);
    public bool ReleaseMicSync() => RealTimeBase.ReleaseMicSync();
    public bool ResumeMicSync() => RealTimeBase.ResumeMicSync();
    public bool SetReleaseMicWhenMute(bool release) => RealTimeBase.SetReleaseMicWhenMute(release);
    public bool GetMicState() => RealTimeBase.GetMicState();
    public bool GetSpeakerState() => RealTimeBase.GetSpeakerState();

    public void LoginOut()
    {
        if (_isInited)
            RealTimeBase.LoginOut();
        // Allows a new Login. The callback is kept, so a notification arriving after logout still
        // goes to the old one until the next Login replaces it.
        _isInited = false;
    }

    public void Update()
    {
        if (_isInited)
            RealTimeBase.Poll();
    }

    public void Pause()
    {
        if (_isInited)
            RealTimeBase.Pause();
    }

    public void Resume()
    {
        if (_isInited)
            RealTimeBase.Resume();
    }

}

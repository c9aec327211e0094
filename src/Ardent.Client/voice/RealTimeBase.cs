/*
 * Defines the calls through which login, rooms, microphone, speaker and music reach a voice back
 * end. The methods here store no argument and raise neither callback field, so a false answer
 * means nothing was attempted and no notification follows. They also enforce no order between
 * login, room and microphone calls. RealTimeForSkeen inherits all of this unchanged.
 */
using Ardent.Client.Common;

namespace Ardent.Client.Voice;

/// <summary>
/// The operations of a real-time voice service. Every one is inert here (does nothing, answers
/// false); a real service plugs in by overriding them.
/// </summary>
public class RealTimeBase
{
    /// <summary>The back end's notifications.</summary>
    public EventUtils.EventWithString? Callback;

    /// <summary>The back end's REST answers.</summary>
    public EventUtils.EventWithString? RequsetPostCallBack;

    /// <summary>
    /// Stays empty here because Login does not store its openID; an override that needs the ID must
    /// assign it.
    /// </summary>
    protected string _openID = "";

    /// <summary>
    /// The callBack argument is dropped, not copied to Callback, so an override must keep it to
    /// report anything later.
    /// </summary>
    public virtual bool Login(string appID, string appKey, string openID, EventUtils.EventWithString? callBack, int regionID) => false;
    public virtual bool AddRequsetEvent(EventUtils.EventWithString? callBack) => false;
    public virtual bool OnOpenMic() => false;
    public virtual bool OnCloseMic() => false;
    /// <summary>
    /// A constant, not a tracked state: it still answers false after OnOpenMic.
    /// </summary>
    public virtual bool GetMicState() => false;
    public virtual bool OnOpeSpeake() => false;
    public virtual bool OnCloseSpeake() => false;
    public virtual bool GetSpeakerState() => false;
    /// <summary>
    /// The int and uint overloads are separate virtual methods, so overriding one leaves the other
    /// answering false; a literal such as 50 binds to int.
    /// </summary>
    public virtual bool OnSetMicVolume(int value) => false;
    public virtual bool OnSetMicVolume(uint value) => false;
    public virtual bool OnSetSpeakerVolume(int value) => false;
    public virtual bool OnSetSpeakerVolume(uint value) => false;
    public virtual bool OnQuitRoom(string roomName, int msTimeout) => false;
    public virtual bool OnQuitAllRoom() => false;
    public virtual bool SetListenOtherVoice(string userID, bool isOn) => false;
    public virtual bool OnChangeRole(string roomName, bool anchor) => false;
    public virtual bool SetOtherMicMute(string userID, bool mute) => false;
    public virtual bool SetOtherSpeakerMute(string userID, bool mute) => false;
    public virtual bool OnJoinRoom(string roomType, string roomName, bool anchor, int msTimeout) => false;
    public virtual bool KickOtherFromChannel(string userID, string channelID, int lastTime) => false;
    public virtual bool ReleaseMicSync() => false;
    public virtual bool ResumeMicSync() => false;
    public virtual bool PlayBackgroundMusic(string pFilePath, bool bRepeat) => false;
    public virtual bool StopBackgroundMusic() => false;
    public virtual bool SetServerRegion(string regionId, string strExtRegionName) => false;
    /// <summary>
    /// Does not forward to the two-argument overload, so an override must cover both.
    /// </summary>
    public virtual bool SetServerRegion(string regionId) => false;
    public virtual bool GetChannelUserList(string channelID, int maxCount, bool notifyMemChange) => false;
    public virtual bool RequestRestApi(string command, string queryBody) => false;
    public virtual bool SetBackgroundMusicVolume(int vol) => false;
    public virtual bool SetReleaseMicWhenMute(bool release) => false;
    public virtual void LoginOut() { }
    public virtual bool OnEnableRoomMic(string roomName, bool openMic) => false;
    public virtual bool OnEnableRoomSpeak(string roomName, bool openSpeak) => false;
    public virtual void Poll() { }
    public virtual void Pause() { }
    public virtual void Resume() { }
}

/// <summary>The back end of the channel with status 1; it adds nothing to the inert default.</summary>
public class RealTimeForSkeen : RealTimeBase
{
}

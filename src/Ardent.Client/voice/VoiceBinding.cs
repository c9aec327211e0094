using Ardent.Lua;

namespace Ardent.Client.Voice;

// The voice classes the scripts see, with the members and directions they are given.
[LuaExpose(typeof(SoundRecordMgr), "IsSamePanNam Update Record Clean Stop Down Dispose HasRight OnAskRight AskRight", ReadOnly = "Instance MicrophoneOpen")]
[LuaExpose(typeof(SoundRecordVO), "GetVO RunEvent SetClip Clip Data DataByte Nam Text Second State")]
[LuaExpose(typeof(DownSoundVO), "GetVO RunEvent UI_Data Nam Data Clip State Func")]
[LuaExpose(typeof(SkeinVoiceManager), "GetInstance Login AddRequsetEvent CallBack OnJoinRoom OnChangeRole OnQuitRoom OnQuitAllRoom OnOpenMic OnCloseMic OnOpeSpeake OnCloseSpeake OnSetMicVolume OnSetSpeakerVolume SetServerInfo PlayBackgroundMusic StopBackgroundMusic GetChannelUserList RequestRestApi KickOtherFromChannel SetListenOtherVoice SetOtherMicMute SetOtherSpeakerMute SetBackgroundMusicVolume ReleaseMicSync ResumeMicSync SetReleaseMicWhenMute GetMicState GetSpeakerState LoginOut Update Pause Resume RealTimeBase")]
[LuaExpose(typeof(RealTimeBase))]
public static partial class VoiceBinding { }

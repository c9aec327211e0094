---@meta
-- Generated from the binding list VoiceBinding and its descriptions; do not edit.

---@class DownSoundVO
---@field Clip SampleBuffer 
---@field Data number[] 
---@field Func fun() 
---@field Nam string 
---@field State integer 
---@field UI_Data integer 
---@field RunEvent fun(self: DownSoundVO) 

---@class DownSoundVO.Static
DownSoundVO = {}

---@param nam string
---@param dataUI integer
---@param func fun()
---@return DownSoundVO
function DownSoundVO.GetVO(nam, dataUI, func) end

---@class RealTimeBase

---@class RealTimeBase.Static
RealTimeBase = {}

---@class SkeinVoiceManager
---@field RealTimeBase RealTimeBase 
---@field AddRequsetEvent fun(self: SkeinVoiceManager, requsetPostCallBack: fun(text: string)): boolean 
---@field CallBack fun(self: SkeinVoiceManager, str: string) 
---@field GetChannelUserList fun(self: SkeinVoiceManager, channelID: string, maxCount: integer, notifyMemChange: boolean): boolean 
---@field GetMicState fun(self: SkeinVoiceManager): boolean 
---@field GetSpeakerState fun(self: SkeinVoiceManager): boolean 
---@field KickOtherFromChannel fun(self: SkeinVoiceManager, userID: string, channelID: string, lastTime: integer): boolean 
---@field Login fun(self: SkeinVoiceManager, appID: string, appKey: string, openID: string, callback: fun(text: string), regionID: integer): boolean 
---@field LoginOut fun(self: SkeinVoiceManager) 
---@field OnChangeRole fun(self: SkeinVoiceManager, roomName: string, anchor: boolean): boolean 
---@field OnCloseMic fun(self: SkeinVoiceManager): boolean 
---@field OnCloseSpeake fun(self: SkeinVoiceManager): boolean 
---@field OnJoinRoom fun(self: SkeinVoiceManager, roomType: string, roomName: string, anchor: boolean, msTimeout: integer): boolean 
---@field OnOpeSpeake fun(self: SkeinVoiceManager): boolean 
---@field OnOpenMic fun(self: SkeinVoiceManager): boolean 
---@field OnQuitAllRoom fun(self: SkeinVoiceManager): boolean 
---@field OnQuitRoom fun(self: SkeinVoiceManager, roomName: string, msTimeout: integer): boolean 
---@field OnSetMicVolume fun(self: SkeinVoiceManager, value: integer): boolean 
---@field OnSetSpeakerVolume fun(self: SkeinVoiceManager, value: integer): boolean 
---@field Pause fun(self: SkeinVoiceManager) 
---@field PlayBackgroundMusic fun(self: SkeinVoiceManager, pFilePath: string, bRepeat: boolean): boolean 
---@field ReleaseMicSync fun(self: SkeinVoiceManager): boolean 
---@field RequestRestApi fun(self: SkeinVoiceManager, command: string, queryBody: string): boolean 
---@field Resume fun(self: SkeinVoiceManager) 
---@field ResumeMicSync fun(self: SkeinVoiceManager): boolean 
---@field SetBackgroundMusicVolume fun(self: SkeinVoiceManager, vol: integer): boolean 
---@field SetListenOtherVoice fun(self: SkeinVoiceManager, userID: string, isOn: boolean): boolean 
---@field SetOtherMicMute fun(self: SkeinVoiceManager, userID: string, mute: boolean): boolean 
---@field SetOtherSpeakerMute fun(self: SkeinVoiceManager, userID: string, mute: boolean): boolean 
---@field SetReleaseMicWhenMute fun(self: SkeinVoiceManager, release: boolean): boolean 
---@field SetServerInfo fun(self: SkeinVoiceManager, url: string): boolean 
---@field StopBackgroundMusic fun(self: SkeinVoiceManager): boolean 
---@field Update fun(self: SkeinVoiceManager) 

---@class SkeinVoiceManager.Static
SkeinVoiceManager = {}

---@return SkeinVoiceManager
function SkeinVoiceManager.GetInstance() end

---@class SoundRecordMgr
---@field MicrophoneOpen boolean (read-only) 
---@field AskRight fun(self: SoundRecordMgr) 
---@field Clean fun(self: SoundRecordMgr) 
---@field Dispose fun(self: SoundRecordMgr) 
---@field Down fun(self: SoundRecordMgr, nam: string, dataUI: integer, func: fun()): DownSoundVO 
---@field HasRight fun(self: SoundRecordMgr): boolean 
---@field OnAskRight fun(self: SoundRecordMgr, sEnd: string): boolean 
---@field Record fun(self: SoundRecordMgr, sUser: string, func: fun()): SoundRecordVO 
---@field Stop fun(self: SoundRecordMgr, vo: SoundRecordVO) 
---@field Update fun(self: SoundRecordMgr) 

---@class SoundRecordMgr.Static
---@field Instance SoundRecordMgr (read-only) 
SoundRecordMgr = {}

---@param nam string
---@param nam2 string
---@return boolean
function SoundRecordMgr.IsSamePanNam(nam, nam2) end

---@class SoundRecordVO
---@field Clip SampleBuffer 
---@field Data number[] 
---@field DataByte string 
---@field Nam string 
---@field Second number 
---@field State integer 
---@field Text string 
---@field RunEvent fun(self: SoundRecordVO, state: integer) 
---@field SetClip fun(self: SoundRecordVO, clip: SampleBuffer, len: integer) 

---@class SoundRecordVO.Static
SoundRecordVO = {}

---@param sUser string
---@param func fun()
---@return SoundRecordVO
function SoundRecordVO.GetVO(sUser, func) end

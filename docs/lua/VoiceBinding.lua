---@meta
-- Generated from the binding list VoiceBinding and its descriptions; do not edit.

--- A request for a playable clip of someone's voice message.
---@class DownSoundVO
---@field Clip SampleBuffer|nil 
---@field Data number[]|nil 
---@field Func fun()|nil Callbacks of every request for this name while it is pending.
---@field Nam string 
---@field State integer 
---@field UI_Data integer A value the scripts attach and read back.
---@field RunEvent fun(self: DownSoundVO) Builds the clip from Data if there is none yet, and reports 3 (clip ready) or 4.

---@class DownSoundVO.Static
DownSoundVO = {}

---@param nam string
---@param dataUI integer
---@param func fun()|nil
---@return DownSoundVO
function DownSoundVO.GetVO(nam, dataUI, func) end

--- The operations of a real-time voice service. Every one is inert here (does nothing, answers false); a real service plugs in by overriding them.
---@class RealTimeBase

---@class RealTimeBase.Static
RealTimeBase = {}

--- The scripts' entry to real-time voice: forwards every operation to the back end chosen once by the channel. Polls, pauses and resumes it only while logged in.
---@class SkeinVoiceManager
---@field RealTimeBase RealTimeBase The back end, fixed for the run.
---@field AddRequsetEvent fun(self: SkeinVoiceManager, requsetPostCallBack: fun(text: string)|nil): boolean 
---@field CallBack fun(self: SkeinVoiceManager, str: string) A notification of the back end, passed to the scripts.
---@field GetChannelUserList fun(self: SkeinVoiceManager, channelID: string, maxCount: integer, notifyMemChange: boolean): boolean 
---@field GetMicState fun(self: SkeinVoiceManager): boolean 
---@field GetSpeakerState fun(self: SkeinVoiceManager): boolean 
---@field KickOtherFromChannel fun(self: SkeinVoiceManager, userID: string, channelID: string, lastTime: integer): boolean 
---@field Login fun(self: SkeinVoiceManager, appID: string, appKey: string, openID: string, callback: fun(text: string)|nil, regionID: integer): boolean Logs in once; true whatever the back end answered, false when already logged in.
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

--- Records one voice message at a time from the default microphone and hands accepted ones to recognition and upload; builds playable clips of received messages from memory, the cache or the file server. The script host calls Update every frame.
---@class SoundRecordMgr
---@field MicrophoneOpen boolean (read-only) True while a recording has a microphone to record from; false when none could be opened.
---@field AskRight fun(self: SoundRecordMgr) 
---@field Clean fun(self: SoundRecordMgr) Abandons the current recording.
---@field Dispose fun(self: SoundRecordMgr) Abandons everything, clears the recognition and download queues and releases all clips.
---@field Down fun(self: SoundRecordMgr, nam: string, dataUI: integer, func: fun()|nil): DownSoundVO Asks for a playable clip of the message nam.
---@field HasRight fun(self: SoundRecordMgr): boolean 
---@field OnAskRight fun(self: SoundRecordMgr, sEnd: string): boolean 
---@field Record fun(self: SoundRecordMgr, sUser: string, func: fun()|nil): SoundRecordVO Starts recording a message named sUser; refused (state 2) while another records.
---@field Stop fun(self: SoundRecordMgr, vo: SoundRecordVO|nil) Ends the recording vo; any other record is cancelled.
---@field Update fun(self: SoundRecordMgr) The per-frame step: recognition, downloads, then the automatic stop.

---@class SoundRecordMgr.Static
---@field Instance SoundRecordMgr (read-only) 
SoundRecordMgr = {}

--- True when the names are equal or one starts with the other.
---@param nam string|nil
---@param nam2 string|nil
---@return boolean
function SoundRecordMgr.IsSamePanNam(nam, nam2) end

--- One recorded voice message as the scripts see it.
---@class SoundRecordVO
---@field Clip SampleBuffer|nil The playback clip.
---@field Data number[]|nil Samples, -1 to 1, one channel at 22050 Hz.
---@field DataByte string|nil The samples in the stored voice format, filled before upload.
---@field Nam string Voice name: names the clip, the cache file and the file-server object.
---@field Second number 
---@field State integer 
---@field Text string|nil Recognised text; null until recognition succeeds.
---@field RunEvent fun(self: SoundRecordVO, state: integer) Moves to state and calls back, unless the record was already cancelled.
---@field SetClip fun(self: SoundRecordVO, clip: SampleBuffer, len: integer) Takes the first len samples of clip and builds the playback clip.

---@class SoundRecordVO.Static
SoundRecordVO = {}

---@param sUser string
---@param func fun()|nil
---@return SoundRecordVO
function SoundRecordVO.GetVO(sUser, func) end

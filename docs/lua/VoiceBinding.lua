---@meta
-- Generated from the binding list VoiceBinding and its descriptions; do not edit.

--- A request for a playable clip of someone's voice message.
---@class DownSoundVO
---@field Clip SampleBuffer|nil the downloaded sound, or nil before it arrived
---@field Data number[]|nil the sound's samples, or nil
---@field Func fun()|nil Callbacks of every request for this name while it is pending.
---@field Nam string the voice message's name (its file server id)
---@field State integer where the download is (the RecordState numbers)
---@field UI_Data integer A value the scripts attach and read back.
---@field RunEvent fun(self: DownSoundVO) Builds the clip from Data if there is none yet, and reports 3 (clip ready) or 4.

---@class DownSoundVO.Static
DownSoundVO = {}

--- a download of the voice message nam, carrying the script's dataUI; func is called with it when done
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
---@field AddRequsetEvent fun(self: SkeinVoiceManager, requsetPostCallBack: fun(text: string)|nil): boolean sets the function called with the answers of RequestRestApi; true when set
---@field CallBack fun(self: SkeinVoiceManager, str: string) A notification of the back end, passed to the scripts.
---@field GetChannelUserList fun(self: SkeinVoiceManager, channelID: string, maxCount: integer, notifyMemChange: boolean): boolean asks for up to maxCount users of a channel (and member changes when notifyMemChange); true when asked
---@field GetMicState fun(self: SkeinVoiceManager): boolean true while the microphone is open
---@field GetSpeakerState fun(self: SkeinVoiceManager): boolean true while the speaker is open
---@field KickOtherFromChannel fun(self: SkeinVoiceManager, userID: string, channelID: string, lastTime: integer): boolean removes a user from a channel for lastTime seconds; true when asked
---@field Login fun(self: SkeinVoiceManager, appID: string, appKey: string, openID: string, callback: fun(text: string)|nil, regionID: integer): boolean Logs in once; true whatever the back end answered, false when already logged in.
---@field LoginOut fun(self: SkeinVoiceManager) logs out of real-time voice
---@field OnChangeRole fun(self: SkeinVoiceManager, roomName: string, anchor: boolean): boolean becomes an anchor (true) or listener in a room; true when asked
---@field OnCloseMic fun(self: SkeinVoiceManager): boolean closes the microphone; true when done
---@field OnCloseSpeake fun(self: SkeinVoiceManager): boolean closes the speaker; true when done
---@field OnJoinRoom fun(self: SkeinVoiceManager, roomType: string, roomName: string, anchor: boolean, msTimeout: integer): boolean joins a room of a type as anchor or listener, waiting at most msTimeout milliseconds; true when asked
---@field OnOpeSpeake fun(self: SkeinVoiceManager): boolean opens the speaker; true when done
---@field OnOpenMic fun(self: SkeinVoiceManager): boolean opens the microphone; true when done
---@field OnQuitAllRoom fun(self: SkeinVoiceManager): boolean leaves every room; true when asked
---@field OnQuitRoom fun(self: SkeinVoiceManager, roomName: string, msTimeout: integer): boolean leaves a room, waiting at most msTimeout milliseconds; true when asked
---@field OnSetMicVolume fun(self: SkeinVoiceManager, value: integer): boolean sets the microphone volume, 0..100; true when set
---@field OnSetSpeakerVolume fun(self: SkeinVoiceManager, value: integer): boolean sets the speaker volume, 0..100; true when set
---@field Pause fun(self: SkeinVoiceManager) pauses real-time voice (the application went to the background)
---@field PlayBackgroundMusic fun(self: SkeinVoiceManager, pFilePath: string, bRepeat: boolean): boolean plays a music file under the voice, repeating or not; true when started
---@field ReleaseMicSync fun(self: SkeinVoiceManager): boolean lets go of the microphone device; true when done
---@field RequestRestApi fun(self: SkeinVoiceManager, command: string, queryBody: string): boolean sends a command with a JSON body to the voice service; true when sent
---@field Resume fun(self: SkeinVoiceManager) resumes real-time voice
---@field ResumeMicSync fun(self: SkeinVoiceManager): boolean takes the microphone device again; true when done
---@field SetBackgroundMusicVolume fun(self: SkeinVoiceManager, vol: integer): boolean sets the music's volume, 0..100
---@field SetListenOtherVoice fun(self: SkeinVoiceManager, userID: string, isOn: boolean): boolean hears a user (true) or not
---@field SetOtherMicMute fun(self: SkeinVoiceManager, userID: string, mute: boolean): boolean mutes a user's microphone for everyone
---@field SetOtherSpeakerMute fun(self: SkeinVoiceManager, userID: string, mute: boolean): boolean mutes a user's speaker
---@field SetReleaseMicWhenMute fun(self: SkeinVoiceManager, release: boolean): boolean lets go of the microphone device while muted
---@field SetServerInfo fun(self: SkeinVoiceManager, url: string): boolean sets the voice service's address
---@field StopBackgroundMusic fun(self: SkeinVoiceManager): boolean stops the music
---@field Update fun(self: SkeinVoiceManager) advances the voice service (the frame driver calls it)

---@class SkeinVoiceManager.Static
SkeinVoiceManager = {}

--- the single instance (made on first use)
---@return SkeinVoiceManager
function SkeinVoiceManager.GetInstance() end

--- Records one voice message at a time from the default microphone and hands accepted ones to recognition and upload; builds playable clips of received messages from memory, the cache or the file server. The script host calls Update every frame.
---@class SoundRecordMgr
---@field MicrophoneOpen boolean (read-only) True while a recording has a microphone to record from; false when none could be opened.
---@field AskRight fun(self: SoundRecordMgr) asks the user for the microphone permission
---@field Clean fun(self: SoundRecordMgr) Abandons the current recording.
---@field Dispose fun(self: SoundRecordMgr) Abandons everything, clears the recognition and download queues and releases all clips.
---@field Down fun(self: SoundRecordMgr, nam: string, dataUI: integer, func: fun()|nil): DownSoundVO Asks for a playable clip of the message nam.
---@field HasRight fun(self: SoundRecordMgr): boolean true when the microphone may be used
---@field OnAskRight fun(self: SoundRecordMgr, sEnd: string): boolean handles the SDK's answer to the permission question; true when granted
---@field Record fun(self: SoundRecordMgr, sUser: string, func: fun()|nil): SoundRecordVO Starts recording a message named sUser; refused (state 2) while another records.
---@field Stop fun(self: SoundRecordMgr, vo: SoundRecordVO|nil) Ends the recording vo; any other record is cancelled.
---@field Update fun(self: SoundRecordMgr) The per-frame step: recognition, downloads, then the automatic stop.

---@class SoundRecordMgr.Static
---@field Instance SoundRecordMgr (read-only) the single instance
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
---@field Second number the recording's length in seconds
---@field State integer where the recording is (the RecordState numbers)
---@field Text string|nil Recognised text; nil until recognition succeeds.
---@field RunEvent fun(self: SoundRecordVO, state: integer) Moves to state and calls back, unless the record was already cancelled.
---@field SetClip fun(self: SoundRecordVO, clip: SampleBuffer, len: integer) Takes the first len samples of clip and builds the playback clip.

---@class SoundRecordVO.Static
SoundRecordVO = {}

--- a new recording for user sUser; func is called with it as it changes
---@param sUser string
---@param func fun()|nil
---@return SoundRecordVO
function SoundRecordVO.GetVO(sUser, func) end

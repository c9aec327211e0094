---@meta
-- Generated from the binding list VoiceBinding; do not edit.

---@class DownSoundVO
---@field Clip SampleBuffer
---@field Data number[]
---@field Func fun()
---@field Nam string
---@field State integer
---@field UI_Data integer
DownSoundVO = {}

---@param nam string
---@param dataUI integer
---@param func fun()
---@return DownSoundVO
function DownSoundVO.GetVO(nam, dataUI, func) end

function DownSoundVO:RunEvent() end

---@class SkeinVoiceManager
---@field RealTimeBase RealTimeBase
SkeinVoiceManager = {}

---@param requsetPostCallBack fun(text: string)
---@return boolean
function SkeinVoiceManager:AddRequsetEvent(requsetPostCallBack) end

---@param str string
function SkeinVoiceManager:CallBack(str) end

---@param channelID string
---@param maxCount integer
---@param notifyMemChange boolean
---@return boolean
function SkeinVoiceManager:GetChannelUserList(channelID, maxCount, notifyMemChange) end

---@return SkeinVoiceManager
function SkeinVoiceManager.GetInstance() end

---@return boolean
function SkeinVoiceManager:GetMicState() end

---@return boolean
function SkeinVoiceManager:GetSpeakerState() end

---@param userID string
---@param channelID string
---@param lastTime integer
---@return boolean
function SkeinVoiceManager:KickOtherFromChannel(userID, channelID, lastTime) end

---@param appID string
---@param appKey string
---@param openID string
---@param callback fun(text: string)
---@param regionID integer
---@return boolean
function SkeinVoiceManager:Login(appID, appKey, openID, callback, regionID) end

function SkeinVoiceManager:LoginOut() end

---@param roomName string
---@param anchor boolean
---@return boolean
function SkeinVoiceManager:OnChangeRole(roomName, anchor) end

---@return boolean
function SkeinVoiceManager:OnCloseMic() end

---@return boolean
function SkeinVoiceManager:OnCloseSpeake() end

---@param roomType string
---@param roomName string
---@param anchor boolean
---@param msTimeout integer
---@return boolean
function SkeinVoiceManager:OnJoinRoom(roomType, roomName, anchor, msTimeout) end

---@return boolean
function SkeinVoiceManager:OnOpeSpeake() end

---@return boolean
function SkeinVoiceManager:OnOpenMic() end

---@return boolean
function SkeinVoiceManager:OnQuitAllRoom() end

---@param roomName string
---@param msTimeout integer
---@return boolean
function SkeinVoiceManager:OnQuitRoom(roomName, msTimeout) end

---@param value integer
---@return boolean
function SkeinVoiceManager:OnSetMicVolume(value) end

---@param value integer
---@return boolean
function SkeinVoiceManager:OnSetSpeakerVolume(value) end

function SkeinVoiceManager:Pause() end

---@param pFilePath string
---@param bRepeat boolean
---@return boolean
function SkeinVoiceManager:PlayBackgroundMusic(pFilePath, bRepeat) end

---@return boolean
function SkeinVoiceManager:ReleaseMicSync() end

---@param command string
---@param queryBody string
---@return boolean
function SkeinVoiceManager:RequestRestApi(command, queryBody) end

function SkeinVoiceManager:Resume() end

---@return boolean
function SkeinVoiceManager:ResumeMicSync() end

---@param vol integer
---@return boolean
function SkeinVoiceManager:SetBackgroundMusicVolume(vol) end

---@param userID string
---@param isOn boolean
---@return boolean
function SkeinVoiceManager:SetListenOtherVoice(userID, isOn) end

---@param userID string
---@param mute boolean
---@return boolean
function SkeinVoiceManager:SetOtherMicMute(userID, mute) end

---@param userID string
---@param mute boolean
---@return boolean
function SkeinVoiceManager:SetOtherSpeakerMute(userID, mute) end

---@param release boolean
---@return boolean
function SkeinVoiceManager:SetReleaseMicWhenMute(release) end

---@param url string
---@return boolean
function SkeinVoiceManager:SetServerInfo(url) end

---@return boolean
function SkeinVoiceManager:StopBackgroundMusic() end

function SkeinVoiceManager:Update() end

---@class SoundRecordMgr
---@field Instance SoundRecordMgr read-only
---@field MicrophoneOpen boolean read-only
SoundRecordMgr = {}

function SoundRecordMgr:AskRight() end

function SoundRecordMgr:Clean() end

function SoundRecordMgr:Dispose() end

---@param nam string
---@param dataUI integer
---@param func fun()
---@return DownSoundVO
function SoundRecordMgr:Down(nam, dataUI, func) end

---@return boolean
function SoundRecordMgr:HasRight() end

---@param nam string
---@param nam2 string
---@return boolean
function SoundRecordMgr.IsSamePanNam(nam, nam2) end

---@param sEnd string
---@return boolean
function SoundRecordMgr:OnAskRight(sEnd) end

---@param sUser string
---@param func fun()
---@return SoundRecordVO
function SoundRecordMgr:Record(sUser, func) end

---@param vo SoundRecordVO
function SoundRecordMgr:Stop(vo) end

function SoundRecordMgr:Update() end

---@class SoundRecordVO
---@field Clip SampleBuffer
---@field Data number[]
---@field DataByte string
---@field Nam string
---@field Second number
---@field State integer
---@field Text string
SoundRecordVO = {}

---@param sUser string
---@param func fun()
---@return SoundRecordVO
function SoundRecordVO.GetVO(sUser, func) end

---@param state integer
function SoundRecordVO:RunEvent(state) end

---@param clip SampleBuffer
---@param len integer
function SoundRecordVO:SetClip(clip, len) end

-- The demo's voice message: hold "Hold to talk" to record, the recognised text shows when the
-- speech service answers, "Play" plays the last message back.
local M = {}
-- Called with each finished message (the chat window lists them).
M.onMessage = nil

-- The recorder's states (see RecordState).
local BUSY, CHANGE, SHORT, OK, FAIL = 2, 3, 4, 7, 8

local label, player, talkLabel, talkImage
local recording, last, noMicrophone
local count = 0

local TALK, HELD = "Hold to talk", "Release to send"
local TALK_COLOUR, HELD_COLOUR = { r = 0.17, g = 0.5, b = 0.75, a = 1 }, { r = 0.85, g = 0.45, b = 0.2, a = 1 }

-- The talk button shows while it is held.
local function held(on)
  talkLabel.Value = on and HELD or TALK
  talkImage.Color = on and HELD_COLOUR or TALK_COLOUR
end

local function show(text)
  label.Value = text
end

local function onState(vo)
  local state = vo.State
  if state == BUSY then
    show("Another recording is still running")
  elseif state == SHORT and noMicrophone then
    show("No microphone could be opened: voice messages are off")
  elseif state == SHORT then
    show("Too short: hold the button for at least half a second")
  elseif state == CHANGE then
    last = vo
    show("Recognising ...")
  elseif state == OK or state == FAIL then
    local text = vo.Text
    if text ~= nil and text ~= "" then
      show("You said: " .. text)
    else
      show("No text was recognised")
    end
    Log.Info("Game.Voice: message " .. vo.Nam .. " state " .. tostring(state) .. " text " .. tostring(text))
    if M.onMessage ~= nil then
      M.onMessage(vo)
    end
  end
end

local function startRecording()
  count = count + 1
  local name = "demo_voice_" .. tostring(os.time()) .. "_" .. tostring(count)
  local vo
  vo = SoundRecordMgr.Instance:Record(name, function() onState(vo) end)
  if vo.State == BUSY then
    onState(vo)
    return
  end
  recording = vo
  held(true)
  noMicrophone = not SoundRecordMgr.Instance.MicrophoneOpen
  if noMicrophone then
    show("No microphone could be opened: voice messages are off")
  else
    show("Recording ... release to send")
  end
end

local function stopRecording()
  local vo = recording
  recording = nil
  held(false)
  if vo ~= nil then
    SoundRecordMgr.Instance:Stop(vo)
  end
end

local function play()
  if last == nil or last.Clip == nil then
    show("Nothing recorded yet: hold the talk button first")
    return
  end
  player.Clip = last.Clip
  player:Play()
end

-- Wires the talk and play buttons of the demo window.
function M.Attach(window)
  label = window:FindChild("VoiceText"):GetComponent(Text)
  player = window:GetComponent(AudioSource) or window:AddComponent(AudioSource)
  talkLabel = window:FindChild("Talk/Label"):GetComponent(Text)
  talkImage = window:FindChild("Talk"):GetComponent(Image)
  show("Hold the talk button and speak")
  local talk = UIEventListener.Get(window:FindChild("Talk"))
  talk.onDown = function() startRecording() end
  talk.onUp = function() stopRecording() end
  window:FindChild("Play"):GetComponent(Button).OnClick:AddListener(play)
end

return M

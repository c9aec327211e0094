-- The demo's voice message: hold "Hold to talk" to record, the recognised text shows when the
-- speech service answers, "Play" plays the last message back.
local M = {}
-- Called with each finished message (the chat window lists them).
M.onMessage = nil

-- The recorder's states (see RecordState).
local BUSY, CHANGE, SHORT, OK, FAIL = 2, 3, 4, 7, 8

local label, player
local recording, last
local count = 0

local function show(text)
  label.Value = text
end

local function onState(vo)
  local state = vo.State
  if state == BUSY then
    show("Another recording is still running")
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
  show("Recording ... release to send")
end

local function stopRecording()
  local vo = recording
  recording = nil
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
  label = ScriptComponents.GetText(window:FindChild("VoiceText"))
  player = ScriptComponents.AddAudioSource(window)
  show("Hold the talk button and speak")
  local talk = UIEventListener.Get(window:FindChild("Talk"))
  talk.onDown = function() startRecording() end
  talk.onUp = function() stopRecording() end
  ScriptComponents.GetButton(window:FindChild("Play")).OnClick:AddListener(play)
end

return M

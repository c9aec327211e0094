-- The world's controls: the chat line (Enter or Say sends it to the game server), the number of
-- other players, the world's emblem and Quit. Lines from the game server come back through Net.onChat.
local Net = require 'Game/Net'
local Quit = require 'Game/Quit'

local M = {}

local window, line, players, chime, speaker, emblem
local EMBLEM_SIZE = 32 -- pixels of assets/ui/hud/emblem.png (make.lua)

local function say()
  local text = line.Text
  if text == nil or text:match("^%s*$") then
    return
  end
  Net.Say(text)
  line.Text = ""
end

function M.Open()
  if window ~= nil then
    return true
  end
  local template = ABDLManager.GetInstance():GetAsset("ui/worldhud", "hud")
  if template == nil then
    return false
  end
  window = template:Instantiate()
  line = window:FindChild("ChatBar/Line"):GetComponent(InputField)
  line.Submitted:AddListener(function()
    say()
  end)
  window:FindChild("ChatBar/Say"):GetComponent(Button).OnClick:AddListener(say)
  window:FindChild("Quit"):GetComponent(Button).OnClick:AddListener(function()
    Quit.Now("the Quit button")
  end)
  players = window:FindChild("Players"):GetComponent(Text)
  emblem = window:FindChild("Emblem"):GetComponent(Image)
  local picture = ABDLManager.GetInstance():GetAssetByName("ui/worldhud", "emblem", "hud")
  if picture ~= nil then
    emblem.Sprite = Sprite.New("emblem", picture, Rect(0, 0, EMBLEM_SIZE, EMBLEM_SIZE), Vector2(0.5, 0.5))
  end
  local clip = ABDLManager.GetInstance():GetAsset("sounds/demo", "hud")
  if clip == nil then
    Log.Warning("Game.Hud: the chime sound is missing")
  else
    -- A source plays samples; the stored clip gives them.
    chime = clip:ToSampleBuffer()
  end
  speaker = window:AddComponent(AudioSource)
  speaker.Clip = chime
  return true
end

-- The controls' work each frame (none yet).
function M.Update()
end

-- The template was changed while the game runs (development): the controls are made again from it.
function M.ContentReloaded(asset)
  if window == nil or not asset:find("^ui/worldhud:") or asset == "ui/worldhud:emblem" then
    return
  end
  local count = players ~= nil and players.Value or ""
  EngineObject.Destroy(window)
  window = nil
  M.Open()
  players.Value = count
end

-- Whether the world's controls are up (the player is in the world).
function M.IsOpen()
  return window ~= nil
end

-- A line from someone else rings the chime.
function M.Chime()
  if chime ~= nil and speaker ~= nil then
    speaker:Play()
  end
end

function M.SetPlayers(count)
  if players ~= nil then
    players.Value = count == 0 and "No one else is here yet" or (tostring(count) .. (count == 1 and " other player here" or " other players here"))
  end
end

return M

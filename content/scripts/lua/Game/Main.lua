-- The demo's first screen: a title, a button that sends a message to the game server, and the echo.
local M = {}
local Voice = require 'Game/Voice'
local Chat = require 'Game/Chat'
local World = require 'Game/World'
local Download = require 'Game/Download'

local ECHO_ID = 1001
local window, echo, status, frames
local sent = 0

local function build(version)
  local template = ABDLManager.GetInstance():GetAsset("ui/demowindow", "demo")
  if template == nil then
    return false
  end
  window = template:Instantiate()
  window:FindChild("Title"):GetComponent(Text).Value = "Ardent"
  window:FindChild("Subtitle"):GetComponent(Text).Value = version.name .. " " .. tostring(version.version) .. " - scripts running"
  echo = window:FindChild("Echo"):GetComponent(Text)
  status = window:FindChild("Status"):GetComponent(Text)
  frames = window:FindChild("Frames"):GetComponent(Text)
  echo.Value = "Press the button to talk to the game server"

  local socket = ClientSocket.GetInstance()
  socket:LuaDispatchEvent(function(serial, protoId, bytes)
    if protoId == ECHO_ID then
      echo.Value = "Echo: " .. bytes
      Log.Info("Game.Main: echo " .. bytes)
    end
  end, function(event)
    status.Value = event == 0 and ("Connected to " .. ServerConfig.Ip .. ":" .. tostring(ServerConfig.Port))
      or ("Connection event " .. tostring(event))
  end)
  status.Value = "Connecting to " .. ServerConfig.Ip .. ":" .. tostring(ServerConfig.Port)
  socket:Connect()

  window:FindChild("Send"):GetComponent(Button).OnClick:AddListener(function()
    sent = sent + 1
    local text = "hello #" .. tostring(sent)
    -- Serial 0: not kept for resending, the echo is its answer.
    socket:Send(0, ECHO_ID, text)
    echo.Value = "Sent: " .. text
  end)
  Voice.Attach(window)
  Voice.onMessage = Chat.AddVoice
  Chat.Open(window)
  -- The demo's own screen takes over from the launcher window; the world opens under it.
  HotFixWindow.OnDestroy()
  World.Start(function(text)
    Chat.Add("<color=#6b7280>[World]</color> " .. text, Color(0.9, 0.93, 0.86, 1))
  end)
  return true
end

local pendingVersion

function M.Start(version)
  Download.Start()
  pendingVersion = version
  if build(version) then
    pendingVersion = nil
  end
end

function M.Update(n)
  Download.Update(n)
  World.Update()
  if pendingVersion ~= nil and build(pendingVersion) then
    pendingVersion = nil
  end
  if frames ~= nil and n % 10 == 0 then
    frames.Value = "frame " .. tostring(n)
  end
end

return M

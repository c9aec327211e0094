-- The demo game after the launcher: the login screen, then the world loading step by step on the
-- login screen's bar (the scene, the character, the game server, the join), then the world with
-- the demo's screen, the chat window and the world's controls. Escape quits from anywhere.
local M = {}
local Voice = require 'Game/Voice'
local Chat = require 'Game/Chat'
local World = require 'Game/World'
local Download = require 'Game/Download'
local Login = require 'Game/Login'
local Net = require 'Game/Net'
local Players = require 'Game/Players'
local Hud = require 'Game/Hud'
local Quit = require 'Game/Quit'

local window, echo, status, frames
local sent = 0
local version
local loginShown = false
local stage            -- the loading step in progress (nil when none)
local entry            -- { server, name, token } of the login being entered
local worldOpen, placed, inWorld = false, false, false
local ownName

local function buildScreen()
  local template = ABDLManager.GetInstance():GetAsset("ui/demowindow", "demo")
  if template == nil then
    return false
  end
  window = template:Instantiate()
  window:FindChild("Title"):GetComponent(Text).Value = "Ardent"
  window:FindChild("Subtitle"):GetComponent(Text).Value = version.name .. " " .. tostring(version.version) .. " - " .. ownName .. " in the world"
  echo = window:FindChild("Echo"):GetComponent(Text)
  status = window:FindChild("Status"):GetComponent(Text)
  frames = window:FindChild("Frames"):GetComponent(Text)
  echo.Value = "Press the button to talk to the game server"
  status.Value = "Connected to " .. ServerConfig.Ip .. ":" .. tostring(ServerConfig.Port)
  window:FindChild("Send"):GetComponent(Button).OnClick:AddListener(function()
    sent = sent + 1
    local text = "hello #" .. tostring(sent)
    -- Serial 0: not kept for resending, the echo is its answer.
    Net.Echo(text)
    echo.Value = "Sent: " .. text
  end)
  Voice.Attach(window)
  Voice.onMessage = Chat.AddVoice
  Chat.Open(window)
  Hud.Open()
  Hud.SetPlayers(Players.Count())
  return true
end

local plain = Chat.Plain

local function wireNet()
  Net.onStatus = function(text)
    if status ~= nil then
      status.Value = text
    end
  end
  Net.onEcho = function(bytes)
    if echo ~= nil then
      echo.Value = "Echo: " .. bytes
    end
    Log.Info("Game.Main: echo " .. bytes)
  end
  Net.onPlayer = function(state)
    Players.Apply(state)
    Hud.SetPlayers(Players.Count())
  end
  Net.onLeft = function(id, name)
    Players.Remove(id)
    Hud.SetPlayers(Players.Count())
    if inWorld then
      Chat.Add("<color=#6b7280>[系统 System]</color> " .. plain(name) .. " left the world", Color(0.85, 0.88, 0.95, 1))
    end
  end
  Net.onChat = function(id, name, text)
    if not inWorld then
      return
    end
    local mine = id == Net.playerId
    if not mine then
      Hud.Chime()
    end
    Chat.Add("<b>" .. plain(name) .. ":</b> " .. plain(text), mine and Color(0.86, 0.93, 1, 1) or Color(0.93, 0.9, 0.8, 1))
  end
  Net.onRefused = function(reason)
    if not inWorld then
      stage = nil
      Login.Fail("The game server did not let you in: " .. reason, Login.Enter)
    elseif Chat ~= nil then
      Chat.Add("<color=#b91c1c>[系统 System]</color> " .. plain(reason), Color(1, 0.88, 0.86, 1))
    end
  end
  Net.onLost = function(text)
    if inWorld then
      Chat.Add("<color=#b91c1c>[系统 System]</color> " .. text, Color(1, 0.88, 0.86, 1))
    else
      stage = nil
      Login.Fail(text .. " Press Retry to connect again.", Login.Enter)
    end
  end
end

-- What happens in the world (a crate broken, a pickup) shows in the chat once it is open.
local function report(text)
  if inWorld then
    Chat.Add("<color=#6b7280>[World]</color> " .. text, Color(0.9, 0.93, 0.86, 1))
  else
    Log.Info("Game.World: " .. text)
  end
end

-- The loading steps, one per frame at least so that each shows on the bar.
local function advance()
  if stage == "open" then
    if not worldOpen then
      local opened = World.Open()
      if opened == nil then
        return
      end
      if not opened then
        stage = nil
        Login.Fail("The world did not open: its content is missing or damaged.", Login.Enter)
        return
      end
      worldOpen = true
    end
    Login.Progress("Placing your character…", 0.45)
    stage = "place"
  elseif stage == "place" then
    if not placed then
      if not World.Place(report) then
        stage = nil
        Login.Fail("Your character could not be placed in the world.", Login.Enter)
        return
      end
      placed = true
      Players.SetTemplate(World.Template())
    end
    local server = entry.server
    Login.Progress("Connecting to " .. server.name .. "…", 0.7)
    stage = "connecting"
    Net.Connect(server, function()
      Login.Progress("Joining the world…", 0.9)
      stage = "joining"
      Net.Join(entry.token)
    end, function(message)
      stage = nil
      Login.Fail(message .. " Press Retry, or pick another server.", Login.Enter)
    end)
  elseif stage == "joining" and Net.IsJoined() then
    Login.Progress("Ready", 1)
    stage = "ready"
  elseif stage == "ready" then
    if buildScreen() then
      stage = nil
      inWorld = true
      Login.Close()
      local c = World.Character()
      Net.SendMove(c.Transform.Position, c.Transform.EulerAngles.y, false, true)
      Log.Info("Game.Main: in the world as " .. ownName)
      -- Tells the app that play has begun: an unattended run with a frame limit counts on it.
      RunOutcome.ReachPlay("in the world as " .. ownName)
    end
  end
end

local function enterWorld(server, name, token)
  entry = { server = server, name = name, token = token }
  ownName = name
  Net.Close()
  Login.Progress("Opening the world…", 0.15)
  stage = "open"
end

local function showLogin()
  if loginShown then
    return
  end
  if Login.Show(enterWorld) then
    loginShown = true
    -- The login screen takes over from the launcher window.
    HotFixWindow.OnDestroy()
  end
end

function M.Start(v)
  version = v
  Download.Start()
  wireNet()
  showLogin()
end

-- Development: an asset changed while the game runs ("bundle:asset"); what was made from it is made again.
function M.ContentReloaded(asset)
  Hud.ContentReloaded(asset)
end

function M.Update(n)
  Download.Update(n)
  showLogin()
  Login.Update()
  Net.Update()
  if stage ~= nil then
    advance()
  end
  World.Update()
  if inWorld then
    Hud.Update()
    Players.Update(Time.DeltaTime)
    local c = World.Character()
    if c ~= nil and not c:IsNull() then
      Net.SendMove(c.Transform.Position, c.Transform.EulerAngles.y, World.IsMoving(), false)
    end
  end
  if Input.GetKeyDown(KeyCode.Escape) then
    Quit.Now("Escape")
  end
  if frames ~= nil and n % 10 == 0 then
    frames.Value = "frame " .. tostring(n)
  end
end

return M

-- The game server connection of the demo: one socket (ClientSocket), the world's protobuf
-- messages (Game/Proto) and the echo of the demo's button. A first connection that fails gives
-- the scripts no event, so a connect waits at most CONNECT_SECONDS before it reports failure.
local Proto = require 'Game/Proto'

local M = {}

local ECHO_ID = 1001
local CONNECT_SECONDS = 5
-- Positions go out when the character has moved this far, or turned, and at most this often.
local MOVE_EPSILON = 0.05
local MOVE_INTERVAL = 0.1

M.onEcho = nil         -- function(text)
M.onWelcome = nil      -- function(id, name)
M.onPlayer = nil       -- function(state) for other players' PlayerState
M.onLeft = nil         -- function(id, name)
M.onChat = nil         -- function(id, name, text)
M.onRefused = nil      -- function(reason)
M.onStatus = nil       -- function(text)
M.onLost = nil         -- function(text)

local socket
local connecting -- { deadline, onConnected, onFailed, server }
local joined = false
M.playerId = nil
local lastSent, lastSentAt = nil, -100

local function status(text)
  if M.onStatus ~= nil then
    M.onStatus(text)
  end
end

local function dispatch(serial, protoId, bytes)
  if protoId == ECHO_ID then
    if M.onEcho ~= nil then
      M.onEcho(bytes)
    end
    return
  end
  local name, m = Proto.Decode(protoId, bytes)
  if name == nil then
    return
  end
  if name == "Welcome" then
    joined = true
    M.playerId = m.id
    Log.Info("Game.Net: joined the world as " .. m.name .. " (player " .. tostring(m.id) .. ")")
    if M.onWelcome ~= nil then
      M.onWelcome(m.id, m.name)
    end
  elseif name == "PlayerState" then
    if M.onPlayer ~= nil then
      M.onPlayer(m)
    end
  elseif name == "ChatLine" then
    Log.Info("Game.Net: chat from " .. m.name .. ": " .. m.text)
    if M.onChat ~= nil then
      M.onChat(m.id, m.name, m.text)
    end
  elseif name == "Left" then
    Log.Info("Game.Net: " .. m.name .. " left the world")
    if M.onLeft ~= nil then
      M.onLeft(m.id, m.name)
    end
  elseif name == "Refused" then
    Log.Warning("Game.Net: the game server refused: " .. m.reason)
    if M.onRefused ~= nil then
      M.onRefused(m.reason)
    end
  end
end

local function event(code)
  if code == 0 then
    local c = connecting
    connecting = nil
    status("Connected to " .. ServerConfig.Ip .. ":" .. tostring(ServerConfig.Port))
    if c ~= nil and c.onConnected ~= nil then
      c.onConnected()
    end
  elseif connecting ~= nil then
    local c = connecting
    connecting = nil
    c.onFailed("Could not reach " .. c.server .. ".")
  else
    joined = false
    Log.Warning("Game.Net: the connection to the game server was lost (" .. tostring(code) .. ")")
    status("Connection lost")
    if M.onLost ~= nil then
      M.onLost("The connection to the game server was lost.")
    end
  end
end

-- Connects to server ({ name, host, port }); onConnected() or onFailed(message) follows.
function M.Connect(server, onConnected, onFailed)
  socket = socket or ClientSocket.GetInstance()
  socket:LuaDispatchEvent(dispatch, event)
  ServerConfig.Ip = server.host
  ServerConfig.Port = server.port
  local where = server.name .. " (" .. server.host .. ":" .. tostring(server.port) .. ")"
  connecting = { deadline = Time.RealTimeSinceStartup + CONNECT_SECONDS, onConnected = onConnected, onFailed = onFailed, server = where }
  status("Connecting to " .. server.host .. ":" .. tostring(server.port))
  socket:Connect()
end

function M.Join(token)
  socket:Send(0, Proto.ids.Join, Proto.Encode("Join", { token = token }))
end

function M.IsJoined()
  return joined
end

function M.Echo(text)
  if socket ~= nil then
    socket:Send(0, ECHO_ID, text)
  end
end

function M.Say(text)
  if joined then
    socket:Send(0, Proto.ids.Say, Proto.Encode("Say", { text = text }))
  end
end

-- Sends the character's place when it changed enough (or force).
function M.SendMove(position, yaw, moving, force)
  if not joined then
    return
  end
  local now = Time.RealTimeSinceStartup
  if not force and now - lastSentAt < MOVE_INTERVAL then
    return
  end
  if not force and lastSent ~= nil and math.abs(lastSent.x - position.x) < MOVE_EPSILON
      and math.abs(lastSent.z - position.z) < MOVE_EPSILON and math.abs(lastSent.yaw - yaw) < 1
      and lastSent.moving == moving then
    return
  end
  lastSent = { x = position.x, z = position.z, yaw = yaw, moving = moving }
  lastSentAt = now
  socket:Send(0, Proto.ids.Move, Proto.Encode("Move", { x = position.x, y = position.y, z = position.z, yaw = yaw, moving = moving }))
end

function M.Update()
  if connecting ~= nil and Time.RealTimeSinceStartup > connecting.deadline then
    local c = connecting
    connecting = nil
    socket:Closed()
    c.onFailed("Could not reach " .. c.server .. " in " .. tostring(CONNECT_SECONDS) .. " s.")
  end
end

-- Ends the connection on purpose: no error is reported for it.
function M.Close()
  connecting = nil
  joined = false
  if socket ~= nil then
    socket:Closed()
  end
end

return M

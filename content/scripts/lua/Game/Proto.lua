-- The shared world's messages, declared here and registered with "protobuf" at start: the schema
-- is written as a descriptor set through the module's own descriptor messages, so no compiled
-- schema file has to ship. Ids and fields match the development game server (WorldProto).
local pb = require 'protobuf'

local M = {}

M.ids = {
  Join = 2001, Welcome = 2002, Move = 2003, PlayerState = 2004,
  Say = 2005, ChatLine = 2006, Left = 2007, Refused = 2008,
  Seen = 2009, Unseen = 2010, Tick = 2011,
}

-- The version this client joins with: 2 and later are told who they see by Seen, Unseen and Tick.
M.version = 2

local function field(name, number, kind)
  return { name = name, number = number, label = "LABEL_OPTIONAL", type = "TYPE_" .. kind }
end

local function players(number)
  return { name = "players", number = number, label = "LABEL_REPEATED", type = "TYPE_MESSAGE", type_name = ".world.PlayerDelta" }
end

-- A player in Seen (every field and the name) and Tick (the id and what changed): places in
-- centimetres and the yaw in degrees, gait 0 stands, 1 walks, 2 runs, swings counts the swings so far.
-- The client's crowd (RemoteCrowd) reads Tick in place with the same layout.
local MESSAGES = {
  { name = "Join", field = { field("token", 1, "STRING"), field("version", 2, "INT32") } },
  { name = "Welcome", field = { field("id", 1, "INT32"), field("name", 2, "STRING"), field("x", 3, "FLOAT"),
    field("y", 4, "FLOAT"), field("z", 5, "FLOAT"), field("yaw", 6, "FLOAT"), field("tick", 7, "INT32") } },
  { name = "Move", field = { field("x", 1, "FLOAT"), field("y", 2, "FLOAT"), field("z", 3, "FLOAT"),
    field("yaw", 4, "FLOAT"), field("moving", 5, "BOOL"), field("swings", 6, "INT32"), field("gait", 7, "INT32") } },
  { name = "PlayerDelta", field = { field("id", 1, "INT32"), field("x", 2, "SINT32"), field("y", 3, "SINT32"),
    field("z", 4, "SINT32"), field("yaw", 5, "SINT32"), field("gait", 6, "INT32"), field("swings", 7, "INT32"),
    field("name", 8, "STRING") } },
  { name = "Seen", field = { field("time", 1, "UINT32"), players(2) } },
  { name = "Unseen", field = { { name = "ids", number = 1, label = "LABEL_REPEATED", type = "TYPE_INT32", options = { packed = true } } } },
  { name = "Tick", field = { field("time", 1, "UINT32"), players(2) } },
  { name = "PlayerState", field = { field("id", 1, "INT32"), field("name", 2, "STRING"), field("x", 3, "FLOAT"),
    field("y", 4, "FLOAT"), field("z", 5, "FLOAT"), field("yaw", 6, "FLOAT"), field("moving", 7, "BOOL") } },
  { name = "Say", field = { field("text", 1, "STRING") } },
  { name = "ChatLine", field = { field("id", 1, "INT32"), field("name", 2, "STRING"), field("text", 3, "STRING") } },
  { name = "Left", field = { field("id", 1, "INT32"), field("name", 2, "STRING") } },
  { name = "Refused", field = { field("reason", 1, "STRING") } },
}

local names = {}
for name, id in pairs(M.ids) do
  names[id] = name
end

local registered = false

-- Registers the schema once; later calls do nothing.
function M.Register()
  if registered then
    return
  end
  local set = pb.encode("google.protobuf.FileDescriptorSet", {
    file = { { name = "world.proto", package = "world", message_type = MESSAGES } },
  })
  pb.register(set)
  registered = true
end

function M.Encode(name, values)
  M.Register()
  return pb.encode("world." .. name, values)
end

-- The message name and decoded table of a world message, or nil for another protocol id.
function M.Decode(protoId, bytes)
  local name = names[protoId]
  if name == nil then
    return nil
  end
  M.Register()
  local message, err = pb.decode("world." .. name, bytes)
  if message == false or message == nil then
    error("world message " .. name .. " could not be read: " .. tostring(err))
  end
  return name, message
end

return M

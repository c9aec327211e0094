-- The shared world's messages, declared here and registered with "protobuf" at start: the schema
-- is written as a descriptor set through the module's own descriptor messages, so no compiled
-- schema file has to ship. Ids and fields match the development game server (WorldProto).
local pb = require 'protobuf'

local M = {}

M.ids = {
  Join = 2001, Welcome = 2002, Move = 2003, PlayerState = 2004,
  Say = 2005, ChatLine = 2006, Left = 2007, Refused = 2008,
}

local function field(name, number, kind)
  return { name = name, number = number, label = "LABEL_OPTIONAL", type = "TYPE_" .. kind }
end

local MESSAGES = {
  { name = "Join", field = { field("token", 1, "STRING") } },
  { name = "Welcome", field = { field("id", 1, "INT32"), field("name", 2, "STRING") } },
  { name = "Move", field = { field("x", 1, "FLOAT"), field("y", 2, "FLOAT"), field("z", 3, "FLOAT"),
    field("yaw", 4, "FLOAT"), field("moving", 5, "BOOL") } },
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

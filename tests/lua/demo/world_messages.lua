-- The demo's world messages (content/scripts/lua/Game/Proto.lua) in the byte form the development
-- game server reads and writes (tools/Ardent.GameServer, WorldProto): field numbers and wire types.
local here = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
package.path = here .. "../../../content/scripts/lua/?.lua;" .. package.path
local Proto = require 'Game/Proto'

local function hex(s)
  return (s:gsub(".", function(c) return string.format("%02x", c:byte()) end))
end

-- Client to server: a float is fixed32 (wire type 5), a bool a varint, a string length-delimited.
assert(hex(Proto.Encode("Move", { x = 1.5 })) == "0d0000c03f")
assert(hex(Proto.Encode("Move", { moving = true })) == "2801")
assert(hex(Proto.Encode("Join", { token = "ab" })) == "0a026162")
assert(hex(Proto.Encode("Say", { text = "你" })) == "0a03e4bda0")

-- Server to client, bytes as the server writes them (field order of its writer).
local name, line = Proto.Decode(Proto.ids.ChatLine, "\8\3\18\4Mira\26\2hi")
assert(name == "ChatLine" and line.id == 3 and line.name == "Mira" and line.text == "hi")
local _, state = Proto.Decode(Proto.ids.PlayerState, "\8\7\18\1T\29\0\0\192\63\37\0\0\0\0\45\0\0\0\192\53\0\0\180\66\56\1")
assert(state.id == 7 and state.x == 1.5 and state.z == -2 and state.yaw == 90 and state.moving == true)
local _, refused = Proto.Decode(Proto.ids.Refused, "\10\3abc")
assert(refused.reason == "abc")

-- The crowd's messages: a joining client says its version; places in centimetres as sint32
-- (zigzag: -200 is 399), a nested entry per player, the ids of who went out of view packed.
local _, join = Proto.Decode(Proto.ids.Join, Proto.Encode("Join", { token = "ab", version = 2 }))
assert(join.token == "ab" and join.version == 2)
assert(hex(Proto.Encode("Join", { version = 2 })) == "1002")
assert(hex(Proto.Encode("Move", { swings = 3 })) == "3003")
assert(hex(Proto.Encode("Move", { gait = 1 })) == "3801")
local _, seen = Proto.Decode(Proto.ids.Seen, "\8\100\18\14\8\7\16\172\2\32\143\3\66\4Mira")
assert(seen.time == 100 and #seen.players == 1)
local p = seen.players[1]
assert(p.id == 7 and p.x == 150 and p.z == -200 and p.name == "Mira")
local _, unseen = Proto.Decode(Proto.ids.Unseen, "\10\2\7\9")
assert(#unseen.ids == 2 and unseen.ids[1] == 7 and unseen.ids[2] == 9)
local _, welcome = Proto.Decode(Proto.ids.Welcome, "\8\1\18\1T\29\0\0\192\63\56\100")
assert(welcome.x == 1.5 and welcome.tick == 100)

-- Other protocol ids are not world messages; a broken world message is an error, not a half message.
assert(Proto.Decode(1001, "hello") == nil)
assert(not pcall(Proto.Decode, Proto.ids.ChatLine, "\26\9hi"))
print("world messages: ok")

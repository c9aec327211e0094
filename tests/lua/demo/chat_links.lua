-- The demo's chat links (content/scripts/lua/Game/Chat.lua): each of its own targets says in the
-- chat what happened, none shows its raw target, an unknown one adds nothing.
local here = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
package.path = here .. "../../../content/scripts/lua/?.lua;" .. package.path
local Chat = require 'Game/Chat'

local said = {}
Chat.Add = function(line) said[#said + 1] = line end

local cases = {
  { "team:join", "You joined Tor's team" },
  { "item:moongem", "Moon Gem" },
  { "map:town", "Morning Star" },
  { "map:bridge", "bridge" },
}
for _, case in ipairs(cases) do
  said = {}
  Chat.OnLink(case[1])
  assert(#said == 1, case[1] .. ": one line expected")
  assert(said[1]:find(case[2], 1, true), case[1] .. ": " .. said[1])
  assert(not said[1]:find(case[1], 1, true), case[1] .. ": the raw target is shown")
end

for _, unknown in ipairs({ "team:leave", "item:nothing", "ftp:x", "plain" }) do
  said = {}
  Chat.OnLink(unknown)
  assert(#said == 0, unknown .. " added a line")
end
print("chat links: ok")

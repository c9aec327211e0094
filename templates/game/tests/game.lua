-- The game's own test, run with the app's interpreter (dotnet run --project src/Ardent.App -- lua
-- tests/game.lua from the game's folder): it fails by raising an error.
local here = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
package.path = here .. "../content/scripts/lua/?.lua;" .. package.path
local Main = require 'Game/Main'

local screen = Main.BuildScreen("my game 1")
assert(screen:GetComponent(Canvas) ~= nil and screen:GetComponent(GraphicRaycaster) ~= nil)
assert(Main.title.Value == "my game 1")
assert(Main.title.Alignment == TextAnchor.MiddleCenter)
print("game: ok")

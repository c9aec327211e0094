-- The demo game's entry module: required by the script host before LaunchStart. Every module the
-- game needs is required here, while the script bundle is still open.
local json = require 'rapidjson'
local Main = require 'Game/Main'
local Graphics = require 'Game/Graphics'
local version = require 'Config/Version'

local updates = 0

function LaunchStart()
  Log.Info("Launch.LaunchStart: demo " .. json.encode(version))
  Graphics.Start()
  Main.Start(version)
end

function LaunchUpdate()
  updates = updates + 1
  if updates == 1 then
    Log.Info("Launch.LaunchUpdate: first frame")
  end
  Main.Update(updates)
  Graphics.Update()
end

function LaunchLateUpdate()
end

function LaunchCommand(name, value)
  Log.Info("Launch.LaunchCommand: " .. tostring(name) .. "," .. tostring(value))
  if name == "ContentReloaded" then
    Main.ContentReloaded(value)
  end
end

function SceneStart()
  Log.Info("Launch.SceneStart")
end

return { name = "Launch" }

-- The entry module: the script host requires it, then calls LaunchStart once and LaunchUpdate
-- every frame. Require every module here, while the script bundle is open.
local Main = require 'Game/Main'
local version = require 'Config/Version'

function LaunchStart()
  Main.Start(version)
end

function LaunchUpdate()
  Main.Update()
end

function LaunchLateUpdate()
end

function LaunchCommand(command, value)
  Log.Info("Launch.LaunchCommand: " .. tostring(command) .. " " .. tostring(value))
end

function SceneStart()
  Main.SceneStarted()
end

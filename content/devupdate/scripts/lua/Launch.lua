-- The demo game's entry module: required by the script host before LaunchStart. Every module the
-- game needs is required here, while the script bundle is still open. This revision, published by
-- the development servers as the newer resource version, also starts the background download.
local json = require 'rapidjson'
local Main = require 'Game/Main'
local Graphics = require 'Game/Graphics'
local version = require 'Config/Version'

local updates = 0

function LaunchStart()
  Log.Info("Launch.LaunchStart: demo " .. json.encode(version))
  Graphics.Start()
  Main.Start(version)
  local hotfix = HotFixManager.GetInstance()
  if hotfix:IsHoxFixComplete() == false then
    Log.Info("Launch.LaunchStart: fetching " .. tostring(hotfix:GetHotFixPlayAndDownLeftCount()) .. " files in the background")
    hotfix:StartPlayAndDown(2)
  end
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

-- The background download while playing: what the game does not need at start follows at level 2.
-- A failed download stops the worker until it is asked again, so the demo asks again after a pause
-- that doubles after every failure without progress (capped), and starts short again once files
-- arrive. Bundle loads waiting for a file complete when a retry stores it.
local M = {}

local FIRST_PAUSE = 30        -- frames (one second at 30 frames per second)
local LONGEST_PAUSE = 30 * 60 -- one minute

local pause = FIRST_PAUSE
local retryAt
local leftAtFailure
local frame = 0

function M.Start()
  local manager = HotFixManager.GetInstance()
  manager:LuaPlayAndDownEvent(function(code)
    local left = manager:GetHotFixPlayAndDownLeftCount()
    if leftAtFailure ~= nil and left < leftAtFailure then
      pause = FIRST_PAUSE
    end
    leftAtFailure = left
    retryAt = frame + pause
    Log.Info("Game.Download: the background download stopped (" .. tostring(code) .. ", " .. tostring(left) ..
      " files left); trying again in " .. tostring(pause) .. " frames")
    pause = math.min(pause * 2, LONGEST_PAUSE)
  end)
  if not manager:IsHoxFixComplete() then
    manager:StartPlayAndDown(2)
  end
end

function M.Update(n)
  frame = n
  if retryAt ~= nil and n >= retryAt then
    retryAt = nil
    HotFixManager.GetInstance():StartPlayAndDown(2)
  end
end

return M

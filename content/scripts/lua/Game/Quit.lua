-- A clean quit: the game connection is closed on purpose first, so that its end is not reported
-- as a lost connection, then the application is asked to stop.
local Net = require 'Game/Net'

local M = {}

local quitting = false

function M.Now(reason)
  if quitting then
    return
  end
  quitting = true
  Log.Info("Game.Quit: quitting (" .. reason .. ")")
  Net.Close()
  Application.Quit()
end

return M

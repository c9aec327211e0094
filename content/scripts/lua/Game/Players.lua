-- The other players in the world: a character for each player the game server tells about,
-- eased towards the place last reported and facing the way it was reported, running while it
-- moves. Removed when the server says the player left.
local M = {}

local EASE = 10        -- how fast a character closes on its reported place (per second)
local SNAP = 8         -- metres: further than this, it is put there at once

local players = {}     -- id -> { object, target, yaw, moving, player (AnimationPlayer), name }
local template

function M.SetTemplate(t)
  template = t
end

local function animate(p, moving)
  if p.player ~= nil and p.moving ~= moving then
    p.player:CrossFade(moving and "run" or "idle", 0.15)
  end
  p.moving = moving
end

-- The character's animation player, on the object or one of its children.
local function findPlayer(object)
  local player = object:GetComponent(AnimationPlayer)
  if player ~= nil then
    return player
  end
  for _, child in ipairs(object.Transform.Children) do
    player = findPlayer(child.SceneObject)
    if player ~= nil then
      return player
    end
  end
  return nil
end

-- Applies one PlayerState message.
function M.Apply(state)
  local p = players[state.id]
  local target = Vector3(state.x, state.y, state.z)
  if p == nil then
    if template == nil then
      return
    end
    local object = template:Instantiate(target, { x = 0, y = 0, z = 0, w = 1 })
    object.Name = "Player " .. state.name
    p = { object = object, name = state.name, target = target, yaw = state.yaw }
    p.player = findPlayer(object)
    players[state.id] = p
    Log.Info("Game.Players: " .. state.name .. " appeared at " .. string.format("%.1f, %.1f", state.x, state.z))
  end
  p.target = target
  p.yaw = state.yaw
  animate(p, state.moving)
  p.reports = (p.reports or 0) + 1
  if p.reports == 2 then
    Log.Info("Game.Players: " .. state.name .. " moves (" .. string.format("%.1f, %.1f", state.x, state.z) .. ")")
  end
end

function M.Remove(id)
  local p = players[id]
  if p ~= nil then
    TarnwickTools.Destroy(p.object)
    players[id] = nil
  end
end

function M.Count()
  local n = 0
  for _ in pairs(players) do
    n = n + 1
  end
  return n
end

function M.Update(dt)
  for id, p in pairs(players) do
    if p.object:IsNull() then
      players[id] = nil
    else
      local t = p.object.Transform
      local here = t.Position
      if Vector3.Distance(here, p.target) > SNAP then
        t.Position = p.target
      else
        local k = math.min(1, EASE * dt)
        t.Position = Vector3(here.x + (p.target.x - here.x) * k, here.y + (p.target.y - here.y) * k, here.z + (p.target.z - here.z) * k)
      end
      t.EulerAngles = Vector3(0, p.yaw, 0)
    end
  end
end

return M

-- The other players in the world. The game server says who comes into view (Seen) and goes out
-- of it (Unseen) and, every tick, what changed; the client's crowd (RemoteCrowd) draws them:
-- each character placed between the states it was told, walking, running, standing and swinging
-- as its player does, with its name above it. Nothing here runs per player each frame: the
-- scripts act once a message. Also puts this player's character on the spawn point it was given.
local M = {}

local crowd
local names = {}       -- id -> name, of the players in view
local count = 0
local moved = {}       -- id -> true once it was logged moving

-- The crowd draws with the character template and follows the camera's distance.
function M.SetTemplate(template, camera)
  if crowd == nil and template ~= nil and camera ~= nil then
    crowd = RemoteCrowd.Create(template, camera)
  end
end

-- The server's tick (ms), from its welcome: the others are drawn two ticks behind.
function M.SetTick(ms)
  if crowd ~= nil and ms ~= nil and ms > 0 then
    crowd.TickMilliseconds = ms
  end
end

local function counted()
  local n = M.Count()
  if n ~= count then
    count = n
    Log.Info("Game.Players: " .. (n == 0 and "no one else is here" or (tostring(n) .. (n == 1 and " other player here" or " other players here"))))
  end
end

-- Players who came into view, with every field and their names (Seen).
function M.Seen(time, players)
  if crowd == nil or players == nil then
    return
  end
  for _, p in ipairs(players) do
    crowd:Add(p.id, p.name, p.x or 0, p.y or 0, p.z or 0, p.yaw or 0, p.gait or 0, p.swings or 0, time or 0)
    if names[p.id] == nil then
      Log.Info("Game.Players: " .. p.name .. " appeared at " .. string.format("%.1f, %.1f", (p.x or 0) / 100, (p.z or 0) / 100))
    end
    names[p.id] = p.name
  end
  counted()
end

function M.Unseen(ids)
  if crowd == nil or ids == nil then
    return
  end
  for _, id in ipairs(ids) do
    crowd:Remove(id)
    names[id] = nil
  end
  counted()
end

-- One tick message as it came: the crowd reads it. A player seen moving for the first time is logged.
function M.Tick(bytes)
  if crowd == nil then
    return
  end
  local first = crowd:ApplyTick(bytes)
  if first ~= 0 and not moved[first] and names[first] ~= nil then
    moved[first] = true
    local at = crowd:PlaceOf(first)
    Log.Info("Game.Players: " .. names[first] .. " moves (" .. string.format("%.1f, %.1f", at.x, at.z) .. ")")
  end
end

-- A player left the world.
function M.Remove(id)
  if crowd ~= nil then
    crowd:Remove(id)
  end
  names[id] = nil
  moved[id] = nil
  counted()
end

-- The connection was lost: whoever was in view is told again after joining anew.
function M.Clear()
  if crowd ~= nil then
    crowd:Clear()
  end
  names, moved = {}, {}
  counted()
end

function M.Count()
  return crowd ~= nil and crowd.Count or 0
end

function M.NameOf(id)
  return names[id]
end

-- Puts this player's character on the spawn point of the server's welcome, named for what it meets.
function M.Spawn(character, name, welcome)
  if character == nil or character:IsNull() then
    return
  end
  local record = character:GetComponent(TablePhysical)
  if record ~= nil then
    record.Tag = name
  end
  if welcome == nil or (welcome.x == nil and welcome.z == nil) then
    return
  end
  local at = LuaUtils.NavMeshSampleLongPosition(Vector3(welcome.x or 0, welcome.y or 0, welcome.z or 0), -1)
  character.Transform.Position = at
  -- The camera comes along at once rather than sweeping across the world.
  local camera = SceneObject.Find("Main Camera")
  local follow = camera ~= nil and camera:GetComponent(FollowCamera) or nil
  if follow ~= nil then
    follow:Snap()
  end
  Log.Info("Game.Players: spawned at " .. string.format("%.1f, %.1f", at.x, at.z))
end

return M

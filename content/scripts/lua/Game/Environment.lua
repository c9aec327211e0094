-- The world's environment around the character: it casts the projected shadow, the shadow's
-- projector stays over it along the sun, occluder fading follows it (GraphicsManager.RolePosition),
-- and a lit plinth from the environment bundle is placed at run time with its baked light.
local M = {}

local PROPS = "environment/world"
-- Towards the sun of the world scene, and how far up that line the projector sits.
local SUN = { x = 0.369, y = 0.766, z = -0.527 }
local DISTANCE = 14

local character, shadow

function M.Start(player, sign)
  character = player
  EnvironmentScene.CastShadow(player)
  shadow = SceneObject.Find("PJShadow")
  local template = SceneLoader.Template(PROPS, "LitPlinth", sign)
  local spot = SceneObject.Find("Plinth Spot")
  if template ~= nil and spot ~= nil then
    local plinth = template:Instantiate(spot.Transform.Position, spot.Transform.Rotation)
    plinth.Name = "Lit Plinth"
  else
    Log.Warning("Game.Environment: the lit plinth or its spot is missing")
  end
  M.Update()
end

function M.Update()
  if character == nil then
    return
  end
  local p = character.Transform.Position
  GraphicsManager.RolePosition = p
  if shadow ~= nil then
    shadow.Transform.Position = { x = p.x + SUN.x * DISTANCE, y = p.y + SUN.y * DISTANCE, z = p.z + SUN.z * DISTANCE }
  end
end

return M

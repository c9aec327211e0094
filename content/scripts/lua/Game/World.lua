-- The demo world: opens the world's scene bundle, puts the character on its spawn point and
-- gives it the movement and camera helpers. The demo window stays on top as the interface.
-- Open and Place are separate steps so that the loading screen can show each one.
local M = {}
local Action = require 'Game/Action'
local PostFx = require 'Game/PostFx'
local Environment = require 'Game/Environment'

local SIGN = "world"
local SCENE_BUNDLE = "scenes/world.ardent"
local MODEL_BUNDLE = "models/world"

local character, mover, template

-- True once open, false when it cannot open, nil while its bundles are still on their way (a
-- damaged copy being fetched again): call again next frame.
function M.Open()
  if SceneLoader.IsLoading(SCENE_BUNDLE, SIGN) then
    return nil
  end
  if not SceneLoader.Load(SCENE_BUNDLE, "World", SIGN) then
    Log.Warning("Game.World: the world did not open")
    return false
  end
  return true
end

-- `report` shows a line in the interface for what happens in the world.
function M.Place(report)
  template = SceneLoader.Template(MODEL_BUNDLE, "character", SIGN)
  local spawn = SceneObject.Find("Spawn")
  local camera = SceneComponents.FindCamera("Main Camera")
  if template == nil or spawn == nil or camera == nil then
    Log.Warning("Game.World: the character, its spawn point or the camera is missing")
    return false
  end
  character = template:Instantiate(spawn.Transform.Position, { x = 0, y = 0, z = 0, w = 1 })
  character.Name = "Player"
  local follow = SceneComponents.AddFollowCamera(camera, character.Transform)
  follow.Distance = 7
  mover = SceneComponents.AddClickToMove(character, camera)
  mover.Speed = 4.5
  Action.Start(character, mover, report)
  PostFx.Start(camera, character, report)
  Environment.Start(character, SIGN)
  Log.Info("Game.World: the character is in the world")
  return true
end

function M.Start(report)
  return M.Open() and M.Place(report)
end

function M.Update()
  Action.Update()
  PostFx.Update()
  Environment.Update()
end

function M.IsMoving()
  return mover ~= nil and mover.IsMoving
end

-- The player's own character (nil before Place).
function M.Character()
  return character
end

-- The character template, for the other players' characters.
function M.Template()
  return template
end

return M

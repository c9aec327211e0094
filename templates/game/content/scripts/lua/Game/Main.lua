-- The game: opens its scene and puts a title over it. Start here.
local M = {}

M.title = nil

-- The screen, built in Lua: a root canvas that fits the window and takes the pointer.
function M.BuildScreen(text)
  local root = SceneObject.CreateWithRect("Screen")
  root:AddComponent(Canvas)
  local scaler = root:AddComponent(CanvasScaler)
  scaler.Mode = ScaleMode.ScaleWithScreenSize
  scaler.ReferenceResolution = Vector2(1280, 720)
  root:AddComponent(GraphicRaycaster)
  local label = SceneObject.CreateWithRect("Title")
  label.Transform:SetParent(root.Transform, false)
  label.RectTransform:Stretch()
  local title = label:AddComponent(Text)
  title.Value = text
  title.FontSize = 40
  title.Alignment = TextAnchor.MiddleCenter
  M.title = title
  return root
end

function M.Start(version)
  Log.Info("Game.Main: starting " .. version.name .. " " .. tostring(version.version))
  HotFixWindow.OnDestroy()
  M.BuildScreen(version.name .. " " .. tostring(version.version))
  if SceneLoader.Load("scenes/main.ardent", "Main", "game") then
    Log.Info("Game.Main: in the scene " .. Scenes.ActiveScene.Name)
    -- The game is being played: an unattended run (--frames) that never hears this failed.
    RunOutcome.ReachPlay("in the scene " .. Scenes.ActiveScene.Name)
  end
end

-- Called by a scene whose objects carry a SceneBehaviour, when it starts.
function M.SceneStarted()
  Log.Info("Game.Main: scene started")
end

function M.Update()
end

return M

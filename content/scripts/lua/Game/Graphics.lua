-- The game's graphics set-up: registers the shader bundle, and shows the settings panel (opened
-- from its button in the top bar) with the tier switch and the frame rate. On the first start a
-- benchmark chooses the tier once the world shows, since the world, not the login screen, is what
-- the tier must carry; the choice is kept in the preferences, since the tiers keep nothing between runs.
local Hud = require 'Game/Hud'

local M = {}

local TIER_KEY = "GraphicsTier"   -- the level as the scripts write it, 1 (lowest) to 4
local panel, status, fpsText, fps
local measuring = false
local waitingForWorld = false

local function showTier()
  status.Value = "Tier " .. tostring(GraphicsSetup.QualityLevel + 1) .. " of 4"
end

local function applyTier(level)
  -- 0 and 1 both select the lowest tier.
  GraphicsSetup.QualityLevel = level
  Preferences.SetInt(TIER_KEY, GraphicsSetup.QualityLevel + 1)
  Preferences.Save()
  showTier()
end

local function registerShaders()
  local loader = ABDLManager.GetInstance():GetDownLoader("shader/kilnworks", "shaders")
  if loader.AssetBundle == nil then
    Log.Error("Game.Graphics: the shader bundle did not load")
    return
  end
  ShaderCache.Add(loader.AssetBundle)
  Log.Info("Game.Graphics: shaders registered, Kilnworks/Scene/Diffuse " .. (ShaderCache.Find("Kilnworks/Scene/Diffuse") ~= nil and "found" or "missing"))
end

local function buildPanel()
  local template = ABDLManager.GetInstance():GetAsset("ui/settings", "settings")
  if template == nil then
    Log.Error("Game.Graphics: the settings panel did not load")
    return
  end
  panel = template:Instantiate()
  local body = panel:FindChild("Panel")
  panel:FindChild("Open"):GetComponent(Button).OnClick:AddListener(function()
    body:SetActive(not body.ActiveSelf)
  end)
  status = panel:FindChild("Panel/Status"):GetComponent(Text)
  local fpsObject = panel:FindChild("Panel/Fps")
  fpsText = fpsObject:GetComponent(Text)
  fps = fpsObject:GetComponent(FPS)
  for level = 1, 4 do
    panel:FindChild("Panel/Tier" .. tostring(level)):GetComponent(Button).OnClick:AddListener(function()
      if not measuring then
        applyTier(level)
      end
    end)
  end
  if Preferences.HasKey(TIER_KEY) then
    applyTier(Preferences.GetInt(TIER_KEY, 4))
  else
    measuring = true
    -- The thresholds are rates at the highest tier: measure there.
    GraphicsSetup.QualityLevel = 4
    waitingForWorld = true
    Benchmark.OnEndTest = function(level)
      measuring = false
      Log.Info("Game.Graphics: the benchmark chose level " .. tostring(level))
      applyTier(level)
    end
  end
end

function M.Start()
  registerShaders()
  buildPanel()
end

function M.Update()
  if fps == nil then
    return
  end
  fpsText.Value = string.format("%.1f frames per second", fps.Fps)
  if waitingForWorld then
    if not Hud.IsOpen() then
      status.Value = "Measured in the world"
      return
    end
    waitingForWorld = false
    Log.Info("Game.Graphics: the benchmark starts in the world")
    panel:FindChild("Benchmark"):SetActive(true)
  end
  if measuring then
    status.Value = string.format("Measuring... %d%%", math.floor(Benchmark.Percent * 100))
  end
end

return M

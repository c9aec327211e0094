-- The game's graphics set-up: registers the shader bundle, and shows the settings panel (opened
-- from its button in the top bar) with the tier switch and the frame rate. On the first start a
-- benchmark chooses the tier once the world shows, since the world, not the login screen, is what
-- the tier must carry: it measures the highest tier, then each lower one in turn, and keeps the
-- first that holds the frame rate. The choice is kept in the preferences, since the tiers keep
-- nothing between runs.
local Hud = require 'Game/Hud'

local M = {}

local TIER_KEY = "GraphicsTier"   -- the level as the scripts write it, 1 (lowest) to 4
local panel, status, fpsText, fps
local measuring = false
local waitingForWorld = false
local measuredTier = nil   -- the tier being measured on the first start
local shownFps = nil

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
    measuredTier = 4
    GraphicsSetup.QualityLevel = measuredTier
    waitingForWorld = true
    -- Each measurement answers its own tier when that tier holds the rate, else 0: then the next
    -- lower tier is measured, down to the second; below that the lowest is left.
    Benchmark.OnEndTest = function(level)
      if level == 0 and measuredTier > 2 then
        Log.Info("Game.Graphics: tier " .. tostring(measuredTier) .. " does not hold the frame rate; measuring tier " .. tostring(measuredTier - 1))
        measuredTier = measuredTier - 1
        GraphicsSetup.QualityLevel = measuredTier
        Benchmark.Percent = 0
        panel:FindChild("Benchmark" .. tostring(measuredTier)):SetActive(true)
        return
      end
      measuring = false
      if level == 0 then level = 1 end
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
  -- The rate changes twice a second: the label is written then, not every frame.
  local rate = fps.Fps
  if rate ~= shownFps then
    shownFps = rate
    fpsText.Value = string.format("%.1f frames per second", rate)
  end
  if waitingForWorld then
    if not Hud.IsOpen() then
      status.Value = "Measured in the world"
      return
    end
    waitingForWorld = false
    Log.Info("Game.Graphics: the benchmark starts in the world")
    panel:FindChild("Benchmark" .. tostring(measuredTier)):SetActive(true)
  end
  if measuring then
    status.Value = string.format("Measuring tier %d... %d%%", measuredTier, math.floor(Benchmark.Percent * 100))
  end
end

return M

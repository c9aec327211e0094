-- The demo world's post effects: the main post effect on the world camera, a panel that switches
-- each of its effects, the skill button (a radial-blur fade and a heat haze in front of the
-- character) and the bloom volume in the glade by the spawn point.
local Fold = require 'Game/Fold'

local M = {}

local BUNDLE = "postfx/demo"
local MODEL_BUNDLE = "models/world"
local SIGN = "postfx"
local BLUR_IN, BLUR_HOLD, BLUR_OUT = 0.15, 0.35, 0.6
local HAZE_SECONDS = 1.6
-- The saturation switch lifts the colours by this much (1 would leave the picture as it is).
local SATURATION = 1.4

local camera, character, fx, sunMarker, heatMaterial, tell
local labels = {}
local shown = {}
local blurEndsAt, haze, hazeEndsAt

-- The switches: button name, label, and the effect's property on ZrPostEffect.
local SWITCHES = {
  { "Shafts", "Sun shafts", "SunShaftsEnabled" },
  { "Bloom", "Bloom", "BloomEnabled" },
  { "Blur", "Radial blur", "RadialBlurEnabled" },
  { "Lut", "Colour grade", "LutEnabled" },
  { "Vignette", "Vignette", "VignettingEnabled" },
  { "Saturation", "Saturation", "SaturationEnable" },
}

local function say(text)
  if tell ~= nil then tell(text) end
end

-- A label changes only when its effect does (the skill's blur switches radial blur by itself).
local function showSwitch(s)
  local label = labels[s[1]]
  local on = fx[s[3]]
  if label ~= nil and shown[s[1]] ~= on then
    shown[s[1]] = on
    label.Value = s[2] .. (on and ": on" or ": off")
  end
end

-- The shafts stream from a point low in the sky ahead of the camera, where the sun shows on screen.
local function placeSun()
  local p = camera.Transform.Position
  sunMarker.Transform.Position = Vector3(p.x - 120, p.y + 70, p.z + 260)
end

local function buildPanel()
  local template = SceneLoader.Template(BUNDLE, "PostFxPanel", SIGN)
  if template == nil then
    Log.Warning("Game.PostFx: the post-effect panel did not load")
    return
  end
  local panel = template:Instantiate()
  for _, s in ipairs(SWITCHES) do
    local button = panel:FindChild("Panel/" .. s[1])
    labels[s[1]] = button:FindChild("Label"):GetComponent(Text)
    button:GetComponent(Button).OnClick:AddListener(function()
      fx[s[3]] = not fx[s[3]]
      showSwitch(s)
    end)
    showSwitch(s)
  end
  panel:FindChild("Skill"):GetComponent(Button).OnClick:AddListener(M.Skill)
  local body = {}
  for _, s in ipairs(SWITCHES) do
    body[#body + 1] = panel:FindChild("Panel/" .. s[1])
  end
  Fold.Attach(panel:FindChild("Panel"), panel:FindChild("Panel/Fold"), body, 44)
end

local function placeVolume()
  local template = SceneLoader.Template(BUNDLE, "BloomVolume", SIGN)
  local glade = SceneObject.Find("Glade")
  if template == nil or glade == nil then
    Log.Warning("Game.PostFx: no bloom volume (template or glade missing)")
    return
  end
  template:Instantiate(glade.Transform.Position, { x = 0, y = 0, z = 0, w = 1 })
end

function M.Start(worldCamera, player, report)
  camera, character, tell = worldCamera, player, report
  PostEffectsManager.Instance:CreatePostEffectProxy(camera)
  fx = camera.SceneObject:GetComponent(ZrPostEffect)
  if fx == nil then
    Log.Warning("Game.PostFx: the world camera has no post effect")
    return false
  end
  sunMarker = SceneObject.New("Sun Disc")
  placeSun()
  fx._sunTransform = sunMarker.Transform
  fx._sunColor = Color(1, 0.9, 0.7, 1)
  fx._bloomIntensity = 6
  fx._bloomThreshhold = 0.8
  LutStrip.Apply(fx, LutStrip.Warm())
  fx._saturation = SATURATION
  fx.SunShaftsEnabled = true
  fx.BloomEnabled = true
  fx.LutEnabled = true
  fx.VignettingEnabled = true
  local heat = ShaderCache.Find("Kilnworks/FX/Heat Distortion")
  if heat ~= nil then
    heatMaterial = Material.New(heat)
    heatMaterial:SetFloat("_Strength", 0.025)
  end
  buildPanel()
  placeVolume()
  Log.Info("Game.PostFx: the world camera has its post effect")
  return true
end

-- The skill (its button, or B): the view blurs outwards and back, and the air in front of the
-- character shimmers.
function M.Skill()
  if camera == nil then return end
  local now = Time.GameTime
  PostEffectsManager.Instance:StartRadialBlur(camera, BLUR_IN)
  blurEndsAt = now + BLUR_IN + BLUR_HOLD
  if heatMaterial ~= nil and character ~= nil and (haze == nil or haze:IsNull()) then
    local card = SceneLoader.Template(MODEL_BUNDLE, "fire", "world")
    if card ~= nil then
      local t = character.Transform
      local f = t.Forward
      local p = t.Position
      haze = card:Instantiate(Vector3(p.x + f.x * 1.6, p.y + 0.2, p.z + f.z * 1.6), t.Rotation)
      haze.Name = "Heat Haze"
      haze.Transform.LocalScale = Vector3(2.2, 2.4, 2.2)
      -- The flame cards get the haze material and ask for the scene copy while they are seen.
      local cards = haze:FindChild("Fire") or haze
      local renderer = cards:GetComponent(MeshRenderer)
      if renderer ~= nil then
        renderer.SharedMaterial = heatMaterial
        cards:AddComponent(HeatDistortion)
      end
      hazeEndsAt = now + HAZE_SECONDS
    end
  end
  say("Blast!")
end

function M.Update()
  if camera == nil or fx == nil then return end
  if Input.GetKeyDown(KeyCode.B) then M.Skill() end
  for _, s in ipairs(SWITCHES) do showSwitch(s) end
  placeSun()
  local now = Time.GameTime
  if blurEndsAt ~= nil and now >= blurEndsAt then
    PostEffectsManager.Instance:EndRadialBlur(BLUR_OUT)
    blurEndsAt = nil
  end
  if hazeEndsAt ~= nil and now >= hazeEndsAt then
    if haze ~= nil and not haze:IsNull() then EngineObject.Destroy(haze) end
    haze, hazeEndsAt = nil, nil
  end
end

-- Development and tests.
function M.Effect() return fx end
function M.Haze() return haze end

return M

-- The character's actions and the world's props: Space swings the sword (a trail follows the
-- blade, crates in front shatter and the hit flashes the character), T makes the character
-- see-through and back, M puts an ice material on it and back, G throws the training dummy.
-- A glade by the spawn reports entering and leaving; pickups bob and turn; a camp fire flickers
-- from a flip-book sheet and its flames light one after another.
local M = {}

local MODEL_BUNDLE = "models/world"
local SIGN = "world"

local character, mover, vision, trail, tell, ice
local swinging, zone, dummyRagdoll
local seeThrough, iced = false, false

local function say(text)
  if tell ~= nil then tell(text) end
end

local function forward(t, d)
  local f = t.Forward
  local p = t.Position
  return Vector3(p.x + f.x * d, p.y + f.y * d, p.z + f.z * d)
end

-- Every crate of the world becomes a breakable prop of eight pieces.
local function breakCrates()
  local n = 0
  for i = 1, 16 do
    local crate = SceneObject.Find("Crate " .. tostring(i))
    if crate ~= nil and Breakables.Split(crate, 2) ~= nil then
      n = n + 1
    end
  end
  return n
end

local function nearCrate(at, radius)
  local hits = Physics.OverlapSphere(at, radius, 32768)
  return hits ~= nil and #hits > 0
end

local function place(template, name, position)
  local obj = template:Instantiate(position, { x = 0, y = 0, z = 0, w = 1 })
  obj.Name = name
  return obj
end

-- Pickups: small copies of the sword floating over the grass.
local function pickups(around)
  local sword = SceneLoader.Template(MODEL_BUNDLE, "sword", SIGN)
  if sword == nil then return end
  for i = 0, 2 do
    local p = place(sword, "Pickup " .. tostring(i + 1), Vector3(around.x - 3 + i * 1.5, around.y + 0.8, around.z - 2.5))
    p.Transform.EulerAngles = Vector3(0, i * 40, 25)
    p:AddComponent(SmoothYMove).ScaleTime = 1 + i * 0.2
    p:AddComponent(SmoothYRotate)
  end
end

-- A camp fire of three flame cards lit one after another, each stepping through the flame sheet.
local function campFire(at)
  local fire = SceneLoader.Template(MODEL_BUNDLE, "fire", SIGN)
  if fire == nil then return end
  local root = SceneObject.New("Camp fire")
  root.Transform.Position = at
  root:SetActive(false)
  local parts = {}
  for i = 1, 3 do
    local f = place(fire, "Flame " .. tostring(i), at)
    f.Transform:SetParent(root.Transform, false)
    f.Transform.LocalPosition = Vector3((i - 2) * 0.35, 0, (i % 2) * 0.3)
    f.Transform.LocalScale = Vector3(0.7 + i * 0.15, 0.7 + i * 0.15, 0.7 + i * 0.15)
    local card = f:GetComponent(MeshRenderer) and f or f:FindChild("Fire")
    if card ~= nil then
      local sheet = card:AddComponent(TextureSheetAnimation)
      sheet.tileX = 4
      sheet.tileY = 2
      sheet.framesPerSecond = 8 + i * 2
    end
    parts[i] = f
  end
  local delay = root:AddComponent(EffectDelay)
  delay.GameObjects = parts
  delay.DelayTime = { 0.3, 0.9, 1.5 }
  root:SetActive(true)
end

-- A training dummy of five crate blocks that the ragdoll throws.
local function dummy(at)
  local crate = SceneLoader.Template(MODEL_BUNDLE, "crate", SIGN)
  if crate == nil then return end
  local root = SceneObject.New("Dummy")
  root.Transform.Position = at
  local limbs = {
    { "Torso", Vector3(0, 1.1, 0), Vector3(0.5, 0.7, 0.3) },
    { "Head", Vector3(0, 1.7, 0), Vector3(0.3, 0.3, 0.3) },
    { "Arm L", Vector3(-0.45, 1.15, 0), Vector3(0.2, 0.6, 0.2) },
    { "Arm R", Vector3(0.45, 1.15, 0), Vector3(0.2, 0.6, 0.2) },
    { "Legs", Vector3(0, 0.4, 0), Vector3(0.45, 0.8, 0.3) },
  }
  for _, l in ipairs(limbs) do
    local limb = place(crate, l[1], at)
    limb.Transform:SetParent(root.Transform, false)
    limb.Transform.LocalPosition = l[2]
    limb.Transform.LocalScale = l[3]
    limb:AddComponent(BoxCollider)
    local body = limb:AddComponent(PhysicsBody)
    body.Mass = 2
    body.IsKinematic = true
  end
  dummyRagdoll = root:AddComponent(Ragdoll)
end

-- A grove of trees far out that are drawn only within 24 m of the camera: walking towards it
-- brings its rows in one by one.
local function grove(at)
  local tree = SceneLoader.Template(MODEL_BUNDLE, "tree1", SIGN)
  local camera = SceneComponents.FindCamera("Main Camera")
  if tree == nil or camera == nil then return end
  local root = SceneObject.New("Grove")
  for i = 0, 5 do
    for j = 0, 5 do
      local t = place(tree, "Grove tree", Vector3(at.x + i * 3, at.y, at.z + j * 3))
      t.Transform:SetParent(root.Transform, true)
    end
  end
  SceneComponents.AddDistanceLods(root, camera, 24)
end

-- The glade by the spawn: a trigger reporting the character coming and going.
local function glade(at)
  local obj = SceneObject.New("Glade")
  obj.Transform.Position = at
  local trigger = obj:AddComponent(TableTrigger)
  trigger.Radius = 2.5
  trigger.EnterEvent = function(p) say("Entered the glade (" .. p.Tag .. ")") end
  trigger.ExitEvent = function(p) say("Left the glade (" .. p.Tag .. ")") end
end

-- `report` shows a line in the interface (the demo gives the chat window's).
function M.Start(player, walker, report)
  character, mover = player, walker
  tell = report
  vision = character:AddComponent(RoleVision)
  trail = WeaponTrailRig.Attach(character, "TrailInner", "TrailOuter", 0.35, "Kilnworks/FX/Weapon Trail Fade")
  local record = character:AddComponent(TablePhysical)
  record.Tag = "Player"
  local body = character:AddComponent(BoxCollider)
  body.Size = Vector3(0.6, 1.8, 0.6)
  body.Center = Vector3(0, 0.9, 0)
  local iceShader = ShaderCache.Find("Kilnworks/Role/Opaque")
  if iceShader ~= nil then
    ice = Material.New(iceShader)
    ice:SetColor("_Color", Color(0.55, 0.8, 1, 1))
    ice:SetColor("_RimColor", Color(0.8, 0.95, 1, 1))
  end
  local p = character.Transform.Position
  -- Pieces and the dummy land on the ground and stop at the walls.
  local ground = SceneObject.Find("Terrain")
  if ground ~= nil then SceneComponents.AddMeshColliders(ground) end
  for i = 1, 8 do
    local wall = SceneObject.Find("Wall " .. tostring(i))
    if wall ~= nil then SceneComponents.AddMeshColliders(wall) end
  end
  local crates = breakCrates()
  pickups(p)
  campFire(Vector3(p.x - 4, p.y, p.z + 3))
  dummy(Vector3(p.x + 3, p.y, p.z - 3))
  glade(Vector3(p.x, p.y, p.z + 6))
  grove(Vector3(p.x - 14, p.y - 0.2, p.z + 10))
  Log.Info("Game.Action: " .. tostring(crates) .. " breakable crates, the trail " .. (trail ~= nil and "ready" or "missing"))
  say("Space: swing   T: see-through   M: ice   G: throw the dummy")
end

local function swing()
  if trail ~= nil then trail:StartTrail() end
  local t = character.Transform
  local at = forward(t, 0.6)
  local hit = nearCrate(forward(t, 1.2), 1.1)
  local obj = SceneObject.New("Swing")
  obj.Transform.Position = Vector3(at.x, at.y + 0.5, at.z)
  obj.Transform.Rotation = t.Rotation
  zone = obj:AddComponent(TableDestruction)
  zone:Sector(1.8, 120, 6)
  if hit then
    vision:ApplyHighLight(0.35)
    say("Crash! A crate breaks.")
  end
end

function M.Update()
  if character == nil or character:IsNull() then return end
  local acting = mover.IsActing
  if acting and not swinging then
    swing()
  elseif swinging and not acting then
    if trail ~= nil then trail:EndTrail() end
    if zone ~= nil and not zone:IsNull() then zone:Destroy() end
    zone = nil
  end
  swinging = acting
  if Input.GetKeyDown(KeyCode.T) then
    seeThrough = not seeThrough
    if seeThrough then vision:StartTransparentFade(1, 0.35, 0.4) else vision:SetTransparentAlpha(1) end
  end
  if Input.GetKeyDown(KeyCode.M) and ice ~= nil then
    iced = not iced
    if iced then vision:SetMaterial(ice) else vision:RevertMaterial() end
  end
  if Input.GetKeyDown(KeyCode.G) and dummyRagdoll ~= nil then
    local f = character.Transform.Forward
    dummyRagdoll:ApplyForce(Vector3(f.x * 0.6, 0.4, f.z * 0.6))
    say("The dummy is thrown.")
  end
end

-- Development and tests: the same actions without keys.
function M.Swing() return mover ~= nil and mover:Act() end
function M.Vision() return vision end
function M.Trail() return trail end

return M

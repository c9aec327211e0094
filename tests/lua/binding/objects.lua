-- Scene objects, components, transforms and scenes; members refused in one direction.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

local hero = SceneObject.New("hero")
hero.Transform.Position = Vector3(1, 2, 3)
local hand = SceneObject.New("hand")
hand.Transform.Parent = hero.Transform
hand.Transform.LocalPosition = Vector3(0, 1, 0)
check.eq(hand.Transform.Position, Vector3(1, 3, 3), "child position")
check.eq(hero.Transform.ChildCount, 1, "child count")
check.eq(hero:FindChild("hand"), hand, "FindChild")
check.fails(function() hero:FindChild(nil) end, "bad argument #2 to 'FindChild' (string expected, got nil)")

-- Components by class table or by name.
local ui = SceneObject.CreateWithRect("panel")
local text = ui:AddComponent(Text)
check.eq(ui:GetComponent("Text"), text, "GetComponent by name")
check.eq(ui:GetComponent(Text).SceneObject, ui, "component's object")
check.fails(function() ui:AddComponent("NoSuchClass") end, "no bound class named 'NoSuchClass'")
check.eq(ui.RectTransform ~= nil, true, "rect transform")

-- Directions: read-only and write-only members.
check.fails(function() Time.FrameCount = 3 end, "read-only") -- luacheck: ignore 122
check.fails(function() hero.Components = nil end, "read-only")
check.fails(function() hero.NoSuchMember = 1 end, "has no member 'NoSuchMember'")

-- Destroyed objects read as null.
EngineObject.DestroyImmediate(hand)
check.eq(hand:IsNull(), true, "destroyed")
check.fails(function() return hand.Name end, "destroyed SceneObject")

-- Scenes and frames.
check.eq(Scenes.ActiveScene ~= nil, true, "active scene")
local before = Frames.Count
Frames.Step(2)
check.eq(Frames.Count, before + 2, "frames stepped")
check.eq(Time.FrameCount, Frames.Count, "time follows the frames")

-- What the reference promises about mistakes: a member a class lacks, an enumeration's values,
-- arguments the C# side refuses and a missing argument are errors in Lua's words, raised where
-- the script made them.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

-- luacheck: push ignore 122 143 (the mistakes are made on purpose here; luacheck finds them too)
-- A misspelt member raises, naming the class and the member (and the spelling meant).
check.fails(function() return Application.PersistentDataPath end, "'Application' has no member 'PersistentDataPath'")
check.fails(function() return Time.deltaTime end, "'Time' has no member 'deltaTime' (did you mean 'DeltaTime'?)")
local obj = SceneObject.New("probe")
check.fails(function() return obj.transform end, "'SceneObject' has no member 'transform' (did you mean 'Transform'?)")
check.fails(function() obj:setActive(false) end, "has no member 'setActive'")
check.fails(function() obj.Nope = 1 end, "'SceneObject' has no member 'Nope'")
-- A value crossing as a Lua table is a table: a field it lacks reads nil.
check.eq(Vector3.New(1, 2, 3).w, nil, "a vector's missing field")

-- Enumerations are tables of values by name that scripts cannot change; names as strings work.
check.eq(TextAnchor.MiddleCenter, 4, "TextAnchor.MiddleCenter")
check.eq(Space.Self, 1, "Space.Self")
check.fails(function() TextAnchor.MiddleCenter = 0 end, "enumeration 'TextAnchor' cannot be changed")
check.fails(function() return TextAnchor.Middle end, "'TextAnchor' has no member 'Middle'")
-- luacheck: pop
local names = {}
for name in pairs(Space) do names[#names + 1] = name end
table.sort(names)
check.eq(table.concat(names, " "), "Self World", "an enumeration's values by pairs")
local label = SceneObject.CreateWithRect("label"):AddComponent(Text)
label.Alignment = "LowerRight"
check.eq(label.Alignment, TextAnchor.LowerRight, "a value by its name")
check.fails(function() label.Alignment = 42 end, "invalid TextAnchor value 42")
check.fails(function() obj.Transform:Rotate(Vector3.New(0, 90, 0), 7) end, "bad argument #3 to 'Rotate' (invalid Space value 7)")
obj.Transform:Rotate(Vector3.New(0, 90, 0), Space.World)

-- Arguments the C# side refuses: the position and the reason, without .NET's wording.
local err = check.fails(function() Frames.Step(-1) end, "bad argument #1 to 'Step' (frames must not be negative)")
check.eq(err:find("Parameter", 1, true), nil, "no .NET text")
-- A missing argument: the forms the function takes are listed.
check.fails(function() Physics.Raycast(Vector3.New(0, 0, 1)) end,
  "no overload of 'Raycast' takes (table); it takes (ray: Ray, maxDistance: number?, layerMask: integer?) or (origin: Vector3, direction: Vector3,")

-- A curve's property takes the transform's member names (the older lower-case spelling too)
-- and is checked when set, not when the clip plays.
local clip = AnimationClip.New("bob")
clip:SetCurve("", "Transform", "LocalPosition.y", AnimationCurve.Linear(0, 0, 1, 1))
clip:SetCurve("", "Transform", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90))
check.fails(function() clip:SetCurve("", "Transform", "Position.y", AnimationCurve.Linear(0, 0, 1, 1)) end,
  "bad argument #4 to 'SetCurve' ('Position.y' is not an animatable transform property")
local player = obj:AddComponent(AnimationPlayer)
player:AddClip(clip:ToCurveSet(), "bob")
player:Play("bob")
Frames.Step(15)
check.eq(obj.Transform.LocalPosition.y > 0.3, true, "the curve moved the object")

-- Client classes through the runner: singletons, helpers taking tables, tweens with eases and
-- callbacks written in Lua.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

check.eq(LuaUtils.LeftOperation({ 0, 5, 37 }), 33, "layers 0, 5 and 37")
check.fails(function() LuaUtils.LeftOperation({}) end)
check.fails(function() LuaUtils.LeftOperation({ 1, "x" }) end, "element 2")

local sdk = SDKManager.GetInstance()
check.eq(sdk, SDKManager.GetInstance(), "one instance")
check.eq(sdk.SceneObject.Name, "SDKManager", "its object")
local heard
sdk:Listen(function(text) heard = text end)
sdk:JavaEvent("hello")
check.eq(heard, "hello", "a callback written in Lua, called back from C#")

-- Tweens: a value over a second of stepped frames, its ease by name, completion.
local values, done = {}, false
local t = LuaUIUtils.DoFloat(0, 1, 1, function(v) values[#values + 1] = v end)
LuaUIUtils.SetEase(t, Ease.Linear)
LuaUIUtils.OnComplete(t, function() done = true end)
Frames.Step(40)
check.eq(done, true, "completed")
check.near(values[#values], 1, "ends at the end value")
for i = 2, #values do check.eq(values[i] >= values[i - 1], true, "increasing") end
check.eq(t.Ease, Ease.Linear, "ease read back")
local mover = SceneObject.New("mover")
LuaUIUtils.DoMove(mover.Transform, Vector3(3, 0, 0), 0.5)
Frames.Step(20)
check.near(mover.Transform.Position.x, 3, "moved", 1e-3)

-- Frame timers tick in the runner as under the script host: after 3 frames, once.
local fired, count = nil, 0
FrameTick.New(3, function() fired = Frames.Count count = count + 1 end)
local start = Frames.Count
Frames.Step(6)
check.eq(fired, start + 3, "timer after three frames")
check.eq(count, 1, "once")

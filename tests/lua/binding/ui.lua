-- UI widgets, graphics and the event system; callbacks written in Lua.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

local root = SceneObject.CreateWithRect("canvas")
local canvas = root:AddComponent(Canvas)
canvas.RenderMode = RenderMode.ScreenSpaceOverlay
check.eq(canvas.RenderMode, RenderMode.ScreenSpaceOverlay, "render mode")

local function widget(name, class)
  local o = SceneObject.CreateWithRect(name)
  o.Transform.Parent = root.Transform
  return o:AddComponent(class), o
end

local text = widget("label", Text)
text.Value = "Hello"
text.FontSize = 20
check.eq(text.Value, "Hello", "text")
check.fails(function() text.FontSize = 2^31 end, "value out of range")
check.fails(function() text.FontSize = 1.5 end, "number has no integer representation")

local image = widget("icon", Image)
image.FillAmount = 0.25
image.Color = Color(1, 0, 0, 0.5)
check.near(image.FillAmount, 0.25, "fill amount")
check.near(image.Color.a, 0.5, "image colour")

-- Buttons call Lua functions; nil is refused at once.
local button = widget("ok", Button)
local clicks = 0
button.OnClick:AddListener(function() clicks = clicks + 1 end)
button:Press()
button:Press()
check.eq(clicks, 2, "click listener")
check.fails(function() button.OnClick:AddListener(nil) end, "function expected, got nil")

local toggle = widget("sound", Toggle)
local seen
toggle.OnValueChanged:AddListener(function(on) seen = on end)
toggle.IsOn = true
check.eq(seen, true, "toggle callback with a boolean")

local slider = widget("volume", Slider)
local value
slider.OnValueChanged:AddListener(function(v) value = v end)
slider.Value = 0.75
check.near(value, 0.75, "slider callback with a number")

local drop = widget("choice", Dropdown)
drop:AddOptions({ "low", "middle", "high" })
check.eq(#drop.Options, 3, "options from a table")
check.eq(drop.Options[3].Text, "high", "a list property arrives as a table")

local input = widget("name", InputField)
local typed
input.OnValueChanged:AddListener(function(s) typed = s end)
input.Text = "abc"
check.eq(typed, "abc", "input callback with a string")

widget("list", ScrollRect)
local events = SceneObject.New("events")
check.eq(events:AddComponent(EventSystem) ~= nil, true, "event system")
check.eq(events:AddComponent(StandaloneInputModule) ~= nil, true, "input module")
Frames.Step(1)

-- Text assets, forms and both request kinds (on a file address), a ping, the profiler, system
-- information, waits and a script-side sequence waiting across frames.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

local asset = TextAsset.New("greeting", "hello")
check.eq(asset.Text, "hello", "text asset")

local form = HttpForm.New()
form:AddField("name", "a b")
form:AddField("level", 3)
check.eq(form.Data, "name=a%20b&level=3", "form body")
check.eq(form.ContentType, "application/x-www-form-urlencoded", "form type")
form:AddBinaryData("file", "\0\1", "x.bin")
check.eq(form.ContentType:find("multipart/form-data; boundary=", 1, true), 1, "multipart once a file is added")

-- Both request kinds, on a file of this script's folder.
local here = arg[0]:match("^(.*)[/\\]") or "."
local address = "file://" .. (here:sub(1, 1) == "/" and "" or (os.getenv("PWD") or ".") .. "/") .. here .. "/check.lua"
local fetch = WebFetch.New(address)
check.eq(Frames.StepUntil(function() return fetch.IsDone end, 300), true, "fetch finishes")
check.eq(fetch.Error, nil, "no error")
check.eq(fetch.Text:find("Shared assertions", 1, true) ~= nil, true, "fetched text")
local request = HttpRequest.Get(address):Send()
check.eq(Frames.StepUntil(function() return request.IsDone end, 300), true, "request finishes")
check.eq(#request.Bytes > 0, true, "request bytes")

local ping = Ping.New("127.0.0.1")
check.eq(ping.Ip, "127.0.0.1", "ping address")
Frames.StepUntil(function() return ping.IsDone end, 100)

Profiler.Enabled = true
Profiler.BeginSample("work")
for _ = 1, 1000 do end
Profiler.EndSample()
check.eq(Profiler.GetSampleCount("work"), 1, "one sample")
check.fails(function() Profiler.EndSample() end, "without a matching BeginSample")
check.eq(Profiler.GetTotalAllocatedMemory() > 0, true, "heap size")
check.eq(SystemInfo.ProcessorCount > 0, true, "processors")
check.eq(#SystemInfo.DeviceUniqueIdentifier, 32, "device id")

-- A sequence written in Lua waits across frames.
local steps = {}
local op = Sequence.Start(function()
  steps[#steps + 1] = Frames.Count
  coroutine.yield()                   -- the next frame
  steps[#steps + 1] = Frames.Count
  coroutine.yield(WaitSeconds.New(1)) -- 30 frames of 1/30 s
  steps[#steps + 1] = Frames.Count
end)
check.eq(#steps, 1, "runs at once")
Frames.StepUntil(function() return op.IsDone end, 100)
check.eq(#steps, 3, "all steps ran")
check.eq(steps[2] - steps[1], 1, "one frame")
check.eq(steps[3] - steps[2] >= 29, true, "a second of frames")
local failing = Sequence.Start(function() coroutine.yield() error("inside") end)
Frames.Step(2)
check.eq(failing.IsDone, true, "a failing sequence ends")
local errors = Frames.TakeErrors()
check.eq(#errors, 1, "the failing sequence's error is logged")
check.eq(errors[1]:find("content_web.lua:56: inside", 1, true) ~= nil, true, "with the script's line")

-- Animation clips, curves and key frames (value tables), players and state machines; audio.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

-- Key frames cross as tables, arrays of them too.
local k = Keyframe(1, 10)
check.eq(k.InTangent, 0, "tangent defaults")
local curve = AnimationCurve.New({ Keyframe(0, 0), Keyframe(1, 10) })
check.eq(curve.Length, 2, "keys from a table")
check.near(curve:Evaluate(0.5), 5, "linear middle", 0.5)
check.eq(curve[1], Keyframe(1, 10), "indexer gives a key frame back")
check.eq(#curve.Keys, 2, "keys as a table")
curve:AddKey({ Time = 2, Value = 0 })
check.eq(curve.Length, 3, "a plain table as a key frame")
check.fails(function() curve:AddKey({ Value = 1 }) end, "Keyframe expected")
curve.PostWrapMode = WrapMode.Loop
check.eq(curve.PostWrapMode, WrapMode.Loop, "wrap mode by name")

local clip = AnimationClip.New("bob")
clip:SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 2))
check.near(clip.Length, 1, "clip length")

local body = SceneObject.New("body")
local player = body:AddComponent(AnimationPlayer)
local state = player:AddClip(clip:ToCurveSet(), "bob")
check.eq(player["bob"], state, "state by name")
player:SampleAt("bob", 0.5)
check.near(body.Transform.LocalPosition.y, 1, "sampled half way", 1e-3)
check.eq(player:Play("bob"), true, "plays")
Frames.Step(3)
check.eq(player.IsPlaying, true, "playing")

local machine = SceneObject.New("machine"):AddComponent(StateMachinePlayer)
check.eq(machine.Player ~= nil, true, "state machine has its player")

-- Audio: clips with sample access, sources, the listener and the microphone.
local tone = AudioClip.New("tone", 441, 1, 44100)
check.eq(tone.Samples, 441, "frames")
check.eq(tone.Channels, 1, "channels")
local source = body:AddComponent(AudioSource)
source.Clip = tone:ToSampleBuffer()
source.Volume = 0.5
check.near(source.Volume, 0.5, "volume")
source:Play()
AudioListener.Volume = 0.8
check.near(AudioListener.Volume, 0.8, "listener volume")
check.eq(type(Microphone.Devices), "table", "devices as a table")

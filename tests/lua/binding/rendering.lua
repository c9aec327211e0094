-- Cameras, renderers, particles with their modules and curves, the video player's refusal.
package.path = (arg[0]:match("^(.*)[/\\]") or ".") .. "/?.lua;" .. package.path
local check = require "check"

local eye = SceneObject.New("eye")
local cam = eye:AddComponent(Camera)
cam.FieldOfView = 50
cam.ClearFlags = CameraClearFlags.SolidColor
cam.BackgroundColor = Color(0.1, 0.2, 0.3, 1)
check.eq(cam.FieldOfView, 50, "field of view")
check.eq(cam.ClearFlags, CameraClearFlags.SolidColor, "clear flags by name")
check.near(cam.BackgroundColor.b, 0.3, "background colour")
eye.Tag = "MainCamera"
check.eq(Camera.Main, cam, "main camera by tag")
check.eq(type(Camera.AllCameras), "table", "a read-only list arrives as a table")

-- Tables of vectors where an array is expected, and back.
local line = SceneObject.New("line"):AddComponent(LineRenderer)
line:SetPositions({ Vector3(0, 0, 0), Vector3(1, 0, 0), Vector3(1, 1, 0) })
check.eq(line.PositionCount, 3, "positions from a table")
check.eq(line:GetPosition(2), Vector3(1, 1, 0), "third position")
check.fails(function() line:SetPositions({ Vector3(0, 0, 0), "x" }) end, "element 2")

local trail = SceneObject.New("trail"):AddComponent(TrailRenderer)
trail.Time = 0.5
check.eq(trail.Time, 0.5, "trail time")

-- Particle systems: the main, shape and emission modules, curves with their modes.
local ps = SceneObject.New("fx"):AddComponent(ParticleSystem)
local main = ps.Main
main.StartLifetime = 2
main.StartColor = Color.red
check.eq(ps.StartLifetime, 2, "main module writes through")
ps.ShapeSettings.ShapeType = ParticleShape.Sphere
ps.ShapeSettings.Radius = 3
check.eq(ps.Shape, ParticleShape.Sphere, "shape module")
ps.Emission.RateOverTime = 40
check.eq(ps.EmissionRate, 40, "emission rate")
ps.Emission.Enabled = false
check.eq(ps.EmissionRate, 0, "emission off")
ps.Emission.Enabled = true
check.eq(ps.EmissionRate, 40, "emission back on")
local curve = ParticleCurve.New(1, 3)
check.eq(curve.Mode, ParticleCurveMode.TwoConstants, "curve mode")
check.near(curve:Evaluate(0, 0.5), 2, "between two constants")
main:SetStartSize(curve)
check.near(ps.StartSize, 2, "start size from a curve")
ps:Play()
Frames.Step(10)
check.eq(ps.IsPlaying, true, "playing")

-- A member that cannot exist on the desktop says so.
local video = SceneObject.New("video"):AddComponent(VideoPlayer)
video.Url = "intro.mp4"
check.eq(VideoPlayer.IsSupported, false, "no video decoder")
check.fails(function() video:Play() end, "not available on the desktop")

-- Writes the demo's sounds as 16-bit mono WAV files beside this script, from code:
--   dotnet run --project src/Ardent.App -- lua content/assets/sounds/make.lua
-- chime.wav: two bell-like partials with a soft attack and an exponential fade (a new chat line).
local here = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local RATE = 22050

local function wav(path, samples)
  local data = {}
  for i, s in ipairs(samples) do
    local v = math.floor(math.max(-1, math.min(1, s)) * 32767 + 0.5)
    data[i] = string.pack("<i2", v)
  end
  local body = table.concat(data)
  local f = assert(io.open(path, "wb"))
  f:write("RIFF", string.pack("<I4", 36 + #body), "WAVE",
    "fmt ", string.pack("<I4I2I2I4I4I2I2", 16, 1, 1, RATE, RATE * 2, 2, 16),
    "data", string.pack("<I4", #body), body)
  f:close()
end

local function chime()
  local out = {}
  local seconds = 0.7
  for i = 1, math.floor(RATE * seconds) do
    local t = (i - 1) / RATE
    local attack = math.min(1, t / 0.008)
    local fade = math.exp(-t * 6)
    local s = 0.55 * math.sin(2 * math.pi * 880 * t) + 0.3 * math.sin(2 * math.pi * 1320 * t) * math.exp(-t * 4)
      + 0.12 * math.sin(2 * math.pi * 2640 * t) * math.exp(-t * 12)
    out[i] = 0.5 * s * attack * fade
  end
  return out
end

wav(here .. "chime.wav", chime())
print("wrote " .. here .. "chime.wav")

-- Writes the world's emblem (emblem.png, 32x32) beside this script, from code:
--   dotnet run --project src/Ardent.App -- lua content/assets/ui/hud/make.lua
-- A gold diamond on a dark blue shield, shown by Game/Hud.lua beside the players line.
local here = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local SIZE = 32

local crcTable = {}
for i = 0, 255 do
  local c = i
  for _ = 1, 8 do c = (c & 1) ~= 0 and (0xEDB88320 ~ (c >> 1)) or (c >> 1) end
  crcTable[i] = c
end
local function crc32(s)
  local c = 0xFFFFFFFF
  for i = 1, #s do c = crcTable[(c ~ s:byte(i)) & 0xFF] ~ (c >> 8) end
  return c ~ 0xFFFFFFFF
end
local function adler32(s)
  local a, b = 1, 0
  for i = 1, #s do a = (a + s:byte(i)) % 65521 b = (b + a) % 65521 end
  return (b << 16) | a
end
local function chunk(kind, data)
  return string.pack(">I4", #data) .. kind .. data .. string.pack(">I4", crc32(kind .. data))
end

-- Stored (uncompressed) deflate blocks: the picture is small and the bundle compresses nothing anyway.
local function zlib(raw)
  local out, pos = { "\x78\x01" }, 1
  repeat
    local piece = raw:sub(pos, pos + 65534)
    pos = pos + #piece
    local last = pos > #raw and 1 or 0
    out[#out + 1] = string.pack("<BI2I2", last, #piece, (~#piece) & 0xFFFF) .. piece
  until pos > #raw
  out[#out + 1] = string.pack(">I4", adler32(raw))
  return table.concat(out)
end

local function pixel(x, y)
  local cx, cy = x - (SIZE - 1) / 2, y - (SIZE - 1) / 2
  if math.abs(cx) + math.abs(cy) < 9 then return 240, 196, 64, 255 end     -- the diamond
  if math.abs(cx) < 14 and cy < 8 or cx * cx + (cy - 8) ^ 2 < 14 * 14 and cy >= 8 then
    return 30, 52, 96, 255                                                 -- the shield
  end
  return 0, 0, 0, 0
end

local rows = {}
for y = 0, SIZE - 1 do
  local row = { "\0" }
  for x = 0, SIZE - 1 do row[#row + 1] = string.char(pixel(x, y)) end
  rows[#rows + 1] = table.concat(row)
end
local png = "\x89PNG\r\n\x1a\n"
  .. chunk("IHDR", string.pack(">I4I4BBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
  .. chunk("IDAT", zlib(table.concat(rows)))
  .. chunk("IEND", "")
local f = assert(io.open(here .. "emblem.png", "wb"))
f:write(png)
f:close()
print("wrote " .. here .. "emblem.png")

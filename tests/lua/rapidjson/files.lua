-- load and dump: file encodings, offsets, argument order, results.
local rapidjson = require "rapidjson"

local function eq(actual, expected, what)
  if actual ~= expected then
    error(string.format("%s: expected %q, got %q", what or "value", tostring(expected), tostring(actual)), 2)
  end
end

local function write(path, bytes)
  local f = assert(io.open(path, "wb"))
  f:write(bytes)
  f:close()
end

local function read(path)
  local f = assert(io.open(path, "rb"))
  local s = f:read("a")
  f:close()
  return s
end

local path = os.tmpname()

-- dump writes exactly what encode gives, without a newline, and returns nothing
local value = { b = { 1, 2 }, a = "x" }
eq(select("#", rapidjson.dump(value, path)), 0)
eq(read(path), rapidjson.encode(value))
rapidjson.dump(value, path, { pretty = true, sort_keys = true })
eq(read(path), '{\n    "a": "x",\n    "b": [\n        1,\n        2\n    ]\n}')
eq(rapidjson.load(path).b[2], 2)

-- argument order: options first, then the file name
local ok, err = pcall(rapidjson.dump, value, nil, 5)
eq(err, "bad argument #3 to 'dump' (table expected, got number)")
ok, err = pcall(rapidjson.dump, value)
eq(err, "bad argument #2 to 'dump' (string expected, got no value)")
ok, err = pcall(rapidjson.dump, value, "/nonexistent-dir/x.json")
eq(err, "error while open file: /nonexistent-dir/x.json")
ok, err = pcall(rapidjson.dump, print, path)
eq(err, "unsupported value type : function")

-- load
ok, err = pcall(rapidjson.load)
eq(err, "bad argument #1 to 'load' (string expected, got no value)")
ok, err = pcall(rapidjson.load, "/nonexistent-dir/x.json")
eq(err, "error while open file: /nonexistent-dir/x.json")

write(path, "[1] x")
local v, msg = rapidjson.load(path)
eq(v, nil)
eq(msg, "The document root must not be followed by other values. (5)")
write(path, "[1")
v, msg = rapidjson.load(path)
eq(msg, "Missing a comma or ']' after an array element. (2)")
write(path, "")
v, msg = rapidjson.load(path)
eq(msg, "The document is empty. (0)")

-- encodings: BOM skipped, UTF-16/32 read as the low byte of each unit
write(path, "\xEF\xBB\xBF[1,2]")
eq(#rapidjson.load(path), 2)
write(path, "\xFF\xFE" .. ('["\xe9"]'):gsub(".", "%0\0"))
eq(rapidjson.load(path)[1], "\xe9")
write(path, ('{"a":1}'):gsub(".", "\0%0"))
eq(rapidjson.load(path).a, 1)
write(path, ('[true]'):gsub(".", "%0\0\0\0"))
eq(rapidjson.load(path)[1], true)
write(path, "\0\0\xFE\xFF" .. ('[7]'):gsub(".", "\0\0\0%0"))
eq(rapidjson.load(path)[1], 7)

os.remove(path)

-- a number file name is converted
local cwdName = "rapidjson_dump_" .. tostring(os.time() % 100000)
rapidjson.dump({}, tonumber(cwdName:match("%d+")))
local numberName = cwdName:match("%d+")
eq(read(numberName), "{}")
os.remove(numberName)

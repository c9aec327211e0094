-- encode: value mapping, array/object decisions, options, numbers, strings, layout, depth.
local rapidjson = require "rapidjson"
local encode = rapidjson.encode

local function eq(actual, expected, what)
  if actual ~= expected then
    error(string.format("%s: expected %q, got %q", what or "value", tostring(expected), tostring(actual)), 2)
  end
end

local function raises(expected, f, ...)
  local ok, err = pcall(f, ...)
  assert(not ok, "expected an error: " .. expected)
  eq(err, expected, "error")
end

-- module table
local count = 0
for _ in pairs(rapidjson) do count = count + 1 end
eq(count, 12, "field count")
eq(rapidjson._NAME, "rapidjson")
eq(rapidjson._VERSION, "0.7.2")
eq(type(rapidjson.null), "userdata")
assert(getmetatable(rapidjson.null) == nil)
assert(rapidjson.isobject == nil and rapidjson.isarray == nil)
assert(require("rapidjson") == rapidjson)

-- scalars
eq(encode(true), "true")
eq(encode(false), "false")
eq(encode(nil), "null")
eq(encode(rapidjson.null), "null")
eq(encode("x"), '"x"')
eq(encode(12), "12")
raises("unsupported value type : no value", encode)
raises("unsupported value type : function", encode, print)
raises("unsupported value type : thread", encode, coroutine.create(print))
raises("unsupported value type : userdata", encode, io.stdout)
raises("unsupported value type : function", encode, { a = print })

-- null is one value for every coroutine
local co = coroutine.wrap(function() return rapidjson.null, encode({ rapidjson.null }) end)
local n2, s2 = co()
assert(n2 == rapidjson.null)
eq(s2, "[null]")

-- array or object
eq(encode({}), "{}")
eq(encode({}, { empty_table_as_array = true }), "[]")
eq(encode(rapidjson.object(), { empty_table_as_array = true }), "{}")
eq(encode(rapidjson.array()), "[]")
eq(encode({ 1, nil, 3 }), "[1,null,3]")
eq(encode({ nil, nil, 3 }), "[null,null,3]")
eq(encode({ [2] = 2 }), "{}")
eq(encode({ 1, 2, a = 3 }), "[1,2]")
eq(encode(setmetatable({ 1, 2, 3, x = 1 }, { __jsontype = "object" })), '{"x":1}')
eq(encode(setmetatable({ a = 1 }, { __jsontype = "array" })), "[]")
eq(encode(setmetatable({ 1 }, { __jsontype = "Array" })), "{}")
eq(encode(setmetatable({ 1 }, { __jsontype = 1 })), "{}")
eq(encode(setmetatable({ 1 }, { __jsontype = true })), "[1]")
eq(encode(setmetatable({}, { __jsontype = "array" })), "[]")
local inherited = setmetatable({}, { __index = { __jsontype = "array" } })
eq(encode(setmetatable({ a = 1 }, inherited)), "[]")
eq(encode(setmetatable({ 1, 2 }, { __len = function() return 0 end })), "[1,2]")
eq(encode({ [1] = 1, [3] = 3 }), "[1]")
eq(encode({ [true] = 1, x = 2 }), '{"x":2}')

-- object()/array() marking
local t = {}
assert(rapidjson.object(t) == t)
eq(tostring(getmetatable(t).__name), "json.object")
assert(tostring(rapidjson.array()):match("^json%.array: "))
local mt = {}
local a, b = setmetatable({ 1 }, mt), setmetatable({ 2 }, mt)
rapidjson.object(a)
eq(mt.__jsontype, "object")
eq(encode(b), "{}")
rapidjson.array(b)
eq(encode(a), "[1]")
raises("bad argument #1 to 'object' (optional table excepted)", rapidjson.object, 1)
raises("bad argument #1 to 'array' (optional table excepted)", rapidjson.array, "x")

-- a decoded array shares its metatable with every other array
local d1, d2 = rapidjson.decode("[1]"), rapidjson.decode("[2]")
rapidjson.object(d1)
eq(encode(d2), "{}")
rapidjson.array(d1)
eq(encode(d2), "[2]")

-- options
raises("bad argument #2 to 'encode' (table expected, got number)", encode, 1, 5)
raises("bad argument #2 to 'encode' (table expected, got boolean)", encode, 1, false)
eq(encode({ a = {} }, nil), '{"a":{}}')
eq(encode({}, { empty_table_as_array = 0 }), "[]")
eq(encode({}, { empty_table_as_array = false }), "{}")
eq(encode({}, setmetatable({}, { __index = { empty_table_as_array = true } })), "[]")
eq(encode({ 1 }, { pretty = "no" }), "[\n    1\n]")

-- numbers
local numbers = {
  { 123.0, "123" }, { -0.0, "0" }, { 2.0 ^ 53, "9007199254740992" }, { 2.0 ^ 62, "4611686018427387904" },
  { 1e18, "1000000000000000000" }, { 2.0 ^ 63, "-9223372036854775808" }, { -2.0 ^ 63, "-9223372036854775808" },
  { math.maxinteger, "9223372036854775807" }, { math.mininteger, "-9223372036854775808" },
  { 2.0 ^ 64, "18446744073709553000.0" }, { 1e20, "100000000000000000000.0" }, { 1e21, "1e21" },
  { 1e100, "1e100" }, { 1.25e100, "1.25e100" }, { 2.3456789012e76, "2.3456789012e76" },
  { 0.1, "0.1" }, { 12.34, "12.34" }, { -0.001, "-0.001" }, { 1 / 3, "0.3333333333333333" },
  { -1000 / 7, "-142.85714285714287" }, { 1e-6, "0.000001" }, { 1e-7, "1e-7" }, { 1.5e-7, "1.5e-7" },
  { 5e-324, "5e-324" }, { 1.7976931348623157e308, "1.7976931348623157e308" }, { 1e308, "1e308" },
  { 39.506571428571429, "39.506571428571429" }, { -1.5, "-1.5" }, { 0.5, "0.5" },
}
for _, c in ipairs(numbers) do eq(encode(c[1]), c[2], "encode " .. string.format("%.17g", c[1])) end
raises("error while encode double value.", encode, 0 / 0)
raises("error while encode double value.", encode, math.huge)
raises("error while encode double value.", encode, { x = { -math.huge } })
eq(encode("12"), '"12"')

-- strings: every ASCII byte, embedded NUL, bytes >= 0x80 and invalid UTF-8 pass through
local expected = {
  [0] = "\\u0000", "\\u0001", "\\u0002", "\\u0003", "\\u0004", "\\u0005", "\\u0006", "\\u0007",
  "\\b", "\\t", "\\n", "\\u000B", "\\f", "\\r", "\\u000E", "\\u000F",
}
for i = 0, 0x7f do
  local want
  if i < 16 then want = expected[i]
  elseif i < 32 then want = string.format("\\u%04X", i)
  elseif i == 34 then want = '\\"'
  elseif i == 92 then want = "\\\\"
  else want = string.char(i) end
  eq(encode(string.char(i)), '"' .. want .. '"', "byte " .. i)
end
eq(encode("</script>"), '"</script>"')
eq(encode("a\0b"), '"a\\u0000b"')
eq(encode("\xff\xfe\xc3"), '"\xff\xfe\xc3"')
eq(encode("é€"), '"é€"')
eq(encode({ ["k\n"] = 1 }), '{"k\\n":1}')

-- layout
eq(encode({ a = { 1, {} } }, { pretty = true }), '{\n    "a": [\n        1,\n        {}\n    ]\n}')
eq(encode({ a = { 1, { 2 } }, b = {} }, { pretty = true, sort_keys = true }),
  '{\n    "a": [\n        1,\n        [\n            2\n        ]\n    ],\n    "b": {}\n}')
eq(encode(1, { pretty = true }), "1")
eq(encode({ a = { [true] = 1 } }, { pretty = true }), '{\n    "a": {}\n}')
eq(encode({ b = 1, a = 2, B = 3, _ = 4, ["é"] = 5, aa = 6 }, { sort_keys = true }),
  '{"B":3,"_":4,"a":2,"aa":6,"b":1,"é":5}')
eq(encode({ z = { y = 1, x = 2 }, a = 0 }, { sort_keys = 1 }), '{"a":0,"z":{"x":2,"y":1}}')

-- depth
local function nest(n)
  local root = {}
  local cur = root
  for _ = 2, n do local nxt = {}; cur[1] = nxt; cur = nxt end
  return root
end
eq(#encode(nest(128)), 256)
raises("nested too depth", encode, nest(129))
eq(encode(nest(3), { max_depth = "3" }), "[[{}]]")
raises("nested too depth", encode, nest(4), { max_depth = "3" })
raises("nested too depth", encode, {}, { max_depth = 2.5 })
raises("nested too depth", encode, {}, { max_depth = 0 })
raises("nested too depth", encode, {}, { max_depth = -1 })
eq(encode(5, { max_depth = 0 }), "5")
eq(encode(nest(200), { max_depth = 2.0 ^ 32 + 300 }), string.rep("[", 199) .. "{}" .. string.rep("]", 199))
raises("nested too depth", encode, nest(129), { max_depth = "x" })
local cyclic = {}
cyclic[1] = cyclic
raises("nested too depth", encode, cyclic)
local cyclicObject = {}
cyclicObject.self = cyclicObject
raises("nested too depth", encode, cyclicObject, { max_depth = 1000 })
-- far deeper than any stack: an error, never a crash
local ok, err = pcall(encode, nest(300000), { max_depth = 2147483647 })
assert(not ok and (err == "stack overflow" or err == "nested too depth"), tostring(err))

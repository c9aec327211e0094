-- decode: results, number subtypes, strings and escapes, every error text and offset.
local rapidjson = require "rapidjson"
local decode, encode = rapidjson.decode, rapidjson.encode

local function eq(actual, expected, what)
  if actual ~= expected then
    error(string.format("%s: expected %q, got %q", what or "value", tostring(expected), tostring(actual)), 2)
  end
end

local function fails(input, message)
  local v, err = decode(input)
  assert(v == nil, "expected failure for " .. string.format("%q", input))
  eq(err, message, string.format("error for %q", input))
end

-- containers and metatables
local o = decode('{"a":1,"b":[true,false,null],"c":{}}')
eq(getmetatable(o).__jsontype, "object")
eq(getmetatable(o).__name, "json.object")
assert(tostring(o):match("^json%.object: "))
eq(o.a, 1)
eq(#o.b, 3)
assert(o.b[1] == true and o.b[2] == false and o.b[3] == rapidjson.null)
eq(getmetatable(o.b).__jsontype, "array")
assert(getmetatable(o.c) == getmetatable(o))
eq(encode(decode("{}")), "{}")
eq(encode(decode("[]")), "[]")
eq(encode(decode('{"x":[]}')), '{"x":[]}')
eq(decode('{"1":1}')["1"], 1)
eq(decode('{"1":1}')[1], nil)
eq(decode('{"a":1,"a":2}').a, 2)
eq(decode("null"), rapidjson.null)
eq(decode('"a"'), "a")
eq(decode(" \t\r\n1 \t\r\n"), 1)
eq(decode("[1]\0junk")[1], 1)
eq(select("#", decode("1")), 1)

-- numbers: integer or float
local function num(s, value, subtype)
  local v = decode(s)
  eq(math.type(v), subtype, "subtype of " .. s)
  assert(v == value, s)
end
num("1", 1, "integer")
num("-0", 0, "integer")
num("1.0", 1.0, "float")
num("1e2", 100.0, "float")
num("1E+2", 100.0, "float")
num("-0.0", 0.0, "float")
assert(1 / decode("-0.0") < 0)
num("9223372036854775807", math.maxinteger, "integer")
num("-9223372036854775808", math.mininteger, "integer")
num("9223372036854775808", 9223372036854775808.0, "float")
num("18446744073709551615", 18446744073709551615.0, "float")
num("-9223372036854775809", -9223372036854775809.0, "float")
num("123456789012345678901234567890", 1.2345678901234568e29, "float")
num("1e-400", 0.0, "float")
num("-1e-400", -0.0, "float")
num("1.7976931348623157e308", 1.7976931348623157e308, "float")
num("0.000001", 1e-6, "float")
-- correctly rounded, where a simple multiply-by-ten reader is one or two units off
num("-142.85714285714287", -1000 / 7, "float")
num("125.88742857142857", 125.88742857142857, "float")
num("2.4703282292062328e-324", 5e-324, "float")
num("39.506571428571429", 39.506571428571429, "float")
num("0." .. string.rep("0", 400) .. "1e400", 0.1, "float")
num("1" .. string.rep("0", 308), 1e308, "float")

fails("1e309", "Number too big to be stored in double. (0)")
fails("[-1e400]", "Number too big to be stored in double. (1)")
fails("0e400", "Number too big to be stored in double. (0)")
fails("0e99999", "Number too big to be stored in double. (0)")
fails("1.7976931348623159e308", "Number too big to be stored in double. (0)")
fails("1" .. string.rep("0", 309), "Number too big to be stored in double. (0)")
fails("1.", "Miss fraction part in number. (2)")
fails("1.e1", "Miss fraction part in number. (2)")
fails("1e", "Miss exponent in number. (2)")
fails("1e+", "Miss exponent in number. (3)")
fails("-", "Invalid value. (1)")
fails("+1", "Invalid value. (0)")
fails(".5", "Invalid value. (0)")
fails("01", "The document root must not be followed by other values. (1)")
fails("[01]", "Missing a comma or ']' after an array element. (2)")
fails("0x10", "The document root must not be followed by other values. (1)")

-- strings
eq(decode([["\"\\\/\b\f\n\r\t"]]), "\"\\/\b\f\n\r\t")
eq(decode([["\u0041\u00e9\u20AC"]]), "Aé€")
eq(decode([["\ud83d\ude00"]]), "\xF0\x9F\x98\x80")
eq(decode([["\uDC00"]]), "\xED\xB0\x80")
eq(decode([["a\u0000b"]]), "a\0b")
eq(decode('"\xff\xfe"'), "\xff\xfe")
eq(decode('"\x7f"'), "\x7f")
eq(decode('{"k\\n":"v"}')["k\n"], "v")
fails([["\ud83d"]], "The surrogate pair in string is invalid. (1)")
fails([["ab\ud83d\u0041"]], "The surrogate pair in string is invalid. (3)")
fails([["\u12G4"]], "Incorrect hex digit after \\u escape in string. (1)")
fails([["\u12"]], "Incorrect hex digit after \\u escape in string. (1)")
fails([["\x"]], "Invalid escape character in string. (1)")
fails([["\'"]], "Invalid escape character in string. (1)")
fails('"abc', "Missing a closing quotation mark in string. (4)")
fails('"ab\0c"', "Missing a closing quotation mark in string. (3)")
fails('"a\tb"', "Invalid encoding in string. (2)")
fails('"a\nb"', "Invalid encoding in string. (2)")

-- structure errors
fails("", "The document is empty. (0)")
fails("  \n", "The document is empty. (3)")
fails("\0[1]", "The document is empty. (0)")
fails("{}10", "The document root must not be followed by other values. (2)")
fails("true false", "The document root must not be followed by other values. (5)")
fails("nul", "Invalid value. (3)")
fails("nxll", "Invalid value. (1)")
fails("tru", "Invalid value. (3)")
fails("fals", "Invalid value. (4)")
fails("True", "Invalid value. (0)")
fails("NaN", "Invalid value. (0)")
fails("Infinity", "Invalid value. (0)")
fails("\xEF\xBB\xBF1", "Invalid value. (0)")
fails("[1,]", "Invalid value. (3)")
fails("[,1]", "Invalid value. (1)")
fails("[", "Invalid value. (1)")
fails("[1 2]", "Missing a comma or ']' after an array element. (3)")
fails("[1", "Missing a comma or ']' after an array element. (2)")
fails("{12}", "Missing a name for object member. (1)")
fails("{a:1}", "Missing a name for object member. (1)")
fails("{'a':1}", "Missing a name for object member. (1)")
fails('{"a":1,}', "Missing a name for object member. (7)")
fails("{", "Missing a name for object member. (1)")
fails('{"a"}', "Missing a colon after a name of object member. (4)")
fails('{"a":1 x}', "Missing a comma or '}' after an object member. (7)")
fails('{"a":1', "Missing a comma or '}' after an object member. (6)")
fails("\f1", "Invalid value. (0)")
fails("/*c*/1", "Invalid value. (0)")
fails("1 // c", "The document root must not be followed by other values. (2)")

-- argument errors: nothing but strings and light userdata
for _, bad in ipairs({ 1, true, {}, io.stdout }) do
  local ok, err = pcall(decode, bad)
  assert(not ok)
  eq(err, "bad argument #1 to 'decode' (required string or lightuserdata (points to a memory of a string))")
end
local ok, err = pcall(decode)
assert(not ok and err:match("required string or lightuserdata"))
ok, err = pcall(decode, nil)
assert(not ok and err:match("required string or lightuserdata"))

-- deep nesting decodes (no limit short of memory)
local depth = 100000
local deep = decode(string.rep("[", depth) .. string.rep("]", depth))
local level = 0
while type(deep) == "table" and deep[1] do deep = deep[1]; level = level + 1 end
eq(level, depth - 1)
local deepObject = decode(string.rep('{"a":', depth) .. "1" .. string.rep("}", depth))
assert(type(deepObject.a.a.a) == "table")
-- beyond what the Lua stack can hold: an error result, not a crash
local huge = 1200000
local v, msg = decode(string.rep("[", huge) .. string.rep("]", huge))
assert(v == nil and msg:match("^Terminate parsing due to Handler error%. %(%d+%)$"), tostring(msg))

-- round trips
local function roundtrip(value)
  local text = encode(value, { sort_keys = true })
  local back = decode(text)
  eq(encode(back, { sort_keys = true }), text, "round trip of " .. text)
end
roundtrip({ a = { 1, 2.5, "x", { b = rapidjson.null } }, c = true })
roundtrip({ "\0\1\31\"\\", "é", { {}, rapidjson.array() } })

-- every finite double reads back as itself
local seed = 12345
local function rnd()
  seed = (seed * 6364136223846793005 + 1442695040888963407) & 0x7fffffffffffffff
  return seed
end
for i = 1, 20000 do
  local bits = rnd()
  local x
  if i % 2 == 0 then
    x = string.unpack("<d", string.pack("<i8", bits))
  else
    x = (bits % 100000000) / (10 ^ (bits % 12)) * ((bits >> 40) % 2 == 0 and 1 or -1)
  end
  if x == x and x ~= math.huge and x ~= -math.huge then
    local text = encode(x)
    local y = decode(text)
    assert(y == x or (math.type(x) == "float" and y == math.tointeger(x)), "round trip " .. text)
  end
end

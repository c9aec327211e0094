-- Pattern mode: pack and unpack by position.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local pb = require "protobuf"
local c = require "protobuf.c"
pb.register_file(dir .. "types.pb")

local function hex(s)
	return (s:gsub(".", function(ch) return string.format("%02x", ch:byte()) end))
end
local function same(a, b)
	if #a ~= #b then return false end
	for i = 1, #a do if a[i] ~= b[i] then return false end end
	return true
end

-- Field-number order on the wire, argument order in and out.
local s = pb.pack("t.All str i32 b i64", "x", -1, true, math.maxinteger)
assert(hex(s) == "08ffffffff0f" .. "10ffffffffffffffff7f" .. "6801" .. "720178", hex(s))
local str, i32, b, i64 = pb.unpack("t.All str i32 b i64", s)
assert(str == "x" and i32 == -1 and b == true and i64 == math.maxinteger)

-- Negative elements of int32 arrays take ten bytes, packed or not.
assert(hex(pb.pack("t.All ri32", { -1 })) == "9001ffffffffffffffffff01")
assert(hex(pb.pack("t.All pi32", { -1, 2 })) == "9a010bffffffffffffffffff0102")
assert(same(pb.unpack("t.All pi32", pb.pack("t.All pi32", { -1, 2 })), { -1, 2 }))
-- i wraps to 32 bits.
assert(pb.unpack("t.All i32", pb.pack("t.All i32", 2 ^ 32 + 5)) == 5)

-- 64-bit arrays keep every bit, and sint64 unpacks.
local big = { 9007199254740993, math.mininteger, math.maxinteger }
assert(same(pb.unpack("t.All ri64", pb.pack("t.All ri64", big)), big))
assert(same(pb.unpack("t.All pu64", pb.pack("t.All pu64", big)), big))
assert(pb.unpack("t.All s64", pb.pack("t.All s64", -5)) == -5)
assert(same(pb.unpack("t.All rs64", pb.pack("t.All rs64", { math.mininteger, 3 })), { math.mininteger, 3 }))
assert(pb.unpack("t.All s64", pb.encode("t.All", { s64 = -7, req = 0 })) == -7)

-- Enums go by number here.
assert(hex(pb.pack("t.All color", 1)) == "800101")
assert(pb.unpack("t.All color", "\128\1\1") == 1)
assert(pb.unpack("t.All color", "\128\1\254\255\255\255\15") == -2)
assert(same(pb.unpack("t.All pcolor", pb.pack("t.All pcolor", { 1, -2 })), { 1, -2 }))

-- Floats, doubles, strings, bools, packed fixed-width arrays.
local fl, db = pb.unpack("t.All fl db", pb.pack("t.All fl db", 1.5, -2.25))
assert(fl == 1.5 and db == -2.25)
assert(same(pb.unpack("t.All pfl", pb.pack("t.All pfl", { 1.5, 2.5, 3.5 })), { 1.5, 2.5, 3.5 }))
assert(same(pb.unpack("t.All pf32", pb.pack("t.All pf32", { 1, 2 })), { 1, 2 }))
assert(same(pb.unpack("t.All psf32", pb.pack("t.All psf32", { -1, 7 })), { -1, 7 }))
assert(same(pb.unpack("t.All rstr", pb.pack("t.All rstr", { "a", "", "c" })), { "a", "", "c" }))
assert(same(pb.unpack("t.All rb", pb.pack("t.All rb", { true, false })), { true, false }))
assert(same(pb.unpack("t.All rdb", pb.pack("t.All rdb", { 0.5 })), { 0.5 }))

-- Defaults: optional scalars skip, bytes never, strings equal to the default do.
assert(pb.pack("t.All i32 str b", 0, "", false) == "")
assert(hex(pb.pack("t.All by", "")) == "7a00")
assert(pb.pack("t.All req", 0) == "\248\1\0")   -- required fields are always written
assert(pb.pack("t.All ri32", {}) == "")

-- Absent fields: declared defaults, enum default numbers, {} for arrays, {NULL, 0} for messages.
local sub, arr, color, n, st = pb.unpack("t.All sub ri32 color i32 str", "")
assert(type(sub[1]) == "userdata" and sub[2] == 0)
assert(type(arr) == "table" and #arr == 0 and color == 0 and n == 0 and st == "")
local di32, dstr, dcolor, dby, du64 = pb.unpack("t.Defaults i32 str color by u64", "")
assert(di32 == -7 and dstr == "hello" and dcolor == 1 and dby == "" and du64 == -1)

-- Sub-messages as {pointer, length} into the input, usable again as input.
local inner = pb.pack("t.Sub a next", 1, pb.pack("t.Sub a", 2))
local outer = pb.pack("t.All sub", inner)
local m = pb.unpack("t.All sub", outer)
assert(type(m[1]) == "userdata" and m[2] == #inner)
local a, nxt = pb.unpack("t.Sub a next", m[1], m[2])
assert(a == 1 and pb.unpack("t.Sub a", nxt[1], nxt[2]) == 2)
-- A {pointer, length} table packs as a message.
assert(pb.pack("t.All sub", m) == outer)
local ms = pb.unpack("t.All rsub", pb.pack("t.All rsub", { inner, m }))
assert(#ms == 2 and pb.unpack("t.Sub a", ms[2][1], ms[2][2]) == 1)

-- The packed form is read on every repeated scalar; a packed record on a singular field is skipped.
assert(same(pb.unpack("t.All ri32", "\146\1\3\1\2\3"), { 1, 2, 3 }))
assert(same(pb.unpack("t.All pi32", "\152\1\5"), { 5 }))
assert(pb.unpack("t.All i32", "\10\3abc") == 0)
-- Field numbers above 2^28.
assert(pb.unpack("t.All big", pb.pack("t.All big", 42)) == 42)

-- Malformed input gives no values.
for _, bad in ipairs({ "\8", "\114\5ab", "\112\5", "\11", "\114\255\255\255\255\15a", "\170\1\3\1\2\3" }) do
	assert(select("#", pb.unpack("t.All i32 str pf32", bad)) == 0, hex(bad))
end

-- An empty pattern packs to "" and unpacks to nothing.
assert(pb.pack("t.All") == "")
assert(select("#", pb.unpack("t.All", "")) == 0)

-- Errors.
local ok, err = pcall(pb.pack, "t.All nosuch", 1)
assert(not ok and err == 0)
ok, err = pcall(pb.pack, "t.Nope x", 1)
assert(not ok and err == 0)
ok, err = pcall(pb.pack, "t.All ri32", 5)
assert(not ok and err:find("need table for array type"))
ok, err = pcall(pb.pack, "t.All ri32", { "x" })
assert(not ok and err:find("bad argument #-1", 1, true), err)
ok, err = pcall(pb.pack, "t.All i32", 1.5)
assert(not ok and err:find("number has no integer representation"))
assert(pb.unpack("t.All i32", pb.pack("t.All i32", "12")) == 12)

-- The C functions.
local env = c._env_new()
local gc = c._gc(env)
local f = assert(io.open(dir .. "types.pb", "rb"))
c._env_register(env, f:read "a")
f:close()
assert(c._pattern_size("bisrdmX") == 4 + 4 + 16 + 8 + 8 + 16 + 64)
local p = c._pattern_new(env, "t.All", "@i32 %d")
c._add_pattern(gc, p)
ok, err = pcall(c._pattern_pack, p, "z", 0, 1)
assert(not ok and err:find("unknown format z"))
ok, err = pcall(c._pattern_unpack, p, "i", 4, {})
assert(not ok and err:find("Need a userdata"))
for format, reason in pairs({
	["@nosuch %d"] = "Pattern @new query none exist field",
	["@i32 %q"] = "Pattern @new use an invalid ctype",
	["@i32 %s"] = "Pattern @new ctype check error",
	["@ri32 %d"] = "Pattern @new ctype check error",
}) do
	ok, err = pcall(c._pattern_new, env, "t.All", format)
	assert(not ok and err:find("create patten t.All (" .. format .. ") failed", 1, true), err)
	assert(c._last_error(env) == reason, format)
end
ok, err = pcall(c._pattern_new, env, "t.Nope", "@")
assert(not ok and c._last_error(env) == "Pattern new can't find proto")
local p2 = c._pattern_new(env, "t.All", "@ri64 %a")
local xs = c._pattern_unpack(p2, "X", 64, pb.pack("t.All ri64", { 1 }))
assert(xs[1] == "\1\0\0\0\0\0\0\0")
c._pattern_delete(p2)
c._pattern_delete(nil)

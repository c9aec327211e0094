-- Every field type with its edge values, through the wrapper, with the bytes on the wire.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local pb = require "protobuf"
pb.register_file(dir .. "types.pb")

local function hex(s)
	return (s:gsub(".", function(ch) return string.format("%02x", ch:byte()) end))
end
local function unhex(h)
	return (h:gsub("%s", ""):gsub("..", function(x) return string.char(tonumber(x, 16)) end))
end
local function enc(t)
	t.req = t.req or 0
	local s = pb.encode("t.All", t)
	-- req = 0 is always written (required): f8 01 00; strip it for comparisons.
	local req = unhex("f801") .. string.char(t.req)
	local i = s:find(req, 1, true)
	assert(i, "required field missing")
	return s:sub(1, i - 1) .. s:sub(i + #req)
end
local function dec(bytes)
	return assert(pb.decode("t.All", bytes))
end
local function roundtrip(field, value)
	return dec(pb.encode("t.All", { [field] = value, req = 0 }))[field]
end

-- Single-field bytes.
local cases = {
	{ "i32", 1, "0801" },
	{ "i32", -1, "08ffffffffffffffffff01" },        -- negative int32: 10 bytes
	{ "i32", 4294967301, "088580808010" },          -- no range check
	{ "u32", -1, "18ffffffff0f" },                  -- low 32 bits
	{ "u32", 4294967296, "1800" },                  -- 2^32 is not the default, writes 0
	{ "s32", -1, "2801" },
	{ "s32", 1, "2802" },
	{ "s64", -2, "3003" },
	{ "f32", 1, "3d01000000" },
	{ "f64", 1, "410100000000000000" },
	{ "sf32", -2, "4dfeffffff" },
	{ "fl", 1.5, "5d0000c03f" },
	{ "db", 1.5, "61000000000000f83f" },
	{ "b", true, "6801" },
	{ "b", 0, "6801" },                             -- 0 is truthy
	{ "str", "abc", "7203616263" },
	{ "by", "\0\1", "7a020001" },
	{ "color", "MINUS", "8001feffffff0f" },          -- negative enum: 5 bytes
	{ "i64", math.mininteger, "10" .. "80808080808080808001" },
	{ "u64", -1, "20ffffffffffffffffff01" },
	{ "big", 5, "80b0b4f80805" },
}
for _, c in ipairs(cases) do
	local got = hex(enc({ [c[1]] = c[2] }))
	assert(got == c[3], c[1] .. " = " .. tostring(c[2]) .. ": " .. got .. " ~= " .. c[3])
end

-- Defaults are not written for optional fields.
for _, c in ipairs({ { "i32", 0 }, { "str", "" }, { "by", "" }, { "b", false }, { "fl", 0.0 }, { "db", -0.0 }, { "color", "RED" } }) do
	assert(enc({ [c[1]] = c[2] }) == "", c[1])
end
-- NaN is never equal to the default, so it is written.
assert(#enc({ db = 0 / 0 }) == 9)

-- Decoded values.
assert(roundtrip("i32", -1) == -1)
assert(roundtrip("i32", 4294967301) == 5)
assert(roundtrip("i32", 2147483647) == 2147483647)
assert(roundtrip("u32", 4294967295) == 4294967295)
assert(roundtrip("s32", -2147483648) == -2147483648)
assert(roundtrip("s64", math.mininteger) == math.mininteger)
assert(roundtrip("s64", math.maxinteger) == math.maxinteger)
assert(roundtrip("i64", math.maxinteger) == math.maxinteger)
assert(roundtrip("u64", -1) == -1)                    -- 2^64-1 reads as -1
assert(roundtrip("f32", 4294967295) == -1)            -- fixed32 reads signed
assert(roundtrip("sf32", -2) == -2)
assert(roundtrip("f64", -5) == -5)
assert(roundtrip("sf64", math.mininteger) == math.mininteger)
assert(math.type(roundtrip("db", 3.0)) == "float" and roundtrip("db", 3.0) == 3.0)
assert(roundtrip("fl", 1e300) == math.huge)
assert(roundtrip("fl", 0.1) ~= 0.1 and math.abs(roundtrip("fl", 0.1) - 0.1) < 1e-7)
assert(roundtrip("b", true) == true)
assert(roundtrip("str", "a\0b") == "a\0b")
assert(roundtrip("by", "\255\0") == "\255\0")
assert(roundtrip("color", "MINUS") == "MINUS")
assert(roundtrip("big", 300) == 300)                   -- field number 300000000 survives
assert(dec(unhex("6880808080 10")).b == false)         -- bool from the low 32 bits

-- Coercion: floats truncate, numeric strings convert (integers exactly), junk becomes 0.
assert(roundtrip("i32", 3.7) == 3)
assert(roundtrip("i32", -3.7) == -3)
assert(roundtrip("i32", "12") == 12)
assert(roundtrip("i32", " 12 ") == 12)
assert(roundtrip("i32", "0x10") == 16)
assert(roundtrip("i32", "1e3") == 1000)
assert(roundtrip("i64", "9007199254740993") == 9007199254740993)
assert(roundtrip("i64", "9223372036854775807") == math.maxinteger)
assert(enc({ i32 = "abc" }) == "")
assert(enc({ i32 = {} }) == "")
assert(roundtrip("i64", 1 / 0) == math.mininteger)
assert(roundtrip("str", 15) == "15")
assert(roundtrip("str", 1.5) == "1.5")
assert(roundtrip("db", "2.5") == 2.5)
assert(not pcall(pb.encode, "t.All", { db = {} }))
assert(not pcall(pb.encode, "t.All", { str = true }))

-- Repeated fields: unpacked and packed, with the bytes peers expect.
assert(hex(enc({ ri32 = { 1, 2 } })) == "900101900102")
assert(hex(enc({ pi32 = { -1 } })) == "9a0105ffffffff0f")        -- packed int32: 5 bytes
assert(hex(enc({ pfl = { 1.5, 2.5, 3.5 } })) == "a2010c0000c03f0000204000006040")
assert(hex(enc({ pf32 = { 1, 2 } })) == "aa01080100000002000000")
assert(enc({ pi32 = {} }) == "")                                   -- empty packed arrays are not written

local all = dec(pb.encode("t.All", {
	req = 1,
	ri32 = { 1, -2, 3 }, pi32 = { -1, 0, 7 }, pfl = { 1.5, 2.5, 3.5 }, pf32 = { 1, 2 }, pdb = { 0.25, -1e300 },
	rcolor = { "RED", "MINUS" }, pcolor = { "GREEN", "MINUS" }, rstr = { "a", "", "c" },
	rsub = { { a = 1 }, { s = "x" }, {} }, rs64 = { math.mininteger, -1 }, rb = { true, false },
	rdb = { 1.0, 2.5 }, psf32 = { -5, 5 }, ri64 = { math.maxinteger }, pu64 = { -1, 0 },
}))
local function same(a, b)
	if #a ~= #b then return false end
	for i = 1, #a do if a[i] ~= b[i] then return false end end
	return true
end
assert(same(all.ri32, { 1, -2, 3 }))
assert(same(all.pi32, { -1, 0, 7 }))
assert(same(all.pfl, { 1.5, 2.5, 3.5 }))
assert(same(all.pf32, { 1, 2 }))
assert(same(all.pdb, { 0.25, -1e300 }))
assert(same(all.rcolor, { "RED", "MINUS" }))
assert(same(all.pcolor, { "GREEN", "MINUS" }))
assert(same(all.rstr, { "a", "", "c" }))
assert(#all.rsub == 3 and all.rsub[1].a == 1 and all.rsub[2].s == "x" and all.rsub[3].a == 0)
assert(same(all.rs64, { math.mininteger, -1 }))
assert(same(all.rb, { true, false }))
assert(same(all.rdb, { 1.0, 2.5 }))
assert(same(all.psf32, { -5, 5 }))
assert(same(all.ri64, { math.maxinteger }))
assert(same(all.pu64, { -1, 0 }))
assert(all.req == 1)

-- Nested messages, several levels deep; an empty sub-message is still written.
local n = dec(pb.encode("t.All", { req = 0, sub = { a = 1, next = { a = 2, next = { s = "deep" } } } }))
assert(n.sub.a == 1 and n.sub.next.a == 2 and n.sub.next.next.s == "deep" and n.sub.next.next.next.a == 0)
assert(hex(enc({ sub = {} })) == "8a0100")

-- Unknown enum numbers read as absent: the default; packed lists keep only known names.
assert(dec(unhex("800105")).color == "RED")
assert(dec(unhex("800101 800105")).color == "RED")
assert(same(dec(unhex("c20107 01 05 fe ff ff ff 0f")).pcolor, { "GREEN", "MINUS" }))

-- Extensions are fields named scope.name.
local e = dec(pb.encode("t.All", { req = 0, ["t.Ext.test"] = 9, ["t.label"] = "lbl" }))
assert(e["t.Ext.test"] == 9 and e["t.label"] == "lbl")

-- Unknown fields are skipped; the last scalar wins; repeated fields append across records.
local u = dec(unhex("d80c05" .. "0801" .. "e20c03616263" .. "0802" .. "900101" .. "9a010102" .. "900103"))
assert(u.i32 == 2 and same(u.ri32, { 1, 3 }) and same(u.pi32, { 2 }))
-- A duplicated sub-message replaces the earlier one.
local r = dec(unhex("8a01020801" .. "8a0103120178"))
assert(r.sub.s == "x" and r.sub.a == 0)

-- Required fields are never enforced.
assert(dec("").req == 0)

-- Unknown keys raise the key itself.
local ok, err = pcall(pb.encode, "t.All", { nosuch = 1 })
assert(not ok and err:match("^protobuf.lua:%d+: nosuch$"), err)
ok, err = pcall(pb.encode, "t.All", { [1] = 1 })
assert(not ok and err == 1)
ok, err = pcall(pb.encode, "t.All", { color = "NOPE" })
assert(not ok and err:find("Write string error : NOPE", 1, true))
ok, err = pcall(pb.encode, "t.All", { color = 1 })
assert(not ok and err:find("Write string error : 1", 1, true))

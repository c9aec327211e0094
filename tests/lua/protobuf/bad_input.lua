-- Bad input of every kind: decoders fail or raise, and never take the process down.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local pb = require "protobuf"
local c = require "protobuf.c"
pb.register_file(dir .. "types.pb")
pb.register_file(dir .. "proto3.pb")

local function same(a, b)
	if #a ~= #b then return false end
	for i = 1, #a do if a[i] ~= b[i] then return false end end
	return true
end
local function fails(bytes, why)
	local ok, msg = pb.decode("t.All", bytes)
	assert(ok == false and type(msg) == "string" and msg ~= "", why)
end

fails("\8", "truncated varint")
fails("\8\128", "truncated varint continuation")
fails("\114\5ab", "length past the end")
fails("\114", "missing length")
fails("\112\5", "varint on a string field")
fails("\138\1\5", "varint on a message field")
fails("\11", "start group")
fails("\12", "end group")
fails("\14", "wire type 6")
fails("\15", "wire type 7")
fails("\114\255\255\255\255\15a", "length near 2^32")
fails("\114\255\255\255\255\255\255\255\255\255\1", "length of 2^64 - 1")
fails("\8" .. ("\255"):rep(10), "ten continuation bytes")
fails("\128\128\128\128\128\1", "key wider than 32 bits")
fails("\170\1\3\1\2\3", "packed fixed32 not a multiple of 4")
fails("\178\1\4\1\2\3\4", "packed double not a multiple of 8")
fails("\154\1\2\1\128", "packed varint truncated at the end")
fails("\219\12", "a group inside an unknown field")

-- A length-delimited record on a singular numeric field is skipped as unknown.
local d = assert(pb.decode("t.All", "\10\3abc\8\7"))
assert(d.i32 == 7)
assert(assert(pb.decode("t.All", "\10\3abc")).i32 == 0)

-- Both forms on every repeated scalar.
assert(same(assert(pb.decode("t.All", "\146\1\3\1\2\3")).ri32, { 1, 2, 3 }))          -- packed on unpacked
assert(same(assert(pb.decode("t.All", "\152\1\5\152\1\0")).pi32, { 5, 0 }))           -- unpacked on packed
assert(same(assert(pb.decode("t.All", "\173\1\1\0\0\0")).pf32, { 1 }))
assert(same(assert(pb.decode("t.All", "\177\1\0\0\0\0\0\0\248\63")).pdb, { 1.5 }))    -- fixed64 element on packed double
assert(same(assert(pb.decode("t.All", "\146\1\3\1\2\3\144\1\4")).ri32, { 1, 2, 3, 4 }))
-- An empty packed record leaves the field absent.
assert(rawget(assert(pb.decode("t.All", "\154\1\0")), "pi32") == nil)

-- Proto3: packed repeated scalars by default, maps as entry messages, oneof members as optionals.
local p3 = assert(pb.decode("p3.P", "\8\5\18\3\1\2\3\26\5\10\1k\16\9\34\1n"))
assert(p3.x == 5 and same(p3.v, { 1, 2, 3 }))
assert(p3.m[1].key == "k" and p3.m[1].value == 9 and p3.name == "n")
local enc3 = pb.encode("p3.P", { v = { 1, 2 }, x = 0, m = { { key = "a", value = 1 } } })
assert(same(assert(pb.decode("p3.P", enc3)).v, { 1, 2 }))

-- Top-level success does not vouch for nested bytes: expanding raises with the type name.
local bad = assert(pb.decode("t.All", "\138\1\1\8"))
local ok, err = pcall(function() return bad.sub.a end)
assert(not ok and err:find("t.Sub", 1, true))

-- Decode through a pointer: negative or oversized lengths are refused.
local env_ok, msg = pcall(pb.decode, "t.All", nil)
assert(not env_ok and msg:find("userdata 5 is nil"))
pb.encode("t.All", { i32 = 1, req = 0 }, function(ptr, len)
	assert(pb.decode("t.All", ptr, len).i32 == 1)
	local ok2, e2 = pcall(pb.decode, "t.All", ptr, -1)
	assert(not ok2 and e2:find("length out of range"))
	assert(not pcall(pb.decode, "t.All", ptr, 2 ^ 40))
	assert(not pcall(pb.decode, "t.All", ptr, 1.5))
end)

-- lasterror after a failure is a real message, not left over from something else.
pcall(pb.register, "")
assert(pb.lasterror() == "register empty")
local f1, m1 = pb.decode("t.All", "\112\5")
assert(f1 == false and m1 ~= "register empty" and m1 ~= "")

-- The reader survives the same inputs: framing errors give no value, bad contents leave fields absent.
local env = c._env_new()
local gc = c._gc(env)
local tf = assert(io.open(dir .. "types.pb", "rb"))
c._env_register(env, tf:read "a")
tf:close()
for _, bytes in ipairs({ "\8", "\114\255\255\255\255\15a", "\8" .. ("\255"):rep(10), "\11" }) do
	assert(select("#", c._rmessage_new(env, "t.All", bytes)) == 0)
	assert(c._last_error(env) == "rmessage decode context error")
end
local soft = c._rmessage_new(env, "t.All", "\112\5\170\1\3\1\2\3\8\9")
assert(c._rmessage_size(soft, "str") == 0 and c._rmessage_size(soft, "pf32") == 0 and c._rmessage_int(soft, "i32", 0) == 9)
assert(c._last_error(env) ~= "")
c._rmessage_delete(soft)

-- Random bytes never crash either decoder.
local seed = 12345
local function rnd()
	seed = (seed * 1103515245 + 12345) % 2147483648
	return seed
end
for _ = 1, 2000 do
	local t = {}
	for i = 1, rnd() % 24 do t[i] = string.char(rnd() % 256) end
	local bytes = table.concat(t)
	local okd, res = pcall(pb.decode, "t.All", bytes)
	assert(okd)
	if res then pcall(pb.extract, res) end
	pcall(pb.unpack, "t.All i32 str sub ri32 pf32 rsub", bytes)
end

-- Nested sub-message chains: t.Sub{ next = t.Sub{ next = ... } }, built inside out.
local function varint(n)
	local out = {}
	repeat
		local b = n % 128
		n = n // 128
		out[#out + 1] = string.char(b + (n > 0 and 128 or 0))
	until n == 0
	return table.concat(out)
end
local function chain(depth)
	local heads, len = {}, 2
	for k = depth, 1, -1 do
		local h = "\26" .. varint(len)
		heads[k] = h
		len = len + #h
	end
	heads[depth + 1] = "\8\1"
	return table.concat(heads)
end
-- Walking down: a hundred levels expand, the next one raises instead of copying on and on.
local top = assert(pb.decode("t.Sub", chain(150)))
local node = top
for _ = 1, 100 do node = node.next end
local deep_ok, deep_err = pcall(function() return node.next.a end)
assert(not deep_ok and deep_err == "t.Sub: messages nested deeper than 100", deep_err)
local shallow = assert(pb.decode("t.Sub", chain(99)))
node = shallow
for _ = 1, 99 do node = node.next end
assert(node.a == 1)
-- extract over a 3 MB chain stops at the same depth, quickly.
local big = chain(720000)
assert(#big > 3000000)
local whole = assert(pb.decode("t.Sub", big))
local ex_ok, ex_err = pcall(pb.extract, whole)
assert(not ex_ok and ex_err == "t.Sub: messages nested deeper than 100", ex_err)
-- A fresh decode after a failed expansion starts from the top again.
assert(assert(pb.decode("t.Sub", chain(3))).next.next.next.a == 1)

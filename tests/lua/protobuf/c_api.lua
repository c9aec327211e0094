-- The "protobuf.c" functions called directly.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local c = require "protobuf.c"

local function read(name)
	local f = assert(io.open(dir .. name, "rb"))
	local s = f:read "a"
	f:close()
	return s
end
local function hex(s)
	return (s:gsub(".", function(ch) return string.format("%02x", ch:byte()) end))
end
local function raises(pattern, fn, ...)
	local ok, err = pcall(fn, ...)
	assert(not ok, "expected an error matching " .. pattern)
	assert(type(err) == "string" and err:find(pattern), tostring(err))
	return err
end

-- Shape: a plain table of exactly 29 functions.
local n = 0
for k, v in pairs(c) do
	assert(type(k) == "string" and k:sub(1, 1) == "_" and type(v) == "function", k)
	n = n + 1
end
assert(n == 29 and getmetatable(c) == nil)

local env = c._env_new()
assert(type(env) == "userdata")
local gc = c._gc(env)
assert(type(gc) == "userdata" and type(getmetatable(gc).__gc) == "function")

-- The built-in descriptor schema is there from the start.
assert(c._env_type(env, "google.protobuf.FileDescriptorSet") == true)
assert(c._env_type(env, "google.protobuf.FieldDescriptorProto.Type") == false)

-- Registration errors, with the reason in lasterror.
local err = raises("register fail$", function() c._env_register(env, "") end)
assert(err:match("^.-c_api%.lua:%d+: register fail$"), err)   -- the caller's position, like a C function
assert(c._last_error(env) == "register empty")
assert(raises("register fail", c._env_register, env, "") == "register fail")   -- called from C: no position
assert(c._last_error(env) == "register empty")
assert(c._last_error(env) == "")                                -- reading clears it
raises("register fail", c._env_register, env, "\255")
assert(c._last_error(env) == "register open google.protobuf.FileDescriptorSet fail")
raises("register fail", c._env_register, env, "\10\1\8")
assert(c._last_error(env) == "register open fail")
raises("register fail", c._env_register, env, read "dep_a_only.pb")
assert(c._last_error(env) == "register dependency error")
assert(c._env_type(env, "dep.A") == false)
raises("bad argument #2 to '_env_register' %(string expected, got no value%)", c._env_register, env)
raises("userdata 1 is nil", c._env_register, nil, "")

-- Dependency order does not matter within a set (sets concatenate).
c._env_register(env, read "dep_a_only.pb" .. read "dep_b.pb")
assert(c._env_type(env, "dep.A") and c._env_type(env, "dep.B"))
assert(select(2, c._env_type(env, "dep.A", "b")) == "dep.B")
-- Re-registering a known file name does nothing.
c._env_register(env, read "dep_b.pb")
-- Not atomic: files whose dependencies were met stay registered.
local env2 = c._env_new()
local gc2 = c._gc(env2)
raises("register fail", c._env_register, env2, read "dep_b.pb" .. read "proto3.pb" .. "\10\6\10\1x\26\1y")
assert(c._last_error(env2) == "register dependency error")
assert(c._env_type(env2, "dep.B") and c._env_type(env2, "p3.P"))

c._env_register(env, read "types.pb")

-- Type codes.
local codes = {
	i32 = 1, s32 = 1, fl = 2, db = 2, b = 3, color = 4, str = 5, sub = 6, f64 = 7, sf64 = 7, f32 = 8, sf32 = 8,
	by = 9, i64 = 10, s64 = 10, u32 = 11, u64 = 11, ri32 = 129, pi32 = 129, pfl = 130, rb = 131, rcolor = 132,
	rstr = 133, rsub = 134, rs64 = 138, pu64 = 139, nosuch = 0, ["t.Ext.test"] = 1, ["t.label"] = 5,
}
for field, code in pairs(codes) do
	assert(c._env_type(env, "t.All", field) == code, field)
end
assert(select("#", c._env_type(env, "t.All", "i32")) == 1)
local code, name = c._env_type(env, "t.All", "color")
assert(code == 4 and name == "t.Color")
code, name = c._env_type(env, "t.All", "rsub")
assert(code == 134 and name == "t.Sub")
assert(c._env_type(env, "t.Nope", "x") == 0 and select("#", c._env_type(env, "t.Nope", "x")) == 1)
assert(c._env_type(env, "t.All", 5) == 0)
assert(c._env_type(env, "t.Color") == false)

-- Enum ids, including negative numbers; no value when unknown.
assert(c._env_enum_id(env, "t.Color", "GREEN") == 1)
assert(c._env_enum_id(env, "t.Color", "MINUS") == -2)
assert(select("#", c._env_enum_id(env, "t.Color", "NOPE")) == 0)
assert(select("#", c._env_enum_id(env, "t.Nope", "RED")) == 0)

-- Writer.
local w = c._wmessage_new(env, "t.All")
c._wmessage_int(w, "i32", 150)
c._wmessage_int(w, "nosuch", 1)
assert(c._last_error(env) == "wmessage_interger query key error")
c._wmessage_real(w, "nosuch", 1)
assert(c._last_error(env) == "wmessage_real query key error")
c._wmessage_int(w, "str", 5)          -- wrong kinds write nothing
c._wmessage_real(w, "i32", 5)
c._wmessage_string(w, "i32", "5")
c._wmessage_int(w, "color", 1)        -- enum numbers are accepted here
raises("Write string error : x", c._wmessage_string, w, "nosuch", "x")
assert(c._last_error(env) == "wmessage_string query key error")
raises("Write string error : BLUE", c._wmessage_string, w, "color", "BLUE")
assert(c._last_error(env) == "wmessage_string invalid enum")
c._wmessage_string(w, "rcolor", "GREEN\0ignored")   -- enum names match up to the first NUL
local sub = c._wmessage_message(w, "sub")
c._wmessage_int(sub, "a", 1)
local null = c._wmessage_message(w, "nosuch")
assert(type(null) == "userdata" and null)            -- a NULL handle is truthy
assert(c._last_error(env) == "wmessage_message query key error")
raises("userdata 1 is nil", c._wmessage_int, null, "a", 1)
raises("not a message", c._wmessage_message, w, "i32")
local bytes = c._wmessage_buffer_string(w)
assert(hex(bytes) == "089601" .. "800101" .. "b80101" .. "8a01020801", hex(bytes))
assert(c._wmessage_buffer_string(w) == bytes)         -- finishing twice adds nothing
local ptr, len = c._wmessage_buffer(w)
assert(type(ptr) == "userdata" and len == #bytes)

-- Decode from the writer's pointer and length.
local target = {}
assert(c._decode(env, function(t, b) return t .. ":" .. hex(b) end, target, "t.All", ptr, len) == true)
assert(target.i32 == 150 and target.color == "GREEN" and target.rcolor[1] == "GREEN" and target.sub == "t.Sub:0801")
c._wmessage_delete(w)
c._wmessage_delete(nil)
c._wmessage_delete(null)
raises("userdata 1 is nil", c._wmessage_int, w, "i32", 1)   -- a deleted writer is dead
local nw = c._wmessage_new(env, "t.Nope")
assert(type(nw) == "userdata" and nw)

-- _decode argument checks and modes.
local noop = function() end
raises("bad argument #2 to '_decode' %(function expected, got nil%)", c._decode, env, nil, {}, "t.All", "")
raises("bad argument #3 to '_decode' %(table expected, got nil%)", c._decode, env, noop, nil, "t.All", "")
raises("userdata 5 is nil", c._decode, env, noop, {}, "t.All", 5)
raises("userdata 5 is nil", c._decode, env, noop, {}, "t.All")
assert(c._decode(env, noop, {}, "t.Nope", "") == false)
assert(c._last_error(env) == "Proto not found")
assert(c._decode(env, noop, {}, "t.All", "") == true)
-- Assignments honour __newindex.
local log = {}
local proxied = setmetatable({}, { __newindex = function(t, k, v) log[#log + 1] = k; rawset(t, k, v) end })
assert(c._decode(env, noop, proxied, "t.All", "\8\1\16\2"))
assert(log[1] == "i32" and log[2] == "i64" and proxied.i64 == 2)
-- A callback's error reaches the caller unchanged, whatever its value.
local boom = {}
local ok, e = pcall(c._decode, env, function() error(boom) end, {}, "t.All", "\138\1\0")
assert(not ok and e == boom)
ok, e = pcall(c._decode, env, function() error("plain", 0) end, {}, "t.All", "\138\1\0")
assert(not ok and e == "plain")
-- The first element of a repeated field in this call replaces an earlier value.
local t2 = { ri32 = { 9, 9, 9 } }
assert(c._decode(env, noop, t2, "t.All", "\144\1\1"))
assert(#t2.ri32 == 1 and t2.ri32[1] == 1)
-- Unknown enum numbers: a singular field is cleared, a repeated one keeps its array.
local t3 = { color = "GREEN" }
assert(c._decode(env, noop, t3, "t.All", "\128\1\9\184\1\9"))
assert(t3.color == nil and type(t3.rcolor) == "table" and #t3.rcolor == 0)

-- Reader.
local allbytes = "\77\254\255\255\255" .. "\128\1\9" .. "\144\1\1\144\1\2" .. "\138\1\2\8\5" .. "\114\2hi"
local r = c._rmessage_new(env, "t.All", allbytes)
c._add_rmessage(gc, r)
assert(c._rmessage_int(r, "sf32", 0) == 4294967294)       -- unsigned here
assert(c._rmessage_string(r, "color") == "")              -- unknown enum number: ""
assert(c._rmessage_int(r, "color", 0) == 9)
assert(c._rmessage_size(r, "ri32") == 2 and c._rmessage_int(r, "ri32", 1) == 2)
assert(c._rmessage_int(r, "ri32", 7) == 0)                -- out of range reads the default
assert(c._rmessage_size(r, "str") == 1 and c._rmessage_size(r, "by") == 0 and c._rmessage_size(r, "nosuch") == 0)
assert(c._rmessage_string(r, "str") == "hi")
assert(c._rmessage_int(r, "nosuch", 0) == 0 and c._rmessage_string(r, "nosuch") == "")
local rs = c._rmessage_message(r, "sub")
assert(c._rmessage_int(rs, "a", 0) == 5)
local empty = c._rmessage_message(r, "rsub", 0)
assert(c._rmessage_int(empty, "a", 0) == 0)
local rnull = c._rmessage_message(r, "nosuch")
assert(type(rnull) == "userdata" and c._last_error(env) == "Invalid key for sub-message")
raises("bad argument #3 to '_rmessage_int'", c._rmessage_int, r, "i32")
raises("number has no integer representation", c._rmessage_int, r, "i32", 1.5)
assert(select("#", c._rmessage_new(env, "t.Nope", "")) == 0 and c._last_error(env) == "Proto not found")
assert(select("#", c._rmessage_new(env, "t.All", "\8")) == 0 and c._last_error(env) == "rmessage decode context error")
-- A NULL pointer with length 0 is an empty message; other lengths are refused.
local re = c._rmessage_new(env, "t.All", nil, 0)
assert(c._rmessage_int(re, "i32", 0) == 0)
c._rmessage_delete(re)
raises("null pointer", c._rmessage_new, env, "t.All", nil, 4)
raises("length out of range", c._rmessage_new, env, "t.All", ptr, -1)
local dflt = c._rmessage_new(env, "t.Defaults", "")
assert(c._rmessage_int(dflt, "i32", 0) == -7)
assert(c._rmessage_string(dflt, "str") == "hello" and c._rmessage_string(dflt, "by") == "")
assert(c._rmessage_string(dflt, "color") == "GREEN" and c._rmessage_string(dflt, "color0") == "RED")
assert(c._rmessage_real(dflt, "db", 0) == math.huge and c._rmessage_real(dflt, "fl", 0) == 1.5)
c._rmessage_delete(dflt)
c._rmessage_delete(nil)

-- The GC object frees its lists once; calling __gc by hand is harmless.
local gcm = getmetatable(gc2).__gc
gcm(gc2)
gcm(gc2)
collectgarbage()

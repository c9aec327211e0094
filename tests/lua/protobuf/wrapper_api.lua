-- The wrapper's other functions: register, check, enum_id, lasterror, extract, default.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local pb = require "protobuf"

local function hex(s)
	return (s:gsub(".", function(ch) return string.format("%02x", ch:byte()) end))
end
local function read(name)
	local f = assert(io.open(dir .. name, "rb"))
	local s = f:read "a"
	f:close()
	return s
end

assert(type(pb.GC) == "userdata")
for _, name in ipairs({ "register", "register_file", "encode", "decode", "pack", "unpack", "check", "enum_id",
	"lasterror", "extract", "default" }) do
	assert(type(pb[name]) == "function", name)
end

-- Registration from bytes and files; failures raise "register fail".
local ok, err = pcall(pb.register_file, dir .. "missing.pb")
assert(not ok and err:find("No such file"))
ok, err = pcall(pb.register, "\255")
assert(not ok and err:find("register fail"))
assert(pb.lasterror() == "register open google.protobuf.FileDescriptorSet fail")
assert(pb.register(read "types.pb") == nil)
pb.register_file(dir .. "types.pb")   -- again: nothing happens
pb.register_file(dir .. "dep_all.pb")

assert(pb.check("t.All") == true and pb.check("t.Color") == false and pb.check("t.Nope") == false)
assert(pb.check("t.All", "i32") == true and pb.check("t.All", "nosuch") == false)
assert(pb.enum_id("t.Color", "MINUS") == -2 and pb.enum_id("t.Color", "GREEN") == 1)
assert(select("#", pb.enum_id("t.Color", "NOPE")) == 0)

-- A descriptor set decodes as a message with the built-in schema.
local fds = assert(pb.decode("google.protobuf.FileDescriptorSet", read "addressbook.pb"))
local file = fds.file[1]
assert(file.name == "addressbook.proto" and file.package == "tutorial")
local person = file.message_type[1]
assert(person.name == "Person" and person.field[1].label == "LABEL_REQUIRED" and person.field[1].type == "TYPE_STRING")
assert(person.nested_type[1].field[2].default_value == "HOME")
assert(not pcall(function() return file.syntax end))

-- Declared defaults.
local d = assert(pb.decode("t.Defaults", ""))
assert(d.i32 == -7 and d.u32 == 4000000000 and d.f32 == -294967296 and d.i64 == -9000000000)
assert(d.u64 == -1)                      -- 2^64-1 keeps its bits
assert(d.fl == 1.5 and d.db == math.huge and d.b == true and d.str == "hello")
assert(d.by == "")                       -- declared bytes defaults are ignored
assert(d.color == "GREEN" and d.color0 == "RED" and d.s32 == -3)
assert(d.sub.a == 0 and #d.list == 0)
assert(pb.encode("t.Defaults", { i32 = -7, str = "hello", color = "GREEN", b = true, s32 = -3 }) == "")
assert(pb.encode("t.Defaults", { f32 = 4000000000 }) ~= "")     -- the signed default is not equal

-- Reading an absent sub-message creates an empty sub-table that re-encodes.
local m = assert(pb.decode("t.All", "\248\1\0\8\1"))
local _ = m.sub
assert(hex(pb.encode("t.All", m)):find("8a0100", 1, true))

-- extract expands proxies in place, recursively; plain two-string arrays are left alone.
local bytes = pb.encode("t.All", {
	req = 0, sub = { a = 1, next = { a = 2 } }, rsub = { { a = 3 } }, rstr = { "t.Sub", "\8\7" },
})
local x = assert(pb.decode("t.All", bytes))
assert(rawget(rawget(x, "sub"), 1) == "t.Sub")
pb.extract(x)
local xs = rawget(x, "sub")
assert(rawget(xs, 1) == nil and rawget(xs, "a") == 1 and rawget(rawget(xs, "next"), "a") == 2)
assert(rawget(rawget(x, "rsub")[1], "a") == 3)
assert(rawget(x, "rstr")[1] == "t.Sub" and rawget(x, "rstr")[2] == "\8\7")

-- default gives a table the default metatable, recursively.
local t = pb.default("t.Defaults", { sub = { a = 4 } })
assert(t.i32 == -7 and t.sub.a == 4 and t.sub.s == "")
assert(not pcall(function() return t.nosuch end))
local all = pb.default("t.All", { rsub = { {}, { a = 1 } }, extra = {} })
assert(all.rsub[1].a == 0 and all.rsub[2].s == "")
ok, err = pcall(pb.default, "t.Nope", {})
assert(not ok and err:find("assertion failed!"))

-- Dependencies from another file.
local da = assert(pb.decode("dep.A", pb.encode("dep.A", { b = { x = 5 }, y = 1 })))
assert(da.b.x == 5 and da.y == 1)

-- Unknown type names.
ok, err = pcall(pb.encode, "t.Nope", { a = 1 })
assert(not ok and err:find("a$"))
ok, err = pcall(pb.encode, "t.Nope", {})
assert(not ok and err:find("userdata 1 is nil"))
local f, msg = pb.decode("t.Nope", "")
assert(f == false and msg == "Proto not found")

-- A raising encode leaves nothing behind, and the writer pool keeps working.
for _ = 1, 100 do
	assert(not pcall(pb.encode, "t.All", { sub = { nosuch = 1 } }))
end
assert(pb.decode("t.All", pb.encode("t.All", { i32 = 3, req = 0 })).i32 == 3)
-- The function given to encode may raise too.
ok, err = pcall(pb.encode, "t.All", { i32 = 1 }, function() error("from fn", 0) end)
assert(not ok and err == "from fn")

-- Custom options: importing descriptor.proto needs it in the set; included, it merges into the built-in schema.
ok, err = pcall(pb.register, read "options.pb")
assert(not ok and pb.lasterror() == "register dependency error")
pb.register(read "options_all.pb")
local ofs = assert(pb.decode("google.protobuf.FileDescriptorSet", read "options_all.pb"))
local ofile
for _, fl in ipairs(ofs.file) do
	if fl.name == "options.proto" then ofile = fl end
end
assert(ofile.message_type[1].field[1].options["o.myopt"] == 5)
assert(ofile.message_type[1].field[1].options.lazy == false)
assert(pb.check("google.protobuf.FieldOptions", "packed"))

-- A host may share its registry with the wrapper through the Lua registry.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local c = require "protobuf.c"
local env = c._env_new()
local f = assert(io.open(dir .. "addressbook.pb", "rb"))
c._env_register(env, f:read "a")
f:close()
debug.getregistry().PROTOBUF_ENV = env
local pb = require "protobuf"
assert(pb.check("tutorial.Person"))
assert(pb.decode("tutorial.Person", pb.encode("tutorial.Person", { name = "n", id = 1 })).name == "n")
-- The wrapper's GC object does not own a host env.
getmetatable(pb.GC).__gc(pb.GC)
assert(c._env_type(env, "tutorial.Person") == true)

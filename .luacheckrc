-- luacheck over the game's scripts and the Lua test suites: `luacheck content/scripts tests/lua`
-- from the repository's folder. The globals of the script binding (class tables and their static
-- members) are generated with the reference, in docs/lua/luacheck/.
std = "lua54"
max_line_length = false
local binding = {}
for _, list in ipairs({ "EngineBinding", "ClientBinding", "VoiceBinding" }) do
  for name, def in pairs(dofile("docs/lua/luacheck/" .. list .. ".lua")) do binding[name] = def end
end
-- What the hosts add to the standard library: the runner's helpers and the managed-error helpers.
binding.ManagedError = { fields = { Type = {}, StackTrace = {} } }
binding.bench_wallclock = {}
read_globals = binding
-- The entry points the host calls, defined by the game's scripts.
globals = { "LaunchStart", "LaunchUpdate", "LaunchLateUpdate", "LaunchCommand", "SceneStart" }
-- Callbacks keep the parameters of their signature, used or not.
unused_args = false
-- The modules' suites check some results by halves (pcall's error, not its flag) and take their
-- helpers in bulk.
for _, suite in ipairs({ "tests/lua/lpeg", "tests/lua/protobuf", "tests/lua/rapidjson" }) do
  files[suite] = { ignore = { "211", "231", "311", "421", "431" } }
end

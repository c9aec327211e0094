-- luacheck over the game's scripts and the Lua test suites: `luacheck content/scripts tests/lua templates/game`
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
-- The game's scripts run with the game's rights: no processes (os.execute, io.popen), no os.exit,
-- no environment variables (os.getenv), no native libraries (package.loadlib, package.cpath) and of the debug library only traceback
-- and getinfo. Their standard library says so, so that such a call is found here too.
local any = { other_fields = true }
stds.game = {
  read_globals = {
    "_G", "_VERSION", "assert", "collectgarbage", "dofile", "error", "getmetatable", "ipairs", "load",
    "loadfile", "next", "pairs", "pcall", "print", "rawequal", "rawget", "rawlen", "rawset", "require",
    "select", "setmetatable", "tonumber", "tostring", "type", "warn", "xpcall",
    coroutine = any, math = any, string = any, table = any, utf8 = any,
    os = { fields = { "clock", "date", "difftime", "remove", "rename", "setlocale", "time", "tmpname" } },
    io = { fields = { "close", "flush", "input", "lines", "open", "output", "read", "stderr", "stdin", "stdout", "tmpfile", "type", "write" } },
    debug = { fields = { "traceback", "getinfo" } },
    package = { fields = { "config", "loaded", "path", "preload", "searchers", "searchpath" } },
  },
}
files["content/scripts"] = { std = "game" }
files["templates/game/content/scripts"] = { std = "game" }

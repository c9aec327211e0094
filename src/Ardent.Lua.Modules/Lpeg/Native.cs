// The matcher's raw API calls come from the host's one table of Lua entry points, with its rules.
global using Native = Ardent.Lua.LuaNative;

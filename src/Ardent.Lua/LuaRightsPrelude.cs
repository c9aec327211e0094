/*
 * Runs one embedded Lua chunk that swaps standard library functions for wrappers. Install compiles
 * the chunk and calls it with a C# check function and six switches taken from the rights. The
 * switches are read only while the chunk runs, and decide which replacements are made. The check
 * function lives on as an upvalue: a later io.open by a script goes through the wrapper to check
 * and on to LuaRights.Refusal, whose text comes back to be raised as a Lua error, or nil to let
 * the call proceed.
 */
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// Puts a host's <see cref="LuaRights"/> into its standard library, once, before any script runs:
/// text chunks only (<c>load</c>, <c>loadfile</c>, <c>dofile</c>, the file searcher of <c>require</c>),
/// and for what the rights do not allow, functions that raise "name: ... not allowed" at the
/// script's line. The originals stay in this chunk's upvalues, which only the full debug library reaches.
/// </summary>
internal static class LuaRightsPrelude
{
    /// <summary>
    /// The first line unpacks Install's seven arguments by position. In allowed, level + 1 counts
    /// its own frame: 2 from io.open becomes 3, the script's line. Values that are neither string
    /// nor number pass unchecked to the original, so io.input still takes a file handle.
    /// select("#", ...) tells an explicit nil environment from an omitted one, which load treats
    /// differently. searchpath turns "ui.menu" and "data/?.lua" into "data/ui/menu.lua" where the
    /// separator is "/", doubling "%" because gsub treats it as an escape; a refused template is
    /// only noted, so require tries the next one. Searcher 5 goes before 4 to leave no hole.
    /// </summary>
    private const string Source = """
        local check, files, processes, native, exit, environment, wholedebug = ...
        local error, select, type, tostring, format, concat = error, select, type, tostring, string.format, table.concat
        local load, loadfile, open = load, loadfile, io.open
        local package, searchers = package, package.searchers

        -- Raises for the caller `level` levels above the function that asks.
        local function allowed(what, path, level)
          if type(path) == "number" then path = tostring(path) end
          if type(path) == "string" then
            local why = check(path)
            if why then error(what .. ": " .. why, level + 1) end
          end
        end
        local function refused(what, why)
          return function() error(what .. ": " .. why .. " not allowed", 2) end
        end

        _G.load = function(chunk, name, mode, ...)
          local f, e
          if select("#", ...) > 0 then f, e = load(chunk, name, "t", (...)) else f, e = load(chunk, name, "t") end
          if f then return f end
          return f, e
        end

        _G.loadfile = function(filename, mode, ...)
          allowed("loadfile", filename, 2)
          local f, e
          if select("#", ...) > 0 then f, e = loadfile(filename, "t", (...)) else f, e = loadfile(filename, "t") end
          if f then return f end
          return f, e
        end

        _G.dofile = function(filename)
          allowed("dofile", filename, 2)
          local f, e = loadfile(filename, "t")
          if not f then error(e, 0) end
          return f()
        end

        -- package.searchpath that never looks where the rights do not allow.
        local sep = package.config:sub(1, 1)
        local function searchpath(name, path, s, r)
          if type(name) ~= "string" or type(path) ~= "string" then
            error("bad argument to 'searchpath' (string expected)", 2)
          end
          s, r = s or ".", r or sep
          if s ~= "" then name = name:gsub(s:gsub("%p", "%%%0"), (r:gsub("%%", "%%%%"))) end
          local tried = {}
          for template in path:gmatch("[^;]+") do
            local file = template:gsub("%?", (name:gsub("%%", "%%%%")))
            if check(file) == nil then
              local h = open(file, "r")
              if h then h:close() return file end
              tried[#tried + 1] = "no file '" .. file .. "'"
            else
              tried[#tried + 1] = "no file '" .. file .. "' (not allowed)"
            end
          end
          return nil, concat(tried, "\n\t")
        end

        -- The file searcher of require, for source text only.
        local function lua_searcher(name)
          local path = package.path
          if type(path) ~= "string" then error("'package.path' must be a string", 0) end
          local file, tried = searchpath(name, path, ".", sep)
          if not file then return tried end
          local f, e = loadfile(file, "t")
          if not f then error(format("error loading module '%s' from file '%s':\n\t%s", name, file, e), 0) end
          return f, file
        end
        -- [1] the host's loaders, [2] preloads, [3] files, [4] and [5] native modules.
        searchers[3] = lua_searcher
        if not native then
          searchers[5] = nil
          searchers[4] = nil
          package.cpath = ""
          package.loadlib = refused("package.loadlib", "native libraries are")
        end

        if not files then
          package.searchpath = searchpath
          local lines, input, output, remove, rename = io.lines, io.input, io.output, os.remove, os.rename
          io.open = function(filename, mode)
            allowed("io.open", filename, 2)
            local f, e, c = open(filename, mode)
            if f then return f end
            return f, e, c
          end
          io.lines = function(filename, ...)
            if filename ~= nil then allowed("io.lines", filename, 2) end
            return lines(filename, ...)
          end
          io.input = function(file)
            allowed("io.input", file, 2)
            local f = input(file)
            return f
          end
          io.output = function(file)
            allowed("io.output", file, 2)
            local f = output(file)
            return f
          end
          os.remove = function(filename)
            allowed("os.remove", filename, 2)
            local ok, e, c = remove(filename)
            if ok then return ok end
            return ok, e, c
          end
          os.rename = function(oldname, newname)
            allowed("os.rename", oldname, 2)
            allowed("os.rename", newname, 2)
            local ok, e, c = rename(oldname, newname)
            if ok then return ok end
            return ok, e, c
          end
          io.tmpfile = refused("io.tmpfile", "files outside the game's folders are")
          os.tmpname = refused("os.tmpname", "files outside the game's folders are")
        end

        if not processes then
          os.execute = refused("os.execute", "starting processes is")
          io.popen = refused("io.popen", "starting processes is")
        end

        if not exit then
          os.exit = refused("os.exit", "ending the process from a script is")
        end

        if not environment then
          os.getenv = refused("os.getenv", "reading the process's environment is")
        end

        if not wholedebug then
          -- Tracebacks and positions for the scripts' own messages; nothing that reaches locals,
          -- upvalues, the registry, metatables of other types or hooks.
          local d = { traceback = debug.traceback, getinfo = debug.getinfo }
          _G.debug = d
          package.loaded.debug = d
        end
        """;

    /// <summary>
    /// The standard libraries must already be open and the host's own loader must sit at
    /// searchers[1], because the chunk captures the functions it finds and overwrites index 3. A
    /// script run earlier could have kept an unwrapped io.open. A second call would wrap the
    /// wrappers, so wider rights could not reopen what the first call closed.
    /// </summary>
    public static void Install(LuaHost host, LuaRights rights)
    {
        var l = host.State;
        // Leaves the compiled chunk on the stack, below the arguments pushed next. The "=" makes
        // Lua show the name as it stands, so messages begin with "rights:" and not with a quoted
        // piece of the source.
        if (l.LoadString(Source, "=rights") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        LuaBridge.PushFunction(l, s =>
        {
            // Answered before decoding, so a host with this right can also use file names that are
            // not UTF-8. The test is needed because loadfile, dofile and the file searcher call
            // check in every profile.
            if (rights.FilesAnywhere)
            {
                s.PushNil();
                return 1;
            }
            var bytes = s.ToBuffer(1, false) ?? [];
            string path;
            // The second argument makes invalid bytes throw a DecoderFallbackException, which is
            // an ArgumentException. With silent replacement, the path being judged would differ
            // from the raw bytes Lua then opens.
            try { path = new System.Text.UTF8Encoding(false, true).GetString(bytes); }
            catch (ArgumentException)
            {
                s.PushString("the path is not UTF-8 text: not allowed");
                return 1;
            }
            // Refusal asks for the folders at each call, so a change of runtime folders takes
            // effect without reinstalling. With "/game/data" as the only folder, "/etc/x" returns
            // a text that io.open raises as "io.open: '/etc/x' is not allowed (outside the data
            // and persistent folders)".
            if (rights.Refusal(path) is { } why) s.PushString(why);
            else s.PushNil();
            return 1;
        });
        // These six must keep the order of the names in the chunk's first line. They are all
        // booleans, so a swap would raise no error and would open the wrong right.
        l.PushBoolean(rights.FilesAnywhere);
        l.PushBoolean(rights.Processes);
        l.PushBoolean(rights.NativeLibraries);
        l.PushBoolean(rights.Exit);
        l.PushBoolean(rights.EnvironmentVariables);
        l.PushBoolean(rights.WholeDebug);
        // 7 is the check function plus the six switches. Success consumes them and the chunk and
        // returns nothing, so the stack is back at its height on entry.
        if (l.PCall(7, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
    }
}

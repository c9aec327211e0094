/*
 * Turns a command line into a Lua run, and the outcome of that run into a process exit status. Run
 * splits the arguments into options and script, creates the host, installs the globals, registers
 * modules, attaches the development tools, then executes the queued options and after them the
 * script. Script output passes through a C# callback to the given stream, with Lua's own stdout
 * buffer flushed first so that the two keep their order. os.exit unwinds Lua as an exception; its
 * status travels in a shared ExitState, which Run checks before treating an exception as a script
 * error.
 */
using System.Diagnostics;
using System.Text;
using Ardent.Lua.Debugging;
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// Runs a Lua script file the way the standalone interpreter does, in a headless host: the
/// global <c>arg</c>, the script's arguments as <c>...</c>, LUA_PATH / LUA_CPATH, output flushed,
/// a non-zero exit status and the traceback on stderr for an uncaught error, <c>os.exit</c>.
/// Adds <c>bench_wallclock()</c>: seconds from a monotonic clock. The whole standard library is
/// there, except that chunks load as source text only; <c>--game-profile</c> gives the script
/// exactly the game's rights (<see cref="LuaRights.Game"/>) instead.
/// Usage: <c>[-e stat] [-l mod] [-v] [--game-profile] [--debug-port N [--debug-wait]] [--profile FILE] [--] script [args]</c>;
/// script "-" reads stdin. The development options are <see cref="Debugging.LuaRunnerTools"/>.
/// </summary>
public static class LuaRunner
{
    private const string Usage = "usage: lua [-e stat] [-l mod] [-v] [--game-profile] [--debug-port N [--debug-wait]] [--profile FILE] [--] script [args]";

    public static int Run(string[] args, Action<LuaHost> registerModules) =>
        Run(args, registerModules, Console.OpenStandardOutput(), Console.Error, Console.OpenStandardInput());

    /// <summary>Runs with the given streams (print and io.write go to <paramref name="stdout"/>).</summary>
    public static int Run(string[] args, Action<LuaHost> registerModules, Stream stdout, TextWriter stderr, Stream? stdin = null)
    {
        // Queued in command-line order and executed only after the whole line has parsed, so a bad
        // option runs nothing.
        var pre = new List<(char Kind, string Value)>();
        var tools = new LuaRunnerTools();
        var rights = LuaRights.Full;
        int i = 0;
        // Leaves i at the script's index, or at args.Length when there is none: for -e x=1 a.lua 7
        // it stops at 2, and the script's own arguments start at 3.
        for (; i < args.Length; i++)
        {
            var a = args[i];
            // True means the option was consumed (i may have moved past its value), null means it
            // was misused, and false falls through to the options below.
            switch (tools.TryParse(args, ref i, stderr))
            {
                case true: continue;
                case null: stderr.WriteLine(Usage); return 1;
            }
            if (a == "--") { i++; break; }
            // A lone "-" names stdin as the script, so it has to be tested before anything
            // starting with '-' is taken for an option.
            if (a == "-" || !a.StartsWith('-')) break;
            if (a == "-v") { pre.Add(('v', "")); continue; }
            if (a == "--game-profile") { rights = LuaRights.GameWithDevelopmentSetting(); continue; }
            // A trailing -e or -l without a value fails this test and the next one, and ends up
            // reported as unrecognized.
            if ((a == "-e" || a == "-l") && i + 1 < args.Length) { pre.Add((a[1], args[++i])); continue; }
            if ((a.StartsWith("-e") || a.StartsWith("-l")) && a.Length > 2) { pre.Add((a[1], a[2..])); continue; }
            stderr.WriteLine("lua: unrecognized option '" + a + "'");
            stderr.WriteLine(Usage);
            return 1;
        }
        string? script = i < args.Length ? args[i] : null;
        if (script is null && pre.Count == 0)
        {
            stderr.WriteLine(Usage);
            return 1;
        }

        using var host = new LuaHost(rights);
        var exit = new ExitState();
        try
        {
            // Must come before the modules and the queued options, which may already print, read
            // arg or call os.exit.
            InstallEnvironment(host, args, i, stdout, exit);
            registerModules(host);
            // Declared inside the try, so it is disposed before the catch block below runs, while
            // the host is still alive.
            using var attached = tools.Attach(host, stderr);
            foreach (var (kind, value) in pre)
            {
                switch (kind)
                {
                    case 'v': WriteOut(stdout, "Lua 5.4 (Ardent host)\n"); break;
                    case 'e': host.DoString(value, "=(command line)"); break;
                    // The global is named by the text before the first dot, then after the last
                    // hyphen: "v1-socket.core" gives "socket".
                    case 'l':
                        host.DoString($"{value.Split('.')[0].Split('-')[^1]} = require(...)", "=(command line)");
                        break;
                }
                // Catches an exit status that was recorded although DoString returned normally;
                // the remaining options and the script are then skipped.
                if (exit.Code is int early) return Finish(host, stdout, early);
            }
            if (script is not null)
            {
                byte[] chunk;
                string name;
                if (script == "-")
                {
                    using var ms = new MemoryStream();
                    (stdin ?? Console.OpenStandardInput()).CopyTo(ms);
                    chunk = ms.ToArray();
                    // Lua shows a chunk name starting with '=' as it stands, and takes one
                    // starting with '@' as a file name.
                    name = "=stdin";
                }
                else
                {
                    try { chunk = File.ReadAllBytes(script); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // Output of earlier -e statements has to appear before the error message.
                        FlushNative(host);
                        stderr.WriteLine($"lua: cannot open {script}");
                        return 1;
                    }
                    name = "@" + script;
                }
                // Skip a first line starting with '#', as the interpreter does.
                if (chunk.Length > 0 && chunk[0] == (byte)'#')
                {
                    int nl = Array.IndexOf(chunk, (byte)'\n');
                    chunk = nl < 0 ? [] : [(byte)'\n', .. chunk.AsSpan(nl + 1)];
                }
                RunScript(host, chunk, name, args, i + 1);
            }
            return Finish(host, stdout, exit.Code ?? 0);
        }
        catch (LuaException ex)
        {
            // os.exit also arrives here as a LuaException, so a recorded status takes precedence
            // over error reporting.
            if (exit.Code is int code)
                return Finish(host, stdout, code);
            FlushNative(host);
            stdout.Flush();
            stderr.WriteLine("lua: " + ex.Message);
            // A traceback that begins with the message has it cut off, since the message was
            // printed just above.
            if (ex.LuaTraceback is { } tb)
                stderr.WriteLine(tb.StartsWith(ex.Message, StringComparison.Ordinal) ? tb[ex.Message.Length..].TrimStart('\n') : tb);
            stderr.Flush();
            return 1;
        }
    }

    /// <summary>
    /// A reference object, so that the os.exit callback and Run see the same field.
    /// </summary>
    private sealed class ExitState
    {
        /// <summary>
        /// Null until os.exit is called; 0 is a real status and cannot stand for "not called".
        /// </summary>
        public int? Code;
    }

    private static int Finish(LuaHost host, Stream stdout, int code)
    {
        FlushNative(host);
        stdout.Flush();
        return code;
    }

    /// <summary>
    /// Loads and calls the chunk with args[first..] as its varargs, and restores the stack to its
    /// entry height on normal return and on a load error.
    /// </summary>
    private static void RunScript(LuaHost host, byte[] chunk, string name, string[] args, int first)
    {
        var l = host.State;
        int top = l.GetTop();
        // The handler goes below the function, at top + 1, the index passed to ProtectedCall.
        host.PushHandler();
        if (l.LoadBuffer(chunk, name, LuaHost.ChunkMode) != LuaStatus.OK)
        {
            // The message is on the stack, so it must be read before SetTop discards it.
            var ex = LuaException.FromStack(l, LuaStatus.ErrSyntax);
            l.SetTop(top);
            throw ex;
        }
        for (int k = first; k < args.Length; k++)
            l.PushString(args[k]);
        host.ProtectedCall(args.Length - first, 0, top + 1, top);
        l.SetTop(top);
    }

    /// <summary>
    /// Run once with the callbacks as its varargs. print joins its values and calls write once per
    /// line. io.write defers to a redirected io.output(), and formats floats with %.14g, so
    /// io.write(1.0) gives "1" where print(1.0) gives "1.0". os.exit maps true to 0 and false to 1;
    /// nil is passed on as true, which the callback reads as 0.
    /// </summary>
    private const string Setup = """
        local write, exit, clock, script = ...
        local select, tostring, type, concat, mtype, fmt = select, tostring, type, table.concat, math.type, string.format
        local stdout = io.stdout
        function print(...)
          local n = select("#", ...)
          local parts = {}
          for i = 1, n do parts[i] = tostring((select(i, ...))) end
          write(concat(parts, "\t") .. "\n")
        end
        io.write = function(...)
          if io.output() ~= stdout then return io.output():write(...) end
          local n = select("#", ...)
          for i = 1, n do
            local v = select(i, ...)
            if mtype(v) == "float" then v = fmt("%.14g", v)
            elseif type(v) == "number" then v = tostring(v)
            elseif type(v) ~= "string" then
              error("bad argument #" .. i .. " to 'write' (string expected, got " .. type(v) .. ")", 2)
            end
            write(v)
          end
          return stdout
        end
        if exit then
          os.exit = function(code)
            exit(code == nil or code == true and 0 or code == false and 1 or code)
          end
        end
        bench_wallclock = clock
        """;

    private static void InstallEnvironment(LuaHost host, string[] args, int scriptIndex, Stream stdout, ExitState exit)
    {
        var l = host.State;
        // arg: the script at 0, its arguments from 1, the interpreter and options below 0.
        l.CreateTable(Math.Max(0, args.Length - scriptIndex), scriptIndex + 1);
        l.PushString("lua");
        // With -e x=1 a.lua 7 and scriptIndex 2, "lua" lands at -3, "-e" at -2, "x=1" at -1, the
        // script at 0 and "7" at 1.
        l.RawSetInteger(-2, -scriptIndex - 1);
        for (int k = 0; k < args.Length; k++)
        {
            l.PushString(args[k]);
            l.RawSetInteger(-2, k - scriptIndex);
        }
        l.SetGlobal("arg");

        ApplyPath(host, "path", "LUA_PATH");
        if (host.Rights.NativeLibraries)
            ApplyPath(host, "cpath", "LUA_CPATH");

        if (l.LoadString(Setup, "=runner") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        // The three values pushed from here on must keep the order of the first line of Setup:
        // write, exit, clock.
        LuaBridge.PushFunction(l, s =>
        {
            var bytes = s.ToBuffer(1, false) ?? [];
            // Text still in Lua's own stdout buffer was written earlier, so it goes out first.
            FlushNative(host);
            stdout.Write(bytes);
            stdout.Flush();
            return 0;
        });
        if (host.Rights.Exit)
            LuaBridge.PushFunction(l, s =>
            {
                long code = s.Type(1) == LuaType.Number ? LuaArgs.CheckInteger(s, 1, "exit") : 0;
                // Recorded before the throw, because the exception itself carries no status.
                exit.Code = (int)code;
                throw new LuaException("exit");
            });
        else
            l.PushBoolean(false);
        LuaBridge.PushFunction(l, s =>
        {
            s.PushNumber(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            return 1;
        });
        if (l.PCall(3, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
    }

    /// <summary>LUA_PATH_5_4 or LUA_PATH replaces package.path; ";;" stands for the default.</summary>
    private static void ApplyPath(LuaHost host, string field, string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable + "_5_4") ?? Environment.GetEnvironmentVariable(variable);
        if (value is null)
            return;
        var package = host.Globals["package"] as LuaTableRef;
        if (package is null)
            return;
        var current = package[field] as string ?? "";
        // With default D, "/x/?.lua;;" becomes "/x/?.lua;D;" and loses its outer semicolon below.
        value = value.Replace(";;", ";\u0001;");
        value = value.Replace("\u0001", current);
        package[field] = value.Trim(';');
    }

    private static void FlushNative(LuaHost host)
    {
        // A protected call: scripts may have replaced io.stdout with anything.
        var l = host.State;
        int top = l.GetTop();
        // The compiled chunk is kept in the registry, so later flushes skip the compilation.
        if (l.GetField(LuaRegistry.Index, "ardent.flush") != LuaType.Function)
        {
            l.Pop(1);
            l.LoadString("local o = io and io.stdout if io.type(o) == 'file' then o:flush() end", "=flush");
            // SetField consumes one copy; the other stays for the call.
            l.PushCopy(-1);
            l.SetField((int)LuaRegistry.Index, "ardent.flush");
        }
        l.PCall(0, 0, 0);
        // Drops the error message too, if the call failed; a failed flush is ignored.
        l.SetTop(top);
    }

    private static void WriteOut(Stream stdout, string s) => stdout.Write(Encoding.UTF8.GetBytes(s));
}

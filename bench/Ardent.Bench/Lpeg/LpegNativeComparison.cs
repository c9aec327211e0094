/*
 * Compares the managed LPeg with the native one by running the same Lua script under both. Run
 * alternates RunManaged, which hosts the script in this process, with RunNative, which starts
 * lua5.4 and parses what it prints. Both give seconds per workload name, and Run keeps the minimum
 * over the passes before it prints the table. The managed results set the rows and their order;
 * native results are looked up by name.
 */
using System.Diagnostics;
using System.Globalization;
using Ardent.Lua;
using Ardent.Lua.Modules.Lpeg;
using KeraLua;

namespace Ardent.Bench.Lpeg;

/// <summary>
/// Runs workloads.lua twice in one go: in this process with the managed lpeg and re, and with the
/// standalone interpreter and the native library (Debian: lua5.4, lua-lpeg), then prints each
/// workload's best time and the ratio managed / native. The two alternate <c>passes</c> times and
/// each keeps its best, so that a busy machine slows both alike.
/// Usage: <c>dotnet run -c Release --project bench/Ardent.Bench -- lpeg-native [rounds] [passes]</c>.
/// </summary>
public static class LpegNativeComparison
{
    public static int Run(string[] args)
    {
        // A missing or unreadable argument falls back to its default: 10 rounds, 3 passes.
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 10;
        int passes = args.Length > 1 && int.TryParse(args[1], out var ps) ? ps : 3;
        var script = FindScript();
        List<(string Name, double Seconds)> managed = [];
        var native = new Dictionary<string, double>();
        for (int pass = 0; pass < passes; pass++)
        {
            var m = RunManaged(script, rounds);
            // Zip pairs results by position, so each pass must report the same workloads in the
            // same order. The first pass has nothing to be compared with and is taken as it is.
            managed = managed.Count == 0 ? m : [.. managed.Zip(m, (a, b) => (a.Name, Math.Min(a.Seconds, b.Seconds)))];
            foreach (var (name, seconds) in RunNative(script, rounds))
                native[name] = native.TryGetValue(name, out var best) ? Math.Min(best, seconds) : seconds;
        }
        Console.WriteLine($"{"workload",-24} {"managed ms",12} {"native ms",12} {"ratio",8}");
        foreach (var (name, seconds) in managed)
        {
            // A workload without a native time still gets its row, with "-" for the time and the
            // ratio. Otherwise 0.012 s managed against 0.004 s native prints as 12.00, 4.00 and
            // 3.00x.
            string nat = native.TryGetValue(name, out var n) ? (n * 1000).ToString("F2", CultureInfo.InvariantCulture) : "-";
            string ratio = native.TryGetValue(name, out n) && n > 0 ? (seconds / n).ToString("F2", CultureInfo.InvariantCulture) + "x" : "-";
            Console.WriteLine($"{name,-24} {(seconds * 1000).ToString("F2", CultureInfo.InvariantCulture),12} {nat,12} {ratio,8}");
        }
        return 0;
    }

    private static List<(string Name, double Seconds)> RunManaged(string script, int rounds)
    {
        var results = new List<(string, double)>();
        using var lua = new KeraLua.Lua();
        lua.OpenLibs();
        lua.GetGlobal("package");
        lua.GetField(-1, "preload");
        LuaBridge.PushFunction(lua, LpegModule.Open);
        lua.SetField(-2, "lpeg");
        // LoadBuffer compiles the re source without running it. The compiled chunk becomes the
        // preload entry, so it runs at the script's first require "re", when lpeg is already
        // registered.
        if (lua.LoadBuffer(ReModule.Source, "=re.lua") != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        lua.SetField(-2, "re");
        lua.Pop(2);
        LuaBridge.PushFunction(lua, l =>
        {
            // Gives the script a clock in seconds: timestamp ticks divided by ticks per second.
            l.PushNumber(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            return 1;
        });
        lua.SetGlobal("bench_wallclock");
        // The script hands over its results through this function, a name and a time per call, so
        // the list keeps the order of the calls.
        LuaBridge.PushFunction(lua, l =>
        {
            results.Add((l.ToString(1, false), l.ToNumber(2)));
            return 0;
        });
        lua.SetGlobal("report");
        if (lua.LoadFile(script) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        // The chunk takes the number of rounds as its argument, as the native run passes it on the
        // command line.
        lua.PushInteger(rounds);
        LuaBridge.Call(lua, 1, 0);
        return results;
    }

    private static Dictionary<string, double> RunNative(string script, int rounds)
    {
        var results = new Dictionary<string, double>();
        var psi = new ProcessStartInfo("lua5.4") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(rounds.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // A failing exit code is only reported; the lines printed before the failure are still
            // parsed below.
            if (p.ExitCode != 0) Console.Error.WriteLine("lua5.4 failed: " + errors);
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split('\t');
                // Only lines of the form name, tab, number count as results; other output is
                // skipped. The number is parsed with the invariant culture, so a decimal point is
                // read alike on every machine.
                if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var s))
                    results[parts[0]] = s;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the program cannot be started. The result
            // is then empty and the managed figures are still printed.
            Console.Error.WriteLine("lua5.4 not found: apt-get install -y lua5.4 lua-lpeg");
        }
        return results;
    }

    private static string FindScript()
    {
        // Searches upwards from the binaries' folder, so the script is found whatever the working
        // directory is.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "Ardent.Bench", "Lpeg", "workloads.lua");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("bench/Ardent.Bench/Lpeg/workloads.lua not found above " + AppContext.BaseDirectory);
    }
}

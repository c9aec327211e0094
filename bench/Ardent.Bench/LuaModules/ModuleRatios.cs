using System.Diagnostics;
using System.Globalization;
using Ardent.Bench.Protobuf;
using Ardent.Bench.Rapidjson;
using Ardent.Lua;
using Ardent.Lua.Modules.Lpeg;
using KeraLua;

namespace Ardent.Bench.LuaModules;

/// <summary>
/// Each workload of the built-in Lua modules, cold and warm, as a ratio against its baseline in
/// one run. Every side runs in a fresh process of its own: one warm-up round, then 20 rounds;
/// "cold" is the best of the first 5, "warm" the best of all 20. The sides alternate
/// <c>passes</c> times and each keeps its best, so that a busy machine slows both alike.
/// Baselines: lpeg against the standalone interpreter with the native library (Debian lua5.4,
/// lua-lpeg) running the same script; rapidjson against System.Text.Json and protobuf against
/// Google.Protobuf doing the same work. For those two the ratio the native libraries were last
/// measured at is printed beside, as the target.
/// Usage: <c>dotnet run -c Release --project bench/Ardent.Bench -- modules [lpeg|rapidjson|protobuf]... [--passes N]</c>;
/// pin it to cores with taskset.
/// </summary>
public static class ModuleRatios
{
    // A single run (Smoke.Active): one pass of one round each side, unmeasured.
    private static int Rounds => Smoke.Active ? 1 : 20;
    private const int ColdRounds = 5;

    // What these workloads measured against the native libraries (project / native, cold and warm)
    // when this benchmark was written, and against the managed baseline in the same build: the
    // target for a managed-baseline row is its ratio then, times 1.2 (warm) or 1.5 (cold) over the
    // native ratio then.
    private static readonly Dictionary<string, (double NativeCold, double NativeWarm)> NativeThen = new()
    {
        ["Document parse + stringify"] = (5.6, 4.8),
        ["encode sort_keys"] = (1.9, 1.0),
        ["encode pretty + sorted"] = (2.0, 1.0),
        ["100,000 small objects"] = (1.4, 1.3),
        ["encode 100,000 messages"] = (3.1, 1.5),
        ["AddressBook encode"] = (2.6, 2.0),
        ["pack"] = (2.3, 2.3),
        ["unpack"] = (2.6, 1.6),
        ["decode, read every field"] = (2.0, 1.3),
    };

    public static int Run(string[] args)
    {
        int passes = Smoke.Active ? 1 : 3;
        var modules = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--passes" && i + 1 < args.Length) passes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else modules.Add(args[i]);
        }
        if (modules.Count == 0) modules = ["lpeg", "rapidjson", "protobuf"];
        bool failed = false;
        foreach (var module in modules)
        {
            var ours = new Dictionary<string, (double Cold, double Warm)>();
            var baseline = new Dictionary<string, (double Cold, double Warm)>();
            var order = new List<string>();
            for (int pass = 0; pass < passes; pass++)
            {
                failed |= !Merge(ours, order, Child(module, "ours"));
                failed |= !Merge(baseline, null, Child(module, "baseline"));
            }
            Print(module, order, ours, baseline);
        }
        // A side that failed or timed nothing leaves its rows out: the run as a whole failed.
        return failed ? 1 : 0;
    }

    private static void Print(string module, List<string> order, Dictionary<string, (double Cold, double Warm)> ours, Dictionary<string, (double Cold, double Warm)> baseline)
    {
        bool native = module == "lpeg";
        Console.WriteLine();
        Console.WriteLine($"{module} (baseline: {(native ? "native library in lua5.4" : module == "rapidjson" ? "System.Text.Json" : "Google.Protobuf")})");
        Console.WriteLine($"{"workload",-28} {"cold ms",9} {"base ms",9} {"cold",7} {"warm ms",9} {"base ms",9} {"warm",7}{(native ? "" : "   target cold / warm")}");
        foreach (var name in order)
        {
            var (oc, ow) = ours[name];
            string line = $"{name,-28} {Ms(oc),9}";
            if (baseline.TryGetValue(name, out var b))
            {
                line += $" {Ms(b.Cold),9} {Ratio(oc, b.Cold),7} {Ms(ow),9} {Ms(b.Warm),9} {Ratio(ow, b.Warm),7}";
                if (!native && NativeThen.TryGetValue(name, out var then) && ManagedThen.TryGetValue(name, out var m))
                    line += $"   {Ratio(m.Cold * 1.5, then.NativeCold),7} / {Ratio(m.Warm * 1.2, then.NativeWarm)}";
            }
            else
            {
                line += $" {"",9} {"",7} {Ms(ow),9}";
            }
            Console.WriteLine(line);
        }
    }

    // The same rows' ratios against the managed baseline in the build the native figures were measured in.
    private static readonly Dictionary<string, (double Cold, double Warm)> ManagedThen = new()
    {
        ["Document parse + stringify"] = (1.12, 2.68),
        ["encode sort_keys"] = (0.62, 0.81),
        ["encode pretty + sorted"] = (0.85, 0.88),
        ["100,000 small objects"] = (2.27, 1.56),
        ["encode 100,000 messages"] = (7.36, 3.12),
        ["AddressBook encode"] = (2.43, 2.45),
        ["pack"] = (4.60, 4.17),
        ["unpack"] = (4.47, 3.80),
        ["decode, read every field"] = (8.15, 7.09),
    };

    private static string Ms(double s) => (s * 1000).ToString("F2", CultureInfo.InvariantCulture);
    private static string Ratio(double a, double b) => b > 0 ? (a / b).ToString("F2", CultureInfo.InvariantCulture) + "x" : "-";

    // False when the side failed (no rows).
    private static bool Merge(Dictionary<string, (double Cold, double Warm)> into, List<string>? order, List<(string Name, double Cold, double Warm)>? rows)
    {
        if (rows is null || rows.Count == 0)
            return false;
        foreach (var (name, cold, warm) in rows)
        {
            if (into.TryGetValue(name, out var best)) into[name] = (Math.Min(best.Cold, cold), Math.Min(best.Warm, warm));
            else
            {
                into[name] = (cold, warm);
                order?.Add(name);
            }
        }
        return true;
    }

    // The rows one side printed; null when it failed.
    private static List<(string, double, double)>? Child(string module, string side)
    {
        ProcessStartInfo psi;
        if (module == "lpeg" && side == "baseline")
        {
            psi = new ProcessStartInfo("lua5.4") { WorkingDirectory = BenchDir() };
            psi.ArgumentList.Add(Path.Combine("LuaModules", "driver.lua"));
            psi.ArgumentList.Add(Path.Combine("Lpeg", "workloads.lua"));
            psi.ArgumentList.Add("");
            psi.ArgumentList.Add(Rounds.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // This program again, started the way it was (dotnet host or apphost).
            var self = Environment.ProcessPath!;
            psi = new ProcessStartInfo(self);
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ModuleRatios).Assembly.Location);
            psi.ArgumentList.Add("modules-child");
            psi.ArgumentList.Add(module);
            psi.ArgumentList.Add(side);
        }
        if (Smoke.Active)
            psi.Environment[Smoke.Variable] = "1";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var rows = new List<(string, double, double)>();
        try
        {
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"{module} {side} failed: {errors.Result}");
                return null;
            }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split('\t');
                if (parts.Length == 3 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var c) && double.TryParse(parts[2], CultureInfo.InvariantCulture, out var w))
                    rows.Add((parts[0], c, w));
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("lua5.4 not found: apt-get install -y lua5.4 lua-lpeg");
            return null;
        }
        return rows;
    }

    /// <summary>One side of one module in this (fresh) process; prints "name, cold, warm" lines.</summary>
    public static int RunChild(string[] args)
    {
        string module = args[0], side = args[1];
        if (module == "lpeg")
        {
            RunLpeg(args.Length > 2 ? args[2] : null);
            return 0;
        }
        List<(string, Action)> workloads = module switch
        {
            "rapidjson" => RapidjsonWorkloads(side == "ours"),
            "protobuf" => ProtobufWorkloads(side == "ours"),
            _ => throw new ArgumentException("unknown module " + module),
        };
        // A third argument keeps only the workloads whose names contain it (for profiling one);
        // a name given whole keeps just that one ("pack" without "unpack").
        bool exact = args.Length > 2 && workloads.Exists(w => w.Item1 == args[2]);
        foreach (var (name, work) in workloads)
        {
            if (args.Length > 2 && (exact ? name != args[2] : !name.Contains(args[2], StringComparison.Ordinal))) continue;
            work();
            double cold = double.MaxValue, warm = double.MaxValue;
            for (int round = 1; round <= Rounds; round++)
            {
                GC.Collect();
                long t0 = Stopwatch.GetTimestamp();
                work();
                double t = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (round <= ColdRounds) cold = Math.Min(cold, t);
                warm = Math.Min(warm, t);
            }
            Report(name, cold, warm);
        }
        return 0;
    }

    private static void Report(string name, double cold, double warm) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}\t{cold:F6}\t{warm:F6}"));

    private static List<(string, Action)> RapidjsonWorkloads(bool ours)
    {
        var b = new RapidjsonBench();
        b.Setup();
        return ours
            ?
            [
                ("Document parse + stringify", b.LuaDocument),
                ("encode sort_keys", b.LuaEncodeSorted),
                ("encode pretty + sorted", b.LuaEncodePrettySorted),
                ("100,000 small objects", b.LuaSmallObjects),
                // No baseline: the floor Lua itself sets under the row above.
                ("small objects, Lua alone", b.LuaSmallObjectsAlone),
            ]
            :
            [
                ("Document parse + stringify", () => b.SystemTextJsonDocument()),
                ("encode sort_keys", () => b.SystemTextJsonWriteSorted()),
                ("encode pretty + sorted", () => b.SystemTextJsonWritePrettySorted()),
                ("100,000 small objects", () => b.SystemTextJsonSmallObjects()),
            ];
    }

    private static List<(string, Action)> ProtobufWorkloads(bool ours)
    {
        var b = new ProtobufBench();
        b.Setup();
        return ours
            ?
            [
                ("encode 100,000 messages", b.LuaWrapperEncode),
                ("AddressBook encode", b.LuaEncodeAddressBook),
                ("pack", b.LuaPack),
                ("unpack", b.LuaUnpack),
                ("decode, read every field", b.LuaWrapperDecode),
                // No baseline: the floor Lua itself sets under pack and unpack.
                ("pack, Lua alone", b.LuaPackAlone),
                ("unpack, Lua alone", b.LuaUnpackAlone),
            ]
            :
            [
                ("encode 100,000 messages", () => b.GoogleProtobufEncode()),
                ("AddressBook encode", () => b.GoogleEncodeAddressBook()),
                ("pack", () => b.GooglePack()),
                ("unpack", () => b.GoogleUnpack()),
                ("decode, read every field", () => b.GoogleProtobufDecode()),
            ];
    }

    private static void RunLpeg(string? only)
    {
        using var lua = new KeraLua.Lua();
        lua.OpenLibs();
        lua.GetGlobal("package");
        lua.GetField(-1, "preload");
        LuaBridge.PushFunction(lua, LpegModule.Open);
        lua.SetField(-2, "lpeg");
        if (lua.LoadBuffer(ReModule.Source, "=re.lua") != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        lua.SetField(-2, "re");
        lua.Pop(2);
        LuaBridge.PushFunction(lua, l =>
        {
            l.PushNumber(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            return 1;
        });
        lua.SetGlobal("bench_wallclock");
        LuaBridge.PushFunction(lua, l =>
        {
            Report(l.ToString(1, false), l.ToNumber(2), l.ToNumber(3));
            return 0;
        });
        lua.SetGlobal("report");
        var dir = BenchDir();
        if (lua.LoadFile(Path.Combine(dir, "LuaModules", "driver.lua")) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1, false));
        lua.PushString(Path.Combine(dir, "Lpeg", "workloads.lua"));
        if (only != null) lua.PushString(only);
        else lua.PushNil();
        lua.PushInteger(Rounds);
        LuaBridge.Call(lua, 3, 0);
    }

    private static string BenchDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "Ardent.Bench");
            if (File.Exists(Path.Combine(candidate, "LuaModules", "driver.lua"))) return candidate;
        }
        throw new DirectoryNotFoundException("bench/Ardent.Bench/LuaModules/driver.lua not found above " + AppContext.BaseDirectory);
    }
}

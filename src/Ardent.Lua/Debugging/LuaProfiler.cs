using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using KeraLua;

namespace Ardent.Lua.Debugging;

/// <summary>
/// A sampling profiler of the scripts: a count hook every few hundred instructions looks at the
/// clock and, once per interval of time spent in Lua, records the running call stack. A long gap
/// between two wake-ups means the scripts were not running (the engine was drawing, or a long bound
/// call ran) and is not counted. Start and stop on the scripts' thread.
/// </summary>
public sealed unsafe class LuaProfiler
{
    internal const int Instructions = 500;

    private readonly LuaHost _host;
    private readonly long _interval;
    private readonly Dictionary<(IntPtr, int), int> _luaFrames = new();
    private readonly Dictionary<string, int> _namedFrames = new(StringComparer.Ordinal);
    private readonly List<LuaProfile.Frame> _frames = [];
    private readonly Dictionary<string, (int[] Stack, int Count)> _stacks = new(StringComparer.Ordinal);
    private readonly List<int> _scratch = [];
    private readonly StringBuilder _key = new();
    private long _last, _luaTime, _typical;
    private long _started;
    private int _samples;

    public LuaProfiler(LuaHost host, double intervalMs = 1)
    {
        _host = host;
        IntervalMs = intervalMs;
        _interval = Math.Max(1, (long)(intervalMs * Stopwatch.Frequency / 1000));
    }

    public double IntervalMs { get; }

    public bool Running { get; private set; }

    /// <summary>Starts sampling (the scripts' thread; coroutines made from now on are sampled too).</summary>
    public void Start()
    {
        if (Running)
            return;
        if (LuaHooks.Profiler is { Running: true } other && other != this)
            throw new InvalidOperationException("another profile is being taken on this thread");
        _frames.Clear();
        _luaFrames.Clear();
        _namedFrames.Clear();
        _stacks.Clear();
        _samples = 0;
        _started = Stopwatch.GetTimestamp();
        _last = _started;
        _luaTime = _typical = 0;
        LuaHooks.Profiler = this;
        Running = true;
        Rehook();
    }

    /// <summary>Stops sampling and returns what was recorded.</summary>
    public LuaProfile Stop()
    {
        if (Running)
        {
            Running = false;
            Rehook();
            if (LuaHooks.Profiler == this)
                LuaHooks.Profiler = null;
        }
        var seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        return new LuaProfile([.. _frames], [.. _stacks.Values], IntervalMs, seconds);
    }

    private void Rehook()
    {
        if (_host.IsDisposed)
            return;
        var main = _host.State.Handle;
        LuaHooks.Set(main, LuaDebugNative.lua_gethookmask(main) & ~LuaDebugNative.MaskCount);
    }

    internal void OnCount(IntPtr l)
    {
        if (!Running)
            return;
        // The clock of the scripts alone: the time between two wake-ups counts when it is short
        // (Lua ran in between, with its short bound calls); a long one was spent elsewhere.
        // A long one counts as what a wake-up's worth of instructions usually takes, so that scripts
        // running in many short bursts (a callback here, an update there) are sampled as often.
        long now = Stopwatch.GetTimestamp();
        long gap = now - _last;
        _last = now;
        if (gap <= 2 * _interval)
            _typical = _typical == 0 ? gap : (_typical * 15 + gap) / 16;
        else
            gap = _typical != 0 ? _typical : Stopwatch.Frequency / 200_000;
        _luaTime += gap;
        if (_luaTime < _interval)
            return;
        _luaTime = Math.Min(_luaTime - _interval, _interval);
        Sample(l);
    }

    private void Sample(IntPtr l)
    {
        _scratch.Clear();
        LuaActivation ar;
        int pendingC = -1;
        for (int k = 0; LuaDebugNative.lua_getstack(l, k, &ar) != 0 && k < 200; k++)
        {
            LuaDebugNative.GetInfo(l, LuaDebugNative.WhatName, &ar);
            if (ar.IsC)
            {
                // Named now, or by the Lua half of a bound call just above it.
                pendingC = _scratch.Count;
                _scratch.Add(Named("[C] " + (ar.NameText ?? "?")));
                continue;
            }
            var key = ((IntPtr)ar.Source, ar.LineDefined);
            var src = ar.SourceText;
            if (src == "=trampoline")
            {
                if (pendingC == _scratch.Count - 1 && ar.NameText is { } bound)
                    _scratch[pendingC] = Named(bound + " [bound]");
                continue;
            }
            if (src is "=handler" or "=debugger")
                continue;
            if (!_luaFrames.TryGetValue(key, out int id))
            {
                var chunk = src.Length > 0 && src[0] is '@' or '=' ? src[1..] : "[string]";
                var name = ar.IsMain ? "main chunk" : ar.NameText ?? "function";
                id = _frames.Count;
                _frames.Add(new LuaProfile.Frame($"{name} ({chunk}:{ar.LineDefined})", chunk, ar.LineDefined));
                _luaFrames[key] = id;
            }
            _scratch.Add(id);
        }
        if (_scratch.Count == 0)
            return;
        _scratch.Reverse();
        _key.Clear();
        foreach (var f in _scratch)
            _key.Append(f).Append(';');
        var k2 = _key.ToString();
        _stacks[k2] = _stacks.TryGetValue(k2, out var s) ? (s.Stack, s.Count + 1) : ([.. _scratch], 1);
        _samples++;
    }

    private int Named(string name)
    {
        if (!_namedFrames.TryGetValue(name, out int id))
        {
            id = _frames.Count;
            _frames.Add(new LuaProfile.Frame(name, null, 0));
            _namedFrames[name] = id;
        }
        return id;
    }

    /// <summary>
    /// Registers <c>require "profiler"</c>: <c>start()</c>, <c>stop([path])</c> (writes the files
    /// when given a path, returns the summary) and <c>running()</c>.
    /// </summary>
    public static void RegisterModule(LuaHost host, LuaProfiler profiler, Action<LuaProfile, string>? written = null)
    {
        host.RegisterModule("profiler", l =>
        {
            l.NewTable();
            LuaBridge.SetFunction(l, -1, "start", _ => { profiler.Start(); return 0; });
            LuaBridge.SetFunction(l, -1, "running", s => { s.PushBoolean(profiler.Running); return 1; });
            LuaBridge.SetFunction(l, -1, "stop", s =>
            {
                var profile = profiler.Stop();
                if (s.Type(1) == LuaType.String)
                {
                    var path = s.ToString(1, false)!;
                    profile.Write(path);
                    written?.Invoke(profile, path);
                }
                s.PushString(profile.Summary());
                return 1;
            });
            return 1;
        });
    }
}

/// <summary>A finished profile: call stacks with their sample counts.</summary>
public sealed class LuaProfile
{
    public sealed record Frame(string Name, string? File, int Line);

    internal LuaProfile(Frame[] frames, (int[] Stack, int Count)[] stacks, double intervalMs, double seconds)
    {
        Frames = frames;
        Stacks = stacks;
        IntervalMs = intervalMs;
        Seconds = seconds;
    }

    public IReadOnlyList<Frame> Frames { get; }

    /// <summary>Each distinct stack (outermost frame first) with how many samples saw it.</summary>
    public IReadOnlyList<(int[] Stack, int Count)> Stacks { get; }

    public double IntervalMs { get; }

    /// <summary>Wall-clock seconds the profile ran.</summary>
    public double Seconds { get; }

    public int Samples => Stacks.Sum(s => s.Count);

    /// <summary>One line per stack, frames joined by ';', then the sample count (the collapsed-stack format flame-graph tools read).</summary>
    public string Collapsed()
    {
        var sb = new StringBuilder();
        foreach (var (stack, count) in Stacks.OrderBy(s => string.Join(";", s.Stack.Select(f => Frames[f].Name)), StringComparer.Ordinal))
            sb.Append(string.Join(";", stack.Select(f => Frames[f].Name.Replace(';', ',')))).Append(' ').Append(count).Append('\n');
        return sb.ToString();
    }

    /// <summary>The profile as a sampled profile of the public speedscope file format.</summary>
    public string Speedscope(string name = "Lua")
    {
        var frames = new JsonArray();
        foreach (var f in Frames)
        {
            var o = new JsonObject { ["name"] = f.Name };
            if (f.File is not null)
            {
                o["file"] = f.File;
                o["line"] = f.Line;
            }
            frames.Add(o);
        }
        var samples = new JsonArray();
        var weights = new JsonArray();
        double total = 0;
        foreach (var (stack, count) in Stacks)
        {
            samples.Add(new JsonArray([.. stack.Select(i => (JsonNode)i)]));
            double w = count * IntervalMs;
            weights.Add(w);
            total += w;
        }
        var doc = new JsonObject
        {
            ["$schema"] = "https://www.speedscope.app/file-format-schema.json",
            ["shared"] = new JsonObject { ["frames"] = frames },
            ["profiles"] = new JsonArray(new JsonObject
            {
                ["type"] = "sampled",
                ["name"] = name,
                ["unit"] = "milliseconds",
                ["startValue"] = 0,
                ["endValue"] = total,
                ["samples"] = samples,
                ["weights"] = weights,
            }),
            ["name"] = name,
            ["exporter"] = "Ardent script profiler",
        };
        return doc.ToJsonString();
    }

    /// <summary>Functions by own time (the innermost frame) and by total time (anywhere on the stack).</summary>
    public IReadOnlyList<(string Name, int Self, int Total)> Functions()
    {
        var self = new int[Frames.Count];
        var total = new int[Frames.Count];
        var seen = new HashSet<int>();
        foreach (var (stack, count) in Stacks)
        {
            self[stack[^1]] += count;
            seen.Clear();
            foreach (var f in stack)
                if (seen.Add(f))
                    total[f] += count;
        }
        return [.. Enumerable.Range(0, Frames.Count).Where(i => total[i] > 0).Select(i => (Frames[i].Name, self[i], total[i]))];
    }

    /// <summary>A printable table of the top functions by own and by total time.</summary>
    public string Summary(int top = 12)
    {
        int n = Samples;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Lua profile: {n} samples of {IntervalMs:0.##} ms over {Seconds:0.0} s ({n * IntervalMs / 1000:0.00} s in scripts)\n");
        if (n == 0)
            return sb.ToString();
        var fns = Functions();
        void Table(string title, Func<(string Name, int Self, int Total), int> by)
        {
            sb.Append(title).Append('\n');
            sb.Append("     self%   total%  function\n");
            foreach (var f in fns.OrderByDescending(by).ThenBy(f => f.Name, StringComparer.Ordinal).Take(top))
                sb.Append(CultureInfo.InvariantCulture, $"   {100.0 * f.Self / n,6:0.0}   {100.0 * f.Total / n,6:0.0}  {f.Name}\n");
        }
        Table("by own time:", f => f.Self);
        Table("by total time:", f => f.Total);
        return sb.ToString();
    }

    /// <summary>
    /// Writes <c>BASE.speedscope.json</c> and <c>BASE.collapsed.txt</c>, BASE being <paramref name="path"/>
    /// without a ".json" or ".txt" ending; returns the two paths.
    /// </summary>
    public (string Speedscope, string Collapsed) Write(string path)
    {
        var full = Path.GetFullPath(path);
        var b = full.EndsWith(".speedscope.json", StringComparison.OrdinalIgnoreCase) ? full[..^".speedscope.json".Length]
            : full.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || full.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? Path.ChangeExtension(full, null)
            : full;
        if (Path.GetDirectoryName(b) is { Length: > 0 } dir)
            Directory.CreateDirectory(dir);
        var speedscope = b + ".speedscope.json";
        var collapsed = b + ".collapsed.txt";
        File.WriteAllText(speedscope, Speedscope(Path.GetFileName(b)));
        File.WriteAllText(collapsed, Collapsed());
        return (speedscope, collapsed);
    }
}

/*
 * Checks the sampling profiler against running scripts, and the source map that matches an
 * editor's file paths to Lua chunk names. The profiler tests start a LuaProfiler on a host, call a
 * script function repeatedly from the same thread, and inspect the profile that Stop returns.
 * Their bounds are loose because sample counts depend on timing. The path tests build a small
 * temporary source tree and ask a LuaSourceMap about one pair at a time.
 */
using System.Text.Json.Nodes;
using Ardent.Lua.Debugging;

namespace Ardent.Lua.Tests.Debugging;

public class ProfilerTests
{
    /// <summary>
    /// Labels in the profile carry the line where a function starts: heavy 1, light 6, frame 11.
    /// heavy loops ten times as often as light and also calls math.sin.
    /// </summary>
    private const string Script = """
        local function heavy(n)
          local s = 0
          for i = 1, n do s = s + math.sin(i) * i end
          return s
        end
        local function light(n)
          local s = 0
          for i = 1, n do s = s + i end
          return s
        end
        function frame()
          local a = heavy(20000)
          local b = light(2000)
          return a + b
        end
        """;

    [Fact]
    public void Samples_attribute_own_time_to_the_busy_function_and_write_both_viewer_formats()
    {
        using var host = new LuaHost();
        host.DoString(Script, "@Game/Bench");
        var profiler = new LuaProfiler(host, intervalMs: 0.2);
        using var frame = host.GetFunction("frame")!;
        profiler.Start();
        // 0.6 s at 0.2 ms allows about 3000 samples, so asking for more than 100 leaves room for a
        // slow machine.
        var end = DateTime.UtcNow.AddSeconds(0.6);
        while (DateTime.UtcNow < end)
            frame.Call();
        var profile = profiler.Stop();

        Assert.True(profile.Samples > 100, $"only {profile.Samples} samples");
        var fns = profile.Functions().ToDictionary(f => f.Name);
        var heavy = fns["heavy (Game/Bench:1)"];
        var light = fns["light (Game/Bench:6)"];
        // The host calls frame directly, so its label may lack the name; both forms are accepted.
        var outer = fns.Single(f => f.Key.StartsWith("function (Game/Bench:11)") || f.Key.StartsWith("frame (Game/Bench:11)")).Value;
        Assert.True(heavy.Self > 3 * light.Self, $"heavy {heavy.Self}, light {light.Self}");
        Assert.True(outer.Total >= heavy.Total + light.Total && outer.Self < heavy.Self, $"frame {outer}");
        Assert.Contains("by own time:", profile.Summary());

        // Collapsed stacks: outermost first, a count at the end; the same samples as the profile.
        var lines = profile.Collapsed().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.Matches(@"^[^;]+(;[^;]+)* \d+$", l));
        // Labels contain spaces, so the count is taken after the last one.
        Assert.Equal(profile.Samples, lines.Sum(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])));
        Assert.Contains(lines, l => l.Contains("heavy (Game/Bench:1);[C] sin", StringComparison.Ordinal) || l.Contains("heavy (Game/Bench:1) ", StringComparison.Ordinal));

        var folder = Directory.CreateTempSubdirectory("ardent-profile-").FullName;
        try
        {
            var (speedscope, collapsed) = profile.Write(Path.Combine(folder, "run.json"));
            Assert.Equal(Path.Combine(folder, "run.collapsed.txt"), collapsed);
            var doc = JsonNode.Parse(File.ReadAllText(speedscope))!;
            var frames = doc["shared"]!["frames"]!.AsArray();
            var p = doc["profiles"]![0]!;
            Assert.Equal("sampled", (string?)p["type"]);
            var samples = p["samples"]!.AsArray();
            Assert.Equal(samples.Count, p["weights"]!.AsArray().Count);
            Assert.All(samples, s => Assert.All(s!.AsArray(), i => Assert.InRange((int)i!, 0, frames.Count - 1)));
            // The weights must add up to samples times interval: 1000 samples at 0.2 ms would give
            // 200.
            Assert.Equal(profile.Samples * 0.2, p["weights"]!.AsArray().Sum(w => (double)w!), 6);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Makes 20 calls with a 10 ms sleep after each. A profiler that counted the sleeps at its 1 ms
    /// interval would report about 200 samples, ten times the limit.
    /// </summary>
    [Fact]
    public void Time_outside_the_scripts_is_not_counted()
    {
        using var host = new LuaHost();
        host.DoString("function tick() local s = 0 for i = 1, 200 do s = s + i end return s end", "@tick");
        var profiler = new LuaProfiler(host, intervalMs: 1);
        using var tick = host.GetFunction("tick")!;
        profiler.Start();
        for (int i = 0; i < 20; i++)
        {
            tick.Call();
            Thread.Sleep(10);
        }
        var profile = profiler.Stop();
        // 200 ms of waiting between short calls: at most a sample per call.
        Assert.InRange(profile.Samples, 0, 20);
    }
}

public class SourceMapTests
{
    /// <summary>
    /// The @ marks a chunk name as a file; "=stdin" and plain source text name no file and must
    /// match nothing. "NotOther/Thing.lua" ends in the same letters as "Other/Thing.lua", so
    /// matching has to respect whole folder names. The .. parts of the last row must not lead out
    /// of the root.
    /// </summary>
    public static TheoryData<string, string, bool> Cases() => new()
    {
        // chunk name, breakpoint's file (under the root /c), same file
        { "@Game/Main", "/c/lua/Game/Main.lua", true },
        { "@Game/Main", "/c/lua/Game/Other.lua", false },
        { "@Config/Version", "/c/config/Version.lua", true },
        { "@Game.Main", "/c/lua/Game/Main.lua", true },
        { "=stdin", "/c/lua/stdin.lua", false },
        { "local x = 1", "/c/lua/Game/Main.lua", false },
        // Not under a root: by the chunk's name at the end of the path.
        { "@Other/Thing", "/elsewhere/Other/Thing.lua", true },
        { "@Other/Thing", "/elsewhere/NotOther/Thing.lua", false },
        { "@Game/../../secret", "/secret.lua", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Breakpoint_files_match_chunks(string chunk, string file, bool same)
    {
        var root = Directory.CreateTempSubdirectory("ardent-sources-").FullName;
        try
        {
            foreach (var f in new[] { "lua/Game/Main.lua", "lua/Game/Other.lua", "config/Version.lua" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
                File.WriteAllText(Path.Combine(root, f), "");
            }
            // The config root serves chunk names beginning with Config/, so Config/Version is
            // config/Version.lua; the lua root serves names without a prefix.
            var map = new LuaSourceMap().AddRoot(Path.Combine(root, "config"), "Config/").AddRoot(Path.Combine(root, "lua"));
            // Dropping three characters removes "/c/" with its last slash; Path.Combine would
            // discard the root if the rest began with one.
            var local = file.StartsWith("/c/", StringComparison.Ordinal) ? Path.Combine(root, file[3..]) : file;
            Assert.Equal(same, map.Matches(local, chunk));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

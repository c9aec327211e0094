using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Ardent.Lua.Tests.Debugging;

public sealed class RunnerDebugTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ardent-runner-debug-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The synchronised writer locks itself while writing.
    private static string Read(TextWriter synchronised, StringWriter w)
    {
        lock (synchronised) return w.ToString();
    }

    [Fact]
    public void The_runner_waits_for_the_editor_stops_on_entry_then_at_a_breakpoint_and_profiles()
    {
        var script = Path.Combine(_dir, "job.lua");
        File.WriteAllText(script, "local n = 0\nfor i = 1, 3 do\n  n = n + i\nend\nprint(n)\n");
        var profile = Path.Combine(_dir, "out", "job");
        var text = new StringWriter();
        var stderr = TextWriter.Synchronized(text);
        var stdout = new MemoryStream();
        int code = -1;
        var runner = new Thread(() => code = LuaRunner.Run(["--debug-port", "0", "--debug-wait", "--profile", profile, script], _ => { }, stdout, stderr));
        runner.Start();

        int port = 0;
        for (var end = DateTime.UtcNow.AddSeconds(20); port == 0 && DateTime.UtcNow < end; Thread.Sleep(20))
            if (Regex.Match(Read(stderr, text), @"listening on 127\.0\.0\.1:(\d+)") is { Success: true } m)
                port = int.Parse(m.Groups[1].Value);
        Assert.NotEqual(0, port);
        using (var c = new DapTestClient(port))
        {
            c.Configure(script, [DapTestClient.Line(3, condition: "i == 2")]);
            var (reason, _, top, _) = c.Stopped();
            Assert.Equal(("entry", 1), (reason, (int)top["line"]!));
            c.Ok("continue", new JsonObject { ["threadId"] = 1 });
            (reason, _, top, _) = c.Stopped();
            Assert.Equal(("breakpoint", 3, "2"), (reason, (int)top["line"]!, c.Evaluate("i", (int)top["id"]!)));
            c.Ok("continue", new JsonObject { ["threadId"] = 1 });
            Assert.True(runner.Join(TimeSpan.FromSeconds(20)));
        }
        Assert.Equal(0, code);
        Assert.Equal("6\n", Encoding.UTF8.GetString(stdout.ToArray()));
        Assert.Contains("Lua profile:", Read(stderr, text));
        Assert.True(File.Exists(profile + ".speedscope.json") && File.Exists(profile + ".collapsed.txt"));
    }
}

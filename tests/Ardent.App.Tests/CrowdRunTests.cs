using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ardent.GameServer;
using StbImageSharp;

namespace Ardent.App.Tests;

/// <summary>
/// Two app windows in one world on a game server this test runs: they spawn apart, each draws the
/// other's name tag over its character (found in the screenshot where the crowd says it put it),
/// and the other's character walks and then stands idle again.
/// </summary>
[Collection(AppProcess.DevServersCollection)]
public partial class CrowdRunTests
{
    [GeneratedRegex(@"Game\.Net: joined the world as (.+) \(player \d+\)")]
    private static partial Regex Joined();

    [GeneratedRegex(@"Game\.Players: spawned at (-?[\d.]+), (-?[\d.]+)")]
    private static partial Regex Spawned();

    private static Process Start(string persistent, string shot, int port, LoginTokens tokens)
    {
        // Once the other is in view: run ahead for 1.5 s after 3 s (the other may have seen this one a
        // little later or earlier) and back again, watch the crowd, then the screenshot. Back where it
        // started, the other's tag is where the spawn put it, clear of the interface's panels, however
        // far a slow machine's frames let each of them go.
        return Process.Start(AppProcess.StartInfo(
            ["--auto-confirm", "--persistent", persistent, "--screenshot", shot,
             "--demo-keys", "others@0,W@3-4.5,S@6-7.5,players@0.5-13,shot@13.2,quit@13.6"],
            [
                new("ARDENT_DEV_UPDATE", "0"),
                new(Ardent.App.Dev.SharedGameServer.PortVariable, port.ToString(CultureInfo.InvariantCulture)),
                new(Ardent.App.Dev.SharedGameServer.KeyVariable, tokens.KeyHex),
            ]))!;
    }

    [Fact]
    public async Task Two_players_spawn_apart_see_each_others_name_and_the_other_walks_then_stands_idle()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var net = Ardent.Client.Net.NetSettings.Load(Environment.GetEnvironmentVariable);
        var tokens = LoginTokens.CreateRandom();
        using var server = new GameServer.GameServer(new GameServerOptions
        {
            World = true, Tokens = tokens, Codes = net.Codes, MaxFrameSize = net.MaxFrameSize,
            Walk = WalkMap.Load(Path.Combine(AppContext.BaseDirectory, WalkMap.FileName)),
        });
        server.Start();
        var root = Path.Combine(Path.GetTempPath(), "ardent-crowd-" + Guid.NewGuid().ToString("N")[..8]);
        var shots = new[] { Path.Combine(root, "a.png"), Path.Combine(root, "b.png") };
        var processes = new List<Process>();
        try
        {
            Directory.CreateDirectory(root);
            for (int i = 0; i < 2; i++)
                processes.Add(Start(Path.Combine(root, "p" + i), shots[i], server.Port, tokens));
            var results = await Task.WhenAll(processes.Select(async p =>
            {
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(150));
                await p.WaitForExitAsync(limit.Token);
                return (p.ExitCode, Text: await stdout + await stderr);
            }));
            var names = results.Select(r => Joined().Match(r.Text).Groups[1].Value).ToArray();
            var spawns = results.Select(r => Spawned().Match(r.Text)).Select(m =>
                (X: float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Z: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToArray();
            Assert.True(MathF.Sqrt(MathF.Pow(spawns[0].X - spawns[1].X, 2) + MathF.Pow(spawns[0].Z - spawns[1].Z, 2)) >= 1.2f,
                $"both spawned at {spawns[0]} and {spawns[1]}");
            for (int i = 0; i < 2; i++)
            {
                var (code, text) = results[i];
                string other = names[1 - i];
                Assert.True(code == 0, text);
                Assert.DoesNotContain("[exception]", text);
                // The crowd's lines for the other player, in order: it ran, and at the end it stands.
                var seen = Regex.Matches(text, $@"^{Regex.Escape(other)} plays (\w+) at [^;]+; tag at (-?\d+), (-?\d+) opacity ([\d.]+)", RegexOptions.Multiline);
                Assert.True(seen.Count >= 8, $"window {i} logged the other {seen.Count} times:\n{text}");
                var clips = seen.Select(m => m.Groups[1].Value).ToList();
                Assert.True(clips.Contains("run"), $"window {i} never saw the other run: {string.Join(' ', clips)}\n{text}");
                Assert.Equal("idle", clips[^1]);
                Assert.True(clips.LastIndexOf("run") < clips.Count - 2, $"still running at the end: {string.Join(' ', clips)}");
                var last = seen[^1];
                int tx = int.Parse(last.Groups[2].Value), ty = int.Parse(last.Groups[3].Value);
                Assert.True(float.Parse(last.Groups[4].Value, CultureInfo.InvariantCulture) > 0.5f, last.Value);
                // The tag's letters (a warm white the world does not have) just above the point, y counted from the bottom.
                var image = Screenshot.Read(shots[i]);
                int bright = 0;
                for (int y = image.Height - ty - 22; y < image.Height - ty; y++)
                    for (int x = tx - 50; x <= tx + 50; x++)
                    {
                        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                            continue;
                        int k = (y * image.Width + x) * 4;
                        if (image.Data[k] > 225 && image.Data[k + 1] > 215 && image.Data[k + 2] > 170 && image.Data[k + 2] < 235)
                            bright++;
                    }
                Assert.True(bright >= 12, $"window {i}: {bright} tag pixels at {tx}, {ty} ({shots[i]}); last seen: {last.Value}");
            }
        }
        finally
        {
            foreach (var p in processes)
            {
                if (!p.HasExited)
                    p.Kill(entireProcessTree: true);
                p.Dispose();
            }
            if (Environment.GetEnvironmentVariable("ARDENT_SHOTS") is null)
                try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

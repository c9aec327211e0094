/*
 * Runs the built app twice against an in-process game server, then judges the run by the text each
 * process printed and by the frames the server recorded. Start launches one headless instance and
 * hands it the server's port and token key through environment variables, so the server must be
 * listening before either launch. Both outputs are collected to the end before any check, because
 * each instance's expected lines contain the name the other was given on joining. The finally
 * block ends whatever still runs and removes the data folders.
 */
using System.Diagnostics;
using Ardent.GameServer;

namespace Ardent.App.Tests;

/// <summary>
/// Two instances of the built app, each with its own development servers, in one world on a game
/// server this test runs: each logs in, walks, says a line, and sees the other's character move
/// and the other's line arrive.
/// </summary>
[Collection(AppProcess.DevServersCollection)]
public class SharedWorldRunTests
{
    private static Process Start(string persistent, string say, int port, LoginTokens tokens)
    {
        // The update is covered elsewhere; two instances publishing into one tree would race.
        return Process.Start(AppProcess.StartInfo(["--headless", "--demo-walk", "--demo-say", say, "--persistent", persistent],
        [
            new("ARDENT_DEV_UPDATE", "0"),
            new(Ardent.App.Dev.SharedGameServer.PortVariable, port.ToString()),
            new(Ardent.App.Dev.SharedGameServer.KeyVariable, tokens.KeyHex),
        ]))!;
    }

    [Fact]
    public async Task Two_windows_see_each_others_character_move_and_each_others_chat_lines()
    {
        // The settings the apps load (no runtime here).
        var net = Ardent.Client.Net.NetSettings.Load(Environment.GetEnvironmentVariable);
        // The same tokens object goes to the server and, as KeyHex, to both apps, so tokens made
        // with that key can be checked here. A separate random key per side would keep both apps
        // from joining.
        var tokens = LoginTokens.CreateRandom();
        using var server = new GameServer.GameServer(new GameServerOptions
        {
            World = true, Tokens = tokens, Codes = net.Codes, MaxFrameSize = net.MaxFrameSize, Record = true, RecordLimit = 2000,
        });
        server.Start();
        var root = Path.Combine(Path.GetTempPath(), "ardent-shared-" + Guid.NewGuid().ToString("N"));
        var processes = new List<Process>();
        try
        {
            // Each process enters the list as soon as it starts, so the finally block still ends
            // the first if the second fails to start.
            processes.Add(Start(Path.Combine(root, "a"), "hello from the first window", server.Port, tokens));
            processes.Add(Start(Path.Combine(root, "b"), "hello from the second window", server.Port, tokens));
            // ToArray runs the lazy Select at once, so both processes are watched together. Both
            // pipes are read before the wait, since a child that fills an unread pipe would block
            // and never exit.
            var outputs = processes.Select(async p =>
            {
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                // An app that hangs makes the wait throw after 150 seconds, and the finally block
                // then kills it.
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(150));
                await p.WaitForExitAsync(limit.Token);
                return (p.ExitCode, Text: await stdout + await stderr);
            }).ToArray();
            var results = await Task.WhenAll(outputs);
            // The name is whatever stands between "as" and "(player N)". Without a match the group
            // is an empty string, which the NotEqual check below turns into a failure.
            string Name(string text) =>
                System.Text.RegularExpressions.Regex.Match(text, @"Game\.Net: joined the world as (.+) \(player \d+\)").Groups[1].Value;
            var names = results.Select(r => Name(r.Text)).ToArray();
            for (int i = 0; i < 2; i++)
            {
                var (code, text) = results[i];
                string other = names[1 - i];
                string otherLine = i == 0 ? "hello from the second window" : "hello from the first window";
                Assert.True(code == 0, text);
                Assert.NotEqual("", names[i]);
                Assert.Contains($"Game.Players: {other} appeared at", text);
                Assert.Contains($"Game.Players: {other} moves", text);
                Assert.Contains($"Game.Net: chat from {other}: {otherLine}", text);
                // An instance must also print a chat line under its own name, not just the
                // other's.
                Assert.Contains($"Game.Net: chat from {names[i]}: ", text);
                Assert.Contains("Demo say: saw another player move and talk", text);
                Assert.Contains("Game.Quit: quitting", text);
                Assert.DoesNotContain("[error]", text);
                Assert.False(text.Contains("[exception]"), text);
                Assert.DoesNotContain("refused", text);
                Assert.DoesNotContain("sound is missing", text);
            }
            // With equal names, an instance's own lines could satisfy the checks meant for the
            // other.
            Assert.NotEqual(names[0], names[1]);
            // Both joined with a token the server could check; positions and lines went out through the server.
            Assert.Contains(server.Frames, f => f.ProtoId == WorldProto.Say);
            Assert.True(server.Frames.Count(f => f.ProtoId == WorldProto.Move) > 4);
            // The server may notice a closed connection a little after the process has exited, so
            // the count gets up to five seconds to reach zero.
            Assert.True(server.WaitUntil(s => s.Players == 0, TimeSpan.FromSeconds(5)), "the players are still in the world after their apps quit");
        }
        finally
        {
            foreach (var p in processes)
            {
                if (!p.HasExited)
                    p.Kill(entireProcessTree: true);
                p.Dispose();
            }
            // A folder that is still in use or was never created raises an IOException, which must
            // not hide the test's result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

namespace Ardent.App.Tests;

/// <summary>
/// A game of a developer's own, made from the template and run by option, beside the demo: it
/// reaches its scene with the development servers, and its own test passes with the runner.
/// </summary>
[Collection(AppProcess.DevServersCollection)]
public class NewGameTests
{
    [Fact]
    public async Task ANewGameRunsIntoItsSceneAndItsTestPasses()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ardent-newgame-" + Guid.NewGuid().ToString("N"));
        try
        {
            var made = await AppProcess.Run(["new-game", dir], TimeSpan.FromSeconds(60));
            Assert.Contains("new game in " + dir, made);
            foreach (var part in new[] { "content/pack.txt", "content/scripts/lua/Launch.lua", "content/scenes/Main.scene", "tests/game.lua" })
                Assert.True(File.Exists(Path.Combine(dir, part)), part);

            var (code, runOut, runErr) = await AppProcess.RunUntil(["--game", dir, "--headless"], ["Game.Main: in the scene Main"], TimeSpan.FromSeconds(180));
            var run = runOut + runErr;
            Assert.True(code == 0, run);
            Assert.DoesNotContain("[exception]", run);
            Assert.Contains("Game.Main: starting my game 1", run);
            Assert.Contains("Game.Main: in the scene Main", run);

            var test = await AppProcess.Run(["lua", Path.Combine(dir, "tests", "game.lua")], TimeSpan.FromSeconds(60));
            Assert.Contains("game: ok", test);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }
}

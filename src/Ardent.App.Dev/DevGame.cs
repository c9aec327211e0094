using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.App.Dev;

/// <summary>
/// A game of a developer's own, in a folder apart from the repository's demo: <c>new-game DIR</c>
/// makes one from the template shipped beside the app (content, scripts, a scene, a test), and
/// <c>--game DIR</c> builds its content on each start into a per-user folder and runs it against
/// the development servers, so that the game and the project's demo and tests never edit each other.
/// </summary>
public static class DevGame
{
    /// <summary>The template's folder beside the app.</summary>
    public static string TemplateFolder => Path.Combine(AppContext.BaseDirectory, "templates", "game");

    /// <summary>Copies the template into <paramref name="folder"/>, which must not exist or be empty; 0 on success.</summary>
    public static int Create(string folder, TextWriter output, TextWriter error)
    {
        var target = Path.GetFullPath(folder);
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any())
        {
            error.WriteLine($"new-game: {target} is not empty; give a new folder.");
            return 2;
        }
        if (!Directory.Exists(TemplateFolder))
        {
            error.WriteLine($"new-game: the template is missing ({TemplateFolder}); build the app again.");
            return 3;
        }
        foreach (var file in Directory.EnumerateFiles(TemplateFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(TemplateFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        output.WriteLine($"new game in {target}: run it with --game {folder}, test it with lua {Path.Combine(folder, "tests", "game.lua")}");
        return 0;
    }

    /// <summary>
    /// Builds the game's content (its <c>content/</c> folder) into this user's folder for it: the
    /// data folder and the server tree, or why it could not be built.
    /// </summary>
    public static (string Data, string Server)? TryBuild(string folder, out string? problem)
    {
        try
        {
            problem = null;
            return Build(folder);
        }
        catch (Exception ex) when (ex is PackException or ContentException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private static (string Data, string Server) Build(string folder)
    {
        var game = Path.GetFullPath(folder);
        var content = Path.Combine(game, "content");
        if (!File.Exists(Path.Combine(content, PackSettings.FileName)))
            throw new PackException($"{game} is not a game folder: {Path.Combine(content, PackSettings.FileName)} is missing (make one with new-game).");
        var output = Path.Combine(ApplicationState.DefaultPersistentFolder("Ardent") + "-dev", "games",
            Path.GetFileName(game) + "-" + ContentNames.Md5Hex(System.Text.Encoding.UTF8.GetBytes(game))[..8]);
        // Built afresh each start, so that an edit shows at once and nothing of an earlier build stays.
        if (Directory.Exists(output))
            Directory.Delete(output, true);
        var log = new StringWriter();
        if (PackCommand.Run(["build", "--content", content, "--out", output], log, log) != 0)
            throw new PackException("the game's content did not build: " + log.ToString().Trim());
        Log.Info("Game folder " + game + ": " + log.ToString().Trim());
        return (Path.Combine(output, "data"), Path.Combine(output, "server"));
    }
}

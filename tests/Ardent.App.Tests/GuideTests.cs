/*
 * Turns the guide into one test case for each fenced block. Cases lists the blocks by line and
 * language; BlockRuns parses the guide again, finds its block by line and picks a check, first by
 * the hidden test comment and then by the language. Shell blocks go through Commands, which runs
 * or checks each line in a temporary folder of the block's own and compares the "#" lines with the
 * latest output. PathsTheGuideNamesExist stands apart and checks the guide's running text.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ardent.Pack;

namespace Ardent.App.Tests;

/// <summary>
/// Every code block of the guide (docs/guide/README.md) runs: Lua in the script runner (with the
/// stand-ins a hidden "test" comment before it gives, and its checks after "-- then"), templates
/// parsed and instantiated, pack.txt lines read with the content's own, excerpts found in the file
/// they quote, commands run (the pack tool, the runner) or checked against the tools they name.
/// Paths the guide names exist. A guide that drifts from the code fails here.
/// </summary>
[Collection(WindowCollection.Name)]
public class GuideTests
{
    /// <summary>
    /// Line is the opening fence's line in the guide, counted from 1, and identifies the block.
    /// Code ends each line with a line feed. Test is null when no test comment applies.
    /// </summary>
    private sealed record Block(int Line, string Lang, string Code, string? Test);

    /// <summary>
    /// Walks up from the test binaries, so the result does not depend on the current folder. Parent
    /// is null above the file system's root, which ends the loop.
    /// </summary>
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ardent.sln")))
                return d.FullName;
        throw new InvalidOperationException("the repository was not found");
    }

    private static string GuidePath => Path.Combine(Root(), "docs", "guide", "README.md");

    /// <summary>
    /// A test comment waits in pending for the next fence. Blank lines between them keep it, any
    /// other text drops it, and a block uses it up, so it never reaches a second block.
    /// </summary>
    private static List<Block> Blocks()
    {
        var lines = File.ReadAllLines(GuidePath);
        var blocks = new List<Block>();
        string? pending = null;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var trimmed = line.TrimStart();
            int indent = line.Length - trimmed.Length;
            if (trimmed.StartsWith("<!-- test", StringComparison.Ordinal))
            {
                // Cutting the marker off leaves the colon in place: "<!-- test: excerpt a.lua -->"
                // becomes ": excerpt a.lua", the form BlockRuns compares with.
                var text = new StringBuilder(trimmed.Substring("<!-- test".Length));
                // The end mark is tested before i moves on, so a comment on a single line takes no
                // further line with it.
                while (!text.ToString().Contains("-->") && ++i < lines.Length)
                    text.Append('\n').Append(Dedent(lines[i], indent));
                pending = text.ToString().Replace("-->", "").Trim();
                continue;
            }
            if (trimmed.StartsWith("```", StringComparison.Ordinal))
            {
                var lang = trimmed.Substring(3).Trim();
                int start = i + 1;
                var code = new StringBuilder();
                // Only a line of exactly three backticks, apart from spaces, closes the block; an
                // unclosed one runs to the end of the guide.
                while (++i < lines.Length && lines[i].Trim() != "```")
                    code.Append(Dedent(lines[i], indent)).Append('\n');
                blocks.Add(new Block(start, lang, code.ToString(), pending));
                pending = null;
                continue;
            }
            if (trimmed.Length > 0)
                pending = null;
        }
        return blocks;
    }

    /// <summary>
    /// Takes off the fence's indent but keeps deeper indentation: with an indent of 3, five spaces
    /// before x become two. A line indented less than that loses all its leading space.
    /// </summary>
    private static string Dedent(string line, int indent) =>
        line.Length >= indent && line.Substring(0, indent).Trim().Length == 0 ? line.Substring(indent) : line.TrimStart();

    /// <summary>
    /// A block without a language becomes "text", which no branch of BlockRuns handles, so it fails
    /// there unless a test comment chooses a check.
    /// </summary>
    public static IEnumerable<object[]> Cases() => Blocks().Select(b => new object[] { b.Line, b.Lang.Length > 0 ? b.Lang : "text" });

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task BlockRuns(int line, string kind)
    {
        // Single throws if the guide changed between listing the cases and running them, so that
        // no block starts at this line.
        var b = Blocks().Single(x => x.Line == line);
        var test = b.Test ?? "";
        // The markers are tried before the language, so a Lua block marked as an excerpt is
        // compared with its file and not run.
        if (test.StartsWith(": pack.txt", StringComparison.Ordinal))
        {
            // The block's lines are read after the whole of the content's own pack.txt, and pass
            // if Parse does not throw.
            var pack = File.ReadAllText(Path.Combine(Root(), "content", "pack.txt"));
            PackSettings.Parse(pack + "\n" + b.Code, "guide line " + line);
        }
        else if (test.StartsWith(": excerpt ", StringComparison.Ordinal))
            Excerpt(b, test.Substring(": excerpt ".Length).Trim());
        else if (test.StartsWith(": server configuration", StringComparison.Ordinal))
            await ServesConfiguration(b.Code);
        else if (kind == "lua")
            RunLua(b, test);
        else if (kind == "template")
            RunLua(b with { Code = "local t = ObjectTemplate.Parse('guide', [==[" + b.Code + "]==], 'guide')\nassert(t:Instantiate() ~= nil)\n" }, "");
        else if (kind == "sh")
            await Commands(b);
        else
            Assert.Fail($"guide line {line}: a ```{kind} block that no test runs (mark it, or give it a language)");
    }

    // The first template block, for the blocks that use "the template above".
    private static string GuideTemplate() => Blocks().First(x => x.Lang == "template").Code;

    private static void RunLua(Block b, string test)
    {
        var parts = test.Split("-- then", 2);
        // A backslash would start an escape inside the Lua string that holds the path.
        var root = Root().Replace("\\", "/");
        var script = new StringBuilder()
            .Append("package.path = '").Append(root).Append("/content/scripts/lua/?.lua;' .. package.path\n")
            .Append("GUIDE_TEMPLATE = [==[").Append(GuideTemplate()).Append("]==]\n")
            .Append(parts[0]).Append('\n')
            .Append(b.Code)
            .Append(parts.Length > 1 ? parts[1] : "").Append('\n')
            .ToString();
        var file = Path.Combine(Path.GetTempPath(), "ardent-guide-" + Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllText(file, script);
        try
        {
            using var stdout = new MemoryStream();
            var stderr = new StringWriter();
            int exit = ScriptRunner.Run([file], stdout, stderr);
            // The whole script goes into the message because line numbers in a Lua error count
            // from the top of this script, not from the guide's block.
            Assert.True(exit == 0, $"guide line {b.Line}: the block exited {exit}: {stderr}\n{script}");
        }
        finally { File.Delete(file); }
    }

    // The lines of an excerpt not marked "-- new" stand in the file, in that order.
    private static void Excerpt(Block b, string file)
    {
        // Both sides are trimmed, so indentation may differ between the guide and the file.
        var text = File.ReadAllLines(Path.Combine(Root(), file)).Select(l => l.Trim()).ToList();
        int at = 0;
        foreach (var l in b.Code.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.EndsWith("-- new", StringComparison.Ordinal)))
        {
            // The search goes on after the previous match. A hit at index 10 sets at to 11, so a
            // line quoted twice must stand in the file twice, while lines left out between two
            // quoted ones do no harm.
            int found = text.IndexOf(l, at);
            Assert.True(found >= 0, $"guide line {b.Line}: '{l}' is not in {file} (after line {at})");
            at = found + 1;
        }
    }

    private static async Task ServesConfiguration(string json)
    {
        // The placeholders are filled in first, since one standing outside quotes, as a number
        // would, is not valid JSON. Parse throws on a malformed block before any server starts.
        using (JsonDocument.Parse(json.Replace("{resversion}", "1").Replace("{resource}", "x"))) { }
        var dir = Directory.CreateTempSubdirectory("ardent-guide-").FullName;
        try
        {
            var config = Path.Combine(dir, "server-config.json");
            File.WriteAllText(config, json);
            using var server = new DevServer(new DevServerOptions { Root = dir, ConfigFile = config });
            server.Start();
            using var http = new HttpClient();
            var text = await http.GetStringAsync(server.BaseAddress + "/login/getLoginParams?plat_id=1&ditch_id=2");
            using var doc = JsonDocument.Parse(text);
            // The file on disk keeps its placeholders, so this address shows that the server
            // filled them in while serving.
            Assert.Equal(server.BaseAddress, doc.RootElement.GetProperty("Resource").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The lines run in order and share one folder, so a later command can use what an earlier one
    /// made. Output holds the latest command's text only; a "#" line before the first command is
    /// compared with an empty text.
    /// </summary>
    private static async Task Commands(Block b)
    {
        var game = Directory.CreateTempSubdirectory("ardent-guide-").FullName;
        try
        {
            var lines = b.Code.Split('\n');
            string output = "";
            foreach (var raw in lines)
            {
                var line = raw.Trim();
                if (line.Length == 0) continue;
                if (line.StartsWith('#'))
                {
                    Expect(b, output, line.TrimStart('#').Trim(), game);
                    continue;
                }
                // Two spaces and a "#" begin a remark behind a command; it is cut off and not
                // checked.
                output = await Command(b, line.Split("  #")[0].Trim(), game);
            }
        }
        finally { Directory.Delete(game, true); }
    }

    // "#   built resource version 1: ... files into /tmp/game/data": "..." stands for anything and
    // a number for any number, /tmp/game for the block's own folder.
    private static void Expect(Block b, string output, string expected, string game)
    {
        // Folders are put in before escaping, so their characters count literally. Escaping turns
        // "..." into \.\.\., which the next step looks for: "version 1: ... files" then matches
        // "version 7: 31 files". The dot does not match a line feed, so an expectation has to fit
        // on one line of output.
        var pattern = Regex.Escape(expected.Replace("../mygame", System.IO.Path.Combine(game, "mygame")).Replace("/tmp/game", game));
        pattern = Regex.Replace(pattern.Replace(@"\.\.\.", ".*"), @"\d+", @"\d+");
        Assert.True(Regex.IsMatch(output, pattern), $"guide line {b.Line}: expected '{expected}' in:\n{output}");
    }

    /// <summary>
    /// Returns the text that following "#" lines are compared with, or an empty one for commands
    /// that are only checked against their tool.
    /// </summary>
    private static async Task<string> Command(Block b, string line, string game)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Environment variables in front name settings the code reads.
        while (words.Count > 0 && Regex.IsMatch(words[0], @"^[A-Z_]+=\S*$"))
        {
            // The variable is not set for the command; its name in quotes only has to stand in the
            // source. For ARDENT_DEV_SERVERS=0 the value 0 is ignored.
            var name = words[0].Split('=')[0];
            Assert.True(SourceMentions('"' + name + '"'), $"guide line {b.Line}: no code reads {name}");
            words.RemoveAt(0);
        }
        if (words is ["bash", var shellScript, ..])
        {
            Assert.True(File.Exists(Path.Combine(Root(), shellScript)), $"guide line {b.Line}: {shellScript} does not exist");
            return "";
        }
        Assert.True(words.Count > 3 && words[0] == "dotnet" && words[1] == "run" && words[2] == "--project", $"guide line {b.Line}: a command the guide test does not know: {line}");
        var project = words[3];
        Assert.True(Directory.Exists(Path.Combine(Root(), project)), $"guide line {b.Line}: no project {project}");
        // Takes what follows the "--" separator: in "dotnet run --project tools/Ardent.Pack --
        // build" it is word 4, so the arguments start at word 5, "build".
        var args = words.Skip(words.IndexOf("--") + 1).Select(a => InFolders(a, game)).ToArray();
        switch (project)
        {
            case "tools/Ardent.Pack":
                if (args[0] == "serve")
                {
                    // serve is not started; its options are looked up in the usage text. The added
                    // space keeps --port from being found inside a longer option such as
                    // --portable.
                    foreach (var option in args.Where(a => a.StartsWith("--", StringComparison.Ordinal)))
                        Assert.True(PackCommand.Usage.Contains(option + " ", StringComparison.Ordinal), $"guide line {b.Line}: serve takes no {option}");
                    return "";
                }
                // A block may show publish without the build before it, so a missing server folder
                // is built first.
                if (args[0] == "publish" && !Directory.Exists(System.IO.Path.Combine(game, "server")))
                    Assert.Equal(0, PackCommand.Run(["build", "--content", System.IO.Path.Combine(Root(), "content"), "--out", game], TextWriter.Null, TextWriter.Null));
                // The key pair is made in the block's folder under the names InFolders maps the
                // guide's key files to.
                if (args.Contains("--sign-key") && !File.Exists(System.IO.Path.Combine(game, "update.pem")))
                    Assert.Equal(0, PackCommand.Run(["keygen", "--private", System.IO.Path.Combine(game, "update.pem"), "--public", System.IO.Path.Combine(game, "update.pub.pem")], TextWriter.Null, TextWriter.Null));
                var stdout = new StringWriter();
                var stderr = new StringWriter();
                int code = await Task.Run(() => PackCommand.Run(args, stdout, stderr));
                Assert.True(code == 0, $"guide line {b.Line}: {line} exited {code}: {stderr}");
                return stdout.ToString();
            case "src/Ardent.App" when args.Contains("--game"):
            {
                // The window is the player's to look at: the game folder was made and the app takes the option.
                var folder = args[Array.IndexOf(args, "--game") + 1];
                // Each block starts with an empty folder, so the game must come from an earlier
                // command of the same block, such as new-game.
                Assert.True(File.Exists(System.IO.Path.Combine(folder, "content", "pack.txt")), $"guide line {b.Line}: {folder} is not a game folder");
                Assert.Contains("--game DIR", AppOptions.Usage);
                return "";
            }
            case "src/Ardent.App" when args is ["lua", ..] or ["new-game", ..]:
            {
                // As the guide runs it: the built app from the repository's folder (the game's
                // rights take the current folder as the data folder).
                var start = new System.Diagnostics.ProcessStartInfo("dotnet")
                {
                    WorkingDirectory = Root(),
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                start.ArgumentList.Add(AppProcess.Assembly());
                foreach (var a in args)
                    start.ArgumentList.Add(a);
                using var process = System.Diagnostics.Process.Start(start)!;
                // Read from the start, as a full pipe would block the app and hold up its exit.
                var stdoutText = process.StandardOutput.ReadToEndAsync();
                var stderrText = process.StandardError.ReadToEndAsync();
                using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120));
                await process.WaitForExitAsync(cancel.Token);
                Assert.True(process.ExitCode == 0, $"guide line {b.Line}: {line} exited {process.ExitCode}: {await stderrText}");
                return await stdoutText;
            }
            case "tools/Ardent.GameServer":
                // The server is not started: its options are searched as quoted strings in its
                // source, where the closing quote rules out longer names.
                var usage = File.ReadAllText(System.IO.Path.Combine(Root(), project, "Program.cs"));
                foreach (var option in args.Where(a => a.StartsWith("--", StringComparison.Ordinal)))
                    Assert.True(usage.Contains('"' + option + '"'), $"guide line {b.Line}: the game server takes no {option}");
                return "";
            default:
                // A command for another project fails here until it gets a case of its own.
                Assert.Fail($"guide line {b.Line}: a command the guide test does not run or check: {line}");
                return "";
        }
    }

    // A path of the guide's commands, in the test's folders: /tmp/game and the key and
    // configuration files in the block's own folder, repository paths from the repository.
    private static string InFolders(string arg, string game)
    {
        // Keeps what follows the prefix: /tmp/game/data becomes the block's folder plus /data.
        if (arg.StartsWith("/tmp/game", StringComparison.Ordinal))
            return game + arg.Substring("/tmp/game".Length);
        if (arg is "update.pem" or "update.pub.pem" or "server-config.json")
            return System.IO.Path.Combine(game, arg);
        if (arg.StartsWith("../mygame", StringComparison.Ordinal))
            return System.IO.Path.Combine(game, "mygame") + arg.Substring("../mygame".Length);
        // Options stay as they are. Other words become full paths only if the repository has an
        // entry of that name, so "build" stays a plain word as long as no such file or folder
        // stands at its root.
        var repo = System.IO.Path.Combine(Root(), arg);
        return !arg.StartsWith('-') && (File.Exists(repo) || Directory.Exists(repo)) ? repo : arg;
    }

    /// <summary>
    /// Tests are not searched, so a name that only a test mentions does not count. Any stops
    /// reading at the first file that holds the text.
    /// </summary>
    private static bool SourceMentions(string text) =>
        new[] { "src", "tools" }.SelectMany(d => Directory.EnumerateFiles(System.IO.Path.Combine(Root(), d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .Any(f => File.ReadAllText(f).Contains(text, StringComparison.Ordinal));

    // Every path the guide names in backticks exists, in the repository or in a game folder made
    // from the template.
    [Fact]
    public void PathsTheGuideNamesExist()
    {
        // A path with a space or a "*" does not match the pattern, so wildcards are not checked.
        // The closing slash of a folder is dropped before the lookup: `docs/guide/` is tried as
        // docs/guide.
        var text = File.ReadAllText(GuidePath);
        // "Write `content/.../Compass.lua`" names a file the reader makes.
        var missing = Regex.Matches(text, @"(?<!Write )`((?:content|src|tools|tests|docs|scripts)/[^`\s*]+)`")
            .Select(m => m.Groups[1].Value.TrimEnd('/'))
            .Where(p => !File.Exists(System.IO.Path.Combine(Root(), p)) && !Directory.Exists(System.IO.Path.Combine(Root(), p))
                && !File.Exists(System.IO.Path.Combine(Root(), "templates", "game", p)))
            .Distinct().ToList();
        Assert.Empty(missing);
    }
}

/*
 * Reads the build description line by line into a PackSettings with its list of bundles. Read
 * loads the file and Parse does the work: an unindented line is a statement, and an indented one
 * adds a rule or dependencies to the bundle opened last. Mistakes end parsing with a PackException
 * that names source and line. The script key is the exception, as only ResolveScriptKey checks it.
 */
using System.Globalization;
using Ardent.Engine;

namespace Ardent.Pack;

/// <summary>One "path -> name" rule of a bundle: a glob under the content folder and the asset name pattern.</summary>
public sealed record FileRule(string Glob, string NamePattern, int Line);

/// <summary>
/// Filled by Parse in steps: path and line at creation, then the flags, then rules and dependencies
/// from the indented lines below it.
/// </summary>
public sealed class BundleDefinition
{
    public required string Path { get; init; }
    public required int Line { get; init; }
    public bool Local { get; set; }
    /// <summary>
    /// Set by the "scene" flag, or without it when the path ends in ".ardent".
    /// </summary>
    public bool Scene { get; set; }
    public bool Scripts { get; set; }
    public List<FileRule> Rules { get; } = new();
    /// <summary>
    /// Bundle paths as written; Parse does not check that they name a bundle, so one may be
    /// declared further down.
    /// </summary>
    public List<string> Depends { get; } = new();
}

/// <summary>
/// The build description in content/pack.txt:
/// <code>
/// res-version 1
/// client-version 1
/// script-key abc...                        # 33 lower-case letters and digits; ARDENT_SCRIPT_KEY overrides
/// launcher launcher                        # folder of the launcher pictures (made when missing)
/// app-config AppConfig                     # the application configuration file
/// bundle ui/launcher local                 # flags: local (needed before the game starts), scene, scripts
///   assets/ui/launcher/*.png               # a glob; the asset is named after the file (no extension)
///   scripts/lua/**/*.lua -> Assets/Script/Lua/{path}.bytes    # {path} {name} {file}
///   models/*.{glb,gltf}                    # {a,b}: either word
///   depends ui/common
/// </code>
/// </summary>
public sealed class PackSettings
{
    public const string FileName = "pack.txt";
    public const int ScriptKeyLength = 33;

    /// <summary>
    /// These initial values hold when the description lacks the statement. When a statement is
    /// repeated, the last one wins.
    /// </summary>
    public int ResVersion { get; set; } = 1;
    public int ClientVersion { get; set; } = 1;
    public string ScriptKey { get; set; } = "";
    public string LauncherFolder { get; set; } = "launcher";
    public string AppConfig { get; set; } = "AppConfig";
    public List<BundleDefinition> Bundles { get; } = new();

    public static PackSettings Read(string contentFolder)
    {
        var file = System.IO.Path.Combine(contentFolder, FileName);
        if (!File.Exists(file))
            throw new PackException($"{file}: the build description is missing.");
        return Parse(File.ReadAllText(file), file);
    }

    /// <summary>
    /// The source is used only in messages. "bundle ui/a local" followed by an indented "*.png"
    /// gives one local bundle with one rule, whose name pattern is "{name}".
    /// </summary>
    public static PackSettings Parse(string text, string source)
    {
        var s = new PackSettings();
        BundleDefinition? current = null;
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so the numbers in messages match those in an
            // editor.
            number++;
            var line = raw.TrimEnd('\r');
            // Cuts at the first '#' wherever it stands, so a path, glob or key cannot contain that
            // character.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Blank and comment-only lines leave the current bundle open, so they may stand
            // between its rules.
            if (line.Trim().Length == 0) continue;
            bool indented = char.IsWhiteSpace(line[0]);
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (indented)
            {
                if (current is null) throw new PackException($"{source}:{number}: an indented line must follow a 'bundle' line.");
                if (words[0] == "depends")
                {
                    if (words.Length < 2) throw new PackException($"{source}:{number}: 'depends' needs a bundle path.");
                    // Adds to the list, so a bundle may name several dependencies on one line or
                    // over several lines.
                    current.Depends.AddRange(words[1..]);
                    continue;
                }
                // One word is a bare glob and three with "->" in the middle are a glob and a
                // pattern. Words are split at white space, so neither part can contain a space.
                if (words.Length == 1) current.Rules.Add(new FileRule(words[0], "{name}", number));
                else if (words.Length == 3 && words[1] == "->") current.Rules.Add(new FileRule(words[0], words[2], number));
                else throw new PackException($"{source}:{number}: expected 'glob' or 'glob -> name pattern'.");
                continue;
            }
            // Any unindented statement closes the bundle; without this, an indented line after
            // "launcher x" would silently join the bundle above it.
            current = null;
            switch (words[0])
            {
                case "res-version": s.ResVersion = Int(words, number, source); break;
                case "client-version": s.ClientVersion = Int(words, number, source); break;
                // Unlike the other statements this one may lack a value, because the key can still
                // come from elsewhere by the time ResolveScriptKey needs it.
                case "script-key": s.ScriptKey = words.Length > 1 ? words[1] : ""; break;
                case "launcher": s.LauncherFolder = Arg(words, number, source); break;
                case "app-config": s.AppConfig = Arg(words, number, source); break;
                case "bundle":
                    {
                        var path = Arg(words, number, source);
                        current = new BundleDefinition { Path = path, Line = number };
                        // Arg has made sure of a second word, so this range is valid and simply
                        // empty for a bundle without flags.
                        foreach (var flag in words[2..])
                        {
                            switch (flag)
                            {
                                case "local": current.Local = true; break;
                                case "scene": current.Scene = true; break;
                                case "scripts": current.Scripts = true; break;
                                default: throw new PackException($"{source}:{number}: unknown bundle flag '{flag}' (local, scene, scripts).");
                            }
                        }
                        if (path.EndsWith(".ardent", StringComparison.OrdinalIgnoreCase)) current.Scene = true;
                        s.Bundles.Add(current);
                        break;
                    }
                default:
                    throw new PackException($"{source}:{number}: unknown statement '{words[0]}'.");
            }
        }
        return s;
    }

    /// <summary>The script key: the environment's ARDENT_SCRIPT_KEY, else the description's; checked.</summary>
    public string ResolveScriptKey(string? overrideKey)
    {
        // Only null falls through to the next source, so an override that is present but malformed
        // is refused, not passed over.
        var key = overrideKey ?? Environment.GetEnvironmentVariable("ARDENT_SCRIPT_KEY") ?? ScriptKey;
        if (key.Length != ScriptKeyLength || key.Any(c => !(c is >= 'a' and <= 'z' or >= '0' and <= '9')))
            throw new PackException($"The script key must be {ScriptKeyLength} lower-case letters and digits (set 'script-key' in {FileName} or ARDENT_SCRIPT_KEY).");
        return key;
    }

    /// <summary>
    /// Returns the first word after the statement's name. Further words are not looked at here;
    /// only "bundle" reads them, as flags.
    /// </summary>
    private static string Arg(string[] words, int line, string source) =>
        words.Length > 1 ? words[1] : throw new PackException($"{source}:{line}: '{words[0]}' needs a value.");

    /// <summary>
    /// Zero is accepted; "-1", "1.5" and numbers beyond the int range are refused with the line's
    /// number.
    /// </summary>
    private static int Int(string[] words, int line, string source) =>
        int.TryParse(Arg(words, line, source), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new PackException($"{source}:{line}: '{words[0]}' needs a whole number.");
}

/// <summary>A problem with the input or the output folder; the tool reports it and exits non-zero.</summary>
public sealed class PackException(string message, Exception? inner = null) : Exception(message, inner);

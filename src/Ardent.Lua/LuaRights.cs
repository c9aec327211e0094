using System.Text;
using Ardent.Engine;

namespace Ardent.Lua;

/// <summary>
/// What the scripts of one host may do beyond computing: where files may be read and written, and
/// whether they may start processes, load native libraries, end the process, read the process's
/// environment or use the whole debug library. The game's scripts arrive by update and are outside input: they get
/// <see cref="Game"/>. Tools and tests run by the runner get <see cref="Full"/>. Chunks are source
/// text in every profile (a precompiled chunk is not checked by the interpreter and can break its memory).
/// </summary>
public sealed record LuaRights
{
    /// <summary>The environment variable that opens rights of the game profile, in development builds only.</summary>
    public const string DevelopmentSetting = "ARDENT_LUA_DEV_RIGHTS";

    /// <summary>Everything the standard library offers (text chunks only).</summary>
    public static LuaRights Full { get; } = new()
    {
        FilesAnywhere = true, Processes = true, NativeLibraries = true, Exit = true, EnvironmentVariables = true, WholeDebug = true,
    };

    /// <summary>A game's rights: files only under the data and persistent folders of the current runtime.</summary>
    public static LuaRights Game { get; } = new();

    /// <summary>Files may be opened, removed and renamed anywhere (else only under <see cref="Folders"/>).</summary>
    public bool FilesAnywhere { get; init; }

    /// <summary><c>os.execute</c> and <c>io.popen</c>.</summary>
    public bool Processes { get; init; }

    /// <summary><c>package.loadlib</c>, <c>package.cpath</c> and the searchers of native modules.</summary>
    public bool NativeLibraries { get; init; }

    /// <summary><c>os.exit</c>.</summary>
    public bool Exit { get; init; }

    /// <summary>
    /// <c>os.getenv</c>: the process's environment can hold secrets (tokens, keys), and the game's
    /// scripts can reach the network.
    /// </summary>
    public bool EnvironmentVariables { get; init; }

    /// <summary>The whole debug library; without it only <c>traceback</c> and <c>getinfo</c>.</summary>
    public bool WholeDebug { get; init; }

    /// <summary>The folders files may be used under (read when a script names a file).</summary>
    public Func<IReadOnlyList<string>> Folders { get; init; } = RuntimeFolders;

    public bool IsFull => FilesAnywhere && Processes && NativeLibraries && Exit && EnvironmentVariables && WholeDebug;

    /// <summary>The data and persistent folders of the runtime current on this thread; none without one.</summary>
    public static IReadOnlyList<string> RuntimeFolders() =>
        EngineRuntime.CurrentOrNull?.App is { } app ? [app.DataFolder, app.PersistentFolder] : [];

    /// <summary>
    /// The rights of the current runtime's scripts, for the bound file and folder classes: what the
    /// host that started the runtime registered, else a game's rights.
    /// </summary>
    public static LuaRights Current => EngineRuntime.CurrentOrNull?.Services.Find<LuaRights>() ?? Game;

    /// <summary>
    /// These rights with the ones named in <paramref name="names"/> opened ("files", "processes",
    /// "native", "exit", "environment", "debug", "all"; separated by commas or spaces).
    /// </summary>
    public LuaRights Opening(string? names)
    {
        var r = this;
        foreach (var name in (names ?? "").Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            r = name.ToLowerInvariant() switch
            {
                "files" => r with { FilesAnywhere = true },
                "processes" => r with { Processes = true },
                "native" => r with { NativeLibraries = true },
                "exit" => r with { Exit = true },
                "environment" => r with { EnvironmentVariables = true },
                "debug" => r with { WholeDebug = true },
                "all" => Full with { Folders = r.Folders },
                _ => throw new ArgumentException($"{DevelopmentSetting}: unknown right '{name}' (files, processes, native, exit, environment, debug, all)"),
            };
        }
        return r;
    }

    /// <summary>
    /// A game's rights, opened by <see cref="DevelopmentSetting"/> in a development (Debug) build;
    /// a release build ignores the setting.
    /// </summary>
    public static LuaRights GameWithDevelopmentSetting()
    {
#if DEBUG
        var opened = Environment.GetEnvironmentVariable(DevelopmentSetting);
        if (!string.IsNullOrWhiteSpace(opened))
        {
            Log.Warning($"The game's scripts run with more rights ({DevelopmentSetting}={opened}): development only.");
            return Game.Opening(opened);
        }
#endif
        return Game;
    }

    /// <summary>
    /// Null when a script may use the file or folder at <paramref name="path"/>; otherwise the
    /// refusal, naming the path. Under a folder every part of the path follows the rule for names
    /// from outside (<see cref="FileNames.IsPlainFileName"/>).
    /// </summary>
    public string? Refusal(string path)
    {
        if (FilesAnywhere)
            return null;
        var shown = Printable(path);
        foreach (char c in path)
            if (char.IsControl(c))
                return $"'{shown}' is not allowed (a control character in the path)";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{shown}' is not allowed (not a path)";
        }
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var folder in Folders())
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            if (string.Equals(full, root, comparison))
                return null;
            if (!full.StartsWith(root, comparison) || full.Length <= root.Length || !IsSeparator(full[root.Length]))
                continue;
            var parts = full[(root.Length + 1)..].Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
            foreach (var part in parts)
                if (!FileNames.IsPlainFileName(part))
                    return $"'{shown}' is not allowed ('{Printable(part)}' is not a plain file name)";
            // ".." in the text the script gave is refused too, even where it resolves inside.
            foreach (var part in path.Split(['/', '\\']))
                if (part == "..")
                    return $"'{shown}' is not allowed ('..' in the path)";
            return null;
        }
        return $"'{shown}' is not allowed (outside the data and persistent folders)";
    }

    /// <summary>Throws <see cref="LuaRightsException"/> when <paramref name="path"/> is refused; returns it otherwise.</summary>
    public string Check(string path, string what) =>
        Refusal(path) is { } why ? throw new LuaRightsException(what + ": " + why) : path;

    private static bool IsSeparator(char c) => c == '/' || c == Path.DirectorySeparatorChar;

    /// <summary>A path for an error message: control characters escaped, long paths cut.</summary>
    internal static string Printable(string s)
    {
        if (s.Length > 120)
            s = s[..120] + "...";
        var b = new StringBuilder(s.Length);
        foreach (char c in s)
            b.Append(char.IsControl(c) ? $"\\{(int)c}" : c.ToString());
        return b.ToString();
    }
}

/// <summary>A script asked for something its rights do not allow; reaches Lua as an error at the caller's line.</summary>
public sealed class LuaRightsException(string message) : Exception(message);

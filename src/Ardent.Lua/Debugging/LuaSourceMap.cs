namespace Ardent.Lua.Debugging;

/// <summary>
/// Where a chunk's code lives on disk. A chunk named <c>@Game/Main</c> (a module read from a script
/// bundle) is the file <c>Game/Main.lua</c> under one of the content roots; a chunk named after a
/// file (<c>@tests/a.lua</c>, the runner) is that file. A breakpoint names a file; it applies to
/// every chunk of that file, including one loaded again later.
/// </summary>
public sealed class LuaSourceMap
{
    private readonly List<(string Prefix, string Folder)> _roots = [];
    private readonly Dictionary<string, string?> _resolved = new(StringComparer.Ordinal);

    /// <summary>Chunks whose name starts with <paramref name="prefix"/> are files under <paramref name="folder"/> (the rest of the name, plus ".lua").</summary>
    public LuaSourceMap AddRoot(string folder, string prefix = "")
    {
        _roots.Add((prefix, Path.GetFullPath(folder)));
        _resolved.Clear();
        return this;
    }

    /// <summary>
    /// The content folder's script roots (<c>scripts/lua</c> for modules, <c>scripts/config</c> for
    /// <c>Config/</c> names), from the nearest folder holding <c>content/scripts</c> at or above the given ones.
    /// </summary>
    public static LuaSourceMap ForContent(params string?[] startFolders)
    {
        var map = new LuaSourceMap();
        foreach (var start in startFolders)
        {
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var scripts = Path.Combine(dir.FullName, "content", "scripts");
                if (!Directory.Exists(scripts))
                    continue;
                map.AddRoot(Path.Combine(scripts, "config"), "Config/");
                map.AddRoot(Path.Combine(scripts, "lua"));
                return map;
            }
        }
        return map;
    }

    /// <summary>The full path of a chunk's file, or null for a chunk that is no file (a string, a built-in).</summary>
    public string? FileOf(string chunkName)
    {
        if (_resolved.TryGetValue(chunkName, out var known))
            return known;
        string? path = null;
        if (chunkName.StartsWith('@'))
        {
            var name = chunkName[1..];
            foreach (var (prefix, folder) in _roots)
            {
                if (!name.StartsWith(prefix, StringComparison.Ordinal))
                    continue;
                var rest = name[prefix.Length..];
                if (rest.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(rest))
                    continue;
                if (!rest.EndsWith(".lua", StringComparison.Ordinal))
                    rest = (rest.Contains('/') ? rest : rest.Replace('.', '/')) + ".lua";
                var candidate = Path.Combine(folder, rest);
                if (File.Exists(candidate))
                {
                    path = candidate;
                    break;
                }
            }
            if (path is null && File.Exists(name))
                path = Path.GetFullPath(name);
        }
        _resolved[chunkName] = path;
        return path;
    }

    /// <summary>True when a breakpoint's file is the chunk's: by its resolved path, else by the chunk's name at the end of the path.</summary>
    public bool Matches(string file, string chunkName)
    {
        if (FileOf(chunkName) is { } path)
            return SamePath(path, file);
        if (!chunkName.StartsWith('@') || chunkName.Length < 2)
            return false;
        var name = chunkName[1..].Replace('\\', '/');
        var f = file.Replace('\\', '/');
        if (!name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) && f.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
            f = f[..^4];
        return f.Equals(name, StringComparison.OrdinalIgnoreCase) || f.EndsWith("/" + name.TrimStart('.', '/'), StringComparison.OrdinalIgnoreCase);
    }

    public static string Normalize(string file) => Path.GetFullPath(file);

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}

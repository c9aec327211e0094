namespace Ardent.Lua;

/// <summary>
/// Writes and checks the generated reference of a binding list: its pages under
/// <c>docs/binding/&lt;list&gt;/</c>, its annotation file <c>docs/lua/&lt;list&gt;.lua</c> and its
/// globals for luacheck, <c>docs/lua/luacheck/&lt;list&gt;.lua</c>.
/// </summary>
public static class LuaReference
{
    public readonly record struct List(string Name, KeyValuePair<string, string>[] Pages, string Annotations, string? Luacheck = null);

    private static IEnumerable<(string Path, string Text)> Files(string docs, List list)
    {
        foreach (var (file, text) in list.Pages)
            yield return (Path.Combine(docs, "binding", list.Name, file), text);
        yield return (Path.Combine(docs, "lua", list.Name + ".lua"), list.Annotations);
        if (list.Luacheck != null)
            yield return (Path.Combine(docs, "lua", "luacheck", list.Name + ".lua"), list.Luacheck);
    }

    /// <summary>Writes the files that differ and removes pages of classes no longer listed; returns how many changed.</summary>
    public static int Write(string docs, List list)
    {
        int changed = 0;
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, text) in Files(docs, list))
        {
            expected.Add(Path.GetFullPath(path));
            if (File.Exists(path) && File.ReadAllText(path) == text)
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            changed++;
        }
        foreach (var stale in Stale(docs, list, expected))
        {
            File.Delete(stale);
            changed++;
        }
        return changed;
    }

    /// <summary>The files that are missing, differ or are left over, relative to <paramref name="docs"/>.</summary>
    public static List<string> Differences(string docs, List list)
    {
        var differ = new List<string>();
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, text) in Files(docs, list))
        {
            expected.Add(Path.GetFullPath(path));
            if (!File.Exists(path) || File.ReadAllText(path) != text)
                differ.Add(Path.GetRelativePath(docs, path));
        }
        differ.AddRange(Stale(docs, list, expected).Select(p => Path.GetRelativePath(docs, p)));
        return differ;
    }

    private static IEnumerable<string> Stale(string docs, List list, HashSet<string> expected)
    {
        var folder = Path.Combine(docs, "binding", list.Name);
        if (!Directory.Exists(folder))
            return [];
        return Directory.GetFiles(folder, "*.md").Select(Path.GetFullPath).Where(p => !expected.Contains(p)).ToList();
    }

    /// <summary>The repository's docs folder, found upwards from <paramref name="start"/> (the folder holding Ardent.sln).</summary>
    public static string? FindDocs(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ardent.sln")))
                return Path.Combine(d.FullName, "docs");
        return null;
    }
}

namespace Ardent.Lua;

/// <summary>The one check of the bound file and folder classes, by how the path reached them.</summary>
internal static class ScriptPaths
{
    /// <summary>
    /// <paramref name="path"/> when <paramref name="rights"/> allow it. Otherwise, for a path a script
    /// named in the call <paramref name="namedIn"/>, an error at the script's line; for one found by a
    /// listing or as a parent (<paramref name="namedIn"/> null), null: it is left out.
    /// </summary>
    public static string? Allowed(string path, LuaRights rights, string? namedIn) =>
        namedIn is not null ? rights.Check(path, namedIn) : rights.Refusal(path) is null ? path : null;
}

/// <summary>
/// A file as the scripts see it (bound as <c>FileInfo</c>): made only for a path the scripts'
/// rights allow (<see cref="LuaRights.Current"/>), so every member acts inside the allowed folders.
/// </summary>
public sealed class ScriptFileInfo
{
    private readonly FileInfo _info;

    public ScriptFileInfo(string fileName)
    {
        _info = new FileInfo(ScriptPaths.Allowed(fileName, LuaRights.Current, "FileInfo.New")!);
    }

    private ScriptFileInfo(FileInfo info) => _info = info;

    internal static ScriptFileInfo? TryOf(FileInfo info, LuaRights rights) =>
        ScriptPaths.Allowed(info.FullName, rights, null) is null ? null : new ScriptFileInfo(info);

    public string Name => _info.Name;

    public string FullName => _info.FullName;

    /// <summary>Bytes in the file; an error when it does not exist.</summary>
    public long Length => _info.Length;

    public bool Exists => _info.Exists;

    public string Extension => _info.Extension;

    public string? DirectoryName => _info.DirectoryName;

    /// <summary>The folder holding the file (always one the rights allow, or null).</summary>
    public ScriptDirectoryInfo? Directory => _info.Directory is { } d ? ScriptDirectoryInfo.TryOf(d, LuaRights.Current) : null;

    public DateTime LastWriteTime { get => _info.LastWriteTime; set => _info.LastWriteTime = value; }

    public void Delete() => _info.Delete();

    public void Refresh() => _info.Refresh();
}

/// <summary>
/// A folder as the scripts see it (bound as <c>DirectoryInfo</c>): made only for a path the scripts'
/// rights allow; its parent is null above the allowed folders, and listings leave out what they do not allow.
/// </summary>
public sealed class ScriptDirectoryInfo
{
    private readonly DirectoryInfo _info;

    public ScriptDirectoryInfo(string path)
    {
        _info = new DirectoryInfo(ScriptPaths.Allowed(path, LuaRights.Current, "DirectoryInfo.New")!);
    }

    private ScriptDirectoryInfo(DirectoryInfo info) => _info = info;

    internal static ScriptDirectoryInfo? TryOf(DirectoryInfo info, LuaRights rights) =>
        ScriptPaths.Allowed(info.FullName, rights, null) is null ? null : new ScriptDirectoryInfo(info);

    public string Name => _info.Name;

    public string FullName => _info.FullName;

    public bool Exists => _info.Exists;

    /// <summary>The folder above, or null at the top of what the rights allow.</summary>
    public ScriptDirectoryInfo? Parent => _info.Parent is { } p ? TryOf(p, LuaRights.Current) : null;

    public void Create() => _info.Create();

    public void Delete() => _info.Delete();

    /// <summary>Deletes the folder, with everything in it when <paramref name="recursive"/>.</summary>
    public void Delete(bool recursive) => _info.Delete(recursive);

    public ScriptFileInfo[] GetFiles() => GetFiles("*");

    /// <summary>The files matching <paramref name="searchPattern"/> ('*' and '?' within one name).</summary>
    public ScriptFileInfo[] GetFiles(string searchPattern)
    {
        var rights = LuaRights.Current;
        return _info.GetFiles(Pattern(searchPattern, "GetFiles", rights)).Select(f => ScriptFileInfo.TryOf(f, rights)).OfType<ScriptFileInfo>().ToArray();
    }

    public ScriptDirectoryInfo[] GetDirectories() => GetDirectories("*");

    public ScriptDirectoryInfo[] GetDirectories(string searchPattern)
    {
        var rights = LuaRights.Current;
        return _info.GetDirectories(Pattern(searchPattern, "GetDirectories", rights)).Select(d => TryOf(d, rights)).OfType<ScriptDirectoryInfo>().ToArray();
    }

    public void Refresh() => _info.Refresh();

    // A pattern names entries of this folder only.
    private static string Pattern(string pattern, string what, LuaRights rights)
    {
        bool plain = rights.FilesAnywhere || pattern.Length > 0 && !pattern.Contains("..", StringComparison.Ordinal) &&
                     !pattern.Any(c => c is '/' or '\\' or ':' || char.IsControl(c));
        return plain ? pattern : throw new LuaRightsException($"DirectoryInfo.{what}: '{LuaRights.Printable(pattern)}' is not allowed (a pattern names entries of this folder only)");
    }
}

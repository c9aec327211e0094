using Ardent.Engine;

namespace Ardent.Pack;

/// <summary>Adds a resource version to a server tree. Files are named by their checksum, so revisions sit side by side.</summary>
public static class Publisher
{
    public sealed record Result(int ResVersion, int Added, int Kept);

    private const string VersionTaken = "is already published with other content";

    public static IReadOnlyList<int> PublishedVersions(string serverTree)
    {
        var prefix = ContentNames.FileName(ContentBuilder.VersionPath) + "_";
        if (!Directory.Exists(serverTree)) return [];
        return Directory.GetFiles(serverTree)
            .Select(Path.GetFileName)
            .Where(n => n!.StartsWith(prefix, StringComparison.Ordinal) && !n.EndsWith(ContentSignature.Extension, StringComparison.Ordinal))
            .Select(n => int.TryParse(n![prefix.Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1)
            .Where(v => v >= 0)
            .Order()
            .ToList();
    }

    /// <summary>
    /// Publishes the content as a new resource version only when it differs from the newest one
    /// published; otherwise nothing changes and the newest version is the result.
    /// </summary>
    public static Result PublishIfChanged(string content, string serverTree, string? scriptKey)
    {
        var existing = PublishedVersions(Path.GetFullPath(serverTree));
        if (existing.Count > 0)
        {
            try
            {
                // Built under the newest number, unchanged content gives the very same version file.
                var same = Publish(content, serverTree, existing[^1], scriptKey);
                if (same.Added == 0)
                    return same;
            }
            catch (PackException ex) when (ex.Message.Contains(VersionTaken, StringComparison.Ordinal)) { }
        }
        return Publish(content, serverTree, null, scriptKey);
    }

    public static Result Publish(string content, string serverTree, int? resVersion, string? scriptKey)
    {
        var tree = Path.GetFullPath(serverTree);
        var existing = PublishedVersions(tree);
        int newest = existing.Count == 0 ? 0 : existing[^1];
        int version = resVersion ?? (existing.Count == 0 ? PackSettings.Read(content).ResVersion : newest + 1);
        var work = Path.Combine(Path.GetTempPath(), "ardent-publish-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var built = ContentBuilder.Build(new BuildOptions
            {
                ContentFolder = content,
                DataFolder = Path.Combine(work, "data"),
                ServerFolder = Path.Combine(work, "server"),
                ScriptKey = scriptKey,
                ResVersion = version,
            });
            var versionName = built.VersionFileName + "_" + version;
            var target = Path.Combine(tree, versionName);
            if (File.Exists(target))
            {
                if (File.ReadAllBytes(target).AsSpan().SequenceEqual(built.ServerVersionFile))
                    return new Result(version, 0, built.Entries.Count);
                throw new PackException($"Resource version {version} {VersionTaken}; publish a higher version.");
            }
            if (version <= newest)
                throw new PackException($"Resource version {version} is not newer than the newest published version {newest}.");
            Directory.CreateDirectory(tree);
            int added = 0, kept = 0;
            foreach (var e in built.Entries)
            {
                var name = e.Name + "_" + e.Md5;
                var dest = Path.Combine(tree, name);
                var bytes = File.ReadAllBytes(Path.Combine(work, "server", name));
                if (File.Exists(dest))
                {
                    if (!ContentNames.Md5Hex(File.ReadAllBytes(dest)).Equals(e.Md5, StringComparison.Ordinal))
                        throw new PackException($"'{dest}' in the server tree does not match its checksum; the tree is damaged.");
                    kept++;
                    continue;
                }
                PackCommand.WriteAtomically(dest, bytes);
                added++;
            }
            // The version file goes last, so a client never sees a version whose files are missing.
            PackCommand.WriteAtomically(target, built.ServerVersionFile);
            return new Result(version, added, kept);
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }

    /// <summary>
    /// Signs the version file of <paramref name="resVersion"/> in a server tree (null: every
    /// published version): the signature goes beside it as name_resversion.sig, which clients
    /// holding the public key require.
    /// </summary>
    public static int Sign(string serverTree, string privatePem, int? resVersion = null)
    {
        var prefix = ContentNames.FileName(ContentBuilder.VersionPath) + "_";
        int signed = 0;
        foreach (var v in PublishedVersions(serverTree))
        {
            if (resVersion is int only && v != only)
                continue;
            var file = Path.Combine(serverTree, prefix + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var signature = ContentSignature.Sign(File.ReadAllBytes(file), privatePem);
            PackCommand.WriteAtomically(file + ContentSignature.Extension, System.Text.Encoding.ASCII.GetBytes(signature + "\n"));
            signed++;
        }
        if (resVersion is int missing && signed == 0)
            throw new PackException($"Resource version {missing} is not published in '{serverTree}'.");
        return signed;
    }
}

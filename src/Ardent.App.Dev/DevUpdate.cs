using Ardent.Client.HotUpdate;
using Ardent.Client;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.App.Dev;

/// <summary>
/// A newer resource version for the development resource server to offer: the content sources
/// copied beside the app, with content/devupdate/ laid over them, published into a server tree
/// kept per user and per app folder (<see cref="TreeFolder"/>), seeded from the built tree. A start
/// whose content differs from the newest version published there publishes the next version, so an
/// edit of content/ reaches a client that already stored the last one; unchanged content publishes
/// nothing and the client finds nothing new. The build output is never written.
/// Every version file is signed with a key pair made for the run, and the client is set to require
/// that signature.
/// </summary>
public sealed class DevUpdate : IDisposable
{
    public const string SwitchVariable = "ARDENT_DEV_UPDATE";
    public const string OverlayFolder = "devupdate";

    private DevUpdate(string folder, string serverTree, int resVersion, int added)
    {
        Folder = folder;
        ServerTree = serverTree;
        ResVersion = resVersion;
        Added = added;
    }

    /// <summary>The folder holding the tree; it stays for the next start.</summary>
    public string Folder { get; }

    /// <summary>Where the published tree of the app in <paramref name="appFolder"/> is kept for this user.</summary>
    public static string TreeFolder(string appFolder) =>
        Path.Combine(ApplicationState.DefaultPersistentFolder("Ardent") + "-dev",
            ContentNames.Md5Hex(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(appFolder)))[..12]);

    public string ServerTree { get; }

    public int ResVersion { get; }

    /// <summary>Files of the new version that the built tree did not have.</summary>
    public int Added { get; }

    /// <summary>Publishes the update; null when there is nothing to lay over the content.</summary>
    public static DevUpdate? Publish(string builtTree, string contentSources) =>
        Publish(builtTree, contentSources, TreeFolder(AppContext.BaseDirectory));

    public static DevUpdate? Publish(string builtTree, string contentSources, string folder)
    {
        var overlay = Path.Combine(contentSources, OverlayFolder);
        if (!Directory.Exists(overlay) || !File.Exists(Path.Combine(contentSources, PackSettings.FileName)))
            return null;
        var content = Path.Combine(Path.GetTempPath(), "ardent-devcontent-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var tree = Path.Combine(folder, "server");
            // Files are named by their checksum, so one already there is the same file; a version file of
            // the built tree already there may hold other content and is left as it is.
            CopyTree(builtTree, tree, skip: null, overwrite: false);
            CopyTree(contentSources, content, skip: overlay, overwrite: true);
            CopyTree(overlay, content, skip: null, overwrite: true);
            var result = Publisher.PublishIfChanged(content, tree, scriptKey: null);
            RequireSignatures(tree);
            return new DevUpdate(folder, tree, result.ResVersion, result.Added);
        }
        finally
        {
            TryDelete(content);
        }
    }

    // A key pair of this run: the private half signs what is published here and goes with the
    // process; the client started here requires the public half's signature. A real deployment
    // sets its own public key in the hot-update settings (see the README).
    private static void RequireSignatures(string tree)
    {
        var (privatePem, publicPem) = ContentSignature.CreateKeys();
        Publisher.Sign(tree, privatePem);
        HotUpdateSettings.Current = HotUpdateSettings.Current with { VersionPublicKey = publicPem };
    }

    private static void CopyTree(string from, string to, string? skip, bool overwrite)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (skip is not null && file.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                continue;
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            if (!overwrite && File.Exists(dest))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, overwrite: true);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The update folder " + folder + " was not removed: " + ex.Message);
        }
    }

    public void Dispose()
    {
        // The tree stays: the next start compares its content with the newest version in it.
    }
}

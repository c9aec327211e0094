using Ardent.Client.HotUpdate;
using Ardent.Client;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.App.Dev;

/// <summary>
/// A newer resource version for the development resource server to offer: the content sources
/// copied beside the app, with content/devupdate/ laid over them, published into a copy of the
/// built server tree in a folder of its own. The build output is never written; the folder goes
/// with the environment. The build is deterministic, so every start publishes the same files and
/// a client that stored them once finds nothing new the next time. Every version file is signed
/// with a key pair made for the run, and the client is set to require that signature.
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

    /// <summary>The folder holding the copies; removed on dispose.</summary>
    public string Folder { get; }

    public string ServerTree { get; }

    public int ResVersion { get; }

    /// <summary>Files of the new version that the built tree did not have.</summary>
    public int Added { get; }

    /// <summary>Publishes the update; null when there is nothing to lay over the content.</summary>
    public static DevUpdate? Publish(string builtTree, string contentSources)
    {
        var overlay = Path.Combine(contentSources, OverlayFolder);
        if (!Directory.Exists(overlay) || !File.Exists(Path.Combine(contentSources, PackSettings.FileName)))
            return null;
        var folder = Path.Combine(Path.GetTempPath(), "ardent-devupdate-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var tree = Path.Combine(folder, "server");
            var content = Path.Combine(folder, "content");
            CopyTree(builtTree, tree, skip: null);
            CopyTree(contentSources, content, skip: overlay);
            CopyTree(overlay, content, skip: null);
            var result = Publisher.Publish(content, tree, resVersion: null, scriptKey: null);
            RequireSignatures(tree);
            return new DevUpdate(folder, tree, result.ResVersion, result.Added);
        }
        catch
        {
            TryDelete(folder);
            throw;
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

    private static void CopyTree(string from, string to, string? skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (skip is not null && file.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                continue;
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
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

    public void Dispose() => TryDelete(Folder);
}

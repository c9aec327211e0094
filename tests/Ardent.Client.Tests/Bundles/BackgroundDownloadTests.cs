/*
 * Exercises fetching newer bundle files over HTTP while the client runs: on demand for a waiting
 * loader, again after a failed request, with content that fails its checksum, and in an announced
 * order. Each test builds a second content revision with Newer, serves its tree from a loopback
 * DevServer and points ServerConfig.Resource at it. Worker then installs a download worker that
 * lists some of those files as pending. After that the tests only step frames through BundleWorld
 * and look at the loader, the worker and the persistent folder.
 */
using System.Text;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.Bundles;

/// <summary>
/// The tests set ServerConfig.Resource, HotUpdateSettings.Current and the HotFixManager worker
/// through static members. xUnit runs the tests of one collection one after another, so classes
/// that name this collection do not overlap.
/// </summary>
[Collection("client singletons")]
public class BackgroundDownloadTests
{
    /// <summary>A newer revision of the content whose server tree a loopback server serves.</summary>
    private static (BuildResult Result, string Tree) Newer(BundleWorld w)
    {
        var root = Path.Combine(w.Folder, "newer");
        // Only the batch texts pass through the transform, so "batch 2" becomes "batch 2
        // (updated)" while the atlas and texture sources keep the same bytes.
        BundleWorld.WriteContent(Path.Combine(root, "content"), t => t + " (updated)");
        var tree = Path.Combine(root, "server");
        var result = ContentBuilder.Build(new BuildOptions
        {
            ContentFolder = Path.Combine(root, "content"),
            DataFolder = Path.Combine(root, "data"),
            ServerFolder = tree,
            ScriptKey = BundleWorld.ScriptKey,
            ResVersion = 6,
        });
        return (result, tree);
    }

    /// <summary>
    /// Lists the given logical paths as files still to fetch, in the order passed, with name,
    /// checksum and size taken from the build result. Single throws for a path the build does not
    /// contain, so paths must be spelled as the entries spell them.
    /// </summary>
    private static HotFixPlayAndDown Worker(BundleWorld w, BuildResult result, params string[] paths)
    {
        var files = paths.Select(p => result.Entries.Single(e => e.LogicalPath == p))
            .Select(e => new HotFixFile { Name = e.Name, MD5 = e.Md5, Size = e.Size }).ToList();
        var text = HotFixVersionText.AppendHeader(new StringBuilder(), result.ResVersion);
        var worker = new HotFixPlayAndDown(result.VersionFileName, text, files, null);
        // The registry and the loaders are given no other link to the worker, so it must be
        // installed before IsHotFixFile or Load is called.
        HotFixManager.GetInstance()._hotFixPlayAndDown = worker;
        return worker;
    }

    [Fact]
    public void A_bundle_still_waiting_is_fetched_on_demand_stored_and_then_read_from_the_file()
    {
        using var w = new BundleWorld();
        var (result, tree) = Newer(w);
        using var server = new DevServer(new DevServerOptions { Root = tree });
        server.Start();
        ServerConfig.Resource = server.BaseAddress;
        var worker = Worker(w, result, "batch/1", "batch/2", "batch/3");

        // The newer build contains ui/bag as well, but only paths handed to Worker count as
        // pending.
        Assert.True(w.Manager.IsHotFixFile("batch/2"));
        Assert.False(w.Manager.IsHotFixFile("ui/bag"));
        var loader = w.Manager.DownLoader("batch/2");
        // The call asks for a synchronous load, yet the file has to come over the network first,
        // so the loader is still Running on return and completes in a later frame.
        loader.Load(null, false, "a");
        Assert.Equal(DownLoaderState.Running, loader.State);
        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        Assert.Equal("batch 2 (updated)", BundleWorld.TextOf(loader.MainAsset));

        // Level 1 serves only what was asked for.
        w.Frames(5);
        // Three files were listed and one was fetched, so 3 - 1 = 2 remain. The extra frames give
        // a download nobody asked for the time to show up.
        Assert.Equal(2, worker.GetHotFixPlayAndDownLeftCount());
        Assert.False(loader.IsHotFixFile);
        var name = ContentNames.FileName("batch/2");
        Assert.True(File.Exists(Path.Combine(w.PersistentFolder, name)));
        var version = File.ReadAllText(Path.Combine(w.PersistentFolder, result.VersionFileName));
        var entry = result.Entries.Single(e => e.LogicalPath == "batch/2");
        // The stored version file is the header line followed by one name, checksum and size line
        // for the single file stored so far.
        Assert.Equal($"6,False\n{name},{entry.Md5},{entry.Size}\n", version);

        loader.UnLoad("a");
        // Once unloaded, the loader points at the stored copy, so the second load finishes within
        // the call and needs no server.
        Assert.Equal(Path.Combine(w.PersistentFolder, name), loader.BundlePath);
        loader.Load(null, false, "b");
        Assert.Equal("batch 2 (updated)", BundleWorld.TextOf(loader.MainAsset));
    }

    [Fact]
    public void A_failed_download_leaves_the_loader_waiting_until_the_retry_serves_it()
    {
        using var w = new BundleWorld();
        var (result, tree) = Newer(w);
        // The first request is answered with status 503 and later ones are served, which gives one
        // failure and then a retry that works.
        using var server = new DevServer(new DevServerOptions { Root = tree, FailStatus = 503, FailFirst = 1 });
        server.Start();
        ServerConfig.Resource = server.BaseAddress;
        var worker = Worker(w, result, "batch/4");
        var failures = new List<int>();
        worker.LuaPlayAndDownEvent(failures.Add);

        var loader = w.Manager.DownLoader("batch/4");
        loader.Load(null, true, "a");
        w.RunUntil(() => failures.Count > 0);
        Assert.Equal([2], failures);
        // The failure does not complete the loader. It keeps waiting, so the retry can finish the
        // same load without a second call to Load.
        Assert.Equal(DownLoaderState.Running, loader.State);

        worker.StartPlayAndDown(1);
        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        Assert.Equal("batch 4 (updated)", BundleWorld.TextOf(loader.MainAsset));
    }

    [Fact]
    public void Content_that_does_not_match_its_checksum_is_not_stored()
    {
        using var w = new BundleWorld();
        var (result, tree) = Newer(w);
        var entry = result.Entries.Single(e => e.LogicalPath == "batch/5");
        // The server tree names a file by its name, an underscore and its checksum. Keeping that
        // name but replacing the bytes lets the request succeed while the received content no
        // longer matches.
        File.WriteAllText(Path.Combine(tree, entry.Name + "_" + entry.Md5), "tampered");
        using var server = new DevServer(new DevServerOptions { Root = tree });
        server.Start();
        ServerConfig.Resource = server.BaseAddress;
        var worker = Worker(w, result, "batch/5");
        var failures = new List<int>();
        worker.LuaPlayAndDownEvent(failures.Add);

        w.Manager.DownLoader("batch/5").Load(null, false, "a");
        w.RunUntil(() => failures.Count > 0);
        Assert.Equal([2], failures);
        // A file under this name would be picked by loaders ahead of the package copy, so content
        // that fails the check must not end up there.
        Assert.False(File.Exists(Path.Combine(w.PersistentFolder, entry.Name)));
    }

    [Fact]
    public void Announced_bundles_move_ahead_with_their_dependencies()
    {
        using var w = new BundleWorld();
        var (result, tree) = Newer(w);
        using var server = new DevServer(new DevServerOptions { Root = tree });
        server.Start();
        ServerConfig.Resource = server.BaseAddress;
        // One file in flight, so that the order of storing is the order of picking.
        HotUpdateSettings.Current = HotUpdateSettings.Current with { BackgroundDownloadsInFlight = 1 };
        var worker = Worker(w, result, "batch/1", "newatlas/common", "textures/base");
        w.Manager.OnSequenceHoxFixFile(["newatlas/common"]);
        // No loader asks for anything in this test; at level 2 the worker goes through its whole
        // list unprompted.
        worker.StartPlayAndDown(2);
        // Announced first: the texture and the atlas, then the rest in list order.
        w.RunUntil(worker.IsComplete);
        // Skip(1) drops the header line, and the first field of each other line is the hashed file
        // name. The lines stand in storing order, so this column shows the order of the downloads.
        var lines = File.ReadAllLines(Path.Combine(w.PersistentFolder, result.VersionFileName)).Skip(1).Select(l => l.Split(',')[0]);
        Assert.Equal(new[] { "textures/base", "newatlas/common", "batch/1" }.Select(ContentNames.FileName), lines);
    }
}

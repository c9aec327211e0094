using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.Bundles;

/// <summary>A bundle whose copy does not load: fetched again once through the update, else the failure screen with the reason.</summary>
public class RefetchTests
{
    public static TheoryData<string, bool, bool, string?> Cases => new()
    {
        // How the server answers, whether the bundle loads in the end, whether the failure screen shows, what its detail says.
        { "serves the file", true, false, null },
        { "fails the fetch", false, true, "fetching it again failed: FetchFailed: HTTP 503" },
        { "serves the same damage", false, true, "fetched again, it still does not load" },
        { "does not list it", false, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_truncated_shipped_bundle(string server, bool loads, bool failureScreen, string? detail)
    {
        using var w = new BundleWorld();
        var entry = w.Result.Entries.Single(e => e.LogicalPath == "batch/3");
        var shipped = w.PackageFile("batch/3");
        var whole = File.ReadAllBytes(shipped);
        File.WriteAllBytes(shipped, whole[..(whole.Length / 2)]);
        if (server == "serves the same damage")
        {
            // The published copy is as damaged, under a checksum that matches it: it is stored and still does not load.
            var damaged = whole[..(whole.Length / 2)];
            var md5 = ContentNames.Md5Hex(damaged);
            File.WriteAllBytes(Path.Combine(w.Server, entry.Name + "_" + md5), damaged);
            entry = entry with { Md5 = md5, Size = damaged.Length };
        }
        using var dev = new DevServer(new DevServerOptions { Root = w.Server, FailStatus = server == "fails the fetch" ? 503 : null, FailMatch = entry.Name });
        dev.Start();
        ServerConfig.Resource = dev.BaseAddress;
        var record = new HotFixVersion { ResVersion = w.Result.ResVersion, IsResFull = true };
        foreach (var e in w.Result.Entries.Where(e => e.LogicalPath != "batch/3"))
            record.ResFileByName[e.Name] = new HotFixFile { Name = e.Name, MD5 = e.Md5, Size = e.Size };
        if (server != "does not list it")
            record.ResFileByName[entry.Name] = new HotFixFile { Name = entry.Name, MD5 = entry.Md5, Size = entry.Size };
        HotFixManager.GetInstance().Record = record;

        var loader = w.Manager.DownLoader("batch/3");
        LoadToTheEnd(w, loader);

        var app = EngineRuntime.Current.App;
        Assert.Equal(loads, loader.MainAsset is not null);
        Assert.Equal(loads, loader.Failure is null);
        if (loads)
        {
            Assert.Equal("batch 3", BundleWorld.TextOf(loader.MainAsset));
            Assert.True(File.Exists(Path.Combine(w.PersistentFolder, entry.Name)), "the fetched copy is stored");
        }
        Assert.Equal(failureScreen, app.Failure is not null);
        if (detail is not null)
        {
            Assert.Equal(LaunchFailure.Title(LaunchFailureKind.Data), app.Failure!.Title);
            Assert.Contains("batch/3 (" + entry.Name + "): ", app.Failure.Detail);
            Assert.Contains(detail, app.Failure.Detail);
        }
        // Fetched again once at most: a second load of a failed bundle asks nothing more of the server.
        int asked = w.Errors.Count(e => e.StartsWith("Ardent.HotFixManager.Refetch:", StringComparison.Ordinal));
        Assert.Equal(server == "does not list it" ? 0 : 1, asked);
        if (!loads && app.Failure is { Retry: { } retry })
        {
            // Retrying lets it be fetched once more.
            app.Retry();
            LoadToTheEnd(w, loader);
            Assert.Equal(2, w.Errors.Count(e => e.StartsWith("Ardent.HotFixManager.Refetch:", StringComparison.Ordinal)));
        }
    }

    // Until the loader calls back that it is done (the fetch runs through the update's own threads
    // and the server: on a loaded machine that takes a while, however few frames).
    private static void LoadToTheEnd(BundleWorld w, DownLoader loader)
    {
        bool done = false;
        loader.Load(_ => done = true, false, "a");
        w.RunUntil(() => done, timeoutMs: 120_000);
        Assert.Equal(DownLoaderState.Complete, loader.State);
    }
}

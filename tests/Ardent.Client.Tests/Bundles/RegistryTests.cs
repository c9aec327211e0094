/*
 * Checks ABDLManager, the registry that keeps one loader per path, works out the load order from
 * the manifest's dependency table, and loads or unloads bundles with their dependencies under a
 * sign. The tests start with path spelling and load order, go on to a missing or unused table, and
 * end with GetAsset and the ways to drop signs. BundleWorld has already called WriteDependencies
 * when a test body begins, so a test that needs another start changes the world through
 * beforeStart.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Bundles;

public class RegistryTests
{
    [Fact]
    public void Paths_differing_in_letter_case_share_one_loader_and_one_file_name()
    {
        using var w = new BundleWorld();
        Assert.Same(w.Manager.DownLoader("UI/Bag"), w.Manager.DownLoader("ui/bag"));
        // The loader was first asked for as "UI/Bag", but its Path is kept in lower case.
        Assert.Equal("ui/bag", w.Manager.DownLoader("Ui/BAG").Path);
        // The file name of "Version" is the MD5 of the seven bytes "version".
        Assert.Equal("2af72f100c356273d46284f6fd1dfc08", ABDLManager.GetStringByMd5("Version"));
        Assert.Equal(ABDLManager.GetStringByMd5("version"), ABDLManager.GetStringByMd5("VERSION"));
        // The pack tool names the files and the client looks them up by a name it computes itself.
        // Both must lower the case before hashing, or the client would not find the file.
        Assert.Equal(ContentNames.FileName("ui/Bag"), ABDLManager.GetStringByMd5("UI/bag"));
    }

    /// <summary>
    /// Each row holds the requested paths, whether they belong in the result, and the exact order
    /// expected. With false, a requested path is left out unless another requested path depends on
    /// it. A path the manifest does not know comes back alone, as if it had no dependencies.
    /// </summary>
    public static TheoryData<string[], bool, string[]> Orders => new()
    {
        // Dependencies of dependencies first: the atlas needs the texture.
        { ["newatlas/common"], true, ["textures/base", "newatlas/common"] },
        { ["newatlas/common"], false, ["textures/base"] },
        { ["UI/Bag"], true, ["textures/base", "newatlas/dynamic/icons", "newatlas/common", "ui/bag"] },
        // Shared dependencies appear once, before everything that needs them; the requested paths come last.
        { ["ui/bag", "scenes/room.ardent"], true, ["newatlas/dynamic/icons", "textures/base", "newatlas/common", "ui/bag", "scenes/room.ardent"] },
        // A mutual pair ends; both appear once.
        { ["mutual/a"], true, ["mutual/a", "mutual/b"] },
        // The texture is asked for and needed: it stays even without the requested paths.
        { ["newatlas/common", "textures/base"], false, ["textures/base"] },
        { ["not/in/manifest"], true, ["not/in/manifest"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Load_order_puts_every_dependency_first(string[] paths, bool contain, string[] expected)
    {
        using var w = new BundleWorld();
        Assert.Equal(expected, w.Manager.GetDependencies(paths, contain));
    }

    [Fact]
    public void A_dependency_found_behind_its_dependent_moves_ahead_together_with_its_own()
    {
        using var w = new BundleWorld();
        // Requested in the wrong order: the atlas stands behind the window and the texture behind the atlas.
        var order = w.Manager.GetDependencies(["ui/bag", "newatlas/common", "textures/base"], true);
        // An entry that moves ahead must not leave a copy in its old place, or the bundle would be
        // listed twice.
        Assert.Equal(order.Distinct().Count(), order.Count);
        Assert.True(order.IndexOf("textures/base") < order.IndexOf("newatlas/common"));
        Assert.True(order.IndexOf("newatlas/common") < order.IndexOf("ui/bag"));
    }

    [Fact]
    public void With_bundles_switched_off_no_table_is_read()
    {
        using var w = new BundleWorld(beforeStart: _ => AssetDataPath.IsAssetBundle = false);
        // With the table the same request gives four entries; without it only the requested path
        // is known.
        Assert.Equal(["ui/bag"], w.Manager.GetDependencies(["ui/bag"], true));
        Assert.True(w.Errors.Count == 0, string.Join("\n", w.Errors));
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void A_missing_manifest_leaves_every_bundle_alone_and_is_not_read_again()
    {
        // The hook runs after the build and before the first WriteDependencies, so the manifest is
        // already gone when the registry looks for it.
        using var w = new BundleWorld(beforeStart: b => File.Delete(b.PackageFile("streamingassets")));
        Assert.True(w.Errors.Count == 1, string.Join("\n", w.Errors));
        Assert.StartsWith("Ardent.ABDLManager.WriteDependencies:", w.Errors[0], StringComparison.Ordinal);
        // A second attempt to read the file would add another error line, so the count of one
        // shows that the failed read is remembered.
        w.Manager.WriteDependencies();
        Assert.Single(w.Errors);
        Assert.Equal(["ui/bag"], w.Manager.GetDependencies(["ui/bag"], true));
    }

    [Fact]
    public void GetAsset_loads_the_bundle_with_its_dependencies_in_the_call()
    {
        using var w = new BundleWorld();
        var template = Assert.IsType<ObjectTemplate>(w.Manager.GetAsset("UI/Bag", ""));
        Assert.Equal("Bag", template.Name);
        // Without a sign the path itself holds every bundle of the batch.
        Assert.Equal(["UI/Bag"], w.Manager.DownLoader("textures/base").Signs);
        var atlas = Assert.IsType<SpriteAtlas>(w.Manager.GetAsset("newatlas/common", "other"));
        Assert.NotNull(atlas.GetSprite("frame")!.Texture);
        // The atlas was already loaded as a dependency of the window, so the second request adds
        // its sign behind the first.
        Assert.Equal(["UI/Bag", "other"], w.Manager.DownLoader("newatlas/common").Signs);
        Assert.Equal("sword", w.Manager.GetAssetByName("newatlas/dynamic/icons", "sword", "x")!.Name);
    }

    [Fact]
    public void GetAsset_while_another_caller_loads_asynchronously_answers_null_and_adds_the_sign()
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("batch/1");
        int called = 0;
        loader.Load(_ => called++, true, "first");
        Assert.Equal(DownLoaderState.Running, loader.State);

        // The running load cannot be finished within this call, so the answer is null. The sign is
        // still recorded, and that is what keeps the bundle when the first caller leaves.
        Assert.Null(w.Manager.GetAsset("batch/1", "second"));
        Assert.Equal(["first", "second"], loader.Signs);

        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        Assert.Equal(1, called);
        // Asking again with the same sign after completion returns the asset.
        Assert.Equal("batch 1", BundleWorld.TextOf(w.Manager.GetAsset("batch/1", "second")));
        // The first caller's sign going does not unload what the second still holds.
        loader.UnLoad("first");
        Assert.Equal(DownLoaderState.Complete, loader.State);
    }

    [Fact]
    public void UnLoadAsset_of_a_bundle_never_loaded_leaves_its_dependencies_alone()
    {
        using var w = new BundleWorld();
        w.Manager.GetAsset("newatlas/common", "win");
        // The atlas is a dependency of ui/bag and carries the same sign, but the window was never
        // loaded. Removing "win" from the dependencies here would close an atlas that another call
        // still needs.
        w.Manager.UnLoadAsset("ui/bag", "win");
        Assert.Equal(DownLoaderState.Complete, w.Manager.DownLoader("newatlas/common").State);

        w.Manager.GetAsset("ui/bag", "win");
        // The atlas was given "win" twice, once by itself and once through the window, yet one
        // unload frees it: a sign is either there or not, and is not counted.
        w.Manager.UnLoadAsset("ui/bag", "win");
        foreach (var p in w.Manager.GetDependencies(["ui/bag"], true))
            Assert.Equal(DownLoaderState.None, w.Manager.DownLoader(p).State);
        Assert.False(BundleWorld.IsOpen("textures/base"));
    }

    [Fact]
    public void Unloading_by_signs_across_all_loaders()
    {
        using var w = new BundleWorld();
        w.Manager.GetAsset("batch/1", "scene:town");
        w.Manager.GetAsset("batch/2", "window:bag");
        w.Manager.GetAsset("batch/3", "window:shop");
        w.Manager.GetAsset("batch/4", "keep");
        // The window and its dependencies share the sign "window:bag" with batch/2, so one pass
        // over the loaders has to release them all.
        w.Manager.GetAsset("ui/bag", "window:bag");

        w.Manager.UnLoad(["window:shop"]);
        Assert.Equal(DownLoaderState.None, w.Manager.DownLoader("batch/3").State);

        // A loader survives if it holds a listed sign or one that begins with the prefix: batch/4
        // stays for "keep" and batch/1 for "scene:town", while those held only by "window:bag" are
        // unloaded.
        w.Manager.UnLoadUnnecessary(["keep"], "scene:");
        Assert.Equal(DownLoaderState.Complete, w.Manager.DownLoader("batch/1").State);
        Assert.Equal(DownLoaderState.None, w.Manager.DownLoader("batch/2").State);
        Assert.Equal(DownLoaderState.Complete, w.Manager.DownLoader("batch/4").State);
        Assert.False(BundleWorld.IsOpen("ui/bag"));

        // Closes batch/1 and batch/4 as well, which still hold their signs at this point.
        w.Manager.Dispose();
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void A_second_registry_is_refused()
    {
        using var w = new BundleWorld();
        // BundleWorld has already created the one instance through GetInstance. A direct
        // constructor call must throw with exactly this message and leave the existing registry in
        // place.
        var ex = Assert.Throws<InvalidOperationException>(() => new ABDLManager());
        Assert.Equal("单件实例错误", ex.Message);
        Assert.Same(w.Manager, ABDLManager.GetInstance());
    }
}

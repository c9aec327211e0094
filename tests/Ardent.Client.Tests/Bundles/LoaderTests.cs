/*
 * Covers DownLoader, which loads one bundle, holds it by signs and reports through callbacks. A
 * loader goes from None to Running to Complete, and back to None once its last sign is gone.
 * Damaged and empty bundles also end in Complete, so the tests tell them apart by the log lines
 * and a null MainAsset. Loaders are taken from the registry by path, and a batch is used where
 * dependencies have to be loaded first. Several tests run both synchronously and asynchronously,
 * because the two ways must end alike.
 */
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.Bundles;

[Collection(SharedFontCollection.Name)]
public class LoaderTests
{
    [Fact]
    public void Load_on_a_complete_loader_calls_back_before_returning()
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("batch/1");
        loader.Load(null, false, "a");
        Assert.Equal(DownLoaderState.Complete, loader.State);
        DownLoader? got = null;
        // An asynchronous load is asked for, but with the bundle already there the callback runs
        // inside the call, so no frame is stepped before the check.
        loader.Load(d => got = d, true, "b");
        Assert.Same(loader, got);
        Assert.Equal(["a", "b"], loader.Signs);
        Assert.Contains("DownLoader: batch/1", w.Infos);
    }

    [Fact]
    public void Callbacks_registered_while_running_are_called_once_by_group_creation_order()
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("batch/2");
        var calls = new List<string>();
        // Callbacks are grouped by sign, and the groups keep the order in which they were created.
        // "b2" is registered after "a1" but joins the older group "b", which gives b1, b2, a1.
        loader.Load(_ => calls.Add("b1"), true, "b");
        loader.Load(_ => calls.Add("a1"), true, "a");
        loader.Load(null, true, "a");
        // A synchronous request during a running load does not finish that load; it adds its
        // callback to those already waiting.
        loader.Load(_ => calls.Add("b2"), false, "b");
        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        // The extra frames would expose a callback that is called a second time.
        w.Frames(3);
        Assert.Equal(["b1", "b2", "a1"], calls);
        Assert.Equal("batch 2", BundleWorld.TextOf(loader.MainAsset));
    }

    [Fact]
    public void A_dynamic_atlas_loads_whole_and_synchronously_even_when_asked_to_wait()
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("newatlas/dynamic/icons");
        loader.Load(null, true, "ui");
        Assert.Equal(DownLoaderState.Complete, loader.State);
        // The bundle holds the image and the two sprites cut from it. The names are sorted first,
        // so the test does not depend on the order of loading.
        Assert.Equal(["icons", "shield", "sword"], loader.AllAssets!.Select(a => a.Name).Order());
        Assert.Same(loader.AllAssets![0], loader.MainAsset);
        var sword = Assert.IsType<Sprite>(loader.AssetByName("sword"));
        Assert.NotNull(sword.Texture);
        // An unknown name gives null and does not throw.
        Assert.Null(loader.AssetByName("axe"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_all_bundle_without_assets_completes_empty_with_the_error_line(bool async)
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("newatlas/asyncdynamic/empty");
        int called = 0;
        loader.Load(_ => called++, async, "ui");
        // In the synchronous case the condition already holds here, and RunUntil returns without
        // stepping a frame.
        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        Assert.Equal(1, called);
        // The list is empty, not null, so callers can go through it after completion even when the
        // bundle had nothing to give.
        Assert.Empty(loader.AllAssets!);
        Assert.Null(loader.MainAsset);
        Assert.Contains("DownLoaderError:newatlas/asyncdynamic/empty", w.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_bundle_opens_without_assets_and_without_an_error(bool async)
    {
        using var w = new BundleWorld();
        // The room depends on the atlas, so it is loaded through a batch, which brings in the
        // atlas and its texture first.
        var batch = new ABDownLoader("scenes/room.ardent", "room", async);
        batch.Load(null, null);
        w.RunUntil(() => batch.State == DownLoaderState.Complete);
        var loader = w.Manager.DownLoader("scenes/room.ardent");
        Assert.Null(loader.MainAsset);
        // A null MainAsset normally points to a failed load. For a scene bundle it is the expected
        // result, since its content is reached by scene name.
        Assert.True(loader.AssetBundle!.IsSceneBundle);
        Assert.Contains("DownLoader: scenes/room.ardent", w.Infos);
        Assert.Empty(w.Errors);
        Assert.Equal(["Room"], loader.AssetBundle.GetAllSceneNames());
    }

    [Fact]
    public void Removing_the_last_sign_while_loading_calls_no_one_and_unloads_once_loaded()
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("batch/3");
        int called = 0;
        loader.Load(_ => called++, true, "a");
        // The load is not broken off: the loader stays Running, the callback goes with its sign,
        // and the bundle is closed when the load ends with no sign left.
        loader.UnLoad("a");
        Assert.Equal(DownLoaderState.Running, loader.State);
        w.RunUntil(() => loader.State != DownLoaderState.Running);
        w.Frames(2);
        Assert.Equal(0, called);
        Assert.Equal(DownLoaderState.None, loader.State);
        Assert.Null(loader.MainAsset);
        // The engine must have let go of the bundle too, not just the loader.
        Assert.False(BundleWorld.IsOpen("batch/3"));
        Assert.Contains("UnLoad: batch/3", w.Infos);

        // A loader is loaded and unloaded any number of times.
        loader.Load(null, false, "again");
        Assert.Equal("batch 3", BundleWorld.TextOf(loader.MainAsset));
    }

    [Fact]
    public void A_sign_added_while_loading_keeps_the_bundle_after_the_last_loading_sign_went()
    {
        using var w = new BundleWorld();
        var loader = w.Manager.DownLoader("batch/4");
        loader.Load(null, true, "a");
        loader.UnLoad("a");
        // For a moment the loader has no sign at all. Whether to unload is settled when the load
        // ends, so a sign that arrives in between is enough to keep the bundle.
        loader.AddSign("held");
        w.RunUntil(() => loader.State != DownLoaderState.Running);
        Assert.Equal(DownLoaderState.Complete, loader.State);
        Assert.True(BundleWorld.IsOpen("batch/4"));
    }

    [Fact]
    public void The_persistent_copy_wins_and_the_choice_is_made_once()
    {
        using var w = new BundleWorld();
        // A newer revision of batch/5, as the hot update would have stored it.
        var newer = Path.Combine(w.Folder, "newer");
        BundleWorld.WriteContent(Path.Combine(newer, "content"), t => t + " (updated)");
        ContentBuilder.Build(new BuildOptions { ContentFolder = Path.Combine(newer, "content"), DataFolder = Path.Combine(newer, "data"), ScriptKey = BundleWorld.ScriptKey });
        var name = ContentNames.FileName("batch/5");
        // The hashed name depends on the logical path and not on the content, so the newer file
        // carries the same name as the package copy.
        File.Copy(Path.Combine(newer, "data", name), Path.Combine(w.PersistentFolder, name));

        var loader = w.Manager.DownLoader("batch/5");
        Assert.Equal(Path.Combine(w.PersistentFolder, name), loader.BundlePath);
        loader.Load(null, false, "a");
        Assert.Equal("batch 5 (updated)", BundleWorld.TextOf(loader.MainAsset));

        File.Delete(Path.Combine(w.PersistentFolder, name));
        var other = w.Manager.DownLoader("batch/1");
        // Reading BundlePath here settles the choice on the package file. The persistent copy
        // added next does not change it, which the last check confirms. The package path is joined
        // with a plain slash, so the expected value is built that way too and not with
        // Path.Combine.
        Assert.Equal(w.DataFolder + "/" + ContentNames.FileName("batch/1"), other.BundlePath);
        File.Copy(Path.Combine(newer, "data", ContentNames.FileName("batch/1")), Path.Combine(w.PersistentFolder, ContentNames.FileName("batch/1")));
        Assert.Equal(w.DataFolder + "/" + ContentNames.FileName("batch/1"), other.BundlePath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_bundle_completes_without_assets_and_with_the_error_line(bool async)
    {
        using var w = new BundleWorld();
        var file = w.PackageFile("batch/2");
        var bytes = File.ReadAllBytes(file);
        // XOR with 0xFF flips all bits of the last byte, so it is certain to change, while the
        // length and the rest of the file stay as they were.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);

        var loader = w.Manager.DownLoader("batch/2");
        DownLoader? got = null;
        loader.Load(d => got = d, async, "a");
        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        // The callback comes even though the load failed, so a caller that waits for this bundle
        // is not left hanging.
        Assert.Same(loader, got);
        Assert.Null(loader.MainAsset);
        Assert.Contains("DownLoaderError:batch/2", w.Errors);

        // A file that is not a bundle at all fails the same way.
        File.WriteAllText(w.PackageFile("batch/3"), "not a bundle");
        var broken = w.Manager.DownLoader("batch/3");
        broken.Load(null, async, "a");
        w.RunUntil(() => broken.State == DownLoaderState.Complete);
        Assert.Contains("DownLoaderError:batch/3", w.Errors);
    }

    [Fact]
    public void Asynchronous_loads_of_a_window_follow_the_batch_and_resolve_across_bundles()
    {
        using var w = new BundleWorld();
        var batch = new ABDownLoader("ui/bag", "bag", true);
        batch.Load(null, null);
        // The four bundles are loaded one after another, so the batch cannot be finished when Load
        // returns.
        Assert.Equal(DownLoaderState.Running, batch.State);
        w.RunUntil(() => batch.State == DownLoaderState.Complete);
        var atlas = Assert.IsType<SpriteAtlas>(w.Manager.DownLoader("newatlas/common").MainAsset);
        // The sprite belongs to the atlas bundle but its texture to textures/base, which is 64
        // pixels wide. The width is right only if the reference was resolved across the two
        // bundles.
        Assert.Equal(64, atlas.GetSprite("button")!.Texture!.Width);
        var window = Assert.IsType<ObjectTemplate>(w.Manager.DownLoader("ui/bag").MainAsset).Instantiate();
        Assert.NotNull(window.FindChild("Slot"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_variant_build_reads_the_variant_copies_past_their_prefix()
    {
        using var w = new BundleWorld("mj2024", isHotFix: false);
        Assert.True(File.Exists(w.PackageFile("ui/bag")));
        // The package holds the file under its variant name only, so a loader that ignored the
        // variant key would find nothing.
        Assert.False(File.Exists(Path.Combine(w.DataFolder, ContentNames.FileName("ui/bag"))));
        // The manifest is stored under a variant name as well, so a correct order shows that the
        // dependency table was read from the variant copy.
        Assert.Equal(["textures/base", "newatlas/common"], w.Manager.GetDependencies(["newatlas/common"], true));

        var loader = w.Manager.DownLoader("batch/1");
        Assert.Equal(w.PackageFile("batch/1"), loader.BundlePath);
        loader.Load(null, false, "a");
        Assert.Equal("batch 1", BundleWorld.TextOf(loader.MainAsset));
        // Six key characters, six prefix bytes dropped.
        Assert.Equal([7, 8], loader.ABDecryption([1, 2, 3, 4, 5, 6, 7, 8]));
    }

    [Fact]
    public void Built_in_resources_stand_in_when_bundles_are_off()
    {
        // The switch has to be off before the registry reads its table, so it is changed in the
        // hook and not after construction.
        using var w = new BundleWorld(beforeStart: _ => AssetDataPath.IsAssetBundle = false);
        var folder = Path.Combine(w.Folder, "resources", "ui");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "note.txt"), "from resources");
        Resources.Folder = Path.Combine(w.Folder, "resources");

        // With bundles off, the path is looked up below Resources.Folder, here with its file
        // extension.
        var loader = w.Manager.DownLoader("ui/note.txt");
        loader.Load(null, true, "a");
        w.RunUntil(() => loader.State == DownLoaderState.Complete);
        Assert.Equal("from resources", BundleWorld.TextOf(loader.MainAsset));
    }
}

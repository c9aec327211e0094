/*
 * Builds the repository's own content folder into a fresh client and loads the bag window and its
 * room from the result. One test follows the whole path: dependency order, an asynchronous batch
 * with one progress report per bundle, use of the window, atlas, icons and scene, and finally
 * unloading.
 */
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.Bundles;

[Collection(SharedFontCollection.Name)]
public class DemoContentTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries to the first ancestor that holds Ardent.sln.
    /// It throws when there is none, as when the binaries run outside the repository.
    /// </summary>
    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Fact]
    public void The_demo_bag_window_and_its_room_load_from_the_built_content()
    {
        using var rt = new ClientTestRuntime();
        ContentBuilder.Build(new BuildOptions { ContentFolder = RepositoryContent(), DataFolder = rt.Runtime.App.DataFolder });
        AssetDataPath.GetInstance();
        var manager = ABDLManager.GetInstance();
        manager.WriteDependencies();

        var order = manager.GetDependencies(["ui/bagwindow", "scenes/bagroom.ardent"], true);
        Assert.True(order.IndexOf("textures/common") < order.IndexOf("newatlas/common"));
        // The requested paths close the list in the order given, so what they need is loaded
        // before them.
        Assert.Equal(["ui/bagwindow", "scenes/bagroom.ardent"], order[^2..]);

        var batch = new ABDownLoader(["ui/bagwindow", "scenes/bagroom.ardent"], "bag", true);
        var progress = new List<float>();
        batch.Load(null, progress.Add);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (batch.State != DownLoaderState.Complete && DateTime.UtcNow < deadline)
        {
            rt.Frames(1);
            Thread.Sleep(1);
        }
        Assert.Equal(DownLoaderState.Complete, batch.State);
        Assert.Equal(order.Count, progress.Count);

        var window = Assert.IsType<ObjectTemplate>(manager.DownLoader("ui/bagwindow").MainAsset).Instantiate();
        Assert.NotNull(window.FindChild("Slots/Slot2"));
        var atlas = Assert.IsType<SpriteAtlas>(manager.DownLoader("newatlas/common").MainAsset);
        Assert.Equal(64, atlas.GetSprite("button_pressed")!.Texture!.Width);
        // Uses the batch's own sign. Another sign would keep the icons loaded after batch.UnLoad,
        // and the last check would fail.
        Assert.NotNull(manager.GetAssetByName("newatlas/dynamic/icons", "icon_sword", "bag"));
        var room = rt.Runtime.Scenes.LoadScene("BagRoom");
        Assert.Equal("BagRoom", room.Name);

        batch.UnLoad();
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }
}

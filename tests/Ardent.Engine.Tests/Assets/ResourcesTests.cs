/*
 * Checks loading loose files from a resources folder by their path without extension, both
 * directly and over frames. WithResources writes a small folder tree and points the static
 * Resources.Folder at it, and each test then asks Resources for paths below that folder. The
 * caller owns the returned TestRuntime and must dispose it.
 */
using Ardent.Engine;

namespace Ardent.Engine.Tests.Assets;

public class ResourcesTests
{
    private static TestRuntime WithResources(out string folder)
    {
        var rt = new TestRuntime();
        folder = Path.Combine(rt.Folder, "resources");
        Directory.CreateDirectory(Path.Combine(folder, "ui", "icons"));
        File.WriteAllBytes(Path.Combine(folder, "ui", "icons", "star.png"), PngWriter.Encode(2, 2, Pictures.Checker(2, 2)));
        File.WriteAllText(Path.Combine(folder, "ui", "icons", "notes.txt"), "hello");
        // The template names its icon by the full path from the resources folder, not relative to
        // its own place in "ui".
        File.WriteAllText(Path.Combine(folder, "ui", "Window.template"),
            "object \"Window\" { component Probe { Icon = asset \"ui/icons/star\" } }");
        File.WriteAllText(Path.Combine(folder, "ignored.unknownext"), "x");
        Resources.Folder = folder;
        return rt;
    }

    [Fact]
    public void Loads_by_path_without_extension_and_shares_the_asset()
    {
        using var rt = WithResources(out _);
        var star = Resources.Load<TextureAsset>("ui/icons/star");
        Assert.NotNull(star);
        // Lookup ignores case, and both spellings must lead to one shared object.
        Assert.Same(star, Resources.Load("UI/Icons/Star"));
        Assert.Null(Resources.Load("ui/icons/none"));
        Assert.Null(Resources.Load<MeshAsset>("ui/icons/star"));
    }

    [Fact]
    public void Templates_among_resources_resolve_other_resources()
    {
        using var rt = WithResources(out _);
        var t = Resources.Load<ObjectTemplate>("ui/Window")!;
        var probe = t.Instantiate().GetComponent<Probe>()!;
        Assert.Same(Resources.Load("ui/icons/star"), probe.Icon);
    }

    [Fact]
    public void Loads_all_under_a_folder_in_path_order()
    {
        using var rt = WithResources(out _);
        var all = Resources.LoadAll("ui/icons");
        // "star" was written to disk before "notes", so this order comes from sorting by path.
        Assert.Equal(["notes", "star"], all.Select(a => a.Name));
        // Subfolders are included: notes and star from "ui/icons", and Window from "ui" itself. An
        // empty path searches the whole folder, narrowed here to templates.
        Assert.Equal(3, Resources.LoadAll("ui").Length);
        Assert.Single(Resources.LoadAll<ObjectTemplate>(""));
    }

    [Fact]
    public void Loads_over_frames()
    {
        using var rt = WithResources(out _);
        var request = Resources.LoadAsync("ui/icons/notes");
        rt.FramesUntil(() => request.IsDone, "the request");
        Assert.Equal("hello", Assert.IsType<TextAsset>(request.Asset).Text);
    }

    [Fact]
    public void A_bad_resource_fails_with_its_file_name()
    {
        using var rt = WithResources(out var folder);
        // Written after Resources.Folder was set but before the first load, so the file is still
        // found.
        File.WriteAllText(Path.Combine(folder, "broken.template"), "object \"B\" { component Missing { } }");
        var ex = Assert.Throws<ContentException>(() => Resources.Load("broken"));
        Assert.Contains("broken.template", ex.Message);
        Assert.Contains("Missing", ex.Message);
    }
}

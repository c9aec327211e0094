/*
 * Exercises asset bundles end to end: a BundleWriter packs named assets into bytes, and
 * AssetBundle opens them from memory or a file, at once or over frames. SampleBundle supplies the
 * well-formed bytes, which the failure tests then cut, flip or rewrite at known offsets to reach
 * one particular check. Tests that open bundles create a TestRuntime first. The list of open
 * bundles is reached through a static call and some tests end with a bundle still open, so that
 * list has to be empty again whenever a new TestRuntime starts.
 */
using Ardent.Engine;

namespace Ardent.Engine.Tests.Assets;

public class BundleTests
{
    /// <summary>
    /// Builds four assets whose order the tests depend on: "readme" comes first and so is the main
    /// asset, "icon" is at index 1, "button" at 2, and "sheet" is last, where damage near the end
    /// of the bytes lands. "button" and "sheet" refer to other entries by name, which lets the
    /// tests check that references inside a bundle resolve to shared objects. "icon" opts out of
    /// compression, so both ways of storing an entry are covered.
    /// </summary>
    private static byte[] SampleBundle(string name = "ui/common", bool scene = false)
    {
        var w = new BundleWriter(name) { IsSceneBundle = scene };
        w.Dependencies.Add("shared/base");
        w.Add("readme", AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(new string('x', 1000)));
        w.Add("icon", AssetKind.Texture, PngWriter.Encode(4, 4, Pictures.Checker(4, 4)), compress: false);
        w.Add("button", AssetKind.ObjectTemplate, "object \"Button\" { component Probe { Icon = asset \"icon\" Notes = asset \"readme\" } }"u8.ToArray());
        w.Add("sheet", AssetKind.SpriteAtlas, "texture \"icon\"\nsprite \"a\" 0 0 2 2\n"u8.ToArray());
        return w.ToArray();
    }

    [Fact]
    public void Memory_bundle_lists_loads_by_name_first_and_all_and_shares_assets()
    {
        using var rt = new TestRuntime();
        var b = AssetBundle.LoadFromMemory(SampleBundle());
        Assert.Equal("ui/common", b.BundleName);
        Assert.Equal(["shared/base"], b.Dependencies);
        Assert.Equal(["readme", "icon", "button", "sheet"], b.GetAllAssetNames());
        Assert.Equal(AssetKind.Texture, b.KindOf("icon"));

        var main = Assert.IsType<TextAsset>(b.LoadMainAsset());
        Assert.Equal(1000, main.Text.Length);
        var template = b.LoadAsset<ObjectTemplate>("button")!;
        var probe = template.Instantiate().GetComponent<Probe>()!;
        // Same, not Equal: the reference inside the template and the direct load must give one
        // object, so a bundle has to keep what it has already loaded.
        Assert.Same(b.LoadAsset("icon"), probe.Icon);
        Assert.Same(main, probe.Notes);
        Assert.Same(b, probe.Icon!.Bundle);
        Assert.Null(b.LoadAsset("missing"));
        // The entry exists but is a texture, so asking for it as a mesh gives null just as a
        // missing name does, not an exception.
        Assert.Null(b.LoadAsset<MeshAsset>("icon"));

        // LoadAllAssets returns the assets in the order they were added, which the indexes 2 and 3
        // below rely on.
        var all = b.LoadAllAssets();
        Assert.Equal(4, all.Length);
        Assert.Same(template, all[2]);
        Assert.Same(b.LoadAsset("icon"), ((SpriteAtlas)all[3]).GetSprite("a")!.Texture);
    }

    [Fact]
    public void File_bundle_opens_at_a_byte_offset()
    {
        using var rt = new TestRuntime();
        var path = Path.Combine(rt.Folder, "prefixed.bin");
        // Five foreign bytes go in front, so the bundle starts at offset 5. Offsets in its table
        // must therefore count from the bundle's own start and not from the start of the file.
        File.WriteAllBytes(path, [.. "abcde"u8.ToArray(), .. SampleBundle()]);
        var b = AssetBundle.LoadFromFile(path, 5);
        Assert.Equal("ui/common", b.BundleName);
        Assert.Equal(1000, b.LoadAsset<TextAsset>("readme")!.Bytes.Length);
        // Unloading first means neither failure below can come from the bundle still being open.
        // Offset 0 then reads "abcde" where a header belongs, and 1 << 20 (1,048,576) lies past
        // the end of the file.
        b.Unload(true);
        Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(path, 0));
        Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(path, 1 << 20));
    }

    /// <summary>
    /// The number is how many bytes to keep; a negative one is how many to drop from the end. The
    /// header takes 16 bytes, so 10 stops inside it and 40 stops inside the table, while -50 leaves
    /// both whole and cuts only asset data, which is why its message differs.
    /// </summary>
    public static TheoryData<string, int, string> Damages => new()
    {
        { "cut in the header", 10, "truncated" },
        { "cut in the table", 40, "truncated" },
        { "cut in the data", -50, "outside the file" },
        { "empty", 0, "truncated" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Truncated_bundles_fail_with_a_clear_error_and_register_nothing(string what, int keep, string expected)
    {
        using var rt = new TestRuntime();
        var bytes = SampleBundle();
        var cut = bytes.AsSpan(0, keep >= 0 ? keep : bytes.Length + keep).ToArray();
        var ex = Assert.Throws<ContentException>(() => AssetBundle.LoadFromMemory(cut));
        Assert.Contains(expected, ex.Message);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
        // The same cut bytes are then opened from disk, since both ways of opening must refuse
        // them and leave no bundle registered.
        var path = Path.Combine(rt.Folder, what + ".bundle");
        File.WriteAllBytes(path, cut);
        Assert.Throws<ContentException>(() => AssetBundle.LoadFromFile(path));
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    /// <summary>
    /// Each offset lands in a different part: 0 in the leading mark, 4 in the version, and 20 four
    /// bytes into the table, which starts at 16 and is covered by a checksum. XOR with a nonzero
    /// value is certain to change the byte, whatever it held.
    /// </summary>
    [Theory]
    [InlineData(0, "not a bundle")]
    [InlineData(4, "format version")]
    [InlineData(20, "table checksum")]
    public void Damaged_or_foreign_headers_fail_clearly(int at, string expected)
    {
        using var rt = new TestRuntime();
        var bytes = SampleBundle();
        bytes[at] ^= 0x5A;
        var ex = Assert.Throws<ContentException>(() => AssetBundle.LoadFromMemory(bytes));
        Assert.Contains(expected, ex.Message);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    /// <summary>
    /// Opening succeeds despite the damage, so asset data is checked when an asset is loaded, not
    /// when the bundle is opened. One bad entry must not block its neighbours.
    /// </summary>
    [Fact]
    public void A_damaged_asset_fails_on_load_and_the_others_still_load()
    {
        using var rt = new TestRuntime();
        var bytes = SampleBundle();
        bytes[^5] ^= 0xFF; // inside the last asset
        var b = AssetBundle.LoadFromMemory(bytes);
        var ex = Assert.Throws<ContentException>(() => b.LoadAsset("sheet"));
        Assert.Contains("'sheet' is damaged", ex.Message);
        Assert.NotNull(b.LoadAsset("readme"));
    }

    [Fact]
    public void Random_garbage_never_crashes()
    {
        using var rt = new TestRuntime();
        var good = SampleBundle();
        // The fixed seed gives the same damage on each run, so a failing round can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            var bytes = (byte[])good.Clone();
            for (int k = 0; k < 3; k++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            // Only ContentException is swallowed; an exception of another type escapes and fails
            // the test. The inner catch lets a bundle that opened but holds a bad asset still
            // reach Unload. Without that, a later round could be refused as already open, and its
            // damage would go untested.
            try
            {
                var b = AssetBundle.LoadFromMemory(bytes);
                try { b.LoadAllAssets(); } catch (ContentException) { }
                b.Unload(true);
            }
            catch (ContentException) { }
        }
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void A_table_that_claims_a_huge_inflated_size_is_refused_before_allocating()
    {
        using var rt = new TestRuntime();
        var w = new BundleWriter("x");
        // Bytes that are all alike pack well, so the stored size is small beside the claimed one.
        w.Add("a", AssetKind.Text, new byte[4000]);
        var bytes = w.ToArray();
        // Header 16, name "x" (3), no dependencies (2), count (4); entry name "a" (3), kind, flags, offset (8), stored (4), then length.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(42), 0x7FFFFFF0);
        // The edited length sits in the table, whose checksum is held at offset 12 and whose size
        // is at offset 8. The checksum is computed again over the changed table, otherwise loading
        // would stop at the checksum and never reach the length check.
        int tableLength = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(16, tableLength)));
        var ex = Assert.Throws<ContentException>(() => AssetBundle.LoadFromMemory(bytes));
        Assert.Contains("inconsistent lengths", ex.Message);
    }

    [Fact]
    public void The_same_bundle_cannot_be_open_twice()
    {
        using var rt = new TestRuntime();
        var first = AssetBundle.LoadFromMemory(SampleBundle());
        // This is a second array with equal bytes, so the refusal depends on what the bundle
        // contains and not on the array instance. Unload(false) is enough to allow opening it
        // again.
        var ex = Assert.Throws<ContentException>(() => AssetBundle.LoadFromMemory(SampleBundle()));
        Assert.Contains("already open", ex.Message);
        Assert.Single(AssetBundle.GetAllLoadedBundles());
        first.Unload(false);
        AssetBundle.LoadFromMemory(SampleBundle());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_with_or_without_objects(bool withObjects)
    {
        using var rt = new TestRuntime();
        var b = AssetBundle.LoadFromMemory(SampleBundle());
        var icon = b.LoadAsset<TextureAsset>("icon")!;
        b.Unload(withObjects);
        // The variable still holds the object: == reports an unloaded bundle as equal to null,
        // which Assert.Null would not see. The LoadAsset call below reaches that same object and
        // gets a ContentException, not a null reference error.
        Assert.True(b == null);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
        Assert.Equal(withObjects, icon.IsDestroyed);
        Assert.Throws<ContentException>(() => b!.LoadAsset("icon"));
    }

    [Fact]
    public void Asynchronous_loads_complete_over_frames_and_can_be_awaited_by_operations()
    {
        using var rt = new TestRuntime();
        var path = Path.Combine(rt.Folder, "ui.bundle");
        File.WriteAllBytes(path, SampleBundle());
        var host = new SceneObject("Host").AddComponent<Host>();
        Asset[]? all = null;
        Asset? one = null;
        host.StartOperation(Load());
        // The operation assigns all as its very last step, so waiting for it also guarantees that
        // one is set.
        rt.FramesUntil(() => all is not null, "the load");
        Assert.NotNull(all);
        Assert.Equal(4, all!.Length);
        Assert.Same(one, all[1]);
        Assert.IsType<SpriteAtlas>(all[3]);

        // Runs as an operation on the host: each yielded request holds the iterator until that
        // request finishes, so its result can be read on the next line.
        IEnumerator<object?> Load()
        {
            var open = AssetBundle.LoadFromFileAsync(path);
            yield return open;
            Assert.Null(open.Error);
            var icon = open.Bundle!.LoadAssetAsync("icon");
            yield return icon;
            one = icon.Asset;
            var every = open.Bundle.LoadAllAssetsAsync();
            yield return every;
            all = every.AllAssets;
        }
    }

    [Fact]
    public void Asynchronous_open_of_a_damaged_file_reports_the_error_and_registers_nothing()
    {
        using var rt = new TestRuntime();
        var path = Path.Combine(rt.Folder, "bad.bundle");
        File.WriteAllBytes(path, "not a bundle at all, just text"u8.ToArray());
        var request = AssetBundle.LoadFromFileAsync(path);
        rt.FramesUntil(() => request.IsDone, "the request");
        Assert.True(request.IsDone);
        Assert.Null(request.Bundle);
        Assert.Contains("not a bundle", request.Error!.Message);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void Unloading_while_a_load_is_pending_ends_it_with_an_error_and_keeps_nothing()
    {
        using var rt = new TestRuntime();
        var b = AssetBundle.LoadFromMemory(SampleBundle());
        // No frame runs between the request and the unload, so the load is still pending. The
        // request must still finish, with an error and an empty array rather than null.
        var request = b.LoadAllAssetsAsync();
        b.Unload(true);
        rt.FramesUntil(() => request.IsDone, "the request");
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Empty(request.AllAssets);
    }

    [Fact]
    public void Scene_bundles_load_scenes_by_name()
    {
        using var rt = new TestRuntime();
        var w = new BundleWriter("scenes/forest.ardent") { IsSceneBundle = true };
        w.Add("Forest", AssetKind.Scene, "scene \"Forest\"\nobject \"Tree\" { component Probe { Speed = 9 } }"u8.ToArray());
        var b = AssetBundle.LoadFromMemory(w.ToArray());
        Assert.True(b.IsSceneBundle);
        Assert.Equal(["Forest"], b.GetAllSceneNames());
        var scene = rt.Runtime.Scenes.LoadScene("Forest");
        Assert.Equal("Forest", scene.Name);
        Assert.Equal(9f, SceneObject.Find("Tree")!.GetComponent<Probe>()!.Speed);
        Assert.Throws<ContentException>(() => rt.Runtime.Scenes.LoadScene("Desert"));

        var request = rt.Runtime.Scenes.LoadSceneAsync("Forest", SceneLoadMode.Additive);
        rt.FramesUntil(() => request.IsDone, "the request");
        Assert.Null(request.Error);
        // The additive load keeps the first "Forest" open, so two scenes share the name.
        Assert.Equal(2, rt.Runtime.Scenes.LoadedScenes.Count(s => s.Name == "Forest"));
    }

    [Fact]
    public void Writer_is_deterministic_and_refuses_duplicate_names()
    {
        // Two separate writers are compared byte by byte. The duplicate below is refused by Add
        // itself, before any bytes are produced.
        Assert.Equal(SampleBundle(), SampleBundle());
        var w = new BundleWriter("x");
        w.Add("a", AssetKind.Text, [1]);
        Assert.Throws<ContentException>(() => w.Add("a", AssetKind.Text, [2]));
    }

    [Fact]
    public void Manifest_round_trips_through_its_bundle_and_walks_dependencies_once()
    {
        using var rt = new TestRuntime();
        // "a" and "b" depend on each other, so the walk must remember what it has visited. From
        // "a" it takes b, then c, and skips a itself; from "d" it takes c and b, then a through b,
        // with the second c ignored.
        var manifest = new BundleManifest(new Dictionary<string, string[]>
        {
            ["a"] = ["b"], ["b"] = ["c", "a"], ["c"] = [], ["d"] = ["c", "b"],
        });
        var w = new BundleWriter(BundleManifest.BundlePath);
        w.Add(BundleManifest.AssetName, AssetKind.BundleManifest, manifest.Serialize());
        var b = AssetBundle.LoadFromMemory(w.ToArray());
        var read = b.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(["a", "b", "c", "d"], read.GetAllAssetBundles());
        Assert.Equal(["c", "b"], read.GetDirectDependencies("d"));
        Assert.Equal(["b", "c"], read.GetAllDependencies("a"));
        Assert.Equal(["c", "b", "a"], read.GetAllDependencies("d"));
        Assert.Empty(read.GetAllDependencies("unknown"));
    }

    /// <summary>
    /// Adds nothing to Behaviour; it only gives StartOperation a component to run on.
    /// </summary>
    public sealed class Host : Behaviour
    {
    }
}

using Ardent.Engine;

namespace Ardent.Pack.Tests;

/// <summary>Bundles rebuilt while the game runs: the same bytes as a whole build, only changed files imported again.</summary>
public class IncrementalBuildTests
{
    [Fact]
    public void A_rebuilt_bundle_is_the_full_builds_bundle_and_imports_only_what_changed()
    {
        using var f = new Fixture();
        var (code, _, err) = f.Build();
        Assert.True(code == 0, err);
        var cache = new ImportCache();
        var first = ContentBuilder.BuildBundles(f.Content, ["ui/Window"], cache);
        Assert.Equal(File.ReadAllBytes(Path.Combine(f.Data, Fixture.Name("ui/window"))), first["ui/window"]);
        int files = cache.Imports;

        f.Write("ui/Window.template", "object \"Window\" { object \"Badge\" { } }");
        var second = ContentBuilder.BuildBundles(f.Content, ["ui/Window"], cache);
        Assert.Equal(files + 1, cache.Imports);
        var text = System.Text.Encoding.UTF8.GetString(ReadAsset(second["ui/window"], "Window"));
        Assert.Contains("Badge", text);
    }

    [Theory]
    [InlineData("ui/Window.template", "ui/Window")]
    [InlineData("ui/notes/deep/b.txt", "ui/Window")]
    [InlineData("lua/UI/Main.lua", "script/lua.bytes")]
    [InlineData("art/star.png", "common/pics")]
    [InlineData("art/other.txt", null)]
    public void A_changed_file_names_the_bundles_its_rules_put_it_in(string file, string? bundle)
    {
        using var f = new Fixture();
        if (!File.Exists(Path.Combine(f.Content, file)))
            f.Write(file, "x");
        var found = ContentBuilder.BundlesOf(f.Content, file);
        Assert.Equal(bundle is null ? [] : [bundle], found);
    }

    [Fact]
    public void A_file_that_does_not_import_names_itself_and_the_next_good_save_builds()
    {
        using var f = new Fixture();
        var cache = new ImportCache();
        f.Write("ui/Window.template", "object \"Window\" { component NoSuchThing { } ");
        var ex = Assert.Throws<PackException>(() => ContentBuilder.BuildBundles(f.Content, ["ui/Window"], cache));
        Assert.Contains("ui/Window.template", ex.Message);
        f.Write("ui/Window.template", "object \"Window\" { }");
        Assert.NotEmpty(ContentBuilder.BuildBundles(f.Content, ["ui/Window"], cache)["ui/window"]);
    }

    private static byte[] ReadAsset(byte[] bundle, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-pack-tests", Guid.NewGuid().ToString("N"));
        using var rt = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = folder });
        var b = AssetBundle.LoadFromMemory(bundle);
        try { return b.ReadRawBytes(name); }
        finally { b.Unload(true); }
    }
}

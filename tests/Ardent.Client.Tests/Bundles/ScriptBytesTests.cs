/*
 * Runs the script-bytes half of GameUtils against a BundleWorld: LoadABBytes is started as an
 * operation on TotalManager, stepped until done, and ReadAllBytesByBundle is then asked for
 * modules and tables. The source is either packaged bundles, a persistent copy of one bundle, or
 * loose files under the current directory. The loaded bundles are static state in GameUtils, so
 * reads depend on whether a load or an unload came last.
 */
using System.Collections;
using System.Text;
using Ardent.Engine;

namespace Ardent.Client.Tests.Bundles;

public class ScriptBytesTests
{
    /// <summary>
    /// Steps the world until the routine ends, then requires that it ended without an error; a test
    /// that expects a failed load has to start the operation itself.
    /// </summary>
    private static void Run(BundleWorld w, IEnumerator routine)
    {
        var op = TotalManager.GetInstance().StartOperation(routine);
        w.RunUntil(() => op.IsDone);
        Assert.Null(op.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("mj7")]
    public void The_script_bundles_serve_modules_and_tables_until_dropped(string key)
    {
        // The case without a key runs with isHotFix true and the keyed case with false, yet both
        // must serve the same contents.
        using var w = new BundleWorld(key, isHotFix: key.Length == 0);
        // Before a load the answer is null; after one, an unknown name throws instead.
        Assert.Null(GameUtils.ReadAllBytesByBundle("Launch"));
        Run(w, GameUtils.LoadABBytes());
        Assert.True(GameUtils.HaveBundle);
        Assert.Equal("return 'main'", Encoding.UTF8.GetString(GameUtils.ReadAllBytesByBundle("UI/Main")!));
        Assert.Equal("return { sword = 1 }", Encoding.UTF8.GetString(GameUtils.ReadAllBytesByBundle("Config/Item")!));
        // The dot is not turned into a folder separator: "UI.Main" is looked up as one file name,
        // while "UI/Main" is found.
        var missing = Assert.Throws<FileNotFoundException>(() => GameUtils.ReadAllBytesByBundle("UI.Main"));
        Assert.Equal("NotFind: Assets/Script/Lua/UI.Main.bytes", missing.Message);

        GameUtils.UnLoadABBytes();
        Assert.Null(GameUtils.ReadAllBytesByBundle("UI/Main"));
        Assert.Null(GameUtils.CodeBundle);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    [Fact]
    public void A_persistent_script_bundle_is_read_without_a_prefix_even_in_a_variant_build()
    {
        using var w = new BundleWorld("mj7", isHotFix: false);
        var name = ABDLManager.GetStringByMd5("script/lua.bytes");
        var variant = File.ReadAllBytes(w.PackageFile("script/lua.bytes"));
        // Drops the first three bytes, as many as "mj7" has characters, and stores the rest under
        // the MD5 name, where the lookup finds it before the packaged bundle.
        File.WriteAllBytes(Path.Combine(w.PersistentFolder, name), variant[3..]);

        var address = GameUtils.GetWWWFullPathByMd5("script/lua.bytes", out bool isMaJia);
        Assert.False(isMaJia);
        Assert.Equal(AssetDataPath.PersistentDataPath + "/" + name, address);
        // No persistent copy of the config bundle was written, so its flag stays true; the flag is
        // decided for each bundle, and the load below has to handle both kinds together.
        GameUtils.GetWWWFullPathByMd5("script/config.bytes", out bool configMaJia);
        Assert.True(configMaJia);

        Run(w, GameUtils.LoadABBytes());
        Assert.Equal("return 'launch'", Encoding.UTF8.GetString(GameUtils.ReadAllBytesByBundle("Launch")!));
    }

    [Fact]
    public void Without_script_bundles_the_loose_files_are_read()
    {
        using var w = new BundleWorld(beforeStart: _ => AssetDataPath.IsScriptBundle = false);
        var before = Environment.CurrentDirectory;
        Directory.CreateDirectory(Path.Combine(w.Folder, "Assets/Script/Lua/UI"));
        Directory.CreateDirectory(Path.Combine(w.Folder, "Assets/Script/Config"));
        File.WriteAllText(Path.Combine(w.Folder, "Assets/Script/Lua/UI/Main.bytes"), "loose main");
        File.WriteAllText(Path.Combine(w.Folder, "Assets/Script/Config/Item.bytes"), "loose item");
        try
        {
            // The loose paths are relative, such as Assets/Script/Lua/UI/Main.bytes, so the
            // process-wide current directory must point at the world's folder during the reads.
            // The finally block puts it back before the world is disposed.
            Environment.CurrentDirectory = w.Folder;
            Run(w, GameUtils.LoadABBytes());
            Assert.Equal("loose main", Encoding.UTF8.GetString(GameUtils.ReadAllBytesByBundle("UI/Main")!));
            Assert.Equal("loose item", Encoding.UTF8.GetString(GameUtils.ReadAllBytesByBundle("Config/Item")!));
            Assert.Throws<FileNotFoundException>(() => GameUtils.ReadAllBytesByBundle("Config/Other"));
            Assert.Empty(AssetBundle.GetAllLoadedBundles());
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
    }

    [Fact]
    public void A_missing_script_bundle_is_logged_and_stops_the_load()
    {
        using var w = new BundleWorld(beforeStart: b => File.Delete(b.PackageFile("script/config.bytes")));
        // Started directly because Run would fail on the error expected here.
        var op = TotalManager.GetInstance().StartOperation(GameUtils.LoadABBytes());
        w.RunUntil(() => op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains(w.Errors, e => e.StartsWith("LoadABBytes:" + AssetDataPath.StreamingAssetsPath, StringComparison.Ordinal));
        Assert.Equal("TotalManager", TotalManager.GetInstance().SceneObject.Name);
    }
}

/*
 * Damages content files already in the persistent folder, starts the client again and checks what
 * is repaired, from where and with how many requests. Updated brings a client to a complete
 * version 2, and Damage then spoils one file before the next start. Scripts and must-have files
 * have to be sound before launch, while background files are mended during play. Other tests cover
 * a server that is down, a shipped copy that can stand in, content that needs nothing, and the Lua
 * script that retries downloads.
 */
using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Lua;
using Ardent.Pack;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>Stored content damaged after it was stored is found and repaired, never trusted.</summary>
public class RepairTests
{
    /// <summary>
    /// The fixed seed gives the same bytes on every run, and a different seed gives different bytes
    /// for the same path, which is how version 1's script differs from version 2's.
    /// </summary>
    private static ContentFile Make(string path, int size, bool local, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return new ContentFile(path, bytes, local);
    }

    // One script bundle, one must-have bundle and one file left to the background download.
    private static readonly ContentFile Script = Make("script/lua.bytes", 3000, true, 1);
    private static readonly ContentFile MustHave = Make("ui/launcherwindow", 2000, true, 2);
    /// <summary>
    /// Not marked local, so the launch does not wait for it; Updated has to start the background
    /// download to get it.
    /// </summary>
    private static readonly ContentFile Later = Make("textures/common", 5000, false, 3);

    /// <summary>
    /// The flipped bit leaves the length as it was, so only a check of the contents can notice it.
    /// Truncating keeps the first third, for example 1000 of 3000 bytes, which the size alone gives
    /// away.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        if (how == "flipped byte")
            bytes[bytes.Length / 2] ^= 0x40;
        else
            bytes = bytes[..(bytes.Length / 3)];
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A client that has stored all three files of version 2, with its final version file; version 1 shipped other bytes.</summary>
    private static UpdateFixture Updated()
    {
        var f = new UpdateFixture();
        f.Package(1, Make("script/lua.bytes", 10, false, 9));
        f.Publish(2, Script, MustHave, Later);
        f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilLaunched();
        var manager = HotFixManager.GetInstance();
        // Launching stores only the files needed at once. The background download must finish too,
        // since a test may damage Later and needs it on disk.
        manager.StartPlayAndDown(2);
        f.Until(() => manager.IsHoxFixComplete() && f.Stored(Later) is not null, "the background download");
        Assert.StartsWith("2,True", f.StoredVersion());
        return f;
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "script", "flipped byte" }, { "script", "truncated" },
        { "must-have", "flipped byte" }, { "must-have", "truncated" },
        { "background", "flipped byte" }, { "background", "truncated" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_stored_file_is_repaired_on_the_next_start(string which, string how)
    {
        using var f = Updated();
        var file = which switch { "script" => Script, "must-have" => MustHave, _ => Later };
        Damage(f.PersistentPath(file.Name), how);
        // Counted before the restart, so that the check for one more request shows that the
        // damaged file alone was fetched, without the version file or the sound files.
        int before = f.Server.Requests;
        f.Start(2);
        if (which == "background")
        {
            // The scripts run at once; the file is found while playing and fetched again.
            f.UntilLaunched();
            f.Until(() => f.Log.Any(l => l.StartsWith("Ardent.ContentVerifier.Repair:", StringComparison.Ordinal)), "the repair while playing");
            Assert.Equal(file.Bytes, f.Stored(file));
        }
        else
        {
            // Before anything runs.
            f.UntilLaunched();
            // Checked directly after the launch with no further waiting: the repair has to be over
            // before the game starts.
            Assert.Equal(file.Bytes, f.Stored(file));
        }
        var repair = Assert.Single(f.Log, l => l.StartsWith("Ardent.ContentVerifier.Repair:" + file.Name, StringComparison.Ordinal));
        Assert.Contains(how == "truncated" ? "truncated" : "damaged", repair);
        f.Until(() => f.Sdk.Events.Contains("SendRepair,1,TotalResource,2,"), "the repair report");
        Assert.Equal(before + 1, f.Server.Requests);
        Assert.StartsWith("2,True", f.StoredVersion());
    }

    [Fact]
    public void A_damaged_must_have_file_with_the_server_down_is_the_failure_message_and_nothing_runs()
    {
        using var f = Updated();
        Damage(f.PersistentPath(MustHave.Name), "flipped byte");
        f.Start(2, () => ServerConfig.Resource = "http://127.0.0.1:9"); // nothing listens there
        f.UntilPanel("TwoKeyPanel");
        Assert.Equal(L.Language(14), f.TextOf("TwoKeyPanel/Content"));
        // Twenty more frames give a wrongly started game the chance to show itself before the
        // launches are counted.
        for (int i = 0; i < 20; i++) f.Pointer!.Frame();
        Assert.Equal(0, f.Launches);
        // The damaged file is removed even though no replacement could be fetched, so it cannot be
        // loaded later.
        Assert.Null(f.Stored(MustHave));

        // The server back, the retry repairs it and the game starts.
        ServerConfig.Resource = f.Serve().BaseAddress;
        // The new server's address has to be set before this click, because the retry fetches from
        // whatever ServerConfig.Resource holds.
        f.Click("TwoKeyPanel/CountersignBtn");
        f.UntilLaunched();
        Assert.Equal(MustHave.Bytes, f.Stored(MustHave));
    }

    [Fact]
    public void The_shipped_copy_serves_when_the_persistent_one_is_damaged_and_the_shipped_one_matches()
    {
        using var f = new UpdateFixture();
        f.Package(2, Script, MustHave);
        f.Publish(2, Script, MustHave);
        // Version 2 is shipped with the same bundles it publishes, so three wrong bytes in the
        // persistent folder hide a good shipped copy. The repair deletes them and downloads
        // nothing.
        File.WriteAllBytes(f.PersistentPath(MustHave.Name), [1, 2, 3]);
        var server = f.Serve();
        f.Start(2);
        f.UntilLaunched();
        Assert.Equal(0, server.Requests);
        Assert.Null(f.Stored(MustHave));
        // The locator answers with forward slashes, so they are changed to the platform's
        // separator before comparing.
        Assert.Equal(Path.Combine(f.DataFolder, MustHave.Name), ContentLocator.Locate("ui/launcherwindow").Path.Replace('/', Path.DirectorySeparatorChar));
        Assert.Contains(f.Log, l => l.StartsWith("Ardent.ContentVerifier.Repair:" + MustHave.Name, StringComparison.Ordinal) && l.Contains("the shipped copy is used"));
        Assert.Contains("SendRepair,1,TotalResource,2,", f.Sdk.Events);
    }

    [Fact]
    public void Sound_content_starts_without_a_repair_or_a_request()
    {
        using var f = Updated();
        int before = f.Server.Requests;
        f.Start(2);
        f.UntilLaunched();
        for (int i = 0; i < 20; i++) f.Pointer!.Frame();
        Assert.Equal(before, f.Server.Requests);
        Assert.DoesNotContain(f.Log, l => l.Contains("ContentVerifier"));
        Assert.DoesNotContain(f.Sdk.Events, e => e.StartsWith("SendRepair", StringComparison.Ordinal));
    }

    [Fact]
    public void The_demo_scripts_retry_a_failed_background_download_and_it_completes()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var later = new[] { Make("later/a", 400, false, 5), Make("later/b", 400, false, 6) };
        f.Publish(2, later);
        // Only the first two requests for the first file fail, so the script has to restart the
        // download twice; the log count at the end matches that number.
        var server = f.Serve(new DevServerOptions { Root = f.ServerTree, FailStatus = 500, FailFirst = 2, FailMatch = later[0].Name });
        f.Start(2);
        f.UntilLaunched();
        var manager = HotFixManager.GetInstance();
        using var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        var source = File.ReadAllText(Path.Combine(RepoRoot(), "content", "scripts", "lua", "Game", "Download.lua"));
        // The script ends by returning its table; wrapping the source in a function called at once
        // puts that table in the global Download.
        host.DoString("Download = (function() " + source + " end)()");
        host.DoString("Download.Start()");
        int n = 0;
        f.Until(() =>
        {
            // The condition also does the work: each time Until asks, the script gets one Update
            // with a counter one higher, which lets its retry delay run out.
            host.DoString("Download.Update(" + (++n) + ")");
            return manager.IsHoxFixComplete();
        }, "the background download after the retries");
        Assert.All(later, x => Assert.Equal(x.Bytes, f.Stored(x)));
        Assert.Equal(2, f.Log.Count(l => l.StartsWith("Game.Download: the background download stopped (2", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Climbs from the test's output folder to the first one holding Ardent.sln, so the tests must
    /// run from somewhere beneath the repository.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
            dir = dir.Parent;
        return dir!.FullName;
    }
}

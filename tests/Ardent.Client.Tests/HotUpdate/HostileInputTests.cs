/*
 * Feeds damaged or hostile version data to the update code by three routes: the version file
 * fetched from the server, the launch-time worker and the background download. HostileEntries
 * supplies the same name and checksum pairs to all three, and AssertNothingOutside then inspects
 * the disk. The worker tests begin from Launched, where the content is already current, so that a
 * request counted later can only come from the entry under test. The last two tests cover version
 * text that does not parse and a file whose download keeps failing.
 */
using System.Text;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>Version files and entries from outside: nothing outside the persistent folder is written, nothing unchecked is stored.</summary>
public class HostileInputTests
{
    /// <summary>
    /// Thirty-two lowercase hex digits, the plain form the entries below depart from; upper-casing
    /// changes the letters a to f, which is enough to make the name a hostile one.
    /// </summary>
    private const string GoodName = "0123456789abcdef0123456789abcdef";
    private const string GoodMd5 = "d41d8cd98f00b204e9800998ecf8427e";

    // Entries a version file could carry: names that are paths, checksums that are missing or not checksums.
    public static TheoryData<string, string> HostileEntries => new()
    {
        { "../../escape", GoodMd5 },
        { "../escaped_bg", "" },
        { "../escaped_bg", GoodMd5 },
        { "/tmp/absolute", GoodMd5 },
        { "sub/" + GoodName, GoodMd5 },
        { "..", GoodMd5 },
        { GoodName.ToUpperInvariant(), GoodMd5 },
        { GoodName + "\0", GoodMd5 },
        { GoodName, "" },
        { GoodName, "../" + GoodMd5[3..] },
        { GoodName, "not-a-checksum" },
    };

    private static void AssertNothingOutside(UpdateFixture f, string name)
    {
        // The NUL is dropped because the path functions throw on it. Path.Combine returns a rooted
        // second part alone, so "/tmp/absolute" is checked at that very place, while ".." resolves
        // to the parent folder, which File.Exists does not count as a file.
        var target = Path.GetFullPath(Path.Combine(f.PersistentFolder, name.Replace("\0", "")));
        // The separator at the end keeps a sibling folder whose name merely begins with the
        // persistent folder's name from passing as inside.
        if (!target.StartsWith(f.PersistentFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            Assert.False(File.Exists(target), target);
        Assert.False(File.Exists(Path.Combine(f.Folder, "escaped_bg")));
        Assert.False(File.Exists(Path.Combine(f.Folder, "escape")));
        // Nothing under a name that is not a plain hashed one (the version file and its mark aside).
        foreach (var file in Directory.GetFiles(f.PersistentFolder))
        {
            var n = Path.GetFileName(file);
            Assert.True(n.StartsWith(UpdateFixture.VersionName, StringComparison.Ordinal) || HotFixNames.IsPlainName(n), n);
        }
    }

    /// <summary>A client that has started and launched, with the content current: the workers can be driven directly.</summary>
    private static UpdateFixture Launched()
    {
        var f = new UpdateFixture();
        f.Package(2);
        // Server files are stored as name, underscore, checksum. This one exists, so a request for
        // that pair would find something.
        File.WriteAllBytes(Path.Combine(f.ServerTree, GoodName + "_" + GoodMd5), []);
        f.Serve();
        f.Start(2);
        f.UntilLaunched();
        return f;
    }

    /// <summary>
    /// One bad entry condemns the whole file: the header "2,True" is sound, yet the result is the
    /// fetch-failure prompt and no stored version, not an update with the entry left out.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void The_server_version_file_naming_one_is_a_failed_fetch(string name, string md5)
    {
        using var f = new UpdateFixture();
        f.Package(1);
        File.WriteAllText(Path.Combine(f.ServerTree, UpdateFixture.VersionName + "_2"), "2,True\n" + name + "," + md5 + ",0,True\n");
        f.Serve();
        f.Start(2);
        f.UntilPanel("OneKeyPanel");
        Assert.Equal(L.Language(6), f.TextOf("OneKeyPanel/Content"));
        Assert.Contains(f.Log, l => l.Contains("the server's version file is damaged"));
        Assert.Null(f.StoredVersion());
        AssertNothingOutside(f, name);
    }

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void The_launch_time_worker_refuses_it_and_an_unattended_run_gives_up(string name, string md5)
    {
        using var f = Launched();
        // Makes the run unattended, so the worker ends by quitting and does not wait for an
        // answer.
        AssetDataPath.IsHotfixNow = true;
        var progress = HotFixVersionText.AppendHeader(new StringBuilder(), 2);
        bool done = false;
        // Constructing the worker is what starts it; the test keeps no reference and only lets
        // frames pass until the quit is recorded. The final callback means success, so it must
        // stay uncalled.
        _ = new HotFixWork(UpdateFixture.VersionName, progress, [new HotFixFile { Name = name, MD5 = md5, Size = 0, Local = true }], () => done = true);
        f.Until(() => f.Sdk.Quits > 0, "the worker to give up");
        Assert.False(done);
        Assert.True(HotFixManager.GetInstance().UpdateFailed);
        Assert.Equal(L.Language(14), f.TextOf("OneKeyPanel/Content"));
        Assert.Contains(f.Log, l => l.Contains("refused"));
        Assert.Equal(0, f.Server.Requests); // nothing was fetched for the entry
        AssertNothingOutside(f, name);
    }

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void The_background_download_refuses_it_and_reports_a_failed_download(string name, string md5)
    {
        using var f = Launched();
        var manager = HotFixManager.GetInstance();
        var progress = HotFixVersionText.AppendHeader(new StringBuilder(), 2);
        var worker = new HotFixPlayAndDown(UpdateFixture.VersionName, progress, [new HotFixFile { Name = name, MD5 = md5, Size = 0 }], null);
        // The worker has to be in the manager, and the listener registered, before
        // StartPlayAndDown; otherwise the manager would not be driving this list, or the report
        // could be missed.
        manager._hotFixPlayAndDown = worker;
        var failures = new List<int>();
        manager.LuaPlayAndDownEvent(failures.Add);
        manager.StartPlayAndDown(2);
        f.Until(() => failures.Count > 0, "the failure report");
        Assert.Equal([2], failures);
        // A refused entry is still listed by the worker, so its name keeps counting as a file of
        // this update.
        Assert.True(worker.IsHotFixFile(name));
        Assert.Equal(0, f.Server.Requests);
        AssertNothingOutside(f, name);
    }

    /// <summary>
    /// The cases go from the header to the entry: empty text, a missing flag, a negative version,
    /// an unreadable flag, the wrong version, then entries with too few fields, a size that is no
    /// number, a negative size and an unreadable flag.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2\n")]
    [InlineData("-7,True\n")]
    [InlineData("2,maybe\n")]
    [InlineData("3,True\n")] // another version than the one asked for
    [InlineData("2,True\n" + GoodName + "," + GoodMd5 + "\n")]
    [InlineData("2,True\n" + GoodName + "\n")]
    [InlineData("2,True\n" + GoodName + "," + GoodMd5 + ",ten,True\n")]
    [InlineData("2,True\n" + GoodName + "," + GoodMd5 + ",-1,True\n")]
    [InlineData("2,True\n" + GoodName + "," + GoodMd5 + ",0,perhaps\n")]
    public void A_server_version_file_that_does_not_parse_is_a_failed_fetch_and_nothing_damaged_is_saved(string text)
    {
        using var f = new UpdateFixture();
        var shipped = new ContentFile("bundle/a", [1, 2, 3], true);
        f.Package(1, shipped);
        File.WriteAllText(Path.Combine(f.ServerTree, UpdateFixture.VersionName + "_2"), text);
        var server = f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilPanel("OneKeyPanel");
        Assert.Equal(L.Language(6), f.TextOf("OneKeyPanel/Content"));
        Assert.Equal(0, f.Launches);
        Assert.Null(f.StoredVersion());
        // Only the version file was asked for, once: even in an unattended run this failure waits
        // at the prompt and does not retry by itself.
        Assert.Equal(1, server.Requests);

        // The button retries; a sound version file then goes through.
        var good = f.Publish(2, shipped);
        // Publish has just replaced the bad text under the same version, so the retry reads a good
        // file. The bundle is the one version 1 shipped, and the stored version file must match
        // the published one byte for byte.
        f.Click("OneKeyPanel/CountersignBtn");
        f.UntilLaunched();
        Assert.Equal(good, File.ReadAllBytes(f.PersistentPath(UpdateFixture.VersionName)));
    }

    [Fact]
    public void An_unattended_run_retries_a_file_that_never_downloads_a_bounded_number_of_times_then_fails()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var file = new ContentFile("bundle/never", [9, 9, 9], true);
        f.Publish(2, file);
        // FailMatch limits the 500 answers to this one file, so the version file still arrives and
        // the failure falls in the download stage.
        var server = f.Serve(new DevServerOptions { Root = f.ServerTree, FailStatus = 500, FailMatch = file.Name });
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.Until(() => f.Sdk.Quits > 0, "the run to give up");
        // The first attempt is not a retry, hence the one added. With 3 retries there would be 4
        // attempts and 5 requests, the extra one being for the version file.
        int tries = HotUpdateSettings.Current.UnattendedRetries + 1;
        Assert.Equal(1 + tries, server.Requests);
        Assert.Equal(tries, f.Log.Count(l => l.StartsWith("HttpWebReques:", StringComparison.Ordinal)));
        Assert.Contains(f.Log, l => l.Contains("could not be downloaded after " + tries + " attempts"));
        Assert.Equal(L.Language(14), f.TextOf("OneKeyPanel/Content"));
        Assert.True(HotFixManager.UpdateFailedInCurrent);
        Assert.Equal(0, f.Launches);
    }
}

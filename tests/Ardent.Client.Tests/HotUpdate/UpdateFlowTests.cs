/*
 * Runs whole client starts against a real HTTP server and judges them by their visible results:
 * the panel shown, the files and version file in the persistent folder, the number of server
 * requests, and the launch or quit count. A test lays out the package and the server tree through
 * UpdateFixture, calls Start, then pumps frames with the Until helpers while the answers arrive.
 * Build flags go into Start's callback, because Start sets its own server values first and creates
 * the update manager only after the callback. The client's configuration is static, so it is
 * shared by whatever runs in the process.
 */
using System.Text;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>The update flow end to end against the pack tool's resource server on loopback.</summary>
[Collection(SharedFontCollection.Name)]
public class UpdateFlowTests
{
    /// <summary>
    /// Makes files with repeatable content: the seed depends only on index and size, so Files(3,
    /// 1000, ...) uses seeds 1000, 8919 and 16838. The prefix changes the name but not the bytes,
    /// so sets that must differ in content need different sizes.
    /// </summary>
    private static ContentFile[] Files(int count, int size, bool local, string prefix = "bundle/")
    {
        var list = new ContentFile[count];
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            new Random(i * 7919 + size).NextBytes(bytes);
            list[i] = new ContentFile(prefix + i, bytes, local);
        }
        return list;
    }

    /// <summary>
    /// The package already holds the complete version the server announces, so the comparison of
    /// version numbers settles it: no request is made and no version file is written to the
    /// persistent folder.
    /// </summary>
    [Fact]
    public void A_current_package_launches_at_once_without_asking_the_server()
    {
        using var f = new UpdateFixture();
        var files = Files(2, 64, true);
        f.Package(1001128, files);
        f.Publish(1001128, files);
        var server = f.Serve();
        f.Start(1001128);
        f.UntilLaunched();
        Assert.Equal(0, server.Requests);
        Assert.Equal(L.Language(4), f.TextOf("MessagePanel/Text"));
        Assert.Null(f.StoredVersion());
    }

    /// <summary>
    /// Nothing is packaged or published here, so a start that tried to read a version file would
    /// have none to find.
    /// </summary>
    [Fact]
    public void Hot_update_off_launches_without_reading_anything()
    {
        using var f = new UpdateFixture();
        var server = f.Serve();
        f.Start(5, () => AssetDataPath.IsHotFix = false);
        f.UntilLaunched();
        Assert.Equal(0, server.Requests);
        Assert.Equal(L.Language(4), f.TextOf("MessagePanel/Text"));
    }

    // Unpaced (0), the worker waits in each frame for the downloads instead of spinning.
    [Theory]
    [InlineData(30)]
    [InlineData(0)]
    public void First_start_asks_downloads_every_file_writes_the_server_version_and_a_second_start_launches_at_once(int targetFrameRate)
    {
        using var f = new UpdateFixture();
        var old = Files(3, 1000, true);
        f.Package(1, old);
        var changed = Files(3, 512, true, "changed/");
        // One file is unchanged from the package and three are new, so the download is 3 × 512 =
        // 1536 bytes, shown as 1.5KB in the question.
        var serverFiles = new[] { old[0], changed[0], changed[1], changed[2] };
        var serverBytes = f.Publish(2, serverFiles);
        var server = f.Serve();

        f.Start(2, () =>
        {
            // With background download off, everything missing is fetched before the launch. The
            // client already exists when this callback runs, so its frame rate can be set here.
            AssetDataPath.HotFixPlayAndDown = false;
            f.Client!.Runtime.TargetFrameRate = targetFrameRate;
        });
        f.UntilPanel("TwoKeyPanel");
        Assert.Equal(L.Language(12, "1.5KB"), f.TextOf("TwoKeyPanel/Content"));
        Assert.Equal(0, f.Launches);

        f.Click("TwoKeyPanel/CountersignBtn");
        f.UntilLaunched();
        foreach (var c in changed)
            Assert.Equal(c.Bytes, f.Stored(c));
        Assert.Null(f.Stored(old[0])); // the package copy still serves it
        Assert.Equal(serverBytes, File.ReadAllBytes(f.PersistentPath(UpdateFixture.VersionName)));
        Assert.False(f.Root.FindChild("MessagePanel/Slider")!.ActiveSelf);
        Assert.Equal(L.Language(4), f.TextOf("MessagePanel/Text"));
        var report = Assert.Single(f.Sdk.Events, e => e.StartsWith("SendDown,", StringComparison.Ordinal));
        Assert.Equal("SendDown,1536,0,0,TotalResource,2,", report);
        // One request for the version file and one for each of the three changed files; the
        // unchanged file is not asked for.
        Assert.Equal(4, server.Requests);

        // The second start uses the same folders and the same server, whose counter runs on. Start
        // resets the launch count, so the wait below is for a new launch, and the counter staying
        // at 4 shows that nothing was asked again.
        f.Start(2, () => AssetDataPath.HotFixPlayAndDown = false);
        f.UntilLaunched();
        Assert.Equal(4, server.Requests);
    }

    [Fact]
    public void Declining_the_download_quits()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        f.Publish(2, Files(1, 10, true));
        f.Serve();
        f.Start(2);
        f.UntilPanel("TwoKeyPanel");
        f.Click("TwoKeyPanel/CancelBtn");
        Assert.Equal(1, f.Sdk.Quits);
        Assert.Equal(0, f.Launches);
    }

    [Fact]
    public void With_background_download_only_local_files_come_first_and_the_rest_follows_while_playing()
    {
        using var f = new UpdateFixture();
        // A package without files still ships a version file holding only its header, so each
        // published file counts as missing.
        f.Package(1);
        var local = Files(1, 300, true, "local/");
        var later = Files(3, 200, false, "later/");
        var serverBytes = f.Publish(2, [.. local, .. later]);
        f.Serve();

        f.Start(2);
        f.UntilPanel("TwoKeyPanel");
        // Only the local file is counted in the question: 300 bytes, without the 3 × 200 bytes
        // left for later.
        Assert.Equal(L.Language(12, "300B"), f.TextOf("TwoKeyPanel/Content"));
        f.Click("TwoKeyPanel/CountersignBtn");
        f.UntilLaunched();
        Assert.Equal(local[0].Bytes, f.Stored(local[0]));
        var manager = HotFixManager.GetInstance();
        Assert.All(later, l => Assert.True(manager.IsHotFixFile(l.Name)));
        Assert.Equal(3, manager.GetHotFixPlayAndDowneSumCount());
        Assert.False(manager.IsHoxFixComplete());
        // The header says False while background files are outstanding. Once they are all stored,
        // the file must equal the server's bytes, whose header says True; a later start relies on
        // this flag to tell a finished update from an interrupted one.
        Assert.StartsWith("2,False\n", f.StoredVersion());

        manager.StartPlayAndDown(2);
        f.Until(() => manager.IsHoxFixComplete(), "the background download");
        Assert.All(later, l => Assert.Equal(l.Bytes, f.Stored(l)));
        Assert.Equal(serverBytes, File.ReadAllBytes(f.PersistentPath(UpdateFixture.VersionName)));
        Assert.Equal(0, manager.GetHotFixPlayAndDownLeftCount());
    }

    [Fact]
    public void With_nothing_local_to_fetch_the_game_starts_without_a_prompt_and_the_worker_waits()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var later = Files(2, 100, false);
        f.Publish(2, later);
        var server = f.Serve();
        f.Start(2);
        f.UntilLaunched();
        var manager = HotFixManager.GetInstance();
        Assert.Equal(2, manager.GetHotFixPlayAndDownLeftCount());
        // These frames give a worker that started too early the chance to send a request, which
        // the count below would show.
        for (int i = 0; i < 10; i++) f.Pointer!.Frame();
        Assert.Equal(1, server.Requests); // only the version file until the scripts start the worker
        Assert.Equal(200, manager.HoxFixTotalSize());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newer_client_required_shows_the_download_prompt(bool playAndDown)
    {
        using var f = new UpdateFixture();
        // One ordinary leftover and one sound recording: the first may be cleared when a new
        // client is needed, the second must survive in both rows.
        File.WriteAllText(Path.Combine(f.PersistentFolder, "old"), "x");
        Directory.CreateDirectory(Path.Combine(f.PersistentFolder, "SoundRecord"));
        File.WriteAllText(Path.Combine(f.PersistentFolder, "SoundRecord", "keep"), "x");
        f.Serve();
        f.Start(1, () =>
        {
            // Start has just set the server's client version equal to the installed one; raising
            // it by one here makes the installed client too old.
            ServerConfig.ClientVersion = AssetDataPath.ClientVersion + 1;
            AssetDataPath.HotFixPlayAndDown = playAndDown;
        });
        f.UntilPanel("OneKeyPanel");
        Assert.Equal(L.Language(5), f.TextOf("OneKeyPanel/Content"));
        // The expected value is the flag itself: the leftover stays with background download on
        // and is deleted with it off.
        Assert.Equal(playAndDown, File.Exists(Path.Combine(f.PersistentFolder, "old")));
        Assert.True(File.Exists(Path.Combine(f.PersistentFolder, "SoundRecord", "keep")));

        f.Click("OneKeyPanel/CountersignBtn");
        Assert.Equal(1, f.Sdk.Quits);
        Assert.Equal(0, f.Launches);
    }

    [Fact]
    public void A_server_failing_on_the_version_file_shows_message_6_and_the_button_retries()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(1, 50, true);
        f.Publish(2, files);
        // The first two requests for the version file get a 503, so the start and the first retry
        // fail and the second retry succeeds.
        f.Serve(new DevServerOptions { Root = f.ServerTree, FailStatus = 503, FailFirst = 2, FailMatch = UpdateFixture.VersionName });
        // With this flag set, the download begins without the size question, so the test goes from
        // the retry button straight to the launch.
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilPanel("OneKeyPanel");
        Assert.Equal(L.Language(6), f.TextOf("OneKeyPanel/Content"));
        f.Click("OneKeyPanel/CountersignBtn");
        // The same panel serves both failures, so waiting for the panel could be satisfied by the
        // first one. Counting logged failures makes sure the second request has ended before the
        // next click.
        f.Until(() => f.Log.Count(l => l.StartsWith("HttpWebReques:", StringComparison.Ordinal)) == 2, "the second failure");
        f.Click("OneKeyPanel/CountersignBtn");
        f.UntilLaunched();
        Assert.Equal(files[0].Bytes, f.Stored(files[0]));
    }

    [Fact]
    public void The_resource_server_down_shows_message_6()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        f.Start(2);
        // No server was started, so Start left the resource address alone. It is set here, before
        // the wait below runs the frames in which the request goes out.
        ServerConfig.Resource = "http://127.0.0.1:9";
        f.UntilPanel("OneKeyPanel");
        Assert.Equal(L.Language(6), f.TextOf("OneKeyPanel/Content"));
        Assert.Equal(0, f.Launches);
    }

    [Fact]
    public void A_failed_file_download_asks_to_retry_and_yes_fetches_the_same_file_again()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(2, 80, true);
        f.Publish(2, files);
        f.Serve(new DevServerOptions { Root = f.ServerTree, FailStatus = 500, FailFirst = 1, FailMatch = files[1].Name });
        f.Start(2);
        // AcceptSize returns only once the question has gone or its text has changed. Without
        // that, the next wait for the same panel would be met by the size question instead of the
        // retry question.
        f.AcceptSize();
        f.UntilPanel("TwoKeyPanel");
        Assert.Equal(L.Language(14), f.TextOf("TwoKeyPanel/Content"));
        // Exactly one failure is logged, and it names the file as the server stores it: name,
        // underscore, checksum.
        var failure = Assert.Single(f.Log, l => l.StartsWith("HttpWebReques:", StringComparison.Ordinal));
        Assert.Contains(files[1].Name + "_" + files[1].Md5, failure);
        Assert.Equal(files[0].Bytes, f.Stored(files[0]));
        Assert.Null(f.Stored(files[1]));
        // The version file already records the first file, so an interruption here loses nothing.
        Assert.Contains(files[0].Name, f.StoredVersion());

        f.Click("TwoKeyPanel/CountersignBtn");
        f.UntilLaunched();
        Assert.Equal(files[1].Bytes, f.Stored(files[1]));
    }

    [Fact]
    public void A_connection_dropped_in_the_middle_of_a_file_stores_nothing_and_the_retry_succeeds_elsewhere()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        // At 65536 bytes the file is far longer than the 1000 bytes after which the server drops
        // the connection.
        var files = Files(1, 64 * 1024, true);
        f.Publish(2, files);
        f.Serve(new DevServerOptions { Root = f.ServerTree, DropAfterBytes = 1000 });
        f.Start(2);
        f.AcceptSize();
        // The version file itself is short enough to arrive whole.
        f.UntilPanel("TwoKeyPanel");
        Assert.Null(f.Stored(files[0]));
        // A partial download must not leave its temporary file behind either.
        Assert.Empty(Directory.GetFiles(f.PersistentFolder, "*.part"));

        // The new server reads the same tree but has no drop set. The first one keeps running
        // until the fixture is disposed, so the retry succeeds only because the client uses the
        // new address.
        ServerConfig.Resource = f.Serve().BaseAddress;
        f.Click("TwoKeyPanel/CountersignBtn");
        f.UntilLaunched();
        Assert.Equal(files[0].Bytes, f.Stored(files[0]));
    }

    [Fact]
    public void A_file_whose_bytes_do_not_match_its_checksum_is_not_stored_and_counts_as_failed()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(1, 100, true);
        f.Publish(2, files);
        // The file is overwritten after publishing, so its name and the version file still carry
        // the checksum of the old bytes.
        File.WriteAllText(Path.Combine(f.ServerTree, files[0].Name + "_" + files[0].Md5), "tampered scripts");
        f.Serve();
        f.Start(2);
        f.AcceptSize();
        f.UntilPanel("TwoKeyPanel");
        Assert.Equal(L.Language(14), f.TextOf("TwoKeyPanel/Content"));
        Assert.Null(f.Stored(files[0]));
        Assert.Contains(f.Log, l => l.Contains("does not match its checksum"));
    }

    [Fact]
    public void A_file_that_cannot_be_stored_shows_the_disk_message_and_keeps_what_was_stored()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(2, 40, true);
        f.Publish(2, files);
        // A folder in the way of the second file stands in for a full disk.
        Directory.CreateDirectory(f.PersistentPath(files[1].Name));
        f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilPanel("OneKeyPanel");
        Assert.Equal(L.Language(8), f.TextOf("OneKeyPanel/Content"));
        Assert.Equal(files[0].Bytes, f.Stored(files[0]));
        // The stored version file lists only files that really reached the disk, so a later start
        // would fetch the second one again.
        Assert.Contains(files[0].Name, f.StoredVersion());
        Assert.DoesNotContain(files[1].Name, f.StoredVersion());
        f.Click("OneKeyPanel/CountersignBtn");
        Assert.Equal(1, f.Sdk.Quits);
    }

    /// <summary>
    /// The row names the index of the file the server refuses. With 2, files 0 and 1 must be
    /// stored, file 2 must not be, and files 3 and 4 may be either, so the later checks use the set
    /// actually found on disk.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void An_update_killed_after_some_files_resumes_and_fetches_only_what_is_missing(int storedBeforeKill)
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(5, 3000, true);
        f.Publish(2, files);
        var failing = f.Serve(new DevServerOptions { Root = f.ServerTree, FailStatus = 500, FailMatch = files[storedBeforeKill].Name });
        f.Start(2);
        f.AcceptSize();
        f.UntilPanel("TwoKeyPanel");
        // Several files are in flight at once: the ones after the failing file may be stored too.
        var stored = files.Where(x => f.Stored(x) is { } b && b.AsSpan().SequenceEqual(x.Bytes)).ToArray();
        Assert.True(stored.Length >= storedBeforeKill);
        Assert.DoesNotContain(files[storedBeforeKill], stored);
        // Write times are taken before the second start; if they are unchanged at the end, the
        // stored files were neither fetched nor rewritten.
        var before = stored.Select(x => File.GetLastWriteTimeUtc(f.PersistentPath(x.Name))).ToArray();
        f.Stop(); // the process is killed at the retry question

        // A separate server starts its request count at zero, so the count covers the resumed
        // start alone.
        var healthy = f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilLaunched();
        Assert.All(files, x => Assert.Equal(x.Bytes, f.Stored(x)));
        // One version file and the files not stored before.
        Assert.Equal(1 + files.Length - stored.Length, healthy.Requests);
        Assert.Equal(before, stored.Select(x => File.GetLastWriteTimeUtc(f.PersistentPath(x.Name))).ToArray());
        Assert.Empty(Directory.GetFiles(f.PersistentFolder, "*.part"));
        Assert.StartsWith("2,True", f.StoredVersion());
        Assert.True(failing.Requests > 0);
    }

    /// <summary>
    /// Package 0 keeps the first file, so the requests are the version file and two files, 3 in
    /// all. Package 1 clears it, so the requests are the version file and three files, 4 in all.
    /// </summary>
    [Theory]
    [InlineData(0, 3)] // the entries read before the damage are kept when they match
    [InlineData(1, 4)] // version 0 is older than the package: what was downloaded is cleared first
    public void A_damaged_local_version_file_compares_again_with_the_server(int packageVersion, int requests)
    {
        using var f = new UpdateFixture();
        f.Package(packageVersion);
        var files = Files(3, 100, true);
        f.Publish(2, files);
        File.WriteAllBytes(f.PersistentPath(files[0].Name), files[0].Bytes);
        // The first entry is whole and matches the file on disk; the second has text where the
        // size belongs, so reading breaks off there.
        File.WriteAllText(f.PersistentPath(UpdateFixture.VersionName),
            "2,True\n" + files[0].Name + "," + files[0].Md5 + ",100,True\n" + files[1].Name + ",x,not-a-number\n");
        var server = f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilLaunched();
        Assert.Contains(f.Log, l => l.StartsWith("Oxd.HotFixManager.ReadHotFixVersion.版本文件被写坏:", StringComparison.Ordinal));
        Assert.Equal(requests, server.Requests);
        Assert.All(files, x => Assert.Equal(x.Bytes, f.Stored(x)));
    }

    /// <summary>
    /// The persistent content is at version 2 and the package at 3, so both the old file and its
    /// version file are removed. The package then matches the server, and no request is needed.
    /// </summary>
    [Fact]
    public void A_package_newer_than_the_persistent_content_clears_what_was_downloaded_for_the_old_one()
    {
        using var f = new UpdateFixture();
        var shipped = Files(2, 60, true, "shipped/");
        f.Package(3, shipped);
        var stale = Files(1, 60, true, "stale/");
        File.WriteAllBytes(f.PersistentPath(stale[0].Name), stale[0].Bytes);
        File.WriteAllText(f.PersistentPath(UpdateFixture.VersionName), UpdateFixture.VersionText(2, true, stale));
        var server = f.Serve();
        f.Start(3);
        f.UntilLaunched();
        Assert.Null(f.Stored(stale[0]));
        Assert.Null(f.StoredVersion());
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void An_interrupted_update_with_the_servers_version_fetches_the_version_file_again_and_only_missing_files()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(2, 100, true);
        f.Publish(2, files);
        File.WriteAllBytes(f.PersistentPath(files[0].Name), files[0].Bytes);
        // The version number equals the server's but the header says False, so the number alone
        // must not count as up to date. That costs two requests: the version file and the one
        // missing file.
        File.WriteAllText(f.PersistentPath(UpdateFixture.VersionName), UpdateFixture.VersionText(2, false, [files[0]]));
        var server = f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilLaunched();
        Assert.Equal(2, server.Requests);
        Assert.Equal(files[1].Bytes, f.Stored(files[1]));
    }

    [Theory]
    [InlineData("valid", true)]
    [InlineData("other-key", false)]
    [InlineData("missing", false)]
    [InlineData("garbage", false)]
    public void With_a_public_key_only_a_validly_signed_version_file_is_used(string signature, bool accepted)
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(1, 30, true);
        var bytes = f.Publish(2, files);
        var (priv, pub) = ContentSignature.CreateKeys();
        var (otherPriv, _) = ContentSignature.CreateKeys();
        // The signature lies beside the version file under the same name plus an extension, and
        // covers the exact bytes that Publish wrote.
        var sigPath = Path.Combine(f.ServerTree, UpdateFixture.VersionName + "_2" + ContentSignature.Extension);
        // The "missing" row matches no case on purpose, so no signature file is written.
        switch (signature)
        {
            case "valid": File.WriteAllText(sigPath, ContentSignature.Sign(bytes, priv)); break;
            case "other-key": File.WriteAllText(sigPath, ContentSignature.Sign(bytes, otherPriv)); break;
            case "garbage": File.WriteAllText(sigPath, "not a signature"); break;
        }
        f.Serve();
        f.Start(2, () =>
        {
            AssetDataPath.IsHotfixNow = true;
            HotUpdateSettings.Current = HotUpdateSettings.Current with { VersionPublicKey = pub };
        });
        if (accepted)
        {
            f.UntilLaunched();
            Assert.Equal(files[0].Bytes, f.Stored(files[0]));
        }
        else
        {
            // A refused signature ends like a failed request for the version file: message 6, and
            // no content file is stored.
            f.UntilPanel("OneKeyPanel");
            Assert.Equal(L.Language(6), f.TextOf("OneKeyPanel/Content"));
            Assert.Null(f.Stored(files[0]));
        }
    }

    [Fact]
    public void Progress_reports_to_the_sdk_come_at_most_once_a_second()
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(6, 2048, true);
        f.Publish(2, files);
        // The delay on the server's answers spreads the download over several frames, so there is
        // time in which too many reports could be sent.
        f.Serve(new DevServerOptions { Root = f.ServerTree, LatencyMs = 30 });
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilLaunched();
        var reports = f.Sdk.Events.Where(e => e.StartsWith("SendDown,", StringComparison.Ordinal)).ToList();
        // The first report carries the full size, 6 × 2048 = 12288 bytes.
        Assert.Equal("SendDown,12288,0,0,TotalResource,2,", reports[0]);
        // Frames advance 0.05 s of game time each; reports need more than a second between them.
        Assert.True(reports.Count <= 1 + (int)(Time.GameTime / 1.0));
        // The figures in later reports depend on timing, so only their fixed ending is compared.
        // For the limit above, 0.6 s of game time allows one report and 2.3 s allows three.
        Assert.All(reports.Skip(1), r => Assert.EndsWith(",TotalResource,2,", r));
    }
}

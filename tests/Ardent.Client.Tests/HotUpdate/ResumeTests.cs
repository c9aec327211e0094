/*
 * Checks that an interrupted update can be picked up by the next start of the client. A test
 * brings the persistent folder into the state a kill could leave, either by killing a real
 * download after a set number of files or by writing a cut progress file by hand, and hands over
 * to ResumeAndCheck. That helper counts what is whole on disk before it starts the client again,
 * because the expected number of requests follows from that count. A last test drives
 * UpdatePipeline directly, with no update running.
 */
using System.Text;
using Ardent.Client.HotUpdate;
using Ardent.Engine;

namespace Ardent.Client.Tests.HotUpdate;

/// <summary>Kills at every point that matters of a download, then the next start: nothing durably stored is fetched again, nothing unchecked is kept, nothing is lost.</summary>
public class ResumeTests
{
    private const int Count = 70;

    /// <summary>
    /// Seeds and sizes depend only on the index, so each call with the same count yields the same
    /// files. Sizes run from 300 to 369 bytes for 70 files, so no two can have equal contents. They
    /// are flagged local, which puts them in the download before the launch.
    /// </summary>
    private static ContentFile[] Files(int count = Count)
    {
        var list = new ContentFile[count];
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[300 + i];
            new Random(i + 17).NextBytes(bytes);
            list[i] = new ContentFile("resume/" + i, bytes, true);
        }
        return list;
    }

    /// <summary>
    /// Skips the header and keeps the text before the first comma of each line, so a last line cut
    /// short still yields a name, perhaps a partial one. Without a version file the result is
    /// empty.
    /// </summary>
    private static string[] Recorded(UpdateFixture f) =>
        (f.StoredVersion() ?? "").Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')[0]).ToArray();

    private static int MatchingOnDisk(UpdateFixture f, ContentFile[] files) =>
        files.Count(x => f.Stored(x) is { } b && b.AsSpan().SequenceEqual(x.Bytes));

    /// <summary>The next start against a healthy server: everything ends stored and checked.</summary>
    private static void ResumeAndCheck(UpdateFixture f, ContentFile[] files, byte[] serverVersion)
    {
        // Recorded and whole on disk: these must not be fetched again.
        var durable = Recorded(f).Where(n => files.Any(x => x.Name == n && f.Stored(x) is { } b && b.AsSpan().SequenceEqual(x.Bytes))).ToArray();
        // Request counts alone would not show a rewrite with identical bytes; unchanged write
        // times do.
        var durableTimes = durable.Select(n => File.GetLastWriteTimeUtc(f.PersistentPath(n))).ToArray();
        // Taken before the start, which changes the folder. With 63 of 70 files whole, the start
        // may make 1 + 70 - 63 = 8 requests.
        int onDisk = MatchingOnDisk(f, files);
        var server = f.Serve();
        f.Start(2, () => AssetDataPath.IsHotfixNow = true);
        f.UntilLaunched();
        Assert.All(files, x => Assert.Equal(x.Bytes, f.Stored(x)));
        // The version file, then only what was not on disk whole.
        Assert.Equal(1 + files.Length - onDisk, server.Requests);
        Assert.Equal(durableTimes, durable.Select(n => File.GetLastWriteTimeUtc(f.PersistentPath(n))).ToArray());
        Assert.Equal(serverVersion, File.ReadAllBytes(f.PersistentPath(UpdateFixture.VersionName)));
        Assert.Empty(Directory.GetFiles(f.PersistentFolder, "*.part"));
        Assert.False(File.Exists(ProgressJournal.MarkPath(f.PersistentPath(UpdateFixture.VersionName))));
        // A progress file cut by a kill must not be reported as a damaged version file.
        Assert.DoesNotContain(f.Log, l => l.Contains("版本文件被写坏"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(63, true)]
    [InlineData(63, false)]
    [InlineData(64, true)]
    [InlineData(64, false)]
    [InlineData(65, true)]
    [InlineData(65, false)]
    [InlineData(Count, true)]
    [InlineData(Count, false)]
    public void A_download_killed_after_n_files_resumes_without_fetching_durable_files_again(int killAfter, bool forced)
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files();
        var serverVersion = f.Publish(2, files);
        f.Serve();
        f.Start(2);
        f.UntilPanel("TwoKeyPanel");
        // The kill is armed while the size question is open, since AcceptSize lets the download
        // begin.
        var work = HotFixManager.GetInstance().HotFixWorkForTests!;
        work.KillAfter = killAfter;
        work.ForceBeforeKill = forced;
        f.AcceptSize();
        f.Until(() => work.Killed, "the kill");
        Assert.Equal(killAfter, work.Stored);
        f.Stop();

        var versionPath = f.PersistentPath(UpdateFixture.VersionName);
        var markPath = ProgressJournal.MarkPath(versionPath);
        if (!forced && File.Exists(markPath))
        {
            // What was not forced is lost: the journal ends at its last durable mark.
            long durable = long.Parse(File.ReadAllText(markPath).Trim().Split(',')[2]);
            using var fs = new FileStream(versionPath, FileMode.Open);
            fs.SetLength(durable);
        }
        if (forced && killAfter > 0)
            Assert.Equal(killAfter, Recorded(f).Length);
        ResumeAndCheck(f, files, serverVersion);
    }

    public static TheoryData<string> DamagedJournals => new() { "empty", "half line", "half header", "damaged file after the mark", "mark past the end" };

    [Theory]
    [MemberData(nameof(DamagedJournals))]
    public void A_progress_file_left_half_written_fetches_nothing_twice(string damage)
    {
        using var f = new UpdateFixture();
        f.Package(1);
        var files = Files(6);
        var serverVersion = f.Publish(2, files);
        foreach (var x in files.Take(4))
            File.WriteAllBytes(f.PersistentPath(x.Name), x.Bytes);
        var header = "2,False\n";
        var lines = files.Take(4).Select(x => x.Name + "," + x.Md5 + "," + x.Bytes.Length + ",True\n").ToArray();
        // The default text holds three whole entries and the first 20 characters of the fourth,
        // though four files lie whole on disk. With six files published, the next start should
        // make 1 + 6 - 4 = 3 requests.
        string text = damage switch
        {
            "empty" => "",
            "half header" => "2,Fa",
            _ => header + string.Concat(lines.Take(3)) + lines[3][..20],
        };
        long mark = damage switch
        {
            "mark past the end" => 100000,
            "empty" or "half header" => 0,
            _ => header.Length + lines[0].Length,
        };
        // This leaves a recorded name with wrong bytes, so one more file must be fetched: 4
        // requests.
        if (damage == "damaged file after the mark")
            File.WriteAllBytes(f.PersistentPath(files[2].Name), [1, 2, 3]);
        var versionPath = f.PersistentPath(UpdateFixture.VersionName);
        File.WriteAllText(versionPath, text);
        File.WriteAllText(ProgressJournal.MarkPath(versionPath), "3,1," + mark + "\n");
        ResumeAndCheck(f, files, serverVersion);
    }

    [Fact]
    public void Many_files_finishing_together_are_all_handled_in_the_next_frame()
    {
        using var f = new UpdateFixture();
        // Package and server are both at version 2, so the client launches without an update and
        // the pipeline below is alone in fetching.
        f.Package(2);
        var files = Files(16);
        foreach (var x in files)
            File.WriteAllBytes(Path.Combine(f.ServerTree, x.Name + "_" + x.Md5), x.Bytes);
        f.Serve();
        f.Start(2);
        f.UntilLaunched();
        var handled = new List<StoreResult>();
        var pipeline = new UpdatePipeline(f.PersistentFolder, 8, keepBytes: false, handled.Add);
        foreach (var x in files)
            pipeline.Submit(new HotFixFile { Name = x.Name, MD5 = x.Md5, Size = x.Bytes.Length });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // No frame runs in this loop, so finished files pile up in Ready and the handler must not
        // have been called yet. The single frame after it has to deliver all 16 results.
        while (pipeline.Ready < files.Length && watch.ElapsedMilliseconds < 15000)
            Thread.Sleep(5);
        Assert.Empty(handled);
        f.Client!.Runtime.StepFrames(1, 0.05);
        Assert.Equal(files.Length, handled.Count);
        Assert.All(handled, r => Assert.Equal(StoreOutcome.Stored, r.Outcome));
        Assert.All(files, x => Assert.Equal(x.Bytes, f.Stored(x)));
        Assert.Equal(0, pipeline.Outstanding);
        pipeline.Dispose();
    }
}

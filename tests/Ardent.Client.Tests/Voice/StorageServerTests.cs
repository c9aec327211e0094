/*
 * Checks how voice data gets to the file server and back, and how the cache on disk is used on the
 * way. Uploads start from a finished recording, downloads from Down, which can be served by the
 * newest clip in memory, the cache file or the server. The tests tell these sources apart by
 * counting Gets and by deleting or date-stamping the cache file. The Dispose tests hold an answer
 * back, dispose, release it, and check that it changes nothing and that the next request works.
 */
namespace Ardent.Client.Tests.Voice;

public class StorageServerTests
{
    private static string CacheFile(string nam) => SoundRecordMgr_Press.ClipPath + nam;

    /// <summary>
    /// One second of samples in the stored format, to put on the server as if another player had
    /// uploaded it.
    /// </summary>
    private static byte[] OneSecondOfPhrase() => BaiDuMgr_Wav.ToStoredBytes(VoiceHarness.Phrase[..22050]);

    private static bool Ended(SoundRecordVO vo) => vo.State is RecordState.Record_OK or RecordState.Record_Fail;

    [Fact]
    public void UploadStoresTheSamplesAndCachesThem()
    {
        using var h = new VoiceHarness();
        using var files = h.UseFileServer();
        var states = new List<int>();
        var vo = h.Record("up1", 1.0, states);
        h.Until(() => Ended(vo), "the upload");
        Assert.Equal([RecordState.Record_Change, RecordState.Record_OK], states);
        // The record, the server and the cache file must all hold the same bytes.
        Assert.Equal(BaiDuMgr_Wav.ToStoredBytes(vo.Data!), vo.DataByte);
        Assert.Equal(vo.DataByte, files.Stored["up1"]);
        Assert.Equal(vo.DataByte, File.ReadAllBytes(CacheFile("up1")));
        Assert.Equal("voice message one two three", vo.Text);
    }

    [Fact]
    public void FailedUploadReportsEightAndCachesNothing()
    {
        using var h = new VoiceHarness(channel: 2);
        using var files = h.UseFileServer();
        // The fake server still answers HTTP 200, with "5,stored" as its text, and stores nothing.
        // The client has to take the failure from that text.
        files.PutStatus = 5;
        var vo = h.Record("up2", 0.5);
        h.Until(() => Ended(vo), "the upload");
        Assert.Equal(RecordState.Record_Fail, vo.State);
        // The cache file may be written only for an upload that succeeded.
        Assert.False(File.Exists(CacheFile("up2")));
    }

    [Fact]
    public void UnsafeRecordingNameIsNeitherRecognisedNorUploaded()
    {
        using var h = new VoiceHarness();
        using var files = h.UseFileServer();
        var states = new List<int>();
        // Joined to the cache path, this name would lead out of the cache folder. The recording
        // itself ends normally with Record_Change, and the refusal follows before any request is
        // sent.
        var vo = h.Record("../up", 0.5, states);
        h.Until(() => Ended(vo), "the refusal");
        Assert.Equal([RecordState.Record_Change, RecordState.Record_Fail], states);
        Assert.Empty(files.Puts);
        Assert.Empty(h.Speech.RecognitionRequests);
        Assert.Contains(h.Errors, e => e.StartsWith("Ardent.BaiDuMgr_Change.GetNext:", StringComparison.Ordinal));

        // The refused record must not block the queue for the ones after it.
        var next = h.Record("fine", 0.5);
        h.Until(() => Ended(next), "the next upload");
        Assert.Equal(RecordState.Record_OK, next.State);
    }

    [Fact]
    public void TwoRequestsShareOneFetchThenTheCacheServes()
    {
        using var h = new VoiceHarness();
        using var files = h.UseFileServer();
        files.Stored["other"] = OneSecondOfPhrase();
        int a = 0, b = 0;
        // Both calls come before the fetch is answered, so they share one record, and each
        // callback must still run exactly once.
        var first = h.Mgr.Down("other", 1, () => a++);
        var second = h.Mgr.Down("other", 2, () => b++);
        Assert.Same(first, second);
        h.Until(() => first.State != RecordState.Down_Down, "the download");
        // Runs on a little longer, so that a second fetch or a repeated callback would show up in
        // the counts.
        h.Settle(5);
        Assert.Equal((RecordState.Down_OK, 1, 1), (first.State, a, b));
        Assert.Single(files.Gets);
        Assert.Equal(22050, first.Clip!.Frames);
        Assert.Equal(OneSecondOfPhrase(), File.ReadAllBytes(CacheFile("other")));

        // Another clip pushes it out of memory; the cache serves it, without a fetch or a rewrite.
        h.Mgr.GetClip("pushed", new float[11025]);
        // A date far in the past makes any rewrite of the file visible.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(CacheFile("other"), stamp);
        var again = h.Mgr.Down("other", 0, null);
        // A single frame is enough when no server answer is needed.
        h.Frames(1);
        Assert.Equal(RecordState.Down_OK, again.State);
        // The old clip has been displaced, so a new one is built from the cached bytes.
        Assert.NotSame(first.Clip, again.Clip);
        Assert.Single(files.Gets);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(CacheFile("other")));
    }

    [Fact]
    public void NewestClipIsReusedWithoutCacheOrServer()
    {
        using var h = new VoiceHarness(channel: 2);
        using var files = h.UseFileServer();
        var vo = h.Record("mine", 0.5);
        h.Until(() => Ended(vo), "the upload");
        // With the cache file gone and no get sent to the server, only the clip in memory can
        // serve the request.
        File.Delete(CacheFile("mine"));
        var down = h.Mgr.Down("mine", 0, null);
        h.Frames(1);
        Assert.Equal(RecordState.Down_OK, down.State);
        Assert.Same(vo.Clip, down.Clip);
        Assert.Empty(files.Gets);
    }

    [Fact]
    public void MissingVoiceFailsAndIsNotCached()
    {
        using var h = new VoiceHarness();
        using var files = h.UseFileServer();
        // The fake server answers an unknown name with HTTP 200 and status 1 in the text, which
        // must end in Down_Fail and leave no cache file.
        var down = h.Mgr.Down("absent", 0, null);
        h.Until(() => down.State != RecordState.Down_Down, "the download");
        Assert.Equal(RecordState.Down_Fail, down.State);
        Assert.False(File.Exists(CacheFile("absent")));
    }

    [Fact]
    public void DisposeDuringDownloadLeavesTheQueueIdle()
    {
        using var h = new VoiceHarness();
        using var files = h.UseFileServer();
        files.Stored["late"] = OneSecondOfPhrase();
        files.HoldGets = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int calls = 0;
        var held = h.Mgr.Down("late", 0, () => calls++);
        h.Until(() => files.Gets.Length == 1, "the download request");
        h.Mgr.Dispose();
        // The released get carries valid data, yet after Dispose it must be dropped: the state
        // stays Down_Down, the callback does not run and no file is written.
        files.HoldGets.SetResult();
        files.HoldGets = null;
        h.Settle();
        Assert.Equal((RecordState.Down_Down, 0), (held.State, calls));
        Assert.False(File.Exists(CacheFile("late")));

        // Asks for the same name again, so the abandoned download must not be taken for one still
        // running.
        var next = h.Mgr.Down("late", 0, null);
        h.Until(() => next.State != RecordState.Down_Down, "the next download");
        Assert.Equal(RecordState.Down_OK, next.State);
    }

    [Fact]
    public void DisposeDuringUploadLeavesTheRecognizerIdle()
    {
        // Channel 2 skips recognition, so Dispose meets the recognizer while it waits for the
        // upload.
        using var h = new VoiceHarness(channel: 2);
        using var files = h.UseFileServer();
        files.HoldPuts = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var states = new List<int>();
        h.Record("p1", 0.5, states);
        h.Until(() => files.Puts.Length == 1, "the upload request");
        h.Mgr.Dispose();
        Assert.Equal(0, BaiDuMgr_Change.Instance.StateForTests);
        // The server now stores p1 and answers success, but the disposed record must get neither
        // Record_OK nor a cache file.
        files.HoldPuts.SetResult();
        files.HoldPuts = null;
        h.Settle();
        Assert.Equal([RecordState.Record_Change], states);
        Assert.False(File.Exists(CacheFile("p1")));

        var next = h.Record("p2", 0.5);
        h.Until(() => Ended(next), "the next upload");
        Assert.Equal(RecordState.Record_OK, next.State);
    }
}

/*
 * Checks how voice clips are cached on disk: when the cache folder is emptied and which clip names
 * are accepted. Each test builds a VoiceHarness first, drives the BaiDuMgr_Save or SoundRecordMgr
 * singleton, then inspects the folder or the returned record.
 */
namespace Ardent.Client.Tests.Voice;

public class StorageTests
{
    private static string CacheFile(string nam) => SoundRecordMgr_Press.ClipPath + nam;

    private static byte[] OneSecondOfPhrase() => BaiDuMgr_Wav.ToStoredBytes(VoiceHarness.Phrase[..22050]);

    [Fact]
    public void CacheFolderIsEmptiedWhenItHoldsMoreThanAHundredFiles()
    {
        using var h = new VoiceHarness();
        var save = BaiDuMgr_Save.Instance;
        for (int i = 0; i < 101; i++)
            save.SaveByte("v" + i, [1, 2]);
        // All 101 files survive the loop because the limit is tested before a write and means
        // strictly more than 100: the 101st save sees 100 files, while the next one sees 101 and
        // clears them first.
        Assert.Equal(101, Directory.GetFiles(SoundRecordMgr_Press.ClipPath).Length);
        save.SaveByte("new", [5, 6]);
        Assert.Equal([CacheFile("new")], Directory.GetFiles(SoundRecordMgr_Press.ClipPath));
        Assert.Equal([5, 6], File.ReadAllBytes(CacheFile("new")));
        Assert.EndsWith("/persistent/SoundRecord/", SoundRecordMgr_Press.ClipPath.Replace('\\', '/'));
    }

    [Fact]
    public void EmptyNameIsRefusedAtOnce()
    {
        using var h = new VoiceHarness();
        int calls = 0;
        var vo = h.Mgr.Down("", 7, () => calls++);
        h.Frames(2);
        // An empty name ends in Down_Nam and the callback stays silent even after two frames,
        // unlike the names below, which fail with one call.
        Assert.Equal((RecordState.Down_Nam, 0, (byte)7), (vo.State, calls, vo.UI_Data));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/abs")]
    [InlineData("C:evil")]
    [InlineData("x..y")]
    [InlineData("nul\0byte")]
    public void UnsafeNamesAreRefusedAndLogged(string nam)
    {
        using var h = new VoiceHarness();
        // From persistent/SoundRecord/, "../evil" leads to this file. It holds valid stored audio,
        // so a read that left the cache folder would succeed and show up in Data.
        var outside = Path.Combine(h.Client.Folder, "persistent", "evil");
        File.WriteAllBytes(outside, OneSecondOfPhrase());

        int calls = 0;
        var down = h.Mgr.Down(nam, 0, () => calls++);
        h.Frames(1);
        Assert.Equal((RecordState.Down_Fail, 1), (down.State, calls));
        Assert.Null(down.Data);
        Assert.Contains(h.Errors, e => e.StartsWith("Ardent.BaiDuMgr_Save.UpdateDown:", StringComparison.Ordinal));

        BaiDuMgr_Save.Instance.SaveByte(nam, [9, 9]);
        Assert.Contains(h.Errors, e => e.StartsWith("Ardent.BaiDuMgr_Save.SaveByte:", StringComparison.Ordinal));
        Assert.Equal(OneSecondOfPhrase(), File.ReadAllBytes(outside));
        Assert.False(Directory.Exists(SoundRecordMgr_Press.ClipPath) && Directory.EnumerateFileSystemEntries(SoundRecordMgr_Press.ClipPath).Any());
    }
}

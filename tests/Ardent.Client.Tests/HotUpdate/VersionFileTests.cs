/*
 * Checks how the text of a version file becomes a HotFixVersion and back: a "version,full" header,
 * then one "name,md5,size[,local[,variant]]" line per file. Cases about damage and logging go
 * through the private Read helper, which gathers error messages while it parses; cases that need
 * the variant flag call HotFixVersion.Read themselves. Later tests feed it files from
 * ContentBuilder and text from HotFixVersionText, so writers and reader are held to one format.
 * Those that use HotFixManager or files on disk create a ClientTestRuntime first and then set the
 * static AssetDataPath values.
 */
using System.Text;
using Ardent.Engine;
using Ardent.Pack;

namespace Ardent.Client.Tests.HotUpdate;

public class VersionFileTests
{
    /// <summary>
    /// Parses the text while a log handler collects error messages only. The finally block detaches
    /// that same delegate and fills errors, so a throwing parse leaves no handler behind to collect
    /// from later tests.
    /// </summary>
    private static HotFixVersion Read(string text, out List<string> errors)
    {
        var found = new List<string>();
        LogReceiver r = TestScope.Filter((m, _, k) => { if (k == LogKind.Error) found.Add(m); });
        Log.MessageReceived += r;
        try { return HotFixVersion.Read(Encoding.UTF8.GetBytes(text), out _); }
        finally { Log.MessageReceived -= r; errors = found; }
    }

    [Fact]
    public void A_header_alone_gives_the_version_and_no_entries()
    {
        var v = Read("1001128,True", out var errors);
        Assert.Equal(1001128, v.ResVersion);
        Assert.True(v.IsResFull);
        Assert.Empty(v.ResFileByName);
        Assert.Empty(errors);
        // Zero bytes of input, not even a header, give version 0, not full and no entries instead
        // of an exception.
        var fresh = HotFixVersion.Read([], out _);
        Assert.Equal((0, false, 0), (fresh.ResVersion, fresh.IsResFull, fresh.ResFileByName.Count));
    }

    /// <summary>
    /// The fourth field is the local flag, read with spaces and in either case. The fifth marks a
    /// variant only when it is 1, so the row with 2 stays false. A size of " +3" reads as 3, and a
    /// sixth field is ignored.
    /// </summary>
    [Theory]
    [InlineData("a,m,3", false, false)]
    [InlineData("a,m,3,True", true, false)]
    [InlineData("a,m,3, true ,1", true, true)]
    [InlineData("a,m,3,False,2", false, false)]
    [InlineData("a,m, +3,false,1,extra", false, true)]
    public void Entry_fields_read_with_their_optional_parts(string line, bool local, bool variant)
    {
        // The spaces around the header's flag and the empty line at the end are part of the test:
        // neither may log an error or add an entry.
        var v = Read("7, false \n" + line + "\n\n", out var errors);
        Assert.Empty(errors);
        Assert.Equal(7, v.ResVersion);
        Assert.False(v.IsResFull);
        var f = v.ResFileByName["a"];
        Assert.Equal(("m", 3, local, variant), (f.MD5, f.Size, f.Local, f.IsMaJia));
    }

    [Fact]
    public void The_first_entry_of_a_name_wins_and_a_variant_mark_is_reported()
    {
        // The flag covers the whole file: b alone carries the mark, yet anyMaJia is true. The
        // second line for a neither replaces the first nor throws.
        var v = HotFixVersion.Read(Encoding.UTF8.GetBytes("1,True\na,first,1\nb,x,2,False,1\na,second,2\n"), out bool anyMaJia);
        Assert.Equal("first", v.ResFileByName["a"].MD5);
        Assert.True(anyMaJia);
    }

    /// <summary>
    /// Reading stops at the first bad line. In the first row a is kept, b fails on the size "big",
    /// and c is not reached although it is well formed, so one entry remains. An unreadable local
    /// flag such as "yes" drops its whole entry.
    /// </summary>
    [Theory]
    [InlineData("9,True\na,m,1\nb,m,big\nc,m,3\n", 1)]
    [InlineData("9,True\na,m,1\nb,m\n", 1)]
    [InlineData("9,True\na,m,1,yes\n", 0)]
    [InlineData("nine,True\na,m,1\n", 0)]
    [InlineData("9\n", 0)]
    public void A_damaged_file_keeps_what_came_before_and_reads_as_outdated(string text, int kept)
    {
        var v = Read(text, out var errors);
        // The header had already given 9 and True in the first three rows, so both values must be
        // reset after the failure; otherwise a half-read list would pass for a complete version 9.
        Assert.Equal(0, v.ResVersion);
        Assert.False(v.IsResFull);
        Assert.Equal(kept, v.ResFileByName.Count);
        var error = Assert.Single(errors);
        Assert.StartsWith("Oxd.HotFixManager.ReadHotFixVersion.版本文件被写坏:", error);
    }

    /// <summary>
    /// The last field of a line keeps its carriage return. "True\r" still parses as a boolean, but
    /// "1\r" is not equal to "1", so b is read without its variant mark and no error is logged.
    /// </summary>
    [Fact]
    public void Carriage_returns_read_as_line_ends_except_after_a_variant_mark()
    {
        var v = Read("3,True\r\na,m,1,True\r\nb,m,2,False,1\r\n", out var errors);
        Assert.Empty(errors);
        Assert.True(v.IsResFull);
        Assert.True(v.ResFileByName["a"].Local);
        Assert.False(v.ResFileByName["b"].IsMaJia);
    }

    /// <summary>
    /// The unit is chosen before rounding: 1048575 is still below one MB, so it is shown as
    /// 1023.999 KB rounded to "1024KB". KB and MB drop trailing zeros, GB keeps two decimals, and
    /// negative sizes show as "0B".
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(-5, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1KB")]
    [InlineData(1536, "1.5KB")]
    [InlineData(2048, "2KB")]
    [InlineData(1048575, "1024KB")]
    [InlineData(1048576, "1MB")]
    [InlineData(5767168, "5.5MB")]
    [InlineData(1073741824, "1.00GB")]
    [InlineData(1610612736, "1.50GB")]
    public void Size_texts(double size, string text) => Assert.Equal(text, HotFixManager.GetSizeString(size));

    [Fact]
    public void The_version_files_the_pack_tool_writes_read_entry_for_entry()
    {
        using var rt = new ClientTestRuntime();
        var content = Path.Combine(rt.Folder, "content");
        Bundles.BundleWorld.WriteContent(content);
        // The empty key builds the ordinary form and "mj" the variant form; each gets its own data
        // folder, so the second build can't be checked against files of the first.
        foreach (var key in new[] { "", "mj" })
        {
            var data = Path.Combine(rt.Folder, "data" + key);
            var result = ContentBuilder.Build(new BuildOptions { ContentFolder = content, DataFolder = data, VariantKey = key, ScriptKey = Bundles.BundleWorld.ScriptKey });
            AssetDataPath.KeyMaJia = key;
            var versionName = key.Length == 0 ? HotFixVersion.FileName("Version") : HotFixVersion.VariantFileName("Version");
            var v = HotFixVersion.Read(File.ReadAllBytes(Path.Combine(data, versionName)), out bool anyMaJia);
            Assert.Equal((5, true, key.Length > 0), (v.ResVersion, v.IsResFull, anyMaJia));
            Assert.Equal(result.Entries.Count, v.ResFileByName.Count);
            foreach (var e in result.Entries)
            {
                // Entries are keyed by the string made from the logical path, not by the path
                // itself, so the lookup has to convert it in the same way.
                var f = v.ResFileByName[ABDLManager.GetStringByMd5(e.LogicalPath)];
                Assert.Equal((e.Md5, e.Size, e.Local, key.Length > 0), (f.MD5, f.Size, f.Local, f.IsMaJia));
                var file = Path.Combine(data, key.Length == 0 ? f.Name : HotFixVersion.VariantFileName(e.LogicalPath));
                // A variant file on disk is longer than its recorded size by the length of the
                // key: with "mj", a recorded 100 means 102 bytes. With the empty key both are
                // equal.
                Assert.Equal(f.Size + key.Length, new FileInfo(file).Length);
            }
            // The server copy is the ordinary form, byte for byte what the client writes at the end.
            Assert.DoesNotContain(HotFixVersion.Read(result.ServerVersionFile, out _).ResFileByName.Values, f => f.IsMaJia);
        }
    }

    [Fact]
    public void The_progress_form_reads_back_as_an_unfinished_version()
    {
        using var rt = new ClientTestRuntime();
        var sb = HotFixVersionText.AppendHeader(new StringBuilder(), 1001128);
        // A kept entry writes its local flag and adds ",1" only for a variant. A downloaded entry
        // writes the local flag only when withLocal is true, so b's line ends after the size and
        // its Local value reads back as false.
        HotFixVersionText.AppendKept(sb, new HotFixFile { Name = "k", MD5 = "1", Size = 10, Local = true, IsMaJia = true });
        HotFixVersionText.AppendKept(sb, new HotFixFile { Name = "p", MD5 = "2", Size = 11 });
        HotFixVersionText.AppendDownloaded(sb, new HotFixFile { Name = "l", MD5 = "3", Size = 12, Local = true }, withLocal: true);
        HotFixVersionText.AppendDownloaded(sb, new HotFixFile { Name = "b", MD5 = "4", Size = 13, Local = true }, withLocal: false);
        Assert.Equal("1001128,False\nk,1,10,True,1\np,2,11,False\nl,3,12,True\nb,4,13\n", sb.ToString());

        var path = Path.Combine(rt.Folder, "v");
        // The old text is longer than the new, so a write that did not truncate would leave a tail
        // behind the last entry and break the parse.
        File.WriteAllText(path, "old and longer than the new text, to be replaced whole");
        HotFixVersionText.WriteProgress(path, sb);
        var v = HotFixVersion.Read(File.ReadAllBytes(path), out bool anyMaJia);
        Assert.Equal((1001128, false, 4, true), (v.ResVersion, v.IsResFull, v.ResFileByName.Count, anyMaJia));
        Assert.False(v.ResFileByName["b"].Local);
    }

    [Fact]
    public void The_controller_marks_variant_copies_left_when_it_reads_a_variant_mark()
    {
        using var rt = new ClientTestRuntime();
        var manager = HotFixManager.GetInstance();
        // The unmarked file is read first, because the flag has to be seen false before a marked
        // file can be shown to set it.
        manager.ReadHotFixVersion(Encoding.UTF8.GetBytes("1,True\na,m,1,False\n"));
        Assert.False(manager._isMaJiaLeft);
        manager.ReadHotFixVersion(Encoding.UTF8.GetBytes("1,True\na,m,1,False,1\n"));
        Assert.True(manager._isMaJiaLeft);
        Assert.Equal("HitFixManager", manager.SceneObject.Name);
        Assert.Same(manager, HotFixManager.GetInstance());
    }

    /// <summary>
    /// With hot fixing on, a name counts as a variant copy only if it is in ListMaJia; with it off,
    /// a non-empty key is enough. An empty key gives false even for a listed name.
    /// </summary>
    [Theory]
    [InlineData("", true, false, false)]
    [InlineData("mj", true, false, false)]
    [InlineData("mj", true, true, true)]
    [InlineData("mj", false, false, true)]
    [InlineData("", false, true, false)]
    public void Variant_copies(string key, bool isHotFix, bool listed, bool expected)
    {
        using var rt = new ClientTestRuntime();
        AssetDataPath.KeyMaJia = key;
        AssetDataPath.IsHotFix = isHotFix;
        var manager = HotFixManager.GetInstance();
        if (listed)
            manager.ListMaJia.Add("name");
        Assert.Equal(expected, manager.IsMaJia("name"));
    }
}

/*
 * Checks that RunLog rotates its files, keeps a message on one line and goes quiet after a failed
 * write, and that a failed preference save is reported instead of thrown. The file tests write
 * through RunLog.Open in a temporary folder, dispose the log and then read the files back. The
 * failure tests swap in a writer that throws, or a full disk from FullDisk.Mount, and collect what
 * the Failed or SaveFailed event delivers. DiskFull.Is then decides whether the exception counts
 * as a full disk.
 */
using System.Text.RegularExpressions;
using Ardent.Client.Boot;
using Ardent.Client.Common;
using Ardent.Engine;
using Ardent.Testing;

namespace Ardent.Client.Tests.Boot;

public class RunLogTests
{
    [Fact]
    public void Each_run_starts_a_fresh_file_and_the_last_runs_are_kept_beside_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-runlog-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Three runs more than are kept, so the rotation must also drop some: log.n.txt holds
            // run last - n, the oldest one kept is run 3, and runs 1 and 2 must be gone.
            for (int run = 1; run <= RunLog.KeptRuns + 3; run++)
            {
                // Disposed at the end of each pass, so the file is closed before the next Open
                // moves it aside and before the test reads it.
                using var log = RunLog.Open(folder);
                log.WriteHeader(["run " + run]);
                log.Write("line of run " + run, "", LogKind.Info);
                log.Write("bad", "at somewhere", LogKind.Error);
            }
            int last = RunLog.KeptRuns + 3;
            var current = File.ReadAllLines(Path.Combine(folder, RunLog.FileName));
            Assert.Equal("# run " + last, current[0]);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} line of run " + last + "$", current[1]);
            Assert.EndsWith("[error] bad", current[2]);
            Assert.Equal("at somewhere", current[3]);
            for (int n = 1; n <= RunLog.KeptRuns; n++)
                Assert.Equal("# run " + (last - n), File.ReadLines(Path.Combine(folder, $"log.{n}.txt")).First());
            Assert.Equal(RunLog.KeptRuns + 1, Directory.GetFiles(folder).Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // Outside text (a chat line, a name, a server's answer) that tries to write lines of its own.
    public static TheoryData<string, string> HostileMessages => new()
    {
        { "chat: hi\n2027-01-01 00:00:00.000 [error] forged", "hi\\n2027-01-01" },
        { "chat: hi\r\n2027-01-01 00:00:00.000 forged", "hi\\r\\n2027" },
        { "chat: hi\r2027-01-01 00:00:00.000 forged", "hi\\r2027" },
        { "chat: line\u2028separator\u2029paragraph\u0085next", "line\\u2028separator\\u2029paragraph\\u0085next" },
        { "chat: \u001b[2J\u001b]0;title\u0007 cleared", "\\u001b[2J\\u001b]0;title\\u0007 cleared" },
        { "chat: nul\0here\ttab", "nul\\u0000here\\ttab" },
    };

    [Theory]
    [MemberData(nameof(HostileMessages))]
    public void A_message_is_one_dated_line_whatever_it_carries(string message, string written)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-runlog-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var log = RunLog.Open(folder))
            {
                log.WriteHeader(["run\nwith a break"]);
                log.Write(message, "", LogKind.Info);
                log.Write("next", "", LogKind.Warning);
            }
            // Splits on the line feed alone, because ReadAllLines would also break at a lone
            // carriage return and so hide one that was left unescaped. The text ends with a line
            // feed, so the last piece is empty and is cut off.
            var lines = File.ReadAllText(Path.Combine(folder, RunLog.FileName)).Split('\n')[..^1];
            Assert.Equal(["# run\\nwith a break"], lines[..1]);
            Assert.Equal(3, lines.Length);
            Assert.Contains(written, lines[1]);
            // char.IsControl covers U+0085 but not U+2028 and U+2029, which are separators, so
            // these two are tested by themselves.
            Assert.All(lines, l => Assert.False(l.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'), l));
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[warning\] next$", lines[2]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private sealed class FullWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public int Writes;
        public override void Write(char value) => throw new IOException("No space left on device", 28);
        public override void Write(string? value)
        {
            Writes++;
            throw new IOException("No space left on device", 28);
        }
    }

    [Fact]
    public void A_failed_write_stops_the_file_once_and_raises_no_exception()
    {
        var writer = new FullWriter();
        using var log = new RunLog("log.txt", writer);
        var failures = new List<IOException>();
        log.Failed += failures.Add;
        log.WriteHeader(["run"]);
        log.Write("line", "", LogKind.Info);
        log.Write("bad", "at somewhere", LogKind.Error);
        Assert.True(log.Stopped);
        Assert.Single(failures);
        Assert.True(DiskFull.Is(failures[0]));
        // Three calls were made but a single write reached the writer: once stopped, the log drops
        // later lines without trying again.
        Assert.Equal(1, writer.Writes);
    }

    [FullDiskFact]
    public void On_a_full_disk_the_log_stops_and_reports_the_full_disk()
    {
        using var disk = FullDisk.Mount();
        var failures = new List<IOException>();
        using (var log = RunLog.Open(disk.Folder))
        {
            log.Failed += failures.Add;
            log.WriteHeader(["run"]);
            for (int i = 0; i < 100; i++)
                log.Write("line " + i, "", LogKind.Info);
            Assert.True(log.Stopped);
        }
        // Checked after the log is disposed, so closing it must not raise Failed a second time.
        Assert.True(DiskFull.Is(Assert.Single(failures)), failures[0].ToString());
    }

    [FullDiskFact]
    public void Preferences_that_cannot_be_saved_on_a_full_disk_become_the_disk_full_failure()
    {
        using var disk = FullDisk.Mount();
        using var rt = new ClientTestRuntime();
        var store = new PreferenceStore(Path.Combine(disk.Folder, "preferences.json"));
        // Save raises this event instead of throwing; the handler is what turns the exception into
        // the app's failure.
        store.SaveFailed += ex =>
        {
            if (DiskFull.Is(ex))
                DiskFull.Report(rt.Runtime, "preferences", ex);
        };
        store.SetString("name", new string('x', 8192));
        store.Save();
        var failure = rt.Runtime.App.Failure;
        Assert.NotNull(failure);
        Assert.Equal(L.Language(8), failure.Title);
        Assert.Contains("preferences: ", failure.Detail);
        Assert.Null(failure.Retry);
        // The failed save leaves no half-written .new file behind, and the value stays in memory.
        Assert.False(File.Exists(Path.Combine(disk.Folder, "preferences.json.new")));
        Assert.True(store.HasKey("name"));
    }
}

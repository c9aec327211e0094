/*
 * Checks how RunLog rotates and formats its files by writing more runs than it keeps and reading
 * the folder back.
 */
using Ardent.Client.Boot;
using Ardent.Engine;

namespace Ardent.Client.Tests.Boot;

public class RunLogTests
{
    [Fact]
    public void Each_run_starts_a_fresh_file_and_the_last_runs_are_kept_beside_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ardent-runlog-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each log is disposed at the end of its pass, before the next one is opened in the
            // same folder.
            for (int run = 1; run <= RunLog.KeptRuns + 3; run++)
            {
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
            // Numbers count backwards from the current run: log.1 is the run before it, and the
            // highest number holds run 3, so runs 1 and 2 are gone.
            for (int n = 1; n <= RunLog.KeptRuns; n++)
                Assert.Equal("# run " + (last - n), File.ReadLines(Path.Combine(folder, $"log.{n}.txt")).First());
            Assert.Equal(RunLog.KeptRuns + 1, Directory.GetFiles(folder).Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

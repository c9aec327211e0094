using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Ardent.App.Tests;

/// <summary>The built app as a process of its own, started from its output folder.</summary>
internal static partial class AppProcess
{
    /// <summary>The collection of tests that start the app with its development servers.</summary>
    public const string DevServersCollection = "development servers";

    /// <summary>Variables that would point the app elsewhere than its embedded defaults.</summary>
    public static readonly string[] Overrides = ["ARDENT_DEV_SERVERS", "ARDENT_DEV_UPDATE", "ARDENT_WEB_SETTINGS", "ARDENT_NET_SETTINGS", "ARDENT_GAME_SERVER_IP", "ARDENT_GAME_SERVER_PORT"];

    // The app's own output folder, beside which the pack step put the data folder and the server tree.
    public static string Assembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return Path.Combine(dir.FullName, "src", "Ardent.App", "bin", configuration, framework, "Ardent.App.dll");
        throw new InvalidOperationException("The repository root was not found.");
    }

    /// <summary>
    /// The built app on its embedded defaults (the test machine's overrides taken out, <paramref name="environment"/>
    /// laid on top), its output redirected.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IEnumerable<KeyValuePair<string, string>>? environment = null)
    {
        var app = Assembly();
        Assert.True(File.Exists(app), app + " is not built");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        foreach (var a in args.Prepend(app))
            start.ArgumentList.Add(a);
        foreach (var v in Overrides)
            start.Environment.Remove(v);
        foreach (var (k, v) in environment ?? [])
            start.Environment[k] = v;
        return start;
    }

    /// <summary>Runs the app to its end on its embedded defaults; asserts a clean exit and gives what it printed.</summary>
    public static async Task<string> Run(IEnumerable<string> args, TimeSpan limit)
    {
        using var process = Process.Start(StartInfo(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(limit);
        await process.WaitForExitAsync(cancel.Token);
        var output = await stdout + await stderr;
        Assert.True(process.ExitCode == 0, output);
        Assert.DoesNotContain("[exception]", output);
        return output;
    }

    /// <summary>
    /// Runs the app on its embedded defaults (with <paramref name="environment"/> on top) until it has
    /// printed a line containing each of <paramref name="until"/>, then asks it to end as the system
    /// does (SIGTERM: it quits as from its close button), or until it ends by itself (with nothing
    /// to wait for, only that). A run that
    /// gets neither done within <paramref name="limit"/> is killed and fails the test. Waiting on
    /// the app's own lines rather than a frame budget: on a loaded machine each frame carries less of
    /// the loading, and a budget that is enough alone runs out.
    /// </summary>
    public static async Task<(int Code, string Out, string Err)> RunUntil(IEnumerable<string> args, IReadOnlyList<string> until, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = StartInfo(args, environment);
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var waiting = new List<string>(until);
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(StringBuilder into, string? line)
        {
            if (line is null)
                return;
            lock (waiting)
            {
                into.Append(line).Append('\n');
                if (waiting.RemoveAll(w => line.Contains(w, StringComparison.Ordinal)) > 0 && waiting.Count == 0)
                    seen.TrySetResult();
            }
        }
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Line(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Line(stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            var exited = process.WaitForExitAsync(cancel.Token);
            if (await Task.WhenAny(seen.Task, exited) == seen.Task && !process.HasExited)
                _ = Kill(process.Id, SigTerm);
            // Until the process has ended and its output is read to the end.
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            lock (waiting)
                Assert.Fail($"the app did not {(waiting.Count > 0 ? "print " + string.Join(", ", waiting) : "end")} within {limit.TotalSeconds} s: {stdout}{stderr}");
        }
        lock (waiting)
            return (process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}

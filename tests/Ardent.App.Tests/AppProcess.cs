using System.Diagnostics;

namespace Ardent.App.Tests;

/// <summary>The built app as a process of its own, started from its output folder.</summary>
internal static class AppProcess
{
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

    /// <summary>Runs the app to its end on its embedded defaults; asserts a clean exit and gives what it printed.</summary>
    public static async Task<string> Run(IEnumerable<string> args, TimeSpan limit)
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
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(limit);
        await process.WaitForExitAsync(cancel.Token);
        var output = await stdout + await stderr;
        Assert.True(process.ExitCode == 0, output);
        Assert.DoesNotContain("[exception]", output);
        return output;
    }
}

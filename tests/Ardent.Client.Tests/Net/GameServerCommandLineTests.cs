/*
 * Runs the built game server as a separate dotnet process with faulty arguments and checks its
 * exit code and error text. The server must exit by itself, since the test waits at most 30
 * seconds.
 */
using System.Diagnostics;

namespace Ardent.Client.Tests.Net;

/// <summary>The development game server's command line: mistakes end in one clear sentence and exit code 2.</summary>
public class GameServerCommandLineTests
{
    /// <summary>
    /// The limits are probed from outside: ports below 0 and above 65535, and 0 where a positive
    /// number is needed.
    /// </summary>
    [Theory]
    [InlineData("--port 99999", "--port takes a port number from 0 to 65535, not '99999'")]
    [InlineData("--port -4", "--port takes a port number from 0 to 65535, not '-4'")]
    [InlineData("--settings /no/such/net.settings.json", "the settings file '/no/such/net.settings.json' does not exist")]
    [InlineData("--record 0", "--record takes a positive whole number, not '0'")]
    [InlineData("--per-address 0", "--per-address takes a positive whole number, not '0'")]
    [InlineData("--join-seconds x", "--join-seconds takes a positive whole number, not 'x'")]
    [InlineData("--loud", "unknown option --loud")]
    public async Task Mistakes_are_refused_with_a_sentence(string args, string expected)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ardent.GameServer.dll"));
        // Arguments are cut at spaces, so no value in the cases may contain one.
        foreach (var a in args.Split(' '))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so a full error pipe cannot keep the server from
        // exiting.
        var err = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(limit.Token);
        Assert.Equal(2, process.ExitCode);
        var text = await err;
        Assert.Contains("error: " + expected, text);
        Assert.DoesNotContain("Unhandled exception", text);
    }
}

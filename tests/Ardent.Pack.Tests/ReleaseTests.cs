using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ardent.Engine;
using Xunit.Abstractions;

namespace Ardent.Pack.Tests;

/// <summary>
/// One release of the demo game for three platforms, made once for the tests of this class: the
/// settings name a login endpoint on a loopback port that the origin test then serves with nginx.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public ReleaseBuild()
    {
        Root = Path.Combine(Path.GetTempPath(), "ardent-release-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        Repository = FindRepository();
        (PrivatePem, var publicPem) = ContentSignature.CreateKeys();
        File.WriteAllText(Path.Combine(Root, "update.pub.pem"), publicPem);
        OriginPort = FreePort();
        ScriptKey = RandomKey(33);
        File.WriteAllText(Path.Combine(Root, "release.json"), $$"""
            {
              "name": "demo-game",
              "version": "1.2.0",
              "title": "A Demo of One's Own",
              "content": "{{Path.Combine(Repository, "content").Replace("\\", "\\\\")}}",
              "platforms": ["linux-x64", "win-x64", "osx-arm64"],
              "versionPublicKey": "update.pub.pem",
              "loginEndpoints": ["http://127.0.0.1:{{OriginPort}}"],
              "settings": { "web": { "scriptBundleKey": "{{ScriptKey}}", "putKey": "{{RandomKey(20)}}", "secretKey": "{{RandomKey(32)}}" } }
            }
            """);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PackCommand.Run(["release", "--settings", Path.Combine(Root, "release.json"), "--out", Dist, "--repository", Repository], output, error);
        Log = output + "\n" + error;
        Assert.True(code == 0, Log);
    }

    public string Root { get; }
    public string Repository { get; }
    public string PrivatePem { get; }
    public int OriginPort { get; }
    public string ScriptKey { get; }
    public string Log { get; }
    public string Dist => Path.Combine(Root, "dist");
    public string Archive(string platform) => Path.Combine(Dist, "demo-game-1.2.0-" + platform + (platform.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));

    public static string RandomKey(int length)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        return new string(RandomNumberGenerator.GetItems<char>(alphabet, length));
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class ReleaseTests(ReleaseBuild release, ITestOutputHelper log) : IClassFixture<ReleaseBuild>
{
    [Theory]
    [InlineData("linux-x64", "Ardent.App", "libraylib.so", "liblua54.so")]
    [InlineData("win-x64", "Ardent.App.exe", "raylib.dll", "lua54.dll")]
    [InlineData("osx-arm64", "Ardent.App", "libraylib.dylib", "liblua54.dylib")]
    public void Each_archive_holds_the_client_for_its_platform_with_content_and_settings(string platform, string executable, string raylib, string lua)
    {
        var entries = Entries(release.Archive(platform));
        var names = entries.Keys.ToHashSet();
        foreach (var file in new[] { executable, raylib, lua, "Ardent.Client.dll", "web.settings.json", "hotupdate.settings.json", "net.settings.json", "game.settings.json" })
            Assert.Contains("demo-game/" + file, names);
        Assert.Contains(names, n => n.StartsWith("demo-game/data/", StringComparison.Ordinal));
        // Nothing of the development environment, and no file built for another system.
        foreach (var absent in new[] { "Ardent.App.Dev.dll", "Ardent.GameServer.dll", "Ardent.Pack.dll", "Ardent.DevServices.dll" })
            Assert.DoesNotContain("demo-game/" + absent, names);
        Assert.DoesNotContain(names, n => n.StartsWith("demo-game/devcontent/", StringComparison.Ordinal) || n.StartsWith("demo-game/server/", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal));
        if (!platform.StartsWith("linux", StringComparison.Ordinal))
            Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal));
        else
            Assert.True((entries["demo-game/" + executable] & UnixFileMode.UserExecute) != 0, "the executable is not executable");

        var hot = JsonDocument.Parse(Read(release.Archive(platform), "demo-game/hotupdate.settings.json")).RootElement;
        Assert.Contains("BEGIN PUBLIC KEY", hot.GetProperty("versionPublicKey").GetString());
        var web = JsonDocument.Parse(Read(release.Archive(platform), "demo-game/web.settings.json")).RootElement;
        Assert.Equal(release.ScriptKey, web.GetProperty("scriptBundleKey").GetString());
        Assert.All(web.GetProperty("loginEndpoints").EnumerateArray(), e => Assert.Equal($"http://127.0.0.1:{release.OriginPort}", e.GetString()));
        Assert.Contains("A Demo of One's Own", Read(release.Archive(platform), "demo-game/game.settings.json"));
    }

    [Fact]
    public async Task An_unconfigured_release_shows_why_and_exits_3_listening_nowhere()
    {
        var folder = Unpack();
        File.Delete(Path.Combine(folder, "web.settings.json"));
        var start = PlayerStart(folder, "--headless", "--frames", "600");
        using var process = Process.Start(start)!;
        var listening = new HashSet<int>();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        while (!process.HasExited)
        {
            listening.UnionWith(ListeningPorts(process.Id));
            await Task.Delay(20);
        }
        await process.WaitForExitAsync();
        var output = await stdout + await stderr;
        Assert.True(process.ExitCode == 3, output);
        Assert.Contains("web.settings.json is missing", await stderr);
        Assert.Empty(listening);
        Assert.DoesNotContain("Development servers", output);
    }

    [Fact]
    public async Task An_installed_release_updates_from_an_nginx_origin_logs_in_enters_the_world_and_quits()
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        Assert.True(nginx is not null, "nginx is not installed (scripts/setup.sh installs nginx-light)");
        var python = new[] { "/usr/bin/python3", "/usr/local/bin/python3" }.FirstOrDefault(File.Exists);
        Assert.True(python is not null, "python3 is not installed");

        var origin = Path.Combine(release.Root, "origin-" + Guid.NewGuid().ToString("N")[..6]);
        var resources = Path.Combine(origin, "res");
        var statics = Path.Combine(origin, "static");
        var prefix = Path.Combine(origin, "nginx");
        Directory.CreateDirectory(statics);
        Directory.CreateDirectory(prefix);
        CopyFolder(Path.Combine(release.Dist, "server"), resources);

        // A newer resource version than the one the archive ships, signed with the release's key.
        var newer = Path.Combine(origin, "content");
        CopyFolder(Path.Combine(release.Repository, "content"), newer);
        CopyFolder(Path.Combine(release.Repository, "content", "devupdate"), newer);
        var published = Publisher.Publish(newer, resources, null, release.ScriptKey);
        Publisher.Sign(resources, release.PrivatePem, published.ResVersion);
        Assert.True(published.ResVersion > 1 && published.Added > 0, $"{published}");

        var tokenKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var keyFile = Path.Combine(origin, "token.key");
        File.WriteAllText(keyFile, tokenKey);
        int gamePort = ReleaseBuild.FreePort(), loginPort = ReleaseBuild.FreePort();
        string baseUrl = $"http://127.0.0.1:{release.OriginPort}";
        File.WriteAllText(Path.Combine(statics, "loginParams.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["ResVersion"] = published.ResVersion.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ClientVersion"] = "1",
            ["Resource"] = baseUrl + "/res",
            ["Client"] = baseUrl + "/res/client",
            ["UpdateNotice"] = "",
            ["ServerList"] = baseUrl + "/login/serverList",
            ["LoginUrl"] = baseUrl + "/login/login",
            ["ClientBiUrl"] = "",
            ["ClientMsgUrl"] = "",
            ["PostWebRequestURL"] = baseUrl + "/files",
            ["flags"] = "0",
        }));
        File.WriteAllText(Path.Combine(statics, "serverList.json"),
            $$"""{"servers":[{"id":1,"name":"Release World","host":"127.0.0.1","port":{{gamePort}},"state":"open"}]}""");
        var conf = File.ReadAllText(Path.Combine(release.Repository, "tools", "login-service", "nginx.conf.template"))
            .Replace("{{PREFIX}}", prefix).Replace("{{LISTEN}}", $"127.0.0.1:{release.OriginPort}")
            .Replace("{{STATIC}}", statics).Replace("{{RESOURCES}}", resources).Replace("{{LOGIN_SERVICE}}", $"127.0.0.1:{loginPort}");
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), conf);
        // nginx's workers may run as another user: they read the tree and write their temporary folders.
        if (!OperatingSystem.IsWindows())
            foreach (var dir in new[] { origin, resources, statics, prefix })
                File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);

        var folder = Unpack();
        var netSettings = Path.Combine(folder, "net.settings.json");
        var gameServer = Path.Combine(release.Repository, "tools", "Ardent.GameServer", "bin", Configuration(), "net10.0", "Ardent.GameServer.dll");
        Assert.True(File.Exists(gameServer), gameServer + " is not built");

        using var servers = new ProcessGroup(log);
        servers.Start("game server", "dotnet", gameServer, "--world", "--port", gamePort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--settings", netSettings, "--token-key", tokenKey);
        servers.Start("login service", python!, Path.Combine(release.Repository, "tools", "login-service", "login_service.py"), "--port", loginPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--key-file", keyFile);
        servers.Start("nginx", nginx!, "-e", Path.Combine(prefix, "error.log"), "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-g", "daemon off;");
        await WaitForPort(release.OriginPort);
        await WaitForPort(loginPort);
        await WaitForPort(gamePort);

        var start = PlayerStart(folder, "--auto-confirm", "--persistent", Path.Combine(origin, "player"));
        var clock = Stopwatch.StartNew();
        using var player = Process.Start(start)!;
        var lines = new StringBuilder();
        TimeSpan? firstFrame = null, world = null;
        var inWorld = new TaskCompletionSource();
        player.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (lines)
                lines.AppendLine(e.Data);
            if (firstFrame is null && e.Data.Contains("First frame", StringComparison.Ordinal))
                firstFrame = clock.Elapsed;
            if (e.Data.Contains("Game.World: the character is in the world", StringComparison.Ordinal))
            {
                world ??= clock.Elapsed;
                inWorld.TrySetResult();
            }
        };
        player.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.AppendLine("stderr: " + e.Data); };
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        var reached = await Task.WhenAny(inWorld.Task, player.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(120)));
        if (reached != inWorld.Task)
        {
            if (!player.HasExited)
                player.Kill();
            Assert.Fail("the world was not reached:\n" + lines + "\n" + servers.Output);
        }
        // A player closing the game: the system asks the process to end, the game quits cleanly.
        Process.Start("kill", ["-TERM", player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
            await player.WaitForExitAsync(cancel.Token);
        await player.WaitForExitAsync();
        var text = lines.ToString();
        Assert.True(player.ExitCode == 0, text);
        Assert.DoesNotContain("[error]", text);
        Assert.DoesNotContain("[exception]", text);
        Assert.Contains("Game.Login: logged in as", text);
        Assert.Contains("Quit: the system asked the process to end", text);
        // The newer version came from nginx and its scripts run: the update's version label is 2.
        Assert.Contains("End HotFixPlayAndDown!", text);
        Assert.Contains(text.Split('\n'), l => l.StartsWith("Launch.LaunchStart: demo ", StringComparison.Ordinal) && l.Contains("\"version\":2", StringComparison.Ordinal));
        Assert.Contains(File.ReadLines(Path.Combine(prefix, "access.log")), l => l.Contains("GET /res/", StringComparison.Ordinal) && l.Contains("\" 200 ", StringComparison.Ordinal));
        long size = new FileInfo(release.Archive("linux-x64")).Length;
        log.WriteLine($"linux-x64 archive {size / (1024.0 * 1024):0.0} MB; first frame after {firstFrame?.TotalSeconds:0.00} s, world after {world?.TotalSeconds:0.00} s");
    }

    [Fact]
    public async Task The_windows_build_reaches_its_first_frames_under_wine()
    {
        var wine = new[] { "/usr/bin/wine", "/usr/lib/wine/wine64" }.FirstOrDefault(File.Exists);
        Assert.True(wine is not null, "wine is not installed (scripts/setup.sh installs wine)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            log.WriteLine("skipped: no display");
            return;
        }
        var into = Path.Combine(release.Root, "windows-" + Guid.NewGuid().ToString("N")[..6]);
        ZipFile.ExtractToDirectory(release.Archive("win-x64"), into);
        var folder = Path.Combine(into, "demo-game");
        var shot = Path.Combine(into, "first.png");
        // Wine leaves its own processes running (the server, the desktop) holding whatever output
        // they were given: the output goes to a file, and the prefix's server is ended after.
        var outputFile = Path.Combine(into, "output.txt");
        var start = new ProcessStartInfo("/bin/sh") { WorkingDirectory = folder };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec \"$0\" \"$@\" >\"$OUTPUT_FILE\" 2>&1");
        foreach (var a in new[] { wine!, Path.Combine(folder, "Ardent.App.exe"), "--frames", "60", "--screenshot", "Z:" + shot.Replace('/', '\\'), "--persistent", "Z:" + Path.Combine(into, "saves").Replace('/', '\\') })
            start.ArgumentList.Add(a);
        start.Environment["OUTPUT_FILE"] = outputFile;
        start.Environment["WINEPREFIX"] = Path.Combine(into, "prefix");
        start.Environment["WINEDEBUG"] = "-all";
        // No browser engine to install, and no debugger to wait on a crash.
        start.Environment["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d";
        using var process = Process.Start(start)!;
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(150));
            await process.WaitForExitAsync(cancel.Token);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            var stop = new ProcessStartInfo("wineserver", ["-k"]);
            stop.Environment["WINEPREFIX"] = start.Environment["WINEPREFIX"];
            try { Process.Start(stop)?.WaitForExit(10000); } catch (System.ComponentModel.Win32Exception) { }
        }
        var output = File.ReadAllText(outputFile);
        // Sixty frames show the launcher, not the world: the run says so and exits 4 (not reached play).
        Assert.True(process.ExitCode == 4, output);
        Assert.Contains("error: the game did not reach its play state within 60 frames", output);
        Assert.Contains("Screenshot written to", output);
        // The launcher's picture, not a black window: many colours across the middle.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (int x = 0; x < image.Width; x += 4)
        {
            int i = (image.Height / 2 * image.Width + x) * 3;
            colours.Add(image.Data[i] >> 3 << 10 | image.Data[i + 1] >> 3 << 5 | image.Data[i + 2] >> 3);
        }
        Assert.True(colours.Count > 10, $"{colours.Count} colours across the middle");
    }

    // The linux-x64 archive unpacked into an empty folder.
    private string Unpack()
    {
        var into = Path.Combine(release.Root, "player-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(into);
        using (var file = File.OpenRead(release.Archive("linux-x64")))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, into, overwriteFiles: false);
        return Path.Combine(into, "demo-game");
    }

    // The player's machine: no SDK on the path, no development variables.
    private static ProcessStartInfo PlayerStart(string folder, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(folder, "Ardent.App"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.ToArray())
            if (key.StartsWith("ARDENT_", StringComparison.Ordinal) || key.StartsWith("DOTNET_", StringComparison.Ordinal) || key == "MSBuildExtensionsPath")
                start.Environment.Remove(key);
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["DOTNET_ROOT"] = Path.Combine(folder, "no-sdk-here");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "..", "xdg");
        return start;
    }

    private static string Configuration() => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;

    private static Dictionary<string, UnixFileMode> Entries(string archive)
    {
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
                entries[e.FullName.Replace('\\', '/')] = (UnixFileMode)(e.ExternalAttributes >> 16);
            return entries;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
            entries[entry.Name.TrimStart('.', '/')] = entry.Mode;
        return entries;
    }

    private static string Read(string archive, string name)
    {
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            using var reader = new StreamReader(zip.GetEntry(name)!.Open());
            return reader.ReadToEnd();
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
            if (entry.Name.TrimStart('.', '/') == name)
                return new StreamReader(entry.DataStream!).ReadToEnd();
        throw new FileNotFoundException(name);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    private static async Task WaitForPort(int port)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(100);
            }
        }
    }

    // TCP ports a process listens on: its socket inodes matched against the kernel's listening table.
    private static IEnumerable<int> ListeningPorts(int pid)
    {
        var inodes = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var fd in Directory.EnumerateFiles($"/proc/{pid}/fd"))
                if (new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:[", StringComparison.Ordinal))
                    inodes.Add(target[8..^1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(table))
                continue;
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length > 9 && f[3] == "0A" && inodes.Contains(f[9]))
                    yield return Convert.ToInt32(f[1].Split(':')[1], 16);
            }
        }
    }

    /// <summary>The origin's processes: started with their output kept, ended with the test.</summary>
    private sealed class ProcessGroup(ITestOutputHelper log) : IDisposable
    {
        private readonly List<(string Name, Process Process)> _processes = new();
        private readonly StringBuilder _output = new();

        public string Output { get { lock (_output) return _output.ToString(); } }

        public void Start(string name, string file, params string[] args)
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(name + ": " + e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(name + ": " + e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _processes.Add((name, p));
        }

        public void Dispose()
        {
            foreach (var (_, p) in _processes)
            {
                try
                {
                    if (!p.HasExited)
                        p.Kill(entireProcessTree: true);
                    p.WaitForExit(5000);
                }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
            log.WriteLine(Output);
        }
    }
}

/// <summary>Release settings that cannot make a player's copy, each refused with the reason.</summary>
public class ReleaseSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-release-settings-" + Guid.NewGuid().ToString("N")[..8]);

    public ReleaseSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        File.WriteAllText(Path.Combine(_folder, "content", "pack.txt"), "res-version 1\n");
        var (priv, pub) = ContentSignature.CreateKeys();
        File.WriteAllText(Path.Combine(_folder, "pub.pem"), pub);
        File.WriteAllText(Path.Combine(_folder, "priv.pem"), priv);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "name", "\"../../etc\"", "\"name\"" },
        { "platforms", "[\"linux-arm\"]", "unknown platform 'linux-arm'" },
        { "loginEndpoints", "[\"http://login.example.com/login/getLoginParams\"]", "without a path" },
        { "loginEndpoints", "[\"https://user:secret@login.example.com\"]", "credentials" },
        { "loginEndpoints", "[\"https://a.example.com\", \"https://b.example.com\"]", "it holds 2" },
        { "versionPublicKey", "\"priv.pem\"", "is a private key" },
        { "content", "\".\"", "not a content folder" },
        { "settings", "{\"webs\": {}}", "no document 'webs'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_setting_that_cannot_work_is_refused_with_its_reason(string member, string value, string reason)
    {
        var members = new Dictionary<string, string>
        {
            ["name"] = "\"game\"", ["version"] = "\"1.0\"", ["title"] = "\"Game\"", ["content"] = "\"content\"",
            ["platforms"] = "[\"linux-x64\"]", ["versionPublicKey"] = "\"pub.pem\"", ["loginEndpoints"] = "[\"https://login.example.com\"]",
        };
        members[member] = value;
        var file = Path.Combine(_folder, "release.json");
        File.WriteAllText(file, "{" + string.Join(",", members.Select(m => $"\"{m.Key}\":{m.Value}")) + "}");
        var e = Assert.Throws<PackException>(() => ReleaseSettings.Load(file));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void One_endpoint_serves_every_channel()
    {
        File.WriteAllText(Path.Combine(_folder, "release.json"), """
            {"name":"game","version":"1.0","title":"Game","content":"content","platforms":["win-x64"],
             "versionPublicKey":"pub.pem","loginEndpoints":["https://login.example.com/"]}
            """);
        var settings = ReleaseSettings.Load(Path.Combine(_folder, "release.json"));
        Assert.Equal(Enumerable.Repeat("https://login.example.com", ReleaseSettings.LoginEndpointCount), settings.LoginEndpoints);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

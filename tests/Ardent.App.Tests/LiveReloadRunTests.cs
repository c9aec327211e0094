using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Ardent.Engine;
using StbImageSharp;

namespace Ardent.App.Tests;

/// <summary>
/// The built app in a window, started for development on a copy of the content: with the game in
/// the world, a saved script, picture and template each show on screen without a restart; a script
/// that does not compile shows the overlay while the old code runs on, and fixing it reloads.
/// </summary>
[Collection(AppProcess.DevServersCollection)]
public partial class LiveReloadRunTests
{
    // Screen points of the demo's world controls at 1280x720 (content/assets/ui/hud/WorldHud.template).
    private static readonly (int X, int Y) ChatBarEdge = (911, 471), EmblemCentre = (1252, 574), QuitCorner = (1118, 600), OverlayCorner = (20, 20);

    private const string HudScript = "scripts/lua/Game/Hud.lua";
    private const string NoWork = "function M.Update()\nend";

    [Fact]
    public async Task Saved_changes_show_in_the_running_world_and_a_broken_script_keeps_the_old_one()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "ardent-reload-" + Guid.NewGuid().ToString("N")[..8]);
        var content = Path.Combine(root, "content");
        var shots = Directory.CreateDirectory(Path.Combine(root, "shots")).FullName;
        CopyTree(Repository("content"), content);
        Assert.Contains(NoWork, File.ReadAllText(Path.Combine(content, HudScript)));
        // A user folder of its own: what the run publishes to the development tree stays with it.
        using var app = RunningApp.Start(["--dev-start", "--content", content, "--reload-shots", shots, "--persistent", Path.Combine(root, "persistent")], Path.Combine(root, "user"));
        try
        {
            var world = await app.Line(WorldShot(), TimeSpan.FromSeconds(60));
            var first = await Picture(world.Groups[1].Value);
            Assert.True(IsDarkBlue(first(ChatBarEdge)), $"chat bar {first(ChatBarEdge)}");
            Assert.True(IsGold(first(EmblemCentre)), $"emblem {first(EmblemCentre)}");

            // A function's new code runs on the module's state (its window).
            var shot = await Save(app, content, HudScript, s => s.Replace(NoWork, Tint("0, 0.8, 0.2")));
            Assert.True(IsGreen(shot(ChatBarEdge)), $"chat bar after the script change {shot(ChatBarEdge)}");

            // A script that does not compile: the overlay says where, the old code runs on.
            var broken = await Save(app, content, HudScript, s => s.Replace("function M.Update()", "function M.Update("), failure: true);
            Assert.Contains($"{HudScript}:", app.Output);
            Assert.True(IsOverlay(broken(OverlayCorner)), $"overlay {broken(OverlayCorner)}");
            Assert.True(IsGreen(broken(ChatBarEdge)), $"chat bar with the broken script {broken(ChatBarEdge)}");

            // Fixed, it reloads and the overlay goes.
            var fixedShot = await Save(app, content, HudScript, s => s.Replace("function M.Update(\n", "function M.Update()\n").Replace("0, 0.8, 0.2", "0.1, 0.3, 1"));
            Assert.True(IsBlue(fixedShot(ChatBarEdge)), $"chat bar after the fix {fixedShot(ChatBarEdge)}");
            Assert.False(IsOverlay(fixedShot(OverlayCorner)), $"overlay after the fix {fixedShot(OverlayCorner)}");

            // A picture: the emblem's texture changes in place.
            var texture = await Save(app, content, "assets/ui/hud/emblem.png", _ => null, Solid(32, 230, 30, 230));
            Assert.True(IsMagenta(texture(EmblemCentre)), $"emblem after the picture change {texture(EmblemCentre)}");

            // A template: the scripts' hook makes the controls again from it.
            var template = await Save(app, content, "assets/ui/hud/WorldHud.template", s => s.Replace("Color = #4a5368", "Color = #d02020"));
            Assert.True(IsRed(template(QuitCorner)), $"Quit after the template change {template(QuitCorner)}");
            // A shader: the walls drawn with it change; a text that does not compile on the GPU
            // is shown over the game while the previous one draws on.
            const string diffuse = "shaders/Kilnworks/Diffuse.shader";
            const string surface = "ard_FragColor = kw_SurfaceColor(texture(_MainTex, v_uv) * _Color);";
            var shaded = await Save(app, content, diffuse, s => s.Replace(surface, "ard_FragColor = vec4(1.0, 0.0, 1.0, 1.0);"));
            Assert.True(Count(shaded, IsMagenta) > 2000, $"{Count(shaded, IsMagenta)} magenta pixels after the shader change");
            int mark = app.Lines.Count;
            var unshaded = await Save(app, content, diffuse, s => s.Replace("vec4(1.0, 0.0, 1.0, 1.0);", "vec4(1.0, 0.0, 1.0, 1.0) nope;"));
            await app.Line(new Regex(Regex.Escape(BundleReplacement.ShaderDoesNotCompile)), TimeSpan.FromSeconds(10), mark);
            Assert.True(Count(unshaded, IsMagenta) > 2000, $"{Count(unshaded, IsMagenta)} magenta pixels with the broken shader");
            Assert.True(IsOverlay(unshaded(OverlayCorner)), $"overlay with the broken shader {unshaded(OverlayCorner)}");
            Assert.DoesNotContain("[exception]", app.Output);
        }
        finally
        {
            app.Stop();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static string Tint(string rgb) => $"function M.Update()\n  window:FindChild(\"ChatBar\"):GetComponent(Image).Color = Color({rgb}, 1)\nend";

    // Writes the file (text through edit, or bytes), waits for the reload's picture and reads it.
    private static async Task<Func<(int X, int Y), (int R, int G, int B)>> Save(RunningApp app, string content, string file, Func<string, string?> edit, byte[]? bytes = null, bool failure = false)
    {
        var path = Path.Combine(content, file);
        int mark = app.Lines.Count;
        if (bytes is null)
        {
            var text = edit(File.ReadAllText(path))!;
            Assert.NotEqual(File.ReadAllText(path), text);
            File.WriteAllText(path, text);
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }
        var outcome = await app.Line(new Regex(failure ? @"\[error\] Live reload: " + Regex.Escape(file) : "Live reload: " + Regex.Escape(file) + " applied"), TimeSpan.FromSeconds(30), mark);
        Assert.NotNull(outcome);
        var shot = await app.Line(ReloadShot(), TimeSpan.FromSeconds(10), mark);
        return await Picture(shot.Groups[1].Value);
    }

    private static async Task<Func<(int X, int Y), (int R, int G, int B)>> Picture(string path)
    {
        // The picture is written at the end of its frame: wait until it reads whole.
        for (int i = 0; ; i++)
        {
            try
            {
                var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(path), ColorComponents.RedGreenBlueAlpha);
                return p =>
                {
                    int k = (p.Y * image.Width + p.X) * 4;
                    return (image.Data[k], image.Data[k + 1], image.Data[k + 2]);
                };
            }
            catch (Exception) when (i < 50)
            {
                await Task.Delay(100);
            }
        }
    }

    private static int Count(Func<(int X, int Y), (int R, int G, int B)> picture, Func<(int R, int G, int B), bool> what)
    {
        int n = 0;
        for (int y = 0; y < 720; y += 2)
            for (int x = 0; x < 1280; x += 2)
                if (what(picture((x, y))))
                    n++;
        return n * 4;
    }

    private static bool IsDarkBlue((int R, int G, int B) c) => c.B > c.R && c.R < 80 && c.G < 80;
    private static bool IsGreen((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 80 && c.G > c.B + 80;
    private static bool IsBlue((int R, int G, int B) c) => c.B > 180 && c.B > c.R + 100 && c.B > c.G + 60;
    private static bool IsGold((int R, int G, int B) c) => c.R > 200 && c.G > 150 && c.B < 120;
    private static bool IsMagenta((int R, int G, int B) c) => c.R > 180 && c.B > 180 && c.G < 90;
    private static bool IsRed((int R, int G, int B) c) => c.R > 160 && c.G < 80 && c.B < 80;
    // The overlay's panel: a dark red over the demo's dark blue bar.
    private static bool IsOverlay((int R, int G, int B) c) => c.R > c.B && c.R < 90;

    private static byte[] Solid(int size, byte r, byte g, byte b)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return PngWriter.Encode(size, size, px);
    }

    [GeneratedRegex(@"Development: screenshot of the world (\S+\.png)")]
    private static partial Regex WorldShot();

    [GeneratedRegex(@"Live reload: screenshot (\S+\.png) at frame")]
    private static partial Regex ReloadShot();

    private static string Repository(string folder)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return Path.Combine(dir.FullName, folder);
        throw new InvalidOperationException("The repository root was not found.");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
    }

    /// <summary>The app running on its own while the test acts; its output read line by line.</summary>
    private sealed class RunningApp : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _all = new();

        private RunningApp(Process process) => _process = process;

        public List<string> Lines { get; } = new();

        public string Output => string.Join("\n", _all);

        public static RunningApp Start(IEnumerable<string> args, string userData)
        {
            var app = new RunningApp(Process.Start(AppProcess.StartInfo(args, [new("XDG_DATA_HOME", userData)]))!);
            app._process.OutputDataReceived += (_, e) => app.Take(e.Data);
            app._process.ErrorDataReceived += (_, e) => app.Take(e.Data);
            app._process.BeginOutputReadLine();
            app._process.BeginErrorReadLine();
            return app;
        }

        private void Take(string? line)
        {
            if (line is null)
                return;
            _all.Enqueue(line);
            lock (Lines)
                Lines.Add(line);
        }

        /// <summary>The first line from <paramref name="from"/> on that matches, once it comes.</summary>
        public async Task<Match> Line(Regex pattern, TimeSpan limit, int from = 0)
        {
            var until = DateTime.UtcNow + limit;
            while (DateTime.UtcNow < until)
            {
                lock (Lines)
                    for (int i = from; i < Lines.Count; i++)
                        if (pattern.Match(Lines[i]) is { Success: true } m)
                            return m;
                if (_process.HasExited)
                    break;
                await Task.Delay(50);
            }
            Assert.Fail($"no line matching {pattern} within {limit.TotalSeconds} s (exited: {_process.HasExited}):\n{Output}");
            return null!;
        }

        public void Stop()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            Stop();
            _process.Dispose();
        }
    }
}

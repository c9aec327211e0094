using System.Collections.Concurrent;
using System.Diagnostics;
using Ardent.Client.Boot;
using Ardent.Engine;
using Ardent.Lua;
using Ardent.Pack;

namespace Ardent.App.Dev;

/// <summary>
/// Development: the content folder watched while the game runs. A saved script is run again in
/// the script host (<see cref="LuaHost.ReloadModule"/>: its functions replaced in place); any other
/// file is rebuilt by the pack tool's builder (only the bundles that take it, only the files that
/// changed imported again) and taken by the open bundle in place (<see cref="AssetBundle.ReplaceContent"/>),
/// after which the scripts hear <c>LaunchCommand("ContentReloaded", "bundle:asset")</c> for each asset
/// changed, to re-make what they made from it. A change that does not load leaves the old one
/// running and shows its file, line and message on the overlay and in the log. A while after the
/// last change that loaded, the content is published to the development servers' tree, so that the
/// next start has it too.
/// </summary>
internal sealed class LiveReload : IDisposable
{
    /// <summary>Saves closer together than this are taken as one change.</summary>
    public const int SettleMs = 40;

    private const string ScriptFolder = "scripts/lua/";
    private const string ConfigFolder = "scripts/config/";

    private readonly EngineRuntime _runtime;
    private readonly string _content;
    private readonly string? _shots;
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentDictionary<string, long> _changed = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> _built = new();
    private readonly ImportCache _imports = new();
    private readonly SemaphoreSlim _building = new(1, 1);
    private readonly List<(int Frame, string Path, long Saved)> _pendingShots = new();
    /// <summary>Seconds after the last change that loaded before the content is published.</summary>
    public const double PublishAfterSeconds = 2;

    private readonly Func<string, int?>? _publish;
    private long _publishDue;
    private int _publishRunning;
    private long _lastEvent;
    private readonly LogReceiver _shaderErrors;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private string? _lastShaderChange;
    private int _shotCount;

    private LiveReload(EngineRuntime runtime, string content, string? shots, Func<string, int?>? publish)
    {
        _runtime = runtime;
        _publish = publish;
        _content = Path.GetFullPath(content);
        _shots = shots;
        _watcher = new FileSystemWatcher(_content)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            InternalBufferSize = 64 * 1024,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) => Note(e.FullPath);
        _watcher.Error += (_, e) => Log.Warning("Live reload: the content watcher lost events (" + e.GetException().Message + "); save the file again.");
        // A changed shader compiles when it is first drawn: a failure then is shown like one of loading.
        _shaderErrors = (message, _, kind) =>
        {
            if (kind == LogKind.Error && Environment.CurrentManagedThreadId == _mainThread && _lastShaderChange is { } file
                && message.Contains(BundleReplacement.ShaderDoesNotCompile, StringComparison.Ordinal))
                Overlay?.ReloadFailed(file, file + ": " + message);
        };
        Log.MessageReceived += _shaderErrors;
    }

    /// <summary>The overlay that shows what failed; null until the first frame.</summary>
    public DevOverlay? Overlay { get; private set; }

    /// <summary>Starts watching <paramref name="content"/> for the game of <paramref name="runtime"/>.</summary>
    public static LiveReload Start(EngineRuntime runtime, string content, string? shots, Func<string, int?>? publish = null)
    {
        var reload = new LiveReload(runtime, content, shots, publish);
        reload.Overlay = DevOverlay.Create(runtime);
        runtime.AddPhaseHandler(FramePhase.EarlyUpdate, reload.Frame);
        reload._watcher.EnableRaisingEvents = true;
        // The first rebuild imports every file once: done now, in the background, so that a save costs only its own file.
        _ = Task.Run(reload.Warm);
        Log.Info("Live reload: watching " + reload._content);
        return reload;
    }

    private void Warm()
    {
        _building.Wait();
        try
        {
            var settings = PackSettings.Read(_content);
            ContentBuilder.BuildBundles(_content, settings.Bundles.Where(b => !b.Scripts).Select(b => b.Path), _imports);
        }
        catch (Exception ex) when (ex is PackException or ContentException or IOException)
        {
            Log.Warning("Live reload: the content does not build as it is: " + ex.Message);
        }
        finally
        {
            _building.Release();
        }
    }

    private void Note(string fullPath)
    {
        if (Directory.Exists(fullPath))
            return;
        var name = Path.GetFileName(fullPath);
        // Editors' swap and backup files.
        if (name.StartsWith('.') || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal))
            return;
        long now = Stopwatch.GetTimestamp();
        _changed.AddOrUpdate(Path.GetRelativePath(_content, fullPath).Replace('\\', '/'), now, (_, first) => first);
        Interlocked.Exchange(ref _lastEvent, now);
    }

    // Each frame on the main thread: rebuilt bundles are swapped in, settled saves are taken.
    private void Frame()
    {
        while (_built.TryDequeue(out var apply))
            apply();
        TakeShots();
        PublishWhenDue();
        if (_changed.IsEmpty || Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastEvent)).TotalMilliseconds < SettleMs)
            return;
        var batch = new List<(string File, long Saved)>();
        foreach (var key in _changed.Keys.ToArray())
            if (_changed.TryRemove(key, out long saved))
                batch.Add((key, saved));
        batch.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        var assets = new List<(string File, long Saved)>();
        foreach (var change in batch)
        {
            if (!File.Exists(Path.Combine(_content, change.File)))
                continue;
            if (ModuleOf(change.File) is { } module)
                ReloadScript(change.File, module, change.Saved);
            else if (change.File != PackSettings.FileName)
                assets.Add(change);
        }
        if (assets.Count > 0)
            _ = Task.Run(() => Rebuild(assets));
    }

    /// <summary>The module a script file is required as ("Game/Hud", "Config/Version"), or null for other files.</summary>
    internal static string? ModuleOf(string file)
    {
        if (!file.EndsWith(".lua", StringComparison.Ordinal))
            return null;
        if (file.StartsWith(ScriptFolder, StringComparison.Ordinal))
            return file[ScriptFolder.Length..^4];
        if (file.StartsWith(ConfigFolder, StringComparison.Ordinal))
            return "Config/" + file[ConfigFolder.Length..^4];
        return null;
    }

    private void ReloadScript(string file, string module, long saved)
    {
        var host = SceneObject.Find("TotalManager")?.GetComponent<TotalManager>();
        if (host is null || host.IsDestroyed)
            return;
        var lua = host.Lua;
        if (!lua.IsModuleLoaded(module))
        {
            Log.Info($"Live reload: {file} is not required by the running game yet; nothing to replace.");
            return;
        }
        byte[] source;
        try { source = File.ReadAllBytes(Path.Combine(_content, file)); }
        catch (IOException ex)
        {
            Fail(file, "cannot be read: " + ex.Message);
            return;
        }
        try
        {
            lua.ReloadModule(module, source);
        }
        catch (LuaException ex)
        {
            // "Game/Hud:12: message" names the module; the file is what the developer saved.
            var message = ex.Message.StartsWith(module + ":", StringComparison.Ordinal) ? file + ex.Message[module.Length..] : file + ": " + ex.Message;
            Fail(file, message, ex.ScriptTraceback);
            return;
        }
        Applied(file, "script " + module, saved);
    }

    // Background: the bundles that take the files, built from the content as it is now.
    private void Rebuild(List<(string File, long Saved)> changes)
    {
        _building.Wait();
        try
        {
            var bundles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var c in changes)
                foreach (var b in ContentBuilder.BundlesOf(_content, c.File))
                    bundles.Add(b);
            if (bundles.Count == 0)
            {
                Log.Info("Live reload: " + string.Join(", ", changes.Select(c => c.File)) + " is in no bundle of " + PackSettings.FileName + ".");
                return;
            }
            var built = ContentBuilder.BuildBundles(_content, bundles, _imports);
            _built.Enqueue(() => Swap(built, changes));
        }
        catch (Exception ex) when (ex is PackException or ContentException or IOException)
        {
            var files = changes.Select(c => c.File).ToList();
            _built.Enqueue(() => Fail(files.FirstOrDefault(f => ex.Message.Contains(f, StringComparison.Ordinal)) ?? files[0], ex.Message));
        }
        finally
        {
            _building.Release();
        }
    }

    private void Swap(Dictionary<string, byte[]> built, List<(string File, long Saved)> changes)
    {
        if (changes.FirstOrDefault(c => c.File.EndsWith(".shader", StringComparison.Ordinal) || c.File.EndsWith(".glsl", StringComparison.Ordinal)) is { File: { } shader })
            _lastShaderChange = shader;
        var changed = new List<string>();
        foreach (var (name, bytes) in built)
        {
            var bundle = AssetBundle.FindLoaded(name);
            if (bundle is null)
            {
                Log.Info($"Live reload: bundle {name} is not open; it loads the new build at the next start.");
                continue;
            }
            BundleReplacement result;
            try { result = bundle.ReplaceContent(bytes); }
            catch (ContentException ex)
            {
                Fail(changes[0].File, ex.Message);
                return;
            }
            foreach (var (asset, reason) in result.Failed)
                Fail(changes[0].File, $"{name}:{asset}: {reason}");
            if (result.NotReplaced.Count > 0)
                Log.Warning($"Live reload: {string.Join(", ", result.NotReplaced)} of {name} cannot change in a running game; restart to see them.");
            changed.AddRange(result.Replaced.Select(a => name + ":" + a));
        }
        foreach (var asset in changed)
            TellScripts(asset);
        var files = string.Join(", ", changes.Select(c => c.File));
        Applied(files, changed.Count == 0 ? "nothing loaded" : string.Join(" ", changed), changes.Min(c => c.Saved));
    }

    // The scripts' hook: objects made from a changed template can be made again.
    private static void TellScripts(string asset)
    {
        if (SceneObject.Find("TotalManager")?.GetComponent<TotalManager>()?.LuaCommand is not LuaFunctionRef command)
            return;
        try
        {
            command.Call("ContentReloaded", asset);
        }
        catch (LuaException ex)
        {
            Log.Exception("Live reload: LaunchCommand(\"ContentReloaded\", \"" + asset + "\"):", ex);
        }
    }

    private void PublishWhenDue()
    {
        if (_publish is null || _publishDue == 0 || Stopwatch.GetTimestamp() < _publishDue || Interlocked.CompareExchange(ref _publishRunning, 1, 0) != 0)
            return;
        _publishDue = 0;
        var publish = _publish;
        _ = Task.Run(() =>
        {
            try
            {
                if (publish(_content) is int version)
                    Log.Info($"Live reload: the content is published to the development tree (resource version {version}); the next start has it.");
            }
            catch (Exception ex) when (ex is PackException or ContentException or IOException or UnauthorizedAccessException)
            {
                Log.Warning("Live reload: the content was not published to the development tree: " + ex.Message);
            }
            finally
            {
                Interlocked.Exchange(ref _publishRunning, 0);
            }
        });
    }

    private void Applied(string file, string what, long saved)
    {
        _publishDue = Stopwatch.GetTimestamp() + (long)(PublishAfterSeconds * Stopwatch.Frequency);
        Overlay?.Cleared(file);
        double ms = Stopwatch.GetElapsedTime(saved).TotalMilliseconds;
        Log.Info($"Live reload: {file} applied ({what}), {ms:0} ms after the save, frame {_runtime.Time.FrameCount}");
        ShotSoon(file, saved);
    }

    private void Fail(string file, string message, string? traceback = null)
    {
        Overlay?.ReloadFailed(file, message);
        Log.Write("Live reload: " + message + " (the previous version keeps running)", LogKind.Error, traceback ?? "");
        ShotSoon(file, Stopwatch.GetTimestamp());
    }

    // A picture of the change two frames on, when it has been drawn (development measurement and tests).
    private void ShotSoon(string file, long saved)
    {
        if (_shots is null)
            return;
        var name = $"reload-{++_shotCount}-{Path.GetFileNameWithoutExtension(file.Split(',')[0].Trim())}.png";
        _pendingShots.Add((_runtime.Time.FrameCount + 2, Path.Combine(_shots, name), saved));
    }

    private void TakeShots()
    {
        for (int i = _pendingShots.Count - 1; i >= 0; i--)
        {
            var (frame, path, saved) = _pendingShots[i];
            if (_runtime.Time.FrameCount < frame)
                continue;
            _pendingShots.RemoveAt(i);
            _runtime.RequestScreenshot(path);
            Log.Info($"Live reload: screenshot {path} at frame {_runtime.Time.FrameCount}, {Stopwatch.GetElapsedTime(saved).TotalMilliseconds:0} ms after the save");
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= _shaderErrors;
        _watcher.Dispose();
    }
}

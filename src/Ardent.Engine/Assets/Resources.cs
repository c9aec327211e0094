/*
 * Finds, loads and caches assets from a source folder, and opens scenes by name from bundles or
 * from that folder. A path is normalized to a key, the index turns the key into files, and
 * LoadFile returns the cached asset or decodes the file and hands it to Adopt, which links and
 * caches it. Linking resolves names through the same lookup, so loading one resource can load
 * others in turn. The index, cache and set of files being linked live in one State per runtime.
 * SceneContent tries open scene bundles first and falls back to the folder.
 */
namespace Ardent.Engine;

/// <summary>
/// Built-in resources: source files in a folder beside the executable ("resources"), loaded by
/// path without extension ("ui/LauncherWindow") or all under a folder. Files are read with the
/// same importers as the pack tool; each is loaded once and shared.
/// </summary>
public static class Resources
{
    internal sealed class State
    {
        public string Folder = Path.Combine(AppContext.BaseDirectory, "resources");
        /// <summary>
        /// Maps a lower-case path without extension to its files; several files may share a key.
        /// Null means the folder must be read again.
        /// </summary>
        public Dictionary<string, List<string>>? Index;
        /// <summary>
        /// Keyed by file path, not by lookup key, so files that differ only in extension are cached
        /// apart.
        /// </summary>
        public readonly Dictionary<string, Asset> Loaded = new(StringComparer.Ordinal);
        public readonly HashSet<string> Linking = new(StringComparer.Ordinal);
    }

    // What is loaded belongs to the runtime it was loaded in.
    private static State S => EngineRuntime.Current.Services.Get<State>();

    /// <summary>The folder resources are read from; changing it forgets what was loaded.</summary>
    public static string Folder
    {
        get => S.Folder;
        set
        {
            var s = S;
            // Made absolute, so a later change of the working directory does not move the folder.
            s.Folder = Path.GetFullPath(value);
            s.Index = null;
            s.Loaded.Clear();
        }
    }

    public static Asset? Load(string path)
    {
        var s = S;
        var key = Normalize(path);
        var files = Find(s, key);
        return files.Count == 0 ? null : LoadFile(s, files[0]);
    }

    public static T? Load<T>(string path) where T : Asset
    {
        var s = S;
        // Files under the key are loaded in turn until one has the wanted type; those passed over
        // stay cached.
        foreach (var file in Find(s, Normalize(path)))
            if (LoadFile(s, file) is T t) return t;
        return null;
    }

    /// <summary>Every resource in the folder and its subfolders, in path order.</summary>
    public static Asset[] LoadAll(string folder)
    {
        var s = S;
        var prefix = Normalize(folder);
        var index = EnsureIndex(s);
        var result = new List<Asset>();
        foreach (var (key, files) in index.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            // The added slash keeps to whole folder names: "ui" takes "ui/menu" but not
            // "uikit/menu". An empty prefix takes everything.
            if (prefix.Length > 0 && key != prefix && !key.StartsWith(prefix + "/", StringComparison.Ordinal)) continue;
            foreach (var f in files) result.Add(LoadFile(s, f));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Filters after loading, so resources of other types in the folder are loaded and cached as
    /// well.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : Asset => LoadAll(folder).OfType<T>().ToArray();

    /// <summary>Loads over several frames: the file is read and decoded on a worker thread.</summary>
    public static AssetRequest LoadAsync(string path)
    {
        var s = S;
        var request = new AssetRequest();
        var files = Find(s, Normalize(path));
        // A missing resource finishes with no asset and no error, which LoadSceneAsync turns into
        // its own message.
        if (files.Count == 0) { request.Finish(null); return request; }
        var file = files[0];
        if (s.Loaded.TryGetValue(file, out var cached) && !cached.IsDestroyed)
        {
            request.Asset = cached;
            request.AllAssets = [cached];
            request.Finish(null);
            return request;
        }
        // The first function only reads and decodes, without touching the shared state; linking
        // and caching wait for the second.
        request.Run(() => DecodeFile(s, file), asset =>
        {
            // Another load may have cached the same file while this one was decoding. The cached
            // asset then wins, so all callers share one.
            var adopted = s.Loaded.TryGetValue(file, out var c) && !c.IsDestroyed ? c : Adopt(s, file, asset);
            request.Asset = adopted;
            request.AllAssets = [adopted];
        });
        return request;
    }

    /// <summary>Destroys a loaded resource; the next load reads it again.</summary>
    public static void Unload(Asset asset)
    {
        var s = S;
        // The matches are copied to a list first, because entries are removed during the loop.
        foreach (var kv in s.Loaded.Where(kv => ReferenceEquals(kv.Value, asset)).ToList())
            s.Loaded.Remove(kv.Key);
        EngineObject.DestroyImmediate(asset);
    }

    private static string Normalize(string path)
    {
        // "\UI\Menu\" becomes "ui/menu", and null becomes the empty key. An extension is not
        // removed, so callers must leave it out.
        var p = (path ?? "").Replace('\\', '/').Trim('/');
        return p.ToLowerInvariant();
    }

    private static List<string> Find(State s, string key)
    {
        if (EnsureIndex(s).TryGetValue(key, out var files)) return files;
        // Each miss reads the folder again, once, before the answer is an empty list.
        s.Index = null; // the folder may have changed since it was read
        return EnsureIndex(s).GetValueOrDefault(key) ?? [];
    }

    private static Dictionary<string, List<string>> EnsureIndex(State s)
    {
        if (s.Index is not null) return s.Index;
        var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (Directory.Exists(s.Folder))
        {
            var files = Directory.GetFiles(s.Folder, "*", SearchOption.AllDirectories);
            // Sorting fixes which file comes first under a shared key, since the order from the
            // file system is not guaranteed.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (AssetCodec.KindOfFile(file) is null) continue;
                var rel = Path.GetRelativePath(s.Folder, file).Replace('\\', '/');
                var dot = rel.LastIndexOf('.');
                // Only a dot after the last slash starts an extension: "ui/Menu.txt" gives
                // "ui/menu", while "v1.2/menu" stays whole.
                var key = (dot > rel.LastIndexOf('/') + 0 && dot > 0 ? rel[..dot] : rel).ToLowerInvariant();
                if (!index.TryGetValue(key, out var list)) index[key] = list = new();
                list.Add(file);
            }
        }
        return s.Index = index;
    }

    private static Asset DecodeFile(State s, string file)
    {
        var kind = AssetCodec.KindOfFile(file) ?? throw new ContentException($"{file}: unknown asset type.");
        var name = Path.GetFileNameWithoutExtension(file);
        var payload = AssetCodec.Import(kind, name, File.ReadAllBytes(file), file);
        return AssetCodec.Decode(kind, name, payload, file);
    }

    private static Asset LoadFile(State s, string file)
    {
        // A destroyed asset counts as not loaded; the file is decoded again and the new asset
        // takes over its entry.
        if (s.Loaded.TryGetValue(file, out var cached) && !cached.IsDestroyed) return cached;
        return Adopt(s, file, DecodeFile(s, file));
    }

    private static Asset Adopt(State s, string file, Asset asset)
    {
        // Catches circles: if A names B and B names A, A is not cached yet when B asks for it, so
        // it is adopted a second time and Add returns false. The throw is outside the try, so the
        // outer call's entry is not removed here.
        if (!s.Linking.Add(file))
            throw new ContentException($"{file}: refers to itself through other resources.");
        try { asset.Link(new Resolver(s), file); }
        catch
        {
            EngineObject.DestroyImmediate(asset);
            throw;
        }
        finally { s.Linking.Remove(file); }
        // Cached only after linking succeeds, so a failed asset is never handed out later.
        s.Loaded[file] = asset;
        return asset;
    }

    private sealed class Resolver(State s) : IAssetResolver
    {
        public Asset? Resolve(string name)
        {
            var files = Find(s, Normalize(name));
            return files.Count == 0 ? null : LoadFile(s, files[0]);
        }
    }
}

/// <summary>Opens scenes by name from the open scene bundles, else from the built-in resources.</summary>
public static class SceneContent
{
    /// <summary>The scene asset of that name, or null.</summary>
    public static SceneAsset? Find(string sceneName)
    {
        foreach (var b in AssetBundle.GetAllLoadedBundles())
        {
            if (!b.IsSceneBundle) continue;
            // A scene "levels/Intro.scene" is found by its full name or by "Intro", with case
            // mattering. The first match in bundle order wins.
            foreach (var n in b.GetAllSceneNames())
                if (n == sceneName || Path.GetFileNameWithoutExtension(n) == sceneName)
                    return b.LoadAsset<SceneAsset>(n);
        }
        return Resources.Load<SceneAsset>(sceneName);
    }

    /// <summary>Loads a scene by name, replacing the open scenes (single) or adding to them.</summary>
    public static Scene LoadScene(this SceneManager scenes, string sceneName, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var asset = Find(sceneName) ?? throw new ContentException($"Scene '{sceneName}' is in no open scene bundle and no built-in resource.");
        return asset.Load(mode);
    }

    /// <summary>Reads the scene over several frames, then opens it on the main thread.</summary>
    public static SceneRequest LoadSceneAsync(this SceneManager scenes, string sceneName, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var request = new SceneRequest();
        foreach (var b in AssetBundle.GetAllLoadedBundles())
        {
            if (!b.IsSceneBundle) continue;
            var name = b.GetAllSceneNames().FirstOrDefault(n => n == sceneName || Path.GetFileNameWithoutExtension(n) == sceneName);
            if (name is null) continue;
            var load = b.LoadAssetAsync(name);
            load.Completed += () =>
            {
                // Opening the scene can throw inside this callback; the exception goes to the
                // request, where the caller waits for the outcome.
                try
                {
                    if (load.Error is not null) { request.Finish(load.Error); return; }
                    request.Scene = ((SceneAsset)load.Asset!).Load(mode);
                    request.Finish(null);
                }
                catch (Exception ex) { request.Finish(ex); }
            };
            return request;
        }
        var res = Resources.LoadAsync(sceneName);
        res.Completed += () =>
        {
            try
            {
                // Covers a failed load, which brings its own error, and a missing resource or one
                // of another type, which bring none and get this message.
                if (res.Asset is not SceneAsset scene)
                {
                    request.Finish(res.Error ?? new ContentException($"Scene '{sceneName}' is in no open scene bundle and no built-in resource."));
                    return;
                }
                request.Scene = scene.Load(mode);
                request.Finish(null);
            }
            catch (Exception ex) { request.Finish(ex); }
        };
        return request;
    }
}

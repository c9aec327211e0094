using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Bundles;

/// <summary>
/// The registry of bundle loaders, one per lower-cased logical path, and the keeper of the
/// dependency table read from the manifest bundle.
/// </summary>
public sealed class ABDLManager
{
    private const string ManifestPath = "streamingassets";

    private static ABDLManager? _instance;

    private readonly Dictionary<string, DownLoader> _downLoader = new(StringComparer.Ordinal);
    // Registration order, for the operations that walk every loader.
    private readonly List<DownLoader> _order = new();
    private readonly Dictionary<string, string[]> _dependencies = new(StringComparer.Ordinal);
    private bool _isWrite;

    public ABDLManager()
    {
        if (_instance != null)
            throw new InvalidOperationException("单件实例错误");
        _instance = this;
    }

    public static ABDLManager GetInstance() => _instance ?? new ABDLManager();

    /// <summary>The file name of a logical path: hex MD5 of the lower-cased path.</summary>
    public static string GetStringByMd5(string str) => HotFixVersion.FileName(str);

    /// <summary>Reads the dependency table from the manifest bundle, once.</summary>
    public void WriteDependencies()
    {
        if (_isWrite || !AssetDataPath.IsAssetBundle)
            return;
        _isWrite = true;

        // A persistent copy is an ordinary copy: only a shipped variant copy has a prefix to skip.
        var location = ContentLocator.Locate(ManifestPath);
        string file = location.Path;
        int offset = location.Skip;

        AssetBundle? bundle = null;
        try
        {
            bundle = AssetBundle.LoadFromFile(file, offset);
            var manifest = bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)
                ?? throw new ContentException($"Bundle '{file}' holds no {BundleManifest.AssetName}.");
            var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var b in manifest.GetAllAssetBundles())
                direct[b] = manifest.GetAllDependencies(b);
            foreach (var b in direct.Keys)
                _dependencies[b] = GetAllDependencies(b, direct);
        }
        catch (Exception ex)
        {
            // The table stays marked read: a missing manifest leaves every bundle without dependencies.
            L.LogError("Ardent.ABDLManager.WriteDependencies:" + ex.Message);
        }
        finally
        {
            bundle?.Unload(true);
        }
    }

    /// <summary>Breadth-first closure from a root, each name once, without the root.</summary>
    private static string[] GetAllDependencies(string root, Dictionary<string, string[]> lists)
    {
        var queue = new Queue<string>();
        var visited = new List<string>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var head = queue.Dequeue();
            if (visited.Contains(head))
                continue;
            visited.Add(head);
            if (lists.TryGetValue(head, out var list))
                foreach (var d in list)
                    queue.Enqueue(d);
        }
        visited.RemoveAt(0);
        return visited.ToArray();
    }

    /// <summary>The loader of a path, made on first request; nothing is loaded.</summary>
    public DownLoader DownLoader(string path)
    {
        var key = path.ToLowerInvariant();
        if (!_downLoader.TryGetValue(key, out var loader))
        {
            loader = new DownLoader(key);
            _downLoader.Add(key, loader);
            _order.Add(loader);
        }
        return loader;
    }

    /// <summary>Makes sure the bundle is loaded or loading under <paramref name="sign"/>.</summary>
    public DownLoader GetDownLoader(string path, string? sign)
    {
        var loader = DownLoader(path);
        if (loader.State == DownLoaderState.None)
            new ABDownLoader(path, string.IsNullOrEmpty(sign) ? path : sign, false).Load(null, null);
        else if (!string.IsNullOrEmpty(sign))
            loader.AddSign(sign);
        return loader;
    }

    public Asset? GetAsset(string path, string? sign) => GetDownLoader(path, sign).MainAsset;

    public Asset? GetAssetByName(string path, string name, string? sign) => GetDownLoader(path, sign).AssetByName(name);

    /// <summary>The dependency array of one path (recorded empty when unknown); with <paramref name="contain"/> the path follows.</summary>
    internal string[] GetDependencies(string path, bool contain)
    {
        var key = path.ToLowerInvariant();
        if (!_dependencies.TryGetValue(key, out var deps))
            _dependencies[key] = deps = [];
        return contain ? [.. deps, key] : deps;
    }

    /// <summary>The bundles to load for <paramref name="paths"/>, every dependency before the bundles that need it.</summary>
    public List<string> GetDependencies(string[] paths, bool contain)
    {
        var list = new List<string>();
        foreach (var p in paths)
        {
            var key = p.ToLowerInvariant();
            if (!list.Contains(key))
                list.Add(key);
        }
        var requested = new HashSet<string>(list, StringComparer.Ordinal);
        var isDependency = new HashSet<string>(StringComparer.Ordinal);
        var dependents = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);

        // Walk from the end towards the front while the list grows at the front. A dependency
        // found behind its dependent moves to the front and is visited again, so its own
        // dependencies move ahead of it; a mutual pair stays where it is.
        int i = list.Count - 1;
        while (i >= 0)
        {
            var e = list[i];
            foreach (var d in GetDependencies(e, false))
            {
                isDependency.Add(d);
                int pos = list.IndexOf(d);
                if (pos < 0)
                {
                    list.Insert(0, d);
                    continue;
                }
                if (!dependents.TryGetValue(d, out var set))
                    dependents[d] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(e);
                bool mutual = dependents.TryGetValue(e, out var back) && back.Contains(d);
                if (!mutual && pos > list.IndexOf(e))
                {
                    list.RemoveAt(pos);
                    list.Insert(0, d);
                }
            }
            i = list.IndexOf(e) - 1;
        }
        if (!contain)
            list.RemoveAll(p => requested.Contains(p) && !isDependency.Contains(p));
        return list;
    }

    /// <summary>Whether the path or any of its dependencies still waits for the background download.</summary>
    public bool IsHotFixFile(string path)
    {
        HotFixManager.GetInstance();
        foreach (var p in GetDependencies(path, true))
            if (DownLoader(p).IsHotFixFile)
                return true;
        return false;
    }

    /// <summary>Moves the paths and their dependencies ahead in the background download.</summary>
    public void OnSequenceHoxFixFile(string[] path)
    {
        var manager = HotFixManager.GetInstance();
        if (manager._hotFixPlayAndDown is null || manager.IsHoxFixComplete())
            return;
        var all = new List<string>();
        foreach (var p in path)
            all.AddRange(GetDependencies(p, true));
        foreach (var p in all)
            DownLoader(p).SequenceHoxFixFile();
    }

    public void UnLoadAsset(string path, string? sign)
    {
        if (DownLoader(path).State == DownLoaderState.None)
            return;
        foreach (var p in GetDependencies(path, true))
            DownLoader(p).UnLoad(sign);
    }

    public void UnLoadAsset(string[] path, string? sign)
    {
        foreach (var p in GetDependencies(path, true))
            DownLoader(p).UnLoad(sign);
    }

    public void UnLoad(string[] sign)
    {
        foreach (var loader in _order.ToArray())
            loader.UnLoad(sign);
    }

    public void UnLoadUnnecessary(string[] sign, string? keepStartsWith)
    {
        foreach (var loader in _order.ToArray())
            loader.UnLoadUnnecessary(sign, keepStartsWith);
    }

    public void Dispose()
    {
        foreach (var loader in _order.ToArray())
            loader.Dispose();
    }

    internal static void ResetForTests() => _instance = null;
}

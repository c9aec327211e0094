using System.Collections;
using Ardent.Client.HotUpdate;
using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Bundles;

/// <summary>State of a bundle loader or a load batch.</summary>
public enum DownLoaderState
{
    /// <summary>
    /// Zero is what an unset field holds, so fields of this type need an explicit None, or a fresh
    /// loader would pass for one already loading.
    /// </summary>
    Running = 0,
    Complete = 1,
    None = 2,
}

/// <summary>Called when a loader has finished loading.</summary>
public delegate void DownLoaderComplete(DownLoader downLoader);

/// <summary>
/// Loads one bundle (or one built-in resource standing in for it) and keeps it loaded while any
/// sign holds it. The bytes come from the persistent copy, the package copy (possibly a variant
/// copy with its prefix), the built-in resources, or the background download for a file that
/// is still waiting there.
/// </summary>
public sealed class DownLoader
{
    private const string SceneSuffix = ".ardent";
    private const string DynamicPrefix = "newatlas/dynamic/";
    private const string AsyncDynamicPrefix = "newatlas/asyncdynamic/";

    private readonly Behaviour _totalManager;
    private readonly bool _isBundle;
    private readonly string _path;
    private readonly string _md5Path;
    private string? _bundlePath;
    private AssetBundle? _assetBundle;
    // Groups keep the order in which they were created: callbacks are called in that order.
    private readonly OrderedDictionary<string, List<DownLoaderComplete?>> _completes = new(StringComparer.Ordinal);
    private readonly List<string> _sign = new();
    private DownLoaderState _state = DownLoaderState.None;
    private readonly bool _isLevel;
    private readonly bool _synchro;
    private bool _isLoadAll;
    private bool _unload = true;
    private Asset? _mainAsset;
    private Asset[]? _allAssets;
    private readonly HotFixManager _hotFixManager;
    private readonly bool _isMaJia;
    private readonly List<DownLoaderComplete> _dlFunc = new();
    private Dictionary<string, Asset>? _assetByName;
    // Why the last load gave nothing (for the log and the failure screen), and the one refetch of a run.
    private string? _problem;
    private bool _refetchTried;
    private string? _refetchFailure;
    private string? _failure;

    public DownLoader(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = path;
        _md5Path = ABDLManager.GetStringByMd5(path);
        _totalManager = ClientWiring.Current.BundleOperationHost();
        _hotFixManager = HotFixManager.GetInstance();
        _isMaJia = _hotFixManager.IsMaJia(_md5Path);
        if (_isMaJia)
            _md5Path = ABDLManager.GetStringByMd5(AssetDataPath.KeyMaJia + path);

        if (path.EndsWith(SceneSuffix, StringComparison.Ordinal))
            _isLevel = true;
        else if (path.StartsWith(DynamicPrefix, StringComparison.Ordinal))
            _synchro = _isLoadAll = true;
        else if (path.StartsWith(AsyncDynamicPrefix, StringComparison.Ordinal))
            _isLoadAll = true;
        _isBundle = !path.StartsWith("cs", StringComparison.Ordinal) && AssetDataPath.IsAssetBundle;
    }

    public Asset? MainAsset => _mainAsset;

    public string Path => _path;

    public DownLoaderState State => _state;

    public AssetBundle? AssetBundle => _assetBundle;

    /// <summary>Why the last load of this bundle failed, or null when it did not (or has not run).</summary>
    public string? Failure => _state == DownLoaderState.Complete ? _failure : null;

    /// <summary>Whether the background download still has this file.</summary>
    public bool IsHotFixFile => _hotFixManager.IsHotFixFile(_md5Path);

    /// <summary>The file the bundle is read from: the persistent copy when there is one, else the package's; chosen once.</summary>
    public string BundlePath
    {
        get
        {
            // Path and skip are cached as a pair, because a skip fits only the file it was located
            // with. OnHotFixBytes nulls the path, so the next read locates both again.
            if (_bundlePath is null)
            {
                var location = ContentLocator.Locate(_path);
                _bundlePath = location.Path;
                _bundleSkip = location.Skip;
            }
            return _bundlePath;
        }
    }

    // Bytes to skip in the file BundlePath names (a variant copy's prefix; none for a persistent copy).
    private int _bundleSkip;

    public bool IsLoadAll
    {
        set => _isLoadAll = value;
    }

    /// <summary>The signs currently holding this loader (for tests and diagnostics).</summary>
    internal IReadOnlyList<string> Signs => _sign;

    /// <summary>All assets, when the loader loads all of a bundle.</summary>
    internal Asset[]? AllAssets => _allAssets;

    private int SkipOffset
    {
        get
        {
            _ = BundlePath; // locates the file, which decides the skip
            return _bundleSkip;
        }
    }

    /// <summary>
    /// Cuts at the first dot, not the last: "ui/icon.v2.png" gives "ui/icon", and a dot in a folder
    /// name cuts there too.
    /// </summary>
    private string ResourcePath
    {
        get
        {
            int dot = _path.IndexOf('.');
            return dot < 0 ? _path : _path[..dot];
        }
    }

    /// <summary>
    /// The sign is recorded whatever the state, so even a call with a null callback holds the
    /// bundle. With async false the load normally ends before Load returns, but a file still
    /// waiting in the background download can end later, so State may still be Running on return.
    /// </summary>
    public void Load(DownLoaderComplete? complete, bool async, string? sign)
    {
        sign ??= "";
        if (!_completes.TryGetValue(sign, out var group))
            _completes.Add(sign, group = new List<DownLoaderComplete?>());
        if (!_sign.Contains(sign))
            _sign.Add(sign);
        // Also rescues a running load that had lost its last sign: its bundle is kept on arrival
        // and no second load starts.
        _unload = false;

        switch (_state)
        {
            case DownLoaderState.Running:
                group.Add(complete);
                return;
            case DownLoaderState.Complete:
                // Runs inside Load even for an async request. A failed load is Complete as well
                // and is not tried again until the loader has been unloaded.
                complete?.Invoke(this);
                return;
        }

        // Callback and state are set before loading starts, because LoadSync runs Completes before
        // it returns.
        group.Add(complete);
        _state = DownLoaderState.Running;
        if (_isBundle && IsHotFixFile)
            _hotFixManager.LoadHoxFixFile(_md5Path, OnHotFixBytes);
        else if (async && !_synchro)
            _totalManager.StartOperation(LoadAsync());
        else
            LoadSync();
    }

    public void AddSign(string? sign)
    {
        sign ??= "";
        if (_sign.Contains(sign))
            return;
        _sign.Add(sign);
        // A sign that arrives while loading holds the bundle again: it must not be unloaded when loading ends.
        _unload = false;
    }

    /// <summary>
    /// Drops the sign in state None too, where AddSign may have put it without a load; the array
    /// overload returns early there and leaves signs in place. Callbacks still waiting under the
    /// sign are not called.
    /// </summary>
    public void UnLoad(string? sign)
    {
        sign ??= "";
        _sign.Remove(sign);
        _completes.Remove(sign);
        if (_sign.Count == 0 && _state != DownLoaderState.None)
            Unload();
    }

    public void UnLoad(string[]? sign)
    {
        if (_state == DownLoaderState.None || sign is null)
            return;
        foreach (var s in sign)
        {
            _sign.Remove(s ?? "");
            _completes.Remove(s ?? "");
        }
        if (_sign.Count == 0)
            Unload();
    }

    /// <summary>
    /// With signs "ui_a", "ui_b" and "map", the list ["map"] and the prefix "ui_a", only "ui_b" is
    /// removed and the bundle stays loaded.
    /// </summary>
    public void UnLoadUnnecessary(string[]? sign, string? keepStartsWith)
    {
        if (_state == DownLoaderState.None)
            return;
        // Runs backwards because RemoveAt shifts later entries down, and a forward loop would skip
        // one after each removal.
        for (int i = _sign.Count - 1; i >= 0; i--)
        {
            var s = _sign[i];
            bool keep = (sign is not null && Array.IndexOf(sign, s) >= 0)
                || (keepStartsWith is not null && s.StartsWith(keepStartsWith, StringComparison.Ordinal));
            if (keep)
                continue;
            _sign.RemoveAt(i);
            _completes.Remove(s);
        }
        if (_sign.Count == 0)
            Unload();
    }

    /// <summary>
    /// Ends the hold of every sign, whoever set it. A load still Running is released by Completes
    /// when it ends, unless a new sign arrives first.
    /// </summary>
    public void Dispose()
    {
        _sign.Clear();
        Unload();
    }

    /// <summary>The asset of that name among all assets (loaded from the open bundle when not all were), or null.</summary>
    public Asset? AssetByName(string name)
    {
        if (_allAssets is null)
            return _assetBundle is { IsLoaded: true } open ? open.LoadAsset(name) : null;
        if (_assetByName is null)
        {
            _assetByName = new Dictionary<string, Asset>(StringComparer.Ordinal);
            foreach (var a in _allAssets)
                if (a is not null)
                    _assetByName.TryAdd(a.Name, a);
        }
        return _assetByName.GetValueOrDefault(name);
    }

    /// <summary>Bundle bytes without the variant prefix (asset bundles are not scrambled).</summary>
    public byte[] ABDecryption(byte[] bt)
    {
        if (!_isMaJia)
            return bt;
        // The key's length in characters is the number of bytes dropped: with a key of 3, an array
        // of 10 gives its last 7, and one of 3 or fewer gives an empty array.
        int skip = AssetDataPath.KeyMaJia.Length;
        return bt.Length <= skip ? [] : bt[skip..];
    }

    public void SequenceHoxFixFile()
    {
        if (IsHotFixFile)
            _hotFixManager.SequenceHoxFixFile(_md5Path);
    }

    // ----- loading -----

    private void LoadSync()
    {
        if (_isBundle)
        {
            try
            {
                _assetBundle = AssetBundle.LoadFromFile(BundlePath, SkipOffset);
                if (!_isLevel)
                {
                    if (_isLoadAll)
                    {
                        _allAssets = _assetBundle.LoadAllAssets();
                        _mainAsset = _allAssets.Length > 0 ? _allAssets[0] : null;
                    }
                    else
                    {
                        var names = _assetBundle.GetAllAssetNames();
                        _mainAsset = names.Length > 0 ? _assetBundle.LoadAsset(names[0]) : null;
                    }
                }
            }
            catch (Exception ex)
            {
                L.Log("Ardent.DownLoader.Load:" + _path + ">" + ex.Message);
                _problem = ex.Message;
            }
            if (_problem is not null && Refetch())
                return;
        }
        else
        {
            LoadResourceAll();
            if (!_isLoadAll)
                _mainAsset = Try(() => Resources.Load(ResourcePath));
        }
        Completes();
    }

    private void LoadResourceAll()
    {
        if (!_isLoadAll)
            return;
        _allAssets = Try(() => Resources.LoadAll(ResourcePath)) ?? [];
        if (!_isLevel)
            _mainAsset = _allAssets.Length > 0 ? _allAssets[0] : null;
    }

    // Iterators cannot catch, so every step that may throw goes through Try; the loader always completes.
    private IEnumerator LoadAsync()
    {
        if (_isBundle)
        {
            var bundleRequest = Try(() => AssetBundle.LoadFromFileAsync(BundlePath, SkipOffset));
            if (bundleRequest is not null)
            {
                yield return bundleRequest;
                _assetBundle = bundleRequest.Bundle;
            }
            if (_assetBundle is not null && !_isLevel)
            {
                var bundle = _assetBundle;
                var assetRequest = _isLoadAll ? Try(bundle.LoadAllAssetsAsync) : Try(() => FirstAssetAsync(bundle));
                if (assetRequest is not null)
                {
                    yield return assetRequest;
                    if (_isLoadAll)
                    {
                        _allAssets = assetRequest.Error is null ? assetRequest.AllAssets : null;
                        _mainAsset = _allAssets is { Length: > 0 } ? _allAssets[0] : null;
                    }
                    else
                    {
                        _mainAsset = assetRequest.Asset;
                    }
                    if (assetRequest.Error is { } error)
                        _problem ??= error.Message;
                }
            }
            if (_assetBundle is null)
                _problem ??= bundleRequest?.Error?.Message ?? "the bundle does not open";
            if (_problem is not null && Refetch())
                yield break;
        }
        else if (_isLoadAll)
        {
            LoadResourceAll();
        }
        else
        {
            var request = Try(() => Resources.LoadAsync(ResourcePath));
            if (request is not null)
            {
                yield return request;
                _mainAsset = request.Asset;
            }
        }
        Completes();
    }

    private static AssetRequest? FirstAssetAsync(AssetBundle bundle)
    {
        // A bundle without asset names gives null, which callers treat like a failed step:
        // MainAsset stays null.
        var names = bundle.GetAllAssetNames();
        return names.Length > 0 ? bundle.LoadAssetAsync(names[0]) : null;
    }

    private void OnHotFixBytes(HotFixEvent evt, byte[]? bytes)
    {
        // Any other event, or Complete without bytes, ends the load with no bundle; the waiting
        // callbacks still run.
        if (evt != HotFixEvent.Complete || bytes is null)
        {
            Completes();
            return;
        }
        // The file now sits in the persistent folder: later loads read it from there.
        _bundlePath = null;
        _totalManager.StartOperation(LoadBytes(bytes));
    }

    private IEnumerator LoadBytes(byte[] bytes)
    {
        // No offset is passed when loading from memory, so the prefix is cut from the bytes first;
        // the file routes pass SkipOffset instead.
        var bundleRequest = Try(() => AssetBundle.LoadFromMemoryAsync(ABDecryption(bytes)));
        if (bundleRequest is not null)
        {
            yield return bundleRequest;
            _assetBundle = bundleRequest.Bundle;
        }
        if (_assetBundle is not null && !_isLevel)
        {
            var bundle = _assetBundle;
            var assetRequest = Try(() => FirstAssetAsync(bundle));
            if (assetRequest is not null)
            {
                yield return assetRequest;
                _mainAsset = assetRequest.Asset;
            }
        }
        Completes();
    }

    private T? Try<T>(Func<T?> step) where T : class
    {
        try
        {
            return step();
        }
        catch (Exception ex)
        {
            L.Log("Ardent.DownLoader.Load:" + _path + ">" + ex.Message);
            _problem ??= ex.Message;
            return null;
        }
    }

    // A listed bundle whose copy does not load, its state thrown away, fetched again through the
    // update; this loader carries on once the new copy is stored. False when that cannot be.
    private bool Refetch()
    {
        if (_refetchTried || !_isBundle || _isMaJia)
            return false;
        _refetchTried = true;
        var what = _problem ?? "it does not load";
        bool started = _hotFixManager.RefetchUnloadable(_md5Path, what, (stored, detail) =>
        {
            _bundlePath = null;
            if (!stored)
            {
                _refetchFailure = detail;
                Completes();
                return;
            }
            _problem = null;
            L.Log("Ardent.DownLoader.Load:" + _path + " fetched again; loading it");
            LoadSync();
        });
        if (!started)
            return false;
        _assetBundle?.Unload(true);
        _assetBundle = null;
        _mainAsset = null;
        _allAssets = null;
        _assetByName = null;
        return true;
    }

    private void Completes()
    {
        bool failed = _isBundle ? _assetBundle is null || _problem is not null : _mainAsset is null && !_isLevel;
        if (_mainAsset is not null || _isLevel)
            L.Log("DownLoader: " + _path);
        else
            L.LogError("DownLoaderError:" + _path);
        _failure = failed ? (_problem ?? (_isBundle ? "the bundle does not open" : "nothing was loaded")) : null;
        _problem = null;
        // Damage to the game's own content (listed in its version) ends in the failure screen, not in
        // a world that waits for good: once fetched again, or when it could not be.
        if (_failure is not null && _isBundle && _hotFixManager.IsListed(_md5Path))
        {
            var detail = _path + " (" + _md5Path + "): " + _failure + (_refetchTried
                ? (_refetchFailure is null ? "; fetched again, it still does not load" : "; fetching it again failed: " + _refetchFailure)
                : "");
            _refetchFailure = null;
            ClientWiring.Current.ContentFailed(detail, RetryAfterFailure);
        }
        _state = DownLoaderState.Complete;
        if (_unload)
        {
            Unload();
            return;
        }
        foreach (var group in _completes.Values)
            foreach (var c in group)
                if (c is not null)
                    _dlFunc.Add(c);
        _completes.Clear();
        // A callback may load or unload this loader again; work on a copy of the scratch list.
        var calls = _dlFunc.ToArray();
        _dlFunc.Clear();
        foreach (var c in calls)
        {
            try
            {
                c(this);
            }
            catch (Exception ex)
            {
                L.LogError("Ardent.DownLoader.Completes:" + _path + ">" + ex);
            }
        }
    }

    // The player asked to try again: the next load starts afresh, and may fetch the file once more.
    private void RetryAfterFailure()
    {
        _refetchTried = false;
        _hotFixManager.ForgetRefetch(_md5Path);
        if (_state == DownLoaderState.Complete)
        {
            _failure = null;
            _state = DownLoaderState.None;
            _assetBundle?.Unload(true);
            _assetBundle = null;
            _mainAsset = null;
            _allAssets = null;
            _assetByName = null;
        }
    }

    private void Unload()
    {
        _completes.Clear();
        _unload = true;
        if (_state != DownLoaderState.Complete)
            return;
        L.Log("UnLoad: " + _path);
        _state = DownLoaderState.None;
        _failure = null;
        _assetBundle?.Unload(true);
        _assetBundle = null;
        _assetByName = null;
        _mainAsset = null;
        _allAssets = null;
    }
}

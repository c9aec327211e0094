using System.Collections.Concurrent;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Microsoft.Win32.SafeHandles;

namespace Ardent.Engine;

/// <summary>
/// A bundle of assets in our container format: a versioned header, a table of assets (name,
/// kind, offset, length, checksum, compression) and the names of the bundles it depends on.
/// Opened from a file at a byte offset or from memory; assets load by name, first or all, at
/// once or over several frames. Each asset is loaded once and shared until the bundle unloads.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private BundleFormat.Table _table;
    private IBundleSource _source;
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);
    private Asset?[] _loaded;
    private bool[] _linking;
    private readonly BundleRegistry _registry;
    private bool _unloaded;

    private AssetBundle(BundleFormat.Table table, IBundleSource source, BundleRegistry registry, string origin)
    {
        _table = table;
        _source = source;
        _registry = registry;
        Origin = origin;
        Name = table.Name;
        _loaded = new Asset?[table.Entries.Length];
        _linking = new bool[table.Entries.Length];
        // When two entries share a name, the first keeps it and the later one is reached only by
        // index, as in LoadAllAssets.
        for (int i = 0; i < table.Entries.Length; i++)
            _indexByName.TryAdd(table.Entries[i].Name, i);
    }

    /// <summary>The bundle's logical path as written by the pack tool.</summary>
    public string BundleName => _table.Name;

    /// <summary>The bundles whose assets this one refers to.</summary>
    public IReadOnlyList<string> Dependencies => _table.Dependencies;

    /// <summary>A scene bundle: only the bundle is opened; its scenes load by name.</summary>
    public bool IsSceneBundle => _table.IsSceneBundle;

    /// <summary>Where the bundle was opened from (a file path with offset, or "memory").</summary>
    public string Origin { get; }

    public bool IsLoaded => !_unloaded;

    public int AssetCount => _table.Entries.Length;

    /// <summary>The asset names in table order; the first one is the bundle's main asset.</summary>
    public string[] GetAllAssetNames() => _table.Entries.Select(e => e.Name).ToArray();

    /// <summary>The names of the scenes in a scene bundle.</summary>
    public string[] GetAllSceneNames() => _table.Entries.Where(e => e.Kind == AssetKind.Scene).Select(e => e.Name).ToArray();

    public bool Contains(string name) => _indexByName.ContainsKey(name);

    public AssetKind? KindOf(string name) => _indexByName.TryGetValue(name, out var i) ? _table.Entries[i].Kind : null;

    /// <summary>Every bundle currently open in this runtime, in opening order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedBundles() => BundleRegistry.Current.All;

    public static AssetBundle? FindLoaded(string bundleName) => BundleRegistry.Current.Find(bundleName);

    // ----- opening -----

    public static AssetBundle LoadFromFile(string path, long offset = 0)
    {
        var (table, source) = OpenFile(path, offset);
        return Register(table, source, $"{path}@{offset}");
    }

    /// <summary>
    /// The array is not copied: payloads are read from it at later loads, so the caller must leave
    /// it unchanged while the bundle is open.
    /// </summary>
    public static AssetBundle LoadFromMemory(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var source = new MemorySource(data);
        var table = BundleFormat.ReadTable(source, "memory");
        return Register(table, source, "memory");
    }

    public static BundleRequest LoadFromFileAsync(string path, long offset = 0)
    {
        var request = new BundleRequest();
        request.Run(() => OpenFile(path, offset), opened =>
        {
            // Register can throw, for instance when a bundle of that name was opened while this
            // file was being read. For a duplicate it has already closed the source, and disposing
            // a SafeFileHandle twice does no harm.
            try { request.Bundle = Register(opened.Table, opened.Source, $"{path}@{offset}"); }
            catch { opened.Source.Dispose(); throw; }
        });
        return request;
    }

    public static BundleRequest LoadFromMemoryAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var request = new BundleRequest();
        var source = new MemorySource(data);
        request.Run(() => BundleFormat.ReadTable(source, "memory"), table => request.Bundle = Register(table, source, "memory"));
        return request;
    }

    private static (BundleFormat.Table Table, IBundleSource Source) OpenFile(string path, long offset)
    {
        if (offset < 0)
            throw new ContentException($"Bundle file '{path}': the offset {offset} is negative.");
        FileSource source;
        // Only I/O and access errors are wrapped; the ContentException that FileSource throws for
        // an offset beyond the end goes through unchanged.
        try { source = new FileSource(path, offset); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"Bundle file '{path}' cannot be opened: {ex.Message}", ex);
        }
        // On success the caller owns the source from here on. If the table cannot be read, the
        // handle is closed so that the file does not stay open.
        try { return (BundleFormat.ReadTable(source, path), source); }
        catch { source.Dispose(); throw; }
    }

    private static AssetBundle Register(BundleFormat.Table table, IBundleSource source, string origin)
    {
        var registry = BundleRegistry.Current;
        // Bundles are looked up by name, so a name may be open only once. The test ignores case:
        // "UI" is refused while "ui" is open.
        if (registry.Find(table.Name) is { } existing)
        {
            source.Dispose();
            throw new ContentException($"Bundle '{table.Name}' from {origin} is already open (from {existing.Origin}); unload it first.");
        }
        var bundle = new AssetBundle(table, source, registry, origin);
        registry.Add(bundle);
        return bundle;
    }

    // ----- loading assets -----

    /// <summary>The asset of that name, or null when the bundle has none; a damaged asset throws <see cref="ContentException"/>.</summary>
    public Asset? LoadAsset(string name)
    {
        ThrowIfUnloaded();
        return _indexByName.TryGetValue(name, out var i) ? LoadAt(i) : null;
    }

    /// <summary>
    /// Null means an unknown name or an asset of another type; in the second case the asset has
    /// still been loaded and stays in its slot.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : Asset => LoadAsset(name) as T;

    /// <summary>The first asset in the table, or null for an empty bundle.</summary>
    public Asset? LoadMainAsset()
    {
        ThrowIfUnloaded();
        return _table.Entries.Length == 0 ? null : LoadAt(0);
    }

    /// <summary>
    /// Loads in table order. If one asset throws, those before it stay loaded and a later call
    /// reuses them.
    /// </summary>
    public Asset[] LoadAllAssets()
    {
        ThrowIfUnloaded();
        var all = new Asset[_table.Entries.Length];
        for (int i = 0; i < all.Length; i++) all[i] = LoadAt(i);
        return all;
    }

    public T[] LoadAllAssets<T>() where T : Asset => LoadAllAssets().OfType<T>().ToArray();

    public AssetRequest LoadAssetAsync(string name)
    {
        var request = new AssetRequest();
        // An unloaded bundle does not throw here as it does in LoadAsset; the request receives the
        // error. An unknown name finishes with neither error nor asset.
        if (_unloaded || !_indexByName.TryGetValue(name, out var i))
        {
            request.Finish(_unloaded ? new ContentException($"Bundle '{BundleName}' is unloaded.") : null);
            return request;
        }
        LoadRangeAsync(request, [i]);
        return request;
    }

    public AssetRequest LoadMainAssetAsync()
    {
        var request = new AssetRequest();
        if (_unloaded || _table.Entries.Length == 0)
        {
            request.Finish(_unloaded ? new ContentException($"Bundle '{BundleName}' is unloaded.") : null);
            return request;
        }
        LoadRangeAsync(request, [0]);
        return request;
    }

    public AssetRequest LoadAllAssetsAsync()
    {
        var request = new AssetRequest();
        if (_unloaded)
        {
            request.Finish(new ContentException($"Bundle '{BundleName}' is unloaded."));
            return request;
        }
        LoadRangeAsync(request, Enumerable.Range(0, _table.Entries.Length).ToArray());
        return request;
    }

    private void LoadRangeAsync(AssetRequest request, int[] indices)
    {
        // The pattern matches empty slots and destroyed assets alike, so just the entries without
        // a live asset are decoded.
        var todo = indices.Where(i => _loaded[i] is not { IsDestroyed: false }).ToArray();
        if (todo.Length == 0)
        {
            Complete(request, indices, []);
            request.Finish(null);
            return;
        }
        request.Run(() =>
        {
            var decoded = new Dictionary<int, Asset>();
            foreach (var i in todo)
            {
                decoded[i] = Decode(i);
                // Decoding covers the first 0.9 of the progress and leaves the rest for linking:
                // after 2 of 4 assets it stands at 0.45.
                request.Progress = decoded.Count / (float)todo.Length * 0.9f;
            }
            return decoded;
        }, decoded =>
        {
            // The bundle may have been unloaded while decoding ran, and a closed bundle must not
            // adopt assets.
            ThrowIfUnloaded();
            Complete(request, indices, decoded);
        });
    }

    private void Complete(AssetRequest request, int[] indices, Dictionary<int, Asset> decoded)
    {
        var all = new Asset[indices.Length];
        for (int k = 0; k < indices.Length; k++)
        {
            int i = indices[k];
            // The slot may have been filled since decoding began, by another load or because an
            // asset adopted earlier in this loop refers to this one. That instance wins, so that
            // it stays the shared one. LoadAt covers an entry that was live when the request
            // started, and so was not decoded, but was destroyed since.
            if (_loaded[i] is { IsDestroyed: false } existing) all[k] = existing;
            else all[k] = decoded.TryGetValue(i, out var fresh) ? Adopt(i, fresh) : LoadAt(i);
        }
        request.AllAssets = all;
        request.Asset = all.Length > 0 ? all[0] : null;
    }

    private Asset LoadAt(int i)
    {
        if (_loaded[i] is { IsDestroyed: false } cached) return cached;
        return Adopt(i, Decode(i));
    }

    /// <summary>Makes a decoded asset part of the bundle: resolves its references (main thread).</summary>
    private Asset Adopt(int i, Asset asset)
    {
        var e = _table.Entries[i];
        // If A refers to B and B to A, linking A loads B, and linking B loads A again. A's slot is
        // still empty, so A is decoded a second time and arrives here with its flag set. Without
        // this test the two would load each other endlessly.
        if (_linking[i])
            throw new ContentException($"Bundle '{BundleName}': asset '{e.Name}' refers to itself through other assets.");
        _linking[i] = true;
        try
        {
            asset.Bundle = this;
            asset.Link(new Resolver(this), $"{BundleName}:{e.Name}");
        }
        catch
        {
            // The slot is filled only after Link succeeds, so a later load starts again from the
            // payload. Assets already pulled in through references stay loaded.
            EngineObject.DestroyImmediate(asset);
            throw;
        }
        finally
        {
            // Cleared on failure too, otherwise later attempts would be reported as a cycle.
            _linking[i] = false;
        }
        _loaded[i] = asset;
        return asset;
    }

    /// <summary>Reads, checks and decodes one entry; thread-safe, touches no engine state.</summary>
    private Asset Decode(int i) => Decode(_table, _source, i);

    private Asset Decode(BundleFormat.Table table, IBundleSource source, int i)
    {
        var e = table.Entries[i];
        var payload = ReadPayload(table, source, e);
        return AssetCodec.Decode(e.Kind, e.Name, payload, $"{BundleName}:{e.Name}");
    }

    private byte[] ReadPayload(BundleFormat.Entry e) => ReadPayload(_table, _source, e);

    private byte[] ReadPayload(BundleFormat.Table table, IBundleSource source, BundleFormat.Entry e)
    {
        var stored = new byte[e.StoredLength];
        source.Read(table.DataStart + e.Offset, stored);
        if (System.IO.Hashing.Crc32.HashToUInt32(stored) != e.Crc)
            throw new ContentException($"Bundle '{BundleName}' ({Origin}): asset '{e.Name}' is damaged (checksum mismatch).");
        if ((e.Flags & BundleFormat.EntryDeflate) == 0)
            return stored;
        var raw = new byte[e.Length];
        try
        {
            using var z = new DeflateStream(new MemoryStream(stored, false), CompressionMode.Decompress);
            z.ReadExactly(raw);
            if (z.ReadByte() != -1) throw new InvalidDataException("more data than the table says");
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            throw new ContentException($"Bundle '{BundleName}' ({Origin}): asset '{e.Name}' does not decompress: {ex.Message}", ex);
        }
        return raw;
    }

    /// <summary>Raw payload bytes of an entry (decompressed), for tools.</summary>
    public byte[] ReadRawBytes(string name)
    {
        ThrowIfUnloaded();
        return _indexByName.TryGetValue(name, out var i) ? ReadPayload(_table.Entries[i])
            : throw new ContentException($"Bundle '{BundleName}' has no asset '{name}'.");
    }

    private void ThrowIfUnloaded()
    {
        if (_unloaded) throw new ContentException($"Bundle '{BundleName}' is unloaded.");
    }

    /// <summary>
    /// Takes a newer build of this bundle (<paramref name="data"/>, the same bundle name) while it is
    /// open: the assets loaded from it change in place, keeping their identity, so that whoever holds
    /// them and the GPU objects made from them see the new content; assets not loaded yet load from the
    /// new build. Every asset is decoded before anything changes: damaged data throws
    /// <see cref="ContentException"/> and leaves the bundle as it was.
    /// </summary>
    public BundleReplacement ReplaceContent(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ThrowIfUnloaded();
        var source = new MemorySource(data);
        var table = BundleFormat.ReadTable(source, "memory");
        if (table.Name != _table.Name)
            throw new ContentException($"Bundle '{BundleName}' cannot take the content of bundle '{table.Name}'.");
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < table.Entries.Length; i++)
            index.TryAdd(table.Entries[i].Name, i);

        // The loaded assets whose stored bytes changed, decoded from the new build first.
        var result = new BundleReplacement();
        var fresh = new List<(Asset Kept, int NewIndex, Asset Fresh)>();
        var kept = new Asset?[table.Entries.Length];
        for (int i = 0; i < _loaded.Length; i++)
        {
            if (_loaded[i] is not { IsDestroyed: false } asset)
                continue;
            var old = _table.Entries[i];
            if (!index.TryGetValue(old.Name, out int n))
            {
                result.Removed.Add(old.Name);
                continue;
            }
            kept[n] = asset;
            var e = table.Entries[n];
            if (e.Crc == old.Crc && e.Length == old.Length && e.Kind == old.Kind)
                continue;
            fresh.Add((asset, n, Decode(table, source, n)));
        }

        var previous = _source;
        _table = table;
        _source = source;
        _indexByName.Clear();
        foreach (var kv in index)
            _indexByName[kv.Key] = kv.Value;
        _loaded = kept;
        _linking = new bool[table.Entries.Length];
        previous.Dispose();

        // References resolve to the kept objects, which take the new content one by one.
        foreach (var (asset, n, made) in fresh)
        {
            var e = table.Entries[n];
            try
            {
                made.Bundle = this;
                made.Link(new Resolver(this), $"{BundleName}:{e.Name}");
                if (asset.Kind == made.Kind && asset.ReplaceFrom(made))
                    result.Replaced.Add(e.Name);
                else
                    result.NotReplaced.Add(e.Name);
            }
            catch (ContentException ex)
            {
                result.Failed.Add((e.Name, ex.Message));
            }
            finally
            {
                made.Bundle = null;
                made.Converted = null;
                EngineObject.DestroyImmediate(made);
            }
        }

        // A changed snippet changes the shaders that include it: they are parsed again.
        if (fresh.Any(f => f.Kept is TextAsset && result.Replaced.Contains(table.Entries[f.NewIndex].Name)))
        {
            for (int i = 0; i < _loaded.Length; i++)
            {
                if (_loaded[i] is not ShaderAsset shader || result.Replaced.Contains(table.Entries[i].Name))
                    continue;
                try
                {
                    shader.Reparse();
                    result.Replaced.Add(table.Entries[i].Name);
                }
                catch (ContentException ex)
                {
                    result.Failed.Add((table.Entries[i].Name, ex.Message));
                }
            }
        }
        return result;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        // Set first, because destroying the bundle at the end leads to OnDestroyObject, which
        // would otherwise call Unload again.
        _unloaded = true;
        // Leaves the registry before its assets go, so that Resolver and FindLoaded no longer find
        // it and the name can be opened again.
        _registry.Remove(this);
        _source.Dispose();
        for (int i = 0; i < _loaded.Length; i++)
        {
            var a = _loaded[i];
            _loaded[i] = null;
            if (a is null) continue;
            if (unloadAllLoadedObjects) EngineObject.DestroyImmediate(a);
            else a.Bundle = null;
        }
        MarkDestroyedIfNeeded();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        // Works on a copy, because each Unload removes its bundle from the list.
        foreach (var b in BundleRegistry.Current.All.ToArray()) b.Unload(unloadAllObjects);
    }

    private void MarkDestroyedIfNeeded() => EngineObject.DestroyImmediate(this);

    protected override void OnDestroyObject()
    {
        // A bundle that is destroyed directly gets closed as well, but its assets are kept.
        if (!_unloaded) Unload(false);
        base.OnDestroyObject();
    }

    /// <summary>Own assets first ("bundle:name" names another open bundle), then the dependencies, then any open bundle.</summary>
    private sealed class Resolver(AssetBundle owner) : IAssetResolver
    {
        public Asset? Resolve(string name)
        {
            // "ui:icon" asks bundle "ui" for "icon". Only the first colon splits, and a name
            // starting with one counts as plain. If that bundle is not open the result is null,
            // with no search elsewhere.
            int colon = name.IndexOf(':');
            if (colon > 0)
                return owner._registry.Find(name[..colon])?.LoadAsset(name[(colon + 1)..]);
            if (owner.Contains(name)) return owner.LoadAsset(name);
            foreach (var dep in owner.Dependencies)
                if (owner._registry.Find(dep) is { } b && b.Contains(name)) return b.LoadAsset(name);
            foreach (var b in owner._registry.All)
                if (!ReferenceEquals(b, owner) && b.Contains(name)) return b.LoadAsset(name);
            return null;
        }
    }
}

/// <summary>What <see cref="AssetBundle.ReplaceContent"/> did with the assets loaded from the bundle.</summary>
public sealed class BundleReplacement
{
    /// <summary>In the log line of a changed shader whose new text does not compile when first drawn (the previous one draws on).</summary>
    public const string ShaderDoesNotCompile = "does not compile after its change";

    /// <summary>Loaded assets that changed and took the new content in place.</summary>
    public List<string> Replaced { get; } = new();

    /// <summary>Loaded assets that changed but cannot change in place (their kind, or a shader named anew): they need a restart.</summary>
    public List<string> NotReplaced { get; } = new();

    /// <summary>Loaded assets whose new content did not link (a reference to nothing), with the reason; they keep the old content.</summary>
    public List<(string Name, string Reason)> Failed { get; } = new();

    /// <summary>Loaded assets that the new build no longer holds; they stay as they were.</summary>
    public List<string> Removed { get; } = new();
}

/// <summary>The open bundles of one runtime.</summary>
internal sealed class BundleRegistry
{
    private readonly List<AssetBundle> _all = new();

    public static BundleRegistry Current => EngineRuntime.Current.Services.Get<BundleRegistry>();

    public IReadOnlyList<AssetBundle> All => _all;

    public AssetBundle? Find(string name)
    {
        foreach (var b in _all)
            if (string.Equals(b.BundleName, name, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    public void Add(AssetBundle b) => _all.Add(b);

    public void Remove(AssetBundle b) => _all.Remove(b);
}

/// <summary>
/// Positions count from the start of the bundle, not of the file around it. Read fills the whole
/// span or throws.
/// </summary>
internal interface IBundleSource : IDisposable
{
    long Length { get; }

    void Read(long position, Span<byte> into);
}

internal sealed class MemorySource(byte[] data) : IBundleSource
{
    public long Length => data.Length;

    public void Read(long position, Span<byte> into)
    {
        if (position < 0 || position + into.Length > data.Length)
            throw new ContentException("Bundle data is truncated.");
        data.AsSpan((int)position, into.Length).CopyTo(into);
    }

    public void Dispose()
    {
    }
}

/// <summary>Positional reads of a file from a byte offset on; safe from several threads.</summary>
internal sealed class FileSource : IBundleSource
{
    private readonly SafeFileHandle _handle;
    private readonly long _offset;
    private readonly string _path;

    public FileSource(string path, long offset)
    {
        _path = path;
        _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        long length = RandomAccess.GetLength(_handle);
        if (offset > length)
        {
            _handle.Dispose();
            throw new ContentException($"Bundle file '{path}': the offset {offset} lies beyond its {length} bytes.");
        }
        _offset = offset;
        Length = length - offset;
    }

    public long Length { get; }

    public void Read(long position, Span<byte> into)
    {
        if (position < 0 || position + into.Length > Length)
            throw new ContentException($"Bundle file '{_path}' is truncated.");
        int done = 0;
        // One read may return fewer bytes than asked. Zero means the file ended early, for
        // instance because it was shortened after its length was taken.
        while (done < into.Length)
        {
            // With an offset of 1000, bundle position 16 is file byte 1016. The position goes with
            // each call, so threads share no file pointer.
            int n = RandomAccess.Read(_handle, into[done..], _offset + position + done);
            if (n <= 0) throw new ContentException($"Bundle file '{_path}' is truncated.");
            done += n;
        }
    }

    public void Dispose() => _handle.Dispose();
}

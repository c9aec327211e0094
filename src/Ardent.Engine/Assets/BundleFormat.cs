/*
 * Packs assets into a bundle made of a fixed header, a checksummed table and one block of asset
 * bytes, and reads that header and table back. BundleWriter collects assets through Add, and
 * ToArray lays them out; BundleFormat.ReadTable parses the same layout, so a change to the field
 * order in one needs the same change in the other. Reading checks the table and the range each
 * asset claims, but leaves the asset bytes unread and passes their checksums on in the entries.
 * BundleManifest has a separate small binary form of its own and answers dependency questions from
 * a sorted map.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ardent.Engine;

/// <summary>
/// The bundle container, little-endian:
/// <code>
/// "ARDB"  u16 version  u16 flags (1 = scene bundle)  u32 table length  u32 CRC-32 of the table
/// table:  name, u16 dependency count, dependency names, u32 asset count, then per asset:
///         name, u8 kind, u8 flags (1 = deflate), u64 offset into the data, u32 stored length,
///         u32 length, u32 CRC-32 of the stored bytes
/// data:   the stored bytes of the assets
/// </code>
/// Names are u16-length-prefixed UTF-8.
/// </summary>
public static class BundleFormat
{
    public const ushort Version = 1;
    /// <summary>
    /// Four signature bytes, two u16 and two u32 values: 4 + 2 + 2 + 4 + 4 = 16.
    /// </summary>
    public const int HeaderSize = 16;
    internal const byte EntryDeflate = 1;
    internal const ushort FlagScene = 1;
    private static ReadOnlySpan<byte> Magic => "ARDB"u8;

    /// <summary>
    /// Offset counts from Table.DataStart, not from the start of the bundle. Crc covers the stored
    /// bytes, deflated or not, so they can be checked before they are inflated.
    /// </summary>
    internal sealed record Entry(string Name, AssetKind Kind, byte Flags, long Offset, int StoredLength, int Length, uint Crc);

    internal sealed record Table(string Name, string[] Dependencies, bool IsSceneBundle, Entry[] Entries, long DataStart);

    /// <summary>Checks only the header; true when the bytes start like a bundle of this version.</summary>
    public static bool LooksLikeBundle(ReadOnlySpan<byte> head) =>
        head.Length >= HeaderSize && head[..4].SequenceEqual(Magic) && BinaryPrimitives.ReadUInt16LittleEndian(head[4..]) == Version;

    /// <summary>
    /// The checks run from the outside in: length, signature, version, table size, table checksum,
    /// then entry by entry. A check that fails here throws a ContentException naming the origin, so
    /// no partly filled Table is returned.
    /// </summary>
    internal static Table ReadTable(IBundleSource source, string origin)
    {
        if (source.Length < HeaderSize)
            throw new ContentException($"Bundle '{origin}' is truncated: {source.Length} bytes is shorter than a bundle header.");
        Span<byte> head = stackalloc byte[HeaderSize];
        source.Read(0, head);
        if (!head[..4].SequenceEqual(Magic))
            throw new ContentException($"'{origin}' is not a bundle (wrong signature).");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]);
        if (version != Version)
            throw new ContentException($"Bundle '{origin}' has format version {version}; this engine reads version {Version}.");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
        uint tableCrc = BinaryPrimitives.ReadUInt32LittleEndian(head[12..]);
        // Has to come before the allocation, because the length is so far only a number from the
        // header. It also keeps dataLength below from becoming negative.
        if (tableLength > source.Length - HeaderSize)
            throw new ContentException($"Bundle '{origin}' is truncated: its table needs {tableLength} bytes, {source.Length - HeaderSize} are there.");
        var tableBytes = new byte[tableLength];
        source.Read(HeaderSize, tableBytes);
        // Done before parsing, so that damage shows up as a checksum error and not as an odd name
        // or count.
        if (System.IO.Hashing.Crc32.HashToUInt32(tableBytes) != tableCrc)
            throw new ContentException($"Bundle '{origin}' is damaged: its table checksum does not match.");
        var r = new SpanReader(tableBytes, origin);
        string name = r.String();
        int depCount = r.UInt16();
        var deps = new string[depCount];
        for (int i = 0; i < depCount; i++) deps[i] = r.String();
        // The sum is the fewest bytes an entry can take, 24: an empty name still has its 2-byte
        // length, followed by kind, flags, offset, two lengths and the checksum. It must follow
        // the entry layout read in the loop below.
        int count = r.Count(2 + 1 + 1 + 8 + 4 + 4 + 4);
        var entries = new Entry[count];
        long dataStart = HeaderSize + tableLength;
        long dataLength = source.Length - dataStart;
        for (int i = 0; i < count; i++)
        {
            string entryName = r.String();
            byte kind = r.Byte();
            byte entryFlags = r.Byte();
            long offset = r.Int64();
            uint stored = r.UInt32();
            uint length = r.UInt32();
            uint crc = r.UInt32();
            if (!Enum.IsDefined((AssetKind)kind))
                throw new ContentException($"Bundle '{origin}': asset '{entryName}' has an unknown kind {kind}.");
            // The int limits make the casts to int further down lossless. Ending exactly at the
            // end of the data is allowed: with 100 data bytes, offset 90 and 10 stored bytes pass,
            // while 11 do not.
            if (offset < 0 || stored > int.MaxValue || length > int.MaxValue || offset + stored > dataLength)
                throw new ContentException($"Bundle '{origin}' is truncated or damaged: asset '{entryName}' lies outside the file.");
            // Deflate expands at most about 1032 to 1; a larger claim would only make us allocate for nothing.
            if ((entryFlags & EntryDeflate) == 0 ? stored != length : length > (long)stored * 1032 + 64)
                throw new ContentException($"Bundle '{origin}' is damaged: asset '{entryName}' has inconsistent lengths.");
            entries[i] = new Entry(entryName, (AssetKind)kind, entryFlags, offset, (int)stored, (int)length, crc);
        }
        // The table length in the header must match what the fields use up, so an added field that
        // is not read here is refused rather than skipped.
        if (r.Remaining != 0)
            throw new ContentException($"Bundle '{origin}' is damaged: {r.Remaining} stray bytes after its table.");
        return new Table(name, deps, (flags & FlagScene) != 0, entries, dataStart);
    }
}

/// <summary>Builds a bundle in memory; the same additions give the same bytes.</summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Kept in the order of the Add calls, which sets the order of both the table entries and the
    /// stored data.
    /// </summary>
    private readonly List<(string Name, AssetKind Kind, byte[] Payload, bool Compress)> _assets = new();
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Hero" and "hero" can both be in one bundle.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public BundleWriter(string bundleName)
    {
        BundleName = bundleName;
    }

    public string BundleName { get; }
    public List<string> Dependencies { get; } = new();
    public bool IsSceneBundle { get; set; }
    public int Count => _assets.Count;

    /// <summary>Adds an asset; <paramref name="compress"/> stores it deflated when that saves space.</summary>
    public void Add(string name, AssetKind kind, byte[] payload, bool compress = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An asset needs a name.", nameof(name));
        if (!_names.Add(name)) throw new ContentException($"Bundle '{BundleName}' already has an asset named '{name}'.");
        // Keeps the caller's array itself, so a change to it before ToArray ends up in the bundle.
        _assets.Add((name, kind, payload, compress));
    }

    public byte[] ToArray()
    {
        // Table and data grow side by side in two streams, because the header needs the length and
        // checksum of the finished table and the data can only follow it. Nothing in the writer is
        // changed, so more assets can be added and ToArray called again.
        var data = new MemoryStream();
        var table = new MemoryStream();
        var w = new BinaryWriter(table, Encoding.UTF8);
        WriteString(w, BundleName);
        w.Write((ushort)Dependencies.Count);
        foreach (var d in Dependencies) WriteString(w, d);
        w.Write((uint)_assets.Count);
        foreach (var (name, kind, payload, compress) in _assets)
        {
            byte flags = 0;
            byte[] stored = payload;
            if (compress && payload.Length > 64)
            {
                var z = Deflate(payload);
                // The deflated form is kept only when it saves more than about a twentieth. For
                // 1000 bytes the limit is 1000 - 50 = 950, so 949 is stored deflated and 950
                // leaves the payload as it is.
                if (z.Length < payload.Length - payload.Length / 20)
                {
                    stored = z;
                    flags |= BundleFormat.EntryDeflate;
                }
            }
            WriteString(w, name);
            w.Write((byte)kind);
            w.Write(flags);
            // The length before this asset is appended is its offset: after a first asset of 300
            // stored bytes, the second gets 300. It must therefore be written before data.Write
            // below.
            w.Write(data.Length);
            w.Write((uint)stored.Length);
            w.Write((uint)payload.Length);
            w.Write(System.IO.Hashing.Crc32.HashToUInt32(stored));
            data.Write(stored);
        }
        w.Flush();
        var tableBytes = table.ToArray();
        var output = new byte[BundleFormat.HeaderSize + tableBytes.Length + data.Length];
        var span = output.AsSpan();
        "ARDB"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], IsSceneBundle ? BundleFormat.FlagScene : (ushort)0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)tableBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], System.IO.Hashing.Crc32.HashToUInt32(tableBytes));
        tableBytes.CopyTo(span[BundleFormat.HeaderSize..]);
        // The stream's buffer can be longer than its content, so it is cut to the length written.
        data.GetBuffer().AsSpan(0, (int)data.Length).CopyTo(span[(BundleFormat.HeaderSize + tableBytes.Length)..]);
        return output;
    }

    private static byte[] Deflate(byte[] payload)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray because closing the deflate stream writes out its
        // last block; reading earlier would give cut-off data.
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(payload);
        return ms.ToArray();
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // Taking 40 characters cannot fail here: a UTF-16 unit gives at most 3 bytes of UTF-8, so
        // more than 65535 bytes means at least 21846 characters.
        if (bytes.Length > ushort.MaxValue) throw new ContentException($"Name '{s[..40]}...' is too long for a bundle.");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }
}

/// <summary>Every bundle of a build with its direct dependencies; stored as the one asset of the manifest bundle.</summary>
public sealed class BundleManifest : Asset
{
    /// <summary>The asset name under which the manifest is stored in its bundle.</summary>
    public const string AssetName = "BundleManifest";

    /// <summary>The logical path of the manifest bundle.</summary>
    public const string BundlePath = "streamingassets";

    /// <summary>
    /// Ordinal sorting makes the list of bundles and the serialized bytes independent of the order
    /// in which bundles were supplied.
    /// </summary>
    private readonly SortedDictionary<string, string[]> _deps = new(StringComparer.Ordinal);

    public BundleManifest(IEnumerable<KeyValuePair<string, string[]>>? bundles = null)
    {
        Name = AssetName;
        // The arrays are copied, so later changes by the caller do not reach the manifest. When a
        // name occurs twice, the last one wins.
        if (bundles is not null)
            foreach (var kv in bundles) _deps[kv.Key] = kv.Value.ToArray();
    }

    public override AssetKind Kind => AssetKind.BundleManifest;

    public string[] GetAllAssetBundles() => _deps.Keys.ToArray();

    /// <summary>
    /// An unknown bundle gives an empty array, not an error, which lets GetAllDependencies walk
    /// through names the manifest does not list. The copy protects the stored array from the
    /// caller.
    /// </summary>
    public string[] GetDirectDependencies(string bundle) => _deps.TryGetValue(bundle, out var d) ? d.ToArray() : [];

    /// <summary>Every bundle <paramref name="bundle"/> needs, directly or through others, breadth first, each once.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        // A list rather than a set, since its order is the order of the result.
        var seen = new List<string>();
        var queue = new Queue<string>(GetDirectDependencies(bundle));
        while (queue.Count > 0)
        {
            var d = queue.Dequeue();
            // Skipping known names and the bundle itself ends the walk even when dependencies form
            // a circle. If A needs B and C, and B needs C and A, the queue runs B, C, C, A and the
            // result is B, C.
            if (d == bundle || seen.Contains(d)) continue;
            seen.Add(d);
            foreach (var dd in GetDirectDependencies(d)) queue.Enqueue(dd);
        }
        return seen.ToArray();
    }

    /// <summary>
    /// Writes an i32 bundle count, then for each bundle its name, a u16 dependency count and the
    /// dependency names. Deserialize reads the fields in this same order.
    /// </summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(_deps.Count);
        foreach (var (name, deps) in _deps)
        {
            Str(w, name);
            w.Write((ushort)deps.Length);
            foreach (var d in deps) Str(w, d);
        }
        w.Flush();
        return ms.ToArray();

        static void Str(BinaryWriter w, string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            w.Write((ushort)b.Length);
            w.Write(b);
        }
    }

    public static BundleManifest Deserialize(ReadOnlySpan<byte> data, string source)
    {
        var r = new SpanReader(data, source);
        // A record takes at least 4 bytes: the u16 length of an empty name and a u16 dependency
        // count of zero.
        int n = r.Count(4);
        var list = new List<KeyValuePair<string, string[]>>();
        for (int i = 0; i < n; i++)
        {
            var name = r.String();
            var deps = new string[r.UInt16()];
            for (int k = 0; k < deps.Length; k++) deps[k] = r.String();
            list.Add(new(name, deps));
        }
        return new BundleManifest(list);
    }
}

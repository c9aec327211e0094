/*
 * Interns shader property and keyword names as small integers, and stores values and sets keyed by
 * them. Both name tables give out ids in order of first request, look up known names without a
 * lock and add new ones under a gate. Property ids key the PropertyStore, which finds an entry
 * through a dictionary and keeps the values in a packed array. Keyword ids are bit positions in
 * KeywordSet, so their table stops at the set's capacity. An id comes from its table's IdOf before
 * it is used with a store or set.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Ardent.Engine.Rendering;

/// <summary>
/// Integer ids of shader property names, fixed for the process: callers compute an id once per
/// name and set values by id on every frame after that.
/// </summary>
public static class ShaderPropertyIds
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: two spellings that differ only in case get
    /// two ids.
    /// </summary>
    [ProcessWide("ids are interned once for the process, so every runtime reads the same id for a name")]
    private static readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by id, in step with _stIds and _texelIds: the three lists grow together under _gate,
    /// so an id valid in one is valid in all.
    /// </summary>
    [ProcessWide("ids are interned once for the process, so every runtime reads the same id for a name")]
    private static readonly List<string> _names = new();
    /// <summary>
    /// For each id, the id of its "_ST" companion, or -1 until ScaleOffsetIdOf is first asked for
    /// it.
    /// </summary>
    [ProcessWide("ids are interned once for the process, so every runtime reads the same id for a name")]
    private static readonly List<int> _stIds = new();
    [ProcessWide("ids are interned once for the process, so every runtime reads the same id for a name")]
    private static readonly List<int> _texelIds = new();
    private static readonly object _gate = new();

    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_ids.TryGetValue(name, out int id))
            return id;
        lock (_gate)
        {
            // Looked up again because another thread may have added the name between the first
            // lookup and taking the lock; without this, one name could get two ids.
            if (_ids.TryGetValue(name, out id))
                return id;
            id = _names.Count;
            _names.Add(name);
            _stIds.Add(-1);
            _texelIds.Add(-1);
            // Published last, since readers outside the lock can see the id at once; by then its
            // name and both companion slots exist.
            _ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        // The cast turns a negative id into a huge number, so one comparison rejects both ends of
        // the range: -1 yields "#-1" instead of throwing.
        lock (_gate)
            return (uint)id < (uint)_names.Count ? _names[id] : "#" + id;
    }

    /// <summary>The id of "name_ST", the scale (xy) and offset (zw) of a texture property.</summary>
    public static int ScaleOffsetIdOf(int textureId)
    {
        // The id must come from IdOf; one that was never given out throws at the list index.
        lock (_gate)
        {
            int st = _stIds[textureId];
            if (st >= 0)
                return st;
        }
        // Runs once per texture id, so later calls build no string. Two threads may both get here,
        // but IdOf gives them the same id, so the second store changes nothing.
        int made = IdOf(NameOf(textureId) + "_ST");
        lock (_gate)
            _stIds[textureId] = made;
        return made;
    }

    /// <summary>The id of "name_TexelSize": (1/width, 1/height, width, height).</summary>
    public static int TexelSizeIdOf(int textureId)
    {
        lock (_gate)
        {
            int t = _texelIds[textureId];
            if (t >= 0)
                return t;
        }
        int made = IdOf(NameOf(textureId) + "_TexelSize");
        lock (_gate)
            _texelIds[textureId] = made;
        return made;
    }
}

/// <summary>
/// Keyword names as bit positions; up to <see cref="KeywordSet.Capacity"/> distinct keywords
/// exist in a process.
/// </summary>
public static class ShaderKeywordIds
{
    [ProcessWide("ids are interned once for the process, so every runtime reads the same id for a name")]
    private static readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
    [ProcessWide("ids are interned once for the process, so every runtime reads the same id for a name")]
    private static readonly List<string> _names = new();
    private static readonly object _gate = new();

    /// <summary>
    /// Rejects null and blank keywords. Ids are not given back, so each distinct keyword uses up
    /// one of the 256 places for the life of the process.
    /// </summary>
    public static int IdOf(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        if (_ids.TryGetValue(keyword, out int id))
            return id;
        lock (_gate)
        {
            if (_ids.TryGetValue(keyword, out id))
                return id;
            // Ids run from 0 to 255, so the 257th distinct keyword throws here, before either
            // table has changed.
            if (_names.Count >= KeywordSet.Capacity)
                throw new InvalidOperationException($"More than {KeywordSet.Capacity} shader keywords are in use; '{keyword}' cannot be added.");
            id = _names.Count;
            _names.Add(keyword);
            _ids[keyword] = id;
            return id;
        }
    }

    /// <summary>
    /// Unlike the property table's NameOf, this throws for an id that was not given out.
    /// </summary>
    public static string NameOf(int id)
    {
        lock (_gate)
            return _names[id];
    }
}

/// <summary>A set of keywords as a 256-bit mask; a value type, so sets combine without allocation.</summary>
public struct KeywordSet : IEquatable<KeywordSet>
{
    public const int Capacity = 256;
    /// <summary>
    /// Ids 0 to 63 live in _a, 64 to 127 in _b, 128 to 191 in _c and 192 to 255 in _d. A default
    /// value is the empty set.
    /// </summary>
    private ulong _a, _b, _c, _d;

    public readonly bool IsEmpty => (_a | _b | _c | _d) == 0;

    /// <summary>
    /// The high bits pick the word and the low six the bit: id 70 gives 70 &gt;&gt; 6 = 1 and 70
    /// &amp; 63 = 6, bit 6 of _b. The range is not checked, and 256 would land on the same bit as
    /// 192, so pass only ids from ShaderKeywordIds.
    /// </summary>
    public readonly bool Contains(int id) => ((id >> 6) switch { 0 => _a, 1 => _b, 2 => _c, _ => _d } & (1UL << (id & 63))) != 0;

    public void Add(int id)
    {
        ulong bit = 1UL << (id & 63);
        switch (id >> 6) { case 0: _a |= bit; break; case 1: _b |= bit; break; case 2: _c |= bit; break; default: _d |= bit; break; }
    }

    public void Remove(int id)
    {
        ulong bit = ~(1UL << (id & 63));
        switch (id >> 6) { case 0: _a &= bit; break; case 1: _b &= bit; break; case 2: _c &= bit; break; default: _d &= bit; break; }
    }

    public static KeywordSet operator |(KeywordSet x, KeywordSet y) => new() { _a = x._a | y._a, _b = x._b | y._b, _c = x._c | y._c, _d = x._d | y._d };

    public static KeywordSet operator &(KeywordSet x, KeywordSet y) => new() { _a = x._a & y._a, _b = x._b & y._b, _c = x._c & y._c, _d = x._d & y._d };

    /// <summary>This set less the keywords of <paramref name="other"/>.</summary>
    public readonly KeywordSet Without(KeywordSet other) => new() { _a = _a & ~other._a, _b = _b & ~other._b, _c = _c & ~other._c, _d = _d & ~other._d };

    public readonly bool Equals(KeywordSet o) => _a == o._a && _b == o._b && _c == o._c && _d == o._d;

    public override readonly bool Equals(object? obj) => obj is KeywordSet k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(_a, _b, _c, _d);

    public static bool operator ==(KeywordSet x, KeywordSet y) => x.Equals(y);

    public static bool operator !=(KeywordSet x, KeywordSet y) => !x.Equals(y);

    /// <summary>
    /// Names come in id order, which is order of first use in the process, not alphabetical.
    /// </summary>
    public readonly IEnumerable<string> Names()
    {
        for (int i = 0; i < Capacity; i++)
            if (Contains(i))
                yield return ShaderKeywordIds.NameOf(i);
    }

    public override readonly string ToString() => string.Join(" ", Names());
}

/// <summary>
/// None must stay zero: it is the kind of an untouched entry, and KindOf's answer for an id that is
/// not stored.
/// </summary>
public enum PropertyKind : byte { None, Float, Vector, Matrix, Texture }

/// <summary>
/// Values by property id: floats, vectors (colours are vectors), matrices and textures. Used by
/// materials and by the global store; lookups allocate nothing.
/// </summary>
public sealed class PropertyStore
{
    /// <summary>
    /// Maps a property id to its position in _entries; the first _count positions are in use, in
    /// order of first write.
    /// </summary>
    private readonly Dictionary<int, int> _index = new();
    private Entry[] _entries = new Entry[8];
    private int _count;

    /// <summary>
    /// Kind says which value field is current. Setting another kind leaves the old field in place,
    /// and the getters check Kind so that it is not read.
    /// </summary>
    private struct Entry
    {
        public int Id;
        public PropertyKind Kind;
        public Vector4 Vector;
        public Matrix4x4 Matrix;
        public Texture? Texture;
    }

    /// <summary>Changes with every write, so that uploads can be skipped when nothing changed.</summary>
    public int Version { get; private set; }

    public int Count => _count;

    /// <summary>
    /// Finds or appends the entry for an id and counts the access as a write, even if the value
    /// turns out equal. The returned reference must be used before the next Slot call: a ninth id
    /// grows the array from 8 to 16, and an older reference would still point into the old array.
    /// </summary>
    private ref Entry Slot(int id)
    {
        if (!_index.TryGetValue(id, out int i))
        {
            if (_count == _entries.Length)
                Array.Resize(ref _entries, _count * 2);
            i = _count++;
            _index[id] = i;
            _entries[i].Id = id;
        }
        Version++;
        return ref _entries[i];
    }

    /// <summary>
    /// The float goes in x with the rest zeroed, so TryGetVector also reads it: 0.5 comes back as
    /// (0.5, 0, 0, 0).
    /// </summary>
    public void SetFloat(int id, float value)
    {
        ref var e = ref Slot(id);
        e.Kind = PropertyKind.Float;
        e.Vector = new Vector4(value, 0, 0, 0);
    }

    public void SetVector(int id, Vector4 value)
    {
        ref var e = ref Slot(id);
        e.Kind = PropertyKind.Vector;
        e.Vector = value;
    }

    public void SetMatrix(int id, in Matrix4x4 value)
    {
        ref var e = ref Slot(id);
        e.Kind = PropertyKind.Matrix;
        e.Matrix = value;
    }

    /// <summary>
    /// A null texture is still stored: Has is then true, and TryGetTexture returns true with a null
    /// value.
    /// </summary>
    public void SetTexture(int id, Texture? value)
    {
        ref var e = ref Slot(id);
        e.Kind = PropertyKind.Texture;
        e.Texture = value;
    }

    public PropertyKind KindOf(int id) => _index.TryGetValue(id, out int i) ? _entries[i].Kind : PropertyKind.None;

    public bool Has(int id) => _index.ContainsKey(id);

    public bool TryGetVector(int id, out Vector4 value)
    {
        if (_index.TryGetValue(id, out int i) && _entries[i].Kind is PropertyKind.Float or PropertyKind.Vector)
        {
            value = _entries[i].Vector;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Fails when the id is absent and also when it was last set as another kind; no conversion is
    /// tried.
    /// </summary>
    public bool TryGetMatrix(int id, out Matrix4x4 value)
    {
        if (_index.TryGetValue(id, out int i) && _entries[i].Kind == PropertyKind.Matrix)
        {
            value = _entries[i].Matrix;
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGetTexture(int id, out Texture? value)
    {
        if (_index.TryGetValue(id, out int i) && _entries[i].Kind == PropertyKind.Texture)
        {
            value = _entries[i].Texture;
            return true;
        }
        value = null;
        return false;
    }

    public void CopyFrom(PropertyStore other)
    {
        _index.Clear();
        _count = 0;
        for (int i = 0; i < other._count; i++)
        {
            ref var src = ref other._entries[i];
            ref var e = ref Slot(src.Id);
            // Copies the whole entry, kind and id included, so nothing left in a reused slot
            // survives. The texture is copied as a reference and shared by both stores.
            e = src;
        }
    }

    public void Clear()
    {
        _index.Clear();
        // Zeroing the used entries drops their texture references, so the store does not keep
        // those textures alive; the array keeps its grown size for reuse.
        Array.Clear(_entries, 0, _count);
        _count = 0;
        Version++;
    }

    /// <summary>
    /// Evaluated lazily against the live store, so a property first set during the enumeration is
    /// listed too.
    /// </summary>
    public IEnumerable<int> Ids()
    {
        for (int i = 0; i < _count; i++)
            yield return _entries[i].Id;
    }
}

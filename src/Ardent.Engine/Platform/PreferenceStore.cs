/*
 * Getters, setters and deletes work on an in-memory dictionary that is filled from the file on
 * first use, so constructing the store touches no disk. Setters and deletes only change memory and
 * raise a dirty flag; nothing reaches the file until Save or SaveIfDirty is called. One lock
 * guards the dictionary and the flag, while the file writing in Save runs outside it, on bytes
 * serialized under the lock.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ardent.Engine;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file in the persistent folder. Saving
/// writes a new file and then replaces the old one, so a crash mid-save leaves the last good file.
/// A damaged file is set aside and the store starts empty with one error line.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte { Int, Float, Text }

    /// <summary>
    /// Only the field matching Kind carries the value; the others hold 0 or null, so check Kind
    /// before reading one.
    /// </summary>
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private readonly string _path;
    private readonly object _gate = new();
    /// <summary>
    /// Null means not loaded yet, whereas an empty dictionary means loaded with no entries.
    /// </summary>
    private Dictionary<string, Entry>? _entries;
    private bool _dirty;

    public PreferenceStore(string path) => _path = path;

    public string FilePath => _path;

    public bool IsDirty { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int fallback = 0)
    {
        // The kind must match as well as the key: after SetFloat("x", 2), GetInt("x") returns the
        // fallback, not 2.
        lock (_gate)
            return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0)
    {
        lock (_gate)
            return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (_gate)
            return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : fallback;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>
    /// Widening to double loses nothing, so GetFloat's cast back returns the same float: 0.1f is
    /// held as 0.10000000149011612 and reads back as 0.1f.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public bool HasKey(string key)
    {
        lock (_gate) return Entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // Removing an absent key leaves the flag alone, so SaveIfDirty does not rewrite an
        // unchanged file.
        lock (_gate)
            if (Entries.Remove(key))
                _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (Entries.Count > 0)
                _dirty = true;
            Entries.Clear();
        }
    }

    public void SaveIfDirty()
    {
        if (IsDirty)
            Save();
    }

    /// <summary>Writes the store now (new file, then replace).</summary>
    /// <summary>Raised after a save that could not write the file (the values stay, to be saved again).</summary>
    public event Action<Exception>? SaveFailed;

    public void Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            bytes = Serialize(Entries);
            // Cleared together with the snapshot, before writing. A Set that arrives during the
            // write raises the flag again and is picked up by the next SaveIfDirty; clearing after
            // the write would lose that mark.
            _dirty = false;
        }
        var temp = _path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // The data must be on disk before the rename, or a power loss could leave the
                // final name pointing at incomplete content.
                fs.Flush(flushToDisk: true);
            }
            // Runs after the using block has closed the exclusive handle. The temporary file sits
            // in the same folder, so this is a rename rather than a copy.
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The snapshot never reached the file, so the flag is raised again for a later
            // SaveIfDirty to retry.
            lock (_gate) _dirty = true;
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Log.Error("Preferences could not be saved to " + _path + ": " + ex.Message);
            // Raised outside the lock, on the thread that called Save.
            SaveFailed?.Invoke(ex);
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Marks the store dirty even when the new value equals the old one.
            Entries[key] = entry;
            _dirty = true;
        }
    }

    /// <summary>
    /// Use only while holding _gate, since the first access runs Load and assigns the field.
    /// </summary>
    private Dictionary<string, Entry> Entries => _entries ??= Load();

    private Dictionary<string, Entry> Load()
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(_path))
            return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var v = prop.Value;
                var type = v.GetProperty("t").GetString();
                var value = v.GetProperty("v");
                // If a name occurs twice, the later entry wins. An unknown type tag throws, and
                // the catch below then discards every entry, including those already read.
                result[prop.Name] = type switch
                {
                    "i" => new Entry(Kind.Int, value.GetInt64(), 0, null),
                    "f" => new Entry(Kind.Float, 0, value.GetDouble(), null),
                    "s" => new Entry(Kind.Text, 0, 0, value.GetString() ?? ""),
                    _ => throw new FormatException("unknown entry type " + type),
                };
            }
            return result;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            var aside = _path + ".damaged";
            try { File.Move(_path, aside, overwrite: true); }
            catch (IOException) { }
            Log.Error($"Preferences file {_path} is damaged ({ex.Message}); starting empty, the old file is kept as {aside}.");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    private static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Ordinal sorting makes the output independent of insertion order. SetInt("volume", 7)
            // is written as "volume": { "t": "i", "v": 7 }, the shape Load expects.
            foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", e.Int); break;
                    case Kind.Float: w.WriteString("t", "f"); w.WriteNumber("v", e.Float); break;
                    default: w.WriteString("t", "s"); w.WriteString("v", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // Must follow the writer's using block, because disposing the writer flushes its buffered
        // JSON into the stream.
        return ms.ToArray();
    }
}

using Ardent.Client.Common;
using System.Globalization;
using System.Text;
using Ardent.Client;
using Ardent.Engine;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// The persistent version file in progress form, kept by appending: the header and the kept
/// entries are written whole once, then one line per stored file, in the version file's own line
/// format. Appended lines and the files they name are forced to the disk in batches (every
/// <see cref="BatchFiles"/> files or <see cref="BatchMilliseconds"/> ms) on a worker thread; after
/// each batch a numbered mark beside the version file ("N,entries,bytes") says how much of it is
/// durable. <see cref="Recover"/> reads it back at the next start: lines after the mark are trusted
/// only when their file matches its checksum, and a half-written last line is dropped.
/// </summary>
public sealed class ProgressJournal : IDisposable
{
    public const int BatchFiles = 64;
    public const int BatchMilliseconds = 250;
    public const string MarkSuffix = ".mark";

    private readonly string _path;
    private readonly StringBuilder _text;
    private readonly FileStream _stream;
    private readonly object _lock = new();
    private readonly List<string> _unforced = new();
    private long _length;
    private int _entries;
    private long _firstUnforced;
    private Task _flushing = Task.CompletedTask;
    private int _mark;
    private bool _closed;

    /// <summary>
    /// Starts the journal at <paramref name="path"/> with <paramref name="text"/> (the header and the
    /// entries kept so far), written whole and durably. Lines appended later are added to
    /// <paramref name="text"/> too, so the caller's progress text stays the whole record.
    /// </summary>
    public ProgressJournal(string path, StringBuilder text)
    {
        _path = path;
        _text = text;
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        HotFixStore.WriteWhole(path, bytes, durable: true);
        _length = bytes.Length;
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        WriteMark(++_mark, 0, _length);
    }

    /// <summary>The number of the last durable mark.</summary>
    public int DurableMark => Volatile.Read(ref _mark);

    /// <summary>Entries appended so far.</summary>
    public int Entries => _entries;

    public static string MarkPath(string versionPath) => versionPath + MarkSuffix;

    /// <summary>Appends the line of a stored file; <paramref name="storedFile"/> is forced to the disk with the batch.</summary>
    public void Append(HotFixFile file, bool withLocal, string storedFile)
    {
        var line = HotFixVersionText.AppendDownloaded(new StringBuilder(), file, withLocal).ToString();
        _text.Append(line);
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_lock)
        {
            // A line goes to the file in one write, so a kill leaves at most one incomplete line.
            _stream.Write(bytes);
            _stream.Flush(false);
            _length += bytes.Length;
            _entries++;
            if (_unforced.Count == 0)
                _firstUnforced = Environment.TickCount64;
            _unforced.Add(storedFile);
        }
        Tick();
    }

    /// <summary>Starts a forced batch when one is due; called after every line and once per frame.</summary>
    public void Tick()
    {
        lock (_lock)
        {
            if (_closed || _unforced.Count == 0 || !_flushing.IsCompleted)
                return;
            if (_unforced.Count < BatchFiles && Environment.TickCount64 - _firstUnforced < BatchMilliseconds)
                return;
            StartBatch();
        }
    }

    /// <summary>Forces everything appended so far and waits for its mark.</summary>
    public void Flush()
    {
        Task wait;
        lock (_lock)
        {
            wait = _flushing;
        }
        wait.Wait();
        lock (_lock)
        {
            if (_unforced.Count > 0 && !_closed)
                StartBatch();
            wait = _flushing;
        }
        wait.Wait();
    }

    // Under the lock: hands the batch to a worker thread.
    private void StartBatch()
    {
        var files = _unforced.ToArray();
        _unforced.Clear();
        long length = _length;
        int entries = _entries;
        int mark = _mark + 1;
        _flushing = Task.Run(() => ForceBatch(files, length, entries, mark));
    }

    private void ForceBatch(string[] files, long length, int entries, int mark)
    {
        try
        {
            foreach (var f in files)
                ForceFile(f);
            // Any handle forces the file's data; the appending one stays with the main thread.
            using (var fs = new FileStream(_path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1))
                fs.Flush(true);
            WriteMark(mark, entries, length);
            Volatile.Write(ref _mark, mark);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The mark stays where it was: the next start checks these files again.
            Log.Warning("Ardent.ProgressJournal: a batch was not forced to the disk: " + ex.Message);
        }
    }

    private static void ForceFile(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            fs.Flush(true);
        }
        catch (FileNotFoundException)
        {
            // Replaced or removed since: nothing of it to force.
        }
    }

    private void WriteMark(int mark, int entries, long length)
    {
        var text = mark.ToString(CultureInfo.InvariantCulture) + "," + entries.ToString(CultureInfo.InvariantCulture) + "," +
            length.ToString(CultureInfo.InvariantCulture) + "\n";
        HotFixStore.WriteWhole(MarkPath(_path), Encoding.ASCII.GetBytes(text), durable: true);
    }

    /// <summary>Forces what is left and closes the journal.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        Flush();
        Abandon();
    }

    /// <summary>Closes without forcing anything more, as a killed process would leave it.</summary>
    public void Abandon()
    {
        Task wait;
        lock (_lock)
        {
            if (_closed)
                return;
            _closed = true;
            wait = _flushing;
        }
        wait.Wait();
        _stream.Dispose();
    }

    /// <summary>Removes the mark once the final version file replaces the progress form.</summary>
    public static void Finish(string versionPath)
    {
        try { File.Delete(MarkPath(versionPath)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>What <see cref="Recover"/> found.</summary>
    public readonly record struct Recovery(int Trusted, int Checked, int Dropped, bool PartialLine);

    /// <summary>
    /// Makes the progress version file safe to read after a kill: the lines after the last durable
    /// mark stay only when their file is stored with the listed checksum (files that fail are
    /// removed, so they are fetched again), and a half-written last line is dropped. Runs before
    /// the version file is read at start; a final version file (no mark) is left alone.
    /// </summary>
    public static Recovery Recover(string folder, string versionName)
    {
        UpdatePipeline.RemoveLeftovers(folder);
        var path = Path.Combine(folder, versionName);
        var markPath = MarkPath(path);
        if (!File.Exists(path) || !File.Exists(markPath))
            return default;
        byte[] bytes;
        long durable;
        try
        {
            bytes = File.ReadAllBytes(path);
            var fields = File.ReadAllText(markPath).Trim().Split(',');
            durable = fields.Length == 3 && long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        // The durable part ends at a line end; a mark past the file's end (the file damaged since)
        // trusts only the header.
        if (durable > bytes.Length || durable < 0 || (durable > 0 && bytes[durable - 1] != (byte)'\n'))
            durable = Array.IndexOf(bytes, (byte)'\n') + 1;
        int trusted = Encoding.UTF8.GetString(bytes, 0, (int)durable).Count(c => c == '\n') - 1;
        var kept = new MemoryStream();
        kept.Write(bytes, 0, (int)durable);
        int start = (int)durable, checkedCount = 0, dropped = 0;
        bool partial = false;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            if (end < 0)
            {
                partial = true;
                break;
            }
            var line = Encoding.UTF8.GetString(bytes, start, end - start);
            if (line.Length > 0)
            {
                checkedCount++;
                if (StoredAndMatching(folder, line))
                    kept.Write(bytes, start, end - start + 1);
                else
                    dropped++;
            }
            start = end + 1;
        }
        if (dropped > 0 || partial)
        {
            var text = kept.ToArray();
            HotFixStore.WriteWhole(path, text, durable: true);
            L.LogError("Ardent.ProgressJournal.Recover:" + dropped + " stored files failed their check after an interruption" +
                (partial ? " and a half-written last line was dropped" : "") + "; they are fetched again");
        }
        // What is there now is durable and checked.
        var now = File.ReadAllBytes(path);
        int entries = Encoding.UTF8.GetString(now).Count(c => c == '\n') - 1;
        HotFixStore.WriteWhole(markPath, Encoding.ASCII.GetBytes("1," + entries.ToString(CultureInfo.InvariantCulture) + "," +
            now.Length.ToString(CultureInfo.InvariantCulture) + "\n"), durable: true);
        return new Recovery(Math.Max(0, trusted), checkedCount, dropped, partial);
    }

    private static bool StoredAndMatching(string folder, string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3 || !HotFixNames.IsPlainName(fields[0]) || !HotFixNames.IsChecksum(fields[1]))
            return false;
        var file = Path.Combine(folder, fields[0]);
        try
        {
            if (File.Exists(file) && HotFixNames.MatchesChecksum(File.ReadAllBytes(file), fields[1]))
                return true;
            if (File.Exists(file))
                File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }
}

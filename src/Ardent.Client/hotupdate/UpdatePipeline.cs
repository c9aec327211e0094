using Ardent.Client.Common;
using Ardent.Client.Web;
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Ardent.Client;
using Ardent.Engine;

namespace Ardent.Client.HotUpdate;

/// <summary>What became of one file given to the <see cref="UpdatePipeline"/>.</summary>
public enum StoreOutcome
{
    /// <summary>Stored under its name (fetched, or a matching copy was already there).</summary>
    Stored,

    /// <summary>The entry's name or checksum is not of the hashed form; nothing was fetched.</summary>
    Refused,

    /// <summary>The fetch failed (no answer, an error status, a broken transfer).</summary>
    FetchFailed,

    /// <summary>The bytes do not match the entry's checksum; nothing was stored.</summary>
    Mismatch,

    /// <summary>The bytes could not be written (a full disk, a folder in the way).</summary>
    WriteFailed,
}

/// <summary>The result of one file, handed to the owner on the main thread.</summary>
public sealed class StoreResult
{
    public required HotFixFile File { get; init; }
    public required StoreOutcome Outcome { get; init; }

    /// <summary>The stored bytes, when the pipeline keeps them for its owner; otherwise null.</summary>
    public byte[]? Bytes { get; init; }

    /// <summary>The address fetched, or empty when nothing was fetched.</summary>
    public string Url { get; init; } = "";

    /// <summary>What went wrong, for the log.</summary>
    public string Detail { get; init; } = "";

    /// <summary>A matching copy was already stored: nothing was fetched.</summary>
    public bool Adopted { get; init; }
}

/// <summary>
/// The one way an update file reaches the persistent folder, on every path: the name rule, the
/// address (resource server + "/" + name + "_" + checksum), the fetch, the checksum, a write under
/// a temporary name and the rename. Several files are in flight at once (up to the limit); the
/// transfer, the checksum and the write run on worker threads, and every finished file is handed
/// to the owner on the main thread in the first frame after it finished. A file already stored
/// with the listed checksum is taken as it is. Entries without a checksum are never stored.
/// </summary>
public sealed class UpdatePipeline : IDisposable
{
    private const string TempSuffix = ".part";

    private readonly string _folder;
    private readonly bool _keepBytes;
    private readonly Action<StoreResult> _handler;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _cancel = new();
    private readonly object _lock = new();
    private readonly LinkedList<(HotFixFile File, string Url)> _pending = new();
    private readonly ConcurrentQueue<StoreResult> _done = new();
    private readonly SemaphoreSlim _finished = new(0);
    private readonly List<Task> _workers = new();
    private int _maxInFlight;
    private int _running;
    // Given and not yet handed back: waiting, in flight, or finished and waiting for the frame.
    private int _outstanding;
    private bool _pumping;
    private bool _disposed;

    /// <param name="folder">The persistent folder the files are stored in.</param>
    /// <param name="maxInFlight">Most files fetched at the same time.</param>
    /// <param name="keepBytes">Hand the stored bytes to the owner (the background download's waiting loaders need them).</param>
    /// <param name="handler">Called on the main thread for every finished file.</param>
    public UpdatePipeline(string folder, int maxInFlight, bool keepBytes, Action<StoreResult> handler)
    {
        _folder = folder;
        _maxInFlight = Math.Max(1, maxInFlight);
        _keepBytes = keepBytes;
        _handler = handler;
        _http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = _maxInFlight,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            ConnectTimeout = TimeSpan.FromSeconds(15),
        })
        {
            Timeout = TimeSpan.FromSeconds(HotUpdateSettings.Current.DownloadTimeoutSeconds),
        };
    }

    /// <summary>Files given and not yet handed back (waiting, in flight or finished this frame).</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>Finished files waiting for the next frame.</summary>
    public int Ready => _done.Count;

    /// <summary>Waits up to <paramref name="timeout"/> for a file to finish; true when one is ready.</summary>
    public bool WaitReady(TimeSpan timeout) => !_done.IsEmpty || _disposed || _finished.Wait(timeout);

    /// <summary>Called once per frame while files are outstanding, after the finished ones were handed back.</summary>
    public Action? EveryFrame { get; set; }

    /// <summary>The limit of files in flight.</summary>
    public int MaxInFlight => _maxInFlight;

    /// <summary>Most files in flight chosen when the settings leave it open.</summary>
    public const int MaxChosenInFlight = 8;

    /// <summary>
    /// Files in flight on <paramref name="cores"/> cores, unless <paramref name="setting"/> names a number: one
    /// per core the frame loop leaves free. A file in flight keeps about one core busy (the transfer, the
    /// checksum, the write), so more files than free cores only compete with each other. A frame loop that
    /// sleeps through its frame budget, or waits for the downloads, leaves its core free
    /// (<paramref name="loopTakesACore"/> false); one that runs unpaced keeps a core of its own busy.
    /// </summary>
    public static int ChooseInFlight(int setting, int cores, bool loopTakesACore)
    {
        if (setting > 0)
            return setting;
        return Math.Clamp(loopTakesACore ? cores - 1 : cores, 1, MaxChosenInFlight);
    }

    /// <summary>Gives a file to the pipeline; the address is formed now from the current resource server.</summary>
    public void Submit(HotFixFile file, bool first = false)
    {
        var url = ServerConfig.Resource + "/" + file.Name + "_" + Uri.EscapeDataString(file.MD5);
        lock (_lock)
        {
            if (_disposed)
                return;
            if (first)
                _pending.AddFirst((file, url));
            else
                _pending.AddLast((file, url));
            Interlocked.Increment(ref _outstanding);
            if (_running < _maxInFlight)
            {
                _running++;
                _workers.RemoveAll(t => t.IsCompleted);
                _workers.Add(Task.Run(Work));
            }
        }
        if (!_pumping)
        {
            _pumping = true;
            HotFixManager.GetInstance().StartOperation(PumpEveryFrame());
        }
    }

    /// <summary>Hands every finished file to the owner; runs once per frame while files are outstanding.</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var result))
        {
            _finished.Wait(0);
            Interlocked.Decrement(ref _outstanding);
            if (result.Outcome == StoreOutcome.FetchFailed)
                Log.Info("HttpWebReques:" + result.Url + ">" + result.Detail);
            else if (result.Outcome != StoreOutcome.Stored)
                L.LogError("Ardent.UpdatePipeline:" + HotFixNames.Printable(result.File.Name) + ">" + result.Detail);
            _handler(result);
        }
    }

    private IEnumerator PumpEveryFrame()
    {
        try
        {
            while (!_disposed)
            {
                yield return null;
                Pump();
                EveryFrame?.Invoke();
                if (Outstanding == 0)
                    break;
            }
        }
        finally
        {
            _pumping = false;
        }
    }

    private async Task Work()
    {
        while (true)
        {
            (HotFixFile File, string Url) item;
            lock (_lock)
            {
                if (_pending.Count == 0 || _disposed)
                {
                    _running--;
                    return;
                }
                item = _pending.First!.Value;
                _pending.RemoveFirst();
            }
            StoreResult result;
            try
            {
                result = await Store(item.File, item.Url, _cancel.Token).ConfigureAwait(false);
            }
            catch (Exception) when (_cancel.IsCancellationRequested)
            {
                continue;
            }
            catch (Exception ex)
            {
                // Whatever goes wrong with one file (a malformed address included) is that file's failure.
                result = Result(item.File, StoreOutcome.FetchFailed, ex.Message, item.Url);
            }
            _done.Enqueue(result);
            _finished.Release();
        }
    }

    private async Task<StoreResult> Store(HotFixFile file, string url, CancellationToken token)
    {
        if (!HotFixNames.IsPlainName(file.Name))
            return Result(file, StoreOutcome.Refused, "refused a file name that is not a plain hashed name: " + HotFixNames.Printable(file.Name));
        if (!HotFixNames.IsChecksum(file.MD5))
            return Result(file, StoreOutcome.Refused, "refused an entry without a checksum of the hashed form: " + HotFixNames.Printable(file.MD5));
        var path = Path.Combine(_folder, file.Name);

        // A copy already stored with the listed checksum (a file stored just before a kill whose
        // record did not reach the disk) is taken as it is.
        var existing = ReadIfMatching(path, file.MD5);
        if (existing is not null)
            return new StoreResult { File = file, Outcome = StoreOutcome.Stored, Bytes = _keepBytes ? existing : null, Adopted = true };

        byte[]? buffer = null;
        try
        {
            int length;
            // The whole transfer within the time limit, not only its headers.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(_http.Timeout);
            try
            {
                using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    return Result(file, StoreOutcome.FetchFailed, "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase, url);
                (buffer, length) = await ReadPooled(response.Content, limit.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (!token.IsCancellationRequested && ex is HttpRequestException or IOException or OperationCanceledException)
            {
                return Result(file, StoreOutcome.FetchFailed, ex is OperationCanceledException ? "no answer within " + _http.Timeout.TotalSeconds + " s" : ex.Message, url);
            }
            var bytes = buffer.AsSpan(0, length);
            if (!string.Equals(ContentNames.Md5Hex(bytes), file.MD5, StringComparison.OrdinalIgnoreCase))
                return Result(file, StoreOutcome.Mismatch, "the content does not match its checksum " + file.MD5, url);
            try
            {
                WriteAndRename(path, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Result(file, StoreOutcome.WriteFailed, ex.Message, url);
            }
            return new StoreResult { File = file, Outcome = StoreOutcome.Stored, Bytes = _keepBytes ? bytes.ToArray() : null, Url = url };
        }
        finally
        {
            if (buffer is not null)
                ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The body into a pooled buffer sized from its announced length: files of an update are alike in size, so the
    /// same few buffers serve every file instead of a new large array (and a collection of them) per file.
    /// </summary>
    private static async Task<(byte[] Buffer, int Length)> ReadPooled(HttpContent content, CancellationToken token)
    {
        long announced = content.Headers.ContentLength ?? 0;
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(announced + 1, 16 * 1024, Array.MaxLength));
        int filled = 0;
        try
        {
            using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length == Array.MaxLength)
                        throw new IOException("the file is too large to be held");
                    var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, Array.MaxLength));
                    buffer.AsSpan(0, filled).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
                if (n == 0)
                    return (buffer, filled);
                filled += n;
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    private static StoreResult Result(HotFixFile file, StoreOutcome outcome, string detail, string url = "") =>
        new() { File = file, Outcome = outcome, Detail = detail, Url = url };

    private static byte[]? ReadIfMatching(string path, string md5)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var bytes = File.ReadAllBytes(path);
            return HotFixNames.MatchesChecksum(bytes, md5) ? bytes : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes beside the target and renames over it: a kill or a full disk leaves the old file or
    /// the new one, never half of one. The bytes are not forced to the disk here; the progress
    /// journal forces stored files in batches.
    /// </summary>
    public static void WriteAndRename(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                fs.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Removes temporary copies a killed process left behind.</summary>
    public static void RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var temp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Stops: nothing more is fetched or handed back; transfers in flight are abandoned.</summary>
    public void Dispose()
    {
        Task[] workers;
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            _pending.Clear();
            workers = _workers.ToArray();
        }
        _cancel.Cancel();
        try { Task.WaitAll(workers, TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        _http.Dispose();
        _cancel.Dispose();
        _finished.Dispose();
    }
}

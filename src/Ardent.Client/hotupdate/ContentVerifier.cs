using Ardent.Client.Web;
using Ardent.Client.Sdk;
using Ardent.Client.Common;
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Ardent.Client;
using Ardent.Engine;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// Stored content is checked against the version file, never trusted: at start, before the
/// scripts run, the script bundles and every must-have file; while playing, the other stored
/// files, a budget of bytes per frame. A damaged persistent copy is removed; the shipped copy
/// serves when it matches, otherwise the file is fetched again through the update pipeline.
/// Every repair is logged with what was wrong and counted in a report to the SDK.
/// </summary>
public sealed class ContentVerifier
{
    /// <summary>The logical paths of the two script bundles, checked at every start.</summary>
    public static readonly string[] ScriptBundles = ["script/config.bytes", "script/lua.bytes"];

    private readonly HotFixVersion _version;
    private readonly Func<string, bool> _isVariantCopy;
    private readonly HashSet<string> _repaired = new(StringComparer.Ordinal);

    /// <param name="version">The record the stored files must match.</param>
    /// <param name="isVariantCopy">Files whose package copy is a variant copy still in use (their shipped bytes carry a prefix).</param>
    public ContentVerifier(HotFixVersion version, Func<string, bool> isVariantCopy)
    {
        _version = version;
        _isVariantCopy = isVariantCopy;
    }

    /// <summary>Repairs made so far (by the shipped copy or by a fetch).</summary>
    public int Repairs { get; private set; }

    /// <summary>The files checked at start: the script bundles and every must-have entry, in the version file's order.</summary>
    public IEnumerable<HotFixFile> StartFiles()
    {
        var scripts = new HashSet<string>(ScriptBundles.Select(ContentNames.FileName), StringComparer.Ordinal);
        return _version.ResFileByName.Values.Where(f => (f.Local || scripts.Contains(f.Name)) && !_isVariantCopy(f.Name));
    }

    /// <summary>The stored files checked while playing: persistent copies of the other entries.</summary>
    public IEnumerable<HotFixFile> BackgroundFiles()
    {
        var start = new HashSet<HotFixFile>(StartFiles());
        return _version.ResFileByName.Values.Where(f => !start.Contains(f) && !_isVariantCopy(f.Name) && HotFixNames.IsPlainName(f.Name));
    }

    /// <summary>
    /// Checks the files at once. Returns those that must be fetched again with what was wrong; a
    /// damaged persistent copy whose shipped copy matches is removed and counts as repaired here.
    /// </summary>
    public List<(HotFixFile File, string What)> Check(IEnumerable<HotFixFile> files)
    {
        var list = files as IReadOnlyList<HotFixFile> ?? files.ToList();
        var problems = new string?[list.Count];
        // Checksums take longer than reading: many files are hashed on all cores.
        if (list.Count > 16)
        {
            // The folders belong to the runtime of this thread: resolve them here.
            var paths = list.Select(f => (ContentLocator.PersistentPath(f.Name), ContentLocator.ShippedPath(f.Name))).ToArray();
            Parallel.For(0, list.Count, i => problems[i] = Problem(list[i], paths[i].Item1, paths[i].Item2));
        }
        else
            for (int i = 0; i < list.Count; i++)
                problems[i] = Problem(list[i]);
        var fetch = new List<(HotFixFile, string)>();
        for (int i = 0; i < list.Count; i++)
        {
            var what = problems[i];
            if (what is not null && !RepairFromShipped(list[i], what))
                fetch.Add((list[i], what));
        }
        return fetch;
    }

    /// <summary>What is wrong with the current copy of <paramref name="f"/>, or null when it matches.</summary>
    public static string? Problem(HotFixFile f) =>
        Problem(f, ContentLocator.PersistentPath(f.Name), ContentLocator.ShippedPath(f.Name));

    private static string? Problem(HotFixFile f, string persistent, string shipped)
    {
        if (!HotFixNames.IsPlainName(f.Name) || !HotFixNames.IsChecksum(f.MD5))
            return null; // never a path; the pipeline refuses such entries
        if (File.Exists(persistent))
            return Mismatch(persistent, f);
        if (!File.Exists(shipped))
            return "missing";
        var problem = Mismatch(shipped, f);
        return problem is null ? null : "the shipped copy is " + problem;
    }

    // "truncated", "damaged" or null, from the length and the checksum.
    private static string? Mismatch(string path, HotFixFile f)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.SequentialScan);
            long length = RandomAccess.GetLength(handle);
            if (length < f.Size)
                return "truncated (" + length.ToString(CultureInfo.InvariantCulture) + " of " + f.Size.ToString(CultureInfo.InvariantCulture) + " bytes)";
            if (length > int.MaxValue)
                return "larger than any content file";
            // A pooled buffer: checking thousands of files must not churn the large-object heap.
            var buffer = ArrayPool<byte>.Shared.Rent((int)length);
            try
            {
                int read = 0;
                while (read < length)
                {
                    int n = RandomAccess.Read(handle, buffer.AsSpan(read, (int)length - read), read);
                    if (n == 0)
                        break;
                    read += n;
                }
                var hex = ContentNames.Md5Hex(buffer.AsSpan(0, read));
                return string.Equals(hex, f.MD5, StringComparison.OrdinalIgnoreCase) ? null : "damaged (checksum " + hex + ", listed " + f.MD5 + ")";
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unreadable (" + ex.Message + ")";
        }
    }

    // A damaged persistent copy goes; when the shipped copy matches it serves from now on.
    private bool RepairFromShipped(HotFixFile f, string what)
    {
        var persistent = ContentLocator.PersistentPath(f.Name);
        if (!File.Exists(persistent))
            return false;
        Remove(persistent);
        var shipped = ContentLocator.ShippedPath(f.Name);
        if (File.Exists(shipped) && Mismatch(shipped, f) is null)
        {
            Repaired(f, what, "the shipped copy is used");
            return true;
        }
        return false;
    }

    /// <summary>Logs and counts one repair.</summary>
    public void Repaired(HotFixFile f, string what, string how)
    {
        Repairs++;
        var again = _repaired.Add(f.Name) ? "" : " (repaired again in this run: the copy was damaged after its last repair)";
        L.LogError("Ardent.ContentVerifier.Repair:" + f.Name + " was " + what + "; " + how + again);
    }

    /// <summary>Reports the repairs so far to the SDK.</summary>
    public void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        SDKManager.GetInstance().QsdkApi.AfSdk_Event("SendRepair," + Repairs.ToString(inv) + ",TotalResource," + ServerConfig.ResVersion.ToString(inv) + ",");
    }

    private static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.ContentVerifier:" + path + ">" + ex.Message);
        }
    }

    /// <summary>
    /// Checks <paramref name="files"/> while playing, at most <paramref name="bytesPerFrame"/> bytes
    /// hashed per frame; calls <paramref name="damaged"/> for each that must be fetched again (its
    /// persistent copy already removed). Files missing from the persistent folder are skipped.
    /// </summary>
    public IEnumerator CheckInBackground(IEnumerable<HotFixFile> files, int bytesPerFrame, Action<HotFixFile, string> damaged)
    {
        var buffer = new byte[Math.Min(bytesPerFrame, 1 << 20)];
        int budget = bytesPerFrame;
        foreach (var f in files)
        {
            var path = ContentLocator.PersistentPath(f.Name);
            if (!File.Exists(path))
                continue;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            FileStream? stream = null;
            string? what = null;
            try
            {
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
                if (stream.Length < f.Size)
                    what = "truncated (" + stream.Length.ToString(CultureInfo.InvariantCulture) + " of " + f.Size.ToString(CultureInfo.InvariantCulture) + " bytes)";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            while (what is null)
            {
                int n;
                try { n = stream.Read(buffer, 0, Math.Min(buffer.Length, Math.Max(1, budget))); }
                catch (IOException ex)
                {
                    what = "unreadable (" + ex.Message + ")";
                    break;
                }
                if (n == 0)
                    break;
                hash.AppendData(buffer, 0, n);
                budget -= n;
                if (budget <= 0)
                {
                    budget = bytesPerFrame;
                    yield return null;
                }
            }
            stream.Dispose();
            if (what is null)
            {
                var hex = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (!string.Equals(hex, f.MD5, StringComparison.OrdinalIgnoreCase))
                    what = "damaged (checksum " + hex + ", listed " + f.MD5 + ")";
            }
            if (what is not null && !RepairFromShipped(f, what))
                damaged(f, what);
        }
    }
}

using Ardent.Client.Common;

namespace Ardent.Client.HotUpdate;

/// <summary>
/// A content file that does not load although it is listed: fetched again through the update
/// pipeline, once per file and run, before the loader gives up on it.
/// </summary>
public sealed partial class HotFixManager
{
    // The record the stored content must match, from the moment the scripts are launched.
    private HotFixVersion? _record;
    private readonly HashSet<string> _refetched = new(StringComparer.Ordinal);

    /// <summary>The record the stored content must match (tests put one in place).</summary>
    internal HotFixVersion? Record { get => _record; set => _record = value; }

    /// <summary>Whether <paramref name="name"/> is a file of the current version (so its failure to load is damage, not a missing bundle).</summary>
    public bool IsListed(string name) => _record is { } r && r.ResFileByName.ContainsKey(name);

    /// <summary>
    /// The current copy of the listed file <paramref name="name"/> does not load (<paramref name="what"/>
    /// says how): its persistent copy is removed and the file fetched again from the resource server.
    /// <paramref name="done"/> gets true once the new copy is stored, or false and why. Returns false
    /// (and does nothing) when the file is not listed, is a variant copy, or was fetched again already in this run.
    /// </summary>
    public bool RefetchUnloadable(string name, string what, Action<bool, string> done)
    {
        if (_record is null || !_record.ResFileByName.TryGetValue(name, out var file) || file.IsMaJia || ListMaJia.Contains(name))
            return false;
        if (!HotFixNames.IsPlainName(name) || !HotFixNames.IsChecksum(file.MD5) || !_refetched.Add(name))
            return false;
        L.LogError("Ardent.HotFixManager.Refetch:" + name + " does not load (" + what + "); fetching it again");
        // A copy that matches its checksum would be taken as it is: it does not load, so it goes.
        DeletePersistent(name);
        UpdatePipeline? pipeline = null;
        pipeline = new UpdatePipeline(PersistentFolder, 1, keepBytes: false, result =>
        {
            pipeline!.Dispose();
            if (result.Outcome == StoreOutcome.Stored)
            {
                if (_verifier is { } v)
                {
                    v.Repaired(file, "not loading (" + what + ")", "fetched again");
                    v.Report();
                }
                done(true, "");
            }
            else
                done(false, result.Outcome + (result.Detail.Length > 0 ? ": " + result.Detail : ""));
        });
        pipeline.Submit(file);
        return true;
    }

    /// <summary>Lets <paramref name="name"/> be fetched again once more (the player asked to retry).</summary>
    public void ForgetRefetch(string name) => _refetched.Remove(name);
}

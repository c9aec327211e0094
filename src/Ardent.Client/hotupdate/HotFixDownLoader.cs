using System.Collections;
using Ardent.Engine;
using Ardent.Client.Common;
using Ardent.Client.Web;

namespace Ardent.Client.HotUpdate;

/// <summary>Where a hot-update load reads from.</summary>
public enum HotFixPathStatus
{
    InSideReques = 1,
    LocalReques = 2,
    HttpWebReques = 3,
}

/// <summary>State of a <see cref="HotFixDownLoader"/>.</summary>
public enum HotFixDLState
{
    Running = 0,
    Complete = 1,
    None = 2,
}

/// <summary>
/// Loads the bytes of one hot-update file from the package, the persistent folder (falling back
/// to the package) or the resource server. The waits run as operations of the update controller.
/// A name that is not a plain hashed file name is never used as a path or address: the load
/// answers <see cref="HotFixEvent.Error"/>.
/// </summary>
public sealed class HotFixDownLoader
{
    private readonly HotFixManager _hotFixManager;
    private string _path;

    /// <summary>The name to read from the package instead of the ordinary one (the variant copy).</summary>
    public string? PathMj;

    private string? _version;
    private readonly List<HotFixDownLoaderEvent> _completes = new();
    private HotFixDLState _state = HotFixDLState.None;
    private byte[]? _bytes;

    public HotFixDownLoader(string path)
    {
        _path = path;
        _hotFixManager = HotFixManager.GetInstance();
    }

    public HotFixDLState State => _state;

    /// <summary>The server suffix: the file's checksum, or the resource version for the version file.</summary>
    public void SetHttpWebVersion(string? version) => _version = version;

    public void Load(HotFixPathStatus hotFixPathStatus, HotFixDownLoaderEvent complete)
    {
        _completes.Add(complete);
        if (_state != HotFixDLState.None)
            return;
        _state = HotFixDLState.Running;
        switch (hotFixPathStatus)
        {
            case HotFixPathStatus.InSideReques:
                _hotFixManager.StartOperation(InSideReques());
                break;
            case HotFixPathStatus.LocalReques:
                _hotFixManager.StartOperation(LocalReques());
                break;
            case HotFixPathStatus.HttpWebReques:
                _hotFixManager.StartOperation(HttpWebReques());
                break;
        }
    }

    private IEnumerator InSideReques()
    {
        if (!string.IsNullOrEmpty(PathMj))
            _path = PathMj;
        if (!Refuse(_path))
        {
            var web = new PostWebRequest();
            yield return web.Get(AssetDataPath.StreamingAssetsPath + _path, 1);
            _bytes = string.IsNullOrEmpty(web.error) ? web.data ?? [] : null;
        }
        Notify();
    }

    private IEnumerator LocalReques()
    {
        if (!Refuse(_path))
        {
            var file = Application.PersistentFolder + "/" + _path;
            if (File.Exists(file))
            {
                try { _bytes = File.ReadAllBytes(file); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    L.LogError("Ardent.HotFixDownLoader.LocalReques:" + _path + ">" + ex.Message);
                    _bytes = null;
                }
                Notify();
                yield break;
            }
        }
        else
        {
            Notify();
            yield break;
        }
        _hotFixManager.StartOperation(InSideReques());
    }

    private IEnumerator HttpWebReques()
    {
        if (!Refuse(_path))
        {
            var url = ServerConfig.Resource + "/" + _path;
            if (!string.IsNullOrEmpty(_version))
                url += "_" + Uri.EscapeDataString(_version);
            var web = new PostWebRequest();
            yield return web.Get(url, 1);
            if (string.IsNullOrEmpty(web.error))
            {
                _bytes = web.data ?? [];
            }
            else
            {
                _bytes = null;
                Log.Info("HttpWebReques:" + url + ">" + web.error);
            }
        }
        Notify();
    }

    private bool Refuse(string name)
    {
        if (HotFixNames.IsPlainName(name))
            return false;
        L.LogError("Ardent.HotFixDownLoader.Load:refused a file name that is not a plain hashed name: " + HotFixNames.Printable(name));
        _bytes = null;
        return true;
    }

    private void Notify()
    {
        _state = HotFixDLState.Complete;
        var evt = _bytes is null ? HotFixEvent.Error : HotFixEvent.Complete;
        var waiting = _completes.ToArray();
        _completes.Clear();
        foreach (var c in waiting)
            c(evt, _bytes);
    }
}

/// <summary>The rule for names taken from version files before they become paths.</summary>
public static class HotFixNames
{
    /// <summary>True for the hashed form only: 32 lower-case hexadecimal digits, so no separator, no "..", nothing absolute.</summary>
    public static bool IsPlainName(string? name)
    {
        if (name is null || name.Length != 32)
            return false;
        foreach (char c in name)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
                return false;
        return true;
    }

    /// <summary>True for a checksum text of the hashed form: 32 hexadecimal digits in either case. An empty checksum is none.</summary>
    public static bool IsChecksum(string? md5) => md5 is not null && IsPlainName(md5.ToLowerInvariant());

    /// <summary>A short form of an untrusted name for a log line.</summary>
    public static string Printable(string? name)
    {
        if (name is null)
            return "(none)";
        var s = name.Length > 80 ? name[..80] + "..." : name;
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    /// <summary>True when the bytes' MD5 is the checksum text of the entry (letter case aside).</summary>
    public static bool MatchesChecksum(byte[] bytes, string md5) =>
        string.Equals(ContentNames.Md5Hex(bytes), md5, StringComparison.OrdinalIgnoreCase);
}

using System.Collections;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Net;
using Ardent.Client.Common;
using Ardent.Client.Web;

namespace Ardent.Client.HotUpdate;

/// <summary>Outcome of a file load of the hot update.</summary>
public enum HotFixEvent
{
    Complete = 0,
    Error = 1,
}

/// <summary>Receives the outcome and the bytes of a file load (null bytes on error).</summary>
public delegate void HotFixDownLoaderEvent(HotFixEvent evt, byte[]? bytes);

/// <summary>Called once when a list of files is done.</summary>
public delegate void HotFixCompletes();

/// <summary>
/// Downloads the changed files that are not needed before the game starts while the game runs:
/// files requested by bundle loaders first, then announced ones, then the rest in list order,
/// as far as the download level allows. Every stored file is added to the persistent version file.
/// </summary>
public sealed partial class HotFixPlayAndDown
{
    private readonly StringBuilder _stringBuilder;
    private readonly string _localVersionPath;
    private HotFixCompletes? _completesFunc;
    private HotFixFile? _hotFixFile;
    private readonly int _hotFixFileSumCount;
    private readonly Dictionary<string, HotFixFile> _hotFixFileList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<HotFixDownLoaderEvent>> _hotFixEvent = new(StringComparer.Ordinal);
    private readonly List<string> _hotFixSequence1 = new();
    private readonly List<string> _hotFixSequence2 = new();
    private readonly List<string> _hotFixSequence3 = new();
    private bool _isPlayAndDown;
    private int _playAndDownLevel = 1;
    private EventUtils.EventWithInt? _playAndDownEvent;
    private double _size;
    private readonly double _totalSize;

    public HotFixPlayAndDown(string versionFileName, StringBuilder stringBuilder, List<HotFixFile> files, HotFixCompletes? completes)
    {
        _stringBuilder = stringBuilder;
        _localVersionPath = Ardent.Engine.Application.PersistentFolder + "/" + versionFileName;
        _completesFunc = completes;
        foreach (var f in files)
        {
            if (!_hotFixFileList.TryAdd(f.Name, f))
                continue;
            _hotFixSequence1.Add(f.Name);
            _totalSize += f.Size;
        }
        _hotFixFileSumCount = files.Count;
    }

    /// <summary>Requests a file now; <paramref name="evt"/> is called once it is stored.</summary>
    public void LoadHoxFixFile(string name, HotFixDownLoaderEvent evt)
    {
        // Names that are not pending are never fetched; their callers keep loading from the files.
        if (!_hotFixFileList.ContainsKey(name))
            return;
        if (!_hotFixSequence3.Contains(name))
            _hotFixSequence3.Add(name);
        if (!_hotFixEvent.TryGetValue(name, out var waiting))
            _hotFixEvent[name] = waiting = new List<HotFixDownLoaderEvent>();
        waiting.Add(evt);
        if (!_isPlayAndDown)
        {
            _isPlayAndDown = true;
            Next();
        }
    }

    /// <summary>Announces a file as needed soon.</summary>
    public void SequenceHoxFixFile(string name)
    {
        if (_hotFixFileList.ContainsKey(name) && !_hotFixSequence2.Contains(name))
            _hotFixSequence2.Add(name);
    }

    /// <summary>Sets the download level (0 paused, 1 requested files only, 2 everything); starts the next download when idle.</summary>
    public void StartPlayAndDown(int level)
    {
        _playAndDownLevel = level;
        if (!_isPlayAndDown)
        {
            _isPlayAndDown = true;
            Next();
        }
    }

    /// <summary>The scripts' listener for failures: 1 storing a file failed, 2 a download failed.</summary>
    public void LuaPlayAndDownEvent(EventUtils.EventWithInt? evt) => _playAndDownEvent = evt;

    public bool IsHotFixFile(string name) => _hotFixFileList.ContainsKey(name);

    public double Size() => _size;

    public double TotalSize() => _totalSize;

    public bool IsPlayAndDown() => _isPlayAndDown;

    public int GetHotFixPlayAndDowneSumCount() => _hotFixFileSumCount;

    public int GetHotFixPlayAndDownLeftCount() => _hotFixFileList.Count;

    public bool IsComplete() => _hotFixFileList.Count == 0;

    private void Next()
    {
        string? name;
        switch (_playAndDownLevel)
        {
            case 2:
                name = First(_hotFixSequence3) ?? First(_hotFixSequence2) ?? First(_hotFixSequence1);
                break;
            case 1:
                name = First(_hotFixSequence3);
                if (name is null)
                    _isPlayAndDown = false;
                break;
            default:
                name = null;
                _isPlayAndDown = false;
                break;
        }
        if (!_isPlayAndDown)
            return;
        if (_hotFixSequence1.Count == 0)
        {
            var done = _completesFunc;
            _completesFunc = null;
            done?.Invoke();
            return;
        }
        _hotFixFile = _hotFixFileList[name!];
        Download(_hotFixFile);

        static string? First(List<string> list) => list.Count > 0 ? list[0] : null;
    }

    private void OnDownloaded(HotFixEvent evt, byte[]? bytes)
    {
        var file = _hotFixFile!;
        if (evt != HotFixEvent.Complete || bytes is null)
        {
            _isPlayAndDown = false;
            _playAndDownEvent?.Invoke(2);
            return;
        }
        try
        {
            File.WriteAllBytes(Ardent.Engine.Application.PersistentFolder + "/" + file.Name, bytes);
            HotFixVersionText.AppendDownloaded(_stringBuilder, file, withLocal: false);
            HotFixVersionText.WriteProgress(_localVersionPath, _stringBuilder);
            _size += file.Size;
            _hotFixSequence1.Remove(file.Name);
            _hotFixSequence2.Remove(file.Name);
            _hotFixSequence3.Remove(file.Name);
            _hotFixFileList.Remove(file.Name);
            if (_hotFixEvent.Remove(file.Name, out var waiting))
                foreach (var e in waiting)
                    e(HotFixEvent.Complete, bytes);
        }
        catch (Exception ex)
        {
            L.LogError("Ardent.HotFixPlayAndDown.OnDownloaded:" + ex.Message);
            _isPlayAndDown = false;
            _playAndDownEvent?.Invoke(1);
            return;
        }
        Next();
    }

    // The fetch of one file from the resource server, on the controller's component. A download
    // whose bytes do not match the version file's checksum is refused before it is stored.
    private void Download(HotFixFile file)
    {
        var url = ServerConfig.Resource + "/" + file.Name + (file.MD5.Length > 0 ? "_" + file.MD5 : "");
        HotFixManager.GetInstance().StartOperation(Fetch(url, file.MD5));
    }

    private IEnumerator Fetch(string url, string md5)
    {
        var request = HttpRequest.Get(url).Send();
        yield return request;
        var bytes = request.Error is null ? request.Bytes : null;
        if (request.Error is not null)
            Ardent.Engine.Log.Info("HttpWebReques:" + url + ">" + request.Error);
        else if (bytes is not null && md5.Length > 0 && !string.Equals(ContentNames.Md5Hex(bytes), md5, StringComparison.OrdinalIgnoreCase))
        {
            Ardent.Engine.Log.Info("HttpWebReques:" + url + "> the content does not match its checksum");
            bytes = null;
        }
        request.Dispose();
        OnDownloaded(bytes is null ? HotFixEvent.Error : HotFixEvent.Complete, bytes);
    }
}

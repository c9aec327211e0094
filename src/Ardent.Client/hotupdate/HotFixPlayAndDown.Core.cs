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
    private double _totalSize;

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

    // The files being fetched now; each stays pending (and first in its sequences) until stored.
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private UpdatePipeline? _pipeline;
    private ProgressJournal? _journal;

    /// <summary>Files being fetched now.</summary>
    internal int InFlightCount => _inFlight.Count;

    /// <summary>False for a worker that only fetches repairs: the version file already lists its files.</summary>
    internal bool Records { get; init; } = true;

    /// <summary>Called for every stored file, after it is recorded.</summary>
    internal Action<HotFixFile>? StoredHook { get; set; }

    /// <summary>Takes a damaged file back: pending again, first in list order; loaders of it wait for it.</summary>
    internal void AddRepair(HotFixFile file)
    {
        if (!_hotFixFileList.TryAdd(file.Name, file))
            return;
        _hotFixSequence1.Insert(0, file.Name);
        _totalSize += file.Size;
    }

    // Picks files by level while there is room in flight, as one pick after another would.
    private void Next()
    {
        while (true)
        {
            string? name;
            switch (_playAndDownLevel)
            {
                case 2:
                    name = First(_hotFixSequence3) ?? First(_hotFixSequence2) ?? First(_hotFixSequence1);
                    break;
                case 1:
                    name = First(_hotFixSequence3);
                    if (name is null && _inFlight.Count == 0)
                        _isPlayAndDown = false;
                    break;
                default:
                    name = null;
                    if (_inFlight.Count == 0)
                        _isPlayAndDown = false;
                    break;
            }
            if (!_isPlayAndDown)
            {
                ForceJournal();
                return;
            }
            if (_hotFixSequence1.Count == 0)
            {
                CloseJournal();
                _pipeline?.Dispose();
                _pipeline = null;
                var done = _completesFunc;
                _completesFunc = null;
                done?.Invoke();
                return;
            }
            if (name is null)
                return;
            _pipeline ??= new UpdatePipeline(Ardent.Engine.Application.PersistentFolder,
                HotUpdateSettings.Current.BackgroundDownloadsInFlight, keepBytes: true, OnStored)
            {
                EveryFrame = () => _journal?.Tick(),
            };
            if (_inFlight.Count >= _pipeline.MaxInFlight)
                return;
            _hotFixFile = _hotFixFileList[name];
            _inFlight.Add(name);
            _pipeline.Submit(_hotFixFile);
        }

        string? First(List<string> list)
        {
            foreach (var n in list)
                if (!_inFlight.Contains(n))
                    return n;
            return null;
        }
    }

    private void OnStored(StoreResult result)
    {
        var file = result.File;
        _inFlight.Remove(file.Name);
        if (result.Outcome != StoreOutcome.Stored || result.Bytes is null)
        {
            // The file stays pending and first in its sequence; its loaders keep waiting.
            Fail(result.Outcome == StoreOutcome.WriteFailed ? 1 : 2);
            return;
        }
        try
        {
            if (Records)
            {
                _journal ??= new ProgressJournal(_localVersionPath, _stringBuilder);
                _journal.Append(file, withLocal: false, Ardent.Engine.Application.PersistentFolder + "/" + file.Name);
            }
            _size += file.Size;
            _hotFixSequence1.Remove(file.Name);
            _hotFixSequence2.Remove(file.Name);
            _hotFixSequence3.Remove(file.Name);
            _hotFixFileList.Remove(file.Name);
            StoredHook?.Invoke(file);
            if (_hotFixEvent.Remove(file.Name, out var waiting))
                foreach (var e in waiting)
                    e(HotFixEvent.Complete, result.Bytes);
        }
        catch (Exception ex)
        {
            L.LogError("Ardent.HotFixPlayAndDown.OnDownloaded:" + ex.Message);
            Fail(1);
            return;
        }
        if (_isPlayAndDown)
            Next();
        else if (_inFlight.Count == 0)
            ForceJournal();
    }

    // Stops the worker and reports the failure once; files still in flight are stored when they arrive.
    private void Fail(int code)
    {
        bool wasRunning = _isPlayAndDown;
        _isPlayAndDown = false;
        if (_inFlight.Count == 0)
            ForceJournal();
        if (wasRunning)
            _playAndDownEvent?.Invoke(code);
    }

    // Idle: what is recorded goes to the disk now; the journal stays open for the next files.
    private void ForceJournal()
    {
        try { _journal?.Flush(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.HotFixPlayAndDown:" + ex.Message);
        }
    }

    private void CloseJournal()
    {
        try { _journal?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            L.LogError("Ardent.HotFixPlayAndDown:" + ex.Message);
        }
        _journal = null;
    }
}

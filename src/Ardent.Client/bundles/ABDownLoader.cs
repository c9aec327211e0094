using Ardent.Client.Common;

namespace Ardent.Client.Bundles;

/// <summary>
/// Loads a set of bundles with all their dependencies under one sign, dependencies first,
/// reporting progress as the fraction of bundles done. Synchronous batches run within the call
/// unless <see cref="FpsNum"/> spreads their fresh loads over frames; asynchronous batches load
/// one bundle after another.
/// </summary>
public sealed class ABDownLoader
{
    private readonly ABDLManager _ABDLManager;
    private readonly string[] _loadPath;
    private readonly string _sign;
    private readonly List<DownLoader> _downLoader;
    private readonly List<EventUtils.Event> _completes = new();
    private readonly List<EventUtils.EventWithFloat> _progress = new();
    private DownLoaderState _state = DownLoaderState.None;
    private readonly bool _async;
    private bool _addSign;

    /// <summary>Synchronous batches: most fresh loads started per frame; 0 means no limit.</summary>
    public int FpsNum;

    private int _completeCount;
    private int _loadIndex;
    private int _nowFpsNum;
    private FrameTick? _frameTick;
    private readonly DownLoaderComplete _advance;
    private readonly EventUtils.Event _startNext;

    public ABDownLoader(string path, string sign, bool async) : this([path], sign, async)
    {
    }

    public ABDownLoader(string[] path, string sign, bool async)
    {
        _ABDLManager = ABDLManager.GetInstance();
        _sign = sign ?? "";
        _async = async;
        _loadPath = _ABDLManager.GetDependencies(path, true).ToArray();
        _downLoader = new List<DownLoader>(_loadPath.Length);
        foreach (var p in _loadPath)
            _downLoader.Add(_ABDLManager.DownLoader(p));
        _advance = Advance;
        _startNext = StartNext;
    }

    public DownLoaderState State => _state;

    public string Sign => _sign;

    public float Progress => _state switch
    {
        DownLoaderState.Running => _loadPath.Length == 0 ? 0f : _completeCount / (float)_loadPath.Length,
        DownLoaderState.Complete => 1f,
        _ => 0f,
    };

    public void Load(EventUtils.Event? complete, EventUtils.EventWithFloat? progress)
    {
        switch (_state)
        {
            case DownLoaderState.Running:
                Listen(complete, progress);
                return;
            case DownLoaderState.Complete:
                progress?.Invoke(1f);
                complete?.Invoke();
                return;
        }
        Listen(complete, progress);
        AddSign();
        _state = DownLoaderState.Running;
        Advance(null);
    }

    private void Listen(EventUtils.Event? complete, EventUtils.EventWithFloat? progress)
    {
        if (complete is not null)
            _completes.Add(complete);
        if (progress is not null)
            _progress.Add(progress);
    }

    /// <summary>Puts the batch's sign on every loader, once.</summary>
    public void AddSign()
    {
        if (_addSign)
            return;
        _addSign = true;
        foreach (var d in _downLoader)
            d.AddSign(_sign);
    }

    /// <summary>Stops the batch and removes its sign from every loader; it can be loaded again.</summary>
    public void UnLoad()
    {
        if (_state == DownLoaderState.None)
            return;
        _completeCount = 0;
        _loadIndex = 0;
        _nowFpsNum = 0;
        _completes.Clear();
        _progress.Clear();
        _frameTick?.Destroy();
        _frameTick = null;
        _addSign = false;
        _state = DownLoaderState.None;
        foreach (var d in _downLoader)
            d.UnLoad(_sign);
    }

    private void Advance(DownLoader? finished)
    {
        // A loader that another user was loading may call back after this batch was unloaded.
        if (_state != DownLoaderState.Running)
            return;
        if (finished is not null)
        {
            _completeCount++;
            float p = Progress;
            foreach (var listener in _progress.ToArray())
                listener(p);
            if (_completeCount == _loadPath.Length)
            {
                Finish();
                return;
            }
        }
        else if (_loadPath.Length == 0)
        {
            Finish();
            return;
        }
        if (_loadIndex >= _loadPath.Length)
            return;
        if (!_async && FpsNum > 0 && _nowFpsNum >= FpsNum)
        {
            _nowFpsNum = 0;
            _frameTick = new FrameTick(1, _startNext);
            return;
        }
        StartNext();
    }

    private void StartNext()
    {
        _frameTick = null;
        if (_state != DownLoaderState.Running || _loadIndex >= _loadPath.Length)
            return;
        var loader = _downLoader[_loadIndex++];
        if (loader.State != DownLoaderState.Complete)
            _nowFpsNum++;
        loader.Load(_advance, _async, _sign);
    }

    private void Finish()
    {
        _state = DownLoaderState.Complete;
        var listeners = _completes.ToArray();
        _completes.Clear();
        _progress.Clear();
        foreach (var c in listeners)
            c();
    }
}

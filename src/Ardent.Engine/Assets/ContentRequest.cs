namespace Ardent.Engine;

/// <summary>
/// A load that completes over several frames: the reading and decoding run on a worker thread,
/// the result is made part of the engine on the main thread. Operations can yield it.
/// </summary>
public abstract class ContentRequest : IAsyncRequest
{
    private Action? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Called on the main thread when done; at once when already done.</summary>
    public event Action Completed
    {
        add
        {
            if (IsDone) value();
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(Exception? error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        if (error is not null)
            Log.Error(error.Message);
        var c = _completed;
        _completed = null;
        c?.Invoke();
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread, then <paramref name="finish"/> on the main thread.</summary>
    internal void Run<T>(Func<T> work, Action<T> finish)
    {
        var runtime = EngineRuntime.Current;
        var queue = runtime.MainThread;
        Task.Run(() =>
        {
            T result;
            try { result = work(); }
            catch (Exception ex)
            {
                queue.Post(() => Finish(ex is ContentException ? ex : new ContentException(ex.Message, ex)));
                return;
            }
            queue.Post(() =>
            {
                try { finish(result); }
                catch (Exception ex)
                {
                    Finish(ex);
                    return;
                }
                Finish(null);
            });
        });
    }
}

public sealed class BundleRequest : ContentRequest
{
    public AssetBundle? Bundle { get; internal set; }
}

public sealed class AssetRequest : ContentRequest
{
    /// <summary>The asset asked for (the first one for a load of all).</summary>
    public Asset? Asset { get; internal set; }

    public Asset[] AllAssets { get; internal set; } = [];
}

public sealed class SceneRequest : ContentRequest
{
    public Scene? Scene { get; internal set; }
}

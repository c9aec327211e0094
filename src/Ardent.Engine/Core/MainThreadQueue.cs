using System.Collections.Concurrent;

namespace Ardent.Engine;

/// <summary>
/// Work handed to the main thread by other threads (HTTP completions, file reads, socket events).
/// Drained once per frame; an item posted while draining waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _items = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => _items.Count;

    public void Post(Action action) => _items.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Runs the action now when on the main thread, else queues it.</summary>
    public void Run(Action action)
    {
        if (IsMainThread)
            action();
        else
            Post(action);
    }

    internal void Drain()
    {
        int n = _items.Count;
        while (n-- > 0 && _items.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Exception("Main-thread work failed:", ex); }
        }
    }
}

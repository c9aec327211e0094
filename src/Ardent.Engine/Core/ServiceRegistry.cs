namespace Ardent.Engine;

/// <summary>
/// Services of one runtime, one per type: whatever would otherwise be a process-wide single
/// instance or static field lives here, so that every runtime (every test) starts clean and
/// runtimes on different threads do not meet. Services that are <see cref="IDisposable"/> are
/// disposed with the runtime, the last added first. Main thread only, like the rest of the engine;
/// code on other threads keeps what it needs from the service it was started by.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<object> _order = new();
    private bool _disposed;

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new() => Find<T>() ?? Add(new T());

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class => Find<T>() ?? Add(create());

    /// <summary>The service of type <typeparamref name="T"/>, or null when there is none yet.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds the service; throws when one of the type is present.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"A {typeof(T).Name} service is already present.");
        _order.Add(service);
        return service;
    }

    /// <summary>Puts the service in place of the present one, if any (the replaced one is not disposed).</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_services.Remove(typeof(T), out var old))
            _order.Remove(old);
        _services.Add(typeof(T), service);
        _order.Add(service);
        return service;
    }

    /// <summary>
    /// Disposes the disposable services in reverse order of their adding. One that throws is
    /// logged and the others are still disposed, so that a runtime always lets go of its sockets and files.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i] is not IDisposable d)
                continue;
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception("Disposing the " + _order[i].GetType().Name + " service:", ex); }
        }
        _services.Clear();
        _order.Clear();
    }
}

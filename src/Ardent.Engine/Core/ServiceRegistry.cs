namespace Ardent.Engine;

/// <summary>
/// Services of one runtime, one per type: whatever would otherwise be a process-wide single
/// instance or static field lives here, so that every runtime (every test) starts clean and
/// runtimes on different threads do not meet. A service is installed (declared with its maker,
/// made on first use) or added (made already); the order of installing and adding is the one
/// disposal order, the last first, after the runtime's objects are gone. Main thread only, like
/// the rest of the engine; code on other threads keeps what it needs from the service it was started by.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    private sealed class Slot(Func<object>? make)
    {
        public readonly Func<object>? Make = make;
        public object? Instance;
    }

    private readonly Dictionary<Type, Slot> _slots = new();
    private readonly List<Slot> _order = new();
    private bool _disposing, _disposed;

    /// <summary>The service of type <typeparamref name="T"/>: its installed maker's, else made with its parameterless constructor, on first use.</summary>
    public T Get<T>() where T : class, new() => Find<T>() ?? Make(static () => new T());

    /// <summary>The service of type <typeparamref name="T"/>: its installed maker's, else made by <paramref name="create"/>, on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class => Find<T>() ?? Make(create);

    /// <summary>The installed service of type <typeparamref name="T"/>, made by its installed maker on first use; throws when none was installed.</summary>
    public T Installed<T>() where T : class => Find<T>() ?? Make<T>(static () =>
        throw new InvalidOperationException($"No {typeof(T).Name} service is installed on this runtime."));

    /// <summary>The service of type <typeparamref name="T"/>, or null when it is not made (yet, or any more).</summary>
    public T? Find<T>() where T : class =>
        !_disposed && _slots.TryGetValue(typeof(T), out var slot) ? (T?)slot.Instance : null;

    /// <summary>Whether a service of type <typeparamref name="T"/> was installed or added; after disposal, an error.</summary>
    public bool Has<T>() where T : class
    {
        if (_disposed)
            ThrowIfClosed(typeof(T));
        return _slots.ContainsKey(typeof(T));
    }

    /// <summary>
    /// Declares the service of type <typeparamref name="T"/>, made by <paramref name="create"/> on
    /// first use; its place in the disposal order is taken now. Throws when one of the type is present.
    /// </summary>
    public void Install<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        Place(typeof(T), new Slot(create));
    }

    /// <summary>Declares the service of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public void Install<T>() where T : class, new() => Install(static () => new T());

    /// <summary>Declares the service of type <typeparamref name="T"/> that its own class makes and adds (a single instance); its place in the disposal order is taken now.</summary>
    public void Reserve<T>() where T : class => Place(typeof(T), new Slot(null));

    /// <summary>Adds the service (into its installed place, if any); throws when one of the type is present.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ThrowIfClosed(typeof(T));
        if (_slots.TryGetValue(typeof(T), out var slot) && slot.Instance is null)
            slot.Instance = service;
        else
            Place(typeof(T), new Slot(null) { Instance = service });
        return service;
    }

    /// <summary>Puts the service in place of the present one, in its place of the order (the replaced one is not disposed).</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ThrowIfClosed(typeof(T));
        if (_slots.TryGetValue(typeof(T), out var slot))
            slot.Instance = service;
        else
            Place(typeof(T), new Slot(null) { Instance = service });
        return service;
    }

    private T Make<T>(Func<T> fallback) where T : class
    {
        ThrowIfClosed(typeof(T));
        if (!_slots.TryGetValue(typeof(T), out var slot))
            Place(typeof(T), slot = new Slot(null));
        var made = slot.Make is { } make ? (T)make() : fallback();
        ArgumentNullException.ThrowIfNull(made);
        // A maker that reached its own type already made one.
        slot.Instance ??= made;
        return (T)slot.Instance;
    }

    private void Place(Type type, Slot slot)
    {
        ThrowIfClosed(type);
        if (!_slots.TryAdd(type, slot))
            throw new InvalidOperationException($"A {type.Name} service is already present.");
        _order.Add(slot);
    }

    // A service made while the runtime lets go of its services would never be disposed.
    private void ThrowIfClosed(Type type)
    {
        if (_disposed || _disposing)
            throw new ObjectDisposedException(nameof(ServiceRegistry),
                $"The {type.Name} service was reached after its runtime's services were disposed.");
    }

    /// <summary>
    /// Disposes the disposable services in reverse order of their installing or adding. One that
    /// throws is logged and the others are still disposed, so that a runtime always lets go of its
    /// sockets and files. While they are disposed they can still find each other; none can be made.
    /// </summary>
    public void Dispose()
    {
        if (_disposing || _disposed)
            return;
        _disposing = true;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i].Instance is not IDisposable d)
                continue;
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception("Disposing the " + d.GetType().Name + " service:", ex); }
        }
        _disposed = true;
        _slots.Clear();
        _order.Clear();
    }
}

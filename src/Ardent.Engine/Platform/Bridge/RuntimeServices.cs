using System.Runtime.CompilerServices;

namespace Ardent.Engine;

/// <summary>
/// Per-runtime state of the engine services (physics world, tweens, audio, microphone, animation).
/// Each service is created on first use for a runtime and disposed when that runtime quits, so
/// tests that make a fresh runtime never see the previous one's state.
/// </summary>
public static class RuntimeServices
{
    private sealed class Slots
    {
        public readonly Dictionary<Type, object> Items = new();
    }

    private static readonly ConditionalWeakTable<EngineRuntime, Slots> _byRuntime = new();

    /// <summary>The service of type <typeparamref name="T"/> for the runtime, made by <paramref name="create"/> on first use.</summary>
    public static T Get<T>(EngineRuntime runtime, Func<EngineRuntime, T> create) where T : class
    {
        var slots = _byRuntime.GetValue(runtime, static r =>
        {
            var s = new Slots();
            r.App.Quitting += () => DisposeAll(s);
            return s;
        });
        if (slots.Items.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = create(runtime);
        slots.Items[typeof(T)] = made;
        return made;
    }

    /// <summary>The service if it was already made for the runtime.</summary>
    public static T? Find<T>(EngineRuntime runtime) where T : class =>
        _byRuntime.TryGetValue(runtime, out var slots) && slots.Items.TryGetValue(typeof(T), out var found) ? (T)found : null;

    private static void DisposeAll(Slots slots)
    {
        foreach (var item in slots.Items.Values.ToArray())
        {
            if (item is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Log.Exception("Disposing an engine service failed:", ex); }
            }
        }
        slots.Items.Clear();
    }
}

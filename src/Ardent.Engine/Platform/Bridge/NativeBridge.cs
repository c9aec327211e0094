using System.Collections.Concurrent;
using System.Reflection;

namespace Ardent.Engine.Platform.Bridge;

/// <summary>A native class or member that is missing, or a native call that failed.</summary>
public sealed class NativeBridgeException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Calls by name into the native side of the platform (classes and objects of the host
/// operating system's own runtime). Lookups of missing classes throw
/// <see cref="NativeBridgeException"/>, so callers can fall back to their defaults.
/// </summary>
public interface INativeBridge
{
    /// <summary>False on platforms without a native side; every lookup then fails.</summary>
    bool IsAvailable { get; }

    INativeClass FindClass(string className);
}

/// <summary>A native class: static calls and static fields. Results are typed by the caller (bool, int, long, float, double, string, or <see cref="INativeObject"/>).</summary>
public interface INativeClass : IDisposable
{
    string Name { get; }

    void CallStatic(string method, params object?[] args);

    T CallStatic<T>(string method, params object?[] args);

    T GetStatic<T>(string field);
}

/// <summary>A native object: instance calls and fields.</summary>
public interface INativeObject : IDisposable
{
    string ClassName { get; }

    void Call(string method, params object?[] args);

    T Call<T>(string method, params object?[] args);

    T Get<T>(string field);
}

/// <summary>
/// The bridge of the current runtime, and the way in for text messages from native code: a
/// message names a scene object and a method taking one string, and is delivered on the main
/// thread at the start of the next frame.
/// </summary>
public static class NativeBridge
{
    internal sealed class Holder
    {
        public INativeBridge Bridge = new DesktopBridge();
    }

    [ProcessWide("a cache of what a type declares")]
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _receivers = new();

    /// <summary>The bridge used by this runtime; the desktop one unless replaced.</summary>
    public static INativeBridge Current
    {
        get => For(EngineRuntime.Current);
        set => EngineRuntime.Current.Services.Get<Holder>().Bridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static INativeBridge For(EngineRuntime runtime) => runtime.Services.Get<Holder>().Bridge;

    /// <summary>Queues <paramref name="text"/> for <paramref name="methodName"/> on the object <paramref name="objectName"/>; safe from any thread.</summary>
    public static void SendMessage(EngineRuntime runtime, string objectName, string methodName, string? text) =>
        runtime.MainThread.Post(() => Deliver(objectName, methodName, text));

    /// <summary>Delivers now (main thread): the first component of the object with a matching method receives the text.</summary>
    public static bool Deliver(string objectName, string methodName, string? text)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            Log.Warning($"Native message for '{objectName}.{methodName}' dropped: no scene object of that name.");
            return false;
        }
        foreach (var component in target.Components)
        {
            var method = _receivers.GetOrAdd((component.GetType(), methodName), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null)
                continue;
            try
            {
                method.Invoke(component, [text]);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception($"Native message '{objectName}.{methodName}' failed:", ex.InnerException ?? ex);
            }
            return true;
        }
        Log.Warning($"Native message for '{objectName}.{methodName}' dropped: no component has a method {methodName}(string).");
        return false;
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, [typeof(string)]);
            if (m is not null)
                return m;
        }
        return null;
    }

    /// <summary>Converts a native answer to the type the caller asked for.</summary>
    public static T ConvertResult<T>(object? value, string what)
    {
        if (value is null)
            return default(T) is null ? default! : throw new NativeBridgeException($"{what} returned nothing where a {typeof(T).Name} was expected.");
        if (value is T t)
            return t;
        try
        {
            return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            throw new NativeBridgeException($"{what} returned a {value.GetType().Name}, not a {typeof(T).Name}.", ex);
        }
    }
}

/// <summary>Desktop: there is no native side; every class lookup fails cleanly.</summary>
public sealed class DesktopBridge : INativeBridge
{
    public bool IsAvailable => false;

    public INativeClass FindClass(string className) =>
        throw new NativeBridgeException($"Native class '{className}' is not available on this platform.");
}

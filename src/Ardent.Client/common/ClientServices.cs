using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>
/// The client's state lives in the current runtime's services: the single instances, and for each
/// class with static members the scripts see, a small state object behind those members. Each
/// folder installs what it keeps (its <c>*Services.Install</c>), and the composition in boot/ calls
/// every folder's, so a runtime starts with the build's values, nothing outlives it, and a state
/// that no folder installed is an error rather than a silent new table.
/// </summary>
internal static class ClientServices
{
    public static ServiceRegistry Registry => EngineRuntime.Current.Services;

    /// <summary>The installed state object of type <typeparamref name="T"/> of the current runtime, made on first use.</summary>
    public static T Get<T>() where T : class, new() => Installed<T>().Get<T>();

    /// <summary>The installed service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public static T GetOrAdd<T>(Func<T> create) where T : class => Installed<T>().GetOrAdd(create);

    /// <summary>The single instance of type <typeparamref name="T"/> of the current runtime, or null.</summary>
    public static T? Find<T>() where T : class => EngineRuntime.Current.Services.Find<T>();

    /// <summary>Puts <paramref name="service"/> in place of the installed one.</summary>
    public static T Set<T>(T service) where T : class => Installed<T>().Set(service);

    /// <summary>Registers a checked single instance: a second one on the same runtime throws "单件实例错误".</summary>
    public static void AddSingle<T>(T instance) where T : class
    {
        var services = Installed<T>();
        if (services.Find<T>() != null)
            throw new InvalidOperationException("单件实例错误");
        services.Add(instance);
    }

    private static ServiceRegistry Installed<T>() where T : class
    {
        var services = EngineRuntime.Current.Services;
        if (!services.Has<T>())
            throw new InvalidOperationException(
                $"{typeof(T).FullName} is not installed on this runtime: compose the client (ClientComposition.Compose), and install it in its folder's services.");
        return services;
    }
}

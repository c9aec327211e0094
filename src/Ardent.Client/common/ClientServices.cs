using Ardent.Engine;

namespace Ardent.Client.Common;

/// <summary>
/// The client's state lives in the current runtime's services: the single instances, and for each
/// class with static members the scripts see, a small state object behind those members. So every
/// runtime starts with the build's values and nothing outlives it.
/// </summary>
internal static class ClientServices
{
    public static ServiceRegistry Registry => EngineRuntime.Current.Services;

    /// <summary>The state object of type <typeparamref name="T"/> of the current runtime, made on first use.</summary>
    public static T Get<T>() where T : class, new() => EngineRuntime.Current.Services.Get<T>();

    /// <summary>The single instance of type <typeparamref name="T"/> of the current runtime, or null.</summary>
    public static T? Find<T>() where T : class => EngineRuntime.Current.Services.Find<T>();

    /// <summary>Registers a checked single instance: a second one on the same runtime throws "单件实例错误".</summary>
    public static void AddSingle<T>(T instance) where T : class
    {
        var services = EngineRuntime.Current.Services;
        if (services.Find<T>() != null)
            throw new InvalidOperationException("单件实例错误");
        services.Add(instance);
    }
}

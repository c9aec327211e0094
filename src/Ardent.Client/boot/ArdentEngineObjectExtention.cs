using Ardent.Engine;

namespace Ardent.Client.Boot;

/// <summary>Null tests the scripts call as a method of any engine object.</summary>
public static class ArdentEngineObjectExtention
{
    /// <summary>True when <paramref name="o"/> is nothing or has been destroyed.</summary>
    public static bool IsNull(this EngineObject? o) => o is null || o.IsDestroyed;
}

using Ardent.Engine;
using Ardent.Client.Common;

namespace Ardent.Client.Boot;

/// <summary>
/// The script host on the persistent scene object "TotalManager". This part holds the single
/// instance; asynchronous bundle loads run as operations of this component.
/// </summary>
public sealed partial class TotalManager : Behaviour
{
    public static TotalManager GetInstance()
    {
        var instance = ClientServices.Find<TotalManager>();
        if (instance is not null && !instance.IsDestroyed)
            return instance;
        var go = new SceneObject("TotalManager");
        SceneObject.KeepAcrossScenes(go);
        return ClientServices.Set(go.AddComponent<TotalManager>());
    }

    // The test switches of the current runtime.
    internal sealed class Switches
    {
        public Func<DateTime> Now = static () => DateTime.Now;
        public bool StartsScripts = true;
    }

    private static Switches Sw => ClientServices.Get<Switches>();
}

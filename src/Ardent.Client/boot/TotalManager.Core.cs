using Ardent.Engine;

namespace Ardent.Client.Boot;

/// <summary>
/// The script host on the persistent scene object "TotalManager". This part holds the single
/// instance; asynchronous bundle loads run as operations of this component.
/// </summary>
public sealed partial class TotalManager : Behaviour
{
    private static TotalManager? _instance;

    public static TotalManager GetInstance()
    {
        if (_instance is not null && !_instance.IsDestroyed)
            return _instance;
        var go = new SceneObject("TotalManager");
        SceneObject.KeepAcrossScenes(go);
        _instance = go.AddComponent<TotalManager>();
        return _instance;
    }

    internal static void ResetForTests() => _instance = null;
}

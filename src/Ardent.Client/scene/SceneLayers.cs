using Ardent.Engine;

namespace Ardent.Client.SceneHelpers;

/// <summary>
/// The layers the interaction helpers rely on: trigger volumes live on "Trigger", breakable props
/// on layer 15. Named on first use when the project has not named them.
/// </summary>
public static class SceneLayers
{
    public const string TriggerName = "Trigger";
    public const int DefaultTriggerLayer = 8;
    public const int Breakable = 15;
    public const string BreakableName = "Breakable";

    /// <summary>The layer named "Trigger", naming the first free layer from <see cref="DefaultTriggerLayer"/> up when none carries the name yet.</summary>
    public static int Trigger
    {
        get
        {
            int l = Layers.NameToLayer(TriggerName);
            if (l >= 0)
                return l;
            if (Layers.LayerToName(Breakable).Length == 0)
                Layers.SetName(Breakable, BreakableName);
            for (int i = DefaultTriggerLayer; i < Layers.Count; i++)
            {
                if (i == Breakable || Layers.LayerToName(i).Length != 0)
                    continue;
                Layers.SetName(i, TriggerName);
                return i;
            }
            return 0;
        }
    }
}

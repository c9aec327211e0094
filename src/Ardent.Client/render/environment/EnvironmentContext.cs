using Ardent.Client.Common;
using Ardent.Engine;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// The state this folder's static members stand for, one per engine runtime: the water's
/// recursion guard, the under-water flag and the projected shadow size.
/// </summary>
internal sealed class EnvironmentContext
{
    public bool InsideWater;
    public bool IsUnderWater;
    public int ShadowSize = 2048;

    public static EnvironmentContext Current => ClientServices.GetOrAdd(static () => new EnvironmentContext());
}

/// <summary>
/// The layers the environment effects rely on, named on first use when the project has not
/// named them: scenery that reflects and fades ("Scene", "Reflect", "ReflectScene") and the
/// casters of the projected shadow ("ShadowObject").
/// </summary>
public static class EnvironmentLayers
{
    public const int Water = 4;
    public const int DepthOnly = 30;

    private static readonly (int Layer, string Name)[] _defaults = [(9, "Scene"), (10, "Reflect"), (11, "ReflectScene"), (12, "ShadowObject")];

    /// <summary>The layer of that name, naming its default slot first when nothing carries the name.</summary>
    public static int Layer(string name)
    {
        int l = Layers.NameToLayer(name);
        if (l >= 0)
            return l;
        foreach (var (layer, n) in _defaults)
            if (n == name && Layers.LayerToName(layer).Length == 0)
            {
                Layers.SetName(layer, n);
                return layer;
            }
        return -1;
    }

    /// <summary>A mask of the named layers (each named first when needed).</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = Layer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    public static int Scene => Layer("Scene");
    public static int ShadowObject => Layer("ShadowObject");
}

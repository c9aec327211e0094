using Ardent.Engine;

namespace Ardent.Client.Render.Environment;

/// <summary>What the scripts do to put objects of theirs into the environment effects.</summary>
public static class EnvironmentScene
{
    /// <summary>Puts the object and everything under it on the projected shadow's layer.</summary>
    public static void CastShadow(SceneObject obj)
    {
        if (obj is null || !EngineObject.IsAlive(obj))
            return;
        SetLayer(obj.Transform, EnvironmentLayers.ShadowObject);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children)
            SetLayer(child, layer);
    }
}

using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// A scene's baked lightmaps: fills the scene's lightmap list while the scene is loaded, so that
/// the lightmap indices of its renderers and of instantiated templates refer to these pictures.
/// </summary>
public sealed class SceneLightmaps : Behaviour
{
    public Texture2D[]? lightmaps;
    private LightmapData[]? _installed;

    protected override void OnCreated()
    {
        if (lightmaps is null)
            return;
        _installed = new LightmapData[lightmaps.Length];
        for (int i = 0; i < lightmaps.Length; i++)
            _installed[i] = new LightmapData { LightmapColor = lightmaps[i] };
        Graphics.Lightmaps.Lightmaps = _installed;
    }

    protected override void OnDestroyed()
    {
        // A later scene may have put its own list in meanwhile.
        if (_installed is not null && ReferenceEquals(Graphics.Lightmaps.Lightmaps, _installed))
            Graphics.Lightmaps.Lightmaps = [];
    }
}

namespace Ardent.Engine.Rendering;

/// <summary>
/// Fog and ambient light a scene brings with it: applied to the render settings while the
/// component is enabled, the previous values restored when it goes.
/// </summary>
public sealed class SceneEnvironment : Behaviour
{
    private (bool Fog, Color FogColor, float Start, float End, Color Ambient)? _previous;

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f, 1);
    public float FogStartDistance { get; set; } = 30;
    public float FogEndDistance { get; set; } = 200;
    public Color AmbientLight { get; set; } = new(0.3f, 0.32f, 0.36f, 1);

    protected override void OnEnabled() => Apply();

    /// <summary>Applies changed values at once (they are otherwise applied when the component is enabled).</summary>
    public void Apply()
    {
        var s = RenderingService.Current.Settings;
        _previous ??= (s.Fog, s.FogColor, s.FogStartDistance, s.FogEndDistance, s.AmbientLight);
        s.Fog = Fog;
        s.FogColor = FogColor;
        s.FogStartDistance = FogStartDistance;
        s.FogEndDistance = FogEndDistance;
        s.AmbientLight = AmbientLight;
    }

    protected override void OnDisabled()
    {
        if (_previous is not { } p)
            return;
        var s = RenderingService.Current.Settings;
        (s.Fog, s.FogColor, s.FogStartDistance, s.FogEndDistance, s.AmbientLight) = p;
        _previous = null;
    }
}

using System.Numerics;

namespace Ardent.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. The brightest enabled directional light is the scene's main light: shaders read its
/// direction (towards the light) as "_MainLightDir" and its colour times intensity as
/// "_MainLightColor" (alpha 1 while a light is on). Point and spot lights are carried for content
/// and for shaders of their own.
/// </summary>
public sealed class Light : Behaviour
{
    private RenderingService? _service;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The direction the light shines in (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnCreated() => _service = RenderingService.Current;

    protected override void OnEnabled() => _service?.AddLight(this);

    protected override void OnDisabled() => _service?.RemoveLight(this);

    protected override void OnDestroyed() => _service?.RemoveLight(this);
}

public sealed partial class RenderingService
{
    private static readonly int MainLightDirId = ShaderPropertyIds.IdOf("_MainLightDir");
    private static readonly int MainLightColorId = ShaderPropertyIds.IdOf("_MainLightColor");
    private readonly List<Light> _lights = new();
    private Vector4 _mainDir, _mainColor;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The light shaders see as the main light this frame, or null.</summary>
    public Light? MainLight { get; private set; }

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l))
            _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);

    /// <summary>Publishes the main light as global shader values (only when they change).</summary>
    private void ApplyMainLight()
    {
        Light? best = null;
        float bestPower = -1;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Type != LightType.Directional || !l.IsActiveAndEnabled)
                continue;
            float power = l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
            if (power > bestPower)
            {
                best = l;
                bestPower = power;
            }
        }
        MainLight = best;
        Vector4 dir = default, color = default;
        if (best is not null)
        {
            var d = -best.Direction;
            dir = new Vector4(d, 0);
            color = new Vector4(best.Color.R * best.Intensity, best.Color.G * best.Intensity, best.Color.B * best.Intensity, 1);
        }
        if (dir != _mainDir || color != _mainColor || !Globals.Properties.TryGetVector(MainLightColorId, out _))
        {
            _mainDir = dir;
            _mainColor = color;
            Globals.Properties.SetVector(MainLightDirId, dir);
            Globals.Properties.SetVector(MainLightColorId, color);
        }
    }
}

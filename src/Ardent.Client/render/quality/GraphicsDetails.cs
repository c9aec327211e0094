using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

internal sealed partial class QualityContext
{
    public GraphicsDetails.Quality Details = GraphicsDetails.Quality.High;
    public Camera? CurrentCamera;
    public int ProjectedShadowSize = 2048;
    public Action<int>? ProjectedShadowSizeChanged;
}

/// <summary>
/// The graphics tier: fans a change out to the four sub-tiers, the texture filtering, the
/// projected shadow size and the tier-dependent objects, all within the call.
/// </summary>
public static class GraphicsDetails
{
    public enum Quality
    {
        Lowest = 0,
        Low = 1,
        Medium = 2,
        High = 3,
    }

    private static QualityContext S => QualityContext.Current;

    /// <summary>Acts only on a change of value.</summary>
    public static Quality QualityLevel
    {
        get => S.Details;
        set
        {
            if (QualityContext.Change(ref S.Details, value))
                OnChangeQualityLevel();
        }
    }

    /// <summary>
    /// The size of the projected shadow map the tier asks for. The projected shadow reads it when
    /// it is made and follows <see cref="ProjectedShadowSizeChanged"/> after that.
    /// </summary>
    public static int ProjectedShadowSize => S.ProjectedShadowSize;

    /// <summary>Called with the new size whenever a tier change sets it (the projected shadow's <c>setShadowSize</c>).</summary>
    public static event Action<int> ProjectedShadowSizeChanged
    {
        add => S.ProjectedShadowSizeChanged += value;
        remove => S.ProjectedShadowSizeChanged -= value;
    }

    // The tier table, by tier: sub-tiers and the projected shadow map size.
    private static readonly (ShaderQuality.Quality Shader, PostEffectsQuality.Quality Post, VegetationQuality.Quality Vegetation, WaterQuality.Quality Water, int Shadow)[] _tiers =
    [
        (ShaderQuality.Quality.Low, PostEffectsQuality.Quality.Low, VegetationQuality.Quality.Low, WaterQuality.Quality.Low, 1024),
        (ShaderQuality.Quality.Medium, PostEffectsQuality.Quality.Low, VegetationQuality.Quality.High, WaterQuality.Quality.High, 1024),
        (ShaderQuality.Quality.High, PostEffectsQuality.Quality.High, VegetationQuality.Quality.High, WaterQuality.Quality.High, 2048),
        (ShaderQuality.Quality.High, PostEffectsQuality.Quality.Highest, VegetationQuality.Quality.High, WaterQuality.Quality.High, 2048),
    ];

    public static void OnChangeQualityLevel()
    {
        int tier = (int)S.Details;
        if ((uint)tier < (uint)_tiers.Length)
        {
            var t = _tiers[tier];
            ShaderQuality.QualityLevel = t.Shader;
            PostEffectsQuality.QualityLevel = t.Post;
            VegetationQuality.QualityLevel = t.Vegetation;
            WaterQuality.QualityLevel = t.Water;
            // Anisotropic filtering off: a forced level of 1.
            RenderingService.Current.Quality.AnisotropicFiltering = 1;
            SetProjectedShadowSize(t.Shadow);
        }
        // Tier-dependent objects follow every change, a tier outside the table included.
        DBOPMgr.Instance.OnGraphicsDetailsChanged();
    }

    private static void SetProjectedShadowSize(int size)
    {
        var s = S;
        s.ProjectedShadowSize = size;
        s.ProjectedShadowSizeChanged?.Invoke(size);
    }

    /// <summary>
    /// The current main camera. Setting a new one, with scene fog on, makes it clear to the fog
    /// colour when the scene has no sky box, and pulls its far plane in to the fog's end.
    /// </summary>
    public static Camera? CurrentCamera
    {
        get => S.CurrentCamera;
        set
        {
            if (ReferenceEquals(S.CurrentCamera, value))
                return;
            S.CurrentCamera = value;
            var fog = Graphics.Settings;
            if (value is null || !fog.Fog)
                return;
            if (fog.Skybox is null)
                value.ClearFlags = CameraClearFlags.SolidColor;
            if (value.ClearFlags == CameraClearFlags.SolidColor)
            {
                if (fog.FogEndDistance < value.FarClipPlane)
                    value.FarClipPlane = fog.FogEndDistance;
                value.BackgroundColor = fog.FogColor;
            }
        }
    }
}

using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Quality;

/// <summary>A water surface that follows the water tier (it registers itself with <see cref="WaterQuality"/>).</summary>
public interface IWaterQualityFollower
{
    /// <summary>Sets its mode for the tier and updates its keywords.</summary>
    void ChangeWaterQualityLevel(WaterQuality.Quality quality);
}

/// <summary>The vegetation set-up of a scene; it makes itself <see cref="VegetationQuality.Setup"/> when created.</summary>
public interface IVegetationQualityFollower
{
    /// <summary>High: every combined grass object on; Low: all off.</summary>
    void SetQualityLevel(VegetationQuality.Quality quality);
}

/// <summary>A component that gates post effects by <see cref="PostEffectsQuality"/> and <see cref="GraphicsSetup.View3D"/>; found in the loaded scenes.</summary>
public interface IPostEffectsQualityFollower
{
    void OnChangeQualityLevel();
}

internal sealed partial class QualityContext
{
    public ShaderQuality.Quality ShaderTier = ShaderQuality.Quality.High;
    public PostEffectsQuality.Quality PostTier = PostEffectsQuality.Quality.Highest;
    public VegetationQuality.Quality VegetationTier = VegetationQuality.Quality.High;
    public WaterQuality.Quality WaterTier = WaterQuality.Quality.High;
    public List<IWaterQualityFollower>? WaterObjects;
    public IVegetationQualityFollower? VegetationSetup;
}

/// <summary>The shader variant family: exactly one of three global keywords is on.</summary>
public static class ShaderQuality
{
    public enum Quality
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    private static readonly string[] _keywords = ["SHADER_QUALITY_LOW", "SHADER_QUALITY_MEDIUM", "SHADER_QUALITY_HIGH"];

    public static Quality QualityLevel
    {
        get => QualityContext.Current.ShaderTier;
        set
        {
            if (QualityContext.Change(ref QualityContext.Current.ShaderTier, value))
                OnChangeQualityLevel();
        }
    }

    public static void OnChangeQualityLevel()
    {
        int on = (int)QualityLevel;
        if ((uint)on >= (uint)_keywords.Length)
            return;
        for (int i = 0; i < _keywords.Length; i++)
            if (i != on)
                DisableShaderKeyword(_keywords[i]);
        EnableShaderKeyword(_keywords[on]);
    }

    public static void EnableShaderKeyword(string keyword) => Shader.EnableKeyword(keyword);

    public static void DisableShaderKeyword(string keyword) => Shader.DisableKeyword(keyword);
}

/// <summary>Which post effects may run; every post-effect gate in the loaded scenes re-applies its options on a change.</summary>
public static class PostEffectsQuality
{
    public enum Quality
    {
        Low = 0,
        Medium = 1,
        High = 2,
        Highest = 3,
    }

    public static Quality QualityLevel
    {
        get => QualityContext.Current.PostTier;
        set
        {
            if (QualityContext.Change(ref QualityContext.Current.PostTier, value))
                OnChangeQualityLevel();
        }
    }

    public static void OnChangeQualityLevel()
    {
        var s = QualityContext.Current;
        // Collected first: a follower may change the scene it is in.
        var found = new List<IPostEffectsQualityFollower>();
        foreach (var scene in s.Runtime.Scenes.LoadedScenes)
            Collect(scene, found);
        if (!s.Runtime.Scenes.LoadedScenes.Contains(s.Runtime.Scenes.KeptScene))
            Collect(s.Runtime.Scenes.KeptScene, found);
        foreach (var f in found)
            f.OnChangeQualityLevel();
    }

    private static void Collect(Scene scene, List<IPostEffectsQualityFollower> into)
    {
        foreach (var root in scene.RootObjects)
            into.AddRange(root.GetComponentsInChildren<IPostEffectsQualityFollower>());
    }
}

/// <summary>Whether combined grass is shown: pushed to the scene's vegetation set-up.</summary>
public static class VegetationQuality
{
    public enum Quality
    {
        Low = 0,
        High = 1,
    }

    public static Quality QualityLevel
    {
        get => QualityContext.Current.VegetationTier;
        set
        {
            if (QualityContext.Change(ref QualityContext.Current.VegetationTier, value))
                OnChangeQualityLevel();
        }
    }

    /// <summary>The scene's vegetation set-up (the last one created), or null.</summary>
    public static IVegetationQualityFollower? Setup
    {
        get
        {
            var setup = QualityContext.Current.VegetationSetup;
            return setup is EngineObject o && !EngineObject.IsAlive(o) ? null : setup;
        }
        set => QualityContext.Current.VegetationSetup = value;
    }

    public static void OnChangeQualityLevel() => Setup?.SetQualityLevel(QualityLevel);
}

/// <summary>The water mode: pushed to every registered water surface.</summary>
public static class WaterQuality
{
    public enum Quality
    {
        Low = 0,
        High = 1,
    }

    public static Quality QualityLevel
    {
        get => QualityContext.Current.WaterTier;
        set
        {
            if (QualityContext.Change(ref QualityContext.Current.WaterTier, value))
                OnChangeQualityLevel();
        }
    }

    /// <summary>Applies the current tier to the water at once, then keeps it for later changes.</summary>
    public static void RegisterWaterObject(IWaterQualityFollower waterObject)
    {
        if (waterObject is null)
            return;
        var s = QualityContext.Current;
        ChangeWaterQualityLevel(waterObject, s.WaterTier);
        (s.WaterObjects ??= new()).Add(waterObject);
    }

    public static void UnregisterWaterObject(IWaterQualityFollower waterObject) => QualityContext.Current.WaterObjects?.Remove(waterObject);

    public static void OnChangeQualityLevel()
    {
        var s = QualityContext.Current;
        if (s.WaterObjects is null)
            return;
        for (int i = 0; i < s.WaterObjects.Count; i++)
            ChangeWaterQualityLevel(s.WaterObjects[i], s.WaterTier);
    }

    private static void ChangeWaterQualityLevel(IWaterQualityFollower water, Quality quality)
    {
        // Values outside the two modes leave the water alone.
        if (quality is Quality.Low or Quality.High)
            water.ChangeWaterQualityLevel(quality);
    }
}

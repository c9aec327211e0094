using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// On a scene's vegetation root: wires the combined grass meshes to the scene's baked lightmaps
/// and shows or hides them by the vegetation tier. The last one created is <see cref="Instance"/>.
/// </summary>
public sealed class VegetationSetup : Behaviour, IVegetationQualityFollower
{
    private static readonly int LightMap = Shader.PropertyToId("_LightMap");

    public static VegetationSetup? Instance => VegetationQuality.Setup as VegetationSetup;

    private bool _optimized;

    // Objects carry no static flag here, so the painted quads need no clearing before the merge.
    protected override void OnCreated() => VegetationQuality.Setup = this;

    protected override void OnStart()
    {
        if (Application.Platform == RuntimePlatform.Editor)
        {
            GraphicsOptimizer.OptimizeGrass(SceneObject);
            _optimized = true;
            // Quads the optimizer left unmerged (they draw faster so) stay.
            foreach (var detail in SceneObject.GetComponentsInChildren<DetailInfo>(includeInactive: true))
                if (detail.Merged)
                    EngineObject.Destroy(detail.SceneObject);
        }
        else
        {
            var maps = Graphics.Lightmaps.Lightmaps;
            foreach (var grass in SceneObject.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true))
            {
                int i = grass.lightmapIndex;
                if (i < 0 || i >= maps.Length || grass.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial is not { } mat)
                    continue;
                mat.SetTexture(LightMap, maps[i].LightmapColor);
            }
        }
        SetQualityLevel(VegetationQuality.QualityLevel);
    }

    public void SetQualityLevel(VegetationQuality.Quality quality)
    {
        if (quality is not (VegetationQuality.Quality.High or VegetationQuality.Quality.Low))
            return;
        bool on = quality == VegetationQuality.Quality.High;
        foreach (var grass in SceneObject.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true))
            grass.SceneObject.SetActive(on);
        // Quads the optimizer left unmerged here are the grass where they are.
        if (_optimized)
            foreach (var detail in SceneObject.GetComponentsInChildren<DetailInfo>(includeInactive: true))
                if (!detail.Merged)
                    detail.SceneObject.SetActive(on);
    }
}

/// <summary>Authoring data of the vegetation painting tool, kept in scenes; the client only carries it.</summary>
public sealed class VegetationEdit : Behaviour
{
    public bool _editMode = true;
    public int _layerMask = -1;
    public int _brushSize = 5;
    public int _density = 5;
    public bool _isKeepInDeep;
    public float _scaleInLightmap = 1;
    public bool _castShadows = true;
    public Texture? _noiseTexture;
    public List<Vegetation.Prototype> _prototypes = new();
}

public static class Vegetation
{
    public enum ShapeMode
    {
        Single = 0,
        Cross = 1,
    }

    /// <summary>One kind of painted grass: its shape, material, size range and colours.</summary>
    public sealed class Prototype
    {
        public ShapeMode _shapeMode = ShapeMode.Single;
        public Material? _material;
        public float _minWidth = 1;
        public float _maxWidth = 2;
        public float _minHeight = 1;
        public float _maxHeight = 2;
        public float _noiseSpread = 0.1f;
        public Color _healthyColor = new(0.263f, 0.976f, 0.165f, 1);
        public Color _dryColor = new(0.804f, 0.737f, 0.102f, 1);
    }
}

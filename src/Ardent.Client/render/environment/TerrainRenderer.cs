using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Render.Environment;

/// <summary>
/// The terrain: takes part in the custom depth image, swaps the authored four-layer shader for
/// the game's own when the scene has lightmaps, and draws just before the other opaque queues end.
/// </summary>
public sealed class TerrainRenderer : CustomDepthObject
{
    public const string AuthoredShader = "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures";
    public const string TerrainShader = "Kilnworks/Terrain/Terrain4Layer";
    public const int _terrainRenderQueue = 2497;

    public Material? material;

    protected override void OnStart()
    {
        base.OnStart();
        var renderer = SceneObject.GetComponent<Renderer>();
        material = renderer?.Material;
        if (material is null || material.Shader is null)
            return;
        if (material.Shader.Name == AuthoredShader && Graphics.Lightmaps.Lightmaps.Length > 0 && ShaderCache.Find(TerrainShader) is { } shader)
            material.Shader = shader;
        material.RenderQueue = _terrainRenderQueue;
    }
}

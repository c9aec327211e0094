using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ardent.ModelGen;

/// <summary>
/// The environment effects of the world scene: the terrain tiles and the walls drawn from their
/// meshes (so that the effects' components sit beside their renderers), the lake with its water
/// and under-water state, the wind, the height fog, the projected shadow, the occluder fading and
/// the lightmaps.
/// </summary>
public static class WorldEnvironment
{
    // Layers of the scene's objects: walls are scenery ("Scene", 9) that fades and reflects; the
    // character casts the projected shadow from "ShadowObject" (12), given to it by the scripts.
    public const int SceneLayer = 9;
    public const int ShadowLayer = 12;
    public const int ReflectedLayers = 1 | 1 << SceneLayer | 1 << ShadowLayer;

    public static void Terrain(StringBuilder sb)
    {
        sb.Append("  object \"Ground\" {\n    object \"Tiles\" {\n");
        for (int j = 0; j < Ground.TilesPerSide; j++)
            for (int i = 0; i < Ground.TilesPerSide; i++)
            {
                string tile = $"Tile {i} {j}";
                sb.Append("      object \"").Append(tile).Append("\" {\n");
                float x = i * Ground.TileSize - Ground.Extent, z = j * Ground.TileSize - Ground.Extent;
                if (x != 0 || z != 0)
                    sb.Append("        position (").Append(N(x)).Append(", 0, ").Append(N(z)).Append(")\n");
                sb.Append("        component Ardent.Engine.Rendering.MeshFilter { SharedMesh = asset \"terrain/").Append(tile).Append(".mesh\" }\n");
                sb.Append("        component Ardent.Engine.Rendering.MeshRenderer { SharedMaterials = [asset \"terrain/Ground.mat\"] }\n");
                sb.Append("        component Ardent.Client.Render.Environment.TerrainRenderer { }\n");
                sb.Append("      }\n");
            }
        sb.Append("    }\n  }\n");
    }

    public static void Lake(StringBuilder sb)
    {
        var c = Ground.LakeCentre;
        var caustics = string.Join(", ", Enumerable.Range(0, EnvironmentContent.CausticFrames).Select(i => $"asset \"caustic{i}\""));
        sb.Append("object \"Lake\" {\n  position (").Append(N(c.X)).Append(", ").Append(N(Ground.WaterLevel)).Append(", ").Append(N(c.Y)).Append(")\n");
        sb.Append($$"""
  layer 4
  component Ardent.Engine.Rendering.MeshFilter { SharedMesh = asset "lake/Water.mesh" }
  component Ardent.Engine.Rendering.MeshRenderer { SharedMaterials = [asset "lake/Water.mat"] }
  component Ardent.Client.Render.Environment.Water {
    reflectResolution = Size512
    IsRefractive = true
    useDepth = true
    m_ReflectLayers = {{ReflectedLayers}}
  }
  component Ardent.Client.Render.Environment.UnderWater {
    underWaterCol = (0.55, 0.8, 0.85, 1)
    fogColor = (0.1, 0.3, 0.38, 1)
    fogStart = 0
    fogEnd = 16
    causticTextures = [{{caustics}}]
    causticScale = 5
    causticColor = (0.75, 0.95, 1, 1)
    sunColor = (1, 0.95, 0.85, 1)
  }
}

""");
    }

    public static void Wall(StringBuilder sb)
    {
        sb.Append($$"""
  layer {{SceneLayer}}
  component Ardent.Engine.Physics.BoxCollider {
    Center = (0, 1, 0)
    Size = (4.1, 2, 0.6)
  }
  object "Wall" {
    layer {{SceneLayer}}
    component Ardent.Engine.Rendering.MeshFilter { SharedMesh = asset "wall/Wall.mesh" }
    component Ardent.Engine.Rendering.MeshRenderer { SharedMaterials = [asset "wall/Stone.mat"] }
  }

""");
    }

    // The shadow's projector has no place of its own: the scripts keep it over the character.
    public static void Effects(StringBuilder sb)
    {
        sb.Append($$"""
object "Wind" {
  rotation (0, 30, 0)
  component Ardent.Client.Render.Environment.Wind {
    _frequency = 1.3
    _strength = 0.6
    grassNoise = asset "grassnoise"
    noiseScale = 12
    noiseSpeed = 0.35
    intensity = 1.5
  }
}
object "Height Fog" {
  component Ardent.Client.Render.Environment.HeightFog {
    heightStart = 0.2
    heightRange = 3
    density = 0.45
    noise = 4
  }
}
object "PJShadow" {
  rotation (50, -35, 0)
  component Ardent.Engine.Rendering.Projector {
    Orthographic = true
    OrthographicSize = 1.6
    NearClipPlane = 0.5
    FarClipPlane = 20
    IgnoreLayers = {{1 << ShadowLayer}}
    Material = asset "ShadowProjector"
  }
  component Ardent.Client.Render.Environment.PJShadow {
    shadowCol = (0.42, 0.45, 0.55, 1)
    render_shader = asset "Hidden/Kilnworks/Shadow/Caster.shader"
  }
}
object "Occluders" {
  component Ardent.Client.Render.Environment.SceneBlockTransparent {
    fadeTime = 0.6
    targetAlpha = 0.25
  }
}
object "Lightmaps" {
  component Ardent.Client.Render.Environment.SceneLightmaps { lightmaps = [asset "plinthlight"] }
}

""");
    }

    private static string N(float f) => MathF.Round(f, 3).ToString("R", CultureInfo.InvariantCulture);
}

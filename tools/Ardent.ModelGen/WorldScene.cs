/*
 * Builds the scene text in one StringBuilder: a fixed camera, sun and fog block, the terrain, lake
 * and effects from WorldEnvironment, then trees, crates, walls, grass and two marker objects set
 * near Ground's height. Positions already used go into one shared list that random candidates are
 * tested against, so placement order shapes the result. The same pass can fill a caller's obstacle
 * list, which keeps the walk grid in step with the obstacles in the scene.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ardent.ModelGen;

/// <summary>Writes the demo world's scene: the models placed on the ground, light, fog and camera.</summary>
public static class WorldScene
{
    public const string SceneName = "World";

    public static string Text() => Text(null);

    /// <summary>The scene text; <paramref name="obstacles"/> receives what blocks walking (for the walk grid).</summary>
    public static string Text(List<WalkGrid.Obstacle>? obstacles)
    {
        var sb = new StringBuilder();
        sb.Append("// The demo world. Written by tools/Ardent.ModelGen (placements follow its height function).\n");
        sb.Append("scene \"").Append(SceneName).Append("\"\n\n");
        // The blank line before the closing quotes gives the literal its final newline, so the
        // Terrain object starts on a line of its own.
        sb.Append("""
object "Main Camera" {
  tag "MainCamera"
  position (0, 6, -10)
  rotation (25, 0, 0)
  component Ardent.Engine.Rendering.Camera {
    ClearFlags = SolidColor
    BackgroundColor = (0.56, 0.72, 0.88, 1)
    FieldOfView = 55
    NearClipPlane = 0.3
    FarClipPlane = 250
  }
}
object "Sun" {
  rotation (50, -35, 0)
  component Ardent.Engine.Rendering.Light {
    Type = Directional
    Color = (1, 0.95, 0.85, 1)
    Intensity = 1.1
  }
  component Ardent.Client.Render.Environment.MainLight { mainLight = ref "Sun" }
}
object "Environment" {
  component Ardent.Engine.Rendering.SceneEnvironment {
    Fog = true
    FogColor = (0.62, 0.74, 0.86, 1)
    FogStartDistance = 25
    FogEndDistance = 120
    AmbientLight = (0.36, 0.38, 0.44, 1)
  }
}

""");
        sb.Append("object \"Terrain\" {\n");
        sb.Append("  component Ardent.Engine.Navigation.NavMeshSurface {\n    MaxSlope = 38\n    MinHeight = ").Append(N(Ground.WaterLevel + 0.15f)).Append("\n  }\n");
        WorldEnvironment.Terrain(sb);
        sb.Append("}\n");
        WorldEnvironment.Lake(sb);
        WorldEnvironment.Effects(sb);

        // The seed is fixed, so a rerun gives the same layout. An accepted candidate draws twice
        // more, for yaw and scale, so changing a gap, a limit or the loop order moves what is
        // drawn afterwards.
        var rng = new Random(20);
        var placed = new List<Vector2>();
        bool Free(Vector2 p, float gap)
        {
            // Nothing is scattered within 5 units of the origin, which keeps tree and grass
            // centres away from Spawn at (0, 0) and from the plinth at (-2.5, 3.5), about 4.3
            // units out.
            if (p.Length() < 5 || Ground.InLake(p.X, p.Y, 1) || MathF.Abs(p.X) > Ground.Extent - 3 || MathF.Abs(p.Y) > Ground.Extent - 3)
                return false;
            return placed.All(q => Vector2.Distance(p, q) > gap);
        }
        void Place(string name, string template, Vector2 p, float yaw, float scale, string? obstacle)
        {
            placed.Add(p);
            sb.Append("object \"").Append(name).Append("\" {\n  position (").Append(N(p.X)).Append(", ").Append(N(Ground.Height(p.X, p.Y) - 0.02f)).Append(", ").Append(N(p.Y)).Append(")\n");
            if (yaw != 0) sb.Append("  rotation (0, ").Append(N(yaw)).Append(", 0)\n");
            if (scale != 1) sb.Append("  scale (").Append(N(scale)).Append(", ").Append(N(scale)).Append(", ").Append(N(scale)).Append(")\n");
            sb.Append("  component Ardent.Engine.TemplateInstance { Template = asset \"").Append(template).Append("\" }\n");
            if (obstacle is not null)
            {
                // The radius is stated twice: callers pass it as text for the scene, while the
                // list gets a literal 0.7. Change both together, or the walk grid and the scene
                // disagree.
                sb.Append("  component Ardent.Engine.Navigation.NavObstacle { ").Append(obstacle).Append(" }\n");
                obstacles?.Add(new WalkGrid.Obstacle(p, 0.7f, Vector2.Zero, 0));
            }
            sb.Append("}\n");
        }
        int trees = 0;
        // The cap on tries ends the loop when free spots run short; the scene then holds fewer
        // than 34 trees.
        for (int tries = 0; trees < 34 && tries < 4000; tries++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * Ground.Extent, (float)(rng.NextDouble() * 2 - 1) * Ground.Extent);
            if (!Free(p, 4.5f)) continue;
            // Arguments are evaluated left to right, so the count is raised before the remainder
            // is taken: Tree 1 uses tree1 and Tree 3 uses tree0.
            Place($"Tree {++trees}", $"tree{trees % 3}", p, (float)rng.NextDouble() * 360, 0.8f + (float)rng.NextDouble() * 0.5f, "Radius = 0.7");
        }
        Vector2[] crates = [new(3.5f, 4f), new(4.4f, 4.3f), new(3.9f, 5.1f), new(-6f, -3f)];
        for (int i = 0; i < crates.Length; i++)
            Place($"Crate {i + 1}", "crate", crates[i], i * 17, 1, "Radius = 0.7");
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(-14f + i * 4f, 8f);
            placed.Add(p);
            sb.Append("object \"Wall ").Append(i + 1).Append("\" {\n  position (").Append(N(p.X)).Append(", ").Append(N(Ground.Height(p.X, p.Y) - 0.3f)).Append(", ").Append(N(p.Y)).Append(")\n");
            WorldEnvironment.Wall(sb);
            sb.Append("  component Ardent.Engine.Navigation.NavObstacle {\n    Radius = 0.5\n    Size = (4, 0.5)\n  }\n}\n");
            obstacles?.Add(new WalkGrid.Obstacle(p, 0.5f, new Vector2(4, 0.5f), 0));
        }
        int grass = 0;
        for (int tries = 0; grass < 70 && tries < 4000; tries++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * Ground.Extent, (float)(rng.NextDouble() * 2 - 1) * Ground.Extent);
            if (!Free(p, 1.5f)) continue;
            Place($"Grass {++grass}", "grass", p, (float)rng.NextDouble() * 360, 0.8f + (float)rng.NextDouble() * 0.6f, null);
        }
        sb.Append("object \"Spawn\" {\n  position (0, ").Append(N(Ground.Height(0, 0))).Append(", 0)\n}\n");
        // Where the scripts put the lit plinth.
        sb.Append("object \"Plinth Spot\" {\n  position (-2.5, ").Append(N(Ground.Height(-2.5f, 3.5f) - 0.05f)).Append(", 3.5)\n  rotation (0, 20, 0)\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot; a decimal comma would blend with the
    /// commas between coordinates. Three places are kept, so 1.23456 becomes 1.235.
    /// </summary>
    private static string N(float f) => MathF.Round(f, 3).ToString("R", CultureInfo.InvariantCulture);
}

/*
 * Builds one fixed 3D scene that looks different at each graphics quality tier, so that pictures
 * and timings can be compared over the same content. Build registers the shaders, sets the light,
 * fog and lightmap in engine-wide state, and then creates the objects through its local helpers
 * and the mesh and texture makers below it. Optimize is a separate step, to be called on the built
 * scene: it merges grass, hides the quads that were merged and batches the rest. GrassSwitch,
 * which Build installs in VegetationQuality.Setup, then shows or hides the grass as the vegetation
 * tier changes. Since this state is static, a later Build in the same process replaces the light,
 * fog, lightmap and switch of the earlier one.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.App.Tests;

/// <summary>
/// A small 3D scene where the quality tiers show: lit spheres (the shader-quality keywords change
/// their lighting), tier-dependent trees and lanterns, a field of combined grass, a row of
/// distance-LOD posts, and fog. Built from the game's shaders in content/shaders. Shared by the
/// tier screenshots and the optimizer benchmark.
/// </summary>
public sealed class QualityScene
{
    public SceneObject Root { get; }
    public Camera Camera { get; }
    /// <summary>
    /// Blades actually placed, counted before any merging; it is lower than rows times 60 when some
    /// fall in the clearing.
    /// </summary>
    public int GrassQuads { get; }

    private QualityScene(SceneObject root, Camera camera, int grassQuads)
    {
        Root = root;
        Camera = camera;
        GrassQuads = grassQuads;
    }

    /// <summary>
    /// Walks up from the test binaries' folder to the first one holding the solution file, so the
    /// result does not depend on the working directory. It throws when no parent has that file, as
    /// when the binaries are run from a copy elsewhere.
    /// </summary>
    public static string ContentShaders()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return Path.Combine(dir.FullName, "content", "shaders");
        throw new InvalidOperationException("The repository root was not found.");
    }

    /// <summary>Sorts the vegetation tier into the combined grass under a root, as the scene's vegetation set-up does.</summary>
    private sealed class GrassSwitch(SceneObject root) : IVegetationQualityFollower
    {
        public void SetQualityLevel(VegetationQuality.Quality quality)
        {
            // Inactive objects have to be included: grass hidden at a lower tier could otherwise
            // not be found again to be shown at High.
            foreach (var c in root.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true))
                c.SceneObject.SetActive(quality == VegetationQuality.Quality.High);
            // Quads the optimizer left unmerged (they draw faster so) follow the tier themselves.
            foreach (var d in root.GetComponentsInChildren<DetailInfo>(includeInactive: true))
                if (!d.Merged && d.SceneObject.GetComponent<MeshRenderer>() is not null)
                    d.SceneObject.SetActive(quality == VegetationQuality.Quality.High);
        }
    }

    /// <summary>
    /// Creates the whole scene under one root, apart from the camera, which stands on its own. The
    /// grass field tries grassRows times 60 places, so 40 rows give 2400 candidates before the
    /// clearing is taken out; the parameter scales only the grass.
    /// </summary>
    public static QualityScene Build(int grassRows = 40)
    {
        // The sources must be in the cache before the Find below, whose result is used without a
        // null check.
        ShaderCache.Add(ShaderSources.LoadFolder(ContentShaders()).ToArray());
        // Layer 9 is named only when no layer has this name yet, so a second Build in the same
        // process leaves the existing one alone.
        if (Layers.NameToLayer("Vegetation") < 0)
            Layers.SetName(9, "Vegetation");
        var diffuse = ShaderCache.Find("Kilnworks/Scene/Diffuse")!;
        Shader.SetGlobalVector("_MainLightDir", Vector4.Normalize(new Vector4(-0.4f, 0.8f, -0.45f, 0)));
        Shader.SetGlobalVector("_MainLightColor", new Vector4(1f, 0.95f, 0.85f, 1));
        var fog = Graphics.Settings;
        fog.Fog = true;
        fog.FogColor = new Color(0.62f, 0.72f, 0.82f, 1);
        fog.FogStartDistance = 18;
        fog.FogEndDistance = 70;
        fog.AmbientLight = new Color(0.25f, 0.27f, 0.32f, 1);

        // Leaves the shader's own specular colour in place when none is given, as for bark, leaves
        // and stone.
        Material Mat(Color c, Color? spec = null)
        {
            var m = new Material(diffuse);
            m.SetColor(ShaderID.Color, c);
            if (spec is { } s) m.SetColor("_SpecColor", s);
            return m;
        }

        var root = new SceneObject("Level");
        var camera = new SceneObject("NormCamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 4.5f, -13);
        camera.Transform.LookAt(new Vector3(0, 1.2f, 4));
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // The same colour as the fog, so distant objects fade into the background instead of
        // standing out against it.
        camera.BackgroundColor = fog.FogColor;
        camera.FarClipPlane = 200;

        // Places an object at a world position, even when it has a parent: callers with a parent
        // therefore add the parent's position themselves. Without a parent it goes directly under
        // the level's root.
        SceneObject Put(string name, Mesh mesh, Material mat, Vector3 at, Vector3? scale = null, SceneObject? parent = null)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent((parent ?? root).Transform, false);
            o.Transform.Position = at;
            o.Transform.LocalScale = scale ?? Vector3.One;
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = mat;
            return o;
        }

        Put("Ground", Mesh.CreatePlane(60, 4), Mat(new Color(0.36f, 0.42f, 0.28f, 1), new Color(0.05f, 0.05f, 0.05f, 1)), Vector3.Zero);
        // One mesh of diameter 1 serves the spheres, crowns and lamps, so a uniform scale is the
        // diameter: 2.4 for the red one gives a radius of 1.2, and its centre at height 1.2 makes
        // it touch the ground.
        var sphere = Sphere(24, 16);
        Put("Red", sphere, Mat(new Color(0.8f, 0.2f, 0.15f, 1), new Color(1, 1, 1, 1)), new Vector3(-3.2f, 1.2f, 0), new Vector3(2.4f));
        Put("Gold", sphere, Mat(new Color(0.85f, 0.65f, 0.2f, 1), new Color(1, 0.9f, 0.6f, 1)), new Vector3(0, 1.5f, 2), new Vector3(3f));
        Put("Blue", sphere, Mat(new Color(0.2f, 0.35f, 0.8f, 1), new Color(1, 1, 1, 1)), new Vector3(3.4f, 1.1f, 0.5f), new Vector3(2.2f));

        // Tier-dependent objects: trees from Medium, lanterns from High.
        var bark = Mat(new Color(0.35f, 0.22f, 0.12f, 1));
        var leaves = Mat(new Color(0.18f, 0.45f, 0.2f, 1));
        var glow = Mat(new Color(1f, 0.85f, 0.4f, 1), new Color(1, 1, 1, 1));
        var cube = Mesh.CreateCube();
        for (int i = 0; i < 4; i++)
        {
            // The trees stand at x = -9, -3, 3 and 9. The parts below are children of the
            // dependent object, so they come and go with it.
            var tree = Dependent("Tree" + i, GraphicsDetails.Quality.Medium, root, new Vector3(-9 + i * 6, 0, 9));
            Put("Trunk", cube, bark, tree.Transform.Position + new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f), tree);
            Put("Crown", sphere, leaves, tree.Transform.Position + new Vector3(0, 3, 0), new Vector3(2.6f), tree);
        }
        for (int i = 0; i < 2; i++)
        {
            var lantern = Dependent("Lantern" + i, GraphicsDetails.Quality.High, root, new Vector3(i == 0 ? -6 : 6, 0, -2));
            // A post 2.4 high centred at 1.2 has its foot on the ground; the lamp reaches from 2.2
            // to 3.0 and so overlaps the post's top.
            Put("Post", cube, bark, lantern.Transform.Position + new Vector3(0, 1.2f, 0), new Vector3(0.25f, 2.4f, 0.25f), lantern);
            Put("Lamp", sphere, glow, lantern.Transform.Position + new Vector3(0, 2.6f, 0), new Vector3(0.8f), lantern);
        }

        // A row of posts that draw only within 17 units of the camera: the far ones are culled at every tier.
        var stone = Mat(new Color(0.75f, 0.75f, 0.78f, 1));
        for (int i = 0; i < 10; i++)
        {
            // The row runs away from the camera at z = -13. Measured to the centres, post 3 is
            // about 15.0 units away and post 4 about 17.4, so the limit of 17 falls between them.
            var post = Put("Post" + i, cube, stone, new Vector3(4.5f + i * 0.35f, 0.9f, -7 + i * 2.5f), new Vector3(0.5f, 1.8f, 0.5f));
            post.AddComponent<DistanceLOD>().distance = 17;
        }

        // Grass: painted quads with a baked lightmap, merged by the optimizer into a few meshes. Each quad
        // draws as the game's painted grass does (its blades cut out of the picture, both faces), so the
        // merge is weighed against the work it really replaces.
        var lightmap = Texture2D.Solid(new Color(0.9f, 0.95f, 0.8f, 1), 4, "Lightmap-0");
        // A list of one, which is why the blades below take lightmap index 0.
        Graphics.Lightmaps.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        var grassRoot = new SceneObject("Vegetation");
        grassRoot.Transform.SetParent(root.Transform, false);
        var grass = new Material(Shader.Parse("""
shader "Kilnworks/Nature/Grass (Transparent Cutout)"
pass "Main" {
cull off
vertex <<<
out vec2 v_uv;
out vec4 v_color;
void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); v_uv = a_UV0; v_color = a_Color; }
>>>
fragment <<<
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform float _Cutoff;
void main()
{
    vec4 c = texture(_MainTex, v_uv) * v_color;
    if (c.a < _Cutoff) discard;
    ard_FragColor = vec4(c.rgb, 1.0);
}
>>>
}
""", "grass source")) { Name = "Meadow" };
        grass.SetTexture(ShaderID.MainTex, Blades());
        // The picture's alpha is either 0 or 1 and the vertex alpha is 1, so a cutoff of one half
        // keeps the blades and discards the ground between them.
        grass.SetFloat(ShaderID.Cutoff, 0.5f);
        grass.SetColor("_IllumColor", new Color(1, 1, 1, 1));
        var quad = GrassQuad();
        // A fixed seed repeats the same field for the same number of rows, which pixel checks and
        // timings need. The order of the draws matters too: adding or moving a NextDouble call
        // shifts the blades that follow.
        var random = new Random(7);
        int quads = 0;
        for (int z = 0; z < grassRows; z++)
            for (int x = 0; x < 60; x++)
            {
                // A grid of 0.4 by 0.35 with up to 0.3 of jitter on both axes, so x stays between
                // -12 and 11.9.
                var at = new Vector3(-12 + x * 0.4f + (float)random.NextDouble() * 0.3f, 0, -6 + z * 0.35f + (float)random.NextDouble() * 0.3f);
                if (MathF.Abs(at.X) < 5.5f && at.Z > -2.5f && at.Z < 4.5f)
                    continue;   // a clearing around the spheres
                var o = Put("Blade", quad, grass, at, new Vector3(0.5f, 0.6f + (float)random.NextDouble() * 0.4f, 1), grassRoot);
                // Half a turn covers the directions a blade can lie in, because the shader draws
                // both faces.
                o.Transform.Rotation = MathX.Euler(0, (float)random.NextDouble() * 180, 0);
                o.GetComponent<MeshRenderer>()!.LightmapIndex = 0;
                o.AddComponent<DetailInfo>();
                quads++;
            }
        // Installed before Optimize, which relies on it to set the new combined meshes to the
        // current tier.
        VegetationQuality.Setup = new GrassSwitch(grassRoot);
        return new QualityScene(root, camera, quads);
    }

    /// <summary>The optimizer's pass over the scene: grass merged where that draws faster (those quads hidden), batching, LODs.</summary>
    public void Optimize()
    {
        // Found by the name Build gave it, so the two must stay the same.
        var grassRoot = Root.FindChild("Vegetation")!;
        GraphicsOptimizer.OptimizeGrass(grassRoot);
        foreach (var d in grassRoot.GetComponentsInChildren<DetailInfo>())
            if (d.Merged)
                d.SceneObject.SetActive(false);
        // Runs after the merge, so that the switch meets the combined meshes and the final Merged
        // flags; batching comes last, when the merged quads are already inactive.
        VegetationQuality.OnChangeQualityLevel();
        GraphicsOptimizer.StaticBatchingCombine(Root);
    }

    /// <summary>
    /// Makes an empty parent whose visibility follows the graphics tier.
    /// </summary>
    private static SceneObject Dependent(string name, GraphicsDetails.Quality level, SceneObject root, Vector3 at)
    {
        var o = new SceneObject(name);
        // Kept inactive until the component has its level, so it never becomes active with the
        // default one.
        o.SetActive(false);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.Position = at;
        o.AddComponent<DisableBasedOnGraphicsQuality>()._graphicsDetailsLevel = level;
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// One unit wide and high, dark green at the foot and lighter at the tip. The colours tint the
    /// white blade picture in the shader.
    /// </summary>
    private static Mesh GrassQuad()
    {
        // Upright, its foot on the ground.
        var m = new Mesh("Blade")
        {
            Vertices = [new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0.5f, 1, 0), new(-0.5f, 1, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Colors = [new(0.25f, 0.4f, 0.12f, 1), new(0.25f, 0.4f, 0.12f, 1), new(0.55f, 0.75f, 0.28f, 1), new(0.55f, 0.75f, 0.28f, 1)],
        };
        // Two triangles sharing the diagonal from corner 0 to corner 2.
        m.Triangles = [0, 2, 1, 0, 3, 2];
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Three blades on a transparent ground, drawn in code.</summary>
    private static Texture2D Blades()
    {
        const int w = 32, h = 32;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                bool blade = false;
                foreach (float cx in new[] { 8f, 16f, 24f })
                    if (MathF.Abs(x - cx - v * 3) < (1 - v) * 3.5f) blade = true;
                int i = (y * w + x) * 4;
                rgba[i] = 255; rgba[i + 1] = 255; rgba[i + 2] = 255; rgba[i + 3] = (byte)(blade ? 255 : 0);
            }
        return Texture2D.FromImageRows(w, h, rgba);
    }

    /// <summary>
    /// A sphere of radius 0.5 made of rings from pole to pole. It has (segments + 1) * (rings + 1)
    /// vertices, 425 for 24 by 16: the first and last of a ring share a position but need u = 0 and
    /// u = 1, so the seam is not welded.
    /// </summary>
    private static Mesh Sphere(int segments, int rings)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * 0.5f);
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var tris = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Here a is a vertex on ring r and b the one at the same segment on the next ring.
                // With 24 segments, r = 1 and s = 2 give a = 27 and b = 52.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // Two triangles per cell; at the poles one of them has no area, because its ring
                // shrinks to a point.
                tris.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        var m = new Mesh("Sphere") { Vertices = verts.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        m.Triangles = tris.ToArray();
        m.RecalculateBounds();
        return m;
    }
}

/*
 * Exercises GraphicsOptimizer on small scenes built by hand: static batching, the hand-over of LOD
 * components to a culler, the merging of grass quads and shader warm-up. Place makes one child
 * with a mesh, and GrassField uses it to lay out quads that carry DetailInfo and a lightmap; the
 * optimizer then runs on the root and the test reads the resulting hierarchy, meshes and log
 * lines. Lightmaps, layer names, cached shaders and quality levels are reached through static
 * members, so a test sets those it depends on before it calls the optimizer.
 */
using System.Numerics;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Quality;

public sealed class OptimizerTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();
    private readonly LogLines _lines = new(LogKind.Error, LogKind.Warning);
    private readonly Shader _shader;

    public OptimizerTests()
    {
        _shader = Shader.Find("Ardent/Unlit")!;
        DeclareLayer(8, "Scene");
        DeclareLayer(9, "Vegetation");
        DeclareLayer(10, "Effects");
    }

    /// <summary>
    /// The name may be declared already, in which case it keeps the index it has; that is why the
    /// tests look layers up by name and not by number.
    /// </summary>
    private static void DeclareLayer(int layer, string name)
    {
        if (Layers.NameToLayer(name) < 0)
            Layers.SetName(layer, name);
    }

    public void Dispose()
    {
        _lines.Dispose();
        _t.Dispose();
    }

    private IReadOnlyList<string> Logged => _lines.Lines;

    /// <summary>
    /// Each of these streams is either filled for all vertices or set to null, so nothing that
    /// CreateQuad supplies can slip into the layout number. Uv2 holds zeros because only its
    /// presence matters.
    /// </summary>
    private static Mesh MeshWith(bool colors = false, bool normals = false, bool tangents = false, bool uv2 = false)
    {
        var m = Mesh.CreateQuad();
        int n = m.VertexCount;
        m.Colors = colors ? Enumerable.Repeat(Color.White, n).ToArray() : null;
        m.Normals = normals ? Enumerable.Repeat(-Vector3.UnitZ, n).ToArray() : null;
        m.Tangents = tangents ? Enumerable.Repeat(Vector4.UnitX, n).ToArray() : null;
        m.Uv2 = uv2 ? new Vector2[n] : null;
        return m;
    }

    /// <summary>
    /// A lightmap of -1 means not baked. The layer has to be declared before, since NameToLayer
    /// gives a negative number for an unknown name.
    /// </summary>
    private SceneObject Place(SceneObject parent, string name, Mesh mesh, Material? material, int lightmap = -1, string layer = "Default", Vector3 at = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = at;
        o.Layer = Layers.NameToLayer(layer);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.LightmapIndex = lightmap;
        return o;
    }

    /// <summary>
    /// Has no code of its own: the interface alone tells the optimizer that objects below it may
    /// move and must not be batched.
    /// </summary>
    private sealed class Mover : Behaviour, IMovesTransform;

    [Fact]
    public void StaticBatchingGroupsByTheVertexDataTheUsersNeed()
    {
        var root = new SceneObject("Level");
        var mat = new Material(_shader);
        var specular = new Material(_shader);
        specular.EnableKeyword("SPECULAR_ON");

        var lit = MeshWith(colors: true, normals: true, tangents: true);
        Place(root, "Lit A", lit, mat);
        // In another layer than Lit A, yet both land in group 7; grouping by layer would leave
        // each alone and unbatched.
        Place(root, "Lit B", lit, mat, layer: "Scene");
        // One mesh, one lightmapped user and one unlit: UV2 from the first; from the second
        // normals (it has them), no tangents and no UV2 (it has none).
        var shared = MeshWith(normals: true);
        Place(root, "Baked", shared, mat, lightmap: 0);
        Place(root, "Unbaked", shared, mat);
        // The 2 in this object's 16 + 2 comes from the specular material: MeshWith has set the
        // mesh's normals to null.
        Place(root, "Shiny", MeshWith(uv2: true), specular, lightmap: 1);
        // Baked and not specular: only UV2 is needed, so the mesh sheds its normals and tangents.
        var flat = MeshWith(normals: true, tangents: true);
        Place(root, "Flat", flat, mat, lightmap: 2);
        // Left alone: no material, a layer not batched, a moving parent, an animation.
        Place(root, "Bare", MeshWith(), null);
        Place(root, "Fx", lit, mat, layer: "Effects");
        var moving = new SceneObject("Moving");
        moving.Transform.SetParent(root.Transform, false);
        moving.AddComponent<Mover>();
        Place(moving, "Rider", lit, mat);
        var animated = Place(root, "Dancer", lit, mat);
        animated.AddComponent<Ardent.Engine.Animation.AnimationPlayer>();

        GraphicsOptimizer.StaticBatchingCombine(root);

        // Batch roots are named by their layout number, so a name of digits alone tells them from
        // the placed objects.
        var batchRoots = root.Transform.Children.Select(c => c.SceneObject.Name).Where(n => n.All(char.IsDigit)).ToList();
        // 1 + 2 + 4 = 7 for the lit pair, 2 + 16 = 18 for the shared mesh; 16 + 2 for the shiny one
        // also makes 18, so it joins that group.
        Assert.Equal(["7", "18"], batchRoots);
        Assert.True(Renderer(root, "Lit A").IsStaticBatched);
        Assert.True(Renderer(root, "Baked").IsStaticBatched);
        Assert.True(Renderer(root, "Shiny").IsStaticBatched);
        Assert.False(Renderer(root, "Fx").IsStaticBatched);
        Assert.False(Renderer(root, "Dancer").IsStaticBatched);
        Assert.False(root.FindChild("Moving/Rider")!.GetComponent<MeshRenderer>()!.IsStaticBatched);
        Assert.NotNull(shared.Normals);
        Assert.Null(shared.Tangents);
        // The streams are dropped although the object ends up unbatched, so a mesh can be changed
        // even when its group turns out too small.
        Assert.Null(flat.Normals);
        Assert.Null(flat.Tangents);
        Assert.False(Renderer(root, "Flat").IsStaticBatched);   // layout 16 has one object
    }

    private static MeshRenderer Renderer(SceneObject root, string name) => root.FindChild(name)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void ALayoutWithOneObjectIsNotBatchedAndGetsNoRoot()
    {
        var root = new SceneObject("Level");
        var mat = new Material(_shader);
        // Layout 1 (colours) and layout 2 (normals) get one object each; an extra root would make
        // the child count 3 or more.
        Place(root, "Alone", MeshWith(colors: true), mat);
        Place(root, "Other", MeshWith(normals: true), mat);
        GraphicsOptimizer.StaticBatchingCombine(root);
        Assert.Equal(2, root.Transform.Children.Count);
        Assert.False(Renderer(root, "Alone").IsStaticBatched);
    }

    [Fact]
    public void LodsAreHandedToTheCullerOnNormCameraOnly()
    {
        var root = new SceneObject("Level");
        var a = new SceneObject("Tree");
        a.Transform.SetParent(root.Transform, false);
        a.AddComponent<DistanceLOD>();
        a.AddComponent<EffectLOD>();
        var g = new SceneObject("Camp");
        g.Transform.SetParent(root.Transform, false);
        g.AddComponent<EffectLODGroup>();
        var off = new SceneObject("Off");
        off.Transform.SetParent(root.Transform, false);
        off.AddComponent<DistanceLOD>();
        off.SetActive(false);

        GraphicsOptimizer.AddLODs(root);   // no "NormCamera": nothing happens
        var cam = new SceneObject("NormCamera").AddComponent<Camera>();
        Assert.Null(cam.SceneObject.GetComponent<DistanceCuller>());
        GraphicsOptimizer.AddLODs(root);
        var culler = cam.SceneObject.GetComponent<DistanceCuller>()!;
        // The tree's two LOD components count, the one on the inactive object does not, and the
        // group goes into its own list.
        Assert.Equal(2, culler.LODs.Count);
        Assert.Single(culler.LODGroups);
        GraphicsOptimizer.AddLODs(root);
        Assert.Single(cam.SceneObject.GetComponents<DistanceCuller>());
        Assert.Equal(4, culler.LODs.Count);   // no duplicate check, as the list is handed over
    }

    // ----- grass -----

    private static Mesh GrassQuad()
    {
        var m = Mesh.CreateQuad(1);
        m.Colors = [Color.Green, Color.Green, Color.Green, Color.Green];
        return m;
    }

    /// <summary>
    /// Lays quads out 100 to a row, so number 250 stands at x = 50, z = 2. They share one mesh and
    /// one material and use lightmap 0, which is set here because the merge refuses to run without
    /// lightmaps. The include callback answers any name with the same libValue function.
    /// </summary>
    private (SceneObject Root, Material Material) GrassField(int quads, string shaderName = "Kilnworks/Nature/Grass (Transparent Cutout)")
    {
        Graphics.Lightmaps.Lightmaps = [new LightmapData { LightmapColor = Texture2D.Solid(Color.White, 2, "lightmap 0") }];
        var root = new SceneObject("Vegetation");
        var shader = Shader.Parse(ShaderCacheTests.ShaderText(shaderName), "grass", _ => "float libValue() { return 0.5; }\n");
        var mat = new Material(shader) { Name = "Meadow" };
        mat.SetTexture(ShaderID.MainTex, Texture2D.Solid(Color.Green, 2, "blades"));
        mat.SetFloat(ShaderID.Cutoff, 0.3f);
        var quad = GrassQuad();
        for (int i = 0; i < quads; i++)
        {
            var o = Place(root, "Grass" + i, quad, mat, lightmap: 0, at: new Vector3(i % 100, 0, i / 100));
            // Scale in x and y, offset in z and w, as the UV2 check in the merge test applies
            // them.
            o.GetComponent<MeshRenderer>()!.LightmapScaleOffset = new Vector4(0.5f, 0.25f, 0.1f, 0.2f);
            o.AddComponent<DetailInfo>();
        }
        return (root, mat);
    }

    /// <summary>
    /// The merge finds its replacement shader by name, so these two have to be in the cache before
    /// OptimizeGrass runs.
    /// </summary>
    private static void RegisterReplacements()
    {
        foreach (var kind in new[] { "Transparent Cutout", "Transparent" })
            ShaderCache.Add(Shader.Parse(ShaderCacheTests.ShaderText($"Hidden/Kilnworks/Nature/CombinedGrass ({kind})"), kind, _ => "float libValue() { return 0.5; }\n"));
    }

    [Fact]
    public void SixThousandQuadsBecomeMeshesOfTwentyThousandAndFourThousandVertices()
    {
        RegisterReplacements();
        var (root, mat) = GrassField(6000);
        GraphicsOptimizer.OptimizeGrass(root);

        var combined = root.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true);
        Assert.Equal(2, combined.Length);
        var meshes = combined.Select(c => c.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!).ToArray();
        // 6000 quads have 24000 vertices; a mesh is closed at 5000 quads, which is 20000 vertices
        // and 30000 indices, and the other 1000 quads make 4000 and 6000.
        Assert.Equal([20000, 4000], meshes.Select(m => m.VertexCount));
        Assert.Equal([30000, 6000], meshes.Select(m => m.Triangles.Length));
        Assert.All(combined, c =>
        {
            // Merged objects start inactive, which is why the searches here include inactive ones.
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.Equal("__CombinedMeshes__", c.SceneObject.Name);
            Assert.Equal(0, c.lightmapIndex);
            Assert.Equal(Layers.NameToLayer("Vegetation"), c.SceneObject.Layer);
            var m = c.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal("Hidden/Kilnworks/Nature/CombinedGrass (Transparent Cutout)", m.Shader.Name);
            Assert.Equal("Meadow", m.Name);
            Assert.Same(mat.GetTexture(ShaderID.MainTex), m.GetTexture(ShaderID.MainTex));
            Assert.Equal("lightmap 0", m.GetTexture("_LightMap")!.Name);
            Assert.Equal(0.3f, m.GetFloat(ShaderID.Cutoff));
        });
        // World positions, and the second set mapped into the object's rectangle of the lightmap.
        var first = meshes[0];
        var quad = GrassQuad();
        // Grass1 is the second quad merged, so its vertices start at 4 and its indices at 6.
        var place = root.FindChild("Grass1")!.Transform.LocalToWorldMatrix;
        Assert.Equal(Vector3.Transform(quad.Vertices[2], place), first.Vertices[4 + 2]);
        // Scale first, then offset: a corner at (1, 1) would go to (0.5 + 0.1, 0.25 + 0.2) = (0.6,
        // 0.45).
        Assert.Equal(new Vector2(quad.Uv![2].X * 0.5f + 0.1f, quad.Uv[2].Y * 0.25f + 0.2f), first.Uv2![4 + 2]);
        Assert.Equal(quad.Triangles.Select(t => t + 4), first.Triangles.Skip(6).Take(6));
        // The grass objects themselves stay; doing it again replaces the combined objects.
        Assert.Equal(6000, root.GetComponentsInChildren<DetailInfo>().Length);
        // Nothing to time without a display: the merge, fewer calls, is kept and its quads marked for hiding.
        Assert.All(root.GetComponentsInChildren<DetailInfo>(), d => Assert.True(d.Merged));
        GraphicsOptimizer.OptimizeGrass(root);
        Assert.Equal(2, root.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true).Length);
        // The count of 2 shows that the old objects are gone; this shows that the replaced mesh is
        // destroyed as well and does not pile up with each run.
        Assert.False(EngineObject.IsAlive(meshes[0]));
    }

    [Fact]
    public void TheVegetationTierSwitchesTheCombinedGrass()
    {
        RegisterReplacements();
        var (root, _) = GrassField(8);
        GraphicsOptimizer.OptimizeGrass(root);
        var grass = root.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true).Single().SceneObject;
        var setup = new VegetationSwitch(root);
        // Set before the quality level changes, because the change is what calls the follower.
        VegetationQuality.Setup = setup;
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.Lowest;
        Assert.False(grass.ActiveSelf);
        // Medium graphics must bring the vegetation tier to High, the only tier for which
        // VegetationSwitch turns the grass on.
        GraphicsDetails.QualityLevel = GraphicsDetails.Quality.Medium;
        Assert.True(grass.ActiveSelf);
    }

    /// <summary>What the vegetation set-up does with the tier: every combined grass object on or off.</summary>
    private sealed class VegetationSwitch(SceneObject root) : IVegetationQualityFollower
    {
        public void SetQualityLevel(VegetationQuality.Quality quality)
        {
            // Inactive objects have to be included, or grass once switched off would not be found
            // to switch on again.
            foreach (var c in root.GetComponentsInChildren<CombinedGrassMesh>(includeInactive: true))
                c.SceneObject.SetActive(quality == VegetationQuality.Quality.High);
        }
    }

    [Fact]
    public void BadGrassIsReportedByName()
    {
        RegisterReplacements();
        var (root, mat) = GrassField(3);
        var odd = Place(root, "Odd", Mesh.CreateCube(), mat, lightmap: 0);
        odd.AddComponent<DetailInfo>();
        // A quad without vertex colours cannot be merged either (the merge copies them per vertex).
        var pale = Place(root, "Pale", Mesh.CreateQuad(1), mat, lightmap: 0);
        pale.AddComponent<DetailInfo>();
        GraphicsOptimizer.OptimizeGrass(root);
        Assert.Contains("Invalid grass mesh: Odd", Logged);
        Assert.Contains("Invalid grass mesh: Pale", Logged);
        // Bad meshes are skipped one by one: the three good quads still merge, 3 * 4 = 12
        // vertices.
        Assert.Equal(12, root.GetComponentsInChildren<CombinedGrassMesh>(true).Single().SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        // What is not merged is not marked: its caller leaves it drawing.
        Assert.False(odd.GetComponent<DetailInfo>()!.Merged);
        Assert.False(pale.GetComponent<DetailInfo>()!.Merged);

        var unbaked = Place(root, "Unbaked", GrassQuad(), mat);
        unbaked.AddComponent<DetailInfo>();
        GraphicsOptimizer.OptimizeGrass(root);
        Assert.Contains("Invalid lightmap index: Unbaked", Logged);
        // Unlike a bad mesh, a missing lightmap index stops the merge for the whole root, and the
        // merged object of the run before is gone too.
        Assert.Empty(root.GetComponentsInChildren<CombinedGrassMesh>(true));
    }

    [Fact]
    public void WithoutLightmapsNothingIsCombinedAndAnUnknownShaderGetsNoMaterial()
    {
        RegisterReplacements();
        var (root, _) = GrassField(4, "Kilnworks/Nature/Flowers");
        // GrassField has just set a lightmap, so the list is emptied only after the field is
        // built.
        Graphics.Lightmaps.Lightmaps = [];
        GraphicsOptimizer.OptimizeGrass(root);
        // Compared as a whole line, so the text must stay identical to the logged one, Chinese
        // words included.
        Assert.Contains("Grass Combing need the baked lightmaps!...没有烘焙图", Logged);
        Assert.Empty(root.GetComponentsInChildren<CombinedGrassMesh>(true));

        Graphics.Lightmaps.Lightmaps = [new LightmapData { LightmapColor = Texture2D.Solid(Color.White, 2, "lightmap 0") }];
        GraphicsOptimizer.OptimizeGrass(root);
        var combined = root.GetComponentsInChildren<CombinedGrassMesh>(true).Single();
        // The quads are merged all the same; only the material is left null, with a log line that
        // names the shader.
        Assert.Null(combined.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Contains(Logged, l => l.Contains("'Kilnworks/Nature/Flowers' has no combined-grass replacement"));
    }

    [Fact]
    public void ShaderWarmUpCompilesEveryResourceShaderAndLeavesNothingBehind()
    {
        GraphicsOptimizer.PreloadAllShaders();   // no folder: nothing to do
        var folder = Path.Combine(_t.Folder, "resources");
        Directory.CreateDirectory(Path.Combine(folder, "Shaders", "Lib"));
        // The included library file sits under Shaders as well, but is no shader: the count below
        // rises by 2, not 3.
        File.WriteAllText(Path.Combine(folder, "Shaders", "Lib", "Value.glsl"), "float libValue() { return 0.5; }\n");
        File.WriteAllText(Path.Combine(folder, "Shaders", "A.shader"), ShaderCacheTests.ShaderText("Test/WarmA"));
        File.WriteAllText(Path.Combine(folder, "Shaders", "B.shader"), ShaderCacheTests.ShaderText("Test/WarmB"));
        Resources.Folder = folder;
        var device = (RecordingDevice)_t.Runtime.Device;
        int before = device.LivePrograms;
        GraphicsOptimizer.PreloadAllShaders();
        Assert.Equal(before + 2, device.LivePrograms);
        Assert.Null(SceneObject.Find("PreloadShaders"));
        // Tests beside this one log too: only a shader complaint would be this one's.
        Assert.DoesNotContain(Logged, l => l.Contains("shader", StringComparison.OrdinalIgnoreCase));
    }
}

/*
 * Tests the wind globals, the combined grass objects switched by the vegetation tier, and the
 * terrain's choice of shader. Wind is checked by stepping game time by known amounts and reading
 * back the shader globals. GrassRoot prepares an inactive hierarchy, so that the test can set up
 * lightmaps before activating it. Lightmaps and quality levels are static, so tests that depend on
 * them assign them explicitly or rely on the starting tier.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class VegetationTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public VegetationTests() => RegisterShaders();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_gust_cycles_between_minus_and_plus_strength_with_a_period_of_two_pi_seconds()
    {
        var wind = new SceneObject("Wind").AddComponent<Wind>();
        var samples = new List<(double T, Vector4 W)>();
        // 160 steps of 0.05 seconds cover 8 seconds, more than one period of about 6.28, so both
        // extremes are passed.
        for (int i = 0; i < 160; i++)
        {
            _t.Runtime.StepFrames(1, 0.05);
            samples.Add((Time.GameTime, Shader.GetGlobalVector(ShaderID.Wind)));
        }
        Assert.All(samples, s => Assert.Equal(new Vector3(0, 0, 1), new Vector3(s.W.X, s.W.Y, s.W.Z)));
        Assert.All(samples, s => Assert.Equal(MathF.Sin((float)s.T) * 0.5f, s.W.W, 4));
        // A sample lies within 0.025 seconds of the peak, where the gust is still 0.5 × cos(0.025)
        // ≈ 0.4998, above the lower bound.
        Assert.InRange(samples.Max(s => s.W.W), 0.499f, 0.5f);
        Assert.InRange(samples.Min(s => s.W.W), -0.5f, -0.499f);
        // WindAt takes the time as an argument, so periodicity can be checked without stepping
        // frames.
        foreach (var t in new[] { 0.3, 1.7, 4.0 })
            Assert.Equal(wind.WindAt(t).W, wind.WindAt(t + 2 * Math.PI).W, 4);
        // No noise texture: no noise values and no keyword.
        Assert.False(Shader.IsKeywordEnabled(Wind.Keyword));
    }

    [Fact]
    public void With_a_noise_texture_the_keyword_follows_the_component_and_the_default_curve_holds_a_half()
    {
        var o = new SceneObject("Wind");
        // The texture must be assigned before activation, as the keyword is expected to be on
        // straight afterwards, with no frame run.
        o.SetActive(false);
        var wind = o.AddComponent<Wind>();
        var noise = new Texture2D(4, 4) { Name = "noise" };
        wind.grassNoise = noise;
        o.SetActive(true);
        Assert.True(Shader.IsKeywordEnabled(Wind.Keyword));
        // One long step of 100 seconds, after which the third component of the noise vector must
        // still be 0.5.
        _t.Runtime.StepFrames(1, 100);
        Assert.Same(noise, Shader.GetGlobalTexture(ShaderID.GrassNoiseTex));
        Assert.Equal(new Vector4(0.2f, 1f / 50, 0.5f, 2), Shader.GetGlobalVector(ShaderID.GrassNoise));
        wind.Enabled = false;
        Assert.False(Shader.IsKeywordEnabled(Wind.Keyword));
        wind.grassNoise = null;
        // Validation on a disabled component without a texture must not bring the keyword back.
        wind.OnValidate();
        Assert.False(Shader.IsKeywordEnabled(Wind.Keyword));
    }

    /// <summary>
    /// Returns the root still inactive. The caller activates it once the lightmaps are in place.
    /// </summary>
    private static (SceneObject Root, SceneObject[] Grass) GrassRoot(Material material)
    {
        var root = new SceneObject("Vegetation");
        root.SetActive(false);
        var grass = new SceneObject[3];
        for (int i = 0; i < grass.Length; i++)
        {
            var g = new SceneObject("CombinedGrass " + i);
            g.Transform.SetParent(root.Transform, false);
            g.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1);
            g.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Gives the indices -1, 0 and 1, so with a single lightmap only the middle object has
            // a valid one.
            g.AddComponent<CombinedGrassMesh>().lightmapIndex = i - 1;
            grass[i] = g;
        }
        // Switched off on its own, not just through the root, so a search that skips inactive
        // objects would miss it.
        grass[2].SetActive(false);
        root.AddComponent<VegetationSetup>();
        return (root, grass);
    }

    [Fact]
    public void The_vegetation_tier_hides_and_shows_every_combined_grass_object_inactive_ones_included()
    {
        var lightmap = new Texture2D(2, 2) { Name = "lightmap" };
        Graphics.Lightmaps.Lightmaps = [new LightmapData { LightmapColor = lightmap }];
        var material = new Material(Shader.Find("Ardent/Unlit")!);
        var (root, grass) = GrassRoot(material);
        root.SetActive(true);
        _t.Frames(1);
        Assert.Same(root.GetComponent<VegetationSetup>(), VegetationSetup.Instance);
        Assert.All(grass, g => Assert.True(g.ActiveSelf));  // the tier starts high
        Assert.Same(lightmap, material.GetTexture("_LightMap"));  // index 0; −1 and 1 are out of range

        VegetationQuality.QualityLevel = VegetationQuality.Quality.Low;
        // ActiveSelf reads the object's own flag, so this shows that the grass objects were
        // switched and not merely their root.
        Assert.All(grass, g => Assert.False(g.ActiveSelf));
        VegetationQuality.QualityLevel = VegetationQuality.Quality.High;
        Assert.All(grass, g => Assert.True(g.ActiveSelf));
    }

    /// <summary>
    /// The swap needs both conditions. The first row has the authored shader and a lightmap; the
    /// second lacks the lightmap, the third the shader, and both keep what they had.
    /// </summary>
    [Theory]
    [InlineData(TerrainRenderer.AuthoredShader, 1, TerrainRenderer.TerrainShader)]
    [InlineData(TerrainRenderer.AuthoredShader, 0, TerrainRenderer.AuthoredShader)]
    [InlineData("Kilnworks/Diffuse", 1, "Kilnworks/Diffuse")]
    public void The_terrain_swaps_its_authored_shader_only_with_lightmaps_and_always_draws_at_2497(string shader, int lightmaps, string expected)
    {
        // A count of 0 assigns an empty array, which also clears any lightmaps set earlier.
        Graphics.Lightmaps.Lightmaps = Enumerable.Range(0, lightmaps).Select(_ => new LightmapData { LightmapColor = new Texture2D(1, 1) }).ToArray();
        var r = Quad("Terrain", new Material(ShaderCache.Find(shader)!), Vector3.Zero);
        var terrain = r.SceneObject.AddComponent<TerrainRenderer>();
        _t.Frames(1);
        Assert.Equal(expected, terrain.material!.Shader.Name);
        Assert.Equal(2497, terrain.material.RenderQueue);
        // The terrain's material must be the one on the renderer; a queue set on a detached copy
        // would not affect drawing.
        Assert.Same(r.SharedMaterial, terrain.material);
        Assert.NotNull(terrain.mesh);
    }
}

/*
 * Renders tiny scenes through the real GL context and compares single pixels read back from a
 * render target with colours worked out by hand. Each test gets a fresh runtime from the shared
 * window fixture, builds its scene with MakeCamera, MakeObject and Unlit or runs a shader through
 * Graphics.Blit, then checks the result with Pixel and Near. Cameras are disabled and drawn by
 * explicit Render calls, so a test can change one setting between two renders and compare. Shader
 * globals, keywords and Graphics.Settings are not tied to one object, so tests set the ones they
 * depend on.
 */
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Raylib.Tests.Rendering;

/// <summary>The pixel tests share the kit's one window (and GL context).</summary>
[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>
/// xUnit runs the tests of one collection one after another, which sharing a single window and GL
/// context requires.
/// </summary>
[Collection("window")]
public sealed class PixelTests : IDisposable
{
    private const int Size = 32;
    private readonly EngineRuntime? _runtime;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ardent-pixels", Guid.NewGuid().ToString("N"));

    public PixelTests(WindowFixture fixture)
    {
        _runtime = fixture.NewRuntime(_folder);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        // A missing folder raises DirectoryNotFoundException, an IOException, so tests that write
        // no files pass through here too.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up at each use rather than kept in a field, since each test has a runtime of its own.
    /// </summary>
    private static RenderingService Service => RenderingService.Current;

    /// <summary>
    /// An unrotated camera looks along +Z, so positions with negative Z face the origin. It is
    /// disabled because the tests call Render themselves at the moment they want a picture.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, RenderTexture target, Color background)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.Enabled = false;
        return cam;
    }

    private static MeshRenderer MakeObject(Mesh mesh, Material material, Vector3 position, string name = "Object")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Four bytes per pixel, row by row from the bottom: in a 32-pixel-wide target (16, 16) starts
    /// at byte (16 * 32 + 16) * 4 = 2112. Each call reads the whole target back.
    /// </summary>
    private static Color Pixel(RenderTexture rt, int x, int y)
    {
        var px = rt.ReadPixels();
        int i = (y * rt.Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Compares red, green and blue but not alpha. The default tolerance of 0.04 is about 10 of 255
    /// steps, enough for rounding in 8-bit targets.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 0.04f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    private static Material Unlit(Color c)
    {
        var m = new Material(Shader.Find("Ardent/Unlit")!);
        m.SetColor("_Color", c);
        return m;
    }

    private const string ConstShader = """
shader "Test/Const"
properties { _Value vector (0.25, 0.5, 0.75, 1) }
keywords GREEN_ON
pass "Main" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); }
>>>
    fragment <<<
uniform vec4 _Value;
void main()
{
#ifdef GREEN_ON
    ard_FragColor = vec4(0.0, 1.0, 0.0, 1.0);
#else
    ard_FragColor = _Value;
#endif
}
>>>
}
""";

    [PixelFact]
    public void ALitTexturedMeshThroughACamera()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = MakeCamera(new Vector3(0, 0, -3), rt, Color.Black);
        var tex = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        // All four texels are red, so the expected colour does not depend on where the quad's
        // texture coordinates fall.
        tex.SetPixel(0, 0, Color.Red); tex.SetPixel(1, 0, Color.Red);
        tex.SetPixel(0, 1, Color.Red); tex.SetPixel(1, 1, Color.Red);
        tex.Apply();
        var mat = new Material(Shader.Find("Ardent/Lit")!);
        mat.SetTexture("_MainTex", tex);
        // The vector points towards the light: -Z is the camera's side, which the quad faces.
        Shader.SetGlobalVector("_MainLightDir", new Vector4(0, 0, -1, 0));
        Graphics.Settings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        MakeObject(Mesh.CreateQuad(2), mat, Vector3.Zero);
        cam.Render();
        // Light straight on: red at 1 + ambient 0.2, clamped.
        Near(new Color(1, 0, 0), Pixel(rt, Size / 2, Size / 2));
        Near(Color.Black, Pixel(rt, 0, 0));
        // Light from straight above runs along the quad's surface and adds nothing, which leaves
        // the ambient 0.2 times red.
        Shader.SetGlobalVector("_MainLightDir", new Vector4(0, 1, 0, 0));
        cam.Render();
        Near(new Color(0.2f, 0, 0), Pixel(rt, Size / 2, Size / 2));
    }

    [PixelFact]
    public void EverySupportedTargetFormatIsWrittenAndSampledBack()
    {
        var caps = Graphics.Capabilities;
        Assert.True(caps.SupportsRenderTarget(TextureFormat.RGBA8));
        var mat = new Material(Shader.Parse(ConstShader));
        var readback = new RenderTexture(4, 4, 0);
        // Depth formats have no colour to write and are tried separately below. For the others the
        // shader writes (0.25, 0.5, 0.75), and a second blit samples the result into a readable
        // target.
        foreach (var f in caps.RenderableFormats.Where(f => !f.IsDepth()))
        {
            var rt = new RenderTexture(4, 4, 0, f) { Name = f.ToString() };
            Graphics.Blit(null, rt, mat, 0);
            Graphics.Blit(rt, readback);
            var c = Pixel(readback, 1, 1);
            Assert.InRange(c.R, 0.23f, 0.27f);
            // Single-channel formats keep red alone, so green is checked for the rest, and blue
            // only for the formats listed next.
            if (f is not (TextureFormat.R8 or TextureFormat.R16F))
                Assert.InRange(c.G, 0.48f, 0.52f);
            if (f is TextureFormat.RGBA8 or TextureFormat.RGBA16F or TextureFormat.RGBA32F or TextureFormat.R11G11B10F)
                Assert.InRange(c.B, 0.73f, 0.77f);
            EngineObject.DestroyImmediate(rt);
        }
        // A depth target written by a mesh and read by a later shader.
        var depth = new RenderTexture(Size, Size, 0, TextureFormat.Depth24);
        var cam = MakeCamera(new Vector3(0, 0, -3), depth, Color.Black);
        // Replaces the solid colour clear set by MakeCamera, as this target has no colour to
        // clear.
        cam.ClearFlags = CameraClearFlags.Depth;
        MakeObject(Mesh.CreateQuad(1), Unlit(Color.White), Vector3.Zero);
        cam.Render();
        var show = new RenderTexture(Size, Size, 0);
        Graphics.Blit(depth, show);
        var centre = Pixel(show, Size / 2, Size / 2);
        var corner = Pixel(show, 0, 0);
        // Perspective depth crowds towards 1, so even a quad three units away differs little from
        // the far plane; hence the small margin of 0.01.
        Assert.True(centre.R < corner.R - 0.01f, $"depth centre {centre.R} corner {corner.R}");
        // Depth samples arrive in the red channel; the cleared far plane reads 1.
        Assert.True(corner.R > 0.99f);
    }

    /// <summary>
    /// One link of the post chain: copies the source to the destination with 0.2 added to red.
    /// </summary>
    private sealed class AddRed : Behaviour, IImageEffect
    {
        public Material? Mat;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Mat!, 0);
    }

    /// <summary>
    /// The vertex stage skips the matrices and takes positions as clip space, so the mesh covers
    /// the target; the coordinates map -1 to 0 and 1 to 1.
    /// </summary>
    private const string AddShader = """
shader "Test/AddRed"
properties { _MainTex texture white }
pass {
    ztest always
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
void main() { gl_Position = vec4(a_Position.xy, 0.0, 1.0); v_uv = a_Position.xy * 0.5 + 0.5; }
>>>
    fragment <<<
in vec2 v_uv;
uniform sampler2D _MainTex;
void main() { ard_FragColor = texture(_MainTex, v_uv) + vec4(0.2, 0.0, 0.0, 0.0); }
>>>
}
""";

    [PixelFact]
    public void APostChainOfThreeWithPooledTargets()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = MakeCamera(new Vector3(0, 0, -3), rt, new Color(0, 0, 0.5f));
        var add = Shader.Parse(AddShader);
        for (int i = 0; i < 3; i++)
            cam.SceneObject.AddComponent<AddRed>().Mat = new Material(add);
        cam.Render();
        // Three effects add 0.2 each to the cleared (0, 0, 0.5), giving (0.6, 0, 0.5); a skipped
        // link would leave red at 0.4.
        Near(new Color(0.6f, 0, 0.5f), Pixel(rt, 3, 3));
        Assert.Equal(0, Service.Pool.InUse);
        // The second render must find its intermediate images in the pool; a higher count
        // afterwards would mean that images are made anew each frame.
        int made = Service.Pool.Created;
        cam.Render();
        Assert.Equal(made, Service.Pool.Created);
    }

    [PixelFact]
    public void AKeywordSwitchesTheVariant()
    {
        var rt = new RenderTexture(4, 4, 0);
        var mat = new Material(Shader.Parse(ConstShader));
        Graphics.Blit(null, rt, mat, 0);
        Near(new Color(0.25f, 0.5f, 0.75f), Pixel(rt, 1, 1));
        mat.EnableKeyword("GREEN_ON");
        Graphics.Blit(null, rt, mat, 0);
        Near(Color.Green, Pixel(rt, 1, 1));
        mat.DisableKeyword("GREEN_ON");
        // The material's own keyword is off by now, so green can only come from the global one.
        Shader.EnableKeyword("GREEN_ON");
        Graphics.Blit(null, rt, mat, 0);
        Near(Color.Green, Pixel(rt, 1, 1));
        // The global keyword is not tied to this material, so it is switched off again to keep it
        // from turning other draws green.
        Shader.DisableKeyword("GREEN_ON");
    }

    [PixelFact]
    public void ACompileErrorMakesTheShaderUnsupportedWithItsLine()
    {
        var bad = Shader.Parse(ConstShader.Replace("ard_FragColor = _Value;", "ard_FragColor = _Value + undefinedThing;"), "bad.shader");
        var rt = new RenderTexture(4, 4, 0);
        // The shader is drawn before its state is read: neither parsing nor drawing the broken
        // source may throw, and the failure shows in IsSupported and LastError.
        Graphics.Blit(null, rt, new Material(bad), 0);
        Assert.False(bad.IsSupported);
        Assert.Contains("Test/Const", bad.LastError);
        Assert.Contains("line 18", bad.LastError);
    }

    [PixelFact]
    public void ACompileErrorInAnIncludedSnippetNamesTheSnippetAndItsLine()
    {
        var snippets = new Dictionary<string, string>
        {
            ["Lib/Good.glsl"] = "vec4 libValue() { return vec4(0.0, 0.5, 0.0, 1.0); }\n",
            ["Lib/Bad.glsl"] = "// a snippet with a fault on its third line\nvec4 libBad()\n{ return undefinedThing; }\n",
        };
        // The include goes in after the uniform, which shifts the lines of the main source; errors
        // inside a snippet must still be counted from the snippet's own first line.
        string text = ConstShader.Replace("uniform vec4 _Value;", "uniform vec4 _Value;\n#include \"Lib/Good.glsl\"").Replace("ard_FragColor = _Value;", "ard_FragColor = libValue();");
        var rt = new RenderTexture(4, 4, 0);
        var good = Shader.Parse(text, "good.shader", snippets.GetValueOrDefault);
        Graphics.Blit(null, rt, new Material(good), 0);
        Near(new Color(0, 0.5f, 0), Pixel(rt, 1, 1));
        // GetValueOrDefault serves as the include resolver and gives null for an unknown path. The
        // fault, undefinedThing, stands on the third line of Lib/Bad.glsl.
        var bad = Shader.Parse(text.Replace("Lib/Good.glsl", "Lib/Bad.glsl"), "bad.shader", snippets.GetValueOrDefault);
        Graphics.Blit(null, rt, new Material(bad), 0);
        Assert.False(bad.IsSupported);
        Assert.Contains("Lib/Bad.glsl line 3", bad.LastError);
    }

    [PixelFact]
    public void TheLitShaderWithItsSnippetsCompilesSkinnedAndNot()
    {
        var rt = new RenderTexture(4, 4, 0);
        var mat = new Material(Shader.Find("Ardent/Lit")!);
        // The picture does not matter here; drawing once without and once with the keyword puts
        // both variants to use before the support check.
        Graphics.Blit(null, rt, mat, 0);
        mat.EnableKeyword("ARD_SKINNING");
        Graphics.Blit(null, rt, mat, 0);
        Assert.True(mat.Shader.IsSupported, mat.Shader.LastError);
    }

    [PixelFact]
    public void EveryContentShaderCompilesWithEachOfItsKeywords()
    {
        // Climbs from the test's output folder to the one holding Ardent.sln, so the test has to
        // run from somewhere inside the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Ardent.sln")))
            dir = dir.Parent;
        var shaders = ShaderSources.LoadFolder(Path.Combine(dir.FullName, "content", "shaders"));
        Assert.NotEmpty(shaders);
        var rt = new RenderTexture(4, 4, 0);
        foreach (var shader in shaders)
        {
            var mat = new Material(shader);
            // The leading null stands for the plain variant. Sets {A, B} and {C} give four rounds:
            // none, A, B and C. Keywords are tried one at a time, not in combination.
            var keywords = shader.KeywordSets.SelectMany(set => set).Select(ShaderKeywordIds.NameOf).Prepend(null);
            foreach (var k in keywords)
            {
                if (k is not null) mat.EnableKeyword(k);
                for (int pass = 0; pass < shader.PassCount; pass++)
                    Graphics.Blit(null, rt, mat, pass);
                // Switched off before the next round, so that each keyword is compiled alone.
                if (k is not null) mat.DisableKeyword(k);
                Assert.True(shader.IsSupported, shader.LastError);
            }
        }
    }

    [PixelFact]
    public void AReplacementShaderPassByTag()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = MakeCamera(new Vector3(0, 0, -3), rt, Color.Black);
        MakeObject(Mesh.CreateQuad(1), Unlit(Color.Red), new Vector3(-0.6f, 0, 0));
        var glass = new Material(Shader.Find("Ardent/Transparent")!);
        glass.SetColor("_Color", Color.Blue);
        MakeObject(Mesh.CreateQuad(1), glass, new Vector3(0.6f, 0, 0));
        // The replacement pass needs a RenderType tag to be matched against the objects' own. Its
        // vertex stage uses the object's matrix, so the quad stays in place, and as Unlit sets no
        // _Value the shader's default colour shows.
        var replacement = Shader.Parse(ConstShader.Replace("pass \"Main\" {", "pass \"Main\" {\n    tags { RenderType = Opaque }").Replace("""keywords GREEN_ON""", ""));
        cam.RenderWithShader(replacement, "RenderType");
        // The opaque quad (left) takes the replacement; the transparent one (right) is not drawn.
        Near(new Color(0.25f, 0.5f, 0.75f), Pixel(rt, Size / 4, Size / 2));
        Near(Color.Black, Pixel(rt, Size * 3 / 4, Size / 2));
        // A plain render afterwards shows that the replacement held for one call and left the
        // material alone.
        cam.Render();
        Near(Color.Red, Pixel(rt, Size / 4, Size / 2));
    }

    [PixelFact]
    public void APlanarReflectionThroughAnObliqueProjectionWithInvertedCulling()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = MakeCamera(new Vector3(0, 0, -4), rt, Color.Black);
        // A one-sided red quad above the mirror plane y = 0, a blue cube below it (it must be clipped away).
        MakeObject(Mesh.CreateQuad(1), Unlit(Color.Red), new Vector3(0, 1.5f, 0));
        // If the clip plane failed, the mirror would carry this cube from y = -1.5 to 1.5, into
        // the upper half that is checked for black below.
        MakeObject(Mesh.CreateCube(1), Unlit(Color.Blue), new Vector3(0, -1.5f, 0));
        // Mirror about y = 0: the reflected camera sees the red cube below the plane.
        var mirror = Matrix4x4.CreateScale(1, -1, 1);
        var view = cam.WorldToCameraMatrix;
        // System.Numerics multiplies row vectors from the left, so a point is mirrored first and
        // then taken to view space: the quad at y = 1.5 lands at -1.5.
        cam.WorldToCameraMatrix = mirror * view;
        // A plane is transformed by the inverse transpose of the matrix that moves points. (0, 1,
        // 0, 0) is y = 0 with its normal up, so the side above it is kept.
        var planeCamera = Vector4.Transform(new Vector4(0, 1, 0, 0), Matrix4x4.Transpose(Matrix4x4.Invert(mirror * view, out var inv) ? inv : default));
        cam.ProjectionMatrix = cam.CalculateObliqueMatrix(planeCamera);
        // A mirror reverses the winding of triangles, so front and back must be swapped for the
        // one-sided quad to be drawn.
        cam.InvertCulling = true;
        cam.Render();
        // The red cube appears mirrored below the centre; the blue cube is gone.
        var below = Pixel(rt, Size / 2, Size / 2 - 8);
        var above = Pixel(rt, Size / 2, Size / 2 + 8);
        Near(Color.Red, below);
        Near(Color.Black, above);
        // Without inverted culling the mirror turns the quad's front away and it is culled.
        cam.InvertCulling = false;
        cam.Render();
        Near(Color.Black, Pixel(rt, Size / 2, Size / 2 - 8));
    }

    [PixelFact]
    public void AProjectorDarkensAPlane()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = MakeCamera(new Vector3(0, 5, 0), rt, Color.Black);
        cam.Transform.Rotation = MathX.Euler(90, 0, 0);
        MakeObject(Mesh.CreatePlane(10), Unlit(Color.White), Vector3.Zero);
        var pj = new SceneObject("Projector").AddComponent<Projector>();
        pj.Transform.Position = new Vector3(0, 3, 0);
        pj.Transform.Rotation = MathX.Euler(90, 0, 0);
        pj.Orthographic = true;
        // Half the height of the volume, so the footprint on the plane is 2 x 2 units around the
        // origin; white multiplied by the shade's 0.5 gives mid grey there.
        pj.OrthographicSize = 1;
        var shade = new Material(Shader.Find("Ardent/Projector/Multiply")!);
        shade.SetColor("_Color", new Color(0.5f, 0.5f, 0.5f, 1));
        pj.Material = shade;
        cam.Render();
        Near(new Color(0.5f, 0.5f, 0.5f), Pixel(rt, Size / 2, Size / 2));
        Near(Color.White, Pixel(rt, 1, 1));
    }

    // The projector's fill is clipped to where its volume meets each receiver: a tilted volume that
    // reaches past the eye, and one seen at a slant, still darken their whole footprint and no more.
    public static TheoryData<string, Vector3, Vector3, float> SlantedProjectors => new()
    {
        { "the volume reaches behind the eye", new Vector3(0, 3, -6), new Vector3(30, 0, 0), 30f },
        { "seen at a slant", new Vector3(2, 4, -4), new Vector3(40, -20, 0), 12f },
    };

    /// <summary>
    /// The first argument only labels failures. Both cases use the same projector above the origin
    /// and vary the eye, its tilt and the far plane.
    /// </summary>
    [PixelTheory]
    [MemberData(nameof(SlantedProjectors))]
    public void AProjectorDarkensItsWholeFootprintSeenFromAnywhere(string why, Vector3 eye, Vector3 euler, float far)
    {
        var rt = new RenderTexture(64, 64);
        var cam = MakeCamera(eye, rt, Color.Black);
        cam.Transform.Rotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        MakeObject(Mesh.CreatePlane(20), Unlit(Color.White), Vector3.Zero);
        var pj = new SceneObject("Projector").AddComponent<Projector>();
        pj.Transform.Position = new Vector3(0, 3, 0);
        pj.Transform.Rotation = MathX.Euler(90, 0, 0);
        pj.Orthographic = true;
        pj.OrthographicSize = 1;
        pj.NearClipPlane = 0.1f;
        pj.FarClipPlane = far;
        var shade = new Material(Shader.Find("Ardent/Projector/Multiply")!);
        shade.SetColor("_Color", new Color(0.5f, 0.5f, 0.5f, 1));
        pj.Material = shade;
        cam.Render();
        // Points just inside and just outside the 2 x 2 footprint on the plane.
        foreach (var (x, z, inside) in new[] { (0f, 0f, true), (0.9f, 0.9f, true), (-0.9f, 0.9f, true), (0.9f, -0.9f, true), (-0.9f, -0.9f, true), (1.3f, 0f, false), (0f, -1.3f, false) })
        {
            // Viewport coordinates run from 0 to 1, so 0.5 becomes pixel 32 of 64. The check that
            // follows keeps the index inside the picture, and stops a point out of view from being
            // compared at all.
            var vp = cam.WorldToViewportPoint(new Vector3(x, 0, z));
            Assert.True(vp.Z > 0 && vp.X is > 0 and < 1 && vp.Y is > 0 and < 1, $"{why}: ({x}, {z}) is not in view");
            Near(inside ? new Color(0.5f, 0.5f, 0.5f) : Color.White, Pixel(rt, (int)(vp.X * 64), (int)(vp.Y * 64)), 0.06f);
        }
    }

    [PixelFact]
    public void LinearFog()
    {
        var rt = new RenderTexture(Size, Size);
        var cam = MakeCamera(new Vector3(0, 0, -5), rt, Color.Black);
        MakeObject(Mesh.CreateQuad(20), Unlit(Color.White), Vector3.Zero);
        var s = Graphics.Settings;
        // The fog share is (5 - 0) / (10 - 0) = 0.5, and white mixed half and half with blue (0,
        // 0, 1) gives (0.5, 0.5, 1).
        s.Fog = true;
        s.FogColor = new Color(0, 0, 1);
        s.FogStartDistance = 0;
        s.FogEndDistance = 10;
        cam.Render();
        // The centre is 5 units away: halfway into the fog.
        Near(new Color(0.5f, 0.5f, 1f), Pixel(rt, Size / 2, Size / 2), 0.05f);
        s.Fog = false;
        cam.Render();
        Near(Color.White, Pixel(rt, Size / 2, Size / 2));
    }

    [PixelFact]
    public void ASkinnedMeshFollowsABone()
    {
        // Runs the same scene with skinning on the CPU and then on the GPU; both must give the
        // same picture.
        foreach (bool gpu in new[] { false, true })
        {
            var rt = new RenderTexture(Size, Size);
            var cam = MakeCamera(new Vector3(0, 0, -5), rt, Color.Black);
            var quad = Mesh.CreateQuad(1);
            // All four corners follow bone 0 with full weight, so the quad moves as one piece.
            quad.BoneWeights = Enumerable.Repeat(BoneWeight.Single(0), 4).ToArray();
            var bone = new SceneObject("Bone").Transform;
            // Taken while the bone is still at rest, so the first render shows the quad unmoved.
            // Taken after the move below, it would cancel that move out.
            quad.BindPoses = [bone.WorldToLocalMatrix];
            var o = new SceneObject("Skinned");
            var skin = o.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = quad;
            skin.Bones = [bone];
            skin.SkinOnGpu = gpu;
            skin.SharedMaterial = new Material(Shader.Find("Ardent/Lit")!);
            Shader.SetGlobalVector("_MainLightDir", new Vector4(0, 0, -1, 0));
            cam.Render();
            Assert.True(Pixel(rt, Size / 2, Size / 2).R > 0.9f);
            // The half-unit-wide sides now span x = 1 to 2, which empties the centre, although the
            // renderer's own object stays at the origin.
            bone.Position = new Vector3(1.5f, 0, 0);
            cam.Render();
            Assert.True(Pixel(rt, Size / 2, Size / 2).R < 0.1f, "gpu " + gpu);
            var moved = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
            Assert.True(Pixel(rt, (int)moved.X, (int)moved.Y).R > 0.9f, "gpu " + gpu);
            // Clears the scene so that the second round does not draw the quad left by the first.
            EngineObject.DestroyImmediate(o);
            EngineObject.DestroyImmediate(cam.SceneObject);
            EngineObject.DestroyImmediate(bone.SceneObject);
        }
    }

    [PixelFact]
    public void ScreenshotsOfTheScreenAndOfATarget()
    {
        var rt = new RenderTexture(8, 8, 0);
        Graphics.Blit(null, rt, new Material(Shader.Parse(ConstShader)), 0);
        var file = Path.Combine(_folder, "target.png");
        Assert.True(rt.SavePng(file));
        Assert.True(new FileInfo(file).Length > 0);
        var screen = Path.Combine(_folder, "screen.png");
        Graphics.CaptureScreenshot(screen);
        // The capture is requested first and the file looked for after one stepped frame, which
        // gives the request a screen image to save.
        _runtime!.StepFrames(1);
        Assert.True(File.Exists(screen));
    }
}

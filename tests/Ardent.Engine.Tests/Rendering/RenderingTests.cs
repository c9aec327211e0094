/*
 * Checks the renderer by what it asks of the device: a RecordingDevice notes draws, clears,
 * targets, programs and uniform values, and no pixels are compared. Most tests follow one path:
 * MakeCamera and MakeCube set up a scene, _t.Frames(1) renders it, and Device.LastFrameDraws is
 * examined. Others test shader parsing, materials, camera maths, the target pool or particles
 * directly. Small behaviours in the class log camera, visibility and image effect callbacks so
 * their order can be compared.
 */
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests.Rendering;

public sealed class RenderingTests : IDisposable
{
    private readonly TestRuntime _t = new();

    private RecordingDevice Device => (RecordingDevice)_t.Runtime.Device;

    /// <summary>
    /// Gives access to the shader registry and render target pool that belong to this test's
    /// runtime.
    /// </summary>
    private RenderingService Service => RenderingService.For(_t.Runtime);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A small shader with one of everything the tests look for: tags, three properties, a keyword
    /// set, a pass state and a global uniform. Several tests swap pieces of this text with Replace,
    /// so changing its wording can silently turn those replacements into no-ops.
    /// </summary>
    private const string KeywordShader = """
shader "Test/Keyed"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _Color color (1, 0, 0, 1)
    _Amount float 0.25
    _MainTex texture white
}
keywords RED_ON GREEN_ON
pass "First" {
    cull off
    vertex <<<
void main() { gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0); }
>>>
    fragment <<<
uniform vec4 _Color;
uniform float _Amount;
uniform vec4 _GlobalTint;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
void main() { ard_FragColor = _Color * _Amount * _GlobalTint; }
>>>
}
""";

    /// <summary>
    /// The camera keeps its default rotation and looks along +Z, so tests put it at negative Z to
    /// see objects near the origin.
    /// </summary>
    private Camera MakeCamera(Vector3 position)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.SceneObject.Tag = "MainCamera";
        return cam;
    }

    /// <summary>
    /// Sets the shared material, so cubes given the same one react together when a test changes it.
    /// </summary>
    private MeshRenderer MakeCube(Material material, Vector3 position, string name = "Cube")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void ShaderTextParsesNameTagsPropertiesKeywordsAndPassState()
    {
        var s = Shader.Parse(KeywordShader, "test");
        Assert.Equal("Test/Keyed", s.Name);
        Assert.Equal("Opaque", s.Tag("RenderType"));
        Assert.Equal(RenderQueue.Geometry, s.RenderQueue);
        Assert.Equal(3, s.Properties.Count);
        Assert.Equal(new Vector4(1, 0, 0, 1), s.FindProperty(Shader.PropertyToId("_Color"))!.DefaultVector);
        // RED_ON and GREEN_ON stand on one line and so form one set of alternatives, not two sets.
        Assert.Single(s.KeywordSets);
        Assert.Equal(CullMode.Off, s.Passes[0].State.Cull);
        // The tag is declared on the shader, not in the pass; the pass must inherit it.
        Assert.Equal("Opaque", s.Passes[0].Tag("RenderType"));
        // The pass is declared as "First", so finding "first" shows that pass lookup ignores case,
        // unlike shader lookup by name.
        Assert.Equal(0, s.FindPass("first"));
    }

    /// <summary>
    /// Each text breaks one rule, and the second value is a fragment its error must contain. The
    /// fourth never closes its code block, so the message must name the missing marker.
    /// </summary>
    [Theory]
    [InlineData("shader \"A\"\npass { vertex <<<\nvoid main(){}\n>>>\n}", "fragment")]
    [InlineData("shader \"A\"\nproperties { _X wobble 1 }", "unknown type")]
    [InlineData("shader \"A\"\npass { ztest sometimes }", "comparison")]
    [InlineData("shader \"A\"\npass { vertex <<<\nvoid main(){}\n", ">>>")]
    [InlineData("shader \"A\"\n", "no pass")]
    [InlineData("material \"A\"", "starts with")]
    public void BadShaderTextNamesTheProblemAndLine(string text, string expected)
    {
        var ex = Assert.Throws<ShaderParseException>(() => Shader.Parse(text, "bad.shader"));
        Assert.Contains(expected, ex.Message);
        // The message opens with the file name given to Parse, followed by the position in
        // brackets.
        Assert.StartsWith("bad.shader(", ex.Message);
    }

    /// <summary>
    /// A name may carry a signed offset: Transparent is 3000, so +10 gives 3010, and AlphaTest is
    /// 2450, so -50 gives 2400. A bare number is used as it is.
    /// </summary>
    [Theory]
    [InlineData("Geometry", 2000)]
    [InlineData("Transparent+10", 3010)]
    [InlineData("AlphaTest-50", 2400)]
    [InlineData("2450", 2450)]
    public void QueuesParseByNameAndOffset(string text, int expected)
    {
        Assert.True(RenderQueue.TryParse(text, out int q));
        Assert.Equal(expected, q);
    }

    [Fact]
    public void RegistryFindsNamesExactlyAndLaterRegistrationsReplace()
    {
        var reg = Service.Shaders;
        Assert.NotNull(reg.Find("Ardent/Unlit"));
        Assert.Null(reg.Find("ardent/unlit"));
        // The name must be unknown at first, or the lookups after Register would prove nothing.
        Assert.Null(reg.Find("Hiden/Kilnworks/Nature/Water"));
        var a = reg.Register(KeywordShader.Replace("Test/Keyed", "Hiden/Kilnworks/Nature/Water"), "a");
        Assert.Same(a, Shader.Find("Hiden/Kilnworks/Nature/Water"));
        // Same name, new text: Find must now return the later shader.
        var b = reg.Register(KeywordShader.Replace("Test/Keyed", "Hiden/Kilnworks/Nature/Water"), "b");
        Assert.Same(b, Shader.Find("Hiden/Kilnworks/Nature/Water"));
        // A content shader may replace a built-in of the same name.
        var own = reg.Register(KeywordShader.Replace("Test/Keyed", "Ardent/Unlit"), "c");
        Assert.Same(own, Shader.Find("Ardent/Unlit"));
    }

    [Fact]
    public void MaterialValuesByIdAndNameAgreeAndCopiesAreIndependent()
    {
        var shader = Shader.Parse(KeywordShader);
        var m = new Material(shader);
        // Nothing has been set yet, so this is the default written in the shader text.
        Assert.Equal(0.25f, m.GetFloat("_Amount"));
        // Written by id and read by name; both must reach the same slot.
        m.SetFloat(Shader.PropertyToId("_Amount"), 2f);
        Assert.Equal(2f, m.GetFloat("_Amount"));
        m.SetTextureScale("_MainTex", new Vector2(2, 3));
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        // Scale and offset are packed into one vector: scale in x and y, offset in z and w.
        Assert.Equal(new Vector4(2, 3, 0.5f, 0.25f), m.GetVector("_MainTex_ST"));
        m.EnableKeyword("RED_ON");
        // The copy starts with the values and keywords, but changing it afterwards must leave the
        // original alone, as the checks on m show.
        var copy = new Material(m);
        copy.SetFloat("_Amount", 5);
        copy.DisableKeyword("RED_ON");
        Assert.Equal(2f, m.GetFloat("_Amount"));
        Assert.True(m.IsKeywordEnabled("RED_ON"));
        Assert.False(copy.IsKeywordEnabled("RED_ON"));
        Assert.Equal(Shader.PropertyToId("_Amount"), Shader.PropertyToId("_Amount"));
    }

    [Fact]
    public void AFrameRecordsTargetsPassesKeywordsAndValues()
    {
        var shader = Service.Shaders.Register(KeywordShader, "t");
        var mat = new Material(shader);
        mat.SetColor("_Color", new Color(0, 0, 1, 1));
        mat.EnableKeyword("GREEN_ON");
        // The pass reads _GlobalTint although it is not a declared property, so its value can only
        // come from the globals.
        Shader.SetGlobalVector("_GlobalTint", new Vector4(0.5f, 0.5f, 0.5f, 1));
        MakeCamera(new Vector3(0, 0, -5));
        MakeCube(mat, Vector3.Zero);
        _t.Frames(1);

        var draw = Assert.Single(Device.LastFrameDraws);
        Assert.Equal("screen", draw.Target);
        // A program is named shader/pass, followed by the active keywords in brackets.
        Assert.Equal("Test/Keyed/First [GREEN_ON]", draw.Program);
        Assert.Equal([0f, 0, 1, 1], draw.Value("_Color")!);
        // A single float is recorded as a vector padded with zeros; Take(4) limits the comparison
        // to its first four numbers.
        Assert.Equal([0.25f, 0, 0, 0], draw.Value("_Amount")!.Take(4));
        Assert.Equal(0.5f, draw.Value("_GlobalTint")![0]);
        // The material never set a scale or offset, so this is the neutral value: scale 1, offset
        // 0.
        Assert.Equal([1f, 1, 0, 0], draw.Value("_MainTex_ST")!);
        // No texture was assigned, so the shader's declared default is bound.
        Assert.Equal("default white", draw.Texture("_MainTex"));
        // Six faces of two triangles with three indices each: 6 x 2 x 3 = 36.
        Assert.Equal(36, draw.IndexCount);
        Assert.Contains(Device.LastFrameClears, c => c.Target == "screen" && c.Flags == ClearFlags.All);
    }

    [Fact]
    public void KeywordsFromMaterialAndGlobalsPickTheVariantFirstInSetWins()
    {
        var shader = Service.Shaders.Register(KeywordShader, "t");
        var mat = new Material(shader);
        MakeCamera(new Vector3(0, 0, -5));
        MakeCube(mat, Vector3.Zero);
        _t.Frames(1);
        // With no keyword on, the plain variant is chosen and the name has no brackets.
        Assert.Equal("Test/Keyed/First", Device.LastFrameDraws[0].Program);
        Shader.EnableKeyword("GREEN_ON");
        _t.Frames(1);
        Assert.Equal("Test/Keyed/First [GREEN_ON]", Device.LastFrameDraws[0].Program);
        // Both keywords of the set are now on, one global and one from the material. RED_ON is
        // declared first, so it wins whatever the source of the keywords.
        mat.EnableKeyword("RED_ON");
        _t.Frames(1);
        Assert.Equal("Test/Keyed/First [RED_ON]", Device.LastFrameDraws[0].Program);
        Shader.DisableKeyword("GREEN_ON");
        mat.DisableKeyword("RED_ON");
        // A keyword the shader doesn't declare must have no effect on the variant.
        mat.EnableKeyword("NOT_DECLARED");
        _t.Frames(1);
        Assert.Equal("Test/Keyed/First", Device.LastFrameDraws[0].Program);
    }

    [Fact]
    public void ACompileErrorNamesShaderPassKeywordsAndLineAndTheShaderTurnsUnsupported()
    {
        // Stands in for the driver's compiler: returning text means failure, null means success.
        // It fails only for sources that contain the red keyword's definition.
        Device.Compiler = (vs, fs) => fs.Contains("RED_ON 1") ? "0:14(3): error: syntax error, unexpected something" : null;
        var shader = Service.Shaders.Register(KeywordShader, "t");
        var mat = new Material(shader);
        mat.EnableKeyword("RED_ON");
        MakeCamera(new Vector3(0, 0, -5));
        MakeCube(mat, Vector3.Zero);
        // The second frame checks that a shader which already failed causes no further trouble and
        // still draws nothing.
        _t.Frames(2);
        Assert.False(shader.IsSupported);
        Assert.Contains("Test/Keyed", shader.LastError);
        Assert.Contains("'First'", shader.LastError);
        Assert.Contains("[RED_ON]", shader.LastError);
        // The 14 is taken from the compiler's own "0:14(3)" text.
        Assert.Contains("line 14", shader.LastError);
        Assert.Empty(Device.LastFrameDraws);
    }

    [Fact]
    public void OpaqueDrawFrontToBackTransparentBackToFrontByQueue()
    {
        var opaque = new Material(Shader.Find("Ardent/Unlit")!);
        var trans = new Material(Shader.Find("Ardent/Transparent")!);
        MakeCamera(new Vector3(0, 0, -10));
        // Cubes are created out of order on purpose, so creation order can't pass for the expected
        // sorting.
        MakeCube(opaque, new Vector3(0, 0, 8), "far");
        MakeCube(trans, new Vector3(0, 0, 1), "tnear");
        MakeCube(opaque, new Vector3(0, 0, 1), "near");
        MakeCube(trans, new Vector3(0, 0, 8), "tfar");
        // Farthest of all, yet its lower queue must draw it first: the queue counts before
        // distance.
        var bg = new Material(opaque) { RenderQueue = RenderQueue.Background };
        MakeCube(bg, new Vector3(0, 0, 20), "bg");
        _t.Frames(1);
        var draws = Device.LastFrameDraws;
        Assert.Equal(5, draws.Count);
        // Element 14 of the recorded matrix is the object's Z position, which is enough to tell
        // the draws apart.
        float Z(RecordedDraw d) => d.Value("ard_ObjectToWorld")![14];
        // Background at 20, opaque near to far at 1 and 8, then transparent far to near at 8 and
        // 1.
        Assert.Equal([20f, 1, 8, 8, 1], draws.Select(Z));
        Assert.All(draws.Take(3), d => Assert.StartsWith("Ardent/Unlit", d.Program));
        Assert.All(draws.Skip(3), d => Assert.True(d.State.BlendEnabled));
    }

    [Fact]
    public void CullingMaskAndFrustumDecideWhatIsDrawnAndVisibilityMomentsFollow()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        var cam = MakeCamera(new Vector3(0, 0, -5));
        var inView = MakeCube(mat, Vector3.Zero);
        // Behind the camera, so it fails the frustum test; the next cube is in view but on the
        // masked layer 5.
        var behind = MakeCube(mat, new Vector3(0, 0, -20));
        var other = MakeCube(mat, new Vector3(1, 0, 0));
        other.SceneObject.Layer = 5;
        var watcher = inView.SceneObject.AddComponent<VisibilityWatcher>();
        // All layers except 5.
        cam.CullingMask = ~(1 << 5);
        _t.Frames(1);
        Assert.Single(Device.LastFrameDraws);
        Assert.True(inView.IsVisible);
        Assert.False(behind.IsVisible);
        // The will-render call comes before the visibility change in the same frame.
        Assert.Equal(["will:Camera", "visible"], watcher.Events);
        // The camera still looks along +Z, so from z = 50 the cubes near the origin are behind it.
        cam.Transform.Position = new Vector3(0, 0, 50);
        _t.Frames(1);
        Assert.Equal("invisible", watcher.Events[^1]);
        cam.CullingMask = -1;
        cam.Transform.Position = new Vector3(0, 0, -5);
        _t.Frames(1);
        // With all layers allowed, the cube on layer 5 joins the first one. The cube at z = -20 is
        // still behind the camera.
        Assert.Equal(2, Device.LastFrameDraws.Count);
    }

    private sealed class VisibilityWatcher : Behaviour, IRenderObjectListener
    {
        public List<string> Events { get; } = new();
        public void OnWillRenderObject(Camera camera) => Events.Add("will:" + camera.Name);
        public void OnBecameVisible() => Events.Add("visible");
        public void OnBecameInvisible() => Events.Add("invisible");
    }

    private sealed class MomentLog : Behaviour, ICameraListener
    {
        public List<string> Events { get; } = new();
        public void OnPreCull(Camera camera) => Events.Add("cull");
        public void OnPreRender(Camera camera) => Events.Add("pre");
        public void OnPostRender(Camera camera) => Events.Add("post");
    }

    private sealed class TintEffect : Behaviour, IImageEffect
    {
        /// <summary>
        /// Static so that calls of several effect instances end up in one list in the order they
        /// ran. It outlives a test, so it must be cleared before use.
        /// </summary>
        public static List<(string Src, string Dst)> Calls { get; } = new();
        public Material? Mat;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // A null destination means the screen, which gets a name here so it can be compared.
            Calls.Add((source.Name, destination?.Name ?? "screen"));
            Graphics.Blit(source, destination, Mat!, 0);
        }
    }

    [Fact]
    public void CameraMomentsArriveInOrderAndCamerasRenderByDepth()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        var a = MakeCamera(new Vector3(0, 0, -5));
        a.Name = "A";
        // Depth decides the order, not creation: A is made first but, with 5 against -1, must
        // render after B.
        a.Depth = 5;
        var log = a.SceneObject.AddComponent<MomentLog>();
        var bTarget = new RenderTexture(32, 32) { Name = "b target" };
        var b = MakeCamera(new Vector3(0, 0, -5));
        b.Name = "B";
        b.Depth = -1;
        b.TargetTexture = bTarget;
        MakeCube(mat, Vector3.Zero);
        _t.Frames(1);
        Assert.Equal(["cull", "pre", "post"], log.Events);
        // Each camera draws the cube once, B into its own texture first and then A to the screen.
        Assert.Equal(["b target", "screen"], Device.LastFrameDraws.Select(d => d.Target));
    }

    [Fact]
    public void PostChainOfThreeReadsEachOutputAndPooledTargetsGoBack()
    {
        TintEffect.Calls.Clear();
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        var cam = MakeCamera(new Vector3(0, 0, -5));
        var blit = new Material(Shader.Find("Hidden/Ardent/Blit")!);
        for (int i = 0; i < 3; i++)
            cam.SceneObject.AddComponent<TintEffect>().Mat = blit;
        MakeCube(mat, Vector3.Zero);
        _t.Frames(1);
        Assert.Equal(3, TintEffect.Calls.Count);
        // Each effect must read what the one before it wrote; only the last writes to the screen.
        Assert.Equal(TintEffect.Calls[0].Dst, TintEffect.Calls[1].Src);
        Assert.Equal(TintEffect.Calls[1].Dst, TintEffect.Calls[2].Src);
        Assert.Equal("screen", TintEffect.Calls[2].Dst);
        // Intermediate targets must be returned within the frame that took them.
        Assert.Equal(0, Service.Pool.InUse);
        // Remembered so the later frames can show that targets are reused and no new ones are
        // created.
        int created = Service.Pool.Created;
        _t.Frames(3);
        Assert.Equal(created, Service.Pool.Created);
        // The scene went to the pooled target, then three passes ran.
        var targets = Device.LastFrameDraws.Select(d => d.Target).ToArray();
        Assert.Equal(4, targets.Length);
        Assert.Equal("screen", targets[^1]);
    }

    [Fact]
    public void PoolReusesBySizeFormatAndDepthAndReclaimsForgottenTargets()
    {
        var pool = Service.Pool;
        var a = pool.Get(64, 32, 0, TextureFormat.RGBA8);
        pool.Release(a);
        // Same size, depth and format, so the released target itself comes back.
        Assert.Same(a, pool.Get(64, 32, 0, TextureFormat.RGBA8));
        // Differs from the first only in depth, and the next only in format; either must give
        // another target.
        var b = pool.Get(64, 32, 16, TextureFormat.RGBA8);
        var c = pool.Get(64, 32, 0, TextureFormat.RGBA16F);
        Assert.NotSame(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(3, pool.InUse);
        // None of the three was released by the test, so the pool has to take them back at the
        // frame's end.
        _t.Frames(1);
        Assert.Equal(0, pool.InUse);
        // Targets that stay unused over these frames are dropped, so the free list empties too.
        _t.Frames(8);
        Assert.Equal(0, pool.Free);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Get(0, 4));
    }

    [Fact]
    public void CommandListCopiesCameraImageIntoATemporaryTargetAndPublishesIt()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        var cam = MakeCamera(new Vector3(0, 0, -5));
        var opaque = MakeCube(mat, Vector3.Zero);
        // The shader gains a sampler for the copy and moves to the transparent queue, so its
        // object draws after the command list has run.
        var reader = new Material(Shader.Parse(KeywordShader.Replace("uniform sampler2D _MainTex;", "uniform sampler2D _MainTex; uniform sampler2D _SceneCopy;").Replace("Queue = Geometry", "Queue = Transparent")));
        MakeCube(reader, new Vector3(0, 0, 1));
        int copyId = Shader.PropertyToId("_SceneCopy");
        var list = new CommandList("copy");
        // A size of -1 means the camera's own size, here 1280 x 720 as the target's name shows.
        list.GetTemporaryTarget(copyId, -1, -1);
        list.Blit(RenderTargetId.CameraTarget, copyId);
        // Publishes the temporary target under the same id as a global texture; without this the
        // reader would have nothing bound to _SceneCopy.
        list.SetGlobalTexture(copyId, copyId);
        cam.AddCommandList(CameraEvent.BeforeTransparent, list);
        _t.Frames(1);
        var draws = Device.LastFrameDraws;
        // Scene opaque pass, the copy, the transparent object reading the copy, then the camera image to the screen.
        Assert.Equal(["Ardent/Unlit/Main", "Hidden/Ardent/Blit/Copy", "Test/Keyed/First", "Hidden/Ardent/Blit/Copy"], draws.Select(d => d.Program));
        var copy = draws[1];
        Assert.StartsWith("Temp 1280x720", copy.Target);
        // The copy must read the target the opaque cube was drawn into, and the transparent cube
        // must read the copy.
        Assert.Equal(draws[0].Target, copy.Texture("_MainTex"));
        Assert.Equal(copy.Target, draws[2].Texture("_SceneCopy"));
        Assert.Equal("screen", draws[3].Target);
        Assert.Equal(0, Service.Pool.InUse);
        _ = opaque;
    }

    [Fact]
    public void ReplacementShaderDrawsOnlyObjectsWithAMatchingTag()
    {
        var opaque = new Material(Shader.Find("Ardent/Unlit")!);
        var trans = new Material(Shader.Find("Ardent/Transparent")!);
        var cam = MakeCamera(new Vector3(0, 0, -5));
        // Disabled so that no frame renders it; the test calls it by hand.
        cam.Enabled = false;
        var rt = new RenderTexture(16, 16) { Name = "depth out" };
        cam.TargetTexture = rt;
        MakeCube(opaque, Vector3.Zero);
        MakeCube(trans, new Vector3(1, 0, 0));
        // There is no _t.Frames here, so the device's frame is opened directly and the result is
        // read from Draws.
        Device.BeginFrame(16, 16);
        cam.RenderWithShader(Shader.Find("Hidden/Ardent/Depth")!, "RenderType");
        var draw = Assert.Single(Device.Draws);
        // The pass is picked by the value of RenderType: the opaque cube finds a match, the
        // transparent one does not and is left out.
        Assert.Equal("Hidden/Ardent/Depth/Opaque", draw.Program);
        Assert.Equal("depth out", draw.Target);
    }

    [Fact]
    public void ObliqueProjectionPutsTheClipPlaneAtTheNearPlane()
    {
        var cam = MakeCamera(Vector3.Zero);
        // Normal (0, 1, 0) and distance 1 give y + 1, which is 0 on the plane, positive above it
        // and negative below.
        var plane = new Vector4(0, 1, 0, -(-1f)); // keep y >= -1 in camera space
        var p = cam.CalculateObliqueMatrix(plane);
        // A point on the plane in front of the camera lands on the near plane (ndc z = -1).
        var onPlane = Vector4.Transform(new Vector4(0.3f, -1f, 5f, 1), p);
        // Dividing by W gives normalised depth, where -1 is the near plane.
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 3);
        var above = Vector4.Transform(new Vector4(0, 0, 5, 1), p);
        Assert.InRange(above.Z / above.W, -1f, 1f);
        // At y = -2 the plane equation gives -1, so the point must fall in front of the near plane
        // and be clipped.
        var below = Vector4.Transform(new Vector4(0, -2, 5, 1), p);
        Assert.True(below.Z / below.W < -1f);
    }

    [Fact]
    public void ViewportPointsRoundTrip()
    {
        var cam = MakeCamera(new Vector3(1, 2, -10));
        var world = new Vector3(2, 3, 5);
        var vp = cam.WorldToViewportPoint(world);
        // Z is the distance along the view direction in world units: 5 - (-10) = 15. Keeping it is
        // what lets the point be converted back.
        Assert.Equal(15f, vp.Z, 3);
        var back = cam.ViewportToWorldPoint(vp);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        // This point lies straight ahead of the camera, so it maps to the viewport's centre at
        // distance 10.
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(1, 2, 0)));
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.Equal(1f, ray.Direction.Z, 4);
    }

    [Fact]
    public void InvertedCullingFlipsFrontFacesAndFogAddsItsKeyword()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        var cam = MakeCamera(new Vector3(0, 0, -5));
        MakeCube(mat, Vector3.Zero);
        _t.Frames(1);
        Assert.True(Device.LastFrameDraws[0].State.FrontFaceClockwise);
        // Set together with fog to check both in one frame: the winding test flips and the program
        // name gains the fog keyword.
        cam.InvertCulling = true;
        Graphics.Settings.Fog = true;
        Graphics.Settings.FogStartDistance = 2;
        Graphics.Settings.FogEndDistance = 12;
        _t.Frames(1);
        var d = Device.LastFrameDraws[0];
        Assert.False(d.State.FrontFaceClockwise);
        Assert.Equal("Ardent/Unlit/Main [FOG_LINEAR]", d.Program);
        // Start, end, one over the range, and 1: 1 / (12 - 2) = 0.1.
        Assert.Equal([2f, 12, 0.1f, 1], d.Value("ard_FogParams")!);
    }

    [Fact]
    public void LightmapIndexBindsTheSceneLightmapAndKeyword()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        MakeCamera(new Vector3(0, 0, -5));
        var r = MakeCube(mat, Vector3.Zero);
        var lm = Texture2D.Solid(Color.Gray, 1, "lightmap0");
        Graphics.Lightmaps.Lightmaps = [new LightmapData { LightmapColor = lm }];
        // An index into the list set just above; it is what switches the lightmap keyword on for
        // this renderer.
        r.LightmapIndex = 0;
        r.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        _t.Frames(1);
        var d = Device.LastFrameDraws[0];
        Assert.Contains("LIGHTMAP_ON", d.Program);
        Assert.Equal("lightmap0", d.Texture("ard_Lightmap"));
        Assert.Equal([0.5f, 0.5f, 0.25f, 0], d.Value("ard_LightmapST")!);
    }

    [Fact]
    public void StaticBatchingSharesOneMeshAndObjectsStopMoving()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        MakeCamera(new Vector3(0, 0, -10));
        var root = new SceneObject("root");
        var a = MakeCube(mat, new Vector3(-1, 0, 0), "a");
        var b = MakeCube(mat, new Vector3(1, 0, 0), "b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        var meshes = StaticBatching.Combine(root);
        Assert.Single(meshes);
        // Two cubes of 24 vertices each, four per face so that faces don't share corners.
        Assert.Equal(48, meshes[0].VertexCount);
        // The positions are already baked into the combined mesh, so moving the object now must
        // not affect the draw.
        a.Transform.Position = new Vector3(100, 0, 0);
        _t.Frames(1);
        var draws = Device.LastFrameDraws;
        Assert.Equal(2, draws.Count);
        Assert.Equal(draws[0].Mesh, draws[1].Mesh);
        // Element 12 is the X translation. It stays 0, as in the identity matrix, although the
        // object was moved to 100.
        Assert.Equal(Matrix4x4.Identity.M41, draws[0].Value("ard_ObjectToWorld")![12]);
    }

    [Fact]
    public void ProjectorDrawsOverReceiversInsideItsFrustumOnly()
    {
        var mat = new Material(Shader.Find("Ardent/Unlit")!);
        MakeCamera(new Vector3(0, 10, -10)).Transform.LookAt(Vector3.Zero);
        MakeCube(mat, Vector3.Zero, "under");
        // Close to the projector's axis, so its layer, masked by IgnoreLayers, is the reason to
        // skip it. The cube at x = 30 is skipped for lying outside the volume.
        var ignored = MakeCube(mat, new Vector3(2, 0, 0), "ignored");
        ignored.SceneObject.Layer = 3;
        MakeCube(mat, new Vector3(30, 0, 0), "outside");
        var pj = new SceneObject("projector").AddComponent<Projector>();
        pj.Transform.Position = new Vector3(0, 5, 0);
        // A quarter turn about X points the projector straight down from y = 5.
        pj.Transform.Rotation = MathX.Euler(90, 0, 0);
        pj.Orthographic = true;
        pj.OrthographicSize = 4;
        pj.IgnoreLayers = 1 << 3;
        pj.Material = new Material(Shader.Find("Ardent/Projector/Multiply")!);
        _t.Frames(1);
        var projected = Device.LastFrameDraws.Where(d => d.Program.StartsWith("Ardent/Projector")).ToList();
        Assert.Single(projected);
        // The receiver is drawn again with its own matrix; X translation 0 identifies the cube at
        // the origin.
        Assert.Equal(0f, projected[0].Value("ard_ObjectToWorld")![12]);
    }

    [Fact]
    public void ParticlesEmitAgeAndPauseWithoutSimulating()
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 10;
        ps.StartLifetime = 1;
        ps.Shape = ParticleShape.Sphere;
        ps.Play();
        // Four steps of 0.25 make one second at 10 per second, so about 10 particles. The range
        // allows for rounding and for the first ones just reaching their lifetime of 1.
        _t.Frames(4, 0.25);
        Assert.InRange(ps.ParticleCount, 8, 11);
        ps.Pause();
        int n = ps.ParticleCount;
        // Two seconds is twice the lifetime, so any ageing during the pause would lower the count.
        _t.Frames(8, 0.25);
        Assert.Equal(n, ps.ParticleCount);
        ps.Play();
        ps.EmissionRate = 0;
        // With no new particles, 1.25 seconds outlasts the lifetime of 1 and must empty the
        // system.
        _t.Frames(5, 0.25);
        Assert.Equal(0, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void CapabilitiesAreHonestAboutUnsupportedTargets()
    {
        // The device now claims RGBA8 only, so every other format has to be refused.
        Device.Capabilities = new DeviceCapabilities([TextureFormat.RGBA8], [TextureFormat.RGBA8], 4096, 1);
        Assert.False(Graphics.SupportsRenderTextureFormat(TextureFormat.R11G11B10F));
        var rt = new RenderTexture(8, 8, 0, TextureFormat.R11G11B10F);
        // Constructing the texture succeeds; the format is checked when Create asks for device
        // memory.
        Assert.Throws<NotSupportedException>(() => rt.Create());
    }
}

/*
 * Steps a headless engine by one frame and checks what the scene passes did, from the draws,
 * clears and pass events the recording device kept. A test sets up a camera and mostly a cube,
 * hands its probes to the rendering service, steps the frame and then compares. Setup has to come
 * before the step, because the probes act while the frame is drawn. A running probe writes its
 * name to a list shared with the test, so the list gives the running order. xUnit makes a new
 * instance per test, so runtime and list start fresh.
 */
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests.Rendering;

public sealed class PipelineTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The cast holds because the headless runtime draws on a recording device; with another device
    /// it would throw here.
    /// </summary>
    private RecordingDevice Device => (RecordingDevice)_t.Runtime.Device;

    private RenderingService Service => RenderingService.For(_t.Runtime);

    /// <summary>
    /// The tag is what makes this the camera that Camera.Main returns. It stands five units back
    /// along z, so a cube at the origin is in its view.
    /// </summary>
    private static Camera MainCamera()
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        return cam;
    }

    /// <summary>
    /// The shader's name comes back in the recorded program name, such as "Ardent/Unlit/Main
    /// [FOG_LINEAR]", so changing it here breaks the mirror test.
    /// </summary>
    private static MeshRenderer Cube(Vector3 position)
    {
        var o = new SceneObject("Cube");
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        return r;
    }

    /// <summary>A pass that logs its runs; what it declares and whether it runs are set by the test.</summary>
    private sealed class Probe : RenderPass
    {
        private readonly List<string> _log;
        public bool On = true;
        public Action<PassContext>? Work;
        public Action? Before;

        /// <summary>
        /// Declares the images the pass reads and writes while it is being built; null for either
        /// list declares none.
        /// </summary>
        public Probe(List<string> log, string name, PassStage stage, int order = 100, string[]? reads = null, (string Name, ImageDesc? Desc)[]? writes = null)
            : base(name, stage, order)
        {
            _log = log;
            foreach (var r in reads ?? [])
                Read(r);
            foreach (var (n, d) in writes ?? [])
                Write(n, d);
        }

        /// <summary>
        /// False skips the pass for this frame: Execute is not called, the name stays out of the
        /// log and the images it writes are not taken.
        /// </summary>
        public override bool Prepare(PassContext ctx) => On;

        public override void Execute(PassContext ctx)
        {
            // Before comes ahead of the name, so clears made since the previous probe are logged
            // in front of this one. Work comes after it, so it can append to the entry just added.
            Before?.Invoke();
            _log.Add(Name);
            Work?.Invoke(ctx);
        }
    }

    [Fact]
    public void Command_lists_run_at_their_camera_events_between_the_stages()
    {
        var cam = MainCamera();
        // The camera's own clear would land in the same list as the events' clears and be read as
        // one of them.
        cam.ClearFlags = CameraClearFlags.Nothing;
        Cube(Vector3.Zero);
        // Each event clears with its own red value; each stage has a probe after the engine's own passes.
        var events = Enum.GetValues<CameraEvent>();
        foreach (var e in events)
        {
            var list = new CommandList(e.ToString());
            list.ClearRenderTarget(false, true, new Color((int)e / 10f, 0, 0, 1));
            cam.AddCommandList(e, list);
        }
        foreach (var stage in Enum.GetValues<PassStage>())
            Service.AddScenePass(new Probe(_log, "probe " + stage, stage, reads: stage == PassStage.Final ? [] : null));
        // Index of the first clear not yet logged. The probes and the last call below share it, so
        // a clear is logged once, between the right two probes.
        int seen = 0;
        foreach (var p in Service.ScenePasses.Cast<Probe>())
            p.Before = () => LogClears(ref seen);
        _t.Frames(1);
        LogClears(ref seen);    // the events after the last stage, from the presented frame

        Assert.Equal(
            "probe Setup|BeforeOpaque|probe Opaque|AfterOpaque|probe AfterOpaque|BeforeSkybox|probe Sky|AfterSkybox|BeforeTransparent|probe BeforeTransparent|probe Transparent|AfterTransparent|BeforeImageEffects|probe Post|probe Final|AfterImageEffects|AfterEverything",
            string.Join("|", _log));

        void LogClears(ref int from)
        {
            // The device's current list is empty again once the frame is presented, and the
            // finished frame's list takes its place. The index carries over because both hold the
            // same clears in the same order.
            var clears = Device.Clears.Count > 0 ? Device.Clears : Device.LastFrameClears;
            // Turns the red value back into its event: value 3 was written as 0.3, and 0.3 * 10
            // rounds to index 3. This needs the event values to run from 0 without gaps.
            for (; from < clears.Count; from++)
                _log.Add(events[(int)MathF.Round(clears[from].Color.R * 10)].ToString());
        }
    }

    public static TheoryData<bool, bool, bool, string> Lifetimes => new()
    {
        // writer, reader, later reader: the image is taken by its writer and given back after its last reader that runs.
        { true, true, true, "+X W R1 R2 -X" },
        { true, true, false, "+X W R1 -X" },
        { true, false, false, "+X W -X" },
        // A writer that is skipped takes nothing; its readers find no image.
        { false, true, true, "R1:none R2:none" },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void A_pooled_image_lives_from_its_first_writer_to_its_last_reader_that_runs(bool writer, bool reader, bool laterReader, string expected)
    {
        MainCamera();
        var desc = ImageDesc.ScreenFraction(4, 0, TextureFormat.RGBA8);
        var w = new Probe(_log, "W", PassStage.Setup, writes: [("X", desc)]) { On = writer };
        var r1 = new Probe(_log, "R1", PassStage.BeforeTransparent, reads: ["X"]) { On = reader };
        var r2 = new Probe(_log, "R2", PassStage.Post, reads: ["X"]) { On = laterReader };
        // The last log entry is the reader's own name, added just before Work runs, so a missing
        // image turns "R1" into "R1:none".
        foreach (var r in new[] { r1, r2 })
            r.Work = ctx => { if (ctx.Image("X") is null) _log[^1] += ":none"; };
        // A divisor of 4 in the description gives an image a quarter of the screen wide and high.
        w.Work = ctx => Assert.Equal((Screen.Width / 4, Screen.Height / 4), (ctx.Image("X")!.Width, ctx.Image("X")!.Height));
        Service.AddScenePass(w);
        Service.AddScenePass(r1);
        Service.AddScenePass(r2);
        _t.Frames(1);

        // Merges two kinds of event into one line: an image event becomes "+X" or "-X", and a pass
        // event becomes the probe's log entry, with its ":none" if it has one. With the later
        // reader off this gives "+X W R1 -X", so X goes back right after R1.
        var frame = Device.LastFramePassEvents
            .Where(e => e.Pass is "W" or "R1" or "R2" || e.Image == "X")
            .Select(e => e.Pass is null ? (e.Taken ? "+" : "-") + e.Image : _log.First(l => l.StartsWith(e.Pass, StringComparison.Ordinal)));
        Assert.Equal(expected, string.Join(" ", frame));
        Assert.Equal(0, Service.Pool.InUse);
    }

    [Fact]
    public void A_pass_view_draws_mirrored_without_fog_and_with_its_keywords_while_the_globals_stay()
    {
        MainCamera();
        Cube(Vector3.Zero);
        Graphics.Settings.Fog = true;
        var target = new RenderTexture(64, 64, 16) { Name = "mirror" };
        var view = new RenderView();
        var keyed = default(KeywordSet);
        keyed.Add(ShaderKeywordIds.IdOf("LIGHTMAP_ON"));
        var p = new Probe(_log, "Mirror", PassStage.Setup)
        {
            Work = ctx =>
            {
                // The view starts as the camera's own, and the settings after it change just what
                // the mirror needs.
                view.SetFrom(ctx.Camera, ctx.Service);
                view.Viewport = new PixelRect(0, 0, 64, 64);
                view.InvertCulling = true;
                view.Fog = false;
                view.EnableKeywords = keyed;
                ctx.DrawScene(view, target);
            },
        };
        Service.AddScenePass(p);
        _t.Frames(1);

        // The one cube is drawn twice, once into the texture and once for the camera; the target's
        // name tells the two draws apart.
        var mirrored = Assert.Single(Device.LastFrameDraws, d => d.Target == "mirror");
        var main = Assert.Single(Device.LastFrameDraws, d => d.Target != "mirror");
        Assert.False(mirrored.State.FrontFaceClockwise);
        Assert.True(main.State.FrontFaceClockwise);
        Assert.Equal("Ardent/Unlit/Main [LIGHTMAP_ON]", mirrored.Program);
        Assert.Equal(0, mirrored.Value("ard_FogParams")![3]);
        Assert.Equal("Ardent/Unlit/Main [FOG_LINEAR]", main.Program);
        // The inverted culling and the missing fog belonged to the view, so the global settings
        // read as they did before the pass.
        Assert.False(Graphics.InvertCulling);
        Assert.True(Graphics.Settings.Fog);
    }

    [Fact]
    public void A_pass_that_draws_its_own_camera_again_is_refused_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var cam = MainCamera();
        Cube(Vector3.Zero);
        // The pass asks its camera to render while that camera's frame is still being drawn.
        Service.AddScenePass(new Probe(_log, "Again", PassStage.Setup) { Work = ctx => ctx.Camera.Render() });
        _t.Frames(1);
        Assert.Equal(1, log.Count("already drawing its frame"));
        // A single draw shows that the inner call drew nothing and that the outer frame still
        // reached the cube.
        Assert.Single(Device.LastFrameDraws);
        Assert.Equal(0, Service.Pool.InUse);
        Assert.Same(cam, Camera.Main);
    }

    private sealed class Timer : IPassTimer
    {
        public readonly List<(string Camera, string Pass)> Heard = new();

        /// <summary>
        /// Keeps the names and drops the ticks, which differ from run to run.
        /// </summary>
        public void PassTimed(Camera camera, RenderPass pass, long ticks) => Heard.Add((camera.Name, pass.Name));
    }

    [Fact]
    public void Each_pass_that_runs_is_timed_by_name_and_skipped_ones_read_zero()
    {
        MainCamera();
        Cube(Vector3.Zero);
        var timer = new Timer();
        Service.PassTimer = timer;
        var skipped = new Probe(_log, "Skipped", PassStage.Setup) { On = false };
        Service.AddScenePass(skipped);
        _t.Frames(1);
        // The list must match exactly, so an engine pass that ran without work in this plain scene
        // would fail here.
        Assert.Equal(["Opaque", "Transparent"], timer.Heard.Select(h => h.Pass));
        Assert.Equal(0, skipped.LastTicks);
        // A pass that ran carries the service's current frame number.
        Assert.Equal(Service.Frame, Camera.Main!.Pipeline.Passes.Single(x => x.Name == "Opaque").LastFrame);
    }
}

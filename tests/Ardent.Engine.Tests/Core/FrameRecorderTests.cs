/*
 * Measures FrameRecorder against work of known size: busy waits, allocations and forced
 * collections are planted in scripts, phase handlers and render passes, then looked for in the
 * recorded frames. Frames are advanced through TestRuntime, and the recorder is read back by
 * index, where 0 is the newest frame. Since other work on the machine can lengthen a wait, times
 * are mostly checked against a lower bound, with a very loose upper one. Further tests cover the
 * cost of recording, the drawn graph, and the handing back of the renderer's pass timer.
 */
using System.Diagnostics;
using System.Numerics;
using Ardent.Engine.Rendering;

namespace Ardent.Engine.Tests;

/// <summary>
/// xUnit creates an instance for each test, so each one gets a runtime and a recorder history of
/// its own, disposed afterwards.
/// </summary>
public sealed class FrameRecorderTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private EngineRuntime Runtime => _t.Runtime;

    private FrameRecorder Recorder => FrameRecorder.For(Runtime);

    /// <summary>
    /// Burns time on the calling thread, so the part being timed lasts at least this long; being
    /// preempted can only make it longer. With a frequency of 10,000,000, 2 ms becomes 20,000
    /// ticks. Zero returns almost at once.
    /// </summary>
    private static void Spin(double ms)
    {
        long end = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < end) { }
    }

    /// <summary>
    /// A script whose cost is set from outside. The fields start at zero, so a new one neither
    /// waits nor allocates.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public double UpdateMs, FixedMs;
        public int Allocate;
        /// <summary>
        /// Storing the array in a field lets it outlive the call, so the allocation is a real one.
        /// Setting Allocate back to 0 keeps the last array.
        /// </summary>
        public byte[]? Kept;
        protected override void OnUpdate()
        {
            Spin(UpdateMs);
            if (Allocate > 0)
                Kept = new byte[Allocate];
        }
        protected override void OnFixedUpdate() => Spin(FixedMs);
    }

    /// <summary>
    /// A render pass of known length that can also force a blocking generation 0 collection,
    /// putting the pause inside the pass's own time.
    /// </summary>
    private sealed class SpinPass(string name, double ms, bool collect = false) : RenderPass(name, PassStage.Setup, 0)
    {
        public override void Execute(PassContext ctx)
        {
            Spin(ms);
            if (collect)
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
    }

    /// <summary>
    /// Scene passes need a camera to run for, and the cube gives the opaque pass something to draw.
    /// </summary>
    private static void SceneWithCamera()
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube();
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
    }

    [Fact]
    public void A_frame_is_split_into_its_parts_and_each_pass_by_name()
    {
        SceneWithCamera();
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        spinner.UpdateMs = 12;
        spinner.FixedMs = 3;
        RenderingService.For(Runtime).AddScenePass(new SpinPass("Spin", 6));
        // The part given here decides where the 4 ms go: they must show up under Animation. The
        // canvas handler below names no part, and its time is expected under UI.
        Runtime.AddPhaseHandler(FramePhase.AfterUpdate, () => Spin(4), FramePart.Animation);
        Runtime.AddPhaseHandler(FramePhase.Canvases, () => Spin(2));
        Runtime.Time.FixedDeltaTime = 0.05f;
        Recorder.Enabled = true;
        // One fixed step a frame: the frame's delta is the fixed step.
        _t.Frames(5, 0.05);

        Assert.Equal(5, Recorder.Count);
        int spin = Recorder.PassNames.IndexOf("Spin");
        Assert.True(spin >= 0, "the pass has a slot of its own");
        Assert.Contains("Opaque", Recorder.PassNames.ToArray());
        // Any test of the process may collect, and a collection's pause is taken out of the part it
        // falls in (or a pass near it), so the parts are read in a frame without one. A busy machine
        // may hold the thread in any part, so what must not be counted again is read as the least
        // over the frames (counted, it would be in every one). Frames run until both are seen.
        (double Pass, double Scripts, double Physics, double Animation, double UI, double Frame)? clean = null;
        // Each limit would be broken by time counted twice: the 6 ms pass inside Cameras, or the
        // 12 ms update on top of Physics (3 + 12) or Animation (4 + 12). Starting from MaxValue
        // keeps the loop going until real values are read.
        double cameras = double.MaxValue, physics = double.MaxValue, animation = double.MaxValue;
        // The first round reads the five frames already recorded. Each later round runs one more
        // frame and reads only index 0, up to 200 extra frames.
        for (int extra = 0; extra <= 200 && !(clean is not null && cameras < 6 && physics < 12 && animation < 12); extra++)
        {
            if (extra > 0)
                _t.Frames(1, 0.05);
            for (int k = 0; k < (extra == 0 ? Recorder.Count : 1); k++)
            {
                if (clean is null && Recorder.Milliseconds(k, FramePart.GC) == 0)
                    clean = (Recorder.PassMilliseconds(k, spin), Recorder.Milliseconds(k, FramePart.Scripts), Recorder.Milliseconds(k, FramePart.Physics),
                        Recorder.Milliseconds(k, FramePart.Animation), Recorder.Milliseconds(k, FramePart.UI), Recorder.FrameMilliseconds(k));
                cameras = Math.Min(cameras, Recorder.Milliseconds(k, FramePart.Cameras));
                physics = Math.Min(physics, Recorder.Milliseconds(k, FramePart.Physics));
                animation = Math.Min(animation, Recorder.Milliseconds(k, FramePart.Animation));
            }
        }
        Assert.True(clean is not null, "every frame had a collection in it");
        var f = clean.Value;
        Assert.InRange(f.Pass, 6, 1000);
        Assert.InRange(f.Scripts, 12, 1000);
        Assert.InRange(f.Physics, 3, 1000);
        Assert.InRange(f.Animation, 4, 1000);
        Assert.InRange(f.UI, 2, 1000);
        // The whole frame must hold at least the sum of the planted waits, 27 ms.
        Assert.InRange(f.Frame, 12 + 6 + 4 + 3 + 2, 1000);
        Assert.True(cameras < 6, $"cameras {cameras} ms");
        Assert.True(physics < 12, $"physics {physics} ms");
        Assert.True(animation < 12, $"animation {animation} ms");
        // The interval of a frame is known once the next one starts.
        Assert.True(Recorder.IntervalMilliseconds(1) >= Recorder.FrameMilliseconds(1));
    }

    [Fact]
    public void Bytes_and_collections_are_counted_per_frame_and_the_newest_frame_comes_first()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        Recorder.Enabled = true;
        int[] sizes = [200_000, 50_000, 120_000];
        foreach (int size in sizes)
        {
            spinner.Allocate = size;
            _t.Frames(1);
        }
        // The newest frame comes first, so index 0 pairs with the last size, 120,000, and index 2
        // with the first, 200,000. The extra 4096 bytes leave room for the array's header and
        // small allocations elsewhere in the frame.
        for (int k = 0; k < sizes.Length; k++)
            Assert.InRange(Recorder.AllocatedBytes(k), sizes[^(k + 1)], sizes[^(k + 1)] + 4096);

        spinner.Allocate = 0;
        Runtime.AddPhaseHandler(FramePhase.EndOfFrame, () => GC.Collect(0, GCCollectionMode.Forced, blocking: true));
        _t.Frames(1);
        Assert.True(Recorder.Collections(0, 0) >= 1);
        Assert.True(Recorder.Milliseconds(0, FramePart.GC) > 0);

        // A collection inside a pass is counted once: the parts add up to no more than the frame.
        SceneWithCamera();
        RenderingService.For(Runtime).AddScenePass(new SpinPass("Collecting", 1, collect: true));
        _t.Frames(3);
        // Starts at 1 because the newest frame has no interval until another one begins.
        for (int k = 1; k < 3; k++)
            Assert.True(Recorder.FrameMilliseconds(k) <= Recorder.IntervalMilliseconds(k), $"frame {k}: parts {Recorder.FrameMilliseconds(k)} ms, interval {Recorder.IntervalMilliseconds(k)} ms");
        // Valid indices end at Count - 1, so Count itself is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Recorder.AllocatedBytes(Recorder.Count));
    }

    [Fact]
    public void Recording_and_drawing_the_graph_allocate_nothing_per_frame_and_keep_a_fixed_history()
    {
        SceneWithCamera();
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        spinner.FixedMs = 0;
        RenderingService.For(Runtime).AddScenePass(new SpinPass("Spin", 0));
        // Warm: the recording device's command lists grow to a full graph's once.
        Recorder.ShowGraph = true;
        _t.Frames(FrameRecorder.Capacity);
        long Allocated(int frames)
        {
            // This counter covers the calling thread only, so tests running on other threads do
            // not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _t.Frames(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The same frames with the recorder off, then on: a recorded frame allocates what an
        // unrecorded one does. A few may allocate more once, when a busier frame's longer legend
        // grows the recording device's command list; a cost of recording would be in every frame.
        Recorder.Enabled = false;
        long perFrameOff = Allocated(FrameRecorder.Capacity) / FrameRecorder.Capacity;
        // Showing the graph also turns recording on: Enabled was set to false just above, yet the
        // history fills up.
        Recorder.ShowGraph = true;
        // Running 50 frames more than the history holds shows that Count stops at Capacity.
        _t.Frames(FrameRecorder.Capacity + 50);
        Assert.Equal(FrameRecorder.Capacity, Recorder.Count);
        // A frame stands out when it is more than 64 bytes above the unrecorded average. Up to
        // five such frames are tolerated, whereas a cost in each frame would list nearly the whole
        // history.
        var more = Enumerable.Range(0, Recorder.Count).Select(Recorder.AllocatedBytes).Where(b => b > perFrameOff + 64).ToList();
        Assert.True(more.Count <= 5, $"{more.Count} frames allocated more than the {perFrameOff} B of an unrecorded frame: {string.Join(", ", more.Take(10))}");
    }

    [Fact]
    public void The_graph_stays_in_the_top_right_and_names_every_part_and_pass_that_took_time()
    {
        SceneWithCamera();
        new SceneObject("Spinner").AddComponent<Spinner>().UpdateMs = 2;
        RenderingService.For(Runtime).AddScenePass(new SpinPass("Spin", 1));
        Recorder.ShowGraph = true;
        _t.Frames(40);
        var device = (RecordingDevice)Runtime.Device;
        var texts = device.LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("scripts", texts);
        Assert.Contains("Spin", texts);
        var quads = device.LastFrame.Where(c => c.Kind == DrawKind.Quad).ToList();
        Assert.True(quads.Count > FrameRecorder.Capacity, "a bar a frame");
        // The first quad drawn is the panel behind the graph, and it sets the bounds for the
        // others.
        var panel = quads[0].Destination;
        Assert.True(panel.X > Runtime.Screen.Width / 2f && panel.Y + panel.Height < Runtime.Screen.Height / 2f, $"panel {panel}");
        // Only the horizontal extent is checked, with half a pixel of slack on the right for
        // rounding.
        Assert.All(quads, q => Assert.True(q.Destination.X >= panel.X && q.Destination.X + q.Destination.Width <= panel.X + panel.Width + 0.5f, $"{q.Destination} outside {panel}"));

        Recorder.ShowGraph = false;
        _t.Frames(1);
        Assert.DoesNotContain(device.LastFrame, c => c.Kind == DrawKind.Text && c.Text == "scripts");
        Assert.True(Recorder.Enabled, "hiding the graph keeps recording");
    }

    [Fact]
    public void Off_it_hears_no_frames_and_gives_the_pass_timer_back()
    {
        var service = RenderingService.For(Runtime);
        var mine = new CountingTimer();
        // Set before recording is enabled, so the recorder finds a timer in place; it must pass
        // calls on to it and restore the same object when turned off.
        service.PassTimer = mine;
        SceneWithCamera();
        Recorder.Enabled = true;
        _t.Frames(2);
        Assert.True(mine.Heard > 0, "a timer set before still hears every pass");
        Recorder.Enabled = false;
        Assert.Same(mine, service.PassTimer);
        _t.Frames(2);
        // Still 2 after two more frames: turning it off stops the recording but keeps the history
        // readable. Turning it on again starts from an empty one.
        Assert.Equal(2, Recorder.Count);
        Recorder.Enabled = true;
        Assert.Equal(0, Recorder.Count);
    }

    private sealed class CountingTimer : IPassTimer
    {
        public int Heard;
        public void PassTimed(Camera camera, RenderPass pass, long ticks) => Heard++;
    }
}

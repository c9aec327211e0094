/*
 * Runs frames and checks two render helpers: the scene copy that heat distortion reads, and the
 * separate depth image. The first is judged by the text and order of the main camera's pass
 * events, the second by its counter of renders. Objects or requests are changed between calls to
 * _t.Frames, and the pass events cover the last frame only, so each check on them belongs to the
 * frame just run.
 */
using System.Numerics;
using Ardent.Client.Render.PostFx;
using Ardent.Client.Render.Quality;
using Ardent.Client.Tests.Net;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.PostFx;

public sealed class SceneCopyAndDepthTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private static Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The name must be the one MainCamera gives its object. An event reads "+ name" when a target
    /// is taken, "- name" when it is given back, and "pass reads x writes y" for a pass.
    /// </summary>
    private List<string> MainFrame() =>
        ((RecordingDevice)_t.Runtime.Device).LastFramePassEvents.Where(e => e.Camera == "Main Camera").Select(e => e.ToString()).ToList();

    [Fact]
    public void The_scene_copy_is_made_only_in_frames_that_draw_a_user_and_goes_back_after_the_transparent_geometry()
    {
        MainCamera();
        var o = new SceneObject("haze");
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1);
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        var haze = o.AddComponent<HeatDistortion>();
        o.Transform.Position = new Vector3(0, 0, 5);
        _t.Frames(1);
        var frame = MainFrame();
        Assert.True(haze.IsUsing);
        int take = frame.FindIndex(e => e.StartsWith("+ SceneCopy", StringComparison.Ordinal));
        int copy = frame.IndexOf("SceneCopy reads SceneColor writes SceneCopy");
        int transparent = frame.FindIndex(e => e.StartsWith("Transparent reads SceneCopy", StringComparison.Ordinal));
        int give = frame.FindIndex(e => e.StartsWith("- SceneCopy", StringComparison.Ordinal));
        // FindIndex and IndexOf give -1 for a missing event; testing take alone against 0 is
        // enough, since each later index must be greater than the one before.
        Assert.True(take >= 0 && take < copy && copy < transparent && transparent < give, string.Join("\n", frame));
        Assert.Equal(1, Scene2TextureHandler.Instance.Copies);

        // Out of view, then destroyed: no copy, nothing left taken.
        o.Transform.Position = new Vector3(0, 0, -50);
        _t.Frames(1);
        Assert.DoesNotContain(MainFrame(), e => e.StartsWith("SceneCopy", StringComparison.Ordinal) || e.StartsWith("+ SceneCopy", StringComparison.Ordinal));
        Assert.False(haze.IsUsing);
        o.Transform.Position = new Vector3(0, 0, 5);
        // Back in view first, so that the object is destroyed while it is using the copy.
        _t.Frames(1);
        Assert.True(haze.IsUsing);
        EngineObject.Destroy(o);
        _t.Frames(2);
        Assert.DoesNotContain(MainFrame(), e => e.StartsWith("SceneCopy", StringComparison.Ordinal) || e.StartsWith("+ SceneCopy", StringComparison.Ordinal));
        Assert.Equal(0, RenderingService.Current.Pool.InUse);
    }

    /// <summary>
    /// Integer division by 3, then at least 256 on each side by itself: 1280 x 720 gives 426 and
    /// 240, and only the 240 is raised.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 640, 360)]
    [InlineData(600, 400, 256, 256)]
    [InlineData(1280, 720, 426, 256)]
    public void The_depth_image_is_a_third_of_the_screen_and_never_below_256(int w, int h, int dw, int dh) =>
        Assert.Equal((dw, dh), CustomDepthRenderer.ImageSize(w, h, 3));

    [Fact]
    public void Depth_is_drawn_only_when_asked_and_the_camera_moved()
    {
        ShaderCache.Add(Shader.Parse("""
            shader "Hidden/Kilnworks/Render Depth"
            pass "Depth" {
                vertex <<<
            void main() { gl_Position = ard_MatrixVP * ard_ObjectToWorld * vec4(a_Position, 1.0); }
            >>>
                fragment <<<
            void main() { ard_FragColor = vec4(0.0); }
            >>>
            }
            """));
        var cam = MainCamera();
        var depth = cam.SceneObject.AddComponent<CustomDepthRenderer>();
        Assert.Equal("CustomDepth", depth.depthTexture!.Name);
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(10);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        ground.AddComponent<CustomDepthObject>();
        ground.Transform.Position = new Vector3(0, -1, 5);
        var asker = cam.SceneObject.AddComponent<DepthAsker>();
        asker.Depth = depth;

        _t.Frames(1);
        Assert.Equal(1, depth.Renders);
        _t.Frames(3);
        Assert.Equal(1, depth.Renders);              // still: the image stays valid
        cam.Transform.EulerAngles = new Vector3(0, 10, 0);
        _t.Frames(1);
        Assert.Equal(2, depth.Renders);              // turned: one re-render
        asker.Enabled = false;
        // The camera moves as well, so that only the missing request can explain why nothing is
        // rendered.
        cam.Transform.Position = new Vector3(1, 0, 0);
        _t.Frames(2);
        Assert.Equal(2, depth.Renders);              // nobody asked
        Assert.Empty(depth.meshes);
    }

    // A consumer asking for depth every frame, before the camera draws.
    private sealed class DepthAsker : Behaviour, ICameraListener
    {
        public CustomDepthRenderer? Depth;

        void ICameraListener.OnPreCull(Camera camera)
        {
            // The flag is a request that has to be repeated each frame; the renderer still decides
            // by camera movement whether to draw. Depth is null between AddComponent and the
            // assignment in the test.
            if (Depth is not null)
                Depth.IsNeedRender = true;
        }
    }
}

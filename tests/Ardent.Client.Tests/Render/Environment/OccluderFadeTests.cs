/*
 * Checks that SceneBlockTransparent fades whatever stands between the main camera and
 * GraphicsManager.RolePosition, and that it casts for blockers only after one of the two has
 * moved. The tests build the same wall with Setup, run frames of a fixed 1/30 s with Step, and
 * read the result through Alpha and the Casts counter. Frame length matters: the expected alphas
 * are counted in frames, 0.8 / 30 for each. A test clears or blocks the view by setting the
 * camera's position and then stepping.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Physics;
using Ardent.Engine.Rendering;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class OccluderFadeTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    /// <summary>
    /// The field initializer has already made the runtime when this body runs, and Setup's shader
    /// lookup needs the shaders registered here. xUnit builds a new instance for each test, so
    /// runtimes are not shared.
    /// </summary>
    public OccluderFadeTests() => RegisterShaders();

    public void Dispose() => _t.Dispose();

    private const double Frame30 = 1.0 / 30;

    // The character at the origin, the camera 10 m behind it, a wall of two panels between.
    private (Camera Cam, MeshRenderer[] Panels, Material Shared, SceneBlockTransparent Fade) Setup()
    {
        // The straight line from here to the origin crosses the wall's plane z = -5 at height 0.5,
        // within the collider's -0.5 to 2.5. From x = 8 it crosses at x = 4, past the collider's
        // edge at 2, so that position clears the view.
        var cam = MainCamera(new Vector3(0, 1, -10), Vector3.Zero);
        GraphicsManager.RolePosition = Vector3.Zero;
        var shared = new Material(ShaderCache.Find("Kilnworks/Diffuse")!) { Name = "wall" };
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, -5);
        // The collider sits on the parent and the renderers on its children, so the fade has to
        // search down from the object that was hit.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.5f);
        var panels = new MeshRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var p = new SceneObject("Panel " + i);
            p.Transform.SetParent(wall.Transform, false);
            p.Transform.LocalPosition = new Vector3(i * 2 - 1, 0, 0);
            p.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateCube(1);
            panels[i] = p.AddComponent<MeshRenderer>();
            panels[i].SharedMaterial = shared;
        }
        var fade = new SceneObject("Fade").AddComponent<SceneBlockTransparent>();
        return (cam, panels, shared, fade);
    }

    private void Step(int frames) => _t.Runtime.StepFrames(frames, Frame30);

    /// <summary>
    /// A renderer without an entry counts as opaque, so a finished fade reads 1.
    /// </summary>
    private static float Alpha(SceneBlockTransparent f, Renderer r) => f.transparentRenderers.TryGetValue(r, out var d) ? d.alpha : 1;

    [Fact]
    public void A_blocking_wall_fades_to_the_target_in_one_second_and_back_in_one_second()
    {
        var (cam, panels, shared, fade) = Setup();
        Step(1);
        // Every mesh renderer under the hit object fades, through its own transparent copy.
        Assert.All(panels, p => Assert.True(fade.transparentRenderers.ContainsKey(p)));
        Assert.All(panels, p => Assert.Equal("Hidden/Kilnworks/Transparent/Diffuse", p.SharedMaterial!.Shader.Name));
        Assert.Equal("Kilnworks/Diffuse", shared.Shader.Name);
        // Going from 1 to 0.2 takes 30 frames, so alpha is 0.9733 after the first one.
        float step = 0.8f / 30;
        Assert.Equal(1 - step, Alpha(fade, panels[0]), 4);
        Assert.Equal(0.0267f, step, 4);
        Assert.Equal(1 - step, panels[0].SharedMaterial!.GetColor(ShaderID.Color).A, 4);

        Step(29);
        Assert.Equal(0.2f, Alpha(fade, panels[0]), 3);
        Step(5);
        Assert.Equal(0.2f, Alpha(fade, panels[1]), 5);   // held at the target

        // The camera moves out of the wall's way: back to opaque in a second, then the shared material returns.
        cam.Transform.Position = new Vector3(8, 1, -10);
        // 0.2 + 29 * 0.0267 = 0.973, so the fade is still running here; the entries go only once
        // it has reached 1.
        Step(29);
        Assert.InRange(Alpha(fade, panels[0]), 0.95f, 1f);
        Step(2);
        Assert.Empty(fade.transparentRenderers);
        Assert.All(panels, p => Assert.Same(shared, p.SharedMaterial));
    }

    [Fact]
    public void A_blocker_already_drawing_with_its_own_material_keeps_it_after_the_fade()
    {
        var (cam, panels, _, fade) = Setup();
        // Reading Material gives this panel a material of its own, which SharedMaterial must
        // return again after the transparent copy is gone.
        var own = panels[0].Material!;
        Step(31);
        cam.Transform.Position = new Vector3(8, 1, -10);
        Step(31);
        Assert.Empty(fade.transparentRenderers);
        Assert.Same(own, panels[0].SharedMaterial);
        Assert.False(own.IsDestroyed);
        Assert.Equal(1, own.GetColor(ShaderID.Color).A, 3);
    }

    [Fact]
    public void A_wall_that_stops_blocking_mid_fade_turns_back_from_where_it_was()
    {
        var (cam, panels, _, fade) = Setup();
        Step(10);
        float mid = Alpha(fade, panels[0]);
        // Ten frames give 0.733, and the one frame after the move gives 0.76 rather than a jump to
        // either end.
        Assert.Equal(1 - 10 * 0.8f / 30, mid, 3);
        cam.Transform.Position = new Vector3(8, 1, -10);
        Step(1);
        Assert.Equal(mid + 0.8f / 30, Alpha(fade, panels[0]), 3);
    }

    [Fact]
    public void Without_movement_no_cast_runs_and_fades_go_on()
    {
        var (_, panels, _, fade) = Setup();
        Step(1);
        Assert.Equal(1, fade.Casts);
        Step(5);
        Assert.Equal(1, fade.Casts);
        // The single cast keeps the fade going: six frames in all, so 1 - 0.16 = 0.84.
        Assert.Equal(1 - 6 * 0.8f / 30, Alpha(fade, panels[0]), 3);
        GraphicsManager.RolePosition = new Vector3(0.5f, 0, 0);
        Step(1);
        Assert.Equal(2, fade.Casts);
        SceneBlockTransparent.Origin = new Vector3(100, 0, 0);   // accepted and ignored
        Step(1);
        Assert.Equal(2, fade.Casts);
    }
    [Fact]
    public void A_camera_moving_every_frame_is_cast_a_few_times_a_second_and_where_it_stops()
    {
        var (cam, panels, _, fade) = Setup();
        cam.Transform.Position = new Vector3(8, 1, -10);
        Step(1);
        Assert.Empty(fade.transparentRenderers);
        int before = fade.Casts;
        // A second of sliding beside the wall, a move every frame.
        for (int i = 1; i <= 30; i++)
        {
            cam.Transform.Position = new Vector3(8 + i * 0.1f, 1, -10);
            Step(1);
        }
        // 7 to 11 casts in 30 moving frames means about one in every three or four.
        Assert.InRange(fade.Casts - before, 7, 11);
        // Right after a cast the camera steps behind the wall and stays: that move waits for the
        // interval, then is cast, and the wall fades as a cast every frame would have had it.
        int last = fade.Casts;
        while (fade.Casts == last)
        {
            cam.Transform.Position += new Vector3(0.1f, 0, 0);
            Step(1);
        }
        cam.Transform.Position = new Vector3(0, 1, -10);
        Step(1);
        Assert.Empty(fade.transparentRenderers);
        // Four frames after the move the interval must have run out, so the late cast has found
        // the wall.
        Step(3);
        Assert.All(panels, p => Assert.True(fade.transparentRenderers[p].fadeOut));
        int settled = fade.Casts;
        Step(10);
        Assert.Equal(settled, fade.Casts);
    }
}

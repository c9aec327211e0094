/*
 * Drives click-to-move, the follow camera and the animation player through simulated input on a
 * small walkable ground. The constructor builds the scene anew for each test, because xUnit makes
 * one instance per test, and Dispose ends that test's runtime. A test writes keys, mouse buttons,
 * pointer positions or scroll into the runtime's input, steps frames through Frames, and then
 * reads the components. Input has an effect only when a frame runs, so the order of write, step
 * and assert matters throughout.
 */
using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Navigation;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;

namespace Ardent.Client.Tests.Scene;

/// <summary>The movement and camera helpers on a flat ground with a camera behind the character.</summary>
public sealed class SceneHelperTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();
    private readonly ClickToMove _move;
    private readonly FollowCamera _follow;
    private readonly AnimationPlayer _player;

    public SceneHelperTests()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePlane(40, 20);
        ground.AddComponent<NavMeshSurface>();
        var post = new SceneObject("Post");
        // The post stands on the straight line from the origin to the point (0, 0, 12) that the
        // click test aims at, so a direct walk is blocked.
        post.Transform.Position = new Vector3(0, 0, 6);
        post.AddComponent<NavObstacle>().Radius = 1.5f;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var character = new SceneObject("Player");
        _player = character.AddComponent<AnimationPlayer>();
        // Each clip holds the x scale at 1 from start to end, so playing it leaves the character
        // unchanged; the tests look only at which state name is playing.
        foreach (var name in new[] { "idle", "run", "swing" })
            _player.AddClip(new CurveSet(name) { Length = 1 }.SetCurve("", "localScale.x", new AnimationCurve { Keys = [new(0, 1), new(1, 1)] }), name);
        _follow = SceneComponents.AddFollowCamera(cam, character.Transform);
        _move = SceneComponents.AddClickToMove(character, cam);
        _t.Frames(2);
    }

    public void Dispose() => _t.Dispose();

    private InputState Input => _t.Runtime.Input;

    /// <summary>
    /// Runs the callback before each step, so a held key is written again for each frame. A step is
    /// 1/30 s, which makes 15 frames half a second.
    /// </summary>
    private void Frames(int n, Action? each = null)
    {
        for (int i = 0; i < n; i++)
        {
            each?.Invoke();
            _t.Runtime.StepFrames(1, 1 / 30.0);
        }
    }

    [Fact]
    public void Holding_w_runs_forward_away_from_the_camera_and_letting_go_stands_idle()
    {
        var start = _move.Transform.Position;
        Frames(15, () => Input.SetKey(KeyCode.W, true));
        Assert.True(_move.IsMoving);
        Assert.True(_player.IsPlayingState("run"));
        // More than 1.5 units in half a second means an average speed above 3 units per second.
        Assert.True(_move.Transform.Position.Z - start.Z > 1.5f, $"moved to {_move.Transform.Position}");
        Input.SetKey(KeyCode.W, false);
        Frames(15);
        Assert.False(_move.IsMoving);
        Assert.True(_player.IsPlayingState("idle"));
    }

    [Fact]
    public void A_click_on_the_ground_walks_a_path_round_an_obstacle_to_the_point()
    {
        // The point 12 m ahead, behind the post, as the camera sees it.
        var target = new Vector3(0, 0, 12);
        var cam = _move.Camera!;
        var p = cam.WorldToScreenPoint(target);
        // WorldToScreenPoint counts y up from the bottom while the pointer position counts it down
        // from the top, so y is turned over with the screen height.
        var screen = new Vector2(p.X, _t.Runtime.Screen.Height - p.Y);
        Assert.Equal(target.X, _move.GroundAt(screen)!.Value.X, 1);
        Input.SetMousePosition(screen);
        Input.SetMouseButton(0, true);
        // The press and the release each get a frame of their own, so the click is seen as two
        // separate changes.
        Frames(1);
        Input.SetMouseButton(0, false);
        Frames(1);
        Assert.True(_move.Agent.HasPath);
        // A straight path needs just its two end corners; a third one proves the detour.
        Assert.True(_move.Agent.Corners.Count > 2, "the path bends round the post");
        Frames(10);
        Assert.True(_player.IsPlayingState("run"));
        Frames(120);
        Assert.True(Vector3.Distance(_move.Transform.Position, target) < 0.3f, $"arrived at {_move.Transform.Position}");
        Assert.True(_player.IsPlayingState("idle"));
    }

    [Fact]
    public void A_click_on_the_interface_over_the_ground_is_the_interface_s()
    {
        EventSystem.Create();
        var canvas = Canvas.Create();
        var panel = SceneObject.CreateWithRect("Panel");
        var rt = panel.RectTransform!;
        rt.SetParent(canvas.Transform, false);
        // The panel covers all but a strip along the top.
        rt.AnchorMin = Vector2.Zero;
        // The panel fills the lower 85% of the screen, which leaves the pointer position (10, 10),
        // measured from the top, in the free strip.
        rt.AnchorMax = new Vector2(1, 0.85f);
        rt.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();
        Input.SetMousePosition(new Vector2(10, 10));
        Frames(2);
        var p = _move.Camera!.WorldToScreenPoint(new Vector3(0, 0, 4));
        var onPanel = new Vector2(p.X, _t.Runtime.Screen.Height - p.Y);
        Assert.True(onPanel.Y > _t.Runtime.Screen.Height * 0.2f, $"{onPanel} is under the panel");
        // The ground can be hit at this point, so the missing path and destination below are due
        // to the panel and not to a click that misses.
        Assert.NotNull(_move.GroundAt(onPanel));
        // The press comes straight onto the panel from off it.
        Input.SetMousePosition(onPanel);
        Input.SetMouseButton(0, true);
        Frames(1);
        Input.SetMouseButton(0, false);
        Frames(1);
        Assert.False(_move.Agent.HasPath);
        Assert.Null(_move.Destination);
    }

    [Fact]
    public void A_drag_turns_the_camera_and_is_not_a_click()
    {
        float yaw = _follow.Yaw;
        Input.SetMousePosition(new Vector2(600, 300));
        Input.SetMouseButton(0, true);
        Frames(1);
        // Ten moves of 10 pixels add up to a 100 pixel drag with the button held, from x 600 to
        // 700.
        for (int i = 1; i <= 10; i++)
        {
            Input.SetMousePosition(new Vector2(600 + i * 10, 300));
            Frames(1);
        }
        Assert.True(_follow.IsOrbiting);
        Input.SetMouseButton(0, false);
        Frames(1);
        Assert.True(_follow.Yaw > yaw + 20, $"yaw {_follow.Yaw}");
        Assert.False(_move.Agent.HasPath);
    }

    [Fact]
    public void The_view_comes_round_behind_a_character_running_ahead_and_right_but_not_one_stepping_aside()
    {
        float yaw = _follow.Yaw;
        // The target lies as far right as ahead, a heading of 45 degrees. The yaw must approach
        // that heading, and the bound of 45.5 allows half a degree of error.
        _move.MoveTo(new Vector3(10, 0, 10));
        Frames(40);
        Assert.True(_follow.Yaw > yaw + 20, $"yaw {_follow.Yaw}");
        Assert.True(_follow.Yaw <= 45.5f, $"yaw {_follow.Yaw} overshot the heading");
        // Without dropping the path the character would go on running to the target, and the
        // sideways key would not be tested alone.
        _move.Agent.ResetPath();
        yaw = _follow.Yaw;
        Frames(20, () => Input.SetKey(KeyCode.D, true));
        Input.SetKey(KeyCode.D, false);
        Assert.Equal(yaw, _follow.Yaw, 2);
    }

    [Fact]
    public void The_wheel_zooms_within_limits()
    {
        for (int i = 0; i < 40; i++)
        {
            Input.AddScroll(new Vector2(0, 1));
            Frames(1);
        }
        // Exact equality works because the distance is clamped to the limit, however many notches
        // follow. The single scroll of -100 checks the other limit in the same way.
        Assert.Equal(_follow.MinDistance, _follow.Distance);
        Input.AddScroll(new Vector2(0, -100));
        Frames(1);
        Assert.Equal(_follow.MaxDistance, _follow.Distance);
    }
}

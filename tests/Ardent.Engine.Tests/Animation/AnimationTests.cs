/*
 * Tests keyframe curves, the clip player and the parameter-driven state machine. Curves are
 * evaluated directly; the players are attached to scene objects and advanced by a test runtime
 * with fixed frame lengths, so the expected poses can be worked out by hand. Most clips run for
 * one second and move one value linearly or hold it constant, which lets a position reveal the
 * clip's time or blend weight.
 */
using System.Numerics;
using Ardent.Engine.Animation;

namespace Ardent.Engine.Tests.Animation;

public class AnimationTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Flat tangents reduce the segment to 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// Times before the first key or after the last give that key's value.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Flat_tangents_give_a_smooth_step_and_clamp_outside(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Tangents_and_steps_shape_segments()
    {
        var linear = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, linear.Evaluate(0.5f), 5);
        // An infinite outgoing tangent holds the key's value through the segment. The jump happens
        // exactly at the next key, so 0.99 still gives 3 and 1 gives 7.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    /// <summary>
    /// The arm's x is ten times the clip time, so reading the position tells which time was
    /// sampled. The path is relative to the object holding the player and must match the names
    /// built in Rig.
    /// </summary>
    private static CurveSet MoveClip(WrapMode wrap) => new CurveSet("move") { WrapMode = wrap }
        .SetCurve("Body/Arm", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));

    /// <summary>
    /// Automatic play is switched off before the clip is added, so time starts to count only when a
    /// test calls Play.
    /// </summary>
    private (SceneObject Root, Transform Arm, AnimationPlayer Player) Rig(CurveSet clip)
    {
        var root = new SceneObject("root");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(clip);
        return (root, arm.Transform, player);
    }

    /// <summary>
    /// At 1.25 seconds Loop wraps to 0.25, PingPong runs back to 0.75, and the other two hold the
    /// end value of 10. Only Once counts as finished there.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f, true)]
    [InlineData(WrapMode.ClampForever, 1.25f, 10f, true)]
    [InlineData(WrapMode.Once, 1.25f, 10f, false)]
    public void A_clip_plays_and_wraps_by_its_mode(WrapMode wrap, float at, float x, bool stillPlaying)
    {
        var (_, arm, player) = Rig(MoveClip(wrap));
        player.Play("move");
        _t.Frames(1, 0.25);
        Assert.Equal(2.5f, arm.LocalPosition.X, 4);
        // One frame has already run, so 1.25 / 0.25 - 1 = 4 more frames bring the clip to the
        // requested time.
        _t.Frames((int)(at / 0.25f) - 1, 0.25);
        Assert.Equal(x, arm.LocalPosition.X, 4);
        Assert.Equal(stillPlaying, player.IsPlayingState("move"));
    }

    [Fact]
    public void Sampling_at_given_times_does_not_advance_the_state()
    {
        var (_, arm, player) = Rig(MoveClip(WrapMode.Loop));
        player.Play("move");
        var state = player["move"]!;
        // Wind through the clip in small steps, as a weapon trail does between frames.
        for (float b = 0.1f; b < 0.2f; b += 0.003f)
        {
            state.Time = b;
            player.Sample();
            Assert.Equal(b * 10f, arm.LocalPosition.X, 3);
        }
        state.Time = 0.5f;
        player.Sample();
        Assert.Equal(5f, arm.LocalPosition.X, 4);
        Assert.Equal(0.5f, state.Time);
        // Playback continues from the time set by hand: 0.5 plus one frame of 0.25 gives 0.75, and
        // so 7.5. Had sampling advanced the state, the result would be further on.
        _t.Frames(1, 0.25);
        Assert.Equal(7.5f, arm.LocalPosition.X, 4);
        // The given time is wrapped by the clip's mode, so 1.75 samples the pose at 0.75.
        player.SampleAt("move", 1.75f);
        Assert.Equal(7.5f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Cross_fade_blends_weights_then_stops_the_old_state()
    {
        // An empty path addresses the player's own object. The constants 0 and 10 make the blended
        // height ten times the weight of b.
        var a = new CurveSet("a") { WrapMode = WrapMode.Loop }.SetCurve("", "localPosition.y", AnimationCurve.Constant(0, 1, 0));
        var b = new CurveSet("b") { WrapMode = WrapMode.Loop }.SetCurve("", "localPosition.y", AnimationCurve.Constant(0, 1, 10));
        var o = new SceneObject("o");
        var player = o.AddComponent<AnimationPlayer>();
        player.AddClip(a);
        player.AddClip(b);
        Assert.Equal(["a", "b"], player.States.Select(s => s.Name));
        player.Play("a");
        _t.Frames(1, 0.25);
        player.CrossFade("b", 1f);
        // Half of the one-second fade: 0.5 * 0 + 0.5 * 10 = 5.
        _t.Frames(2, 0.25);
        Assert.Equal(0.5f, player["b"]!.Weight, 4);
        Assert.Equal(5f, o.Transform.LocalPosition.Y, 3);
        // The fade is now complete, which leaves b at full weight and stops a.
        _t.Frames(2, 0.25);
        Assert.Equal(10f, o.Transform.LocalPosition.Y, 3);
        Assert.False(player.IsPlayingState("a"));
        Assert.True(player.IsPlayingState("b"));
    }

    [Fact]
    public void Component_fields_and_rotations_are_animated()
    {
        // Covers a public property, a private field and a rotation given as an Euler angle.
        // Members are found by name on the component type, so renaming the level field breaks its
        // curve.
        var clip = new CurveSet("glow") { WrapMode = WrapMode.ClampForever }
            .SetCurve("", typeof(Glow), nameof(Glow.Intensity), AnimationCurve.Linear(0, 0, 1, 2))
            .SetCurve("", typeof(Glow), "level", AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        var o = new SceneObject("o");
        var glow = o.AddComponent<Glow>();
        var player = o.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        // Half a second into the clip: intensity runs 0 to 2 and gives 1, level runs 1 to 3 and
        // gives 2, and the angle gives 45.
        _t.Frames(2, 0.25);
        Assert.True(player.IsPlayingState("glow")); // plays before its first frame by default
        Assert.Equal(1f, glow.Intensity, 4);
        Assert.Equal(2f, glow.Level, 4);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Y, 2);
        // An unknown axis is rejected when the curve is added, not later during playback.
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "localPosition.q", AnimationCurve.Linear(0, 0, 1, 1)));
    }

    [Fact]
    public void The_state_machine_follows_parameters_and_spends_triggers()
    {
        CurveSet Clip(string name, float y) => new CurveSet(name) { WrapMode = WrapMode.Loop }.SetCurve("", "localPosition.y", AnimationCurve.Constant(0, 1, y));
        var o = new SceneObject("hero");
        var sm = o.AddComponent<StateMachinePlayer>();
        sm.AddState("idle", Clip("idle", 0)).AddState("run", Clip("run", 1)).AddState("jump", Clip("jump", 2));
        sm.AddTransition(new StateTransition { From = "idle", To = "run", Duration = 0, Conditions = [new("speed", ConditionMode.Greater, 0.1f)] });
        sm.AddTransition(new StateTransition { From = "run", To = "idle", Duration = 0, Conditions = [new("speed", ConditionMode.Less, 0.1f)] });
        // Without a From state this transition can be taken from run, as happens below.
        sm.AddTransition(new StateTransition { To = "jump", Duration = 0, Conditions = [new("jump", ConditionMode.If)] });
        // Has no conditions and waits for the exit time, which falls at the end of the one-second
        // jump clip.
        sm.AddTransition(new StateTransition { From = "jump", To = "idle", Duration = 0, ExitTime = 1f });
        // The machine starts in idle, the first state added.
        _t.Frames(1);
        Assert.True(sm.IsInState("idle"));
        sm.SetFloat("speed", 2);
        _t.Frames(1);
        Assert.True(sm.IsInState("run"));
        Assert.Equal(1f, o.Transform.LocalPosition.Y);
        sm.SetTrigger("jump");
        _t.Frames(1, 0.25);
        Assert.True(sm.IsInState("jump"));
        // Taking the transition used up the trigger, so the jump is not entered again by the same
        // request.
        Assert.False(sm.GetBool("jump"));
        // With the speed left at 2, the machine could go on from idle to run once the jump ended.
        sm.SetFloat("speed", 0);
        _t.Frames(3, 0.25);
        Assert.True(sm.IsInState("jump"));
        // Three frames after entry the exit time is not yet reached; two more carry the state past
        // it.
        _t.Frames(2, 0.25);
        Assert.True(sm.IsInState("idle"));
    }

    /// <summary>
    /// Target for the component curves: a settable property beside a private field that can be read
    /// but not set through its public property.
    /// </summary>
    private sealed class Glow : Behaviour
    {
#pragma warning disable CS0649 // written by the animation player through reflection
        private float level;
#pragma warning restore CS0649

        public float Intensity { get; set; }

        public float Level => level;
    }
}

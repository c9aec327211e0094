/*
 * Checks easing curves and the life of a tween: start, delay, updates, completion and kill. Each
 * test creates tweens on transforms, a float callback or an alpha target, then steps the headless
 * runtime by fixed frame times, so the expected values follow from plain arithmetic instead of
 * real time. xUnit builds a new instance of the class for each test, which gives every test its
 * own runtime, disposed afterwards.
 */
using System.Numerics;
using Ardent.Engine.Tween;

namespace Ardent.Engine.Tests.Tween;

public class TweenTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The InOut curves are sampled at 0.25 because a symmetric curve gives 0.5 at its middle,
    /// whatever its shape. Most rows can be checked against each other: Out at 0.5 is 1 minus In at
    /// 0.5, and InOut at 0.25 is half of In at 0.5, as in 0.25, 0.75 and 0.125 for Quad. InOutBack
    /// breaks the second rule, so its value stands alone.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, -0.0078125f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Ease_curves_at_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The expected value is 10 times the eased quarter: InQuad gives 0.25 * 0.25 * 10 = 0.625. The
    /// tween is made before the frame is stepped, so that first frame already advances it by the
    /// full 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 2.5f)]
    [InlineData(Ease.InQuad, 0.625f)]
    [InlineData(Ease.OutBounce, 4.726563f)]
    public void A_move_follows_its_ease_at_given_times(Ease ease, float afterQuarter)
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 3, 4);
        o.Transform.DoMoveX(10, 1).SetEase(ease);
        _t.Frames(1, 0.25);
        Assert.Equal(afterQuarter, o.Transform.Position.X, 3);
        // Y and Z must keep their 3 and 4, since the tween may write only X.
        Assert.Equal(new Vector3(0, 3, 4) with { X = o.Transform.Position.X }, o.Transform.Position);
        _t.Frames(3, 0.25);
        Assert.Equal(new Vector3(10, 3, 4), o.Transform.Position);
    }

    [Fact]
    public void Delay_and_relative_mode_take_the_start_value_when_the_delay_ends()
    {
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(5, 0, 0);
        var tween = o.Transform.DoLocalMoveX(10, 1).SetEase(Ease.Linear).SetRelative().SetDelay(0.5f);
        _t.Frames(1, 0.25);
        Assert.False(tween.IsStarted);
        o.Transform.LocalPosition = new Vector3(6, 0, 0); // moved during the delay
        // This frame uses up the 0.5 s delay exactly, so the tween starts with no progress. It
        // takes 6 as its start, not the 5 it was created at, and the relative 10 then leads
        // through 11 at half way to 16.
        _t.Frames(1, 0.25);
        Assert.True(tween.IsStarted);
        Assert.Equal(6f, o.Transform.LocalPosition.X, 4);
        _t.Frames(2, 0.25);
        Assert.Equal(11f, o.Transform.LocalPosition.X, 4);
        _t.Frames(2, 0.25);
        Assert.Equal(16f, o.Transform.LocalPosition.X, 4);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Callbacks_come_in_order_and_a_value_tween_ends_at_its_end()
    {
        var events = new List<string>();
        var values = new List<float>();
        Tweens.DoFloat(0, 1, 1, values.Add).SetEase(Ease.Linear)
            .OnStart(() => events.Add("start"))
            .OnUpdate(() => events.Add("update"))
            .OnComplete(() => events.Add("complete"));
        // The tween needs four frames; the two extra ones prove that no update or second
        // completion follows the end. Quarters are exact in binary, so the values can be compared
        // without a tolerance.
        _t.Frames(6, 0.25);
        Assert.Equal(["start", "update", "update", "update", "update", "complete"], events);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], values);
        Assert.Equal("start", events[0]);
        Assert.Equal("complete", events[^1]);
        Assert.Equal(1, events.Count(e => e == "start"));
        Assert.Equal(1, events.Count(e => e == "complete"));
    }

    [Fact]
    public void Kill_with_and_without_completing()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        bool aDone = false, bDone = false;
        var ta = a.Transform.DoScale(3, 1).SetEase(Ease.Linear).OnComplete(() => aDone = true);
        var tb = b.Transform.DoScale(3, 1).SetEase(Ease.Linear).OnComplete(() => bDone = true);
        // Half of the one second passes, which takes both scales from 1 to 2.
        _t.Frames(2, 0.25);
        ta.Kill(complete: true);
        tb.Kill();
        // One more second would have finished both tweens, so b staying at 2 shows that a plain
        // kill stops it where it was, while the completing kill took a to 3 and ran its callback.
        _t.Frames(2, 0.5);
        Assert.Equal(new Vector3(3), a.Transform.LocalScale);
        Assert.True(aDone);
        Assert.Equal(new Vector3(2), b.Transform.LocalScale);
        Assert.False(bDone);
        Assert.False(tb.IsActive);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_and_destroyed_targets_end_quietly()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.DoMove(Vector3.One, 1);
        a.Transform.DoScaleY(2, 1);
        var tb = b.Transform.DoMove(Vector3.One, 1);
        // The count covers the move and the scale, both keyed by the transform; the tween on b is
        // left for the destroy case.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        EngineObject.DestroyImmediate(b);
        // One frame is stepped before checking that the tween of the destroyed object is gone.
        _t.Frames(1, 0.25);
        Assert.False(tb.IsActive);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Rotations_turn_the_short_way_or_by_relative_angles()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.EulerAngles = new Vector3(0, 350, 0);
        a.Transform.DoRotate(new Vector3(0, 30, 0), 1).SetEase(Ease.Linear);
        // Relative mode is what makes this a full turn: 360 degrees is the same orientation as 0,
        // so the short way would not move at all.
        b.Transform.DoLocalRotate(new Vector3(0, 360, 0), 1).SetEase(Ease.Linear).SetRelative();
        _t.Frames(2, 0.25);
        Assert.Equal(10f, a.Transform.EulerAngles.Y, 2);      // 350 -> 370 the short way, half way
        Assert.Equal(180f, b.Transform.LocalEulerAngles.Y, 2); // a full turn, half way
        _t.Frames(2, 0.25);
        Assert.Equal(30f, a.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Unlike a tween made between frames, one made inside OnUpdate counts as started but gets none
    /// of the current frame's 0.25 s. Its first progress comes with the next frame, a quarter of
    /// the way to 1.
    /// </summary>
    [Fact]
    public void Tweens_made_in_an_update_start_from_zero_that_frame()
    {
        var o = new SceneObject("o");
        var maker = o.AddComponent<Maker>();
        _t.Frames(1, 0.25);
        Assert.True(maker.Tween!.IsStarted);
        Assert.Equal(0f, o.Transform.Position.Y);
        _t.Frames(1, 0.25);
        Assert.Equal(0.25f, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void Alpha_targets_fade()
    {
        var group = new Group { Alpha = 1 };
        group.DoAlpha(0, 1).SetEase(Ease.Linear);
        // Three quarters of the fade from 1 to 0 leave 0.25.
        _t.Frames(3, 0.25);
        Assert.Equal(0.25f, group.Alpha, 4);
    }

    /// <summary>
    /// A plain object with no scene object behind it, showing that the interface alone is enough to
    /// be faded.
    /// </summary>
    private sealed class Group : IAlphaTarget
    {
        public float Alpha { get; set; }
    }

    private sealed class Maker : Behaviour
    {
        public Tweener? Tween;

        protected override void OnUpdate()
        {
            // Created only on the first update; a new tween each frame would restart the move and
            // spoil the timing under test.
            Tween ??= Transform.DoMoveY(1, 1).SetEase(Ease.Linear);
        }
    }
}

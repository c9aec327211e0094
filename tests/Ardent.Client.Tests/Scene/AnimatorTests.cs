/*
 * Runs small scene effects (curve-driven position, turn, scale and alpha, tile animation, delayed
 * parts, bobbing and tinting) and compares them with values worked out by hand from their curves.
 * A test builds its objects, sets the component's fields and calls Step, which moves the runtime's
 * clock; transforms and materials then show the result. Renderer supplies one material per render
 * queue, which matters because the alpha effect depends on the queue.
 */
using System.Numerics;
using Ardent.Client.SceneHelpers;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using WrapMode = Ardent.Engine.Animation.WrapMode;

namespace Ardent.Client.Tests.Scene;

public sealed class AnimatorTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes the frame length first, the reverse of StepFrames.
    /// </summary>
    private void Step(double dt, int frames = 1) => _t.Runtime.StepFrames(frames, dt);

    private static MeshRenderer Renderer(SceneObject o, params int[] queues)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = queues.Select(q => new Material(Shader.Find("Ardent/Unlit")!) { RenderQueue = q }).ToArray();
        return r;
    }

    [Fact]
    public void A_transform_modifier_lands_exactly_on_the_end_when_the_last_frame_jumps_past_it()
    {
        var o = new SceneObject("fx");
        o.Transform.LocalPosition = new Vector3(1, 0, 0);
        var m = o.AddComponent<TransformModifier>();
        m.life = 2;
        m.positionY = AnimationCurve.Linear(0, 0, 1, 4);
        m.rotationY = AnimationCurve.Linear(0, 0, 1, 0.25f);
        m.alpha = AnimationCurve.Linear(0, 1, 1, 0);
        var r = Renderer(o, 3000, 2000);
        // Lets the 5 second frame below through at full length.
        Time.MaximumDeltaTime = 10;
        Step(0.25, 5);       // 0 .. 1.0 seconds of life
        // Life 1.0 of 2 is halfway, so the curve gives 4 * 0.5 = 2 on top of the starting height
        // 0.
        Assert.Equal(2f, o.Transform.LocalPosition.Y, 3);
        Step(5);             // jumps from 1.5 to 6.5
        Step(0.1);
        // The end value is held: Y is 4 and X keeps its starting 1. The rotation curve counts in
        // turns, so 0.25 gives 90 degrees. Alpha reaches the material at queue 3000, while the one
        // at 2000 stays at 1.
        Assert.Equal(new Vector3(1, 4, 0), o.Transform.LocalPosition);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 2);
        Assert.True(m.bUpdateAlpha);
        Assert.Equal(0f, r.Materials[0]!.GetColor("_Color").A, 3);
        Assert.Equal(1f, r.Materials[1]!.GetColor("_Color").A, 3);

        // Once finished, the modifier stops writing, so a position set by other code stays.
        o.Transform.LocalPosition = Vector3.Zero;
        Step(0.1, 3);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
    }

    [Fact]
    public void Alpha_is_left_alone_when_every_key_is_one()
    {
        var o = new SceneObject("fx");
        var m = o.AddComponent<TransformModifier>();
        // 0.995 is near enough to 1 to count as no fade, so the alpha update stays off.
        m.alpha = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.995f));
        Renderer(o, 3000);
        Step(0.1);
        Assert.False(m.bUpdateAlpha);
    }

    [Fact]
    public void A_looping_curve_keeps_a_scale_modifier_going_past_its_life()
    {
        var o = new SceneObject("fx");
        var m = o.AddComponent<ScaleModifier>();
        m.scaleX = AnimationCurve.Linear(0, 1, 1, 3);
        m.scaleX.PostWrapMode = WrapMode.Loop;
        m.scaleY = AnimationCurve.Linear(0, 1, 1, 3);
        m.scaleY.PostWrapMode = WrapMode.Once;
        Step(0.25, 7);       // life 0 .. 1.5
        Assert.True(m.isLoop);
        // At life 1.5 the looping curve is read at 0.5: 1 + 2 * 0.5 = 2. Without a loop, as
        // further down, the scale stays at the end value 3.
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
        Assert.Equal(WrapMode.Once, m.scaleY.PostWrapMode); // not examined after the looping curve

        var once = new SceneObject("once").AddComponent<ScaleModifier>();
        once.scaleX = AnimationCurve.Linear(0, 1, 1, 3);
        Step(0.25, 7);
        Assert.False(once.isLoop);
        Assert.Equal(3f, once.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The frame is the whole part of time * 8, wrapped at the 8 tiles. At 0.7 that is 5: column 5
    /// % 4 = 1 gives u = 0.25, and row 5 / 4 = 1 gives v = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(0.7, 0.25, 0.5)]   // frame 5 of 4 x 2
    [InlineData(1.05, 0, 0)]       // frame 8 wraps to 0
    public void A_texture_sheet_steps_through_its_tiles(double time, float u, float v)
    {
        var sheet = new SceneObject("fire").AddComponent<TextureSheetAnimation>();
        (sheet.tileX, sheet.tileY, sheet.framesPerSecond) = (4, 2, 8);
        Assert.Equal(new Vector4(0.25f, 0.5f, u, v), sheet.ScaleOffset(time));
    }

    [Fact]
    public void A_texture_sheet_writes_the_main_texture_tile_of_its_materials()
    {
        var o = new SceneObject("fire");
        var r = Renderer(o, 3000);
        var sheet = o.AddComponent<TextureSheetAnimation>();
        (sheet.tileX, sheet.tileY, sheet.framesPerSecond) = (4, 2, 8);
        Step(0.1, 8);
        var st = r.Materials[0]!.GetVector("_MainTex_ST");
        // The tile follows the scene clock, so the expected value can be worked out from the time
        // of the last frame.
        Assert.Equal(sheet.ScaleOffset(Time.TimeSinceSceneLoad), st);
    }

    [Fact]
    public void Reenabling_an_effect_delay_hides_its_parts_and_replays_the_delays()
    {
        var root = new SceneObject("fx");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var delay = root.AddComponent<EffectDelay>();
        delay.GameObjects = [a, b];
        delay.DelayTime = [0.2f, 1f];
        // Switching off and on starts the delays now that both lists are filled. The parts are
        // hidden at once, before a frame runs.
        delay.Enabled = false;
        delay.Enabled = true;
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Step(0.25);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // Brings the total to 1.25 seconds, past the second delay of 1.
        Step(0.25, 4);
        Assert.True(b.ActiveSelf);

        delay.Enabled = false;
        delay.Enabled = true;
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // Delays count from the latest enabling, so a waits its 0.2 seconds again.
        Step(0.25);
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Bobbing_and_turning_follow_their_curves_and_a_colour_drives_every_material()
    {
        var o = new SceneObject("pickup");
        o.Transform.LocalPosition = new Vector3(0, 2, 0);
        var bob = o.AddComponent<SmoothYMove>();
        bob.Curve = AnimationCurve.Linear(0, 0, 1, 1);
        bob.ScaleTime = 2;
        var turn = o.AddComponent<SmoothYRotate>();
        turn.Curve = AnimationCurve.Linear(0, 0, 1, 1);
        turn.ScaleTime = 0.5f;
        var r = Renderer(o, 2000, 2000);
        var tint = o.AddComponent<ChangeMaterialColor>();
        Assert.Equal(Color.White, tint.color);
        tint.color = new Color(1, 0, 0, 1);
        Step(0.25);
        // ScaleTime multiplies the time before the curve is read: 0.25 * 2 = 0.5 on top of the
        // starting height 2. The turn reads 0.25 * 0.5 = 0.125 of a full turn, which is 45
        // degrees.
        Assert.Equal(2.5f, o.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Y, 2);
        Assert.All(r.Materials, m => Assert.Equal(new Color(1, 0, 0, 1), m!.GetColor("_Color")));
    }
}

/*
 * Tests the ribbon that follows a swinging weapon. Swing builds an animated hero with an inactive
 * trail object; a test adds a trail component, fills its fields, activates the object and hands
 * over the host's root and animation player. After StartTrail, the first frame sets a baseline,
 * and later frames replay the animation in steps of 0.003 s and store a section per step, newest
 * at index 0. As the sword turns at a constant rate, the expected points can be computed from the
 * animation time alone. Mesh layout and colours are also checked directly, without a scene.
 */
using System.Numerics;
using Ardent.Client.Render.Character;
using Ardent.Engine;
using Ardent.Engine.Animation;
using Ardent.Engine.Rendering;
using WrapMode = Ardent.Engine.Animation.WrapMode;

namespace Ardent.Client.Tests.Render.Character;

public sealed class WeaponTrailTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private void Frame(double dt = 0.02) => _t.Runtime.StepFrames(1, dt);

    private sealed record Rig(SceneObject Root, AnimationPlayer Player, Transform Tip, Transform Hilt, SceneObject TrailObject);

    // A hero whose sword turns once a second about the vertical axis; the trail object stands apart.
    private static Rig Swing(bool loop = true)
    {
        var root = new SceneObject("hero");
        var sword = new SceneObject("sword");
        sword.Transform.SetParent(root.Transform, false);
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(sword.Transform, false);
        // Tip and hilt differ in z alone, so the ribbon is 1.5 units wide, and turning about the
        // vertical axis keeps both at height 1.
        tip.Transform.LocalPosition = new Vector3(0, 1, 2);
        var hilt = new SceneObject("hilt");
        hilt.Transform.SetParent(sword.Transform, false);
        hilt.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var clip = new CurveSet("swing") { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        // 360 degrees in one second means that an animation time of t seconds is t turns, which
        // the expected positions below use. The path is relative to the object with the player.
        clip.SetCurve("sword", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 360));
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.Play("swing");
        var trail = new SceneObject("trail");
        // The object stays inactive so that Awake of the trail component runs when the test
        // activates it, after the fields are set. On an active object Awake would run inside
        // AddComponent and see empty shape points.
        trail.SetActive(false);
        trail.AddComponent<MeshFilter>();
        trail.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Ardent/Unlit")!);
        return new Rig(root, player, tip.Transform, hilt.Transform, trail);
    }

    private static ProceduralSimple Simple(Rig rig, float time = 1f, Color[]? colours = null)
    {
        var trail = rig.TrailObject.AddComponent<ProceduralSimple>();
        trail._shapePoints = [rig.Tip, rig.Hilt];
        trail._time = time;
        trail._colors = colours ?? [];
        // Activation has to follow the field assignments and come before SetHostInfo, which
        // supplies the root and the player to sample.
        rig.TrailObject.SetActive(true);
        trail.SetHostInfo(rig.Root.Transform, rig.Player);
        return trail;
    }

    [Fact]
    public void The_strip_of_a_one_second_two_point_trail_has_333_sections()
    {
        var trail = Simple(Swing());
        var mesh = trail.TrailMesh!;
        // One second in steps of 0.003 s gives 333 sections of two points, so 666 vertices. The
        // 332 gaps between them take two triangles each: 332 * 6 = 1992 indices.
        Assert.Equal(666, mesh.VertexCount);
        Assert.Equal(1992, mesh.Triangles.Length);
        Assert.True(mesh.IsDynamic);
        Assert.Equal(new Vector2(1, 1), mesh.Uv![665]);
        // Vertex 2 is the first point of the second section. U is divided by the 332 gaps, not by
        // 333, so that the last section reaches exactly 1.
        Assert.Equal(new Vector2(1f / 332, 0), mesh.Uv[2]);
        Assert.Equal([0, 1, 2, 2, 1, 3], mesh.Triangles[..6]);
    }

    [Fact]
    public void Gradient_colours_blend_along_the_strip_from_white()
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 0);
        // Two points by five sections gives ten colours, stored section by section. Index 4
        // therefore belongs to the middle section, halfway from red to blue, while the first
        // section is white and not red.
        var colours = TrailMeshBuilder.Colours(2, 5, [red, blue]);
        Assert.Equal(Color.White, colours[0]);
        Assert.Equal(Color.Lerp(red, blue, 0.5f), colours[4]);
        Assert.Equal(blue, colours[9]);
        // An empty colour list is valid and yields plain white.
        Assert.All(TrailMeshBuilder.Colours(2, 5, []), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void The_first_frame_takes_a_baseline_and_the_next_captures_a_section_every_three_milliseconds()
    {
        var rig = Swing();
        // This frame moves the animation to 0.02 s before the trail exists, so the baseline is
        // taken at 0.04 s and the captured frame ends at 0.06 s.
        Frame();
        var trail = Simple(rig);
        trail.StartTrail();
        Frame();
        // Without an earlier sample there is no interval to step through, so the first frame
        // stores nothing.
        Assert.Equal(0, trail.SectionCount);
        var rootBefore = rig.Root.Transform.Position;
        // Capturing moves the animation state and the root to each step, so both are compared
        // afterwards to prove that they were put back.
        var state = rig.Player["swing"]!;
        Frame();
        Assert.Equal(7, trail.SectionCount);          // the seventh step passes the frame by 0.001 s
        // Restored: the state's time and the root are back where the frame left them.
        Assert.Equal(0.06f, state.Time, 4);
        Assert.Equal(rootBefore, rig.Root.Transform.Position);
        // The newest section is where the tip was at the last step: 0.061 s of a turn.
        var expect = Vector3.Transform(new Vector3(0, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.061f * 2 * MathF.PI));
        Assert.True(Vector3.Distance(expect, trail.SectionPoint(0, 0)) < 1e-3f, $"{trail.SectionPoint(0, 0)} vs {expect}");
        Assert.True(trail.TrailMesh!.Bounds.Size.Length() > 0);
    }

    [Fact]
    public void The_root_moving_during_a_frame_is_blended_along_the_steps()
    {
        var rig = Swing();
        var trail = Simple(rig);
        trail.StartTrail();
        // Takes the baseline at 0.02 s with the root still at the origin.
        Frame();
        rig.Root.Transform.Position = new Vector3(1.2f, 0, 0);
        // 0.031 / 0.003 is 10.33, which rounds up to 11 steps; the last one lies at 0.02 + 0.033 =
        // 0.053 s.
        Frame(0.031);
        Assert.Equal(11, trail.SectionCount);
        // The oldest new section sits 0.003 / 0.031 of the way along the root's move, the last at its end.
        float Offset(int section, float animTime) =>
            trail.SectionPoint(section, 0).X - Vector3.Transform(new Vector3(0, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, animTime * 2 * MathF.PI)).X;
        Assert.Equal(1.2f * 0.003f / 0.031f, Offset(10, 0.023f), 3);
        // The last step passes the end of the frame, yet its blend stops at the full 1.2 instead
        // of overshooting.
        Assert.Equal(1.2f, Offset(0, 0.053f), 3);
        Assert.Equal(new Vector3(1.2f, 0, 0), rig.Root.Transform.Position);
    }

    [Fact]
    public void A_wrap_around_captures_nothing_and_takes_the_new_time_as_baseline()
    {
        var rig = Swing();
        var trail = Simple(rig);
        trail.StartTrail();
        Frame();
        Frame();
        int before = trail.SectionCount;
        // Setting the time back imitates a loop that starts over; the zero-length frame lets the
        // trail see it without advancing the animation.
        rig.Player["swing"]!.Time = 0.001f;
        _t.Runtime.StepFrames(1, 0);
        Assert.Equal(before, trail.SectionCount);
        // 0.006 s past the new baseline is two steps. A baseline left at the old, later time would
        // not give these two sections.
        Frame(0.006);
        Assert.Equal(before + 2, trail.SectionCount);
    }

    [Fact]
    public void A_long_jump_of_the_animation_time_captures_only_what_the_strip_keeps()
    {
        var rig = Swing();
        var trail = Simple(rig);
        trail.StartTrail();
        Frame();
        var state = rig.Player["swing"]!;
        state.Time += 100f;                    // 33,000 steps of 0.003 s; the strip keeps 333
        _t.Runtime.StepFrames(1, 0);
        Assert.Equal(333, trail.SectionCount);
        var expect = Vector3.Transform(new Vector3(0, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (state.Time % 1f) * 2 * MathF.PI));
        // The newest step may pass the state's time by up to 0.003 s. At radius 2 that is an arc
        // of about 0.038, which the tolerance of 0.05 covers.
        Assert.True(Vector3.Distance(expect, trail.SectionPoint(0, 0)) < 0.05f, $"{trail.SectionPoint(0, 0)} vs {expect}");
    }

    /// <summary>
    /// With n stored sections there are n - 1 pairs, stretched over 333 mesh sections. Ten sections
    /// make 9 pairs of 37 each: 295 = 7 * 37 + 36 falls in pair 7 at 36/37, and 296 = 8 * 37 starts
    /// pair 8. The last mesh section stops just short of the oldest stored one.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 0f)]
    [InlineData(2, 100, 0, 100f / 333)]
    [InlineData(2, 332, 0, 332f / 333)]
    [InlineData(10, 0, 0, 0f)]
    [InlineData(10, 36, 0, 36f / 37)]
    [InlineData(10, 295, 7, 36f / 37)]
    [InlineData(10, 296, 8, 0f)]
    [InlineData(10, 332, 8, 36f / 37)]
    public void Sections_spread_over_the_whole_strip(int n, int meshSection, int pair, float t)
    {
        // Section k lies at x = k, so a vertex's x tells which pair and how far along it is.
        var sections = new TrailSections();
        sections.Reset(1);
        // Push puts the new section in front, so the loop counts down to leave section k at index
        // k.
        for (int k = n - 1; k >= 0; k--)
            sections.Push()[0] = new Vector3(k, 0, 0);
        var vertices = new Vector3[333];
        // The identity matrix keeps the vertices in the coordinates of the sections, so x can be
        // compared directly.
        TrailMeshBuilder.Layout(sections, 333, 1, Matrix4x4.Identity, vertices);
        Assert.Equal(pair + t, vertices[meshSection].X, 4);
    }

    [Fact]
    public void A_two_point_trail_spreads_fades_and_clears_and_starts_fresh_again()
    {
        var rig = Swing();
        var mat = rig.TrailObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Colour and brightness must be set before the component is created, because it reads them
        // then and returns to them at each start.
        mat.SetColor("_Color", new Color(1, 0.5f, 0, 0.8f));
        mat.SetFloat("_Brightness", 3);
        var trail = rig.TrailObject.AddComponent<ProceduralSimpleNew>();
        trail._outerPoint = rig.Tip;
        trail._innerPoint = rig.Hilt;
        rig.TrailObject.SetActive(true);
        trail.SetHostInfo(rig.Root.Transform, rig.Player);
        var m = trail.TrailMaterial!;
        trail.StartTrail();
        Frame();
        Frame();
        Assert.Equal(7, trail.SectionCount);
        var outerBefore = trail.SectionPoint(0, 0);
        trail.EndTrail();
        Frame(0.1);
        Assert.True(trail.IsFading);
        Assert.Equal(7, trail.SectionCount);                      // recording stopped
        Assert.True(Vector3.Distance(outerBefore, trail.SectionPoint(0, 0)) > 0.19f, "spread outward");
        // The fade is linear over 0.25 s: after 0.1 s alpha is 0.8 - 0.32 = 0.48, and brightness
        // is 3 - 1.2 = 1.8.
        Assert.Equal(0.8f - 0.8f / 0.25f * 0.1f, m.GetColor("_Color").A, 3);
        Assert.Equal(3 - 3 / 0.25f * 0.1f, m.GetFloat("_Brightness"), 3);

        // Started again before the fade ran out: a fresh trail in the colours read at creation.
        trail.StartTrail();
        Assert.Equal(0, trail.SectionCount);
        Assert.Equal(new Color(1, 0.5f, 0, 0.8f), m.GetColor("_Color"));
        Assert.Equal(3f, m.GetFloat("_Brightness"));
        trail.EndTrail();
        // The first 0.2 s stays within the 0.25 s fade and the second passes its end, which stops
        // updating and hides the renderer. The next StartTrail must show it again.
        Frame(0.2);
        Frame(0.2);
        Assert.False(trail.IsUpdating);
        Assert.False(rig.TrailObject.GetComponent<MeshRenderer>()!.Enabled);
        trail.StartTrail();
        Assert.Equal(3f, m.GetFloat("_Brightness"));
        Assert.True(rig.TrailObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Bad_set_ups_are_reported_and_never_record()
    {
        using var log = new LogCapture();
        var rig = Swing();
        var one = rig.TrailObject.AddComponent<ProceduralSimple>();
        one._shapePoints = [rig.Tip];
        var none = rig.TrailObject.AddComponent<ProceduralSimpleNew>();
        none._outerPoint = rig.Tip;
        // Activation is what triggers the checks, so the log capture has to exist before this
        // point. One component has a single shape point, the other lacks its inner point.
        rig.TrailObject.SetActive(true);
        Assert.Equal(1, log.Count("two shap points at least!"));
        Assert.Equal(1, log.Count("must specify all shape points!"));
        Assert.False(none.Enabled);
        Assert.Null(one.TrailMesh);

        var other = new SceneObject("t2");
        other.SetActive(false);
        var zero = other.AddComponent<ProceduralSimple>();
        zero._shapePoints = [rig.Tip, rig.Hilt];
        // The shape points are valid here, so the zero duration is the one reason left for the
        // component to disable itself.
        zero._time = 0;
        other.SetActive(true);
        Assert.Equal(1, log.Count("[ProceduralSimple.Awake] time MUST be bigger than 0!"));
        Assert.False(zero.Enabled);
    }

    [Fact]
    public void The_auto_controller_hands_its_root_and_player_to_the_gradient_trails_below()
    {
        var rig = Swing();
        // The controller looks for trails below its own object, so the trail is moved under the
        // root first.
        rig.TrailObject.Transform.SetParent(rig.Root.Transform, false);
        var trail = rig.TrailObject.AddComponent<ProceduralSimple>();
        trail._shapePoints = [rig.Tip, rig.Hilt];
        rig.TrailObject.SetActive(true);
        // Takes the place of the SetHostInfo call in the other tests. The seven sections at the
        // end show that root and player arrived.
        rig.Root.AddComponent<AutoWeaponTrailController>();
        trail.StartTrail();
        Frame();
        Frame();
        Assert.Equal(7, trail.SectionCount);
    }
}

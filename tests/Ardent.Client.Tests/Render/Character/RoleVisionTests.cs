/*
 * Exercises the visual effects RoleVision puts on a character: transparency, timed fades,
 * highlight, material replacement and tint. Most tests take a character from RoleFixture, call an
 * effect and then read shader names, colours, keywords and floats off the body and weapon
 * renderers. Timed effects advance only through Frame, which steps the test's own runtime by a
 * given number of seconds, so expected values can be worked out exactly. Messages are checked by
 * counting them in the log capture.
 */
using Ardent.Client.Render.Character;
using Ardent.Client.Tests.Net;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Character;

public sealed class RoleVisionTests : IDisposable
{
    /// <summary>
    /// Created before the log capture and disposed after it, so the capture is closed while its
    /// runtime still exists.
    /// </summary>
    private readonly ClientTestRuntime _t = new();
    private readonly LogCapture _capture = new();

    public void Dispose()
    {
        _capture.Dispose();
        _t.Dispose();
    }

    private void Frame(double dt = 0.1) => _t.Runtime.StepFrames(1, dt);

    [Fact]
    public void Alpha_below_one_makes_role_materials_transparent_and_one_restores_shaders_and_colours()
    {
        var (_, vision, body, weapon) = RoleFixture.Character();
        // Kept so that the end of the test can show the very same material object coming back, not
        // an equal copy.
        var skin = body.Materials[0]!;
        skin.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f, 1));
        vision.SetTransparentAlpha(0.5f);
        Assert.Equal(RoleVision.EffectFlags.Transparent, vision.Flags);
        Assert.Equal("Hidden/Kilnworks/Role/Transparent Skin", body.Materials[0]!.Shader.Name);
        // The body's second slot uses a plain shader that is not one of the role shaders, so it
        // keeps it; the skin and the weapon each get a transparent counterpart.
        Assert.Equal("Ardent/Unlit", body.Materials[1]!.Shader.Name);
        Assert.Equal("Hidden/Kilnworks/Role/Transparent Opaque", weapon.Materials[0]!.Shader.Name);
        // Only the alpha is replaced; red, green and blue come from the material's own colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), body.Materials[0]!.GetColor("_Color"));

        // Above one changes nothing but the alpha passed on.
        vision.SetTransparentAlpha(1.5f);
        Assert.Equal(RoleVision.EffectFlags.Transparent, vision.Flags);
        Assert.Equal(1.5f, body.Materials[0]!.GetColor("_Color").A);

        // Exactly 1 switches the effect off, unlike 1.5 above, which left the flag set.
        vision.SetTransparentAlpha(1);
        Assert.Equal(RoleVision.EffectFlags.None, vision.Flags);
        Assert.Equal("Kilnworks/Role/Skin", body.Materials[0]!.Shader.Name);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), body.Materials[0]!.GetColor("_Color"));
        Assert.Same(skin, body.Materials[0]);

        // The components stay and are reused.
        vision.SetTransparentColor(new Color(1, 0, 0, 0.3f));
        // Switching on a second time must not add a second component to the same object.
        Assert.Single(body.SceneObject.GetComponents<RoleTransparentRenderer>());
        Assert.Equal(new Color(1, 0, 0, 0.3f), body.Materials[0]!.GetColor("_Color"));
    }

    [Fact]
    public void A_fade_steps_every_frame_clamped_and_stops_after_the_frame_that_passes_its_end()
    {
        var (_, vision, body, _) = RoleFixture.Character();
        Frame();
        vision.StartTransparentFade(1, 0, 2);
        // Starting a fade changes nothing yet; the flag comes with the first frame.
        Assert.Equal(RoleVision.EffectFlags.None, vision.Flags);
        var seen = new List<float>();
        // 25 frames of 0.1 s make 2.5 s, which runs past the 2 s fade and shows that the alpha
        // stays at its end value.
        for (int i = 0; i < 25; i++)
        {
            Frame(0.1);
            seen.Add(vision.TransparentColor.A);
        }
        Assert.True(vision.Flags.HasFlag(RoleVision.EffectFlags.Transparent), "on in the first frame");
        // One frame is 0.1 of 2 s, so the alpha falls from 1 by 0.05.
        Assert.Equal(0.95f, seen[0], 3);
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(0f, seen[^1]);
        Assert.Equal(0f, body.Materials[0]!.GetColor("_Color").A);

        // From the current alpha.
        vision.StartTransparentFade(-1, 1, 1);
        Frame(0.25);
        // The negative start stands for the current alpha, here 0, and a quarter of the one-second
        // fade to 1 gives 0.25.
        Assert.Equal(0.25f, vision.TransparentColor.A, 3);
    }

    [Fact]
    public void The_highlight_strength_is_the_runtimes_own()
    {
        // The field is static in form but belongs to the current runtime, so this value must not
        // show up in the other one made below.
        RoleVision.highLightStrength = 0.5f;
        var (_, vision, body, _) = RoleFixture.Character();
        vision.ApplyHighLight(1);
        Frame(0.3);
        // Half the default strength: the plateau is lower, and another runtime keeps the default.
        Assert.InRange(body.Materials[0]!.GetFloat("_HighLightStrength"), 0.01f, 0.6f);
        float other = 0;
        // The second runtime gets a thread of its own, apart from the one this test's runtime
        // lives on. Join makes sure its value is written before it is compared.
        var thread = new Thread(() =>
        {
            using var t = new ClientTestRuntime();
            other = RoleVision.highLightStrength;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(2f, other);
        Assert.Equal(0.5f, RoleVision.highLightStrength);
    }

    [Fact]
    public void A_highlight_fades_from_its_plateau_and_a_restart_only_resets_its_timer()
    {
        var (_, vision, body, weapon) = RoleFixture.Character();
        vision.ApplyHighLight(1);
        var skin = body.Materials[0]!;
        Assert.True(skin.IsKeywordEnabled("USE_HIGHLIGHT"));
        Assert.False(body.Materials[1]!.IsKeywordEnabled("USE_HIGHLIGHT"));
        // The skin and the weapon's material; the plain second slot of the body takes no
        // highlight.
        Assert.Equal(2, vision.highLightMaterials.Count);
        Frame(0.3);
        // A straight fall from the default strength 2 would give 2 x 0.7 = 1.4 here, so 1.2 is the
        // plateau that caps it.
        Assert.Equal(1.2f, skin.GetFloat("_HighLightStrength"), 3);
        Frame(0.3);
        // Below the plateau the value follows the time left: 0.4 of 1 s times 2 is 0.8.
        Assert.Equal(0.8f, skin.GetFloat("_HighLightStrength"), 3);

        vision.ApplyHighLight(0.5f);
        // Still two: a restart must not enter the same materials again.
        Assert.Equal(2, vision.highLightMaterials.Count);
        Assert.Equal((0.5f, 0.5f), (vision.currentHighLightTime, vision.highLightTime));
        // Two frames of 0.3 s pass the new 0.5 s, so the highlight ends, empties its list and
        // clears the keyword on both materials.
        Frame(0.3);
        Frame(0.3);
        Assert.Empty(vision.highLightMaterials);
        Assert.False(skin.IsKeywordEnabled("USE_HIGHLIGHT"));
        Assert.False(weapon.Materials[0]!.IsKeywordEnabled("USE_HIGHLIGHT"));
    }

    [Fact]
    public void A_replaced_character_refuses_transparency_until_reverted()
    {
        var (_, vision, body, _) = RoleFixture.Character();
        // Null is refused with a log message and leaves the character as it was.
        vision.SetMaterial(null);
        Assert.Equal(1, _capture.Count("[RoleVision.SetMaterial] material is null! no any effect!"));
        var effect = new Material(Shader.Find("Ardent/Unlit")!) { Name = "ice" };
        vision.SetMaterial(effect);
        Assert.Equal(RoleVision.EffectFlags.MaterialChanged, vision.Flags);
        Assert.Equal("Ardent/Unlit", body.SharedMaterials[0]!.Shader.Name);
        // The renderer gets a copy of the effect material, so changes made on this character do
        // not reach the caller's object.
        Assert.NotSame(effect, body.SharedMaterials[0]);
        // This slot's shader has the same name as the effect's, so only the material's name can
        // show that it was left alone.
        Assert.StartsWith("plain", body.SharedMaterials[1]!.Name);

        vision.SetTransparentAlpha(0.5f);
        // The refusal is logged with the flag that blocks it, and the flags stay as they were.
        Assert.Equal(1, _capture.Count("[RoleVision.EnableBlocked] can not enable transparent, flag: MaterialChanged"));
        Assert.Equal(RoleVision.EffectFlags.MaterialChanged, vision.Flags);

        vision.RevertMaterial();
        Assert.Equal("Kilnworks/Role/Skin", body.SharedMaterials[0]!.Shader.Name);
        vision.SetTransparentAlpha(0.5f);
        Assert.Equal(RoleVision.EffectFlags.Transparent, vision.Flags);
        Assert.Equal("Hidden/Kilnworks/Role/Transparent Skin", body.SharedMaterials[0]!.Shader.Name);

        // Switches transparency off at once and brings the original shader back, with no frame in
        // between.
        vision.DisableAllEffects();
        Assert.Equal(RoleVision.EffectFlags.None, vision.Flags);
        Assert.Equal("Kilnworks/Role/Skin", body.SharedMaterials[0]!.Shader.Name);
    }

    [Fact]
    public void Replacement_carries_the_alpha_texture_and_cutoff_of_cut_out_materials()
    {
        // The role shaders have to be registered before the lookups below can find them by name.
        RoleFixture.RegisterRoleShaders();
        var o = new SceneObject("cape");
        var r = o.AddComponent<MeshRenderer>();
        var cut = new Material(Client.Render.Quality.ShaderCache.Find("Kilnworks/Role/Transparent Cutout")!);
        var alphaTex = new Texture2D(2, 2) { Name = "mask" };
        cut.SetTexture("_AlphaTex", alphaTex);
        cut.SetFloat("_Cutoff", 0.5f);
        // One cut-out and one opaque material on the same renderer, to show that the carrying over
        // is decided slot by slot.
        r.SharedMaterials = [cut, new Material(Client.Render.Quality.ShaderCache.Find("Kilnworks/Role/Opaque")!)];
        var holder = o.AddComponent<RoleMaterialReplacement>();
        holder.SetReplacementMaterial(new Material(Shader.Find("Ardent/Unlit")!));
        Assert.Same(alphaTex, r.SharedMaterials[0]!.GetTexture("_AlphaTex"));
        Assert.Equal(0.5f, r.SharedMaterials[0]!.GetFloat("_Cutoff"));
        // The opaque slot passes nothing on, so its cutoff reads 0.
        Assert.Equal(0f, r.SharedMaterials[1]!.GetFloat("_Cutoff"));
        holder.RevertMaterials();
        // Reverting leaves no temporary material behind in the holder.
        Assert.All(holder.TempMaterials, Assert.Null);
        Assert.Equal("Kilnworks/Role/Transparent Cutout", r.SharedMaterials[0]!.Shader.Name);
    }

    [Fact]
    public void Tint_reaches_body_materials_only_and_three_whites_switch_it_off()
    {
        var (root, vision, body, weapon) = RoleFixture.Character();
        var red = new Color(1, 0, 0, 1);
        vision.SetTintColor(red, Color.White, Color.White);
        Assert.True(body.Materials[0]!.IsKeywordEnabled("USE_TINTCOLOR"));
        Assert.Equal(red, body.Materials[0]!.GetColor("_TintColor0"));
        // The weapon is highlighted and made transparent along with the body, but tint leaves it
        // out.
        Assert.False(weapon.Materials[0]!.IsKeywordEnabled("USE_TINTCOLOR"));
        // White in all three colours counts as no tint and clears the keyword; a single colour
        // other than white was enough to set it.
        vision.SetTintColor(Color.White, Color.White, Color.White);
        Assert.False(body.Materials[0]!.IsKeywordEnabled("USE_TINTCOLOR"));
    }

    [Fact]
    public void An_empty_slot_is_reported_and_keeps_the_renderer_out()
    {
        var (_, vision, body, _) = RoleFixture.Character();
        // Assigns the whole array, with the second slot empty, before the effect is first switched
        // on.
        body.SharedMaterials = [body.SharedMaterials[0], null];
        vision.SetTransparentAlpha(0.5f);
        // The message names the renderer and the index of the empty slot, and comes once for the
        // call.
        Assert.Equal(1, _capture.Count("M-Body01: material is null! (index:1)"));
        // One missing material keeps the whole body out, its intact first slot included, so only
        // the weapon's renderer is left.
        Assert.Single(vision.TransparentRenderers);
    }
}

/*
 * Drives scene components from one Lua script through the engine and client bindings, then checks
 * both the values the script returns and the state it leaves on the C# objects. The constructor
 * registers the fixture shaders first, because the test looks one up for the shadow.
 */
using System.Numerics;
using Ardent.Client.Render.Environment;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Lua;
using static Ardent.Client.Tests.Render.Environment.EnvironmentFixture;

namespace Ardent.Client.Tests.Render.Environment;

public sealed class EnvironmentBindingTests : IDisposable
{
    private readonly ClientTestRuntime _t = new();

    public EnvironmentBindingTests() => RegisterShaders();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Scripts_size_the_shadow_and_tune_the_fade_in_the_given_directions()
    {
        var o = new SceneObject(PJShadow.ObjectName);
        // Kept inactive while components are attached, so that render_shader is already set when
        // PJShadow first becomes active.
        o.SetActive(false);
        o.AddComponent<Projector>();
        var shadow = o.AddComponent<PJShadow>();
        shadow.render_shader = ShaderCache.Find("Hidden/Kilnworks/Shadow/Caster");
        o.SetActive(true);
        var fade = new SceneObject("Fade").AddComponent<SceneBlockTransparent>();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        using var host = new LuaHost();
        EngineBinding.Register(host);
        ClientBinding.Register(host);
        host.Globals["shadow"] = shadow;
        host.Globals["fade"] = fade;
        host.Globals["cam"] = cam;
        // Reading Origin is expected to raise a Lua error; pcall turns that into ok = false
        // instead of ending the script.
        var r = host.DoString("""
            PJShadow.setShadowSize(512)
            shadow.shadowCol = { r = 0.1, g = 0.2, b = 0.3, a = 1 }
            shadow:OnUpdate()
            shadow:SetScissorRect(cam, { x = -0.1, y = 0, width = 0.5, height = 1 })
            fade.fadeTime = 0.5
            fade.targetAlpha = 0.3
            SceneBlockTransparent.Origin = { x = 1, y = 2, z = 3 }
            local ok = pcall(function() return SceneBlockTransparent.Origin end)
            return fade.fadeTime, fade.targetAlpha, ok, shadow.render_shader ~= nil
            """);
        // The script's 0.3 comes back as 0.30000001192092896 because it passed through a float;
        // 0.5 is exact in both types.
        Assert.Equal([0.5, 0.30000001192092896, false, true], r.Select(v => v is double d ? (object)d : v).ToArray());
        Assert.Equal(512, shadow.shadowTex!.Width);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), shadow.shadowCol);
        // The rectangle spans -0.1 to 0.4, so clipping at 0 leaves a width of 0.4.
        Assert.Equal(0, cam.Rect.X, 5);
        Assert.Equal(0.4f, cam.Rect.Width, 5);
    }
}

/*
 * Builds the small scene and the shaders that the character tests share. Character first registers
 * the role shaders, then assembles a hierarchy whose materials look those shaders up by name, and
 * returns the parts a test needs to inspect. Opaque and transparent shaders are registered under
 * the exact names the tests expect to see before and after a switch.
 */
using Ardent.Client.Render.Character;
using Ardent.Client.Render.Quality;
using Ardent.Engine;
using Ardent.Engine.Rendering;

namespace Ardent.Client.Tests.Render.Character;

/// <summary>Stand-in role shaders (names and properties only) registered with the cache, and a small character.</summary>
internal static class RoleFixture
{
    /// <summary>
    /// The raw string uses two dollar signs, so single braces are shader text and doubled ones
    /// insert a value. Both keywords and the tint and highlight properties are declared in each
    /// shader, so a test that finds an effect missing on a material can't blame the shader.
    /// </summary>
    public static Shader Make(string name, string queue = "Geometry", string extra = "") => Shader.Parse($$"""
shader "{{name}}"
tags { Queue = {{queue}} }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _HighLightStrength float 0
    _TintColor0 color (1, 1, 1, 1)
    _TintColor1 color (1, 1, 1, 1)
    _TintColor2 color (1, 1, 1, 1)
    {{extra}}
}
keywords USE_HIGHLIGHT
keywords USE_TINTCOLOR
pass "Main" {
    vertex <<<
void main() { gl_Position = ard_MatrixVP * ard_ObjectToWorld * vec4(a_Position, 1.0); }
>>>
    fragment <<<
uniform vec4 _Color;
void main() { ard_FragColor = _Color; }
>>>
}
""", name);

    public static void RegisterRoleShaders()
    {
        ShaderCache.Add(Make("Kilnworks/Role/Skin"));
        ShaderCache.Add(Make("Kilnworks/Role/Opaque"));
        ShaderCache.Add(Make("Kilnworks/Role/Transparent Cutout", extra: "_AlphaTex texture white\n    _Cutoff float 0.5"));
        ShaderCache.Add(Make("Hidden/Kilnworks/Role/Transparent Skin", "Transparent"));
        ShaderCache.Add(Make("Hidden/Kilnworks/Role/Transparent Opaque", "Transparent"));
        ShaderCache.Add(Make("Kilnworks/Role/Transparent Transparent Cutout", "Transparent"));
    }

    /// <summary>root / vision and root / M-Body (skin + a plain material) and root / weapon (opaque role).</summary>
    public static (SceneObject Root, RoleVision Vision, SkinnedMeshRenderer Body, MeshRenderer Weapon) Character()
    {
        // Registration has to come first, because the Find calls below suppress the null warning
        // and rely on a hit.
        RegisterRoleShaders();
        var root = new SceneObject("hero");
        var vision = new SceneObject("vision");
        vision.Transform.SetParent(root.Transform, false);
        var body = new SceneObject("M-Body01");
        body.Transform.SetParent(vision.Transform, false);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        // Slot 0 uses a role shader and slot 1 does not. Tests rely on these indices to show that
        // an effect skips ordinary materials.
        skin.SharedMaterials =
        [
            new Material(ShaderCache.Find("Kilnworks/Role/Skin")!) { Name = "skin" },
            new Material(Shader.Find("Ardent/Unlit")!) { Name = "plain" },
        ];
        var weapon = new SceneObject("weapon");
        weapon.Transform.SetParent(vision.Transform, false);
        var mr = weapon.AddComponent<MeshRenderer>();
        mr.SharedMaterials = [new Material(ShaderCache.Find("Kilnworks/Role/Opaque")!) { Name = "blade" }];
        // RoleVision is added last, when the renderers below it already have their materials, so
        // whatever it collects on creation sees the finished character.
        return (root, vision.AddComponent<RoleVision>(), skin, mr);
    }
}

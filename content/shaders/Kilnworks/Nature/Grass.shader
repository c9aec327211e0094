// Cut-out grass and leaf cards that bend in the wind: the higher a vertex above its object's
// origin ("_BendHeight" metres to full bend), the further "_Wind" and the grass noise move it.
// Both faces drawn, lit by the main light with the normal turned to the viewer on back faces.
shader "Kilnworks/Nature/Grass"
tags { RenderType = TransparentCutout  Queue = AlphaTest }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _Cutoff float 0.5
    _BendHeight float 0.8
    _WindScale float 1
}
keywords FOG_LINEAR
keywords FOG_HEIGHT
keywords GRASS_WIND
keywords UNDERWATER
pass "Main" {
    cull off
    vertex <<<
#include "Kilnworks/Wind.glsl"
out vec2 v_uv;
out vec3 v_normal;
out vec3 v_world;
uniform vec4 _MainTex_ST;
uniform float _BendHeight;
uniform float _WindScale;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    float bend = clamp(a_Position.y / max(_BendHeight, 0.01), 0.0, 1.0);
    world.xyz += kw_WindOffset(world.xyz, bend) * _WindScale;
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_normal = ard_ObjectToWorldNormal(a_Normal);
    v_world = world.xyz;
}
>>>
    fragment <<<
#include "Kilnworks/Fog.glsl"
#include "Kilnworks/UnderWater.glsl"
in vec2 v_uv;
in vec3 v_normal;
in vec3 v_world;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Cutoff;
uniform vec4 _MainLightDir;
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color;
    if (albedo.a < _Cutoff)
        discard;
    vec3 n = normalize(v_normal);
    if (!gl_FrontFacing)
        n = -n;
    vec3 l = length(_MainLightDir.xyz) > 0.0 ? normalize(_MainLightDir.xyz) : normalize(vec3(0.577, 0.577, -0.577));
    // Thin blades pass some light through: a wrapped diffuse term.
    vec3 c = albedo.rgb * (ard_AmbientColor.rgb + max(dot(n, l) * 0.6 + 0.4, 0.0));
    c = kw_ApplyUnderWater(c, v_world);
    ard_FragColor = vec4(kw_ApplyFog(c, length(ard_CameraPosition.xyz - v_world), v_world), 1.0);
}
>>>
}

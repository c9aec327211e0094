// The scene's opaque surfaces: texture and colour, lighting by shader quality, lightmaps, fog.
shader "Kilnworks/Scene/Diffuse"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _SpecColor color (0.5, 0.5, 0.5, 1)
    _Shininess float 24
    _RimColor color (0.6, 0.7, 1, 0.5)
}
keywords SHADER_QUALITY_LOW SHADER_QUALITY_MEDIUM SHADER_QUALITY_HIGH
keywords FOG_LINEAR
keywords FOG_HEIGHT
keywords LIGHTMAP_ON
keywords ARD_SKINNING
pass "Main" {
    vertex <<<
#include "Kilnworks/Skinning.glsl"
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_normal;
out vec3 v_world;
uniform vec4 _MainTex_ST;
void main()
{
    vec4 world = kw_WorldPosition(v_normal);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_world = world.xyz;
}
>>>
    fragment <<<
#include "Kilnworks/Lighting.glsl"
#include "Kilnworks/Fog.glsl"
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_normal;
in vec3 v_world;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color;
    vec3 toCamera = ard_CameraPosition.xyz - v_world;
#ifdef LIGHTMAP_ON
    vec3 c = albedo.rgb * texture(ard_Lightmap, v_uv1).rgb;
#else
    vec3 c = kw_Lighting(albedo.rgb, v_normal, toCamera);
#endif
    ard_FragColor = vec4(kw_ApplyFog(c, length(toCamera), v_world), albedo.a);
}
>>>
}

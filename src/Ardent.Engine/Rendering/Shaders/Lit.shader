shader "Ardent/Lit"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords LIGHTMAP_ON
keywords ARD_SKINNING
pass "Main" {
    vertex <<<
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_normal;
out vec3 v_view;
uniform vec4 _MainTex_ST;
#include "Ardent/Skinning.glsl"
void main()
{
    vec4 p = vec4(a_Position, 1.0);
    vec3 n = a_Normal;
    ard_Skin(p, n);
    vec4 world = ard_ObjectToWorld * p;
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_normal = ard_ObjectToWorldNormal(n);
    v_view = (ard_MatrixV * world).xyz;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_normal;
in vec3 v_view;
uniform sampler2D _MainTex;
uniform vec4 _Color;
#include "Ardent/Lighting.glsl"
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color;
    vec3 lighting = ard_Diffuse(v_normal);
#ifdef LIGHTMAP_ON
    lighting = texture(ard_Lightmap, v_uv1).rgb;
#endif
    vec3 c = albedo.rgb * lighting;
    ard_FragColor = vec4(ard_ApplyFog(c, length(v_view)), albedo.a);
}
>>>
}

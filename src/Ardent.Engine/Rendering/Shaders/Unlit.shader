shader "Ardent/Unlit"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords LIGHTMAP_ON
pass "Main" {
    vertex <<<
out vec2 v_uv;
out vec2 v_uv1;
out vec3 v_view;
uniform vec4 _MainTex_ST;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uv1 = a_UV1 * ard_LightmapST.xy + ard_LightmapST.zw;
    v_view = (ard_MatrixV * world).xyz;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec2 v_uv1;
in vec3 v_view;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec4 c = texture(_MainTex, v_uv) * _Color;
#ifdef LIGHTMAP_ON
    c.rgb *= texture(ard_Lightmap, v_uv1).rgb;
#endif
    ard_FragColor = vec4(ard_ApplyFog(c.rgb, length(v_view)), c.a);
}
>>>
}

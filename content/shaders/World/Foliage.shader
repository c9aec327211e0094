// Cut-out foliage (grass clumps, leaf cards): both faces drawn, texels under the cut-off discarded,
// lit by the main light with the normal turned towards the viewer on back faces.
shader "World/Foliage"
tags { RenderType = TransparentCutout  Queue = AlphaTest }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _Cutoff float 0.5
}
keywords FOG_LINEAR
pass "Main" {
    cull off
    vertex <<<
out vec2 v_uv;
out vec3 v_normal;
out vec3 v_view;
uniform vec4 _MainTex_ST;
void main()
{
    vec4 world = ard_ObjectToWorld * vec4(a_Position, 1.0);
    gl_Position = ard_MatrixVP * world;
    v_uv = a_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
    v_normal = ard_ObjectToWorldNormal(a_Normal);
    v_view = (ard_MatrixV * world).xyz;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec3 v_normal;
in vec3 v_view;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Cutoff;
uniform vec4 _MainLightDir;
uniform vec4 _MainLightColor;
void main()
{
    vec4 albedo = texture(_MainTex, v_uv) * _Color;
    if (albedo.a < _Cutoff)
        discard;
    vec3 n = normalize(v_normal);
    if (!gl_FrontFacing)
        n = -n;
    vec3 l = length(_MainLightDir.xyz) > 0.0 ? normalize(_MainLightDir.xyz) : normalize(vec3(0.577, 0.577, -0.577));
    vec3 lightColor = _MainLightColor.a > 0.0 ? _MainLightColor.rgb : vec3(1.0);
    // Thin blades pass some light through: wrap the diffuse term.
    vec3 lighting = ard_AmbientColor.rgb + lightColor * max(dot(n, l) * 0.6 + 0.4, 0.0);
    ard_FragColor = vec4(ard_ApplyFog(albedo.rgb * lighting, length(v_view)), 1.0);
}
>>>
}

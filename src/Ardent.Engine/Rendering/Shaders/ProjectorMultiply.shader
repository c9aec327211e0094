shader "Ardent/Projector/Multiply"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
pass "Main" {
    blend DstColor Zero
    zwrite off
    ztest lequal
    offset -1 -1
    vertex <<<
out vec4 v_proj;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_proj = ard_Projector * vec4(a_Position, 1.0);
}
>>>
    fragment <<<
in vec4 v_proj;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec3 ndc = v_proj.xyz / v_proj.w;
    if (v_proj.w <= 0.0 || any(greaterThan(abs(ndc), vec3(1.0))))
    {
        ard_FragColor = vec4(1.0);
        return;
    }
    vec4 c = texture(_MainTex, ndc.xy * 0.5 + 0.5) * _Color;
    ard_FragColor = vec4(mix(vec3(1.0), c.rgb, c.a), 1.0);
}
>>>
}

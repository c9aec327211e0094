shader "Hidden/Ardent/Blit"
tags { RenderType = Opaque }
properties {
    _MainTex texture white
}
pass "Copy" {
    ztest always
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_uv = a_Position.xy * 0.5 + 0.5;
}
>>>
    fragment <<<
in vec2 v_uv;
uniform sampler2D _MainTex;
void main()
{
    ard_FragColor = texture(_MainTex, v_uv);
}
>>>
}

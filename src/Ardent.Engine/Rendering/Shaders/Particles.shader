shader "Ardent/Particles"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
pass "Main" {
    blend SrcAlpha OneMinusSrcAlpha
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
out vec4 v_color;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_uv = a_UV0;
    v_color = a_Color;
}
>>>
    fragment <<<
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    ard_FragColor = texture(_MainTex, v_uv) * v_color * _Color;
}
>>>
}

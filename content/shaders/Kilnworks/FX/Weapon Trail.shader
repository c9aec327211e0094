// The ribbon of a gradient weapon trail: the vertex colours of the strip times the texture and
// _Color, added, fading along the strip (u = 0 at the weapon, 1 at the tail).
shader "Kilnworks/FX/Weapon Trail"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
pass "Main" {
    blend SrcAlpha One
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
out vec4 v_color;
void main()
{
    gl_Position = ard_MatrixVP * (ard_ObjectToWorld * vec4(a_Position, 1.0));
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
    vec4 c = texture(_MainTex, v_uv) * _Color * v_color;
    // Thin at the edges of the blade's sweep, gone at the tail.
    float across = 1.0 - abs(v_uv.y * 2.0 - 1.0);
    c.a *= (1.0 - v_uv.x) * (0.35 + 0.65 * across);
    ard_FragColor = c;
}
>>>
}

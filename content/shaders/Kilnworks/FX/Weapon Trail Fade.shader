// The ribbon of a two-point trail that fades: _Color's alpha and _Brightness fall to 0 as it ends.
shader "Kilnworks/FX/Weapon Trail Fade"
tags { RenderType = Transparent  Queue = Transparent }
properties {
    _MainTex texture white
    _Color color (0.6, 0.85, 1, 1)
    _Brightness float 2
}
pass "Main" {
    blend SrcAlpha One
    zwrite off
    cull off
    vertex <<<
out vec2 v_uv;
void main()
{
    gl_Position = ard_MatrixVP * (ard_ObjectToWorld * vec4(a_Position, 1.0));
    v_uv = a_UV0;
}
>>>
    fragment <<<
in vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Brightness;
void main()
{
    vec4 t = texture(_MainTex, v_uv);
    // Brightest at the outer point (v = 0), soft towards the inner one and the tail.
    float edge = mix(1.0, 0.25, v_uv.y);
    float tail = 1.0 - v_uv.x;
    ard_FragColor = vec4(_Color.rgb * t.rgb * _Brightness * edge, _Color.a * t.a * tail * tail);
}
>>>
}

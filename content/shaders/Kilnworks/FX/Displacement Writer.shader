// Drawn by the top-down displacement camera (Displacement) only: a flat disc whose texels hold the
// push away from its centre (xy in the map's red and green, strongest at the centre, none at the
// rim), which grass and water shaders read back from "_DisplaceTex".
shader "Kilnworks/FX/Displacement Writer"
tags { RenderType = Transparent  Queue = Transparent }
properties { _Strength float 1 }
pass "Push" {
    blend One One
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
uniform float _Strength;
void main()
{
    vec2 d = v_uv - 0.5;
    float r = length(d) * 2.0;
    float push = clamp(1.0 - r, 0.0, 1.0);
    vec2 dir = r > 1e-4 ? d / length(d) : vec2(0.0);
    ard_FragColor = vec4(dir * push * _Strength, 0.0, 1.0);
}
>>>
}

shader "Ardent/Sky/Gradient"
tags { RenderType = Background  Queue = Background }
properties {
    _SkyColor color (0.35, 0.55, 0.9, 1)
    _HorizonColor color (0.85, 0.9, 1, 1)
    _GroundColor color (0.3, 0.28, 0.25, 1)
}
pass "Main" {
    ztest lequal
    zwrite off
    cull off
    vertex <<<
out vec3 v_dir;
void main()
{
    gl_Position = vec4(a_Position.xy, 1.0, 1.0);
    mat4 inv = inverse(ard_MatrixVP);
    vec4 far = inv * vec4(a_Position.xy, 1.0, 1.0);
    vec4 near = inv * vec4(a_Position.xy, -1.0, 1.0);
    v_dir = far.xyz / far.w - near.xyz / near.w;
}
>>>
    fragment <<<
in vec3 v_dir;
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
void main()
{
    float y = normalize(v_dir).y;
    vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, sqrt(y)) : mix(_HorizonColor.rgb, _GroundColor.rgb, sqrt(-y));
    ard_FragColor = vec4(c, 1.0);
}
>>>
}

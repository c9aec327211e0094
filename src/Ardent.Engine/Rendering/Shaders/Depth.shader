shader "Hidden/Ardent/Depth"
tags { RenderType = Opaque }
pass "Opaque" {
    tags { RenderType = Opaque }
    vertex <<<
out float v_depth;
void main()
{
    gl_Position = ard_MatrixMVP * vec4(a_Position, 1.0);
    v_depth = (ard_MatrixV * ard_ObjectToWorld * vec4(a_Position, 1.0)).z * ard_ProjectionParams.w;
}
>>>
    fragment <<<
in float v_depth;
void main()
{
    ard_FragColor = vec4(v_depth, v_depth, v_depth, 1.0);
}
>>>
}

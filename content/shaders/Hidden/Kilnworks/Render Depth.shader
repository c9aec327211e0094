// Depth only, for the custom depth image of large static objects (CustomDepthRenderer): the
// image has no colour, so pass 0 writes nothing but depth.
shader "Hidden/Kilnworks/Render Depth"
tags { RenderType = Opaque }
pass "Depth" {
    colormask 0
    cull back
    vertex <<<
void main() { gl_Position = ard_MatrixVP * (ard_ObjectToWorld * vec4(a_Position, 1.0)); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(0.0); }
>>>
}

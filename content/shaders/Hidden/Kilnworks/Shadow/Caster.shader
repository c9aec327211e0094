// The shadow camera's replacement: every opaque caster on the shadow layer writes full coverage
// into the single-channel shadow image (skinned characters included).
shader "Hidden/Kilnworks/Shadow/Caster"
tags { RenderType = Opaque }
keywords ARD_SKINNING
pass "Opaque" {
    tags { RenderType = Opaque }
    cull off
    vertex <<<
#include "Ardent/Skinning.glsl"
void main()
{
    vec4 p = vec4(a_Position, 1.0);
    vec3 n = a_Normal;
    ard_Skin(p, n);
    gl_Position = ard_MatrixVP * (ard_ObjectToWorld * p);
}
>>>
    fragment <<<
void main() { ard_FragColor = vec4(1.0); }
>>>
}

// Leaves, cloth and cards: both faces drawn.
shader "Ardent/Lit Double-Sided"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords LIGHTMAP_ON
keywords ARD_SKINNING
pass "Main" {
    cull off
    vertex <<<
#include "Ardent/LitVertex.glsl"
>>>
    fragment <<<
#include "Ardent/LitFragment.glsl"
>>>
}

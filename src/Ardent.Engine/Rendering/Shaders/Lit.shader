shader "Ardent/Lit"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords LIGHTMAP_ON
keywords ARD_SKINNING
pass "Main" {
    vertex <<<
#include "Ardent/LitVertex.glsl"
>>>
    fragment <<<
#include "Ardent/LitFragment.glsl"
>>>
}

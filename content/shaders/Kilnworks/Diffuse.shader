// The scene's opaque props and walls; occluder fading swaps in "Hidden/Kilnworks/Transparent/Diffuse".
shader "Kilnworks/Diffuse"
tags { RenderType = Opaque  Queue = Geometry }
properties {
    _MainTex texture white
    _Color color (1, 1, 1, 1)
    _SpecColor color (0.3, 0.3, 0.3, 1)
    _Shininess float 16
    _RimColor color (0.6, 0.7, 1, 0.3)
}
keywords SHADER_QUALITY_LOW SHADER_QUALITY_MEDIUM SHADER_QUALITY_HIGH
keywords FOG_LINEAR
keywords FOG_HEIGHT
keywords LIGHTMAP_ON
keywords UNDERWATER
keywords ARD_SKINNING
common <<<
#include "Kilnworks/Surface.glsl"
>>>
pass "Main" {
    vertex <<<
void main() { kw_SurfaceVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = kw_SurfaceColor(texture(_MainTex, v_uv) * _Color); }
>>>
}

// The replacement the scene mesh optimizer gives merged grass of "Kilnworks/Nature/Grass (Transparent Cutout)".
shader "Hidden/Kilnworks/Nature/CombinedGrass (Transparent Cutout)"
tags { RenderType = Grass  Queue = AlphaTest }
properties {
    _MainTex texture white
    _LightMap texture white
    _Cutoff float 0.5
    _IllumColor color (1, 1, 1, 1)
}
keywords FOG_LINEAR
keywords FOG_HEIGHT
common <<<
#include "Kilnworks/Grass.glsl"
>>>
pass "Main" {
    cull off
    vertex <<<
void main() { kw_GrassVertex(); }
>>>
    fragment <<<
#include "Kilnworks/Fog.glsl"
uniform float _Cutoff;
void main()
{
    vec4 c = kw_GrassColor();
    if (c.a < _Cutoff) discard;
    ard_FragColor = vec4(kw_ApplyFog(c.rgb, length(ard_CameraPosition.xyz - v_world), v_world), c.a);
}
>>>
}

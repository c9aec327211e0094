// Saturation of the image: 0 grey, 1 unchanged, above 1 stronger colours.
shader "Hidden/Kilnworks/Image Effects/ColorSaturation"
properties { _MainTex texture white  _Saturation float 1 }
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Saturation" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/ColorGrade.glsl"
uniform float _Saturation;
void main() { ard_FragColor = vec4(kw_Saturate(texture(_MainTex, v_uv).rgb, _Saturation), 1.0); }
>>>
}

// Darkened corners; "_Intensity" 5 darkens the far corners by half.
shader "Hidden/Kilnworks/Image Effects/Vignetting"
properties { _MainTex texture white  _Intensity float 5 }
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Vignette" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/ColorGrade.glsl"
uniform float _Intensity;
void main() { ard_FragColor = vec4(texture(_MainTex, v_uv).rgb * kw_Vignette(v_uv, _Intensity * 0.1), 1.0); }
>>>
}

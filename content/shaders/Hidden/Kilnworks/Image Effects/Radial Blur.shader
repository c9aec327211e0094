// A blur along the lines to the centre of the screen, growing towards the edges.
shader "Hidden/Kilnworks/Image Effects/Radial Blur"
properties { _MainTex texture white  _BlurSpread float 0.5  _BlurRange float 5 }
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Blur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/ColorGrade.glsl"
uniform float _BlurSpread;
uniform float _BlurRange;
void main() { ard_FragColor = vec4(kw_RadialBlur(_MainTex, v_uv, _BlurSpread, _BlurRange), 1.0); }
>>>
}

// A colour lookup over the image: "_RgbTex" is a strip whose width is its height squared.
shader "Hidden/Kilnworks/Image Effects/Amplify Color Base"
properties { _MainTex texture white  _RgbTex texture white }
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Lookup" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/ColorGrade.glsl"
uniform sampler2D _RgbTex;
void main() { ard_FragColor = vec4(kw_LutStrip(_RgbTex, texture(_MainTex, v_uv).rgb), 1.0); }
>>>
}

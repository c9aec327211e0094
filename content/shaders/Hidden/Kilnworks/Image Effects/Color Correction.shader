// Per-channel curves: row 0 of "_RgbTex" (256 x 4) maps red, row 1 green, row 2 blue.
shader "Hidden/Kilnworks/Image Effects/Color Correction"
properties { _MainTex texture white  _RgbTex texture white }
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Curves" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
uniform sampler2D _RgbTex;
void main()
{
    vec3 c = clamp(texture(_MainTex, v_uv).rgb, 0.0, 1.0);
    float u = 255.0 / 256.0;
    float h = 0.5 / 256.0;
    vec3 o = vec3(texture(_RgbTex, vec2(c.r * u + h, 0.125)).r, texture(_RgbTex, vec2(c.g * u + h, 0.375)).r, texture(_RgbTex, vec2(c.b * u + h, 0.625)).r);
    ard_FragColor = vec4(o, 1.0);
}
>>>
}

// The single sun-shaft effect: pass 0 screens the shafts ("_ColorBuffer") over the image, pass 1
// blurs towards the sun, pass 2 is the sky mask around the sun, pass 3 adds the shafts.
shader "Hidden/Kilnworks/Image Effects/Sun Shafts"
properties { _MainTex texture white  _ColorBuffer texture black  _Skybox texture black  _SunColor color (1, 1, 1, 1) }
common <<<
#include "Kilnworks/ImageEffect.glsl"
#ifdef ARD_FRAGMENT
#include "Kilnworks/SunShafts.glsl"
#endif
>>>
pass "Screen" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(kw_ShaftScreen(clamp(texture(_MainTex, v_uv).rgb, 0.0, 1.0), v_uv), 1.0); }
>>>
}
pass "Blur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = kw_ShaftBlur(_MainTex, v_uv); }
>>>
}
pass "Mask" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = kw_ShaftMask(_MainTex, v_uv); }
>>>
}
pass "Add" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
void main() { ard_FragColor = vec4(kw_ShaftAdd(texture(_MainTex, v_uv).rgb, v_uv), 1.0); }
>>>
}

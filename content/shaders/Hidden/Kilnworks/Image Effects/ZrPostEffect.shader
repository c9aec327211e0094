// The main post effect. Pass 0: the composite (shafts, bloom, radial blur, lookup, saturation,
// vignette by keyword); pass 1: the shaft buffer blurred towards the sun; pass 2: the shaft mask;
// pass 3: the radial blur at half size, which the composite blends in off the centre.
shader "Hidden/Kilnworks/Image Effects/ZrPostEffect"
properties {
    _MainTex texture white
    _BloomTex texture black
    _ColorBuffer texture black
    _Skybox texture black
    _LutTex texture white
    _RadialTex texture black
    _BloomParam vector (0, 1, 0, 0)
    _RadialBlurParam vector (0.5, 5, 0, 0)
    _VignettingIntensity float 0.5
    _Saturation float 1
    _SunColor color (1, 1, 1, 1)
}
keywords SS_SCREEN SS_ADD
keywords BLOOM_ON
keywords RB_ON
keywords LUT_ON
keywords VIGN_ON
keywords SAT_ON
common <<<
#include "Kilnworks/ImageEffect.glsl"
>>>
pass "Composite" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/SunShafts.glsl"
#include "Kilnworks/ColorGrade.glsl"
uniform sampler2D _BloomTex;
uniform sampler2D _LutTex;
uniform sampler2D _RadialTex;
uniform vec4 _BloomParam;
uniform vec4 _RadialBlurParam;
uniform float _VignettingIntensity;
uniform float _Saturation;
void main()
{
    vec3 c = texture(_MainTex, v_uv).rgb;
#ifdef RB_ON
    c = mix(c, texture(_RadialTex, v_uv).rgb, kw_RadialWeight(v_uv, _RadialBlurParam.y));
#endif
#ifdef BLOOM_ON
    c += texture(_BloomTex, v_uv).rgb * _BloomParam.x;
#endif
#ifdef SS_SCREEN
    c = kw_ShaftScreen(clamp(c, 0.0, 1.0), v_uv);
#endif
#ifdef SS_ADD
    c = kw_ShaftAdd(c, v_uv);
#endif
#ifdef LUT_ON
    c = kw_LutStrip(_LutTex, c);
#endif
#ifdef SAT_ON
    c = kw_Saturate(c, _Saturation);
#endif
#ifdef VIGN_ON
    c *= kw_Vignette(v_uv, _VignettingIntensity);
#endif
    ard_FragColor = vec4(c, 1.0);
}
>>>
}
pass "ShaftBlur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/SunShafts.glsl"
void main() { ard_FragColor = kw_ShaftBlur(_MainTex, v_uv); }
>>>
}
pass "ShaftMask" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/SunShafts.glsl"
void main() { ard_FragColor = kw_ShaftMask(_MainTex, v_uv); }
>>>
}
pass "RadialBlur" {
    ztest always
    zwrite off
    cull off
    vertex <<<
void main() { kw_FullScreenVertex(); }
>>>
    fragment <<<
#include "Kilnworks/ColorGrade.glsl"
uniform vec4 _RadialBlurParam;
void main() { ard_FragColor = vec4(kw_RadialBlur(_MainTex, v_uv, _RadialBlurParam.x, _RadialBlurParam.y), 1.0); }
>>>
}
